/*
 * Checks that the colour-blind option takes red and green out of the sign pictures, the drawn HUD
 * and the traffic lights. The two Scan overloads turn a picture or a single colour into a pair of
 * flags by asking SignalPalette, and both tests compare those pairs with (false, false).
 * PlayerOptions.ColourBlind is static, so the level test must switch it off in its finally block
 * or the setting would leak into other tests.
 */
using HeavyHaul.Content.Environment;
using HeavyHaul.Events;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>The colour-blind palette reaches past the HUD: the road-sign pictures and the junctions' lights.</summary>
public class SignalColourTests
{
    /// <summary>
    /// Multiplies each pixel by the tint, as the picture would appear when drawn, and a single red
    /// or green pixel is enough to set a flag.
    /// </summary>
    private static (bool red, bool green) Scan(Sprite s, Color tint)
    {
        bool r = false, g = false;
        for (int i = 0; i < s.pixels.Length; i += 4)
        {
            // Pixels less than about half opaque are skipped, so faint edges don't count.
            if (s.pixels[i + 3] < 128) continue;
            var c = new Color(s.pixels[i] / 255f * tint.r, s.pixels[i + 1] / 255f * tint.g, s.pixels[i + 2] / 255f * tint.b, 1);
            r |= SignalPalette.IsRed(c);
            g |= SignalPalette.IsGreen(c);
        }
        return (r, g);
    }

    private static (bool red, bool green) Scan(Color c) => (SignalPalette.IsRed(c), SignalPalette.IsGreen(c));

    [Fact]
    public void No_sign_picture_keeps_a_red_or_green_in_the_safe_palette_and_the_plain_ones_have_both()
    {
        bool red = false, green = false;
        for (int row = 0; row < SignTable.Rows; row++)
        {
            var plain = Scan(SignTable.PictureOf(row, safe: false), Color.white);
            // Gathered over the whole table, since one plain sign need not have both colours. This
            // also proves that Scan can find them, without which the safe check would mean little.
            red |= plain.red;
            green |= plain.green;
            Assert.True(Scan(SignTable.PictureOf(row, safe: true), Color.white) == (false, false), $"sign {row} keeps red or green in the safe palette");
        }
        Assert.True(red && green); // the plain signs do carry both signal colours
    }

    [Theory]
    [InlineData(2)]  // a red warning triangle
    [InlineData(9)]  // a green "ready" board
    [InlineData(11)] // a red flag on a blue board
    public void With_the_palette_on_the_hud_the_sign_shown_and_every_traffic_light_are_free_of_red_and_green(int sign)
    {
        using var f = Harness.Level(0, 1);
        f.gm.ControlON();
        f.Frames(2);
        var lights = EngineObject.FindObjectsOfType<TrafficLightView>(includeInactive: true).ToArray();
        // Without this, the loops over the lights would pass on an empty list.
        Assert.NotEmpty(lights);
        // Switched on after the level is running, so lights and HUD that already exist have to
        // pick up the change.
        PlayerOptions.ColourBlind = true;
        try
        {
            TraficSignManager.instance!.ShowSigh(sign);
            f.Frames(3);
            f.host.ui.Refresh();
            bool shownSign = false;
            foreach (var it in f.host.ui.DrawList)
            {
                // Items under a fifth opaque are left out of the check.
                if (it.color.a < 0.2f) continue;
                Assert.Equal((false, false), Scan(it.color));
                if (it.kind == UiDrawKind.Image && it.sprite is { } sp)
                {
                    Assert.True(Scan(sp, it.color) == (false, false), $"{sp.name} is drawn with red or green");
                    shownSign |= sp.name.StartsWith("sign_", StringComparison.Ordinal);
                }
            }
            Assert.True(shownSign, "the sign notice is on screen");
            foreach (var view in lights)
                for (int r = 0; r < view.heads.Count; r++)
                    Assert.Equal((false, false), Scan(view.heads[r].renderer.color));
            // stop, caution and go stay three colours apart
            var distinct = new HashSet<Color> { SignalPalette.Map(TrafficLightView.Red), SignalPalette.SafeCaution, SignalPalette.Map(TrafficLightView.Green) };
            Assert.Equal(3, distinct.Count);
        }
        finally { PlayerOptions.ColourBlind = false; }
        f.Frames(2);
        Assert.Contains(lights.SelectMany(v => v.heads), h => Scan(h.renderer.color) != (false, false)); // and back when it is off
    }
}
