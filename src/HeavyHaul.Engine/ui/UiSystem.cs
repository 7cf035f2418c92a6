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
/// are canvas units, pivot a fraction of the element. The layout runs before the UI input of each frame (what
/// the pointer hits) and again at the end of the frame for the draw list (see UiDraw.cs).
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
public sealed class UiSystem : IEngineSystem
{
    public static UiSystem? Current { get; private set; }
    /// <summary>Screen size in pixels (the host sets it each frame).</summary>
    public float screenWidth = 1280, screenHeight = 720;
    /// <summary>Draw the hotkey label on buttons that have one.</summary>
    public bool showHotkeyHints = true;

    public UiSystem() => Current = this;

    private const int HoldPointer = 1, HoldKey = 2, HoldScript = 4;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private UiDrawItem[] _items = new UiDrawItem[256];
    private int _count;
    private int _pass;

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
        Layout();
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
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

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

    // ------------------------------------------------------------------ layout

    private void Layout()
    {
        _pass++;
        _count = 0;
        _handlers.Clear();

        // canvases by sorting order, ties in the order they went live (insertion sort keeps it stable)
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.enabled || c.destroyed || !c.gameObject.activeInHierarchy || IsNested(c)) continue;
            int j = _sorted.Count;
            _sorted.Add(c);
            while (j > 0 && _sorted[j - 1].sortingOrder > c.sortingOrder) { _sorted[j] = _sorted[j - 1]; j--; }
            _sorted[j] = c;
        }

        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            // match the height; a screen narrower than the reference (4:3, a tall window) matches the width
            // instead, so a layout made for the reference never runs off the sides
            float s = MathF.Min(screenHeight / MathF.Max(1f, c.referenceResolution.Y), screenWidth / MathF.Max(1f, c.referenceResolution.X));
            if (c.followsUiScale) s *= PlayerOptions.UiScale / 100f;
            c.scaleFactor = s;
            var root = new Frame
            {
                rect = new Rect(0, 0, screenWidth, screenHeight),
                pivot = new Vector2(screenWidth / 2, screenHeight / 2),
                k = new Vector2(s, s),
            };
            Visit(c.gameObject, in root, c.sortingOrder, !c.blocksHotkeys, true);
        }

        ApplyTints();
    }

    private static bool IsNested(Canvas c)
    {
        for (var t = c.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    private void Visit(GameObject go, in Frame parent, int order, bool keysPass, bool root)
    {
        if (!go.activeInHierarchy) return;
        RectTransform? rt = null;
        Selectable? sel = null;
        bool pointerBehaviour = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r when !r.destroyed: rt = r; break;
                case Selectable s when !s.destroyed: sel ??= s; break;
                case Behaviour b when b.isActiveAndEnabled && HandlesPointer(b.GetType()): pointerBehaviour = true; break;
            }
        }

        Frame me = root || rt is null ? parent : Place(rt, go.transform, in parent);
        if (rt is not null)
        {
            rt.screenRect = me.rect;
            rt.screenPivot = me.pivot;
            rt.screenRotation = me.rot;
            rt.layoutPass = _pass;
        }

        switch (sel)
        {
            case Slider sl: SliderVisuals(sl); break;
            case Scrollbar sb: ScrollbarVisuals(sb); break;
            case InputField f: FieldVisuals(f); break;
        }

        int first = _count;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled && !g.destroyed) Emit(g, in me, order, keysPass);

        if (sel is not null || pointerBehaviour)
            _handlers.Add(new Handler { go = go, sel = sel, rect = me.rect, pivot = me.pivot, rot = me.rot, scale = me.k.Y, firstItem = first });

        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) Visit(ch[i].gameObject, in me, order, keysPass, false);

        if (sel is (Button or InputField) && showHotkeyHints && sel.showHotkey && sel.hotkey != KeyCode.None) EmitHotkey(sel, in me, order);
    }

    private static Frame Place(RectTransform rt, Transform tr, in Frame parent)
    {
        var p = parent.rect;
        float ax0 = p.x + rt.anchorMin.X * p.width, ay0 = p.y + rt.anchorMin.Y * p.height;
        float ax1 = p.x + rt.anchorMax.X * p.width, ay1 = p.y + rt.anchorMax.Y * p.height;
        var ls = tr.localScale;
        float sx = MathF.Abs(rt.scale.X * ls.X), sy = MathF.Abs(rt.scale.Y * ls.Y);
        float w = MathF.Max(0, (ax1 - ax0 + rt.sizeDelta.X * parent.k.X) * sx);
        float h = MathF.Max(0, (ay1 - ay0 + rt.sizeDelta.Y * parent.k.Y) * sy);
        var local = new Vector2(ax0 + (ax1 - ax0) * rt.pivot.X + rt.anchoredPosition.X * parent.k.X,
                                ay0 + (ay1 - ay0) * rt.pivot.Y + rt.anchoredPosition.Y * parent.k.Y);
        var pivot = UiMath.Rotate(local, parent.pivot, parent.rot);
        return new Frame
        {
            rect = new Rect(pivot.X - rt.pivot.X * w, pivot.Y - rt.pivot.Y * h, w, h),
            pivot = pivot,
            rot = parent.rot + rt.rotation + ZAngle(tr),
            k = new Vector2(parent.k.X * sx, parent.k.Y * sy),
        };
    }

    private static float ZAngle(Transform tr)
    {
        var q = tr.localRotation;
        if (q.X == 0 && q.Y == 0 && q.Z == 0) return 0;
        float z = Mathf.ToEuler(q).Z;
        return z > 180 ? z - 360 : z;
    }

    private ref UiDrawItem NextItem()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var it = ref _items[_count++];
        it = default;
        return ref it;
    }

    private void Emit(Graphic g, in Frame f, int order, bool keysPass)
    {
        if (g.hiddenPass == _pass) return;
        int index = _count;
        ref var it = ref NextItem();
        it.rect = f.rect;
        it.pivot = f.pivot;
        it.rotation = -f.rot;
        it.color = SignalPalette.Map(g.color);
        it.scale = f.k.Y;
        it.canvasOrder = order;
        it.source = g;
        it.keysPass = keysPass;
        if (g is Text t)
        {
            it.kind = UiDrawKind.Text;
            it.text = t.namesBoundKeys ? KeyHints.Resolve(Strings.Get(t.text)) : KeyHints.Apply(Strings.Get(t.text)); // in the player's language, naming the keys they bound
            it.fontSize = t.fontSize * f.k.Y;
            it.alignment = t.alignment;
            it.bold = t.bold;
            it.caret = t.caretPass == _pass;
        }
        else if (g is Image img)
        {
            it.kind = UiDrawKind.Image;
            it.sprite = img.sprite;
            it.imageType = img.type;
            it.fillMethod = img.fillMethod;
            it.fillAmount = Mathf.Clamp01(img.fillAmount);
            it.preserveAspect = img.preserveAspect;
            it.cornerRadius = img.cornerRadius * f.k.Y;
        }
        g.drawPass = _pass;
        g.drawIndex = index;
    }

    private void EmitHotkey(Selectable sel, in Frame f, int order)
    {
        var label = KeyLabel(Bindings.Shown(sel.hotkey)); // the key the player bound, not the game's default
        var r = f.rect;
        float font = MathF.Max(9f, MathF.Min(r.height * 0.3f, 16f * f.k.Y));
        float h = font * 1.35f, w = MathF.Min(r.width, font * (0.62f * label.Length + 0.8f));
        float inset = MathF.Min(6f * f.k.Y, r.width * 0.08f);
        ref var it = ref NextItem();
        it.kind = UiDrawKind.Hotkey;
        // the key cap sits on the top edge, near the right corner, clear of the button's label and icon
        // (kept on screen for a button at the very top)
        it.rect = new Rect(r.xMax - w - inset, MathF.Max(MathF.Min(0f, r.y), r.y - h * 0.45f), w, h);
        it.pivot = f.pivot;
        it.rotation = -f.rot;
        it.color = sel.interactable ? Color.white : new Color(1, 1, 1, 0.45f);
        it.scale = f.k.Y;
        it.canvasOrder = order;
        it.text = label;
        it.fontSize = font;
        it.alignment = TextAnchor.MiddleCenter;
    }

    private static readonly Color DisabledTint = new(0.62f, 0.62f, 0.62f, 0.75f);

    private void ApplyTints()
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            var sel = h.sel;
            if (sel is null) continue;
            var g = sel.targetGraphic ?? h.go.GetComponent<Graphic>();
            if (g is null || g.drawPass != _pass) continue;
            ref var it = ref _items[g.drawIndex];
            var c = it.color;
            if (!sel.interactable)
            {
                // greyed: towards its own grey, darker and a little see-through
                float lum = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
                c = new Color((c.r + lum) * 0.5f * DisabledTint.r, (c.g + lum) * 0.5f * DisabledTint.g,
                              (c.b + lum) * 0.5f * DisabledTint.b, c.a * DisabledTint.a);
            }
            else if (sel is Button { isHeld: true } || h.go == _pressTarget) c *= 0.72f;
            else if (h.go == _hover) c *= 0.9f;
            it.color = c;
        }
    }

    private void SliderVisuals(Slider s)
    {
        float nv = s.normalizedValue;
        if (s.fillImage is not null) s.fillImage.fillAmount = nv;
        var h = s.handleRect;
        if (h is null) return;
        if (s.vertical) h.anchorMin.Y = h.anchorMax.Y = 1f - nv;
        else h.anchorMin.X = h.anchorMax.X = nv;
    }

    private static void ScrollbarVisuals(Scrollbar s)
    {
        var h = s.handleRect;
        if (h is null) return;
        float size = Mathf.Clamp01(s.size);
        float a = s.value * (1f - size);
        if (s.vertical) { h.anchorMin.Y = a; h.anchorMax.Y = a + size; }
        else { h.anchorMin.X = a; h.anchorMax.X = a + size; }
    }

    private void FieldVisuals(InputField f)
    {
        var tc = f.textComponent;
        if (tc is not null)
        {
            if (!ReferenceEquals(tc.text, f.text)) tc.text = f.text;
            if (f.isFocused && (Time.unscaledTime * 2f) % 2f < 1.2f) tc.caretPass = _pass;
        }
        if (f.placeholder is not null && f.text.Length > 0) f.placeholder.hiddenPass = _pass;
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

    // ------------------------------------------------------------------ pointer

    private void Pointer(Vector2 mp)
    {
        bool down = Input.GetMouseButtonDown(0), held = Input.GetMouseButton(0), up = Input.GetMouseButtonUp(0);
        if (down)
        {
            var target = _hover;
            if (_focused is not null && target != _focused.gameObject) _focused.DeactivateInputField();
            if (_pressTarget is not null) CancelPress();
            if (target is not null)
            {
                var sel = target.GetComponent<Selectable>();
                if (Usable(target, sel)) BeginPress(target, sel, mp);
            }
        }
        else if (held && _pressTarget is not null && mp != _lastPos)
        {
            Drag(mp);
        }

        if (up && _pressTarget is not null) EndPress(mp);
        else if (!held && !down && _pressTarget is not null) CancelPress(); // the button went up unseen (focus lost)
    }

    private void BeginPress(GameObject target, Selectable? sel, Vector2 mp)
    {
        _pressTarget = target;
        _pressSel = sel;
        _lastPos = mp;
        SetEvent(target, mp, false);
        switch (sel)
        {
            case Button b: Hold(b, HoldPointer, true); break;
            default: Send(target, Hook.Down); break;
        }
        if (_pressTarget != target) return; // a listener cancelled the press
        switch (sel)
        {
            case Slider s: SliderFollow(s, mp); break;
            case Scrollbar sb: ScrollbarGrab(sb, mp); ScrollbarFollow(sb, mp); break;
            case InputField f: f.ActivateInputField(); break;
        }
    }

    private void Drag(Vector2 mp)
    {
        var target = _pressTarget!;
        var e = Event;
        e.delta = mp - _lastPos;
        e.position = mp;
        e.pointerPress = target;
        e.fromKeyboard = false;
        _lastPos = mp;
        Send(target, Hook.Drag);
        switch (_pressSel)
        {
            case Slider s: SliderFollow(s, mp); break;
            case Scrollbar sb: ScrollbarFollow(sb, mp); break;
        }
    }

    private void EndPress(Vector2 mp)
    {
        var target = _pressTarget!;
        var sel = _pressSel;
        _pressTarget = null;
        _pressSel = null;
        var e = Event;
        e.delta = mp - _lastPos;
        e.position = mp;
        e.pointerPress = target;
        e.fromKeyboard = false;
        bool over = _hover == target;
        if (sel is Button b)
        {
            bool stillHeld = (b.holdMask & HoldPointer) != 0; // game code may have let go of it
            Hold(b, HoldPointer, false);
            if (stillHeld && over && Usable(target, b)) b.onClick.Invoke();
        }
        else
        {
            Send(target, Hook.Up);
        }
    }

    private void CancelPress()
    {
        var target = _pressTarget!;
        var sel = _pressSel;
        _pressTarget = null;
        _pressSel = null;
        if (!EngineObject.IsAlive(target)) return;
        Event.pointerPress = target;
        if (sel is Button b) Hold(b, HoldPointer, false);
        else Send(target, Hook.Up);
    }

    /// <summary>The track a slider's handle moves along: the handle's parent when it is laid out, else the slider.</summary>
    private RectTransform? TrackOf(Slider s)
    {
        var hp = s.handleRect?.transform.parent?.gameObject.GetComponent<RectTransform>();
        if (hp is not null && hp.layoutPass == _pass && hp.gameObject != s.gameObject) return hp;
        return s.gameObject.GetComponent<RectTransform>();
    }

    private static Vector2 ToLocal(RectTransform rt, Vector2 p) => UiMath.Rotate(p, rt.screenPivot, -rt.screenRotation);

    private void SliderFollow(Slider s, Vector2 mp)
    {
        var track = TrackOf(s);
        if (track is null) return;
        var r = track.screenRect;
        var p = ToLocal(track, mp);
        float t = s.vertical
            ? (r.height <= 0 ? 0 : 1f - (p.Y - r.y) / r.height)
            : (r.width <= 0 ? 0 : (p.X - r.x) / r.width);
        s.value = s.minValue + Mathf.Clamp01(t) * (s.maxValue - s.minValue);
    }

    private void ScrollbarGrab(Scrollbar s, Vector2 mp)
    {
        var rt = s.gameObject.GetComponent<RectTransform>();
        if (rt is null) { _grab = 0; return; }
        var r = rt.screenRect;
        var p = ToLocal(rt, mp);
        float len = s.vertical ? r.height : r.width;
        float along = s.vertical ? p.Y - r.y : p.X - r.x;
        float size = Mathf.Clamp01(s.size);
        float handleLen = len * size, start = s.value * (1f - size) * len;
        _grab = along >= start && along <= start + handleLen ? along - start : handleLen / 2;
    }

    private void ScrollbarFollow(Scrollbar s, Vector2 mp)
    {
        var rt = s.gameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var r = rt.screenRect;
        var p = ToLocal(rt, mp);
        float len = s.vertical ? r.height : r.width;
        float along = s.vertical ? p.Y - r.y : p.X - r.x;
        float free = len * (1f - Mathf.Clamp01(s.size));
        s.value = free <= 0 ? 0 : Mathf.Clamp01((along - _grab) / free);
    }

    private void Wheel()
    {
        float w = Input.mouseScrollDelta;
        if (w == 0 || _hover is null) return;
        var sel = _hover.GetComponent<Selectable>();
        if (!Usable(_hover, sel)) return;
        switch (sel)
        {
            case Scrollbar sb:
                // wheel up moves toward the top / left (value 0)
                sb.value -= w * (sb.numberOfSteps > 1 ? 1f / (sb.numberOfSteps - 1) : 0.1f);
                break;
            case Slider s:
                s.value += w * (s.wholeNumbers ? 1f : (s.maxValue - s.minValue) * 0.05f);
                break;
        }
    }

    // ------------------------------------------------------------------ keyboard

    /// <summary>Runs the hotkeys; true when one of them gave a text field the keyboard this frame.</summary>
    private bool Hotkeys()
    {
        // let go of buttons whose key is up, or that cannot be pressed any more
        for (int i = _keyHolds.Count - 1; i >= 0; i--)
        {
            var kh = _keyHolds[i];
            if (Input.GetKey(kh.key) && Usable(kh.button.gameObject, kh.button)) continue;
            _keyHolds.RemoveAt(i);
            if (kh.button.destroyed) continue;
            if (!HeldByOtherKey(kh.button)) Hold(kh.button, HoldKey, false);
        }

        if (_focused is not null) return false;
        Array.Clear(_claimed);
        for (int i = _handlers.Count - 1; i >= 0; i--)
        {
            var h = _handlers[i];
            var sel = h.sel;
            if (sel is null || !sel.interactable || (sel.hotkey == KeyCode.None && sel.altHotkey == KeyCode.None)) continue;
            if (!OnScreen(h.rect)) continue;
            if (sel is Button b)
            {
                TryKey(b, b.hotkey, i);
                TryKey(b, b.altHotkey, i);
            }
            else if (sel is InputField f && (TryFocusKey(f, f.hotkey, i) || TryFocusKey(f, f.altHotkey, i)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A text field's hotkey gives it the keyboard, as a click on it would.</summary>
    private bool TryFocusKey(InputField f, KeyCode k, int handler)
    {
        if (k == KeyCode.None || _claimed[(int)k] || !Input.GetKeyDown(k)) return false;
        if (CoverOf(handler, forKeys: true) is not null) return false;
        _claimed[(int)k] = true;
        f.ActivateInputField();
        return _focused == f;
    }

    private bool HeldByOtherKey(Button b)
    {
        foreach (var kh in _keyHolds) if (kh.button == b) return true;
        return false;
    }

    private bool OnScreen(Rect r) => r.width > 0 && r.height > 0 && r.xMax > 0 && r.yMax > 0 && r.x < screenWidth && r.y < screenHeight;

    private void TryKey(Button b, KeyCode k, int handler)
    {
        if (k == KeyCode.None || _claimed[(int)k]) return;
        if (!Input.GetKeyDown(k)) return;
        // under a modal panel the key is not this button's; one below it may still be reachable
        if (CoverOf(handler, forKeys: true) is not null) return;
        _claimed[(int)k] = true;
        if (!Usable(b.gameObject, b)) return; // an earlier key's click may have hidden it
        SetEvent(b.gameObject, CentreOf(b.gameObject), true);
        _keyHolds.Add(new KeyHold { key = k, button = b });
        Hold(b, HoldKey, true);
        if (Usable(b.gameObject, b)) b.onClick.Invoke();
    }

    private void Typing(InputField f)
    {
        if (!f.interactable) return;
        var typed = Input.inputString;
        if (typed.Count > 0)
        {
            _typing.Clear();
            _typing.Append(f.text);
            for (int i = 0; i < typed.Count; i++)
            {
                char c = typed[i];
                if (char.IsControl(c) || char.IsSurrogate(c)) continue;
                if (f.characterLimit > 0 && _typing.Length >= f.characterLimit) break;
                _typing.Append(c);
            }
            if (_typing.Length != f.text.Length) f.text = _typing.ToString();
        }

        // Backspace repeats while held, like any text box
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            DeleteLast(f);
            _backspaceSince = Time.unscaledTime;
            _backspaceNext = _backspaceSince + 0.45f;
        }
        else if (Input.GetKey(KeyCode.Backspace) && _backspaceSince >= 0 && Time.unscaledTime >= _backspaceNext)
        {
            DeleteLast(f);
            _backspaceNext = Time.unscaledTime + 0.05f;
        }
        else if (!Input.GetKey(KeyCode.Backspace)) _backspaceSince = -1;

        // Return ends the edit and submits it; Escape only ends it (so it does not also leave the panel)
        if (Input.GetKeyDown(KeyCode.Return))
        {
            f.DeactivateInputField();
            f.onSubmit.Invoke(f.text);
        }
        else if (Input.GetKeyDown(KeyCode.Escape)) f.DeactivateInputField();
    }

    private static void DeleteLast(InputField f)
    {
        if (f.text.Length > 0) f.text = f.text[..^1];
    }

    /// <summary>Short label of a key for hints on buttons.</summary>
    public static string KeyLabel(KeyCode k) => KeyLabels[(int)k];

    private static readonly string[] KeyLabels = BuildKeyLabels();

    private static string[] BuildKeyLabels()
    {
        var labels = new string[InputState.KeyCount];
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            var n = k.ToString();
            labels[(int)k] = k switch
            {
                KeyCode.None => "",
                >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => n[^1..],
                KeyCode.Return => "Enter",
                KeyCode.Escape => "Esc",
                KeyCode.Backspace => "Bksp",
                KeyCode.Delete => "Del",
                KeyCode.LeftArrow => "Left",
                KeyCode.RightArrow => "Right",
                KeyCode.UpArrow => "Up",
                KeyCode.DownArrow => "Down",
                KeyCode.LeftShift or KeyCode.RightShift => "Shift",
                KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
                KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
                KeyCode.Minus => "-",
                KeyCode.Equals => "=",
                KeyCode.Comma => ",",
                KeyCode.Period => ".",
                KeyCode.Slash => "/",
                KeyCode.Mouse0 => "LMB",
                KeyCode.Mouse1 => "RMB",
                KeyCode.Mouse2 => "MMB",
                >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton9 => "Pad" + n[^1..],
                _ => n,
            };
        }
        return labels;
    }

    // ------------------------------------------------------------------ scripted actions

    /// <summary>Presses and releases the shown, interactable UI element whose object is named <paramref name="name"/>,
    /// as a player would: pressed in the next UI step (a button is held for that frame), released with its
    /// click in the step after. When several objects bear the name, the topmost one that can be pressed is used.
    /// A slider or scroll bar accepts the click and nothing happens. The result tells why a press is impossible.</summary>
    public UiAction Click(string name)
    {
        Layout(); // see the tree as it is now (test code may have changed it since the last frame)
        UiAction? first = null;
        for (int i = _handlers.Count - 1; i >= 0; i--)
        {
            var go = _handlers[i].go;
            if (go.name != name) continue;
            var a = Check(go, UiAction.Kind.Click);
            if (a.ok) return Queue(a);
            first ??= a;
        }
        if (first is not null) return first;
        var any = GameObject.Find(name) ?? GameObject.FindIncludingInactive(name);
        if (any is null) return Fail(UiActionStatus.NotFound, null, $"no object named '{name}'");
        var r = Check(any, UiAction.Kind.Click);
        return r.ok ? Queue(r) : r;
    }

    /// <summary>Every element a player could press now (shown, interactable, on screen, not covered), topmost first:
    /// the choices of a random player.</summary>
    public void Pressable(List<GameObject> into)
    {
        Layout();
        into.Clear();
        for (int i = _handlers.Count - 1; i >= 0; i--)
        {
            var go = _handlers[i].go;
            if (!into.Contains(go) && Check(go, UiAction.Kind.Click).ok) into.Add(go);
        }
    }

    /// <summary>Presses and releases a given UI element; see <see cref="Click(string)"/>.</summary>
    public UiAction Click(GameObject go)
    {
        Layout();
        var a = Check(go, UiAction.Kind.Click);
        return a.ok ? Queue(a) : a;
    }

    /// <summary>Moves a shown, interactable slider or scroll bar to a value in the next UI step, as a drag would.</summary>
    public UiAction Slide(string name, float value)
    {
        var a = Find(name, UiAction.Kind.Slide);
        if (!a.ok) return a;
        var sel = a.target!.GetComponent<Selectable>();
        if (sel is not Slider and not Scrollbar) return Fail(UiActionStatus.NotClickable, a.target, $"'{name}' is not a slider or scroll bar");
        a.value = value;
        return Queue(a);
    }

    /// <summary>Clicks a shown, interactable text field, types the text through the keyboard filter and presses Return.</summary>
    public UiAction Type(string name, string text)
    {
        var a = Find(name, UiAction.Kind.Type);
        if (!a.ok) return a;
        if (a.target!.GetComponent<InputField>() is null) return Fail(UiActionStatus.NotClickable, a.target, $"'{name}' is not a text field");
        a.text = text;
        return Queue(a);
    }

    private UiAction Find(string name, UiAction.Kind kind)
    {
        Layout();
        for (int i = _handlers.Count - 1; i >= 0; i--)
        {
            var go = _handlers[i].go;
            if (go.name != name) continue;
            var a = Check(go, kind);
            if (a.ok) return a;
        }
        var any = GameObject.Find(name) ?? GameObject.FindIncludingInactive(name);
        return any is null ? Fail(UiActionStatus.NotFound, null, $"no object named '{name}'") : Check(any, kind);
    }

    private UiAction Queue(UiAction a)
    {
        a.status = UiActionStatus.Queued;
        _actions.Add(a);
        return a;
    }

    private static UiAction Fail(UiActionStatus s, GameObject? go, string message)
        => new() { status = s, target = go, message = message };

    private UiAction Check(GameObject go, UiAction.Kind kind)
    {
        var name = go.name;
        if (!EngineObject.IsAlive(go)) return Fail(UiActionStatus.NotFound, go, $"'{name}' was destroyed");
        if (!go.activeInHierarchy)
        {
            var off = go.transform;
            for (var t = go.transform; t is not null; t = t.parent) if (!t.gameObject.activeSelf) off = t;
            return Fail(UiActionStatus.Hidden, go, off == go.transform ? $"'{name}' is hidden" : $"'{name}' is hidden ('{off.name}' is switched off)");
        }
        var target = HandlerFor(go);
        if (target is null) return Fail(UiActionStatus.NotClickable, go, $"'{name}' does not take presses (no button or pointer handler)");
        int hi = HandlerIndex(target);
        if (hi < 0) return Fail(UiActionStatus.Hidden, go, $"'{name}' is not on a shown canvas");
        var h = _handlers[hi];
        if (h.sel is not null && !h.sel.interactable) return Fail(UiActionStatus.NotInteractable, target, $"'{target.name}' is not interactable");
        if (!OnScreen(h.rect)) return Fail(UiActionStatus.Hidden, target, $"'{target.name}' is outside the screen or has no size ({h.rect})");
        var cover = CoverOf(hi, forKeys: false);
        if (cover is not null) return Fail(UiActionStatus.Covered, target, $"'{target.name}' is covered by '{cover.name}'");
        var top = GraphicAt(UiMath.Rotate(h.rect.center, h.pivot, h.rot));
        if (top is null || HandlerFor(top.gameObject) != target)
            return Fail(UiActionStatus.NotClickable, target, $"'{target.name}' has no graphic that takes the pointer");
        return new UiAction { kind = kind, target = target, status = UiActionStatus.Queued };
    }

    /// <summary>True while scripted presses wait for their release.</summary>
    public bool HasPendingActions => _actions.Count > 0;

    private void RunActions()
    {
        int n = _actions.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _actions[i];
            var go = a.target!;
            var sel = EngineObject.IsAlive(go) ? go.GetComponent<Selectable>() : null;
            if (a.stage == 0)
            {
                if (!Usable(go, sel))
                {
                    a.status = sel is not null && !sel.interactable ? UiActionStatus.NotInteractable : UiActionStatus.Hidden;
                    a.message = $"'{go.name}' could no longer be pressed when its turn came";
                    continue;
                }
                SetEvent(go, CentreOf(go), true);
                switch (a.kind)
                {
                    case UiAction.Kind.Slide:
                        if (sel is Slider s) s.value = a.value; else if (sel is Scrollbar sb) sb.value = a.value;
                        a.status = UiActionStatus.Done;
                        continue;
                    case UiAction.Kind.Type:
                        var f = (InputField)sel!;
                        f.ActivateInputField();
                        _typing.Clear();
                        _typing.Append(f.text);
                        foreach (char c in a.text!)
                        {
                            if (char.IsControl(c) || char.IsSurrogate(c)) continue;
                            if (f.characterLimit > 0 && _typing.Length >= f.characterLimit) break;
                            _typing.Append(c);
                        }
                        f.text = _typing.ToString();
                        f.DeactivateInputField();
                        f.onSubmit.Invoke(f.text);
                        a.status = UiActionStatus.Done;
                        continue;
                }
                switch (sel)
                {
                    case Button b: Hold(b, HoldScript, true); break;
                    case Slider or Scrollbar: break;
                    case InputField f: Send(go, Hook.Down); f.ActivateInputField(); break;
                    default: Send(go, Hook.Down); break;
                }
                a.stage = 1;
            }
            else
            {
                Event.pointerPress = go;
                Event.fromKeyboard = true;
                switch (sel)
                {
                    case Button b:
                        bool stillHeld = (b.holdMask & HoldScript) != 0;
                        Hold(b, HoldScript, false);
                        if (stillHeld && Usable(go, b)) b.onClick.Invoke();
                        break;
                    case Slider or Scrollbar: break;
                    default: if (EngineObject.IsAlive(go)) Send(go, Hook.Up); break;
                }
                a.status = UiActionStatus.Done;
            }
        }
        _actions.RemoveAll(static a => a.isDone);
    }
}
