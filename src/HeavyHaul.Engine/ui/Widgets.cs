using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>A rectangle in screen pixels, origin top-left, y down.</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public override string ToString() => $"Rect({x:0.#}, {y:0.#}, {width:0.#}, {height:0.#})";
}

/// <summary>
/// Picture for UI images: an RGBA pixel buffer drawn by the game's own code (icons, signs, avatars).
/// A sprite without pixels is drawn as a flat rectangle in the image colour.
/// </summary>
public sealed class Sprite
{
    public readonly string name;
    public readonly int width, height;
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public readonly byte[] pixels;
    public int version;

    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
    }

    public override string ToString() => $"Sprite({name} {width}x{height})";
}

/// <summary>
/// Layout of a UI element relative to its parent rectangle, in canvas units (the canvas reference size).
/// anchorMin/anchorMax are fractions of the parent (0,0 = top-left, 1,1 = bottom-right); offsets in units.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Position of the pivot relative to the anchor reference point, in canvas units (y down).</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size beyond the anchors' spread, in canvas units.</summary>
    public Vector2 sizeDelta = new(100, 30);
    /// <summary>Screen rectangle computed by the UI system this frame, in pixels, before rotation:
    /// the element is drawn turned by <see cref="screenRotation"/> about <see cref="screenPivot"/>.</summary>
    public Rect screenRect;
    /// <summary>The pivot in screen pixels (the point the element turns about).</summary>
    public Vector2 screenPivot;
    /// <summary>Total rotation on screen in degrees, counter-clockwise as seen (own plus all parents').</summary>
    public float screenRotation;
    /// <summary>Rotation in degrees about the pivot, counter-clockwise as seen (steering wheel, gauge needle).
    /// The z angle of the object's transform adds to it, so animations of local rotation turn UI too.</summary>
    public float rotation;
    /// <summary>Scale about the pivot; multiplies with the transform's local scale (x, y). Children scale along.</summary>
    public Vector2 scale = Vector2.One;
    /// <summary>The layout pass that last placed this element (it is on a shown canvas when it equals the current pass).</summary>
    internal int layoutPass = -1;

    /// <summary>Fills the parent rectangle.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero; sizeDelta = new(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Anchors at a point of the parent (fractions) with a fixed size and offset.</summary>
    public RectTransform At(float ax, float ay, float w, float h, float dx = 0, float dy = 0)
    {
        anchorMin = anchorMax = new(ax, ay); pivot = new(ax, ay);
        sizeDelta = new(w, h); anchoredPosition = new(dx, dy);
        return this;
    }
}

/// <summary>Root of a UI tree. Canvases draw after the 3D view, in sorting order.</summary>
public sealed class Canvas : Component
{
    public bool enabled = true;
    public int sortingOrder;
    /// <summary>Layout size in canvas units; scaled to the screen keeping aspect by matching height.</summary>
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>Screen pixels per canvas unit, set by the UI system.</summary>
    public float scaleFactor = 1f;
    /// <summary>Whether this canvas's graphics stop the hotkeys of buttons they lie over. A modal notice does;
    /// a banner strip, which asks for nothing, does not.</summary>
    public bool blocksHotkeys = true;
    /// <summary>Whether this canvas grows and shrinks with the player's UI scale (the driving HUD does).</summary>
    public bool followsUiScale;

    // a canvas takes part in layout while its object is active in the hierarchy
    internal override void OnLive() => Engine.Current.GetSystem<UiSystem>()?.AddCanvas(this);
    internal override void OnUnlive() => Engine.Current.GetSystem<UiSystem>()?.RemoveCanvas(this);
}

/// <summary>Something drawn in the UI: a colour and whether it takes pointer hits.</summary>
public abstract class Graphic : Component
{
    public bool enabled = true;
    public Color color = Color.white;
    public bool raycastTarget = true;

    // layout bookkeeping: the pass that drew this graphic and where its draw item sits
    internal int drawPass = -1;
    internal int drawIndex;
    internal int hiddenPass = -1;
    internal int caretPass = -1;
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0..1, how much of a filled image shows.</summary>
    public float fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>Rounded corners in canvas units (0 = square).</summary>
    public float cornerRadius;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 24;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>The text already names the keys the player bound (it is composed from the live bindings), so the UI writes it as it is.</summary>
    public bool namesBoundKeys;
    public Text() => raycastTarget = false;
}

