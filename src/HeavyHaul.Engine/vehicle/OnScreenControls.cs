using System.Numerics;

namespace HeavyHaul.Platform.Vehicle;

/// <summary>What an on-screen driving control does.</summary>
public enum DrivingControlRole { Gas, Brake, Handbrake, SteerLeft, SteerRight, SteeringWheel }

/// <summary>
/// A pedal, the hand brake or a steering arrow: a UI <see cref="Button"/> held down by the pointer or its key,
/// or by game code through <see cref="pressing"/> (auto drive holds the gas, a self-braking truck holds the hand
/// brake). Writing false lets go of it whoever holds it.
/// </summary>
public sealed class OnScreenButton : Behaviour, IOnScreenControl
{
    public DrivingControlRole role;
    private Button? _button;
    private bool _held;
    private float _level;

    public Button? button => _button ??= GetComponent<Button>();

    public bool pressing
    {
        get => enabled && (_held || (button?.isHeld ?? false));
        set
        {
            _held = value;
            if (!value) button?.ReleaseHold();
        }
    }

    /// <summary>1 while pressed; otherwise a level written by code (a half-pressed pedal), else 0.</summary>
    public float input
    {
        get => !enabled ? 0f : pressing ? 1f : _level;
        set => _level = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Held down by its hotkey alone (no pointer, script or game code on it).</summary>
    public bool heldByKeyOnly => enabled && !_held && (button?.heldByKeyOnly ?? false);

    public override void Awake() => DrivingControls.Register(role, this);
    public override void OnDestroy() => DrivingControls.Unregister(this);
}

/// <summary>
/// The on-screen steering wheel: a UI image the player turns by dragging around its centre. It turns up to
/// <see cref="maxAngle"/> either way and springs back to the centre when let go. While nobody holds it, it shows
/// the steering of the vehicle being driven (keyboard or stick steering turns it too).
/// </summary>
public sealed class SteeringWheelControl : Behaviour, IOnScreenControl
{
    /// <summary>Degrees of wheel turn for full lock.</summary>
    public float maxAngle = 200f;
    /// <summary>Degrees per second the wheel springs back when let go.</summary>
    public float returnSpeed = 540f;

    private float _angle;     // turned clockwise as seen, degrees (steering right)
    private bool _dragging;
    private float _pointerAngle;
    private RectTransform? _rt;

    private RectTransform? rect => _rt ??= GetComponent<RectTransform>();

    /// <summary>Held by the pointer.</summary>
    public bool pressing
    {
        get => enabled && _dragging;
        set { if (!value) _dragging = false; }
    }

    /// <summary>-1..1: the player's turn of the wheel (0 once it has sprung back).</summary>
    public float input
    {
        get => enabled ? Math.Clamp(_angle / maxAngle, -1f, 1f) : 0f;
        set => _angle = Math.Clamp(value, -1f, 1f) * maxAngle;
    }

    /// <summary>The angle the wheel shows, clockwise degrees.</summary>
    public float shownAngle { get; private set; }

    public override void Awake()
    {
        DrivingControls.Register(DrivingControlRole.SteeringWheel, this);
        CentrePivot();
    }

    public override void OnDestroy() => DrivingControls.Unregister(this);

    /// <summary>A wheel laid out from a corner turns about its centre all the same: the pivot moves to the
    /// middle and the position makes up for it.</summary>
    private void CentrePivot()
    {
        var rt = rect;
        if (rt is null || rt.anchorMin != rt.anchorMax) return;
        var mid = new Vector2(0.5f, 0.5f);
        if (rt.pivot == mid) return;
        rt.anchoredPosition += (mid - rt.pivot) * rt.sizeDelta;
        rt.pivot = mid;
    }

    public override void OnDisable()
    {
        _dragging = false;
        _angle = 0;
    }

    private float PointerAngle(Vector2 p)
    {
        var c = rect?.screenPivot ?? p;
        var d = p - c;
        // screen y runs down, so this angle grows clockwise as seen
        return MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0) return;
        _dragging = true;
        _pointerAngle = PointerAngle(e.position);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        var c = rect?.screenPivot ?? e.position;
        if (Vector2.DistanceSquared(e.position, c) < 16f) return; // too near the hub to tell a direction
        float a = PointerAngle(e.position);
        _angle = Math.Clamp(_angle + Mathf.DeltaAngle(_pointerAngle, a), -maxAngle, maxAngle);
        _pointerAngle = a;
    }

    public override void OnPointerUp(PointerEventData e)
    {
        if (e.button != 0) return;
        _dragging = false;
    }

    public override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (!_dragging) _angle = Mathf.MoveTowards(_angle, 0f, returnSpeed * dt);
        float show = _angle;
        if (!_dragging && MathF.Abs(_angle) < 0.5f && Vehicles.ActivePlayer is VehicleController v)
            show = v.steerInput * maxAngle;
        shownAngle = show;
        if (rect is not null) rect.rotation = -show; // the UI turns counter-clockwise for positive angles
    }
}

