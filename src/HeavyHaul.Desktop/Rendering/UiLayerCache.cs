using System.Numerics;
using System.Runtime.CompilerServices;
using HeavyHaul.Platform;
using Raylib_cs;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// Keeps the parts of the UI that do not change between frames as finished pictures. Each frame every item of
/// the draw list gets a fingerprint of everything that shows (kind, place, colour, sprite and its version,
/// fill, text, size, alignment); an item whose fingerprint has held for a few frames is settled. A run of
/// settled items in a row — a panel with its texts and key caps — is drawn once into a texture the size of
/// its box and from then on put on screen as one quad, in its place in the order, until something in it
/// changes. Items that change (a speed read-out, a blinking caret) are drawn as usual between the runs.
/// The pictures hold premultiplied colour, so a see-through panel blends onto the 3D view as it did when
/// its items were drawn one by one.
/// </summary>
internal sealed class UiLayerCache : IDisposable
{
    /// <summary>Frames an item must keep its fingerprint before it goes into a picture.</summary>
    public const int SettleFrames = 3;
    /// <summary>
    /// An item that changed again after resting fewer than <see cref="RestlessBelow"/> frames (the speed while it
    /// climbs, a count going down) must rest this long before it goes into a picture: else each short rest makes
    /// a new picture of its whole panel, only to drop it a few frames later.
    /// </summary>
    public const int RestlessSettleFrames = 60, RestlessBelow = 30;
    /// <summary>Fewer visible items than this in a run are cheaper to draw directly.</summary>
    public const int MinRun = 3;
    private const int MaxPictures = 96;
    /// <summary>Pictures made in one frame at most; the other settled runs wait for a later frame.</summary>
    public const int MaxMadePerFrame = 2;

    private sealed class Picture
    {
        public RenderTexture2D rt;
        public int x, y, w, h;
        public int used;
        /// <summary>The parts of the picture that hold anything, in its own pixels from its top left; the
        /// rest (the gaps between a panel's buttons, between a bar's ends) is left out when it is put on screen.</summary>
        public Rectangle[] parts = Array.Empty<Rectangle>();
        public int drawnArea;
    }

    private long[] _hash = Array.Empty<long>(), _prev = Array.Empty<long>();
    private int[] _age = Array.Empty<int>(), _prevAge = Array.Empty<int>();
    private bool[] _restless = Array.Empty<bool>(), _prevRestless = Array.Empty<bool>();
    private int[] _runEnd = Array.Empty<int>();
    private readonly Dictionary<long, Picture> _pictures = new();
    private int _frame, _screenW, _screenH;

    /// <summary>Pictures drawn into this frame, and in all (for the figures).</summary>
    public int Redrawn { get; private set; }
    public long RedrawnTotal { get; private set; }
    /// <summary>Pictures drawn by every cache, in all (for the frame notes).</summary>
    public static int PicturesDrawn { get; private set; }
    /// <summary>Items put on screen from pictures, in all.</summary>
    public long ItemsFromPictures { get; private set; }

    /// <summary>Fingerprints the frame's items and finds the settled runs.</summary>
    public void Plan(ReadOnlySpan<UiDrawItem> list, int screenW, int screenH)
    {
        _frame++;
        Redrawn = 0;
        _screenW = screenW; _screenH = screenH;
        int n = list.Length;
        if (_hash.Length < n)
        {
            int cap = Math.Max(n, _hash.Length * 2);
            Array.Resize(ref _hash, cap); Array.Resize(ref _age, cap); Array.Resize(ref _runEnd, cap);
            Array.Resize(ref _prev, cap); Array.Resize(ref _prevAge, cap);
            Array.Resize(ref _restless, cap); Array.Resize(ref _prevRestless, cap);
        }
        for (int i = 0; i < n; i++)
        {
            long h = UiRenderer.Visible(in list[i]) ? Fingerprint(in list[i]) : 0;
            _hash[i] = h;
            bool same = h == _prev[i];
            _age[i] = same ? Math.Min(_prevAge[i] + 1, 1000) : 0;
            // each change says whether the rest before it was short; a new item (nothing there before) is not restless
            _restless[i] = same ? _prevRestless[i] : _prevAge[i] < RestlessBelow && _prev[i] != 0;
        }
        // runs of settled items (invisible items inside a run do not break it)
        for (int i = 0; i < n; i++) _runEnd[i] = i;
        for (int i = 0; i < n;)
        {
            if (!Settled(i)) { i++; continue; }
            int j = i, visible = 0;
            while (j < n && (Settled(j) || _hash[j] == 0))
            {
                if (_hash[j] != 0) visible++;
                j++;
            }
            if (visible >= MinRun) _runEnd[i] = j;
            i = j;
        }
        // this frame becomes the one the next compares with
        (_prev, _hash) = (_hash, _prev);
        (_prevAge, _age) = (_age, _prevAge);
        (_prevRestless, _restless) = (_restless, _prevRestless);
        for (int i = n; i < _prev.Length; i++) { _prev[i] = 0; _prevAge[i] = 0; _prevRestless[i] = false; }
    }

