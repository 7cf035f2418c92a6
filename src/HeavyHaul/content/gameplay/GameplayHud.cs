/*
 * Builds the gameplay scene's screens in code under one canvas and stores their parts in the
 * GamePlayManager's fields, through which the controller works them during play. Build runs the
 * section builders one after another, and that order decides both what is drawn on top and which
 * fields are filled when the next builder needs them. Most buttons reach the controller by method
 * name, some with an int argument. Panels and buttons for special moments start hidden. Several
 * parts are looked up by child position or by the child name "Caption", so the order and names of
 * children matter as much as their looks.
 */
using System.Numerics;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Guidance;
using HeavyHaul.Characters;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Content.Gameplay.HudKit;
using static HeavyHaul.Content.ContentKit;

namespace HeavyHaul.Content.Gameplay;

/// <summary>
/// Builds the gameplay scene's screens and wires them to the controller: the driving HUD (<c>mainCanves</c>
/// with the cab controls, pedals, steering, dashboard), the station buttons and panels, pause, completion,
/// the fade and the loading panel. A button's object is named after the handler it calls (with its argument),
/// a panel after the controller field that holds it; every button shows its keyboard key and gamepad button.
/// </summary>
internal static class GameplayHud
{
    // keyboard and gamepad bindings of the driving HUD
    public const KeyCode EngineKey = KeyCode.E, EnginePad = KeyCode.JoystickButton3;
    /// <summary>
    /// Keys are shared between the driving HUD and the panels: R is the right indicator here and
    /// RESTART on the pause and completion panels, K resets the truck here and opens KEYS on the
    /// pause panel, V is the wiper here and the free-fuel button at the pump. Search the panels
    /// below before moving a binding.
    /// </summary>
    public const KeyCode GearKey = KeyCode.G, GearPad = KeyCode.JoystickButton2;
    public const KeyCode LightsKey = KeyCode.L;
    public const KeyCode LeftIndicatorKey = KeyCode.Q, LeftIndicatorPad = KeyCode.JoystickButton4;
    public const KeyCode RightIndicatorKey = KeyCode.R, RightIndicatorPad = KeyCode.JoystickButton5;
    public const KeyCode HazardKey = KeyCode.X;
    public const KeyCode HornKey = KeyCode.H, HornPad = KeyCode.JoystickButton8;
    public const KeyCode CameraKey = KeyCode.C, CameraPad = KeyCode.JoystickButton6;
    public const KeyCode WiperKey = KeyCode.V;
    public const KeyCode BeltKey = KeyCode.B;
    public const KeyCode AutoDriveKey = KeyCode.T;
    public const KeyCode HandbrakeKey = KeyCode.Space, HandbrakePad = KeyCode.JoystickButton1;
    public const KeyCode PauseKey = KeyCode.Escape, PausePad = KeyCode.JoystickButton7;
    public const KeyCode ResetKey = KeyCode.K;
    /// <summary>
    /// One action key serves the station buttons, which stand in the same spot. EventsHud uses the
    /// same pair, F and JoystickButton0, for its own buttons.
    /// </summary>
    public const KeyCode ActionKey = KeyCode.F, ActionPad = KeyCode.JoystickButton0;

    /// <summary>
    /// Run this once per controller: BuildFuelPanel appends to gm.fuelAmountButtons and
    /// BuildStationPanels adds a Counter to the controller's own object, so a second run would
    /// double both. Some steps depend on earlier ones. The four sprites come before the cab
    /// switches and the pause panel that show them, and the station buttons come before
    /// BuildOverlays, which moves the skip button, and before EventsHud, which binds the chain
    /// button.
    /// </summary>
    public static void Build(Transform root, GamePlayManager gm)
    {
        var canvasGo = Stretch("GameplayUI", root);
        var canvas = canvasGo.AddComponent<Canvas>();
        // Sizes and offsets below are in units of this 1280 x 720 screen. An anchor of (0, 0) is
        // the top left and (1, 1) the bottom right, with y growing downwards, so elements at the
        // right or bottom edge take negative offsets. The pause button, 130 wide at anchor x 1
        // with offset -16, spans x 1134 to 1264.
        canvas.referenceResolution = new Vector2(1280, 720);
        var ui = canvasGo.transform;

        // These sprites must exist before the builders run: BuildCabRow puts seatBeltOff on the
        // belt button and BuildPause puts selectControl and unSelectControl on the steering
        // choices. Both copy the field at that moment, so a sprite made later would leave the
        // button without its picture.
        gm.seatBeltOn = RoundSprite("seatBeltOn", Color.Hex("#2fa85a"), Color.Hex("#7be0a0"), filled: true);
        gm.seatBeltOff = RoundSprite("seatBeltOff", Color.Hex("#2a303b"), Color.Hex("#3a4250"), filled: true);
        gm.selectControl = RoundSprite("selectControl", Accent, Color.Hex("#ffd2a6"), filled: true);
        gm.unSelectControl = RoundSprite("unSelectControl", Color.Hex("#2a303b"), Color.Hex("#3a4250"), filled: true);

        BuildDrivingHud(ui, gm);
        HelicopterHud.Build(ui, gm);
        BuildStationButtons(ui, gm);
        BuildStationPanels(ui, gm);
        BuildFuelPanel(ui, gm);
        BuildRefineryPopUp(ui, gm);
        BuildOverlays(ui, gm);
        OpeningHud.Tutorial(ui, gm);
        BuildPause(ui, gm);
        BuildCompletion(ui, gm);
        EventsHud.Build(ui, gm);
        BuildFadeAndLoading(ui, gm);
        // the phone stays in view through its own call's black-out; the loading screen covers everything
        PhoneHud.Build(ui, gm);
        gm.loadingPanel?.transform.SetAsLastSibling();
        CraneHud.Wire(ui, gm);
    }

    /// <summary>
    /// Returns the button it was given, so that a button can be created, bound and stored in one
    /// expression. The method is passed as a string; callers use nameof, which lets the compiler
    /// catch a renamed handler, though not one whose parameters have changed.
    /// </summary>
    private static Button Bound(Button b, GamePlayManager gm, string method)
    {
        b.onClick.Bind(gm, method);
        return b;
    }

    /// <summary>
    /// The same for a handler that takes one int. The argument is fixed when the button is built,
    /// which lets several buttons share one handler, such as AutoSpeed with 0 and 1.
    /// </summary>
    private static Button Bound(Button b, GamePlayManager gm, string method, int arg)
    {
        b.onClick.Bind(gm, method, arg);
        return b;
    }


    // ------------------------------------------------------------------ driving HUD

    /// <summary>Room at the top of the screen for the banner the level shows there.</summary>
    private const float BannerSpace = 54;

