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

    public static Vector2 Measure(Font font, string text, float size) => Raylib.MeasureTextEx(font, text, size, 0);

    public void Dispose()
    {
        var def = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values.Distinct())
            if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
