/*
 * Starts level 8, rebinds the action called music from M to N, and checks both the hint the player
 * reads and what each key does. Hint takes the hint text from the UI draw list, so it checks what
 * is drawn, and the test then presses the old and the new key in turn against the volume of the
 * panel's MusicSound.
 */
using HeavyHaul.Helicopter;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>The helicopter's music key is an action like the others: rebound, it brings the music up and its hint names it.</summary>
public class MusicKeyTests
{
    private static string Hint(Harness f)
    {
        // The draw list is rebuilt first, so the text read reflects the state now.
        f.host.ui.Refresh();
        foreach (ref readonly var it in f.host.ui.DrawList)
            if (it.kind == UiDrawKind.Text && it.source is Component { gameObject.name: "MusicHint" }) return it.text ?? "";
        return "(not drawn)";
    }

    [Fact]
    public void Rebound_the_music_key_brings_the_music_up_its_hint_names_it_and_the_old_key_does_nothing()
    {
        using var f = Harness.Level(1, 8);
        f.gm.helicopterControls!.SetActive(true);
        f.Frames(2);
        Assert.Equal("M: MUSIC ON", Hint(f));
        var music = Bindings.Find("music")!;
        Assert.Equal(KeyCode.M, Bindings.KeyFor(music));

        Bindings.Rebind(music, KeyCode.N, pad: false);
        f.Frames(2);
        Assert.Equal("N: MUSIC ON", Hint(f));
        var panel = f.gm.heliControlPanel!.GetComponent<ControlPanel>()!;
        foreach (var (key, raised) in new[] { (KeyCode.M, false), (KeyCode.N, true) })
        {
            // Lowering the volume before each press keeps one key's effect from counting for the
            // next: M must leave it below 1, N must bring it to exactly 1.
            panel.MusicSound!.volume = 0.3f;
            f.host.input.Press(key);
            f.Run(0.1f);
            f.host.input.Release(key);
            f.Frames(1);
            Assert.True(raised == (panel.MusicSound.volume == 1f), $"{key}: the music is at {panel.MusicSound.volume}");
        }
    }
}