    /// <summary>
    /// Builds the part of the screen used while driving. The timer, the pause button and the map
    /// hang directly on mainCanves, while the driving controls sit one level deeper in
    /// controllerButtons, so the controls can be hidden with the timer and map left in view.
    /// </summary>
    private static void BuildDrivingHud(Transform ui, GamePlayManager gm)
    {
        var hud = Stretch("mainCanves", ui);
        gm.mainCanves = hud;
        var h = hud.transform;

        // top bar: level timer, pause, minimap
        var timer = Panel("TimerScript", h, 0, 0, 150, 44, 16, BannerSpace + 16, PanelSoft);
        gm.TimerScript = timer;
        var timeText = Label(timer.transform, "timeText", "00:00", 22, TextAnchor.MiddleCenter, TextMain, bold: true);
        gm.timeText = timeText;
        // The controller and the timerScript component share this one label, so a change of text
        // by either shows in the same place.
        timer.AddComponent<timerScript>().timeText = timeText;

        Bound(Button(h, "Pause", "PAUSE", 1, 0, 130, 44, -16, BannerSpace + 16, PauseKey, PausePad, fontSize: 16), gm, nameof(GamePlayManager.Pause));

        var map = Panel("map", h, 1, 0, 210, 210, -16, BannerSpace + 72, PanelSoft, 18);
        gm.map = map;
        var mapView = Node("mapView", map.transform, r => r.Stretch(8));
        var mapImage = mapView.AddComponent<Image>();
        mapImage.color = PanelSoft;
        mapImage.cornerRadius = 12;
        // The map picture and its arrow take no pointer hits, so neither gets in the way of a
        // press meant for something else.
        mapImage.raycastTarget = false;
        var marker = Node("mapArrow", map.transform, r => r.At(0.5f, 0.5f, 18, 22));
        var markerImage = marker.AddComponent<Image>();
        markerImage.sprite = MapArrowSprite();
        markerImage.raycastTarget = false;
        var minimap = map.AddComponent<Minimap>();
        minimap.mapImage = mapImage;
        minimap.arrow = marker.GetComponent<RectTransform>();
        Label(map.transform, "MapLabel", "MAP", 13, TextAnchor.UpperLeft, TextSoft, bold: true, layout: r => r.At(0, 0, 60, 20, 14, 12));

        var controls = Stretch("controllerButtons", h);
        gm.controllerButtons = controls;
        // truckControl and controllerButtons are the same object: switching one field's object off
        // switches the other's off too. FocusPause also reads controllerButtons, and treats the
        // level as being driven only while that object is active in the hierarchy.
        gm.truckControl = controls;
        var c = controls.transform;

        // The four builders fill the controller fields that DrivingControls.Attach is given at the
        // end of this method: the arrows and wheel, then the pedals and hand brake, then gearUp
        // and gearDown. Attach therefore has to stay after them, or it would be handed fields that
        // are not yet set.
        BuildSteering(c, gm);
        BuildPedals(c, gm);
        BuildDashboard(c, gm);
        BuildCabRow(c, gm);
        controls.AddComponent<TouchControlsView>();
        // under the map: put a truck that left the road back on it
        Bound(Button(c, nameof(GamePlayManager.ResetToRoad), "RESET TO ROAD", 1, 0, 210, 40, -16, BannerSpace + 292, ResetKey, fontSize: 14),
            gm, nameof(GamePlayManager.ResetToRoad));
        // the pedals, arrows, wheel and dashboard gear buttons drive the truck
        DrivingControls.Attach(gm.gasButton, gm.brakeButton, gm.handBrake, gm.leftArrowButton, gm.rightArrowButton,
            gm.steeringHandle, gm.gearUp, gm.gearDown);
    }

    /// <summary>
    /// Builds three steering displays, arrows, wheel and tilt hint, all in the lower left corner
    /// where they overlap. None is hidden here. SteeringSchemeSwitch receives all three, and the
    /// player's choice comes from the three STEERING buttons on the pause panel, which call
    /// GamePlayManager.Control.
    /// </summary>
    private static void BuildSteering(Transform c, GamePlayManager gm)
    {
        var arrows = Node("steeringArrows", c, r => r.At(0, 1, 280, 130, 16, -16));
        gm.leftArrowButton = Button(arrows.transform, "leftArrowButton", "<", 0, 1, 130, 130, 0, 0, KeyCode.LeftArrow, fontSize: 44).gameObject;
        gm.rightArrowButton = Button(arrows.transform, "rightArrowButton", ">", 1, 1, 130, 130, 0, 0, KeyCode.RightArrow, fontSize: 44).gameObject;

        var wheel = Node("steeringHandle", c, r => r.At(0, 1, 230, 230, 20, -16));
        // The corner radius is half the side, which turns the square into a disc: 230 / 2 = 115
        // here, and the rim inset by 14 on each side is 202 wide, so its radius is 101. Change
        // size and radius together. The wheel's own box takes the pointer hits; the rim, hub and
        // spoke are made without that flag.
        Box(wheel, ButtonDark, 115, hits: true);
        var rim = Node("Rim", wheel.transform, r => r.Stretch(14));
        Box(rim, ButtonFace, 101);
        var hub = Node("Hub", wheel.transform, r => r.At(0.5f, 0.5f, 70, 70));
        Box(hub, Accent, 35);
        var spoke = Node("Spoke", wheel.transform, r => r.At(0.5f, 0.5f, 190, 18));
        Box(spoke, AccentDim, 9);
        // beside the wheel's lower right (above it, the cab controls come down to meet it)
        Label(wheel.transform, "Hint", "DRAG OR\nLEFT / RIGHT", 12, TextAnchor.LowerLeft, TextSoft, layout: r => r.At(1, 1, 110, 34, 60, -4));
        gm.steeringHandle = wheel;

        // This hint is placed like the wheel and the arrows, 16 in from the left and bottom edges,
        // since it takes their place in the tilt scheme.
        var tilt = Panel("tiltHint", c, 0, 1, 300, 64, 16, -16, PanelSoft);
        Label(tilt.transform, "Text", "TILT: MOUSE / LEFT STICK STEERS", 15, TextAnchor.MiddleCenter, TextSoft);

        var view = c.gameObject.AddComponent<SteeringSchemeSwitch>();
        view.arrows = arrows;
        view.wheel = wheel;
        view.tilt = tilt;
    }

    /// <summary>
    /// Gas, brake and hand brake get no click handler here, because they matter while held;
    /// DrivingControls.Attach takes their objects afterwards. The hand brake spans both pedals: 120
    /// + 12 + 120 = 252 wide, with its lower edge 218 above the bottom of the screen, 12 above the
    /// top of the gas pedal at 16 + 190 = 206.
    /// </summary>
    private static void BuildPedals(Transform c, GamePlayManager gm)
    {
        var gas = Button(c, "gasButton", "GAS", 1, 1, 120, 190, -16, -16, KeyCode.UpArrow, fontSize: 24, face: AccentDim);
        var gasHint = Panel("GasHint", gas.transform, 0.5f, 0, 200, 40, -50, -122, Accent, 10); // above the hand brake
        Label(gasHint.transform, "Text", "IN REVERSE", 14, TextAnchor.MiddleCenter, Color.black, bold: true);
        Hidden(gasHint);
        // The hint was added after the button had made its own children, so the key cap is moved
        // behind it. The keypad's ENTER button does the same to get its ready mark to child 1.
        // Without this call the hint's child position would change.
        KeyCapLast(gas.gameObject);
        gm.gasButton = gas.gameObject;

        gm.brakeButton = Button(c, "brakeButton", "BRAKE", 1, 1, 120, 150, -148, -16, KeyCode.DownArrow, fontSize: 22).gameObject;
        gm.handBrake = Button(c, "handBrake", "HANDBRAKE", 1, 1, 252, 54, -16, -218, HandbrakeKey, HandbrakePad, fontSize: 16).gameObject;
    }

