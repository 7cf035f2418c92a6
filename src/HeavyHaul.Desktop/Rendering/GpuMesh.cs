using System.Numerics;
using Raylib_cs;
using FaceCluster = HeavyHaul.Platform.FaceCluster;
using FaceClusters = HeavyHaul.Platform.FaceClusters;
using GameMesh = HeavyHaul.Platform.Mesh;
using GameColor = HeavyHaul.Platform.Color;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// A triangle list on the graphics card (positions, normals, colours), with its object-space bounds.
/// Raylib indexes with 16 bits, so a list of more than 65,535 vertices is drawn without indices.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public Raylib_cs.Mesh mesh;
    public Vector3 boundsMin, boundsMax;
    public int triangleCount;
    public bool uploaded;
    /// <summary>Every vertex colour is fully opaque: drawn with an opaque tint, the mesh covers what is behind it.</summary>
    public bool opaqueColors = true;
    /// <summary>Data not yet on the card (a static cell not drawn so far); sent by <see cref="Ready"/>.</summary>
    private GpuMeshBuilder? _pending;
    /// <summary>The runs of triangles that can be drawn or left out one by one (a static cell's), or null.</summary>
    public FaceCluster[]? clusters;

    /// <summary>Side of the patches the pending data is sorted into runs by when it goes to the card (0: kept whole).</summary>
    private float _patch;

    /// <summary>A mesh whose data goes to the card the first time it is drawn, sorted into runs then (see
    /// <see cref="GpuMeshBuilder.Cluster"/>) when <paramref name="patch"/> is above 0: most of a city is out of
    /// sight at any time, and sorting it all at once would lengthen the first frame of a level.</summary>
    internal static GpuMesh Later(GpuMeshBuilder b, Vector3 min, Vector3 max, int triangles, float patch = 0f)
        => new() { _pending = b, boundsMin = min, boundsMax = max, triangleCount = triangles, opaqueColors = b.OpaqueColors, _patch = patch };

    /// <summary>The same, with the data itself put together only when the mesh is first drawn.</summary>
    internal static GpuMesh Later(Func<GpuMeshBuilder> make, Vector3 min, Vector3 max, int triangles, bool opaque, float patch)
        => new() { _make = make, boundsMin = min, boundsMax = max, triangleCount = triangles, opaqueColors = opaque, _patch = patch };

    private Func<GpuMeshBuilder>? _make;

    /// <summary>Sends pending data to the card; false when there is nothing to draw.</summary>
    public bool Ready()
    {
        if (_make is not null)
        {
            _pending = _make();
            _make = null;
        }
        if (_pending is not null)
        {
            var b = _pending;
            _pending = null;
            if (_patch > 0) b.Cluster(_patch);
            clusters = b.Clusters;
            var up = b.Upload();
            if (up is not null) { mesh = up.mesh; uploaded = true; LateUploads++; }
        }
        return uploaded;
    }

    /// <summary>Meshes sent to the card when first drawn, in all (for the frame notes).</summary>
    public static int LateUploads { get; private set; }

    public Vector3 Center => (boundsMin + boundsMax) * 0.5f;
    public float Radius => (boundsMax - boundsMin).Length() * 0.5f;

    /// <summary>Builds from a game mesh: missing normals are computed per face, missing colours are white.</summary>
    public static GpuMesh? FromGame(GameMesh m)
    {
        if (!TryRead(m, out var verts, out var tris, out var normals, out var colors)) return null;
        var b = new GpuMeshBuilder(verts.Length, tris.Length);
        for (int i = 0; i < verts.Length; i++)
            b.AddVertex(verts[i], normals[i], colors is null ? new Color4(255, 255, 255, 255) : Color4.From(colors[i]));
        for (int i = 0; i < tris.Length; i++) b.AddIndex(tris[i]);
        return b.Upload();
    }

    /// <summary>
    /// A game mesh's data as it is drawn: its triangles (every three vertices in order when it has none), its
    /// normals (per face when it has none) and its colours (null when it has none). False for a mesh that draws
    /// nothing, and for a broken one (an index past its vertices), which draws nothing rather than crashing.
    /// </summary>
    internal static bool TryRead(GameMesh m, out Vector3[] verts, out int[] tris, out Vector3[] normals, out GameColor[]? colors)
    {
        verts = m.vertices;
        tris = m.triangles;
        normals = Array.Empty<Vector3>();
        colors = null;
        if (verts.Length == 0) return false;
        if (tris.Length == 0)
        {
            if (verts.Length % 3 != 0) return false;
            tris = Enumerable.Range(0, verts.Length).ToArray();
        }
        if (tris.Length < 3) return false;
        foreach (var i in tris)
            if ((uint)i >= (uint)verts.Length) return false;
        normals = m.normals.Length == verts.Length ? m.normals : FaceNormals(verts, tris);
        colors = m.colors.Length == verts.Length ? m.colors : null;
        return true;
    }

    internal static Vector3[] FaceNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var f = Vector3.Cross(b - a, c - a);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public void Dispose()
    {
        _pending?.Discard();
        _pending = null;
        _make = null;
        if (!uploaded) return;
        uploaded = false;
        Raylib.UnloadMesh(mesh);
        mesh = default;
    }
}

