using System.Numerics;
using System.Text;

namespace HeavyHaul.Platform;

/// <summary>How a scripted UI action went.</summary>
public enum UiActionStatus
{
    /// <summary>Accepted; the press happens in the next UI step and the release in the one after.</summary>
    Queued,
    Done,
    NotFound,
    Hidden,
    NotInteractable,
    Covered,
    /// <summary>The object is shown but does not take the pointer (no button, no pointer handler, no hit area).</summary>
    NotClickable,
}

/// <summary>A scripted press of a UI element (or a slider move, or typing), handed back by <see cref="UiSystem.Click(string)"/>.</summary>
public sealed class UiAction
{
    public UiActionStatus status;
    /// <summary>What went wrong, for reports ("'Play' is hidden: 'Menu' is switched off").</summary>
    public string message = "";
    public GameObject? target;
    public bool ok => status is UiActionStatus.Queued or UiActionStatus.Done;
    public bool isDone => status != UiActionStatus.Queued;

    internal enum Kind { Click, Slide, Type }
    internal Kind kind;
    internal int stage;
    internal float value;
    internal string? text;

    public override string ToString() => ok ? $"{status} {target?.name}" : $"{status}: {message}";
}

/// <summary>
/// Lays out canvases to the screen and turns pointer and key input into UI events.
///
/// Layout: screen pixels per canvas unit = screen height / the canvas's reference height (the canvas matches
/// height; a wider screen gives the canvas more units across), or screen width / reference width when that is
/// smaller (a narrower screen gives it more units down). Every RectTransform's screen rectangle follows
/// from its parent's: anchors are fractions of the parent (0,0 top-left, y down), anchoredPosition and sizeDelta
/// are canvas units, pivot a fraction of the element. The layout runs once a frame, at its end, for the draw list
/// (see UiDraw.cs); the next frame's pointer and keys act on it, so they hit what the player sees. The UI input
/// lays out afresh first when the screen size or the set of live canvases changed (a scene came or went), or when
/// a UI object was shown, hidden, moved in the tree, made or destroyed since (by a physics event, a start, a test).
///
/// Pointer (mouse button 0): a press goes to the topmost raycast-target graphic under the pointer and climbs
/// from its object to the first object that handles it (a Selectable, or a behaviour overriding
/// OnPointerDown/OnPointerUp/OnDrag). A Selectable that is not interactable swallows the press: neither it nor
/// the behaviours on its object hear of it. Buttons: held while pressed, onDown, OnPointerDown; on release
/// OnPointerUp, onUp, not held, then onClick if released over the same button while it is still shown and
/// interactable. Sliders and scroll bars follow the pointer while dragged; the mouse wheel nudges them.
/// A text field takes the keyboard when pressed or when its hotkey is pressed; pressing anywhere else, Return
/// (which also submits it), Escape, or hiding it ends the edit.
///
/// Hotkeys: a button's hotkey or altHotkey, pressed while the button is shown and interactable, holds it while
/// the key is held and clicks it on key down. When several such buttons share a key, the topmost one (highest
/// canvas, then latest in tree order) takes it. A button the pointer could not reach - a raycast-target graphic
/// of a higher canvas or a later sibling lies over its centre, like a notice's backdrop - ignores its key, so
/// a modal panel keeps the keys to itself; graphics of a canvas with <see cref="Canvas.blocksHotkeys"/> off
/// (banner strips) do not count. Hotkeys rest while a text field has the keyboard.
/// A button that is hidden or made non-interactable while held is let go (OnPointerUp, onUp, no click): every
/// press ends with OnPointerUp, even on a behaviour whose object was hidden meanwhile.
/// </summary>
public sealed partial class UiSystem : IEngineSystem
{
    public static UiSystem? Current { get; private set; }
    /// <summary>Screen size in pixels (the host sets it each frame).</summary>
    public float screenWidth = 1280, screenHeight = 720;
    /// <summary>Draw the hotkey label on buttons that have one.</summary>
    public bool showHotkeyHints = true;

    public UiSystem() => Current = this;

    internal const int HoldPointer = 1, HoldKey = 2, HoldScript = 4;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private UiDrawItem[] _items = new UiDrawItem[256];
    private int _count;
    private int _pass;
    private bool _layoutStale = true;
    private float _laidWidth, _laidHeight;
    private static int _treeChanges;
    private int _laidChanges;

    /// <summary>An object was shown, hidden, moved in the tree or destroyed: when it belongs to a UI tree, the next
    /// UI input lays the UI out afresh rather than act on the last frame's layout. So does a UI part added or
    /// destroyed (<see cref="PartChanged"/>).</summary>
    internal static void TreeChanged(GameObject go)
    {
        if (IsUi(go) || go.transform.parent is { } p && IsUi(p.gameObject)) _treeChanges++;
    }

    internal static void PartChanged(Component c)
    {
        if (c is RectTransform or Graphic or Selectable or Canvas) _treeChanges++;
    }

