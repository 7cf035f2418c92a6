/*
 * Checks what the main menu does on a first start, on a restart before and after the privacy
 * notice is accepted, and when its link buttons are pressed. Each test builds a menu through the
 * harness, runs it past the settings load, then compares stored preferences with what the panels
 * show. Reboot starts the menu again over the same stored values, so the restart test depends on
 * its order: change coins, reboot, look, accept, change, reboot, look.
 */
using HeavyHaul.Ads;
using HeavyHaul.Menu;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class MenuStartTests
{
    /// <summary>
    /// With no live ad object this yields false, so a False check also passes when ads never
    /// started; only the True checks prove that a banner was requested.
    /// </summary>
    private static bool BannerWanted => AdmobAds.Live?.iAmShowingSmallBanner ?? false;

    [Fact]
    public void First_start_shows_the_privacy_notice_writes_the_first_run_values_and_asks_for_no_banner()
    {
        using var h = Harness.Menu();
        h.Run(1.5f); // the settings are loaded 1 s after the first frame
        var mm = h.menu;

        Assert.True(Harness.Shown("privacyPolicy"));
        Assert.False(Harness.Shown("menuPanel"));
        Assert.False(Harness.Shown("enviornment"));
        Assert.False(BannerWanted);
        Assert.False(PlayerPrefs.HasKey("PRIVACY"));

        Assert.Equal(500, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal("500", mm.totalCashTxt!.text);
        Assert.Equal("GUEST", PlayerPrefs.GetString("user_name"));
        Assert.Equal("GUEST", mm.profileName!.text);
        Assert.Equal(1, PlayerPrefs.GetInt("Control"));
        Assert.Equal(0.4f, PlayerPrefs.GetFloat("BGValue"));
        Assert.Equal(1f, PlayerPrefs.GetFloat("MusicValue"));
        Assert.Equal(new[] { 5, 1, 8, 6 }, Enumerable.Range(0, 4).Select(t => PlayerPrefs.GetInt("ColorNO_" + t)));
        Assert.Equal(new[] { 0, 1, 2, 3 }, Enumerable.Range(0, 4).Select(t => PlayerPrefs.GetInt("RimsNO_" + t)));
        // No quality is stored on a first start, yet the low button is expected to look selected
        // further down, so that look comes without a saved value.
        Assert.False(PlayerPrefs.HasKey("Quality"));

        // the settings panel shows what was written: steering wheel and low graphics selected
        Assert.Equal(0.4f, mm.soundSlider!.value, 3);
        Assert.Equal(1f, mm.musicSlider!.value, 3);
        Assert.Same(mm.controlSelected, mm.steeringBtn!.GetComponent<Image>()!.sprite);
        Assert.Same(mm.controlImg, mm.arrowBtn!.GetComponent<Image>()!.sprite);
        Assert.Same(mm.qualitySelected, mm.lowQualityBtn!.GetComponent<Image>()!.sprite);
        // truck 0 wears its starting paint (colour 5) and its applied mark shows
        Assert.Equal(mm.truckColors[5], mm.truckMaterials[0].color);
        Assert.True(mm.colorsButtons[5].transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(new[] { "MainMenu_Started" }, h.analytics.events);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Accept_opens_the_menu_for_good_while_an_unaccepted_notice_resets_the_first_run_values()
    {
        using var h = Harness.Menu();
        h.Run(1.2f);
        // 900 differs from the first-run 500, so a reset after the reboot can be told from coins
        // that were merely kept.
        h.SetCoins(900);
        h.Frames(2);

        // quitting before accepting: the next start writes the first-run values again
        h.Reboot();
        h.Run(0.5f);
        Assert.True(Harness.Shown("privacyPolicy"));
        Assert.Equal(500, PlayerPrefs.GetInt("totalCoins"));

        h.AcceptPrivacy();
        Assert.Equal("Yes", PlayerPrefs.GetString("PRIVACY"));
        Assert.False(Harness.Shown("privacyPolicy"));
        Assert.True(Harness.Shown("menuPanel"));
        Assert.True(Harness.Shown("enviornment"));
        Assert.True(BannerWanted);

        // The same change as before, now with PRIVACY stored, so the 900 must survive the reboot.
        h.SetCoins(900);
        h.Frames(2);
        h.Reboot();
        h.Run(0.5f);
        Assert.False(Harness.Shown("privacyPolicy"));
        Assert.True(Harness.Shown("menuPanel"));
        Assert.True(BannerWanted);
        Assert.Equal(900, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal("900", h.menu.totalCashTxt!.text);
    }

    [Fact]
    public void Policy_rate_and_more_games_open_their_pages()
    {
        using var h = Harness.Menu();
        h.Run(1.2f);
        h.Press("Policy");
        h.Press("Accept");
        h.Press("RateUS");
        h.Press("MoreGame");
        var s = WebLinks.settings;
        // Four presses leave three links, since Accept opens no page; the order of the list is the
        // order of the presses.
        Assert.Equal(new[] { s.privacyPolicy, s.gameStorePage, s.developerPage }, h.links.opened);
    }
}
