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

    public void Poll(InputState s)
    {
        s.hasMouse = true;
        s.mousePosition = Raylib.GetMousePosition();
        if (!focused)
        {
            // drain typed characters so they do not arrive when focus comes back
            while (Raylib.GetCharPressed() != 0) { }
            return;
        }
        foreach (var (code, keys) in KeyMap.Keyboard)
            foreach (var k in keys)
                if (Raylib.IsKeyDown(k)) { s.keys[(int)code] = true; break; }

        s.mouseButtons[0] |= Raylib.IsMouseButtonDown(MouseButton.Left);
        s.mouseButtons[1] |= Raylib.IsMouseButtonDown(MouseButton.Right);
        s.mouseButtons[2] |= Raylib.IsMouseButtonDown(MouseButton.Middle);
        s.keys[(int)KeyCode.Mouse0] |= s.mouseButtons[0];
        s.keys[(int)KeyCode.Mouse1] |= s.mouseButtons[1];
        s.keys[(int)KeyCode.Mouse2] |= s.mouseButtons[2];
        s.mouseWheel += Raylib.GetMouseWheelMove();

        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            // characters outside the basic plane are not typed into the game's fields
            if (ch is >= 32 and <= 0xFFFF && !char.IsSurrogate((char)ch)) s.typed.Add((char)ch);
        }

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