/// <summary>A dashboard button of the vehicle (gear up, gear down, engine, camera), acting on the vehicle the
/// player drives when clicked.</summary>
public sealed class DashboardButton : Behaviour, IDashboardButton
{
    private DashboardAction _action;
    private bool _wired;

    public DashboardAction action { get => _action; set => _action = value; }

    public override void Awake() => Wire();

    internal void Wire()
    {
        if (_wired) return;
        var b = GetComponent<Button>();
        if (b is null) return;
        b.onClick.AddListener(OnClicked);
        _wired = true;
    }

    public void OnClicked()
    {
        var v = Vehicles.ActivePlayer;
        if (v is null) return;
        switch (_action)
        {
            case DashboardAction.GearUp:
                if (v is VehicleController up) up.GearUp(); else v.currentGear += 1;
                break;
            case DashboardAction.GearDown:
                if (v is VehicleController down) down.GearDown(); else v.currentGear -= 1;
                break;
            case DashboardAction.StartEngine:
                if (v.engineRunning) v.KillEngine(); else v.StartEngine();
                break;
            case DashboardAction.ChangeCamera:
                VehicleCamera.Current?.NextMode();
                break;
        }
    }
}

/// <summary>
/// The player's pedals and steering, gathered from the on-screen controls, the keyboard (arrows or WASD,
/// Space for the hand brake) and a gamepad (left stick steers, right trigger gas, left trigger brake, button 1
/// hand brake). How the steering is read depends on <see cref="Vehicles.controlScheme"/>: the arrow buttons,
/// the steering wheel, or "tilt", which on the desktop steers by the mouse's place across the screen.
/// Keys and stick steer under every scheme.
/// </summary>
public static class DrivingInput
{
    /// <summary>Fraction of the half screen width around the middle where tilt steering rests.</summary>
    public const float TiltDeadZone = 0.06f;
    private static float _lastTilt;

    public static DriverInput ReadPlayer()
    {
        bool keys = UiSystem.Current?.FocusedField is null;
        float gas = Level(DrivingControlRole.Gas), brake = Level(DrivingControlRole.Brake);
        bool hand = Pressed(DrivingControlRole.Handbrake);
        float keySteer = 0;
        if (keys)
        {
            if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) gas = 1;
            if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) brake = 1;
            if (Input.GetKey(KeyCode.Space) || Input.GetKey(KeyCode.JoystickButton1)) hand = true;
            if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) keySteer -= 1;
            if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) keySteer += 1;
        }
        var pad = Input.system?.State;
        float padSteer = 0;
        if (pad is not null)
        {
            gas = MathF.Max(gas, pad.rightTrigger);
            brake = MathF.Max(brake, pad.leftTrigger);
            padSteer = pad.leftStick.X; // through the player's dead zone already
        }

        float steer = padSteer;
        switch (Vehicles.controlScheme)
        {
            case ControlScheme.Buttons:
                // an arrow held by its key is the key's steering (already in keySteer), not a finger's
                steer += Touched(DrivingControlRole.SteerRight) - Touched(DrivingControlRole.SteerLeft);
                break;
            case ControlScheme.SteeringWheel:
                if (DrivingControls.Get(DrivingControlRole.SteeringWheel) is { } wheel && (wheel.pressing || MathF.Abs(wheel.input) > 0.002f))
                {
                    steer = wheel.input;
                    keySteer = 0; // the hand on the wheel steers
                }
                break;
            case ControlScheme.Tilt:
                steer += Tilt();
                break;
        }
        return new DriverInput(gas, brake, steer, hand) { keySteer = Math.Clamp(keySteer, -1f, 1f) };
    }

    /// <summary>The desktop's tilt: the mouse's place across the screen, -1 at the left edge, 1 at the right.
    /// While the pointer is on the HUD (pressing a pedal, say) the last tilt is kept.</summary>
    public static float Tilt()
    {
        var st = Input.system?.State;
        var ui = UiSystem.Current;
        if (st is null || !st.hasMouse) return 0f;
        // (read from the last laid-out HUD: the vehicles read this before the frame's UI pass)
        if (ui is not null && (ui.PointerCaptured || ui.GraphicAt(st.mousePosition) is not null)) return _lastTilt;
        float w = ui?.screenWidth ?? 1280f;
        if (w <= 1) return 0f;
        float x = (st.mousePosition.X / w - 0.5f) * 2f;
        float a = MathF.Abs(x);
        float t = a <= TiltDeadZone ? 0f : MathF.Sign(x) * MathF.Min(1f, (a - TiltDeadZone) / (0.8f - TiltDeadZone));
        _lastTilt = t;
        return t;
    }

    private static float Level(DrivingControlRole role) => DrivingControls.Get(role)?.input ?? 0f;
    private static float Touched(DrivingControlRole role)
        => DrivingControls.Get(role) is OnScreenButton { heldByKeyOnly: true } ? 0f : Level(role);
    private static bool Pressed(DrivingControlRole role) => DrivingControls.Get(role)?.pressing ?? false;
}
