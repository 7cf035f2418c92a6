/*
 * Runs the ad service against a simulated ad SDK and checks when it loads, retries, shows and
 * refuses ads. Harness.AdsWorld sets up the machine, host.Service creates the service with
 * optional changes, and host.Run moves time on. Results are read from MobileAds.loadLog, from
 * MobileAds.adOnScreen and from the service's own flags. Most waits sit just on one side of a
 * limit, so changing a delay in the service means changing the run lengths here too.
 */
using HeavyHaul.Ads;
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;

namespace HeavyHaul.Tests;

public class AdsServiceTests
{
    /// <summary>
    /// Counts rewards instead of logging them, so a test can tell one grant from two.
    /// </summary>
    private sealed class CoinsReceiver : Behaviour, IMenuRewardReceiver
    {
        public int cash, colour, truck;
        public int currentID => 1;
        public override void OnEnable() => RewardTargets.menu = this;
        public void getCash() => cash++;
        public void WatchColorUnLock() => colour++;
        public void WatchUnLockTruck() => truck++;
    }

    // memory limit 2048 MB for both full-screen ads and banners; rewarded limit given per case
    [Theory]
    [InlineData(2047, 1024, false, false, false)] // less than the limit: nothing at all
    [InlineData(2048, 1024, false, true, false)]  // at the limit: banners only
    [InlineData(2049, 1024, true, true, true)]    // above: everything
    [InlineData(4096, 4096, true, true, false)]   // at the rewarded limit: no rewarded ads
    public void Machine_memory_decides_which_formats_load(int memory, int rewardedLimit, bool fullScreen, bool banners, bool rewarded)
    {
        var host = Harness.AdsWorld(memory);
        var ads = host.Service(a => a.rewardedAdMemoryLimit = rewardedLimit);
        // Long enough for the first load of each enabled format, so a count of 0 means that the
        // format was held back and not merely late.
        host.Run(10);

        Assert.Equal(fullScreen ? 1 : 0, Harness.Loads(AdFormat.Interstitial));
        Assert.Equal(fullScreen ? 1 : 0, Harness.Loads(AdFormat.RewardedInterstitial));
        Assert.Equal(fullScreen ? 1 : 0, Harness.Loads(AdFormat.AppOpen));
        Assert.Equal(rewarded ? 1 : 0, Harness.Loads(AdFormat.Rewarded));
        // Two banners load when allowed: the small one and the rectangle.
        Assert.Equal(banners ? 2 : 0, Harness.Loads(AdFormat.Banner));
        Assert.Equal(fullScreen, ads.IsInterstitialAvailable());

        // with the budget still 1, a show request starts no load either
        ads.ShowInterstitialAd();
        host.Run(1);
        Assert.Equal(fullScreen ? 1 : 0, Harness.Loads(AdFormat.Interstitial));
        // With memory above the limit the loaded ad comes up; otherwise the request has neither an
        // ad to show nor a load to start.
        Assert.Equal(fullScreen, MobileAds.adOnScreen is InterstitialAd);
    }

    /// <summary>
    /// A model is excluded when its name contains one of the listed fragments: "Pixel" is found in
    /// "Google Pixel 3a" but not in "google pixel 3a".
    /// </summary>
    [Theory]
    [InlineData("Google Pixel 3a", false)]
    [InlineData("Dell OptiPlex 7090", true)]
    [InlineData("google pixel 3a", true)] // the fragments are case-sensitive
    public void Machines_named_in_the_exclusion_list_get_no_banners(string model, bool eligible)
    {
        var host = Harness.AdsWorld(model: model);
        var ads = host.Service(a =>
        {
            a.ExcludeDevices = true;
            a.devicesList = new List<string> { "Redmi", "Pixel" };
        });
        host.Run(3);

        Assert.Equal(model, ads.deviceModel);
        Assert.Equal(eligible, ads.deviceEligble);
        // Exclusion switches off both banner flags, and the load count below confirms that no
        // banner request went out.
        Assert.Equal(eligible, ads.smallBanner);
        Assert.Equal(eligible, ads.rectangleBanner);
        Assert.Equal(eligible ? 2 : 0, Harness.Loads(AdFormat.Banner));
        Assert.Equal(1, Harness.Loads(AdFormat.Interstitial)); // full-screen ads are not affected
    }

