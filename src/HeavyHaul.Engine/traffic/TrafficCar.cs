using System.Numerics;
using HeavyHaul.Platform.Roads;

namespace HeavyHaul.Platform.Traffic;

/// <summary>
/// An AI car that drives the lanes of the road network: it keeps to its lane's speed limit (slowing ahead of
/// bends), waits at the stop line while its light is red (and on amber when it can still stop), keeps a safe gap
/// to the car in front and to the player's vehicles, and picks its way at each junction by a seeded draw.
/// Its body is kinematic: it is moved, not pushed, so the player's truck can hit it.
///
/// Following uses the intelligent-driver rule: accelerate toward the desired speed, brake so that the gap never
/// falls below a minimum gap plus a time headway.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public const string Tag = "TrafficCar";

    /// <summary>The lane being driven and the distance along it (the car's centre).</summary>
    public RoadLane? lane;
    public float distance;
    /// <summary>Metres per second.</summary>
    public float speed;
    /// <summary>Share of the speed limit this driver aims for.</summary>
    public float cruiseFactor = 1f;
    public float length = 4.5f;
    public float width = 1.8f;
    public float maxAcceleration = 2.2f;
    public float comfortableDeceleration = 3f;
    public float maxDeceleration = 8f;
    public float minGap = 2.5f;
    public float headway = 1.3f;
    /// <summary>How far ahead the driver looks for cars and obstacles.</summary>
    public float lookAhead = 45f;
    /// <summary>Range of the straight-ahead check for cars that are not on the planned lanes (at junctions).</summary>
    private const float ConeRange = 22f;
    /// <summary>Seed of this driver's turn choices.</summary>
    public uint seed = 1;
    /// <summary>Tail lights lit while braking (optional).</summary>
    public MeshRenderer? brakeLights;
    public Color brakeOn = new(1f, 0.12f, 0.08f);
    public Color brakeOff = new(0.45f, 0.05f, 0.05f);

    /// <summary>Seconds the car has stood still (used to clear jams far from the player).</summary>
    public float standingTime { get; private set; }
    public TrafficSystem? system;

    private RoadLane? _previous, _next, _after;
    private uint _rng;
    private uint _seededFrom;
    private Vector3 _forward = Vector3.UnitZ;
    private Vector3 _position;
    private bool _braking;
    /// <summary>The car this one keeps its gap to, from the last step (null for anything else).</summary>
    private TrafficCar? _waitCar;
    /// <summary>Breaks ties between two cars that stand in each other's way: the earlier-made car goes first.</summary>
    private readonly int _serial = Interlocked.Increment(ref s_serials);
    private static int s_serials;
    private bool _placed;
    /// <summary>Sideways offset from the lane's centre (metres, + to the right) while passing a stopped player
    /// vehicle, and the seconds this car has waited behind one.</summary>
    private float _lateral, _lateralTarget, _blockedTime;
    /// <summary>The player vehicle (or trailer) being passed, while the pass lasts.</summary>
    private Transform? _passing;
    /// <summary>Seconds a car waits behind a stopped player vehicle before it drives round it.</summary>
    public const float PassAfterSeconds = 5f;
    /// <summary>Sideways speed of a pass (metres per second) and its speed along the lane (m/s, at most).</summary>
    private const float PassSideSpeed = 1.4f, PassSpeed = 5f;

    /// <summary>True while the car drives round a stopped player vehicle.</summary>
    public bool isPassing => _passing is not null || _lateral != 0f;

    public RoadLane? nextLane => _next;
    /// <summary>Where the car stands (kept with its pose, so neighbours read it without asking the transform).</summary>
    public Vector3 position => _position;
    public Vector3 forward => _forward;

    /// <summary>Cars now driving (enabled on an active object), for the following rule.</summary>
    public static List<TrafficCar> Driving => Registry.Cars;

    /// <summary>Puts the car on a lane at a distance and pose, with a fresh plan for the next junctions.</summary>
    public void Place(RoadLane onLane, float atDistance, float startSpeed = 0f)
    {
        lane = onLane;
        _lateral = _lateralTarget = _blockedTime = 0f;
        _passing = null;
        distance = Math.Clamp(atDistance, 0f, onLane.length);
        speed = Math.Max(0f, startSpeed);
        _previous = onLane.previous.Count > 0 ? onLane.previous[0] : null;
        SeedChoices();
        _next = Choose(onLane);
        _after = Choose(_next);
        standingTime = 0;
        _placed = true;
        ApplyPose();
    }

    /// <summary>Starts this driver's sequence of turn choices from <see cref="seed"/> (once per seed).</summary>
    private void SeedChoices()
    {
        if (_seededFrom == seed && _rng != 0) return;
        _seededFrom = seed;
        _rng = seed == 0 ? 0x9E3779B9u : seed;
    }

    public override void OnEnable() => Registry.Add(this);
    public override void OnDisable() => Registry.Remove(this);
    public override void OnDestroy() => Registry.Remove(this);

    public override void Start()
    {
        if (_placed) return;
        // a car placed by hand in a level: take the lane under it
        var net = RoadNetwork.Current;
        if (net is null || !net.isBuilt) return;
        var p = net.NearestLanePoint(transform.position, transform.forward, 30f, roadLanesOnly: true);
        if (p.valid) Place(p.lane!, p.distance, 0f);
    }

    /// <summary>Something else calls <see cref="Drive"/> for this car each frame (a benchmark, a cut-scene).</summary>
    public bool externallyDriven;

    public override void Update()
    {
        if (!externallyDriven) Drive(Time.deltaTime);
    }

    /// <summary>One driving step of <paramref name="dt"/> seconds.</summary>
    public void Drive(float dt)
    {
        if (lane is null || dt <= 0f) return;

        float v0 = DesiredSpeed();
        FindObstacle(out float gap, out float leadSpeed);
        Pass(dt, ref v0);

        float acc;
        if (v0 < 0.05f) acc = -maxDeceleration;
        else
        {
            float ratio = speed / v0;
            float free = 1f - ratio * ratio * ratio * ratio;
            float interaction = 0f;
            if (gap < float.PositiveInfinity)
            {
                float dv = speed - leadSpeed;
                float sStar = minGap + MathF.Max(0f, speed * headway + speed * dv / (2f * MathF.Sqrt(maxAcceleration * comfortableDeceleration)));
                float s = MathF.Max(gap, 0.05f);
                float q = sStar / s;
                interaction = q * q;
            }
            acc = maxAcceleration * (free - interaction);
        }
        acc = Math.Clamp(acc, -maxDeceleration, maxAcceleration);
        speed = MathF.Max(0f, speed + acc * dt);
        if (speed > v0 && acc > 0) speed = v0;
        // settle at the gap instead of creeping the last centimetres
        if (gap <= minGap + 0.25f && speed < 1.5f && leadSpeed < 0.5f) speed = 0f;

        float step = speed * dt;
        if (gap < float.PositiveInfinity)
        {
            // never drive into what is in front, whatever the step length
            float room = MathF.Max(0f, gap - 0.3f);
            if (step > room) { step = room; speed = MathF.Min(speed, leadSpeed); }
        }

        bool braking = acc < -1.0f || (speed < 0.1f && gap < float.PositiveInfinity);
        if (braking != _braking) SetBrakeLights(braking);

        standingTime = speed < 0.1f ? standingTime + dt : 0f;
        Advance(step);
        ApplyPose();
    }

    private float DesiredSpeed()
    {
        var l = lane!;
        float v0 = l.speedLimit * cruiseFactor;
        float toEnd = l.length - distance;
        if (_next is not null)
        {
            float vn = _next.speedLimit * cruiseFactor;
            if (vn < v0) v0 = MathF.Min(v0, MathF.Sqrt(vn * vn + 2f * comfortableDeceleration * MathF.Max(0f, toEnd)));
            if (_after is not null)
            {
                float va = _after.speedLimit * cruiseFactor;
                if (va < v0) v0 = MathF.Min(v0, MathF.Sqrt(va * va + 2f * comfortableDeceleration * MathF.Max(0f, toEnd + _next.length)));
            }
        }
        return v0;
    }

    /// <summary>The nearest thing ahead to keep a gap to: a stop line at red, another car, or a player vehicle.
    /// The gap is bumper to obstacle (for a stop line, placed so the car halts just before the line).</summary>
    private void FindObstacle(out float gap, out float leadSpeed)
    {
        gap = float.PositiveInfinity;
        leadSpeed = 0f;
        waitingFor = null;
        _blocker = null;
        TrafficCar? waitCar = null;
        var l = lane!;
        float half = length * 0.5f;

        if (l.signal is not null && distance < l.stopLine)
        {
            float toStop = l.stopLine - distance;
            var st = l.signal.StateOf(l.signalRoad);
            bool stop = st == SignalState.Red
                || (st == SignalState.Amber && speed * speed / (2f * comfortableDeceleration) <= toStop - half);
            if (stop)
            {
                float g = toStop - half - 0.5f + minGap;
                if (g < gap) { gap = g; leadSpeed = 0f; waitingFor = RedLight; }
            }
        }

        float toEnd = l.length - distance;
        var cars = Registry.Cars;
        var pos = _position;
        var right = Polyline.Right(_forward);
        for (int i = 0; i < cars.Count; i++)
        {
            var o = cars[i];
            if (o == this || o.lane is null) continue;
            float halves = half + o.length * 0.5f;
            // the gap along the lanes is never shorter than the straight distance: far cars cannot be in the way
            var rel = o._position - pos;
            float reach = lookAhead + halves;
            if (rel.X * rel.X + rel.Z * rel.Z > reach * reach) continue;
            float g = float.PositiveInfinity;
            if (o.lane == l)
            {
                if (o.distance > distance) g = o.distance - distance - halves;
            }
            else if (o.lane == _next) g = toEnd + o.distance - halves;
            else if (_next is not null && o.lane == _after) g = toEnd + _next.length + o.distance - halves;
            else
            {
                // off the planned lanes: only what stands in the way counts. Cars on the same roads run in
                // parallel lanes (no lane changes) and oncoming cars pass by, so neither is an obstacle.
                var orl = o.lane.road;
                if (orl is not null && (orl == l.road || orl == _next?.road || orl == _after?.road)) continue;
                if (Vector3.Dot(o._forward, _forward) < -0.3f) continue;
                // two cars crossing a junction can each stand in the other's way and wait for ever: then the
                // older car drives on past the younger one, which goes on waiting until the way is clear
                if (o._waitCar == this && o.speed < 0.1f && _serial < o._serial) continue;
                float along = Vector3.Dot(rel, _forward);
                if (along > 0f && along < ConeRange)
                {
                    float lateral = MathF.Abs(Vector3.Dot(rel, right));
                    if (lateral < (width + o.width) * 0.5f + 0.3f) g = along - halves;
                }
            }
            if (g < gap && g < lookAhead + halves) { gap = g; leadSpeed = o.speed; waitingFor = o.name; waitCar = o; }
        }

        var avoid = TrafficSystem.Avoidables;
        for (int i = 0; i < avoid.Count; i++)
        {
            var a = avoid[i];
            if (!EngineObject.IsAlive(a.transform) || !a.transform.gameObject.activeInHierarchy) continue;
            if (a.transform == transform) continue;
            var rel = a.transform.position - pos;
            float along = Vector3.Dot(rel, _forward);
            if (along <= -a.radius || along > lookAhead + a.radius) continue;
            float lateral = MathF.Abs(Vector3.Dot(rel, right) - _lateral);
            if (lateral > width * 0.5f + a.halfWidth + 0.5f) continue;
            // being driven round: it is no obstacle once the car is out to its side
            if (a.transform == _passing && MathF.Abs(_lateral - _lateralTarget) < 0.2f) continue;
            float g = along - half - a.radius;
            if (g < gap)
            {
                gap = g;
                waitingFor = a.transform.gameObject.name;
                waitCar = null;
                var rb = a.body;
                leadSpeed = rb is not null && EngineObject.IsAlive(rb) ? MathF.Max(0f, Vector3.Dot(rb.velocity, _forward)) : 0f;
                _blocker = a;
            }
        }
        _waitCar = waitCar;
    }

    private TrafficSystem.Avoidable? _blocker;

    /// <summary>
    /// Drives round a player vehicle that has stood in the way for a while: out to the side toward the road's
    /// middle (oncoming lanes included, as a driver does past a parked lorry), slowly past it, and back in
    /// once it is behind.
    /// </summary>
    private void Pass(float dt, ref float v0)
    {
        if (_passing is null && _blocker is { } b && speed < 0.5f && b.transform is { } bt
            && (b.body is null || !EngineObject.IsAlive(b.body) || b.body.velocity.Length() < 0.5f))
        {
            _blockedTime += dt;
            if (_blockedTime >= PassAfterSeconds)
            {
                var rel = bt.position - _position;
                float side = Vector3.Dot(rel, Polyline.Right(_forward));
                // out to the left of it (the road's middle), clear of its width
                _lateralTarget = side - (b.halfWidth + width * 0.5f + 1.4f);
                _passing = bt;
                _blockedTime = 0f;
            }
        }
        else if (_passing is null) _blockedTime = 0f;

        if (_passing is not null)
        {
            v0 = MathF.Min(v0, PassSpeed);
            if (!EngineObject.IsAlive(_passing)) _passing = null;
            else
            {
                // back in once nothing of the player's stands beside the lane ahead or level with the car
                if (!PlayerAlongside()) { _passing = null; _lateralTarget = 0f; }
            }
        }
        _lateral = Mathf.MoveTowards(_lateral, _passing is null ? 0f : _lateralTarget, PassSideSpeed * dt);
    }

    private bool PlayerAlongside()
    {
        var right = Polyline.Right(_forward);
        foreach (var a in TrafficSystem.Avoidables)
        {
            if (!EngineObject.IsAlive(a.transform) || !a.transform.gameObject.activeInHierarchy) continue;
            var rel = a.transform.position - _position;
            float along = Vector3.Dot(rel, _forward);
            if (along < -(a.radius + length) || along > a.radius + length + 4f) continue;
            if (MathF.Abs(Vector3.Dot(rel, right)) < a.halfWidth + width * 0.5f + 1f) return true;
        }
        return false;
    }

    private void Advance(float step)
    {
        distance += step;
        while (lane is not null && distance > lane.length)
        {
            if (_next is null) { distance = lane.length; speed = 0f; break; }
            distance -= lane.length;
            _previous = lane;
            lane = _next;
            _next = _after;
            _after = Choose(_next);
        }
    }

    private void ApplyPose()
    {
        if (lane is null) return;
        float reach = length * 0.35f;
        var front = PointAt(distance + reach);
        var rear = PointAt(distance - reach);
        lane.Sample(distance, out var centre, out var tangent);
        var dir = front - rear;
        if (dir.LengthSquared() < 1e-6f) dir = tangent;
        dir = Vector3.Normalize(dir);
        _forward = dir;
        _position = centre;
        var at = _lateral == 0f ? centre : centre + Polyline.Right(dir) * _lateral;
        transform.SetPositionAndRotation(at, Mathf.LookRotation(dir));
    }

    /// <summary>A point at a distance along the current lane, reaching into the planned or the previous lane.</summary>
    private Vector3 PointAt(float d)
    {
        var l = lane!;
        if (d < 0f && _previous is not null) return _previous.PositionAt(_previous.length + d);
        if (d > l.length && _next is not null)
        {
            float over = d - l.length;
            if (over > _next.length && _after is not null) return _after.PositionAt(over - _next.length);
            return _next.PositionAt(over);
        }
        return l.PositionAt(d);
    }

    private RoadLane? Choose(RoadLane? from)
    {
        if (from is null) return null;
        var options = from.next;
        if (options.Count == 0) return null;
        if (options.Count == 1) return options[0];
        if (_rng == 0) SeedChoices();
        // xorshift: each driver has its own reproducible sequence of choices
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return options[(int)(_rng % (uint)options.Count)];
    }

    private void SetBrakeLights(bool on)
    {
        _braking = on;
        if (brakeLights is not null) brakeLights.color = on ? brakeOn : brakeOff;
    }

    public bool isBraking => _braking;

    /// <summary>What the car keeps its gap to this frame ("a red light", another car's or a kept-clear object's
    /// name), or null on a free road: for logs and failure messages.</summary>
    public string? waitingFor { get; private set; }
    /// <summary>What <see cref="waitingFor"/> says while the car is held at its stop line.</summary>
    public const string RedLight = "a red light";

    /// <summary>The cars now driving, kept per engine so a fresh engine starts with none.</summary>
    private static class Registry
    {
        private static Engine? _owner;
        private static readonly List<TrafficCar> _cars = new();

        public static List<TrafficCar> Cars
        {
            get
            {
                if (Engine.HasCurrent && _owner != Engine.Current) { _cars.Clear(); _owner = Engine.Current; }
                return _cars;
            }
        }

        public static void Add(TrafficCar c)
        {
            var list = Cars;
            if (!list.Contains(c)) list.Add(c);
        }

        public static void Remove(TrafficCar c) => Cars.Remove(c);
    }
}
