namespace HeavyHaul.Platform.AdSdk;

/// <summary>
/// A banner: a strip (or box) of house-ad content at a screen position, drawn above the game's UI.
/// It is visible while it has content and is shown; <see cref="Show"/> before content arrives shows it as
/// soon as a load succeeds. Its events arrive in a later frame, on the main thread. Banners stay on screen
/// across scene changes until hidden or destroyed.
/// </summary>
public sealed class BannerView
{
    public readonly string adUnitId;
    public readonly AdSize size;
    public AdPosition position { get; private set; }
    /// <summary>The promotion on display, once a load succeeded.</summary>
    public HousePromotion? content { get; private set; }
    public bool isDestroyed { get; private set; }
    private bool _shown = true;
    private bool _impressed;
    private readonly MobileAds.State _sdk;
    private readonly GameObject _root;
    private readonly RectTransform _strip;
    private readonly Text _line;

    public event Action? loaded;
    public event Action<LoadAdError>? loadFailed;
    public event Action<AdValue>? paid;
    public event Action? impressionRecorded;
    public event Action? clicked;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(size);
        this.adUnitId = adUnitId ?? "";
        this.size = size;
        this.position = position;
        _sdk = MobileAds.S;
        (_root, _strip, _line) = HouseBannerUi.Build(this);
        HouseBannerUi.Layout(_strip, size, position);
    }

    /// <summary>The banner's widgets (tests look at them).</summary>
    public GameObject view => _root;

    /// <summary>True while the player can see it: content, shown, not destroyed.</summary>
    public bool isVisible => !isDestroyed && content is not null && _shown;

    private bool Live => !isDestroyed && Engine.HasCurrent && _sdk.engine == Engine.Current;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!Live) return;
        MobileAds.Serve(AdFormat.Banner, adUnitId, request, (promo, error) =>
        {
            if (!Live) return;
            if (promo is null)
            {
                loadFailed?.Invoke(error ?? new LoadAdError(AdErrorCodes.Internal, "internal error"));
                return;
            }
            content = promo;
            _line.text = promo.bannerLine;
            _strip.GetComponent<Image>()!.color = promo.accent;
            // the listener decides first whether the game wants it visible now
            loaded?.Invoke();
            Apply();
        });
    }

    public void Show() { if (!Live) return; _shown = true; Apply(); }
    public void Hide() { if (!Live) return; _shown = false; Apply(); }

    public void SetPosition(AdPosition p)
    {
        if (!Live) return;
        position = p;
        HouseBannerUi.Layout(_strip, size, p);
    }

    public void Destroy()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        if (Engine.HasCurrent && _sdk.engine == Engine.Current) EngineObject.Destroy(_root);
        loaded = null; loadFailed = null; paid = null; impressionRecorded = null; clicked = null;
    }

    internal void ViewClicked()
    {
        if (!isVisible) return;
        MainThreadQueue.Post(() => { if (!isDestroyed) clicked?.Invoke(); });
    }

    private void Apply()
    {
        bool visible = isVisible;
        _root.SetActive(visible);
        if (visible && !_impressed)
        {
            _impressed = true;
            MainThreadQueue.Post(() =>
            {
                if (isDestroyed) return;
                impressionRecorded?.Invoke();
                paid?.Invoke(new AdValue(0, "USD", 0));
            });
        }
    }

    public override string ToString() => $"banner '{adUnitId}' {size} at {position}{(isVisible ? " visible" : "")}";
}
