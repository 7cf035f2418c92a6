using System.Globalization;
using HeavyHaul.Content.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

/// <summary>
/// PAY with fewer coins than the fuel costs buys nothing; the fuel panel then says why and what else there is
/// (fewer litres, or the free fuel for a video), where the "choose an amount" notice shows.
/// </summary>
public sealed class FuelShortNotice : Behaviour
{
    public const float Seconds = 3f;

    private Text? _text;
    private float _left;

    public static string Line(int cost, int coins) =>
        Strings.Format("NOT ENOUGH COINS: {cost} NEEDED, YOU HAVE {coins}. CHOOSE LESS OR WATCH AN AD", ("cost", cost), ("coins", coins));

    /// <summary>Shows the notice beside <paramref name="popUp"/> (the fuel panel's notice) for a few seconds.</summary>
    public static FuelShortNotice? Tell(GameObject? popUp, int cost, int coins)
    {
        var parent = popUp?.transform.parent;
        if (parent is null) return null;
        var existing = parent.Find("fuelShortNotice")?.gameObject;
        var panel = existing ?? HudKit.Panel("fuelShortNotice", parent, 1, 1, 640, 40, -24, -96, HudKit.Bad, 12);
        var notice = panel.GetComponent<FuelShortNotice>() ?? panel.AddComponent<FuelShortNotice>();
        notice._text ??= HudKit.Label(panel.transform, "Text", "", 15, TextAnchor.MiddleCenter, HudKit.TextMain, bold: true);
        notice._text.text = Line(cost, coins);
        notice._left = Seconds;
        Hide(popUp);
        Show(panel);
        return notice;
    }

    public string Text => _text?.text ?? "";

    public override void Update()
    {
        if ((_left -= Time.unscaledDeltaTime) <= 0f) Hide(gameObject);
    }
}
