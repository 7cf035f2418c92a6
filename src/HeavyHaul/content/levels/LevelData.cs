using System.Globalization;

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
    /// <summary>An end point the player is not shown (the job ends there behind a cut-away).</summary>
    public bool hidden;
}

/// <summary>What a car-transport level's own stage does beyond its stations.</summary>
public enum CarStage { None, Delivery, HelicopterSwap }

/// <summary>A car-transport level's own cars, guide arrows and waiting carrier. A place along the route is a
/// station of the level (null: where the truck starts) and metres past it.</summary>
public sealed class CarStaging
{
    public readonly List<CarPlacement> cars = new();
    public readonly List<(string name, StationKind to)> arrows = new();
    public (StationKind? at, float offset, bool reversed)? carrier;
    public CarStage stage;
}

public sealed class CarPlacement
{
    public int style, paint;
    public StationKind? at;
    public float offset;
    public bool shown;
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
    /// <summary>Car transport: the level's own cars, arrows and carrier (empty when it has none).</summary>
    public CarStaging staging = new();

    public int Count(StationKind k) => stations.Count(s => s.kind == k);
    public bool Has(StationKind k) => stations.Any(s => s.kind == k);
}

/// <summary>A level data file that cannot be used; the message names the file and the field.</summary>
public sealed class LevelDataException : Platform.DataFileException
{
    public LevelDataException(string file, string field, string problem) : base(file, field, problem) { }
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
        LevelFile f;
        try { f = Platform.DataFile.Parse(text, file, ContentJson.Default.LevelFile); }
        catch (Platform.DataFileException e) { throw new LevelDataException(e.file, e.field, e.problem); }
        return FromFile(f, file, expectedLevel, mode);
    }

    /// <summary>The working record of a file read as written, after the rules between its fields.</summary>
    private static OilLevelData FromFile(LevelFile f, string file, int expectedLevel, int mode)
    {
        LevelDataException Bad(string field, string problem) => new(file, field, problem);
        var d = new OilLevelData { file = file, mode = mode };
        d.level = f.level;
        int last = mode == 1 ? CarTransportLevelRules.LastLevel : 12;
        if (d.level < 0 || d.level > last) throw Bad("level", $"must be between 0 and {last}, found {d.level}");
        if (expectedLevel >= 0 && d.level != expectedLevel)
            throw Bad("level", $"is {d.level}, but the file is the data of level {expectedLevel}");
        d.title = Text(f.title, "title") ?? throw Bad("title", "is missing");
        d.zones = f.zones;
        for (int i = 0; i < d.zones.Length; i++)
            if (!KnownZones.Contains(d.zones[i]))
                throw Bad($"zones[{i}]", $"'{d.zones[i]}' is not a zone (one of {string.Join(", ", KnownZones)})");
        d.officeWalk = f.officeWalk;

        var start = f.route.start;
        d.start = new RouteStart
        {
            lot = Text(start.lot, "route.start.lot"),
            site = Text(start.site, "route.start.site"),
            from = Text(start.from, "route.start.from"),
            toward = Text(start.toward, "route.start.toward"),
            at = Range(start.at, 0, 5000, "route.start.at"),
        };
        int forms = (d.start.lot is null ? 0 : 1) + (d.start.site is null ? 0 : 1) + (d.start.from is null ? 0 : 1);
        if (forms != 1) throw Bad("route.start", "needs exactly one of \"lot\", \"site\" or \"from\"");
        if (d.start.from is not null && d.start.toward is null) throw Bad("route.start.toward", "is needed with \"from\" (the node the road leads to)");
        d.via = f.route.via;
        if (d.via.Length == 0) throw Bad("route.via", "needs at least one node to drive to");

        // a stretch of the route, "from" and "to" in metres
        (float from, float to) Stretch(StretchFile e, string p)
        {
            float from = Range(e.from, 0, 20000, $"{p}.from"), to = Range(e.to, 0, 20000, $"{p}.to");
            if (to <= from) throw Bad($"{p}.to", $"must lie beyond \"from\" ({Num(from)} m)");
            return (from, to);
        }

        for (int i = 0; i < f.stations.Length; i++)
        {
            var s = f.stations[i];
            string p = $"stations[{i}]";
            var entry = new StationSpec
            {
                kind = Kind<StationKind>(s.type, $"{p}.type"),
                site = Text(s.site, $"{p}.site"),
                at = s.at is { } at ? Range(at, 0, 20000, $"{p}.at") : null,
                offset = Range(s.offset, -600, 600, $"{p}.offset"),
                index = i,
                hidden = s.hidden,
            };
            if (entry.hidden && entry.kind != StationKind.End) throw Bad($"{p}.hidden", "only an end point can be hidden");
            if ((entry.site is null) == (entry.at is null)) throw Bad(p, "needs exactly one of \"site\" or \"at\"");
            d.stations.Add(entry);
        }
        for (int i = 0; i < (f.weather?.Length ?? 0); i++)
        {
            var w = f.weather![i];
            var kind = Kind<WeatherKind>(w.type, $"weather[{i}].type");
            var (from, to) = Stretch(w, $"weather[{i}]");
            d.weather.Add(new WeatherSpec { kind = kind, from = from, to = to, index = i });
        }
        for (int i = 0; i < (f.signs?.Length ?? 0); i++)
        {
            var g = f.signs![i];
            float at = Range(g.at, 0, 20000, $"signs[{i}].at");
            if (g.notice < 0 || g.notice > SignCount - 1) throw Bad($"signs[{i}].notice", $"must be between 0 and {SignCount - 1}, found {g.notice}");
            d.signs.Add(new SignSpec { at = at, notice = g.notice, index = i });
        }
        for (int i = 0; i < (f.speedZones?.Length ?? 0); i++)
        {
            var z = f.speedZones![i];
            var kind = Kind<SpeedZoneKind>(z.type, $"speedZones[{i}].type");
            var (from, to) = Stretch(z, $"speedZones[{i}]");
            d.speedZones.Add(new SpeedZoneSpec { kind = kind, from = from, to = to, index = i });
        }
        for (int i = 0; i < (f.events?.Length ?? 0); i++)
        {
            var e = f.events![i];
            d.events.Add(new RoadEventSpec { kind = Kind<RoadEventKind>(e.type, $"events[{i}].type"), at = Range(e.at, 0, 20000, $"events[{i}].at"), index = i });
        }
        if (f.staging is { } st)
        {
            if (mode != 1) throw Bad("staging", "belongs to the car-transport levels");
            // a place along the route: "start" (where the truck starts) or a station the level has
            StationKind? Place(string v, string field)
            {
                if (string.Equals(v, "start", StringComparison.OrdinalIgnoreCase)) return null;
                var k = Kind<StationKind>(v, field);
                if (!d.Has(k)) throw Bad(field, $"the level has no {Name(k)}");
                return k;
            }
            for (int i = 0; i < (st.cars?.Length ?? 0); i++)
            {
                var c = st.cars![i];
                string p = $"staging.cars[{i}]";
                if (c.style < 0 || c.style >= Vehicles.VehicleFactory.CarStyles) throw Bad($"{p}.style", $"must be between 0 and {Vehicles.VehicleFactory.CarStyles - 1}, found {c.style}");
                if (c.paint < 0 || c.paint >= Trucks.TruckPalette.ColorCount) throw Bad($"{p}.paint", $"must be between 0 and {Trucks.TruckPalette.ColorCount - 1}, found {c.paint}");
                d.staging.cars.Add(new CarPlacement { style = c.style, paint = c.paint, at = Place(c.at, $"{p}.at"), offset = Range(c.offset, -600, 600, $"{p}.offset"), shown = c.shown });
            }
            for (int i = 0; i < (st.arrows?.Length ?? 0); i++)
            {
                var a = st.arrows![i];
                if (string.IsNullOrWhiteSpace(a.name)) throw Bad($"staging.arrows[{i}].name", "is empty");
                var to = Place(a.to, $"staging.arrows[{i}].to") ?? throw Bad($"staging.arrows[{i}].to", "an arrow points at a station of the level");
                d.staging.arrows.Add((a.name, to));
            }
            if (st.carrier is { } cr)
                d.staging.carrier = (Place(cr.at, "staging.carrier.at"), Range(cr.offset, -600, 600, "staging.carrier.offset"), cr.reversed);
            d.staging.stage = st.stage is null ? CarStage.None : Kind<CarStage>(st.stage, "staging.stage");
            if (d.staging.stage == CarStage.Delivery && (d.staging.cars.Count == 0 || !d.Has(StationKind.Load)))
                throw Bad("staging.stage", "a delivery needs the cars the helicopter sets down and a car carrier loading spot");
            if (d.staging.stage == CarStage.HelicopterSwap && (d.staging.cars.Count == 0 || !d.Has(StationKind.HeliPad) || d.staging.carrier is null))
                throw Bad("staging.stage", "a helicopter swap needs the car to take aboard, a helicopter pick-up and the waiting carrier");
        }

        d.instructions = f.instructions;
        for (int i = 0; i < d.instructions.Length; i++)
            if (string.IsNullOrWhiteSpace(d.instructions[i])) throw Bad($"instructions[{i}]", "is empty");

        if (mode == 1) CarTransportLevelRules.Check(d);
        else CheckStations(d);
        return d;

        string? Text(string? v, string field)
        {
            if (v is null) return null;
            if (v.Trim().Length == 0) throw Bad(field, "is empty");
            return v;
        }
        float Range(float v, float min, float max, string field)
        {
            if (!float.IsFinite(v) || v < min || v > max) throw Bad(field, $"must be between {Num(min)} and {Num(max)}, found {Num(v)}");
            return v;
        }
        T Kind<T>(string v, string field) where T : struct, Enum
        {
            if (v.Trim().Length == 0) throw Bad(field, "is empty");
            foreach (var k in Enum.GetValues<T>())
                if (string.Equals(k.ToString(), v, StringComparison.OrdinalIgnoreCase)) return k;
            throw Bad(field, $"'{v}' is not one of {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}");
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
}
