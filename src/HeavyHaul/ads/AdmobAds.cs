/*
 * Keeps one cycle turning for each full-screen ad format: a load stores the ad, a show request
 * waits briefly in a coroutine and shows it, and its closed or failed event loads the next one.
 * Awake settles which copy survives, Start configures and initialises the SDK, and the SDK's
 * callback schedules the first loads, so the format switches must be settled in that order. The
 * formats share canShowAppOpen, which keeps the focus handler from putting an app-open ad over
 * another one. Banners instead keep one view each, with a loaded flag and a wish flag that
 * together decide whether new content is shown or hidden.
 */
using System.Collections;
using System.Globalization;
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;

namespace HeavyHaul.Ads;

public enum SmallBannerType { SimpleBanner = 0, AnchoredAdaptive = 1 }

/// <summary>
/// The game's one ad service. Made in the first scene and kept for the whole run (a later copy removes itself).
/// It starts the ads SDK, decides from the machine's memory and model which formats are used at all, keeps one
/// loaded ad of each full-screen format ready with a small retry budget, runs the top banner and the box banner,
/// shows full-screen ads after a short real-time pause, shows an app-open ad when the player comes back to the
/// window, and tells the ad facade when a rewarded ad has been shown. Game code reaches it through
/// <see cref="admanager"/> only.
/// </summary>
public class AdmobAds : Behaviour
{
    public static AdmobAds? instance;

    public string deviceModel = "";
    /// <summary>Model-name fragments of machines that get no banners (case-sensitive).</summary>
    public List<string> devicesList = new();
    public bool ExcludeDevices;
    /// <summary>
    /// Written only when ExcludeDevices is on and the model could be read; otherwise false says
    /// nothing about the machine.
    /// </summary>
    public bool deviceEligble;

    // ad unit ids of the six placements (settings of the scene)
    public string appOpenAdID = "house/app-open";
    public string topCenterBannerID = "house/banner-top";
    public string mediumRectangleBannerID = "house/banner-box";
    public string interstitialAdID = "house/interstitial";
    public string rewardedAdID = "house/rewarded";
    public string rewardedInterstitialAdID = "house/rewarded-interstitial";

    // retry budget of each full-screen format
    public int interstitialReloadRequests = 1;
    /// <summary>
    /// With a budget of 1, a first online failure lowers it to 0 and schedules one retry; a second
    /// failure finds 0 and stops. A successful load sets it back to 1, and so does a show request
    /// that finds it spent.
    /// </summary>
    public int rewardedReloadRequests = 1;
    public int rewardedInterstitialReloadRequests = 1;
    public int appOpenReloadRequests = 1;

    // format switches; the start-up rules may turn them off
    public bool rewardedAds = true;
    /// <summary>
    /// Tested only when the first load is scheduled and turned off with the memory rule; the load
    /// and show methods of this format do not look at it.
    /// </summary>
    public bool rewardedInterAds = true;
    public bool appOpen = true;
    public bool smallBanner = true;
    public bool rectangleBanner = true;

    public SmallBannerType selectSmallBannerType;

    /// <summary>Megabytes: machines with no more get no interstitial, rewarded or app-open ads; with less, no banners.</summary>
    public int memoryLimit = 1024;
    /// <summary>Megabytes: machines with no more get no rewarded ads.</summary>
    public int rewardedAdMemoryLimit = 1024;

    public Action? rewardAction;
    public Action? interstialAction;

    /// <summary>
    /// Copied from the "npa" preference in Awake, 0 when the key is absent, and sent with each
    /// request.
    /// </summary>
    public int npaValue;

    public AppOpenAd? appOpenAd;
    /// <summary>
    /// False from the showing of an interstitial or rewarded ad until one second after it closes or
    /// fails. OnApplicationFocus does nothing while it is false, so returning from such an ad does
    /// not bring up a second one.
    /// </summary>
    public bool canShowAppOpen = true;

