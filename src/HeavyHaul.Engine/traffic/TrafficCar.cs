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
    /// <summary>Seconds the car has stood still for anything but a light that will turn green: a queue behind a
    /// stopped truck, a jam. The traffic takes such a car away once nobody sees it.</summary>
    public float stuckTime { get; private set; }
    /// <summary>Seconds the car has overlapped one of the player's vehicles (it backs out meanwhile).</summary>
    public float insideTime { get; private set; }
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

    /// <summary>How far a car passing a stopped player vehicle keeps from its side, metres.</summary>
    public const float PassClearance = 1.3f;
    /// <summary>Seconds a car stands at a light held red for good (its cross road kept green for the player's
    /// route) before it goes when the junction is clear, as at a give-way line.</summary>
    public const float GiveWaySeconds = 30f;
    /// <summary>Seconds each further car of that queue waits at the line once the first has gone.</summary>
    public const float QueueTurnSeconds = 3f;
    /// <summary>Side room kept to the player's vehicles when a car checks its path, metres.</summary>
    private const float SideMargin = 0.35f;
    private const float BackOffSpeed = 1.5f;
    /// <summary>True while the car stands inside one of the player's vehicles, and then backs out.</summary>
    private bool _inside, _overlap;
    /// <summary>Seconds stood at a light held red for good; set once the car has taken its turn through it.</summary>
    private float _lineWait;
    private bool _goingOnRed;
    /// <summary>The car waits for a car crossing its way (not one ahead on its own lanes).</summary>
    private bool _waitCone;
    /// <summary>Seconds a pass has stood face to face with something coming the other way.</summary>
    private float _standoff;
    /// <summary>The last pass planned found no room on the road to go round.</summary>
    private bool _cannotPass;
    /// <summary>The car waits to go round the player's vehicles while cars come the other way: those that can
    /// stop comfortably stop at <see cref="_passStop"/> and let it by.</summary>
    private bool _wantsPass;
    private Vector3 _passStop;
    private float _passReach;
    /// <summary>How far past the far end of the player's vehicles a car coming the other way waits for a car
    /// going round them (room for it to get back into its lane), metres.</summary>
    private const float YieldBeyond = 20f;
    /// <summary>Braking a car coming the other way accepts to let a pass by, m/s².</summary>
    private const float YieldDeceleration = 4.5f;

    /// <summary>The car's outline on the ground where it is drawn.</summary>
    public Footprint Outline => new(DrawnPosition, _forward, length * 0.5f, width * 0.5f);
    private Vector3 DrawnPosition => _lateral == 0f ? _position : _position + Polyline.Right(_forward) * _lateral;
    /// <summary>True when a planned pass found the road too narrow to get round the player's vehicles.</summary>
    public bool cannotPass => _cannotPass;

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
        _inside = _goingOnRed = _cannotPass = _wantsPass = false;
        _lineWait = _standoff = 0f;
        stuckTime = insideTime = 0f;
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
        if (_inside)
        {
            // it has ended up inside the player's truck or trailer (shoved there, or the truck backed onto it):
            // it backs out along its lane; the traffic takes it away if that does not free it soon
            insideTime += dt;
            speed = 0f;
            distance = MathF.Max(0f, distance - BackOffSpeed * dt);
            standingTime += dt;
            stuckTime += dt;
            if (!_braking) SetBrakeLights(true);
            ApplyPose();
            return;
        }
        insideTime = _overlap ? insideTime + dt : 0f;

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
        stuckTime = speed < 0.1f && !HeldByLight() ? stuckTime + dt : 0f;
        if (speed < 0.1f && waitingFor == RedLight && lane.signal is { isGreenForGood: true }) _lineWait += dt;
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
        _inside = _overlap = false;
        TrafficCar? waitCar = null;
        bool waitCone = false;
        var l = lane!;
        float half = length * 0.5f;

        if (l.signal is not null && distance < l.stopLine)
        {
            float toStop = l.stopLine - distance;
            var st = l.signal.StateOf(l.signalRoad);
            bool stop = st == SignalState.Red
                || (st == SignalState.Amber && speed * speed / (2f * comfortableDeceleration) <= toStop - half);
            // a light held red for good (the cross road kept green for the player's route) is a give-way line:
            // after a short wait the car takes its turn when the junction is clear
            if (stop && st == SignalState.Red && l.signal.isGreenForGood)
            {
                if (!_goingOnRed && _lineWait >= GiveWaySeconds && JunctionClear(l))
                {
                    _goingOnRed = true;
                    // the cars queued behind take their turns after it, each when the junction is clear again
                    var queue = Registry.Cars;
                    for (int i = 0; i < queue.Count; i++)
                        if (queue[i].lane == l && queue[i].distance < distance) queue[i]._lineWait = MathF.Max(queue[i]._lineWait, GiveWaySeconds - QueueTurnSeconds);
                }
                if (_goingOnRed) stop = false;
            }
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
        bool offLane = _lateral != 0f || _passing is not null;
        for (int i = 0; i < cars.Count; i++)
        {
            var o = cars[i];
            if (o == this || o.lane is null) continue;
            if ((o._wantsPass || o._passing is not null) && Vector3.Dot(o._forward, _forward) < -0.5f)
            {
                // a car coming the other way waits to get round the player's truck: let it by, if there is
                // room to stop without braking hard
                var ws = o._passStop - pos;
                float wa = Vector3.Dot(ws, _forward) - half;
                if (wa > speed * speed / (2f * YieldDeceleration) && wa < lookAhead && MathF.Abs(Vector3.Dot(ws, right)) < 2.5f && wa < gap)
                {
                    gap = wa; leadSpeed = 0f; waitingFor = o.name; waitCar = null; waitCone = false;
                }
            }
            float halves = half + o.length * 0.5f;
            // the gap along the lanes is never shorter than the straight distance: far cars cannot be in the way
            var rel = o._position - pos;
            float reach = lookAhead + halves;
            if (rel.X * rel.X + rel.Z * rel.Z > reach * reach) continue;
            float g = float.PositiveInfinity, ls = o.speed;
            bool cone = false;
            if (o.lane == l)
            {
                if (o.distance > distance) g = o.distance - distance - halves;
            }
            else if (o.lane == _next) g = toEnd + o.distance - halves;
            else if (_next is not null && o.lane == _after) g = toEnd + _next.length + o.distance - halves;
            else
            {
                var orl = o.lane.road;
                if (orl is not null && (orl == l.road || orl == _next?.road || orl == _after?.road))
                {
                    // cars on the same roads run in parallel lanes (no lane changes) and oncoming cars pass by:
                    // neither is an obstacle, unless one of the two is out of its lane going round a truck
                    if (!offLane && o._lateral == 0f) continue;
                    var drawn = o.DrawnPosition - DrawnPosition;
                    float ahead = Vector3.Dot(drawn, _forward);
                    if (ahead <= 0f || ahead > lookAhead + halves) continue;
                    if (MathF.Abs(Vector3.Dot(drawn, right)) >= (width + o.width) * 0.5f + 0.4f) continue;
                    g = ahead - halves;
                    ls = MathF.Max(0f, Vector3.Dot(o._forward, _forward) * o.speed);
                }
                else
                {
                    // off the planned lanes: only what stands in the way counts
                    if (Vector3.Dot(o._forward, _forward) < -0.3f) continue;
                    // cars crossing a junction can stand in each other's way in a ring and wait for ever: then
                    // the oldest car of the ring drives on, and the others go on waiting until the way is clear
                    if (o.speed < 0.1f && RingYieldsTo(o)) continue;
                    float along = Vector3.Dot(rel, _forward);
                    if (along > 0f && along < ConeRange)
                    {
                        float lateral = MathF.Abs(Vector3.Dot(rel, right));
                        if (lateral < (width + o.width) * 0.5f + 0.3f) { g = along - halves; cone = true; }
                    }
                }
            }
            if (g < gap && g < lookAhead + halves) { gap = g; leadSpeed = ls; waitingFor = o.name; waitCar = o; waitCone = cone; }
        }

        // the player's vehicles (truck, trailer, a wreck...), each by its outline, along the path the car will
        // drive: a trailer swung across the lane, or standing half in it, is in the way as much as one in line
        var avoid = TrafficSystem.Avoidables;
        for (int i = 0; i < avoid.Count; i++)
        {
            var a = avoid[i];
            if (!EngineObject.IsAlive(a.transform) || !a.transform.gameObject.activeInHierarchy) continue;
            if (a.transform == transform) continue;
            var fp = a.Outline();
            var rel = fp.centre - pos;
            float reach = lookAhead + fp.halfLength + fp.halfWidth + length;
            if (rel.X * rel.X + rel.Z * rel.Z > reach * reach) continue;
            float s = FreeTravel(fp, MathF.Min(gap, lookAhead));
            if (s == 0f)
            {
                bool behind = Vector3.Dot(rel, _forward) < 0f;
                if (Footprint.Overlap(Outline, fp))
                {
                    // inside it: back out when it is ahead; one behind the car's middle is left by driving on
                    _overlap = true;
                    if (behind) continue;
                    _inside = true;
                }
                else if (behind) continue;
            }
            if (s < gap)
            {
                gap = s;
                waitingFor = a.transform.gameObject.name;
                waitCar = null;
                waitCone = false;
                var rb = a.body;
                leadSpeed = rb is not null && EngineObject.IsAlive(rb) ? MathF.Max(0f, Vector3.Dot(rb.velocity, _forward)) : 0f;
                _blocker = a;
            }
        }
        _waitCar = waitCar;
        _waitCone = waitCone;
    }

    /// <summary>How far the car can drive along its planned lanes (at the side offset it is steering to) before
    /// its outline, with a little side room, touches <paramref name="other"/>; infinite when it stays clear up
    /// to <paramref name="limit"/> metres, 0 when it touches it already.</summary>
    private float FreeTravel(in Footprint other, float limit)
    {
        if (Touches(other, 0f)) return 0f;
        if (limit <= 0f) return float.PositiveInfinity;
        const float Step = 1f;
        float clear = 0f;
        for (float s = Step; ; s += Step)
        {
            float at = MathF.Min(s, limit);
            if (Touches(other, at))
            {
                float lo = clear, hi = at;
                for (int k = 0; k < 4; k++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Touches(other, mid)) hi = mid; else lo = mid;
                }
                return lo;
            }
            if (at >= limit) return float.PositiveInfinity;
            clear = at;
        }
    }

    /// <summary>True when the car, <paramref name="ahead"/> metres further along its lanes, would touch
    /// <paramref name="other"/> (with <see cref="SideMargin"/> of room at its sides).</summary>
    private bool Touches(in Footprint other, float ahead) => Footprint.Overlap(PoseAt(ahead, LateralAt(ahead)), other);

    /// <summary>The side offset the car will have <paramref name="ahead"/> metres on: a pass steers out at its side
    /// speed while it drives at most at the pass speed, so this is the least it will have moved.</summary>
    private float LateralAt(float ahead)
    {
        float target = _passing is null ? 0f : _lateralTarget;
        if (_lateral == target) return target;
        return Mathf.MoveTowards(_lateral, target, PassSideSpeed * ahead / PassSpeed);
    }

    /// <summary>The car's outline (grown by <see cref="SideMargin"/> at its sides) <paramref name="ahead"/> metres
    /// further along its lanes, <paramref name="lateral"/> metres right of the lane's middle.</summary>
    private Footprint PoseAt(float ahead, float lateral)
    {
        float d = distance + ahead, reach = length * 0.35f;
        var centre = PointAt(d);
        var dir = PointAt(d + reach) - PointAt(d - reach);
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-6f) dir = _forward;
        if (lateral != 0f) centre += Polyline.Right(dir) * lateral;
        return new Footprint(centre, dir, length * 0.5f, width * 0.5f + SideMargin);
    }

    /// <summary>True when some player vehicle overlaps the car standing where it is at side offset <paramref name="lateral"/>.</summary>
    private bool PlayerAt(float lateral)
    {
        var here = PoseAt(0f, lateral);
        var avoid = TrafficSystem.Avoidables;
        for (int i = 0; i < avoid.Count; i++)
        {
            var a = avoid[i];
            if (!EngineObject.IsAlive(a.transform) || !a.transform.gameObject.activeInHierarchy || a.transform == transform) continue;
            if (Footprint.Overlap(here, a.Outline())) return true;
        }
        return false;
    }

    /// <summary>
    /// True when this car is the one to go in a ring of standing cars that wait for each other across a junction,
    /// reached through <paramref name="o"/>: it is older than every other car of the ring that waits for a car
    /// crossing its way (those are the ones that may go first).
    /// </summary>
    private bool RingYieldsTo(TrafficCar o)
    {
        int oldestOther = int.MaxValue;
        var c = o;
        for (int hop = 0; hop < 8 && c is not null; hop++)
        {
            if (c == this) return _serial < oldestOther;
            if (c.speed >= 0.1f) return false;
            if (c._waitCone && c._serial < oldestOther) oldestOther = c._serial;
            c = c._waitCar;
        }
        return false;
    }

    /// <summary>True when the car waits, directly or at the end of a queue, for a light that will turn green.</summary>
    private bool HeldByLight()
    {
        var c = this;
        for (int hop = 0; hop < 12 && c is not null; hop++)
        {
            if (c.waitingFor == RedLight) return c.lane?.signal is { isGreenForGood: false };
            c = c._waitCar;
        }
        return false;
    }

    /// <summary>
    /// True when a car held at a red-for-good light may take its turn: nothing in the junction, no car coming up to
    /// it on a green road or already taking its own turn, and none of the player's vehicles in it or driving up.
    /// </summary>
    private bool JunctionClear(RoadLane l)
    {
        var node = l.to;
        var centre = node.position;
        float box = MathF.Max(node.radius, 8f) + 6f;
        var cars = Registry.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var o = cars[i];
            if (o == this || o.lane is null) continue;
            var rel = RoadNetwork.Flat(o._position - centre);
            float d2 = rel.LengthSquared();
            if (d2 > 80f * 80f) continue;
            if (d2 < box * box && (o.lane.isConnector || o._goingOnRed)) return false;
            if (o._goingOnRed && o.lane.signal == l.signal) return false;
            if (o.lane.signal is { } os && os == l.signal && os.StateOf(o.lane.signalRoad) != SignalState.Red)
            {
                float toLine = o.lane.stopLine - o.distance;
                if (toLine >= 0f && (toLine < 12f || (toLine < 60f && o.speed > 0.5f))) return false;
            }
        }
        var avoid = TrafficSystem.Avoidables;
        for (int i = 0; i < avoid.Count; i++)
        {
            var a = avoid[i];
            if (!EngineObject.IsAlive(a.transform) || !a.transform.gameObject.activeInHierarchy) continue;
            var fp = a.Outline();
            var rel = centre - fp.centre;
            float d = rel.Length();
            if (d < box + fp.halfLength) return false;
            if (d < 70f && a.body is { } rb && EngineObject.IsAlive(rb) && Vector3.Dot(RoadNetwork.Flat(rb.velocity), rel) > 0.5f * d) return false;
        }
        return true;
    }

    private TrafficSystem.Avoidable? _blocker;

    /// <summary>
    /// Drives round a player vehicle that has stood in the way for a while: out to the side with room to get by
    /// (toward the road's middle, oncoming lanes included, as a driver does past a parked lorry; or by the kerb
    /// side on a wider road), slowly past it, and back in once it is behind. A pass starts only with the way
    /// clear of oncoming cars, and gives up while it can still go back when one stands in its way.
    /// </summary>
    private void Pass(float dt, ref float v0)
    {
        if (_passing is null && _blocker is { } b && speed < 0.5f && b.transform is { } bt && b.Speed < 0.5f && !WaitsInLine(b))
        {
            _blockedTime += dt;
            // a second into the wait it shows it will go round: cars coming the other way start to hold back
            if (!_wantsPass && _blockedTime >= 1f && _blockedTime - dt < 1f) PlanPass(out _, announce: true);
            if (_blockedTime >= PassAfterSeconds)
            {
                if (PlanPass(out float target))
                {
                    _passStop = _position + _forward * (_passReach + YieldBeyond) + Polyline.Right(_forward) * target;
                    _lateralTarget = target;
                    _passing = bt;
                    _blockedTime = 0f;
                    _standoff = 0f;
                    _cannotPass = false;
                }
                else
                {
                    // no room now (a car coming, or the road too narrow): look again in a second
                    _cannotPass = true;
                    _blockedTime = PassAfterSeconds - 1f;
                }
            }
        }
        else if (_passing is null) { _blockedTime = 0f; _cannotPass = _wantsPass = false; }

        if (_passing is not null)
        {
            v0 = MathF.Min(v0, PassSpeed);
            if (!EngineObject.IsAlive(_passing)) _passing = null;
            // back in once nothing of the player's stands beside the lane ahead or level with the car
            else if (!PlayerAlongside()) { _passing = null; _lateralTarget = 0f; }
            else if (_waitCar is not null && speed < 0.1f)
            {
                // face to face with a car out in the way: go back in while that is still possible, and wait again
                _standoff += dt;
                if (_standoff > 3f && !PlayerAt(0f)) { _passing = null; _lateralTarget = 0f; _blockedTime = 0f; }
            }
            else _standoff = 0f;
        }
        // steer sideways, but never into the player's vehicles
        float next = Mathf.MoveTowards(_lateral, _passing is null ? 0f : _lateralTarget, PassSideSpeed * dt);
        if (next != _lateral && (!PlayerAt(next) || PlayerAt(_lateral))) _lateral = next;
    }

    /// <summary>True when the player's vehicle in the way waits as the car would: at a light ahead that is not
    /// green, or behind standing traffic. A driver does not go round a lorry queuing at the lights.</summary>
    private bool WaitsInLine(TrafficSystem.Avoidable b)
    {
        var l = lane!;
        float toEnd = l.length - distance;
        var fp = b.Outline();
        fp.Span(_position, _forward, out _, out float far);
        // its front is near a stop line that is not green
        if (l.signal is { } sig && distance < l.stopLine && l.stopLine - distance - far < 15f && sig.StateOf(l.signalRoad) != SignalState.Green) return true;
        if (_next?.signal is { } ns && toEnd + _next.stopLine - far < 15f && ns.StateOf(_next.signalRoad) != SignalState.Green) return true;
        var right = Polyline.Right(_forward);
        var cars = Registry.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var o = cars[i];
            if (o == this || o.speed >= 0.5f) continue;
            var rel = o._position - _position;
            float along = Vector3.Dot(rel, _forward);
            if (along > far - 2f && along < far + 12f + o.length && MathF.Abs(Vector3.Dot(rel, right)) < 2.2f) return true;
        }
        return false;
    }

    /// <summary>
    /// The side offset that takes the car past the player's vehicles standing ahead, with <see cref="PassClearance"/>
    /// to spare: the smaller of the offsets left and right that stay on the road and are clear of oncoming cars.
    /// </summary>
    private bool PlanPass(out float target, bool announce = false)
    {
        target = 0f;
        var right = Polyline.Right(_forward);
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity, far = 0f;
        foreach (var a in TrafficSystem.Avoidables)
        {
            if (!EngineObject.IsAlive(a.transform) || !a.transform.gameObject.activeInHierarchy || a.transform == transform) continue;
            var fp = a.Outline();
            fp.Span(_position, _forward, out float amin, out float amax);
            if (amax < -length || amin > lookAhead) continue;
            fp.Span(_position, right, out float lmin, out float lmax);
            if (lmax < -12f || lmin > 12f) continue;
            lo = MathF.Min(lo, lmin);
            hi = MathF.Max(hi, lmax);
            far = MathF.Max(far, amax);
        }
        if (lo > hi) return false;
        float clear = width * 0.5f + PassClearance;
        RoadRoom(out float roomLeft, out float roomRight);
        float left = MathF.Min(0f, lo - clear), rightSide = MathF.Max(0f, hi + clear);
        if (announce)
        {
            if (-left <= roomLeft && !OncomingClear(left, far))
            {
                _wantsPass = true;
                _passStop = _position + _forward * (far + YieldBeyond) + right * left;
                _passReach = far;
            }
            return false;
        }
        bool okLeft = -left <= roomLeft && OncomingClear(left, far);
        bool okRight = rightSide <= roomRight && OncomingClear(rightSide, far);
        _wantsPass = false;
        _passReach = far;
        if (okLeft && (!okRight || -left <= rightSide)) { target = left; return true; }
        if (okRight) { target = rightSide; return true; }
        // the road has room but cars keep coming the other way: they stop short of the truck and let it by
        if (-left <= roomLeft)
        {
            _wantsPass = true;
            _passStop = _position + _forward * (far + YieldBeyond) + right * left;
            _passReach = far;
        }
        return false;
    }

    /// <summary>How far the car's middle may move left and right of its lane's middle and stay on the road.</summary>
    private void RoadRoom(out float left, out float right)
    {
        var l = lane!;
        float w = l.width, edge = w * 0.5f - width * 0.5f;
        if (l.road is not { } r)
        {
            left = w + edge;
            right = edge + 0.3f;
            return;
        }
        var p = r.profile;
        bool forward = r.forwardLanes.Contains(l);
        int same = forward ? p.lanesForward : p.lanesBackward, other = forward ? p.lanesBackward : p.lanesForward;
        left = (same - 1 - l.laneIndex) * w + p.median + other * w + edge;
        right = l.laneIndex * w + p.shoulder + edge + 0.3f;
    }

    /// <summary>True when no car stands in, or comes along, the strip <paramref name="lateral"/> metres to the side
    /// that a pass reaching <paramref name="reach"/> metres ahead would drive.</summary>
    private bool OncomingClear(float lateral, float reach)
    {
        var right = Polyline.Right(_forward);
        var cars = Registry.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var o = cars[i];
            if (o == this || o.lane is null) continue;
            var rel = o.DrawnPosition - _position;
            float along = Vector3.Dot(rel, _forward);
            if (MathF.Abs(Vector3.Dot(rel, right) - lateral) >= (width + o.width) * 0.5f + 0.5f) continue;
            float toward = -Vector3.Dot(o._forward, _forward) * o.speed;
            if (toward < -1f)
            {
                // one going the same way: ahead and drawing away it is no hindrance; one coming up from behind
                // is while it is near (it brakes for the car pulling out once that is out)
                if (along > length + 4f || along < -(length + o.length * 0.5f - toward * 2f)) continue;
                return false;
            }
            if (along < -length) continue;
            if (along <= reach + YieldBeyond - 3f) return false;
            // one coming at speed stops for the pass (short of it, or where it can); one too close to stop goes by first
            if (toward > 0.5f && along <= 12f + toward + toward * toward / (2f * maxDeceleration)) return false;
        }
        return true;
    }

    private bool PlayerAlongside()
    {
        // the strip of the car's own lane from behind its tail to a little ahead of its nose
        var here = PoseAt(0f, 0f);
        var strip = new Footprint(here.centre + here.forward * 2f, here.forward, length + 2f, width * 0.5f + 0.6f);
        foreach (var a in TrafficSystem.Avoidables)
        {
            if (!EngineObject.IsAlive(a.transform) || !a.transform.gameObject.activeInHierarchy || a.transform == transform) continue;
            if (Footprint.Overlap(strip, a.Outline())) return true;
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
            _lineWait = 0f;
            _goingOnRed = false;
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
        int pick = (int)(_rng % (uint)options.Count);
        // a way into a light held red for good (its cross road kept green for the player's route) is a dead end
        // for the traffic: a driver takes another way while there is one
        for (int k = 0; k < options.Count; k++)
        {
            var o = options[(pick + k) % options.Count];
            if (!LeadsToHeldRed(o)) return o;
        }
        return options[pick];
    }

    /// <summary>True when <paramref name="l"/>, or the one lane after it, ends at a light held red for good.</summary>
    internal static bool LeadsToHeldRed(RoadLane l)
    {
        if (HeldRed(l)) return true;
        return l.next.Count == 1 && HeldRed(l.next[0]);
    }

    private static bool HeldRed(RoadLane l) => l.signal is { isGreenForGood: true } s && s.StateOf(l.signalRoad) == SignalState.Red;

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
