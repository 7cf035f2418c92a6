using System.Numerics;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Helicopter;
using HeavyHaul.Platform;
using static HeavyHaul.Content.Gameplay.HudKit;

namespace HeavyHaul.Content.Gameplay;

/// <summary>
/// The helicopter's screen (<c>helicopterControls</c>): UP and DOWN (engine power) on the right, the MOVE stick
/// area on the left with the two TURN buttons beside it, the pause button, the engine and flight readouts, and the
/// guidance panel of the first helicopter level (<c>dialogHeliPanel</c>, one instruction per child). Every control
/// is a touch key: it reads as its keyboard key held, and shows that key and its gamepad twin on its cap.
/// The control entries, in the order the guidance unlocks them: 0 up, 1 turn right, 2 turn left, 3 down,
/// 4 the stick area; child 1 of each is its highlight ring.
/// </summary>
internal static class HelicopterHud
{
    public const KeyCode UpPad = KeyCode.JoystickButton0, DownPad = KeyCode.JoystickButton1;
    public const KeyCode TurnLeftPad = KeyCode.JoystickButton4, TurnRightPad = KeyCode.JoystickButton5;
    public const KeyCode PauseKey = KeyCode.Escape, PausePad = KeyCode.JoystickButton7;
    /// <summary>The flight clock's object under <c>helicopterControls</c>.</summary>
    public const string FlightTimerName = "FlightTimer";

    /// <summary>The five guidance lines, one per guided step, in the player's language.</summary>
    public static string[] Guidance() => new[]
    {
        Strings.Format("HOLD UP ({key}) TO START THE ROTOR AND LIFT OFF", ("key", KeyHints.Key(KeyCode.Space))),
        Strings.Format("NOW TURN RIGHT: HOLD TURN RIGHT ({key})", ("key", KeyHints.Key(KeyCode.E))),
        Strings.Format("TURN LEFT: HOLD TURN LEFT ({key})", ("key", KeyHints.Key(KeyCode.Q))),
        Strings.Format("HOLD DOWN ({key}) TO TAKE POWER OFF AND SINK", ("key", KeyHints.Key(KeyCode.C))),
        Strings.Format("FLY WITH THE MOVE STICK ({keys}): FORWARD, BACK AND SIDEWAYS", ("keys", MoveKeys)),
    };

    // the four move keys as marks the UI writes as the bound keys
    private static string MoveKeys => $"{KeyHints.Key(KeyCode.W)} {KeyHints.Key(KeyCode.A)} {KeyHints.Key(KeyCode.S)} {KeyHints.Key(KeyCode.D)}";