    /// <summary>
    /// Builds the speed and fuel display, the gear button with its two marks, the shift buttons
    /// used from code, the shift hint and the reversing sound. DashboardView gets the speed text,
    /// fuel bar and fuel text; the rest goes into controller fields.
    /// </summary>
    private static void BuildDashboard(Transform c, GamePlayManager gm)
    {
        var dash = Panel("Dashboard", c, 0.5f, 1, 250, 100, 40, -16, PanelColor, 18);
        var speed = Label(dash.transform, "Speed", "0", 44, TextAnchor.MiddleCenter, TextMain, bold: true, layout: r => r.At(0.5f, 0, 160, 56, -20, 4));
        Label(dash.transform, "Unit", Strings.Text("km/h"), 15, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(1, 0, 60, 56, -10, 8));
        var fuelBg = Node("FuelBar", dash.transform, r => r.At(0.5f, 1, 210, 12, 0, -14));
        Box(fuelBg, ButtonDark, 6);
        var fuelFill = FillImage(fuelBg.transform, "Fill", r => r.Stretch(), Accent, radius: 6);
        fuelFill.fillAmount = 1f;
        var fuelText = Label(dash.transform, "FuelText", "FUEL", 12, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(0, 1, 120, 16, 20, -28));
        var view = dash.AddComponent<DashboardView>();
        view.speedText = speed;
        view.fuelFill = fuelFill;
        view.fuelText = fuelText;

        // the gear display: child 0 the drive mark, child 1 the reverse mark
        var gear = Node("Gear_fun", c, r => r.At(0.5f, 1, 86, 100, -140, -16));
        var gearImg = Box(gear, ButtonFace, Radius, hits: true);
        var gearButton = gear.AddComponent<Button>();
        gearButton.targetGraphic = gearImg;
        gearButton.hotkey = GearKey;
        gearButton.altHotkey = GearPad;
        // The two marks must be the first children and in this order, so the key cap is added
        // after them. D starts visible and R hidden, which matches a truck that starts in a
        // forward gear.
        Label(gear.transform, "Drive", "D", 46, TextAnchor.MiddleCenter, Good, bold: true);
        Hidden(Label(gear.transform, "Reverse", "R", 46, TextAnchor.MiddleCenter, Bad, bold: true).gameObject);
        KeyCapOn(gear, GearKey, GearPad);
        Bound(gearButton, gm, nameof(GamePlayManager.Gear_fun));
        gm.gearBtn = gear;

        // the vehicle's own shift buttons, clicked by the gear toggle
        gm.gearUp = Hidden(Node("gearUp", c, r => r.At(0, 0, 1, 1)));
        gm.gearUp.AddComponent<Button>();
        gm.gearDown = Hidden(Node("gearDown", c, r => r.At(0, 0, 1, 1)));
        gm.gearDown.AddComponent<Button>();

        var hand = Panel("gearHand", c, 0.5f, 1, 170, 34, -140, -124, Accent, 10);
        Label(hand.transform, "Text", "PRESS G TO SHIFT", 13, TextAnchor.MiddleCenter, Color.black, bold: true);
        // shown only where a level hands the truck over in reverse
        gm.gearHand = Hidden(hand);

        // The sound is controlled by switching this object on and off. It is hidden before the
        // AudioSource is added, so playOnAwake does not sound it while the HUD is being built;
        // once the object is active the clip loops until it is switched off again.
        gm.reverseBeep = Hidden(new GameObject("reverseBeep", c));
        var beep = gm.reverseBeep.AddComponent<AudioSource>();
        beep.clip = ClipLoader.LoadSound("reverseClip");
        beep.loop = true;
        beep.playOnAwake = true;
    }

    /// <summary>
    /// Builds the cab switches, the auto drive speed bar beside them and the engine button. The
    /// switches fill the panel's ten cells; the speed bar and the engine button hang on the
    /// controls root instead, so they are placed by screen position and not by grid cell.
    /// </summary>
    private static void BuildCabRow(Transform c, GamePlayManager gm)
    {
        // the cab switches: a 2 x 5 grid down the left side, above the steering
        const float w = 84, hgt = 56, gap = 8, pad = 12;
        // The panel's size follows from the cells: 2 * 84 + 8 + 24 = 200 wide and 5 * 56 + 4 * 8 +
        // 24 = 336 high. With its top at 54 + 84 = 138 it ends at 474, which is also the top of
        // the 230-high steering wheel (720 - 16 - 230). A taller cell or a sixth row would run
        // into the wheel.
        var grid = Panel("CabControls", c, 0, 0, 2 * w + gap + 2 * pad, 5 * hgt + 4 * gap + 2 * pad, 16, BannerSpace + 84, PanelSoft, 16);
        var t = grid.transform;
        // Turns a zero-based column into an offset inside the panel; Y does the same for rows.
        // Column 1 starts at 12 + 92 = 104 and row 4 at 12 + 4 * 64 = 268.
        float X(int col) => pad + col * (w + gap);
        float Y(int row) => pad + row * (hgt + gap);

        gm.frontLightButton = Bound(Button(t, "FrontLight_FUN", "LIGHTS", 0, 0, w, hgt, X(0), Y(0), LightsKey, fontSize: 14), gm, nameof(GamePlayManager.FrontLight_FUN)).gameObject;

        // wiper: child 0 is the "rain" hint, shown when rain starts
        var wiper = Node("Wiper_fun", t, r => r.At(0, 0, w, hgt, X(1), Y(0)));
        var wImg = Box(wiper, ButtonFace, Radius, hits: true);
        var wb = wiper.AddComponent<Button>();
        wb.targetGraphic = wImg;
        wb.hotkey = WiperKey;
        // The hint is created before the caption because it must be child 0. That is why this
        // button is put together by hand: the common Button helper makes its caption itself, and
        // the hint could then only follow it.
        var hint = Panel("RainHint", wiper.transform, 0.5f, 1, 56, 16, 0, -3, Accent, 8);
        Label(hint.transform, "Text", "RAIN!", 12, TextAnchor.MiddleCenter, Color.black, bold: true);
        Hidden(hint);
        Label(wiper.transform, "Caption", "WIPER", 14, TextAnchor.MiddleCenter, TextMain, bold: true);
        KeyCapOn(wiper, WiperKey);
        Bound(wb, gm, nameof(GamePlayManager.Wiper_fun));
        gm.wiperButton = wiper;

        gm.indicatorLeftButton = Bound(Button(t, "LeftSideIndicator_FUN", "< IND", 0, 0, w, hgt, X(0), Y(1), LeftIndicatorKey, LeftIndicatorPad, fontSize: 14), gm, nameof(GamePlayManager.LeftSideIndicator_FUN)).gameObject;
        gm.indicatorRightButton = Bound(Button(t, "RightSideIndicator_FUN", "IND >", 0, 0, w, hgt, X(1), Y(1), RightIndicatorKey, RightIndicatorPad, fontSize: 14), gm, nameof(GamePlayManager.RightSideIndicator_FUN)).gameObject;
        // the indicator buttons flash with the lamps
        foreach (var b in new[] { gm.indicatorLeftButton, gm.indicatorRightButton })
            Blinker.Add(b, Accent, ButtonFace);
        Bound(Button(t, "DoubleIndicator", "HAZARD", 0, 0, w, hgt, X(0), Y(2), HazardKey, fontSize: 14), gm, nameof(GamePlayManager.DoubleIndicator));
        gm.seatBeltBtn = Bound(Button(t, "SeatBelt_fun", "BELT", 0, 0, w, hgt, X(1), Y(2), BeltKey, fontSize: 14), gm, nameof(GamePlayManager.SeatBelt_fun)).gameObject;
        // pictures show in their own colours
        var beltImage = gm.seatBeltBtn.GetComponent<Image>()!;
        // The belt shows its state by its picture, starting with the unfastened one. The image
        // colour multiplies the sprite, so it has to be white or the button's face colour would
        // tint the picture.
        beltImage.sprite = gm.seatBeltOff;
        beltImage.color = Color.white;
        Bound(Button(t, "CameraChange_fun", "CAMERA", 0, 0, w, hgt, X(0), Y(3), CameraKey, CameraPad, fontSize: 14), gm, nameof(GamePlayManager.CameraChange_fun));

        // the horn behaviour picks the horn by the object's name and sounds while the button is held
        gm.horonButton = Button(t, "HornButton", "HORN", 0, 0, w, hgt, X(1), Y(3), HornKey, HornPad, fontSize: 14).gameObject;
        gm.horonButton.AddComponent<HoronPlay>();

        // auto drive: children 1 and 2 are its texts
        var auto = Node("AutoDrive_fun", t, r => r.At(0, 0, w, hgt, X(0), Y(4)));
        // The button starts in the controller's own OffTint, so that its first look agrees with
        // the colour the controller uses for auto drive being off.
        var aImg = Box(auto, GamePlayManager.OffTint, Radius, hits: true);
        var ab = auto.AddComponent<Button>();
        ab.targetGraphic = aImg;
        ab.hotkey = AutoDriveKey;
        // This thin line takes child slot 0, which puts the caption at 1 and the state text at 2.
        // Removing it, or adding another child before the texts, would shift both.
        var glyph = Node("Glyph", auto.transform, r => r.At(0.5f, 1, w - 24, 3, 0, -6));
        Box(glyph, ButtonDark, 2);
        Label(auto.transform, "Caption", "AUTO", 14, TextAnchor.UpperCenter, TextMain, bold: true, layout: r => r.At(0.5f, 0, w, 26, 0, 6));
        Label(auto.transform, "State", "DRIVE", 11, TextAnchor.LowerCenter, TextMain, layout: r => r.At(0.5f, 1, w, 22, 0, -10));
        KeyCapOn(auto, AutoDriveKey);
        Bound(ab, gm, nameof(GamePlayManager.AutoDrive_fun));
        gm.autoDriveButton = auto;

        Bound(Button(t, "AutoDriveBar", "SPEED", 0, 0, w, hgt, X(1), Y(4), KeyCode.Y, fontSize: 14), gm, nameof(GamePlayManager.AutoDriveBar));
        // The x offset is the grid's left edge, its width and a gap of 8: 16 + 200 + 8 = 224, just
        // right of the switches. The bar starts hidden and AutoDriveBar is the handler of the
        // SPEED button beside it.
        var bar = Panel("autoDriveBar", c, 0, 0, 176, 56, 16 + 2 * w + gap + 2 * pad + 8, 84 + Y(4), PanelColor, 12);
        // The argument is a direction code and not an amount: 1 is the minus button and 0 is the
        // plus button. The object names carry the same numbers, so change name, argument and
        // caption together.
        Bound(Button(bar.transform, "AutoSpeed(1)", "-", 0, 0.5f, 44, 44, 6, 0, KeyCode.Minus, fontSize: 26), gm, nameof(GamePlayManager.AutoSpeed), 1);
        gm.autoSpeedText = Label(bar.transform, "autoSpeedText", "0", 22, TextAnchor.MiddleCenter, TextMain, bold: true, layout: r => r.At(0.5f, 0.5f, 70, 44));
        Bound(Button(bar.transform, "AutoSpeed(0)", "+", 1, 0.5f, 44, 44, -6, 0, KeyCode.Equals, fontSize: 26), gm, nameof(GamePlayManager.AutoSpeed), 0);
        Hidden(bar);
        gm.autoDriveBar = bar;

        gm.engineBtn = Bound(Button(c, "EngineStart_fun", "START ENGINE", 0.5f, 1, 230, 64, 40, -200, EngineKey, EnginePad, face: Accent, fontSize: 20), gm, nameof(GamePlayManager.EngineStart_fun)).gameObject;
        // The caption is found by its object name, and the ! tells the compiler that it is there.
        // If the Button helper named that child differently, this would throw while the HUD is
        // being built. The same lookup follows on many of the orange buttons below, where black
        // text is used for contrast.
        gm.engineBtn.transform.Find("Caption")!.GetComponent<Text>()!.color = Color.black;
    }

