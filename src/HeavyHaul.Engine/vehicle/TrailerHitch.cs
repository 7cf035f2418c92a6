using System.Numerics;

namespace HeavyHaul.Platform.Vehicle;

/// <summary>
/// The king pin of a trailer and its coupling to a truck's fifth wheel (<see cref="FifthWheelJoint"/>): the
/// trailer swings behind the truck up to <see cref="yawLimit"/> either way and rocks a little on the plate
/// over crests and dips (<see cref="pitchLimit"/>). The pair do not
/// collide with each other while coupled. The trailer rolls on its own ray-cast wheels, which brake with the
/// truck's brakes while coupled and hold it still once it stands alone on its lowered support legs.
///
/// Coupling: a fresh trailer couples to the first truck whose fifth wheel it finds within
/// <see cref="firstCoupleRange"/> of its king pin, snapping into line. After <see cref="DetachTrailer"/> it
/// couples again once a truck has driven off and then backs its fifth wheel under the pin (within
/// <see cref="coupleRange"/>); <see cref="AttachTo"/> couples at once. When the truck is moved somewhere by game
/// code while coupled (a level start, a parking spot), the trailer is brought along, in line behind it.
/// Needs a <see cref="Rigidbody"/> on the same object.
/// </summary>
public sealed class TrailerHitch : Behaviour, ITrailerHitch
{
    /// <summary>The coupling point under the trailer's nose.</summary>
    public Transform? kingpin;
    /// <summary>The support legs lowered when the trailer stands alone.</summary>
    public SupportLegs? supportLegs;
    /// <summary>How far the trailer may swing either way, and rock on the plate, degrees.</summary>
    public float yawLimit = 80f;
    public float pitchLimit = 10f;
    /// <summary>Reach of the coupling when backing under the pin, metres.</summary>
    public float coupleRange = 0.6f;
    /// <summary>Reach when a fresh trailer first meets its truck (placed in a level), metres.</summary>
    public float firstCoupleRange = 3f;
    /// <summary>A gap this wide between pin and fifth wheel means one of the two was moved by game code.</summary>
    public float teleportGap = 1.2f;
    public bool autoCouple = true;
    /// <summary>Length of the trailer, metres (the follow camera pulls back by it).</summary>
    public float length = 11f;
    /// <summary>Brake share of a parked trailer's wheels.</summary>
    public float parkBrake = 1f;

    private VehicleController? _truck;
    private FifthWheelJoint? _joint;
    private bool _everCoupled;
    private bool _waitForClear;
    private Rigidbody? _rb;
    private WheelSet? _wheels;

    public Rigidbody? body => _rb ??= GetComponent<Rigidbody>();
    public WheelSet wheels => _wheels ??= MakeWheels();

    private WheelSet MakeWheels()
    {
        var rb = body ?? throw new InvalidOperationException($"trailer '{name}' has no Rigidbody");
        var set = new WheelSet(rb) { lateralStiffness = 0.5f, antiRoll = rb.mass * 6f };
        set.Collect();
        return set;
    }

    /// <summary>The truck the trailer is coupled to.</summary>
    public VehicleController? truck => attached ? _truck : null;

    public bool attached => _joint is not null && !_joint.destroyed && _truck is not null && EngineObject.IsAlive(_truck);

    public GameObject? legs => supportLegs?.gameObject;

    /// <summary>The swing at the hitch, degrees: the trailer's heading less the truck's (positive when the trailer
    /// points further right than the truck, as it does while the truck turns left).</summary>
    public float articulation
    {
        get
        {
            if (!attached) return 0;
            var a = Flat(_truck!.transform.forward);
            var b = Flat(transform.forward);
            return Mathf.SignedAngle(a, b, Vector3.UnitY);
        }
    }

    public override void Awake() => _ = wheels;

    public void DetachTrailer()
    {
        if (!attached) return;
        Uncouple();
        _waitForClear = true;
        supportLegs?.Lower();
    }

