using System.Numerics;
using System.Text.Json;

namespace HeavyHaul.Content.Levels;

/// <summary>A spot on the map of a helicopter level: world x and z (metres) and the heading (degrees from north,
/// clockwise).</summary>
public readonly record struct MapSpot(float x, float z, float heading)
{
    public Vector3 Position(float y = 0f) => new(x, y, z);
    public Quaternion Rotation => Platform.Mathf.Euler(0, heading, 0);
}

/// <summary>
/// The helicopter part of a car-transport level file ("helicopter": the pad the helicopter starts from, the
/// landing pad, the height it cruises at, and optional "doorOpen" volumes on the way).
/// </summary>
public sealed class HelicopterLevelData
{
    public string file = "";
    public int level;
    public MapSpot start;
    public MapSpot pad;
    /// <summary>Height the autopilot cruises at (metres above the ground), clear of the roofs on the way.</summary>
    public float cruise = 45f;
    /// <summary>Boxes that, flown into, hide the highway furniture ("doorOpen"): centre spot and size.</summary>
    public List<(MapSpot at, Vector3 size)> doorOpen = new();
    public string[] instructions = Array.Empty<string>();

    public static string PathOf(int level) => Platform.GamePaths.Asset("levels", "car", $"level{level:00}.json");

    private static readonly Dictionary<int, HelicopterLevelData> Cache = new();

    /// <summary>The helicopter data of a car-transport level file (read once per process).</summary>
    public static HelicopterLevelData Load(int level)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(level, out var d)) return d;
            var path = PathOf(level);
            var name = $"assets/levels/car/level{level:00}.json";
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new LevelDataException(name, "", $"cannot be read ({e.Message})");
            }
            d = Parse(text, name, level);
            Cache[level] = d;
            return d;
        }
    }

    public static HelicopterLevelData Parse(string text, string file, int expectedLevel = -1)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelDataException(file, "", $"is not valid JSON (line {e.LineNumber + 1}: {e.Message})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelDataException(file, "", "must be a JSON object");
            var d = new HelicopterLevelData { file = file };
            d.level = Int(root, "level", file);
            if (expectedLevel >= 0 && d.level != expectedLevel)
                throw new LevelDataException(file, "level", $"is {d.level}, but the file is the data of level {expectedLevel}");
            if (!root.TryGetProperty("helicopter", out var h) || h.ValueKind != JsonValueKind.Object)
                throw new LevelDataException(file, "helicopter", "is missing (a helicopter level gives its start and landing pad)");
            d.start = Spot(h, "start", file, "helicopter.start");
            d.pad = Spot(h, "pad", file, "helicopter.pad");
            if (h.TryGetProperty("cruise", out var c))
            {
                d.cruise = Number(c, file, "helicopter.cruise");
                if (d.cruise < 10 || d.cruise > 90) throw new LevelDataException(file, "helicopter.cruise", $"is {d.cruise}; cruise between 10 and 90 m (no lift is left at 100 m)");
            }
            if (Vector2.Distance(new(d.start.x, d.start.z), new(d.pad.x, d.pad.z)) < 60f)
                throw new LevelDataException(file, "helicopter.pad", "lies within 60 m of the start: the flight would be no flight");
            if (h.TryGetProperty("doorOpen", out var doors))
            {
                if (doors.ValueKind != JsonValueKind.Array) throw new LevelDataException(file, "helicopter.doorOpen", "must be a list");
                int i = 0;
                foreach (var e in doors.EnumerateArray())
                {
                    var p = $"helicopter.doorOpen[{i}]";
                    var at = SpotOf(e, file, p);
                    float size = e.TryGetProperty("size", out var s) ? Number(s, file, p + ".size") : 40f;
                    if (size <= 0) throw new LevelDataException(file, p + ".size", "must be above 0");
                    d.doorOpen.Add((at, new Vector3(size, 200f, size)));
                    i++;
                }
            }
            if (root.TryGetProperty("instructions", out var lines))
            {
                if (lines.ValueKind != JsonValueKind.Array) throw new LevelDataException(file, "instructions", "must be a list of lines");
                var list = new List<string>();
                int i = 0;
                foreach (var e in lines.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
                        throw new LevelDataException(file, $"instructions[{i}]", "must be a line of text");
                    list.Add(e.GetString()!);
                    i++;
                }
                d.instructions = list.ToArray();
            }
            return d;
        }
    }

    private static MapSpot Spot(JsonElement parent, string name, string file, string path)
    {
        if (!parent.TryGetProperty(name, out var e)) throw new LevelDataException(file, path, "is missing");
        return SpotOf(e, file, path);
    }

    private static MapSpot SpotOf(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LevelDataException(file, path, "must be an object with \"x\", \"z\" and \"heading\"");
        float x = Need(e, "x", file, path), z = Need(e, "z", file, path);
        float heading = e.TryGetProperty("heading", out var hd) ? Number(hd, file, path + ".heading") : 0f;
        if (MathF.Abs(x) > 4000 || MathF.Abs(z) > 4000) throw new LevelDataException(file, path, $"({x}, {z}) lies off the map");
        return new MapSpot(x, z, heading);
    }

    private static float Need(JsonElement e, string name, string file, string path)
        => e.TryGetProperty(name, out var v) ? Number(v, file, $"{path}.{name}") : throw new LevelDataException(file, $"{path}.{name}", "is missing");

    private static float Number(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new LevelDataException(file, path, "must be a number");
        return f;
    }

    private static int Int(JsonElement root, string name, string file)
    {
        if (!root.TryGetProperty(name, out var e)) throw new LevelDataException(file, name, "is missing");
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var i)) throw new LevelDataException(file, name, "must be a whole number");
        return i;
    }
}
