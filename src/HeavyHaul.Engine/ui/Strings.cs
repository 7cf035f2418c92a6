using System.Globalization;
using System.Text;

namespace HeavyHaul.Platform;

/// <summary>
/// The player-facing texts by language. Each language is one file, <c>assets/strings/CODE.json</c>: an object
/// from the English text to the text in that language. The English table (<c>en.json</c>) lists every text
/// the game shows, as it is written in the game; a translation copies it and changes the values. The UI
/// looks texts up as it draws them, so a translation is a file and no code changes. A text the table lacks
/// shows in English. The language is the preference "opt.language" (or HEAVYHAUL_LANG), English by default.
/// Texts the game composes as it runs are templates in the table with named places ("{coins} COINS"),
/// filled by <see cref="Format"/>; a translation moves the places where its language wants them.
/// </summary>
public static class Strings
{
    public const string English = "en";
    public const string LanguageKey = "opt.language";

    private static Dictionary<string, string>? _table; // null: English, nothing to look up
    public static string Language { get; private set; } = English;

    /// <summary>Goes up whenever the language changes, so views that compose texts know to compose them again.</summary>
    public static int Version { get; private set; }

    /// <summary>A template the English table lacks, or a place it names that the caller does not fill (or the
    /// other way round), throws instead of being shown as well as it can be (the tests turn this on).</summary>
    public static bool Strict;

    private static bool _englishRead;
    private static HashSet<string>? _english; // the English table's texts, read the first time a template is filled
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>What was wrong with the chosen language's file; null when it loaded (or English is used).</summary>
    public static string? LastLoadProblem { get; private set; }

    /// <summary>Loads the table of <paramref name="code"/> (letters, digits and '-' only). Falls back to English with one line.</summary>
    public static void Use(string? code)
    {
        Version++;
        _table = null;
        LastLoadProblem = null;
        Language = English;
        code = (code ?? "").Trim().ToLowerInvariant();
        if (code.Length == 0 || code == English) return;
        if (code.Length > 16 || !code.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
        {
            Fail($"language \"{code}\" is not a language code (like \"de\" or \"pt-br\")");
            return;
        }
        var path = GamePaths.Asset("strings", code + ".json");
        if (!SettingsFile.TryReadText(path, SettingsFile.DefaultLimit, out var text, out var problem, out _))
        {
            Fail($"{path} could not be read ({problem})");
            return;
        }
        try
        {
            _table = new Dictionary<string, string>(ReadTable(text, path), StringComparer.Ordinal);
            Language = code;
        }
        catch (DataFileException e)
        {
            Fail(e.Message);
        }
    }

    /// <summary>A language's table from its file's text: an object from the English text to the translation.</summary>
    public static Dictionary<string, string> ReadTable(string text, string name)
        => DataFile.Parse(text, name, SettingsJson.Default.DictionaryStringString);

    private static void Fail(string why)
    {
        LastLoadProblem = $"warning: {why}; the game's texts stay in English.";
        Debug.LogWarning(LastLoadProblem);
    }

    /// <summary>The languages the game has tables for (the codes of <c>assets/strings/*.json</c>), English first.</summary>
    public static string[] Available()
    {
        var codes = new List<string>();
        try
        {
            foreach (var f in Directory.EnumerateFiles(GamePaths.Asset("strings"), "*.json"))
            {
                var c = Path.GetFileNameWithoutExtension(f).ToLowerInvariant();
                if (c != English && c.Length <= 16 && c.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '-')) codes.Add(c);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        codes.Sort(StringComparer.Ordinal);
        codes.Insert(0, English);
        return codes.ToArray();
    }

    /// <summary>How a language is named in the language choice: the "name" text of its own table, else its code.</summary>
    public static string NameOf(string code)
    {
        if (code == English) return Get("ENGLISH");
        try
        {
            var file = GamePaths.Asset("strings", code + ".json");
            if (ReadTable(File.ReadAllText(file), file).TryGetValue(LanguageNameKey, out var name) && name.Length > 0) return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFileException) { }
        return code.ToUpperInvariant();
    }

    /// <summary>The entry of a translation's table that names its language in the language choice.</summary>
    public const string LanguageNameKey = "@language";

    /// <summary>
    /// The template <paramref name="template"/> (as the English table writes it) in the player's language, with
    /// each place "{name}" filled by the value given for it. A translation that lost or misnamed a place is not
    /// used for this text (the English template is), so a slip in a table never shows a bare place to a player.
    /// </summary>
    public static string Format(string template, params ReadOnlySpan<(string name, object? value)> values)
    {
        var english = EnglishTexts();
        if (english is not null && !english.Contains(template)) Problem(template, "is not in the English table (run tools/make-strings.py)");
        if (!SamePlaces(template, values, out var why)) Problem(template, why);
        var text = Get(template);
        if (!ReferenceEquals(text, template) && !SamePlaces(text, values, out var bad))
        {
            if (Warned.Add(Language + "\n" + template)) Debug.LogWarning($"the {Language} text for \"{template}\" {bad}; it shows in English");
            text = template;
        }
        return Fill(text, values);
    }

    private static string Fill(string text, ReadOnlySpan<(string name, object? value)> values)
    {
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            int close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (open < 0 || close < 0) { sb.Append(text, i, text.Length - i); break; }
            sb.Append(text, i, open - i);
            var name = text.AsSpan(open + 1, close - open - 1);
            bool found = false;
            foreach (var (n, v) in values)
            {
                if (!name.SequenceEqual(n)) continue;
                sb.Append(v is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : v?.ToString());
                found = true;
                break;
            }
            if (!found) sb.Append(text, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>The places "{name}" of a text.</summary>
    public static IEnumerable<string> Places(string text)
    {
        int i = 0;
        while (true)
        {
            int open = text.IndexOf('{', i);
            int close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (open < 0 || close < 0) yield break;
            yield return text.Substring(open + 1, close - open - 1);
            i = close + 1;
        }
    }

    private static bool SamePlaces(string text, ReadOnlySpan<(string name, object? value)> values, out string why)
    {
        var places = new HashSet<string>(Places(text), StringComparer.Ordinal);
        foreach (var (n, _) in values)
            if (!places.Remove(n)) { why = $"has no place {{{n}}}"; return false; }
        if (places.Count > 0) { why = $"has the place {{{places.First()}}} that nothing fills"; return false; }
        why = "";
        return true;
    }

    private static void Problem(string template, string why)
    {
        var line = $"the text \"{template}\" {why}";
        if (Strict) throw new InvalidOperationException(line);
        if (Warned.Add(line)) Debug.LogWarning(line);
    }

    private static HashSet<string>? EnglishTexts()
    {
        if (_english is not null || _englishRead) return _english;
        _englishRead = true;
        try
        {
            var file = GamePaths.Asset("strings", English + ".json");
            return _english = new HashSet<string>(ReadTable(File.ReadAllText(file), file).Keys, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFileException)
        {
            if (Strict) throw new InvalidOperationException($"the English table could not be read ({e.Message})");
            return _english = null;
        }
    }

    /// <summary>Marks a text the player reads that looks like a name to the table's maker (one word, "km/h",
    /// "press..."), so the table lists it; the text itself is returned (the UI looks it up as it draws it).</summary>
    public static string Text(string english) => english;

    /// <summary>The text in the player's language (the English text itself when there is none).</summary>
    public static string Get(string english)
    {
        if (_table is null || string.IsNullOrEmpty(english)) return english;
        return _table.TryGetValue(english, out var t) && t.Length > 0 ? t : english;
    }
}
