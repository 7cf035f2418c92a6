using System.Text.Json;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>Key and button bindings: what the game sees, swaps, resets, <c>controls.json</c> and the key hints.</summary>
public class BindingsTests
{
    private static BindingAction A(string id) => Bindings.Find(id) ?? throw new InvalidOperationException(id);

    private static HeadlessHost Host(TempDir dir) => Harness.Headless(new GameOptions { startScene = -1, dataDir = dir.path });

    [Fact]
    public void A_rebound_key_drives_the_game_key_and_the_old_key_moves_to_the_action_that_had_the_new_one()
    {
        using var dir = new TempDir();
        var host = Host(dir);
        string msg = Bindings.Rebind(A("gas"), KeyCode.I, pad: false);
        Assert.Contains("swapped", msg);
        Assert.Contains("Hook up", msg);

        host.input.Press(KeyCode.I);
        host.Frame();
        Assert.True(Input.GetKey(KeyCode.UpArrow));   // the game still asks for its gas key
        Assert.False(Input.GetKey(KeyCode.I));        // and the crane's hook-up key is not held by I any more
        Assert.True(Input.GetPhysicalKey(KeyCode.I));
        host.input.Release(KeyCode.I);
        host.input.Press(KeyCode.UpArrow);
        host.Frame();
        Assert.True(Input.GetKey(KeyCode.I));         // swapped: the up arrow now lifts the hook
        Assert.False(Input.GetKey(KeyCode.UpArrow));
        Assert.Equal((KeyCode.I, KeyCode.UpArrow), (Bindings.KeyFor(A("gas")), Bindings.KeyFor(A("hookup"))));
    }

    [Fact]
    public void Gamepad_buttons_swap_on_their_own_and_both_devices_work_at_once()
    {
        using var dir = new TempDir();
        var host = Host(dir);
        Bindings.Rebind(A("horn"), KeyCode.JoystickButton0, pad: true); // (A) was the station button
        Assert.Equal(KeyCode.JoystickButton8, Bindings.PadFor(A("station")));
        Assert.Equal(KeyCode.H, Bindings.KeyFor(A("horn")));
        host.input.Press(KeyCode.JoystickButton0);
        host.Frame();
        Assert.True(Input.GetKey(KeyCode.JoystickButton8));
        host.input.Release(KeyCode.JoystickButton0);
        host.input.Press(KeyCode.H);
        host.Frame();
        Assert.True(Input.GetKey(KeyCode.H));
        // a key is not a button, and back on Esc nothing else can sit
        Assert.Equal("Press a gamepad button.", Bindings.Rebind(A("horn"), KeyCode.J, pad: true));
        Assert.Equal("Esc stays Pause / back.", Bindings.Rebind(A("horn"), KeyCode.Escape, pad: false));
        Assert.Equal(KeyCode.H, Bindings.KeyFor(A("horn")));
    }

    [Fact]
    public void Unbind_reset_one_and_reset_all()
    {
        using var dir = new TempDir();
        var host = Host(dir);
        Bindings.Unbind(A("camera"), pad: false);
        host.input.Press(KeyCode.C);
        host.Frame();
        Assert.False(Input.GetKey(KeyCode.C));
        Assert.Equal(KeyCode.None, Bindings.KeyFor(A("camera")));

        Bindings.Rebind(A("lights"), KeyCode.C, pad: false);
        Bindings.Rebind(A("brake"), KeyCode.N, pad: false);
        Bindings.Reset(A("lights"));
        Assert.Equal(KeyCode.L, Bindings.KeyFor(A("lights")));
        Assert.Equal(KeyCode.N, Bindings.KeyFor(A("brake")));
        Bindings.Reset(A("camera"));
        Assert.Equal((KeyCode.C, KeyCode.JoystickButton6), (Bindings.KeyFor(A("camera")), Bindings.PadFor(A("camera"))));

        Bindings.ResetAll();
        foreach (var a in Bindings.Actions)
        {
            Assert.Equal(a.KeySlot, Bindings.KeyFor(a));
            Assert.Equal(a.pad, Bindings.PadFor(a));
        }
    }

