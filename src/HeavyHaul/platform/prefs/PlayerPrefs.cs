namespace HeavyHaul.Platform;

/// <summary>
/// The preferences store: int, float and string values by key. An absent key reads as the type's zero.
/// </summary>
public static class PlayerPrefs
{
    private static readonly Dictionary<string, int> Ints = new();
    private static readonly Dictionary<string, float> Floats = new();
    private static readonly Dictionary<string, string> Strings = new();

    public static int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => Floats.TryGetValue(key, out var v) ? v : defaultValue;
    public static string GetString(string key, string defaultValue = "") => Strings.TryGetValue(key, out var v) ? v : defaultValue;
    public static void SetInt(string key, int value) => Ints[key] = value;
    public static void SetFloat(string key, float value) => Floats[key] = value;
    public static void SetString(string key, string value) => Strings[key] = value;
    public static bool HasKey(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);
}
