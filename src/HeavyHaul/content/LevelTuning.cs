/*
 * Supplies validated settings for stations and stops, and the list of world sites, from two JSON
 * content files. Asking for Current passes the file's path parts and the type's Read method to the
 * shared Load, which returns the kept instance or has the file read, deserialized and checked.
 * Parse puts text through the same checks without touching the kept instance. The first broken
 * rule throws, so a caller receives a fully checked object or none. The tuning is deserialized
 * straight into the class the game uses, while sites go through a separate file shape and are
 * rebuilt as WorldLayout records.
 */
using System.Text.Json.Serialization;
using HeavyHaul.Content.Environment;
using HeavyHaul.Platform;

namespace HeavyHaul.Content;

/// <summary>
/// A content file read once per assets folder and kept: <see cref="Current"/> reads it on first use (from any
/// thread), <see cref="Forget"/> makes the next use read it again. A file that cannot be used throws a
/// <see cref="DataFileException"/> naming the file and the field.
/// </summary>
public abstract class ContentFile<T> where T : class
{
    /// <summary>
    /// Static fields of a generic class exist once per type argument, so StationTuning and
    /// WorldSites have separate locks, values and paths, and forgetting one leaves the other
    /// loaded.
    /// </summary>
    private static readonly object Gate = new();
    private static T? _value;
    /// <summary>
    /// The full path _value was read from. It is compared on each Load, so a changed assets folder
    /// causes a new read without a call to Forget.
    /// </summary>
    private static string? _from;

    /// <summary>
    /// Returns one shared instance to all callers, so code that changes a field or array element of
    /// it changes it for everyone until the next reload.
    /// </summary>
    protected static T Load(string[] parts, Func<string, string, T> read)
    {
        var path = GamePaths.Asset(parts);
        // The lock is held through the read as well, so threads that ask at the same moment wait
        // for one read and get the same object. It lets its own thread back in, so a read function
        // that asked for Current of its own type would start reading again without end.
        lock (Gate)
        {
            if (_value is not null && _from == path) return _value;
            string name = "assets/" + string.Join('/', parts);
            // The hint about the assets folder is for when that folder was not found at all. If
            // the folder is there but the file is missing, the call goes on to read, which has to
            // report it.
            if (!File.Exists(path) && !GamePaths.AssetsFound) throw new DataFileException(name, "", "does not exist; " + GamePaths.AssetsHint);
            // If read throws, neither field has been assigned, so the failure is not remembered
            // and the next use tries the file again.
            _value = read(path, name);
            _from = path;
            return _value;
        }
    }

    public static void Forget()
    {
        // Both fields are cleared under the lock Load uses, so a read in progress finishes first.
        // Code already holding the old instance keeps it.
        lock (Gate) { _value = null; _from = null; }
    }
}

/// <summary>The layout and timing of the stations and stops of every level (assets/levels/stations.json).</summary>
public sealed class StationTuning : ContentFile<StationTuning>
{
    /// <summary>
    /// Path parts below the assets folder, giving "assets/levels/stations.json" in messages. Inside
    /// this class the name File means this array and hides System.IO.File; the base class does not
    /// see it, so its File.Exists is the system one.
    /// </summary>
    public static readonly string[] File = { "levels", "stations.json" };

    /// <summary>
    /// A part that is missing or null in the file is refused during deserialization, by
    /// JsonRequired and the context's RespectNullableAnnotations, so Check can reach into the parts
    /// without null tests. A new property here must also be added to the JSON file, and needs its
    /// own Range line in Check to be limited.
    /// </summary>
    [JsonRequired] public RoutePart route { get; set; } = new();
    [JsonRequired] public TollPart toll { get; set; } = new();
    [JsonRequired] public WashPart wash { get; set; } = new();
    [JsonRequired] public FuelPart fuel { get; set; } = new();
    [JsonRequired] public RefineryPart refinery { get; set; } = new();
    [JsonRequired] public DeliveryPart delivery { get; set; } = new();
    [JsonRequired] public EndPart end { get; set; } = new();
    [JsonRequired] public BarrierPart barrier { get; set; } = new();
    [JsonRequired] public RoadEventsPart roadEvents { get; set; } = new();
    [JsonRequired] public CargoHelicopterPart cargoHelicopter { get; set; } = new();
    [JsonRequired] public CranePart crane { get; set; } = new();
    [JsonRequired] public OfficeWalkPart officeWalk { get; set; } = new();

