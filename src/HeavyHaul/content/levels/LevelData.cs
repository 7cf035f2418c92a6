using System.Globalization;
using System.Text.Json;

namespace HeavyHaul.Content.Levels;

/// <summary>What stands at a stop of a job. The first eight serve the oil-tanker jobs (toll and end serve both
/// modes); the rest are the car-transport stops: the carrier where cars are loaded, the truck's unloading bay, a
/// parking or drop-off spot for a car, a boom barrier, a car's stop line, the finish line, the crane's ship and
/// delivery stops and the helicopter's pick-up.</summary>
public enum StationKind { Toll, Wash, Fuel, Refinery, Delivery, Ship, Drop, End, Load, Unload, Park, Barrier, CarStop, Finish, Crane, CraneDelivery, HeliPad }

public enum WeatherKind { Rain, Snow, Sand }

public enum SpeedZoneKind { Reduce, Control }

/// <summary>A road event along a route: animals crossing (a slow-motion cut-away), a flat tyre, a snow-chain stop,
/// a road accident that ends the job.</summary>
public enum RoadEventKind { Animals, Tyre, Chain, Accident }

public sealed class RoadEventSpec
{
    public RoadEventKind kind;
    /// <summary>Metres along the route where the event's trigger stands.</summary>
    public float at;
    public int index;
}

/// <summary>Where a level's route starts: the kerb in front of a city lot, a road site, or a distance along a road
/// leaving one node toward another.</summary>
public sealed class RouteStart
{
    public string? lot;
    public string? site;
    public string? from;
    public string? toward;
    /// <summary>Metres along the road from <see cref="from"/> (or past the lot or site).</summary>
    public float at;
}

public sealed class StationSpec
{
    public StationKind kind;
    /// <summary>A named site (road site or city lot) the station stands at; null when placed by distance.</summary>
    public string? site;
    /// <summary>Metres along the route; null when placed at a site.</summary>
    public float? at;
    /// <summary>Nudge along the route from the site or distance, metres.</summary>
    public float offset;
    /// <summary>Index in the file's "stations" list (for messages).</summary>
    public int index;
}

public sealed class WeatherSpec
{
    public WeatherKind kind;
    public float from, to;
    public int index;
}

public sealed class SignSpec
{
    public float at;
    public int notice;
    public int index;
}

public sealed class SpeedZoneSpec
{
    public SpeedZoneKind kind;
    public float from, to;
    public int index;
}

/// <summary>One level as written in its data file (assets/levels/oil/levelNN.json for the oil-tanker jobs,
/// assets/levels/car/levelNN.json for the car-transport jobs; both have the same form).</summary>
public sealed class OilLevelData
{
    public string file = "";
    /// <summary>0 oil tanker, 1 car transport.</summary>
    public int mode;
    public int level;
    public string title = "";
    /// <summary>The parts of the world the drive uses (city1, city2, city3, green, desert, snow).</summary>
    public string[] zones = Array.Empty<string>();
    public RouteStart start = new();
    public string[] via = Array.Empty<string>();
    public List<StationSpec> stations = new();
    public List<WeatherSpec> weather = new();
    public List<SignSpec> signs = new();
    public List<SpeedZoneSpec> speedZones = new();
    public List<RoadEventSpec> events = new();
    public string[] instructions = Array.Empty<string>();
    /// <summary>Level 0 only: the driver's walk from the office to the truck.</summary>
    public bool officeWalk;

    public int Count(StationKind k) => stations.Count(s => s.kind == k);
    public bool Has(StationKind k) => stations.Any(s => s.kind == k);
}

/// <summary>A level data file that cannot be used; the message names the file and the field.</summary>
public sealed class LevelDataException : Exception
{
    public readonly string file;
    public readonly string field;
    public readonly string problem;

    public LevelDataException(string file, string field, string problem)
        : base($"{file}: {(field.Length == 0 ? "" : field + ": ")}{problem}")
    {
        this.file = file;
        this.field = field;
        this.problem = problem;
    }
}