    public BannerView? topCenterBannerAdmob;
    public BannerView? mediumRectangleBannerAdmob;
    /// <summary>
    /// The loaded flags follow the latest load result of their view and fall when the view is
    /// destroyed. The show methods touch a view only while its flag is true.
    /// </summary>
    public bool smallBannerLoaded;
    public bool mediumRectangleLoaded;
    /// <summary>
    /// The wish to see the banner, kept apart from whether it has content. The loaded handler reads
    /// it, so a banner asked for too early appears when its content arrives.
    /// </summary>
    public bool iAmShowingSmallBanner;
    public bool iAmShowingLargeBanner;

    public InterstitialAd? interstitialAd;
    /// <summary>
    /// Follows the SDK's opened and closed events, so it turns true when an ad comes up and not at
    /// the show request.
    /// </summary>
    public bool isShowingAd;
    public RewardedAd? rewardedAd;
    public RewardedInterstitialAd? rewardedInterstitialAd;

    /// <summary>Real seconds between a show request and the ad appearing.</summary>
    internal const float PreShowWait = 0.5f;
    /// <summary>
    /// Seconds between a failed load and its retry.
    /// </summary>
    internal const float RetryDelay = 4f;

    /// <summary>
    /// Static fields outlive an engine, so the engine that made the instance is remembered with it.
    /// If another engine is current, Live yields null and the next Awake may install a new service.
    /// </summary>
    private static Engine? _instanceEngine;
    private bool _duplicate;

    /// <summary>The surviving service of the running engine, if one was made.</summary>
    public static AdmobAds? Live =>
        instance is not null && EngineObject.IsAlive(instance) && !instance._duplicate && Engine.HasCurrent && _instanceEngine == Engine.Current
            ? instance : null;

    // ------------------------------------------------------------------ creation and start

    public override void Awake()
    {
        // Must be tested before instance is written, or this object would find itself and the
        // first service would be lost.
        if (Live is not null)
        {
            // the first service stays; this copy goes
            _duplicate = true;
            // The flag is set first because Start, OnDestroy and OnApplicationFocus test it;
            // without it the leaving copy could initialise the SDK again or clear the survivor's
            // reference.
            Destroy(gameObject);
            return;
        }
        // Instance and engine are written together, since Live accepts the instance only when both
        // match.
        instance = this;
        _instanceEngine = Engine.Current;
        DontDestroyOnLoad(gameObject);

        npaValue = PlayerPrefs.GetInt("npa", 0);

        if (ExcludeDevices)
        {
            // The switches are changed only after the whole check has succeeded, so an exception
            // while reading the model leaves them as the scene set them.
            try
            {
                deviceModel = DeviceInfo.deviceModel;
                bool eligible = true;
                foreach (var fragment in devicesList)
                {
                    // One matching fragment is enough: "X10" rules out "AB-X10 Pro" but not
                    // "AB-x10 Pro". Empty entries are skipped because every string contains the
                    // empty string, and one blank line in the list would rule out all machines.
                    if (!string.IsNullOrEmpty(fragment) && deviceModel.Contains(fragment, StringComparison.Ordinal)) { eligible = false; break; }
                }
                deviceEligble = eligible;
                // Eligibility can only turn a banner off; one that the scene switched off stays
                // off.
                if (rectangleBanner) rectangleBanner = eligible;
                if (smallBanner) smallBanner = eligible;
            }
            catch (Exception)
            {
                // a machine that cannot name itself keeps its banners
            }
        }
    }

    public override void OnDestroy()
    {
        // Only the service that instance points to may clear it, so a departing copy leaves the
        // survivor reachable.
        if (instance == this && !_duplicate) instance = null;
    }

