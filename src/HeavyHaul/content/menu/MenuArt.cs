/*
 * Holds the menu's palette and draws its icons, choice buttons and avatars in code, as layered
 * shapes on small pixel canvases. A picture is requested through a property or method, which
 * passes a name and a painter to one shared cache; the first request runs the painter and later
 * ones get the same sprite. PaintAhead makes those same requests from worker threads during the
 * boot, so calling it is optional and changes when pictures are painted, not what they look like.
 * Painters work back to front, with y growing downwards, so the order of their calls decides what
 * covers what.
 */
using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Menu;

/// <summary>The menu's colours: deep blue panels, orange accents.</summary>
public static class Theme
{
    public static readonly Color Night = Color.Hex("#0A1322");
    /// <summary>
    /// Also serves as the "hole" colour of the padlock's keyhole and the fuel pump's window, which
    /// are painted rather than cut out, so changing it changes those icons too.
    /// </summary>
    public static readonly Color Panel = Color.Hex("#14233A");
    public static readonly Color PanelRaised = Color.Hex("#1C3150");
    public static readonly Color PanelEdge = Color.Hex("#2C4A73");
    public static readonly Color Orange = Color.Hex("#FF8A1F");
    public static readonly Color OrangeDeep = Color.Hex("#D9650A");
    public static readonly Color Gold = Color.Hex("#FFC93C");
    /// <summary>
    /// Doubles as the white of most icons, so it affects pictures as well as lettering.
    /// </summary>
    public static readonly Color Text = Color.Hex("#F4F7FB");
    public static readonly Color Muted = Color.Hex("#9DB2CC");
    public static readonly Color Locked = Color.Hex("#3A4656");
    public static readonly Color Green = Color.Hex("#37C26B");
    public static readonly Color Red = Color.Hex("#E5484D");
    /// <summary>
    /// Given as components because it needs an alpha: at 0.78 it darkens what lies behind it and
    /// still lets some show through.
    /// </summary>
    public static readonly Color Shade = new(0.02f, 0.04f, 0.08f, 0.78f);
}

/// <summary>
/// The menu's pictures, painted once per run: icons, avatars and the selected / normal looks of the choice
/// buttons. Each picture is cached by name.
/// </summary>
public static class MenuArt
{
    // each picture is painted once, by whichever thread asks first; others asking for it meanwhile wait for that
    // one, and different pictures paint at the same time (see PaintAhead)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Sprite>> Cache = new();

    /// <summary>
    /// Two threads racing on a new name may both build a Lazy, but GetOrAdd hands both the one that
    /// was stored, so the painter runs once. The Lazy also keeps an exception its painter throws
    /// and rethrows it on later requests. The name is the whole identity of a picture: two painters
    /// sharing a name would both yield whichever was asked for first.
    /// </summary>
    private static Sprite Cached(string name, Func<Sprite> paint)
        => Cache.GetOrAdd(name, static (_, p) => new Lazy<Sprite>(p, LazyThreadSafetyMode.ExecutionAndPublication), paint).Value;

    /// <summary>
    /// Null until the first PaintAhead call; read and written under the lock on Cache, so two
    /// callers can't start the work twice.
    /// </summary>
    private static Task? _paintingAhead;

