/*
 * Runs the helicopter in levels loaded through Harness.Level and reads the outcome from the
 * controller, the game manager f.gm, the UI and PlayerPrefs. Flight tests set position, velocity
 * and EngineForce directly or feed key reports through Report; input tests work the keyboard,
 * gamepad or mouse at f.host.input and let frames carry the input through ControlPanel. Level 4 is
 * loaded where the guide is wanted, level 8 where it would be in the way. Landing tests share
 * SetDownOnPad, which places the helicopter instead of flying it there. The level data tests at
 * the end need no scene.
 */
using System.Numerics;
using HeavyHaul.Content.Levels;
using HeavyHaul.Gameplay;
using HeavyHaul.Helicopter;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Tests;

/// <summary>
/// The helicopter in the real gameplay scene with the real helicopter levels: the forces and their steps with
/// height, the keys through the on-screen controls, the guided first flight and its counts, the landing on the
/// pad and the completion, the helicopter pause, and the phone's helicopter job.
/// </summary>
public sealed class HelicopterTests
{
    private const float Step = 0.02f;

    private static HelicopterController Heli(Harness f) => f.gm.helicopter!.GetComponent<HelicopterController>()!;
    private static Rigidbody Body(Harness f) => f.gm.helicopter!.GetComponent<Rigidbody>()!;
    private static bool Shown(GameObject? g) => Harness.Shown(g);
    private static float Gauge(Harness f) => Harness.Named(f.gm.completeFiller, "Gauge").GetComponent<Image>()!.fillAmount;

    /// <summary>Key reports of <paramref name="steps"/> physics steps, as the key panel sends them.</summary>
    private static void Report(HelicopterController h, int steps, params PressedKeyCode[] keys)
    {
        // Calls the handler directly, so no game time passes however many reports are made. With
        // no keys given, a report stands for a physics step with nothing held.
        for (int i = 0; i < steps; i++) h.OnKeyPressed(keys);
    }

    [Theory]
    // engine force, world height, lift per unit of mass: none at or above the effective height
    [InlineData(9.81f, 0f, 9.81f)]
    [InlineData(20f, 50f, 10f)]
    [InlineData(20f, 75f, 5f)]
    [InlineData(20f, 100f, 0f)]
    [InlineData(500f, 140f, 0f)]
    [InlineData(20f, -3f, 20f)]
    public void Lift_weakens_with_height_and_is_gone_at_the_effective_height(float engine, float height, float perMass)
    {
        // The rows fit engine * (1 - height / 100) * mass, with the height factor kept between 0
        // and 1. At 75 m a quarter of 20 is left, which is 5; at 140 m the lift is 0 and not
        // negative; at -3 m it stays 20 and does not grow to 20.6.
        Assert.Equal(perMass * 2400f, HelicopterController.LiftAt(engine, height, 100f, 2400f), 1);
    }

    /// <summary>
    /// By the lift rule above, force 60 at 30 m gives 42 per unit of mass, well over gravity's
    /// 9.81, so the body climbs. At 100 m and above the lift is 0 and gravity alone acts.
    /// </summary>
    [Theory]
    [InlineData(60f, 30f, true)]    // strong engine low down: climbs
    [InlineData(60f, 100f, false)]  // any engine at the effective height: falls
    [InlineData(500f, 120f, false)]
    public void In_the_scene_the_helicopter_climbs_or_falls_by_its_lift_at_that_height(float engine, float height, bool climbs)
    {
        using var f = Harness.Level(1, 8);
        var h = Heli(f);
        var rb = Body(f);
        h.transform.position = new Vector3(1000, height, 1000);
        // Starting from rest, the speed a second later comes from the forces of that second alone.
        rb.velocity = Vector3.Zero;
        h.EngineForce = engine;
        f.Run(1f);
        Assert.Equal(climbs, rb.velocity.Y > 0.5f);
        // A second of free fall reaches about -9.8 m/s, so the bound of -5 tells a real fall from
        // slow sinking and still leaves some margin.
        if (!climbs) Assert.True(rb.velocity.Y < -5f, $"fell at {rb.velocity.Y} m/s");
    }

