/*
 * Builds the road-sign notices from one table that gives each row its sign value, message, face
 * shape and drawing function. Art paints every row in a normal and a colour-blind version, loads
 * the voice clips it finds, fills Messages and keeps the result behind a lock, so the painting is
 * shared by later calls. Build joins that art with new Sign objects, and CreatePanel assembles the
 * HUD panel and hands it such a table. The row index ties it all together: it is the message
 * number and the NN in the picture and voice names.
 */
using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Events;

/// <summary>
/// The game's 36 road-sign notices: pictures painted here, messages, and the voice lines in
/// assets/voice/sign_NN.wav (made by tools/make-voices.sh). Rows without a voice file show silently.
/// </summary>
public static class SignTable
{
    /// <summary>
    /// Define must fill every index from 0 to Rows - 1. A row left out would have a null symbol,
    /// and Paint would fail on calling it.
    /// </summary>
    public const int Rows = 36;

    /// <summary>
    /// The shape decides the background, and with it which symbol colours can be seen: dark on the
    /// white Warning face, white on the other three.
    /// </summary>
    private enum Shape { Warning, Round, Info, Square }

    /// <summary>
    /// The symbol is stored, not run, when the table is made; Paint calls it once per palette. A
    /// row with voiced set to false skips the look-up of its voice file.
    /// </summary>
    private readonly record struct Row(TrafficSign name, string msg, Shape shape, Action<PixelPainter> symbol, bool voiced = true);

    private static readonly Color RedPaint = Color.Hex("#d62828");
    private static readonly Color Blue = Color.Hex("#1d5fbf");
    private static readonly Color GreenPaint = Color.Hex("#1f8a3b");
    // the signal colours of the picture being painted: the colour-blind set paints them in the safe palette
    [ThreadStatic] private static bool _paintSafe;
    /// <summary>
    /// Red and Green are properties so that they are worked out while a symbol is being drawn; the
    /// same drawing code then gives both palettes. Drawing with RedPaint or GreenPaint directly
    /// would bypass the safe colours. The flag is per thread, so painting on one thread cannot
    /// recolour a picture on another.
    /// </summary>
    private static Color Red => _paintSafe ? SignalPalette.Safe(RedPaint) : RedPaint;
    private static Color Green => _paintSafe ? SignalPalette.Safe(GreenPaint) : GreenPaint;
    private static readonly Color Ink = Color.Hex("#1b1b1b");
    private static readonly Color White = Color.white;
    private static readonly Color Amber = Color.Hex("#f4a100");

    /// <summary>
    /// Side of the square picture in pixels. The coordinates in the table and in the helpers are
    /// written for 96 and do not scale with it; y grows downwards, as the warning triangle's tip at
    /// y = 6 shows.
    /// </summary>
    private const int S = 96;

    /// <summary>Messages by notice number (also the spoken text of the voiced rows).</summary>
    public static readonly string[] Messages = new string[Rows];

