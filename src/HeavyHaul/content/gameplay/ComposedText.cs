using HeavyHaul.Platform;

namespace HeavyHaul.Content.Gameplay;

/// <summary>
/// A label whose text the game composes once when it builds the screen ("DAY 3", "BUY  500"): it is composed
/// again whenever the player picks another language, so the screen follows the choice without being rebuilt.
/// </summary>
public sealed class ComposedText : Behaviour
{
    public Text? text;
    public Func<string>? compose;
    private int _version = -1;

    /// <summary>Writes <paramref name="compose"/>'s text into <paramref name="t"/> now and after every change of language
    /// (in place of what an earlier call composed there).</summary>
    public static Text Keep(Text t, Func<string> compose)
    {
        var c = t.gameObject.GetComponent<ComposedText>() ?? t.gameObject.AddComponent<ComposedText>();
        c.text = t;
        c.compose = compose;
        c.Refresh();
        return t;
    }

    public override void OnEnable()
    {
        if (_version != Strings.Version) Refresh();
    }

    public override void Update()
    {
        if (_version != Strings.Version) Refresh();
    }

    private void Refresh()
    {
        _version = Strings.Version;
        if (text is not null && compose is not null) text.text = compose();
    }
}