    [Fact]
    public void A_failed_load_is_retried_once_after_4_s_and_the_next_show_request_refills_the_budget()
    {
        var host = Harness.AdsWorld(config: new AdsConfig { latency = 0.1f, failRate = 1f });
        // Switches off the other full-screen formats, so that the interstitial is the one whose
        // failures are followed.
        var ads = host.Service(a => { a.rewardedAds = false; a.rewardedInterAds = false; a.appOpen = false; });

        host.Run(3); // first load 2 s after start-up, failed 0.1 s later
        Assert.Equal(1, Harness.Loads(AdFormat.Interstitial));
        // The failure has already used up the single reload, although the retry itself is still
        // waiting for its 4 s.
        Assert.Equal(0, ads.interstitialReloadRequests);
        // The retry is due about 6.1 s after start-up, so 8 s in total is past it.
        host.Run(5);
        var loads = MobileAds.loadLog.Where(l => l.format == AdFormat.Interstitial).ToArray();
        Assert.Equal(2, loads.Length);
        Assert.InRange(loads[1].realTime - loads[0].realTime, 4.1 - 0.02, 4.1 + 0.04); // latency + 4 s
        host.Run(10);
        Assert.Equal(2, Harness.Loads(AdFormat.Interstitial)); // budget spent: given up

        host.Set(c => c.failRate = 0);
        ads.ShowInterstitialAd();
        // No time has run since the request, so the load starts within the call itself.
        Assert.Equal(3, Harness.Loads(AdFormat.Interstitial));
        host.Run(0.3f);
        Assert.True(ads.IsInterstitialAvailable());
        // The budget is back at 1, so a later failure may be retried once again.
        Assert.Equal(1, ads.interstitialReloadRequests);
        Assert.Null(MobileAds.adOnScreen); // the refill loads; it does not show
    }

    [Fact]
    public void Without_network_failures_are_not_retried_and_app_open_and_box_banner_are_not_tried()
    {
        var host = Harness.AdsWorld(config: new AdsConfig { latency = 0.1f, offline = true });
        var ads = host.Service();
        // Far longer than the 4 s retry delay, so a scheduled retry would show up as a second
        // load.
        host.Run(15);

        Assert.False(ads.InternetConnected());
        Assert.Equal(1, Harness.Loads(AdFormat.Interstitial));
        Assert.Equal(1, Harness.Loads(AdFormat.Rewarded));
        Assert.Equal(1, Harness.Loads(AdFormat.RewardedInterstitial));
        Assert.Equal(1, ads.interstitialReloadRequests); // not spent: no retry was scheduled
        Assert.Equal(0, Harness.Loads(AdFormat.AppOpen));
        // The top banner is tried even offline; the box banner's unit id must be missing from the
        // log.
        Assert.Equal(new[] { ads.topCenterBannerID }, MobileAds.loadLog.Where(l => l.format == AdFormat.Banner).Select(l => l.unitId));

        // Coming back to the window is the other way to an app-open ad, and it must not start a
        // load offline either.
        ads.OnApplicationFocus(true);
        host.Run(1);
        Assert.Equal(0, Harness.Loads(AdFormat.AppOpen));
        Assert.Null(MobileAds.adOnScreen);
    }

