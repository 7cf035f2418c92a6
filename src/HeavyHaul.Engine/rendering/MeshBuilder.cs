using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// Builds flat-shaded low-poly meshes with a colour per vertex: boxes, cylinders, planes, wedges (ramps),
/// and any mix of them placed with an offset and a rotation, merged into one mesh.
///
/// Conventions (every builder keeps them, the tests check them):
/// - each face has its own vertices, all carrying the face normal (hard edges);
/// - a triangle (a, b, c) faces the side its normal points to: normal = normalize(cross(b - a, c - a)).
///   Seen from the front, in this world's axes (X right, Y up, Z forward), its corners run clockwise.
/// - a primitive is centred on the point it is given: a box of size (2, 1, 4) at (0, 0.5, 0) stands on y = 0.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();

    public int vertexCount => _v.Count;
    public int triangleCount => _t.Count / 3;

    // ------------------------------------------------------------------ one-shot helpers

    /// <summary>A box of <paramref name="size"/> centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "box")
        => new MeshBuilder().AddBox(Vector3.Zero, size, color).ToMesh(name);

    /// <summary>An upright cylinder (axis Y) centred on the origin, with flat sides.</summary>
    public static Mesh Cylinder(float radius, float height, Color color, int segments = 12, string name = "cylinder")
        => new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, color, segments).ToMesh(name);

    /// <summary>A flat rectangle facing up (+Y), <paramref name="width"/> along X and <paramref name="depth"/> along Z.</summary>
    public static Mesh Plane(float width, float depth, Color color, string name = "plane")
        => new MeshBuilder().AddPlane(Vector3.Zero, width, depth, color).ToMesh(name);

    /// <summary>A ramp in a box of <paramref name="size"/>: height 0 at the back (-Z), full height at the front (+Z).</summary>
    public static Mesh Wedge(Vector3 size, Color color, string name = "wedge")
        => new MeshBuilder().AddWedge(Vector3.Zero, size, color).ToMesh(name);

    // ------------------------------------------------------------------ primitives

    /// <summary>A box centred on <paramref name="center"/>, turned by <paramref name="rotation"/> about its centre.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var h = size * 0.5f;
        var q = rotation ?? Quaternion.Identity;
        // six faces: outward normal and two half-extent axes in the face
        Face(center, q, new(h.X, 0, 0), new(0, 0, h.Z), new(0, h.Y, 0), color);   // +X
        Face(center, q, new(-h.X, 0, 0), new(0, 0, h.Z), new(0, h.Y, 0), color);  // -X
        Face(center, q, new(0, h.Y, 0), new(h.X, 0, 0), new(0, 0, h.Z), color);   // +Y
        Face(center, q, new(0, -h.Y, 0), new(h.X, 0, 0), new(0, 0, h.Z), color);  // -Y
        Face(center, q, new(0, 0, h.Z), new(h.X, 0, 0), new(0, h.Y, 0), color);   // +Z
        Face(center, q, new(0, 0, -h.Z), new(h.X, 0, 0), new(0, h.Y, 0), color);  // -Z
        return this;
    }

    /// <summary>
    /// A cylinder whose axis is local Y, centred on <paramref name="center"/>. For a wheel, turn it with
    /// <c>Mathf.Euler(0, 0, 90)</c> so the axis lies along X.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Color color, int segments = 12, Quaternion? rotation = null, Color? capColor = null)
    {
        if (segments < 3) segments = 3;
        var q = rotation ?? Quaternion.Identity;
        float hy = height * 0.5f;
        var cap = capColor ?? color;
        Vector3 P(float a, float y) => center + Vector3.Transform(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), q);
        var top = center + Vector3.Transform(new Vector3(0, hy, 0), q);
        var bottom = center + Vector3.Transform(new Vector3(0, -hy, 0), q);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var b0 = P(a0, -hy); var b1 = P(a1, -hy); var t0 = P(a0, hy); var t1 = P(a1, hy);
            var mid = Vector3.Transform(new Vector3(MathF.Sin((a0 + a1) / 2), 0, MathF.Cos((a0 + a1) / 2)), q);
            AddQuadFacing(b0, t0, t1, b1, mid, color);
            AddTriangleFacing(top, t0, t1, Vector3.Transform(Vector3.UnitY, q), cap);
            AddTriangleFacing(bottom, b0, b1, Vector3.Transform(-Vector3.UnitY, q), cap);
        }
        return this;
    }

    /// <summary>A rectangle facing up (local +Y), centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float depth, Color color, Quaternion? rotation = null)
    {
        Face(center, rotation ?? Quaternion.Identity, Vector3.Zero, new(width * 0.5f, 0, 0), new(0, 0, depth * 0.5f), color, Vector3.UnitY);
        return this;
    }

    /// <summary>
    /// A ramp filling half of a box of <paramref name="size"/> centred on <paramref name="center"/>: the bottom
    /// and the front (+Z) face are full, the slope rises from the bottom back edge to the top front edge.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var h = size * 0.5f;
        var q = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), q);
        var bl = P(-h.X, -h.Y, -h.Z); var br = P(h.X, -h.Y, -h.Z);     // back bottom edge
        var fl = P(-h.X, -h.Y, h.Z); var fr = P(h.X, -h.Y, h.Z);       // front bottom edge
        var tl = P(-h.X, h.Y, h.Z); var tr = P(h.X, h.Y, h.Z);         // front top edge
        AddQuadFacing(bl, br, fr, fl, Vector3.Transform(-Vector3.UnitY, q), color);          // bottom
        AddQuadFacing(fl, fr, tr, tl, Vector3.Transform(Vector3.UnitZ, q), color);           // front
        var slopeOut = Vector3.Transform(Vector3.Normalize(new Vector3(0, size.Z, -size.Y)), q);
        AddQuadFacing(bl, tl, tr, br, slopeOut, color);                                      // slope
        AddTriangleFacing(bl, fl, tl, Vector3.Transform(-Vector3.UnitX, q), color);          // left side
        AddTriangleFacing(br, fr, tr, Vector3.Transform(Vector3.UnitX, q), color);           // right side
        return this;
    }

    /// <summary>Copies another mesh in, moved by <paramref name="transform"/> and optionally tinted.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        int baseIndex = _v.Count;
        // normals follow the inverse transpose, so a stretched part keeps them square to its faces
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            _v.Add(Vector3.Transform(mesh.vertices[i], transform));
            var n = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], normalMatrix) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            var c = i < mesh.colors.Length ? mesh.colors[i] : Color.white;
            _c.Add(tint is { } t ? new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a) : c);
        }
        // a mirroring transform turns faces inside out: swap the winding back
        bool mirrored = transform.GetDeterminant() < 0;
        for (int i = 0; i + 2 < mesh.triangles.Length; i += 3)
        {
            _t.Add(baseIndex + mesh.triangles[i]);
            _t.Add(baseIndex + mesh.triangles[mirrored ? i + 2 : i + 1]);
            _t.Add(baseIndex + mesh.triangles[mirrored ? i + 1 : i + 2]);
        }
        return this;
    }

    // ------------------------------------------------------------------ faces

    /// <summary>A triangle with its own vertices; it faces where cross(b - a, c - a) points.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        return this;
    }

    /// <summary>A triangle turned to face <paramref name="outward"/>, whatever order its corners come in.</summary>
    public MeshBuilder AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
        => Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0 ? AddTriangle(a, b, c, color) : AddTriangle(a, c, b, color);

    /// <summary>A flat quad a-b-c-d (corners in order round the edge) as two triangles sharing four vertices.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (int k = 0; k < 4; k++) { _n.Add(n); _c.Add(color); }
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
        return this;
    }

    /// <summary>A quad turned to face <paramref name="outward"/>.</summary>
    public MeshBuilder AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        return Vector3.Dot(n, outward) >= 0 ? AddQuad(a, b, c, d, color) : AddQuad(a, d, c, b, color);
    }

    /// <summary>A rectangular face at centre + offset, spanned by half-axes u and v, facing along the offset
    /// (or <paramref name="facing"/> when the offset is zero).</summary>
    private void Face(Vector3 center, Quaternion q, Vector3 offset, Vector3 u, Vector3 v, Color color, Vector3? facing = null)
    {
        var o = center + Vector3.Transform(offset, q);
        var U = Vector3.Transform(u, q);
        var V = Vector3.Transform(v, q);
        var outward = Vector3.Transform(facing ?? offset, q);
        AddQuadFacing(o - U - V, o - U + V, o + U + V, o + U - V, outward, color);
    }

    // ------------------------------------------------------------------ result

    public Mesh ToMesh(string name = "mesh")
    {
        var m = new Mesh
        {
            name = name,
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            colors = _c.ToArray(),
            triangles = _t.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }

    public MeshBuilder Clear()
    {
        _v.Clear(); _n.Clear(); _c.Clear(); _t.Clear();
        return this;
    }
}