    // ------------------------------------------------------------------ station buttons

    /// <summary>A station button whose child 1 is its caption (the pipe buttons relabel it).</summary>
    private static Button CaptionAt1(Transform parent, string name, string caption, float ax, float ay, float w, float h, float dx, float dy, KeyCode key, KeyCode pad)
    {
        var go = Node(name, parent, r => r.At(ax, ay, w, h, dx, dy));
        var img = Box(go, Accent, Radius, hits: true);
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.hotkey = key;
        b.altHotkey = pad;
        // The glyph fills child slot 0 so that the caption becomes child 1; the key cap is added
        // last for the same reason. The button is assembled by hand because the relabelling code
        // counts on this order.
        var glyph = Node("Glyph", go.transform, r => r.At(0, 0.5f, 10, h - 24, 12, 0));
        Box(glyph, Color.black.WithAlpha(0.35f), 4);
        Label(go.transform, "Caption", caption, 20, TextAnchor.MiddleCenter, Color.black, bold: true);
        KeyCapOn(go, key, pad);
        return b;
    }

    /// <summary>
    /// Makes one hidden station button that answers to the action key. The handler name serves
    /// twice, as the object's name and as the method bound on the controller. The default dy of 0
    /// puts the buttons on top of each other, so the controller should show one of them at a time.
    /// </summary>
    private static GameObject Station(Transform t, GamePlayManager gm, string handler, string caption, float dy = 0)
    {
        var b = Button(t, handler, caption, 0.5f, 0.42f, 300, 68, 0, dy, ActionKey, ActionPad, face: Accent, fontSize: 20);
        b.transform.Find("Caption")!.GetComponent<Text>()!.color = Color.black;
        b.onClick.Bind(gm, handler);
        return Hidden(b.gameObject);
    }

    private static void BuildStationButtons(Transform ui, GamePlayManager gm)
    {
        var s = Stretch("stationButtons", ui);
        var t = s.transform;
        gm.tollPayButton = Station(t, gm, nameof(GamePlayManager.PayToll), "PAY TOLL");
        gm.washButton = Station(t, gm, nameof(GamePlayManager.TruckWash_FUN), "WASH TRUCK");
        gm.oilButton = Station(t, gm, nameof(GamePlayManager.OilFun), "REFUEL");
        gm.deAttachButton = Station(t, gm, nameof(GamePlayManager.DeAttachTrailer), "DETACH TRAILER");
        gm.craneButton = Station(t, gm, nameof(GamePlayManager.CraneControl_FUN), "CRANE");
        gm.carLoadButton = Station(t, gm, nameof(GamePlayManager.RampUpDown_fun), "RAMP");
        // Set 84 lower than the others, which is the button height of 68 plus a gap of 16, so it
        // can be on screen together with one of them without covering it.
        Station(t, gm, nameof(GamePlayManager.TrailerAttach_fun), "ATTACH TRAILER", dy: 84);
        gm.rampDownButton = Station(t, gm, nameof(GamePlayManager.RampDownTrailer), "LOWER RAMP");
        gm.carUnLoadBtn = Station(t, gm, nameof(GamePlayManager.CarUnLoad), "UNLOAD CARS");
        gm.heliUnLoadButton = Station(t, gm, nameof(GamePlayManager.HeliUnLoad), "UNLOAD");
        gm.rampHeliButton = Station(t, gm, nameof(GamePlayManager.HeliRampDown), "RAMP DOWN");
        gm.driverButton = Station(t, gm, nameof(GamePlayManager.Character_Go_Office), "GO TO OFFICE");
        gm.callButton = Station(t, gm, nameof(GamePlayManager.Call), "CALL FORK LIFTER");
        // This button leaves here without a handler. EventsHud.Build later takes it from
        // gm.applyChainButton and binds ApplyChains, and it skips the binding silently when the
        // field is null. The field must therefore be set before EventsHud runs, or the button
        // would appear and do nothing.
        gm.applyChainButton = Hidden(Button(t, "applyChainButton", "APPLY CHAINS", 0.5f, 0.42f, 300, 68, 0, 0, ActionKey, ActionPad, face: Accent).gameObject);

        // The three pipe buttons come from CaptionAt1 and not from Station because their texts
        // change during a job. The two that read CONNECT PIPE differ in their handlers:
        // PipeConnect for connectButton, OilPump for connectPumpButton.
        var connect = CaptionAt1(t, nameof(GamePlayManager.PipeConnect), "CONNECT PIPE", 0.5f, 0.42f, 300, 68, 0, 0, ActionKey, ActionPad);
        connect.onClick.Bind(gm, nameof(GamePlayManager.PipeConnect));
        gm.connectButton = Hidden(connect.gameObject);
        var pump = CaptionAt1(t, nameof(GamePlayManager.OilPump), "CONNECT PIPE", 0.5f, 0.42f, 300, 68, 0, 0, ActionKey, ActionPad);
        pump.onClick.Bind(gm, nameof(GamePlayManager.OilPump));
        gm.connectPumpButton = Hidden(pump.gameObject);
        var ship = CaptionAt1(t, nameof(GamePlayManager.OilShip), "CONNECT SHIP PIPE", 0.5f, 0.42f, 300, 68, 0, 0, ActionKey, ActionPad);
        ship.onClick.Bind(gm, nameof(GamePlayManager.OilShip));
        gm.pipeConnectShip = Hidden(ship.gameObject);

        // the play buttons that hand the vehicle to the player
        var play = Button(t, nameof(GamePlayManager.ControlON), "START DRIVING", 0.5f, 0.78f, 300, 76, 0, 0, KeyCode.Return, ActionPad, face: Accent, fontSize: 28);
        play.transform.Find("Caption")!.GetComponent<Text>()!.color = Color.black;
        Bound(play, gm, nameof(GamePlayManager.ControlON));
        gm.truckPlayButton = Hidden(play.gameObject);
        gm.carPlayButton = Hidden(Bound(Button(t, nameof(GamePlayManager.CarUIButtons), "DRIVE CAR", 0.5f, 0.78f, 240, 76, 0, 0, KeyCode.Return, ActionPad, face: Accent, fontSize: 24), gm, nameof(GamePlayManager.CarUIButtons)).gameObject);
        gm.trailerPlayButton = Hidden(Bound(Button(t, nameof(GamePlayManager.TrailerPlay), "PLAY", 0.5f, 0.78f, 240, 76, 0, 0, KeyCode.Return, ActionPad, face: Accent, fontSize: 28), gm, nameof(GamePlayManager.TrailerPlay)).gameObject);
        gm.skipButton = Hidden(Bound(Button(t, nameof(GamePlayManager.SkipTutorial), "SKIP INTRO", 1, 1, 190, 52, -16, -9, KeyCode.Tab, KeyCode.JoystickButton3, fontSize: 20), gm, nameof(GamePlayManager.SkipTutorial)).gameObject);
    }

