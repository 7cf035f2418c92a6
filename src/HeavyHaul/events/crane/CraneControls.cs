using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Events;

/// <summary>
/// The on-screen crane stick: press it with the mouse and drag the knob; its <see cref="value"/> (-1..1 on both
/// axes, y up) follows the knob and springs back to the middle when let go. The knob is drawn at the offset.
/// </summary>
public sealed class CraneJoystickPad : Behaviour
{
    /// <summary>The knob's picture, moved with the drag.</summary>
    public RectTransform? knob;
    /// <summary>How far the knob can go from the middle, in canvas units.</summary>
    public float radius = 60f;
    /// <summary>Knob offset as a share of <see cref="radius"/>; x right, y up.</summary>
    public Vector2 value;
    public bool held;

    private Vector2 _offset;

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0 || e.fromKeyboard) return;
        held = true;
        // a press away from the middle already leans the stick that way
        Follow(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (e.button != 0 || !held) return;
        Follow(e);
    }

    /// <summary>The knob goes where the pointer is (as far as the rim).</summary>
    private void Follow(PointerEventData e)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        float s = e.scaleFactor > 0 ? e.scaleFactor : 1f;
        _offset = (e.position - rt.screenRect.center) / s;
        Apply();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        if (e.button != 0) return;
        Release();
    }

    public override void OnDisable() => Release();

    private void Release()
    {
        held = false;
        _offset = Vector2.Zero;
        Apply();
    }

    private void Apply()
    {
        if (_offset.Length() > radius) _offset = Vector2.Normalize(_offset) * radius;
        // screen y runs down; the stick's y runs up
        value = radius > 0 ? new Vector2(_offset.X / radius, -_offset.Y / radius) : Vector2.Zero;
        if (knob is not null) knob.anchoredPosition = _offset;
    }
}

/// <summary>
/// Crane-mode input on the desktop, on the crane HUD (so it runs only while crane mode shows it): every frame it
/// writes the shared <see cref="JoyStick"/>'s swing input and hook flags from the on-screen stick
/// (<see cref="pad"/>), the swing keys (<see cref="swingLeftKey"/>/<see cref="swingRightKey"/>), the hook
/// buttons (<see cref="hookUp"/>/<see cref="hookDown"/>, held by the mouse or their keys) and the gamepad's right
/// stick (x swings, y raises and lowers). It writes while the player gives some input and once more when the
/// input stops, so a script can work the joystick directly the rest of the time. Hidden, it lets go.
/// </summary>
public sealed class CraneControls : Behaviour
{
    public const KeyCode SwingLeft = KeyCode.J, SwingRight = KeyCode.L, HookUpKey = KeyCode.I, HookDownKey = KeyCode.K;
    public const KeyCode TrolleyOut = KeyCode.O, TrolleyIn = KeyCode.U;
    public const KeyCode TrolleyOutPad = KeyCode.JoystickButton5, TrolleyInPad = KeyCode.JoystickButton4;

    public CraneJoystickPad? pad;
    public Button? hookUp;
    public Button? hookDown;
    public KeyCode swingLeftKey = SwingLeft;
    public KeyCode swingRightKey = SwingRight;
    /// <summary>Stick readings below this count as nothing.</summary>
    public float deadZone = 0.2f;
    /// <summary>How far the stick must lean up or down to move the hook.</summary>
    public float lean = 0.5f;

    private bool _driving;

    public override void Update()
    {
        var stick = JoyStick.instance;
        if (stick is null) return;
        var rs = Input.rightStick;
        var p = pad?.value ?? Vector2.Zero;
        float h = p.X;
        if (Input.GetKey(swingLeftKey)) h -= 1f;
        if (Input.GetKey(swingRightKey)) h += 1f;
        if (MathF.Abs(rs.X) > deadZone) h += rs.X;
        float v = p.Y + (MathF.Abs(rs.Y) > deadZone ? rs.Y : 0f);
        bool up = (hookUp?.isHeld ?? false) || p.Y > lean || rs.Y > lean;
        bool down = (hookDown?.isHeld ?? false) || p.Y < -lean || rs.Y < -lean;
        bool active = h != 0 || v != 0 || up || down;
        if (!active && !_driving) return;
        _driving = active;
        stick.horizontalInput = Math.Clamp(h, -1f, 1f);
        stick.verticalInput = Math.Clamp(v, -1f, 1f);
        stick.rightPress = up;
        stick.leftPress = down;
    }

    public override void OnDisable()
    {
        _driving = false;
        var stick = JoyStick.instance;
        if (stick is null) return;
        stick.horizontalInput = 0;
        stick.verticalInput = 0;
        stick.leftPress = stick.rightPress = false;
    }
}
