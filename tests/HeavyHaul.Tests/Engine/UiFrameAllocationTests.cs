/*
 * Guards the per-frame UI and animation work against heap allocation. The test builds two canvases
 * of buttons, a drag target, a text field and twenty animated lamps, then runs warm-up frames
 * before it measures. The measured loop calls UI input, animation and end-of-frame directly, so
 * nothing else in the host's frame counts towards the total.
 */
using System.Numerics;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

public class UiFrameAllocationTests
{
    public sealed class Blinker : Behaviour
    {
        public int ticks;
        public void Tick() => ticks++;
    }

    [Fact]
    public void Layout_input_draw_list_and_animators_allocate_nothing_per_frame()
    {
        var host = Host();
        var hud = Canvas("Hud");
        var pop = Canvas("Popup", 4);
        for (int i = 0; i < 40; i++)
        {
            // Even numbers go to the HUD and odd ones to the popup, on a grid of eight columns and
            // five rows: button 13 sits in the popup at (0.625, 0.2), turned 39 degrees.
            var b = Button(i % 2 == 0 ? hud.transform : pop.transform, "B" + i, (i % 8) / 8f, (i / 8) / 5f, 90, 40, 10, 10);
            b.hotkey = (KeyCode)((int)KeyCode.A + i % 26);
            if (i % 5 == 0) b.interactable = false;
            b.GetComponent<RectTransform>()!.rotation = i * 3;
        }
        var wheelGo = new GameObject("Wheel", hud.transform);
        wheelGo.AddComponent<RectTransform>().At(0.1f, 0.8f, 200, 200);
        wheelGo.AddComponent<Image>();
        wheelGo.AddComponent<PointerProbe>();
        var field = new GameObject("Field", pop.transform);
        field.AddComponent<RectTransform>().At(0.5f, 0.5f, 300, 50);
        field.AddComponent<Image>();
        var f = field.AddComponent<InputField>();
        f.textComponent = new GameObject("T", field.transform).AddComponent<Text>();
        f.text = "truck";

        var blinkers = new List<Blinker>();
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Lamp" + i);
            var lamp = new GameObject("Bulb", go.transform);
            lamp.AddComponent<MeshRenderer>();
            blinkers.Add(go.AddComponent<Blinker>());
            // The event finds its method by name, so Tick must stay on a behaviour beside the
            // Animator.
            var clip = new AnimationClip("Blink", 0.4f, loop: true).Event(0.1f, nameof(Blinker.Tick));
            clip.Track("Bulb", AnimProperty.Active).Key(0, true).Key(0.2f, false);
            clip.Track("Bulb", AnimProperty.Color).Key(0, Color.yellow).Key(0.4f, Color.red);
            clip.Track("Bulb", AnimProperty.LocalRotation).Key(0, Vector3.Zero).Key(0.4f, new Vector3(0, 90, 0));
            var a = go.AddComponent<Animator>();
            a.AddState("Off", null);
            a.AddClip(clip);
            a.AddTransition("Off", "on", "Blink");
            a.SetTrigger("on");
        }
        host.input.MoveMouse(new Vector2(640, 360));
        // One-time costs such as JIT compilation and buffer growth must fall here, before the
        // first byte count.
        host.RunFrames(120);

        var ui = host.ui;
        var anim = host.app.animation;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int drawn = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            ui.ProcessUiInput();
            anim.AfterUpdate(1f / 60f);
            ui.EndFrame();
            foreach (ref readonly var it in ui.DrawList) if (it.color.a > 0) drawn++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Forty buttons give at least an image and a label each, hence 80 items a frame; this
        // proves the loop drew something.
        Assert.True(drawn > 200 * 80, $"drew {drawn}");
        // 320 frames = 5.33 s of a 0.4 s loop with its event at 0.1 s: 14 passes
        Assert.All(blinkers, b => Assert.Equal(14, b.ticks));
    }
}
