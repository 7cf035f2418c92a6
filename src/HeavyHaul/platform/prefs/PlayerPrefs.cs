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

    /// <summary>
    /// Empties the store, binds it to <c>prefs.json</c> in <paramref name="dataDir"/> and reads that file.
    /// A missing file is a fresh start. A file that cannot be read or parsed is renamed aside
    /// (<c>prefs.json.corrupt-yyyyMMddTHHmmssZ</c>), one line names it in the log, and the store starts empty.
    /// Never throws for a bad file.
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

        byte[] bytes;
        try
        {
            if (!File.Exists(_path)) return;
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PutAside($"could not be read ({e.Message})");
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Ints.Clear(); Floats.Clear(); Strings.Clear();
            PutAside($"could not be parsed ({e.Message})");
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

    private static void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new FormatException($"section \"{section.Name}\" is not an object");
            switch (section.Name)
            {
                case "int":
                    foreach (var p in section.Value.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                            throw new FormatException($"int \"{p.Name}\" is not a 32-bit integer");
                        Put(p.Name, i);
                    }
                    break;
                case "float":
                    foreach (var p in section.Value.EnumerateObject()) Put(p.Name, ReadFloat(p));
                    break;
                case "string":
                    foreach (var p in section.Value.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"string \"{p.Name}\" is not a string");
                        Put(p.Name, p.Value.GetString()!);
                    }
                    break;
                default:
                    // a section from a newer build: not ours to judge, and not kept
                    break;
            }
        }
    }

    private static float ReadFloat(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        if (p.Value.ValueKind == JsonValueKind.String)
        {
            switch (p.Value.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new FormatException($"float \"{p.Name}\" is not a number");
    }

    private static void Put(string key, int v) { if (HasKey(key)) throw new FormatException($"key \"{key}\" appears twice"); Ints[key] = v; }
    private static void Put(string key, float v) { if (HasKey(key)) throw new FormatException($"key \"{key}\" appears twice"); Floats[key] = v; }
    private static void Put(string key, string v) { if (HasKey(key)) throw new FormatException($"key \"{key}\" appears twice"); Strings[key] = v; }

    private static void PutAside(string why)
    {
        var path = _path!;
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + "-" + n;
        try
        {
            File.Move(path, aside);
            LastLoadProblem = $"Saved settings in {path} {why}; the file was kept as {aside} and the game starts with fresh settings.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // it could not be moved out of the way: never write over it this run
            _writeBlocked = true;
            LastLoadProblem = $"Saved settings in {path} {why} and could not be moved aside ({e.Message}); the game starts with fresh settings and will not save this run.";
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
