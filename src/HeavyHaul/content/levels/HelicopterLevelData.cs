using System.Numerics;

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

    /// <summary>Forgets parsed files (a check of another assets folder, tests that write their own).</summary>
    public static void ClearCache()
    {
        lock (Cache) Cache.Clear();
    }

    /// <summary>The helicopter data of a car-transport level file (read once per process).</summary>
    public static HelicopterLevelData Load(int level)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(level, out var d)) return d;
            var path = PathOf(level);
            var name = $"assets/levels/car/level{level:00}.json";
            if (!Platform.SettingsFile.TryReadText(path, Platform.SettingsFile.DefaultLimit, out var text, out var problem, out _))
                throw new LevelDataException(name, "", problem);
            d = Parse(text, name, level);
            Cache[level] = d;
            return d;
        }
    }

    public static HelicopterLevelData Parse(string text, string file, int expectedLevel = -1)
    {
        HelicopterLevelFile f;
        try { f = Platform.DataFile.Parse(text, file, ContentJson.Default.HelicopterLevelFile); }
        catch (Platform.DataFileException e) { throw new LevelDataException(e.file, e.field, e.problem); }
        var d = new HelicopterLevelData { file = file, level = f.level };
        if (expectedLevel >= 0 && d.level != expectedLevel)
            throw new LevelDataException(file, "level", $"is {d.level}, but the file is the data of level {expectedLevel}");
        var h = f.helicopter;
        d.start = Spot(h.start, file, "helicopter.start");
        d.pad = Spot(h.pad, file, "helicopter.pad");
        if (h.cruise is { } c)
        {
            d.cruise = Finite(c, file, "helicopter.cruise");
            if (d.cruise < 10 || d.cruise > 90) throw new LevelDataException(file, "helicopter.cruise", $"is {d.cruise}; cruise between 10 and 90 m (no lift is left at 100 m)");
        }
        if (Vector2.Distance(new(d.start.x, d.start.z), new(d.pad.x, d.pad.z)) < 60f)
            throw new LevelDataException(file, "helicopter.pad", "lies within 60 m of the start: the flight would be no flight");
        for (int i = 0; i < (h.doorOpen?.Length ?? 0); i++)
        {
            var p = $"helicopter.doorOpen[{i}]";
            var e = h.doorOpen![i];
            var at = Spot(e, file, p);
            float size = e.size is { } sz ? Finite(sz, file, p + ".size") : 40f;
            if (size <= 0) throw new LevelDataException(file, p + ".size", "must be above 0");
            d.doorOpen.Add((at, new Vector3(size, 200f, size)));
        }
        if (f.instructions is { } lines)
        {
            for (int i = 0; i < lines.Length; i++)
                if (string.IsNullOrWhiteSpace(lines[i])) throw new LevelDataException(file, $"instructions[{i}]", "must be a line of text");
            d.instructions = lines;
        }
        return d;
    }

    private static MapSpot Spot(SpotFile e, string file, string path)
    {
        float x = Finite(e.x, file, path + ".x"), z = Finite(e.z, file, path + ".z");
        float heading = Finite(e.heading, file, path + ".heading");
        if (MathF.Abs(x) > 4000 || MathF.Abs(z) > 4000) throw new LevelDataException(file, path, $"({x}, {z}) lies off the map");
        return new MapSpot(x, z, heading);
    }

    private static float Finite(float f, string file, string path)
        => float.IsFinite(f) ? f : throw new LevelDataException(file, path, "must be a number");
}
