using System.Numerics;

namespace HeavyHaul.Platform.Vehicle;

/// <summary>The objects of a driving-controls group built by <see cref="DrivingControls.Create"/>.</summary>
public sealed class DrivingControlSet
{
    public GameObject root = null!;
    public GameObject gasButton = null!;
    public GameObject brakeButton = null!;
    public GameObject handBrake = null!;
    /// <summary>The arrow buttons' group (scheme 0) and the two arrows.</summary>
    public GameObject arrows = null!;
    public GameObject leftArrowButton = null!;
    public GameObject rightArrowButton = null!;
    /// <summary>The steering wheel (scheme 1).</summary>
    public GameObject steeringWheel = null!;
    /// <summary>The hint shown for tilt steering (scheme 2).</summary>
    public GameObject tiltHint = null!;
    /// <summary>The dashboard's shift buttons (carry <see cref="IDashboardButton"/>).</summary>
    public GameObject gearUp = null!;
    public GameObject gearDown = null!;
}

/// <summary>
/// The on-screen driving controls the vehicles read (by role, the last one made wins) and the builder of the
/// driving-controls group for a HUD. Controls built elsewhere join with <see cref="Attach"/>.
/// </summary>
public static class DrivingControls
{
    public const KeyCode GasKey = KeyCode.UpArrow, BrakeKey = KeyCode.DownArrow;
    public const KeyCode HandbrakeKey = KeyCode.Space, HandbrakePad = KeyCode.JoystickButton1;
    public const KeyCode LeftKey = KeyCode.LeftArrow, RightKey = KeyCode.RightArrow;
    public const KeyCode GearUpKey = KeyCode.Equals, GearDownKey = KeyCode.Minus;

    private static readonly IOnScreenControl?[] _byRole = new IOnScreenControl?[Enum.GetValues<DrivingControlRole>().Length];
    private static Engine? _engine;

    /// <summary>The control that plays a role now, or null.</summary>
    public static IOnScreenControl? Get(DrivingControlRole role)
    {
        Forget();
        var c = _byRole[(int)role];
        if (c is Component comp && !EngineObject.IsAlive(comp)) { _byRole[(int)role] = null; return null; }
        return c;
    }

    internal static void Register(DrivingControlRole role, IOnScreenControl control)
    {
        Forget();
        _byRole[(int)role] = control;
        _engine = Engine.HasCurrent ? Engine.Current : null;
    }

    internal static void Unregister(IOnScreenControl control)
    {
        for (int i = 0; i < _byRole.Length; i++) if (ReferenceEquals(_byRole[i], control)) _byRole[i] = null;
    }

    /// <summary>Controls of an earlier engine (a finished test, a replaced game) are forgotten.</summary>
    private static void Forget()
    {
        if (_engine is null || (Engine.HasCurrent && _engine == Engine.Current)) return;
        Array.Clear(_byRole);
        _engine = null;
    }

    /// <summary>Makes existing HUD buttons the vehicles' controls (any argument may be null).</summary>
    public static void Attach(GameObject? gas, GameObject? brake, GameObject? handBrake, GameObject? left = null, GameObject? right = null,
        GameObject? steeringWheel = null, GameObject? gearUp = null, GameObject? gearDown = null)
    {
        // the new components wake once their roles are set
        var eng = Engine.Current;
        eng.BeginConstruction();
        try { AttachAll(gas, brake, handBrake, left, right, steeringWheel, gearUp, gearDown); }
        finally { eng.EndConstruction(); }
    }

    private static void AttachAll(GameObject? gas, GameObject? brake, GameObject? handBrake, GameObject? left, GameObject? right,
        GameObject? steeringWheel, GameObject? gearUp, GameObject? gearDown)
    {
        Pedal(gas, DrivingControlRole.Gas);
        Pedal(brake, DrivingControlRole.Brake);
        Pedal(handBrake, DrivingControlRole.Handbrake);
        Pedal(left, DrivingControlRole.SteerLeft);
        Pedal(right, DrivingControlRole.SteerRight);
        if (steeringWheel is not null)
        {
            var w = steeringWheel.GetComponent<SteeringWheelControl>() ?? steeringWheel.AddComponent<SteeringWheelControl>();
            Register(DrivingControlRole.SteeringWheel, w);
        }
        Dash(gearUp, DashboardAction.GearUp);
        Dash(gearDown, DashboardAction.GearDown);
    }

