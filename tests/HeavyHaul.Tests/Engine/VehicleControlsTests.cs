/*
 * Works the driving HUD as a player would, with a simulated mouse, keys and gamepad, and checks
 * what reaches the truck. Hud builds a world, a truck and a canvas with the controls for one
 * scheme. Tests then place the mouse on a control in screen pixels, press it and run time. The
 * result is read at two points: the control's own pressing and input values, and the truck's
 * steerInput and appliedInput, which may need time to follow. The scheme and the lookup by role
 * are static, so a test has to set the scheme through Hud before relying on it.
 */
using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>The on-screen driving controls, the control schemes, keyboard and gamepad.</summary>
public class VehicleControlsTests
{
    private static (Harness w, VehicleController truck, DrivingControlSet set) Hud(ControlScheme scheme)
    {
        // The scheme is set before the controls are created, so they come up in it from the start.
        // The canvas is stretched so that the controls have a screen area to lie in, and the short
        // run gives the HUD time to lay itself out before a test reads positions.
        var w = Harness.VehicleWorld();
        Vehicles.controlScheme = scheme;
        var truck = w.AddTruck();
        var canvas = new GameObject("GameplayUI");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        var set = DrivingControls.Create(canvas.transform);
        w.Run(0.1f);
        return (w, truck, set);
    }

    /// <summary>
    /// Gives the middle of a control in the same screen coordinates as w.input.mouse, so it can be
    /// used directly as the pointer position. It needs a laid-out control with a RectTransform.
    /// </summary>
    private static Vector2 Centre(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>()!;
        return rt.screenRect.center;
    }

    [Theory]
    [InlineData(ControlScheme.Buttons)]
    [InlineData(ControlScheme.SteeringWheel)]
    [InlineData(ControlScheme.Tilt)]
    public void The_controls_group_carries_every_control_and_shows_the_steering_of_the_scheme(ControlScheme scheme)
    {
        var (w, _, set) = Hud(scheme);
        Assert.Equal(scheme == ControlScheme.Buttons, set.arrows.activeInHierarchy);
        Assert.Equal(scheme == ControlScheme.SteeringWheel, set.steeringWheel.activeInHierarchy);
        Assert.Equal(scheme == ControlScheme.Tilt, set.tiltHint.activeInHierarchy);
        // The lookup by role must return the very component on the button. Game code that presses
        // a pedal through the lookup would otherwise act on something other than what the player
        // sees.
        Assert.Same(set.gasButton.GetComponent<IOnScreenControl>(), DrivingControls.Get(DrivingControlRole.Gas));
        Assert.Same(set.brakeButton.GetComponent<IOnScreenControl>(), DrivingControls.Get(DrivingControlRole.Brake));
        Assert.Same(set.handBrake.GetComponent<IOnScreenControl>(), DrivingControls.Get(DrivingControlRole.Handbrake));
        Assert.Same(set.steeringWheel.GetComponent<IOnScreenControl>(), DrivingControls.Get(DrivingControlRole.SteeringWheel));
        Assert.Equal(DashboardAction.GearUp, set.gearUp.GetComponent<IDashboardButton>()!.action);
        Assert.Equal(DashboardAction.GearDown, set.gearDown.GetComponent<IDashboardButton>()!.action);
        foreach (var b in new[] { set.gasButton, set.brakeButton, set.handBrake, set.leftArrowButton, set.rightArrowButton, set.gearUp, set.gearDown })
            Assert.NotEqual(KeyCode.None, b.GetComponent<Button>()!.hotkey);

        // the settings change the scheme while the HUD is up
        Vehicles.SetControlScheme(ControlScheme.Buttons);
        // The change of scheme shows after a short run. In the Buttons case the scheme stays what
        // it was, so the other two cases are the ones that test a real switch.
        w.Run(0.05f);
        Assert.True(set.arrows.activeInHierarchy);
        Assert.False(set.steeringWheel.activeInHierarchy);
    }