    private bool Settled(int i) => _hash[i] != 0 && _age[i] >= (_restless[i] ? RestlessSettleFrames : SettleFrames);

    /// <summary>Where the settled run starting at item <paramref name="i"/> ends (exclusive); <paramref name="i"/> when none starts there.</summary>
    public int RunEnd(int i) => i < _runEnd.Length ? _runEnd[i] : i;

    /// <summary>Puts the run's pictures on screen, drawing them first when new; returns the run's visible items.</summary>
    public int DrawRun(int start, int end, ReadOnlySpan<UiDrawItem> list, UiRenderer ui)
    {
        // the run's length is in its key: hidden items do not count in the fingerprint, and a run of the same shown
        // items with more hidden ones between them is another run
        long runKey = Key(start, end) * 31 + (end - start);
        if (!_cuts.TryGetValue(runKey, out var cuts))
        {
            if (_cuts.Count > 512) _cuts.Clear();
            _cuts[runKey] = cuts = Cuts(start, end, list, ui);
        }
        // the cuts are kept from where the run starts: the same run of items can stand further up or down the
        // list in another frame (an item before it shown or hidden), and its cuts must move with it
        int visible = 0, a = start;
        foreach (var offset in cuts)
        {
            int b = Math.Min(start + offset, end);
            visible += DrawPicture(a, b, list, ui);
            a = b;
        }
        if (a < end) visible += DrawPicture(a, end, list, ui);
        return visible;
    }

    /// <summary>The fingerprint of items start..end (this frame's, which Plan left in _prev).</summary>
    private long Key(int start, int end)
    {
        long key = 1469598103934665603L;
        for (int i = start; i < end; i++)
            if (_prev[i] != 0) key = (key ^ _prev[i]) * 1099511628211L;
        return key;
    }

    /// <summary>
    /// Splits a run into pictures of items that lie together: a run with a bar at the top and buttons at the
    /// bottom would otherwise make one picture the size of the screen, most of it empty but still blended.
    /// Returns where each picture ends, counted from the run's start.
    /// </summary>
    private int[] Cuts(int start, int end, ReadOnlySpan<UiDrawItem> list, UiRenderer ui)
    {
        var cuts = new List<int>();
        Rect box = default;
        float area = 0;
        bool any = false;
        for (int i = start; i < end; i++)
        {
            if (!UiRenderer.Visible(in list[i])) continue;
            var b = ui.Bounds(in list[i]);
            if (any)
            {
                float x0 = MathF.Min(box.x, b.x), y0 = MathF.Min(box.y, b.y);
                var u = new Rect(x0, y0, MathF.Max(box.xMax, b.xMax) - x0, MathF.Max(box.yMax, b.yMax) - y0);
                float items = area + b.width * b.height;
                // the new item would leave most of the picture empty: start another one here
                if (u.width * u.height > 2f * items + 20000f)
                {
                    cuts.Add(i - start);
                    box = b; area = b.width * b.height;
                    continue;
                }
                box = u; area = items;
            }
            else { box = b; area = b.width * b.height; any = true; }
        }
        cuts.Add(end - start);
        return cuts.ToArray();
    }

    private readonly Dictionary<long, int[]> _cuts = new();

    private int DrawPicture(int start, int end, ReadOnlySpan<UiDrawItem> list, UiRenderer ui)
    {
        long key = Key(start, end);
        int visible = 0;
        for (int i = start; i < end; i++) if (_prev[i] != 0) visible++;
        if (visible == 0) return 0;
        if (!_pictures.TryGetValue(key, out var pic))
        {
            // a panel that opens or changes much at once would make many pictures in one frame (each a target
            // switch, a clear and a draw on top of drawing its items): a few a frame, the rest drawn as usual
            if (Redrawn >= MaxMadePerFrame)
            {
                for (int i = start; i < end; i++) ui.DrawItem(in list[i]);
                return visible;
            }
            pic = Make(start, end, list, ui);
            if (pic is null)
            {
                for (int i = start; i < end; i++) ui.DrawItem(in list[i]);
                return visible;
            }
            _pictures[key] = pic;
        }
        pic.used = _frame;
        ItemsFromPictures += visible;
        Put(pic);
        return visible;
    }

