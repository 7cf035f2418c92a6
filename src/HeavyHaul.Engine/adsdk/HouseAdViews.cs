/*
 * Builds the widget trees for full-screen and banner house ads and runs the on-screen life of a
 * full-screen one. FullScreenAd.ShowCore calls HouseAdView.Build, which assembles the panel from
 * the HouseAdUi helpers; Refresh then counts down in real time until it unlocks CLOSE and, for a
 * rewarded ad, reports completion to the ad. Close destroys the widgets and hands control back
 * through ViewClosed. A banner has no behaviour of its own here: BannerView's constructor calls
 * HouseBannerUi.Build, then Layout, and BannerView itself fills in the text and colour and
 * switches the root on and off.
 */
using System.Globalization;
using System.Numerics;

namespace HeavyHaul.Platform.AdSdk;

/// <summary>Builds the widgets of the house ads. Layout is in canvas units of a 1280 x 720 reference screen.</summary>
internal static class HouseAdUi
{
    /// <summary>
    /// Must stay above BannerOrder, so that a full-screen ad covers a banner that is still up.
    /// </summary>
    public const int FullScreenOrder = 1000;
    public const int BannerOrder = 900;

    /// <summary>
    /// The root outlives scene changes, so no scene load cleans it up. Whoever holds it must
    /// destroy it: HouseAdView.Close or FullScreenAd.Destroy for a full-screen ad,
    /// BannerView.Destroy for a banner.
    /// </summary>
    public static GameObject CanvasRoot(string name, int order)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        go.AddComponent<RectTransform>().Stretch();
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    public static RectTransform Rect(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public static Image Box(Transform parent, string name, Color color, float corner = 0)
    {
        var rt = Rect(parent, name);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = corner;
        // Pictures and badges must not swallow clicks, so raycasts are off by default. The
        // backdrop, push buttons and the banner strip turn them back on after calling Box.
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Rect(parent, name);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.bold = bold;
        t.color = Color.white;
        return t;
    }

    /// <summary>
    /// Returns the button without a position or a listener; the caller adds both. The caption is
    /// stretched over the button, so it follows whatever size the caller gives.
    /// </summary>
    public static Button PushButton(Transform parent, string name, string caption, Color color, float fontSize)
    {
        var img = Box(parent, name, color, 10);
        img.raycastTarget = true;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        Label(img.transform, name + "Label", caption, fontSize, bold: true).GetComponent<RectTransform>()!.Stretch();
        return b;
    }

    /// <summary>A side view of a truck and trailer drawn from rectangles, filling <paramref name="area"/>.</summary>
    public static void TruckPicture(RectTransform area, HousePromotion p)
    {
        var t = area.transform;
        // The road takes the bottom 18% of the area, since fractions run downwards from the top.
        // Parts are added back to front: road, trailer, chassis, cab, wheels.
        var road = Box(t, "Road", Color.Hex("#3a3a3a"));
        road.GetComponent<RectTransform>()!.anchorMin = new Vector2(0, 0.82f);
        road.GetComponent<RectTransform>()!.anchorMax = new Vector2(1, 1);
        road.GetComponent<RectTransform>()!.sizeDelta = Vector2.Zero;
        for (int i = 0; i < 6; i++)
            Place(Box(t, "RoadMark" + i, Color.Hex("#f1faee")), 0.04f + i * 0.17f, 0.9f, 0.09f, 0.02f);

        // trailer
        switch (p.trailer)
        {
            case HousePromotion.TrailerArt.Tanker:
                Place(Box(t, "Tank", Color.Hex("#d9d9d9"), 40), 0.04f, 0.32f, 0.58f, 0.36f);
                Place(Box(t, "TankStripe", p.paint), 0.06f, 0.46f, 0.54f, 0.06f);
                break;
            case HousePromotion.TrailerArt.CarCarrier:
                Place(Box(t, "Deck", Color.Hex("#8d99ae")), 0.04f, 0.62f, 0.58f, 0.05f);
                Place(Box(t, "UpperDeck", Color.Hex("#8d99ae")), 0.04f, 0.40f, 0.58f, 0.04f);
                // Cars are sized to stand on their decks: the lower row spans 0.52 to 0.62, where
                // Deck starts, and the upper row 0.30 to 0.40, where UpperDeck starts. The last
                // car ends at 0.06 + 2 * 0.19 + 0.16 = 0.60, just inside the deck's end at 0.62.
                for (int i = 0; i < 3; i++)
                {
                    Place(Box(t, "Car" + i, i % 2 == 0 ? Color.Hex("#e63946") : Color.Hex("#457b9d"), 8), 0.06f + i * 0.19f, 0.52f, 0.16f, 0.1f);
                    Place(Box(t, "TopCar" + i, i % 2 == 1 ? Color.Hex("#f4a261") : Color.Hex("#a8dadc"), 8), 0.06f + i * 0.19f, 0.30f, 0.16f, 0.1f);
                }
                break;
            // Covers TrailerArt.Box and any value without a case of its own, so a newly added kind
            // is drawn as a box trailer until it gets one.
            default:
                Place(Box(t, "Box", Color.Hex("#f1faee"), 6), 0.04f, 0.26f, 0.58f, 0.44f);
                Place(Box(t, "BoxStripe", p.paint), 0.04f, 0.52f, 0.58f, 0.05f);
                break;
        }
        Place(Box(t, "Chassis", Color.Hex("#1b1b1b")), 0.04f, 0.68f, 0.86f, 0.05f);
        // cab
        Place(Box(t, "Cab", p.paint, 12), 0.66f, 0.30f, 0.22f, 0.40f);
        Place(Box(t, "Window", Color.Hex("#a8dadc"), 6), 0.75f, 0.35f, 0.11f, 0.13f);
        Place(Box(t, "Stack", Color.Hex("#adb5bd")), 0.64f, 0.14f, 0.02f, 0.2f);
        // wheels
        foreach (var x in new[] { 0.10f, 0.19f, 0.50f, 0.70f, 0.82f })
        {
            // The wheel's bottom is 0.66 + 0.16 = 0.82, exactly the top of the road; move one and
            // the other must follow.
            Place(Box(t, "Wheel", Color.Hex("#111111"), 30), x, 0.66f, 0.07f, 0.16f);
            // Centred on the wheel: 0.022 + 0.026 / 2 = 0.035, half the wheel's width of 0.07.
            Place(Box(t, "Hub", Color.Hex("#ced4da"), 12), x + 0.022f, 0.71f, 0.026f, 0.06f);
        }
    }

    /// <summary>Places an element by fractions of its parent: left, top, width, height.</summary>
    public static void Place(Graphic g, float x, float y, float w, float h)
    {
        // The anchors carry the whole rectangle and the size offset is zero, so the element scales
        // with its parent. The cab at 0.66, 0.30, 0.22, 0.40 gets anchors (0.66, 0.30) to (0.88,
        // 0.70).
        var rt = g.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(x, y);
        rt.anchorMax = new Vector2(x + w, y + h);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
    }
}

/// <summary>
/// A full-screen house ad on screen. The player can close it once <see cref="closeAfter"/> real seconds have
/// passed (the CloseAd button appears, Escape presses it); a rewarded ad shows its countdown and grants its
/// reward when the countdown ends. Real time, so it runs while the game is paused.
/// </summary>
public sealed class HouseAdView : Behaviour
{
    /// <summary>
    /// Both the length of a rewarded countdown and the upper limit for the other formats: a
    /// configured 3 s gives 3, while 8 s is cut to 5.
    /// </summary>
    public const float CloseDelay = 5f;

