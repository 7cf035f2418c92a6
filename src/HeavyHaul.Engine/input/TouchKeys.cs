using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>An on-screen control that reads as held key codes (a touch button bound to a key, a stick area).</summary>
public interface ITouchKeySource
{
    /// <summary>Whether this control stands for the key (then the key counts only through the control).</summary>
    bool Binds(KeyCode key);
    /// <summary>Whether the control holds the key now.</summary>
    bool Holds(KeyCode key);
}

/// <summary>
/// The touch-control layer: on-screen buttons and stick areas that read as held key codes. While a control that
/// stands for a key is shown, the key counts as held only when the control holds it — its own keyboard key and
/// gamepad input go through the control, so a locked control (not interactable) locks its key as well. A key that
/// no shown control stands for reads straight from the keyboard.
/// </summary>
public static class TouchKeys
{
    private static readonly List<ITouchKeySource> Sources = new();
    // the controls belong to the running game's input: a new game (another engine) starts the list afresh
    private static InputSystem? _owner;

    private static void Own()
    {
        if (_owner == Input.system) return;
        Sources.Clear();
        _owner = Input.system;
    }

    public static void Register(ITouchKeySource s)
    {
        Own();
        if (!Sources.Contains(s)) Sources.Add(s);
    }

    public static void Unregister(ITouchKeySource s) => Sources.Remove(s);

    public static bool Held(KeyCode key)
    {
        Own();
        bool bound = false;
        for (int i = Sources.Count - 1; i >= 0; i--)
        {
            var s = Sources[i];
            if (s is Component c && !EngineObject.IsAlive(c)) { Sources.RemoveAt(i); continue; }
            if (s is Component { gameObject.activeInHierarchy: false }) continue;
            if (!s.Binds(key)) continue;
            bound = true;
            if (s.Holds(key)) return true;
        }
        return !bound && Input.GetKey(key);
    }
}

/// <summary>Which gamepad trigger also holds a touch key button.</summary>
public enum PadTrigger { None, Left, Right }

/// <summary>
/// A UI <see cref="Button"/> that reads as its key held while it is pressed: by the pointer, by its hotkey (the
/// same key, or its gamepad button), or by a gamepad trigger. Not interactable, it holds nothing.
/// </summary>
public sealed class TouchKeyButton : Behaviour, ITouchKeySource
{
    public KeyCode key;
    public PadTrigger trigger;
    private Button? _button;
    public Button? button => _button ??= GetComponent<Button>();

    public override void OnEnable() => TouchKeys.Register(this);
    public override void OnDisable() => TouchKeys.Unregister(this);

    public bool Binds(KeyCode k) => k == key && k != KeyCode.None;

    public bool Holds(KeyCode k)
    {
        if (k != key || button is not { interactable: true } b) return false;
        if (b.isHeld) return true;
        return trigger switch
        {
            PadTrigger.Left => Input.gamepadConnected && (Input.system?.State.leftTrigger ?? 0) > 0.4f,
            PadTrigger.Right => Input.gamepadConnected && (Input.system?.State.rightTrigger ?? 0) > 0.4f,
            _ => false,
        };
    }
}

/// <summary>
/// A stick area: dragging in it from its centre holds the four direction keys (forward, back, left, right) by
/// the direction of the drag; the keyboard's keys and the gamepad's left stick hold them through it. Not
/// interactable (its <see cref="Selectable"/>), it holds nothing. <see cref="knob"/>, when set, follows the drag.
/// </summary>
public sealed class TouchStickArea : Behaviour, ITouchKeySource
{
    public KeyCode forward = KeyCode.W, back = KeyCode.S, left = KeyCode.A, right = KeyCode.D;
    /// <summary>Drag distance (canvas units) of a full deflection, and the share of it that holds a key.</summary>
    public float radius = 70f, threshold = 0.35f;
    public RectTransform? knob;
    /// <summary>The drag as -1..1 on each axis: x to the right, y forward (up the screen).</summary>
    public Vector2 drag;
    private bool _dragging;

    private Selectable? _sel;
    private Selectable? Sel => _sel ??= GetComponent<Selectable>();

    public override void OnEnable() => TouchKeys.Register(this);

    public override void OnDisable()
    {
        TouchKeys.Unregister(this);
        _dragging = false;
        drag = Vector2.Zero;
        MoveKnob();
    }

    public bool Binds(KeyCode k) => k != KeyCode.None && (k == forward || k == back || k == left || k == right);

    public bool Holds(KeyCode k)
    {
        if (Sel is { interactable: false }) return false;
        if (Input.GetKey(k)) return true;
        var d = drag;
        if (Input.gamepadConnected && Input.leftStick.LengthSquared() > d.LengthSquared()) d = Input.leftStick;
        if (k == forward) return d.Y > threshold;
        if (k == back) return d.Y < -threshold;
        if (k == left) return d.X < -threshold;
        if (k == right) return d.X > threshold;
        return false;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0 || e.fromKeyboard) return;
        _dragging = true;
        Aim(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (_dragging) Aim(e);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        if (e.button != 0) return;
        _dragging = false;
        drag = Vector2.Zero;
        MoveKnob();
    }

    private void Aim(PointerEventData e)
    {
        var r = GetComponent<RectTransform>()?.screenRect;
        var c = r is { } rc ? new Vector2(rc.x + rc.width / 2, rc.y + rc.height / 2) : e.pressPosition;
        var d = (e.position - c) / (radius * Math.Max(0.01f, e.scaleFactor));
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        // screen y runs down; forward is up the screen
        drag = new Vector2(d.X, -d.Y);
        MoveKnob();
    }

    /// <summary>Not dragged, the knob shows what the keys or the gamepad stick hold.</summary>
    public override void Update()
    {
        if (_dragging || knob is null) return;
        var d = Vector2.Zero;
        if (Sel is not { interactable: false })
        {
            if (Input.GetKey(forward)) d.Y += 1;
            if (Input.GetKey(back)) d.Y -= 1;
            if (Input.GetKey(right)) d.X += 1;
            if (Input.GetKey(left)) d.X -= 1;
            if (Input.gamepadConnected && Input.leftStick.LengthSquared() > 0.02f) d = Input.leftStick;
            if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        }
        knob.anchoredPosition = new Vector2(d.X, -d.Y) * radius;
    }

    private void MoveKnob()
    {
        if (knob is null) return;
        knob.anchoredPosition = new Vector2(drag.X, -drag.Y) * radius;
    }
}
