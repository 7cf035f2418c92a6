using System.Numerics;
using HeavyHaul.Platform.Roads;

namespace HeavyHaul.Platform.Traffic;

/// <summary>
/// The city traffic: keeps a number of AI cars driving on the road network within a radius of the player
/// reference, parks the ones that fall far behind and brings them back on lanes near the player out of the way
/// of the view ahead. The cars are children of this object, so hiding it hides the traffic.
///
/// The traffic lights belong to the road network; <see cref="SetGreen"/> keeps a road of a named junction green.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    /// <summary>The enabled traffic system of the scene (the last one enabled).</summary>
    public static TrafficSystem? Instance { get; private set; }

    /// <summary>Builds the body of a new car: (parent, style draw, colour draw) → the car's root object, which
    /// this system then equips with the driving parts. Set by the content; without it the cars have no looks.</summary>
    public static Func<Transform, int, int, GameObject>? CarFactory;

    /// <summary>The transform around which traffic is kept (the player's vehicle). If unset, the object tagged
    /// "Player" is used.</summary>
    public Transform? player;
    /// <summary>Number of cars kept around the player; negative takes it from <see cref="TrafficSettings"/>.</summary>
    public int carCount = -1;
    public float spawnRadius = 240f;
    public float despawnRadius = 300f;
    public float minSpawnDistance = 60f;
    /// <summary>No car appears closer than this in front of the player (where the camera looks).</summary>
    public float hiddenAheadDistance = 170f;
    public int seed = 4242;
    /// <summary>Seconds between upkeep passes (spawning, parking far cars).</summary>
    public float upkeepInterval = 0.25f;
    public int spawnsPerPass = 4;

    /// <summary>The cars of this system, driving or parked. A car taken over by the player leaves an empty
    /// entry until <see cref="CleanVehicleList"/>.</summary>
    public readonly List<TrafficCar> vehicles = new();

    private float _timer;
    private float _playerSearch;
    private uint _rng;
    private readonly List<RoadLane> _laneBuffer = new();
    private int _made;
    private Transform? _registeredPlayer;
    private bool _weRegistered;

    public int TargetCount => carCount >= 0 ? carCount : TrafficSettings.CarCount;

    public override void Awake()
    {
        _rng = (uint)seed | 1u;
    }

    public override void OnEnable() => Instance = this;

    /// <summary>Makes a traffic system reachable before its object is first shown (a scene may keep the traffic
    /// hidden until a level needs it, and still set its lights and player first).</summary>
    public static void Publish(TrafficSystem system) => Instance = system;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Sets road <paramref name="road"/> of the named junction green and keeps it so.</summary>
    public void SetGreen(string intersection, int road)
    {
        var net = RoadNetwork.Current;
        if (net is null || !net.SetGreenForGood(intersection, road))
            Debug.LogWarning($"traffic: no junction '{intersection}' with a road {road} to set green");
    }

    /// <summary>Drops the entries of cars that were removed (taken over or destroyed).</summary>
    public void CleanVehicleList()
    {
        vehicles.RemoveAll(static v => !IsLive(v));
    }

    /// <summary>Number of cars now driving.</summary>
    public int DrivingCount
    {
        get
        {
            int n = 0;
            foreach (var v in vehicles) if (IsLive(v) && v.gameObject.activeSelf) n++;
            return n;
        }
    }

    private static bool IsLive(TrafficCar? v) => v is not null && IsAlive(v) && !v.destroyRequested && IsAlive(v.gameObject);

    public override void Update()
    {
        _timer -= Time.deltaTime;
        if (_timer > 0f) return;
        _timer = upkeepInterval;
        PruneAvoidables();
        Upkeep();
    }

    /// <summary>One pass: park far cars, bring cars back near the player. Runs a few times a second.</summary>
    public void Upkeep()
    {
        var net = RoadNetwork.Current;
        var center = FindPlayer();
        if (center != _registeredPlayer)
        {
            // the cars keep clear of whatever the player drives now
            if (_registeredPlayer is not null && _weRegistered) UnregisterAvoidable(_registeredPlayer);
            _registeredPlayer = center;
            _weRegistered = center is not null && RegisterAvoidable(center);
        }
        if (net is null || !net.isBuilt || center is null) return;
        var p = center.position;
        var ahead = center.forward;
        ahead.Y = 0;
        if (ahead.LengthSquared() > 1e-6f) ahead = Vector3.Normalize(ahead);

        bool lanesCollected = false;
        int driving = 0;
        float far2 = despawnRadius * despawnRadius;
        // the player's vehicle was put somewhere (a level's start, a station's fade): the cars there make room
        bool jumped = _lastCenter is { } last && RoadNetwork.Flat(p - last).LengthSquared() > JumpDistance * JumpDistance;
        _lastCenter = p;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (!IsLive(v) || v.system != this || !v.gameObject.activeSelf) continue;
            float d2 = RoadNetwork.Flat(v.transform.position - p).LengthSquared();
            if (InPlayersSpace(v, jumped ? ClearAfterJump : 0.5f))
            {
                if (!lanesCollected) { net.CollectLanesNear(p, spawnRadius, _laneBuffer, roadLanesOnly: true); lanesCollected = true; }
                if (FindSpawn(p, ahead, out var free, out float freeAt)) v.Place(free, freeAt, free.speedLimit * 0.6f);
                else { v.gameObject.SetActive(false); continue; }
            }
            // far away, or stuck in a jam out of sight: take it to a place near the player at once, or park it
            if (d2 > far2 || (v.standingTime > 60f && d2 > 120f * 120f))
            {
                if (!lanesCollected) { net.CollectLanesNear(p, spawnRadius, _laneBuffer, roadLanesOnly: true); lanesCollected = true; }
                if (FindSpawn(p, ahead, out var lane, out float at)) v.Place(lane, at, lane.speedLimit * 0.6f);
                else if (d2 > far2 * 2.25f) { v.gameObject.SetActive(false); continue; }
                // otherwise it drives on out of sight and is tried again at the next pass
            }
            driving++;
        }

        int want = TargetCount;
        if (driving >= want) return;
        if (!lanesCollected) net.CollectLanesNear(p, spawnRadius, _laneBuffer, roadLanesOnly: true);
        for (int spawned = 0; spawned < spawnsPerPass && driving < want; spawned++)
        {
            if (!FindSpawn(p, ahead, out var lane, out float at)) break;
            var car = TakeCar();
            if (car is null) break;
            car.Place(lane, at, lane.speedLimit * 0.6f);
            car.gameObject.SetActive(true);
            driving++;
        }
    }

    private Vector3? _lastCenter;
    /// <summary>A move of the player's vehicle this far between two passes is a placement, not a drive.</summary>
    private const float JumpDistance = 25f;
    /// <summary>Room kept round the player's vehicles after such a placement (metres beyond their bodies).</summary>
    public const float ClearAfterJump = 12f;

    /// <summary>
    /// True when <paramref name="car"/> stands inside the space of one of the player's vehicles (truck,
    /// trailer...) grown by <paramref name="margin"/> metres on every side.
    /// </summary>
    public static bool InPlayersSpace(TrafficCar car, float margin)
    {
        var av = Avoidables;
        var cp = car.transform.position;
        for (int i = 0; i < av.Count; i++)
        {
            var t = av[i].transform;
            if (!IsAlive(t) || !t.gameObject.activeInHierarchy) continue;
            var f = t.forward; f.Y = 0;
            if (f.LengthSquared() < 1e-6f) f = Vector3.UnitZ;
            f = Vector3.Normalize(f);
            var r = new Vector3(f.Z, 0, -f.X);
            var rel = RoadNetwork.Flat(cp - t.position);
            // the car's half size along each of the vehicle's axes, as the car faces
            var cf = car.forward; cf.Y = 0;
            if (cf.LengthSquared() < 1e-6f) cf = f; else cf = Vector3.Normalize(cf);
            var cr = new Vector3(cf.Z, 0, -cf.X);
            float alongF = MathF.Abs(Vector3.Dot(cf, f)) * car.length * 0.5f + MathF.Abs(Vector3.Dot(cr, f)) * car.width * 0.5f;
            float alongR = MathF.Abs(Vector3.Dot(cf, r)) * car.length * 0.5f + MathF.Abs(Vector3.Dot(cr, r)) * car.width * 0.5f;
            if (MathF.Abs(Vector3.Dot(rel, f)) < av[i].radius + alongF + margin && MathF.Abs(Vector3.Dot(rel, r)) < av[i].halfWidth + alongR + margin)
                return true;
        }
        return false;
    }

    /// <summary>A free place on a lane near the player, out of the view ahead (from the lanes collected last).</summary>
    private bool FindSpawn(Vector3 p, Vector3 ahead, out RoadLane lane, out float at)
    {
        lane = null!;
        at = 0f;
        if (_laneBuffer.Count == 0) return false;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var l = _laneBuffer[(int)(Next() % (uint)_laneBuffer.Count)];
            float d = (Next() % 10000u) / 10000f * l.length;
            var pos = l.PositionAt(d);
            var rel = RoadNetwork.Flat(pos - p);
            float dist = rel.Length();
            if (dist < minSpawnDistance || dist > spawnRadius) continue;
            if (dist < hiddenAheadDistance && Vector3.Dot(rel / dist, ahead) > 0.2f) continue;
            if (l.signal is not null && d > l.stopLine - 8f) continue; // not inside a junction queue spot
            if (!IsFree(pos, 14f)) continue;
            lane = l;
            at = d;
            return true;
        }
        return false;
    }

    private bool IsFree(Vector3 pos, float clearance)
    {
        float c2 = clearance * clearance;
        var cars = TrafficCar.Driving;
        for (int i = 0; i < cars.Count; i++)
            if (Vector3.DistanceSquared(cars[i].position, pos) < c2) return false;
        var av = Avoidables;
        for (int i = 0; i < av.Count; i++)
        {
            var t = av[i].transform;
            if (IsAlive(t) && Vector3.DistanceSquared(t.position, pos) < (clearance + av[i].radius) * (clearance + av[i].radius)) return false;
        }
        return true;
    }

    /// <summary>A parked car of this system, or a new one while there are fewer than the target count.</summary>
    private TrafficCar? TakeCar()
    {
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (IsLive(v) && v.system == this && !v.gameObject.activeSelf) return v;
        }
        int live = 0;
        foreach (var v in vehicles) if (IsLive(v) && v.system == this) live++;
        if (live >= TargetCount) return null;
        return CreateCar();
    }

    private TrafficCar CreateCar()
    {
        int n = _made++;
        int style = (int)(Next() % 1000u);
        int paint = (int)(Next() % 1000u);
        GameObject go = CarFactory is not null ? CarFactory(transform, style, paint) : new GameObject("TrafficCar", transform);
        if (go.transform.parent != transform) go.transform.SetParent(transform, false);
        go.name = $"TrafficCar_{n}";
        go.tag = TrafficCar.Tag;
        go.SetActive(false);
        var car = go.GetComponent<TrafficCar>() ?? go.AddComponent<TrafficCar>();
        car.system = this;
        car.seed = Next() | 1u;
        car.cruiseFactor = 0.82f + (Next() % 1000u) / 1000f * 0.22f;
        if (go.GetComponent<Rigidbody>() is null)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            rb.mass = 1.2f;
        }
        if (go.GetComponent<BoxCollider>() is null)
        {
            var bc = go.AddComponent<BoxCollider>();
            bc.size = new Vector3(car.width, 1.5f, car.length);
            bc.center = new Vector3(0, 0.75f, 0);
        }
        var take = go.GetComponent<myController>() ?? go.AddComponent<myController>();
        take.vehicleComponent = car;
        if (go.GetComponent<TrafficData>() is null) go.AddComponent<TrafficData>();
        vehicles.Add(car);
        return car;
    }

    private uint Next()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return _rng;
    }

    private Transform? FindPlayer()
    {
        if (player is not null && IsAlive(player)) return player;
        _playerSearch -= upkeepInterval;
        if (_playerSearch > 0f) return null;
        _playerSearch = 2f;
        var go = GameObject.FindWithTag("Player");
        if (go is not null) player = go.transform;
        return player;
    }

    // ------------------------------------------------------------------ what traffic keeps clear of

    /// <summary>A transform the cars keep a gap to (the player's truck, its trailer, a walking driver...).</summary>
    public readonly struct Avoidable
    {
        public readonly Transform transform;
        /// <summary>Half its length (how far it reaches toward an approaching car).</summary>
        public readonly float radius;
        public readonly float halfWidth;
        public readonly Rigidbody? body;

        public Avoidable(Transform transform, float radius, float halfWidth, Rigidbody? body)
        {
            this.transform = transform;
            this.radius = radius;
            this.halfWidth = halfWidth;
            this.body = body;
        }
    }

    private static Engine? _avoidOwner;
    private static readonly List<Avoidable> _avoid = new();

    /// <summary>The registered transforms the cars keep clear of (kept per engine).</summary>
    public static List<Avoidable> Avoidables
    {
        get
        {
            if (Engine.HasCurrent && _avoidOwner != Engine.Current) { _avoid.Clear(); _avoidOwner = Engine.Current; }
            return _avoid;
        }
    }

    /// <summary>Makes traffic keep clear of <paramref name="t"/>. Its size comes from its box collider when it
    /// has one, else from the given half length and half width.</summary>
    /// <returns>false if it was registered already.</returns>
    public static bool RegisterAvoidable(Transform t, float halfLength = 4f, float halfWidth = 1.3f)
    {
        PruneAvoidables();
        var list = Avoidables;
        for (int i = 0; i < list.Count; i++) if (list[i].transform == t) return false;
        var box = t.gameObject.GetComponent<BoxCollider>();
        if (box is not null && !box.isTrigger)
        {
            var s = box.size * t.lossyScale;
            halfLength = MathF.Abs(s.Z) * 0.5f;
            halfWidth = MathF.Abs(s.X) * 0.5f;
        }
        list.Add(new Avoidable(t, halfLength, halfWidth, t.gameObject.GetComponentInParent<Rigidbody>()));
        return true;
    }

    /// <summary>Forgets the entries whose object was destroyed (a level's trailer, when its scene went): a kept
    /// transform would hold its whole former scene in memory.</summary>
    public static void PruneAvoidables()
    {
        var list = Avoidables;
        for (int i = list.Count - 1; i >= 0; i--) if (!IsAlive(list[i].transform)) list.RemoveAt(i);
    }

    public static void UnregisterAvoidable(Transform t)
    {
        var list = Avoidables;
        for (int i = list.Count - 1; i >= 0; i--) if (list[i].transform == t) list.RemoveAt(i);
    }
}