    /// <summary>Couples to a truck now; with <paramref name="snap"/> the trailer is first moved so its pin sits
    /// on the fifth wheel (keeping its swing, within the limits). False when the truck has no fifth wheel or
    /// already pulls another trailer.</summary>
    public bool AttachTo(VehicleController truck, bool snap = true)
    {
        if (truck.fifthWheel is null || body is null || kingpin is null) return false;
        if (truck.trailer is not null && truck.trailer != this) return false;
        if (attached && _truck == truck) return true;
        if (attached) Uncouple();
        if (snap) Snap(truck, keepSwing: true);
        Couple(truck);
        return true;
    }

    public override void FixedUpdate()
    {
        var rb = body;
        if (rb is null) return;
        if (_joint is not null && !attached) Uncouple(); // the truck went away
        if (attached)
        {
            var t = _truck!;
            if (!t.isActiveAndEnabled && !t.gameObject.activeInHierarchy) { Uncouple(); }
            else if (Gap(t) > teleportGap)
            {
                // moved by game code: bring the trailer along, straight behind
                Snap(t, keepSwing: false);
                RemakeJoint(t);
            }
        }
        if (!attached && autoCouple && kingpin is not null) TryCouple();

        var drive = attached ? _truck!.appliedInput : default;
        float brake = attached ? drive.brake * _truck!.brakeStrength : parkBrake;
        if (attached && drive.handbrake) brake = MathF.Max(brake, _truck!.handbrakeStrength);
        foreach (var w in wheels.wheels)
        {
            w.motorForce = 0;
            w.steerAngle = 0;
            w.brakeFraction = brake;
            w.gripScale = 1f;
        }
        wheels.Step(Time.fixedDeltaTime);
    }

    public override void LateUpdate() => wheels.UpdateVisuals(Time.deltaTime);

    /// <summary>Put away (hidden by the game): it comes out again as a fresh trailer, standing on its legs, that
    /// couples to a truck it is placed behind.</summary>
    public override void OnDisable()
    {
        if (attached) Uncouple();
        _everCoupled = false;
        _waitForClear = false;
        supportLegs?.SetDown(true);
    }

    // ------------------------------------------------------------------ coupling

    private float Gap(VehicleController t) => Vector3.Distance(kingpin!.position, t.fifthWheel!.position);

    private void TryCouple()
    {
        float range = _everCoupled ? coupleRange : firstCoupleRange;
        var pin = kingpin!.position;
        VehicleController? best = null;
        float bestD = float.MaxValue;
        // by index: a trailer standing alone looks for a truck every step, and must not allocate doing it
        var all = VehicleController.All;
        for (int i = 0; i < all.Count; i++)
        {
            var v = all[i];
            if (v.fifthWheel is null || (v.trailer is not null && v.trailer != this) || !v.gameObject.activeInHierarchy) continue;
            var fw = v.fifthWheel.position;
            float dy = MathF.Abs(fw.Y - pin.Y);
            float d = new Vector2(fw.X - pin.X, fw.Z - pin.Z).Length();
            if (_waitForClear)
            {
                if (d < coupleRange * 3f) { best = null; bestD = 0; break; } // the truck has not left yet
                continue;
            }
            if (d < range && dy < 0.8f && d < bestD) { best = v; bestD = d; }
        }
        if (_waitForClear)
        {
            if (bestD != 0) _waitForClear = false;
            return;
        }
        if (best is null) return;
        Snap(best, keepSwing: true); // the pin drops into the fifth wheel's jaws
        Couple(best);
    }

    private void Couple(VehicleController t)
    {
        _truck = t;
        t.trailer = this;
        _everCoupled = true;
        _waitForClear = false;
        MakeJoint(t);
        supportLegs?.Raise();
    }

    private void Uncouple()
    {
        if (_joint is not null && !_joint.destroyed) Engine.Current.DestroyNow(_joint);
        _joint = null;
        if (_truck is not null && _truck.trailer == this) _truck.trailer = null;
        _truck = null;
    }

    private void RemakeJoint(VehicleController t)
    {
        if (_joint is not null && !_joint.destroyed) Engine.Current.DestroyNow(_joint);
        _joint = null;
        MakeJoint(t);
    }