    [Fact]
    public void The_gas_pedal_held_with_the_mouse_drives_and_game_code_can_hold_or_let_go_the_pedals()
    {
        var (w, truck, set) = Hud(ControlScheme.Buttons);
        var gas = set.gasButton.GetComponent<IOnScreenControl>()!;
        // The pointer is put on the pedal before the button goes down, so the press begins on the
        // pedal.
        w.input.hasMouse = true;
        w.input.mouse = Centre(set.gasButton);
        w.input.mouseDown = true;
        w.Run(3f);
        Assert.True(gas.pressing);
        Assert.Equal(1f, gas.input);
        Assert.True(truck.speed > 10f, $"{truck.speed:0.0} km/h with the gas held");

        gas.pressing = false; // auto drive switched off lets go of the pedal
        // The mouse button is still down at this point. Letting go by code must take effect at
        // once, without a frame in between, and must clear the button's own held state too.
        Assert.False(gas.pressing);
        Assert.False(set.gasButton.GetComponent<Button>()!.isHeld);
        w.input.mouseDown = false;
        w.Run(0.1f);

        // a self-braking truck holds the hand brake down by code
        var hand = set.handBrake.GetComponent<IOnScreenControl>()!;
        // No pointer is involved here: setting pressing holds the control until code sets it back.
        // The brake must reach the truck as appliedInput.handbrake, and go again after the
        // release.
        hand.pressing = true;
        Assert.True(w.RunUntil(() => truck.speed < 0.05f, 8f));
        Assert.True(truck.appliedInput.handbrake);
        hand.pressing = false;
        w.Run(0.1f);
        Assert.False(truck.appliedInput.handbrake);
    }

    [Fact]
    public void The_arrow_buttons_steer_under_the_button_scheme()
    {
        var (w, truck, set) = Hud(ControlScheme.Buttons);
        w.input.hasMouse = true;
        w.input.mouse = Centre(set.rightArrowButton);
        w.input.mouseDown = true;
        w.Run(1f);
        Assert.True(set.rightArrowButton.GetComponent<IOnScreenControl>()!.pressing);
        Assert.True(truck.steerInput > 0.9f);
        // Release, move and press are separated by a short run, so the UI sees two presses on two
        // buttons and not one long drag. The steering then has to travel from full right through
        // the centre to full left, and it gets 1.5 s for that.
        w.input.mouseDown = false;
        w.input.mouse = Centre(set.leftArrowButton);
        w.Run(0.05f);
        w.input.mouseDown = true;
        w.Run(1.5f);
        Assert.True(truck.steerInput < -0.9f);
    }

    [Fact]
    public void The_steering_wheel_turns_with_a_drag_round_its_hub_and_springs_back()
    {
        var (w, truck, set) = Hud(ControlScheme.SteeringWheel);
        var wheel = set.steeringWheel.GetComponent<SteeringWheelControl>()!;
        var rt = set.steeringWheel.GetComponent<RectTransform>()!;
        // The hub is the centre of the drag. The mouse starts 90 pixels to its right and hovers
        // for a moment before the press, so the turn is measured from there.
        var c = rt.screenPivot;
        w.input.hasMouse = true;
        w.input.mouse = c + new Vector2(90, 0);
        w.Run(0.02f);
        w.input.mouseDown = true;
        w.Run(0.02f);
        // a quarter turn clockwise as seen: from the right of the hub round to below it (screen y runs down)
        for (int i = 1; i <= 9; i++)
        {
            // Nine steps of 10 degrees go from (90, 0) to (0, 90) relative to the hub, which is
            // straight below it because screen y grows downwards. Small steps let the wheel add up
            // the turn as a real drag would.
            float a = i * 10f * Mathf.Deg2Rad;
            w.input.mouse = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 90f;
            w.Run(0.02f);
        }
        Assert.True(wheel.pressing, $"pivot {c} rect {rt.screenRect} hit {w.ui.ElementAt(c + new Vector2(90, 0))?.name} active {set.steeringWheel.activeInHierarchy} enabled {wheel.isActiveAndEnabled}");
        // The input is the turned angle as a share of maxAngle, so a quarter turn gives 90 /
        // maxAngle. The drawn rotation has the opposite sign, since clockwise is negative there.
        Assert.InRange(wheel.input, 90f / wheel.maxAngle - 0.02f, 90f / wheel.maxAngle + 0.02f);
        Assert.InRange(rt.rotation, -92f, -88f); // drawn turned clockwise
        w.Run(1f);
        Assert.True(truck.steerInput > 0.4f, "a clockwise turn steers right");

        w.input.mouseDown = false;
        w.Run(0.5f);
        Assert.False(wheel.pressing);
        Assert.Equal(0f, wheel.input);
        w.Run(1f);
        Assert.True(MathF.Abs(truck.steerInput) < 0.01f, "the steering centres once the wheel springs back");
    }

