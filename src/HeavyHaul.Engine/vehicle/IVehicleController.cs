using HeavyHaul.Platform;

namespace HeavyHaul.Platform.Vehicle;

/// <summary>
/// What the gameplay code asks of a drivable vehicle (truck, car, fork lifter). The vehicle layer implements it
/// on a behaviour of the vehicle's root object; game code finds it with <c>GetComponent&lt;IVehicleController&gt;()</c>.
/// Setters only write the wish; the vehicle acts on it in its own physics step.
/// </summary>
public interface IVehicleController
{
    GameObject gameObject { get; }
    Transform transform { get; }
    /// <summary>The component itself can be switched off (a parked car the traffic drives, a car on a trailer).</summary>
    bool enabled { get; set; }

    /// <summary>The engine runs (engine sound, torque available). Writing false stops it at once.</summary>
    bool engineRunning { get; set; }
    /// <summary>The vehicle accepts the player's pedals and steering. False: it coasts and brakes by itself.</summary>
    bool canControl { get; set; }
    /// <summary>Cranks and starts the engine (sets <see cref="engineRunning"/> when done).</summary>
    void StartEngine();
    void KillEngine();

    /// <summary>Current gear: -1 reverse, 0 the rest position, 1.. forward gears. From 0 the dashboard's
    /// gear-down action engages reverse and its gear-up action the first forward gear.
    /// (The truck drives forward in 0 too, in its lowest ratio; the semi-automatic gearbox moves on from there.)</summary>
    int currentGear { get; set; }
    /// <summary>Semi-automatic gearbox: shifts up and down by itself while in a forward gear.</summary>
    bool semiAutomaticGear { get; set; }
    /// <summary>Top speed cap in km/h (auto drive and cars on loading levels lower it).</summary>
    float maxspeed { get; set; }

    /// <summary>Fuel in the tank and its capacity, in litres.</summary>
    float fuelTank { get; set; }
    float fuelTankCapacity { get; }
    /// <summary>Fuel is burnt while driving when true, at <see cref="fuelConsumptionRate"/>.</summary>
    bool useFuelConsumption { get; set; }
    float fuelConsumptionRate { get; set; }

    /// <summary>Speed along the body's forward axis, km/h, never negative.</summary>
    float speed { get; }
    /// <summary>1 moving or geared forward, -1 in reverse.</summary>
    int direction { get; }

    /// <summary>Brings the vehicle to a stop (brake held until the next input).</summary>
    void Stop();

    void DeflateWheel(WheelPosition wheel);
    void InflateWheel(WheelPosition wheel);

    /// <summary>Pedals and steering from code (the autopilot): throttle and brake 0..1, steer -1 (left) .. 1
    /// (right). They replace the player's controls until cleared; control and a running engine still apply.
    /// (Bodies here do nothing, for vehicles that cannot be driven by code.)</summary>
    void SetAutopilotInput(float throttle, float brake, float steer, bool handbrake) { }
    void ClearAutopilotInput() { }
    /// <summary>True while the autopilot's input is set.</summary>
    bool autopilot => false;
}

public enum WheelPosition { FrontLeft, FrontRight, RearLeft, RearRight }

/// <summary>The hitch on a trailer (the oil tanker carries one).</summary>
public interface ITrailerHitch
{
    GameObject gameObject { get; }
    bool attached { get; }
    /// <summary>The support legs: an object with an animator (trigger "down" lowers them).</summary>
    GameObject? legs { get; }
    void DetachTrailer();
}

public enum FollowCameraMode { ThirdPerson, FirstPerson, Top }

/// <summary>The follow camera on the gameplay scene's <c>mainCamera</c> rig.</summary>
public interface IFollowCamera
{
    GameObject gameObject { get; }
    void SetTarget(IVehicleController? vehicle);
    IVehicleController? target { get; }
    FollowCameraMode cameraMode { get; set; }
    /// <summary>Third-person distance behind and height above the target, metres.</summary>
    float tpsDistance { get; set; }
    float tpsHeight { get; set; }
    /// <summary>Pulls the distance out for long vehicles by itself when true.</summary>
    bool autoFocus { get; set; }
}

/// <summary>What the dashboard's shift buttons do when clicked.</summary>
public enum DashboardAction { GearUp, GearDown, StartEngine, ChangeCamera }

/// <summary>A dashboard button of the vehicle layer (the gear up/down buttons).</summary>
public interface IDashboardButton
{
    GameObject gameObject { get; }
    DashboardAction action { get; set; }
    /// <summary>Applies the action to the active player vehicle.</summary>
    void OnClicked();
}

/// <summary>An on-screen driving control (gas, brake, handbrake, steering arrows, steering wheel).</summary>
public interface IOnScreenControl
{
    GameObject gameObject { get; }
    bool enabled { get; set; }
    /// <summary>Held down (pedal, arrow, handbrake).</summary>
    bool pressing { get; set; }
    /// <summary>Current output in -1..1 (steering wheel) or 0..1 (pedals).</summary>
    float input { get; set; }
}

/// <summary>How the player steers: stored under "Control".</summary>
public enum ControlScheme { Buttons = 0, SteeringWheel = 1, Tilt = 2, Joystick = 3 }

/// <summary>
/// The vehicle layer's shared state: which vehicle the player drives and with which controls.
/// A player vehicle publishes itself as <see cref="ActivePlayer"/> when it is shown (enabled) and when the follow
/// camera is given it as target; the last one wins. (A vehicle shown while the one being driven is out and has
/// control leaves it be.) The gameplay scene reads it.
/// </summary>
public static class Vehicles
{
    private static IVehicleController? _active;

    /// <summary>The vehicle the player drives now (null when none; a destroyed one reads as none). Giving a
    /// vehicle control publishes it too.</summary>
    public static IVehicleController? ActivePlayer
    {
        get => _active is Component c && !EngineObject.IsAlive(c) ? null : _active;
        set => _active = value;
    }

    public static ControlScheme controlScheme = ControlScheme.SteeringWheel;

    /// <summary>Raised when the scheme is changed from the settings.</summary>
    public static event Action<ControlScheme>? SchemeChanged;

    public static void SetControlScheme(ControlScheme s)
    {
        controlScheme = s;
        SchemeChanged?.Invoke(s);
    }

    /// <summary>The controller on a vehicle object (or null).</summary>
    public static IVehicleController? Of(GameObject? go) => go is null ? null : go.GetComponent<IVehicleController>();

    /// <summary>Forgets the scene's vehicles (a new engine or scene).</summary>
    public static void Reset()
    {
        _active = null;
        SchemeChanged = null;
    }
}