/// <summary>
/// Reads and checks level data files. Every problem is reported with the file and the field path
/// ("stations[2].site"), so a broken file says where to look. The route-dependent checks (sites along the
/// route, distances within it) are made when the level is planned on the road graph (<see cref="LevelPlanner"/>).
/// </summary>
public static class LevelDataLoader
{
    public const int MinInstructionLines = 4;
    public const int SignCount = 36;
    public static readonly string[] KnownZones = { "city1", "city2", "city3", "green", "desert", "snow" };

    /// <summary>The data file of an oil-tanker level, under the assets folder.</summary>
    public static string OilLevelPath(int level) => Platform.GamePaths.Asset("levels", "oil", $"level{level:00}.json");

    /// <summary>The data file of a car-transport level, under the assets folder.</summary>
    public static string CarLevelPath(int level) => Platform.GamePaths.Asset("levels", "car", $"level{level:00}.json");

    private static readonly Dictionary<(int mode, int level), OilLevelData> Cache = new();

    /// <summary>The parsed data of an oil-tanker level (read once per process).</summary>
    public static OilLevelData LoadOil(int level) => Load(0, level, OilLevelPath(level));

    /// <summary>The parsed data of a car-transport level (read once per process).</summary>
    public static OilLevelData LoadCar(int level) => Load(1, level, CarLevelPath(level));

