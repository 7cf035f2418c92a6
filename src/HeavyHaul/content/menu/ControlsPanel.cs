/*
 * Builds and runs a modal card with three views: key and button bindings, gamepad tuning and
 * player options. Open makes the canvas and calls Build, which lays out the views and keeps the
 * texts and images that change. From then on Update takes input through Capture or Keys and ends
 * in Refresh, which copies the current state into those widgets. Mouse clicks and keys meet in the
 * same methods, and these change the panel's fields or the shared Bindings and PlayerOptions.
 * Bindings.captureAll is raised by Open and must be lowered when the panel goes, whether by Close
 * or OnDestroy.
 */
using System.Globalization;
using System.Numerics;
using HeavyHaul.Platform;
using static HeavyHaul.Content.Gameplay.HudKit;

namespace HeavyHaul.Content.Menu;

/// <summary>
/// The CONTROLS panel, over the menu's settings or the pause panel: every action with its key and gamepad
/// button, chosen by pressing the new one; and the gamepad's dead zones, sensitivities, steering curve and
/// rumble. While it is open the game sees no key; the panel reads the physical keys itself.
///
/// Keyboard: Up / Down choose a row, Enter then a key or button binds it (Esc cancels), Delete unbinds the
/// key, Backspace the button, R resets the row, PgUp / PgDn turn the page, Tab switches KEYS / GAMEPAD,
/// Esc closes. Gamepad: d-pad, (A) bind, (X) unbind the button, (Y) reset, (B) close.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    /// <summary>
    /// Both the number of row widgets built and the divisor for paging. The last row starts at 100
    /// + 10 * 38 = 480 and ends at 514 on a card 660 high, with the page buttons below it, so a
    /// larger number needs a new layout.
    /// </summary>
    public const int RowsPerPage = 11;
    public static ControlsPanel? Current { get; private set; }

    /// <summary>
    /// An index into Bindings.Actions, not a row on the page: row 3 of page 1 is action 1 * 11 + 3
    /// = 14. Select and Turn keep it in range and on the visible page.
    /// </summary>
    public int selected;
    public int page;
    /// <summary>
    /// True while the next key or button pressed is to become the new binding. Update hands it on
    /// to Bindings.choosingKey.
    /// </summary>
    public bool capturing;
    public bool gamepadTab;
    /// <summary>
    /// The methods only set this string; Refresh puts it on the label in the same frame or the
    /// next.
    /// </summary>
    public string message = "";

    /// <summary>
    /// One fixed set of row widgets, refilled for whichever page is shown, so turning a page
    /// creates nothing.
    /// </summary>
    private readonly List<(Text name, Text group, Text key, Text pad, Image face)> _rows = new();
    private Text? _message, _pageText, _title;
    private GameObject? _keysView, _padView;
    /// <summary>
    /// Held in the axis order of GamepadTuning, because Refresh uses the position in this list to
    /// index the raw, shaped and tuning arrays.
    /// </summary>
    private readonly List<(Image raw, Image shaped, Text dz, Text sens)> _axes = new();
    private Text? _linearity, _rumble;
    private int _shownVersion = -1;

    /// <summary>A new game start forgets a panel left open in an earlier one (tests and tools boot many games in
    /// one process; the old engine's objects are never destroyed one by one).</summary>
    public static void Forget() => Current = null;

    /// <summary>Opens the panel in the current scene (once).</summary>
    public static ControlsPanel Open()
    {
        // A live panel is handed back with its page, tab and selection as they were. One that was
        // destroyed fails the pattern, and a new panel takes its place.
        if (Current is { destroyed: false }) return Current;
        var root = Ui.Canvas("ControlsCanvas", 900);
        var p = root.AddComponent<ControlsPanel>();
        p.Build(root);
        Current = p;
        Bindings.captureAll = true;
        return p;
    }

    /// <summary>
    /// Lowers the flags at once instead of waiting for the object to be destroyed. Because Current
    /// is cleared here, the OnDestroy that follows skips its own clean-up and cannot disturb a
    /// panel opened in the meantime.
    /// </summary>
    public void Close()
    {
        Bindings.captureAll = false;
        Bindings.choosingKey = false;
        // the key that closed the panel is still down: the game must not take it as a fresh press
        Input.system?.ReleaseAll();
        if (Current == this) Current = null;
        Destroy(gameObject);
    }

    public override void OnDestroy()
    {
        // Covers a panel that goes without Close, for example together with its scene; captureAll
        // would otherwise stay raised and the game would get no keys.
        if (Current == this) { Current = null; Bindings.captureAll = false; Bindings.choosingKey = false; }
    }

    private void Build(GameObject root)
    {
        var t = root.transform;
        var back = Stretch("ControlsBackdrop", t);
        Box(back, new Color(0, 0, 0, 0.6f), 0, hits: true);
        var card = Panel("controlsCard", t, 0.5f, 0.5f, 1120, 660, 0, 0, Color.Hex("#161a21"), 22).transform;
        _title = Label(card, "Title", "CONTROLS", 30, TextAnchor.UpperLeft, Accent, bold: true, layout: r => r.At(0, 0, 400, 44, 32, 18));
        Tab(card, "ControlsKeysTab", "KEYS", 560, 0);
        Tab(card, "ControlsPadTab", "GAMEPAD", 740, 1);
        Tab(card, "ControlsOptionsTab", "OPTIONS", 920, 2);

        _keysView = Node("keysView", card, r => r.Stretch());
        var kv = _keysView.transform;
        Label(kv, "HeadAction", "ACTION", 15, TextAnchor.MiddleLeft, TextSoft, true, r => r.At(0, 0, 300, 24, 40, 72));
        Label(kv, "HeadKey", "KEY", 15, TextAnchor.MiddleCenter, TextSoft, true, r => r.At(0, 0, 200, 24, 640, 72));
        Label(kv, "HeadPad", "GAMEPAD", 15, TextAnchor.MiddleCenter, TextSoft, true, r => r.At(0, 0, 200, 24, 860, 72));
        for (int i = 0; i < RowsPerPage; i++)
        {
            // A for loop has one variable for all its passes, so the listeners need this copy;
            // with i itself they would all see 11 after the loop. The page, by contrast, is meant
            // to be read at the click, so that one widget serves every page.
            int row = i;
            float y = 100 + i * 38;
            var rowGo = Node($"ControlsRow({i})", kv, r => r.At(0, 0, 1060, 34, 30, y));
            var face = Box(rowGo, ButtonDark, 8, hits: true);
            var b = rowGo.AddComponent<Button>();
            b.targetGraphic = face;
            b.onClick.AddListener(() => Select(page * RowsPerPage + row, capture: false));
            var group = Label(rowGo.transform, "Group", "", 12, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(0, 0.5f, 120, 30, 12, 0));
            var name = Label(rowGo.transform, "Name", "", 17, TextAnchor.MiddleLeft, TextMain, layout: r => r.At(0, 0.5f, 460, 30, 130, 0));
            // The key cell and the pad cell start the same capture. Which binding changes depends
            // on what is pressed next, not on the cell that was clicked.
            var key = CellButton(rowGo.transform, $"ControlsKey({i})", 610, () => Select(page * RowsPerPage + row, capture: true));
            var pad = CellButton(rowGo.transform, $"ControlsPad({i})", 830, () => Select(page * RowsPerPage + row, capture: true));
            _rows.Add((name, group, key, pad, face));
        }
        Small(kv, "ControlsPrev", "< PAGE", 0, 1, 30, -86, () => Turn(-1));
        _pageText = Label(kv, "PageText", "", 16, TextAnchor.MiddleCenter, TextSoft, layout: r => r.At(0, 1, 90, 40, 155, -86));
        Small(kv, "ControlsNext", "PAGE >", 0, 1, 250, -86, () => Turn(1));
        Small(kv, "ControlsUnbindKey", "UNBIND KEY", 0, 1, 440, -86, () => Unbind(false), 150);
        Small(kv, "ControlsUnbindPad", "UNBIND PAD", 0, 1, 600, -86, () => Unbind(true), 150);
        Small(kv, "ControlsReset", "RESET", 0, 1, 760, -86, ResetSelected, 110);

        _padView = Node("padView", card, r => r.Stretch());
        BuildPad(_padView.transform);
        // Tab 0 is the field's starting value, so the other two views start hidden to agree with
        // it.
        _padView.SetActive(false);
        _optionsView = Node("optionsView", card, r => r.Stretch());
        BuildOptions(_optionsView.transform);
        _optionsView.SetActive(false);

        _message = Label(card, "ControlsMessage", "", 17, TextAnchor.MiddleLeft, Accent, layout: r => r.At(0, 1, 780, 30, 32, -58));
        Label(card, "ControlsHint", "Enter or click, then press a key or pad button (Esc cancels) · Del unbinds · R resets · Tab: gamepad tuning, options", 13, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(0, 1, 800, 24, 32, -26));
        Small(card, "ControlsResetAll", "RESET ALL", 1, 1, -170, -24, () => { Bindings.ResetAll(); message = "Every key, button and stick setting is back to its default."; }, 130);
        Small(card, "ControlsClose", "CLOSE", 1, 1, -24, -24, Close, 130);
    }

    private void Tab(Transform card, string name, string caption, float x, int tab)
    {
        var b = Button(card, name, caption, 0, 0, 170, 44, x, 18, fontSize: 17, keyCap: false);
        b.onClick.AddListener(() => ShowTab(tab));
    }

    private GameObject? _optionsView;
    /// <summary>
    /// Pairs each value text with the function that reads its option. Refresh calls it anew each
    /// time, so a change made outside the panel shows as well.
    /// </summary>
    private readonly List<(Text value, Func<string> read)> _options = new();

    /// <summary>The HUD, display and accessibility options: each a button that steps through its choices.</summary>
    private void BuildOptions(Transform v)
    {
        (string name, string label, Func<string> read, Action step)[] rows =
        {
            ("OptLanguage", "LANGUAGE", () => Strings.NameOf(Strings.Language), NextLanguage),
            ("OptTouch", "TOUCH CONTROLS (pedals, arrows, wheel)", () => PlayerOptions.TouchControls switch { PlayerOptions.Touch.Shown => "SHOWN", PlayerOptions.Touch.Hidden => "HIDDEN", _ => "AUTO (last device)" },
                () => PlayerOptions.TouchControls = (PlayerOptions.Touch)(((int)PlayerOptions.TouchControls + 1) % 3)),
            ("OptColourBlind", "COLOUR-BLIND PALETTE (blue / orange signals)", () => OnOff(PlayerOptions.ColourBlind), () => PlayerOptions.ColourBlind = !PlayerOptions.ColourBlind),
            ("OptUiScale", "HUD SCALE", () => Strings.Format("{percent} %", ("percent", PlayerOptions.UiScale)), () => PlayerOptions.UiScale = PlayerOptions.UiScale >= 150 ? 90 : PlayerOptions.UiScale + 10),
            ("OptSubtitles", "SUBTITLES (the words of voiced road signs)", () => OnOff(PlayerOptions.Subtitles), () => PlayerOptions.Subtitles = !PlayerOptions.Subtitles),
            ("OptFocusPause", "PAUSE WHEN THE WINDOW LOSES FOCUS", () => OnOff(PlayerOptions.PauseOnFocusLoss), () => PlayerOptions.PauseOnFocusLoss = !PlayerOptions.PauseOnFocusLoss),
            ("OptFpsCounter", "FPS COUNTER", () => OnOff(PlayerOptions.FpsCounter), () => { PlayerOptions.FpsCounter = !PlayerOptions.FpsCounter; PlayerOptions.displayChanged = true; }),
            ("OptFpsCap", "FRAME-RATE CAP", () => PlayerOptions.FpsCap == 0 ? "OFF" : Strings.Format("{fps} FPS", ("fps", PlayerOptions.FpsCap)),
                () => { PlayerOptions.FpsCap = PlayerOptions.FpsCaps[(Array.IndexOf(PlayerOptions.FpsCaps, PlayerOptions.FpsCap) + 1) % PlayerOptions.FpsCaps.Length]; PlayerOptions.displayChanged = true; }),
            ("OptVsync", "VSYNC", () => OnOff(PlayerOptions.Vsync), () => { PlayerOptions.Vsync = !PlayerOptions.Vsync; PlayerOptions.displayChanged = true; }),
            ("OptQuality", "GRAPHICS QUALITY", () => PlayerOptions.QualityNames[PlayerOptions.Quality],
                () => { int q = (PlayerOptions.Quality + 1) % PlayerOptions.QualityNames.Length; if (HeavyHaul.Menu.MenuManager.instance is { } menu) menu.Quality(q); else PlayerOptions.Quality = q; }),
            ("OptWindow", "WINDOW SIZE", () =>
            {
                // Compares the chosen preset with the size in use and shows the latter: a preset
                // of 2560 x 1440 that comes out as 1920 x 1080 reads "1920 x 1080 (screen)".
                var preset = PlayerOptions.WindowSizes[PlayerOptions.WindowSize];
                var (w, h) = PlayerOptions.WindowSizeOnScreen;
                return preset == (w, h) ? Strings.Format("{width} x {height}", ("width", w), ("height", h))
                    : Strings.Format("{width} x {height} (screen)", ("width", w), ("height", h)); // a preset larger than the screen fits it
            },
                () => { PlayerOptions.WindowSize = (PlayerOptions.WindowSize + 1) % PlayerOptions.WindowSizes.Length; PlayerOptions.displayChanged = true; }),
            ("OptFullscreen", FullscreenLabel(), () => OnOff(PlayerOptions.Fullscreen), () => { PlayerOptions.Fullscreen = !PlayerOptions.Fullscreen; PlayerOptions.displayChanged = true; }),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // These variables are declared inside the loop body and are new on each pass, so the
            // listener below keeps its own step without a further copy.
            var (name, label, read, step) = rows[i];
            float y = 84 + i * RowStep;
            var caption = Label(v, name + "Label", label, 17, TextAnchor.MiddleLeft, TextMain, layout: r => r.At(0, 0, 560, 40, 40, y));
            if (name == "OptFullscreen") Gameplay.ComposedText.Keep(caption, FullscreenLabel); // names the bound key, in the language chosen above
            var b = Button(v, name, "", 0, 0, 260, 40, 640, y, fontSize: 16, keyCap: false);
            b.onClick.AddListener(() => step());
            // Relies on Button naming its text child "Caption"; the text starts empty and is
            // filled by Refresh.
            var text = b.transform.Find("Caption")!.gameObject.GetComponent<Text>()!;
            text.color = Accent;
            _options.Add((text, read));
        }
        Label(v, "OptNote", "Graphics quality is also in the settings (LOW / MEDIUM / HIGH). The picture keeps its shape when the window is resized.", 14, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(0, 0, 1000, 30, 40, 84 + rows.Length * RowStep));
    }

    /// <summary>
    /// The twelve option rows run from 84 to 84 + 11 * 42 = 546, and the note follows at 588. One
    /// more row would push the note to 630, close to the card's lower edge at 660.
    /// </summary>
    private const float RowStep = 42;

    /// <summary>
    /// Looks the key up on each call, which is why BuildOptions passes the method itself to
    /// ComposedText.Keep as well as its first result.
    /// </summary>
    private static string FullscreenLabel() => Strings.Format("FULL SCREEN (also {key})", ("key", Bindings.Name(Bindings.KeyOf(KeyCode.F11))));

    /// <summary>Steps to the next language the game has a table for and keeps the choice for the next run;
    /// every text on screen follows at once (drawn texts are looked up as they are drawn, composed ones are
    /// composed again).</summary>
    public static void NextLanguage()
    {
        var codes = Strings.Available();
        int at = Array.IndexOf(codes, Strings.Language);
        // Wraps after the last table: with three codes, index 2 gives 3 % 3 = 0. A current
        // language missing from the list has index -1 and so leads to the first code. The list
        // must not be empty.
        var next = codes[(at + 1) % codes.Length];
        Strings.Use(next);
        // Saves the language in force after Use, not the code that was asked for.
        PlayerPrefs.SetString(Strings.LanguageKey, Strings.Language);
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static Text CellButton(Transform row, string name, float x, Action click)
    {
        var b = Button(row, name, "", 0, 0.5f, 200, 30, x, 0, face: ButtonFace, fontSize: 16, keyCap: false);
        b.onClick.AddListener(click);
        var caption = b.transform.Find("Caption")!.gameObject.GetComponent<Text>()!;
        caption.color = Accent;
        return caption;
    }

    /// <summary>
    /// The anchor ax, ay runs from 0 at the left and top to 1 at the right and bottom, so ay 1 with
    /// a negative dy measures upwards from the lower edge.
    /// </summary>
    private static void Small(Transform parent, string name, string caption, float ax, float ay, float dx, float dy, Action click, float w = 120)
    {
        var b = Button(parent, name, caption, ax, ay, w, 40, dx, dy, fontSize: 15, keyCap: false);
        b.onClick.AddListener(click);
    }

    private void BuildPad(Transform v)
    {
        Label(v, "HeadAxis", "AXIS", 15, TextAnchor.MiddleLeft, TextSoft, true, r => r.At(0, 0, 200, 24, 40, 76));
        Label(v, "HeadBars", "RAW / SHAPED (live)", 15, TextAnchor.MiddleLeft, TextSoft, true, r => r.At(0, 0, 300, 24, 250, 76));
        Label(v, "HeadDz", "DEAD ZONE", 15, TextAnchor.MiddleCenter, TextSoft, true, r => r.At(0, 0, 190, 24, 600, 76));
        Label(v, "HeadSens", "SENSITIVITY", 15, TextAnchor.MiddleCenter, TextSoft, true, r => r.At(0, 0, 190, 24, 840, 76));
        for (int i = 0; i < GamepadTuning.AxisCount; i++)
        {
            // Copied for the stepper lambdas, which run long after the loop has ended.
            int axis = i;
            float y = 108 + i * 56;
            Label(v, $"Axis({i})", GamepadTuning.AxisNames[i], 17, TextAnchor.MiddleLeft, TextMain, layout: r => r.At(0, 0, 200, 44, 40, y));
            var rawBack = Node($"RawBack({i})", v, r => r.At(0, 0, 300, 16, 250, y + 4));
            Box(rawBack, ButtonDark, 6);
            var raw = FillImage(rawBack.transform, "Raw", r => r.Stretch(), TextSoft, radius: 6);
            var shapedBack = Node($"ShapedBack({i})", v, r => r.At(0, 0, 300, 16, 250, y + 24));
            Box(shapedBack, ButtonDark, 6);
            var shaped = FillImage(shapedBack.transform, "Shaped", r => r.Stretch(), Accent, radius: 6);
            // One click moves the dead zone by 0.02, shown as 2 %; the sensitivity beside it moves
            // by 0.05, which is why it is shown with two decimals.
            var dz = Stepper(v, $"DeadZone({i})", 600, y, d => Tune((ref GamepadTuning t) => t.deadZone[axis] += d * 0.02f));
            var sens = Stepper(v, $"Sensitivity({i})", 840, y, d => Tune((ref GamepadTuning t) => t.sensitivity[axis] += d * 0.05f));
            _axes.Add((raw, shaped, dz, sens));
        }
        // Follows from the number of axes, so a further axis moves this line down with it.
        float ly = 108 + GamepadTuning.AxisCount * 56 + 6;
        Label(v, "LinLabel", "STEERING CURVE", 17, TextAnchor.MiddleLeft, TextMain, layout: r => r.At(0, 0, 200, 44, 40, ly));
        _linearity = Stepper(v, "SteeringLinearity", 600, ly, d => Tune((ref GamepadTuning t) => t.steeringLinearity += d * 0.1f));
        Label(v, "RumbleLabel", "RUMBLE", 17, TextAnchor.MiddleLeft, TextMain, layout: r => r.At(0, 0, 120, 44, 840, ly));
        var rumble = Button(v, "ControlsRumble", "", 0, 0, 110, 40, 950, ly + 2, fontSize: 16, keyCap: false);
        rumble.onClick.AddListener(() => Tune((ref GamepadTuning t) => t.rumble = !t.rumble));
        _rumble = rumble.transform.Find("Caption")!.gameObject.GetComponent<Text>()!;
    }

    /// <summary>
    /// Passes -1 or +1 to the caller, who scales it, and returns the value text for Refresh to
    /// fill. The parts take x to x + 190, the width of the column headings.
    /// </summary>
    private static Text Stepper(Transform v, string name, float x, float y, Action<int> step)
    {
        var minus = Button(v, name + "Down", "-", 0, 0, 44, 40, x, y + 2, fontSize: 20, keyCap: false);
        minus.onClick.AddListener(() => step(-1));
        var plus = Button(v, name + "Up", "+", 0, 0, 44, 40, x + 146, y + 2, fontSize: 20, keyCap: false);
        plus.onClick.AddListener(() => step(1));
        return Label(v, name + "Value", "", 17, TextAnchor.MiddleCenter, Accent, true, r => r.At(0, 0, 100, 40, x + 45, y + 2));
    }

    /// <summary>
    /// Needed because the built-in Action types have no ref parameter, and the lambdas must change
    /// the caller's variable.
    /// </summary>
    private delegate void TuneChange(ref GamepadTuning t);

    private static void Tune(TuneChange change)
    {
        // The change is made on the result of Copy and handed back through SetTuning; writing
        // straight into Bindings.Tuning would bypass that call.
        var t = Bindings.Tuning.Copy();
        change(ref t);
        Bindings.SetTuning(t);
    }

    /// <summary>
    /// 0 is the bindings, 1 the gamepad, 2 the options. Change it through ShowTab, since setting
    /// the field alone leaves the old view on screen.
    /// </summary>
    public int tab;

    private void ShowTab(int t)
    {
        tab = t;
        gamepadTab = t == 1;
        _keysView?.SetActive(t == 0);
        _padView?.SetActive(t == 1);
        _optionsView?.SetActive(t == 2);
        // Ends a pending capture, or the next key would rebind a row that is no longer visible.
        capturing = false;
    }

    /// <summary>
    /// Rounds up: 22 actions give 32 / 11 = 2 pages, 23 give 33 / 11 = 3.
    /// </summary>
    private int PageCount => (Bindings.Actions.Length + RowsPerPage - 1) / RowsPerPage;

    private void Turn(int d)
    {
        // Adding PageCount keeps the remainder from going negative: from page 0 of 3, a step of -1
        // gives 2 % 3 = 2. There must be at least one action, or this divides by zero.
        page = (page + d + PageCount) % PageCount;
        // Keeps the same row on the new page where it can. With 23 actions, row 5 of page 2 would
        // be 27 and is clamped to 22, the last action.
        selected = Math.Clamp(page * RowsPerPage + selected % RowsPerPage, 0, Bindings.Actions.Length - 1);
        capturing = false;
    }

    /// <summary>
    /// Ignores an index outside the actions. The page follows the index, so moving down from action
    /// 10 to 11 turns to page 1. Passing false for capture also ends one that is running.
    /// </summary>
    public void Select(int index, bool capture)
    {
        if (index < 0 || index >= Bindings.Actions.Length) return;
        selected = index;
        page = index / RowsPerPage;
        capturing = capture;
        // The name is looked up here because it becomes part of a composed sentence; Refresh can
        // assign plain names, which are looked up as they are drawn.
        if (capture) message = Strings.Format("Press the new key or gamepad button for {action} (Esc cancels).", ("action", Strings.Get(Bindings.Actions[index].name)));
    }

    /// <summary>
    /// Bindings returns the text that tells the player the outcome, and it becomes the message.
    /// </summary>
    private void Unbind(bool pad) { message = Bindings.Unbind(Bindings.Actions[selected], pad); capturing = false; }
    private void ResetSelected() { message = Bindings.Reset(Bindings.Actions[selected]); capturing = false; }

    public override void Update()
    {
        Bindings.choosingKey = capturing;
        // Only one of the two runs in a frame. So the Enter that starts a capture is not itself
        // bound, as Capture first looks a frame later, and the Esc that cancels one does not also
        // close the panel.
        if (capturing) Capture();
        else Keys();
        // Keys may have closed the panel, and its widgets must not be written after that.
        if (destroyed) return;
        Refresh();
    }

    private void Capture()
    {
        // Tested before the scan, so Esc always cancels and cannot be bound here.
        if (Input.GetPhysicalKeyDown(KeyCode.Escape)) { capturing = false; message = "Nothing changed."; return; }
        // Stops at the first match, so of two keys pressed in the same frame the one with the
        // lower code wins.
        for (int i = 1; i < InputState.KeyCount; i++)
        {
            var k = (KeyCode)i;
            // Mouse buttons are passed over, so that clicking in the panel during a capture does
            // not bind the click.
            if (k is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2 || !Input.GetPhysicalKeyDown(k)) continue;
            message = Bindings.Rebind(Bindings.Actions[selected], k, Bindings.IsPad(k));
            capturing = false;
            return;
        }
    }

    private void Keys()
    {
        bool Down(KeyCode k) => Input.GetPhysicalKeyDown(k);
        if (Down(KeyCode.Escape) || Down(KeyCode.JoystickButton1)) { Close(); return; }
        if (Down(KeyCode.Tab) || Down(KeyCode.JoystickButton6)) ShowTab((tab + 1) % 3);
        // The keys below act on the action list. On the other two tabs only closing and switching
        // tabs work from the keyboard.
        if (tab != 0) return;
        int n = Bindings.Actions.Length;
        if (Down(KeyCode.DownArrow)) Select((selected + 1) % n, false);
        // Adding n first wraps upwards without a negative remainder: from 0 of 23 it gives 22.
        if (Down(KeyCode.UpArrow)) Select((selected + n - 1) % n, false);
        if (Down(KeyCode.RightArrow)) Turn(1);
        if (Down(KeyCode.LeftArrow)) Turn(-1);
        // One chain, so at most one of these acts in a frame; an unbind or reset after Enter would
        // end the capture just begun. The arrows come earlier, so Enter applies to the row they
        // moved to.
        if (Down(KeyCode.Return) || Down(KeyCode.JoystickButton0)) Select(selected, true);
        else if (Down(KeyCode.Delete)) Unbind(false);
        else if (Down(KeyCode.Backspace) || Down(KeyCode.JoystickButton2)) Unbind(true);
        else if (Down(KeyCode.R) || Down(KeyCode.JoystickButton3)) ResetSelected();
    }

    private void Refresh()
    {
        if (_message is not null) _message.text = message;
        var actions = Bindings.Actions;
        for (int i = 0; i < _rows.Count; i++)
        {
            int a = page * RowsPerPage + i;
            var (name, group, key, pad, face) = _rows[i];
            // Hides the rows left over on the last page: with 23 actions, page 2 shows only row 0,
            // action 22.
            bool has = a < actions.Length;
            face.gameObject.SetActive(has);
            if (!has) continue;
            var act = actions[a];
            name.text = act.name;
            group.text = act.group;
            bool sel = a == selected;
            face.color = sel ? (capturing ? Accent : AccentDim) : ButtonDark;
            key.text = sel && capturing ? Strings.Text("press...") : Bindings.Name(Bindings.KeyFor(act));
            // The axis case comes first: an action on an axis with no button keeps showing the
            // axis even while the key cell reads "press...".
            pad.text = act.PadIsAxis && act.pad == KeyCode.None ? Strings.Format("{axis} (axis)", ("axis", act.padAxis)) : sel && capturing ? Strings.Text("press...") : Bindings.Name(Bindings.PadFor(act));
        }
        if (_pageText is not null) _pageText.text = Strings.Format("{page} / {pages}", ("page", page + 1), ("pages", PageCount));
        var t = Bindings.Tuning;
        for (int i = 0; i < _axes.Count; i++)
        {
            var (raw, shaped, dz, sens) = _axes[i];
            // Axes 0 to 3 run from -1 to 1 and are mapped to 0 to 1, so a centred stick fills (0 +
            // 1) / 2 = half the bar. From 4 on the value is used as it is. This relies on the axis
            // order in GamepadTuning.
            bool trigger = i >= 4;
            raw.fillAmount = trigger ? Bindings.LastRaw[i] : (Bindings.LastRaw[i] + 1) / 2;
            shaped.fillAmount = trigger ? Bindings.LastShaped[i] : (Bindings.LastShaped[i] + 1) / 2;
            dz.text = Percent(t.deadZone[i]);
            sens.text = Strings.Format("{times}x", ("times", t.sensitivity[i].ToString("0.00", CultureInfo.InvariantCulture)));
        }
        if (_linearity is not null) _linearity.text = t.steeringLinearity.ToString("0.0", CultureInfo.InvariantCulture);
        if (_rumble is not null) _rumble.text = t.rumble ? "ON" : "OFF";
        foreach (var (value, read) in _options) value.text = read();
    }

    /// <summary>
    /// Rounds before the cast because repeated steps gather float error: 0.0999999 must show as 10,
    /// where the cast alone would cut it to 9.
    /// </summary>
    private static string Percent(float f) => Strings.Format("{percent} %", ("percent", (int)MathF.Round(f * 100)));
}
