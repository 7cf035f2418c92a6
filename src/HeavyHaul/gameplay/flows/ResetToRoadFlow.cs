using System.Collections;
using System.Numerics;
using HeavyHaul.Autopilot;
using HeavyHaul.Content.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Roads;
using HeavyHaul.Platform.Traffic;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>
/// "Reset to road": a truck that has left the road, jack-knifed, turned over or got stuck is put back, behind the
/// screen fade, on the road the level's route uses — in its right-hand lane, facing along the route towards the
/// next stop, never past that stop, on a straight stretch clear of junctions, buildings and traffic — upright and at
/// rest, its trailer in line behind it, the camera behind them; a line on screen says so. Without a route (free
/// roam) the nearest lane of the city's roads is taken, the way the truck faced.
/// </summary>
internal sealed class ResetToRoadFlow : GameplayFlow
{
    public ResetToRoadFlow(GamePlayManager gm) : base(gm) { }

    private bool _resetting;

    /// <summary>Metres the truck's front is kept short of the next stop's volume or stop line.</summary>
    public const float StopMargin = 4f;
    /// <summary>How far along the road a free spot is looked for on each side of the nearest one, and the step.</summary>
    public const float SearchReach = 160f, SearchStep = 6f;
    /// <summary>Largest turn of the road under the truck and trailer at a spot, degrees.</summary>
    public const float MaxBend = 14f;
    /// <summary>Room kept clear of traffic round the truck and trailer, metres.</summary>
    public const float TrafficRoom = 4f;

    /// <summary>The reset button and its key: puts the truck back on the road.</summary>
    internal void ResetToRoad()
    {
        if (_resetting || ActiveVehicleObject is not { } truck) return;
        // only while the player drives: not during a station's sequence, a cut-scene or the pause
        if (!(gm.controllerButtons?.activeInHierarchy ?? false) || Time.timeScale < 0.01f) return;
        if (truck.GetComponent<Rigidbody>() is { isKinematic: true })
        {
            GameplayNotice.Say(gm, "resetNotice", Strings.Get("FINISH AT THE STATION FIRST"), 3f, NoticeY);
            return;
        }
        gm.StartCoroutine(ResetSequence());
    }

    /// <summary>Where the line about the reset shows (pixels below the middle of the screen).</summary>
    public const float NoticeY = -150f;

