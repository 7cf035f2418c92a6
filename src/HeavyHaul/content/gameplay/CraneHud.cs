using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Content.Crane;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Content.Gameplay.HudKit;

namespace HeavyHaul.Content.Gameplay;

/// <summary>The screens of crane mode and of the fork lifter, as <see cref="CraneHud.Build"/> made them.</summary>
public sealed class CraneHudParts
{
    /// <summary>Always shown; carries the shared <see cref="JoyStick"/>.</summary>
    public required JoyStick joyStick;
    /// <summary>The crane controls (stick, hook and trolley buttons), shown in crane mode.</summary>
    public required GameObject joyStickControl;
    /// <summary>The screen area that turns the crane camera, shown in crane mode (behind every other control).</summary>
    public required GameObject craneCameraDrag;
    public required MobileDragOribit drag;
    /// <summary>The fork buttons and the lifter's gear button.</summary>
    public required GameObject forkLiftControl;
    public required MoveHock trolleyIn, trolleyOut;
    public required ForkLift forksUp, forksDown;
    public required CraneControls controls;
    /// <summary>The line of help over the crane controls.</summary>
    public required Text help;
}

/// <summary>
/// Builds the crane-mode HUD in the gameplay HUD's style: the crane stick (drag it with the mouse; keys J/L swing,
/// the gamepad's right stick swings and raises), HOOK UP / HOOK DOWN (I / K), TROLLEY IN / OUT (U / O, LB / RB),
/// a line of help, and behind them the drag area that turns the crane camera (the camera also turns with
/// WASD, the arrows and the left stick while nothing drags). The fork lifter's panel has FORKS UP / DOWN (I / K,
/// RB / LB) and a GEAR button that shifts on release (G). Every button shows its keys.
/// </summary>
public static class CraneHud
{
    public const KeyCode ForksUpKey = KeyCode.I, ForksDownKey = KeyCode.K;
    public const KeyCode ForksUpPad = KeyCode.JoystickButton5, ForksDownPad = KeyCode.JoystickButton4;
    public const KeyCode LifterGearKey = KeyCode.G, LifterGearPad = KeyCode.JoystickButton2;

    /// <summary>The crane and lifter screens under the canvas <paramref name="ui"/>; the crane camera's orbit
    /// (when <paramref name="craneCamera"/> is given) gets the drag area.</summary>
    public static CraneHudParts Build(Transform ui, GameObject? craneCamera)
    {
        var holder = Stretch("craneHud", ui);
        var stick = holder.AddComponent<JoyStick>();
        stick._maxY = CraneConrollShift.HookTop;
        stick._minY = CraneConrollShift.HookBottom;

        // the drag area lies under every other control: it is the first thing on the canvas
        var dragGo = Stretch("craneCameraDrag", ui);
        dragGo.transform.SetAsFirstSibling();
        var dragImage = Box(dragGo, new Color(0, 0, 0, 0), 0, hits: true);
        dragImage.color = new Color(0, 0, 0, 0);
        var drag = dragGo.AddComponent<MobileDragOribit>();
        drag.orbitCameraScript = craneCamera?.GetComponent<OrbitCamera>();
        dragGo.SetActive(false);

        var panel = Stretch("joyStickControl", ui);
        var p = panel.transform;
        var controls = panel.AddComponent<CraneControls>();

        // the stick, bottom left
        var pad = Node("CraneStick", p, r => r.At(0, 1, 220, 220, 40, -40));
        Box(pad, ButtonDark, 110, hits: true);
        var ring = Node("Ring", pad.transform, r => r.Stretch(16));
        Box(ring, ButtonFace, 94);
        var knob = Node("Knob", pad.transform, r => r.At(0.5f, 0.5f, 86, 86));
        Box(knob, Accent, 43);
        Label(knob.transform, "Caption", "SWING", 14, TextAnchor.MiddleCenter, Color.black, bold: true);
        var padBehaviour = pad.AddComponent<CraneJoystickPad>();
        padBehaviour.knob = knob.GetComponent<RectTransform>();
        padBehaviour.radius = 62f;
        // the keys are marks the UI writes as the bound keys, so the cap follows a rebind
        var capText = Strings.Format("{left} / {right} · RS", ("left", KeyHints.Key(CraneControls.SwingLeft)), ("right", KeyHints.Key(CraneControls.SwingRight)));
        var cap = Node("KeyCap", pad.transform, r => r.At(1, 0, 12 + KeyHints.Resolve(capText).Length * 9, 22, 6, -6));
        Box(cap, KeyCap, 6);
        ComposedText.Keep(Label(cap.transform, "Key", capText, 13, TextAnchor.MiddleCenter, Accent, bold: true),
            () => Strings.Format("{left} / {right} · RS", ("left", KeyHints.Key(CraneControls.SwingLeft)), ("right", KeyHints.Key(CraneControls.SwingRight))));
        controls.pad = padBehaviour;

        // hook height, bottom right
        var up = Button(p, "HookUp", "HOOK UP", 1, 1, 190, 84, -40, -140, CraneControls.HookUpKey, fontSize: 20);
        var down = Button(p, "HookDown", "HOOK DOWN", 1, 1, 190, 84, -40, -40, CraneControls.HookDownKey, fontSize: 20);
        controls.hookUp = up;
        controls.hookDown = down;

        // trolley travel along the jib, bottom middle
        var outButton = Button(p, "RightButton", "TROLLEY OUT >", 0.5f, 1, 220, 74, 120, -40, CraneControls.TrolleyOut, CraneControls.TrolleyOutPad, fontSize: 18);
        var inButton = Button(p, "LeftButton", "< TROLLEY IN", 0.5f, 1, 220, 74, -120, -40, CraneControls.TrolleyIn, CraneControls.TrolleyInPad, fontSize: 18);
        var trolleyOut = outButton.gameObject.AddComponent<MoveHock>();
        var trolleyIn = inButton.gameObject.AddComponent<MoveHock>();
        var reach = new CraneSize();
        foreach (var m in new[] { trolleyOut, trolleyIn })
        {
            m._minX = reach.hookMinX;
            m._maxX = reach.hookMaxX;
            m._moveSpeed = 3f;
        }

        var help = Panel("CraneHelp", p, 0.5f, 0, 760, 40, 0, 70, PanelSoft, 12);
        help.GetComponent<Image>()!.raycastTarget = false;
        var helpText = ComposedText.Keep(Label(help.transform, "Text", "", 15, TextAnchor.MiddleCenter, TextSoft, bold: true),
            () => Strings.Format("CRANE  ·  drag the view or {keys} / arrows to look  ·  pick up four items, then CRANE to drive on",
                ("keys", $"{KeyHints.Key(KeyCode.W)}{KeyHints.Key(KeyCode.A)}{KeyHints.Key(KeyCode.S)}{KeyHints.Key(KeyCode.D)}")));
        panel.SetActive(false);

        // the fork lifter's panel, right side
        var fork = Stretch("forKLeftControl", ui);
        var f = fork.transform;
        var forksUp = Button(f, "UP", "FORKS UP", 1, 1, 190, 84, -40, -140, ForksUpKey, ForksUpPad, fontSize: 20);
        var forksDown = Button(f, "Down", "FORKS DOWN", 1, 1, 190, 84, -40, -40, ForksDownKey, ForksDownPad, fontSize: 20);
        var liftUp = forksUp.gameObject.AddComponent<ForkLift>();
        var liftDown = forksDown.gameObject.AddComponent<ForkLift>();
        foreach (var l in new[] { liftUp, liftDown })
        {
            l._minY = ForkLifterBuilder.ForksLow;
            l._maxY = ForkLifterBuilder.ForksHigh;
            l._moveSpeed = 0.6f;
        }
        var gear = Button(f, "UpDownButton", "GEAR", 1, 1, 130, 84, -250, -40, LifterGearKey, LifterGearPad, fontSize: 20);
        gear.gameObject.AddComponent<UpDownButton>();
        fork.SetActive(false);

        return new CraneHudParts
        {
            joyStick = stick, joyStickControl = panel, craneCameraDrag = dragGo, drag = drag, forkLiftControl = fork,
            trolleyIn = trolleyIn, trolleyOut = trolleyOut, forksUp = liftUp, forksDown = liftDown, controls = controls,
            help = helpText,
        };
    }