    private static void Pedal(GameObject? go, DrivingControlRole role)
    {
        if (go is null) return;
        if (go.GetComponent<Button>() is null) go.AddComponent<Button>();
        var p = go.GetComponent<OnScreenButton>() ?? go.AddComponent<OnScreenButton>();
        p.role = role;
        Register(role, p);
    }

    private static void Dash(GameObject? go, DashboardAction action)
    {
        if (go is null) return;
        if (go.GetComponent<Button>() is null) go.AddComponent<Button>();
        var d = go.GetComponent<DashboardButton>() ?? go.AddComponent<DashboardButton>();
        d.action = action;
        d.Wire();
    }

    // ------------------------------------------------------------------ the builder

    private static readonly Color Face = new(0.16f, 0.18f, 0.22f, 0.86f);
    private static readonly Color Accent = new(0.98f, 0.66f, 0.12f);
    private static readonly Color Soft = new(0.78f, 0.8f, 0.84f);
    private static readonly Color Stop = new(0.86f, 0.24f, 0.2f, 0.92f);

    /// <summary>
    /// Builds the driving controls under a HUD object (a canvas or a stretched panel on one): steering arrows,
    /// steering wheel and tilt hint at the bottom left (the scheme picks which shows), gas, brake and hand brake
    /// at the bottom right, and the gear up / gear down buttons. Every button shows its key.
    /// </summary>
    public static DrivingControlSet Create(Transform parentCanvasObject, bool showGearButtons = true)
    {
        var set = new DrivingControlSet();
        var root = Node("drivingControls", parentCanvasObject);
        root.GetComponent<RectTransform>()!.Stretch();
        set.root = root;
        var t = root.transform;

        // steering, bottom left
        set.arrows = Node("steeringArrows", t, r => r.At(0, 1, 290, 136, 20, -20));
        set.leftArrowButton = MakeButton(set.arrows.transform, "leftArrowButton", "<", r => r.At(0, 1, 136, 136), LeftKey, KeyCode.A, 54);
        set.rightArrowButton = MakeButton(set.arrows.transform, "rightArrowButton", ">", r => r.At(1, 1, 136, 136), RightKey, KeyCode.D, 54);

        // the wheel turns about its centre; it is one round picture, so it stays round as it turns
        var wheel = Node("steeringWheel", t, r => { r.At(0, 1, 236, 236); r.pivot = new Vector2(0.5f, 0.5f); r.anchoredPosition = new Vector2(24 + 118, -20 - 118); });
        var face = Img(wheel, Color.white, 0, hits: true);
        face.sprite = WheelSprite();
        set.steeringWheel = wheel;

        var tilt = Node("tiltHint", t, r => r.At(0, 1, 330, 60, 20, -20));
        Img(tilt, Face, 12);
        Label(tilt.transform, "Text", "TILT: MOUSE OR STICK STEERS", 16, Soft);
        set.tiltHint = tilt;

        // pedals, bottom right
        set.gasButton = MakeButton(t, "gasButton", "GAS", r => r.At(1, 1, 124, 196, -20, -20), GasKey, KeyCode.W, 26, Accent * 0.8f);
        set.brakeButton = MakeButton(t, "brakeButton", "BRAKE", r => r.At(1, 1, 124, 156, -156, -20), BrakeKey, KeyCode.S, 22, Stop);
        set.handBrake = MakeButton(t, "handBrake", "HANDBRAKE", r => r.At(1, 1, 260, 56, -20, -228), HandbrakeKey, HandbrakePad, 17);

        // gears, left of the brake
        set.gearUp = MakeButton(t, "gearUp", "GEAR +", r => r.At(1, 1, 110, 64, -292, -112), GearUpKey, KeyCode.None, 16);
        set.gearDown = MakeButton(t, "gearDown", "GEAR -", r => r.At(1, 1, 110, 64, -292, -20), GearDownKey, KeyCode.None, 16);
        if (!showGearButtons) { set.gearUp.SetActive(false); set.gearDown.SetActive(false); }

        Attach(set.gasButton, set.brakeButton, set.handBrake, set.leftArrowButton, set.rightArrowButton, set.steeringWheel, set.gearUp, set.gearDown);

        var view = root.AddComponent<SteeringSchemeSwitch>();
        view.arrows = set.arrows;
        view.wheel = set.steeringWheel;
        view.tilt = set.tiltHint;
        view.Apply(Vehicles.controlScheme);
        return set;
    }