    public float closeAfter = CloseDelay;
    /// <summary>
    /// Cleared by Close, after which clicks and a second close have no ad to report to.
    /// </summary>
    internal FullScreenAd? ad;
    internal bool rewarded;
    internal double shownAt;
    /// <summary>
    /// Set once when the countdown ends and not reset. It lets Close work and keeps the reward from
    /// being granted again on later frames.
    /// </summary>
    internal bool completed;
    public Text? countdown;
    public GameObject? closeButton;

    /// <summary>Real seconds since the ad appeared.</summary>
    public float elapsed => (float)(Time.unscaledTimeD - shownAt);

    /// <summary>
    /// Expects the ad to be in its Showing phase already, because ViewClosed ignores an ad in any
    /// other phase.
    /// </summary>
    internal static HouseAdView Build(FullScreenAd ad, HousePromotion p, bool rewarded)
    {
        var root = HouseAdUi.CanvasRoot("HouseAd_" + ad.format, HouseAdUi.FullScreenOrder);
        var backdrop = HouseAdUi.Box(root.transform, "AdBackdrop", new Color(0, 0, 0, 0.88f));
        backdrop.raycastTarget = true; // takes the clicks meant for the game underneath
        backdrop.GetComponent<RectTransform>()!.Stretch();

        var panel = HouseAdUi.Box(root.transform, "AdPanel", p.accent, 18);
        panel.GetComponent<RectTransform>()!.At(0.5f, 0.5f, 960, 560);
        var pt = panel.transform;

        var badge = HouseAdUi.Box(pt, "AdBadge", Color.Hex("#ffd166"), 6);
        badge.GetComponent<RectTransform>()!.At(0, 0, 64, 30, 18, 16);
        HouseAdUi.Label(badge.transform, "AdBadgeLabel", "AD", 18, bold: true).color = Color.black;
        badge.transform.GetChild(0).GetComponent<RectTransform>()!.Stretch();

        var headline = HouseAdUi.Label(pt, "AdHeadline", p.headline, 40, bold: true);
        headline.GetComponent<RectTransform>()!.At(0.5f, 0, 900, 60, 0, 50);
        var art = HouseAdUi.Rect(pt, "AdArt");
        art.At(0.5f, 0, 640, 240, 0, 120);
        HouseAdUi.TruckPicture(art, p);
        var body = HouseAdUi.Label(pt, "AdBody", p.body, 24);
        body.GetComponent<RectTransform>()!.At(0.5f, 0, 880, 60, 0, 370);

        var cta = HouseAdUi.PushButton(pt, "AdCallToAction", p.callToAction, Color.Hex("#06d6a0"), 26);
        cta.GetComponent<RectTransform>()!.At(0.5f, 1, 360, 64, 0, -28);

        var view = root.AddComponent<HouseAdView>();
        view.ad = ad;
        view.rewarded = rewarded;
        // a rewarded ad runs its countdown; the others can be closed after the set few seconds
        if (!rewarded) view.closeAfter = MathF.Min(CloseDelay, AdsSettings.Current.closeAfterSeconds);
        // Must be set before the Refresh below. Left at 0, elapsed would count from the clock's
        // zero and could end the countdown at once.
        view.shownAt = Time.unscaledTimeD;
        view.countdown = HouseAdUi.Label(pt, "AdCountdown", "", 22, TextAnchor.MiddleRight);
        view.countdown.GetComponent<RectTransform>()!.At(1, 0, 300, 40, -184, 21); // left of where CLOSE appears

        // a wide button, so its Esc key cap leaves the caption readable
        var close = HouseAdUi.PushButton(pt, "CloseAd", "CLOSE", Color.Hex("#ef476f"), 22);
        close.GetComponent<RectTransform>()!.At(1, 0, 150, 50, -18, 16);
        close.hotkey = KeyCode.Escape;
        close.onClick.AddListener(view.Close);
        view.closeButton = close.gameObject;
        // Hidden until Refresh sees the countdown end.
        close.gameObject.SetActive(false);
        // Reads view.ad at click time rather than capturing the ad, so a click after Close does
        // nothing. The click raises the ad's clicked event and leaves the ad on screen.
        cta.onClick.AddListener(() => view.ad?.ViewClicked());
        // Fills in the countdown text without waiting for the first Update. With a configured
        // delay of zero or less, this call already reveals CLOSE.
        view.Refresh();
        return view;
    }

