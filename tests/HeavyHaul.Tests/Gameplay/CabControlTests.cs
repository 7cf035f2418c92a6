/*
 * Presses the cab buttons by calling the game manager's methods directly and checks what the
 * driver would see and hear. Each test makes its own Cab, which starts a level, turns the controls
 * on and supplies a sound manager, and disposes of it at the end. The indicator tests follow three
 * things that can disagree: whether a lamp is shown, whether its Animator blinks it, and whether
 * the one tick sound shared by both sides is playing.
 */
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>The cab buttons of the driving HUD: indicators and hazard lights, auto-drive speed, gear, camera, and
/// the refinery keypad's display.</summary>
public class CabControlTests
{
    private static bool Shown(GameObject? g) => Harness.Shown(g);
    /// <summary>
    /// A missing object, one without an Animator and one whose Animator is disabled all count as
    /// not blinking. A False check alone therefore doesn't prove that the lamp has a blinker.
    /// </summary>
    private static bool Blinking(GameObject? g) => g?.GetComponent<Animator>() is { enabled: true };

    private sealed class Cab : IDisposable
    {
        public readonly Harness f = Harness.Level(0, 4);
        public readonly SoundManager sound;
        /// <summary>
        /// The sound manager is created before the controls go on, and Instance is read only after
        /// two frames, once the manager has registered itself. The tick clip is then replaced with
        /// one made in memory, so the tests don't depend on the sound file.
        /// </summary>
        public Cab()
        {
            SoundManagerFactory.Create();
            f.gm.ControlON();
            f.Frames(2);
            sound = SoundManager.Instance!;
            sound.indicatorClip = new AudioClip("tick", "tick.wav", 1f);
        }
        public GameObject Left => PlayerHolder.instance!.leftSideIndicator!;
        public GameObject Right => PlayerHolder.instance!.rightSideIndicator!;
        public bool Ticking => sound.indicatorAudioSource!.isPlaying;
        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void Hazard_from_both_off_first_switches_everything_off_then_the_second_press_lights_both()
    {
        using var c = new Cab();
        var gm = c.f.gm;
        Assert.NotNull(c.Left.GetComponent<Animator>()); // the lamps have blinkers

        // With both sides off, the first press only sets isDoubleIndicator and leaves the lamps
        // dark. The flag is thus true while the lamps are off and false again once the second
        // press has lit them.
        gm.DoubleIndicator();
        Assert.False(Shown(c.Left) || Shown(c.Right));
        Assert.False(Blinking(c.Left) || Blinking(c.Right));
        Assert.False(gm.isLeft || gm.isRight);
        Assert.True(gm.isDoubleIndicator);
        Assert.False(c.Ticking);

        gm.DoubleIndicator();
        Assert.True(Shown(c.Left) && Shown(c.Right));
        Assert.True(Blinking(c.Left));
        Assert.False(Blinking(c.Right)); // the left toggle ran last and stopped the right blinker
        Assert.True(gm.isLeft && gm.isRight);
        Assert.False(gm.isDoubleIndicator);
        Assert.True(c.Ticking);
    }

    [Fact]
    public void Left_then_right_leaves_the_left_lamp_steady_and_left_again_stops_the_tick_while_the_right_blinks()
    {
        using var c = new Cab();
        var gm = c.f.gm;
        gm.LeftSideIndicator_FUN();
        Assert.True(Blinking(c.Left) && Blinking(gm.indicatorLeftButton));
        Assert.True(c.Ticking);

        gm.RightSideIndicator_FUN();
        Assert.True(Blinking(c.Right) && Blinking(gm.indicatorRightButton));
        Assert.True(Shown(c.Left));
        // Pressing right only disables the left Animators. The left lamp stays visible and isLeft
        // stays true, so the next left press counts as switching off, not on.
        Assert.False(Blinking(c.Left) || Blinking(gm.indicatorLeftButton));
        Assert.True(gm.isLeft);

        gm.LeftSideIndicator_FUN();
        Assert.False(Shown(c.Left));
        Assert.False(gm.isLeft);
        Assert.True(Blinking(c.Right));
        // Both sides share one indicator source, so switching the left off silences the tick even
        // though the right lamp is still blinking.
        Assert.False(c.Ticking);
    }

