using System.Numerics;
using System.Runtime.CompilerServices;
using HeavyHaul.Platform;
using GameMesh = HeavyHaul.Platform.Mesh;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// Merges static scenery into a few big meshes, baked in world space: one set per scene root and per
/// square cell of the ground, so whole cells can be culled by distance and view. A set is rebuilt when one
/// of its static renderers appears, goes, moves or changes colour. Two things keep rebuilds rare:
/// a part of the scenery that is shown or hidden as a whole (a zone of the city, a level's props) becomes a
/// set of its own the first time it is, so later it just stops or starts drawing; and a renderer that keeps
/// changing after it was baked is taken out of the batches and drawn on its own.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    public const float CellSize = 96f;
    /// <summary>Side of the square patches a cell's triangles are grouped by, for culling within the cell.</summary>
    public const float PatchSize = 32f;
    private const int StrikesBeforeDemotion = 2;

    /// <summary>A chunk's world bounds.</summary>
    internal readonly record struct ChunkBox(Vector3 min, Vector3 max);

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
        public GameObject key = null!;
        public readonly List<MeshRenderer> frameMembers = new();
        public readonly Dictionary<MeshRenderer, MemberState> built = new(ReferenceEqualityComparer.Instance);
        public readonly List<Chunk> chunks = new();
        /// <summary>The chunks' bounds in the same order, side by side in memory for the per-frame cull.</summary>
        public readonly List<ChunkBox> boxes = new();
        public long signature = long.MinValue;
        public long frameSignature;
        public int lastSeen;
        public int rebuilds;
    }

    private readonly Dictionary<GameObject, Group> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> _demoted = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, int> _strikes = new(ReferenceEqualityComparer.Instance);
    /// <summary>Objects below a root that were shown or hidden as a whole: each heads a set of its own.</summary>
    private readonly HashSet<GameObject> _setHeads = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int Rebuilds { get; private set; }
    public double LastRebuildMs { get; private set; }
    /// <summary>Where the slowest build's time went since <see cref="TakeSlowest"/> was last called.</summary>
    public string SlowestRebuildSteps { get; private set; } = "";
    private double _slowestMs;

    public string TakeSlowest()
    {
        var s = SlowestRebuildSteps;
        SlowestRebuildSteps = "";
        _slowestMs = 0;
        return s;
    }
    /// <summary>Milliseconds spent in builds since the start.</summary>
    public double TotalRebuildMs { get; private set; }

    /// <summary>True when the renderer was taken out of batching (the caller draws it as dynamic).</summary>
    public bool IsDemoted(MeshRenderer r) => _demoted.Contains(r);

    /// <summary>True when <paramref name="go"/> heads a set of its own (the caller passes it to Add for the
    /// static renderers below it).</summary>
    public bool IsSetHead(GameObject go) => _setHeads.Count > 0 && _setHeads.Contains(go);

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 600 == 0) _setHeads.RemoveWhere(static h => !EngineObject.IsAlive(h));
    }

    /// <summary>A static renderer seen this frame in the set headed by <paramref name="head"/> (its scene root
    /// or the nearest set head above it).</summary>
    public void Add(GameObject head, MeshRenderer r)
    {
        if (!_groups.TryGetValue(head, out var g)) _groups[head] = g = new Group { key = head };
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
    public void EndFrame(List<Chunk> visibleOut, List<ChunkBox> boxesOut)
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
            boxesOut.AddRange(g.boxes);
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
        if (g.rebuilds > 0) FindSetHeads(g);
        Dispose(g);
        g.built.Clear();
        var cells = new Dictionary<(int, int), CellBuild>();
        long sig = 17;
        var work = new List<(GameMesh mesh, Matrix4x4 m, Platform.Color tint)>(g.frameMembers.Count);
        foreach (var r in g.frameMembers)
        {
            if (_demoted.Contains(r)) continue;
            var mesh = r.mesh!;
            var m = r.transform.localToWorldMatrix;
            g.built[r] = new MemberState { transformVersion = r.transform.version, meshVersion = mesh.version, color = r.color };
            sig = Hash(sig, r);
            work.Add((mesh, m, r.color));
        }
        // the vertex work of each renderer (into world space, tinted) on all cores; then into the cells in order
        long tPrep = System.Diagnostics.Stopwatch.GetTimestamp();
        var baked = new Baked?[work.Count];
        if (work.Count >= 64) Parallel.For(0, work.Count, i => baked[i] = Prepare(work[i].mesh, work[i].m, work[i].tint));
        else for (int i = 0; i < work.Count; i++) baked[i] = Prepare(work[i].mesh, work[i].m, work[i].tint);
        long tBake = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var b in baked)
        {
            if (b is null) continue;
            Bake(b, cells);
            b.Return();
        }
        long tFill = System.Diagnostics.Stopwatch.GetTimestamp();
        var builders = new List<(Chunk chunk, GpuMeshBuilder b)>();
        foreach (var cell in cells.Values)
            foreach (var b in cell.builders) builders.Add((cell.chunk, b));
        long tUp = System.Diagnostics.Stopwatch.GetTimestamp();
        // a cell goes to the card the first time it is drawn: most of a city is out of sight at any time. Its
        // triangles go in runs by patch and facing then, so that the parts out of view or turned away are left out
        foreach (var (chunk, b) in builders)
        {
            var gm = b.Deferred(PatchSize);
            if (gm is null) continue;
            chunk.meshes.Add(gm);
            chunk.triangles += gm.triangleCount;
        }
        foreach (var cell in cells.Values)
            if (cell.chunk.meshes.Count > 0)
            {
                g.chunks.Add(cell.chunk);
                g.boxes.Add(new ChunkBox(cell.chunk.min, cell.chunk.max));
            }
        static double Ms(long a, long b) => (b - a) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        long tEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Ms(t0, tEnd) >= _slowestMs) { _slowestMs = Ms(t0, tEnd); SlowestRebuildSteps = $"{work.Count} renderers: gather {Ms(t0, tPrep):0} ms, vertex work {Ms(tPrep, tBake):0} ms, into cells {Ms(tBake, tFill):0} ms, meshes {Ms(tFill, tEnd):0} ms"; }
        // demoted renderers are not passed to Add from the next frame on, so they are not in the signature
        g.signature = sig;
        g.rebuilds++;
        Rebuilds++;
        LastRebuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        TotalRebuildMs += LastRebuildMs;
    }

    /// <summary>
    /// Looks at which renderers came or went since the last build. Where they make up the whole of an object's
    /// static renderers, that object was shown or hidden as a unit: from the next frame on it heads a set of
    /// its own, so doing it again rebuilds nothing.
    /// </summary>
    private void FindSetHeads(Group g)
    {
        var now = new HashSet<MeshRenderer>(g.frameMembers, ReferenceEqualityComparer.Instance);
        var changed = new List<MeshRenderer>();
        foreach (var r in g.built.Keys) if (!now.Contains(r)) changed.Add(r);
        foreach (var r in g.frameMembers) if (!g.built.ContainsKey(r)) changed.Add(r);
        if (changed.Count == 0) return;
        var changedSet = new HashSet<MeshRenderer>(changed, ReferenceEqualityComparer.Instance);
        // static renderers below each object, and how many of them came or went
        var total = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        var moved = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        void Count(MeshRenderer r)
        {
            bool c = changedSet.Contains(r);
            for (var t = r.destroyed ? null : r.transform; t is not null && t.gameObject != g.key; t = t.parent)
            {
                total[t] = total.GetValueOrDefault(t) + 1;
                if (c) moved[t] = moved.GetValueOrDefault(t) + 1;
            }
        }
        foreach (var r in g.built.Keys) Count(r);
        foreach (var r in g.frameMembers) if (!g.built.ContainsKey(r)) Count(r);
        foreach (var r in changed)
        {
            if (r.destroyed) continue;
            Transform? head = null;
            for (var t = r.transform; t is not null && t.gameObject != g.key; t = t.parent)
            {
                if (moved.GetValueOrDefault(t) != total[t]) break;
                head = t;
            }
            if (head is not null) _setHeads.Add(head.gameObject);
        }
    }

    /// <summary>What one cell of a group collects while its set is rebuilt.</summary>
    private sealed class CellBuild
    {
        public readonly List<GpuMeshBuilder> builders = new() { new GpuMeshBuilder() };
        public readonly Chunk chunk = new();

        /// <summary>The list to add to, a fresh one when <paramref name="vertices"/> more would not fit 16-bit indices.</summary>
        public GpuMeshBuilder Room(int vertices)
        {
            if (builders[^1].VertexCount + vertices > ushort.MaxValue) builders.Add(new GpuMeshBuilder());
            return builders[^1];
        }

        public void Grow(Vector3 p)
        {
            chunk.min = Vector3.Min(chunk.min, p);
            chunk.max = Vector3.Max(chunk.max, p);
        }
    }

    private static (int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private static CellBuild Cell(Dictionary<(int, int), CellBuild> cells, (int, int) key)
    {
        if (!cells.TryGetValue(key, out var c)) cells[key] = c = new CellBuild();
        return c;
    }

    /// <summary>One renderer's mesh in world space: positions, normals, tinted colours, triangles wound the right way.</summary>
    private sealed class Baked
    {
        // rented, so that a city's worth of baking does not leave large arrays for the collector
        public Vector3[] world = null!, normals = null!;
        public Color4[] colors = null!;
        public int count;
        public int[] tris = null!;
        public Vector3 min, max;
        public bool big;

        public void Return()
        {
            System.Buffers.ArrayPool<Vector3>.Shared.Return(world);
            System.Buffers.ArrayPool<Vector3>.Shared.Return(normals);
            System.Buffers.ArrayPool<Color4>.Shared.Return(colors);
        }
    }

    /// <summary>The vertex work of one renderer (no shared state: runs on any thread). Null for a mesh that draws nothing.</summary>
    // (this loop and the one of Bake run once per level over every vertex: always compiled fully optimised)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Baked? Prepare(GameMesh mesh, Matrix4x4 m, Platform.Color tint)
    {
        var verts = mesh.vertices;
        if (verts.Length == 0) return null;
        int[] tris = mesh.triangles;
        if (tris.Length == 0)
        {
            if (verts.Length % 3 != 0) return null;
            tris = Enumerable.Range(0, verts.Length).ToArray();
        }
        foreach (var i in tris) if ((uint)i >= (uint)verts.Length) return null;
        var normals = mesh.normals.Length == verts.Length ? mesh.normals : GpuMesh.FaceNormals(verts, tris);
        var colors = mesh.colors.Length == verts.Length ? mesh.colors : null;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        // a mirrored placement (negative scale) turns the winding round; bake it turned back
        if (m.GetDeterminant() < 0)
        {
            var t2 = new int[tris.Length - tris.Length % 3];
            for (int t = 0; t + 2 < tris.Length; t += 3) { t2[t] = tris[t]; t2[t + 1] = tris[t + 2]; t2[t + 2] = tris[t + 1]; }
            tris = t2;
        }
        var b = new Baked
        {
            world = System.Buffers.ArrayPool<Vector3>.Shared.Rent(verts.Length), normals = System.Buffers.ArrayPool<Vector3>.Shared.Rent(verts.Length),
            colors = System.Buffers.ArrayPool<Color4>.Shared.Rent(verts.Length), count = verts.Length, tris = tris,
        };
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        for (int i = 0; i < verts.Length; i++)
        {
            var w = Vector3.Transform(verts[i], m);
            b.world[i] = w;
            mn = Vector3.Min(mn, w); mx = Vector3.Max(mx, w);
            b.normals[i] = SafeNormal(Vector3.TransformNormal(normals[i], nm));
            b.colors[i] = Tint(colors, i, tint);
        }
        b.min = mn; b.max = mx;
        b.big = mx.X - mn.X > CellSize || mx.Z - mn.Z > CellSize || verts.Length > ushort.MaxValue;
        return b;
    }

    /// <summary>
    /// Bakes one renderer into the cells: a renderer that fits in a cell goes whole to the cell of its centre
    /// (a building is never cut in two); a big one (a road network, a merged block of scenery) is cut along the
    /// cells by triangle, so distance and view culling stay fine-grained.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bake(Baked baked, Dictionary<(int, int), CellBuild> cells)
    {
        var world = baked.world; var wn = baked.normals; var wc = baked.colors; var tris = baked.tris;
        int vertexCount = baked.count;
        if (!baked.big)
        {
            var home = Cell(cells, CellOf((baked.min + baked.max) * 0.5f));
            var b = home.Room(vertexCount);
            int baseIndex = b.VertexCount;
            for (int i = 0; i < vertexCount; i++) b.AddVertex(world[i], wn[i], wc[i]);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                b.AddIndex(baseIndex + tris[t]);
                b.AddIndex(baseIndex + tris[t + 1]);
                b.AddIndex(baseIndex + tris[t + 2]);
            }
            home.Grow(baked.min);
            home.Grow(baked.max);
            return;
        }

        // per cell touched: the list being filled. Where a source vertex went is kept once for the renderer,
        // stamped with the list it went to; a vertex met again in another cell's list is copied there
        var open = new Dictionary<(int, int), (GpuMeshBuilder b, int stamp)>();
        var map = System.Buffers.ArrayPool<int>.Shared.Rent(vertexCount);
        var mapStamp = System.Buffers.ArrayPool<int>.Shared.Rent(vertexCount);
        Array.Clear(mapStamp, 0, vertexCount);
        int stamps = 0;
        (int, int) lastKey = default;
        CellBuild? cell = null;
        (GpuMeshBuilder b, int stamp) st = default;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
            var key = CellOf((world[i0] + world[i1] + world[i2]) / 3f);
            // neighbouring triangles mostly share a cell: look it up only when it changes
            if (cell is null || key != lastKey)
            {
                if (cell is not null) open[lastKey] = st;
                lastKey = key;
                cell = Cell(cells, key);
                open.TryGetValue(key, out st);
            }
            if (st.b is null || st.b.VertexCount + 3 > ushort.MaxValue) st = (cell.Room(3), ++stamps);
            foreach (var vi in stackalloc[] { i0, i1, i2 })
            {
                int k;
                if (mapStamp[vi] == st.stamp) k = map[vi];
                else
                {
                    k = st.b.VertexCount;
                    st.b.AddVertex(world[vi], wn[vi], wc[vi]);
                    map[vi] = k;
                    mapStamp[vi] = st.stamp;
                    cell.Grow(world[vi]);
                }
                st.b.AddIndex(k);
            }
        }
        System.Buffers.ArrayPool<int>.Shared.Return(map);
        System.Buffers.ArrayPool<int>.Shared.Return(mapStamp);
    }

    private static Color4 Tint(Platform.Color[]? colors, int i, Platform.Color tint)
        => colors is null ? Color4.From(tint) : Color4.Mul(colors[i], tint);

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;

    private static void Dispose(Group g)
    {
        foreach (var c in g.chunks)
            foreach (var m in c.meshes) m.Dispose();
        g.chunks.Clear();
        g.boxes.Clear();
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