    /// <summary>
    /// Paints every picture of the menu (and the rims of the garage) on worker threads, the largest first, so the
    /// menu scene finds them ready as it is built; started with the boot. Once per run; a picture the menu reaches
    /// before its worker is painted by the menu's thread as before.
    /// </summary>
    public static Task PaintAhead()
    {
        // Guards the start of the work, not the painting: Cached never takes this lock, so
        // pictures can be requested while the job list is being built.
        lock (Cache)
        {
            if (_paintingAhead is not null) return _paintingAhead;
            var jobs = new List<Action>();
            // The copy in a matters: the lambdas run after the loop has ended, and if they
            // captured i they would all see 8 instead of their own index.
            for (int i = 0; i < AvatarCount; i++) { int a = i; jobs.Add(() => Avatar(a)); }
            jobs.Add(() => { for (int r = 0; r < Trucks.TruckPalette.RimCount; r++) Trucks.TruckPalette.RimSprite(r); });
            jobs.Add(() => { ChoiceLook(true); ChoiceLook(false); });
            // Reading the property is what paints the picture; the discarded result stays in the
            // cache. If one picture throws, the rest of its job is skipped and those are painted
            // when the menu asks for them.
            jobs.Add(() => { _ = SelectRing; _ = PreviewRing; _ = Coin; _ = Gear; _ = Lock; _ = BackArrow; });
            jobs.Add(() => { Chevron(true); Chevron(false); _ = Play; _ = Star; _ = Grid; _ = Video; });
            jobs.Add(() => { _ = Gift; _ = GiftLight; _ = Cart; _ = User; _ = Check; _ = Hand; });
            jobs.Add(() => { _ = Wheel; _ = Arrows; _ = Tilt; _ = Paint; _ = Fuel; _ = CarCarrier; _ = Map; });
            // Uses half the processors, leaving the others to the boot, within 1 to 4 workers: a
            // single core gives 0, raised to 1, and 16 cores give 8, lowered to 4.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(System.Environment.ProcessorCount / 2, 1, 4) };
            return _paintingAhead = Task.Run(() => Parallel.ForEach(jobs, options, job =>
            {
                // a picture that fails here fails again, with its message, where the menu asks for it
                try { job(); }
                catch (Exception e) when (e is not OutOfMemoryException) { }
            }));
        }
    }

    // ---- choice buttons --------------------------------------------------------------------------------------

    /// <summary>A choice button's look: orange and bright when selected, deep blue with a thin edge otherwise.</summary>
    public static Sprite ChoiceLook(bool selected) => Cached(selected ? "choice-on" : "choice-off", () =>
    {
        var p = new PixelPainter(192, 96);
        if (selected)
        {
            // The orange face is 84 high over a deep-orange base of 92, so 8 pixels of the base
            // stay visible along the bottom as a raised lip. The outline comes last, to lie over
            // both.
            p.RoundRect(2, 2, 188, 92, 22, Theme.OrangeDeep);
            p.RoundRect(2, 2, 188, 84, 22, Theme.Orange);
            p.RoundRectOutline(2, 2, 188, 92, 22, 3, Theme.Gold);
        }
        else
        {
            p.RoundRect(2, 2, 188, 92, 22, Theme.PanelRaised);
            p.RoundRectOutline(2, 2, 188, 92, 22, 3, Theme.PanelEdge);
        }
        return p.ToSprite(selected ? "choice-on" : "choice-off");
    });

    /// <summary>The orange ring drawn round a chosen round button (avatars, colour swatches).</summary>
    public static Sprite SelectRing => Cached("select-ring", () =>
    {
        var p = new PixelPainter(128, 128);
        p.Ring(64, 64, 63, 7, Theme.Orange);
        // Drawn second and at the smaller radius, so the gold line lies along the inner side of
        // the orange ring.
        p.Ring(64, 64, 57, 2, Theme.Gold);
        return p.ToSprite("select-ring");
    });

    /// <summary>The white ring round the colour or rim being tried on the truck in the garage.</summary>
    public static Sprite PreviewRing => Cached("preview-ring", () =>
    {
        var p = new PixelPainter(128, 128);
        p.Ring(64, 64, 63, 4, Color.white);
        return p.ToSprite("preview-ring");
    });

    // ---- icons (64 x 64) -------------------------------------------------------------------------------------

    public static Sprite Coin => Cached("coin", () =>
    {
        var p = new PixelPainter(64, 64);
        // The dark disc sits 3 pixels lower than the gold one painted over it, which leaves a
        // crescent at the bottom that reads as the coin's thickness.
        p.Circle(32, 34, 28, Theme.OrangeDeep);
        p.Circle(32, 31, 28, Theme.Gold);
        p.Ring(32, 31, 21, 3, Color.Hex("#E9A620"));
        p.RoundRect(27, 18, 10, 26, 4, Color.Hex("#E9A620"));
        return p.ToSprite("coin");
    });

    public static Sprite Gear => Cached("gear", () =>
    {
        var p = new PixelPainter(64, 64);
        // Starts the union with a shape that is far away from everywhere, so it adds nothing and
        // the first tooth needs no special case.
        PixelPainter.Distance teeth = (_, _) => 1e9f;
        for (int i = 0; i < 8; i++)
        {
            // One upright tooth is turned about the centre in steps of 45 degrees. It spans y 4 to
            // 20 while the disc begins at y 12, so half of it stands out and half is sunk in the
            // body, leaving no gap.
            var tooth = Sd.Rotated(Sd.RoundRect(27, 4, 10, 16, 3), 32, 32, i * 45);
            var prev = teeth;
            teeth = Sd.Union(prev, tooth);
        }
        var body = Sd.Union(Sd.Circle(32, 32, 20), teeth);
        // The hub is subtracted from the shape instead of painted over it, so whatever is behind
        // the icon shows through.
        p.Shape(Sd.Subtract(body, Sd.Circle(32, 32, 8)), Theme.Text);
        return p.ToSprite("gear");
    });