    private static Row[] Define()
    {
        static Vector2 V(float x, float y) => new(x, y);
        var rows = new Row[Rows];
        rows[0] = new(TrafficSign.Left, "Turn left ahead", Shape.Round, p => p.Arrow(V(66, 62), V(28, 44), 9, White));
        rows[1] = new(TrafficSign.Right, "Turn right ahead", Shape.Round, p => p.Arrow(V(30, 62), V(68, 44), 9, White));
        rows[2] = new(TrafficSign.animals, "Animals crossing, slow down", Shape.Warning, p =>
        {
            p.Circle(48, 62, 11, Ink); p.Circle(62, 52, 6, Ink);
            p.Line(V(40, 70), V(38, 80), 4, Ink); p.Line(V(56, 70), V(58, 80), 4, Ink); p.Line(V(63, 47), V(66, 40), 3, Ink);
        });
        rows[3] = new(TrafficSign.TollPlaza, "Toll plaza ahead, get ready to pay", Shape.Info, p =>
        {
            p.Rect(22, 54, 52, 8, White); p.Rect(26, 34, 8, 22, White); p.Rect(62, 34, 8, 22, White); p.Circle(48, 40, 9, Amber);
        });
        rows[4] = new(TrafficSign.Tunnel, "Tunnel ahead, switch your lights on", Shape.Warning, p =>
        {
            // Later shapes cover earlier ones: a dark circle and rectangle form the arch, then a
            // smaller amber pair on top forms the lit opening.
            p.Circle(48, 66, 16, Ink); p.Rect(32, 66, 32, 14, Ink); p.Circle(48, 68, 9, Amber); p.Rect(39, 68, 18, 12, Amber);
        });
        rows[5] = new(TrafficSign.Accident, "Accident zone, drive carefully", Shape.Warning, Exclamation);
        rows[6] = new(TrafficSign.RoadCurve, "Sharp curve ahead", Shape.Warning, p =>
        {
            p.Line(V(40, 82), V(40, 64), 6, Ink); p.Line(V(40, 64), V(56, 50), 6, Ink); p.Arrow(V(56, 50), V(56, 36), 6, Ink);
        });
        rows[7] = new(TrafficSign.raining, "It is raining, the road is slippery", Shape.Warning, p => Drops(p, Blue));
        rows[8] = new(TrafficSign.office, "Go to the office", Shape.Info, p =>
        {
            // The nine windows start at x = 33, 45, 57 and y = 35, 46, 57. The lowest row ends at
            // y = 63, clear of the door that starts at 66.
            p.Rect(28, 30, 40, 48, White); for (int r = 0; r < 3; r++) for (int c = 0; c < 3; c++) p.Rect(33 + c * 12, 35 + r * 11, 7, 6, Blue);
            p.Rect(43, 66, 10, 12, Ink);
        });
        rows[9] = new(TrafficSign.ready, "The tanker is ready", Shape.Square, Tick);
        rows[10] = new(TrafficSign.order, "New order received", Shape.Info, p =>
        {
            p.Rect(28, 26, 40, 50, White); for (int i = 0; i < 4; i++) p.Rect(34, 34 + i * 9, 28, 3, Ink);
        });
        rows[11] = new(TrafficSign.Destination, "Destination ahead", Shape.Info, Flag);
        // The eight rays are 45 degrees apart and run from radius 20 to 28 around the centre (48,
        // 48), clear of the disc of radius 15. The first goes from (68, 48) to (76, 48).
        rows[12] = new(TrafficSign.stopRaining, "The rain has stopped", Shape.Info, p => { p.Circle(48, 48, 15, Amber); for (int i = 0; i < 8; i++) { float a = i * MathF.PI / 4; p.Line(V(48 + 20 * MathF.Cos(a), 48 + 20 * MathF.Sin(a)), V(48 + 28 * MathF.Cos(a), 48 + 28 * MathF.Sin(a)), 4, Amber); } });
        rows[13] = new(TrafficSign.roadAccident, "Road accident ahead!", Shape.Warning, p => Crash(p, Ink));
        // Rows that use a cast take their own index as the sign value, so moving such a row means
        // changing its cast too.
        rows[14] = new((TrafficSign)14, "Help is on the way", Shape.Info, Phone);
        rows[15] = new((TrafficSign)15, "The fork lifter has picked up the car", Shape.Square, Tick);
        rows[16] = new((TrafficSign)16, "The fork lifter reached the drop point", Shape.Square, Flag);
        rows[17] = new((TrafficSign)17, "Lift the crashed car", Shape.Info, p => Crash(p, White));
        rows[18] = new((TrafficSign)18, "Watch the road ahead", Shape.Warning, Exclamation);
        rows[19] = new((TrafficSign)19, "The road is clear, drive on", Shape.Square, Tick);
        rows[20] = new((TrafficSign)20, "Walk to the counter", Shape.Info, Walker);
        rows[21] = new((TrafficSign)21, "Tank full, back on the road", Shape.Square, Fuel);
        rows[22] = new((TrafficSign)22, "Your tyre is flat!", Shape.Warning, p => Tyre(p, Ink));
        rows[23] = new((TrafficSign)23, "Call for help on your phone", Shape.Info, Phone);
        rows[24] = new((TrafficSign)24, "The tyre service is coming", Shape.Info, p => Tyre(p, White));
        rows[25] = new((TrafficSign)25, "The truck is jacked up", Shape.Square, Tick);
        rows[26] = new((TrafficSign)26, "Take the flat tyre off", Shape.Info, p => Tyre(p, White));
        rows[27] = new((TrafficSign)27, "New tyre fitted", Shape.Square, Tick);
        rows[28] = new((TrafficSign)28, "Tyre changed, drive on", Shape.Square, Tick);
        rows[29] = new(TrafficSign.exitRight, "Take the exit on the right", Shape.Info, p => { p.Line(V(40, 80), V(40, 30), 8, White); p.Arrow(V(40, 58), V(66, 34), 7, White); });
        // This is the row above mirrored about x = 48: the stem moves from 40 to 56 and the
        // arrow's end from 66 to 30.
        rows[30] = new(TrafficSign.exitLeft, "Take the exit on the left", Shape.Info, p => { p.Line(V(56, 80), V(56, 30), 8, White); p.Arrow(V(56, 58), V(30, 34), 7, White); });
        rows[31] = new(TrafficSign.truckWash, "Truck wash ahead", Shape.Info, p => Drops(p, White));
        rows[32] = new((TrafficSign)32, "Your truck is clean and shining", Shape.Square, Tick);
        rows[33] = new((TrafficSign)33, "Trailer detached", Shape.Info, p => { p.Rect(20, 44, 30, 20, White); p.Rect(58, 40, 20, 24, White); p.Circle(30, 68, 5, White); p.Circle(68, 68, 5, White); });
        rows[34] = new((TrafficSign)34, "Free roam: answer the phone when it rings", Shape.Info, Phone);
        // The four lines keep their left end at x = 30 while the right end steps in by 5 (66, 61,
        // 56, 51), which gives the drift its slant.
        rows[35] = new((TrafficSign)35, "Sand storm! Slow down", Shape.Warning, p => { for (int i = 0; i < 4; i++) p.Line(V(30, 50 + i * 8), V(66 - i * 5, 50 + i * 8), 4, Ink); });
        return rows;
    }

