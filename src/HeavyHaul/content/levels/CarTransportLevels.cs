using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Content.Levels.Stations;
using HeavyHaul.Content.Vehicles;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Content.Levels;

/// <summary>
/// The car-transport level templates "CarTransportPath0" … "CarTransportPath9": each is built from its data file
/// (assets/levels/car/levelNN.json) laid onto the world's road graph, with the stops of its job (see
/// <see cref="CarTransportLevelRules"/>): where the truck, the carrier and the cars stand, the level's own cars
/// and guide arrows, the cameras of its cut-aways, the end volumes, and the route the autopilot drives.
/// </summary>
public sealed class CarTransportLevels : IContentModule
{
    public const string PathPrefix = "CarTransportPath";
    public const int FirstLevel = 0, LastLevel = CarTransportLevelRules.LastLevel;

    /// <summary>The carrier's middle stands this far past a loading spot (the ramp's foot is at the spot).</summary>
    public const float CarrierPastLoad = -CarCarrier.TailZ + CarCarrier.RampLength + 0.4f;

    public int Order => 20;

    public void Register()
    {
        for (int l = FirstLevel; l <= LastLevel; l++)
        {
            int level = l;
            // the helicopter levels have their own templates (HelicopterLevelTemplates)
            if (HelicopterLevels.IsHelicopterLevel(level)) continue;
            Resources.Register(PathPrefix + level, () => Build(level));
        }
    }

    private static readonly Dictionary<int, LevelPlan> Plans = new();

    /// <summary>Forgets the plans made (their files are read again).</summary>
    public static void ForgetPlans()
    {
        lock (Plans) Plans.Clear();
    }

    public static LevelPlan PlanOf(int level)
    {
        lock (Plans)
        {
            var net = LevelPlanner.Network;
            if (Plans.TryGetValue(level, out var p) && p.network == net) return p;
            p = LevelPlanner.Plan(LevelDataLoader.LoadCar(level), net);
            Plans[level] = p;
            return p;
        }
    }