/// <summary>
/// A list of calls made when something happens (a click, a value change). Calls bound by method name are
/// resolved when they are added, so a wrong name fails when the scene is built, naming class and method.
/// </summary>
public sealed class GameEvent
{
    private readonly List<Action> _calls = new();
    public void AddListener(Action a) => _calls.Add(a);
    public void RemoveListener(Action a) => _calls.Remove(a);
    public void RemoveAllListeners() => _calls.Clear();
    public int listenerCount => _calls.Count;

    /// <summary>Binds a public method of a behaviour by name, optionally with one int or string argument.</summary>
    public void Bind(Behaviour target, string method)
    {
        var call = MethodCache.Resolve(target.GetType(), method);
        _calls.Add(() => call(target));
        bindings.Add(method);
    }

    public void Bind(Behaviour target, string method, int arg)
    {
        var call = MethodCache.Resolve(target.GetType(), method, typeof(int));
        object boxed = arg;
        _calls.Add(() => call(target, boxed));
        bindings.Add($"{method}({arg})");
    }

    public void Bind(Behaviour target, string method, string arg)
    {
        var call = MethodCache.Resolve(target.GetType(), method, typeof(string));
        _calls.Add(() => call(target, arg));
        bindings.Add($"{method}({arg})");
    }

    /// <summary>Names of the bound methods, for content checks and tests.</summary>
    public readonly List<string> bindings = new();

    public void Invoke()
    {
        // a call may change the list (e.g. rebinding); run over a snapshot
        var n = _calls.Count;
        for (int i = 0; i < n && i < _calls.Count; i++)
        {
            try { _calls[i](); }
            catch (Exception e) { Debug.LogError($"event call failed: {(e is System.Reflection.TargetInvocationException t ? t.InnerException : e)}"); }
        }
    }
}

public sealed class GameEvent<T>
{
    private readonly List<Action<T>> _calls = new();
    public void AddListener(Action<T> a) => _calls.Add(a);
    public void RemoveListener(Action<T> a) => _calls.Remove(a);
    public void RemoveAllListeners() => _calls.Clear();

    /// <summary>Binds a behaviour's method taking the event's value by name.</summary>
    public void Bind(Behaviour target, string method)
    {
        var call = MethodCache.Resolve(target.GetType(), method, typeof(T));
        _calls.Add(v => call(target, v));
    }

    public void Invoke(T value)
    {
        var n = _calls.Count;
        for (int i = 0; i < n && i < _calls.Count; i++)
        {
            try { _calls[i](value); }
            catch (Exception e) { Debug.LogError($"event call failed: {(e is System.Reflection.TargetInvocationException t ? t.InnerException : e)}"); }
        }
    }
}

/// <summary>An element the player can press or drag; interactable gates it.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The graphic that shows the state (tinted grey while not interactable).</summary>
    public Graphic? targetGraphic;
    /// <summary>Keyboard key (and its gamepad twin) that presses this element, shown on it.</summary>
    public KeyCode hotkey = KeyCode.None;
    public KeyCode altHotkey = KeyCode.None;
    /// <summary>Whether the hotkey's label is drawn on the element.</summary>
    public bool showHotkey = true;

    /// <summary>True when the key is one of this element's shortcuts.</summary>
    public bool HasHotkey(KeyCode k) => k != KeyCode.None && (hotkey == k || altHotkey == k);
}

public sealed class Button : Selectable
{
    public readonly GameEvent onClick = new();
    public readonly GameEvent onDown = new();
    public readonly GameEvent onUp = new();

    /// <summary>Who holds the button down: pointer, hotkey, script (bits). Held while any of them does.</summary>
    internal int holdMask;

    /// <summary>True while the pointer or the hotkey holds the button down (pedals, horn).
    /// Setting it false lets go of the button (its up event runs; no click follows).</summary>
    public bool isHeld
    {
        get => holdMask != 0;
        internal set
        {
            if (value || holdMask == 0) return;
            holdMask = 0;
            onUp.Invoke();
        }
    }

