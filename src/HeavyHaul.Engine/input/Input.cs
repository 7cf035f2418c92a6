using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>Raw device state for one frame, filled by the devices.</summary>
public sealed class InputState
{
    public static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    public readonly bool[] keys = new bool[KeyCount];
    public Vector2 mousePosition;
    public readonly bool[] mouseButtons = new bool[3];
    public float mouseWheel;
    public bool gamepadConnected;
    public Vector2 leftStick;
    public Vector2 rightStick;
    public float leftTrigger, rightTrigger;
    public readonly List<char> typed = new();
    public bool hasMouse;

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        mouseWheel = 0; leftStick = rightStick = default; leftTrigger = rightTrigger = 0;
        typed.Clear();
    }
}

/// <summary>A source of input: the desktop's keyboard, mouse and gamepad, or a test script.</summary>
public interface IInputDevice
{
    /// <summary>Adds this device's state for the frame into <paramref name="state"/> (keys are OR-ed).</summary>
    void Poll(InputState state);
}

/// <summary>
/// The game's input. Keys held on any device, plus virtual keys and axes pressed by on-screen controls.
/// The axes "Horizontal" and "Vertical" combine arrows/WASD, the gamepad's left stick and virtual axes.
/// </summary>
public static class Input
{
    internal static InputSystem? system;

    private static InputSystem S => system ?? throw new InvalidOperationException("no input system");

    public static bool GetKey(KeyCode k) => system is not null && system.Held(k);
    public static bool GetKeyDown(KeyCode k) => system is not null && system.Down(k);
    public static bool GetKeyUp(KeyCode k) => system is not null && system.Up(k);

    public static bool GetMouseButton(int b) => system is not null && system.cur.mouseButtons[b];
    public static bool GetMouseButtonDown(int b) => system is not null && system.cur.mouseButtons[b] && !system.prev.mouseButtons[b];
    public static bool GetMouseButtonUp(int b) => system is not null && !system.cur.mouseButtons[b] && system.prev.mouseButtons[b];
    public static Vector2 mousePosition => system?.cur.mousePosition ?? default;
    public static float mouseScrollDelta => system?.cur.mouseWheel ?? 0;
    public static bool gamepadConnected => system?.cur.gamepadConnected ?? false;
    public static Vector2 rightStick => system?.cur.rightStick ?? default;
    public static Vector2 leftStick => system?.cur.leftStick ?? default;

    /// <summary>Characters typed this frame (for text fields).</summary>
    public static IReadOnlyList<char> inputString => system?.cur.typed ?? (IReadOnlyList<char>)Array.Empty<char>();

    /// <summary>Smoothed axis in -1..1 ("Horizontal", "Vertical").</summary>
    public static float GetAxis(string name) => system?.Axis(name, smoothed: true) ?? 0;
    public static float GetAxisRaw(string name) => system?.Axis(name, smoothed: false) ?? 0;

    /// <summary>On-screen controls press virtual keys and push virtual axes.</summary>
    public static void SetVirtualKey(KeyCode k, bool held) => S.virtualKeys[(int)k] = held;
    public static void SetVirtualAxis(string name, float value) => S.virtualAxes[name] = Math.Clamp(value, -1f, 1f);
    public static void ClearVirtualAxis(string name) => S.virtualAxes.Remove(name);

    /// <summary>Gamepad rumble (the phone's vibration), where the host supports it.</summary>
    public static Action<float, float>? rumble;
    public static void Vibrate(float strength = 0.6f, float seconds = 0.3f) { if (Bindings.Tuning.rumble) rumble?.Invoke(strength, seconds); }

    /// <summary>The physical key or button itself, whatever it is bound to (choosing a binding, fixed keys).</summary>
    public static bool GetPhysicalKeyDown(KeyCode k) => system is not null && system.physical[(int)k] && !system.physicalPrev[(int)k];
    public static bool GetPhysicalKey(KeyCode k) => system is not null && system.physical[(int)k];
}

public sealed class InputSystem : IEngineSystem
{
    public readonly List<IInputDevice> devices = new();
    internal InputState cur = new();
    internal InputState prev = new();
    internal readonly bool[] virtualKeys = new bool[InputState.KeyCount];
    internal bool[] physical = new bool[InputState.KeyCount], physicalPrev = new bool[InputState.KeyCount];
    internal readonly Dictionary<string, float> virtualAxes = new();
    private readonly Dictionary<string, float> _smoothed = new();
    private bool _released;

    public InputSystem() => Input.system = this;

    public InputState State => cur;

    public void BeginFrame()
    {
        (prev, cur) = (cur, prev);
        cur.Clear();
        cur.mousePosition = prev.mousePosition;
        foreach (var d in devices) d.Poll(cur);
        // the devices report physical keys; the bindings say which of the game's keys each one holds
        (physicalPrev, physical) = (physical, physicalPrev);
        Array.Copy(cur.keys, physical, physical.Length);
        Bindings.Apply(physical, cur.keys);
        Bindings.ShapeAxes(cur);
        for (int i = 0; i < virtualKeys.Length; i++) cur.keys[i] |= virtualKeys[i];
        if (_released)
        {
            // after a focus loss, nothing counts as held until it is pressed again
            _released = false;
            Array.Copy(cur.keys, prev.keys, cur.keys.Length);
            Array.Copy(physical, physicalPrev, physical.Length);
        }
        float dt = Time.unscaledDeltaTime;
        foreach (var axis in AxisNames)
        {
            float raw = Axis(axis, false);
            _smoothed.TryGetValue(axis, out var s);
            // like a stick spring: 3 units per second toward the raw value, snapping through zero
            if (raw != 0 && MathF.Sign(raw) != MathF.Sign(s)) s = 0;
            s = Mathf.MoveTowards(s, raw, 3f * dt);
            _smoothed[axis] = s;
        }
    }

    private static readonly string[] AxisNames = { "Horizontal", "Vertical" };

    internal bool Held(KeyCode k) => cur.keys[(int)k];
    internal bool Down(KeyCode k) => cur.keys[(int)k] && !prev.keys[(int)k];
    internal bool Up(KeyCode k) => !cur.keys[(int)k] && prev.keys[(int)k];

    internal float Axis(string name, bool smoothed)
    {
        if (smoothed) return _smoothed.TryGetValue(name, out var v) ? v : 0f;
        float value = 0;
        switch (name)
        {
            case "Horizontal":
                if (Held(KeyCode.LeftArrow) || Held(KeyCode.A)) value -= 1;
                if (Held(KeyCode.RightArrow) || Held(KeyCode.D)) value += 1;
                value += cur.leftStick.X; // already through the dead zone
                break;
            case "Vertical":
                if (Held(KeyCode.DownArrow) || Held(KeyCode.S)) value -= 1;
                if (Held(KeyCode.UpArrow) || Held(KeyCode.W)) value += 1;
                value += cur.leftStick.Y;
                value += cur.rightTrigger - cur.leftTrigger;
                break;
        }
        if (virtualAxes.TryGetValue(name, out var va)) value += va;
        return Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Focus lost: every held key and button counts as released.</summary>
    public void ReleaseAll()
    {
        Array.Clear(virtualKeys);
        virtualAxes.Clear();
        _released = true;
    }
}
