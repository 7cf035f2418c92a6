using System.Numerics;

namespace HeavyHaul.Platform.Vehicle;

/// <summary>What a driver asks of a vehicle in one step.</summary>
public struct DriverInput
{
    /// <summary>Gas pedal 0..1.</summary>
    public float throttle;
    /// <summary>Brake pedal 0..1.</summary>
    public float brake;
    /// <summary>Steering -1 (full left) .. 1 (full right).</summary>
    public float steer;
    /// <summary>The steering keys held: -1 left, 1 right, 0 none. Not part of <see cref="steer"/>: the vehicle
    /// turns its wheel for them at a key's pace (<see cref="KeySteering"/>).</summary>
    public float keySteer;
    public bool handbrake;

    public DriverInput(float throttle, float brake, float steer, bool handbrake)
    {
        this.throttle = Math.Clamp(throttle, 0f, 1f);
        this.brake = Math.Clamp(brake, 0f, 1f);
        this.steer = Math.Clamp(steer, -1f, 1f);
        this.handbrake = handbrake;
    }

    public override readonly string ToString() => $"gas {throttle:0.##} brake {brake:0.##} steer {steer:0.##}{(handbrake ? " handbrake" : "")}";
}

/// <summary>
/// A drivable truck or car on ray-cast wheels: engine, gearbox (forward gears with a semi-automatic mode, and
/// reverse), brakes and hand brake, speed-sensitive steering, a top-speed cap, fuel, and the fifth wheel a
/// trailer couples to. It reads the player's pedals and steering (on-screen controls, keyboard, gamepad) while
/// it is the vehicle the player drives and may be controlled; the autopilot can take the pedals over.
/// Needs a <see cref="Rigidbody"/> on the same object and <see cref="WheelCollider"/>s on children.
/// </summary>
public sealed class VehicleController : Behaviour, IVehicleController
{
    // ---- engine and gearbox ----
    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] gearRatios = { 6.5f, 4.2f, 2.8f, 1.9f, 1.35f, 1.0f };
    public float reverseRatio = 6.0f;
    public float finalDrive = 4.2f;
    /// <summary>Peak engine torque, N·m (after the driveline's losses).</summary>
    public float peakTorque = 1400f;
    public float idleRpm = 700f;
    public float redlineRpm = 2300f;
    public float upshiftRpm = 2000f;
    public float downshiftRpm = 1100f;
    /// <summary>Seconds without drive while a gear changes.</summary>
    public float shiftTime = 0.25f;
    /// <summary>Seconds from the starter to a running engine.</summary>
    public float crankTime = 0.6f;

    // ---- brakes, steering, speed ----
    /// <summary>Service brake strength as a share of the load (0.75: about 0.75 g on a dry road).</summary>
    public float brakeStrength = 0.75f;
    public float handbrakeStrength = 1.0f;
    /// <summary>Steering lock at a standstill and at speed, degrees.</summary>
    public float maxSteerAngle = 34f;
    public float highSpeedSteerAngle = 7f;
    /// <summary>Speed (km/h) at which the lock has shrunk to <see cref="highSpeedSteerAngle"/>.</summary>
    public float steerFadeSpeed = 95f;
    /// <summary>How fast the steering follows the input, full lock per second.</summary>
    public float steerSpeed = 2.2f;
    public float steerReturnSpeed = 3.2f;
    /// <summary>Reverse is capped at this speed, km/h.</summary>
    public float reverseMaxSpeed = 22f;
    /// <summary>Air resistance: drag coefficient × frontal area, m².</summary>
    public float dragArea = 6f;

    // ---- fuel ----
    public float fuelCapacity = 100f;
    private float _fuel = 100f;
    private bool _useFuel;
    private float _fuelRate = 0.2f;

    // ---- parts ----
    /// <summary>The coupling point a trailer's king pin locks onto (trucks only).</summary>
    public Transform? fifthWheel;
    /// <summary>Where the first-person camera sits.</summary>
    public Transform? cabCamera;
    /// <summary>Shown while braking / while in reverse (optional).</summary>
    public GameObject? brakeLights;
    public GameObject? reverseLights;
    /// <summary>Looped engine sound, pitched with the revs (optional).</summary>
    public AudioSource? engineSound;
    /// <summary>The trailer coupled to the fifth wheel, if any (set by the trailer's hitch).</summary>
    public TrailerHitch? trailer { get; internal set; }

    // ---- state ----
    private bool _engineRunning = true;
    private bool _canControl;
    private float _cranking = -1;
    private int _gear;
    private bool _semiAutomatic = true;
    private float _maxSpeed = 100f;
    private float _shiftTimer;
    private float _steerInput;
    private float _keyWheel; // the wheel as the steering keys have turned it
    private bool _stopHold;
    private bool _autopilot;
    private DriverInput _autoInput;
    private DriverInput _applied;
    private float _rpm;

    private Rigidbody? _rb;
    private WheelSet? _wheels;

    private static readonly List<VehicleController> _all = new();
    private static Engine? _allEngine;

    /// <summary>The controllers that are switched on in the running scene.</summary>
    public static IReadOnlyList<VehicleController> All
    {
        get
        {
            if (_allEngine is not null && (!Engine.HasCurrent || _allEngine != Engine.Current)) { _all.Clear(); _allEngine = null; }
            return _all;
        }
    }

    public Rigidbody? body => _rb ??= GetComponent<Rigidbody>();
    public WheelSet wheels => _wheels ??= MakeWheels();

    private WheelSet MakeWheels()
    {
        var rb = body ?? throw new InvalidOperationException($"vehicle '{name}' has no Rigidbody");
        var set = new WheelSet(rb);
        set.Collect();
        return set;
    }

    /// <summary>Re-reads the wheels after parts were added or removed.</summary>
    public void RefreshWheels() => wheels.Collect();

    // ------------------------------------------------------------------ IVehicleController

    public bool engineRunning
    {
        get => _engineRunning;
        set
        {
            _engineRunning = value;
            _cranking = -1;
            if (engineSound is not null)
            {
                if (value && !engineSound.isPlaying) engineSound.Play();
                else if (!value && engineSound.isPlaying) engineSound.Stop();
            }
        }
    }

    public bool canControl
    {
        get => _canControl;
        set
        {
            _canControl = value;
            if (value) Vehicles.ActivePlayer = this;
        }
    }

    /// <summary>True while the starter turns (between <see cref="StartEngine"/> and a running engine).</summary>
    public bool isCranking => _cranking >= 0;

    public void StartEngine()
    {
        if (_engineRunning || _cranking >= 0) return;
        if (_useFuel && _fuel <= 0) return; // nothing to burn: the starter turns in vain
        _cranking = 0;
    }

    public void KillEngine() => engineRunning = false;

    public int currentGear
    {
        get => _gear;
        set
        {
            int g = Math.Clamp(value, -1, gearRatios.Length - 1);
            if (g == _gear) return;
            _gear = g;
            _shiftTimer = shiftTime;
        }
    }

    /// <summary>Number of forward gears.</summary>
    public int gearCount => gearRatios.Length;

    /// <summary>One gear up (from reverse to first, from first to second...).</summary>
    public void GearUp() => currentGear = _gear + 1;

    /// <summary>One gear down; from the first forward gear into reverse.</summary>
    public void GearDown() => currentGear = _gear - 1;

    public bool semiAutomaticGear { get => _semiAutomatic; set => _semiAutomatic = value; }

    public float maxspeed { get => _maxSpeed; set => _maxSpeed = MathF.Max(0f, value); }

    public float fuelTank { get => _fuel; set => _fuel = Math.Clamp(value, 0f, fuelCapacity); }
    public float fuelTankCapacity => fuelCapacity;
    public bool useFuelConsumption { get => _useFuel; set => _useFuel = value; }
    public float fuelConsumptionRate { get => _fuelRate; set => _fuelRate = MathF.Max(0f, value); }

    /// <summary>Speed along the body's forward axis in km/h, never negative.</summary>
    public float speed => MathF.Abs(forwardSpeed) * 3.6f;

    /// <summary>Signed speed along the body's forward axis, m/s (negative rolling backwards).</summary>
    public float forwardSpeed
    {
        get
        {
            var rb = body;
            return rb is null ? 0f : Vector3.Dot(rb.velocity, transform.forward);
        }
    }

    public int direction => _gear < 0 ? -1 : 1;

    public void Stop() => _stopHold = true;

    public void DeflateWheel(WheelPosition position)
    {
        var w = WheelAt(position);
        if (w is not null) w.deflated = true;
    }

    public void InflateWheel(WheelPosition position)
    {
        var w = WheelAt(position);
        if (w is not null) w.deflated = false;
    }

    /// <summary>The wheel at a corner: the frontmost (or rearmost) wheel on that side.</summary>
    public WheelCollider? WheelAt(WheelPosition position)
    {
        bool front = position is WheelPosition.FrontLeft or WheelPosition.FrontRight;
        bool left = position is WheelPosition.FrontLeft or WheelPosition.RearLeft;
        WheelCollider? best = null;
        float bestZ = 0;
        var t = transform;
        foreach (var w in wheels.wheels)
        {
            if (w.skid) continue;
            var p = t.InverseTransformPoint(w.transform.position);
            if (left != p.X < 0) continue;
            float z = front ? p.Z : -p.Z;
            if (best is null || z > bestZ) { best = w; bestZ = z; }
        }
        return best;
    }

    // ------------------------------------------------------------------ autopilot

    /// <summary>Drives the pedals and steering from code (the autopilot); the player's controls are ignored until
    /// <see cref="ClearAutopilotInput"/>. The vehicle still needs <see cref="canControl"/> and a running engine.</summary>
    public void SetAutopilotInput(float throttle, float brake, float steer, bool handbrake)
    {
        _autopilot = true;
        _autoInput = new DriverInput(throttle, brake, steer, handbrake);
    }

    public void ClearAutopilotInput()
    {
        _autopilot = false;
        _autoInput = default;
    }

    public bool autopilot => _autopilot;

    // ------------------------------------------------------------------ read-outs

    /// <summary>The pedals and steering applied in the last physics step (after the fuel and control checks).</summary>
    public DriverInput appliedInput => _applied;
    /// <summary>The steering position -1..1 after its smoothing.</summary>
    public float steerInput => _steerInput;
    /// <summary>Steering angle of the front wheels in degrees (positive right).</summary>
    public float steerAngle { get; private set; }
    public float engineRpm => _rpm;
    /// <summary>True while a gear change takes the drive away.</summary>
    public bool isShifting => _shiftTimer > 0;
    /// <summary>The steering lock available at the current speed, degrees.</summary>
    public float SteerLockAt(float kmh)
        => Mathf.Lerp(maxSteerAngle, highSpeedSteerAngle, kmh / MathF.Max(1f, steerFadeSpeed));

    // ------------------------------------------------------------------ lifecycle

    public override void Awake()
    {
        _ = wheels;
        if (_rb is not null && _rb.drag <= 0) _rb.drag = 0.01f;
    }

    public override void OnEnable()
    {
        _ = All; // forgets the controllers of an earlier engine
        if (!_all.Contains(this)) _all.Add(this);
        _allEngine = Engine.Current;
        // a vehicle that comes out is the one the player drives (the last one shown wins), unless the one
        // being driven is out and has control: a car parked in a level does not take the wheel from the truck
        var active = Vehicles.ActivePlayer;
        if (active is null || ReferenceEquals(active, this) || !active.canControl || !active.gameObject.activeInHierarchy)
            Vehicles.ActivePlayer = this;
    }

    public override void OnDisable()
    {
        _all.Remove(this);
        foreach (var w in wheels.wheels) w.motorForce = 0;
    }

    public override void OnDestroy()
    {
        _all.Remove(this);
        if (ReferenceEquals(Vehicles.ActivePlayer, this)) Vehicles.ActivePlayer = null;
    }

    public override void FixedUpdate()
    {
        var rb = body;
        if (rb is null) return;
        float dt = Time.fixedDeltaTime;

        if (_cranking >= 0)
        {
            _cranking += dt;
            if (_cranking >= crankTime) engineRunning = true;
        }
        if (_shiftTimer > 0) _shiftTimer -= dt;

        var input = GatherInput();
        float fwdSpeed = forwardSpeed;
        float kmh = MathF.Abs(fwdSpeed) * 3.6f;

        // steering follows the wheel at its own pace, and has less lock at speed; the keys turn the wheel gently
        _keyWheel = KeySteering.Step(_keyWheel, input.keySteer, kmh, dt);
        input.steer = Math.Clamp(input.steer + _keyWheel, -1f, 1f);
        float rate = MathF.Abs(input.steer) < MathF.Abs(_steerInput) || MathF.Sign(input.steer) != MathF.Sign(_steerInput) ? steerReturnSpeed : steerSpeed;
        _steerInput = Mathf.MoveTowards(_steerInput, input.steer, rate * dt);
        steerAngle = _steerInput * SteerLockAt(kmh);

        // fuel: an empty tank gives no power
        if (_useFuel && _fuel <= 0) input.throttle = 0;
        if (!_engineRunning) input.throttle = 0;

        if (_semiAutomatic && _gear >= 0) AutoShift(fwdSpeed);

        float drive = DriveForce(input.throttle, fwdSpeed, kmh, ref input);
        ApplyToWheels(drive, input, kmh);
        wheels.Step(dt);

        // air resistance
        var v = rb.velocity;
        float sp = v.Length();
        if (sp > 0.5f && dragArea > 0) rb.AddForce(-v * (0.5f * 1.2f * dragArea * sp));

        if (_useFuel && _engineRunning && input.throttle > 0)
            _fuel = MathF.Max(0f, _fuel - _fuelRate * input.throttle * dt);
        _applied = input;
    }

    public override void LateUpdate()
    {
        wheels.UpdateVisuals(Time.deltaTime);
        bool braking = _applied.brake > 0.05f || _applied.handbrake;
        if (brakeLights is not null && brakeLights.activeSelf != braking) brakeLights.SetActive(braking);
        bool rev = _gear < 0;
        if (reverseLights is not null && reverseLights.activeSelf != rev) reverseLights.SetActive(rev);
        if (engineSound is not null && _engineRunning)
            engineSound.pitch = 0.55f + 0.9f * Mathf.InverseLerp(idleRpm, redlineRpm, _rpm);
    }

    // ------------------------------------------------------------------ the step

    private DriverInput GatherInput()
    {
        DriverInput input;
        if (!_canControl) input = new DriverInput(0, 1, 0, false); // nobody drives: it holds still
        else if (_autopilot) input = _autoInput;
        else if (ReferenceEquals(Vehicles.ActivePlayer, this)) input = DrivingInput.ReadPlayer();
        else input = new DriverInput(0, 1, 0, false);

        if (_stopHold)
        {
            if (input.throttle > 0.05f) _stopHold = false;
            else input.brake = 1f;
        }
        return input;
    }

    private float MotorRadius()
    {
        float r = 0; int n = 0;
        foreach (var w in wheels.wheels) if (w.motor && !w.skid) { r += w.effectiveRadius; n++; }
        return n > 0 ? r / n : 0.5f;
    }

    private float GearRatio(int gear) => gear < 0 ? reverseRatio : gearRatios[Math.Clamp(gear, 0, gearRatios.Length - 1)];

    private float WheelRpm(float fwdSpeed, int gear)
        => MathF.Abs(fwdSpeed) / MotorRadius() * GearRatio(gear) * finalDrive * 60f / MathF.Tau;

    private void AutoShift(float fwdSpeed)
    {
        if (_shiftTimer > 0 || fwdSpeed < -0.5f) return;
        float rpm = WheelRpm(fwdSpeed, _gear);
        if (rpm > upshiftRpm && _gear < gearRatios.Length - 1) currentGear = _gear + 1;
        else if (rpm < downshiftRpm && _gear > 0) currentGear = _gear - 1;
    }

    /// <summary>Torque curve of a diesel: strong low down, falling off towards the red line.</summary>
    private float Torque(float rpm)
    {
        if (rpm >= redlineRpm) return 0f;
        float peakFrom = idleRpm + (redlineRpm - idleRpm) * 0.25f;
        float peakTo = idleRpm + (redlineRpm - idleRpm) * 0.55f;
        float f = rpm < peakFrom ? Mathf.Lerp(0.75f, 1f, Mathf.InverseLerp(idleRpm, peakFrom, rpm))
                : rpm <= peakTo ? 1f
                : Mathf.Lerp(1f, 0.7f, Mathf.InverseLerp(peakTo, redlineRpm, rpm));
        return peakTorque * f;
    }

    private float DriveForce(float throttle, float fwdSpeed, float kmh, ref DriverInput input)
    {
        float wheelRpm = WheelRpm(fwdSpeed, _gear);
        _rpm = _engineRunning ? MathF.Max(idleRpm, wheelRpm) : 0f;
        if (!_engineRunning || throttle <= 0 || _shiftTimer > 0) return 0f;

        float cap = _gear < 0 ? MathF.Min(_maxSpeed, reverseMaxSpeed) : _maxSpeed;
        bool withTheGear = _gear < 0 ? fwdSpeed < 0.3f : fwdSpeed > -0.3f;
        float limiter = 1f;
        if (withTheGear)
        {
            limiter = Math.Clamp((cap - kmh) / 1.5f, 0f, 1f);
            if (kmh > cap + 2f) input.brake = MathF.Max(input.brake, 0.15f); // over the cap: ease it back
        }
        float torque = Torque(_rpm) * throttle * limiter;
        float f = torque * GearRatio(_gear) * finalDrive / MotorRadius();
        return _gear < 0 ? -f : f;
    }

    private void ApplyToWheels(float drive, DriverInput input, float kmh)
    {
        int driven = 0;
        foreach (var w in wheels.wheels) if (w.motor && !w.skid && w.enabled) driven++;
        float each = driven > 0 ? drive / driven : 0f;
        bool sliding = kmh > 8f;
        // a flat steered tyre drags the front towards its own side
        float pull = 0;
        var t = transform;
        foreach (var w in wheels.wheels)
            if (w.steer && w.deflated) pull += MathF.Sign(t.InverseTransformPoint(w.transform.position).X) * WheelCollider.DeflatedPull;
        foreach (var w in wheels.wheels)
        {
            w.motorForce = w.motor ? each : 0f;
            w.steerAngle = w.steer ? steerAngle + pull : 0f;
            float b = input.brake * brakeStrength;
            float grip = 1f;
            if (input.handbrake && w.handbrake)
            {
                b = MathF.Max(b, handbrakeStrength);
                if (sliding) grip = 0.7f;
            }
            w.brakeFraction = b;
            w.gripScale = grip;
        }
    }
}