    [Theory]
    // keys held, physics steps, engine force before, engine force after
    [InlineData(PressedKeyCode.SpeedUpPressed, 50, 0f, 5f)]      // a second of UP adds 5
    [InlineData(PressedKeyCode.SpeedDownPressed, 1, 3f, 2.5f)]   // one step of DOWN takes 0.5
    [InlineData(PressedKeyCode.SpeedDownPressed, 1, 0.2f, 0f)]   // never below 0
    [InlineData(PressedKeyCode.SpeedDownPressed, 10, 0f, 0f)]
    public void Engine_force_steps_by_key(PressedKeyCode key, int steps, float before, float after)
    {
        using var f = Harness.Level(1, 8);
        var h = Heli(f);
        h.EngineForce = before;
        // Fifty steps of UP for 5 units make 0.1 a step, while DOWN takes 0.5, so the engine loses
        // force five times as fast as it gains it. From 0.2, one step of DOWN would give -0.3 and
        // is held at 0.
        Report(h, steps, key);
        Assert.Equal(after, h.EngineForce, 3);
    }

    [Fact]
    public void The_engine_force_sets_rotors_pitch_and_the_readout()
    {
        using var f = Harness.Level(1, 8);
        var h = Heli(f);
        h.EngineForce = 12.9f;
        // No frame runs between the assignment and these checks, so setting EngineForce must
        // itself update the text, both rotors and the sound. The readout cuts the fraction off:
        // 12.9 shows as 12.
        Assert.Equal("Engine value [ 12 ] ", UIGameController.runtime!.EngineForceView!.text);
        Assert.Equal(80 * 12.9f, h.MainRotorController!.RotarSpeed, 2);
        Assert.Equal(40 * 12.9f, h.SubRotorController!.RotarSpeed, 2);
        Assert.Equal(12.9f / 40f, h.HelicopterSound!.pitch, 3);
        // Force 60 reaches the limits. The main rotor would turn at 80 * 60 = 4800 and is held at
        // 3000, and the pitch would be 60 / 40 = 1.5 and is held at 1.2. The tail rotor's 40 * 60
        // = 2400 still follows the plain product.
        h.EngineForce = 60f;
        Assert.Equal(3000f, h.MainRotorController.RotarSpeed);
        Assert.Equal(2400f, h.SubRotorController.RotarSpeed);
        Assert.Equal(1.2f, h.HelicopterSound.pitch, 3);
        // shown, the main rotor turns by its speed
        float before = h.MainRotorController.rotateDegree;
        h.EngineForce = 10f;
        f.Frames(6);
        Assert.NotEqual(before, h.MainRotorController.rotateDegree);
        // fast, the blades blur into a disc; slow, they show one by one
        var disc = h.MainRotorController.transform.Find("RotorDisc")!.gameObject;
        Assert.True(disc.activeSelf);
        // Force 10 gave a main rotor speed of 800 and showed the disc; force 5 gives 400 and must
        // hide it. The switch lies somewhere between these two speeds. The frames after each
        // change let the rotor react.
        h.EngineForce = 5f;
        f.Frames(2);
        Assert.False(disc.activeSelf);
    }