    public sealed class RoutePart { [JsonRequired] public float truckStart { get; set; } [JsonRequired] public float stationClearance { get; set; } [JsonRequired] public float minStationGap { get; set; } }
    public sealed class TollPart { [JsonRequired] public float stopGap { get; set; } [JsonRequired] public float openAngle { get; set; } }
    public sealed class WashPart { [JsonRequired] public float parkAhead { get; set; } [JsonRequired] public float washSeconds { get; set; } }
    public sealed class FuelPart { [JsonRequired] public float tankZ { get; set; } }
    public sealed class RefineryPart
    {
        [JsonRequired] public float parkAhead { get; set; }
        [JsonRequired] public float armLength { get; set; }
        [JsonRequired] public float foldedAngle { get; set; }
        [JsonRequired] public float downAngle { get; set; }
        [JsonRequired] public float swingTime { get; set; }
    }
    public sealed class DeliveryPart { [JsonRequired] public float parkAhead { get; set; } }
    public sealed class EndPart { [JsonRequired] public float length { get; set; } }
    public sealed class BarrierPart { [JsonRequired] public float openAngle { get; set; } }
    public sealed class RoadEventsPart { [JsonRequired] public float accidentAhead { get; set; } [JsonRequired] public float dropAhead { get; set; } }
    public sealed class CargoHelicopterPart { [JsonRequired] public float climbTime { get; set; } [JsonRequired] public float rampTime { get; set; } [JsonRequired] public float cutAwayAt { get; set; } }
    public sealed class CranePart { [JsonRequired] public float arrivalShotTime { get; set; } }
    public sealed class OfficeWalkPart
    {
        [JsonRequired] public float walkInSpeed { get; set; }
        [JsonRequired] public float walkInFrom { get; set; }
        [JsonRequired] public float managerOut { get; set; }
        [JsonRequired] public float driverOut { get; set; }
    }

    /// <summary>The tuning in force (read on first use).</summary>
    public static StationTuning Current => Load(File, Read);

    /// <summary>
    /// The generated type information carries the options set on ContentJson: comments and trailing
    /// commas are accepted, unknown field names are refused.
    /// </summary>
    public static StationTuning Read(string path, string name) => Check(DataFile.Read(path, name, ContentJson.Default.StationTuning), name);

    public static StationTuning Parse(string text, string name) => Check(DataFile.Parse(text, name, ContentJson.Default.StationTuning), name);

