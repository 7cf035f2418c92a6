namespace HeavyHaul.Platform.AdSdk;

/// <summary>
/// A loaded full-screen ad (interstitial, rewarded, rewarded interstitial, app-open). It can be shown once;
/// after that, or after <see cref="Destroy"/>, <see cref="CanShowAd"/> is false and a new one must be loaded.
/// Its events arrive in a later frame, on the main thread.
/// </summary>
public abstract class FullScreenAd
{
    internal enum Phase { Ready, Showing, Used, Destroyed }

    public readonly AdFormat format;
    public readonly string adUnitId;
    public readonly HousePromotion promotion;
    internal Phase phase = Phase.Ready;
    private readonly MobileAds.State _sdk;
    private HouseAdView? _view;
    private Action<Reward>? _onReward;

    public event Action? opened;
    public event Action? closed;
    public event Action<AdError>? failedToShow;
    public event Action<AdValue>? paid;
    public event Action? impressionRecorded;
    public event Action? clicked;

    private protected FullScreenAd(AdFormat format, string adUnitId, HousePromotion promotion)
    {
        this.format = format;
        this.adUnitId = adUnitId;
        this.promotion = promotion;
        _sdk = MobileAds.S;
    }

    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => phase == Phase.Ready && IsCurrentEngine;

    /// <summary>True while the ad is on screen.</summary>
    public bool isShowing => phase == Phase.Showing;

    /// <summary>The ad's widgets while it is on screen (tests press its buttons through this).</summary>
    public HouseAdView? view => _view;

    private bool IsCurrentEngine => Engine.HasCurrent && _sdk.engine == Engine.Current;

    private protected void ShowCore(Action<Reward>? onReward)
    {
        if (!IsCurrentEngine) return;
        AdError? refusal = phase switch
        {
            Phase.Destroyed => new AdError(AdErrorCodes.Destroyed, "the ad was destroyed"),
            Phase.Showing or Phase.Used => new AdError(AdErrorCodes.AlreadyUsed, "the ad has already been shown"),
            _ when _sdk.onScreen is not null => new AdError(AdErrorCodes.AnotherAdShowing, "another full-screen ad is on screen"),
            _ => MobileAds.PacingRefusal(format) is { } why ? new AdError(AdErrorCodes.FrequencyCapped, why) : null,
        };
        if (refusal is not null)
        {
            Raise(() => failedToShow?.Invoke(refusal));
            return;
        }
        phase = Phase.Showing;
        _onReward = onReward;
        _sdk.onScreen = this;
        if (format == AdFormat.Interstitial) _sdk.lastInterstitialAt = Time.unscaledTimeD;
        _view = HouseAdView.Build(this, promotion, rewarded: format is AdFormat.Rewarded or AdFormat.RewardedInterstitial);
        Raise(() => opened?.Invoke());
        Raise(() => impressionRecorded?.Invoke());
        Raise(() => paid?.Invoke(new AdValue(0, "USD", 0)));
    }

    /// <summary>Takes the ad down (if shown, without a closed event) and forgets its listeners.</summary>
    public void Destroy()
    {
        if (phase == Phase.Destroyed) return;
        phase = Phase.Destroyed;
        if (_sdk.onScreen == this) _sdk.onScreen = null;
        if (_view is not null && IsCurrentEngine) EngineObject.Destroy(_view.gameObject);
        _view = null;
        _onReward = null;
        opened = null; closed = null; failedToShow = null; paid = null; impressionRecorded = null; clicked = null;
    }

    internal void ViewClicked() => Raise(() => clicked?.Invoke());

    internal void ViewCompleted()
    {
        var r = _onReward;
        _onReward = null;
        r?.Invoke(new Reward("coins", 1));
    }

    internal void ViewClosed()
    {
        if (phase != Phase.Showing) return;
        phase = Phase.Used;
        _view = null;
        if (_sdk.onScreen == this) _sdk.onScreen = null;
        Raise(() => closed?.Invoke());
    }

    /// <summary>Delivers an event in a later frame, unless the ad is destroyed by then.</summary>
    private void Raise(Action e)
    {
        MainThreadQueue.Post(() => { if (phase != Phase.Destroyed) e(); });
    }

    private protected static void LoadCore<T>(AdFormat format, string unitId, AdRequest request, Action<T?, LoadAdError?> callback,
        Func<HousePromotion, T> make) where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        MobileAds.Serve(format, unitId, request, (promo, error) =>
        {
            if (promo is null) callback(null, error ?? new LoadAdError(AdErrorCodes.Internal, "internal error"));
            else callback(make(promo), null);
        });
    }

    public override string ToString() => $"{format} ad '{adUnitId}' ({phase}, {promotion.id})";
}

public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string unitId, HousePromotion p) : base(AdFormat.Interstitial, unitId, p) { }

    /// <summary>Asks the server for an interstitial; <paramref name="callback"/> gets the ad or the error in a later frame.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback)
        => LoadCore(AdFormat.Interstitial, adUnitId, request, callback, p => new InterstitialAd(adUnitId, p));

    public void Show() => ShowCore(null);
}

public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string unitId, HousePromotion p) : base(AdFormat.Rewarded, unitId, p) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback)
        => LoadCore(AdFormat.Rewarded, adUnitId, request, callback, p => new RewardedAd(adUnitId, p));

    /// <summary>Shows the ad; <paramref name="onReward"/> runs when the player has watched it to the end.</summary>
    public void Show(Action<Reward> onReward) => ShowCore(onReward);

    public Reward GetRewardItem() => new("coins", 1);
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(string unitId, HousePromotion p) : base(AdFormat.RewardedInterstitial, unitId, p) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> callback)
        => LoadCore(AdFormat.RewardedInterstitial, adUnitId, request, callback, p => new RewardedInterstitialAd(adUnitId, p));

    public void Show(Action<Reward> onReward) => ShowCore(onReward);

    public Reward GetRewardItem() => new("coins", 1);
}

public sealed class AppOpenAd : FullScreenAd
{
    public readonly ScreenOrientation orientation;

    private AppOpenAd(string unitId, ScreenOrientation o, HousePromotion p) : base(AdFormat.AppOpen, unitId, p) => orientation = o;

    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback)
        => LoadCore(AdFormat.AppOpen, adUnitId, request, callback, p => new AppOpenAd(adUnitId, orientation, p));

    public void Show() => ShowCore(null);
}