    private static void Exclamation(PixelPainter p) { p.RoundRect(44, 40, 8, 28, 3, Ink); p.Circle(48, 76, 4.5f, Ink); }
    /// <summary>
    /// Two strokes that meet at (42, 64). They are white, so this symbol needs one of the coloured
    /// faces.
    /// </summary>
    private static void Tick(PixelPainter p) { p.Line(new(28, 50), new(42, 64), 9, White); p.Line(new(42, 64), new(68, 34), 9, White); }
    /// <summary>
    /// The cloth takes its colour from the Red property, so it changes with the palette even on the
    /// blue board, whose face does not.
    /// </summary>
    private static void Flag(PixelPainter p) { p.Rect(32, 24, 5, 56, White); p.Polygon(Red, new(37, 26), new(68, 36), new(37, 48)); }
    // the symbols drawn on both faces take their colour: dark on the white warning triangle, white on the blue boards
    private static void Drops(PixelPainter p, Color c) { foreach (var (x, y) in new[] { (38f, 58f), (56f, 54f), (47f, 72f) }) { p.Circle(x, y, 6, c); p.Polygon(c, new(x - 5, y - 2), new(x, y - 12), new(x + 5, y - 2)); } }
    private static void Crash(PixelPainter p, Color c) { p.RoundRect(26, 60, 22, 12, 3, c); p.RoundRect(50, 54, 22, 12, 3, c); p.Polygon(Amber, new(46, 44), new(52, 54), new(58, 46), new(54, 58), new(44, 56)); }
    private static void Phone(PixelPainter p) { p.RoundRect(36, 22, 24, 52, 5, White); p.Rect(39, 28, 18, 36, Ink); p.Circle(48, 69, 2.5f, Ink); }
    private static void Walker(PixelPainter p) { p.Circle(48, 28, 7, White); p.Line(new(48, 36), new(46, 58), 7, White); p.Line(new(46, 58), new(36, 76), 6, White); p.Line(new(46, 58), new(58, 76), 6, White); p.Line(new(47, 42), new(34, 52), 5, White); p.Line(new(47, 42), new(60, 50), 5, White); }
    /// <summary>
    /// The pump's window uses the same green as the Square face, so it looks like a hole through
    /// the white body in either palette.
    /// </summary>
    private static void Fuel(PixelPainter p) { p.RoundRect(30, 28, 26, 46, 4, White); p.Rect(34, 33, 18, 12, Green); p.Line(new(56, 40), new(66, 48), 4, White); p.Line(new(66, 48), new(66, 66), 4, White); }
    private static void Tyre(PixelPainter p, Color c) { p.Circle(48, 50, 24, c); p.Circle(48, 50, 10, Color.Hex("#9a9a9a")); p.Polygon(c, new(24, 70), new(72, 70), new(76, 78), new(20, 78)); }

    private static void Face(PixelPainter p, Shape s)
    {
        // Borders come from painting a large shape and then a smaller one over it: circles of
        // radius 44 and 40 leave a ring of 4 pixels, and the boards, inset by 4 and then 8, an
        // edge of the same width. Only the Warning and Square faces use signal colours and so
        // differ between palettes.
        switch (s)
        {
            case Shape.Warning:
                p.Polygon(Red, new(48, 6), new(92, 86), new(4, 86));
                p.Polygon(White, new(48, 22), new(78, 78), new(18, 78));
                break;
            case Shape.Round:
                p.Circle(48, 48, 44, White); p.Circle(48, 48, 40, Blue);
                break;
            case Shape.Info:
                p.RoundRect(4, 4, 88, 88, 12, White); p.RoundRect(8, 8, 80, 80, 9, Blue);
                break;
            case Shape.Square:
                p.RoundRect(4, 4, 88, 88, 12, White); p.RoundRect(8, 8, 80, 80, 9, Green);
                break;
        }
    }

    /// <summary>The pictures and voice clips, painted and loaded once: every gameplay scene gets its own rows
    /// over the same pictures.</summary>
    private static (Sprite sprite, Sprite safe, AudioClip? voice)[]? _art;
    private static readonly object ArtGate = new();

