namespace HeavyHaul.Platform;

/// <summary>
/// The player-facing texts by language. Each language is one file, <c>assets/strings/CODE.json</c>: an object
/// from the English text to the text in that language. The English table (<c>en.json</c>) lists every text
/// the game shows, as it is written in the game; a translation copies it and changes the values. The UI
/// looks texts up as it draws them, so a translation is a file and no code changes. A text the table lacks
/// shows in English. The language is the preference "opt.language" (or HEAVYHAUL_LANG), English by default.
/// </summary>
public static class Strings
{
    public const string English = "en";
    public const string LanguageKey = "opt.language";

    private static Dictionary<string, string>? _table; // null: English, nothing to look up
    public static string Language { get; private set; } = English;

    /// <summary>What was wrong with the chosen language's file; null when it loaded (or English is used).</summary>
    public static string? LastLoadProblem { get; private set; }

    /// <summary>Loads the table of <paramref name="code"/> (letters, digits and '-' only). Falls back to English with one line.</summary>
    public static void Use(string? code)
    {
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

    /// <summary>The text in the player's language (the English text itself when there is none).</summary>
    public static string Get(string english)
    {
        if (_table is null || string.IsNullOrEmpty(english)) return english;
        return _table.TryGetValue(english, out var t) && t.Length > 0 ? t : english;
    }
}