    private IEnumerator ResetSequence()
    {
        _resetting = true;
        Show(gm.fadeScreen);
        yield return new WaitForSeconds(ResetFadeSeconds);
        var held = new List<Rigidbody>();
        bool done = PutBackOnRoad(held);
        // held still for two physics steps: the springs start from their rest (from the pose it lay in they would
        // kick the truck over), then it is let go at rest
        yield return WaitForFixedUpdate.Instance;
        yield return WaitForFixedUpdate.Instance;
        foreach (var rb in held)
        {
            if (!EngineObject.IsAlive(rb)) continue;
            rb.isKinematic = false;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        Hide(gm.fadeScreen);
        GameplayNotice.Say(gm, "resetNotice", done
            ? Strings.Get(AutopilotRoute.Current?.path is not null ? "BACK ON THE ROAD, FACING THE NEXT STOP" : "BACK ON THE ROAD")
            : Strings.Get("NO ROAD NEAR ENOUGH TO PUT THE TRUCK ON"), 3f, NoticeY);
        _resetting = false;
    }

    // ------------------------------------------------------------------ where

    /// <summary>A spot on the road: the truck's origin, the way it faces, and how far along the route (or -1).</summary>
    internal readonly record struct Spot(Vector3 position, Quaternion rotation, float routeAt);

    /// <summary>The size of the truck and what it pulls, along its length: from its origin to its front, and to the
    /// back of the trailer (or of the truck alone); half its width.</summary>
    internal readonly record struct Reach(float front, float rear, float halfWidth);

    /// <summary>Where the truck goes back to from <paramref name="at"/>: a point on the road near it and the way along
    /// it (the route's way, short of its next stop, where the level has a route).</summary>
    internal static bool RoadSpotNear(Vector3 at, Vector3 heading, out Vector3 position, out Quaternion rotation)
    {
        var gm = Instance;
        var spot = FindSpot(gm, at, heading, new Reach(4f, 16f, 1.4f), _ => true);
        position = spot?.position ?? at;
        rotation = spot?.rotation ?? Quaternion.Identity;
        return spot is not null;
    }

    /// <summary>The free spot the truck goes to, or null when there is no road near.</summary>
    internal static Spot? FindSpot(GamePlayManager? gm, Vector3 at, Vector3 heading, Reach reach, Func<Spot, bool> free)
    {
        var progress = RouteProgress.Of(gm);
        var track = progress?.Track ?? (AutopilotRoute.Current?.path is { } p ? new RouteTrack(p) : null);
        if (track is not null)
        {
            float near = NearestOnRoute(track, progress, at, out float off);
            if (off < 400f) return AlongRoute(gm, track, progress, near, reach, free);
        }
        return OnNearestLane(at, heading, reach, free);
    }

    /// <summary>The route distance nearest to the truck: searched round its progress first, the pass it was on
    /// winning over a later one along the same road the other way (a loop round a block); the whole route when
    /// it has wandered far from there.</summary>
    private static float NearestOnRoute(RouteTrack track, RouteProgress? progress, Vector3 at, out float offset)
    {
        if (progress is not null)
        {
            float s = RouteProgress.Nearest(track, at, progress.at, RouteProgress.Window, out offset);
            if (offset < 60f) return s;
        }
        return track.Project(at, 0f, track.length, out offset);
    }

    private static Spot? AlongRoute(GamePlayManager? gm, RouteTrack track, RouteProgress? progress, float near, Reach reach, Func<Spot, bool> free)
    {
        var path = track.path;
        float furthest = Math.Max(progress?.furthest ?? near, near);
        float limit = NextStopLimit(gm, track, furthest + reach.front);
        float hi = Math.Min(track.length - 2f, limit - reach.front - StopMargin);
        float lo = Math.Min(reach.rear + 2f, track.length * 0.5f);
        if (hi < lo) hi = lo;
        float s0 = Math.Clamp(near, lo, hi);
        return NearestFree(s0, lo, hi, s => Straight(path, s, reach) ? RouteSpot(path, s) : null, free) ?? RouteSpot(path, s0);
    }

    /// <summary>
    /// The first free spot stepping out from <paramref name="start"/> within [<paramref name="lo"/>, <paramref name="hi"/>]:
    /// nearest first, back before ahead (away from the stop); if none is free, the first usable one; null when none is
    /// usable. <paramref name="at"/> gives the spot at a distance, or null where none may stand.
    /// </summary>
    private static Spot? NearestFree(float start, float lo, float hi, Func<float, Spot?> at, Func<Spot, bool> free)
    {
        Spot? first = null;
        for (int k = 0; k * SearchStep <= SearchReach; k++)
            for (int side = -1; side <= 1; side += 2)
            {
                if (k == 0 && side > 0) continue;
                float d = start + side * k * SearchStep;
                if (d < lo || d > hi || at(d) is not { } spot) continue;
                first ??= spot;
                if (free(spot)) return spot;
            }
        return first;
    }

    /// <summary>The truck's origin at a route distance: on the route's lane, moved to the right-hand lane of its road.</summary>
    private static Spot RouteSpot(RoadPath path, float s)
    {
        path.Sample(s, out var pos, out var tangent);
        tangent.Y = 0;
        var fwd = tangent.LengthSquared() > 1e-6f ? Vector3.Normalize(tangent) : Vector3.UnitZ;
        path.Locate(s, out int li, out _);
        var lane = path.lanes[li];
        if (!lane.isConnector && lane.laneIndex > 0) pos += Polyline.Right(fwd) * (lane.laneIndex * lane.width);
        return new Spot(pos, Mathf.LookRotation(fwd), s);
    }

    /// <summary>True when the road runs straight enough under the truck and trailer and neither stands in a junction.</summary>
    private static bool Straight(RoadPath path, float s, Reach reach)
    {
        path.Locate(s + reach.front, out int a, out _);
        path.Locate(s - reach.rear, out int b, out _);
        path.Locate(s, out int c, out _);
        if (path.lanes[a].isConnector || path.lanes[b].isConnector || path.lanes[c].isConnector) return false;
        var f0 = Vector3.Transform(Vector3.UnitZ, path.RotationAt(s + reach.front));
        var f1 = Vector3.Transform(Vector3.UnitZ, path.RotationAt(s - reach.rear));
        return Vector3.Dot(f0, f1) > MathF.Cos(MaxBend * Mathf.Deg2Rad);
    }

    /// <summary>Without a route: the nearest lane of the city's roads, the one running the way the truck faced.</summary>
    private static Spot? OnNearestLane(Vector3 at, Vector3 heading, Reach reach, Func<Spot, bool> free)
    {
        var net = RoadNetwork.Current;
        if (net is null || !net.isBuilt) return null;
        var lp = net.NearestLanePoint(at, heading, 150f, roadLanesOnly: true);
        if (!lp.valid || lp.lane is null) return null;
        var lane = lp.lane;
        // the right-hand lane of that road, the same way
        if (lane.road is { } road && lane.laneIndex > 0)
        {
            var same = road.forwardLanes.Contains(lane) ? road.forwardLanes : road.backwardLanes;
            if (same.Count > 0) lane = same[0];
        }
        float lo = Math.Min(reach.rear + 1f, lane.length * 0.5f), hi = Math.Max(lo, lane.length - reach.front - 1f);
        return NearestFree(Math.Clamp(lp.distance, lo, hi), lo, hi, d =>
        {
            lane.Sample(d, out var pos, out var t);
            t.Y = 0;
            return new Spot(pos, Mathf.LookRotation(t.LengthSquared() > 1e-6f ? Vector3.Normalize(t) : Vector3.UnitZ), -1f);
        }, free);
    }

    // ------------------------------------------------------------------ the next stop

    /// <summary>Tags of the volumes where a station takes the truck in.</summary>
    private static readonly HashSet<string> StationTags = new(StringComparer.Ordinal)
    {
        "TollPlaza", "StopToll", "Wash", "OilPump", "OilFill", "OilDelivered", "EndPoint", "DeAttach",
        "CarUnLoad", "CarStop", "FinishLine", "LoadHeli", "CarLoadHeli", "CarPark", "DeliveryPoint", "BoomBarrier",
    };

    /// <summary>Volumes a station puts away once it has had the truck (a station that still shows one is not done).</summary>
    private static readonly HashSet<string> OnceTags = new(StringComparer.Ordinal)
    {
        "TollPlaza", "StopToll", "OilPump", "OilFill", "OilDelivered", "DeAttach",
    };

    /// <summary>
    /// The route distance the truck's front must stay short of: the near edge of the next stop that is not done
    /// (its volume or its stop line). A stop is done once its one-shot volumes are put away, or, for one without,
    /// once the truck's front has been through it. <paramref name="furthestFront"/> is the furthest the front reached.
    /// </summary>
    internal static float NextStopLimit(GamePlayManager? gm, RouteTrack track, float furthestFront)
    {
        var route = AutopilotRoute.Current;
        if (route is null) return float.PositiveInfinity;
        var volumes = StationVolumes(gm, track);
        foreach (var stop in route.stops)
        {
            if (stop.slowFrom < 0f) continue; // the ship's hand-over at the start
            float upTo = float.IsPositiveInfinity(stop.passedAt) ? stop.slowFrom + 200f : stop.passedAt;
            float near = float.PositiveInfinity, far = float.NegativeInfinity;
            bool once = false, onceLive = false;
            foreach (var v in volumes)
            {
                if (v.far < stop.slowFrom - 5f || v.near > upTo) continue;
                near = Math.Min(near, v.near);
                far = Math.Max(far, v.far);
                if (OnceTags.Contains(v.tag)) { once = true; onceLive |= v.live; }
            }
            if (!float.IsNaN(stop.frontStopAt))
            {
                near = Math.Min(near, stop.frontStopAt);
                far = Math.Max(far, stop.frontStopAt);
            }
            if (float.IsPositiveInfinity(near)) continue; // nothing to stop short of
            bool pending = stop.kind == StopKind.End || (once ? onceLive : furthestFront < far);
            if (pending) return near;
        }
        return float.PositiveInfinity;
    }

    private readonly record struct StationVolume(string tag, float near, float far, bool live);

    /// <summary>The station volumes of the level that lie on its route, by route distance of their near and far edges.</summary>
    private static List<StationVolume> StationVolumes(GamePlayManager? gm, RouteTrack track)
    {
        var list = new List<StationVolume>();
        var root = gm?.level;
        if (root is null) return list;
        foreach (var box in root.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (!box.isTrigger || !StationTags.Contains(box.gameObject.tag)) continue;
            var t = box.transform;
            var c = t.TransformPoint(box.center);
            float s = track.Project(c, 0f, track.length, out float off);
            if (off > 12f) continue; // beside the route (another lane's, a car park)
            float near = float.PositiveInfinity, far = float.NegativeInfinity;
            var h = box.size * 0.5f;
            for (int i = 0; i < 4; i++)
            {
                var corner = t.TransformPoint(box.center + new Vector3((i & 1) == 0 ? -h.X : h.X, 0, (i & 2) == 0 ? -h.Z : h.Z));
                float cs = track.Project(corner, s - 30f, s + 30f, out _);
                near = Math.Min(near, cs);
                far = Math.Max(far, cs);
            }
            list.Add(new StationVolume(box.gameObject.tag, near, far, box.gameObject.activeInHierarchy && box.enabled));
        }
        return list;
    }

    // ------------------------------------------------------------------ putting it there

    /// <summary>Puts the active truck (and the trailer it pulls) on the road at once; false when there is no road.
    /// With <paramref name="hold"/> the bodies are left held still (kinematic) and listed there, for the caller to let go.</summary>
    internal bool PutBackOnRoad(List<Rigidbody>? hold = null)
    {
        var truck = ActiveVehicleObject;
        if (truck is null) return false;
        var tr = truck.transform;
        var trailer = TrailerOf(truck);
        var hitchOffset = HitchOffset(truck, trailer);
        var truckSize = LocalBounds(truck, null);
        var trailerSize = trailer is not null ? LocalBounds(trailer, null) : default;
        float rear = trailer is not null ? -(hitchOffset.Z + trailerSize.min.Z) : -truckSize.min.Z;
        var reach = new Reach(Math.Max(2f, truckSize.max.Z), Math.Max(2f, rear), Math.Max(1f, Math.Max(truckSize.max.X, trailerSize.max.X)));
        // the heading that counts off the route: the way the truck was going, not how it lies
        var heading = tr.forward;
        heading.Y = 0;

        var spot = FindSpot(gm, tr.position, heading, reach, s => IsFree(s, truck, trailer, truckSize, trailerSize, hitchOffset));
        if (spot is not { } at) return false;

        ClearTraffic(at, reach);
        var lift = new Vector3(0, 0.05f, 0);
        Settle(truck, at.position + lift, at.rotation, hold);
        if (trailer is not null)
        {
            var tp = at.position + Vector3.Transform(hitchOffset, at.rotation);
            tp.Y = at.position.Y;
            Settle(trailer, tp + lift, at.rotation, hold);
            Recouple(truck, trailer);
        }
        // the camera behind the truck at once, not swinging round from where it was
        if (gm.FollowCamera is { } follow && Vehicles.Of(truck) is { } v) follow.SetTarget(follow.target ?? v);
        return true;
    }

    /// <summary>
    /// Couples the trailer afresh in the pose they now stand in. The coupling keeps the two bodies' poses of the
    /// moment it was made; one made while the pair lay twisted (a truck on its side, its trailer brought upright
    /// behind it) would wrench them back into that twist the moment they were let go.
    /// </summary>
    private static void Recouple(GameObject truck, GameObject trailer)
    {
        if (trailer.GetComponent<TrailerHitch>() is not { } hitch || truck.GetComponent<VehicleController>() is not { } vc) return;
        hitch.enabled = false; // uncoupled
        hitch.enabled = true;
        hitch.AttachTo(vc, snap: true);
    }

    /// <summary>The trailer the truck pulls: the one coupled to it, or the level's tanker lying near it (a hitch
    /// that broke as the pair went over).</summary>
    private GameObject? TrailerOf(GameObject truck)
    {
        var vc = truck.GetComponent<VehicleController>();
        if (vc?.trailer is TrailerHitch hitch && hitch.attached) return hitch.gameObject;
        if (gm.oilTanker is { activeInHierarchy: true } tanker && Vector3.Distance(tanker.transform.position, truck.transform.position) < 40f
            && (tanker.GetComponent<TrailerHitch>() is not { } th || !th.attached || th.truck == vc))
            return tanker;
        return null;
    }

    /// <summary>Where the trailer's origin stands in the truck's frame when they are coupled in line.</summary>
    private Vector3 HitchOffset(GameObject truck, GameObject? trailer)
    {
        if (trailer is null) return Vector3.Zero;
        var vc = truck.GetComponent<VehicleController>();
        var hitch = trailer.GetComponent<TrailerHitch>();
        if (vc?.fifthWheel is { } fw && hitch?.kingpin is { } pin)
        {
            var fwLocal = truck.transform.InverseTransformPoint(fw.position);
            var pinLocal = trailer.transform.InverseTransformPoint(pin.position);
            return new Vector3(0, fwLocal.Y - pinLocal.Y, fwLocal.Z - pinLocal.Z);
        }
        // a truck without a fifth wheel (a stand-in): as far behind as the level's start markers
        float behind = gm.Holder is { truckPosition: { } a, trailerPostion: { } b }
            ? RoadNetwork.Flat(a.transform.position - b.transform.position).Length() : 10f;
        return new Vector3(0, 0, -behind);
    }

    private readonly record struct Box(Vector3 min, Vector3 max);

    /// <summary>The box round the solid colliders of a vehicle in its own frame (a small default when it has none).</summary>
    private static Box LocalBounds(GameObject vehicle, Transform? frame)
    {
        var t = frame ?? vehicle.transform;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var box in vehicle.GetComponentsInChildren<BoxCollider>())
        {
            if (box.isTrigger) continue;
            var h = box.size * 0.5f;
            for (int i = 0; i < 8; i++)
            {
                var corner = box.center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var local = t.InverseTransformPoint(box.transform.TransformPoint(corner));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        if (min.X > max.X) return new Box(new Vector3(-1.3f, 0, -3.5f), new Vector3(1.3f, 3.5f, 3.5f));
        return new Box(min, max);
    }

    /// <summary>True when nothing solid but the truck, its trailer, the road and the traffic (which makes room)
    /// stands where the pair would go.</summary>
    private static bool IsFree(Spot at, GameObject truck, GameObject? trailer, Box truckSize, Box trailerSize, Vector3 hitchOffset)
    {
        if (Blocked(at.position, at.rotation, truckSize, truck, trailer)) return false;
        if (trailer is null) return true;
        var tp = at.position + Vector3.Transform(hitchOffset with { Y = 0 }, at.rotation);
        return !Blocked(tp, at.rotation, trailerSize, truck, trailer);
    }

    private static bool Blocked(Vector3 origin, Quaternion rot, Box size, GameObject truck, GameObject? trailer)
    {
        // from a little over the road (kerbs and the road itself do not count) to the roof, a hand's breadth round
        var min = size.min with { Y = 0.35f };
        var max = size.max with { Y = Math.Max(1.5f, size.max.Y) };
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f + new Vector3(0.25f, 0, 0.3f);
        foreach (var c in Physics.OverlapBox(origin + Vector3.Transform(centre, rot), half, rot, Physics.AllLayers, QueryTriggerInteraction.Ignore))
        {
            var t = c.transform;
            if (t.IsChildOf(truck.transform) || (trailer is not null && t.IsChildOf(trailer.transform))) continue;
            if (c.GetComponentInParent<TrafficCar>() is not null) continue; // cleared below
            return true;
        }
        return false;
    }

    /// <summary>Traffic cars standing in or right by the spot are taken away (the traffic brings them back elsewhere).</summary>
    private static void ClearTraffic(Spot at, Reach reach)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, at.rotation);
        var right = Polyline.Right(fwd);
        var cars = TrafficCar.Driving;
        for (int i = cars.Count - 1; i >= 0; i--)
        {
            var car = cars[i];
            if (!EngineObject.IsAlive(car)) continue;
            var rel = RoadNetwork.Flat(car.transform.position - at.position);
            float along = Vector3.Dot(rel, fwd), side = Vector3.Dot(rel, right);
            if (along < reach.front + car.length * 0.5f + TrafficRoom * 2f && along > -reach.rear - car.length * 0.5f - TrafficRoom * 2f
                && MathF.Abs(side) < reach.halfWidth + car.width * 0.5f + TrafficRoom)
                car.gameObject.SetActive(false);
        }
    }

    /// <summary>Puts a vehicle at a pose, upright and still (held still when <paramref name="hold"/> is given).</summary>
    private static void Settle(GameObject go, Vector3 position, Quaternion rotation, List<Rigidbody>? hold)
    {
        var own = go.GetComponent<Rigidbody>();
        if (hold is not null && own is { isKinematic: false })
        {
            own.isKinematic = true;
            hold.Add(own);
        }
        go.transform.SetPositionAndRotation(position, rotation);
        foreach (var rb in go.GetComponentsInChildren<Rigidbody>())
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            if (rb == own)
            {
                rb.position = position;
                rb.rotation = rotation;
            }
        }
    }
}