    [Fact]
    public void Bindings_and_tuning_survive_a_restart_in_controls_json()
    {
        using var dir = new TempDir();
        var host = Host(dir);
        Bindings.Rebind(A("gas"), KeyCode.I, false);
        Bindings.Rebind(A("camera"), KeyCode.JoystickButton9, true);
        Bindings.Unbind(A("belt"), false);
        var t = Bindings.Tuning.Copy();
        t.deadZone[0] = 0.3f;
        t.sensitivity[5] = 1.5f;
        t.rumble = false;
        Bindings.SetTuning(t);
        host.Frame(); // saved at the end of the frame
        var file = dir.File(Bindings.FileName);
        using (var doc = JsonDocument.Parse(File.ReadAllText(file)))
            Assert.Equal(Bindings.FileVersion, doc.RootElement.GetProperty("version").GetInt32());
        Assert.False(File.Exists(file + ".tmp"));

        Host(dir);
        Assert.Null(Bindings.LastLoadProblem);
        Assert.Equal(KeyCode.I, Bindings.KeyFor(A("gas")));
        Assert.Equal(KeyCode.UpArrow, Bindings.KeyFor(A("hookup")));
        Assert.Equal(KeyCode.JoystickButton9, Bindings.PadFor(A("camera")));
        Assert.Equal(KeyCode.None, Bindings.KeyFor(A("belt")));
        Assert.Equal((0.3f, 1.5f, false), (Bindings.Tuning.deadZone[0], Bindings.Tuning.sensitivity[5], Bindings.Tuning.rumble));
    }

    [Theory]
    [InlineData("{ not json", "corrupt", "could not be parsed")]
    [InlineData("[1,2]", "corrupt", "not an object")]
    [InlineData("{\"version\":1,\"keys\":{\"UpArrow\":\"Banana\"}}", "corrupt", "keys.UpArrow")]
    [InlineData("{\"version\":1,\"keys\":{\"UpArrow\":\"JoystickButton1\"}}", "corrupt", "gamepad button")]
    [InlineData("{\"version\":1,\"gamepad\":{\"deadZone\":[1,2]}}", "corrupt", "gamepad.deadZone")]
    [InlineData("{\"keys\":{\"UpArrow\":\"I\"}}", "old", "another version")]
    [InlineData("{\"version\":7,\"keys\":{}}", "old", "version 7")]
    public void A_damaged_or_other_version_file_is_kept_aside_and_the_defaults_load(string content, string tag, string reason)
    {
        using var dir = new TempDir();
        var file = dir.File(Bindings.FileName);
        File.WriteAllText(file, content);
        Debug.ClearLines();
        Host(dir);
        Assert.Contains(reason, Bindings.LastLoadProblem);
        Assert.Contains("default controls", Bindings.LastLoadProblem);
        Assert.False(File.Exists(file));
        var aside = Assert.Single(Directory.GetFiles(dir.path, Bindings.FileName + "." + tag + "-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(KeyCode.UpArrow, Bindings.KeyFor(A("gas")));
        Assert.Single(Debug.Lines, l => l.Contains(Bindings.FileName));
    }

    [Fact]
    public void A_missing_file_is_the_defaults_and_nothing_is_written_until_a_change()
    {
        using var dir = new TempDir();
        var host = Host(dir);
        host.RunFrames(3);
        Assert.Null(Bindings.LastLoadProblem);
        Assert.False(File.Exists(dir.File(Bindings.FileName)));
        foreach (var a in Bindings.Actions) Assert.Equal(a.KeySlot, Bindings.KeyFor(a));
    }

    [Theory]
    // axis, dead zone, sensitivity, linearity, raw, shaped
    [InlineData(0, 0.15f, 1f, 1f, 0.10f, 0f)]       // inside the dead zone
    [InlineData(0, 0.15f, 1f, 1f, 0.15f, 0f)]       // at its edge: still nothing (no jump just past it)
    [InlineData(0, 0.20f, 1f, 1f, 0.60f, 0.5f)]     // the rest of the travel spread over 0..1
    [InlineData(0, 0.20f, 1f, 1f, -0.60f, -0.5f)]   // sign kept
    [InlineData(0, 0.20f, 1f, 1f, 1f, 1f)]          // full travel is full
    [InlineData(0, 0.20f, 1f, 2f, 0.60f, 0.25f)]    // steering curve: gentler near the middle
    [InlineData(1, 0.20f, 1f, 2f, 0.60f, 0.5f)]     // the curve is the steering axis' only
    [InlineData(5, 0.05f, 2f, 1f, 0.525f, 1f)]      // sensitivity 2: half a pull is a full one
    [InlineData(5, 0.00f, 0.5f, 1f, 1f, 0.5f)]      // sensitivity 1/2: a full pull is half
    [InlineData(2, 0.15f, 3f, 1f, -1f, -1f)]        // never beyond the range
    [InlineData(0, 0.15f, 1f, 1f, float.NaN, 0f)]   // a broken reading is no input
    public void Dead_zone_sensitivity_and_curve_shape_the_raw_value(int axis, float dz, float sens, float lin, float raw, float shaped)
    {
        var t = GamepadTuning.Defaults;
        t.deadZone[axis] = dz;
        t.sensitivity[axis] = sens;
        t.steeringLinearity = lin;
        Assert.Equal(shaped, t.Shape(axis, raw), 3);
    }

    [Fact]
    public void The_stick_the_game_reads_is_the_shaped_one()
    {
        using var dir = new TempDir();
        var host = Host(dir);
        var t = Bindings.Tuning.Copy();
        t.deadZone[0] = 0.5f;
        t.deadZone[5] = 0.05f;
        Bindings.SetTuning(t);
        host.input.SetGamepad(new System.Numerics.Vector2(0.4f, 0), rightTrigger: 0.5f);
        host.Frame();
        Assert.Equal(0f, Input.leftStick.X);
        Assert.Equal(0.4f, Bindings.LastRaw[0], 3);
        Assert.Equal((0.5f - 0.05f) / 0.95f, Bindings.LastShaped[5], 3);
    }

    [Fact]
    public void Every_key_cap_on_the_driving_hud_follows_a_rebind()
    {
        using var f = Harness.Level(0, 1);
        f.gm.ControlON();
        f.Frames(2);
        string Cap(string button) => GameObject.Find(button)!.transform.Find("KeyCap")!.Find("Key")!.gameObject.GetComponent<Text>()!.text;
        Assert.Equal("UP", Cap("gasButton"));
        Assert.Equal("C / BACK", Cap("CameraChange_fun"));

        Bindings.Rebind(A("gas"), KeyCode.I, false);
        Bindings.Rebind(A("camera"), KeyCode.N, false);
        Bindings.Rebind(A("camera"), KeyCode.JoystickButton9, true);
        f.Frames(1);
        Assert.Equal("I", Cap("gasButton"));
        Assert.Equal("N / R3", Cap("CameraChange_fun"));
        // the UI's own key labels name the bound key as well
        Assert.Equal("I", UiSystem.KeyLabel(Bindings.Shown(KeyCode.UpArrow)));

        // and the rebound keys drive the truck's controls
        f.host.input.Press(KeyCode.N);
        f.Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.C));
    }
}