    [Fact]
    public void Moves_count_only_in_the_air_clamp_at_one_and_drift_back()
    {
        using var f = Harness.Level(1, 8);
        var h = Heli(f);
        var rb = Body(f);
        // The body needs some physics steps in contact with the pad before IsOnGround can be
        // relied on.
        f.Run(0.5f);
        Assert.True(h.IsOnGround, "the helicopter starts on its pad");
        Report(h, 50, PressedKeyCode.RightPressed, PressedKeyCode.ForwardPressed, PressedKeyCode.TurnLeftPressed);
        Assert.Equal(Vector2.Zero, h.hMove);
        Assert.Equal(0f, rb.angularVelocity.Y, 3);

        // The helicopter still stands on the pad, so the flag is forced. It holds because only
        // direct reports follow: no frame runs in which the contact could set it again.
        h.IsOnGround = false;
        Report(h, 50, PressedKeyCode.RightPressed);
        Assert.Equal(1f, h.hMove.X, 3);
        Report(h, 20, PressedKeyCode.RightPressed);
        Assert.Equal(1f, h.hMove.X, 3);
        // Ten empty reports take 1 down to 0.8, which is 0.02 a report. The 40 that follow take
        // off the remaining 0.8 exactly.
        Report(h, 10);
        Assert.Equal(0.8f, h.hMove.X, 3);
        Report(h, 40);
        Assert.Equal(0f, h.hMove.X, 3);
    }

    [Fact]
    public void Backward_input_lifts_the_nose_and_pushes_nothing()
    {
        using var f = Harness.Level(1, 8);
        var h = Heli(f);
        var rb = Body(f);
        h.transform.position = new Vector3(1000, 40, 1000);
        rb.velocity = Vector3.Zero;
        // With gravity off and the engine at 0, hMove is the one input left that could move the
        // body. IsOnGround is cleared as well, because moves count only in the air.
        rb.useGravity = false;
        h.IsOnGround = false;
        h.hMove = new Vector2(0, -1);
        h.EngineForce = 0;
        var start = h.transform.position;
        f.Run(1f);
        Assert.True(h.hTilt.Y < -1f, $"pitch {h.hTilt.Y}");
        var moved = h.transform.position - start;
        // Height is left out on purpose: the rule concerns the push over the ground, while the
        // raised nose is read from hTilt.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.05f, $"moved {moved}");

        // forward input pushes along the nose
        h.hMove = new Vector2(0, 1);
        // The tilt left by the backward part is cleared, so the forward push starts from a level
        // attitude. The heading is read before the run and serves as the direction to measure the
        // speed along.
        h.hTilt = Vector2.Zero;
        var fwd = h.transform.forward;
        f.Run(0.5f);
        Assert.True(Vector3.Dot(rb.velocity, fwd) > 2f, $"velocity {rb.velocity}");
    }

    [Theory]
    // gamepad: left stick, left trigger, right trigger, pad button held; the flying keys that read as held
    [InlineData(0f, 0f, 0f, 1f, KeyCode.None, "SpeedUpPressed")]
    [InlineData(0f, 0f, 1f, 0f, KeyCode.None, "SpeedDownPressed")]
    [InlineData(0f, 1f, 0f, 0f, KeyCode.None, "ForwardPressed")]
    [InlineData(-1f, 0f, 0f, 0f, KeyCode.None, "LeftPressed")]
    [InlineData(0.7f, -0.7f, 0f, 0f, KeyCode.None, "BackPressed,RightPressed")]
    [InlineData(0f, 0f, 0f, 0f, KeyCode.JoystickButton4, "TurnLeftPressed")]
    [InlineData(0f, 0f, 0f, 0f, KeyCode.JoystickButton0, "SpeedUpPressed")]
    public void The_gamepad_flies_through_the_on_screen_controls(float lx, float ly, float lt, float rt, KeyCode button, string expected)
    {
        using var f = Harness.Level(1, 8);
        var panel = f.gm.heliControlPanel!.GetComponent<ControlPanel>()!;
        PressedKeyCode[] last = Array.Empty<PressedKeyCode>();
        // Each report replaces the one before, so after the run this holds the keys of the latest
        // report. The comparison joins them with commas, which makes their order count:
        // BackPressed comes before RightPressed.
        panel.KeyPressed += k => last = k;
        f.host.input.SetGamepad(new Vector2(lx, ly), default, lt, rt);
        if (button != KeyCode.None) f.host.input.Press(button);
        f.Run(0.2f);
        Assert.Equal(expected, string.Join(",", last));
    }

