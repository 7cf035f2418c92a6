/*
 * Holds the fixed catalogue of promotions that stands in for ad inventory. MobileAds.Serve answers
 * a filled request with the next entry of All, and the same immutable instance then supplies the
 * texts, colours and truck picture of a banner or a full-screen ad.
 */
namespace HeavyHaul.Platform.AdSdk;

/// <summary>A house ad: the game promoting one of its own trucks, paint jobs or job modes.</summary>
public sealed class HousePromotion
{
    public enum Kind { Truck, Level }

    public readonly string id;
    public readonly Kind kind;
    public readonly string headline;
    public readonly string body;
    /// <summary>
    /// Caption of the full-screen ad's button; banners do not show it.
    /// </summary>
    public readonly string callToAction;
    /// <summary>Short line for banners.</summary>
    public readonly string bannerLine;
    /// <summary>Background of the ad panel.</summary>
    public readonly Color accent;
    /// <summary>Paint of the truck in the picture.</summary>
    public readonly Color paint;
    /// <summary>Load on the truck in the picture: tanker, car carrier or box trailer.</summary>
    public readonly TrailerArt trailer;

    /// <summary>
    /// HouseAdUi.TruckPicture switches on this, so a new value needs a case there to get its own
    /// drawing.
    /// </summary>
    public enum TrailerArt { Tanker, CarCarrier, Box }

    /// <summary>
    /// Private, so that All is the one place where promotions are made.
    /// </summary>
    private HousePromotion(string id, Kind kind, string headline, string body, string callToAction, string bannerLine,
        Color accent, Color paint, TrailerArt trailer)
    {
        this.id = id; this.kind = kind; this.headline = headline; this.body = body; this.callToAction = callToAction;
        this.bannerLine = bannerLine; this.accent = accent; this.paint = paint; this.trailer = trailer;
    }

    /// <summary>
    /// The order here is the serving order, shared by all ad formats and starting over with a fresh
    /// engine. With five entries, the sixth filled request has counter 5, and 5 % 5 = 0 brings back
    /// truck-garage. The list must not be empty, or that remainder would divide by zero. Counts in
    /// the texts, such as four trucks or nine colours, are plain literals and have to be kept in
    /// step with the game by hand.
    /// </summary>
    public static readonly IReadOnlyList<HousePromotion> All = new[]
    {
        new HousePromotion("truck-garage", Kind.Truck, "FOUR TRUCKS IN THE GARAGE",
            "From the city tractor to the long-haul giant: unlock them with coins or a video.",
            "VISIT THE GARAGE", "Four trucks are waiting in the garage",
            Color.Hex("#1d3557"), Color.Hex("#e63946"), TrailerArt.Box),
        new HousePromotion("level-oil", Kind.Level, "OIL-TANKER JOBS",
            "Fill up at the refinery, pass the toll, wash the rig and deliver every litre.",
            "DRIVE A TANKER", "Oil-tanker jobs: fill, haul, deliver",
            Color.Hex("#2a2a2a"), Color.Hex("#f4a261"), TrailerArt.Tanker),
        new HousePromotion("truck-paint", Kind.Truck, "NINE COLOURS, NINE RIMS",
            "Give every truck its own paint and wheels before the next job.",
            "PAINT YOUR TRUCK", "Nine colours and nine rims for every truck",
            Color.Hex("#264653"), Color.Hex("#2a9d8f"), TrailerArt.Box),
        new HousePromotion("level-cars", Kind.Level, "CAR-TRANSPORT JOBS",
            "Drive the cars up the ramp, carry them across the city and park them in line.",
            "LOAD THE CARRIER", "Car-transport jobs: load, carry, park",
            Color.Hex("#3d2c8d"), Color.Hex("#ffd166"), TrailerArt.CarCarrier),
        new HousePromotion("level-mobile", Kind.Level, "ANSWER THE PHONE",
            "Roam the city in mobile mode and take the jobs that call you.",
            "TRY MOBILE MODE", "Mobile mode: the phone rings, the job starts",
            Color.Hex("#5f0f40"), Color.Hex("#90be6d"), TrailerArt.Tanker),
    };
}
