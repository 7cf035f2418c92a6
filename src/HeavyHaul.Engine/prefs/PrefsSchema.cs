using System.Globalization;

namespace HeavyHaul.Platform;

/// <summary>The type a key of the store holds.</summary>
public enum PrefKind { Int, Float, String, Presence }

/// <summary>
/// What a key of the store may hold: its type, the range of a number, how a text is cleaned, and the value a bad
/// entry of the saved file is replaced with (null: the entry is dropped, so the key reads as absent).
/// </summary>
public sealed class PrefRule
{
    public readonly PrefKind kind;
    public readonly double min, max;
    public readonly object? fallback;
    /// <summary>Text keys: the cleaned text, or null when the text is not a value of the key.</summary>
    public readonly Func<string, string?>? clean;

    private PrefRule(PrefKind kind, double min, double max, object? fallback, Func<string, string?>? clean)
    {
        this.kind = kind;
        this.min = min;
        this.max = max;
        this.fallback = fallback;
        this.clean = clean;
    }

    public static PrefRule Int(int min = int.MinValue, int max = int.MaxValue, int? fallback = null)
        => new(PrefKind.Int, min, max, fallback, null);

    public static PrefRule Float(float min = float.MinValue, float max = float.MaxValue, float? fallback = null)
        => new(PrefKind.Float, min, max, fallback, null);

    public static PrefRule String(Func<string, string?>? clean = null, string? fallback = null)
        => new(PrefKind.String, 0, 0, fallback, clean);

    /// <summary>Only whether the key exists matters: any value of any type is kept as it is.</summary>
    public static PrefRule Presence() => new(PrefKind.Presence, 0, 0, null, null);

    public override string ToString() => kind switch
    {
        PrefKind.Int => $"a whole number from {N(min)} to {N(max)}",
        PrefKind.Float => $"a number from {N(min)} to {N(max)}",
        PrefKind.String => "a text",
        _ => "any value",
    };

    private static string N(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// The key table the preferences store checks a saved file against when it is read. Keys not in the table (a
/// newer build's) are kept as they are. The game fills the table when its assembly loads.
/// </summary>
public static class PrefsSchema
{
    private static readonly Dictionary<string, PrefRule> Rules = new(StringComparer.Ordinal);

    public static void Add(string key, PrefRule rule)
    {
        lock (Rules) Rules[key] = rule;
    }

    public static PrefRule? Find(string key)
    {
        lock (Rules) return Rules.TryGetValue(key, out var r) ? r : null;
    }

    /// <summary>Every key with a rule, in ordinal order.</summary>
    public static IReadOnlyList<string> Keys
    {
        get
        {
            lock (Rules)
            {
                var a = Rules.Keys.ToArray();
                Array.Sort(a, StringComparer.Ordinal);
                return a;
            }
        }
    }
}
