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
        // ... and of the trailer coupled to it: all of the player's bodies are in the way, the articulated part too
        if (center is not null && center.gameObject.GetComponent<Vehicle.VehicleController>()?.trailer is { } trailer && IsAlive(trailer))
            RegisterAvoidable(trailer.transform);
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
            // in the space of the player's truck or trailer: after a placement the cars there make room at once;
            // a car that has ended up inside them backs out, and is taken away when unseen or still inside
            bool inside = InPlayersSpace(v, jumped ? ClearAfterJump : 0f);
            // far away, or stuck in a queue or jam (behind a stopped truck, at a crossing) out of sight: the car
            // is taken to a place near the player, or parked
            bool move = inside && (jumped || v.insideTime > StuckInsideSeconds || v.standingTime > StuckInsideSeconds || !Seen(v.position, p, ahead))
                || d2 > far2
                || (v.standingTime > 60f && d2 > 120f * 120f)
                || (v.stuckTime > StuckSeconds && !Seen(v.position, p, ahead))
                // a car the player's truck has shut in for good (across a junction, no room to go round) does
                // not wait there for ever even in view
                || v.stuckTime > StuckInViewSeconds;
            if (move)
            {
                if (!lanesCollected) { net.CollectLanesNear(p, spawnRadius, _laneBuffer, roadLanesOnly: true); lanesCollected = true; }
                if (FindSpawn(p, ahead, out var lane, out float at)) v.Place(lane, at, lane.speedLimit * 0.6f);
                else if (inside || v.stuckTime > StuckSeconds || d2 > far2 * 2.25f) { v.gameObject.SetActive(false); continue; }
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
    /// <summary>Seconds a car may stand stuck (not at a light that will turn green) before it is taken away
    /// unseen, and may stay inside the player's vehicles before it is taken away even in view.</summary>
    public const float StuckSeconds = 15f, StuckInsideSeconds = 1.5f;
    /// <summary>Seconds a stuck car waits in view before it is taken away all the same.</summary>
    public const float StuckInViewSeconds = 45f;
    /// <summary>Beyond this distance from the view a car counts as unseen, metres.</summary>
    public float sightRange = 200f;

    /// <summary>True when a car at <paramref name="at"/> is in the player's view: the follow camera rides behind
    /// and above the player's vehicle looking ahead, so near it all round, or ahead of it within sight range.</summary>
    public bool Seen(Vector3 at, Vector3 playerAt, Vector3 ahead)
    {
        var r = RoadNetwork.Flat(at - playerAt);
        float dist = r.Length();
        if (dist < NearSight) return true;
        return dist < sightRange && Vector3.Dot(r / dist, ahead) > 0.2f;
    }

    /// <summary>All round the player's vehicle this near, a car is in view, metres.</summary>
    public const float NearSight = 30f;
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
        var mine = car.Outline.Grown(margin, margin);
        for (int i = 0; i < av.Count; i++)
        {
            var t = av[i].transform;
            if (!IsAlive(t) || !t.gameObject.activeInHierarchy || t == car.transform) continue;
            if (Footprint.Overlap(mine, av[i].Outline())) return true;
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
            if (TrafficCar.LeadsToHeldRed(l)) continue; // nor where the way ahead stays red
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
        /// <summary>Middle of its outline in its own axes (a trailer's body sits behind its pin, a truck's cab
        /// ahead of its origin).</summary>
        public readonly Vector3 centre;

        public Avoidable(Transform transform, float radius, float halfWidth, Rigidbody? body, Vector3 centre = default)
        {
            this.transform = transform;
            this.radius = radius;
            this.halfWidth = halfWidth;
            this.body = body;
            this.centre = centre;
        }

        /// <summary>Its outline on the ground as it stands now.</summary>
        public Footprint Outline()
        {
            var at = centre == default ? transform.position : transform.TransformPoint(centre);
            return new Footprint(at, transform.forward, radius, halfWidth);
        }

        /// <summary>Its speed over the ground (0 without a body).</summary>
        public float Speed => body is not null && IsAlive(body) ? RoadNetwork.Flat(body.velocity).Length() : 0f;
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

    /// <summary>Makes traffic keep clear of <paramref name="t"/>. Its outline is the box round all the solid box
    /// colliders on the object when it has any (a truck's frame, cab and nose together), else the given half
    /// length and half width round its origin.</summary>
    /// <returns>false if it was registered already.</returns>
    public static bool RegisterAvoidable(Transform t, float halfLength = 4f, float halfWidth = 1.3f)
    {
        PruneAvoidables();
        var list = Avoidables;
        for (int i = 0; i < list.Count; i++) if (list[i].transform == t) return false;
        var centre = Vector3.Zero;
        if (SolidBounds(t, out var min, out var max))
        {
            var s = t.lossyScale;
            centre = (min + max) * 0.5f;
            halfLength = MathF.Abs((max.Z - min.Z) * s.Z) * 0.5f;
            halfWidth = MathF.Abs((max.X - min.X) * s.X) * 0.5f;
        }
        list.Add(new Avoidable(t, halfLength, halfWidth, t.gameObject.GetComponentInParent<Rigidbody>(), centre));
        return true;
    }

    /// <summary>The box in the object's own axes round the solid box colliders on it.</summary>
    private static bool SolidBounds(Transform t, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var box in t.gameObject.GetComponents<BoxCollider>())
        {
            if (box.isTrigger) continue;
            var h = box.size * 0.5f;
            min = Vector3.Min(min, box.center - Vector3.Abs(h));
            max = Vector3.Max(max, box.center + Vector3.Abs(h));
            any = true;
        }
        return any;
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