/// <summary>The CONTROLS panel over the pause panel, and the help screen.</summary>
public class ControlsPanelTests
{
    private static void Tap(Harness f, KeyCode k)
    {
        f.host.input.Press(k);
        f.Frames(1);
        f.host.input.Release(k);
        f.Frames(1);
    }

    [Fact]
    public void From_the_pause_panel_a_key_is_rebound_by_pressing_it_and_esc_cancels_then_closes()
    {
        using var f = Harness.Level(0, 1);
        f.gm.ControlON();
        f.Frames(2);
        f.gm.Pause();
        f.Frames(1);
        f.host.Click("OpenControls");
        f.Frames(2);
        var panel = HeavyHaul.Content.Menu.ControlsPanel.Current;
        Assert.NotNull(panel);
        // over the panel the game sees no key, but a screenshot can still be taken
        f.host.input.Press(KeyCode.F12);
        f.host.input.Press(KeyCode.E);
        f.Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.F12));
        Assert.False(Input.GetKey(KeyCode.E));
        f.host.input.Release(KeyCode.F12);
        f.host.input.Release(KeyCode.E);
        f.Frames(1);

        // click the gas row's key cell, then press the new key: R, which the pause panel's RESTART also has
        f.host.Click("ControlsKey(0)");
        f.Frames(2);
        Assert.True(panel!.capturing);
        Tap(f, KeyCode.R);
        Assert.False(panel.capturing);
        Assert.Equal(KeyCode.R, Bindings.KeyFor(Bindings.Find("gas")!));
        Assert.Contains("swapped", panel.message);       // R was the right indicator; it is on UP now
        Assert.Equal(KeyCode.UpArrow, Bindings.KeyFor(Bindings.Find("indright")!));
        Assert.True(Harness.Shown(f.gm.pausePanel)); // and the key did not restart the level

        // Enter picks the selected row; Esc cancels without a change
        Tap(f, KeyCode.DownArrow); // row 1: the second gas key
        Tap(f, KeyCode.Return);
        Assert.True(panel.capturing);
        Tap(f, KeyCode.Escape);
        Assert.False(panel.capturing);
        Assert.Equal(KeyCode.W, Bindings.KeyFor(Bindings.Find("gas2")!));
        Assert.False(panel.destroyed);

        // a gamepad button pressed while choosing binds the gamepad side
        panel.Select(Array.FindIndex(Bindings.Actions, a => a.id == "handbrake"), capture: true);
        Tap(f, KeyCode.JoystickButton3);
        Assert.Equal(KeyCode.JoystickButton3, Bindings.PadFor(Bindings.Find("handbrake")!));
        Assert.Equal(KeyCode.JoystickButton1, Bindings.PadFor(Bindings.Find("engine")!));

        // Esc closes the panel only: the level stays paused
        Tap(f, KeyCode.Escape);
        Assert.Null(HeavyHaul.Content.Menu.ControlsPanel.Current);
        Assert.True(Harness.Shown(f.gm.pausePanel));
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void F1_shows_the_live_bindings_pauses_the_level_and_esc_or_f1_closes_it()
    {
        using var f = Harness.Level(0, 1);
        f.gm.ControlON();
        f.Frames(2);
        Bindings.Rebind(Bindings.Find("camera")!, KeyCode.N, false);
        Tap(f, KeyCode.F1);
        Assert.True(HeavyHaul.Content.Gameplay.HelpOverlay.IsOpen);
        Assert.Equal(0f, Time.timeScale);
        Assert.Contains("Change camera:  N / BACK", HeavyHaul.Content.Gameplay.HelpOverlay.Lines(Bindings.Camera));
        Assert.Contains(HeavyHaul.Content.Gameplay.HelpOverlay.OnScreen(), l => l.StartsWith("CAMERA:  N"));
        Assert.Contains(Bindings.Driving, HeavyHaul.Content.Gameplay.HelpOverlay.GroupsNow());
        Assert.DoesNotContain(Bindings.Crane, HeavyHaul.Content.Gameplay.HelpOverlay.GroupsNow());
        Tap(f, KeyCode.N); // the level's keys do nothing while help is open
        Assert.True(HeavyHaul.Content.Gameplay.HelpOverlay.IsOpen);
        Tap(f, KeyCode.F1);
        Assert.False(HeavyHaul.Content.Gameplay.HelpOverlay.IsOpen);
        Assert.Equal(1f, Time.timeScale);

        Tap(f, KeyCode.F1);
        Tap(f, KeyCode.Escape);
        Assert.False(HeavyHaul.Content.Gameplay.HelpOverlay.IsOpen);
        Assert.False(Harness.Shown(f.gm.pausePanel)); // the Esc that closed help did not pause
    }

    [Fact]
    public void The_menu_settings_open_the_panel_and_a_gamepad_works_it_alone()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        h.Press("Setting");
        h.Press("OpenControls");
        var panel = HeavyHaul.Content.Menu.ControlsPanel.Current;
        Assert.NotNull(panel);
        // d-pad down (the arrows), (A) to choose, a button to bind, (Y) resets, (B) closes
        h.Key(KeyCode.DownArrow);
        Assert.Equal(1, panel!.selected);
        panel.Select(Array.FindIndex(Bindings.Actions, a => a.id == "horn"), capture: false);
        h.Key(KeyCode.JoystickButton0);
        Assert.True(panel.capturing);
        h.Key(KeyCode.JoystickButton9);
        Assert.Equal(KeyCode.JoystickButton9, Bindings.PadFor(Bindings.Find("horn")!));
        h.Key(KeyCode.JoystickButton3);
        Assert.Equal(KeyCode.JoystickButton8, Bindings.PadFor(Bindings.Find("horn")!));
        h.Key(KeyCode.JoystickButton1);
        Assert.Null(HeavyHaul.Content.Menu.ControlsPanel.Current);
        Assert.True(Harness.Shown("settingPanel")); // (B) closed the panel, not the settings
    }

    [Fact]
    public void The_menu_keeps_its_own_keys_when_driving_keys_move_onto_them()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        Bindings.Rebind(Bindings.Find("gas")!, KeyCode.O, false);  // O opens the settings in the menu
        Bindings.Rebind(Bindings.Find("pause")!, KeyCode.Q, false); // a key every scene shares does move
        h.Frames(2);
        Assert.Equal("O", UiSystem.KeyLabel(Bindings.Shown(KeyCode.O)));
        h.Key(KeyCode.O);
        Assert.True(Harness.Shown("settingPanel"));
        h.Key(KeyCode.Q); // back, as Esc
        Assert.False(Harness.Shown("settingPanel"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_focus_pauses_a_level_in_play_when_the_option_is_on(bool option, bool paused)
    {
        using var f = Harness.Level(0, 1);
        f.gm.ControlON();
        f.Frames(2);
        PlayerOptions.PauseOnFocusLoss = option;
        Assert.Equal(paused, HeavyHaul.Content.Gameplay.FocusPause.WindowLostFocus());
        f.Frames(1);
        Assert.Equal(paused, Harness.Shown(f.gm.pausePanel));
        Assert.False(HeavyHaul.Content.Gameplay.FocusPause.WindowLostFocus()); // paused already, or not wanted
    }
}