    private void MakeJoint(VehicleController t)
    {
        // the joint is made from the bodies' poses: bring a body whose transform was just moved up to date
        Sync(body);
        Sync(t.body);
        var j = gameObject.AddComponent<FifthWheelJoint>();
        j.anchor = transform.InverseTransformPoint(kingpin!.position);
        j.axis = Vector3.UnitY;
        j.yawLimit = yawLimit;
        j.pitchLimit = pitchLimit;
        j.connectedBody = t.body;
        _joint = j;
    }

    private float articulation0(VehicleController t)
        => Mathf.SignedAngle(Flat(t.transform.forward), Flat(transform.forward), Vector3.UnitY);

    /// <summary>Moves the trailer so its pin sits on the truck's fifth wheel, upright, in line (or at its present
    /// swing, held within the limits), moving with the truck.</summary>
    private void Snap(VehicleController t, bool keepSwing)
    {
        var rb = body!;
        var truckYaw = Yaw(t.transform.forward);
        float swing = keepSwing ? Math.Clamp(articulation0(t), -yawLimit * 0.8f, yawLimit * 0.8f) : 0f;
        var rot = Mathf.Euler(0, truckYaw + swing, 0);
        var pinLocal = transform.InverseTransformPoint(kingpin!.position);
        var pos = t.fifthWheel!.position - Vector3.Transform(pinLocal * transform.lossyScale, rot);
        rb.rotation = rot;
        rb.position = pos;
        var tb = t.body;
        rb.velocity = tb?.velocity ?? Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        foreach (var w in wheels.wheels) w.lastCompression = w.compression;
    }

    private static void Sync(Rigidbody? rb)
    {
        if (rb is null) return;
        var tr = rb.transform;
        rb.rotation = tr.rotation;
        rb.position = tr.position;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    private static float Yaw(Vector3 fwd)
    {
        var f = Flat(fwd);
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }
}

/// <summary>
/// A trailer's support legs: lowered they stand on the ground and carry the trailer's nose (through skid
/// "wheels" that do not roll), raised they are clear of the road. The legs' visuals slide down and up.
/// The game may also give the object an animator with a "down" trigger; the support itself is set here.
/// </summary>
public sealed class SupportLegs : Behaviour
{
    /// <summary>The feet that take the load while lowered.</summary>
    public WheelCollider[] feet = Array.Empty<WheelCollider>();
    /// <summary>The parts that slide down (leg tubes), moved along their local down axis.</summary>
    public Transform[] parts = Array.Empty<Transform>();
    /// <summary>How far the parts slide, metres, and how long it takes, seconds.</summary>
    public float stroke = 0.45f;
    public float lowerTime = 1.2f;

    private bool _down = true;
    private float _t = 1f;
    private Vector3[]? _rest;

    public bool isDown => _down;
    /// <summary>0 up .. 1 fully down.</summary>
    public float extension => _t;

    public void Lower() { _down = true; SetFeet(true); }

    public void Raise() { _down = false; SetFeet(false); }

    /// <summary>Sets the legs at once (building a trailer).</summary>
    public void SetDown(bool down)
    {
        _down = down;
        _t = down ? 1f : 0f;
        SetFeet(down);
        Place();
    }

    private void SetFeet(bool on)
    {
        foreach (var f in feet) if (f is not null) f.enabled = on;
    }

    public override void Update()
    {
        float target = _down ? 1f : 0f;
        if (_t == target) return;
        _t = Mathf.MoveTowards(_t, target, Time.deltaTime / MathF.Max(0.01f, lowerTime));
        Place();
    }

    private void Place()
    {
        if (_rest is null || _rest.Length != parts.Length)
        {
            // the parts are built in their lowered pose
            _rest = new Vector3[parts.Length];
            for (int i = 0; i < parts.Length; i++) _rest[i] = parts[i].localPosition;
        }
        for (int i = 0; i < parts.Length; i++)
            parts[i].localPosition = _rest[i] + new Vector3(0, (1f - _t) * stroke, 0);
    }
}
