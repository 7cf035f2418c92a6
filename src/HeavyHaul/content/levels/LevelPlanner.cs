using System.Numerics;
using HeavyHaul.Content.Environment;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Roads;

namespace HeavyHaul.Content.Levels;

/// <summary>The road at a distance along a route: where the truck's lane runs and how much room lies beside it.</summary>
public readonly struct RouteFrame
{
    public readonly Vector3 position;
    public readonly Vector3 forward;
    public readonly Vector3 right;
    /// <summary>From the lane's centre line to the edge of the carriageway on the right, metres.</summary>
    public readonly float kerb;
    /// <summary>From the lane's centre line to the far edge of the carriageway on the left (all lanes, both ways).</summary>
    public readonly float farEdge;
    public readonly float laneWidth;
    /// <summary>Lanes running the same way as the truck (the truck keeps to the kerb lane).</summary>
    public readonly int lanesSameWay;
    public readonly RoadKind kind;

    public RouteFrame(Vector3 position, Vector3 forward, float kerb, float farEdge, float laneWidth, int lanesSameWay, RoadKind kind)
    {
        this.position = position;
        forward.Y = 0;
        this.forward = forward.LengthSquared() < 1e-9f ? Vector3.UnitZ : Vector3.Normalize(forward);
        right = Polyline.Right(this.forward);
        this.kerb = kerb;
        this.farEdge = farEdge;
        this.laneWidth = laneWidth;
        this.lanesSameWay = lanesSameWay;
        this.kind = kind;
    }

    public Quaternion rotation => Mathf.LookRotation(forward);
    public bool isCity => kind == RoadKind.Street;
}

/// <summary>A station of a planned level: what it is, where along the route, and the free ground beside the road.</summary>
public sealed class PlannedStation
{
    public StationKind kind;
    /// <summary>Route distance of the station's reference point (its stop line or trigger), metres.</summary>
    public float at;
    public RouteFrame frame;
    public string? site;
    /// <summary>The free ground on the right of the lane: lateral from/to (metres from the lane's centre) and its
    /// length along the road, centred on <see cref="at"/>.</summary>
    public float groundNear, groundFar, groundLength;
    public StationSpec entry = null!;
}

/// <summary>A level's data laid onto the road graph: the route, where the truck starts and where each station stands.</summary>
public sealed class LevelPlan
{
    public OilLevelData data = null!;
    public RoadPath path = null!;
    public RoadNetwork network = null!;
    /// <summary>Route distance of the truck's centre at the start and of the tanker's.</summary>
    public float truckAt, tankerAt;
    public readonly List<PlannedStation> stations = new();

    public PlannedStation? Find(StationKind k) => stations.FirstOrDefault(s => s.kind == k);
}

/// <summary>
/// Lays a level's data onto the road graph: finds the route through the given nodes, puts each station at its
/// site or distance and checks that the job can be driven (sites passed on the kerb side, stations on straight
/// road clear of junctions and of each other). Mistakes name the data file and the field.
/// </summary>
public static class LevelPlanner
{
    /// <summary>Centre of the truck behind the start of the route, and the tanker's centre behind the truck's.</summary>
    public static float TruckStart => StationTuning.Current.route.truckStart;
    /// <summary>A tanker coupled in line stands this far behind a truck of the given id (fifth wheel to king pin).</summary>
    public static float TankerBehindFor(int truckId) => Vehicles.VehicleFactory.KingPinLocal.Z - Vehicles.VehicleFactory.FifthWheelOf(truckId).Z;
    /// <summary>The same for a truck of middle size: the stations are laid out for it (the others differ by a metre or so).</summary>
    public static float TankerBehind => TankerBehindFor(1);
    /// <summary>Room a station needs clear of junction boxes on each side of its reference point.</summary>
    public static float StationClearance => StationTuning.Current.route.stationClearance;
    public static float MinStationGap => StationTuning.Current.route.minStationGap;

    private static RoadNetwork? _own;

