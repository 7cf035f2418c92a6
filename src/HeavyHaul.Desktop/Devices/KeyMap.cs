/*
 * Holds the lookup tables that tie the game's key codes to raylib's keys and gamepad buttons. The
 * input device walks the keyboard table each frame and sets a code when at least one of its raylib
 * keys is down. It also inverts that table once, to turn raylib's queued key presses back into
 * codes. The gamepad tables are read only while a pad is connected, and the d-pad's entries set
 * the same codes as the arrow keys.
 */
using HeavyHaul.Platform;
using Raylib_cs;

namespace HeavyHaul.Desktop.Devices;

/// <summary>The game's key codes against raylib's keyboard keys and gamepad buttons.</summary>
internal static class KeyMap
{
    /// <summary>Every keyboard key the game reads, with the raylib keys that hold it down.</summary>
    public static readonly (KeyCode code, KeyboardKey[] keys)[] Keyboard = Build();

    /// <summary>
    /// Runs once, from the static initialiser. Keep each raylib key under a single code: the
    /// inverted map keeps the first code it meets, so under a second one the key would still read
    /// as held but its queued presses would go to the first alone.
    /// </summary>
    private static (KeyCode, KeyboardKey[])[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey[])>();
        // Counts on both enums numbering the letters in sequence: i = 2 pairs KeyCode.C with
        // KeyboardKey.C.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, new[] { KeyboardKey.A + i }));
        // The top row and the keypad share a code, so i = 7 gives Alpha7 from either 7.
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, new[] { KeyboardKey.Zero + i, KeyboardKey.Kp0 + i }));
        list.Add((KeyCode.Space, new[] { KeyboardKey.Space }));
        list.Add((KeyCode.Return, new[] { KeyboardKey.Enter, KeyboardKey.KpEnter }));
        // Reaches the game because the host clears raylib's exit key, which is Escape by default
        // and would close the window.
        list.Add((KeyCode.Escape, new[] { KeyboardKey.Escape }));
        list.Add((KeyCode.Backspace, new[] { KeyboardKey.Backspace }));
        list.Add((KeyCode.Tab, new[] { KeyboardKey.Tab }));
        list.Add((KeyCode.Delete, new[] { KeyboardKey.Delete }));
        list.Add((KeyCode.LeftArrow, new[] { KeyboardKey.Left }));
        list.Add((KeyCode.RightArrow, new[] { KeyboardKey.Right }));
        list.Add((KeyCode.UpArrow, new[] { KeyboardKey.Up }));
        list.Add((KeyCode.DownArrow, new[] { KeyboardKey.Down }));
        list.Add((KeyCode.LeftShift, new[] { KeyboardKey.LeftShift }));
        list.Add((KeyCode.RightShift, new[] { KeyboardKey.RightShift }));
        list.Add((KeyCode.LeftControl, new[] { KeyboardKey.LeftControl }));
        list.Add((KeyCode.RightControl, new[] { KeyboardKey.RightControl }));
        list.Add((KeyCode.LeftAlt, new[] { KeyboardKey.LeftAlt }));
        list.Add((KeyCode.RightAlt, new[] { KeyboardKey.RightAlt }));
        // i = 10 and 11 give F11 and F12, which the host reads for full screen and screenshots.
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, new[] { KeyboardKey.F1 + i }));
        list.Add((KeyCode.Minus, new[] { KeyboardKey.Minus, KeyboardKey.KpSubtract }));
        list.Add((KeyCode.Equals, new[] { KeyboardKey.Equal, KeyboardKey.KpEqual }));
        list.Add((KeyCode.Comma, new[] { KeyboardKey.Comma }));
        list.Add((KeyCode.Period, new[] { KeyboardKey.Period, KeyboardKey.KpDecimal }));
        list.Add((KeyCode.Slash, new[] { KeyboardKey.Slash, KeyboardKey.KpDivide }));
        return list.ToArray();
    }

    /// <summary>Gamepad face, shoulder and stick buttons as JoystickButton0.. (A, B, X, Y, LB, RB, Back, Start, LS, RS).</summary>
    public static readonly (KeyCode code, GamepadButton button)[] Pad =
    {
        (KeyCode.JoystickButton0, GamepadButton.RightFaceDown),
        (KeyCode.JoystickButton1, GamepadButton.RightFaceRight),
        (KeyCode.JoystickButton2, GamepadButton.RightFaceLeft),
        (KeyCode.JoystickButton3, GamepadButton.RightFaceUp),
        (KeyCode.JoystickButton4, GamepadButton.LeftTrigger1),
        (KeyCode.JoystickButton5, GamepadButton.RightTrigger1),
        (KeyCode.JoystickButton6, GamepadButton.MiddleLeft),
        (KeyCode.JoystickButton7, GamepadButton.MiddleRight),
        (KeyCode.JoystickButton8, GamepadButton.LeftThumb),
        (KeyCode.JoystickButton9, GamepadButton.RightThumb),
    };

    /// <summary>The d-pad drives the arrow keys.</summary>
    public static readonly (KeyCode code, GamepadButton button)[] DPad =
    {
        (KeyCode.UpArrow, GamepadButton.LeftFaceUp),
        (KeyCode.RightArrow, GamepadButton.LeftFaceRight),
        (KeyCode.DownArrow, GamepadButton.LeftFaceDown),
        (KeyCode.LeftArrow, GamepadButton.LeftFaceLeft),
    };
}
