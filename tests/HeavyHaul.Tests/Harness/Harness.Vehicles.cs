using System.Numerics;
using HeavyHaul.Content.Vehicles;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>Keys, mouse and pad held by a test.</summary>
internal sealed class ScriptedInput : IInputDevice
{
    public readonly HashSet<KeyCode> keys = new();
    public Vector2 mouse;
    public bool hasMouse;
    public bool mouseDown;
    public Vector2 leftStick;
    public float leftTrigger, rightTrigger;

    public void Poll(InputState s)
    {
        foreach (var k in keys) s.keys[(int)k] = true;
        s.hasMouse = hasMouse;
        s.mousePosition = mouse;
        s.mouseButtons[0] = mouseDown;
        s.leftStick = leftStick;
        s.leftTrigger = leftTrigger;
        s.rightTrigger = rightTrigger;
        s.gamepadConnected = leftStick != default || leftTrigger > 0 || rightTrigger > 0;
    }
}

internal sealed partial class Harness
{
    private ScriptedInput? _held;
    private UiSystem? _ui;
    private PhysicsSystem? _physics;
    /// <summary>Keys, mouse and pad a vehicle world's test holds.</summary>
    public ScriptedInput input => _held ?? throw new InvalidOperationException("only a vehicle world holds input this way; a booted game takes keys through host.input");
    public UiSystem ui => _ui ?? host?.ui ?? throw new InvalidOperationException("this world has no UI");
    public PhysicsSystem physics => _physics ?? host?.app.physics ?? throw new InvalidOperationException("this world has no physics");

    /// <summary>A fresh engine with input, physics and UI, a large flat ground, and helpers to drive vehicles; one
    /// physics step a frame, and <see cref="Run"/> rounds its seconds to whole steps.</summary>
    public static Harness VehicleWorld()
    {
        var w = new Harness(PhysicsStep, roundFrames: true);
        w._engine = Engine.Create();
        Vehicles.Reset();
        // the player's keys and stick tuning are a game start's: a test before may have changed them
        Bindings.Unbind();
        Vehicles.controlScheme = ControlScheme.Buttons;
        Rand.Seed(7);
        var inputSystem = new InputSystem();
        w._held = new ScriptedInput();
        inputSystem.devices.Add(w._held);
        w._physics = new PhysicsSystem();
        w._ui = new UiSystem { screenWidth = 1280, screenHeight = 720 };
        w._engine.AddSystem(inputSystem);
        w._engine.AddSystem(w._physics);
        w._engine.AddSystem(w._ui);
        var ground = new GameObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(4000, 1, 4000);
        box.center = new Vector3(0, -0.5f, 0);
        return w;
    }

    /// <summary>A truck standing at a place, engine running, handed to the player.</summary>
    public VehicleController AddTruck(int id = 0, Vector3? at = null, float yaw = 0)
    {
        var go = VehicleFactory.CreateTruck(id, at ?? Vector3.Zero, Mathf.Euler(0, yaw, 0), 0, 0, null);
        var v = go.GetComponent<VehicleController>()!;
        v.engineRunning = true;
        v.canControl = true;
        return v;
    }

    public static float Yaw(Transform t)
    {
        var f = t.forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    /// <summary>Tilt of the body's up axis from the vertical, degrees.</summary>
    public static float Tilt(Transform t) => Mathf.Angle(t.up, Vector3.UnitY);
}
