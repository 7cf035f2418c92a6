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

/// <summary>A fresh engine with input, physics and UI, a large flat ground, and helpers to drive vehicles.</summary>
internal sealed class VehicleWorld
{
    public const float Step = 0.02f;
    public readonly Engine engine;
    public readonly ScriptedInput input = new();
    public readonly PhysicsSystem physics;
    public readonly UiSystem ui;

    public VehicleWorld()
    {
        engine = Engine.Create();
        Vehicles.Reset();
        // the player's keys and stick tuning are a game start's: a test before may have changed them
        Bindings.Unbind();
        Vehicles.controlScheme = ControlScheme.Buttons;
        Rand.Seed(7);
        var inputSystem = new InputSystem();
        inputSystem.devices.Add(input);
        physics = new PhysicsSystem();
        ui = new UiSystem { screenWidth = 1280, screenHeight = 720 };
        engine.AddSystem(inputSystem);
        engine.AddSystem(physics);
        engine.AddSystem(ui);
        var ground = new GameObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(4000, 1, 4000);
        box.center = new Vector3(0, -0.5f, 0);
    }

    public void Run(float seconds)
    {
        int n = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < n; i++) engine.Step(Step);
    }

    /// <summary>Steps until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        int n = (int)MathF.Round(maxSeconds / Step);
        for (int i = 0; i < n; i++)
        {
            engine.Step(Step);
            if (done()) return true;
        }
        return false;
    }

    /// <summary>A truck standing at a place, engine running, handed to the player.</summary>
    public VehicleController Truck(int id = 0, Vector3? at = null, float yaw = 0)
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
