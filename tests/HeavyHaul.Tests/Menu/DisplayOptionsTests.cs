using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>The display options of the CONTROLS panel's OPTIONS tab: the quality presets and window sizes that fit the screen.</summary>
public class DisplayOptionsTests
{
    [Theory]
    // preset, screen, the window it gets
    [InlineData(1920, 1080, 1280, 720, 1280, 720)]   // larger than the screen: scaled down to it
    [InlineData(1600, 900, 1366, 768, 1365, 768)]    // keeps its shape, never over the screen
    [InlineData(1920, 1080, 1080, 1920, 1080, 607)]  // a portrait screen: the width decides
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]   // fits: as asked
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)] // just fits
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]       // screen not known yet: as asked
    public void A_window_size_preset_larger_than_the_screen_is_clamped_to_it(int pw, int ph, int sw, int sh, int w, int h)
        => Assert.Equal((w, h), PlayerOptions.FitWindow((pw, ph), (sw, sh)));

    private static string Caption(string button) => Harness.Object(button).transform.Find("Caption")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void The_options_tab_steps_the_quality_presets_with_the_menu_and_shows_the_window_size_that_fits()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        h.Press("Setting");
        h.Press("OpenControls");
        h.Press("ControlsOptionsTab");
        h.Frames(2);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            seen.Add(Caption("OptQuality"));
            Assert.Equal(PlayerOptions.QualityNames[PlayerOptions.Quality], seen[^1]);
            Assert.Equal(PlayerOptions.Quality, PlayerPrefs.GetInt("Quality"));
            h.Press("OptQuality");
            h.Frames(2);
        }
        Assert.Equal(PlayerOptions.QualityNames, seen.Order(Comparer<string>.Create((a, b) => Array.IndexOf(PlayerOptions.QualityNames, a) - Array.IndexOf(PlayerOptions.QualityNames, b))));
        Assert.Equal(seen[0], Caption("OptQuality")); // round again
        // the menu's own LOW / MEDIUM / HIGH buttons show the same choice
        var menu = h.menu;
        var marked = new[] { menu.lowQualityBtn, menu.mediumQualityBtn, menu.highQualityBtn }.Select(b => b!.GetComponent<Image>()!.sprite == menu.qualitySelected).ToArray();
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == PlayerOptions.Quality), marked);

        var screen = PlayerOptions.screenSize;
        try
        {
            PlayerOptions.screenSize = (1280, 720);
            PlayerOptions.WindowSize = Array.IndexOf(PlayerOptions.WindowSizes, (1920, 1080));
            h.Frames(2);
            Assert.Equal("1280 x 720 (screen)", Caption("OptWindow"));
            Assert.Equal((1280, 720), PlayerOptions.WindowSizeOnScreen);
            PlayerOptions.WindowSize = Array.IndexOf(PlayerOptions.WindowSizes, (1024, 576));
            h.Frames(2);
            Assert.Equal("1024 x 576", Caption("OptWindow"));
        }
        finally { PlayerOptions.screenSize = screen; }
    }
}