    public override void Start()
    {
        if (_duplicate) return;
        // The ad handlers below call Invoke, start loads and change fields that game code reads,
        // so their events have to arrive on the main thread. It is set before any ad is loaded.
        MobileAds.raiseAdEventsOnMainThread = true;
        // Decided before Initialize, because its callback reads rewardedAds. The limit itself is
        // excluded: with 1024, a 1024 MB machine loses rewarded ads and a 1025 MB machine keeps
        // them.
        if (DeviceInfo.systemMemorySize <= rewardedAdMemoryLimit) rewardedAds = false;
        try
        {
            MobileAds.SetRequestConfiguration(new RequestConfiguration { sameAppKeyEnabled = true });
            // The callback can come after this object is destroyed, hence the test of this before
            // anything is scheduled.
            MobileAds.Initialize(_ => { if (this) AdmobPluginInitialized(); });
        }
        catch (Exception)
        {
            // The exception ends here, so the game goes on without ads; preloading hangs on the
            // callback and not on Start returning.
            Debug.Log("Initialize Issue");
        }
    }

    /// <summary>The SDK is ready: preload what this machine may show.</summary>
    public void AdmobPluginInitialized()
    {
        int m = DeviceInfo.systemMemorySize;
        // With a limit of 1024 there are three cases. 1025 MB or more allows all formats that are
        // still switched on, exactly 1024 MB loses the full-screen formats but keeps banners, and
        // 1023 MB or less loses both.
        if (m > memoryLimit)
        {
            // The loads are spread over 2, 4 and 7 seconds so that they do not all start at once.
            // Invoke finds its method by name, so these methods must keep taking no arguments.
            Invoke(nameof(LoadInterstitialAd), 2f);
            if (rewardedInterAds) Invoke(nameof(LoadRewardedInterstitialAd), 4f);
            if (rewardedAds) Invoke(nameof(LoadRewardedAd), 4f);
        }
        else
        {
            rewardedAds = false;
            rewardedInterAds = false;
            appOpen = false;
        }

        if (m < memoryLimit)
        {
            smallBanner = false;
            rectangleBanner = false;
        }
        else if (smallBanner)
        {
            // Loading does not show the banner: when the content arrives, the loaded handler hides
            // the view unless the wish flag is set.
            LoadSmallBanner();
        }

        if (rectangleBanner) LoadMediumRectangleBanner();
        // Tested after the memory rule above, which may just have cleared appOpen.
        if (appOpen) Invoke(nameof(LoadAppOpenAd), 7f);
    }

