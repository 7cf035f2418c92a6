using HeavyHaul.Content.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>The HUD options: touch controls shown or hidden, the colour-blind palette, the HUD scale.</summary>
public class HudOptionsTests
{
    private static Harness Level()
    {
        var f = Harness.Level(0, 1);
        f.gm.ControlON();
        f.Frames(2);
        return f;
    }

    private static IEnumerable<GameObject> All(GameObject root)
    {
        yield return root;
        for (int i = 0; i < root.transform.childCount; i++) foreach (var g in All(root.transform.GetChild(i).gameObject)) yield return g;
    }

    /// <summary>Names of the HUD buttons and panels that take up room on screen this frame.</summary>
    private static HashSet<string> Drawn(Harness f)
    {
        var names = new HashSet<string>();
        foreach (var it in f.host.ui.DrawList)
            if (it.source is { } g && it.rect.width > 0.5f && it.rect.height > 0.5f) names.Add(g.gameObject.name);
        return names;
    }

    [Theory]
    [InlineData(PlayerOptions.Touch.Hidden, false, false)]
    [InlineData(PlayerOptions.Touch.Shown, false, true)]
    [InlineData(PlayerOptions.Touch.Auto, true, true)]   // a click last: shown
    [InlineData(PlayerOptions.Touch.Auto, false, false)] // a key last: hidden
    public void Hidden_touch_controls_take_exactly_the_pedals_arrows_and_wheel_away(PlayerOptions.Touch option, bool clickLast, bool shown)
    {
        using var f = Level();
        f.gm.Control(0); // the arrows scheme, so the arrows are the steering on show
        PlayerOptions.TouchControls = option;
        if (clickLast) { f.host.input.SetMouseButton(0, true); f.Frames(1); f.host.input.SetMouseButton(0, false); }
        else { f.host.input.Press(KeyCode.G); f.Frames(1); f.host.input.Release(KeyCode.G); }
        f.Frames(2);
        var before = Drawn(f);
        string[] touch = { "gasButton", "brakeButton", "handBrake", "leftArrowButton", "rightArrowButton" };
        foreach (var n in touch) Assert.Equal(shown, before.Contains(n));
        // what stays either way: speed, gear, fuel, timer, map, pause and the cab switches with their keys
        foreach (var n in new[] { "Speed", "Gear_fun", "FuelBar", "map", "Pause", "FrontLight_FUN", "CameraChange_fun" })
            Assert.Contains(n, before);

        // and nothing else changes between shown and hidden
        PlayerOptions.TouchControls = shown ? PlayerOptions.Touch.Hidden : PlayerOptions.Touch.Shown;
        f.Frames(2);
        var after = Drawn(f);
        var changed = new HashSet<string>(before);
        changed.SymmetricExceptWith(after);
        var touchTrees = new HashSet<string>();
        foreach (var n in TouchControlsView.TouchParts)
            if (GameObject.Find(n) is { } g) foreach (var d in All(g)) touchTrees.Add(d.name);
        Assert.Subset(touchTrees, changed);
        Assert.Contains("gasButton", changed);
        // the help screen lists only what is on show
        PlayerOptions.TouchControls = PlayerOptions.Touch.Hidden;
        f.Frames(1);
        Assert.DoesNotContain(HelpOverlay.OnScreen(), l => l.StartsWith("GAS:"));
        Assert.Contains(HelpOverlay.OnScreen(), l => l.StartsWith("LIGHTS:"));
    }

    [Fact]
    public void Hidden_touch_controls_still_drive_by_keys()
    {
        using var f = Level();
        PlayerOptions.TouchControls = PlayerOptions.Touch.Hidden;
        f.Frames(2);
        f.host.input.Press(KeyCode.UpArrow);
        f.Frames(3);
        Assert.True(HeavyHaul.Platform.Vehicle.DrivingInput.ReadPlayer().throttle > 0.9f);
    }

    [Fact]
    public void The_colour_blind_palette_leaves_no_red_or_green_on_the_hud()
    {
        using var f = Level();
        // light the lamps that can be green or red: indicators, hazard, the reverse mark, low fuel
        f.host.Click("DoubleIndicator");
        f.gm.Gear_fun();
        f.Frames(3);
        (bool red, bool green) Scan()
        {
            bool r = false, g = false;
            foreach (var it in f.host.ui.DrawList)
            {
                if (it.color.a < 0.2f) continue;
                r |= SignalPalette.IsRed(it.color);
                g |= SignalPalette.IsGreen(it.color);
            }
            return (r, g);
        }
        var plain = Scan();
        Assert.True(plain.red || plain.green); // the normal HUD has signal colours to replace
        PlayerOptions.ColourBlind = true;
        f.Frames(2);
        Assert.Equal((false, false), Scan());
        var go = SignalPalette.Map(HudKit.Good);
        Assert.True(go.b > go.r && go.b > go.g); // "go" is blue now
        Assert.Equal(HudKit.Accent, SignalPalette.Map(HudKit.Accent)); // the orange accent is no signal
        PlayerOptions.ColourBlind = false;
        f.Frames(2);
        Assert.Equal(plain, Scan());
    }

    [Theory]
    [InlineData(100, 1f)]
    [InlineData(150, 1.5f)]
    [InlineData(90, 0.9f)]
    [InlineData(400, 1.5f)] // kept in range
    public void The_hud_scale_grows_the_driving_hud_only(int percent, float factor)
    {
        using var f = Level();
        PlayerOptions.UiScale = percent;
        f.Frames(2);
        var hud = GameObject.Find("gasButton")!.GetComponentInParent<Canvas>()!;
        Assert.Equal(factor, hud.scaleFactor, 2); // 1280 x 720: one pixel per unit at 100 %
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]  // subtitles off: a voiced sign only speaks
    [InlineData(false, false, true)]  // a silent sign always shows its words
    public void Subtitles_show_the_words_of_a_voiced_sign(bool subtitles, bool voiced, bool wordsShown)
    {
        PlayerPrefs.Unbind();
        var e = Engine.Create();
        e.AddSystem(new AudioSystem(new SilentAudioDevice()));
        HeavyHaul.Frame.SoundManagerFactory.Create();
        e.Step(1f / 60f);
        PlayerOptions.Subtitles = subtitles;
        var canvas = new GameObject("hud");
        canvas.AddComponent<Canvas>();
        var m = HeavyHaul.Events.SignTable.CreatePanel(canvas.transform);
        e.Step(1f / 60f);
        m.signImage[5].voice = voiced ? new AudioClip("v", "", 1f) : null;
        m.ShowSigh(5);
        Assert.Equal(wordsShown, m.msgText!.gameObject.activeSelf);
        PlayerPrefs.Unbind();
    }
}
