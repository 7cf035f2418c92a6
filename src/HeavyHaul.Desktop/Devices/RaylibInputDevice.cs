using System.Numerics;
using HeavyHaul.Platform;
using Raylib_cs;

namespace HeavyHaul.Desktop.Devices;

/// <summary>
/// Keyboard, mouse and the first gamepad of the window. Mouse positions are window pixels (the UI's
/// coordinates); the left stick's up is +1 on the vertical axis; triggers read 0 (released) to 1.
/// The d-pad holds the arrow keys, the buttons hold JoystickButton0..9.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private const int Pad = 0;
    // whether each trigger was seen at rest reading -1 (the usual -1..1 range) rather than 0 (a 0..1 range)
    private readonly bool[] _fullRange = new bool[2];

    /// <summary>False while the window has no focus: nothing is reported held.</summary>
    public bool focused = true;

    // presses and clicks arrive as events; the game samples once a frame, so each change is played one
    // frame at a time (a tap between two frames is held for one frame, then let go)
    private readonly TapQueue _keys = new(InputState.KeyCount);
    private readonly TapQueue _mouse = new(3);
    private readonly MissedClicks[] _missed = { new(), new(), new() };
    private readonly X11RawClicks? _raw = X11RawClicks.Open();
    private readonly int[] _rawPresses = new int[3];
    private static readonly Dictionary<KeyboardKey, KeyCode> CodeOf = BuildCodeOf();
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    private static Dictionary<KeyboardKey, KeyCode> BuildCodeOf()
    {
        var map = new Dictionary<KeyboardKey, KeyCode>();
        foreach (var (code, keys) in KeyMap.Keyboard)
            foreach (var k in keys) map.TryAdd(k, code);
        return map;
    }

    // what raylib queued and was taken before the frame's sample (see Gather)
    private readonly List<char> _typed = new();
    private float _wheel;

    /// <summary>
    /// Takes what raylib has queued since its last look at the window's events (key presses, typed characters,
    /// wheel turns) into this device's own queues. Each look empties raylib's queues, so whoever makes raylib
    /// look once more before the frame's <see cref="Poll"/> calls this first; Poll calls it too.
    /// </summary>
    public void Gather()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (focused && CodeOf.TryGetValue((KeyboardKey)k, out var pressed)) _keys.Press((int)pressed);
        _wheel += Raylib.GetMouseWheelMove();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            // characters outside the basic plane are not typed into the game's fields
            if (ch is >= 32 and <= 0xFFFF && !char.IsSurrogate((char)ch)) _typed.Add((char)ch);
        }
    }

    public void Poll(InputState s)
    {
        s.hasMouse = true;
        s.mousePosition = Raylib.GetMousePosition();
        if (!focused)
        {
            // drain typed characters so they do not arrive when focus comes back
            Gather();
            _typed.Clear();
            _wheel = 0;
            _keys.Clear();
            _mouse.Clear();
            if (_raw is not null) { _raw.Read(_rawPresses); Array.Clear(_rawPresses); }
            foreach (var m in _missed) m.Clear();
            return;
        }
        Gather();
        foreach (var (code, keys) in KeyMap.Keyboard)
        {
            bool down = false;
            foreach (var k in keys)
                if (Raylib.IsKeyDown(k)) { down = true; break; }
            if (_keys.Frame((int)code, down)) s.keys[(int)code] = true;
        }

        if (_raw is not null)
        {
            _raw.Read(_rawPresses);
            // presses made outside the window (or over another one) are not this game's clicks
            bool inside = Raylib.IsCursorOnScreen();
            for (int b = 0; b < 3; b++)
            {
                if (inside) for (int n = 0; n < _rawPresses[b]; n++) _missed[b].Delivered();
                _rawPresses[b] = 0;
            }
        }
        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown(Buttons[b]);
            if (_raw is not null)
                for (int n = _missed[b].Missed(down); n > 0; n--) { _mouse.Press(b); _mouse.Release(b); }
            s.mouseButtons[b] |= _mouse.Frame(b, down);
        }
        s.keys[(int)KeyCode.Mouse0] |= s.mouseButtons[0];
        s.keys[(int)KeyCode.Mouse1] |= s.mouseButtons[1];
        s.keys[(int)KeyCode.Mouse2] |= s.mouseButtons[2];
        s.mouseWheel += _wheel;
        _wheel = 0;
        s.typed.AddRange(_typed);
        _typed.Clear();

        if (Raylib.IsGamepadAvailable(Pad))
        {
            s.gamepadConnected = true;
            s.leftStick += new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            s.rightStick += new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
            s.leftTrigger = MathF.Max(s.leftTrigger, Trigger(GamepadAxis.LeftTrigger));
            s.rightTrigger = MathF.Max(s.rightTrigger, Trigger(GamepadAxis.RightTrigger));
            foreach (var (code, button) in KeyMap.Pad)
                if (Raylib.IsGamepadButtonDown(Pad, button)) s.keys[(int)code] = true;
            foreach (var (code, button) in KeyMap.DPad)
                if (Raylib.IsGamepadButtonDown(Pad, button)) s.keys[(int)code] = true;
        }
    }

    private float Trigger(GamepadAxis axis)
    {
        // most pads read a resting trigger as -1 and a full pull as +1; some read 0 until first touched,
        // which must not count as half pulled
        float v = Raylib.GetGamepadAxisMovement(Pad, axis);
        int i = axis == GamepadAxis.LeftTrigger ? 0 : 1;
        if (v <= -0.9f) _fullRange[i] = true;
        return Math.Clamp(_fullRange[i] ? (v + 1f) * 0.5f : v, 0f, 1f);
    }

    /// <summary>Shakes the gamepad (the phone's vibration), if there is one.</summary>
    public void Rumble(float strength, float seconds)
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return;
        strength = Math.Clamp(strength, 0f, 1f);
        seconds = Math.Clamp(seconds, 0f, 5f);
        Raylib.SetGamepadVibration(Pad, strength, strength, seconds);
    }
}