    private static Sprite? _wheelSprite;

    /// <summary>The steering wheel's picture: a dark rim, three spokes, an amber hub and a mark at the top.</summary>
    public static Sprite WheelSprite()
    {
        if (_wheelSprite is not null) return _wheelSprite;
        const int n = 192;
        var px = new byte[n * n * 4];
        Color rim = new(0.1f, 0.11f, 0.13f, 0.95f), grip = new(0.2f, 0.22f, 0.26f, 0.95f), spoke = Soft, hub = Accent;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // 3x3 samples per pixel keep the edges smooth
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < 3; sy++)
                    for (int sx = 0; sx < 3; sx++)
                    {
                        float u = (x + (sx + 0.5f) / 3f) / n * 2f - 1f, v = (y + (sy + 0.5f) / 3f) / n * 2f - 1f;
                        float d = MathF.Sqrt(u * u + v * v);
                        Color? c = null;
                        if (d <= 1f && d >= 0.8f) c = rim;
                        else if (d < 0.8f && d >= 0.74f) c = grip;
                        else if (d < 0.27f) c = hub;
                        else if (d < 0.74f && (MathF.Abs(v) < 0.09f || (v > 0 && MathF.Abs(u) < 0.09f))) c = spoke; // left, right, down
                        if (d <= 1f && d >= 0.78f && v < -0.84f && MathF.Abs(u) < 0.1f) c = hub;               // the top mark
                        if (c is { } k) { r += k.r * k.a; g += k.g * k.a; b += k.b * k.a; a += k.a; }
                    }
                int i = (y * n + x) * 4;
                float cover = a / 9f;
                px[i] = (byte)(a > 0 ? MathF.Min(255, r / a * 255) : 0);
                px[i + 1] = (byte)(a > 0 ? MathF.Min(255, g / a * 255) : 0);
                px[i + 2] = (byte)(a > 0 ? MathF.Min(255, b / a * 255) : 0);
                px[i + 3] = (byte)(cover * 255);
            }
        return _wheelSprite = new Sprite("steeringWheel", n, n, px);
    }

    private static GameObject Node(string name, Transform parent, Action<RectTransform>? layout = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        layout?.Invoke(rt);
        return go;
    }

    private static Image Img(GameObject go, Color c, float radius, bool hits = false)
    {
        var img = go.AddComponent<Image>();
        img.color = c;
        img.cornerRadius = radius;
        img.raycastTarget = hits;
        return img;
    }

    private static Text Label(Transform parent, string name, string text, float size, Color c)
    {
        var go = Node(name, parent, r => r.Stretch());
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = c;
        t.bold = true;
        t.alignment = TextAnchor.MiddleCenter;
        return t;
    }

    private static GameObject MakeButton(Transform parent, string name, string label, Action<RectTransform> layout, KeyCode key, KeyCode alt, float font, Color? face = null)
    {
        var go = Node(name, parent, layout);
        var img = Img(go, face ?? Face, 16, hits: true);
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.hotkey = key;
        b.altHotkey = alt;
        Label(go.transform, "Label", label, font, Color.white);
        return go;
    }
}

/// <summary>Shows the steering control of the chosen scheme: arrow buttons, the steering wheel, or the tilt hint.</summary>
public sealed class SteeringSchemeSwitch : Behaviour
{
    public GameObject? arrows;
    public GameObject? wheel;
    public GameObject? tilt;

    public override void OnEnable()
    {
        Vehicles.SchemeChanged += Apply;
        Apply(Vehicles.controlScheme);
    }

    public override void OnDisable() => Vehicles.SchemeChanged -= Apply;

    public void Apply(ControlScheme s)
    {
        arrows?.SetActive(s == ControlScheme.Buttons);
        wheel?.SetActive(s == ControlScheme.SteeringWheel);
        tilt?.SetActive(s is ControlScheme.Tilt or ControlScheme.Joystick);
    }
}
