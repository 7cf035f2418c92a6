using HeavyHaul.Ads;
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;

namespace HeavyHaul.Tests;

/// <summary>A fresh engine with a house-ad server that answers in 0.1 s and a machine of known memory and model.</summary>
internal sealed class AdsTestHost
{
    public readonly Engine engine;
    public const float Frame = 1f / 60f;

    /// <summary>Quick loads and no pacing: every show the service asks for is served; ads close after 5 s.</summary>
    public static AdsConfig Unpaced() => new() { latency = 0.1f, interstitialMinSeconds = 0, appOpenAwaySeconds = 0, closeAfterSeconds = 5 };

    public AdsTestHost(int memoryMb = 8192, string model = "Test Workstation", AdsConfig? config = null)
    {
        engine = Engine.Create();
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

    /// <summary>Runs frames of 1/60 s of real time for about <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Frame - 1e-4);
        for (int i = 0; i < frames; i++) engine.Step(Frame);
    }

    public void Set(Action<AdsConfig> change)
    {
        var c = AdsSettings.Current;
        change(c);
        AdsSettings.Use(c);
    }

    public static int Loads(AdFormat f) => MobileAds.loadLog.Count(l => l.format == f);
    public static int Loads(string unit) => MobileAds.loadLog.Count(l => l.unitId == unit);

    /// <summary>Waits out the close delay of the ad on screen and presses its close button.</summary>
    public void CloseAdOnScreen()
    {
        var ad = MobileAds.adOnScreen ?? throw new InvalidOperationException("no ad on screen");
        while (!ad.view!.closeButton!.activeSelf) engine.Step(Frame);
        ad.view.closeButton.GetComponent<Button>()!.onClick.Invoke();
        engine.Step(Frame);
    }
}
