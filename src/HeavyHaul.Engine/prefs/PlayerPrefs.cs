using System.Globalization;
using System.Text.Json;

namespace HeavyHaul.Platform;

/// <summary>
/// The preferences store: int, float and string values by key. An absent key reads as the type's zero.
/// A key holds one value: setting it with another type replaces the old value.
///
/// On disk it is one JSON object, <c>{"int": {...}, "float": {...}, "string": {...}}</c>, in
/// <c>prefs.json</c> of the data folder. <see cref="Load"/> binds the store to that folder when the game
/// boots; from then on <see cref="PrefsSystem"/> writes the file at the end of any frame in which a value
/// changed. Writes are atomic (temp file in the same folder, flushed to disk, renamed over the old file),
/// so a crash at any moment leaves either the old file or the new one, whole.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    private const string TempSuffix = ".tmp";

    private static readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

    private static string? _path;
    private static bool _dirty;
    private static bool _unsaved;
    private static bool _failing;
    private static bool _writeBlocked;

    /// <summary>The file the store is bound to, or null before <see cref="Load"/> (values then live in memory only).</summary>
    public static string? FilePath => _path;

    /// <summary>True when a value changed since the last write attempt.</summary>
    public static bool IsDirty => _dirty;

    /// <summary>True when the file on disk is behind the store (a change, or a write that failed).</summary>
    public static bool HasUnsavedChanges => _dirty || _unsaved;

    /// <summary>Why the last write failed (for a message to the player); null once a write succeeds again.</summary>
    public static string? LastWriteError { get; private set; }

    /// <summary>What was wrong with the file found at boot (it was put aside); null if it loaded cleanly.</summary>
    public static string? LastLoadProblem { get; private set; }

    /// <summary>Raised once when saving starts failing (not again until a write has succeeded).</summary>
    public static event Action<string>? WriteFailed;

    /// <summary>Test seam: called with the temp file's path after it is written and flushed, before the rename.</summary>
    internal static Action<string>? BeforeReplace;

    // ------------------------------------------------------------------ values

    public static int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => Floats.TryGetValue(key, out var v) ? v : defaultValue;
    public static string GetString(string key, string defaultValue = "") => Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Ints.TryGetValue(key, out var old) && old == value) return;
        Floats.Remove(key);
        Strings.Remove(key);
        Ints[key] = value;
        _dirty = true;
    }

    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // a number that is not finite is no value of a game key (a volume of NaN would reach every slider)
        if (!float.IsFinite(value) && PrefsSchema.Find(key) is { kind: PrefKind.Float })
        {
            Debug.LogWarning($"prefs: {value} is not a value of \"{key}\"; it keeps {GetFloat(key).ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        // bit equality, so NaN set twice is no change and -0 vs 0 is one
        if (Floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        Ints.Remove(key);
        Strings.Remove(key);
        Floats[key] = value;
        _dirty = true;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (Strings.TryGetValue(key, out var old) && old == value) return;
        Ints.Remove(key);
        Floats.Remove(key);
        Strings[key] = value;
        _dirty = true;
    }

    public static bool HasKey(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        if (Ints.Count + Floats.Count + Strings.Count == 0) return;
        Ints.Clear(); Floats.Clear(); Strings.Clear();
        _dirty = true;
    }

    // ------------------------------------------------------------------ loading

    /// <summary>The most a saved-settings file may hold; a longer one is not ours.</summary>
    public const int MaxFileBytes = 8 << 20;

    /// <summary>
    /// Empties the store, binds it to <c>prefs.json</c> in <paramref name="dataDir"/> and reads that file.
    /// A missing file is a fresh start. A file that cannot be read as the store's shape at all (not JSON, not an
    /// object, too long, unreadable) is renamed aside (<c>prefs.json.corrupt-yyyyMMddTHHmmssZ</c>), one line names
    /// it in the log, and the store starts empty. A file whose shape is right but with values that are not values
    /// of their key (wrong type, out of range, not a finite number, twice) keeps every good value: a bad value is
    /// clamped to its key's range or replaced by its key's default (<see cref="PrefsSchema"/>), the original file
    /// is kept aside the same way, one line says which keys, and the mended values are written at the end of the
    /// first frame. A byte-order mark is accepted. Never throws for a bad file.
    /// </summary>
    public static void Load(string dataDir)
    {
        Ints.Clear(); Floats.Clear(); Strings.Clear();
        _dirty = _unsaved = false;
        _failing = false;
        _writeBlocked = false;
        LastWriteError = null;
        LastLoadProblem = null;
        _path = Path.Combine(dataDir, FileName);

        // a temp file left by a crash before its rename is an unfinished write: the real file is the truth
        TryDelete(_path + TempSuffix);

        if (!SettingsFile.TryReadBytes(_path, MaxFileBytes, out var bytes, out var readProblem, out var missing))
        {
            if (!missing) PutAside(readProblem);
            return;
        }

        List<string> mended;
        try
        {
            mended = Parse(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Ints.Clear(); Floats.Clear(); Strings.Clear();
            PutAside($"could not be parsed ({e.Message})");
            return;
        }
        if (mended.Count > 0)
        {
            const int shown = 8;
            var list = string.Join("; ", mended.Take(shown)) + (mended.Count > shown ? $"; and {mended.Count - shown} more" : "");
            PutAside($"had {mended.Count} value{(mended.Count == 1 ? "" : "s")} that could not be used ({list})", keptValues: true);
            // the mended store is the truth now: write it at the end of the first frame
            _dirty = true;
        }
    }

    /// <summary>Forgets the file binding and every value (tests, and a host shutting down).</summary>
    public static void Unbind()
    {
        Ints.Clear(); Floats.Clear(); Strings.Clear();
        _path = null;
        _dirty = _unsaved = _failing = _writeBlocked = false;
        LastWriteError = LastLoadProblem = null;
    }

    /// <summary>Reads the file's values into the store; returns what had to be mended. Throws only when the bytes
    /// are not the store's shape at all (not JSON, or not an object at the top).</summary>
    private static List<string> Parse(byte[] bytes)
    {
        var mended = new List<string>();
        if (!SettingsFile.TryDecode(bytes, out var text, out var problem)) throw new FormatException($"the file {problem}");
        // a lenient store: the reader checks the JSON, the per-key rules below judge each entry (unknown keys kept)
        var root = DataFile.Parse(text, FileName, SavedJson.Default.JsonElement);
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            var kind = section.Name switch { "int" => PrefKind.Int, "float" => PrefKind.Float, "string" => PrefKind.String, _ => (PrefKind?)null };
            // a section from a newer build: not ours to judge, and not kept
            if (kind is null) continue;
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                mended.Add($"section \"{section.Name}\" is not an object and was dropped");
                continue;
            }
            foreach (var p in section.Value.EnumerateObject()) Take(kind.Value, p, mended);
        }
        return mended;
    }

    /// <summary>One saved entry: kept, clamped, defaulted or dropped by its key's rule.</summary>
    private static void Take(PrefKind section, JsonProperty p, List<string> mended)
    {
        var key = p.Name;
        var rule = PrefsSchema.Find(key);
        var label = SettingsFile.Printable(key);
        if (HasKey(key))
        {
            mended.Add($"\"{label}\" appears twice (the first is kept)");
            return;
        }

        // what the entry holds, read as its section says
        object? value = null;
        string? wrong = null;
        switch (section)
        {
            case PrefKind.Int:
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) value = i;
                else wrong = "is not a 32-bit whole number";
                break;
            case PrefKind.Float:
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f)) value = f;
                else if (p.Value.ValueKind == JsonValueKind.String && NonFinite(SettingsFile.Text(p.Value)) is { } nf) value = nf;
                else wrong = "is not a number";
                break;
            default:
                if (SettingsFile.Text(p.Value) is { } s) value = s;
                else wrong = p.Value.ValueKind == JsonValueKind.String ? "is not valid text" : "is not a text";
                break;
        }

        if (rule is null || rule.kind == PrefKind.Presence)
        {
            // a key the game does not know (or only tests for) is kept as it was saved, if it can be read at all
            if (value is null)
            {
                if (rule is not null) { Strings[key] = ""; mended.Add($"\"{label}\" {wrong} (kept as an empty text)"); }
                else mended.Add($"\"{label}\" {wrong} (dropped)");
                return;
            }
            PutValue(key, value);
            return;
        }

        switch (rule.kind)
        {
            case PrefKind.Int:
                if (value is int n)
                {
                    long c = (long)Math.Clamp(n, rule.min, rule.max);
                    if (c != n) mended.Add($"\"{label}\" was {n}, outside {rule.min:0} to {rule.max:0} (now {c})");
                    Ints[key] = (int)c;
                    return;
                }
                break;
            case PrefKind.Float:
                float? fv = value switch { float x => x, int x => x, _ => null };
                if (fv is { } v && float.IsFinite(v))
                {
                    float c = (float)Math.Clamp(v, rule.min, rule.max);
                    if (c != v) mended.Add(string.Create(CultureInfo.InvariantCulture, $"\"{label}\" was {v}, outside {rule.min:0.###} to {rule.max:0.###} (now {c})"));
                    Floats[key] = c;
                    return;
                }
                if (fv is { } bad) wrong = $"is {bad.ToString(CultureInfo.InvariantCulture)}, not a finite number";
                break;
            case PrefKind.String:
                if (value is string text)
                {
                    var clean = rule.clean is null ? text : rule.clean(text);
                    if (clean is not null)
                    {
                        if (clean != text) mended.Add($"\"{label}\" held characters or a length it may not have (cleaned)");
                        Strings[key] = clean;
                        return;
                    }
                    wrong = $"\"{SettingsFile.Printable(text)}\" is not a value of this key";
                }
                break;
        }

        // the wrong type, not finite, or not a value of the key: its default
        wrong ??= $"is not {rule} (found in section \"{SectionName(section)}\")";
        if (rule.fallback is null) mended.Add($"\"{label}\" {wrong} (dropped)");
        else
        {
            PutValue(key, rule.fallback);
            mended.Add(string.Create(CultureInfo.InvariantCulture, $"\"{label}\" {wrong} (now {rule.fallback})"));
        }
    }

    private static string SectionName(PrefKind k) => k switch { PrefKind.Int => "int", PrefKind.Float => "float", _ => "string" };

    private static float? NonFinite(string? s) => s switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };

    private static void PutValue(string key, object v)
    {
        switch (v)
        {
            case int i: Ints[key] = i; break;
            case float f: Floats[key] = f; break;
            default: Strings[key] = v.ToString() ?? ""; break;
        }
    }

    private static void PutAside(string why, bool keptValues = false)
    {
        var path = _path!;
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + "-" + n;
        string goesOn = keptValues ? "the game goes on with every other saved value" : "the game starts with fresh settings";
        try
        {
            File.Move(path, aside);
            LastLoadProblem = $"Saved settings in {path} {why}; the file was kept as {aside} and {goesOn}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // it could not be moved out of the way: never write over it this run
            _writeBlocked = true;
            LastLoadProblem = $"Saved settings in {path} {why} and could not be moved aside ({e.Message}); {goesOn} and will not save this run.";
            LastWriteError = LastLoadProblem;
        }
        Debug.LogWarning(LastLoadProblem);
    }

    // ------------------------------------------------------------------ saving

    /// <summary>
    /// Writes the file if it is behind the store. Returns false if the write failed; the old file is then
    /// kept, and the frame loop tries again on the next change (the host also calls this when quitting).
    /// </summary>
    public static bool Save()
    {
        if (!HasUnsavedChanges || _path is null) return true;
        _dirty = false;
        _unsaved = true;
        if (_writeBlocked) return false;
        try
        {
            WriteAtomically(_path);
        }
        catch (Exception e)
        {
            // whatever went wrong, the game goes on and the old file stays
            TryDelete(_path + TempSuffix);
            var msg = $"Settings could not be saved to {_path} ({e.Message}); the previous file is kept and saving is retried on the next change.";
            LastWriteError = msg;
            if (!_failing)
            {
                _failing = true;
                Debug.LogWarning(msg);
                WriteFailed?.Invoke(msg);
            }
            return false;
        }
        _unsaved = false;
        if (_failing)
        {
            _failing = false;
            LastWriteError = null;
            Debug.Log($"Settings saved to {_path} again.");
        }
        return true;
    }

    private static void WriteAtomically(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var temp = path + TempSuffix;
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartObject("int");
                foreach (var k in Sorted(Ints.Keys)) w.WriteNumber(k, Ints[k]);
                w.WriteEndObject();
                w.WriteStartObject("float");
                foreach (var k in Sorted(Floats.Keys))
                {
                    var f = Floats[k];
                    if (float.IsFinite(f)) w.WriteNumber(k, f);
                    else w.WriteString(k, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                }
                w.WriteEndObject();
                w.WriteStartObject("string");
                foreach (var k in Sorted(Strings.Keys)) w.WriteString(k, Strings[k]);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            fs.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
    }

    private static string[] Sorted(IEnumerable<string> keys)
    {
        var a = keys.ToArray();
        Array.Sort(a, StringComparer.Ordinal);
        return a;
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>Writes the preferences at the end of any frame in which a value changed.</summary>
public sealed class PrefsSystem : IEngineSystem
{
    public void EndFrame()
    {
        if (PlayerPrefs.IsDirty) PlayerPrefs.Save();
    }
}