    private Picture? Make(int start, int end, ReadOnlySpan<UiDrawItem> list, UiRenderer ui)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = start; i < end; i++)
        {
            if (!UiRenderer.Visible(in list[i])) continue;
            var b = ui.Bounds(in list[i]);
            x0 = MathF.Min(x0, b.x); y0 = MathF.Min(y0, b.y); x1 = MathF.Max(x1, b.xMax); y1 = MathF.Max(y1, b.yMax);
        }
        // whole pixels with a pixel to spare (rounded corners and text reach a little past their boxes), on screen
        int px = Math.Max(0, (int)MathF.Floor(x0) - 1), py = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int qx = Math.Min(_screenW, (int)MathF.Ceiling(x1) + 1), qy = Math.Min(_screenH, (int)MathF.Ceiling(y1) + 1);
        int w = qx - px, h = qy - py;
        if (w <= 0 || h <= 0) return null;
        // a picture of the same size that was not shown last frame is drawn over rather than made anew
        Picture? pic = null;
        long reuse = 0;
        foreach (var (k, p) in _pictures)
            if (p.w == w && p.h == h && p.used < _frame - 1) { pic = p; reuse = k; break; }
        if (pic is not null) _pictures.Remove(reuse);
        else
        {
            if (_pictures.Count >= MaxPictures) EvictOldest();
            var rt = Raylib.LoadRenderTexture(w, h);
            if (rt.Id == 0) return null;
            pic = new Picture { rt = rt, w = w, h = h };
        }
        pic.x = px; pic.y = py;
        pic.parts = Parts(start, end, list, ui, px, py, w, h);
        pic.drawnArea = 0;
        foreach (var r in pic.parts) pic.drawnArea += (int)(r.Width * r.Height);
        Redrawn++;
        RedrawnTotal++;
        PicturesDrawn++;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(pic.rt);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // colour blends as usual; the picture's alpha collects coverage, so it holds premultiplied colour
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-px, -py, 0);
        Rlgl.DisableBackfaceCulling();
        for (int i = start; i < end; i++) ui.DrawItem(in list[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Rlgl.DisableBackfaceCulling();
        return pic;
    }

    /// <summary>Side of the squares a picture is put on screen by: a square no item's box reaches is left out.</summary>
    public const int Tile = 16;

    /// <summary>
    /// The squares of a picture of <paramref name="w"/> × <paramref name="h"/> pixels at (<paramref name="px"/>,
    /// <paramref name="py"/>) that one of <paramref name="boxes"/> touches (with two pixels to spare for rounded
    /// corners, outlines and the reach of letters), as rectangles in the picture's pixels: the squares of a row
    /// joined where they touch, and rows with the same runs joined into one.
    /// </summary>
    internal static Rectangle[] Parts(ReadOnlySpan<Rect> boxes, int px, int py, int w, int h)
    {
        int cols = (w + Tile - 1) / Tile, rows = (h + Tile - 1) / Tile;
        var used = new bool[cols * rows];
        foreach (var b in boxes)
        {
            int c0 = Math.Max(0, (int)MathF.Floor((b.x - 2 - px) / Tile)), c1 = Math.Min(cols - 1, (int)MathF.Floor((b.xMax + 2 - px) / Tile));
            int r0 = Math.Max(0, (int)MathF.Floor((b.y - 2 - py) / Tile)), r1 = Math.Min(rows - 1, (int)MathF.Floor((b.yMax + 2 - py) / Tile));
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) used[r * cols + c] = true;
        }
        var parts = new List<Rectangle>();
        // the runs of the rows above that go on unchanged: first column, last column, first row
        var open = new List<(int c0, int c1, int r0)>();
        var row = new List<(int c0, int c1)>();
        for (int r = 0; r <= rows; r++)
        {
            row.Clear();
            for (int c = 0; r < rows && c < cols; c++)
            {
                if (!used[r * cols + c]) continue;
                int c0 = c;
                while (c + 1 < cols && used[r * cols + c + 1]) c++;
                row.Add((c0, c));
            }
            var next = new List<(int c0, int c1, int r0)>();
            foreach (var o in open)
            {
                int k = row.FindIndex(x => x.c0 == o.c0 && x.c1 == o.c1);
                if (k >= 0) { next.Add(o); row.RemoveAt(k); continue; }
                float x = o.c0 * Tile, y = o.r0 * Tile;
                parts.Add(new Rectangle(x, y, MathF.Min(w, (o.c1 + 1) * Tile) - x, MathF.Min(h, r * Tile) - y));
            }
            foreach (var x in row) next.Add((x.c0, x.c1, r));
            open = next;
        }
        return parts.ToArray();
    }

    private static Rectangle[] Parts(int start, int end, ReadOnlySpan<UiDrawItem> list, UiRenderer ui, int px, int py, int w, int h)
    {
        var boxes = new List<Rect>();
        for (int i = start; i < end; i++)
            if (UiRenderer.Visible(in list[i])) boxes.Add(ui.Bounds(in list[i]));
        return Parts(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(boxes), px, py, w, h);
    }

    /// <summary>
    /// Puts a picture on screen part by part. Its texels are the finished, premultiplied colour, so a program that
    /// only fetches them is enough (the driver's cheapest, which counts over half a screen of UI).
    /// </summary>
    private static void Put(Picture pic)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.BeginShaderMode(PlainShader);
        foreach (var r in pic.parts)
        {
            // render targets are stored bottom-up: flip while placing
            var src = new Rectangle(r.X, pic.h - r.Y - r.Height, r.Width, -r.Height);
            Raylib.DrawTexturePro(pic.rt.Texture, src, new Rectangle(pic.x + r.X, pic.y + r.Y, r.Width, r.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    private static Shader _plain;

    /// <summary>A program that draws a texture's texels as they are (no tint); raylib's own when it does not build.</summary>
    private static Shader PlainShader
    {
        get
        {
            if (_plain.Id == 0)
            {
                var sh = Raylib.LoadShaderFromMemory(null, """
                    #version 330
                    in vec2 fragTexCoord;
                    uniform sampler2D texture0;
                    out vec4 finalColor;
                    void main() { finalColor = texture(texture0, fragTexCoord); }
                    """);
                _plain = Raylib.IsShaderValid(sh) ? sh : Raylib.LoadShaderFromMemory((string)null!, (string)null!);
            }
            return _plain;
        }
    }

    /// <summary>Readies the drawing state of putting a picture on screen (into the window's back buffer, which the first frame draws over).</summary>
    public static void Warm()
    {
        var rt = Raylib.LoadRenderTexture(16, 16);
        if (rt.Id == 0) return;
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Raylib_cs.Color(40, 40, 40, 128));
        Raylib.EndTextureMode();
        Put(new Picture { rt = rt, w = 16, h = 16, parts = new[] { new Rectangle(0, 0, 16, 16) } });
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(rt);
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private void EvictOldest()
    {
        long oldest = 0; int used = int.MaxValue;
        foreach (var (k, p) in _pictures) if (p.used < used) { used = p.used; oldest = k; }
        if (_pictures.Remove(oldest, out var pic)) Raylib.UnloadRenderTexture(pic.rt);
    }

    /// <summary>Lets go of pictures not shown for a while.</summary>
    public void EndFrame()
    {
        if (_frame % 120 != 0) return;
        List<long>? stale = null;
        foreach (var (k, p) in _pictures) if (_frame - p.used > 240) (stale ??= new()).Add(k);
        if (stale is null) return;
        foreach (var k in stale)
        {
            Raylib.UnloadRenderTexture(_pictures[k].rt);
            _pictures.Remove(k);
        }
    }

    /// <summary>Everything about an item that shows on screen, in one number (0 is kept for "shows nothing").</summary>
    private static long Fingerprint(in UiDrawItem it)
    {
        var h = new HashCode();
        h.Add(it.kind);
        h.Add(it.rect.x); h.Add(it.rect.y); h.Add(it.rect.width); h.Add(it.rect.height);
        h.Add(it.rotation);
        if (it.rotation != 0) { h.Add(it.pivot.X); h.Add(it.pivot.Y); }
        h.Add(it.color.r); h.Add(it.color.g); h.Add(it.color.b); h.Add(it.color.a);
        if (it.sprite is { } sp) { h.Add(RuntimeHelpers.GetHashCode(sp)); h.Add(sp.version); }
        h.Add(it.imageType); h.Add(it.fillMethod); h.Add(it.fillAmount); h.Add(it.preserveAspect); h.Add(it.cornerRadius);
        h.Add(it.text); h.Add(it.fontSize); h.Add(it.alignment); h.Add(it.bold); h.Add(it.caret);
        long a = h.ToHashCode();
        // a second, differently seeded hash makes a mix-up of two different items practically impossible
        var h2 = new HashCode();
        h2.Add(it.text?.Length ?? -1); h2.Add(it.rect.x * 3.1f + it.rect.y); h2.Add(it.color.a + it.fillAmount * 7f); h2.Add(it.kind); h2.Add(it.fontSize);
        long v = (a << 32) ^ (uint)h2.ToHashCode();
        return v == 0 ? 1 : v;
    }

    public void Dispose()
    {
        foreach (var p in _pictures.Values) Raylib.UnloadRenderTexture(p.rt);
        _pictures.Clear();
    }
}