    [Fact]
    public void The_mouse_holds_a_button_and_drags_the_stick()
    {
        using var f = Harness.Level(1, 8);
        var panel = f.gm.heliControlPanel!.GetComponent<ControlPanel>()!;
        PressedKeyCode[] last = Array.Empty<PressedKeyCode>();
        panel.KeyPressed += k => last = k;
        Vector2 Centre(GameObject g)
        {
            var r = g.GetComponent<RectTransform>()!.screenRect;
            return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        }
        var up = Centre(f.gm.heliControlsButtons[0]);
        f.host.input.MoveMouse(up);
        // The pointer gets a frame to arrive before the button goes down, so that the press begins
        // on the control itself.
        f.Frames(1);
        f.host.input.SetMouseButton(0, true);
        f.Run(0.2f);
        Assert.Equal("SpeedUpPressed", string.Join(",", last));
        f.host.input.SetMouseButton(0, false);
        f.Run(0.1f);
        Assert.Empty(last);

        // press in the middle of the stick and drag up and to the right
        var stick = Centre(f.gm.heliControlsButtons[4]);
        f.host.input.MoveMouse(stick);
        f.Frames(1);
        f.host.input.SetMouseButton(0, true);
        f.Frames(1);
        // Screen y grows downwards, so -70 is a drag up and reads as forward, and +60 reads as
        // right. The button went down a frame earlier at the centre, which gives the drag its
        // starting point.
        f.host.input.MoveMouse(stick + new Vector2(60, -70));
        f.Run(0.2f);
        Assert.Equal("ForwardPressed,RightPressed", string.Join(",", last));
        f.host.input.SetMouseButton(0, false);
        f.Run(0.1f);
        Assert.Empty(last);
    }