    private static (Sprite sprite, Sprite safe, AudioClip? voice)[] Art()
    {
        // A caller that arrives while another thread is painting waits here and then gets the
        // finished array, so the pictures are not painted twice.
        lock (ArtGate)
        {
            if (_art is not null) return _art;
            var rows = Define();
            var art = new (Sprite, Sprite, AudioClip?)[Rows];
            for (int i = 0; i < Rows; i++)
            {
                var r = rows[i];
                // Messages is filled here and nowhere else in this class, so its entries are null
                // until the first call that needs the art.
                Messages[i] = r.msg;
                var voicePath = GamePaths.Asset("voice", $"sign_{i:00}.wav");
                // The name is padded to two digits, so row 7 looks for sign_07.wav. An unvoiced
                // row or a missing file gives a null clip, and as the result is kept, a file added
                // later is not picked up.
                art[i] = (Paint(r, $"sign_{i:00}", false), Paint(r, $"sign_{i:00}_safe", true), r.voiced && File.Exists(voicePath) ? ClipLoader.Load(voicePath, $"sign_{i:00}") : null);
            }
            // The field is set after the loop is complete, so if painting or loading throws, it
            // stays null and the next call starts over.
            return _art = art;
        }
    }

    private static Sprite Paint(Row r, string name, bool safe)
    {
        // The flag must be set before Face and the symbol run, because both read Red and Green as
        // they draw. The finally block clears it even if drawing throws, so the thread does not
        // stay in the safe palette.
        _paintSafe = safe;
        try
        {
            var p = new PixelPainter(S, S);
            // The face goes first because it fills the area the symbol is then drawn on.
            Face(p, r.shape);
            r.symbol(p);
            return p.ToSprite(name);
        }
        finally { _paintSafe = false; }
    }

    /// <summary>The pixels of a sign's picture in the given palette (for checks of its colours).</summary>
    public static Sprite PictureOf(int row, bool safe) => safe ? Art()[row].safe : Art()[row].sprite;

    /// <summary>Builds the 36 rows with their pictures and voice clips.</summary>
    public static Sign[] Build()
    {
        var rows = Define();
        // The Sign objects below are new for each call, but they point to the same sprites and
        // clips, so a change to a sprite would show in every table built.
        var art = Art();
        var table = new Sign[Rows];
        for (int i = 0; i < Rows; i++)
            table[i] = new Sign { traficSign = rows[i].name, signSprite = art[i].sprite, safeSprite = art[i].safe, msg = rows[i].msg, voice = art[i].voice };
        return table;
    }

    /// <summary>Paints the pictures ahead of time (the game does it while the menu shows).</summary>
    public static void Prepare() => Art();

    /// <summary>The notice panel for a HUD canvas: hidden at first, sign picture left, message right.</summary>
    public static TraficSignManager CreatePanel(Transform canvas)
    {
        var root = new GameObject("TraficSignManager", canvas);
        root.AddComponent<RectTransform>().At(0.5f, 0f, 10, 10, 0, 0);
        var panel = new GameObject("SignImageContainer", root.transform);
        panel.AddComponent<RectTransform>().At(0.5f, 0f, 520, 116, 0, 132); // below the instruction line, never over it
        var bg = panel.AddComponent<Image>();
        bg.color = new Color(0.08f, 0.1f, 0.14f, 0.88f);
        bg.cornerRadius = 14;
        // The notice lies over the driving HUD, so it must not catch touches meant for controls
        // beneath it.
        bg.raycastTarget = false;
        var pic = new GameObject("SignboardImage", panel.transform);
        pic.AddComponent<RectTransform>().At(0f, 0.5f, 96, 96, 10, 0);
        var img = pic.AddComponent<Image>();
        img.preserveAspect = true;
        img.raycastTarget = false;
        var msg = new GameObject("msgText", panel.transform);
        var mr = msg.AddComponent<RectTransform>();
        mr.anchorMin = new(0, 0); mr.anchorMax = new(1, 1); mr.pivot = new(0.5f, 0.5f);
        // With stretched anchors the size is relative to the panel: 520 - 136 = 384 wide and 116 -
        // 16 = 100 high. Shifted 58 to the right of centre, the text runs from x = 126 to 510 and
        // leaves the left side to the picture.
        mr.anchoredPosition = new(58, 0); mr.sizeDelta = new(-136, -16);
        var text = msg.AddComponent<Text>();
        text.fontSize = 26;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = Color.white;
        panel.SetActive(false);

        // The manager sits on the root, which stays active, so hiding the panel does not switch
        // off the component that has to show it again.
        var m = root.AddComponent<TraficSignManager>();
        m.SignImageContainer = panel;
        m.SignboardImage = img;
        m.msgText = text;
        // If Prepare has not run yet, this call does all the painting and loading and the scene
        // waits for it.
        m.signImage = Build();
        return m;
    }
}