    public static void Build(Transform ui, GamePlayManager gm)
    {
        var panel = Stretch("helicopterControls", ui);
        var t = panel.transform;
        gm.helicopterControls = panel;

        var up = KeyButton(t, "HeliUp", "UP", 1, 1, 150, 120, -24, -176, KeyCode.Space, UpPad, PadTrigger.Right);
        var down = KeyButton(t, "HeliDown", "DOWN", 1, 1, 150, 120, -24, -34, KeyCode.C, DownPad, PadTrigger.Left);
        var right = KeyButton(t, "HeliTurnRight", "TURN >", 0, 1, 130, 96, 300, -34, KeyCode.E, TurnRightPad, PadTrigger.None);
        var left = KeyButton(t, "HeliTurnLeft", "< TURN", 0, 1, 130, 96, 300, -146, KeyCode.Q, TurnLeftPad, PadTrigger.None);
        var stick = StickArea(t);
        gm.heliControlsButtons = new[] { up, right, left, down, stick };

        var pause = Button(t, "PauseHeli", "PAUSE", 1, 0, 130, 44, -16, 70, PauseKey, PausePad, fontSize: 16);
        pause.onClick.Bind(gm, nameof(GamePlayManager.PauseHeli));

        // engine force and flight readouts
        var gauges = Panel("HeliGauges", t, 0.5f, 1, 360, 64, 0, -20, PanelColor, 16);
        var engine = Label(gauges.transform, "EngineForce", HelicopterController.Readout(0), 15, TextAnchor.UpperCenter, TextSoft, layout: r => r.At(0.5f, 0, 340, 24, 0, 6));
        // the helicopter rewrites it as its power changes; a change of language rewrites it at once
        ComposedText.Keep(engine, () => HelicopterController.Readout(EngineObject.FindObjectsOfType<HelicopterController>().FirstOrDefault()?.EngineForce ?? 0));
        Label(gauges.transform, "AltLabel", "ALT", 14, TextAnchor.LowerRight, TextSoft, bold: true, layout: r => r.At(0, 1, 50, 30, 10, -6));
        var alt = Label(gauges.transform, "Alt", "0", 20, TextAnchor.LowerRight, TextMain, bold: true, layout: r => r.At(0, 1, 60, 30, 64, -6));
        Label(gauges.transform, "AltUnit", "m", 14, TextAnchor.LowerLeft, TextSoft, layout: r => r.At(0, 1, 30, 30, 128, -6));
        Label(gauges.transform, "SpeedLabel", "SPEED", 14, TextAnchor.LowerRight, TextSoft, bold: true, layout: r => r.At(0, 1, 70, 30, 160, -6));
        var speed = Label(gauges.transform, "Speed", "0", 20, TextAnchor.LowerRight, TextMain, bold: true, layout: r => r.At(0, 1, 60, 30, 232, -6));
        Label(gauges.transform, "SpeedUnit", Strings.Text("km/h"), 14, TextAnchor.LowerLeft, TextSoft, layout: r => r.At(0, 1, 50, 30, 296, -6));
        // where the landing pad is: an arrow turned as seen from the cockpit, and how far
        var finder = Panel("PadFinder", t, 1, 0, 200, 56, -16, 150, PanelSoft, 14);
        var arrowGo = Node("PadArrow", finder.transform, r => r.At(0, 0.5f, 30, 36, 14, 0));
        var arrowImg = arrowGo.AddComponent<Image>();
        arrowImg.sprite = PadArrowSprite();
        arrowImg.raycastTarget = false;
        Label(finder.transform, "PadLabel", "PAD", 14, TextAnchor.MiddleLeft, TextSoft, bold: true, layout: r => r.At(0, 0.5f, 50, 30, 56, 0));
        var padDist = Label(finder.transform, "PadDistance", "0", 22, TextAnchor.MiddleRight, TextMain, bold: true, layout: r => r.At(0, 0.5f, 70, 30, 94, 0));
        Label(finder.transform, "PadUnit", "m", 14, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(0, 0.5f, 24, 30, 168, 0));

        var view = panel.AddComponent<UIGameController>();
        view.EngineForceView = engine;
        var readout = gauges.AddComponent<HeliFlightReadout>();
        readout.altitude = alt;
        readout.speed = speed;
        readout.padArrow = arrowGo.GetComponent<RectTransform>();
        readout.padDistance = padDist;
        // the flight's clock (the completion panel shows its time)
        var timer = Panel(FlightTimerName, t, 0, 0, 150, 44, 16, 70, PanelSoft);
        var timeText = Label(timer.transform, "timeText", "00:00", 22, TextAnchor.MiddleCenter, TextMain, bold: true);
        timer.AddComponent<timerScript>().timeText = timeText;
        ComposedText.Keep(Label(t, "MusicHint", "", 13, TextAnchor.MiddleRight, TextSoft, layout: r => r.At(1, 0, 160, 22, -16, 122)), () => Strings.Format("{key}: MUSIC ON", ("key", KeyHints.Key(KeyCode.M))));
        panel.SetActive(false);

        // guidance of the first helicopter level: child i is the line of step i
        var dialog = Panel("dialogHeliPanel", ui, 0.5f, 0, 760, 84, 0, 70, PanelColor, 18);
        int steps = Guidance().Length;
        for (int i = 0; i < steps; i++)
        {
            int step = i;
            var line = ComposedText.Keep(Label(dialog.transform, "Step" + i, "", 21, TextAnchor.MiddleCenter, TextMain, bold: true, layout: r => r.Stretch(12)), () => Guidance()[step]);
            line.gameObject.SetActive(i == 0);
        }
        dialog.SetActive(false);
        gm.dialogHeliPanel = dialog;
    }

    /// <summary>A touch key button: caption (child 0), highlight ring (child 1), key cap last.</summary>
    private static GameObject KeyButton(Transform t, string name, string caption, float ax, float ay, float w, float h, float dx, float dy,
        KeyCode key, KeyCode pad, PadTrigger trigger)
    {
        var b = Button(t, name, caption, ax, ay, w, h, dx, dy, key, pad, fontSize: 22);
        Highlight(b.gameObject, w, h);
        KeyCapLast(b.gameObject);
        var touch = b.gameObject.AddComponent<TouchKeyButton>();
        touch.key = key;
        touch.trigger = trigger;
        return b.gameObject;
    }

