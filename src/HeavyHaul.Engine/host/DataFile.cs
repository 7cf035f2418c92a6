using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace HeavyHaul.Platform;

/// <summary>A data file that cannot be used: the message names the file and the field path ("stations[2].site").</summary>
public class DataFileException : Exception
{
    public readonly string file;
    public readonly string field;
    public readonly string problem;

    public DataFileException(string file, string field, string problem)
        : base($"{file}: {(field.Length == 0 ? "" : field + ": ")}{problem}")
    {
        this.file = file;
        this.field = field;
        this.problem = problem;
    }
}

/// <summary>
/// Reads the game's JSON files into typed records. The records' contracts come from a source-generated
/// <see cref="JsonSerializerContext"/>: unknown members and missing required members are refused by the
/// serializer itself, and when it refuses a file the document is walked once more against the same contract so
/// the message says, in the player's words, which field is wrong and how ("route: is missing",
/// "stations[0].at: must be a number, found text \"far\""). Checks between fields are the caller's, made on the
/// typed record afterwards with <see cref="Fault"/>.
/// </summary>
public static class DataFile
{
    /// <summary>Reads and parses a file. <paramref name="name"/> is how messages call it (a path under the assets folder).</summary>
    public static T Read<T>(string path, string name, JsonTypeInfo<T> info, int limit = SettingsFile.DefaultLimit)
    {
        if (!SettingsFile.TryReadText(path, limit, out var text, out var problem, out _))
            throw new DataFileException(name, "", problem);
        return Parse(text, name, info);
    }

