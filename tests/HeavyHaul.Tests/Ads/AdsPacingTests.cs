/*
 * Checks how the ad settings file is read and how its three pacing values hold ads back. Each
 * timed test starts from the harness's unpaced configuration and sets one value, so that no other
 * limit decides the outcome. It then advances the simulated host with Run and looks at
 * MobileAds.adOnScreen just before and just after the limit.
 */
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;

namespace HeavyHaul.Tests;

/// <summary>The house-ad stand-in paces its full-screen ads as ad services do: a cap on interstitials, app-open
/// ads only after the window was away a while, and a close button after a few seconds.</summary>
public class AdsPacingTests
{
    /// <summary>
    /// The second row shows the defaults: 90, 30 and 2. A negative number, a text and a close time
    /// of 60 are each refused; the default stays and exactly one log line names the key.
    /// </summary>
    [Theory]
    [InlineData("{\"interstitialMinSeconds\": 120, \"appOpenAwaySeconds\": 10, \"closeAfterSeconds\": 3}", null, 120f, 10f, 3f)]
    [InlineData("{}", null, 90f, 30f, 2f)]
    [InlineData("{\"interstitialMinSeconds\": -1}", "interstitialMinSeconds", 90f, 30f, 2f)]
    [InlineData("{\"appOpenAwaySeconds\": \"soon\"}", "appOpenAwaySeconds", 90f, 30f, 2f)]
    [InlineData("{\"closeAfterSeconds\": 60}", "closeAfterSeconds", 90f, 30f, 2f)]
    public void The_pacing_is_read_from_the_ad_settings_file(string json, string? fault, float cap, float away, float close)
    {
        Engine.Create();
        var dir = Path.Combine(Path.GetTempPath(), "heavyhaul-tests-ads-pacing");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, AdsSettings.FileName);
        File.WriteAllText(path, json);
        // Clears earlier log lines, because the test counts what Load itself writes.
        Debug.ClearLines();
        var c = AdsSettings.Load(path);
        Assert.Equal((cap, away, close), (c.interstitialMinSeconds, c.appOpenAwaySeconds, c.closeAfterSeconds));
        if (fault is null) Assert.Empty(Debug.Lines);
        else Assert.Contains(fault, Assert.Single(Debug.Lines));
    }

    [Fact]
    public void A_second_interstitial_within_the_cap_is_not_shown_and_one_after_it_is()
    {
        var config = Harness.Unpaced();
        config.interstitialMinSeconds = 90;
        var host = Harness.AdsWorld(config: config);
        var ads = host.Service();
        host.Run(3);

        ads.ShowInterstitialAd();
        // A show request waits half a second before the ad comes up, so 0.6 s is just enough.
        host.Run(0.6f);
        var first = Assert.IsType<InterstitialAd>(MobileAds.adOnScreen);
        host.Run(5.1f);
        host.CloseAd();
        host.Run(1f);
        Assert.Null(MobileAds.adOnScreen);

        // a pause a few seconds later asks again: the cap holds it back
        for (int i = 0; i < 3; i++)
        {
            // These requests fall about 1, 6 and 11 s after the close, well within the 90 s cap.
            ads.ShowInterstitialAd();
            host.Run(5f);
            Assert.Null(MobileAds.adOnScreen);
        }
        // Adds up to 1 + 15 + 80 = 96 s since the close, so the cap has passed whether it is
        // counted from showing or from closing.
        host.Run(80f);
        ads.ShowInterstitialAd();
        host.Run(0.6f);
        Assert.NotSame(first, Assert.IsType<InterstitialAd>(MobileAds.adOnScreen));
    }

    [Fact]
    public void An_app_open_ad_shows_only_when_the_window_was_away_long_enough()
    {
        var config = Harness.Unpaced();
        config.appOpenAwaySeconds = 30;
        var host = Harness.AdsWorld(config: config);
        var ads = host.Service();
        host.Run(8);
        // Proves that an ad is loaded, so the refusal below comes from the short absence and not
        // from a missing ad.
        Assert.True(ads.IsAppOpenAvailable());

        MobileAds.ApplicationFocus(false);
        host.Run(5);
        MobileAds.ApplicationFocus(true);
        ads.OnApplicationFocus(true); // back after 5 s: none
        host.Run(0.5f);
        Assert.Null(MobileAds.adOnScreen);

        host.Run(8); // the refused ad is loaded again
        MobileAds.ApplicationFocus(false);
        // One second more than the 30 s limit, where the first absence lasted 5 s.
        host.Run(31);
        ads.OnApplicationFocus(true);
        host.Run(0.5f);
        Assert.IsType<AppOpenAd>(MobileAds.adOnScreen);
    }

    [Fact]
    public void An_interstitial_can_be_closed_after_the_set_seconds()
    {
        var config = Harness.Unpaced();
        config.closeAfterSeconds = 2;
        var host = Harness.AdsWorld(config: config);
        var ads = host.Service();
        host.Run(3);
        ads.ShowInterstitialAd();
        host.Run(0.6f);
        var ad = Assert.IsType<InterstitialAd>(MobileAds.adOnScreen);
        // The ad has been up for about 0.1 s, so this reaches 1.9 s, just short of the 2 s limit;
        // the next run takes it to 2.2 s.
        host.Run(1.8f);
        Assert.False(ad.view!.closeButton!.activeSelf);
        host.Run(0.3f);
        Assert.True(ad.view.closeButton.activeSelf);
    }
}