    /// <summary>
    /// An npa of 0 allows personalised ads and adds the keyword "game"; an npa of 1 sends no
    /// keyword. The extra is sent in both cases, as text.
    /// </summary>
    [Theory]
    [InlineData(0, "0", true)]
    [InlineData(1, "1", false)]
    public void Requests_carry_the_npa_extra_and_the_keyword_only_for_personalised_ads(int npa, string extra, bool keyword)
    {
        var host = Harness.AdsWorld();
        // Set before the service starts, so that its first requests already carry the value.
        PlayerPrefs.SetInt("npa", npa);
        host.Service();
        host.Run(3);

        Assert.NotEmpty(MobileAds.loadLog);
        foreach (var load in MobileAds.loadLog)
        {
            Assert.Equal(extra, load.request.extras["npa"]);
            Assert.Equal(keyword ? new[] { "game" } : Array.Empty<string>(), load.request.keywords);
        }
        // Puts the preference back, because PlayerPrefs is static and the value could carry over
        // into another test.
        PlayerPrefs.SetInt("npa", 0);
    }

    /// <summary>
    /// With no rewarded ad to be had, the same request must use the rewarded interstitial. The test
    /// covers the request made too early, the double press, and the close, which must not pay a
    /// second time.
    /// </summary>
    [Fact]
    public void A_rewarded_request_falls_back_to_the_rewarded_interstitial_and_grants_once()
    {
        var host = Harness.AdsWorld();
        var ads = host.Service(a => a.rewardedAdID = ""); // its loads fail: no rewarded ad ever
        host.Facade();
        var menu = new GameObject("menu").AddComponent<CoinsReceiver>();

        // nothing loaded yet: nothing shown, nothing granted
        admanager.Current!.ShowRewardedVideAdGeneric(1);
        host.Run(1);
        Assert.Null(MobileAds.adOnScreen);
        Assert.Equal(0, menu.cash);

        host.Run(10);
        // Both checks matter: the first shows that the preferred format is missing, the second
        // that the fallback is ready.
        Assert.False(ads.RewardedAdAvailable());
        Assert.True(ads.RewardedInterstitialAvailable());
        admanager.Current!.ShowRewardedVideAdGeneric(1);
        admanager.Current!.ShowRewardedVideAdGeneric(1); // a double press brings up one ad
        // Stops at 0.45 s, just before the half-second wait ends; the next 0.1 s crosses it.
        host.Run(0.45f);
        Assert.Null(MobileAds.adOnScreen);
        host.Run(0.1f);
        Assert.IsType<RewardedInterstitialAd>(MobileAds.adOnScreen);
        Assert.Equal(1, menu.cash); // granted as the ad is shown
        host.Run(1);
        Assert.True(ads.isShowingAd);
        // App-open ads are blocked while another full-screen ad is up, so that a focus change
        // cannot put one on top.
        Assert.False(ads.canShowAppOpen);
        host.CloseAd();
        host.Run(0.2f);
        // Still 1 after the close, so neither the second press nor closing the ad grants again.
        Assert.Equal(1, menu.cash);
        Assert.False(ads.isShowingAd);
    }

    /// <summary>
    /// Closing an ad can itself bring the focus back, which would otherwise open an app-open ad at
    /// once. The service therefore refuses them for 1 s after the close.
    /// </summary>
    [Fact]
    public void No_app_open_ad_within_1_s_of_closing_an_interstitial()
    {
        var host = Harness.AdsWorld();
        var ads = host.Service();
        host.Run(8);
        // Both ads must be ready, so that each missing app-open ad below is a refusal.
        Assert.True(ads.IsAppOpenAvailable());
        Assert.True(ads.IsInterstitialAvailable());

        ads.ShowInterstitialAd();
        host.Run(0.6f);
        Assert.IsType<InterstitialAd>(MobileAds.adOnScreen);
        ads.OnApplicationFocus(true); // while it is up
        host.Run(0.1f);
        Assert.IsType<InterstitialAd>(MobileAds.adOnScreen);

        host.CloseAd();
        host.Run(0.1f);
        Assert.Null(MobileAds.adOnScreen);
        // Makes 0.6 s since the close, still within the blocked second.
        host.Run(0.5f);
        ads.OnApplicationFocus(true);
        host.Run(0.1f);
        Assert.Null(MobileAds.adOnScreen);

        // Brings the total to 1.2 s, so the same focus event now shows the ad.
        host.Run(0.5f); // past 1 s since the close
        ads.OnApplicationFocus(true);
        host.Run(0.1f);
        Assert.IsType<AppOpenAd>(MobileAds.adOnScreen);
    }

