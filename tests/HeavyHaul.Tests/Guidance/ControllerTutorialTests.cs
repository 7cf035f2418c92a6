using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Guidance;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>
/// The first-drive tutorial on the gameplay scene's own HUD, started the way the first job starts it (the truck
/// handed over after the skipped walk): each hint waits for its control, steps taken out of order do nothing, the
/// finished tutorial is stored, and later drives start at once with the stored scheme.
/// </summary>
public sealed class ControllerTutorialTests
{
    private static Harness FirstJob(Action? prefs = null)
    {
        var f = Harness.Level(0, 0);
        prefs?.Invoke();
        // the skip button: a fade, and 2 s later the truck
        f.gm.SkipTutorial();
        f.Run(2.1f);
        f.Frames(2);
        return f;
    }

    private static ControllerTutorial Tut(Harness f) => f.gm.controllerTutorial!;
    private static string Hint(Harness f) => Tut(f).hintText!.text;
    private static bool HintShown(Harness f) => Tut(f).TextContainer!.activeSelf;

    /// <summary>Holds the gas key down for a few frames (the keyboard's gas, as a player presses it).</summary>
    private static void Gas(Harness f)
    {
        f.host.input.Press(KeyCode.UpArrow);
        f.Frames(3);
        f.host.input.Release(KeyCode.UpArrow);
        f.Frames(2);
    }

    private static void StartEngine(Harness f)
    {
        f.Tap(LevelKeys.Engine);
        f.Frames(2);
    }

