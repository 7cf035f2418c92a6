using System.Globalization;
using HeavyHaul.Platform;

namespace HeavyHaul.Ads;

#pragma warning disable CS8981 // the facade keeps its lower-case name: scenes and other code refer to it by that name

/// <summary>
/// The ad facade of a scene. Menus and gameplay ask it for the top banner, the box banner, an interstitial or a
/// rewarded video owing a numbered reward; it forwards to the one live <see cref="AdmobAds"/>. When a rewarded
/// ad is shown, <see cref="rewardOfRewardedVideo"/> applies the pending reward ("RewardKey") to the controller
/// of the current scene it concerns:
/// 0 colour (colour 4 owned and applied, then the previewed colour), 1 +500 coins, 2 the shown truck,
/// 3 free fuel; any other id grants nothing.
/// </summary>
public sealed class admanager : Behaviour
{
    public static admanager? Instance;
    public AdmobAds? admob;

    public const string RewardKey = "RewardKey";

    private static Engine? _instanceEngine;

    /// <summary>The facade of the running engine's current scene, if it is alive.</summary>
    public static admanager? Current =>
        Instance is not null && EngineObject.IsAlive(Instance) && Engine.HasCurrent && _instanceEngine == Engine.Current ? Instance : null;

    public override void Awake()
    {
        if (Current is null)
        {
            Instance = this;
            _instanceEngine = Engine.Current;
        }
    }

    /// <summary>The service, bound on first use (a scene's own copy of the service removes itself, so the
    /// reference is taken again whenever it no longer points at a live one).</summary>
    private AdmobAds? Service
    {
        get
        {
            if (admob is null || !EngineObject.IsAlive(admob) || admob != AdmobAds.Live) GetAdmobReference();
            return admob is not null && EngineObject.IsAlive(admob) ? admob : null;
        }
    }

    public void GetAdmobReference()
    {
        var live = AdmobAds.Live;
        if (live is not null) admob = live;
    }

    public void showBannerTop() => Service?.ShowTopCenterBannerAdmob();
    public void HideBannerTop() => Service?.HideSmallBanner();
    public void showBoxBanner() => Service?.ShowBottomLeftLargeBanner();
    public void hideBoxBanner() => Service?.HideLargeBannerAdmob();
    public void ShowGenericVideoAd() => Service?.ShowInterstitialAd();

    /// <summary>Stores the owed reward, then asks for a rewarded video (or a rewarded interstitial).</summary>
    public void ShowRewardedVideAdGeneric(int i)
    {
        PlayerPrefs.SetInt(RewardKey, i);
        Service?.ShowRewardedAd();
    }

    /// <summary>Applies the pending reward to the controller of the current scene; nothing if it is not there.</summary>
    public void rewardOfRewardedVideo()
    {
        switch (PlayerPrefs.GetInt(RewardKey))
        {
            case 0:
            {
                var menu = RewardTargets.menu;
                if (menu is null) return;
                var truck = menu.currentID.ToString(CultureInfo.InvariantCulture);
                PlayerPrefs.SetInt("Color4_" + truck, 5);
                PlayerPrefs.SetInt("ColorNO_" + truck, 4);
                menu.WatchColorUnLock();
                break;
            }
            case 1:
                RewardTargets.menu?.getCash();
                break;
            case 2:
                RewardTargets.menu?.WatchUnLockTruck();
                break;
            case 3:
                RewardTargets.gameplay?.FillOIWatch();
                break;
        }
    }
}
