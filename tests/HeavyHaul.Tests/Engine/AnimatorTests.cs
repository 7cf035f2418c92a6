/*
 * Exercises the Animator on small object trees built in code, with clips whose tracks find
 * children by path and whose events name handler methods. Several tests share the Barrier helper;
 * the others assemble a clip for the feature at hand. Time moves through the headless host's
 * frames or by a direct Advance, and results are read back from the animated objects and from the
 * handler's list of calls. Each test makes its host before it creates any object.
 */
using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class AnimatorTests
{
    /// <summary>Handlers an animation calls by name.</summary>
    public sealed class BarrierHandler : Behaviour
    {
        /// <summary>
        /// Handlers append here as they are called, so a test can check order, arguments and
        /// repeats from one list.
        /// </summary>
        public readonly List<string> calls = new();
        public void Halfway() => calls.Add($"Halfway@{Time.time:0.00}");
        public void Opened(int lane) => calls.Add($"Opened({lane})");
        public void Say(string line) => calls.Add($"Say({line})");
        public void Tick() => calls.Add("Tick");
    }

    /// <summary>A toll barrier: an idle state, "isUp" lifts the arm over 1 s with events on the way.</summary>
    private static (GameObject root, Animator anim, BarrierHandler handler, Transform arm) Barrier(bool withHandler = true)
    {
        var root = new GameObject("Barrier");
        var arm = new GameObject("Arm", root.transform).transform;
        var lamp = new GameObject("Lamp", arm);
        // The lamp starts off, so finding it lit later proves that the clip's first Active key was
        // applied.
        lamp.SetActive(false);
        // Without a handler the returned field is null, so such a caller may use only the other
        // parts.
        var handler = withHandler ? root.AddComponent<BarrierHandler>() : null!;
        var up = new AnimationClip("Up");
        up.Track("Arm", AnimProperty.LocalRotation).Key(0, Vector3.Zero).Key(1, new Vector3(0, 0, 80));
        up.Track("Arm/Lamp", AnimProperty.Active).Key(0, true).Key(1, false);
        // Two events share the clip's last moment, 1 s; they are expected in the order they were
        // added, and must not be lost because the clip ends there.
        up.Event(0.5f, "Halfway").Event(1f, "Opened", 2).Event(1f, "Say", "go");
        var anim = root.AddComponent<Animator>();
        // A state without a clip does not count as playing. Being added first, it is also the
        // state the animator starts in.
        anim.AddState("Idle", null);
        anim.AddClip(up);
        anim.AddTransition("Idle", "isUp", "Up");
        return (root, anim, handler, arm);
    }

    [Fact]
    public void A_trigger_starts_the_clip_and_its_events_call_handlers_by_name_once_each()
    {
        var host = Harness.Host();
        var (_, anim, handler, arm) = Barrier();
        host.RunFrames(3);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.False(anim.IsPlaying);

        anim.SetTrigger("isUp");
        host.Frame();
        Assert.Equal("Up", anim.GetCurrentStateName());
        Assert.False(anim.IsTriggerSet("isUp")); // used up by the transition
        Assert.True(anim.IsPlaying);
        Assert.True(arm.Find("Lamp")!.gameObject.activeSelf);
        // About 0.4 s into the clip the event at 0.5 s is still ahead; the next 0.2 s carries it
        // past.
        host.RunSeconds(0.4f);
        Assert.Empty(handler.calls);
        host.RunSeconds(0.2f);
        Assert.Single(handler.calls);
        Assert.StartsWith("Halfway", handler.calls[0]);
        host.RunSeconds(1f);
        Assert.Equal(new[] { "Opened(2)", "Say(go)" }, handler.calls.Skip(1));
        Assert.False(anim.IsPlaying);
        Assert.Equal(80, arm.localEulerAngles.Z, 2);
        Assert.False(arm.Find("Lamp")!.gameObject.activeSelf);
        host.RunSeconds(1f); // the clip rests at its end: nothing fires again
        Assert.Equal(3, handler.calls.Count);
    }

    [Fact]
    public void A_long_frame_fires_every_event_it_jumps_over_in_order_and_loops_fire_per_pass()
    {
        var host = Harness.Host();
        var (_, anim, handler, _) = Barrier();
        anim.Play("Up");
        // One step of 5 s over a 1 s clip: each event must still fire once, in time order,
        // although no frame landed near it.
        anim.Advance(5f);
        // Halfway records its time after an '@', which is cut off here; the other entries have no
        // '@' and stay whole.
        Assert.Equal(new[] { "Halfway", "Opened(2)", "Say(go)" }, handler.calls.Select(c => c.Split('@')[0]));

        var blink = new AnimationClip("Blink", 0.5f, loop: true).Event(0f, "Tick");
        var lampAnim = new GameObject("Indicator");
        var h2 = lampAnim.AddComponent<BarrierHandler>();
        var a2 = lampAnim.AddComponent<Animator>();
        // No state is added or played by hand: the only clip becomes the starting state and runs
        // by itself.
        a2.AddClip(blink);
        host.RunSeconds(2f); // passes at 0, 0.5, 1.0, 1.5 and 2.0
        Assert.Equal(5, h2.calls.Count);
        // The normalized time of a loop keeps counting passes instead of wrapping: 2 s / 0.5 s =
        // 4.
        Assert.Equal(4f, a2.normalizedTime, 1);
    }

    [Fact]
    public void A_missing_handler_fails_when_the_object_loads_naming_object_clip_handler_and_classes()
    {
        Harness.Host();
        Resources.Register("test/barrier-without-handler", () => Barrier(withHandler: false).root);
        // Old lines are cleared so that the single match below can come only from this load.
        Debug.ClearLines();
        // While an object loads, a failed binding is reported as an error line; Bind called
        // directly, as below, throws instead.
        EngineObject.Instantiate(Resources.Require("test/barrier-without-handler"));
        var line = Assert.Single(Debug.Lines, l => l.StartsWith("error:") && l.Contains("Halfway"));
        Assert.Contains("'Barrier'", line);
        Assert.Contains("clip 'Up'", line);

        var (_, anim, _, _) = Barrier();
        anim.Play("Up");
        // A second behaviour on the object shows that the message lists the classes that were
        // searched, not just the first.
        anim.gameObject.AddComponent<PointerProbe>();
        var clip = new AnimationClip("Broken").Event(0.2f, "NoSuchHandler", 3);
        anim.AddClip(clip);
        var ex = Assert.Throws<MissingMethodException>(anim.Bind);
        // The signature in the message follows from the event's argument: 3 is an int, so the
        // handler looked for takes an int.
        Assert.Contains("NoSuchHandler(int)", ex.Message);
        Assert.Contains("BarrierHandler", ex.Message);
        Assert.Contains("PointerProbe", ex.Message);

        var badPath = new GameObject("Ramp").AddComponent<Animator>();
        var missingChild = new AnimationClip("Down");
        // The ramp has no child of this name, so the track's path leads nowhere and binding must
        // refuse it.
        missingChild.Track("Deck", AnimProperty.LocalPosition).Key(0, Vector3.Zero);
        badPath.AddClip(missingChild);
        var ex2 = Assert.Throws<InvalidOperationException>(badPath.Bind);
        Assert.Contains("'Deck'", ex2.Message);
    }

    [Fact]
    public void Rebind_puts_back_the_first_pose_and_a_disabled_animator_holds_its_pose()
    {
        var host = Harness.Host();
        var panel = new GameObject("CurrencyPanel");
        var img = panel.AddComponent<Image>();
        // Full alpha differs from the clip's first key of 0, so getting 1 back after Rebind proves
        // that the pose from before the animation returns, not the clip's start. The scale, 1
        // against 0.5, shows the same.
        img.color = new Color(1, 0, 0, 1);
        panel.AddComponent<RectTransform>().anchoredPosition = new Vector2(0, -100);
        var clip = new AnimationClip("Show");
        // An empty path means the animator's own object.
        clip.Track("", AnimProperty.AnchoredPosition).Key(0, new Vector2(0, -100)).Key(1, new Vector2(0, 50));
        clip.Track("", AnimProperty.Alpha).Key(0, 0f).Key(1, 1f);
        clip.Track("", AnimProperty.LocalScale).Key(0, Vector3.One * 0.5f).Key(1, Vector3.One);
        var anim = panel.AddComponent<Animator>();
        anim.AddState("Hidden", null);
        anim.AddClip(clip);
        // With null as its source the transition is not tied to a named state; here it fires from
        // Hidden.
        anim.AddTransition(null, "up", "Show");

        anim.SetTrigger("up");
        host.RunSeconds(0.5f);
        var rt = panel.GetComponent<RectTransform>()!;
        // Halfway from -100 to 50 is -25; the range leaves room for a frame or two, at 2.5 units
        // per frame of 1/60 s.
        Assert.InRange(rt.anchoredPosition.Y, -30, -20);

        anim.enabled = false;
        var held = rt.anchoredPosition;
        host.RunSeconds(0.5f);
        Assert.Equal(held, rt.anchoredPosition);
        Assert.Equal(0.5f, anim.normalizedTime, 1);

        // Rebind takes effect at once, even though the animator is still disabled and no frame
        // runs in between.
        anim.Rebind();
        Assert.Equal(new Vector2(0, -100), rt.anchoredPosition);
        Assert.Equal(new Color(1, 0, 0, 1), img.color);
        Assert.Equal(Vector3.One, panel.transform.localScale);
        Assert.Equal("Hidden", anim.GetCurrentStateName());

        // reset and trigger again, as the toll pay does
        anim.enabled = true;
        anim.SetTrigger("up");
        host.RunSeconds(1.2f);
        Assert.Equal(new Vector2(0, 50), rt.anchoredPosition);
    }

    [Fact]
    public void Float_driven_state_unscaled_time_and_restart_when_shown_again()
    {
        var host = Harness.Host();
        var gauge = new GameObject("Gauge");
        var fill = gauge.AddComponent<Image>();
        var clip = new AnimationClip("Unload", 2f);
        clip.Track("", AnimProperty.FillAmount).Key(0, 1f).Key(2, 0f);
        var anim = gauge.AddComponent<Animator>();
        // The parameter, not the clock, sets the place in the clip: 0.25 of 2 s is 0.5 s, where
        // the fill has gone from 1 to 0.75.
        anim.AddClip(clip).timeParameter = "MotionValue";
        anim.SetFloat("MotionValue", 0.25f);
        host.Frame();
        Assert.Equal(0.75f, fill.fillAmount, 3);

        // a menu animation runs while the game is paused
        var menu = new GameObject("Menu");
        var spin = new AnimationClip("Spin", 1f, loop: true);
        spin.Track("", AnimProperty.LocalRotation).Key(0, Vector3.Zero).Key(1, new Vector3(0, 360, 0));
        var menuAnim = menu.AddComponent<Animator>();
        menuAnim.unscaledTime = true;
        menuAnim.AddClip(spin);
        var scaled = new GameObject("World").AddComponent<Animator>();
        scaled.AddClip(new AnimationClip("Idle", 1f, loop: true));
        Time.timeScale = 0;
        host.RunFrames(30);
        // 30 frames of 1/60 s make 0.5 s of real time, while the animator on scaled time has not
        // moved.
        Assert.Equal(0.5f, menuAnim.stateTime, 2);
        Assert.Equal(0f, scaled.stateTime);
        // The time scale is shared by everything, so it must be back at 1 or the barrier below
        // would stand still.
        Time.timeScale = 1;

        // hidden and shown: it starts over from its default state
        var (root, barrier, _, _) = Barrier();
        barrier.SetTrigger("isUp");
        host.RunSeconds(0.3f);
        // Off and on again happen between two frames. The trigger was already used up, so nothing
        // sends the barrier back into Up.
        root.SetActive(false);
        root.SetActive(true);
        host.Frame();
        Assert.Equal("Idle", barrier.GetCurrentStateName());
    }
}