    /// <summary>A blinking frame round the control (four bars, so the caption stays readable).</summary>
    private static void Highlight(GameObject button, float w, float h)
    {
        var ring = Node("Highlight", button.transform, r => r.At(0.5f, 0.5f, w + 16, h + 16));
        const float t = 6;
        var bars = new (string name, float ax, float ay, float bw, float bh)[]
        {
            ("Top", 0.5f, 0, w + 16, t), ("Bottom", 0.5f, 1, w + 16, t), ("Left", 0, 0.5f, t, h + 16), ("Right", 1, 0.5f, t, h + 16),
        };
        var paths = new List<string>();
        foreach (var (name, ax, ay, bw, bh) in bars)
        {
            var bar = Node(name, ring.transform, r => r.At(ax, ay, bw, bh));
            Box(bar, new Color(1f, 0.85f, 0.25f), 3).raycastTarget = false;
            paths.Add(name);
        }
        Blinker.Add(ring, new Color(1f, 0.88f, 0.3f), new Color(1f, 0.6f, 0.1f, 0.35f), paths.ToArray()).enabled = true;
        // child 0 stays the caption: the frame goes right after it
        ring.transform.SetSiblingIndex(1);
        ring.SetActive(false);
    }

    private static Sprite PadArrowSprite()
    {
        var p = new PixelPainter(30, 36);
        p.Polygon(Color.Hex("#10301a"), new Vector2(15, 0), new Vector2(30, 36), new Vector2(15, 27), new Vector2(0, 36));
        p.Polygon(Color.Hex("#4cff7a"), new Vector2(15, 5), new Vector2(25, 31), new Vector2(15, 24), new Vector2(5, 31));
        return p.ToSprite("pad arrow");
    }

    /// <summary>The movement stick: a round area with a knob that follows the drag (W A S D, left stick).</summary>
    private static GameObject StickArea(Transform t)
    {
        const float size = 230;
        var area = Node("HeliStick", t, r => r.At(0, 1, size, size, 40, -30));
        var img = Box(area, ButtonDark, size / 2, hits: true);
        var sel = area.AddComponent<Button>();
        sel.targetGraphic = img;
        Label(area.transform, "Caption", "MOVE", 16, TextAnchor.UpperCenter, TextSoft, bold: true, layout: r => r.At(0.5f, 0, 120, 24, 0, 10));
        Highlight(area, size, size);
        var knobGo = Node("Knob", area.transform, r => r.At(0.5f, 0.5f, 84, 84));
        var knob = Box(knobGo, Accent, 42);
        knob.raycastTarget = false;
        var cap = Node("KeyCap", area.transform, r => r.At(0.5f, 1, 170, 22, 0, 8));
        Box(cap, KeyCap, 6);
        ComposedText.Keep(Label(cap.transform, "Key", "", 13, TextAnchor.MiddleCenter, Accent, bold: true), () => Strings.Format("{keys} / L-STICK", ("keys", MoveKeys)));
        var stick = area.AddComponent<TouchStickArea>();
        stick.knob = knobGo.GetComponent<RectTransform>();
        stick.radius = size / 2 - 40;
        return area;
    }
}

/// <summary>Height (metres) and ground speed (km/h) of the shown helicopter, and the way to the landing pad.</summary>
public sealed class HeliFlightReadout : Behaviour
{
    public Text? altitude, speed, padDistance;
    public RectTransform? padArrow;

    public override void Update()
    {
        var heli = GamePlayManager.Instance?.helicopter;
        if (heli is null || !heli.activeInHierarchy) return;
        var v = heli.GetComponent<Rigidbody>()?.velocity ?? Vector3.Zero;
        if (altitude is not null) altitude.text = NumberText.Of((int)MathF.Max(0, heli.transform.position.Y));
        if (speed is not null) speed.text = NumberText.Of((int)(new Vector2(v.X, v.Z).Length() * 3.6f));
        if (Content.Levels.HelicopterRoute.Current?.pad is { } pad)
        {
            var d = pad.position - heli.transform.position;
            // in steps of 10 m while far off (a steadier figure), to the metre close in
            int metres = (int)new Vector2(d.X, d.Z).Length();
            if (metres >= 100) metres = metres / 10 * 10;
            if (padDistance is not null) padDistance.text = NumberText.Of(metres);
            if (padArrow is not null)
            {
                float bearing = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
                // UI turns count counter-clockwise; a pad to the right turns the arrow clockwise
                padArrow.rotation = -Mathf.DeltaAngle(heli.transform.eulerAngles.Y, bearing);
            }
        }
    }
}
