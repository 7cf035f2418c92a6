using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HeavyHaul.Desktop.Rendering;
using Raylib_cs;

namespace HeavyHaul.RenderLimit;

/// <summary>What one level frame of the game draws, as the game's frame figures give it.</summary>
internal sealed record FrameShape(int width, int height, int quality, float scale, int msaa, bool perPixel, float fogStart, float fogEnd,
    int triangles, int calls, int ui, float uiArea = 0, int vertices = 0)
{
    /// <summary>The game's meshes are flat-faced (each face its own corners): as many vertices as triangles or more.
    /// The limit then builds its scene of many small boxes rather than of finely cut faces, so that it shades
    /// about as many vertices as the game does for the same triangles.</summary>
    public bool FlatFaced => vertices >= triangles * 1.5;

    /// <summary>Reads the key=value pairs of the game's "frame-figures:" line (keys it lacks keep their defaults).</summary>
    public static FrameShape Parse(string line, FrameShape fallback)
    {
        var ci = CultureInfo.InvariantCulture;
        var kv = line[(line.IndexOf(':') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        int I(string k, int d) => kv.TryGetValue(k, out var v) ? int.Parse(v, ci) : d;
        float F(string k, float d) => kv.TryGetValue(k, out var v) ? float.Parse(v, ci) : d;
        var fog = kv.TryGetValue("fog", out var fs) ? fs.Split(',').Select(x => float.Parse(x, ci)).ToArray() : new[] { fallback.fogStart, fallback.fogEnd };
        return new FrameShape(I("width", fallback.width), I("height", fallback.height), I("quality", fallback.quality), F("scale", fallback.scale),
            I("msaa", fallback.msaa), kv.TryGetValue("lighting", out var l) ? l == "pixel" : fallback.perPixel, fog[0], fog[1],
            I("triangles", fallback.triangles), I("calls", fallback.calls), I("ui", fallback.ui), F("ui_area", fallback.uiArea), I("vertices", fallback.vertices));
    }

    public string Args()
    {
        var ci = CultureInfo.InvariantCulture;
        return string.Format(ci, "--width {0} --height {1} --scale {2} --msaa {3} --lighting {4} --fog {5},{6} --triangles {7} --calls {8} --ui {9} --ui-area {10} --vertices {11}",
            width, height, scale, msaa, perPixel ? "pixel" : "vertex", fogStart, fogEnd, triangles, calls, ui, uiArea, vertices);
    }
}

/// <summary>
/// The limit: raylib alone drawing a street of boxes with the frame's triangle and draw-call count, through the
/// game's lighting shader (same fog and lighting mode) and the game's view target (same render scale and
/// multisampling), a sky gradient, and as many UI items (rounded panels, labels, flat boxes) as the frame had.
/// No game update, no scene walk, no culling: what is left is what the drawing library costs.
/// </summary>
internal static class LimitFrame
{
    public static int Run(FrameShape f, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(f.width, f.height, "render limit");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("could not open a window (is DISPLAY set?)"); return 1; }
        Raylib.SetTargetFPS(0);
        var lit = new LitShader(f.perPixel);
        var view = new ViewTarget();
        var meshes = BuildStreet(f.triangles, Math.Max(1, f.calls), f.fogEnd, f.FlatFaced, out int triangles, out var placed);
        var font = LoadFont();
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        const int warmup = 30;
        var split = new double[3];
        for (int frame = 0; frame < frames + warmup && !Raylib.WindowShouldClose(); frame++)
        {
            double t0 = clock.Elapsed.TotalMilliseconds;
            float z = (float)(clock.Elapsed.TotalSeconds * 8.0 % 40.0);
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            var (rw, rh) = view.Begin(w, h, (int)(w * f.scale), (int)(h * f.scale), f.msaa);
            DrawWorld(lit, meshes, placed, f, rw, rh, z);
            GlNative.SyncStage();
            double t1 = clock.Elapsed.TotalMilliseconds;
            view.End();
            DrawUi(font, f.ui, f.uiArea, w, h);
            GlNative.SyncStage();
            double t2 = clock.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            if (frame >= warmup)
            {
                times.Add(clock.Elapsed.TotalMilliseconds - t0);
                split[0] += t1 - t0; split[1] += t2 - t1; split[2] += clock.Elapsed.TotalMilliseconds - t2;
            }
        }
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        view.Dispose();
        lit.Dispose();
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        if (GlNative.SyncStages && times.Count > 0)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "limit time per frame: 3D view {0:0.00} ms, view put in the window and UI {1:0.00} ms, present {2:0.00} ms",
                split[0] / times.Count, split[1] / times.Count, split[2] / times.Count));
        var sorted = times.OrderBy(x => x).ToArray();
        double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "limit-figures: fps={0:0.0} median={1:0.00} p99={2:0.00} worst={3:0.00} triangles={4} calls={5} ui={6} frames={7}",
            times.Count * 1000.0 / times.Sum(), P(0.5), P(0.99), sorted[^1], triangles, meshes.Count, f.ui, times.Count));
        return 0;
    }

    private readonly record struct Placed(Matrix4x4 transform, Raylib_cs.Color tint, float distance);

    private static void DrawWorld(LitShader lit, List<Raylib_cs.Mesh> meshes, List<Placed> placed, FrameShape f, int rw, int rh, float z)
    {
        var sky = new Raylib_cs.Color(140, 190, 235, 255);
        var haze = new Raylib_cs.Color(200, 215, 225, 255);
        Raylib.ClearBackground(haze);
        Raylib.DrawRectangleGradientV(0, 0, rw, rh / 2, sky, haze);
        Rlgl.DrawRenderBatchActive();
        var savedP = Rlgl.GetMatrixProjection();
        var savedM = Rlgl.GetMatrixModelview();
        var eye = new Vector3(0, 3.2f, z - 12f);
        float far = MathF.Max(f.fogEnd, 100f);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(60f * MathF.PI / 180f, rw / (float)rh, 0.3f, far));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, eye + new Vector3(0, -0.12f, 1), Vector3.UnitY));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        lit.SetFrame(f.perPixel, Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)), new Vector3(0.85f), new Vector3(0.4f), eye, f.fogEnd > 0,
            new Vector3(0.78f, 0.84f, 0.88f), f.fogStart, f.fogEnd);
        for (int i = 0; i < meshes.Count; i++)
        {
            lit.SetTint(placed[i].tint);
            Raylib.DrawMesh(meshes[i], lit.material, placed[i].transform);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedP);
        Rlgl.SetMatrixModelView(savedM);
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The UI's items: see-through rounded panels, labels and flat boxes, sized so that together they cover as
    /// many pixels as the game's items did (<paramref name="area"/>; a default size when it is not known).
    /// </summary>
    private static void DrawUi(Font font, int items, float area, int w, int h)
    {
        var panel = new Raylib_cs.Color(20, 40, 70, 200);
        var flat = new Raylib_cs.Color(250, 140, 30, 255);
        int boxes = Math.Max(1, items - items / 3);
        // panels and boxes share the area; a label covers about a 160 x 24 strip of it
        float each = area > 0 ? MathF.Max(100f, (area - items / 3 * 160f * 24f) / boxes) : 3600f;
        float bw = MathF.Sqrt(each * 3f), bh = each / bw;
        for (int i = 0; i < items; i++)
        {
            float x = 10 + (i * 137) % Math.Max(1, (int)(w - bw - 20)), y = 10 + (i * 53) % Math.Max(1, (int)(h - bh - 20));
            switch (i % 3)
            {
                case 0: Raylib.DrawRectangleRounded(new Rectangle(x, y, bw, bh), 0.3f, 8, panel); break;
                case 1: Raylib.DrawTextEx(font, "Four trucks wait", new Vector2(x + 8, y + 6), 20, 0, Raylib_cs.Color.White); break;
                default: Raylib.DrawRectangle((int)x, (int)y, (int)bw, (int)bh, flat); break;
            }
        }
    }

    private static Font LoadFont()
    {
        const string path = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (!File.Exists(path)) return Raylib.GetFontDefault();
        var f = Raylib.LoadFontEx(path, 20, null!, 0);
        return Raylib.IsFontValid(f) ? f : Raylib.GetFontDefault();
    }

    /// <summary>
    /// A level's frame as the game draws it: about half the calls are cells of the ground (96 m squares with a
    /// few buildings each, baked into one mesh, as the game batches its static scenery) and carry most of the
    /// triangles; the rest are small moving things near the road (vehicles, their parts, props). Together
    /// <paramref name="calls"/> meshes of about <paramref name="triangles"/> triangles.
    /// </summary>
    private static List<Raylib_cs.Mesh> BuildStreet(int triangles, int calls, float depth, bool flat, out int made, out List<Placed> placed)
    {
        var meshes = new List<Raylib_cs.Mesh>(calls);
        placed = new List<Placed>(calls);
        made = 0;
        var rng = new Random(7);
        depth = Math.Clamp(depth, 100f, 1000f);
        int cells = Math.Max(1, calls * 45 / 100), props = calls - cells;
        int cellTriangles = props > 0 ? triangles * 8 / 10 : triangles;
        // cells in rows across the street, from the camera out to the end of the fog
        int across = 3, rows = (cells + across - 1) / across;
        for (int i = 0; i < cells; i++)
        {
            int want = Math.Max(60, (cellTriangles - made) / (cells - i));
            float cx = (i % across - 1) * 96f, cz = (i / across) * MathF.Max(96f, depth / rows) + 30f;
            var b = new BoxBatch();
            // ground tile (a road runs through the middle column), then four buildings
            int g = Math.Clamp((int)MathF.Sqrt(want * 0.3f / 12f), 1, 60);
            var groundColor = i % across == 1 ? new Color4b(88, 90, 94) : new Color4b(110, 150, 90);
            if (flat) b.Tiles(new Vector3(cx, -0.1f, cz), new Vector3(96f, 0.2f, 96f), groundColor, g);
            else b.Box(new Vector3(cx, -0.1f, cz), new Vector3(96f, 0.2f, 96f), groundColor, g);
            for (int k = 0; k < 4; k++)
            {
                float bw = 10f + (float)rng.NextDouble() * 14f, bh = 6f + (float)rng.NextDouble() * 18f, bd = 10f + (float)rng.NextDouble() * 14f;
                float x = i % across == 1 ? (k % 2 == 0 ? -1 : 1) * (18f + bw * 0.5f) : (float)(rng.NextDouble() - 0.5) * 50f;
                float z = (k - 1.5f) * 22f;
                int gk = Math.Clamp((int)MathF.Sqrt(want * 0.7f / 4f / 12f), 1, 60);
                var color = new Color4b((byte)rng.Next(120, 230), (byte)rng.Next(110, 210), (byte)rng.Next(100, 200));
                if (flat) b.Floors(new Vector3(cx + x, bh * 0.5f, cz + z), new Vector3(bw, bh, bd), color, Math.Max(1, (int)(want * 0.7f / 4f / 12f)));
                else b.Box(new Vector3(cx + x, bh * 0.5f, cz + z), new Vector3(bw, bh, bd), color, gk);
            }
            var mesh = b.Upload();
            made += mesh.TriangleCount;
            meshes.Add(mesh);
            placed.Add(new Placed(Matrix4x4.Identity, Raylib_cs.Color.White, cz));
        }
        for (int i = 0; i < props; i++)
        {
            int want = Math.Max(12, (triangles - made) / (props - i));
            int g = Math.Clamp((int)MathF.Round(MathF.Sqrt(want / 12f)), 1, 100);
            float x = (float)(rng.NextDouble() - 0.5) * 24f, z = 12f + (float)rng.NextDouble() * 140f;
            var size = new Vector3(1f + (float)rng.NextDouble() * 1.5f, 0.8f + (float)rng.NextDouble() * 1.5f, 1.5f + (float)rng.NextDouble() * 4f);
            var b = new BoxBatch();
            if (flat) b.Floors(Vector3.Zero, Vector3.One, new Color4b(255, 255, 255), Math.Max(1, want / 12));
            else b.Box(Vector3.Zero, Vector3.One, new Color4b(255, 255, 255), g);
            var mesh = b.Upload();
            made += mesh.TriangleCount;
            meshes.Add(mesh);
            var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(x, size.Y * 0.5f, z);
            placed.Add(new Placed(Matrix4x4.Transpose(m), new Raylib_cs.Color((byte)rng.Next(60, 250), (byte)rng.Next(60, 250), (byte)rng.Next(60, 250), (byte)255), z));
        }
        // near to far, as the game sorts its opaque draws
        var list = placed;
        var order = Enumerable.Range(0, meshes.Count).OrderBy(k => list[k].distance).ToArray();
        placed = order.Select(k => list[k]).ToList();
        return order.Select(k => meshes[k]).ToList();
    }

    private readonly record struct Color4b(byte r, byte g, byte b);

    /// <summary>Boxes with their faces cut into grids, collected into one indexed mesh (16-bit indices).</summary>
    private sealed class BoxBatch
    {
        private readonly List<Vector3> _p = new(), _n = new();
        private readonly List<Color4b> _c = new();
        private readonly List<ushort> _i = new();

        /// <summary>A slab cut into <paramref name="n"/> × <paramref name="n"/> plain boxes side by side.</summary>
        public void Tiles(Vector3 center, Vector3 size, Color4b color, int n)
        {
            var piece = new Vector3(size.X / n, size.Y, size.Z / n);
            for (int a = 0; a < n; a++)
                for (int c = 0; c < n; c++)
                    Box(center + new Vector3((a + 0.5f) * piece.X - size.X * 0.5f, 0, (c + 0.5f) * piece.Z - size.Z * 0.5f), piece, color, 1);
        }

        /// <summary>A block cut into <paramref name="n"/> plain boxes stacked up.</summary>
        public void Floors(Vector3 center, Vector3 size, Color4b color, int n)
        {
            var piece = size with { Y = size.Y / n };
            for (int k = 0; k < n; k++)
                Box(center + new Vector3(0, (k + 0.5f) * piece.Y - size.Y * 0.5f, 0), piece, color, 1);
        }

        public void Box(Vector3 center, Vector3 size, Color4b color, int g)
        {
            var normals = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
            if (_p.Count + (g + 1) * (g + 1) * 6 > ushort.MaxValue) return;
            foreach (var n in normals)
            {
                // two axes across the face, so that u x w points along the normal (front faces wind counter-clockwise)
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var w = Vector3.Cross(n, u);
                int start = _p.Count;
                for (int a = 0; a <= g; a++)
                    for (int b = 0; b <= g; b++)
                    {
                        _p.Add(center + (n * 0.5f + u * (a / (float)g - 0.5f) + w * (b / (float)g - 0.5f)) * size);
                        _n.Add(n);
                        _c.Add(color);
                    }
                for (int a = 0; a < g; a++)
                    for (int b = 0; b < g; b++)
                    {
                        ushort i00 = (ushort)(start + a * (g + 1) + b), i10 = (ushort)(i00 + g + 1), i01 = (ushort)(i00 + 1), i11 = (ushort)(i10 + 1);
                        _i.Add(i00); _i.Add(i10); _i.Add(i11);
                        _i.Add(i00); _i.Add(i11); _i.Add(i01);
                    }
            }
        }

        public unsafe Raylib_cs.Mesh Upload()
        {
            int vc = _p.Count, tc = _i.Count / 3;
            var mesh = new Raylib_cs.Mesh { VertexCount = vc, TriangleCount = tc };
            mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
            mesh.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(tc * 3 * sizeof(ushort)));
            for (int v = 0; v < vc; v++)
            {
                mesh.Vertices[v * 3] = _p[v].X; mesh.Vertices[v * 3 + 1] = _p[v].Y; mesh.Vertices[v * 3 + 2] = _p[v].Z;
                mesh.Normals[v * 3] = _n[v].X; mesh.Normals[v * 3 + 1] = _n[v].Y; mesh.Normals[v * 3 + 2] = _n[v].Z;
                mesh.Colors[v * 4] = _c[v].r; mesh.Colors[v * 4 + 1] = _c[v].g; mesh.Colors[v * 4 + 2] = _c[v].b; mesh.Colors[v * 4 + 3] = 255;
            }
            for (int k = 0; k < _i.Count; k++) mesh.Indices[k] = _i[k];
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
