using System.Numerics;
using HeavyHaul.Platform;
using Raylib_cs;
using Transform = HeavyHaul.Platform.Transform;
using GameCamera = HeavyHaul.Platform.Camera;
using GameColor = HeavyHaul.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>Figures of the last drawn frame (shown by the benchmark summary).</summary>
internal struct RenderStats
{
    public int dynamicDrawn, dynamicCulled, staticChunksDrawn, staticChunksCulled, triangles, shadows, particles, lines;
    /// <summary>Meshes submitted (one draw call each), and the fog range used.</summary>
    public int drawCalls;
    /// <summary>Vertices of the meshes submitted (the vertex shader's work).</summary>
    public int vertices;
    public float fogStart, fogEnd;
    public bool drewScene;
}

/// <summary>
/// Draws the game's 3D view: the scene's active objects as the main camera sees them, lit by the first
/// directional light, fogged with distance, with batched static scenery, blob shadows, particles and lines.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly MeshCache _meshes = new();
    private readonly StaticBatcher _static = new();
    private readonly LitShader _lit;
    private readonly EffectsRenderer _effects = new();
    private readonly ClusterDraw _cells = new();

    // collected each frame
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<(MeshRenderer r, float dist)> _transparent = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<StaticBatcher.Chunk> _chunks = new();
    private readonly List<StaticBatcher.ChunkBox> _chunkBoxes = new();
    private readonly Dictionary<Transform, ShadowBody> _bodies = new(ReferenceEqualityComparer.Instance);
    private Light? _sun;
    private readonly List<OpaqueDraw> _opaque = new();
    private static readonly RlColor White = new(255, 255, 255, 255);

    /// <summary>One opaque draw: the distance it sorts by, the mesh, its raylib-layout transform, its tint; the
    /// ground sorts after every other.</summary>
    private readonly record struct OpaqueDraw(float distance, GpuMesh mesh, Matrix4x4 transform, RlColor tint, bool mirrored, bool cell = false, bool ground = false);

    public RenderStats stats;

    internal sealed class ShadowBody
    {
        public Transform body = null!;
        public Vector3 min, max; // in the body's local space
        public bool any;
        public int frame;
    }

    private int _frame;

    /// <summary>Shares of a frame's opaque vertices after which the scene drawn so far is handed to the driver
    /// (three parts measured best at every quality level on the software renderer; more parts cost more than they
    /// gain, as each part loads the view's tiles again).</summary>
    private static readonly float[] SplitShares = { 0.25f, 0.55f };
    private int _lastVertices;

    public SceneRenderer()
    {
        _lit = new LitShader(RenderPlan.Current.lighting == LightingMode.PerPixel);
        // the driver's first use of each drawing state happens here rather than in the first level frame
        GpuWarmup.World(_lit, _effects, multisampled: false);
    }

    /// <summary>The same for a multisampled 3D view (it costs the software renderer some 60 ms, and the menu's
    /// first frame is drawn without samples, so this waits for the second).</summary>
    public void WarmMultisampled() => GpuWarmup.World(_lit, _effects, multisampled: true);

    /// <summary>Vertices submitted in all frames that showed a scene, and how many frames (for the limit bench's figures).</summary>
    public static long VerticesDrawn { get; private set; }
    public static long ScenesDrawn { get; private set; }

    public int MeshCount => _meshes.Count;
    public int MeshUploads => _meshes.Uploads;
    /// <summary>Time of the last frame's walk over the scene (collecting what to draw, static batching).</summary>
    public double CollectMs { get; private set; }
    public StaticBatcher Static => _static;

    /// <summary>Draws the 3D view into the current target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(int width, int height)
    {
        _frame++;
        stats = default;
        CollectMs = 0;
        var cam = Engine.HasCurrent ? GameCamera.main : null;
        if (cam is null)
        {
            Raylib.ClearBackground(new RlColor(12, 14, 18, 255));
            _meshes.EndFrame();
            return;
        }

        var q = GraphicsSettings.current;
        float far = MathF.Min(cam.farClipPlane, q.drawDistance);
        var ct = cam.transform;
        var view = RenderView.Create(ct.position, ct.rotation, cam.fieldOfView, width / (float)Math.Max(1, height),
            cam.nearClipPlane, far, cam.orthographic, cam.orthographicSize);

        long walk = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect();
        CollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(walk).TotalMilliseconds;

        // fog also hides the cut where the quality level ends the view short of the camera's far plane
        bool fog = RenderSettings.fog || far < cam.farClipPlane - 1f;
        float fogEnd = MathF.Min(RenderSettings.fog ? RenderSettings.fogEndDistance : far, MathF.Min(q.fogEndDistance, far));
        float fogStart = MathF.Min(RenderSettings.fog ? RenderSettings.fogStartDistance : far * 0.6f, fogEnd * 0.9f);
        fogStart = MathF.Min(fogStart, q.fogStartDistance);
        var fogColor = RenderSettings.fogColor;

        ClearView(cam, view, width, height, fog ? fogColor : RenderSettings.skyColor);

        Vector3 lightDir = new(0, -1, 0), lightColor = Vector3.Zero;
        if (_sun is not null)
        {
            var f = _sun.transform.forward;
            lightDir = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : new Vector3(0, -1, 0);
            lightColor = new Vector3(_sun.color.r, _sun.color.g, _sun.color.b) * _sun.intensity;
        }
        var amb = RenderSettings.ambientLight;
        stats.drewScene = true;
        stats.fogStart = fog ? fogStart : 0;
        stats.fogEnd = fog ? fogEnd : 0;
        _lit.SetFrame(RenderPlan.Current.lighting == LightingMode.PerPixel, lightDir, lightColor, new Vector3(amb.r, amb.g, amb.b), view.position, fog,
            new Vector3(fogColor.r, fogColor.g, fogColor.b), fogStart, fogEnd);

        var saved = view.Begin();

        // opaque things near to far, so the depth test saves shading what is hidden behind them
        _opaque.Clear();
        // a city has thousands of chunks: their bounds are read from one array, and a chunk itself only when seen
        var boxes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_chunkBoxes);
        for (int i = 0; i < boxes.Length; i++)
        {
            ref readonly var box = ref boxes[i];
            float d = DistanceToBox(view.position, box.min, box.max);
            if (d > far || !view.BoxVisible(box.min, box.max))
            {
                stats.staticChunksCulled++;
                continue;
            }
            stats.staticChunksDrawn++;
            foreach (var gm in _chunks[i].meshes)
                if (gm.Ready()) _opaque.Add(new OpaqueDraw(d, gm, Matrix4x4.Identity, White, false, cell: true, ground: box.ground));
        }
        foreach (var r in _dynamic)
        {
            var gm = _meshes.Get(r.mesh!);
            if (gm is null) continue;
            var m = r.transform.localToWorldMatrix;
            var c = Vector3.Transform(gm.Center, m);
            float radius = gm.Radius * MaxScale(m);
            float d = Vector3.Distance(c, view.position);
            if (d - radius > far || !view.SphereVisible(c, radius))
            {
                stats.dynamicCulled++;
                continue;
            }
            if (r.color.a < 0.999f)
            {
                _transparent.Add((r, d));
                continue;
            }
            _opaque.Add(new OpaqueDraw(MathF.Max(0, d - radius), gm, Matrix4x4.Transpose(m), ToRl(r.color), m.GetDeterminant() < 0));
            stats.dynamicDrawn++;
            stats.triangles += gm.triangleCount;
            if (q.shadows && r.castShadows) AddToShadow(r, gm, m);
        }
        _opaque.Sort(static (a, b) => a.ground != b.ground ? a.ground.CompareTo(b.ground) : a.distance.CompareTo(b.distance));
        // opaque faces replace what is behind them: blending them would only read the target back for nothing
        // (a mesh with see-through vertex colours still blends, as it always did)
        bool blending = true;
        _cells.BeginFrame();
        // the software renderer shades vertices and sorts triangles into screen tiles on this thread, and its
        // other threads fill pixels only once the drawing is handed over; handing over the nearer part of the
        // scene early lets them fill it while this thread prepares the rest (a card with its own memory takes
        // the flush as a hint). The parts end where last frame's vertices reached each of SplitShares.
        int part = 0;
        bool onGround = false;
        foreach (var o in _opaque)
        {
            if (o.ground && !onGround)
            {
                // the ground goes last, and loses to what lies exactly on it, as it did when it went first
                onGround = true;
                _cells.End();
                GlNative.DepthFunc(GlNative.Less);
            }
            if (part < SplitShares.Length && _lastVertices > 0 && stats.vertices + _cells.vertices >= _lastVertices * SplitShares[part])
            {
                _cells.End();
                GlNative.FlushNow();
                part++;
            }
            bool blend = !o.mesh.opaqueColors || o.tint.A != 255;
            if (blend != blending)
            {
                if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                blending = blend;
            }
            // a static cell: only its runs in view and facing the eye
            if (o.cell && o.mesh.clusters is not null)
            {
                if (_cells.Draw(o.mesh, _lit, view, far)) stats.drawCalls++;
                continue;
            }
            _cells.End();
            _lit.SetTint(o.tint);
            // a mirrored object (negative scale) has its winding turned round
            if (o.mirrored) Rlgl.SetCullFace(RenderView.CullBack);
            Raylib.DrawMesh(o.mesh.mesh, _lit.material, o.transform);
            stats.drawCalls++;
            stats.vertices += o.mesh.mesh.VertexCount;
            if (o.cell) stats.triangles += o.mesh.triangleCount;
            if (o.mirrored) Rlgl.SetCullFace(RenderView.CullFront);
        }
        _cells.End();
        if (onGround) GlNative.DepthFunc(GlNative.LessOrEqual);
        stats.vertices += _cells.vertices;
        _lastVertices = stats.vertices;
        stats.triangles += _cells.triangles;
        if (!blending) Rlgl.EnableColorBlend();

        // shadows are flat and seen from above only, but their quads are wound either way
        Rlgl.DisableBackfaceCulling();
        if (q.shadows) stats.shadows = _effects.DrawBlobShadows(_bodies.Values, _frame);
        Rlgl.EnableBackfaceCulling();

        // see-through things, far to near, without writing depth
        if (_transparent.Count > 0)
        {
            _transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent)
            {
                var gm = _meshes.Get(r.mesh!)!;
                var m = r.transform.localToWorldMatrix;
                bool mirrored = m.GetDeterminant() < 0;
                _lit.SetTint(ToRl(r.color));
                if (mirrored) Rlgl.SetCullFace(RenderView.CullBack);
                Raylib.DrawMesh(gm.mesh, _lit.material, Matrix4x4.Transpose(m));
                stats.drawCalls++;
                stats.vertices += gm.mesh.VertexCount;
                stats.triangles += gm.triangleCount;
                if (mirrored) Rlgl.SetCullFace(RenderView.CullFront);
                stats.dynamicDrawn++;
            }
            Rlgl.EnableDepthMask();
        }

        // ribbons and particles face the camera and are drawn from either side
        Rlgl.DisableBackfaceCulling();
        foreach (var l in _lines) stats.lines += _effects.DrawLine(l, view);
        if (_particles.Count > 0)
        {
            // soft dots must not hide what is behind their see-through edges
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var p in _particles) stats.particles += _effects.DrawParticles(p, view, q.particleDensity);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        RenderView.End(saved);
        _meshes.EndFrame();
        GlNative.SyncStage();
        VerticesDrawn += stats.vertices;
        ScenesDrawn++;
    }

    /// <summary>
    /// From now until the returned handle is disposed, each scene that finishes loading has its static sets cut
    /// into pieces on other threads at once, while its objects start (a city's bake was a third of a level's
    /// first frame).
    /// </summary>
    public IDisposable BakeScenesAhead()
    {
        void Loaded(Scene _) { if (Engine.HasCurrent) Collect(ahead: true); }
        SceneManager.sceneLoaded += Loaded;
        return new Unsubscribe(() => SceneManager.sceneLoaded -= Loaded);
    }

    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>Walks the active objects once and sorts what is to be drawn (<paramref name="ahead"/>: only starts
    /// the static sets' builds, for the frame to come).</summary>
    private void Collect(bool ahead = false)
    {
        _dynamic.Clear(); _transparent.Clear(); _particles.Clear(); _lines.Clear(); _chunks.Clear(); _chunkBoxes.Clear();
        _sun = null;
        _shadowOwner.Clear();
        if (_frame % 300 == 0)
            foreach (var k in _bodies.Where(kv => kv.Value.frame != _frame - 1).Select(kv => kv.Key).ToList()) _bodies.Remove(k);
        _static.BeginFrame();
        var eng = Engine.Current;
        for (int i = 0; i < eng.LiveRootCount; i++)
        {
            var root = eng.LiveRoot(i);
            if (root.activeInHierarchy) Walk(root, root, null);
        }
        if (ahead) _static.BuildAhead();
        else _static.EndFrame(_chunks, _chunkBoxes);
    }

    private void Walk(GameObject go, GameObject root, Transform? body)
    {
        var comps = go.Components;
        // static renderers go to the set of the scene root, or of the nearest object that heads a set of its own
        if (go != root && _static.IsSetHead(go)) root = go;
        // a rigid body's blob shadow covers the moving renderers of its object and of its children
        if (go.GetComponent<Rigidbody>() is not null) body = go.transform;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr when mr.enabled && mr.mesh is not null && !mr.destroyed:
                    if (mr.isStatic && mr.color.a >= 0.999f && !_static.IsDemoted(mr)) _static.Add(root, mr);
                    else
                    {
                        _dynamic.Add(mr);
                        if (body is not null) _shadowOwner[mr] = body;
                    }
                    break;
                case ParticleSystem ps when ps.isPlaying && !ps.destroyed:
                    _particles.Add(ps);
                    break;
                case LineRenderer lr when lr.enabled && lr.positions.Length > 1 && !lr.destroyed:
                    _lines.Add(lr);
                    break;
                case Light l when _sun is null && l.enabled && l.type == LightType.Directional && !l.destroyed:
                    _sun = l;
                    break;
            }
        }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i].gameObject;
            if (c.activeInHierarchy) Walk(c, root, body);
        }
    }

    private readonly Dictionary<MeshRenderer, Transform> _shadowOwner = new(ReferenceEqualityComparer.Instance);

    private void AddToShadow(MeshRenderer r, GpuMesh gm, Matrix4x4 world)
    {
        if (!_shadowOwner.TryGetValue(r, out var body)) return;
        if (!_bodies.TryGetValue(body, out var sb)) _bodies[body] = sb = new ShadowBody { body = body };
        if (sb.frame != _frame) { sb.frame = _frame; sb.any = false; }
        Matrix4x4.Invert(body.localToWorldMatrix, out var toBody);
        var toLocal = world * toBody;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? gm.boundsMin.X : gm.boundsMax.X, (k & 2) == 0 ? gm.boundsMin.Y : gm.boundsMax.Y, (k & 4) == 0 ? gm.boundsMin.Z : gm.boundsMax.Z);
            var p = Vector3.Transform(corner, toLocal);
            if (!sb.any) { sb.min = sb.max = p; sb.any = true; }
            else { sb.min = Vector3.Min(sb.min, p); sb.max = Vector3.Max(sb.max, p); }
        }
    }

    private void ClearView(GameCamera cam, RenderView view, int width, int height, GameColor horizon)
    {
        if (cam.clearFlags == CameraClear.SolidColor)
        {
            Raylib.ClearBackground(ToRl(cam.backgroundColor.WithAlpha(1)));
            return;
        }
        // sky: a gradient from the sky colour overhead to the fog colour at the horizon
        var sky = ToRl(RenderSettings.skyColor.WithAlpha(1));
        var hz = ToRl(GameColor.Lerp(RenderSettings.skyColor, horizon, 0.85f).WithAlpha(1));
        Raylib.ClearBackground(hz);
        var flat = new Vector3(view.Forward.X, 0, view.Forward.Z);
        if (flat.LengthSquared() < 1e-6f) flat = view.Up with { Y = 0 };
        if (flat.LengthSquared() < 1e-6f) return;
        var (pt, front) = view.Project(view.position + Vector3.Normalize(flat) * view.far * 0.9f, width, height);
        int hy = front ? (int)Math.Clamp(pt.Y, -1, height) : (view.Forward.Y > 0 ? height : -1);
        if (hy > 0) Raylib.DrawRectangleGradientV(0, 0, width, hy, sky, hz);
    }

    private static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max)
        => Vector3.Distance(p, Vector3.Clamp(p, min, max));

    private static float MaxScale(Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }

    internal static RlColor ToRl(GameColor c)
    {
        var k = Color4.From(c);
        return new RlColor(k.r, k.g, k.b, k.a);
    }

    public void Dispose()
    {
        _effects.Dispose();
        _static.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
    }
}
