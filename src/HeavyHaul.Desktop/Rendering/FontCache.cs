using System.Numerics;
using HeavyHaul.Platform;
using Raylib_cs;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// The game's typeface (DejaVu Sans, regular and bold) rasterised at a few sizes, each loaded the first time
/// it is needed; text is drawn from the nearest size at or above the wanted one, so it stays sharp.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = { 14, 20, 28, 40, 56, 80, 112 };
    private readonly Dictionary<(int size, bool bold), Font> _fonts = new();
    private readonly string? _regularPath, _boldPath;
    private readonly int[] _codepoints;
    private bool _warned;

    public FontCache()
    {
        _regularPath = Find("DejaVuSans.ttf");
        _boldPath = Find("DejaVuSans-Bold.ttf") ?? _regularPath;
        if (_regularPath is null)
            Console.Error.WriteLine("warning: DejaVuSans.ttf not found in assets/fonts or /usr/share/fonts; using raylib's built-in font");
        _codepoints = BuildCodepoints();
    }

    private static string? Find(string file)
    {
        foreach (var p in new[] { GamePaths.Asset("fonts", file), Path.Combine("/usr/share/fonts/truetype/dejavu", file) })
            if (File.Exists(p)) return p;
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A
        // punctuation, currency and the symbols used on key caps and in the HUD
        list.AddRange("–—‘’“”•…€₹™←↑→↓↵⇧⌫✓✔✗★☆♪⏸▶■●○◀▲▼×÷°±²³".Select(ch => (int)ch));
        return list.Distinct().ToArray();
    }

    public Font Get(float pixelSize, bool bold)
    {
        int size = Sizes[^1];
        foreach (var s in Sizes) if (s >= pixelSize) { size = s; break; }
        if (_fonts.TryGetValue((size, bold), out var f)) return f;
        var path = bold ? _boldPath : _regularPath;
        if (path is not null && Ahead.TryRemove((size, bold), out var ahead) && FromAhead(ahead, size) is { } made)
        {
            Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
            _fonts[(size, bold)] = made;
            return made;
        }
        if (path is not null)
        {
            // a few tall glyphs (accented capitals) overflow the smallest sizes a little; raylib warns of
            // each on every run, which a player need not read
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            f = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsFontValid(f) && f.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                _fonts[(size, bold)] = f;
                return f;
            }
            if (!_warned) { _warned = true; Console.Error.WriteLine($"warning: could not load the font {path}; using raylib's built-in font"); }
        }
        f = Raylib.GetFontDefault();
        _fonts[(size, bold)] = f;
        return f;
    }

    // ---- rasterised ahead -------------------------------------------------------------------------------------

    /// <summary>A size's glyphs and atlas, rasterised on a worker thread; the texture is still to be made.</summary>
    private sealed unsafe class Rasterised
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
        public int count;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int size, bool bold), Task<Rasterised?>> Ahead = new();
    private const int GlyphPadding = 4; // what raylib pads a typeface's glyphs with in its atlas

    /// <summary>
    /// Rasterises the typeface at these sizes on worker threads, before the window is open (the glyphs and the
    /// atlas need no window; that is most of the time a size takes to load): the first frame only makes the
    /// textures. The smallest size is left out, as raylib warns while rasterising it (see <see cref="Get"/>).
    /// </summary>
    public static void RasteriseAhead(IEnumerable<(int size, bool bold)> wanted)
    {
        var regular = Find("DejaVuSans.ttf");
        if (regular is null) return;
        var boldPath = Find("DejaVuSans-Bold.ttf") ?? regular;
        var codepoints = BuildCodepoints();
        foreach (var (px, bold) in wanted)
        {
            int size = Sizes[^1];
            foreach (var s in Sizes) if (s >= px) { size = s; break; }
            if (size <= Sizes[0]) continue;
            var path = bold ? boldPath : regular;
            Ahead.TryAdd((size, bold), Task.Run(() => Rasterise(path, size, codepoints)));
        }
    }

    private static unsafe Rasterised? Rasterise(string path, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; } // the window's thread tries again and says why
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // as raylib does when it loads a font: each glyph's picture is cut from the atlas
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Rasterised { glyphs = glyphs, recs = recs, atlas = atlas, count = codepoints.Length };
        }
    }

    /// <summary>The font of a size rasterised ahead, its texture made now; null when the worker could not.</summary>
    private static unsafe Font? FromAhead(Task<Rasterised?> ahead, int size)
    {
        Rasterised? r;
        try { r = ahead.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
        if (r is null) return null;
        var texture = Raylib.LoadTextureFromImage(r.atlas);
        Raylib.UnloadImage(r.atlas);
        var f = new Font { BaseSize = size, GlyphCount = r.count, GlyphPadding = GlyphPadding, Texture = texture, Recs = r.recs, Glyphs = r.glyphs };
        if (texture.Id != 0 && Raylib.IsFontValid(f)) return f;
        Raylib.UnloadFont(f);
        return null;
    }

    public static Vector2 Measure(Font font, string text, float size) => Raylib.MeasureTextEx(font, text, size, 0);

    public void Dispose()
    {
        var def = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values.Distinct())
            if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
