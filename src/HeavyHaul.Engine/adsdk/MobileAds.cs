namespace HeavyHaul.Platform.AdSdk;

/// <summary>One load request as the server saw it (tests and the developer log read these).</summary>
public sealed record AdLoadRecord(AdFormat format, string unitId, AdRequest request, double realTime);

/// <summary>
/// The ads SDK: set-up, request configuration and the house-ad server behind every load.
/// The server has no network side: it serves the game's own promotions (a truck, a colour, a job mode),
/// after a simulated latency, with a configurable fill rate and error rate (<see cref="AdsSettings"/>).
/// All callbacks and ad events arrive inside the engine's frame on the main thread.
/// Its state belongs to the running engine; a fresh engine starts a fresh SDK.
/// </summary>
public static class MobileAds
{
    internal sealed class State
    {
        public Engine? engine;
        public bool initialized, initializing;
        public RequestConfiguration configuration = new();
        public readonly List<AdLoadRecord> loads = new();
        public int nextPromotion;
        /// <summary>The full-screen ad on screen, if any (one at a time).</summary>
        public FullScreenAd? onScreen;
        /// <summary>Real time the last interstitial showed, and when the window last lost focus (NaN: never).</summary>
        public double lastInterstitialAt = double.NaN, focusLostAt = double.NaN;
    }

    private static State _state = new();

    internal static State S
    {
        get
        {
            var eng = Engine.Current;
            if (_state.engine != eng) _state = new State { engine = eng };
            return _state;
        }
    }

    /// <summary>Ad events are always raised on the main thread here; the switch is kept for the game's set-up call.</summary>
    public static bool raiseAdEventsOnMainThread { get; set; } = true;

    public static void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        S.configuration = configuration.Clone();
    }

    public static RequestConfiguration GetRequestConfiguration() => S.configuration.Clone();

    public static bool isInitialized => S.initialized;

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs in a later frame once it is ready.</summary>
    public static void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var s = S;
        s.initializing = true;
        MainThreadQueue.Post(() =>
        {
            s.initialized = true;
            s.initializing = false;
            onComplete(new InitializationStatus(new Dictionary<string, AdapterState> { ["house"] = AdapterState.Ready }));
        }, 0.1f);
    }

    /// <summary>Whether the machine counts as online (the platform's network reachability).</summary>
    public static bool networkReachable => !AdsSettings.Current.offline;

    private const int MaxLogged = 256;

    /// <summary>The latest load requests made with the running engine (up to 256), oldest first.</summary>
    public static IReadOnlyList<AdLoadRecord> loadLog => S.loads;

    /// <summary>The full-screen ad now on screen, if any.</summary>
    public static FullScreenAd? adOnScreen => S.onScreen;

    /// <summary>The application's focus changed; an app-open ad shows only after the window was away a while.</summary>
    public static void ApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) S.focusLostAt = Time.unscaledTimeD;
    }

    /// <summary>
    /// Why a full-screen ad of <paramref name="format"/> may not show now (the pacing of <c>ads.json</c>), or null:
    /// an interstitial within <c>interstitialMinSeconds</c> of the last one, an app-open ad unless the window was
    /// away at least <c>appOpenAwaySeconds</c>.
    /// </summary>
    internal static string? PacingRefusal(AdFormat format)
    {
        var c = AdsSettings.Current;
        double now = Time.unscaledTimeD;
        var s = S;
        if (format == AdFormat.Interstitial && !double.IsNaN(s.lastInterstitialAt) && now - s.lastInterstitialAt < c.interstitialMinSeconds)
            return $"an interstitial showed {now - s.lastInterstitialAt:0} s ago (at most one every {c.interstitialMinSeconds:0} s)";
        if (format == AdFormat.AppOpen && c.appOpenAwaySeconds > 0 && (double.IsNaN(s.focusLostAt) || now - s.focusLostAt < c.appOpenAwaySeconds))
            return $"the window was not away {c.appOpenAwaySeconds:0} s";
        return null;
    }

    /// <summary>Records a request and answers it after the configured latency with a promotion or an error.</summary>
    internal static void Serve(AdFormat format, string unitId, AdRequest request, Action<HousePromotion?, LoadAdError?> answer)
    {
        ArgumentNullException.ThrowIfNull(request);
        var s = S;
        s.loads.Add(new AdLoadRecord(format, unitId ?? "", request, Time.unscaledTimeD));
        if (s.loads.Count > MaxLogged) s.loads.RemoveRange(0, s.loads.Count - MaxLogged);
        var settings = AdsSettings.Current;
        MainThreadQueue.Post(() =>
        {
            // the outcome is decided when the answer arrives, so going offline meanwhile counts
            var now = AdsSettings.Current;
            if (string.IsNullOrWhiteSpace(unitId)) { answer(null, new LoadAdError(AdErrorCodes.InvalidRequest, "invalid request: the ad unit id is empty")); return; }
            if (now.offline) { answer(null, new LoadAdError(AdErrorCodes.Network, "network error: no connection")); return; }
            if (Roll(now.failRate)) { answer(null, new LoadAdError(AdErrorCodes.Internal, "internal error: the ad server did not answer")); return; }
            if (!Roll(now.fillRate)) { answer(null, new LoadAdError(AdErrorCodes.NoFill, "no fill: no ad to show right now")); return; }
            answer(NextPromotion(s), null);
        }, settings.latency);
    }

    /// <summary>True with probability <paramref name="p"/>; draws from the game's seeded random numbers only when in doubt.</summary>
    private static bool Roll(float p)
    {
        if (p <= 0f) return false;
        if (p >= 1f) return true;
        return Rand.value < p;
    }

    private static HousePromotion NextPromotion(State s)
    {
        var list = HousePromotion.All;
        var p = list[s.nextPromotion % list.Count];
        s.nextPromotion++;
        return p;
    }
}