    [Fact]
    public void Tilt_steers_by_the_mouse_across_the_screen_and_keeps_its_angle_over_the_hud()
    {
        var (w, truck, set) = Hud(ControlScheme.Tilt);
        w.input.hasMouse = true;
        // 640 is the neutral column, where the tilt is exactly 0. At 1150, 510 pixels to the
        // right, it reads above 0.8. At 300, 340 pixels to the left, it lies between -0.8 and
        // -0.5.
        w.input.mouse = new Vector2(1150, 300);
        w.Run(0.1f);
        Assert.True(DrivingInput.Tilt() > 0.8f);
        w.input.mouse = new Vector2(640, 300);
        w.Run(0.1f);
        Assert.Equal(0f, DrivingInput.Tilt());
        w.input.mouse = new Vector2(300, 300);
        w.Run(0.1f);
        float left = DrivingInput.Tilt();
        Assert.InRange(left, -0.8f, -0.5f);
        // The pedal lies on the right, so reading the mouse here would throw the steering over
        // whenever the player reached for the gas. The tilt must stay exactly at the last value
        // from the open screen, and the truck goes on steering left.
        w.input.mouse = Centre(set.gasButton); // far right, but on the pedal
        w.Run(0.1f);
        Assert.Equal(left, DrivingInput.Tilt());
        w.Run(1f);
        Assert.True(truck.steerInput < -0.4f);
    }

    [Fact]
    public void A_gamepad_drives_with_the_triggers_and_steers_with_the_left_stick()
    {
        var (w, truck, _) = Hud(ControlScheme.SteeringWheel);
        // The gamepad works although the steering wheel scheme is active. Trigger values arrive
        // unchanged as throttle and brake, while the stick's 0.6 is allowed 0.05 either way after
        // 2 s.
        w.input.rightTrigger = 1f;
        w.input.leftStick = new Vector2(0.6f, 0);
        w.Run(2f);
        Assert.Equal(1f, truck.appliedInput.throttle);
        Assert.InRange(truck.steerInput, 0.55f, 0.65f);
        Assert.True(truck.speed > 5f);
        w.input.rightTrigger = 0;
        w.input.leftTrigger = 0.8f;
        w.Run(0.1f);
        Assert.Equal(0.8f, truck.appliedInput.brake, 3);
    }

    [Fact]
    public void The_gear_buttons_shift_the_driven_vehicle_by_click_or_key()
    {
        var (w, truck, set) = Hud(ControlScheme.Buttons);
        truck.currentGear = 0;
        w.ui.Click(set.gearDown);
        w.Run(0.1f);
        Assert.Equal(-1, truck.currentGear);
        // The key is held across a short run and must still count as a single shift: from -1 the
        // gear goes to 0 and no further.
        w.input.keys.Add(DrivingControls.GearUpKey);
        w.Run(0.05f);
        w.input.keys.Clear();
        w.Run(0.05f);
        Assert.Equal(0, truck.currentGear);
    }
}