    /// <summary>The gameplay scene's crane screens: the crane camera gets its orbit, the controller its
    /// <c>joyStickControl</c>, <c>craneCameraDrag</c> and <c>forKLeftControl</c>.</summary>
    internal static CraneHudParts Wire(Transform ui, GamePlayManager gm)
    {
        if (gm.craneCamera is { } cam && cam.GetComponent<OrbitCamera>() is null)
        {
            var orbit = cam.AddComponent<OrbitCamera>();
            orbit.distance = 16f;
            orbit.height = 4f;
            orbit.currentY = 18f;
            // the crane view looks down on the yard, never up from under the ground
            // half a degree per pixel of drag (or per frame of a held look key)
            orbit.sensitivity = 0.5f;
            orbit.minVerticalAngle = 3f;
            orbit.maxVerticalAngle = 80f;
        }
        var parts = Build(ui, gm.craneCamera);
        // crane mode hides the driving HUD with its pause button: the crane controls carry their own, and
        // coming back from the pause keeps the crane's screens
        var pause = Button(parts.joyStickControl.transform, "Pause", "PAUSE", 1, 0, 130, 44, -16, 70,
            GameplayHud.PauseKey, GameplayHud.PausePad, fontSize: 16);
        pause.onClick.Bind(gm, nameof(GamePlayManager.Pause));
        var screens = parts.joyStick.gameObject.AddComponent<CraneModeScreens>();
        screens.gm = gm;
        screens.pauseButton = pause;
        gm.joyStickControl = parts.joyStickControl;
        gm.craneCameraDrag = parts.craneCameraDrag;
        gm.forKLeftControl = parts.forkLiftControl;
        return parts;
    }
}

/// <summary>
/// Keeps crane mode's screens after a pause: resuming shows the driving HUD, which crane mode keeps hidden, so
/// while the crane is worked and the pause panel is closed the driving HUD goes again (before the frame is drawn).
/// </summary>
internal sealed class CraneModeScreens : Behaviour
{
    public GamePlayManager? gm;
    /// <summary>The crane controls' pause button: it rests while the pause panel is open (its key resumes then).</summary>
    public Button? pauseButton;

    public override void LateUpdate()
    {
        var g = gm;
        if (g is null) return;
        bool paused = g.pausePanel is { activeSelf: true };
        if (pauseButton is not null) pauseButton.interactable = !paused;
        if (!g.isCrane || paused) return;
        if (g.mainCanves is { activeSelf: true } hud) hud.SetActive(false);
        if (g.truckControl is { activeSelf: true } controls) controls.SetActive(false);
    }
}