    /// <summary>The world's road graph: the one the loaded environment drives (so traffic lights are live), else a copy
    /// built here (content checks, tools).</summary>
    public static RoadNetwork Network
    {
        get
        {
            var cur = RoadNetwork.Current;
            if (cur is not null && cur.isBuilt && cur.FindNode("green_west") is not null) return cur;
            lock (typeof(LevelPlanner)) return _own ??= WorldLayout.BuildNetwork();
        }
    }

    public static LevelPlan Plan(OilLevelData d, RoadNetwork? network = null)
    {
        var net = network ?? Network;
        var f = d.file;
        var start = StartPoint(d, net);
        var via = new RoadNode[d.via.Length];
        for (int i = 0; i < d.via.Length; i++)
            via[i] = net.FindNode(d.via[i]) ?? throw new LevelDataException(f, $"route.via[{i}]", $"no road node is named '{d.via[i]}'");
        var path = net.FindRoute(start, via) ?? throw new LevelDataException(f, "route.via", "no drive leads through these nodes in this order");

        var plan = new LevelPlan { data = d, path = path, network = net, truckAt = TruckStart, tankerAt = TruckStart - TankerBehind };
        if (path.length < 300f) throw new LevelDataException(f, "route", $"is only {LevelDataLoader.Num(path.length)} m long");

        float last = plan.truckAt + 20f;
        foreach (var s in d.stations)
        {
            var ps = Place(s, plan);
            string p = $"stations[{s.index}]";
            if (s.kind != StationKind.Ship && ps.at < last)
                throw new LevelDataException(f, p, $"stands at {LevelDataLoader.Num(ps.at)} m of the route, before the station ahead of it in the list ends ({LevelDataLoader.Num(last)} m): stations come in route order, {LevelDataLoader.Num(MinStationGap)} m apart");
            if (ps.at > path.length - 25f)
                throw new LevelDataException(f, p, $"stands at {LevelDataLoader.Num(ps.at)} m, past the end of the route ({LevelDataLoader.Num(path.length)} m); leave 25 m after it");
            if (s.kind != StationKind.Ship) CheckClear(plan, ps.at, p);
            plan.stations.Add(ps);
            last = ps.at + MinStationGap;
        }
        foreach (var w in d.weather)
        {
            CheckWithin(plan, w.from, $"weather[{w.index}].from");
            CheckWithin(plan, w.to, $"weather[{w.index}].to");
        }
        foreach (var g in d.signs) CheckWithin(plan, g.at, $"signs[{g.index}].at");
        foreach (var e in d.events) CheckWithin(plan, e.at, $"events[{e.index}].at");
        foreach (var z in d.speedZones)
        {
            CheckWithin(plan, z.from, $"speedZones[{z.index}].from");
            CheckWithin(plan, z.to, $"speedZones[{z.index}].to");
            foreach (var s in plan.stations)
                if (s.at > z.from - 40f && s.at < z.to + 40f)
                    throw new LevelDataException(f, $"speedZones[{z.index}]", $"overlaps the {LevelDataLoader.Name(s.kind)} at {LevelDataLoader.Num(s.at)} m (stations set the truck's drag and mass themselves)");
        }
        return plan;
    }

    private static void CheckWithin(LevelPlan plan, float at, string field)
    {
        if (at < 0 || at > plan.path.length)
            throw new LevelDataException(plan.data.file, field, $"{LevelDataLoader.Num(at)} m is outside the route (0 to {LevelDataLoader.Num(plan.path.length)} m)");
    }

    /// <summary>Stations stand on road lanes, away from the junction boxes at both ends.</summary>
    private static void CheckClear(LevelPlan plan, float at, string field)
    {
        var path = plan.path;
        path.Locate(at, out int li, out float ld);
        var lane = path.lanes[li];
        if (lane.isConnector)
            throw new LevelDataException(plan.data.file, field, $"{LevelDataLoader.Num(at)} m of the route lies inside a junction ({lane.from})");
        if (ld < StationClearance || lane.length - ld < StationClearance)
            throw new LevelDataException(plan.data.file, field, $"{LevelDataLoader.Num(at)} m of the route is within {LevelDataLoader.Num(StationClearance)} m of a junction ({(ld < StationClearance ? lane.from : lane.to)})");
    }