    // ------------------------------------------------------------------ station panels

    private static GameObject Notice(Transform t, string name, string text, float ax, float ay, float w, float h, float dx = 0, float dy = 0, Color? color = null, float size = 20)
    {
        // A null colour stands for PanelColor, because a default parameter value must be a
        // compile-time constant and a Color is not one. The notice is returned hidden, ready to be
        // stored in a controller field.
        var p = Panel(name, t, ax, ay, w, h, dx, dy, color ?? PanelColor, 16);
        Label(p.transform, "Text", text, size, TextAnchor.MiddleCenter, TextMain, bold: true);
        return Hidden(p);
    }

    private static void BuildStationPanels(Transform ui, GamePlayManager gm)
    {
        var t = Stretch("stationPanels", ui).transform;

        var wash = Panel("washCountDown", t, 0.5f, 0.3f, 220, 130, 0, 0, PanelColor, 20);
        Label(wash.transform, "Title", "WASHING", 16, TextAnchor.UpperCenter, TextSoft, layout: r => r.At(0.5f, 0, 200, 28, 0, 10));
        var count = Label(wash.transform, "countText", "15", 58, TextAnchor.MiddleCenter, Accent, bold: true, layout: r => r.At(0.5f, 1, 200, 80, 0, -10));
        // The Counter sits on the controller's object and not on the panel, so hiding
        // washCountDown does not switch the counter off. The "15" above is just the text shown
        // until the Counter writes its own.
        gm.gameObject.AddComponent<Counter>().countText = count;
        gm.washCountDown = Hidden(wash);

        var coins = Panel("currencyPanel", t, 0.5f, 0.2f, 260, 56, 0, 0, PanelColor, 28);
        Label(coins.transform, "Text", "TOLL PAID", 20, TextAnchor.MiddleCenter, Accent, bold: true);
        // "up": the notice pops in, stays a moment, then rises, fades and goes
        var rise = new AnimationClip("up", 2.4f);
        // Timeline of the toll notice: it grows from 0.6 to full size in 0.2 s, rests until 1.6 s,
        // climbs 36 units while fading until 2.3 s, and switches its own object off at 2.4 s. The
        // position keys start at zero because the panel has no offset from its anchor; give it one
        // and these keys must include it.
        rise.Track("", AnimProperty.LocalScale).Key(0f, new Vector3(0.6f, 0.6f, 1f)).Key(0.2f, Vector3.One);
        rise.Track("", AnimProperty.AnchoredPosition).Key(1.6f, Vector2.Zero).Key(2.3f, new Vector2(0, -36));
        // The panel fades from PanelColor's own alpha so that it does not jump to solid when the
        // fade starts. The text has its own image of alpha, so it needs its own track, starting
        // from 1.
        rise.Track("", AnimProperty.Alpha).Key(1.6f, PanelColor.a).Key(2.3f, 0f);
        rise.Track("Text", AnimProperty.Alpha).Key(1.6f, 1f).Key(2.3f, 0f);
        rise.Track("", AnimProperty.Active).Key(0f, true).Key(2.4f, false);
        var coinsAnim = coins.AddComponent<Animator>();
        // Idle has no clip and is the default state, so showing the panel does not start the
        // animation by itself. The "up" trigger does, and the null start state lets it fire
        // whichever state is current, so a second toll can replay the notice.
        coinsAnim.AddState("Idle", null, isDefault: true);
        coinsAnim.AddState("Up", rise);
        coinsAnim.AddTransition(null, "up", "Up");
        gm.currencyPanel = Hidden(coins);

        // tanker gauge: child 1 the fill image, child 2 the percent text
        var gauge = Panel("fillTankerImage", t, 0.5f, 0, 460, 74, 0, 110, PanelColor, 18);
        // The title is added first so that the fill image is child 1 and the percent text child 2,
        // the positions by which they are looked up.
        Label(gauge.transform, "Title", "TANKER", 14, TextAnchor.UpperLeft, TextSoft, layout: r => r.At(0, 0, 120, 22, 16, 8));
        var fill = FillImage(gauge.transform, "Fill", r => r.At(0.5f, 1, 340, 20, -30, -14), Accent, radius: 10);
        fill.fillAmount = 0f;
        Label(gauge.transform, "Percent", "0", 24, TextAnchor.MiddleRight, TextMain, bold: true, layout: r => r.At(1, 0.5f, 80, 40, -16, 6));
        gm.fillTankerImage = Hidden(gauge);

        gm.finalPopUp = Notice(t, "finalPopUp", "DELIVERY COMPLETE - PIPE DISCONNECTED", 0.5f, 0.3f, 520, 70);
        gm.oilDeliveredPanel = Notice(t, "oilDeliveredPanel", "UNLOADING OIL...", 0.5f, 0.3f, 360, 64);
        gm.seatBeltPanel = Notice(t, "seatBeltPanel", "SEAT BELT FASTENED", 0, 0, 240, 40, 180, 18, PanelSoft, 15);
        // below the instruction panel's row, so that a job's lines stay readable
        gm.mobileJob = Notice(t, "mobileJob", "FREE ROAM - ANSWER THE PHONE FOR JOBS", 0.5f, 0, 520, 48, 0, BannerSpace + 80, PanelSoft, 16);
        OpeningHud.Speech(t, gm);
    }

    // ------------------------------------------------------------------ fuel station

    private static readonly int[] FuelAmounts = { 5, 10, 15, 30, 50, 65 };

