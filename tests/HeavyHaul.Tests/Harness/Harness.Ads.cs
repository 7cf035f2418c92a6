using HeavyHaul.Ads;
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;

namespace HeavyHaul.Tests;

internal sealed partial class Harness
{
    /// <summary>Quick loads and no pacing: every show the service asks for is served; ads close after 5 s.</summary>
    public static AdsConfig Unpaced() => new() { latency = 0.1f, interstitialMinSeconds = 0, appOpenAwaySeconds = 0, closeAfterSeconds = 5 };

    /// <summary>A fresh engine with a house-ad server that answers in 0.1 s and a machine of known memory and model.</summary>
    public static Harness AdsWorld(int memoryMb = 8192, string model = "Test Workstation", AdsConfig? config = null)
    {
        var h = new Harness(Frame);
        h._engine = Engine.Create();
        Rand.Seed(7);
        GamePaths.DataDir = Path.Combine(Path.GetTempPath(), "heavyhaul-tests-ads");
        AdsSettings.Reset();
        // the service's own rules, without the stand-in's pacing (tested on its own)
        AdsSettings.Use(config ?? Unpaced());
        DeviceInfo.ResetOverrides();
        DeviceInfo.memoryOverride = memoryMb;
        DeviceInfo.modelOverride = model;
        PlayerPrefs.SetInt("npa", 0);
        PlayerPrefs.SetInt("RewardKey", 0);
        Debug.ClearLines();
        return h;
    }

    /// <summary>Makes the ad service; <paramref name="configure"/> sets its scene fields before it wakes.</summary>
    public AdmobAds Service(Action<AdmobAds>? configure = null, string name = "AdmobAds")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var ads = go.AddComponent<AdmobAds>();
        ads.memoryLimit = 2048;
        ads.rewardedAdMemoryLimit = 2048;
        configure?.Invoke(ads);
        go.SetActive(true);
        return ads;
    }

    public admanager Facade()
    {
        var go = new GameObject("admanager");
        return go.AddComponent<admanager>();
    }

    public void Set(Action<AdsConfig> change)
    {
        var c = AdsSettings.Current;
        change(c);
        AdsSettings.Use(c);
    }

    public static int Loads(AdFormat f) => MobileAds.loadLog.Count(l => l.format == f);
    public static int Loads(string unit) => MobileAds.loadLog.Count(l => l.unitId == unit);

    /// <summary>Waits out the close delay of the ad on screen and presses its close button; fails when none is shown.</summary>
    public void CloseAd()
    {
        var ad = MobileAds.adOnScreen ?? throw new InvalidOperationException("no ad on screen");
        while (!ad.view!.closeButton!.activeSelf) Frames(1);
        ad.view.closeButton.GetComponent<Button>()!.onClick.Invoke();
        Frames(1);
    }
}