    private static LanePoint StartPoint(OilLevelData d, RoadNetwork net)
    {
        var s = d.start;
        var f = d.file;
        LanePoint lp;
        if (s.lot is not null)
        {
            var lot = WorldLayout.Lots.FirstOrDefault(l => l.name == s.lot) ?? throw new LevelDataException(f, "route.start.lot", $"no city lot is named '{s.lot}'");
            lp = net.NearestLanePoint(WorldLayout.LotFront(lot), WorldLayout.TravelPast(lot.side), 40f, roadLanesOnly: true);
        }
        else if (s.site is not null)
        {
            var site = WorldLayout.RoadSites.FirstOrDefault(x => x.name == s.site) ?? throw new LevelDataException(f, "route.start.site", $"no road site is named '{s.site}'");
            var (pos, facing) = WorldLayout.SitePose(net, site);
            lp = net.NearestLanePoint(pos, facing, 80f, roadLanesOnly: true);
        }
        else
        {
            var a = net.FindNode(s.from!) ?? throw new LevelDataException(f, "route.start.from", $"no road node is named '{s.from}'");
            var b = net.FindNode(s.toward!) ?? throw new LevelDataException(f, "route.start.toward", $"no road node is named '{s.toward}'");
            var road = a.Roads.FirstOrDefault(r => r.Other(a) == b) ?? throw new LevelDataException(f, "route.start", $"no road joins {s.from} and {s.toward}");
            var lanes = road.a == a ? road.forwardLanes : road.backwardLanes;
            if (lanes.Count == 0) throw new LevelDataException(f, "route.start", $"the road from {s.from} to {s.toward} has no lane that way");
            var lane = lanes[0];
            if (s.at > lane.length - 5f) throw new LevelDataException(f, "route.start.at", $"{LevelDataLoader.Num(s.at)} m is past the end of the road ({LevelDataLoader.Num(lane.length)} m)");
            lane.Sample(s.at, out var pp, out var tt);
            return new LanePoint { lane = lane, distance = s.at, position = pp, tangent = tt };
        }
        if (!lp.valid) throw new LevelDataException(f, "route.start", "no lane runs past the start");
        if (s.at > 0)
        {
            var lane = lp.lane!;
            float dd = Math.Min(lane.length - 5f, lp.distance + s.at);
            lane.Sample(dd, out var pp, out var tt);
            lp = new LanePoint { lane = lane, distance = dd, position = pp, tangent = tt };
        }
        return lp;
    }

