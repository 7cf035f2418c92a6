using System.Text.RegularExpressions;

namespace HeavyHaul.Platform;

/// <summary>
/// Key names inside the game's sentences ("press G to shift", "hold W to drive", "PRESS G TO SHIFT")
/// follow the bindings: once the player rebinds a key, the UI writes the key they
/// chose wherever a sentence names it. With the default bindings the texts are left exactly as written.
/// </summary>
public static partial class KeyHints
{
    [GeneratedRegex(@"\b(press|hold|PRESS|HOLD|Press|Hold)(\s+)([A-Z]|F1[0-2]|F[1-9]|Enter|ENTER|Esc|ESC|Space|SPACE|Tab|TAB)\b")]
    private static partial Regex Verb();

    private static readonly Dictionary<string, string> Cache = new(StringComparer.Ordinal);
    private static int _version = -1;

    public static string Apply(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        if (!Bindings.HasChanges) return Resolve(text);
        if (_version != Bindings.Version) { Cache.Clear(); _version = Bindings.Version; }
        if (Cache.TryGetValue(text, out var done)) return done;
        // the sentence's own key names first, then the marks of composed texts (already the bound keys)
        done = Verb().Replace(text, m =>
        {
            var key = Parse(m.Groups[3].Value);
            if (key == KeyCode.None) return m.Value;
            var bound = Bindings.KeyOf(key);
            if (bound == key) return m.Value;
            string name = bound == KeyCode.None ? "(unbound)" : Bindings.Name(bound);
            if (char.IsLower(m.Groups[1].Value[^1]) && name.Length > 1) name = name[0] + name[1..].ToLowerInvariant();
            return m.Groups[1].Value + m.Groups[2].Value + name;
        });
        done = Resolve(done);
        if (Cache.Count > 512) Cache.Clear();
        Cache[text] = done;
        return done;
    }

    private static KeyCode Parse(string s) => s.ToUpperInvariant() switch
    {
        "ENTER" => KeyCode.Return,
        "ESC" => KeyCode.Escape,
        "SPACE" => KeyCode.Space,
        "TAB" => KeyCode.Tab,
        var u when u.Length == 1 && u[0] is >= 'A' and <= 'Z' => KeyCode.A + (u[0] - 'A'),
        var u when u.StartsWith('F') && int.TryParse(u[1..], out int n) && n is >= 1 and <= 12 => KeyCode.F1 + (n - 1),
        _ => KeyCode.None,
    };
}