    /// <summary>
    /// Button 0 adds 5 and button 1 takes 5 off. 45 goes up to 50 and 5 down to 0, while 50 and 0
    /// are already at the ends and stay there.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 50)]
    [InlineData(45, 0, 50)]
    [InlineData(0, 1, 0)]
    [InlineData(5, 1, 0)]
    public void Auto_speed_steps_by_5_between_0_and_50_and_always_writes_the_limit_and_the_text(int before, int button, int after)
    {
        using var c = new Cab();
        var gm = c.f.gm;
        gm.currentSpeed = before;
        // 90 and "?" are values AutoSpeed would not write. They show that the limit and the text
        // are written even when the speed itself doesn't change, as from 50 with button 0.
        c.f.Vehicle.maxspeed = 90;
        gm.autoSpeedText!.text = "?";
        gm.AutoSpeed(button);
        Assert.Equal(after, gm.currentSpeed);
        Assert.Equal(after, c.f.Vehicle.maxspeed);
        Assert.Equal(after.ToString(), gm.autoSpeedText.text);
    }

    [Fact]
    public void Auto_speed_with_an_unknown_button_changes_nothing_not_even_the_text()
    {
        using var c = new Cab();
        var gm = c.f.gm;
        gm.currentSpeed = 20;
        c.f.Vehicle.maxspeed = 90;
        gm.autoSpeedText!.text = "?";
        // Only 0 and 1 are known buttons. With any other the limit stays at 90, so nothing is
        // written at all, unlike a press at either end of the range.
        gm.AutoSpeed(2);
        Assert.Equal(20, gm.currentSpeed);
        Assert.Equal(90, c.f.Vehicle.maxspeed);
        Assert.Equal("?", gm.autoSpeedText.text);
    }

    [Fact]
    public void The_first_gear_press_engages_reverse_with_its_beep_and_the_second_returns_to_drive()
    {
        using var c = new Cab();
        var gm = c.f.gm;
        // isGear is false in drive and true in reverse. The vehicle's direction follows it as 1
        // and -1.
        Assert.False(gm.isGear);
        gm.Gear_fun();
        Assert.True(gm.isGear);
        Assert.True(Shown(gm.reverseBeep));
        Assert.Equal(-1, c.f.Vehicle.direction);
        gm.Gear_fun();
        Assert.False(gm.isGear);
        Assert.False(Shown(gm.reverseBeep));
        Assert.Equal(1, c.f.Vehicle.direction);
    }

    [Fact]
    public void The_camera_button_cycles_first_person_top_near_and_back_to_the_chase_view_it_left()
    {
        using var c = new Cab();
        var gm = c.f.gm;
        var cam = c.f.Follow;
        var driver = PlayerHolder.instance!.driver;
        // Differs from the near view's 17 and 5, so the fourth press can only pass if the cycle
        // remembered the distance and height it started from.
        cam.tpsDistance = 21f; // the level's own chase view
        cam.tpsHeight = 4.5f;
        var seen = new List<(FollowCameraMode, float, float, bool)>();
        for (int i = 0; i < 5; i++)
        {
            gm.CameraChange_fun();
            seen.Add((cam.cameraMode, cam.tpsDistance, cam.tpsHeight, Shown(driver)));
        }
        Assert.Equal(FollowCameraMode.FirstPerson, seen[0].Item1);
        Assert.False(seen[0].Item4); // no driver in the way of the cab view
        Assert.Equal(FollowCameraMode.Top, seen[1].Item1);
        Assert.Equal((FollowCameraMode.ThirdPerson, 17f, 5f, true), seen[2]);
        Assert.Equal((FollowCameraMode.ThirdPerson, 21f, 4.5f, true), seen[3]);
        Assert.Equal(1, gm.cameraCount); // the fourth press started the cycle again, the fifth is its first step
        Assert.Equal(FollowCameraMode.FirstPerson, seen[4].Item1);
    }

    /// <summary>
    /// Keys 10 and 11 show as * and #. For 5, 0, 0 the text stays "50": the third key is not added
    /// and only brings out the Ready mark, and a fourth changes nothing more.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, "1", false)]
    [InlineData(new[] { 1, 0 }, "10", false)]
    [InlineData(new[] { 10, 11 }, "*#", false)]
    [InlineData(new[] { 5, 0, 0 }, "50", true)]   // the third key only arms the ready mark
    [InlineData(new[] { 5, 0, 0, 7 }, "50", true)]
    public void The_keypad_shows_at_most_the_first_two_keys_and_the_third_arms_the_ready_mark(int[] keys, string shown, bool ready)
    {
        using var c = new Cab();
        var gm = c.f.gm;
        foreach (var k in keys) gm.EneterAmount(k);
        Assert.Equal(shown, gm.valueText!.text);
        Assert.Equal(ready, Shown(Harness.Named(gm.enterButton, "Ready")));
        Assert.False(Shown(gm.slider));

        // Clearing has to empty both the stored code and the text on the display, or the next
        // entry would start with old keys.
        gm.clearAllCode();
        Assert.Empty(gm.CodeLine);
        Assert.Equal("", gm.valueText.text);
    }
}