    private static PlannedStation Place(StationSpec s, LevelPlan plan)
    {
        var d = plan.data;
        var path = plan.path;
        string p = $"stations[{s.index}]";
        var ps = new PlannedStation { kind = s.kind, entry = s, site = s.site };
        float at;
        if (s.site is not null)
        {
            var road = WorldLayout.RoadSites.FirstOrDefault(x => x.name == s.site);
            var lot = WorldLayout.Lots.FirstOrDefault(x => x.name == s.site);
            if (road is null && lot is null) throw new LevelDataException(d.file, $"{p}.site", $"no site or city lot is named '{s.site}'");
            Vector3 pos, facing;
            SiteKind kind;
            if (road is not null)
            {
                (pos, facing) = WorldLayout.SitePose(plan.network, road);
                kind = road.kind;
            }
            else
            {
                pos = WorldLayout.LotFront(lot!);
                facing = WorldLayout.TravelPast(lot!.side);
                kind = lot.kind;
            }
            if (!Fits(s.kind, kind))
                throw new LevelDataException(d.file, $"{p}.site", $"'{s.site}' is a site for a {kind}, not for a {LevelDataLoader.Name(s.kind)}");
            at = path.Project(pos);
            path.Sample(at, out var q, out var t);
            var flatGap = new Vector2(q.X - pos.X, q.Z - pos.Z).Length();
            float reach = road is not null ? (road.kind == SiteKind.TollPlaza ? 12f : road.depth + 30f) : 15f;
            if (flatGap > reach)
                throw new LevelDataException(d.file, $"{p}.site", $"the route does not pass '{s.site}' (it comes no closer than {LevelDataLoader.Num(flatGap)} m)");
            if (Vector3.Dot(new Vector3(t.X, 0, t.Z), facing) < 0.7f)
                throw new LevelDataException(d.file, $"{p}.site", $"the route passes '{s.site}' on the far side of the road (the site faces traffic going the other way)");
            ps.frame = FrameAt(path, at);
            if (road is not null)
            {
                float centreLat = Vector3.Dot(pos - ps.frame.position, ps.frame.right);
                ps.groundNear = Math.Max(ps.frame.kerb + 2f, centreLat - road.depth * 0.5f);
                ps.groundFar = centreLat + road.depth * 0.5f;
                ps.groundLength = road.width;
            }
            else
            {
                ps.groundNear = ps.frame.kerb + WorldLayout.PavementWidth;
                ps.groundFar = ps.groundNear + lot!.depth;
                ps.groundLength = lot.width;
            }
            at += s.offset;
        }
        else
        {
            at = s.at!.Value + s.offset;
            if (at < 0 || at > path.length) throw new LevelDataException(d.file, $"{p}.at", $"{LevelDataLoader.Num(at)} m is outside the route (0 to {LevelDataLoader.Num(path.length)} m)");
        }
        ps.at = at;
        ps.frame = FrameAt(path, at);
        if (s.site is null)
        {
            // by the road: the verge beside the kerb (in town the pavement, then whatever stands behind it)
            ps.groundNear = ps.frame.kerb + (ps.frame.isCity ? WorldLayout.PavementWidth * 0.4f : 2.5f);
            ps.groundFar = ps.groundNear + (ps.frame.isCity ? 3f : 30f);
            ps.groundLength = 44f;
        }
        return ps;
    }

    private static bool Fits(StationKind k, SiteKind site) => k switch
    {
        StationKind.Toll => site == SiteKind.TollPlaza,
        StationKind.Wash => site == SiteKind.Wash,
        StationKind.Fuel => site == SiteKind.FuelStation,
        StationKind.Refinery => site == SiteKind.Refinery,
        StationKind.Delivery => site is SiteKind.DeliveryPump or SiteKind.ShipPump,
        StationKind.Ship => site is SiteKind.Ship or SiteKind.ShipPump,
        StationKind.Crane or StationKind.CraneDelivery => site is SiteKind.Ship or SiteKind.ShipPump or SiteKind.DeliveryPump or SiteKind.Parking,
        // a yard, the end point and the car-transport stops may be placed by their distance past any site
        StationKind.Drop or StationKind.End or StationKind.Load or StationKind.Unload or StationKind.Park or StationKind.Barrier
            or StationKind.CarStop or StationKind.Finish or StationKind.HeliPad => true,
        _ => false,
    };

    /// <summary>The lane and the road around it at a route distance.</summary>
    public static RouteFrame FrameAt(RoadPath path, float at)
    {
        path.Sample(at, out var pos, out var tan);
        path.Locate(at, out int li, out _);
        var lane = path.lanes[li];
        var road = lane.road;
        if (road is null)
        {
            // inside a junction: take the road the lane leads onto
            foreach (var nx in lane.next) if (nx.road is not null) { road = nx.road; break; }
        }
        var profile = road?.profile ?? RoadSpec.Street;
        int same = road is null ? 1 : (lane.road is not null && road.forwardLanes.Contains(lane) ? profile.lanesForward : Math.Max(profile.lanesForward, profile.lanesBackward));
        int idx = lane.isConnector ? 0 : lane.laneIndex;
        float kerb = profile.laneWidth * (0.5f + idx) + profile.shoulder;
        float far = profile.HalfWidth * 2f - kerb;
        return new RouteFrame(pos, tan, kerb, far, profile.laneWidth, same, profile.kind);
    }
}