/// <summary>An 8-bit RGBA colour as the graphics card takes it.</summary>
internal readonly struct Color4
{
    public readonly byte r, g, b, a;
    public Color4(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    public static Color4 From(GameColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    public static Color4 Mul(GameColor c, GameColor k) => new(B(c.r * k.r), B(c.g * k.g), B(c.b * k.b), B(c.a * k.a));
}

/// <summary>Collects vertices and indices on the managed heap, then copies them to raylib and uploads.</summary>
internal sealed unsafe class GpuMeshBuilder
{
    private readonly List<Vector3> _pos;
    private readonly List<Vector3> _nrm;
    private readonly List<Color4> _col;
    private readonly List<int> _idx;
    private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);

    public GpuMeshBuilder(int vertexCapacity = 256, int indexCapacity = 512)
    {
        _pos = new(vertexCapacity); _nrm = new(vertexCapacity); _col = new(vertexCapacity); _idx = new(indexCapacity);
    }

    public int VertexCount => _pos.Count;
    public int IndexCount => _idx.Count;

    /// <summary>No vertex so far has a see-through colour.</summary>
    public bool OpaqueColors { get; private set; } = true;

    public void AddVertex(Vector3 p, Vector3 n, Color4 c)
    {
        if (c.a != 255) OpaqueColors = false;
        _pos.Add(p); _nrm.Add(n); _col.Add(c);
        _min = Vector3.Min(_min, p); _max = Vector3.Max(_max, p);
    }

    public void AddIndex(int i) => _idx.Add(i);

    /// <summary>Adds a run of vertices and the triangles over them (<paramref name="indices"/> count from the
    /// run's first vertex); <paramref name="min"/>, <paramref name="max"/> and <paramref name="opaque"/> are the
    /// run's bounds and whether all its colours are opaque.</summary>
    public void AddPiece(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Color4> col, ReadOnlySpan<int> indices, Vector3 min, Vector3 max, bool opaque)
    {
        if (pos.Length == 0) return;
        int first = _pos.Count;
        _pos.AddRange(pos); _nrm.AddRange(nrm); _col.AddRange(col);
        int at = _idx.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(_idx, at + indices.Length);
        var dst = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_idx)[at..];
        for (int k = 0; k < indices.Length; k++) dst[k] = first + indices[k];
        if (!opaque) OpaqueColors = false;
        _min = Vector3.Min(_min, min); _max = Vector3.Max(_max, max);
    }

    /// <summary>The runs of <see cref="Cluster"/>, or null when the triangles were not sorted into runs.</summary>
    public FaceCluster[]? Clusters { get; private set; }

    /// <summary>
    /// Puts the triangles in runs by patch of ground and facing (see <see cref="FaceClusters"/>), with each run's
    /// vertices together, so that a run can be drawn on its own. A vertex shared by two runs is copied into both.
    /// No GL state: any thread.
    /// </summary>
    public void Cluster(float patch)
    {
        if (_idx.Count < 3 || Clusters is not null) return;
        var r = FaceClusters.Build(_pos, _idx, patch);
        if (r.vertexSource.Length > ushort.MaxValue) return; // copies would pass the 16-bit indices: keep it whole
        var pos = new Vector3[r.vertexSource.Length];
        var nrm = new Vector3[pos.Length];
        var col = new Color4[pos.Length];
        for (int k = 0; k < pos.Length; k++)
        {
            int s = r.vertexSource[k];
            pos[k] = _pos[s]; nrm[k] = _nrm[s]; col[k] = _col[s];
        }
        _pos.Clear(); _pos.AddRange(pos);
        _nrm.Clear(); _nrm.AddRange(nrm);
        _col.Clear(); _col.AddRange(col);
        _idx.Clear(); _idx.AddRange(r.indices);
        Clusters = r.clusters;
    }

    private Raylib_cs.Mesh _filled;
    private bool _isFilled;

    /// <summary>Copies the lists into raylib's buffers in the card's layout. Touches no GL state, so it may run
    /// on another thread; <see cref="Upload"/> does it itself when it was not done.</summary>
    public void Fill()
    {
        if (_isFilled) return;
        int triCount = _idx.Count / 3;
        if (triCount == 0) return;
        bool indexed = _pos.Count <= ushort.MaxValue;
        int vc = indexed ? _pos.Count : triCount * 3;
        var m = new Raylib_cs.Mesh { VertexCount = vc, TriangleCount = triCount };
        // raylib frees these with its own allocator when the mesh is unloaded
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        for (int k = 0; k < vc; k++)
        {
            int src = indexed ? k : _idx[k];
            var p = _pos[src]; var n = _nrm[src]; var c = _col[src];
            m.Vertices[k * 3] = p.X; m.Vertices[k * 3 + 1] = p.Y; m.Vertices[k * 3 + 2] = p.Z;
            m.Normals[k * 3] = n.X; m.Normals[k * 3 + 1] = n.Y; m.Normals[k * 3 + 2] = n.Z;
            m.Colors[k * 4] = c.r; m.Colors[k * 4 + 1] = c.g; m.Colors[k * 4 + 2] = c.b; m.Colors[k * 4 + 3] = c.a;
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(triCount * 3 * sizeof(ushort)));
            for (int k = 0; k < triCount * 3; k++) m.Indices[k] = (ushort)_idx[k];
        }
        _filled = m;
        _isFilled = true;
    }

    /// <summary>A mesh of this data that is uploaded when first drawn; null when there are no triangles.</summary>
    public GpuMesh? Deferred(float patch = 0f) => _idx.Count / 3 == 0 ? null : GpuMesh.Later(this, _min, _max, _idx.Count / 3, patch);

    /// <summary>Frees what <see cref="Fill"/> made, when it was never uploaded.</summary>
    public void Discard()
    {
        if (!_isFilled) return;
        Raylib.MemFree(_filled.Vertices); Raylib.MemFree(_filled.Normals); Raylib.MemFree(_filled.Colors);
        if (_filled.Indices != null) Raylib.MemFree(_filled.Indices);
        _filled = default;
        _isFilled = false;
    }

    public GpuMesh? Upload()
    {
        int triCount = _idx.Count / 3;
        if (triCount == 0) return null;
        Fill();
        var m = _filled;
        _isFilled = false;
        _filled = default;
        Raylib.UploadMesh(ref m, false);
        // the card has the data now; keep only the indices (raylib draws indexed when they are present)
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        return new GpuMesh { mesh = m, boundsMin = _min, boundsMax = _max, triangleCount = triCount, uploaded = true, opaqueColors = OpaqueColors };
    }
}