    public static GameObject Build(int level)
    {
        var plan = PlanOf(level);
        var data = plan.data;
        var root = new GameObject(PathPrefix + level);
        var holder = root.AddComponent<LevelHolder>();
        var parts = new LevelParts(root.transform, plan);
        var director = root.AddComponent<CarTransportDirector>();
        var legs = root.AddComponent<CarLegs>();
        holder.instruction = data.instructions;

        float truckBehind = LevelPlanner.TankerBehindFor(GamePlayManager.TruckId);
        var truckPos = parts.MarkerAt("truckPosition", plan.truckAt);
        holder.truckPosition = truckPos;
        holder.trailerPostion = Kit.WorldNode("trailerPostion", root.transform,
            truckPos.transform.position - truckPos.transform.forward * truckBehind, truckPos.transform.rotation);
        float routeStartAt = plan.truckAt;

        // the stations along the route
        int tolls = 0, barriers = 0;
        GameObject? padCentre = null;
        foreach (var s in plan.stations)
        {
            switch (s.kind)
            {
                case StationKind.Toll: TollPlazaStation.Build(parts, s, ++tolls); break;
                case StationKind.Barrier: CarStations.Barrier(parts, s, ++barriers); break;
                case StationKind.End: parts.endPoint = RoadsideStations.EndPoint(parts, s, hidden: s.entry.hidden); break;
                case StationKind.Finish: CarStations.Finish(parts, s); break;
                case StationKind.CarStop: CarStations.CarStop(parts, s); break;
                case StationKind.Park: CarStations.DropOff(parts, s); break;
                case StationKind.HeliPad: padCentre = CarStations.HeliPad(parts, s); break;
                case StationKind.Load:
                {
                    // the carrier stands with its ramp's foot at the spot, facing along the route
                    var carrierAt = s.at + CarrierPastLoad;
                    holder.trailerPostion.transform.SetPositionAndRotation(parts.MarkerAt("carrierSpot", carrierAt).transform.position, LevelPlanner.FrameAt(plan.path, carrierAt).rotation);
                    truckPos.transform.SetPositionAndRotation(parts.MarkerAt("truckSpot", carrierAt + truckBehind).transform.position, LevelPlanner.FrameAt(plan.path, carrierAt + truckBehind).rotation);
                    parts.StationStop(StopKind.Drop, "car carrier's ramp", slowFrom: s.at - 45f, approachKmh: 9f, passedAt: s.at + 3f, frontStopAt: s.at + 2.5f);
                    break;
                }
                case StationKind.Unload:
                {
                    // the truck halts with its front at the bay's stop line; the carrier stands behind it
                    float carrierAt = s.at - RoadsideStations.TruckFront - truckBehind;
                    var (_, park, end, exit) = CarStations.UnloadBay(parts, s, carrierAt);
                    director.rampExit = exit.transform;
                    holder.carPark = new[] { park, null! };
                    holder.endPoint = end;
                    legs.Add(CarLegs.Slot.ExitCar0, park.transform, arriveAlong: -LevelPlanner.FrameAt(plan.path, carrierAt).forward);
                    legs.Add(CarLegs.Slot.ExitCar1, end.transform, arriveAlong: -LevelPlanner.FrameAt(plan.path, carrierAt).forward);
                    break;
                }
                case StationKind.Crane:
                case StationKind.CraneDelivery:
                    CraneStops.Build(parts, s, holder);
                    break;
            }
        }
        foreach (var w in data.weather) RoadsideStations.Weather(parts, w);
        foreach (var g in data.signs) RoadsideStations.Sign(parts, g);
        foreach (var z in data.speedZones) RoadsideStations.SpeedZone(parts, z);
        foreach (var e in data.events) RoadEvents.Build(parts, holder, e);

        // the level's own cars, their guide arrows, the waiting carrier and the stage (from the level file)
        var staging = data.staging;
        float Along(StationKind? at, float offset) => (at is { } k ? plan.Find(k)!.at : routeStartAt) + offset;
        void PlaceCarrier(float at) => holder.trailerPostion.transform.SetPositionAndRotation(
            parts.MarkerAt("carrierSpot", at).transform.position,
            LevelPlanner.FrameAt(plan.path, at).rotation * (staging.carrier!.Value.reversed ? Mathf.Euler(0, 180, 0) : Quaternion.Identity));
        // a carrier waiting at the start is placed before the level's own things, one further on after them
        if (staging.carrier is { at: null } early) PlaceCarrier(Along(null, early.offset));
        RouteFrame? firstCar = null;
        if (staging.cars.Count > 0)
        {
            var cars = new GameObject[staging.cars.Count];
            for (int i = 0; i < cars.Length; i++)
            {
                var c = staging.cars[i];
                var at = LevelPlanner.FrameAt(plan.path, Along(c.at, c.offset));
                firstCar ??= at;
                cars[i] = CarStations.Car(root.transform, "Car" + i, c.style, c.paint, at.position, at.rotation, shown: c.shown);
            }
            holder.carPark = cars;
        }
        switch (staging.stage)
        {
            case CarStage.Delivery:
                root.AddComponent<CarrierDeliveryStage>();
                break;
            case CarStage.HelicopterSwap:
            {
                // the helicopter lands facing away from the road, its tail ramp and hold toward the pick-up
                var pad = padCentre!.transform;
                var away = Mathf.LookRotation(pad.right);
                holder.helicopter = CargoHelicopter.Build(root.transform, firstCar!.Value.position + new Vector3(0, 14f, 0), away, pad.position, padAt: pad);
                var swap = root.AddComponent<HelicopterSwapStage>();
                swap.hold = HeliHold.Build(root.transform, pad.position + new Vector3(0, 0.2f, 0), away);
                break;
            }
        }
        if (staging.arrows.Count > 0)
            holder.arrows = staging.arrows.Select(a => CarStations.Arrow(a.name, root.transform,
                a.to == StationKind.End ? parts.endPoint!.transform.position : plan.Find(a.to)!.frame.position)).ToArray();
        if (staging.stage == CarStage.Delivery)
        {
            // two cars set down behind the carrier by the helicopter (they look like the carrier's car models of the
            // slots they go to); the loading cut-away ends with the truck being handed over
            var load = plan.Find(StationKind.Load)!;
            var a = firstCar!.Value;
            holder.endPoint2 = parts.endPoint;
            holder.helicopter = CargoHelicopter.Build(root.transform, a.position + new Vector3(0, 14f, 0), a.rotation, a.position + a.right * 40f + new Vector3(0, 60f, 120f), padAt: null);
            holder.carLoadCutCutScene = LoadedCutAway(root.transform, LevelPlanner.FrameAt(plan.path, load.at + CarrierPastLoad));
            routeStartAt = Along(staging.cars[0].at, staging.cars[0].offset);
        }
        // the carrier with the car to take on waits parked down the road (reversed: its car rolls off toward the finish)
        if (staging.carrier is { at: not null } later) PlaceCarrier(Along(later.at, later.offset));

        // cut-away cameras (the blend lists start from where the follow view is) and the drive-off view
        holder.cMListBlend = CarCutAways.CarrierList("cMListBlend", root.transform, new Vector3(-8f, 4.5f, -17f)).gameObject;
        holder.cMListBlend2 = CarCutAways.CarrierList("cMListBlend2", root.transform, new Vector3(7f, 5f, -15f)).gameObject;
        if (holder.endPoint is { } endGo)
        {
            var cam = Kit.WorldNode("carGoCamera", root.transform, endGo.transform.position + new Vector3(8f, 5f, 8f), Mathf.LookRotation(-new Vector3(8f, 4f, 8f)));
            var c = cam.AddComponent<Camera>();
            c.depth = 2.5f;
            c.fieldOfView = 50f;
            c.farClipPlane = 1200f;
            cam.SetActive(false);
            holder.carGoCamera = cam;
        }
        if (level == 0) BuildOpening(root, holder, parts);

        holder.endPoint ??= parts.endPoint;
        holder.particle = parts.particle;
        if (holder.particle is null)
        {
            var p = Kit.Hidden(Kit.WorldNode("CompleteParticles", root.transform, truckPos.transform.position + new Vector3(0, 8f, 0), Quaternion.Identity));
            Kit.Particles(p, new Color(1f, 0.85f, 0.2f), 260f, new Vector3(14f, 5f, 20f), 3f, 0.12f);
            holder.particle = p;
        }

        var route = root.AddComponent<AutopilotRoute>();
        route.path = plan.path;
        route.truckStartAt = routeStartAt;
        route.mode = 1;
        route.level = level;
        route.stops.AddRange(parts.stops.OrderBy(s => s.slowFrom));
        foreach (var z in data.speedZones) route.limits.Add(new SpeedLimit(z.from, z.to, z.kind == SpeedZoneKind.Reduce ? 30f : 40f));
        director.level = level;
        return root;
    }

