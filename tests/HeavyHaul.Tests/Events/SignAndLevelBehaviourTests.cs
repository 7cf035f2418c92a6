/*
 * Steps a bare engine by hand and checks the signs, wash counter, level clock, horn buttons,
 * colour ring and front lights by what they show or play. Each test calls Boot first, which gives
 * it an engine and a sound manager on a silent device, then puts components on fresh game objects.
 * Time moves only through Run or single Step calls, so many assertions hold for an exact number of
 * frames, and an extra Step can shift them.
 */
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Guidance;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class SignAndLevelBehaviourTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Hands back the manager with the engine so that tests can look at its audio sources and clips
    /// directly. One frame has already passed when a test gets them.
    /// </summary>
    private static (Engine engine, SoundManager sound) Boot()
    {
        var e = Engine.Create();
        e.AddSystem(new AudioSystem(new SilentAudioDevice()));
        var sm = SoundManagerFactory.Create().GetComponent<SoundManager>()!;
        e.Step(Dt); // the manager starts and becomes the instance
        return (e, sm);
    }

    /// <summary>
    /// Rounds to a whole number of frames, so the inexact single-precision Dt can't lose a step:
    /// 12.5 s gives 750 steps and 1.05 s gives 63.
    /// </summary>
    private static void Run(Engine e, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) e.Step(Dt);
    }

    [Fact]
    public void The_sign_table_has_a_picture_and_message_for_every_notice_number()
    {
        Boot();
        var table = SignTable.Build();
        Assert.Equal(36, table.Length);
        Assert.All(table, row => { Assert.NotNull(row.signSprite); Assert.False(string.IsNullOrWhiteSpace(row.msg)); });
        Assert.Equal(TrafficSign.truckWash, table[31].traficSign);

        // every symbol stands out from its board: in the middle of the picture a good share of the pixels is
        // clearly lighter or darker than the board (a symbol painted in the board's own colour is invisible)
        Assert.All(Enumerable.Range(0, table.Length), i =>
        {
            var sp = table[i].signSprite!;
            var lum = new List<float>();
            // Samples the 56 by 56 pixels in the middle, 3136 in all, and leaves out the edge of
            // the board. Pixels are four bytes each, stored row by row, hence the index k.
            for (int y = 24; y < 80; y++)
                for (int x = 20; x < 76; x++)
                {
                    int k = (y * sp.width + x) * 4;
                    lum.Add(0.2126f * sp.pixels[k] + 0.7152f * sp.pixels[k + 1] + 0.0722f * sp.pixels[k + 2]);
                }
            var sorted = lum.OrderBy(v => v).ToList();
            // The median stands for the board's brightness, which works while the symbol covers
            // less than half of the window. A mean would be pulled towards the symbol.
            float board = sorted[sorted.Count / 2];
            // Brightness runs from 0 to 255, and a pixel counts when it is at least 60 away from
            // the board. A share of 0.06 means at least 189 of the 3136 pixels.
            float share = lum.Count(v => MathF.Abs(v - board) >= 60f) / (float)lum.Count;
            Assert.True(share >= 0.06f, $"sign {i} ({table[i].msg}): only {share:P0} of its middle stands out from the board");
        });
    }

    [Fact]
    public void A_second_notice_replaces_the_first_at_once_and_the_first_timer_hides_the_panel()
    {
        var (e, sm) = Boot();
        var canvas = new GameObject("hud");
        canvas.AddComponent<Canvas>();
        var m = SignTable.CreatePanel(canvas.transform);
        e.Step(Dt);
        // a silent row: the effects source keeps whatever it had
        m.signImage[5].voice = null;
        var before = sm.indiccationClip;
        m.ShowSigh(5);
        Assert.True(m.SignImageContainer!.activeSelf);
        Assert.Equal(m.signImage[5].msg, m.msgText!.text);
        Assert.Same(before, sm.indiccationClip);

        Run(e, 2f);
        m.ShowSigh(35);
        Assert.Equal(m.signImage[35].msg, m.msgText.text);
        Assert.Same(m.signImage[35].signSprite, m.SignboardImage!.sprite);
        // This makes 3.05 s since the first notice but only 1.05 s since the second, so the panel
        // hiding now proves that the second notice did not restart the timer.
        Run(e, 1.05f);
        Assert.False(m.SignImageContainer.activeSelf); // 3 s after the first notice
        m.ShowSigh(99); // outside the table: nothing shown, no crash
        Assert.False(m.SignImageContainer.activeSelf);
    }

    [Fact]
    public void Wash_counter_counts_down_to_one_in_thirteen_seconds_and_a_second_run_ends_at_once()
    {
        var (e, _) = Boot();
        var go = new GameObject("counter");
        var text = go.AddComponent<Text>();
        var c = go.AddComponent<Counter>();
        c.countText = text;
        c.CountDown();
        Assert.Equal("14", text.text);
        // One number goes each second: after 12.5 s twelve have gone, 14 - 12 = 2, and at 13.1 s
        // the thirteenth leaves 1.
        Run(e, 12.5f);
        Assert.Equal("2", text.text);
        Run(e, 0.6f);
        Assert.Equal("1", text.text);
        // No step follows, so the value is read straight after the call: it stays at 1 and does
        // not go back to 14.
        c.CountDown();
        Assert.Equal(1, c.value);
    }

    [Fact]
    public void Level_clock_shows_one_second_ahead_with_two_digits()
    {
        var (e, _) = Boot();
        var go = new GameObject("timer");
        var t = go.AddComponent<timerScript>();
        t.timeText = go.AddComponent<Text>();
        e.Step(Dt);
        Assert.Equal("00:01", t.timeText.text);
        // 125.4 s is shown as 126 s, which is 2 minutes and 6 seconds.
        t.DisplayTime(125.4f);
        Assert.Equal("02:06", t.timeText.text);
    }

    [Fact]
    public void Horn_buttons_by_name_and_the_red_to_green_ring()
    {
        var (e, sm) = Boot();
        var odd = new GameObject("SomeButton").AddComponent<HoronPlay>();
        odd.OnPointerDown(new PointerEventData());
        Assert.False(sm.SfxHoronAudioSource!.isPlaying);

        sm.horonClip3 = new AudioClip("horn3", "horn3.wav", 2f);
        // The object's name decides which clip plays, so renaming this object would silence the
        // test's horn. The child image turns green on press and white on release.
        var b3 = new GameObject("HoranButton3");
        var tint = new GameObject("tint", b3.transform).AddComponent<Image>();
        var horn = b3.AddComponent<HoronPlay>();
        horn.OnPointerDown(new PointerEventData());
        Assert.True(sm.SfxHoronAudioSource.isPlaying);
        Assert.Equal(Color.green, tint.color);
        horn.OnPointerUp(new PointerEventData());
        Assert.False(sm.SfxHoronAudioSource.isPlaying);
        Assert.Equal(Color.white, tint.color);

        // the fade counts frames, so it finishes even with the clock stopped
        Time.timeScale = 0;
        var ring = new GameObject("ring");
        var cc = ring.AddComponent<ColorChange>();
        cc.circle = ring;
        ring.AddComponent<Image>();
        // A control for the ring: this rotation follows the clock, so with the time scale at 0 it
        // must still be at angle 0 after all the frames.
        var spin = new GameObject("spin").AddComponent<RotateObject>();
        spin.y = 90;
        for (int i = 0; i < 99; i++) e.Step(Dt);
        Assert.True(ring.activeSelf);
        // a hundred steps of 0.01 in single precision land a hair below 1, so the ring goes on the 101st frame
        e.Step(Dt); e.Step(Dt);
        Assert.False(ring.activeSelf);
        Assert.Equal(Color.FromBytes(0, 255, 0), cc.color);
        Assert.Equal(0f, spin.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void Front_lights_toggle_back_to_their_first_state()
    {
        Boot();
        var pl = new GameObject("lights").AddComponent<PlayerLight>();
        var lamp = new GameObject("lamp");
        // Starts off, so that the first toggle has to light it and the second has to bring both
        // the lamp and the frontLight flag back.
        lamp.SetActive(false);
        pl.frontLightON.Add(lamp);
        pl.FrontLightON_fun();
        Assert.True(lamp.activeSelf);
        pl.FrontLightON_fun();
        Assert.False(lamp.activeSelf);
        Assert.False(pl.frontLight);
    }
}
