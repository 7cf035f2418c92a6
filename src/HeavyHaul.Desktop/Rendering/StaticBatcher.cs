using System.Numerics;
using System.Runtime.CompilerServices;
using HeavyHaul.Platform;
using GameMesh = HeavyHaul.Platform.Mesh;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// Merges static scenery into a few big meshes, baked in world space: one set per scene root and per
/// square cell of the ground, so whole cells can be culled by distance and view. A root's set is rebuilt
/// when one of its static renderers appears, goes, moves or changes colour; a renderer that keeps changing
/// after it was baked is taken out of the batches and drawn on its own.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    public const float CellSize = 96f;
    private const int StrikesBeforeDemotion = 2;

    internal sealed class Chunk
    {
        public readonly List<GpuMesh> meshes = new();
        public Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        public int triangles;
    }

    private struct MemberState
    {
        public int transformVersion, meshVersion;
        public Platform.Color color;
    }

    private sealed class Group
    {
        public readonly List<MeshRenderer> members = new();
        public readonly List<MeshRenderer> frameMembers = new();
        public readonly Dictionary<MeshRenderer, MemberState> built = new(ReferenceEqualityComparer.Instance);
        public readonly List<Chunk> chunks = new();
        public long signature = long.MinValue;
        public long frameSignature;
        public int lastSeen;
        public int rebuilds;
    }

    private readonly Dictionary<GameObject, Group> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> _demoted = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, int> _strikes = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int Rebuilds { get; private set; }
    public double LastRebuildMs { get; private set; }

    /// <summary>True when the renderer was taken out of batching (the caller draws it as dynamic).</summary>
    public bool IsDemoted(MeshRenderer r) => _demoted.Contains(r);

    public void BeginFrame() => _frame++;

    /// <summary>A static renderer seen this frame under <paramref name="root"/>.</summary>
    public void Add(GameObject root, MeshRenderer r)
    {
        if (!_groups.TryGetValue(root, out var g)) _groups[root] = g = new Group();
        if (g.lastSeen != _frame)
        {
            g.lastSeen = _frame;
            g.frameMembers.Clear();
            g.frameSignature = 17;
        }
        g.frameMembers.Add(r);
        g.frameSignature = Hash(g.frameSignature, r);
    }

    private static long Hash(long h, MeshRenderer r)
    {
        h = h * 31 + RuntimeHelpers.GetHashCode(r);
        h = h * 31 + r.transform.version;
        h = h * 31 + r.mesh!.version;
        h = h * 31 + RuntimeHelpers.GetHashCode(r.mesh);
        return h * 31 + r.color.GetHashCode();
    }

    /// <summary>Rebuilds what changed; returns the chunks to draw this frame.</summary>
    public void EndFrame(List<Chunk> visibleOut)
    {
        List<GameObject>? gone = null;
        foreach (var (root, g) in _groups)
        {
            if (g.lastSeen != _frame)
            {
                // hidden or unloaded: keep the baked meshes a while in case it comes back
                if (_frame - g.lastSeen > 600 || !EngineObject.IsAlive(root)) (gone ??= new()).Add(root);
                continue;
            }
            if (g.frameSignature != g.signature) Rebuild(g);
            visibleOut.AddRange(g.chunks);
        }
        if (gone is null) return;
        foreach (var root in gone)
        {
            Dispose(_groups[root]);
            _groups.Remove(root);
        }
    }

    private void Rebuild(Group g)
    {
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // renderers that changed since they were baked earn a strike; enough strikes and they go dynamic
        if (g.rebuilds > 0)
        {
            foreach (var r in g.frameMembers)
            {
                if (!g.built.TryGetValue(r, out var st)) continue;
                if (st.transformVersion == r.transform.version && st.meshVersion == r.mesh!.version && st.color == r.color) continue;
                int s = _strikes.GetValueOrDefault(r) + 1;
                _strikes[r] = s;
                if (s >= StrikesBeforeDemotion) _demoted.Add(r);
            }
        }
        Dispose(g);
        g.built.Clear();
        var cells = new Dictionary<(int, int), List<GpuMeshBuilder>>();
        var cellBounds = new Dictionary<(int, int), Chunk>();
        long sig = 17;
        foreach (var r in g.frameMembers)
        {
            if (_demoted.Contains(r)) continue;
            var mesh = r.mesh!;
            var m = r.transform.localToWorldMatrix;
            g.built[r] = new MemberState { transformVersion = r.transform.version, meshVersion = mesh.version, color = r.color };
            sig = Hash(sig, r);
            Bake(mesh, m, r.color, cells, cellBounds);
        }
        foreach (var (key, builders) in cells)
        {
            var chunk = cellBounds[key];
            foreach (var b in builders)
            {
                var gm = b.Upload();
                if (gm is null) continue;
                chunk.meshes.Add(gm);
                chunk.triangles += gm.triangleCount;
            }
            if (chunk.meshes.Count > 0) g.chunks.Add(chunk);
        }
        // demoted renderers are not passed to Add from the next frame on, so they are not in the signature
        g.signature = sig;
        g.rebuilds++;
        Rebuilds++;
        LastRebuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static void Bake(GameMesh mesh, Matrix4x4 m, Platform.Color tint, Dictionary<(int, int), List<GpuMeshBuilder>> cells, Dictionary<(int, int), Chunk> bounds)
    {
        var verts = mesh.vertices;
        if (verts.Length == 0) return;
        int[] tris = mesh.triangles;
        if (tris.Length == 0)
        {
            if (verts.Length % 3 != 0) return;
            tris = Enumerable.Range(0, verts.Length).ToArray();
        }
        foreach (var i in tris) if ((uint)i >= (uint)verts.Length) return;
        var normals = mesh.normals.Length == verts.Length ? mesh.normals : GpuMesh.FaceNormals(verts, tris);
        var colors = mesh.colors.Length == verts.Length ? mesh.colors : null;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);

        // the whole renderer goes to the cell of its centre, so a building is never split between cells
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        var world = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            world[i] = Vector3.Transform(verts[i], m);
            mn = Vector3.Min(mn, world[i]); mx = Vector3.Max(mx, world[i]);
        }
        var center = (mn + mx) * 0.5f;
        var key = ((int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize));
        if (!cells.TryGetValue(key, out var list)) { cells[key] = list = new List<GpuMeshBuilder> { new() }; bounds[key] = new Chunk(); }
        var chunk = bounds[key];
        chunk.min = Vector3.Min(chunk.min, mn); chunk.max = Vector3.Max(chunk.max, mx);
        var b = list[^1];
        if (b.VertexCount + verts.Length > ushort.MaxValue)
        {
            b = new GpuMeshBuilder();
            list.Add(b);
        }
        if (verts.Length > ushort.MaxValue)
        {
            // too big for one indexed list: bake it as loose triangles in lists of its own
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                if (b.VertexCount + 3 > ushort.MaxValue) { b = new GpuMeshBuilder(); list.Add(b); }
                for (int k = 0; k < 3; k++)
                {
                    int vi = tris[t + k];
                    b.AddIndex(b.VertexCount);
                    b.AddVertex(world[vi], SafeNormal(Vector3.TransformNormal(normals[vi], nm)), Tint(colors, vi, tint));
                }
            }
            return;
        }
        int baseIndex = b.VertexCount;
        for (int i = 0; i < verts.Length; i++)
            b.AddVertex(world[i], SafeNormal(Vector3.TransformNormal(normals[i], nm)), Tint(colors, i, tint));
        for (int i = 0; i < tris.Length; i++) b.AddIndex(baseIndex + tris[i]);
    }

    private static Color4 Tint(Platform.Color[]? colors, int i, Platform.Color tint)
        => colors is null ? Color4.From(tint) : Color4.Mul(colors[i], tint);

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;

    private static void Dispose(Group g)
    {
        foreach (var c in g.chunks)
            foreach (var m in c.meshes) m.Dispose();
        g.chunks.Clear();
    }

    public (int groups, int chunks, int meshes, int triangles) Stats()
    {
        int c = 0, m = 0, t = 0;
        foreach (var g in _groups.Values)
            foreach (var ch in g.chunks) { c++; m += ch.meshes.Count; t += ch.triangles; }
        return (_groups.Count, c, m, t);
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values) Dispose(g);
        _groups.Clear();
    }
}