    [Fact]
    public void The_steps_in_order_end_with_the_completion_panel_and_the_stored_tutorial()
    {
        using var f = FirstJob();
        // this player mixes keys and the on-screen pedal: keep the touch controls on screen throughout
        PlayerOptions.TouchControls = PlayerOptions.Touch.Shown;
        var t = Tut(f);
        var v = f.Vehicle;
        f.Step("the cab is locked and the first hint names the engine key", () =>
        {
            Assert.Equal(ControllerTutorial.StartEngineHint, Hint(f));
            Assert.Equal("PRESS E / (Y)", t.keyText!.text);
            Assert.False(v.engineRunning);
            Assert.False(f.gm.gearBtn!.GetComponent<Button>()!.interactable);
            Assert.False(t.gasSlider!.interactable);
            Assert.True(t.startEngineIndicator!.activeSelf);
            Assert.Equal(ControlScheme.SteeringWheel, Vehicles.controlScheme);
        });

        f.Step("start the engine: the gear hint, in neutral", () =>
        {
            StartEngine(f);
            Assert.Equal(ControllerTutorial.ShiftToDriveHint, Hint(f));
            Assert.Equal("PRESS G / (X)", t.keyText!.text);
            Assert.False(t.startEngineIndicator!.activeSelf);
            Assert.True(t.gearIndicator!.activeSelf);
            Assert.Equal(3, t.gearScrollBar!.numberOfSteps);
            Assert.Equal(0.5f, t.gearScrollBar.value);
            f.Run(1.2f);
            Assert.True(v.engineRunning);
            Assert.False(v.canControl);   // neutral: the truck takes no pedals
        });

        f.Step("the gear key moves the lever up to drive: the gas hint", () =>
        {
            f.Tap(LevelKeys.Gear);
            Assert.Equal(0f, t.gearScrollBar!.value);
            Assert.Equal(ControllerTutorial.GasHint, Hint(f));
            Assert.StartsWith("PRESS UP", t.keyText!.text);
            Assert.True(t.gasSlider!.interactable);
            Assert.True(v.canControl);
        });

        f.Step("gas: the hints are done and the gear button is free", () =>
        {
            Gas(f);
            Assert.True(t.gasOk);
            Assert.False(HintShown(f));
            Assert.False(t.gasIndicator!.activeSelf);
            Assert.True(f.gm.gearBtn!.GetComponent<Button>()!.interactable);
        });

        f.Step("park: the hint asks for the engine key and the gas leaves it up", () =>
        {
            f.gm.OpeningTruckParked();
            Assert.True(HintShown(f));
            Assert.Equal(ControllerTutorial.EngineOffHint, Hint(f));
            Assert.EndsWith("Park Bus ", Hint(f));
            // touching the gas (or clicking the pedal) now leaves the parking hint up
            Gas(f);
            f.host.Click(t.gasSlider!.name);
            f.Frames(3);
            Assert.True(HintShown(f));
        });

        f.Step("the engine off: the completion panel, then the stored tutorial", () =>
        {
            StartEngine(f);
            Assert.False(HintShown(f));
            f.Run(0.4f);
            Assert.False(t.TutorialComplete!.activeSelf);
            f.Run(0.3f);
            Assert.True(t.TutorialComplete.activeSelf);
            Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Tutorial));
            f.Run(2.1f);
            Assert.False(t.TutorialComplete.activeSelf);
            Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.Tutorial));
        });
    }

    [Fact]
    public void Gas_before_the_gear_and_a_lever_short_of_drive_leave_the_player_in_the_gear_step()
    {
        using var f = FirstJob();
        var t = Tut(f);
        // gas before the engine and before the gear: nothing
        Gas(f);
        Assert.Equal(ControllerTutorial.StartEngineHint, Hint(f));
        StartEngine(f);
        Gas(f);
        Assert.False(t.gasOk);
        Assert.Equal(ControllerTutorial.ShiftToDriveHint, Hint(f));
        Assert.Equal(ControllerTutorial.Stage.ShiftToDrive, t.stage);
        // the lever to reverse: moved, but still the gear step
        f.host.Slide(t.gearScrollBar!.name, 1f);
        f.Frames(3);
        Assert.True(t.gearok);
        Assert.Equal(ControllerTutorial.ShiftToDriveHint, Hint(f));
        Assert.True(t.gearIndicator!.activeSelf);
        // then to drive, and the gas counts
        f.host.Slide(t.gearScrollBar.name, 0f);
        f.Frames(3);
        Gas(f);
        Assert.True(t.gasOk);
        Assert.False(HintShown(f));
    }

    [Fact]
    public void The_engine_key_early_does_not_finish_the_tutorial()
    {
        using var f = FirstJob();
        var t = Tut(f);
        StartEngine(f);
        f.host.Slide(t.gearScrollBar!.name, 0f);
        f.Frames(3);
        Gas(f);
        // driving: the engine key is put away, pressing it changes nothing
        Assert.False(t.startEngineButton!.gameObject.activeSelf);
        StartEngine(f);
        f.Run(3f);
        Assert.False(t.TutorialComplete!.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Tutorial));
        Assert.Equal(ControllerTutorial.Stage.Driving, t.stage);
    }

    [Fact]
    public void The_lever_to_drive_twice_adds_the_gas_twice_and_the_gas_still_only_hides_the_hint()
    {
        using var f = FirstJob();
        var t = Tut(f);
        StartEngine(f);
        f.host.Slide(t.gearScrollBar!.name, 0f);
        f.Frames(3);
        f.host.Slide(t.gearScrollBar.name, 0.5f);
        f.Frames(3);
        f.host.Slide(t.gearScrollBar.name, 0f);
        f.Frames(3);
        Gas(f);
        Assert.True(t.gasOk);
        Assert.False(HintShown(f));
        Assert.False(t.TutorialComplete!.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Tutorial));
    }

    [Theory]
    // stored "Steering" (null: absent) -> the scheme of the drive
    [InlineData(null, ControlScheme.Buttons)]
    [InlineData(0, ControlScheme.Buttons)]
    [InlineData(1, ControlScheme.Tilt)]
    [InlineData(2, ControlScheme.SteeringWheel)]
    [InlineData(3, ControlScheme.Joystick)]
    public void Once_done_a_drive_starts_at_once_with_the_stored_scheme(int? steering, ControlScheme scheme)
    {
        Vehicles.SetControlScheme(ControlScheme.Tilt == scheme ? ControlScheme.Buttons : ControlScheme.Tilt);
        using var f = FirstJob(() =>
        {
            PlayerPrefs.SetInt(PrefKeys.Tutorial, 1);
            if (steering is { } s) PlayerPrefs.SetInt(PrefKeys.Steering, s);
        });
        var t = Tut(f);
        Assert.Equal(scheme, Vehicles.controlScheme);
        Assert.True(f.Vehicle.engineRunning);
        Assert.Equal(0, f.Vehicle.currentGear);
        Assert.False(HintShown(f));
        Assert.Equal(2, t.gearScrollBar!.numberOfSteps);
        Assert.Equal(0f, t.gearScrollBar.value);
        Assert.True(f.gm.gearBtn!.GetComponent<Button>()!.interactable);
        Assert.False(f.gm.engineBtn!.activeSelf);
        // nothing to complete: the panel stays away
        t.ShowCompleteTutorial();
        f.gm.OpeningTruckParked();
        f.Run(3f);
        Assert.False(t.TutorialComplete!.activeSelf);
        Assert.False(HintShown(f));
    }

    [Fact]
    public void A_gamepad_does_every_step_with_the_buttons_its_hints_name()
    {
        using var f = FirstJob();
        var t = Tut(f);
        f.host.input.SetGamepad(default);
        Assert.EndsWith("(Y)", t.keyText!.text);
        f.Tap(KeyCode.JoystickButton3);
        f.Frames(2);
        Assert.Equal(ControllerTutorial.Stage.ShiftToDrive, t.stage);
        Assert.EndsWith("(X)", t.keyText.text);
        f.Tap(KeyCode.JoystickButton2);
        Assert.Equal(ControllerTutorial.Stage.Gas, t.stage);
        Assert.EndsWith("RT", t.keyText.text);
        f.host.input.SetGamepad(default, default, rightTrigger: 1f);
        f.Frames(3);
        f.host.input.SetGamepad(default);
        Assert.True(t.gasOk);
        Assert.Equal(ControllerTutorial.Stage.Driving, t.stage);
    }

    [Fact]
    public void A_scheme_number_out_of_range_changes_nothing()
    {
        using var f = FirstJob();
        Vehicles.SetControlScheme(ControlScheme.Tilt);
        Tut(f).SetMobileController(4);
        Tut(f).SetMobileController(-1);
        Assert.Equal(ControlScheme.Tilt, Vehicles.controlScheme);
    }

    [Fact]
    public void The_hint_names_the_key_the_engine_button_has_now()
    {
        using var f = FirstJob();
        var t = Tut(f);
        // a rebinding changes the button's keys; the next hint follows
        t.startEngineButton!.hotkey = KeyCode.K;
        t.startEngineButton.altHotkey = KeyCode.JoystickButton0;
        f.Tap(KeyCode.K);
        f.Frames(2);
        Assert.Equal(ControllerTutorial.Stage.ShiftToDrive, t.stage);
        t.ActiveOffEngineButton();
        Assert.Equal("PRESS K / (A)", t.keyText!.text);
    }
    [Fact]
    public void A_level_that_ends_at_the_parking_place_before_the_engine_key_ends_the_tutorial_too()
    {
        // the end zone's gauge can fill while the parking hint is up: the completion panels come, the hint goes
        using var f = FirstJob();
        var t = Tut(f);
        StartEngine(f);
        f.Run(1.2f);
        f.Tap(LevelKeys.Gear);
        Gas(f);
        f.gm.OpeningTruckParked();
        Assert.True(HintShown(f));
        f.gm.StartCoroutine(f.gm.CongratsPanel_Cal());
        f.Run(1.2f);
        Assert.True(f.gm.congratsPanel!.activeSelf);
        Assert.False(HintShown(f));
        Assert.False(t.startEngineButton!.gameObject.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.Tutorial));
    }

}

/// <summary>The driving HUD's keys the tests press.</summary>
internal static class LevelKeys
{
    public const KeyCode Engine = KeyCode.E, Gear = KeyCode.G;

}