    /// <summary>
    /// Builds the pump's order panel: the dial and slider on the left, the figures and fixed
    /// amounts on the right, and the ways to leave along the bottom. The controller fills in the
    /// figures through the labels stored here, and the texts "0.0" and "0" stand until it does.
    /// </summary>
    private static void BuildFuelPanel(Transform ui, GamePlayManager gm)
    {
        // a little below the middle: the station's road-sign notice shows above it
        var p = Panel("oilImage", ui, 0.5f, 0.5f, 700, 470, 0, 84, PanelColor, 22);
        var t = p.transform;
        Label(t, "Title", "FUEL STATION", 26, TextAnchor.UpperLeft, Accent, bold: true, layout: r => r.At(0, 0, 300, 40, 24, 18));
        Label(t, "Rate", "2.46 COINS / LITRE", 15, TextAnchor.UpperRight, TextSoft, layout: r => r.At(1, 0, 260, 30, -24, 26));

        // left: the pump dial with its needle, the amount slider under it
        var dial = Node("Dial", t, r => r.At(0, 0, 210, 210, 34, 72));
        Box(dial, ButtonDark, 105);
        var ring = Node("Ring", dial.transform, r => r.Stretch(10));
        Box(ring, PanelSoft, 95);
        // The pivot is the needle's lower end and lies on the dial's centre, so turning the object
        // swings the needle like a clock hand. With a centred pivot it would spin about its own
        // middle. The cap is made afterwards so that it covers the pivot point.
        var needle = Node("rotateImage", dial.transform, r => { r.At(0.5f, 0.5f, 8, 86); r.pivot = new Vector2(0.5f, 1f); });
        Box(needle, Accent, 4);
        var cap = Node("Cap", dial.transform, r => r.At(0.5f, 0.5f, 26, 26));
        Box(cap, TextMain, 13);
        gm.rotateImage = needle;

        var slider = Slider(t, "sliderFiller", 0, 0, 230, 24, 306, 0f);
        // The listener is added after the slider has got its start value of 0, so building the
        // panel does not call SliderFill while the price and amount labels are still missing.
        // SliderFill is not passed the new value.
        slider.onValueChanged.AddListener(_ => gm.SliderFill());
        slider.gameObject.AddComponent<SliderLook>().slider = slider;
        gm.sliderFiller = slider;
        var hand = Panel("sliderHand", t, 0, 0, 180, 26, 49, 346, Accent, 10);
        Label(hand.transform, "Text", "SLIDE TO CHOOSE", 12, TextAnchor.MiddleCenter, Color.black, bold: true);
        gm.sliderHand = hand;

        // right: what is ordered, what it costs, what the player has, and the fixed amounts (keys 1..6)
        Label(t, "LitresLabel", "LITRES", 14, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(0, 0, 120, 24, 300, 76));
        gm.currentOil = Label(t, "currentOil", "0.0", 34, TextAnchor.MiddleLeft, TextMain, bold: true, layout: r => r.At(0, 0, 170, 44, 300, 98));
        Label(t, "PriceLabel", "PRICE", 14, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(0, 0, 120, 24, 490, 76));
        gm.price = Label(t, "price", "0.0", 34, TextAnchor.MiddleLeft, Accent, bold: true, layout: r => r.At(0, 0, 180, 44, 490, 98));
        Label(t, "CoinsLabel", "YOUR COINS", 14, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(0, 0, 160, 24, 300, 150));
        gm.cashAvailable = Label(t, "cashAvailable", "0", 22, TextAnchor.MiddleLeft, TextMain, bold: true, layout: r => r.At(0, 0, 200, 32, 300, 172));
        for (int i = 0; i < FuelAmounts.Length; i++)
        {
            // A fresh local for each pass, because the lambda below keeps it. Had the lambda
            // captured i instead, all six would share one variable that ends at 6, past the end of
            // FuelAmounts.
            int litres = FuelAmounts[i];
            // Three buttons to a row: i % 3 gives the column and i / 3 the row. For i = 4, which
            // is 50 litres, that is column 1, row 1, so x = 426, y = 282 and key 5. The keys are
            // counted up from Alpha1, so more than nine amounts would need another scheme.
            var b = Button(t, $"EnterAmount({litres})", Strings.Format("{litres} L", ("litres", litres)), 0, 0, 116, 52, 300 + (i % 3) * 126, 220 + (i / 3) * 62, KeyCode.Alpha1 + i, fontSize: 18);
            b.onClick.Bind(gm, nameof(GamePlayManager.EnterAmount), litres);
            ComposedText.Keep(b.transform.Find("Caption")!.gameObject.GetComponent<Text>()!, () => Strings.Format("{litres} L", ("litres", litres)));
            gm.fuelAmountButtons.Add((litres, b));
        }
        var full = Panel("tankFullNotice", t, 0, 1, 390, 58, 24, -24, PanelSoft, 12);
        Label(full.transform, "Text", "YOUR TANK IS FULL: NO FUEL NEEDED", 16, TextAnchor.MiddleCenter, TextMain, bold: true);
        gm.tankFullNotice = Hidden(full);
        // DRIVE ON and PAY have the same place, size and keys, and both start hidden. They are
        // alternatives: the first goes with the full-tank notice and the second with an order, so
        // the controller must not show both.
        var driveOn = Button(t, nameof(GamePlayManager.DriveOnWithoutFuel), "DRIVE ON", 1, 1, 190, 58, -24, -24, KeyCode.P, ActionPad, face: Accent, fontSize: 22);
        Bound(driveOn, gm, nameof(GamePlayManager.DriveOnWithoutFuel));
        gm.driveOnButton = Hidden(driveOn.gameObject);

        // Sits above the row of buttons, whose top is 24 + 58 = 82 from the panel's bottom; at 96
        // it leaves a gap of 14.
        var pop = Panel("popUP", t, 1, 1, 370, 40, -24, -96, Bad, 12);
        Label(pop.transform, "Text", "CHOOSE AN AMOUNT FIRST", 16, TextAnchor.MiddleCenter, TextMain, bold: true);
        gm.popUP = Hidden(pop);

        // bottom: pay with coins, or watch a video for free fuel
        var watch = Button(t, "RewardedVideo(3)", "WATCH AD - FREE", 1, 1, 200, 58, -236, -24, KeyCode.V, KeyCode.JoystickButton3, face: ButtonFace, fontSize: 16);
        Bound(watch, gm, nameof(GamePlayManager.RewardedVideo), 3);
        gm.watchButton = Hidden(watch.gameObject);
        var pay = Button(t, nameof(GamePlayManager.FillOIl), "PAY", 1, 1, 190, 58, -24, -24, KeyCode.P, ActionPad, face: Accent, fontSize: 22);
        pay.transform.Find("Caption")!.GetComponent<Text>()!.color = Color.black;
        Bound(pay, gm, nameof(GamePlayManager.FillOIl));
        gm.oilPayButton = Hidden(pay.gameObject);

        p.AddComponent<FuelPanelWatch>();
        gm.oilImage = Hidden(p);
    }

    // ------------------------------------------------------------------ refinery keypad