    /// <summary>The rules between the fields: lengths and times above zero, angles within a turn, the cut
    /// to the helicopter before its ramp is down, the fork lifter's drop-off past the wreck.</summary>
    private static StationTuning Check(StationTuning t, string name)
    {
        // Both limits are inclusive. The IsFinite test is needed because NaN is neither below min
        // nor above max and would otherwise pass. The field string is written by hand and must
        // follow the JSON nesting, since it is what the error message shows.
        void Range(float v, float min, float max, string field)
        {
            if (!float.IsFinite(v) || v < min || v > max)
                throw DataFile.Fault(name, field, $"must be between {DataFile.Num(min)} and {DataFile.Num(max)}, found {DataFile.Num(v)}");
        }
        Range(t.route.truckStart, 1, 200, "route.truckStart");
        Range(t.route.stationClearance, 0, 200, "route.stationClearance");
        Range(t.route.minStationGap, 10, 1000, "route.minStationGap");
        Range(t.toll.stopGap, 0, 20, "toll.stopGap");
        Range(t.toll.openAngle, -180, 180, "toll.openAngle");
        Range(t.wash.parkAhead, 0, 100, "wash.parkAhead");
        Range(t.wash.washSeconds, 0.5f, 120, "wash.washSeconds");
        Range(t.fuel.tankZ, -20, 20, "fuel.tankZ");
        Range(t.refinery.parkAhead, 0, 100, "refinery.parkAhead");
        Range(t.refinery.armLength, 0.5f, 20, "refinery.armLength");
        Range(t.refinery.foldedAngle, -180, 180, "refinery.foldedAngle");
        Range(t.refinery.downAngle, -180, 180, "refinery.downAngle");
        Range(t.refinery.swingTime, 0.1f, 60, "refinery.swingTime");
        Range(t.delivery.parkAhead, 0, 100, "delivery.parkAhead");
        Range(t.end.length, 2, 100, "end.length");
        Range(t.barrier.openAngle, -180, 180, "barrier.openAngle");
        Range(t.roadEvents.accidentAhead, 5, 500, "roadEvents.accidentAhead");
        Range(t.roadEvents.dropAhead, 5, 500, "roadEvents.dropAhead");
        // Runs after both values have passed Range, so it compares finite numbers. Equal distances
        // are refused too: with accidentAhead at 120, a dropAhead of 120 fails and 121 passes.
        if (t.roadEvents.dropAhead <= t.roadEvents.accidentAhead)
            throw DataFile.Fault(name, "roadEvents.dropAhead", $"must lie beyond the wreck (accidentAhead, {DataFile.Num(t.roadEvents.accidentAhead)} m)");
        Range(t.cargoHelicopter.climbTime, 0.1f, 60, "cargoHelicopter.climbTime");
        Range(t.cargoHelicopter.rampTime, 0.1f, 60, "cargoHelicopter.rampTime");
        // The upper limit is another field, so rampTime has to be checked first; a NaN there would
        // make this limit meaningless. With rampTime 4, cutAwayAt may be 0 to 4, both ends
        // included.
        Range(t.cargoHelicopter.cutAwayAt, 0, t.cargoHelicopter.rampTime, "cargoHelicopter.cutAwayAt");
        Range(t.crane.arrivalShotTime, 0.1f, 60, "crane.arrivalShotTime");
        Range(t.officeWalk.walkInSpeed, 0.2f, 10, "officeWalk.walkInSpeed");
        Range(t.officeWalk.walkInFrom, 1, 200, "officeWalk.walkInFrom");
        Range(t.officeWalk.managerOut, 0, 20, "officeWalk.managerOut");
        Range(t.officeWalk.driverOut, 0, 20, "officeWalk.driverOut");
        // As managerOut may be 0 but driverOut must be strictly greater, a driverOut of 0 passes
        // its Range and is then refused here.
        if (t.officeWalk.driverOut <= t.officeWalk.managerOut)
            throw DataFile.Fault(name, "officeWalk.driverOut", $"must lie beyond the manager (managerOut, {DataFile.Num(t.officeWalk.managerOut)} m): the two face each other at the door");
        return t;
    }
}

/// <summary>The station sites of the world (assets/world/sites.json): the lots in city blocks and the sites
/// beside the country roads that level files name.</summary>
public sealed class WorldSites : ContentFile<WorldSites>
{
    public static readonly string[] File = { "world", "sites.json" };

    public WorldLayout.Lot[] lots = Array.Empty<WorldLayout.Lot>();
    public WorldLayout.RoadSite[] roadSites = Array.Empty<WorldLayout.RoadSite>();

    /// <summary>
    /// The JSON shape of the file, kept apart from WorldSites so that Check can test the entries
    /// before any WorldLayout record is made from them.
    /// </summary>
    public sealed class SitesFile
    {
        [JsonRequired] public LotFile[] lots { get; set; } = Array.Empty<LotFile>();
        [JsonRequired] public RoadSiteFile[] roadSites { get; set; } = Array.Empty<RoadSiteFile>();
    }

    public sealed class LotFile
    {
        [JsonRequired] public string name { get; set; } = "";
        /// <summary>
        /// Without the converter System.Text.Json would expect an enum as a number; with it the
        /// file holds the name in any case, and a number is an error.
        /// </summary>
        [JsonRequired, JsonConverter(typeof(NamedEnum<WorldZone>))] public WorldZone zone { get; set; }
        [JsonRequired, JsonConverter(typeof(NamedEnum<SiteKind>))] public SiteKind kind { get; set; }
        [JsonRequired] public int row { get; set; }
        [JsonRequired] public int col { get; set; }
        [JsonRequired, JsonConverter(typeof(NamedEnum<WorldLayout.Side>))] public WorldLayout.Side side { get; set; }
        [JsonRequired] public float fraction { get; set; }
        [JsonRequired] public float width { get; set; }
        [JsonRequired] public float depth { get; set; }
    }