    /// <summary>The orbit round the loaded carrier on level 5; its last frame hands the truck over (the
    /// congratulations handler of that level).</summary>
    private static GameObject LoadedCutAway(Transform root, RouteFrame at)
    {
        var go = Kit.Hidden(Kit.WorldNode("carLoadCutCutScene", root, at.position, at.rotation));
        var cam = Kit.Node("Orbit", go.transform, new Vector3(9f, 5f, -12f), Mathf.LookRotation(new Vector3(-9f, -4f, 12f)));
        var c = cam.AddComponent<Camera>();
        c.depth = 2.6f;
        c.fieldOfView = 50f;
        c.farClipPlane = 1200f;
        var clip = new AnimationClip("loaded-orbit");
        clip.Track("Orbit", AnimProperty.LocalPosition).Smooth().Key(0, new Vector3(9f, 5f, -12f)).Key(2.5f, new Vector3(-9f, 6f, -10f));
        clip.Track("Orbit", AnimProperty.LocalRotation).Smooth().Key(0, LookEuler(new Vector3(-9f, -4f, 12f))).Key(2.5f, LookEuler(new Vector3(9f, -5f, 10f)));
        clip.Event(2.6f, nameof(AnimatorHandler.CongratsPanel));
        go.AddComponent<AnimatorHandler>();
        var a = go.AddComponent<Animator>();
        a.AddState("Orbit", clip, isDefault: true);
        return go;
    }

    /// <summary>Euler angles (degrees) of a rotation looking along <paramref name="d"/>.</summary>
    internal static Vector3 LookEuler(Vector3 d)
    {
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
        return new Vector3(pitch, yaw, 0);
    }

    /// <summary>The first job opens with the walk to the office and the talk there, as the oil-tanker one does.</summary>
    private static void BuildOpening(GameObject root, LevelHolder holder, LevelParts parts)
        => OfficeWalk.Build(root, holder, parts, mode: 1);
}
