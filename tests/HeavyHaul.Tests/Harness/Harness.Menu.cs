using HeavyHaul.Ads;
using HeavyHaul.Content.Menu;
using HeavyHaul.Menu;
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;

namespace HeavyHaul.Tests;

internal sealed partial class Harness
{
    /// <summary>Web pages the game asked to open (recorded, not opened).</summary>
    public readonly RecordingLauncher links = new();
    /// <summary>The keyboard of the run: keys pressed here reach the game like a player's.</summary>
    public ScriptedInputDevice keys => host?.input ?? throw new InvalidOperationException("an engine-only world has no keyboard");

    /// <summary>
    /// The real menu scene with a fresh data folder (or <paramref name="dataDir"/>, kept afterwards), house ads that
    /// answer in 0.1 s, analytics kept in memory and web pages recorded instead of opened. Presses go through the UI
    /// system as a player's would (shown, interactable, not covered); an ad on screen is closed first, as a player would.
    /// </summary>
    public static Harness Menu(string? dataDir = null, Action? beforeBoot = null)
    {
        var h = new Harness(Frame, dataDir: dataDir);
        Directory.CreateDirectory(h.dataDir);
        h._cleanup.Add(() =>
        {
            WebLinks.launcher = new LogOnlyLinkLauncher();
            Debug.echoToConsole = true;
        });
        h.BootMenu(beforeBoot);
        return h;
    }

    /// <summary>Starts the game again on the same data folder (a new run of the program).</summary>
    public void Reboot(Action? beforeBoot = null) => BootMenu(beforeBoot);

    private void BootMenu(Action? beforeBoot)
    {
        AdsSettings.Reset();
        AdsSettings.Use(new AdsConfig { latency = 0.1f });
        DeviceInfo.ResetOverrides();
        DeviceInfo.memoryOverride = 8192;
        DeviceInfo.modelOverride = "Test Workstation";
        Analytics.sink = analytics;
        WebLinks.launcher = links;
        WebLinks.ResetSettings();
        // a calendar whose clock stands still, so its waiting time is the same in every run
        DailyRewardsCalendar.Shared = new DailyRewardsCalendar(() => new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc));
        Debug.echoToConsole = false;
        Debug.ClearLines();
        beforeBoot?.Invoke();
        // other tests put scenes of their own under these numbers; this harness plays the game's menu
        new MenuSceneModule().Register();
        BootOn(new GameOptions { dataDir = dataDir, startScene = 0 });
        // until the gameplay scene is part of the build, a bare scene 1 stands in for it
        if (!SceneManager.Builds.ContainsKey(1)) SceneManager.Register(1, "Gameplay", () => new[] { 0.5f });
        Run(0.1f);
    }

    public MenuManager menu => MenuManager.instance ?? throw new InvalidOperationException("no menu controller is enabled");

    /// <summary>Presses a button by its object name and lets the click land.</summary>
    public void Press(string name)
    {
        CloseAdOnScreen();
        var a = UiSystem.Current!.Click(name);
        Assert.True(a.ok, $"press {name}: {a}");
        Frames(3);
        Assert.True(a.status == UiActionStatus.Done, $"press {name}: {a}");
    }

    /// <summary>What a press of the named object would meet, without pressing.</summary>
    public UiActionStatus TryPress(string name)
    {
        CloseAdOnScreen();
        var a = UiSystem.Current!.Click(name);
        Frames(3);
        return a.status;
    }

    /// <summary>Taps a key for one frame and lets its click land.</summary>
    public void Key(KeyCode key)
    {
        keys.Hold(key, 0);
        Frames(3);
    }

    public void PressAll(params string[] names)
    {
        foreach (var n in names) Press(n);
    }

    public void Slide(string name, float value)
    {
        var a = UiSystem.Current!.Slide(name, value);
        Assert.True(a.ok, $"slide {name}: {a}");
        Frames(3);
    }

    public void Type(string name, string text)
    {
        var a = UiSystem.Current!.Type(name, text);
        Assert.True(a.ok, $"type into {name}: {a}");
        Frames(4);
    }

    /// <summary>Runs until the ad service has a rewarded video ready (it asks for one a few seconds after start).</summary>
    public void WaitForRewardedAd()
    {
        for (int i = 0; i < 1200 && !(AdmobAds.Live?.RewardedAdAvailable() ?? false); i++) Frames(1);
        Assert.True(AdmobAds.Live?.RewardedAdAvailable(), "no rewarded ad became ready");
    }

    /// <summary>Waits out an interstitial's close delay and closes it.</summary>
    public void CloseAdOnScreen()
    {
        for (int guard = 0; MobileAds.adOnScreen is { } ad && guard < 2000; guard++)
        {
            if (ad.view?.closeButton is { } close && close.activeSelf)
            {
                close.GetComponent<Button>()!.onClick.Invoke();
                Frames(2);
            }
            else Frames(1);
        }
    }

    /// <summary>Accepts the privacy notice of a first start and lets the menu settle.</summary>
    public void AcceptPrivacy()
    {
        Run(1.2f);
        Press("Accept");
    }

    public void SetCoins(int coins)
    {
        PlayerPrefs.SetInt("totalCoins", coins);
        menu.RefreshCash();
    }
}

/// <summary>Keeps the web pages the game asks to open instead of opening them.</summary>
internal sealed class RecordingLauncher : ILinkLauncher
{
    public readonly List<string> opened = new();
    public void Launch(string program, string address) => opened.Add(address);
}