    private static OilLevelData Load(int mode, int level, string path)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((mode, level), out var d)) return d;
            if (!Platform.SettingsFile.TryReadText(path, Platform.SettingsFile.DefaultLimit, out var text, out var problem, out var missing))
            {
                // a build run away from its assets has no level files at all: say where they were looked for
                if (missing && !Platform.GamePaths.AssetsFound) problem += "; " + Platform.GamePaths.AssetsHint;
                throw new LevelDataException(DisplayName(path), "", problem);
            }
            d = Parse(text, DisplayName(path), level, mode);
            Cache[(mode, level)] = d;
            return d;
        }
    }

    /// <summary>Forgets parsed files (tests that write their own).</summary>
    public static void ClearCache()
    {
        lock (Cache) Cache.Clear();
    }

    private static string DisplayName(string path)
    {
        var assets = Platform.GamePaths.AssetsDir;
        var rel = Path.GetRelativePath(Path.GetDirectoryName(assets) ?? assets, path);
        return rel.StartsWith("..", StringComparison.Ordinal) ? path : rel.Replace('\\', '/');
    }

    /// <summary>Parses one file's text. <paramref name="expectedLevel"/> (when not negative) must match its "level";
    /// <paramref name="mode"/> says whose rules the stations keep (0 oil tanker, 1 car transport).</summary>
    public static OilLevelData Parse(string text, string file, int expectedLevel = -1, int mode = 0)
    {
        try { return ParseChecked(text, file, expectedLevel, mode); }
        catch (InvalidOperationException e)
        {
            // a text with an escape that is no character (a lone surrogate) cannot be read as text
            throw new LevelDataException(file, "", $"holds text that is not valid ({e.Message})");
        }
    }

    private static OilLevelData ParseChecked(string text, string file, int expectedLevel, int mode)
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
            var r = new Reader(file);
            var root = doc.RootElement;
            r.Object(root, "");
            var d = new OilLevelData { file = file, mode = mode };
            r.Only(root, "", "level", "title", "zones", "route", "stations", "weather", "signs", "speedZones", "instructions", "officeWalk", "helicopter", "events");
            d.level = r.Int(root, "level", 0, mode == 1 ? CarTransportLevelRules.LastLevel : 12);
            if (expectedLevel >= 0 && d.level != expectedLevel)
                throw new LevelDataException(file, "level", $"is {d.level}, but the file is the data of level {expectedLevel}");
            d.title = r.String(root, "title");
            d.zones = r.StringArray(root, "zones", required: true);
            for (int i = 0; i < d.zones.Length; i++)
                if (!KnownZones.Contains(d.zones[i]))
                    throw new LevelDataException(file, $"zones[{i}]", $"'{d.zones[i]}' is not a zone (one of {string.Join(", ", KnownZones)})");
            d.officeWalk = r.Bool(root, "officeWalk", false);

            var route = r.Child(root, "route", JsonValueKind.Object, required: true)!.Value;
            r.Only(route, "route", "start", "via");
            var start = r.Child(route, "start", JsonValueKind.Object, required: true, path: "route")!.Value;
            r.Only(start, "route.start", "lot", "site", "from", "toward", "at");
            d.start = new RouteStart
            {
                lot = r.OptString(start, "lot", "route.start"),
                site = r.OptString(start, "site", "route.start"),
                from = r.OptString(start, "from", "route.start"),
                toward = r.OptString(start, "toward", "route.start"),
                at = r.Float(start, "at", 0, 5000, "route.start", fallback: 0),
            };
            int forms = (d.start.lot is null ? 0 : 1) + (d.start.site is null ? 0 : 1) + (d.start.from is null ? 0 : 1);
            if (forms != 1) throw new LevelDataException(file, "route.start", "needs exactly one of \"lot\", \"site\" or \"from\"");
            if (d.start.from is not null && d.start.toward is null) throw new LevelDataException(file, "route.start.toward", "is needed with \"from\" (the node the road leads to)");
            d.via = r.StringArray(route, "via", required: true, path: "route");
            if (d.via.Length == 0) throw new LevelDataException(file, "route.via", "needs at least one node to drive to");

            // each list entry is an object, found in messages by its path ("weather[2]")
            void Entries(string key, bool required, Action<JsonElement, string, int> read)
            {
                if (r.Child(root, key, JsonValueKind.Array, required: required) is not { } list) return;
                int i = 0;
                foreach (var e in list.EnumerateArray())
                {
                    string p = $"{key}[{i}]";
                    r.Object(e, p);
                    read(e, p, i);
                    i++;
                }
            }
            // a stretch of the route, "from" and "to" in metres
            (float from, float to) Stretch(JsonElement e, string p)
            {
                float from = r.Float(e, "from", 0, 20000, p), to = r.Float(e, "to", 0, 20000, p);
                if (to <= from) throw new LevelDataException(file, $"{p}.to", $"must lie beyond \"from\" ({Num(from)} m)");
                return (from, to);
            }

            Entries("stations", required: true, (s, p, i) =>
            {
                r.Only(s, p, "type", "site", "at", "offset");
                var entry = new StationSpec
                {
                    kind = r.Enum<StationKind>(s, "type", p),
                    site = r.OptString(s, "site", p),
                    at = s.TryGetProperty("at", out _) ? r.Float(s, "at", 0, 20000, p) : null,
                    offset = r.Float(s, "offset", -600, 600, p, fallback: 0),
                    index = i,
                };
                if ((entry.site is null) == (entry.at is null)) throw new LevelDataException(file, p, "needs exactly one of \"site\" or \"at\"");
                d.stations.Add(entry);
            });
            Entries("weather", required: false, (w, p, i) =>
            {
                r.Only(w, p, "type", "from", "to");
                var kind = r.Enum<WeatherKind>(w, "type", p);
                var (from, to) = Stretch(w, p);
                d.weather.Add(new WeatherSpec { kind = kind, from = from, to = to, index = i });
            });
            Entries("signs", required: false, (g, p, i) =>
            {
                r.Only(g, p, "at", "notice");
                d.signs.Add(new SignSpec { at = r.Float(g, "at", 0, 20000, p), notice = r.Int(g, "notice", 0, SignCount - 1, p), index = i });
            });
            Entries("speedZones", required: false, (z, p, i) =>
            {
                r.Only(z, p, "type", "from", "to");
                var kind = r.Enum<SpeedZoneKind>(z, "type", p);
                var (from, to) = Stretch(z, p);
                d.speedZones.Add(new SpeedZoneSpec { kind = kind, from = from, to = to, index = i });
            });
            Entries("events", required: false, (e, p, i) =>
            {
                r.Only(e, p, "type", "at");
                d.events.Add(new RoadEventSpec { kind = r.Enum<RoadEventKind>(e, "type", p), at = r.Float(e, "at", 0, 20000, p), index = i });
            });
            d.instructions = r.StringArray(root, "instructions", required: true);
            for (int i = 0; i < d.instructions.Length; i++)
                if (string.IsNullOrWhiteSpace(d.instructions[i])) throw new LevelDataException(file, $"instructions[{i}]", "is empty");

            if (mode == 1) CarTransportLevelRules.Check(d);
            else CheckStations(d);
            return d;
        }
    }

    /// <summary>The rules every job keeps whatever the route: which stations a level may have and how many.</summary>
    private static void CheckStations(OilLevelData d)
    {
        var f = d.file;
        foreach (var s in d.stations)
            if (CarTransportLevelRules.CarOnly(s.kind))
                throw new LevelDataException(f, $"stations[{s.index}].type", $"a {Name(s.kind)} belongs to the car-transport jobs, not to an oil-tanker level");
        if (d.level != 0 && d.instructions.Length < MinInstructionLines)
            throw new LevelDataException(f, "instructions", $"has {d.instructions.Length} lines; a level plays at least {MinInstructionLines}");
        foreach (var k in new[] { StationKind.Wash, StationKind.Fuel, StationKind.Refinery, StationKind.Delivery, StationKind.Ship, StationKind.Drop, StationKind.End })
        {
            var same = d.stations.Where(s => s.kind == k).ToList();
            if (same.Count > 1) throw new LevelDataException(f, $"stations[{same[1].index}].type", $"a level has one {Name(k)} at most (another is stations[{same[0].index}])");
        }
        if (d.stations.Count == 0) throw new LevelDataException(f, "stations", "is empty");
        if (d.Has(StationKind.Ship))
        {
            var ship = d.stations.First(s => s.kind == StationKind.Ship);
            if (ship.index != 0) throw new LevelDataException(f, $"stations[{ship.index}].type", "the ship is where the job starts: it must be the first station");
            if (d.level != 2) throw new LevelDataException(f, $"stations[{ship.index}].type", "only level 2 starts at the ship (its start shows the ship's pipe button)");
        }
        else if (d.level == 2) throw new LevelDataException(f, "stations", "level 2 starts at the ship: its first station is \"ship\"");

        var last = d.stations[^1];
        if (d.level == 2)
        {
            // the refinery's hand-back ends level 2
            if (last.kind != StationKind.Refinery) throw new LevelDataException(f, $"stations[{last.index}].type", "level 2 ends at the refinery: its last station is \"refinery\"");
            if (d.Has(StationKind.End)) throw new LevelDataException(f, "stations", "level 2 ends at the refinery and has no \"end\"");
        }
        else if (last.kind != StationKind.End)
            throw new LevelDataException(f, $"stations[{last.index}].type", "the last station of a job is its \"end\" point");
        if (d.Has(StationKind.Drop))
        {
            var drop = d.stations.First(s => s.kind == StationKind.Drop);
            if (drop.index != d.stations.Count - 2) throw new LevelDataException(f, $"stations[{drop.index}].type", "the trailer is dropped last, just before the end point (the truck drives on alone)");
        }
        if (d.Has(StationKind.Refinery) && d.Has(StationKind.Delivery))
        {
            var rf = d.stations.First(s => s.kind == StationKind.Refinery);
            var dl = d.stations.First(s => s.kind == StationKind.Delivery);
            if (dl.index < rf.index) throw new LevelDataException(f, $"stations[{dl.index}].type", "the tanker is delivered after it is filled at the refinery");
        }
        if (d.level == 0 && !d.officeWalk) throw new LevelDataException(f, "officeWalk", "level 0 is the driver's walk from the office: set it to true");
    }

    public static string Name(StationKind k) => k switch
    {
        StationKind.Toll => "toll plaza",
        StationKind.Wash => "truck wash",
        StationKind.Fuel => "fuel station",
        StationKind.Refinery => "refinery",
        StationKind.Delivery => "delivery pump",
        StationKind.Ship => "ship",
        StationKind.Drop => "trailer drop",
        StationKind.Load => "car carrier loading spot",
        StationKind.Unload => "unloading bay",
        StationKind.Park => "parking spot",
        StationKind.Barrier => "boom barrier",
        StationKind.CarStop => "stop line",
        StationKind.Finish => "finish line",
        StationKind.Crane => "ship crane stop",
        StationKind.CraneDelivery => "crane delivery stop",
        StationKind.HeliPad => "helicopter pick-up",
        _ => "end point",
    };

    internal static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Typed field reads that name the file and the field on every mistake.</summary>
    private sealed class Reader
    {
        private readonly string _file;
        public Reader(string file) => _file = file;

        private static string P(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

        private LevelDataException Bad(string field, string problem) => new(_file, field, problem);

        public void Object(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Bad(path, $"must be an object, found {Kind(e)}");
        }

        /// <summary>Rejects unknown fields (a typo would otherwise be ignored).</summary>
        public void Only(JsonElement e, string path, params string[] names)
        {
            foreach (var p in e.EnumerateObject())
                if (!names.Contains(p.Name)) throw Bad(P(path, p.Name), $"is not a field here (fields: {string.Join(", ", names)})");
        }

        public JsonElement? Child(JsonElement e, string name, JsonValueKind kind, bool required = false, string path = "")
        {
            if (!e.TryGetProperty(name, out var c))
            {
                if (required) throw Bad(P(path, name), "is missing");
                return null;
            }
            if (c.ValueKind != kind) throw Bad(P(path, name), $"must be {(kind == JsonValueKind.Array ? "a list" : "an object")}, found {Kind(c)}");
            return c;
        }

        public int Int(JsonElement e, string name, int min, int max, string path = "")
        {
            if (!e.TryGetProperty(name, out var c)) throw Bad(P(path, name), "is missing");
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out var v)) throw Bad(P(path, name), $"must be a whole number, found {Kind(c)}");
            if (v < min || v > max) throw Bad(P(path, name), $"must be between {min} and {max}, found {v}");
            return v;
        }

        public float Float(JsonElement e, string name, float min, float max, string path = "", float? fallback = null)
        {
            if (!e.TryGetProperty(name, out var c))
            {
                if (fallback is { } f) return f;
                throw Bad(P(path, name), "is missing");
            }
            if (c.ValueKind != JsonValueKind.Number) throw Bad(P(path, name), $"must be a number, found {Kind(c)}");
            float v = c.GetSingle();
            if (!float.IsFinite(v) || v < min || v > max) throw Bad(P(path, name), $"must be between {Num(min)} and {Num(max)}, found {c.GetRawText()}");
            return v;
        }

        public bool Bool(JsonElement e, string name, bool fallback)
        {
            if (!e.TryGetProperty(name, out var c)) return fallback;
            if (c.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad(name, $"must be true or false, found {Kind(c)}");
            return c.GetBoolean();
        }

        public string String(JsonElement e, string name, string path = "")
            => OptString(e, name, path) ?? throw Bad(P(path, name), "is missing");

        public string? OptString(JsonElement e, string name, string path = "")
        {
            if (!e.TryGetProperty(name, out var c)) return null;
            if (c.ValueKind != JsonValueKind.String) throw Bad(P(path, name), $"must be text, found {Kind(c)}");
            var s = c.GetString()!;
            if (s.Trim().Length == 0) throw Bad(P(path, name), "is empty");
            return s;
        }

        public string[] StringArray(JsonElement e, string name, bool required = false, string path = "")
        {
            var a = Child(e, name, JsonValueKind.Array, required, path);
            if (a is null) return Array.Empty<string>();
            var list = new List<string>();
            int i = 0;
            foreach (var x in a.Value.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.String) throw Bad($"{P(path, name)}[{i}]", $"must be text, found {Kind(x)}");
                list.Add(x.GetString()!);
                i++;
            }
            return list.ToArray();
        }

        public T Enum<T>(JsonElement e, string name, string path) where T : struct, System.Enum
        {
            var s = OptString(e, name, path) ?? throw Bad(P(path, name), "is missing");
            foreach (var v in System.Enum.GetValues<T>())
                if (string.Equals(v.ToString(), s, StringComparison.OrdinalIgnoreCase)) return v;
            throw Bad(P(path, name), $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}");
        }

        private static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => $"text \"{e.GetString()}\"",
            JsonValueKind.Number => $"the number {e.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            JsonValueKind.Null => "null",
            _ => e.ValueKind.ToString(),
        };
    }
}
