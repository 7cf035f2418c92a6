/*
 * Checks the crane and the fork lifter at two levels. CraneTests puts components on bare objects
 * in an Engine and steps it by hand, so heights and distances follow from speed times time.
 * CraneModeTests starts the level or the crane yard through Harness and works them with keys,
 * pointer and gamepad, which adds the screens, cameras and pause to the path. In both, JoyStick
 * and the buttons keep press flags that move the hook, trolley or forks while time runs, so a test
 * sets a control, runs time, reads the position and lets go.
 */
using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Content.Crane;
using HeavyHaul.Events;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>The crane joystick, the hook's trolley travel, the fork buttons, the crane set-up and the gear button.</summary>
public class CraneTests
{
    /// <summary>
    /// Seconds per step. The expected positions depend on it: at 5 m/s the hook moves 0.1 m in one
    /// step, and at 3 m/s the trolley moves 0.06 m.
    /// </summary>
    private const float Dt = 0.02f;

    private static void Run(Engine e, float seconds)
    {
        // Rounding keeps the count right when the float division lands just below a whole number:
        // 1 s gives 50 steps and 0.02 s gives 1. A time under half a step would run none.
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) e.Step(Dt);
    }

    /// <summary>
    /// Builds the smallest crane the joystick can work: a body at the origin and a hook 10 m out on
    /// its X axis. While the body is not turned, the hook's local and world positions are the same.
    /// The height limits are left for the test to set.
    /// </summary>
    private static (Engine e, JoyStick stick, GameObject crane, GameObject hook) Joystick(float hookY)
    {
        var e = Engine.Create();
        var stick = new GameObject("craneHud").AddComponent<JoyStick>();
        var crane = new GameObject("CraneBody");
        var hook = new GameObject("Hock", crane.transform);
        hook.transform.localPosition = new Vector3(10, hookY, 0);
        stick.crane = crane;
        stick.hock = hook;
        return (e, stick, crane, hook);
    }

    /// <summary>
    /// The expected heights follow from checking the lower limit first and the upper one only if
    /// the lower did not apply. With limits -0.1 and -8.81, a hook at -5 moving up reaches -4.9,
    /// which is below -0.1, so it is set to -0.1. The next step takes it to 0, which is not below
    /// -0.1 but above -8.81, so it lands on -8.81. Swapping the two checks would change these rows.
    /// </summary>
    [Theory]
    // lower, upper, start height, down (-1) or up (+1), seconds at 5 m/s, height after
    [InlineData(-11f, -3f, -5f, -1, 1f, -10f)]
    [InlineData(-11f, -3f, -5f, -1, 3f, -11f)]      // held at the bottom
    [InlineData(-11f, -3f, -5f, +1, 1f, -3f)]       // and at the top
    [InlineData(-11f, -3f, -20f, +1, 0.02f, -11f)]  // from below the range, the first step lands on the lower limit
    // the lower limit above the upper one: every move ends on one of the two (held, it flips between them)
    [InlineData(-0.1f, -8.81f, -5f, -1, 0.02f, -0.1f)]
    [InlineData(-0.1f, -8.81f, -5f, +1, 0.04f, -8.81f)]
    [InlineData(-0.1f, -8.81f, 3f, -1, 0.02f, -8.81f)]
    [InlineData(1.7f, -3f, -6f, +1, 0.02f, 1.7f)]     // an item picked from the ship: the hook goes to 1.7
    [InlineData(0.7f, -3f, 1.7f, -1, 0.02f, -3f)]     // dropped on the trailer: from 1.7 it falls to the upper limit
    public void The_hook_moves_at_its_speed_and_its_height_keeps_to_the_limits_rule(float lower, float upper, float start, int dir, float seconds, float after)
    {
        var (e, stick, _, hook) = Joystick(start);
        stick._minY = lower;
        stick._maxY = upper;
        if (dir < 0) stick.leftPress = true; else stick.rightPress = true;
        Run(e, seconds);
        Assert.Equal(after, hook.transform.position.Y, 3);
        Assert.Equal(10f, hook.transform.position.X, 3); // the height changes, nothing else
    }

    [Fact]
    public void The_crane_swings_about_its_own_vertical_axis_and_both_hook_flags_apply_in_order()
    {
        var (e, stick, crane, hook) = Joystick(-5f);
        stick._minY = -11f;
        stick._maxY = -3f;
        crane.transform.rotation = Mathf.Euler(0, 30, 0);
        stick.horizontalInput = 0.5f;
        Run(e, 2f);
        Assert.Equal(40f, Mathf.ToEuler(crane.transform.rotation).Y, 1); // 0.5 × 10 °/s × 2 s
        // Height is left out, so this is the hook's distance from the crane's axis. It must still
        // be 10 m after the swing.
        var flat = new Vector2(hook.transform.position.X, hook.transform.position.Z);
        Assert.Equal(10f, flat.Length(), 3); // the hook swings round with it

        stick.horizontalInput = 0;
        stick.leftPress = stick.rightPress = true;
        Run(e, 1f);
        Assert.Equal(-5f, hook.transform.position.Y, 3); // down then up each frame: it stays

        // heights above the crane's mark
        stick.leftPress = false;
        stick.rightPress = false;
        // With an origin of 13 the limits count from there, so the range from -11 to -3 becomes
        // world heights 2 to 10. The hook starts inside it at 8, and 3 s at 5 m/s are more than
        // enough for the 6 m down.
        stick.heightOrigin = 13f;
        hook.transform.position = new Vector3(hook.transform.position.X, 8f, hook.transform.position.Z);
        stick.leftPress = true;
        Run(e, 3f);
        Assert.Equal(2f, hook.transform.position.Y, 3); // 13 - 11
    }

    [Theory]
    [InlineData("RightButton", 10f, 1)]
    [InlineData("LeftButton", 10f, -1)]
    public void Trolley_buttons_move_the_hook_along_the_jib_and_stop_within_one_step_past_the_limit(string button, float startX, int dir)
    {
        var (e, stick, crane, hook) = Joystick(-5f);
        hook.transform.localPosition = new Vector3(startX, -5f, 0);
        // With the crane turned by 70 degrees the jib no longer lies along a world axis. A trolley
        // that moved along world X would show up in the local Z checked below.
        crane.transform.rotation = Mathf.Euler(0, 70, 0);
        // The two cases are set up alike except for this name, so it is the name that decides
        // whether the hook runs out or in.
        var go = new GameObject(button);
        var travel = go.AddComponent<MoveHock>();
        travel._minX = 4f;
        travel._maxX = 22f;
        travel._moveSpeed = 3f;
        var press = new PointerEventData { pointerPress = go, button = 0 };
        travel.OnPointerDown(press);
        Run(e, 1f);
        Assert.Equal(startX + dir * 3f, hook.transform.localPosition.X, 2);
        Assert.Equal(0f, hook.transform.localPosition.Z, 3);
        Assert.Equal(-5f, hook.transform.localPosition.Y, 3);
        Run(e, 10f);
        float limit = dir > 0 ? 22f : 4f;
        // Multiplying by dir makes an overrun positive at either end. The trolley stops when it
        // finds itself past the limit and is not set back, so it may end up to one step beyond: 3
        // × 0.02 = 0.06 m, plus a millimetre for rounding.
        float past = (hook.transform.localPosition.X - limit) * dir;
        Assert.InRange(past, 0f, 3f * Dt + 1e-3f);
        travel.OnPointerUp(press);
        float x = hook.transform.localPosition.X;
        Run(e, 0.5f);
        // The comparison is exact: once the pointer is up, nothing may move the hook any more.
        Assert.Equal(x, hook.transform.localPosition.X);
        Assert.False(travel.leftPress || travel.rightPress);
    }

    /// <summary>
    /// At 0.6 m/s one second takes the forks from 0.5 to 1.1 or from 1.5 to 0.9. Ten seconds would
    /// be 6 m of travel, so those rows end on the limits 2.3 and 0.12.
    /// </summary>
    [Theory]
    [InlineData("UP", 0.5f, 1f, 1.1f)]
    [InlineData("UP", 0.5f, 10f, 2.3f)]
    [InlineData("Down", 1.5f, 1f, 0.9f)]
    [InlineData("Down", 1.5f, 10f, 0.12f)]
    public void Fork_buttons_raise_and_lower_the_lifters_forks_within_their_limits(string button, float start, float seconds, float after)
    {
        var e = Engine.Create();
        var lifter = ForkLifterBuilder.Build(null, Vector3.Zero);
        lifter.forks.transform.localPosition = new Vector3(0, start, 1.42f);
        var go = new GameObject(button);
        var fork = go.AddComponent<ForkLift>();
        fork._minY = ForkLifterBuilder.ForksLow;
        fork._maxY = ForkLifterBuilder.ForksHigh;
        fork._moveSpeed = 0.6f;
        fork.forkLifter = lifter.root;
        Assert.Same(lifter.forks, lifter.holder.lefter);
        fork.OnPointerDown(new PointerEventData { pointerPress = go });
        Run(e, seconds);
        Assert.Equal(after, lifter.forks.transform.localPosition.Y, 2);
        Assert.Equal(1.42f, lifter.forks.transform.localPosition.Z, 3);

        // the game's default limits stand the other way round: the forks jump to one of them
        fork._minY = -0.1f;
        fork._maxY = -8.81f;
        // The button is still held from before, so one step is enough to apply the swapped limits.
        // Either limit is accepted, because which one is hit depends on the direction and on where
        // the forks stand.
        Run(e, Dt);
        float y = lifter.forks.transform.localPosition.Y;
        Assert.True(MathF.Abs(y + 0.1f) < 1e-3f || MathF.Abs(y + 8.81f) < 1e-3f, $"forks at {y}");
    }

    [Fact]
    public void A_built_crane_set_up_takes_the_joystick_the_orbit_camera_and_the_camera_spot()
    {
        var e = Engine.Create();
        var stick = new GameObject("craneHud").AddComponent<JoyStick>();
        var camGo = new GameObject("craneCamera");
        var orbit = camGo.AddComponent<OrbitCamera>();
        // The set-up is built hidden so that its camera can be assigned first. Switching it on is
        // what hands the hook, limits and camera spot to the joystick and the orbit camera, so
        // both of those must exist by then.
        var rig = CraneBuilder.Build(null, new Vector3(50, 0, 20), 90f, setUpShown: false);
        rig.setUp.craneCamera = camGo;
        rig.setUp.gameObject.SetActive(true);

        Assert.Same(rig.body, stick.crane);
        Assert.Same(rig.hook, stick.hock);
        Assert.Same(rig.hook.transform, orbit.target);
        Assert.Equal(-3f, stick._maxY);
        Assert.Equal(-11f, stick._minY);
        Assert.Equal(13f, stick.heightOrigin, 3);
        Assert.True(Vector3.Distance(camGo.transform.position, rig.cameraSpot.transform.position) < 1e-3f);
        // the orbit turns on from the way the spot looks (down at the yard, along the crane's heading)
        Assert.Equal(Mathf.ToEuler(rig.cameraSpot.transform.rotation).Y, orbit.currentX, 2);
        Assert.InRange(orbit.currentY, 5f, 40f);

        // the hook hangs from the slewing part, jib along its x, items hang from its first child
        Assert.Same(rig.body.transform, rig.hook.transform.parent);
        Assert.Equal("ItemPoint", rig.hook.transform.GetChild(0).name);
        Assert.True(rig.hook.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(rig.hook.GetComponent<BoxCollider>()!.isTrigger);

        // worked from the joystick: it swings, sinks to 2 m above the base, and the trolley follows the hook
        stick.horizontalInput = 1f;
        stick.leftPress = true;
        // Three seconds at full stick turn the crane by 30 degrees, from 90 to 120. The hook could
        // sink 15 m in that time, but the lower limit stops it at 13 - 11 = 2 m.
        Run(e, 3f);
        Assert.Equal(120f, Mathf.ToEuler(rig.body.transform.rotation).Y, 0);
        Assert.Equal(2f, rig.hook.transform.position.Y, 2);
        stick.leftPress = false;
        stick.horizontalInput = 0;
        // The hook is moved directly, without a trolley button. One step later the trolley must
        // stand above it, which shows that it follows the hook's position and not the button.
        rig.hook.transform.localPosition += new Vector3(5, 0, 0);
        Run(e, Dt);
        Assert.Equal(rig.hook.transform.localPosition.X, rig.trolley.transform.localPosition.X, 3);
        var line = rig.body.GetComponent<LineRenderer>()!;
        Assert.True(line.positions.All(p => MathF.Abs(p.X - rig.trolley.transform.position.X) < 0.3f), "the cable hangs between trolley and hook");

        // the crane's cinematic shot keeps the hook in view through the output camera
        var brain = new GameObject("brainCamera").AddComponent<CameraBrain>();
        // With a cut the output camera takes over the shot at once, so a tenth of a second is
        // enough before its aim is read.
        brain.defaultBlend = CameraBlend.Cut;
        rig.shot.gameObject.SetActive(true);
        Run(e, 0.1f);
        // The shot aims at a point 2 m below the hook. A dot product above 0.999 means that the
        // camera looks within about 2.6 degrees of it.
        var toHook = Vector3.Normalize(rig.hook.transform.position - new Vector3(0, 2, 0) - brain.transform.position);
        Assert.True(Vector3.Dot(brain.transform.forward, toHook) > 0.999f);
    }

    [Fact]
    public void Controls_held_while_their_crane_and_lifter_are_removed_carry_on_without_errors()
    {
        var e = Engine.Create();
        // The log is static, so it is emptied first. An error left by another test would otherwise
        // fail this one.
        Debug.ClearLines();
        var stick = new GameObject("craneHud").AddComponent<JoyStick>();
        var rig = CraneBuilder.Build(null, Vector3.Zero);
        var lifter = ForkLifterBuilder.Build(null, new Vector3(20, 0, 0));
        var trolley = new GameObject("RightButton").AddComponent<MoveHock>();
        var forks = new GameObject("UP").AddComponent<ForkLift>();
        forks.forkLifter = lifter.root;
        // The flags are set directly and stay set when the crane and the lifter are destroyed. The
        // controls then run for 25 more steps with their targets gone, and must do so without
        // logging an error.
        stick.horizontalInput = 1f;
        stick.leftPress = true;
        trolley.leftPress = true;
        forks.rightPress = true;
        Run(e, 0.2f);
        EngineObject.Destroy(rig.root);
        EngineObject.Destroy(lifter.root);
        Run(e, 0.5f);
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_fork_lifter_drives_off_under_its_own_power_and_carries_its_forks_along()
    {
        var w = Harness.VehicleWorld();
        var lifter = ForkLifterBuilder.Build(null, new Vector3(0, 0.05f, 0), 0f);
        // The lifter is placed slightly above the ground, so it gets a second to come to rest
        // before its height is checked and it is driven.
        w.Run(1f);
        float restY = lifter.root.transform.position.Y;
        Assert.InRange(restY, -0.1f, 0.3f);
        var vc = lifter.controller;
        vc.engineRunning = true;
        vc.canControl = true;
        vc.SetAutopilotInput(1f, 0f, 0f, false);
        w.Run(4f);
        var p = lifter.root.transform.position;
        Assert.True(p.Z > 4f, $"it drove forward ({p.Z:0.0} m)");
        Assert.True(vc.speed <= 18.5f, $"a lifter is slow ({vc.speed:0.0} km/h)");
        // A dot product of 0.98 allows a lean of about 11 degrees.
        Assert.True(Vector3.Dot(lifter.root.transform.up, Vector3.UnitY) > 0.98f, "it stays upright");
        Assert.True(lifter.forks.transform.position.Z > p.Z + 1f, "the forks are at the front");
    }
}

/// <summary>Crane mode and the fork panel in the gameplay scene, worked with keys, mouse and gamepad.</summary>
public class CraneModeTests
{
    /// <summary>
    /// Finds the control even while its screen is hidden, and gives its middle in the coordinates
    /// that PointerDown and PointerMove take.
    /// </summary>
    private static Vector2 Centre(string name) => GameObject.FindIncludingInactive(name)!.GetComponent<RectTransform>()!.screenRect.center;

    [Fact]
    public void In_crane_mode_the_keys_the_stick_and_the_mouse_work_the_crane_and_leaving_it_lets_go()
    {
        using var f = Harness.Level(0, 3);
        var gm = f.gm;
        var stick = JoyStick.instance!;
        Assert.NotNull(stick);
        Assert.True(stick.isActiveAndEnabled, "the joystick is live before any crane set-up");
        var rig = CraneBuilder.Build(null, new Vector3(30, 0, 30));
        f.Frames(2);
        Assert.Same(rig.hook, stick.hock);
        Assert.Same(rig.hook.transform, gm.craneCamera!.GetComponent<OrbitCamera>()!.target);
        Assert.False(Harness.Shown(gm.joyStickControl));

        // The same call enters and leaves crane mode. After it the joystick and drag area are
        // shown and the crane camera becomes the main one, which the input below depends on.
        gm.CraneControl_FUN();
        f.Frames(2);
        Assert.True(Harness.Shown(gm.joyStickControl) && Harness.Shown(gm.craneCameraDrag));
        Assert.Same(gm.craneCamera.GetComponent<Camera>(), Camera.main);
        // the keys are written on the buttons
        Assert.Equal("K", GameObject.FindIncludingInactive("HookDown")!.transform.Find("KeyCap")!.GetComponentInChildren<Text>()!.text);
        Assert.Equal("O / RB", GameObject.FindIncludingInactive("RightButton")!.transform.Find("KeyCap")!.GetComponentInChildren<Text>()!.text);

        // K lowers the hook, I raises it (5 m/s down to 2 m above the base)
        float y0 = rig.hook.transform.position.Y;
        f.host.input.Press(CraneControls.HookDownKey);
        f.Run(0.5f);
        f.host.input.Release(CraneControls.HookDownKey);
        f.Frames(1);
        // Half a second at 5 m/s is 2.5 m. The 0.3 m either way leaves room for the frame or so by
        // which the press and release may differ from the time run.
        Assert.InRange(y0 - rig.hook.transform.position.Y, 2.2f, 2.8f);
        Assert.False(stick.leftPress, "let go with the key");

        // J swings the crane one way, the right stick the other
        float yaw0 = Mathf.ToEuler(rig.body.transform.rotation).Y;
        f.host.input.Press(CraneControls.SwingLeft);
        f.Run(1f);
        f.host.input.Release(CraneControls.SwingLeft);
        f.Frames(1);
        float yaw1 = Mathf.ToEuler(rig.body.transform.rotation).Y;
        // The crane turns 10 degrees in a second, to the negative side for this key. DeltaAngle
        // keeps the difference right if the yaw passes 0 or 360.
        Assert.InRange(Mathf.DeltaAngle(yaw0, yaw1), -11f, -9f);
        f.host.input.SetGamepad(Vector2.Zero, new Vector2(1f, 0f));
        f.Run(1f);
        // The stick must be centred again, because it keeps its last value and would go on
        // swinging the crane through the checks that follow.
        f.host.input.SetGamepad(Vector2.Zero);
        f.Frames(1);
        Assert.InRange(Mathf.DeltaAngle(yaw1, Mathf.ToEuler(rig.body.transform.rotation).Y), 9f, 11f);

        // O runs the trolley out along the jib; the trolley follows the hook
        float x0 = rig.hook.transform.localPosition.X;
        f.host.input.Press(CraneControls.TrolleyOut);
        f.Run(1f);
        f.host.input.Release(CraneControls.TrolleyOut);
        f.Frames(1);
        Assert.InRange(rig.hook.transform.localPosition.X - x0, 2.5f, 3.5f);
        Assert.Equal(rig.hook.transform.localPosition.X, rig.trolley.transform.localPosition.X, 3);

        // the mouse leans the on-screen stick: to the right swings, pulled down lowers
        var pad = Centre("CraneStick");
        f.host.PointerDown(pad);
        f.host.PointerMove(pad + new Vector2(80, 0));
        // The pointer calls act at once, so the joystick is read without running a frame. Pulling
        // straight down from the right must also take the sideways input back to exactly 0.
        Assert.True(stick.horizontalInput > 0.9f, $"stick at {stick.horizontalInput}");
        f.host.PointerMove(pad + new Vector2(0, 80));
        Assert.True(stick.leftPress && stick.horizontalInput == 0);
        f.host.PointerUp(pad + new Vector2(0, 80));
        Assert.False(stick.leftPress);
        Assert.Equal(0f, stick.horizontalInput);

        // a drag on the open view turns the crane camera (half a degree per pixel)
        var orbit = gm.craneCamera.GetComponent<OrbitCamera>()!;
        float yawView = orbit.currentX;
        f.host.PointerDown(new Vector2(640, 250));
        f.host.PointerMove(new Vector2(680, 250));
        f.host.PointerUp(new Vector2(680, 250));
        // The drag covers 40 pixels to the right, and at half a degree per pixel that adds 20
        // degrees to the view.
        Assert.Equal(yawView + 20f, orbit.currentX, 1);
        Assert.False(orbit.isDragging);

        // a script may work the joystick directly while the player does nothing
        stick.rightPress = true;
        float y1 = rig.hook.transform.position.Y;
        f.Run(0.2f);
        Assert.True(rig.hook.transform.position.Y > y1);

        // the crane button (shown by the cargo once the load is done) takes its key over the crane view's drag
        // area; leaving crane mode hides the controls and lets go of the joystick
        stick.rightPress = false;
        // The lowering key is down while F leaves crane mode, so the joystick has to be let go in
        // the middle of a movement. The hook's height is then compared exactly over half a second
        // to show that nothing still drives it.
        f.host.input.Press(CraneControls.HookDownKey);
        f.Frames(2);
        gm.craneButton!.SetActive(true);
        f.Tap(KeyCode.F);
        f.host.input.Release(CraneControls.HookDownKey);
        f.Frames(1);
        Assert.False(gm.isCrane);
        Assert.False(Harness.Shown(gm.joyStickControl));
        Assert.False(stick.leftPress || stick.rightPress);
        float y2 = rig.hook.transform.position.Y;
        f.Run(0.5f);
        Assert.Equal(y2, rig.hook.transform.position.Y);
    }

    [Fact]
    public void Escape_pauses_crane_mode_and_resuming_brings_back_the_crane_screens_not_the_driving_hud()
    {
        using var f = Harness.Level(0, 3);
        var gm = f.gm;
        CraneBuilder.Build(null, new Vector3(30, 0, 30));
        f.Frames(2);
        gm.CraneControl_FUN();
        f.Frames(2);
        // The same key pauses and resumes. Time.timeScale shows that the game really stops, and
        // isCrane must survive the pause, since it tells which screens have to come back.
        f.Tap(KeyCode.Escape);
        Assert.True(Harness.Shown(gm.pausePanel));
        Assert.Equal(0f, Time.timeScale);
        f.Tap(KeyCode.Escape);
        Assert.False(Harness.Shown(gm.pausePanel));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(gm.isCrane);
        Assert.True(Harness.Shown(gm.joyStickControl));
        Assert.False(Harness.Shown(gm.mainCanves));
        Assert.False(Harness.Shown(gm.truckControl));

        // out of crane mode the driving HUD's own pause works as before
        gm.CraneControl_FUN();
        // The second call has left crane mode, so the driving HUD is on screen again and the pause
        // must now return to it.
        f.Frames(2);
        Assert.True(Harness.Shown(gm.mainCanves));
        f.Tap(KeyCode.Escape);
        Assert.True(Harness.Shown(gm.pausePanel));
        f.Tap(KeyCode.Escape);
        Assert.True(Harness.Shown(gm.mainCanves));
    }

    [Fact]
    public void The_lifters_gear_button_shifts_on_release_only_and_its_fork_buttons_lift_the_controllers_lifter()
    {
        using var f = Harness.Level(0, 3);
        var gm = f.gm;
        var lifter = ForkLifterBuilder.Build(null, new Vector3(20, 0.05f, 0));
        // The lifter is given to the controller before its panel is shown, so the fork buttons
        // work on this lifter.
        gm.forKLeftPlayer = lifter.root;
        gm.forKLeftControl!.SetActive(true);
        f.Frames(2);

        bool gear = gm.isGear;
        var button = Centre("UpDownButton");
        f.host.PointerDown(button);
        // Five frames with the pointer down must not change the gear. The shift comes with the
        // release, and the key behaves the same way, so the second release brings the gear back to
        // its first value.
        f.Frames(5);
        Assert.Equal(gear, gm.isGear);
        f.host.PointerUp(button);
        Assert.NotEqual(gear, gm.isGear);
        f.host.input.Press(KeyCode.G);
        f.Frames(3);
        Assert.NotEqual(gear, gm.isGear); // held: nothing yet
        f.host.input.Release(KeyCode.G);
        f.Frames(1);
        Assert.Equal(gear, gm.isGear);

        float low = lifter.forks.transform.localPosition.Y;
        f.host.input.Press(KeyCode.I);
        f.Run(1f);
        f.host.input.Release(KeyCode.I);
        f.Frames(1);
        // One second at 0.6 m/s lifts the forks by 0.6 m, give or take a few frames. The 5 s down
        // that follow allow 3 m of travel, so the forks are sure to reach their lower limit.
        Assert.InRange(lifter.forks.transform.localPosition.Y - low, 0.5f, 0.7f);
        f.host.input.Press(KeyCode.K);
        f.Run(5f);
        f.host.input.Release(KeyCode.K);
        Assert.Equal(ForkLifterBuilder.ForksLow, lifter.forks.transform.localPosition.Y, 3);
    }

    [Fact]
    public void The_crane_yard_opens_on_the_crane_and_tab_hands_over_the_lifter_through_the_cinematic_rig()
    {
        using var game = Harness.Game(startScene: CraneYardScene.BuildIndex);
        // The scene gets a few frames to build itself and connect the joystick and the camera
        // before they are looked up.
        game.Frames(10);
        var yard = Harness.Find<CraneYard>("CraneYard");
        Assert.True(yard.craneMode);
        Assert.Same(yard.crane!.body, JoyStick.instance!.crane);
        Assert.Same(yard.craneCamera!.GetComponent<Camera>(), Camera.main);

        yard.Toggle();
        // Two seconds give the camera rig time to finish its blend to the lifter's shot.
        // IsBlending is asserted below, so a blend longer than this would fail the test.
        game.Run(2f);
        var brain = yard.lifterCamera!.GetComponent<CameraBrain>()!;
        Assert.Same(brain.GetComponent<Camera>(), Camera.main);
        Assert.Equal("LifterShot", brain.ActiveCamera?.name);
        Assert.False(brain.IsBlending);
        Assert.Same(yard.lifter!.controller, HeavyHaul.Platform.Vehicle.Vehicles.ActivePlayer);
        Assert.True(Harness.Shown(yard.hud!.forkLiftControl));
        Assert.False(Harness.Shown(yard.hud.joyStickControl));
    }
}