    /// <summary>A fresh request: the keyword "game" unless non-personalised ads are asked for, and the "npa" extra.</summary>
    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        if (PlayerPrefs.GetInt("npa", 0) == 0) request.AddKeyword("game");
        // The invariant culture keeps the number's text the same whatever the player's regional
        // settings; 1 is sent as "1".
        request.AddExtra("npa", npaValue.ToString(CultureInfo.InvariantCulture));
        return request;
    }

    /// <summary>The platform reports network reachability.</summary>
    public bool InternetConnected() => MobileAds.networkReachable;

    // ------------------------------------------------------------------ interstitial

    public void LoadInterstitialAd()
    {
        // The held ad is released before the new request, so until the callback succeeds there is
        // no interstitial and the availability check answers false.
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        try
        {
            InterstitialAd.Load(interstitialAdID, CreateAdRequest(), (ad, error) =>
            {
                if (!this) return;
                if (ad is null)
                {
                    // A failure while offline costs no retry and schedules none, so the budget
                    // measures only failures with a network.
                    if (!InternetConnected()) return;
                    if (interstitialReloadRequests > 0)
                    {
                        interstitialReloadRequests--;
                        // The retry runs this whole method again, with a fresh request and the
                        // already lowered budget.
                        Invoke(nameof(LoadInterstitialAd), RetryDelay);
                    }
                    return;
                }
                interstitialReloadRequests = 1;
                // Two loads can overlap, for example a retry and a reload after a close. The later
                // answer wins, and the ad it replaces is destroyed here because nothing else would
                // still refer to it.
                if (interstitialAd is not null && interstitialAd != ad) interstitialAd.Destroy();
                interstitialAd = ad;
                ad.opened += () => isShowingAd = true;
                ad.closed += () =>
                {
                    isShowingAd = false;
                    // The action is taken out and cleared before it runs. An action that asks for
                    // another interstitial with its own action would otherwise have that new one
                    // wiped.
                    var action = interstialAction;
                    interstialAction = null;
                    action?.Invoke();
                    // The one-second delay lets the focus change that comes with closing the ad
                    // pass while app-open ads are still blocked.
                    Invoke(nameof(CanShowAppOpenTrue), 1f);
                    // An ad is used for one showing, so the next is fetched at once; the load also
                    // destroys the one just closed.
                    LoadInterstitialAd();
                };
                ad.failedToShow += _ =>
                {
                    // the ad never came up: app-open ads are allowed again, as after a close
                    Invoke(nameof(CanShowAppOpenTrue), 1f);
                    LoadInterstitialAd();
                };
            });
        }
        catch (Exception e)
        {
            // Logged for the record and then rethrown, so the caller still sees the failure.
            Debug.LogError($"interstitial load could not start: {e.Message}");
            throw;
        }
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null)
        {
            StartCoroutine(InterstitialSequence());
        }
        else if (interstitialReloadRequests == 0)
        {
            // Reached only when no ad is held and the budget is spent. A machine barred by the
            // memory rule never started a load, so its budget is still 1 and it requests nothing
            // here.
            interstitialReloadRequests = 1;
            LoadInterstitialAd();
        }
    }

    /// <summary>Shows an interstitial and runs <paramref name="action"/> once when it closes.</summary>
    public void ShowInterstitialAd(Action action)
    {
        // Only one action is held; a later call before the close replaces it.
        interstialAction = action;
        if (interstitialAd is not null && interstitialAd.CanShowAd()) StartCoroutine(InterstitialSequence());
    }

    private IEnumerator InterstitialSequence()
    {
        // Real time is used so that the wait also ends while game time is stopped, as on a pause
        // screen. The ad may be replaced or used up meanwhile, which is why it is checked again
        // afterwards.
        yield return new WaitForSecondsRealtime(PreShowWait);
        // a second request during the wait finds the ad already on screen and shows nothing more
        if (interstitialAd is null || !interstitialAd.CanShowAd()) yield break;
        interstitialAd.Show();
        // Cleared only once an ad is really being shown; the closed and failedToShow handlers are
        // what set it back.
        canShowAppOpen = false;
    }

    public bool IsInterstitialAvailable() => interstitialAd is not null && interstitialAd.CanShowAd();

    // ------------------------------------------------------------------ rewarded

    public void LoadRewardedAd()
    {
        // Tested here as well as by the callers, so a delayed or repeated load cannot bring back a
        // format that was switched off.
        if (!rewardedAds) return;
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        RewardedAd.Load(rewardedAdID, CreateAdRequest(), (ad, error) =>
        {
            if (!this) return;
            if (ad is null)
            {
                if (!InternetConnected()) return;
                if (rewardedReloadRequests > 0)
                {
                    rewardedReloadRequests--;
                    Invoke(nameof(LoadRewardedAd), RetryDelay);
                }
                return;
            }
            rewardedReloadRequests = 1;
            // Releases an ad stored by an overlapping load, as for the interstitial.
            if (rewardedAd is not null && rewardedAd != ad) rewardedAd.Destroy();
            rewardedAd = ad;
            ad.opened += () => isShowingAd = true;
            ad.closed += () =>
            {
                isShowingAd = false;
                Invoke(nameof(CanShowAppOpenTrue), 1f);
                // Replaces the used ad, so the next request can be served without waiting for a
                // load.
                LoadRewardedAd();
            };
            ad.failedToShow += _ =>
            {
                Invoke(nameof(CanShowAppOpenTrue), 1f);
                LoadRewardedAd();
            };
        });
    }

    public void ShowRewardedAd()
    {
        // Tries the rewarded ad first and returns once its sequence has started, so a single
        // request never starts both rewarded formats.
        if (rewardedAd is not null && rewardedAd.CanShowAd() && rewardedAds)
        {
            StartCoroutine(RewardedSequence());
            return;
        }
        // The refill comes before the fallback, so one request can both restart rewarded loading
        // for next time and show a rewarded interstitial now.
        if (rewardedAds && rewardedReloadRequests == 0)
        {
            rewardedReloadRequests = 1;
            LoadRewardedAd();
        }
        ShowRewardedInterstitialAd();
    }

    private IEnumerator RewardedSequence()
    {
        yield return new WaitForSecondsRealtime(PreShowWait);
        // only the request that brings the ad up grants its reward
        if (rewardedAd is null || !rewardedAd.CanShowAd()) yield break;
        canShowAppOpen = false;
        // The SDK's reward callback is left empty because the reward is granted on the next line;
        // granting in both places would pay twice.
        rewardedAd.Show(_ => { });
        // The facade reads the owed reward id from the preferences, so the id must be stored
        // before the show request is made.
        GrantReward();
    }

    public bool RewardedAdAvailable() => rewardedAd is not null && rewardedAd.CanShowAd();

    // ------------------------------------------------------------------ rewarded interstitial

    public void LoadRewardedInterstitialAd()
    {
        // The rewardedInterAds switch is not tested here. When it is off no first load is
        // scheduled, the budget stays at 1, and the show method therefore never gets as far as
        // loading.
        if (rewardedInterstitialAd is not null)
        {
            rewardedInterstitialAd.Destroy();
            rewardedInterstitialAd = null;
        }
        RewardedInterstitialAd.Load(rewardedInterstitialAdID, CreateAdRequest(), (ad, error) =>
        {
            if (!this) return;
            if (ad is null)
            {
                if (!InternetConnected()) return;
                // The budget is separate from the rewarded one, so failures of one format do not
                // use up the other's retry.
                if (rewardedInterstitialReloadRequests > 0)
                {
                    rewardedInterstitialReloadRequests--;
                    Invoke(nameof(LoadRewardedInterstitialAd), RetryDelay);
                }
                return;
            }
            rewardedInterstitialReloadRequests = 1;
            if (rewardedInterstitialAd is not null && rewardedInterstitialAd != ad) rewardedInterstitialAd.Destroy();
            rewardedInterstitialAd = ad;
            ad.opened += () => isShowingAd = true;
            ad.closed += () =>
            {
                isShowingAd = false;
                Invoke(nameof(CanShowAppOpenTrue), 1f);
                LoadRewardedInterstitialAd();
            };
            ad.failedToShow += _ =>
            {
                Invoke(nameof(CanShowAppOpenTrue), 1f);
                LoadRewardedInterstitialAd();
            };
        });
    }

    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd is not null && rewardedInterstitialAd.CanShowAd())
        {
            StartCoroutine(RewardedInterstitialSequence());
        }
        else if (rewardedInterstitialReloadRequests == 0)
        {
            // The last resort of a rewarded request: nothing is shown this time, but a new load
            // with one retry is started for the next.
            rewardedInterstitialReloadRequests = 1;
            LoadRewardedInterstitialAd();
        }
    }

    private IEnumerator RewardedInterstitialSequence()
    {
        yield return new WaitForSecondsRealtime(PreShowWait);
        if (rewardedInterstitialAd is null || !rewardedInterstitialAd.CanShowAd()) yield break;
        canShowAppOpen = false;
        rewardedInterstitialAd.Show(_ => { });
        // Reached only after the check behind the wait, so an overlapping request that finds no
        // showable ad grants nothing.
        GrantReward();
    }

    public bool RewardedInterstitialAvailable() => rewardedInterstitialAd is not null && rewardedInterstitialAd.CanShowAd();

    /// <summary>
    /// Either format will do, because ShowRewardedAd falls back from the first to the second.
    /// </summary>
    public bool IsRewardedAvailable() => RewardedAdAvailable() || RewardedInterstitialAvailable();

    /// <summary>The reward is granted when the ad is shown, by the facade of the current scene.</summary>
    private static void GrantReward() => admanager.Current?.rewardOfRewardedVideo();

    public void destroyAction() => rewardAction = null;

    // ------------------------------------------------------------------ app-open

    public void LoadAppOpenAd()
    {
        // The network is tested before the held ad is destroyed, so an offline call keeps what is
        // there. The callback therefore has no offline case of its own.
        if (!appOpen || !InternetConnected()) return;
        if (appOpenAd is not null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        AppOpenAd.Load(appOpenAdID, ScreenOrientation.LandscapeLeft, CreateAdRequest(), (ad, error) =>
        {
            if (!this) return;
            if (ad is null)
            {
                // No show request refills this budget; only a successful load does. Once it is 0,
                // each later focus gain that finds no ad makes a single attempt without a retry.
                if (appOpenReloadRequests > 0)
                {
                    appOpenReloadRequests--;
                    Invoke(nameof(LoadAppOpenAd), RetryDelay);
                }
                return;
            }
            appOpenReloadRequests = 1;
            if (appOpenAd is not null && appOpenAd != ad) appOpenAd.Destroy();
            appOpenAd = ad;
            // Leaves canShowAppOpen alone, since showing an app-open ad does not clear it.
            ad.closed += () =>
            {
                isShowingAd = false;
                LoadAppOpenAd();
            };
            ad.failedToShow += _ => LoadAppOpenAd();
        });
    }

    public bool IsAppOpenAvailable() => appOpenAd is not null && appOpenAd.CanShowAd();

    /// <summary>The desktop host calls this when the game window gains (true) or loses (false) the focus.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || _duplicate || !canShowAppOpen) return;
        if (appOpenAd is not null && appOpenAd.CanShowAd())
        {
            // While offline the ready ad is kept for a later return to the window.
            if (InternetConnected()) appOpenAd.Show();
        }
        else
        {
            // This load serves a later return: its callback only stores the ad and does not show
            // it.
            LoadAppOpenAd();
        }
    }

    /// <summary>Passes a focus change to the live service, if there is one.</summary>
    public static void NotifyApplicationFocus(bool hasFocus)
    {
        // The SDK is told of the change even when no service is live.
        HeavyHaul.Platform.AdSdk.MobileAds.ApplicationFocus(hasFocus);
        Live?.OnApplicationFocus(hasFocus);
    }

    /// <summary>
    /// A method of its own because the close and failure handlers reach it by name through Invoke.
    /// </summary>
    public void CanShowAppOpenTrue() => canShowAppOpen = true;

    // ------------------------------------------------------------------ small banner

    private void CreateSmallBannerView()
    {
        topCenterBannerAdmob?.Destroy();
        // The handlers capture this local and not the field, so each one shows or hides the view
        // it was attached to even if the field has moved on.
        var view = new BannerView(topCenterBannerID, AdSize.SmartBanner, AdPosition.Top);
        topCenterBannerAdmob = view;
        view.loaded += () =>
        {
            smallBannerLoaded = true;
            // Runs for each new content, so a refresh obeys the current wish and does not bring
            // back a banner hidden in the meantime.
            if (iAmShowingSmallBanner) view.Show();
            else view.Hide();
        };
        // After a failure ShowSmallBanner only records the wish, until a later load succeeds.
        view.loadFailed += _ => smallBannerLoaded = false;
    }

    public void LoadSmallBanner()
    {
        try
        {
            // The view is created once and then reused, so its handlers are attached once and
            // later loads just bring new content.
            if (topCenterBannerAdmob is null) CreateSmallBannerView();
            topCenterBannerAdmob!.LoadAd(CreateAdRequest());
        }
        catch (Exception e)
        {
            Debug.LogError($"banner load could not start: {e.Message}");
            throw;
        }
    }

    /// <summary>Shows the small banner at <paramref name="position"/> now if it has content, else as soon as it has.</summary>
    public void ShowSmallBanner(AdPosition position)
    {
        if (topCenterBannerAdmob is not null && smallBannerLoaded)
        {
            topCenterBannerAdmob.SetPosition(position);
            topCenterBannerAdmob.Show();
        }
        // Set whether or not the banner could be shown now, because the loaded handler relies on
        // it.
        iAmShowingSmallBanner = true;
    }

    public void ShowTopCenterBannerAdmob() => ShowSmallBanner(AdPosition.Top);
    public void ShowTopRightBanner() => ShowSmallBanner(AdPosition.TopRight);
    public void ShowTopLeftBanner() => ShowSmallBanner(AdPosition.TopLeft);
    public void ShowBottomCenterBanner() => ShowSmallBanner(AdPosition.Bottom);
    public void ShowBottomLeftBanner() => ShowSmallBanner(AdPosition.BottomLeft);
    public void ShowBottomRightBanner() => ShowSmallBanner(AdPosition.BottomRight);

    public void HideSmallBanner()
    {
        if (topCenterBannerAdmob is null || !smallBannerLoaded) return;
        // Without clearing the wish, the next content to load would show the banner again.
        iAmShowingSmallBanner = false;
        topCenterBannerAdmob.Hide();
    }

    public void DestroyTopCenterBannerAdAmob()
    {
        topCenterBannerAdmob?.Destroy();
        // The null makes the next load build a new view, and the loaded flag falls with it so that
        // no show call counts on old content. The wish is kept: a banner that was wanted appears
        // again after that load.
        topCenterBannerAdmob = null;
        smallBannerLoaded = false;
    }

    // ------------------------------------------------------------------ box banner

    private void CreateMediumRectangleBannerView()
    {
        mediumRectangleBannerAdmob?.Destroy();
        var view = new BannerView(mediumRectangleBannerID, AdSize.MediumRectangle, AdPosition.BottomLeft);
        mediumRectangleBannerAdmob = view;
        // Works like the top banner's handler but reads its own wish flag, so the two banners come
        // and go independently.
        view.loaded += () =>
        {
            mediumRectangleLoaded = true;
            if (iAmShowingLargeBanner) view.Show();
            else view.Hide();
        };
        view.loadFailed += _ => mediumRectangleLoaded = false;
    }

    public void LoadMediumRectangleBanner()
    {
        // Offline, neither a view nor a request is made, and the loaded flag keeps its value.
        if (!InternetConnected()) return;
        try
        {
            if (mediumRectangleBannerAdmob is null) CreateMediumRectangleBannerView();
            mediumRectangleBannerAdmob!.LoadAd(CreateAdRequest());
        }
        catch (Exception e)
        {
            Debug.LogError($"banner load could not start: {e.Message}");
            throw;
        }
    }

    public void ShowMediumRectangleBannerAdmob(AdPosition position)
    {
        // Recorded before the content check, so a panel opened before the first load gets its
        // banner when the content arrives.
        iAmShowingLargeBanner = true;
        if (mediumRectangleBannerAdmob is not null && mediumRectangleLoaded)
        {
            mediumRectangleBannerAdmob.SetPosition(position);
            mediumRectangleBannerAdmob.Show();
        }
    }

    public void ShowBottomLeftLargeBanner() => ShowMediumRectangleBannerAdmob(AdPosition.BottomLeft);
    public void ShowBottomRightLargeBanner() => ShowMediumRectangleBannerAdmob(AdPosition.BottomRight);
    public void ShowTopRightLargeBanner() => ShowMediumRectangleBannerAdmob(AdPosition.TopRight);
    public void ShowTopLeftLargeBanner() => ShowMediumRectangleBannerAdmob(AdPosition.TopLeft);

    /// <summary>Hides the box banner; the wish to show it stays, so its next content shows it again.</summary>
    public void HideLargeBannerAdmob()
    {
        // There is nothing to hide without a view holding content, or when start-up rules switched
        // this banner off.
        if (mediumRectangleBannerAdmob is null || !mediumRectangleLoaded || !rectangleBanner) return;
        mediumRectangleBannerAdmob.Hide();
    }

    public void DestroyMediumRectangleBannerAdAmob()
    {
        mediumRectangleBannerAdmob?.Destroy();
        // Dropping the view and its loaded flag together sends later show calls down the wish-only
        // path until LoadMediumRectangleBanner builds a new view.
        mediumRectangleBannerAdmob = null;
        mediumRectangleLoaded = false;
    }
}