    /// <summary>Lets go of the button whoever holds it (game code clearing a pedal).</summary>
    public void ReleaseHold() => isHeld = false;

    /// <summary>True while only its hotkey holds the button down.</summary>
    public bool heldByKeyOnly => holdMask == UiSystem.HoldKey;
}

public sealed class Slider : Selectable
{
    /// <summary>How deep listeners that set the slider from inside their own call may go.</summary>
    public const int MaxNested = 4;
    private float _value;
    private int _notifying;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public readonly GameEvent<float> onValueChanged = new();
    /// <summary>Image filled to the value (optional) and the handle moved along the track (optional).</summary>
    public Image? fillImage;
    public RectTransform? handleRect;
    /// <summary>Vertical sliders run from the bottom (minimum) to the top; horizontal ones from left to right.</summary>
    public bool vertical;

    public float value
    {
        get => _value;
        set
        {
            // a number that is not one (NaN, infinities) moves nothing; a value that does not change calls no listener
            if (!float.IsFinite(value)) return;
            var v = Math.Clamp(value, minValue, maxValue);
            if (wholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            // a listener that moves its own slider again is answered, but not without end
            if (_notifying >= MaxNested) return;
            _notifying++;
            try { onValueChanged.Invoke(v); }
            finally { _notifying--; }
        }
    }

    /// <summary>Sets the value without calling the listeners (scene set-up).</summary>
    public void SetValueWithoutNotify(float v)
    {
        if (!float.IsFinite(v)) return;
        v = Math.Clamp(v, minValue, maxValue);
        _value = wholeNumbers ? MathF.Round(v) : v;
    }

    public float normalizedValue => maxValue == minValue ? 0 : (_value - minValue) / (maxValue - minValue);
}

public sealed class Scrollbar : Selectable
{
    private float _value;
    /// <summary>Handle size as a fraction of the track.</summary>
    public float size = 0.2f;
    /// <summary>Vertical bars run from the top (value 0) to the bottom (value 1); horizontal ones from left to right.</summary>
    public bool vertical = true;
    /// <summary>Number of resting positions (a gear lever of 3 positions: 0, 0.5, 1); 0 or 1 means continuous.</summary>
    public int numberOfSteps;
    /// <summary>The handle, placed along the track by the UI system (optional).</summary>
    public RectTransform? handleRect;
    public readonly GameEvent<float> onValueChanged = new();
    public float value
    {
        get => _value;
        set
        {
            if (!float.IsFinite(value)) return;
            var v = Snap(Math.Clamp(value, 0f, 1f));
            if (v == _value) return;
            _value = v;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without calling the listeners (scene set-up).</summary>
    public void SetValueWithoutNotify(float v)
    {
        if (float.IsFinite(v)) _value = Snap(Math.Clamp(v, 0f, 1f));
    }

    private float Snap(float v)
    {
        if (numberOfSteps <= 1) return v;
        float n = numberOfSteps - 1;
        return MathF.Round(v * n) / n;
    }
}

public sealed class InputField : Selectable
{
    private string _text = "";
    public int characterLimit;
    public Text? textComponent;
    public Text? placeholder;
    public bool isFocused { get; internal set; }
    public readonly GameEvent<string> onValueChanged = new();
    public readonly GameEvent<string> onEndEdit = new();
    /// <summary>Return pressed in the field (after onEndEdit): the player means "done, use it".</summary>
    public readonly GameEvent<string> onSubmit = new();

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == _text) return;
            _text = v;
            if (textComponent is not null) textComponent.text = v;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>Gives the field the keyboard; any other focused field ends its edit.</summary>
    public void ActivateInputField()
    {
        if (isFocused) return;
        Engine.Current.GetSystem<UiSystem>()?.Focus(this);
        isFocused = true;
    }

    /// <summary>Ends the edit (Return, a click elsewhere, or the field hidden): onEndEdit runs with the text.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        Engine.Current.GetSystem<UiSystem>()?.Unfocus(this);
        onEndEdit.Invoke(_text);
    }
}
