/*
 * Calls the animation handlers' methods directly on a harness level and checks what they change in
 * the game manager's panels, gauge and buttons. The gauge test steps frames to find when the
 * filling ends, while the slider and completion tests look at the state right after a single call.
 */
using HeavyHaul.Characters;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class AnimationHandlerTests
{
    private static Image Gauge(Harness f) => Harness.Named(f.gm.fillTankerImage, "Fill").GetComponent<Image>()!;
    private static Text Percent(Harness f) => Harness.Named(f.gm.fillTankerImage, "Percent").GetComponent<Text>()!;

    [Fact]
    public void The_delivery_gauge_empties_in_142_frames_then_shows_the_end_point_and_one_unloading_is_all_it_serves()
    {
        using var f = Harness.Level(0, 3);
        var gm = f.gm;
        var anim = new GameObject("unloading").AddComponent<AnimControl>();
        gm.fillTankerImage!.SetActive(true);
        Gauge(f).fillAmount = 0;
        gm.Holder!.endPoint!.SetActive(false);

        anim.Deliverd();
        // Brackets the end of the run: still unfinished after 140 frames, finished by 142.
        f.Frames(140);
        Assert.False(anim.fillTanker);
        Assert.False(gm.Holder.endPoint.activeSelf);
        f.Frames(2);
        Assert.True(anim.fillTanker);
        Assert.Equal("99", Percent(f).text);
        Assert.True(gm.Holder.endPoint.activeSelf);
        Assert.True(gm.connectPumpButton!.activeSelf);

        // The gauge is set back to 0 so that any further filling would show. The handler's
        // fillTanker is still true from the first delivery, and five frames later the gauge has
        // not moved.
        Gauge(f).fillAmount = 0;
        anim.Deliverd(); // the same handler again: its gauge is already done
        f.Frames(5);
        Assert.Equal(0f, Gauge(f).fillAmount);
    }

    [Theory]
    [InlineData(0.92f, true, false)]
    [InlineData(0.9201f, false, true)]
    public void The_pipe_slider_stops_its_animation_just_above_0_92_and_pops_the_keypad(float value, bool animating, bool popUp)
    {
        using var f = Harness.Level(0, 3);
        var pipe = new GameObject("pipe");
        var animator = pipe.AddComponent<Animator>();
        var go = new GameObject("pipeControl");
        var slider = go.AddComponent<Slider>();
        var ctl = go.AddComponent<AnimControl>();
        ctl.anim = pipe;
        ctl.slider = slider;
        f.gm.oilPopUp!.SetActive(false);
        // Sets the value without raising the slider's change event, so the call on the next line
        // is the only one that handles it.
        slider.SetValueWithoutNotify(value);
        ctl.AnimateOnSliderValue();
        Assert.Equal(animating, animator.enabled);
        Assert.Equal(popUp, f.gm.oilPopUp.activeSelf);
        // The slider's value reaches the animator on both sides of the limit, even when the
        // animator has just been disabled.
        Assert.Equal(value, animator.GetFloat("MotionValue"));
    }

    [Fact]
    public void The_completion_handler_stops_the_clock_copies_its_time_and_opens_the_panel()
    {
        using var f = Harness.Level(0, 3);
        var gm = f.gm;
        f.Frames(90);
        var timer = gm.TimerScript!.GetComponent<HeavyHaul.Events.timerScript>()!;
        // The panel is opened first so that the last assertion proves the handler closed it.
        gm.congratsPanel!.SetActive(true);
        gm.congratsPanel.GetComponent<AnimatorHandler>()!.CompletePanel_Cal();
        Assert.False(timer.enabled);
        Assert.Equal(timer.timeText!.text, gm.timeTextComplete!.text);
        Assert.True(gm.completePanel!.activeSelf);
        Assert.False(gm.congratsPanel.activeSelf);
    }
}
