using System.Globalization;
using System.Text;

namespace HeavyHaul.Platform;

/// <summary>
/// Keys named inside texts the game composes in code ("HOLD UP (SPACE)", "J / L · RS"): the text carries a mark
/// of the game's own key (<see cref="Key"/>), and the UI writes the key the player bound in its place each time it
/// draws the text, so such a text follows a rebind without being built again.
/// </summary>
public static partial class KeyHints
{
    private const char MarkOpen = '\u27E6', MarkClose = '\u27E7';

    /// <summary>How a bound physical key is written inside a text (the HUD sets its key-cap names).</summary>
    public static Func<KeyCode, string> KeyCapName = k => Bindings.Name(k).ToUpperInvariant();

    /// <summary>A mark for the game's key <paramref name="logical"/> inside a composed text.</summary>
    public static string Key(KeyCode logical) => MarkOpen + ((int)logical).ToString(CultureInfo.InvariantCulture) + MarkClose;

    /// <summary>The name of the key the player bound to the game's key <paramref name="logical"/>, as the HUD writes it.</summary>
    public static string BoundName(KeyCode logical)
    {
        var bound = Bindings.KeyOf(logical);
        return bound == KeyCode.None ? "—" : KeyCapName(bound);
    }

    /// <summary>Writes the bound key in place of every key mark of <paramref name="text"/>.</summary>
    public static string Resolve(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf(MarkOpen) < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf(MarkOpen, i);
            int close = open < 0 ? -1 : text.IndexOf(MarkClose, open + 1);
            if (open < 0 || close < 0) { sb.Append(text, i, text.Length - i); break; }
            sb.Append(text, i, open - i);
            if (int.TryParse(text.AsSpan(open + 1, close - open - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int code))
                sb.Append(BoundName((KeyCode)code));
            i = close + 1;
        }
        return sb.ToString();
    }
}
