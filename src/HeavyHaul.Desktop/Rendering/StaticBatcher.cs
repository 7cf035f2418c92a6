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

    /// <summary>A chunk's world bounds, and whether it holds ground (see <see cref="MeshRenderer.isGround"/>).</summary>
    internal readonly record struct ChunkBox(Vector3 min, Vector3 max, bool ground = false);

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
        /// <summary>Its renderers' pieces, cut on other threads since the scene loaded (null: none).</summary>
        public Task<Dictionary<MeshRenderer, Cut>>? ahead;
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
        long sig = 17;
        var work = Members(g);
        foreach (var w in work)
        {
            g.built[w.r] = new MemberState { transformVersion = w.r.transform.version, meshVersion = w.version, color = w.tint };
            sig = Hash(sig, w.r);
        }
        // each renderer's pieces: cut ahead while the scene's objects started, when the renderer is as it was
        // then; the others cut now, on all cores
        long tPrep = System.Diagnostics.Stopwatch.GetTimestamp();
        var ahead = TakeAhead(g);
        var pieces = new Cut?[work.Count];
        var missing = new List<int>();
        for (int i = 0; i < work.Count; i++)
        {
            Cut? c = null;
            if (ahead is not null && ahead.Remove(work[i].r, out c) && c.member == work[i]) pieces[i] = c;
            else { c?.Return(); missing.Add(i); }
        }
        if (ahead is not null) foreach (var c in ahead.Values) c.Return();
        int fromAhead = work.Count - missing.Count;
        if (missing.Count >= 16) Parallel.For(0, missing.Count, k => pieces[missing[k]] = Cut.Of(work[missing[k]]));
        else foreach (int i in missing) pieces[i] = Cut.Of(work[i]);
        long tBake = System.Diagnostics.Stopwatch.GetTimestamp();
        // into the cells in renderer order. A cell's data is put together when it is first drawn (most of a city
        // is out of sight at any time: putting all of it together at once cost a level's first frame 30-40 ms),
        // then its triangles go in runs by patch and facing, so that the parts out of view or turned away are left out
        var cells = new Dictionary<((int, int), bool), CellBuild>();
        foreach (var c in pieces)
        {
            if (c is null) continue;
            bool ground = c.member.r.isGround;
            foreach (var piece in c.pieces)
            {
                if (!cells.TryGetValue((piece.cell, ground), out var cell)) cells[(piece.cell, ground)] = cell = new CellBuild { ground = ground };
                cell.Room(piece.vertices).Add(piece);
                cell.Grow(piece.min);
                cell.Grow(piece.max);
            }
        }
        long tFill = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var cell in cells.Values)
            foreach (var run in cell.runs)
            {
                if (run.indices < 3) continue;
                var gm = GpuMesh.Later(run.Build, run.min, run.max, run.indices / 3, run.opaque, PatchSize);
                cell.chunk.meshes.Add(gm);
                cell.chunk.triangles += gm.triangleCount;
            }
        foreach (var cell in cells.Values)
            if (cell.chunk.meshes.Count > 0)
            {
                g.chunks.Add(cell.chunk);
                g.boxes.Add(new ChunkBox(cell.chunk.min, cell.chunk.max, cell.ground));
            }
        static double Ms(long a, long b) => (b - a) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        long tEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Ms(t0, tEnd) >= _slowestMs)
        {
            _slowestMs = Ms(t0, tEnd);
            SlowestRebuildSteps = $"{work.Count} renderers ({fromAhead} cut ahead): gather {Ms(t0, tPrep):0} ms, cutting {Ms(tPrep, tBake):0} ms, into cells {Ms(tBake, tFill):0} ms, meshes {Ms(tFill, tEnd):0} ms";
        }
        // demoted renderers are not passed to Add from the next frame on, so they are not in the signature
        g.signature = sig;
        g.rebuilds++;
        Rebuilds++;
        LastRebuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        TotalRebuildMs += LastRebuildMs;
    }

    /// <summary>A renderer of a set as it is to be baked: its mesh and the mesh's version, placement and tint.</summary>
    private readonly record struct Member(MeshRenderer r, GameMesh mesh, int version, Matrix4x4 m, Platform.Color tint);

    /// <summary>The set's renderers seen this frame as they are now, less those drawn on their own.</summary>
    private List<Member> Members(Group g)
    {
        var work = new List<Member>(g.frameMembers.Count);
        foreach (var r in g.frameMembers)
            if (!_demoted.Contains(r)) work.Add(new Member(r, r.mesh!, r.mesh!.version, r.transform.localToWorldMatrix, r.color));
        return work;
    }

    /// <summary>The pieces cut ahead for a set, once they are done (null when none were, or the cut failed).</summary>
    private static Dictionary<MeshRenderer, Cut>? TakeAhead(Group g)
    {
        var task = g.ahead;
        g.ahead = null;
        if (task is null) return null;
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a mesh changed while it was read: its set is cut again here, as without the cut ahead
            return null;
        }
    }

    /// <summary>
    /// Starts cutting, on other threads, the renderers of the sets seen since <see cref="BeginFrame"/> that were
    /// never built: called when a scene has loaded, so that its city is cut while its objects start. A renderer
    /// that moves or changes before its set is built is cut again then; one hidden meanwhile is left out.
    /// </summary>
    public void BuildAhead()
    {
        foreach (var g in _groups.Values)
        {
            if (g.lastSeen != _frame || g.rebuilds > 0 || g.ahead is not null) continue;
            var work = Members(g);
            g.ahead = Task.Run(() =>
            {
                var cuts = new Cut?[work.Count];
                Parallel.For(0, work.Count, i => cuts[i] = Cut.Of(work[i]));
                var byRenderer = new Dictionary<MeshRenderer, Cut>(work.Count, ReferenceEqualityComparer.Instance);
                for (int i = 0; i < work.Count; i++) if (cuts[i] is { } c) byRenderer[work[i].r] = c;
                return byRenderer;
            });
        }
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

    /// <summary>What one cell of a group collects while its set is rebuilt: runs of pieces, each within 16-bit indices.</summary>
    private sealed class CellBuild
    {
        public readonly List<Run> runs = new();
        public readonly Chunk chunk = new();
        /// <summary>Ground only (see <see cref="MeshRenderer.isGround"/>): its own cells, drawn after the rest.</summary>
        public bool ground;

        /// <summary>The run to add to, a fresh one when <paramref name="vertices"/> more would not fit 16-bit indices.</summary>
        public Run Room(int vertices)
        {
            if (runs.Count == 0 || runs[^1].vertices + vertices > ushort.MaxValue) runs.Add(new Run());
            return runs[^1];
        }

        public void Grow(Vector3 p)
        {
            chunk.min = Vector3.Min(chunk.min, p);
            chunk.max = Vector3.Max(chunk.max, p);
        }
    }

    /// <summary>Pieces that become one mesh of a cell, put together when the cell is first drawn.</summary>
    private sealed class Run
    {
        private readonly List<Piece> _pieces = new();
        public int vertices, indices;
        public Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        public bool opaque = true;

        public void Add(Piece p)
        {
            _pieces.Add(p);
            vertices += p.vertices;
            indices += p.indices;
            min = Vector3.Min(min, p.min);
            max = Vector3.Max(max, p.max);
            opaque &= p.opaque;
        }

        public GpuMeshBuilder Build()
        {
            var b = new GpuMeshBuilder(vertices, indices);
            foreach (var p in _pieces)
            {
                b.AddPiece(p.pos.AsSpan(0, p.vertices), p.nrm.AsSpan(0, p.vertices), p.col.AsSpan(0, p.vertices), p.idx.AsSpan(0, p.indices), p.min, p.max, p.opaque);
                p.Return();
            }
            _pieces.Clear();
            return b;
        }
    }

    private static (int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    /// <summary>One renderer's share of one cell: its vertices (each once, in world space, tinted) and its
    /// triangles there, in the renderer's order. The arrays are rented and go back once the cell has them.</summary>
    private sealed class Piece
    {
        public (int, int) cell;
        public Vector3[] pos = null!, nrm = null!;
        public Color4[] col = null!;
        public int[] idx = null!;
        public int vertices, indices;
        public Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        public bool opaque = true;
        public bool rented;

        public void Return()
        {
            if (!rented) return;
            rented = false;
            System.Buffers.ArrayPool<Vector3>.Shared.Return(pos);
            System.Buffers.ArrayPool<Vector3>.Shared.Return(nrm);
            System.Buffers.ArrayPool<Color4>.Shared.Return(col);
            System.Buffers.ArrayPool<int>.Shared.Return(idx);
        }
    }

    /// <summary>
    /// A renderer cut into pieces by cell. One that fits in a cell is one piece, in the cell of its centre (a
    /// building is never cut in two); a big one (a road network, a merged block of scenery) is cut by triangle
    /// along the cells, so distance and view culling stay fine-grained. Reads only the mesh: any thread.
    /// </summary>
    private sealed class Cut
    {
        /// <summary>The renderer as it was when it was cut.</summary>
        public required Member member;
        public readonly List<Piece> pieces = new();

        public void Return()
        {
            foreach (var p in pieces) p.Return();
        }

        // (this and its loops run once per level over every vertex: always compiled fully optimised)
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static Cut? Of(Member member)
        {
            var (_, mesh, _, m, tint) = member;
            if (!GpuMesh.TryRead(mesh, out var verts, out var tris, out var normals, out var colors)) return null;
            int triEnd = tris.Length - tris.Length % 3;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            // a mirrored placement (negative scale) turns the winding round: cut it turned back
            bool mirrored = m.GetDeterminant() < 0;

            // the vertex work: into world space, tinted
            int n = verts.Length;
            var world = System.Buffers.ArrayPool<Vector3>.Shared.Rent(n);
            var wn = System.Buffers.ArrayPool<Vector3>.Shared.Rent(n);
            var wc = System.Buffers.ArrayPool<Color4>.Shared.Rent(n);
            var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
            bool opaque = true;
            for (int i = 0; i < n; i++)
            {
                var w = Vector3.Transform(verts[i], m);
                world[i] = w;
                mn = Vector3.Min(mn, w); mx = Vector3.Max(mx, w);
                wn[i] = SafeNormal(Vector3.TransformNormal(normals[i], nm));
                var c = Tint(colors, i, tint);
                wc[i] = c;
                if (c.a != 255) opaque = false;
            }
            var cut = new Cut { member = member };
            bool big = mx.X - mn.X > CellSize || mx.Z - mn.Z > CellSize || n > ushort.MaxValue;
            if (!big)
            {
                var idx = System.Buffers.ArrayPool<int>.Shared.Rent(Math.Max(1, triEnd));
                for (int t = 0; t < triEnd; t += 3)
                {
                    idx[t] = tris[t];
                    idx[t + 1] = mirrored ? tris[t + 2] : tris[t + 1];
                    idx[t + 2] = mirrored ? tris[t + 1] : tris[t + 2];
                }
                cut.pieces.Add(new Piece
                {
                    cell = CellOf((mn + mx) * 0.5f), pos = world, nrm = wn, col = wc, idx = idx, vertices = n, indices = triEnd,
                    min = mn, max = mx, opaque = opaque, rented = true,
                });
                return cut;
            }
            try { CutByCell(cut, world, wn, wc, tris, triEnd, mirrored); }
            finally
            {
                System.Buffers.ArrayPool<Vector3>.Shared.Return(world);
                System.Buffers.ArrayPool<Vector3>.Shared.Return(wn);
                System.Buffers.ArrayPool<Color4>.Shared.Return(wc);
            }
            return cut;
        }

        /// <summary>Each triangle to the cell of its centre; per cell, the vertices its triangles use, each once.
        /// The cells come in the order the triangles first reach them, and a piece holds at most 65,535 vertices.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static void CutByCell(Cut cut, Vector3[] world, Vector3[] wn, Color4[] wc, int[] tris, int triEnd, bool mirrored)
        {
            int triCount = triEnd / 3;
            // which cell each triangle goes to, as a number in the order the cells are first met
            var cellOfTri = System.Buffers.ArrayPool<int>.Shared.Rent(Math.Max(1, triCount));
            var keys = new List<(int, int)>();
            var counts = new List<int>();
            var number = new Dictionary<(int, int), int>();
            (int, int) lastKey = default;
            int last = -1;
            for (int t = 0; t < triCount; t++)
            {
                int i0 = tris[3 * t], i1 = tris[3 * t + 1], i2 = tris[3 * t + 2];
                var key = CellOf((world[i0] + world[i1] + world[i2]) / 3f);
                // neighbouring triangles mostly share a cell: look it up only when it changes
                if (last < 0 || key != lastKey)
                {
                    if (!number.TryGetValue(key, out last)) { last = keys.Count; number[key] = last; keys.Add(key); counts.Add(0); }
                    lastKey = key;
                }
                cellOfTri[t] = last;
                counts[last]++;
            }
            // the triangles grouped by cell, each cell's in their order
            var start = new int[keys.Count + 1];
            for (int c = 0; c < keys.Count; c++) start[c + 1] = start[c] + counts[c];
            var order = System.Buffers.ArrayPool<int>.Shared.Rent(Math.Max(1, triCount));
            var fill = (int[])start.Clone();
            for (int t = 0; t < triCount; t++) order[fill[cellOfTri[t]]++] = t;
            System.Buffers.ArrayPool<int>.Shared.Return(cellOfTri);

            // where a source vertex went in the piece being filled, stamped with that piece's number
            var map = System.Buffers.ArrayPool<int>.Shared.Rent(world.Length);
            var mapStamp = System.Buffers.ArrayPool<int>.Shared.Rent(world.Length);
            Array.Clear(mapStamp, 0, world.Length);
            int stamps = 0;
            Span<int> corner = stackalloc int[3];
            for (int c = 0; c < keys.Count; c++)
            {
                Piece? piece = null;
                for (int k = start[c]; k < start[c + 1]; k++)
                {
                    if (piece is null || piece.vertices + 3 > ushort.MaxValue)
                    {
                        // sized for what is left of the cell (at most three new vertices a triangle)
                        int left = Math.Min(3 * (start[c + 1] - k), ushort.MaxValue);
                        piece = new Piece
                        {
                            cell = keys[c], rented = true,
                            pos = System.Buffers.ArrayPool<Vector3>.Shared.Rent(left), nrm = System.Buffers.ArrayPool<Vector3>.Shared.Rent(left),
                            col = System.Buffers.ArrayPool<Color4>.Shared.Rent(left), idx = System.Buffers.ArrayPool<int>.Shared.Rent(3 * (start[c + 1] - k)),
                        };
                        cut.pieces.Add(piece);
                        stamps++;
                    }
                    int t = order[k];
                    corner[0] = tris[3 * t];
                    corner[1] = mirrored ? tris[3 * t + 2] : tris[3 * t + 1];
                    corner[2] = mirrored ? tris[3 * t + 1] : tris[3 * t + 2];
                    for (int j = 0; j < 3; j++)
                    {
                        int vi = corner[j], at;
                        if (mapStamp[vi] == stamps) at = map[vi];
                        else
                        {
                            at = piece.vertices++;
                            var w = world[vi];
                            piece.pos[at] = w; piece.nrm[at] = wn[vi];
                            var col = wc[vi];
                            piece.col[at] = col;
                            if (col.a != 255) piece.opaque = false;
                            piece.min = Vector3.Min(piece.min, w); piece.max = Vector3.Max(piece.max, w);
                            map[vi] = at;
                            mapStamp[vi] = stamps;
                        }
                        piece.idx[piece.indices++] = at;
                    }
                }
            }
            System.Buffers.ArrayPool<int>.Shared.Return(order);
            System.Buffers.ArrayPool<int>.Shared.Return(map);
            System.Buffers.ArrayPool<int>.Shared.Return(mapStamp);
        }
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