    private static bool IsUi(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform or Graphic or Selectable or Canvas) return true;
        return false;
    }

    private struct Handler
    {
        public GameObject go;
        public Selectable? sel;
        public Rect rect;
        public Vector2 pivot;
        public float rot;
        public float scale;
        /// <summary>Draw-list index of the first item of this element's subtree: items before it lie beneath it.</summary>
        public int firstItem;
    }

    private readonly List<Handler> _handlers = new();

    private struct Frame
    {
        public Rect rect;
        public Vector2 pivot;
        public float rot;
        public Vector2 k;
    }

    // pointer state
    private GameObject? _pressTarget;
    private Selectable? _pressSel;
    private Vector2 _lastPos;
    private float _grab;
    private GameObject? _hover;
    private InputField? _focused;
    private float _backspaceSince;
    private float _backspaceNext;

    private struct KeyHold { public KeyCode key; public Button button; }
    private readonly List<KeyHold> _keyHolds = new();
    private readonly bool[] _claimed = new bool[InputState.KeyCount];
    private readonly List<UiAction> _actions = new();
    private readonly StringBuilder _typing = new();

    private static readonly PointerEventData Event = new();

    // ------------------------------------------------------------------ public queries

    /// <summary>This frame's draw list, back to front. See UiDraw.cs for how to draw it.</summary>
    public ReadOnlySpan<UiDrawItem> DrawList => new(_items, 0, _count);

    /// <summary>True when the pointer is over a UI graphic that takes hits (the 3D view should ignore it).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>True while a press that started on the UI is held (camera drags should not start).</summary>
    public bool PointerCaptured => _pressTarget is not null;

    /// <summary>The text field that has the keyboard, if any (the game should not read letter keys then).</summary>
    public InputField? FocusedField => _focused;

    /// <summary>The topmost enabled raycast-target graphic under a screen point.</summary>
    public Graphic? GraphicAt(Vector2 screenPoint)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref readonly var it = ref _items[i];
            var g = it.source;
            if (g is null || !g.raycastTarget || !g.enabled || g.destroyed) continue;
            if (it.Contains(screenPoint) && g.gameObject.activeInHierarchy) return g;
        }
        return null;
    }

    /// <summary>The object that would take a press at a screen point: the Selectable or pointer-handling
    /// behaviour found by climbing from the topmost hit graphic; null when nothing (or only a blocking panel) is hit.</summary>
    public GameObject? ElementAt(Vector2 screenPoint)
    {
        var g = GraphicAt(screenPoint);
        return g is null ? null : HandlerFor(g.gameObject);
    }

    /// <summary>True when the object is on a canvas laid out this frame (active, canvas enabled).</summary>
    public bool IsShown(GameObject go)
    {
        if (!EngineObject.IsAlive(go) || !go.activeInHierarchy) return false;
        var rt = go.GetComponent<RectTransform>();
        return rt is null || rt.layoutPass == _pass;
    }

    /// <summary>Rebuilds the layout and the draw list now (e.g. after a window resize between frames).</summary>
    public void Refresh() => Layout();

    // ------------------------------------------------------------------ engine hooks

    public void ProcessUiInput()
    {
        // the pointer and the keys act on the layout the last frame ended with (what the player sees); it is
        // made again first only when the screen or the set of canvases changed since
        if (_layoutStale || _laidChanges != _treeChanges || screenWidth != _laidWidth || screenHeight != _laidHeight) Layout();
        var mp = Input.mousePosition;
        var hit = GraphicAt(mp);
        IsPointerOverUi = hit is not null;
        _hover = hit is null ? null : HandlerFor(hit.gameObject);

        if (_pressTarget is not null && !Usable(_pressTarget, _pressSel)) CancelPress();
        if (_focused is not null && !Usable(_focused.gameObject, _focused)) _focused.DeactivateInputField();

        RunActions();
        Pointer(mp);
        Wheel();
        bool keyFocus = Hotkeys();
        // the key that gave a field the keyboard is not typed into it
        if (_focused is not null && !keyFocus) Typing(_focused);
    }

    public void EndFrame() => Layout();

    public void SceneUnloaded(Scene scene)
    {
        // the scene's objects are gone: forget presses without calling into them
        if (_pressTarget is not null && !_pressTarget.activeInHierarchy) { _pressTarget = null; _pressSel = null; }
        _keyHolds.RemoveAll(static h => h.button.destroyed);
        if (_focused is not null && _focused.destroyed) _focused = null;
        foreach (var a in _actions)
        {
            if (a.target is null || !a.target.destroyed) continue;
            a.status = UiActionStatus.NotFound;
            a.message = $"'{a.target.name}' went away with the scene before it was released";
        }
        _actions.RemoveAll(static a => a.isDone);
        _hover = null;
        _layoutStale = true;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) { _canvases.Add(c); _layoutStale = true; }
    }

    internal void RemoveCanvas(Canvas c) => _layoutStale |= _canvases.Remove(c);

    internal void Focus(InputField f)
    {
        if (_focused is not null && _focused != f) _focused.DeactivateInputField();
        _focused = f;
        _backspaceSince = -1;
    }

    internal void Unfocus(InputField f)
    {
        if (_focused == f) _focused = null;
    }

    // ------------------------------------------------------------------ hit helpers

    private static readonly Dictionary<Type, bool> PointerHooks = new();

    private static bool HandlesPointer(Type t)
    {
        lock (PointerHooks)
        {
            if (PointerHooks.TryGetValue(t, out var yes)) return yes;
            yes = Overrides(t, nameof(Behaviour.OnPointerDown)) || Overrides(t, nameof(Behaviour.OnPointerUp)) || Overrides(t, nameof(Behaviour.OnDrag));
            PointerHooks[t] = yes;
            return yes;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, new[] { typeof(PointerEventData) });
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    private static bool IsHandler(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is Selectable) return true;
            if (c is Behaviour b && b.isActiveAndEnabled && HandlesPointer(b.GetType())) return true;
        }
        return false;
    }

    /// <summary>Climbs from an object to the first one that handles pointer presses, stopping at its canvas.</summary>
    private static GameObject? HandlerFor(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (IsHandler(t.gameObject)) return t.gameObject;
            if (t.gameObject.GetComponent<Canvas>() is not null && !HasCanvasAbove(t)) return null;
        }
        return null;
    }

    private static bool HasCanvasAbove(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    private bool Usable(GameObject go, Selectable? sel)
        => EngineObject.IsAlive(go) && go.activeInHierarchy && IsShown(go) && (sel is null || (sel.interactable && !sel.destroyed));

    private int HandlerIndex(GameObject go)
    {
        for (int i = _handlers.Count - 1; i >= 0; i--) if (_handlers[i].go == go) return i;
        return -1;
    }

    private void SetEvent(GameObject target, Vector2 pos, bool keyboard)
    {
        var e = Event;
        e.position = pos;
        e.delta = Vector2.Zero;
        e.pressPosition = pos;
        e.button = 0;
        e.pointerPress = target;
        e.fromKeyboard = keyboard;
        int hi = HandlerIndex(target);
        e.scaleFactor = hi >= 0 ? _handlers[hi].scale : 1f;
    }

    /// <summary>
    /// The raycast-target graphic that lies over the centre of handler <paramref name="hi"/> and would take a press
    /// meant for it: the topmost one drawn from the element's own subtree on (higher canvases and later siblings
    /// come later in the draw list), unless it belongs to the element itself. Null when the element is reachable.
    /// For hotkeys, graphics of canvases that let keys through are looked past.
    /// </summary>
    private Graphic? CoverOf(int hi, bool forKeys)
    {
        var h = _handlers[hi];
        var centre = UiMath.Rotate(h.rect.center, h.pivot, h.rot);
        for (int i = _count - 1; i >= h.firstItem; i--)
        {
            ref readonly var it = ref _items[i];
            var g = it.source;
            if (g is null || !g.raycastTarget || !g.enabled || g.destroyed) continue;
            if (forKeys && it.keysPass) continue;
            if (!it.Contains(centre) || !g.gameObject.activeInHierarchy) continue;
            return HandlerFor(g.gameObject) == h.go ? null : g;
        }
        return null;
    }

    private Vector2 CentreOf(GameObject go)
    {
        int hi = HandlerIndex(go);
        if (hi < 0) return Vector2.Zero;
        var h = _handlers[hi];
        return UiMath.Rotate(h.rect.center, h.pivot, h.rot);
    }

    private enum Hook { Down, Up, Drag }

    private static void Send(GameObject go, Hook hook)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !HandlesPointer(b.GetType())) continue;
            // a press always ends with OnPointerUp, even when its element was hidden meanwhile (a pedal must let go)
            if (hook == Hook.Up ? !b.enabled || !b.awoken : !b.isActiveAndEnabled) continue;
            switch (hook)
            {
                case Hook.Down: Engine.Safe(b, static x => x.OnPointerDown(Event)); break;
                case Hook.Up: Engine.Safe(b, static x => x.OnPointerUp(Event)); break;
                default: Engine.Safe(b, static x => x.OnDrag(Event)); break;
            }
        }
    }

    /// <summary>Adds or removes one holder of a button; the down/up events follow the held state as a whole.</summary>
    private static void Hold(Button b, int who, bool on)
    {
        bool was = b.holdMask != 0;
        if (on)
        {
            b.holdMask |= who;
            if (was) return;
            b.onDown.Invoke();
            Send(b.gameObject, Hook.Down);
        }
        else
        {
            if ((b.holdMask & who) == 0) return;
            if ((b.holdMask & ~who) != 0) { b.holdMask &= ~who; return; }
            Send(b.gameObject, Hook.Up);
            b.onUp.Invoke();
            b.holdMask = 0;
        }
    }
}
