using System.Numerics;
using HeavyHaul.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// Draws the UI system's draw list over the 3D view: images (sprite, tint, fill, rounded corners, turn about
/// the pivot), texts in DejaVu Sans with wrapping and alignment, text carets, and key caps for the keyboard
/// shortcuts of buttons. Everything is in window pixels; turns are clockwise on screen, as in raylib.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontCache _fonts = new();
    private readonly Dictionary<Sprite, (Texture2D tex, int version, int used)> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string text, int px, int width, bool bold), (TextLines lines, int used)> _wraps = new();
    private readonly UiLayerCache _layers = new();
    private readonly List<float> _angles = new();
    private int _frame;

    public int Drawn { get; private set; }
    /// <summary>Screen pixels the last frame's items cover, counted per item (overlaps count twice).</summary>
    public double DrawnArea { get; private set; }
    public UiLayerCache Layers => _layers;

    /// <summary>Loads the type sizes most panels use while <paramref name="worthIt"/> holds (the game is still booting).</summary>
    public void Preload(Func<bool> worthIt)
    {
        foreach (var (px, bold) in new[] { (20f, false), (20f, true), (14f, true), (28f, true), (14f, false), (40f, true), (28f, false) })
        {
            if (!worthIt()) break;
            _fonts.Get(px, bold);
        }
        // the drawing states of panels and pictures are needed from the first frames on: ready them now
        GpuWarmup.Ui(_fonts.Get(20, false));
        UiLayerCache.Warm();
    }

    public void Draw()
    {
        _frame++;
        Drawn = 0;
        DrawnArea = 0;
        var ui = UiSystem.Current;
        if (ui is null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var list = ui.DrawList;
        float sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        foreach (ref readonly var it in list)
        {
            if (!Visible(in it)) continue;
            float w = MathF.Min(it.rect.xMax, sw) - MathF.Max(it.rect.x, 0), h = MathF.Min(it.rect.yMax, sh) - MathF.Max(it.rect.y, 0);
            if (w > 0 && h > 0) DrawnArea += w * h;
        }
        _layers.Plan(list, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (int i = 0; i < list.Length;)
        {
            // runs of items that stayed the same come from the layer cache, in their place in the order
            int end = _layers.RunEnd(i);
            if (end > i)
            {
                Drawn += _layers.DrawRun(i, end, list, this);
                i = end;
                continue;
            }
            if (DrawItem(in list[i])) Drawn++;
            i++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _layers.EndFrame();
        GlNative.SyncStage();
        if (_frame % 300 == 0) Evict();
    }

    /// <summary>True when the item shows anything (it is then drawn).</summary>
    internal static bool Visible(in UiDrawItem it) => it.color.a > 0.001f && it.rect.width > 0 && it.rect.height > 0;

    /// <summary>Draws one item of the list; false when it shows nothing.</summary>
    internal bool DrawItem(in UiDrawItem it)
    {
        if (!Visible(in it)) return false;
        switch (it.kind)
        {
            case UiDrawKind.Image: DrawImage(in it); break;
            case UiDrawKind.Text: DrawText(in it); break;
            case UiDrawKind.Hotkey: DrawKeyCap(in it); break;
        }
        return true;
    }

    /// <summary>The screen box an item may draw into (text can run past its rectangle), before clamping.</summary>
    internal Rect Bounds(in UiDrawItem it)
    {
        var r = it.rect;
        if (it.kind == UiDrawKind.Text && !string.IsNullOrEmpty(it.text))
        {
            var (x0, y0, x1, y1) = TextExtent(in it);
            float minX = MathF.Min(r.x, x0), minY = MathF.Min(r.y, y0);
            r = new Rect(minX, minY, MathF.Max(r.xMax, x1) - minX, MathF.Max(r.yMax, y1) - minY);
        }
        if (it.rotation != 0)
        {
            var a = Turn(in it, new Vector2(r.x, r.y)); var b = Turn(in it, new Vector2(r.xMax, r.y));
            var c = Turn(in it, new Vector2(r.xMax, r.yMax)); var d = Turn(in it, new Vector2(r.x, r.yMax));
            var mn = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var mx = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            r = new Rect(mn.X, mn.Y, mx.X - mn.X, mx.Y - mn.Y);
        }
        return r;
    }

    /// <summary>A point of the unturned rectangle, turned clockwise about the item's pivot.</summary>
    private static Vector2 Turn(in UiDrawItem it, Vector2 p)
    {
        if (it.rotation == 0) return p;
        float a = it.rotation * MathF.PI / 180f;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        var d = p - it.pivot;
        return it.pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    // ------------------------------------------------------------------ images

    private void DrawImage(in UiDrawItem it)
    {
        var r = it.rect;
        Texture2D? tex = it.sprite is { } sp ? SpriteTexture(sp) : null;
        if (it.preserveAspect && it.sprite is { width: > 0, height: > 0 } s)
        {
            // fit the sprite's shape inside the rectangle, centred
            float aspect = s.width / (float)s.height;
            float w = r.width, h = r.height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new Rect(r.x + (r.width - w) * 0.5f, r.y + (r.height - h) * 0.5f, w, h);
        }
        bool filled = it.imageType == ImageType.Filled;
        float fill = filled ? Math.Clamp(it.fillAmount, 0f, 1f) : 1f;
        if (fill <= 0f) return;
        var c = SceneRenderer.ToRl(it.color);

        if (filled && it.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(in it, r, fill, tex, c);
            return;
        }
        // horizontal fill grows from the left edge, vertical fill from the bottom edge
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        var part = r;
        if (filled && fill < 1f)
        {
            if (it.fillMethod == FillMethod.Horizontal) { part.width = r.width * fill; u1 = fill; }
            else { part.height = r.height * fill; part.y = r.yMax - part.height; v0 = 1 - fill; }
        }
        if (tex is null && it.cornerRadius > 0.5f && it.rotation == 0)
        {
            float roundness = Math.Clamp(2f * it.cornerRadius / MathF.Max(1f, MathF.Min(part.width, part.height)), 0f, 1f);
            Raylib.DrawRectangleRounded(new Rectangle(part.x, part.y, part.width, part.height), roundness, 8, c);
            return;
        }
        Quad(in it, part, u0, v0, u1, v1, tex, c);
    }

    private static void Quad(in UiDrawItem it, Rect part, float u0, float v0, float u1, float v1, Texture2D? tex, RlColor c)
    {
        var p00 = Turn(in it, new Vector2(part.x, part.y));
        var p10 = Turn(in it, new Vector2(part.xMax, part.y));
        var p11 = Turn(in it, new Vector2(part.xMax, part.yMax));
        var p01 = Turn(in it, new Vector2(part.x, part.yMax));
        // textured immediate drawing must use quads: raylib's batch gives a new texture only to quad draws
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vtx(p00, u0, v0); Vtx(p01, u0, v1); Vtx(p11, u1, v1); Vtx(p10, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vtx(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A clock-hand fill: from twelve o'clock clockwise through <paramref name="fill"/> of a turn.</summary>
    private void DrawRadial(in UiDrawItem it, Rect r, float fill, Texture2D? tex, RlColor c)
    {
        var center = r.center;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        float end = fill * MathF.Tau;
        // sample the edge every 5 degrees and at the corners, so the edges stay straight
        _angles.Clear();
        for (float a = 0; a < end; a += MathF.PI / 36f) _angles.Add(a);
        float corner = MathF.Atan2(hw, hh);
        foreach (var a in new[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner })
            if (a < end) _angles.Add(a);
        _angles.Add(end);
        _angles.Sort();
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < _angles.Count; i++)
        {
            if (_angles[i + 1] - _angles[i] < 1e-5f) continue;
            // one wedge as a quad whose last corner repeats
            var e1 = Edge(center, hw, hh, _angles[i + 1]);
            Fan(in it, r, center);
            Fan(in it, r, Edge(center, hw, hh, _angles[i]));
            Fan(in it, r, e1);
            Fan(in it, r, e1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Edge(Vector2 center, float hw, float hh, float a)
    {
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    private static void Fan(in UiDrawItem it, Rect r, Vector2 p) => Vtx(Turn(in it, p), (p.X - r.x) / r.width, (p.Y - r.y) / r.height);

    private unsafe Texture2D? SpriteTexture(Sprite s)
    {
        if (_sprites.TryGetValue(s, out var e) && e.version == s.version)
        {
            _sprites[s] = (e.tex, e.version, _frame);
            return e.tex;
        }
        // a sprite without a proper pixel buffer draws as a flat rectangle
        if (s.width <= 0 || s.height <= 0 || s.pixels.Length < s.width * s.height * 4) return null;
        Texture2D tex;
        if (_sprites.TryGetValue(s, out e) && e.tex.Width == s.width && e.tex.Height == s.height)
        {
            tex = e.tex;
            fixed (byte* p = s.pixels) Raylib.UpdateTexture(tex, p);
        }
        else
        {
            if (_sprites.TryGetValue(s, out e)) Raylib.UnloadTexture(e.tex);
            fixed (byte* p = s.pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = s.width, Height = s.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        _sprites[s] = (tex, s.version, _frame);
        return tex;
    }

    // ------------------------------------------------------------------ text

    /// <summary>Where a text's lines go in its rectangle: the first line's top, the line height, and the lines.</summary>
    private (TextLines lines, float top, float lineH, int col, float px, Font font) Layout(in UiDrawItem it)
    {
        var text = it.text ?? "";
        float px = MathF.Max(4f, it.fontSize);
        var font = _fonts.Get(px, it.bold);
        var r = it.rect;
        var lines = text.Length == 0 ? TextLines.Empty : Wrap(text, font, px, r.width, it.bold);
        float lineH = px * 1.15f;
        float blockH = MathF.Max(1, lines.Count) * lineH - (lineH - px);
        int col = (int)it.alignment % 3, row = (int)it.alignment / 3;
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - blockH) * 0.5f, _ => r.yMax - blockH };
        return (lines, y, lineH, col, px, font);
    }

    private static float LineX(in UiDrawItem it, int col, float w)
        => col switch { 0 => it.rect.x, 1 => it.rect.x + (it.rect.width - w) * 0.5f, _ => it.rect.xMax - w };

    /// <summary>The box the text's lines fill, unturned.</summary>
    private (float x0, float y0, float x1, float y1) TextExtent(in UiDrawItem it)
    {
        var (lines, top, lineH, col, px, _) = Layout(in it);
        float x0 = it.rect.x, x1 = it.rect.xMax;
        for (int i = 0; i < lines.Count; i++)
        {
            float x = LineX(in it, col, lines.widths[i]);
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x + lines.widths[i] + 2);
        }
        return (x0 - 1, top - 1, x1 + 1, top + MathF.Max(1, lines.Count) * lineH + px * 0.2f + 1);
    }

    private void DrawText(in UiDrawItem it)
    {
        var (lines, y, lineH, col, px, font) = Layout(in it);
        var r = it.rect;
        var c = SceneRenderer.ToRl(it.color);
        float lastX = col switch { 0 => r.x, 1 => r.center.X, _ => r.xMax }, lastY = y;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines.lines[i];
            float w = lines.widths[i];
            float x = LineX(in it, col, w);
            var pos = new Vector2(x, y);
            if (it.rotation == 0) Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), px, 0, c);
            else Raylib.DrawTextPro(font, line, Turn(in it, pos), Vector2.Zero, it.rotation, px, 0, c);
            lastX = x + w; lastY = y;
            y += lineH;
        }
        if (it.caret)
        {
            var a = Turn(in it, new Vector2(lastX + 1, lastY));
            var b = Turn(in it, new Vector2(lastX + 1, lastY + px));
            Raylib.DrawLineEx(a, b, MathF.Max(1.5f, px / 14f), c);
        }
    }

    /// <summary>A text broken into lines, with each line's width measured once.</summary>
    internal sealed class TextLines
    {
        public static readonly TextLines Empty = new(new List<string>(), new List<float>());
        public readonly List<string> lines;
        public readonly List<float> widths;
        public TextLines(List<string> lines, List<float> widths) { this.lines = lines; this.widths = widths; }
        public int Count => lines.Count;
    }

    /// <summary>Breaks text into lines at newlines and, where a line is wider than the box, between words;
    /// the result (with the line widths) is kept while the text is shown.</summary>
    private TextLines Wrap(string text, Font font, float px, float width, bool bold)
    {
        var key = (text, (int)MathF.Round(px * 4), (int)width, bold);
        if (_wraps.TryGetValue(key, out var cached))
        {
            if (cached.used != _frame) _wraps[key] = (cached.lines, _frame);
            return cached.lines;
        }
        var lines = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (width <= 1 || FontCache.Measure(font, para, px).X <= width + 0.5f) { lines.Add(para); continue; }
            var cur = "";
            foreach (var word in para.Split(' '))
            {
                var next = cur.Length == 0 ? word : cur + " " + word;
                if (cur.Length > 0 && FontCache.Measure(font, next, px).X > width + 0.5f)
                {
                    lines.Add(cur);
                    cur = word;
                }
                else cur = next;
            }
            lines.Add(cur);
        }
        var result = new TextLines(lines, lines.Select(l => FontCache.Measure(font, l, px).X).ToList());
        _wraps[key] = (result, _frame);
        return result;
    }

    // ------------------------------------------------------------------ key caps

    private void DrawKeyCap(in UiDrawItem it)
    {
        var label = it.text ?? "";
        if (label.Length == 0) return;
        var r = it.rect;
        float px = MathF.Max(6f, it.fontSize);
        var font = _fonts.Get(px, true);
        var size = FontCache.Measure(font, label, px);
        // a label wider than its cap (a long key name) shrinks to fit
        if (size.X > r.width - 4 && size.X > 0)
        {
            px *= (r.width - 4) / size.X;
            size = FontCache.Measure(font, label, px);
        }
        float alpha = Math.Clamp(it.color.a, 0f, 1f);
        var bg = new RlColor((byte)18, (byte)22, (byte)28, (byte)(200 * alpha));
        var edge = new RlColor((byte)255, (byte)255, (byte)255, (byte)(140 * alpha));
        var fg = SceneRenderer.ToRl(new Platform.Color(it.color.r, it.color.g, it.color.b, 0.95f * alpha));
        var pos = new Vector2(r.x + (r.width - size.X) * 0.5f, r.y + (r.height - size.Y) * 0.5f);
        if (it.rotation == 0)
        {
            var rect = new Rectangle(r.x, r.y, r.width, r.height);
            Raylib.DrawRectangleRounded(rect, 0.45f, 6, bg);
            Raylib.DrawRectangleRoundedLinesEx(rect, 0.45f, 6, 1f, edge);
            Raylib.DrawTextEx(font, label, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), px, 0, fg);
        }
        else
        {
            Quad(in it, r, 0, 0, 1, 1, null, bg);
            Raylib.DrawTextPro(font, label, Turn(in it, pos), Vector2.Zero, it.rotation, px, 0, fg);
        }
    }

    private void Evict()
    {
        foreach (var k in _wraps.Where(kv => _frame - kv.Value.used > 300).Select(kv => kv.Key).ToList()) _wraps.Remove(k);
        foreach (var k in _sprites.Where(kv => _frame - kv.Value.used > 1800).Select(kv => kv.Key).ToList())
        {
            Raylib.UnloadTexture(_sprites[k].tex);
            _sprites.Remove(k);
        }
    }

    public void Dispose()
    {
        _layers.Dispose();
        foreach (var e in _sprites.Values) Raylib.UnloadTexture(e.tex);
        _sprites.Clear();
        _fonts.Dispose();
    }
}