    public sealed class RoadSiteFile
    {
        [JsonRequired] public string name { get; set; } = "";
        [JsonRequired, JsonConverter(typeof(NamedEnum<WorldZone>))] public WorldZone zone { get; set; }
        [JsonRequired, JsonConverter(typeof(NamedEnum<SiteKind>))] public SiteKind kind { get; set; }
        [JsonRequired] public string road { get; set; } = "";
        [JsonRequired] public float fraction { get; set; }
        /// <summary>
        /// A plain number here, unlike the named side of a lot; Check accepts 1 or -1 and nothing
        /// else.
        /// </summary>
        [JsonRequired] public int side { get; set; }
        [JsonRequired] public float width { get; set; }
        [JsonRequired] public float depth { get; set; }
    }

    /// <summary>The sites in force (read on first use).</summary>
    public static WorldSites Current => Load(File, Read);

    public static WorldSites Read(string path, string name) => Check(DataFile.Read(path, name, ContentJson.Default.SitesFile), name);

    public static WorldSites Parse(string text, string name) => Check(DataFile.Parse(text, name, ContentJson.Default.SitesFile), name);

    private static WorldSites Check(SitesFile f, string name)
    {
        // Maps a site name to the place that first used it. Lots and road sites share it, so a
        // name must be unique across both lists: a road site repeating the first lot's name is
        // reported at "roadSites[2].name" as already belonging to lots[0]. The comparison is
        // exact, so names differing in case or outer spaces count as different.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        // The rules common to lots and road sites. The argument p is the entry's place in the
        // file, such as "lots[3]", and becomes the start of the field name in a fault.
        void Site(string n, float fraction, float width, float depth, string p)
        {
            if (n.Trim().Length == 0) throw DataFile.Fault(name, p + ".name", "is empty");
            if (names.TryGetValue(n, out var other)) throw DataFile.Fault(name, p + ".name", $"'{n}' is the name of {other} already");
            names[n] = p;
            if (!float.IsFinite(fraction) || fraction < 0 || fraction > 1) throw DataFile.Fault(name, p + ".fraction", $"must be between 0 and 1, found {DataFile.Num(fraction)}");
            if (!float.IsFinite(width) || width < 5 || width > 300) throw DataFile.Fault(name, p + ".width", $"must be between 5 and 300, found {DataFile.Num(width)}");
            if (!float.IsFinite(depth) || depth < 5 || depth > 300) throw DataFile.Fault(name, p + ".depth", $"must be between 5 and 300, found {DataFile.Num(depth)}");
        }
        var w = new WorldSites();
        var lots = new List<WorldLayout.Lot>();
        for (int i = 0; i < f.lots.Length; i++)
        {
            var l = f.lots[i];
            string p = $"lots[{i}]";
            Site(l.name, l.fraction, l.width, l.depth, p);
            // The highest index allowed is Rows - 2, one less than the last row; if Rows were 6,
            // rows 0 to 4 would pass. Columns follow the same rule with Cols.
            if (l.row < 0 || l.row >= WorldLayout.Rows - 1) throw DataFile.Fault(name, p + ".row", $"must be between 0 and {WorldLayout.Rows - 2}, found {l.row}");
            if (l.col < 0 || l.col >= WorldLayout.Cols - 1) throw DataFile.Fault(name, p + ".col", $"must be between 0 and {WorldLayout.Cols - 2}, found {l.col}");
            lots.Add(new WorldLayout.Lot(l.name, l.zone, l.kind, l.row, l.col, l.side, l.fraction, l.width, l.depth));
        }
        var roads = new List<WorldLayout.RoadSite>();
        for (int i = 0; i < f.roadSites.Length; i++)
        {
            var r = f.roadSites[i];
            string p = $"roadSites[{i}]";
            Site(r.name, r.fraction, r.width, r.depth, p);
            // A blank road name is refused, but the name is not looked up among the world's roads
            // at this point.
            if (r.road.Trim().Length == 0) throw DataFile.Fault(name, p + ".road", "is empty");
            if (r.side is not (1 or -1)) throw DataFile.Fault(name, p + ".side", $"must be 1 (right of the road) or -1 (left), found {r.side}");
            roads.Add(new WorldLayout.RoadSite(r.name, r.zone, r.kind, r.road, r.fraction, r.side, r.width, r.depth));
        }
        // The arrays keep the order of the file, and are set once all entries have passed.
        w.lots = lots.ToArray();
        w.roadSites = roads.ToArray();
        return w;
    }
}