    public override void Update() => Refresh();

    private void Refresh()
    {
        float left = closeAfter - elapsed;
        if (left > 0)
        {
            // Rounds up, so 3.8 s left reads 4 and the last fraction of a second reads 1, not 0.
            int secs = (int)Math.Ceiling(left);
            if (countdown is not null) countdown.text = rewarded ? Strings.Format("Reward in {seconds} s", ("seconds", secs)) : Strings.Format("Close in {seconds} s", ("seconds", secs));
            return;
        }
        if (completed) return;
        // Set, and CLOSE revealed, before the reward is reported. ViewCompleted runs the game's
        // reward callback directly, not through the queue, so if it throws or calls Close, the ad
        // can still be closed and the reward is not repeated.
        completed = true;
        if (countdown is not null) countdown.text = rewarded ? "Reward earned" : "";
        closeButton?.SetActive(true);
        if (rewarded) ad?.ViewCompleted();
    }

    /// <summary>The CloseAd button: does nothing until the close delay has passed.</summary>
    public void Close()
    {
        if (!completed) return;
        // The reference is dropped before anything else happens, so a repeated call finds null.
        // ViewClosed does not destroy widgets; it frees the on-screen slot and queues the closed
        // event, so the object is destroyed here.
        var a = ad;
        ad = null;
        EngineObject.Destroy(gameObject);
        a?.ViewClosed();
    }
}

/// <summary>The strip of a banner house ad; a click on it counts as an ad click.</summary>
internal static class HouseBannerUi
{
    /// <summary>
    /// Runs inside BannerView's constructor, so it may read just what is assigned by then, such as
    /// size. ViewClicked is merely bound here for later clicks.
    /// </summary>
    public static (GameObject root, RectTransform strip, Text line) Build(BannerView banner)
    {
        var root = HouseAdUi.CanvasRoot("HouseBanner_" + banner.size.name, HouseAdUi.BannerOrder);
        root.GetComponent<Canvas>()!.blocksHotkeys = false; // a banner takes clicks but leaves the keys to the game
        var img = HouseAdUi.Box(root.transform, "AdBanner", Color.Hex("#1d3557"), 4);
        img.raycastTarget = true;
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick.AddListener(banner.ViewClicked);
        var badge = HouseAdUi.Box(img.transform, "AdBadge", Color.Hex("#ffd166"), 4);
        badge.GetComponent<RectTransform>()!.At(0, 0, 34, 20, 4, 4);
        var badgeText = HouseAdUi.Label(badge.transform, "AdBadgeLabel", "AD", 14, bold: true);
        badgeText.color = Color.black;
        badgeText.GetComponent<RectTransform>()!.Stretch();
        // Tall box banners get larger type: a height of 250 gives 24, a height of 50 gives 20.
        var line = HouseAdUi.Label(img.transform, "AdLine", "", banner.size.height >= 200 ? 24 : 20, bold: true);
        line.GetComponent<RectTransform>()!.Stretch(8);
        // Stays off until BannerView.Apply finds content to show, so an unloaded banner leaves no
        // empty strip.
        root.SetActive(false);
        return (root, img.GetComponent<RectTransform>()!, line);
    }

    /// <summary>Anchors the strip at its position with the banner's size.</summary>
    public static void Layout(RectTransform strip, AdSize size, AdPosition pos)
    {
        float ax = pos switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            AdPosition.TopRight or AdPosition.BottomRight => 1f,
            _ => 0.5f,
        };
        // 0 is the top edge and 1 the bottom; the default covers the three bottom positions.
        // BottomRight therefore gives ax = 1, ay = 1.
        float ay = pos switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0f,
            AdPosition.Center => 0.5f,
            _ => 1f,
        };
        // A full-width strip ignores ax, so TopLeft and TopRight look the same as Top.
        if (size.fullWidth)
        {
            strip.anchorMin = new Vector2(0, ay);
            strip.anchorMax = new Vector2(1, ay);
            // The pivot shares the anchor's height, which keeps the strip on screen: at the
            // bottom, ay = 1 makes it grow upwards from the edge.
            strip.pivot = new Vector2(0.5f, ay);
            strip.anchoredPosition = Vector2.Zero;
            strip.sizeDelta = new Vector2(0, size.height);
        }
        else
        {
            strip.At(ax, ay, size.width, size.height);
        }
    }
}