    /// <summary>
    /// With timeScale at 0, scaled time stands still, so waits based on it would not end. Both the
    /// delay before showing and the close countdown must therefore run on real time.
    /// </summary>
    [Fact]
    public void Full_screen_ads_wait_half_a_second_of_real_time_and_close_after_5_s_while_the_game_is_paused()
    {
        var host = Harness.AdsWorld();
        var ads = host.Service();
        host.Run(3);
        Assert.True(ads.IsInterstitialAvailable());

        Time.timeScale = 0f;
        ads.ShowInterstitialAd();
        host.Run(0.45f);
        Assert.Null(MobileAds.adOnScreen);
        host.Run(0.1f);
        var ad = Assert.IsType<InterstitialAd>(MobileAds.adOnScreen);
        var close = ad.view!.closeButton!;
        // The ad came up at 0.5 s and 0.55 s had run, so it is now about 4.85 s old. The remaining
        // 0.15 s is rounded up to the "1 s" in the text.
        host.Run(4.8f);
        Assert.False(close.activeSelf);
        Assert.Equal("Close in 1 s", ad.view.countdown!.text);
        // Takes the ad to about 5.15 s, past the 5 s after which the close button appears.
        host.Run(0.3f);
        Assert.True(close.activeSelf);
        Assert.Equal("CloseAd", close.name);
        // timeScale is static, so it is set back to normal speed for whatever runs next.
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Loading the menu twice creates the service twice. The first must stay in AdmobAds.Live
    /// through the scene changes, the copy must go, and the new scene's admanager must end up with
    /// the first.
    /// </summary>
    [Fact]
    public void The_first_service_wins_and_survives_scene_changes_and_the_box_banner_follows_its_panel()
    {
        var host = Harness.AdsWorld();
        SceneManager.Register(0, "Menu", BuildMenu);
        SceneManager.Register(1, "Gameplay", BuildEmpty);
        SceneManager.LoadScene(0);
        var first = AdmobAds.Live!;
        host.Run(3);
        var box = first.mediumRectangleBannerAdmob!;
        // The box banner starts hidden although it has loaded, because its panel is inactive.
        Assert.False(box.isVisible);

        // An ordinary search may pass over inactive objects, and BuildMenu leaves this panel
        // switched off.
        var panel = GameObject.FindIncludingInactive("StorePanel")!;
        panel.SetActive(true);
        Assert.True(box.isVisible);
        panel.SetActive(false);
        Assert.False(box.isVisible);

        SceneManager.LoadScene(1);
        SceneManager.LoadScene(0); // the menu again brings a second copy
        // Gives the second copy time to be removed before the services are counted.
        host.Run(0.1f);
        Assert.Same(first, AdmobAds.Live);
        Assert.True(EngineObject.IsAlive(first));
        Assert.Single(EngineObject.FindObjectsOfType<AdmobAds>());
        // BuildMenu wired this admanager to the second copy, so the lookup has to replace that
        // reference with the surviving service.
        Assert.Same(first, GetService(admanager.Current!));

        static IEnumerable<float> BuildMenu()
        {
            var ads = new GameObject("AdmobAds").AddComponent<AdmobAds>();
            ads.memoryLimit = 1024;
            new GameObject("admanager").AddComponent<admanager>().admob = ads;
            var store = new GameObject("StorePanel");
            store.AddComponent<BoxBanner>();
            // Switched off after BoxBanner is added, so that activating the panel later is what
            // shows the banner.
            store.SetActive(false);
            yield return 1f;
        }
        static IEnumerable<float> BuildEmpty() { yield return 1f; }
        // Refreshes the reference before reading it; reading admob alone could return the one set
        // by BuildMenu.
        static AdmobAds? GetService(admanager f) { f.GetAdmobReference(); return f.admob; }
    }
}