    private static void BuildRefineryPopUp(Transform ui, GamePlayManager gm)
    {
        // The popup has two direct children, the keypad and the TANKER FULL mark, each complete in
        // itself. Everything on the keypad hangs below the first one, so one switch hides the
        // whole keypad. A new direct child belongs after these two.
        var pop = Panel("oilPopUp", ui, 1, 0.5f, 330, 500, -24, 0, PanelColor, 22);
        // child 0: the keypad with its display, slider and enter button
        var pad = Stretch("Keypad", pop.transform);
        var t = pad.transform;
        Label(t, "Title", "FILL AMOUNT", 18, TextAnchor.UpperCenter, Accent, bold: true, layout: r => r.At(0.5f, 0, 300, 30, 0, 14));
        var display = Panel("Display", t, 0.5f, 0, 270, 56, 0, 48, ButtonDark, 12);
        gm.valueText = Label(display.transform, "valueText", "", 30, TextAnchor.MiddleCenter, TextMain, bold: true);

        var amountSlider = Slider(t, "slider", 0.5f, 0, 270, 0, 112, 0f);
        amountSlider.gameObject.AddComponent<SliderLook>().slider = amountSlider;
        // The field holds the slider's GameObject, unlike gm.sliderFiller on the fuel panel, which
        // holds the Slider component. No listener is attached here.
        gm.slider = amountSlider.gameObject;

        string[] labels = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "*", "0", "#" };
        // The value sent for each label at the same index, so the two arrays must stay equally
        // long and in step. Digits send themselves, while "*" sends 10 and "#" sends 11.
        int[] values = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 0, 11 };
        for (int i = 0; i < labels.Length; i++)
        {
            // Digits get the matching number key: 7 gives Alpha0 + 7. The values 10 and 11 lie
            // past the digits and have no key, so those two buttons work by pointer alone.
            var key = values[i] <= 9 ? KeyCode.Alpha0 + values[i] : KeyCode.None;
            var b = Button(t, $"EneterAmount({values[i]})", labels[i], 0, 0, 80, 56, 25 + (i % 3) * 95, 160 + (i / 3) * 64, key, fontSize: 24);
            b.onClick.Bind(gm, nameof(GamePlayManager.EneterAmount), values[i]);
        }
        Bound(Button(t, nameof(GamePlayManager.clearAllCode), "CLEAR", 0, 1, 130, 54, 25, -20, KeyCode.Backspace, fontSize: 16), gm, nameof(GamePlayManager.clearAllCode));

        // enter: child 1 is the ready mark
        var enter = Button(t, nameof(GamePlayManager.EnterValue), "ENTER", 1, 1, 140, 54, -25, -20, KeyCode.Return, ActionPad, face: Accent, fontSize: 18);
        enter.transform.Find("Caption")!.GetComponent<Text>()!.color = Color.black;
        var ready = Panel("Ready", enter.transform, 1, 0, 22, 22, 4, -4, Good, 11);
        Hidden(ready);
        // Moves the key cap behind the ready mark, which was added after it, so that the mark ends
        // up as child 1.
        KeyCapLast(enter.gameObject);
        Bound(enter, gm, nameof(GamePlayManager.EnterValue));
        gm.enterButton = enter.gameObject;

        // child 1: the tanker-full mark
        var full = Panel("TankerFull", pop.transform, 0.5f, 0.5f, 280, 90, 0, 0, Good, 18);
        Label(full.transform, "Text", "TANKER FULL", 26, TextAnchor.MiddleCenter, Color.black, bold: true);
        Hidden(full);
        gm.oilPopUp = Hidden(pop);
    }

    // ------------------------------------------------------------------ overlays

    private static void BuildOverlays(Transform ui, GamePlayManager gm)
    {
        var t = Stretch("overlays", ui).transform;

        // under the top banner's space, in the row of the timer and the pause button
        var instruction = Panel("panelInstruction", t, 0.5f, 0, 700, 58, 0, BannerSpace + 10, PanelColor, 16);
        var stripe = Node("Accent", instruction.transform, r => r.At(0, 0.5f, 6, 38, 12, 0));
        Box(stripe, Accent, 3);
        gm.playLevelText = Label(instruction.transform, "playLevelText", "", 20, TextAnchor.MiddleCenter, TextMain, bold: true);
        gm.panelInstruction = Hidden(instruction);

        // completion gauge: child 0 is the gauge image
        var filler = Panel("completeFiller", t, 0.5f, 0.28f, 440, 64, 0, 0, PanelColor, 18);
        // Made before the label because the gauge image must be child 0. It starts empty.
        var bar = FillImage(filler.transform, "Gauge", r => r.At(0.5f, 1, 400, 16, 0, -12), Good, radius: 8);
        bar.fillAmount = 0f;
        Label(filler.transform, "Text", "HOLD POSITION...", 15, TextAnchor.UpperCenter, TextSoft, layout: r => r.At(0.5f, 0, 400, 24, 0, 8));
        gm.completeFiller = Hidden(filler);

        // road-sign notices appear here, below the instruction line
        SignTable.CreatePanel(t);

        // cut-scene letterbox
        var cut = Stretch("cutScenePanel", t);
        // The bar spans the screen through its anchors, x from 0 to 1, so the 0 in sizeDelta means
        // no difference from the full width, and 70 is the height. The second bar does the same at
        // the lower edge.
        Node("Top", cut.transform, r => { r.anchorMin = new Vector2(0, 0); r.anchorMax = new Vector2(1, 0); r.pivot = new Vector2(0.5f, 0); r.sizeDelta = new Vector2(0, 70); r.anchoredPosition = Vector2.Zero; })
            .AddComponent<Image>().color = Color.black;
        Node("Bottom", cut.transform, r => { r.anchorMin = new Vector2(0, 1); r.anchorMax = new Vector2(1, 1); r.pivot = new Vector2(0.5f, 1); r.sizeDelta = new Vector2(0, 70); r.anchoredPosition = Vector2.Zero; })
            .AddComponent<Image>().color = Color.black;
        // The letterbox is there to be seen, so its images let presses through to what lies
        // behind. The argument true includes inactive children. The skip button is not affected,
        // as it is placed beside this panel and not inside it.
        foreach (var img in cut.GetComponentsInChildren<Image>(true)) img.raycastTarget = false;
        gm.cutScenePanel = Hidden(cut);
        // the intro's skip button stands on the letterbox's lower bar, not under it
        if (gm.skipButton is { } skip)
        {
            // Moving the button under the overlays after the letterbox has been made draws it on
            // top of the bar. It also frees it from the stationButtons parent. Passing false drops
            // the old world position, and the layout is then set anew: 9 from the bottom centres a
            // 52-high button in the 70-high bar.
            skip.transform.SetParent(t, false);
            skip.GetComponent<RectTransform>()!.At(1, 1, 190, 52, -16, -9);
        }

        gm.pauseHeliPanel = Hidden(Panel("pauseHeliPanel", t, 0.5f, 0.5f, 480, 300, 0, 0, PanelColor, 22));
        Label(gm.pauseHeliPanel.transform, "Title", "PAUSED", 34, TextAnchor.UpperCenter, Accent, bold: true, layout: r => r.At(0.5f, 0, 400, 50, 0, 24));
        // Resuming uses the same key and pad button as pausing, so one key goes both ways. The
        // ordinary pause panel does this too.
        Bound(Button(gm.pauseHeliPanel.transform, nameof(GamePlayManager.ReSumeHeli), "RESUME", 0.5f, 1, 220, 60, 0, -30, PauseKey, PausePad, face: Accent), gm, nameof(GamePlayManager.ReSumeHeli));
    }

    // ------------------------------------------------------------------ pause

    private static void BuildPause(Transform ui, GamePlayManager gm)
    {
        // Builds the pause panel and leaves it hidden. FocusPause depends on that: it pauses a
        // level only when gm.pausePanel exists and is not active itself.
        var p = Panel("pausePanel", ui, 0.5f, 0.5f, 600, 460, 0, 0, PanelColor, 24);
        var t = p.transform;
        Label(t, "Title", "PAUSED", 36, TextAnchor.UpperCenter, Accent, bold: true, layout: r => r.At(0.5f, 0, 400, 50, 0, 22));

        Label(t, "MusicLabel", "MUSIC", 16, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(0, 0, 140, 36, 40, 96));
        // Field names and labels run crosswise: the MUSIC row is soundSlider and calls Sound(),
        // and the EFFECTS row is musicSlider and calls Music(). Go by the label when looking for a
        // volume. Both listeners are added after the start values, 0.4 and 1, so building the
        // panel does not call the controller.
        var music = Slider(t, "soundSlider", 0, 0, 360, 200, 96, 0.4f);
        music.onValueChanged.AddListener(_ => gm.Sound());
        music.gameObject.AddComponent<SliderLook>().slider = music;
        gm.soundSlider = music;

        Label(t, "EffectsLabel", "EFFECTS", 16, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(0, 0, 140, 36, 40, 150));
        var fx = Slider(t, "musicSlider", 0, 0, 360, 200, 150, 1f);
        fx.onValueChanged.AddListener(_ => gm.Music());
        fx.gameObject.AddComponent<SliderLook>().slider = fx;
        gm.musicSlider = fx;

        Label(t, "ControlsLabel", "STEERING", 16, TextAnchor.MiddleLeft, TextSoft, layout: r => r.At(0, 0, 140, 36, 40, 216));
        string[] names = { "ARROWS", "WHEEL", "TILT" };
        var scheme = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var b = Button(t, $"Control({i})", names[i], 0, 0, 116, 56, 200 + i * 128, 206, KeyCode.Alpha1 + i, fontSize: 16);
            var img = b.GetComponent<Image>()!;
            // The index is the scheme number passed to Control: 0 arrows, 1 wheel, 2 tilt. The
            // wheel is drawn as selected to begin with. The order of names, of scheme and of the
            // three fields filled after the loop must agree.
            img.sprite = i == 1 ? gm.selectControl : gm.unSelectControl;
            img.color = Color.white; // pictures show in their own colours
            b.onClick.Bind(gm, nameof(GamePlayManager.Control), i);
            scheme[i] = b.gameObject;
        }
        gm.arrowBtn = scheme[0];
        gm.steeringBtn = scheme[1];
        gm.tiltBtn = scheme[2];

        var resume = Button(t, nameof(GamePlayManager.Resume), "RESUME", 0.5f, 1, 220, 62, 0, -110, PauseKey, PausePad, face: Accent, fontSize: 22);
        resume.transform.Find("Caption")!.GetComponent<Text>()!.color = Color.black;
        Bound(resume, gm, nameof(GamePlayManager.Resume));
        Bound(Button(t, nameof(GamePlayManager.Restart), "RESTART", 0, 1, 200, 56, 40, -30, KeyCode.R, fontSize: 18), gm, nameof(GamePlayManager.Restart));
        Bound(Button(t, nameof(GamePlayManager.Home), "MENU", 1, 1, 200, 56, -40, -30, KeyCode.M, fontSize: 18), gm, nameof(GamePlayManager.Home));
        // This button opens a panel outside the controller, so it takes a plain listener and not a
        // binding by method name.
        Button(t, "OpenControls", "KEYS", 0.5f, 1, 110, 56, 0, -30, KeyCode.K, fontSize: 18).onClick.AddListener(() => Menu.ControlsPanel.Open());
        gm.pausePanel = Hidden(p);
    }

    // ------------------------------------------------------------------ completion

    private static void BuildCompletion(Transform ui, GamePlayManager gm)
    {
        // Builds the two steps of finishing a level: a congratulation that plays by itself and the
        // completion panel with its buttons. The first leads to the second through an event in its
        // animation, so hiding it early would also hold back the second.
        var congrats = Panel("congratsPanel", ui, 0.5f, 0.3f, 560, 150, 0, 0, PanelColor, 26);
        Label(congrats.transform, "Title", "CONGRATULATIONS!", 40, TextAnchor.MiddleCenter, Accent, bold: true, layout: r => r.At(0.5f, 0, 540, 70, 0, 18));
        ComposedText.Keep(Label(congrats.transform, "Reward", "", 22, TextAnchor.MiddleCenter, TextMain, bold: true, layout: r => r.At(0.5f, 1, 400, 40, 0, -20)),
            () => Strings.Format("+{coins} COINS", ("coins", GamePlayManager.LevelReward)));
        // the panel pops in; 2.5 s after the reward its animation opens the completion panel
        congrats.AddComponent<AnimatorHandler>();
        var pop = new AnimationClip("congratulations", 3.5f);
        pop.Track("", AnimProperty.LocalScale).Key(0f, new System.Numerics.Vector3(0.6f, 0.6f, 1f)).Key(0.25f, System.Numerics.Vector3.One);
        // The event fires at the very end of the 3.5 s clip, counted from its start. It names a
        // method of AnimatorHandler, which is why that component is added to the same object as
        // the Animator. Keep the event time within the clip's length when changing either.
        pop.Event(3.5f, nameof(AnimatorHandler.CompletePanel_Cal));
        congrats.AddComponent<Animator>().AddClip(pop, isDefault: true);
        gm.congratsPanel = Hidden(congrats);

        var p = Panel("completePanel", ui, 0.5f, 0.5f, 600, 400, 0, 0, PanelColor, 26);
        var t = p.transform;
        Label(t, "Title", "LEVEL COMPLETE", 38, TextAnchor.UpperCenter, Accent, bold: true, layout: r => r.At(0.5f, 0, 560, 56, 0, 26));
        Label(t, "TimeLabel", "TIME", 15, TextAnchor.MiddleCenter, TextSoft, layout: r => r.At(0.5f, 0, 200, 24, -110, 104));
        gm.timeTextComplete = Label(t, "timeTextComplete", "00:00", 30, TextAnchor.MiddleCenter, TextMain, bold: true, layout: r => r.At(0.5f, 0, 200, 44, -110, 130));
        Label(t, "RewardLabel", "REWARD", 15, TextAnchor.MiddleCenter, TextSoft, layout: r => r.At(0.5f, 0, 200, 24, 110, 104));
        // The reward is put into this text once, while the HUD is built. The congratulation's line
        // gets a function instead, so its text can be composed again.
        Label(t, "coinsText", "+" + GamePlayManager.LevelReward, 30, TextAnchor.MiddleCenter, Accent, bold: true, layout: r => r.At(0.5f, 0, 200, 44, 110, 130));

        var buttons = Stretch("completeButtons", t);
        var next = Button(buttons.transform, nameof(GamePlayManager.Next), "NEXT", 0.5f, 1, 200, 64, 0, -40, KeyCode.Return, ActionPad, face: Accent, fontSize: 24);
        next.transform.Find("Caption")!.GetComponent<Text>()!.color = Color.black;
        Bound(next, gm, nameof(GamePlayManager.Next));
        gm.nextButton = next.gameObject;
        Bound(Button(buttons.transform, nameof(GamePlayManager.Home), "MENU", 0, 1, 150, 56, 30, -44, KeyCode.M, KeyCode.JoystickButton1, fontSize: 18), gm, nameof(GamePlayManager.Home));
        Bound(Button(buttons.transform, nameof(GamePlayManager.Restart), "RESTART", 1, 1, 150, 56, -30, -44, KeyCode.R, KeyCode.JoystickButton2, fontSize: 18), gm, nameof(GamePlayManager.Restart));
        gm.completePanel = Hidden(p);
    }

    // ------------------------------------------------------------------ fade and loading

    private static void BuildFadeAndLoading(Transform ui, GamePlayManager gm)
    {
        // Builds the two full-screen covers. Both take pointer hits, so while one is shown,
        // presses do not reach the buttons beneath it. The fade is made after the other screens to
        // lie above them; Build later moves the loading panel to the very end, above the phone as
        // well.
        var fade = Stretch("fadeScreen", ui);
        var fadeImg = fade.AddComponent<Image>();
        fadeImg.color = Color.black;
        fadeImg.raycastTarget = true;
        fade.AddComponent<FadeScreen>().screenFade = fadeImg;
        gm.fadeScreen = Hidden(fade);

        var loading = Stretch("loadingPanel", ui);
        // An opaque background with a corner radius of 0, so that the corners of the screen are
        // covered too.
        Box(loading, Color.Hex("#0b0d11"), 0, hits: true);
        Label(loading.transform, "Title", "LOADING", 30, TextAnchor.MiddleCenter, Accent, bold: true, layout: r => r.At(0.5f, 0.5f, 400, 50, 0, -40));
        var barBg = Node("Bar", loading.transform, r => r.At(0.5f, 0.5f, 520, 16, 0, 20));
        Box(barBg, ButtonDark, 8);
        var bar = FillImage(barBg.transform, "LoadingBar", r => r.Stretch(), Accent, radius: 8);
        var pct = Label(loading.transform, "LoadingPercentage", "0 %", 18, TextAnchor.MiddleCenter, TextSoft, layout: r => r.At(0.5f, 0.5f, 200, 30, 0, 56));
        var screen = loading.AddComponent<loadingScreen>();
        screen.LoadingBar = bar;
        screen.LoadingPercentage = pct;
        screen.LoadingTime = 0.5f;
        gm.loadingPanel = Hidden(loading);
    }

    /// <summary>The truck's arrow on the map: an orange chevron pointing up.</summary>
    private static Sprite MapArrowSprite()
    {
        // Painted at 36 x 44 pixels, twice the 18 x 22 units at which the map shows it, which
        // keeps the edges sharp. The dark shape goes first and the smaller orange one over it,
        // leaving a dark outline. The tip is at y 0, the top, so an unturned arrow points up.
        var p = new PixelPainter(36, 44);
        p.Polygon(Color.Hex("#1b1b1b"), new Vector2(18, 0), new Vector2(36, 44), new Vector2(18, 34), new Vector2(0, 44));
        p.Polygon(Accent, new Vector2(18, 5), new Vector2(31, 38), new Vector2(18, 30), new Vector2(5, 38));
        return p.ToSprite("map arrow");
    }
}
