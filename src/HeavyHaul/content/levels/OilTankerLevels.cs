using System.Numerics;
using HeavyHaul.Content.Levels.Stations;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Content.Levels;

/// <summary>
/// The oil-tanker level templates "OilTankerPath0" … "OilTankerPath12": each is built from its data file
/// (assets/levels/oil/levelNN.json) laid onto the world's road graph. The root carries the level holder with every
/// object the level's flows use, the environment switch, and the route the autopilot drives.
/// </summary>
public sealed class OilTankerLevels : IContentModule
{
    /// <summary>The gameplay scene's resource path prefix of the oil-tanker levels (the level id follows it).</summary>
    public const string PathPrefix = "OilTankerPath";
    public const int FirstLevel = 0, LastLevel = 12;

    public int Order => 20;

    public void Register()
    {
        for (int l = FirstLevel; l <= LastLevel; l++)
        {
            int level = l;
            Resources.Register(PathPrefix + level, () => Build(level));
        }
    }

    /// <summary>The plan of a level (data file read and laid onto the road graph), kept once made.</summary>
    public static LevelPlan PlanOf(int level)
    {
        lock (Plans)
        {
            var net = LevelPlanner.Network;
            if (Plans.TryGetValue(level, out var p) && p.network == net) return p;
            p = LevelPlanner.Plan(LevelDataLoader.LoadOil(level), net);
            Plans[level] = p;
            return p;
        }
    }

    private static readonly Dictionary<int, LevelPlan> Plans = new();

    /// <summary>Forgets the plans made (their files are read again).</summary>
    public static void ForgetPlans()
    {
        lock (Plans) Plans.Clear();
    }

    public static GameObject Build(int level)
    {
        var plan = PlanOf(level);
        var data = plan.data;
        var root = new GameObject(PathPrefix + level);
        var holder = root.AddComponent<LevelHolder>();
        var parts = new LevelParts(root.transform, plan);

        // where the truck and the tanker stand at the start: in line on the route
        var truckPos = parts.MarkerAt("truckPosition", plan.truckAt);
        var trailerPos = Kit.WorldNode("trailerPostion", root.transform,
            truckPos.transform.position - truckPos.transform.forward * LevelPlanner.TankerBehindFor(GamePlayManager.TruckId), truckPos.transform.rotation);
        holder.truckPosition = truckPos;
        holder.trailerPostion = trailerPos;
        holder.instruction = data.instructions;

        // the end point starts hidden when a station shows it at the job's last leg
        bool endLater = data.stations.Any(s => s.kind is StationKind.Wash or StationKind.Delivery or StationKind.Drop);
        int tolls = 0;
        PlannedStation? after = null;
        for (int i = 0; i < plan.stations.Count; i++)
        {
            var s = plan.stations[i];
            switch (s.kind)
            {
                case StationKind.Toll: TollPlazaStation.Build(parts, s, ++tolls); break;
                case StationKind.Wash: WashStation.Build(parts, s); break;
                case StationKind.Fuel:
                    FuelStation.Build(parts, s);
                    after = i + 1 < plan.stations.Count ? plan.stations[i + 1] : null;
                    break;
                case StationKind.Refinery: RefineryStation.Build(parts, s, endsLevel: level == 2); break;
                case StationKind.Delivery: DeliveryStation.Build(parts, s); break;
                case StationKind.Ship: ShipStation.Build(parts, s); break;
                case StationKind.Drop: RoadsideStations.TrailerDrop(parts, s); break;
                case StationKind.End: parts.endPoint = RoadsideStations.EndPoint(parts, s, hidden: endLater); break;
            }
        }
        foreach (var w in data.weather) RoadsideStations.Weather(parts, w);
        foreach (var g in data.signs) RoadsideStations.Sign(parts, g);
        foreach (var z in data.speedZones) RoadsideStations.SpeedZone(parts, z);
        foreach (var e in data.events) RoadEvents.Build(parts, holder, e);

        // after the fuel stop a beacon marks the next station
        var beaconAt = after?.at ?? plan.path.length - 30f;
        parts.target = Kit.Hidden(Beacon(root.transform, parts, beaconAt));
        if (parts.particle is null)
        {
            // a job that ends at the refinery celebrates there
            var rf = plan.Find(StationKind.Refinery);
            var at = LevelPlanner.FrameAt(plan.path, rf?.at ?? plan.path.length);
            var p = Kit.Hidden(Kit.WorldNode("CompleteParticles", root.transform, at.position + new Vector3(0, 8f, 0), at.rotation));
            Kit.Particles(p, new Color(1f, 0.85f, 0.2f), 260f, new Vector3(14f, 5f, 20f), 3f, 0.12f);
            parts.particle = p;
        }

        holder.washPostion = parts.washPostion;
        holder.tankerPumpPostion = parts.tankerPumpPostion;
        holder.tankerDeliveryPostion = parts.tankerDeliveryPostion;
        holder.camera = parts.camera;
        holder.deliveryPointCamera = parts.deliveryPointCamera;
        holder.deliveryCutScene = parts.deliveryCutScene;
        holder.refeneryCutScene = parts.refeneryCutScene;
        holder.animationStaff = parts.animationStaff;
        holder.oilPipe = parts.oilPipe;
        holder.oilPipe2 = parts.oilPipe2;
        holder.endPoint = parts.endPoint;
        holder.particle = parts.particle;
        holder.target = parts.target;

        if (data.officeWalk) OfficeWalk.Build(root, holder, parts);

        root.AddComponent<LevelEnvironmentSwitch>();
        if (data.stations.Any(s => s.kind == StationKind.Fuel)) root.AddComponent<StartingFuel>();
        root.AddComponent<TankerHierarchyKeeper>();
        var route = root.AddComponent<AutopilotRoute>();
        route.path = plan.path;
        route.truckStartAt = plan.truckAt;
        route.mode = 0;
        route.level = level;
        route.stops.AddRange(parts.stops.OrderBy(s => s.slowFrom));
        foreach (var z in data.speedZones) route.limits.Add(new SpeedLimit(z.from, z.to, z.kind == SpeedZoneKind.Reduce ? 30f : 40f));
        return root;
    }

    /// <summary>A tall beacon over the road at the next station.</summary>
    private static GameObject Beacon(Transform root, LevelParts parts, float at)
    {
        var f = LevelPlanner.FrameAt(parts.path, Math.Clamp(at, 0, parts.path.length));
        var go = Kit.WorldNode("NextTarget", root, f.position, f.rotation);
        Kit.Draw(go, Kit.Cached("next-beacon", () => new MeshBuilder()
            .AddCylinder(new Vector3(0, 14f, 0), 0.6f, 16f, new Color(0.2f, 0.9f, 0.35f, 0.45f), 10)
            .AddWedge(new Vector3(0, 4.6f, 0), new Vector3(1.6f, 1.6f, 0.3f), new Color(0.2f, 1f, 0.35f), Mathf.Euler(90, 0, 180))), shadows: false);
        go.AddComponent<Guidance.ArrivalBeacon>();
        return go;
    }
}