    public static Sprite Lock => Cached("lock", () =>
    {
        var p = new PixelPainter(64, 64);
        // With y pointing down, 180 to 360 degrees runs over the top. The arc ends at x 20 and 44,
        // where the two straight legs take over and run 2 pixels into the body.
        p.Arc(32, 26, 12, 6, 180, 360, Theme.Muted);
        p.Line(20, 26, 20, 32, 6, Theme.Muted);
        p.Line(44, 26, 44, 32, 6, Theme.Muted);
        p.RoundRect(12, 30, 40, 28, 6, Theme.Muted);
        p.Circle(32, 41, 5, Theme.Panel);
        p.RoundRect(30, 42, 4, 9, 2, Theme.Panel);
        return p.ToSprite("lock");
    });

    public static Sprite BackArrow => Cached("back", () =>
    {
        var p = new PixelPainter(64, 64);
        // The shaft and both barbs start at the same point, (18, 32), so they join in one tip.
        p.Line(18, 32, 48, 32, 8, Theme.Text);
        p.Line(18, 32, 32, 18, 8, Theme.Text);
        p.Line(18, 32, 32, 46, 8, Theme.Text);
        return p.ToSprite("back");
    });

    public static Sprite Chevron(bool right) => Cached(right ? "chev-r" : "chev-l", () =>
    {
        var p = new PixelPainter(64, 64);
        // Mirrors the x offsets about the centre: the tip lies at x 42 for right and 22 for left,
        // while the heights stay the same.
        float s = right ? 1 : -1;
        p.Line(32 - 8 * s, 14, 32 + 10 * s, 32, 9, Theme.Text);
        p.Line(32 + 10 * s, 32, 32 - 8 * s, 50, 9, Theme.Text);
        return p.ToSprite(right ? "chev-r" : "chev-l");
    });

    public static Sprite Play => Cached("play", () =>
    {
        var p = new PixelPainter(64, 64);
        p.Polygon(Theme.Text, new(20, 12), new(52, 32), new(20, 52));
        return p.ToSprite("play");
    });