    /// <summary>Parses a file's text into its record; every refusal is a <see cref="DataFileException"/>.</summary>
    public static T Parse<T>(string text, string name, JsonTypeInfo<T> info)
    {
        var docOptions = new JsonDocumentOptions
        {
            CommentHandling = info.Options.ReadCommentHandling,
            AllowTrailingCommas = info.Options.AllowTrailingCommas,
            MaxDepth = info.Options.MaxDepth == 0 ? 64 : info.Options.MaxDepth,
        };
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, docOptions); }
        catch (JsonException e)
        {
            throw new DataFileException(name, "", $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})");
        }
        catch (ArgumentException e)
        {
            throw new DataFileException(name, "", $"is not valid JSON ({e.Message})");
        }
        using (doc)
        {
            try
            {
                var value = doc.RootElement.Deserialize(info);
                if (value is null) throw new DataFileException(name, "", $"must be {What(info)}, found null");
                return value;
            }
            catch (JsonException e)
            {
                var (field, problem) = Explain(doc.RootElement, info, "") ?? (FieldOf(e.Path), FirstSentence(e.Message));
                throw new DataFileException(name, field, problem);
            }
            catch (InvalidOperationException e)
            {
                // a text with an escape that is no character (a lone surrogate) cannot be read as text
                var (field, problem) = Explain(doc.RootElement, info, "") ?? ("", $"holds text that is not valid ({e.Message})");
                throw new DataFileException(name, field, problem);
            }
        }
    }

    /// <summary>The refusal of a rule between fields, in the same form as the reader's own.</summary>
    public static DataFileException Fault(string file, string field, string problem) => new(file, field, problem);

    // ------------------------------------------------------------------ naming what the serializer refused

    /// <summary>The first place where <paramref name="e"/> does not fit the contract, or null when it fits (or
    /// when the contract cannot be walked: the serializer's own words are used then).</summary>
    private static (string field, string problem)? Explain(JsonElement e, JsonTypeInfo info, string path)
    {
        try { return Walk(e, info, path); }
        catch (Exception x) when (x is NotSupportedException or InvalidOperationException) { return null; }
    }

    private static (string field, string problem)? Walk(JsonElement e, JsonTypeInfo info, string path)
    {
        var type = Nullable.GetUnderlyingType(info.Type);
        if (type is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            return Walk(e, info.Options.GetTypeInfo(type), path);
        }
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
            {
                if (e.ValueKind != JsonValueKind.Object) return (path, $"must be an object, found {Found(e)}");
                var props = info.Properties;
                foreach (var p in e.EnumerateObject())
                {
                    string field = Join(path, SettingsFile.Printable(p.Name));
                    var prop = props.FirstOrDefault(x => x.Name == p.Name);
                    if (prop is null)
                    {
                        if (info.UnmappedMemberHandling == JsonUnmappedMemberHandling.Disallow || info.Options.UnmappedMemberHandling == JsonUnmappedMemberHandling.Disallow)
                            return (field, $"is not a field here (fields: {string.Join(", ", props.Select(x => x.Name))})");
                        continue;
                    }
                    if (p.Value.ValueKind == JsonValueKind.Null)
                    {
                        if (!prop.IsSetNullable) return (field, $"must be {What(info.Options.GetTypeInfo(prop.PropertyType))}, found null");
                        continue;
                    }
                    if (Walk(p.Value, info.Options.GetTypeInfo(prop.PropertyType), field) is { } bad) return bad;
                }
                foreach (var prop in props)
                    if (prop.IsRequired && !e.TryGetProperty(prop.Name, out _)) return (Join(path, prop.Name), "is missing");
                return null;
            }
            case JsonTypeInfoKind.Enumerable:
            {
                if (e.ValueKind != JsonValueKind.Array) return (path, $"must be a list, found {Found(e)}");
                var item = info.Options.GetTypeInfo(info.ElementType!);
                int i = 0;
                foreach (var x in e.EnumerateArray())
                {
                    if (Walk(x, item, $"{path}[{i}]") is { } bad) return bad;
                    i++;
                }
                return null;
            }
            case JsonTypeInfoKind.Dictionary:
            {
                if (e.ValueKind != JsonValueKind.Object) return (path, $"must be an object, found {Found(e)}");
                var item = info.Options.GetTypeInfo(info.ElementType!);
                foreach (var p in e.EnumerateObject())
                {
                    string field = Join(path, SettingsFile.Printable(p.Name));
                    if (!Readable(p.Name)) return (field, "is a name that is not valid text (it holds an escape that is no character)");
                    if (Walk(p.Value, item, field) is { } bad) return bad;
                }
                return null;
            }
            default:
                return Value(e, info.Type, path);
        }
    }

    private static (string, string)? Value(JsonElement e, Type t, string path)
    {
        if (t == typeof(JsonElement)) return null;
        if (t == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) return (path, $"must be text, found {Found(e)}");
            return SettingsFile.Text(e) is null ? (path, "is not valid text (it holds an escape that is no character)") : null;
        }
        if (t == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : (path, $"must be true or false, found {Found(e)}");
        if (t == typeof(int) || t == typeof(long))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n) && (t == typeof(long) || n is >= int.MinValue and <= int.MaxValue)
                ? null : (path, $"must be a whole number, found {Found(e)}");
        if (t == typeof(float) || t == typeof(double))
            return e.ValueKind == JsonValueKind.Number ? null : (path, $"must be a number, found {Found(e)}");
        if (t.IsEnum)
        {
            var names = Enum.GetNames(t);
            string list = string.Join(", ", names.Select(x => char.ToLowerInvariant(x[0]) + x[1..]));
            if (e.ValueKind != JsonValueKind.String) return (path, $"must be one of {list}, found {Found(e)}");
            var s = SettingsFile.Text(e) ?? "";
            return names.Any(x => string.Equals(x, s, StringComparison.OrdinalIgnoreCase)) ? null : (path, $"'{SettingsFile.Printable(s)}' is not one of {list}");
        }
        return null;
    }

    private static string What(JsonTypeInfo info) => info.Kind switch
    {
        JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary => "an object",
        JsonTypeInfoKind.Enumerable => "a list",
        _ when info.Type == typeof(string) => "text",
        _ when info.Type == typeof(bool) => "true or false",
        _ when info.Type == typeof(int) || info.Type == typeof(long) => "a whole number",
        _ => "a value",
    };

    /// <summary>How a value is called in a message: "text \"far\"", "the number 3", "a list".</summary>
    public static string Found(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"text \"{SettingsFile.Printable(SettingsFile.Text(e) ?? "?")}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    private static bool Readable(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    /// <summary>"$.stations[2].site" as "stations[2].site".</summary>
    private static string FieldOf(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$") return "";
        var p = jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
        return p;
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    /// <summary>A number for a message: "12.5", "800".</summary>
    public static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>The settings files a player or a tool writes by hand (ads.json, links.json, a language's table):
/// comments and trailing commas are allowed.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    MaxDepth = 64,
    IncludeFields = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(AdSdk.AdsFile))]
[JsonSerializable(typeof(LinksFile))]
[JsonSerializable(typeof(Dictionary<string, string>))]
public sealed partial class SettingsJson : JsonSerializerContext;

/// <summary>The files the game writes itself (prefs.json, controls.json): plain JSON, as it writes them.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Disallow,
    AllowTrailingCommas = false,
    MaxDepth = 16,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(JsonElement))]
[JsonSerializable(typeof(ControlsFile))]
public sealed partial class SavedJson : JsonSerializerContext;