    [Theory]
    // heading of the helicopter, where the pad lies from it (x, z), the arrow's turn on screen (counter-clockwise)
    [InlineData(0f, 0f, 300f, 0f)]
    [InlineData(0f, 300f, 0f, -90f)]     // pad to the right: the arrow turns clockwise
    [InlineData(90f, 300f, 0f, 0f)]
    [InlineData(90f, 0f, -300f, -90f)]   // flying east, the pad to the south is on the right
    [InlineData(0f, -300f, 0f, 90f)]
    public void The_pad_finder_points_the_way_and_tells_the_distance(float heading, float dx, float dz, float turn)
    {
        using var f = Harness.Level(1, 8);
        var pad = HelicopterRoute.Current!.pad!.position;
        var h = Heli(f);
        // Subtracting the offset puts the pad at (dx, dz) from the helicopter, and the -30 places
        // the helicopter 30 m above it. The straight line would be about 301.5 m, so a readout of
        // 300 shows that height is left out. The arrow's turn is heading minus bearing: heading 90
        // with the pad due south, bearing 180, gives -90.
        h.transform.SetPositionAndRotation(pad - new Vector3(dx, -30f, dz), Mathf.Euler(0, heading, 0));
        Body(f).useGravity = false;
        f.Frames(2);
        var finder = f.gm.helicopterControls!.transform.Find("PadFinder")!;
        Assert.Equal(turn, finder.Find("PadArrow")!.GetComponent<RectTransform>()!.rotation, 1);
        Assert.Equal("300", finder.Find("PadDistance")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_music_key_brings_the_music_back_to_full()
    {
        using var f = Harness.Level(1, 8);
        var panel = f.gm.heliControlPanel!.GetComponent<ControlPanel>()!;
        Assert.NotNull(panel.MusicSound);
        // Turned down first, so that a return to 1 can only come from the key.
        panel.MusicSound!.volume = 0.3f;
        f.host.input.Press(KeyCode.M);
        f.Run(0.1f);
        f.host.input.Release(KeyCode.M);
        Assert.Equal(1f, panel.MusicSound.volume);
        Assert.True(panel.MusicSound.isPlaying);
    }

    // ------------------------------------------------------------------ guided steps

    [Theory]
    // which step, key reports in a row (each starts a count a second later), done afterwards
    [InlineData(PressedKeyCode.SpeedUpPressed, 90, false)]
    [InlineData(PressedKeyCode.SpeedUpPressed, 91, true)]
    [InlineData(PressedKeyCode.TurnRightPressed, 10, false)]
    [InlineData(PressedKeyCode.TurnRightPressed, 11, true)]
    [InlineData(PressedKeyCode.TurnLeftPressed, 11, true)]
    [InlineData(PressedKeyCode.SpeedDownPressed, 11, true)]
    [InlineData(PressedKeyCode.LeftPressed, 10, false)]
    [InlineData(PressedKeyCode.BackPressed, 11, true)]
    public void A_guided_step_is_done_when_its_count_passes_the_threshold(PressedKeyCode key, int reports, bool done)
    {
        using var f = Harness.Level(1, 4);
        var h = Heli(f);
        // The reports go straight to the controller, past the locked buttons, so a later step can
        // be finished here without the earlier ones. They are made at one moment and their counts
        // come due together a second later, hence the run of 1.1 s. UP has to pass 90 and the
        // other keys 10: with 90 reports the count stays at 90 and the step stays open, while the
        // 91st finishes it and sets the count back to 0.
        Report(h, reports, key);
        f.Run(1.1f);
        // The directions of the stick share one flag, so LeftPressed and BackPressed both fall to
        // the last arm.
        bool flag = key switch
        {
            PressedKeyCode.SpeedUpPressed => h.isUp,
            PressedKeyCode.TurnRightPressed => h.isRight,
            PressedKeyCode.TurnLeftPressed => h.isLeft,
            PressedKeyCode.SpeedDownPressed => h.isDown,
            _ => h.isJoyStick,
        };
        Assert.Equal(done, flag);
        Assert.Equal(done ? 0 : reports, h.count);
    }

    [Fact]
    public void The_first_flight_unlocks_the_controls_in_order_and_a_long_press_carries_over()
    {
        using var f = Harness.Level(1, 4);
        var gm = f.gm;
        var h = Heli(f);
        // The array follows the order of the guide: UP is at 0, right at 1, left at 2, and the
        // stick at 4.
        var buttons = gm.heliControlsButtons;
        f.Step("the guide opens on the first control", () =>
        {
            Assert.True(Shown(gm.dialogHeliPanel));
            Assert.True(Shown(Harness.Named(gm.dialogHeliPanel, "Step0")));
            Assert.True(Shown(Harness.Named(buttons[0], "Highlight")));
            for (int i = 1; i <= 4; i++) Assert.False(buttons[i].GetComponent<Selectable>()!.interactable);
        });

        f.Step("a locked control's key does nothing", () =>
        {
            f.host.input.Press(KeyCode.E);
            // Two seconds would give about 100 reports, far over the 10 that RIGHT needs, and
            // outlast the one-second delay. A count of 0 therefore means that the locked control
            // let nothing through.
            f.Run(2f);
            f.host.input.Release(KeyCode.E);
            Assert.Equal(0, h.count);
            Assert.False(h.isRight);
        });

        f.Step("hold UP: the first step is done about 2.8 s after the press began", () =>
        {
            f.host.input.Press(KeyCode.Space);
            double pressed = Time.time;
            while (!h.isUp && Time.time - pressed < 5) f.Frames(1);
            f.host.input.Release(KeyCode.Space);
            // The step needs 91 reports. At 50 a second the last of them comes after 1.82 s, and
            // its count follows a second later, at about 2.82 s.
            Assert.InRange(Time.time - pressed, 2.7, 3.0);
            Assert.False(Shown(Harness.Named(gm.dialogHeliPanel, "Step0")));
            Assert.True(Shown(Harness.Named(gm.dialogHeliPanel, "Step1")));
            Assert.True(Shown(Harness.Named(buttons[1], "Highlight")));
            Assert.False(Shown(Harness.Named(buttons[0], "Highlight")));
            Assert.True(buttons[1].GetComponent<Selectable>()!.interactable);
            Assert.False(buttons[2].GetComponent<Selectable>()!.interactable);
        });

        f.Step("the counts left from the long press finish RIGHT at its first count", () =>
        {
            // UP stayed pressed during the second in which its counts were still on their way, so
            // some 50 more arrive after the step is done and the count has gone back to 0. This
            // wait lets them land. The count is then already over 10, and a single tap of E
            // finishes RIGHT once its own count comes in a second later.
            f.Run(1.2f);
            f.Tap(KeyCode.E);
            f.Run(1.2f);
            Assert.True(h.isRight);
            Assert.True(Shown(Harness.Named(gm.dialogHeliPanel, "Step2")));
            Assert.True(buttons[2].GetComponent<Selectable>()!.interactable);
        });

        foreach (var (key, step, done) in new (KeyCode, string, Func<bool>)[]
                 { (KeyCode.Q, "left", () => h.isLeft), (KeyCode.C, "down", () => h.isDown), (KeyCode.W, "the stick", () => h.isJoyStick) })
        {
            f.Step($"{step}, through its own control", () =>
            {
                f.host.input.Press(key);
                // Eleven reports take 0.22 s and their counts another second, so the hold is long
                // enough by itself. The 1.2 s after the release let the late counts land before
                // the next control is tried.
                f.Run(1.6f);
                f.host.input.Release(key);
                f.Run(1.2f);
                Assert.True(done(), $"{key} finished its step");
            });
        }
        f.Step("the guide is closed", () =>
        {
            Assert.False(Shown(gm.dialogHeliPanel));
            Assert.False(Shown(Harness.Named(buttons[4], "Highlight")));
        });
    }

    [Fact]
    public void Only_the_first_helicopter_level_guides()
    {
        using var f = Harness.Level(1, 8);
        var h = Heli(f);
        Assert.False(Shown(f.gm.dialogHeliPanel));
        // On the guided level 120 reports would pass the threshold of 90. Here they must not even
        // be counted.
        Report(h, 120, PressedKeyCode.SpeedUpPressed);
        f.Run(1.2f);
        Assert.False(h.isUp);
        Assert.Equal(0, h.count);
    }

    // ------------------------------------------------------------------ landing

    private static void SetDownOnPad(Harness f)
    {
        var pad = HelicopterRoute.Current!.pad!;
        var h = Heli(f);
        var rb = Body(f);
        // Set a little above the pad, with the engine at 0, so that the helicopter drops the last
        // bit and makes contact through physics. Velocity has to be cleared too: the second
        // landing in the test below starts after half a second of falling.
        h.transform.SetPositionAndRotation(pad.position + new Vector3(0, 0.8f, 0), pad.rotation);
        rb.velocity = Vector3.Zero;
        h.EngineForce = 0;
    }

    [Fact]
    public void Resting_on_the_pad_fills_the_gauge_and_completes_the_level()
    {
        using var f = Harness.Level(1, 8);
        var gm = f.gm;
        var h = Heli(f);
        int coins = PlayerPrefs.GetInt("totalCoins");
        Assert.Equal(0f, Gauge(f));
        SetDownOnPad(f);
        f.Run(2f);
        Assert.True(Shown(gm.completeFiller));
        // 0.005 a physics step of contact: about 0.45 in the 1.8 s it has stood there
        Assert.InRange(Gauge(f), 0.35f, 0.55f);
        Assert.False(Body(f).isKinematic);

        // lifting off keeps what was filled
        h.transform.position += new Vector3(0, 30, 0);
        f.Frames(3); // the contact's end is seen a step later
        float kept = Gauge(f);
        f.Run(0.5f);
        Assert.Equal(kept, Gauge(f));

        SetDownOnPad(f);
        // The gauge gains 0.005 * 50 = 0.25 a second, so from empty it would need 4 s. Completion
        // within 3.5 s is possible only because the part filled by the first landing was kept.
        f.Run(3.5f);
        Assert.True(Body(f).isKinematic);
        Assert.False(Shown(gm.helicopterControls));
        Assert.False(Shown(gm.mainCanves));
        Assert.False(Shown(gm.completeFiller));
        Assert.False(Shown(gm.helicopterCamera));
        Assert.True(Shown(gm.Holder!.carGoCamera));
        Assert.True(gm.Holder.carGoCamera!.GetComponent<Characters.CameraRotateAround>()!.enabled);
        Assert.True(Shown(gm.Holder.particle));
        var pad = HelicopterRoute.Current!.pad!.gameObject;
        Assert.False(pad.GetComponent<BoxCollider>()!.enabled);
        Assert.False(Shown(Child(pad, 0)));

        f.Run(4f);
        Assert.Equal(coins + GamePlayManager.LevelReward, PlayerPrefs.GetInt("totalCoins"));
        // The event name ends in the level and then the mode: level 8 in mode 1 gives 81. The
        // phone job below, level 4 in mode 2, gives 42.
        Assert.Contains("CompleteLevel81", f.analytics.events);
        // the completion panel shows how long the flight took
        f.Run(3f);
        Assert.True(Shown(gm.completePanel));
        Assert.NotEqual("00:00", gm.timeTextComplete!.text);
        // paid once
        f.Run(5f);
        Assert.Equal(coins + GamePlayManager.LevelReward, PlayerPrefs.GetInt("totalCoins"));
    }

    [Fact]
    public void The_phone_job_flies_from_free_roam_and_pays_without_unlocking()
    {
        using var f = Harness.Level(2, 3);
        var gm = f.gm;
        // A known value to compare with at the end: a completion that unlocked the next level
        // would change it.
        PlayerPrefs.SetInt("CarTransport", 2);
        f.Run(1f);
        gm.MObileModeHeli();
        f.Frames(3);
        // The job changes the level from 3 to 4 and leaves the mode at 2, so the player flies the
        // helicopter level within the free-roam mode. Level 4 is the guided one, which is why the
        // guide panel shows as well.
        Assert.Equal((2, 4), (gm.modeID, gm.levelID));
        Assert.True(Shown(gm.helicopter));
        Assert.True(Shown(gm.helicopterControls));
        Assert.True(Shown(gm.dialogHeliPanel));
        var start = HelicopterRoute.Current!.start!.position;
        Assert.True(Vector3.Distance(start, gm.helicopter!.transform.position) < 1.5f);

        int coins = PlayerPrefs.GetInt("totalCoins");
        SetDownOnPad(f);
        // Filling the gauge from empty takes 4 s, and the rest of the time covers the completion
        // that pays the reward.
        f.Run(9f);
        Assert.Equal(coins + GamePlayManager.LevelReward, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal(2, PlayerPrefs.GetInt("CarTransport"));
        Assert.Contains("CompleteLevel42", f.analytics.events);
    }

    [Fact]
    public void Flying_into_a_door_open_volume_hides_the_highway_furniture()
    {
        using var f = Harness.Level(1, 8);
        var env = HeavyHaul.Gameplay.EnvironmentHolder.instance!.env!;
        // Switched on first, since the last check would mean nothing if the object had been off
        // from the start.
        env.SetActive(true);
        var at = new Vector3(1500, 40, 1500);
        Content.Levels.Stations.Kit.Volume("doorOpen", "doorOpen", f.gm.level!.transform, at, new Vector3(30, 30, 30));
        var h = Heli(f);
        Body(f).useGravity = false;
        // Forty metres from the centre is outside the 30 m volume, so the first check shows that
        // the volume's mere presence hides nothing. The frames after each move give physics the
        // steps it needs to notice the overlap.
        h.transform.position = at + new Vector3(0, 0, -40);
        f.Frames(3);
        Assert.True(env.activeSelf);
        h.transform.position = at;
        f.Frames(3);
        Assert.False(env.activeSelf);
    }

    // ------------------------------------------------------------------ pause

    [Fact]
    public void The_helicopter_pause_slows_time_to_a_thousandth_and_resume_restores_it()
    {
        using var f = Harness.Level(1, 8);
        var gm = f.gm;
        var h = Heli(f);
        f.Tap(KeyCode.Escape);
        Assert.Equal(0.001f, Time.timeScale);
        Assert.True(Shown(gm.pauseHeliPanel));
        Assert.False(Shown(gm.helliSound));
        // holding UP for two seconds of play barely moves the engine while paused
        f.host.input.Press(KeyCode.Space);
        for (int i = 0; i < 120; i++) f.Frames(1);
        f.host.input.Release(KeyCode.Space);
        // The 120 frames are 2 s at normal speed, in which UP would add 10. At a scale of 0.001
        // they are 0.002 s of game time, less than one physics step of 0.02 s. The limit of 0.2
        // leaves room for two steps of 0.1.
        Assert.True(h.EngineForce <= 0.2f, $"engine {h.EngineForce}");

        // the same key resumes (the pause panel's button takes it)
        f.Tap(KeyCode.Escape);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Shown(gm.pauseHeliPanel));
        Assert.True(Shown(gm.helliSound));
    }

    // ------------------------------------------------------------------ level data

    [Theory]
    [InlineData("{ \"level\": 4 }", "helicopter")]
    [InlineData("{ \"level\": 4, \"helicopter\": { \"pad\": { \"x\": 1, \"z\": 2 } } }", "helicopter.start")]
    [InlineData("{ \"level\": 4, \"helicopter\": { \"start\": { \"x\": 0, \"z\": 0 }, \"pad\": { \"x\": \"far\", \"z\": 2 } } }", "helicopter.pad.x")]
    [InlineData("{ \"level\": 4, \"helicopter\": { \"start\": { \"x\": 0, \"z\": 0 }, \"pad\": { \"x\": 20, \"z\": 0 } } }", "helicopter.pad")]
    [InlineData("{ \"level\": 4, \"helicopter\": { \"start\": { \"x\": 0, \"z\": 0 }, \"pad\": { \"x\": 500, \"z\": 0 }, \"cruise\": 120 } }", "helicopter.cruise")]
    [InlineData("{ \"level\": 5, \"helicopter\": { \"start\": { \"x\": 0, \"z\": 0 }, \"pad\": { \"x\": 500, \"z\": 0 } } }", "level")]
    [InlineData("{ \"level\": 4, ", "not valid JSON")]
    public void A_broken_helicopter_level_file_names_the_file_and_the_field(string json, string field)
    {
        // The level the file should hold is passed beside the text, so one that says 5 is refused
        // although its start and pad are complete. A pad 20 m from the start is refused as
        // helicopter.pad; the row with the cruise of 120 has its pad at 500 m, so the distance
        // passes and the cruise is the field named.
        var e = Assert.Throws<LevelDataException>(() => HelicopterLevelData.Parse(json, "assets/levels/car/level04.json", 4));
        Assert.Contains("assets/levels/car/level04.json", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_shipped_helicopter_levels_read()
    {
        foreach (var l in HelicopterLevels.Levels)
        {
            var d = HelicopterLevelData.Load(l);
            Assert.Equal(l, d.level);
            // Measured over the ground, from x and z alone.
            Assert.True(Vector2.Distance(new(d.start.x, d.start.z), new(d.pad.x, d.pad.z)) > 200f);
        }
    }
}