    public static Sprite Star => Cached("star", () =>
    {
        var p = new PixelPainter(64, 64);
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is straight up, and steps by 36, alternating tips of
            // radius 28 with notches of radius 12: point 0 is (32, 6) and point 1 about (39, 24).
            // The centre is at y 34 because the lower tips reach less far down than the top one
            // reaches up.
            float a = (-90 + i * 36) * Mathf.Deg2Rad;
            float r = i % 2 == 0 ? 28 : 12;
            pts[i] = new(32 + MathF.Cos(a) * r, 34 + MathF.Sin(a) * r);
        }
        p.Polygon(Theme.Gold, pts);
        return p.ToSprite("star");
    });

    public static Sprite Grid => Cached("grid", () =>
    {
        var p = new PixelPainter(64, 64);
        // Tiles start at 10 and 34 and are 20 wide, leaving a gap of 4; where i equals j the tile
        // is orange, which colours one diagonal.
        for (int i = 0; i < 2; i++)
        for (int j = 0; j < 2; j++)
            p.RoundRect(10 + i * 24, 10 + j * 24, 20, 20, 5, i == j ? Theme.Orange : Theme.Text);
        return p.ToSprite("grid");
    });

    public static Sprite Video => Cached("video", () =>
    {
        var p = new PixelPainter(64, 64);
        p.RoundRect(6, 16, 38, 32, 7, Theme.Text);
        p.Polygon(Theme.Text, new(46, 32), new(60, 20), new(60, 44));
        p.Polygon(Theme.Orange, new(20, 24), new(32, 32), new(20, 40));
        return p.ToSprite("video");
    });

    /// <summary>
    /// The name is given twice, as the cache key and as the sprite's own name; keep the two the
    /// same.
    /// </summary>
    public static Sprite Gift => Cached("gift", () => PaintGift("gift", Theme.Orange, Theme.OrangeDeep, Theme.Gold, Theme.Gold, knot: null));

    /// <summary>The gift in white with a deep-orange ribbon, for orange buttons.</summary>
    public static Sprite GiftLight => Cached("gift-light", () => PaintGift("gift-light", Theme.Text, Theme.Text, Theme.OrangeDeep, Theme.Text, knot: Theme.OrangeDeep));

    /// <summary>A wrapped box with its lid, a ribbon down the middle and a bow; a knot on the bow when given.</summary>
    private static Sprite PaintGift(string name, Color box, Color lid, Color ribbon, Color bow, Color? knot)
    {
        var p = new PixelPainter(64, 64);
        p.RoundRect(10, 28, 44, 28, 4, box);
        p.RoundRect(6, 20, 52, 12, 4, lid);
        // Painted after the box and lid because it runs across both, from y 20 to 56.
        p.RoundRect(28, 20, 8, 36, 2, ribbon);
        p.Ellipse(24, 16, 9, 6, bow);
        p.Ellipse(40, 16, 9, 6, bow);
        // Sits where the two loops of the bow meet. The light gift needs it to part a bow and lid
        // of the same white; the orange one passes null and gets none.
        if (knot is { } k) p.Circle(32, 18, 4, k);
        return p.ToSprite(name);
    }

    public static Sprite Cart => Cached("cart", () =>
    {
        var p = new PixelPainter(64, 64);
        p.Line(6, 14, 14, 14, 5, Theme.Text);
        // The basket narrows from 42 pixels at the top to 30 at the bottom, and the frame line
        // continues from its lower left corner.
        p.Polygon(Theme.Text, new(14, 18), new(56, 18), new(50, 40), new(20, 40));
        p.Line(20, 40, 18, 46, 4, Theme.Text);
        p.Line(18, 46, 52, 46, 4, Theme.Text);
        p.Circle(24, 54, 5, Theme.Text);
        p.Circle(46, 54, 5, Theme.Text);
        return p.ToSprite("cart");
    });

    public static Sprite User => Cached("user", () =>
    {
        var p = new PixelPainter(64, 64);
        p.Circle(32, 22, 12, Theme.Text);
        // Keeps the upper half of an ellipse as shoulders, from y 38 to 58; the head ends at y 34,
        // so a gap of 4 separates them.
        p.Shape(Sd.Intersect(Sd.Ellipse(32, 58, 24, 20), Sd.Above(58)), Theme.Text);
        return p.ToSprite("user");
    });

    public static Sprite Check => Cached("check", () =>
    {
        var p = new PixelPainter(64, 64);
        p.Circle(32, 32, 28, Theme.Green);
        p.Line(19, 33, 28, 42, 7, Theme.Text);
        p.Line(28, 42, 46, 22, 7, Theme.Text);
        return p.ToSprite("check");
    });

    /// <summary>A pointing hand (index finger up-left) for the "buy this" hint.</summary>
    public static Sprite Hand => Cached("hand", () =>
    {
        var p = new PixelPainter(64, 64);
        var skin = Color.Hex("#FFD9B0");
        var edge = Color.Hex("#8A5A2B");
        PixelPainter.Distance finger = Sd.Segment(22, 10, 22, 34, 6);
        PixelPainter.Distance palm = Sd.RoundRect(16, 28, 34, 28, 10);
        PixelPainter.Distance knuckles = Sd.Union(Sd.Segment(31, 30, 31, 36, 5), Sd.Union(Sd.Segment(39, 31, 39, 37, 5), Sd.Segment(46, 33, 46, 39, 4.5f)));
        var hand = Sd.Union(finger, Sd.Union(palm, knuckles));
        // Taking 2.5 off the distance grows the outline by 2.5 pixels all round. This larger shape
        // must be painted first, so that the skin on top leaves it visible as a rim.
        p.Shape((x, y) => hand(x, y) - 2.5f, edge);
        p.Shape(hand, skin);
        return p.ToSprite("hand");
    });

    public static Sprite Wheel => Cached("wheel", () =>
    {
        var p = new PixelPainter(64, 64);
        p.Ring(32, 32, 28, 7, Theme.Text);
        p.Circle(32, 32, 6, Theme.Text);
        // The side spokes rise slightly towards the rim and the third goes straight down, leaving
        // the top open as on a steering wheel.
        p.Line(32, 32, 8, 30, 6, Theme.Text);
        p.Line(32, 32, 56, 30, 6, Theme.Text);
        p.Line(32, 32, 32, 56, 6, Theme.Text);
        return p.ToSprite("wheel");
    });

    public static Sprite Arrows => Cached("arrows", () =>
    {
        var p = new PixelPainter(64, 64);
        p.Polygon(Theme.Text, new(4, 32), new(24, 16), new(24, 48));
        p.Polygon(Theme.Text, new(60, 32), new(40, 16), new(40, 48));
        return p.ToSprite("arrows");
    });

    public static Sprite Tilt => Cached("tilt", () =>
    {
        var p = new PixelPainter(64, 64);
        // Turns about (32, 33), the middle of the rectangle, so the body tilts without shifting.
        p.Shape(Sd.Rotated(Sd.RoundRect(8, 22, 48, 22, 6), 32, 33, -15), Theme.Text);
        // The two arcs mirror each other about 270 degrees, the top, and leave 40 degrees open
        // between them.
        p.Arc(32, 34, 26, 4, 200, 250, Theme.Orange);
        p.Arc(32, 34, 26, 4, 290, 340, Theme.Orange);
        return p.ToSprite("tilt");
    });

    public static Sprite Paint => Cached("paint", () =>
    {
        var p = new PixelPainter(64, 64);
        // Handle and head turn by the same angle about the same point and overlap by 4 pixels
        // before turning, so they stay joined; change both together.
        p.Shape(Sd.Rotated(Sd.RoundRect(26, 4, 12, 30, 4), 32, 32, 35), Theme.Text);
        // a red head: it reads on the orange of the selected tab as well as on blue
        p.Shape(Sd.Rotated(Sd.RoundRect(20, 30, 24, 26, 6), 32, 32, 35), Theme.Red);
        return p.ToSprite("paint");
    });

    public static Sprite Fuel => Cached("fuel", () =>
    {
        var p = new PixelPainter(64, 64);
        p.RoundRect(12, 12, 28, 44, 5, Theme.Text);
        // Painted in the panel colour to look like a window; it is not transparent.
        p.RoundRect(17, 18, 18, 12, 2, Theme.Panel);
        p.Line(40, 22, 50, 30, 4, Theme.Text);
        p.Line(50, 30, 50, 48, 4, Theme.Text);
        return p.ToSprite("fuel");
    });

    public static Sprite CarCarrier => Cached("carrier", () =>
    {
        var p = new PixelPainter(64, 64);
        p.RoundRect(4, 22, 16, 20, 3, Theme.Text);
        // The trailer bed starts at x 20, exactly where the cab ends, and the wheels painted last
        // overlap its lower edge.
        p.RoundRect(20, 38, 40, 4, 1, Theme.Text);
        p.Line(22, 34, 58, 24, 3, Theme.Text);
        p.RoundRect(26, 26, 14, 8, 3, Theme.Orange);
        p.RoundRect(42, 30, 14, 8, 3, Theme.Orange);
        p.Circle(12, 46, 5, Theme.Text); p.Circle(32, 46, 5, Theme.Text); p.Circle(52, 46, 5, Theme.Text);
        return p.ToSprite("carrier");
    });

    public static Sprite Map => Cached("map", () =>
    {
        var p = new PixelPainter(64, 64);
        // white like the other mode pictures, so it stands out on the orange card head
        p.Circle(32, 24, 16, Theme.Text);
        // The base is 14 to either side at y 32, almost the width of the round head at that height
        // (the root of 16² - 8² is 13.9), so the sides flow into the circle without a step.
        p.Polygon(Theme.Text, new(18, 32), new(46, 32), new(32, 58));
        p.Circle(32, 24, 7, Theme.OrangeDeep);
        return p.ToSprite("map");
    });

    // ---- avatars (128 x 128) ---------------------------------------------------------------------------------

    public const int AvatarCount = 8;

    /// <summary>
    /// The key uses the index as given, while the painter clamps it: Avatar(9) shows the last look
    /// but is stored as a picture of its own.
    /// </summary>
    public static Sprite Avatar(int index) => Cached("avatar" + index, () => PaintAvatar(index));

    private static Sprite PaintAvatar(int index)
    {
        // An index outside the table falls back to the nearest entry: -1 gives the first look and
        // 8 the last.
        var look = AvatarLooks[Math.Clamp(index, 0, AvatarLooks.Length - 1)];
        var p = new PixelPainter(128, 128);
        var skin = Color.Hex(look.skin);
        var skinShade = skin * 0.82f;
        var dark = Color.Hex("#1D2530");
        // The avatar's disc, used as a mask for the large parts, such as shoulders and long hair,
        // that would otherwise spill past its edge.
        var round = Sd.Circle(64, 64, 62);

        p.Shape(round, Color.Hex(look.background));
        p.Shape(Sd.Intersect(round, Sd.Circle(64, 150, 86)), Color.Hex(look.background) * 0.8f);
        // long hair sits behind the head
        if (look.longHair) p.Shape(Sd.Intersect(round, Sd.RoundRect(30, 34, 68, 80, 30)), Color.Hex(look.hair));
        // shoulders and shirt
        p.Shape(Sd.Intersect(round, Sd.Ellipse(64, 128, 46, 34)), Color.Hex(look.shirt));
        // A V of shaded skin over the shirt makes the open collar; the neck painted next joins it
        // to the head.
        p.Shape(Sd.Intersect(round, Sd.Polygon(new Vector2[] { new(52, 96), new(76, 96), new(64, 112) })), skinShade);
        p.RoundRect(55, 80, 18, 20, 6, skinShade);
        // head, ears
        p.Circle(40, 62, 7, skinShade);
        p.Circle(88, 62, 7, skinShade);
        // Covers the inner half of both ears, whose centres lie on its left and right edges at x
        // 40 and 88.
        p.Ellipse(64, 58, 24, 28, skin);
        // Keeps the part below y 64, and ends at y 90 against the chin's 86, so the beard hangs a
        // little under the face.
        if (look.beard) p.Shape(Sd.Intersect(Sd.Ellipse(64, 64, 25, 26), Sd.Below(64)), Color.Hex(look.hair));
        if (look.shortHair) p.Shape(Sd.Intersect(Sd.Ellipse(64, 44, 26, 18), Sd.Above(44)), Color.Hex(look.hair));
        // face
        if (look.shades)
        {
            // The glasses replace the eyes and brows altogether, so neither is painted beneath
            // them.
            p.RoundRect(44, 50, 17, 11, 4, dark);
            p.RoundRect(67, 50, 17, 11, 4, dark);
            p.Line(58, 54, 70, 54, 3, dark);
        }
        else
        {
            p.Circle(54, 56, 3.5f, dark);
            p.Circle(74, 56, 3.5f, dark);
            p.Line(49, 48, 58, 47, 3, Color.Hex(look.hair));
            p.Line(70, 47, 79, 48, 3, Color.Hex(look.hair));
        }
        if (look.mustache) p.Shape(Sd.Intersect(Sd.Ellipse(64, 72, 13, 6), Sd.Above(73)), Color.Hex(look.hair));
        // From 25 to 155 degrees the arc runs through the bottom of the circle, which makes a
        // smile. On a beard it is light, since it then lies on the hair colour instead of on skin.
        p.Arc(64, 64, 10, 3, 25, 155, look.beard ? Theme.Text : Color.Hex("#A0463C"));

        var gear = Color.Hex(look.gear);
        // Comes after hair and face so that it covers them. There is no default case: a new
        // Headgear member paints nothing until it gets a case here.
        switch (look.headgear)
        {
            case Headgear.HardHat:
                p.Shape(Sd.Intersect(Sd.Ellipse(64, 42, 29, 24), Sd.Above(42)), gear);
                p.RoundRect(30, 38, 68, 8, 4, gear * 0.85f);
                p.RoundRect(60, 20, 8, 20, 3, gear * 1.15f);
                break;
            case Headgear.Cap:
                p.Shape(Sd.Intersect(Sd.Ellipse(64, 42, 27, 20), Sd.Above(42)), gear);
                p.Ellipse(84, 41, 20, 5, gear * 0.8f);
                p.Circle(64, 23, 3, Theme.Text);
                p.RoundRect(54, 30, 20, 8, 3, Theme.Text);
                break;
            case Headgear.Beanie:
                p.Shape(Sd.Intersect(Sd.Ellipse(64, 44, 27, 26), Sd.Above(44)), gear);
                p.RoundRect(36, 36, 56, 12, 5, gear * 0.8f);
                p.Circle(64, 16, 7, Theme.Text);
                break;
            case Headgear.Helmet:
                // The shell has a face opening cut out of it. The visor below fills just the top
                // 18 pixels of that opening, hiding the eyes and leaving the mouth in view.
                p.Shape(Sd.Subtract(Sd.Ellipse(64, 58, 33, 36), Sd.RoundRect(40, 46, 48, 42, 12)), gear);
                // Above 34 and below 28 together leave a stripe 6 pixels high, shaped to the shell
                // by the same ellipse.
                p.Shape(Sd.Intersect(Sd.Ellipse(64, 58, 33, 36), Sd.Intersect(Sd.Above(34), Sd.Below(28))), Theme.Text);
                p.RoundRect(40, 46, 48, 18, 7, Color.Hex("#2A3A55"));
                p.RoundRect(44, 48, 16, 5, 2, Color.Hex("#6C88B5"));
                break;
            case Headgear.CowboyHat:
                p.Ellipse(64, 38, 46, 9, gear * 0.85f);
                p.RoundRect(42, 12, 44, 28, 12, gear);
                p.RoundRect(42, 30, 44, 6, 2, Color.Hex("#3A2414"));
                break;
            case Headgear.Headset:
                // The band passes over the top of the head and ends near the two ear cups, which
                // are painted afterwards and cover its ends.
                p.Arc(64, 56, 30, 5, 190, 350, dark);
                p.RoundRect(30, 52, 12, 20, 5, gear);
                p.RoundRect(86, 52, 12, 20, 5, gear);
                p.Line(36, 70, 52, 80, 3, dark);
                p.Circle(53, 80, 3, gear);
                break;
            case Headgear.FlatCap:
                p.Shape(Sd.Intersect(Sd.Ellipse(64, 42, 28, 16), Sd.Above(44)), gear);
                p.Ellipse(66, 40, 30, 7, gear * 0.85f);
                break;
            case Headgear.Headband:
                p.RoundRect(38, 38, 52, 8, 4, gear);
                break;
        }
        // Painted last, so the faint white rim lies over the clothes and hair that reach the edge.
        p.Ring(64, 64, 62, 3, new Color(1, 1, 1, 0.25f));
        return p.ToSprite("avatar" + index);
    }

    private enum Headgear { HardHat, Cap, Beanie, Helmet, CowboyHat, Headset, FlatCap, Headband }

    /// <summary>
    /// Colours are hex strings, parsed when the avatar is painted. The hair colour also serves the
    /// beard, moustache and brows, and with all flags left false no hair is drawn on the head.
    /// </summary>
    private sealed record AvatarLook(string background, string skin, string hair, string shirt, Headgear headgear, string gear,
        bool beard = false, bool mustache = false, bool shades = false, bool shortHair = false, bool longHair = false);

    /// <summary>
    /// The position in this table is the avatar's index, so reordering changes which face an index
    /// shows. Its length must match AvatarCount, which decides how many are painted ahead.
    /// </summary>
    private static readonly AvatarLook[] AvatarLooks =
    {
        new("#1F5FD1", "#F1C7A0", "#4A2E1A", "#FF8A1F", Headgear.HardHat, "#FFB21F", shortHair: true),
        new("#2E8B3E", "#C68E62", "#231814", "#E5E9EF", Headgear.Cap, "#1F4FA8", mustache: true),
        new("#6B3FA0", "#F5D2B8", "#B8552A", "#2C7BD1", Headgear.Headband, "#E5484D", longHair: true),
        new("#8A5A2B", "#E8B48D", "#5B3A1E", "#3C6E47", Headgear.Beanie, "#2E8B3E", beard: true),
        new("#14233A", "#F0C29A", "#2B2B2B", "#D62828", Headgear.Helmet, "#D62828"),
        new("#C0392B", "#D9A27A", "#3B2716", "#F2E3C6", Headgear.CowboyHat, "#9C6B3C", mustache: true),
        new("#0F8C8C", "#8D5A3B", "#111111", "#FFC93C", Headgear.Headset, "#FF8A1F", shades: true, shortHair: true),
        new("#5D6D7E", "#F2CDB0", "#C9CED6", "#6B3FA0", Headgear.FlatCap, "#4E5A66", beard: true),
    };
}
