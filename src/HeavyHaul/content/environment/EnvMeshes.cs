using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Environment;

/// <summary>
/// Scenery shapes on top of <see cref="MeshBuilder"/> (same conventions: flat faces, a colour per vertex,
/// triangles facing where their normal points), and <see cref="SceneryBatch"/>, which merges many of them
/// into a few big static meshes so a whole city block draws in one go.
/// </summary>
internal static class EnvShapes
{
    /// <summary>A box standing on <paramref name="baseCenter"/> (its bottom centre), turned by yaw degrees.</summary>
    public static MeshBuilder Block(this MeshBuilder b, Vector3 baseCenter, Vector3 size, Color color, float yaw = 0f)
        => b.AddBox(baseCenter + new Vector3(0, size.Y * 0.5f, 0), size, color, yaw == 0f ? null : Mathf.Euler(0, yaw, 0));

    /// <summary>A box without its bottom face (things standing on the ground never show it).</summary>
    public static MeshBuilder OpenBlock(this MeshBuilder b, Vector3 baseCenter, Vector3 size, Color color, float yaw = 0f)
    {
        var q = Mathf.Euler(0, yaw, 0);
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => baseCenter + Vector3.Transform(new Vector3(x, y, z), q);
        var b0 = P(-h.X, 0, -h.Z); var b1 = P(h.X, 0, -h.Z); var b2 = P(h.X, 0, h.Z); var b3 = P(-h.X, 0, h.Z);
        var t0 = P(-h.X, size.Y, -h.Z); var t1 = P(h.X, size.Y, -h.Z); var t2 = P(h.X, size.Y, h.Z); var t3 = P(-h.X, size.Y, h.Z);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        b.AddQuadFacing(t0, t1, t2, t3, Vector3.UnitY, color);
        b.AddQuadFacing(b1, b2, t2, t1, r, color);
        b.AddQuadFacing(b0, b3, t3, t0, -r, color);
        b.AddQuadFacing(b3, b2, t2, t3, f, color);
        b.AddQuadFacing(b0, b1, t1, t0, -f, color);
        return b;
    }

    /// <summary>A flat horizontal rectangle at height y, turned by yaw degrees.</summary>
    public static MeshBuilder Patch(this MeshBuilder b, Vector3 center, float width, float depth, Color color, float yaw = 0f)
        => b.AddPlane(center, width, depth, color, yaw == 0f ? null : Mathf.Euler(0, yaw, 0));

    /// <summary>An upright cone (base at <paramref name="baseCenter"/>), flat-shaded.</summary>
    public static MeshBuilder Cone(this MeshBuilder b, Vector3 baseCenter, float radius, float height, Color color, int segments = 8, bool bottom = false)
    {
        var apex = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = baseCenter + new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            float am = (a0 + a1) * 0.5f;
            var outward = new Vector3(MathF.Sin(am) * height, radius, MathF.Cos(am) * height);
            b.AddTriangleFacing(p0, p1, apex, outward, color);
            if (bottom) b.AddTriangleFacing(baseCenter, p0, p1, -Vector3.UnitY, color);
        }
        return b;
    }

    /// <summary>An upright cylinder standing on <paramref name="baseCenter"/>.</summary>
    public static MeshBuilder Post(this MeshBuilder b, Vector3 baseCenter, float radius, float height, Color color, int segments = 6)
        => b.AddCylinder(baseCenter + new Vector3(0, height * 0.5f, 0), radius, height, color, segments);

    /// <summary>A gable roof on a box footprint: ridge along the local Z axis, eaves at <paramref name="baseY"/>.</summary>
    public static MeshBuilder GableRoof(this MeshBuilder b, Vector3 center, float width, float depth, float baseY, float height, Color roof, Color gable, float yaw = 0f, float overhang = 0.4f)
    {
        var q = Mathf.Euler(0, yaw, 0);
        float hw = width * 0.5f + overhang, hd = depth * 0.5f + overhang;
        // the roof passes through the wall tops; its eaves hang lower by the overhang's share of the slope
        float eave = baseY - height * overhang / Math.Max(0.1f, width * 0.5f);
        Vector3 P(float x, float y, float z) => new Vector3(center.X, 0, center.Z) + Vector3.Transform(new Vector3(x, y, z), q);
        var l0 = P(-hw, eave, -hd); var l1 = P(-hw, eave, hd);
        var r0 = P(hw, eave, -hd); var r1 = P(hw, eave, hd);
        var k0 = P(0, baseY + height, -hd); var k1 = P(0, baseY + height, hd);
        var right = Vector3.Transform(new Vector3(height, hw, 0), q);
        var left = Vector3.Transform(new Vector3(-height, hw, 0), q);
        b.AddQuadFacing(r0, r1, k1, k0, right, roof);
        b.AddQuadFacing(l0, l1, k1, k0, left, roof);
        // gable ends sit flush with the walls
        float wx = width * 0.5f, wz = depth * 0.5f;
        var g0 = P(-wx, baseY, -wz); var g1 = P(wx, baseY, -wz); var gk = P(0, baseY + height, -wz);
        var h0 = P(-wx, baseY, wz); var h1 = P(wx, baseY, wz); var hk = P(0, baseY + height, wz);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        b.AddTriangleFacing(g0, g1, gk, -f, gable);
        b.AddTriangleFacing(h0, h1, hk, f, gable);
        // undersides of the overhang, so the roof is not see-through from below
        b.AddQuadFacing(r0, r1, k1, k0, -right, roof * 0.7f);
        b.AddQuadFacing(l0, l1, k1, k0, -left, roof * 0.7f);
        return b;
    }

    /// <summary>A flat ribbon along a polyline at the polyline's height plus <paramref name="lift"/>.</summary>
    public static MeshBuilder Ribbon(this MeshBuilder b, IReadOnlyList<Vector3> pts, float leftWidth, float rightWidth, float lift, Color color)
    {
        if (pts.Count < 2) return b;
        var arr = pts as Vector3[] ?? pts.ToArray();
        var right = Platform.Roads.Polyline.Offset(arr, rightWidth);
        var left = Platform.Roads.Polyline.Offset(arr, -leftWidth);
        var up = new Vector3(0, lift, 0);
        for (int i = 0; i < arr.Length - 1; i++)
            b.AddQuadFacing(left[i] + up, left[i + 1] + up, right[i + 1] + up, right[i] + up, Vector3.UnitY, color);
        return b;
    }

    /// <summary>A flat disc (polygon) facing up.</summary>
    public static MeshBuilder Disc(this MeshBuilder b, Vector3 center, float radius, Color color, int segments = 16)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            b.AddTriangleFacing(center, center + new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius),
                center + new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius), Vector3.UnitY, color);
        }
        return b;
    }

    /// <summary>A low-poly hill or dune: rings of jittered points rising to a top, stretched along yaw.</summary>
    public static MeshBuilder Mound(this MeshBuilder b, Vector3 center, float radiusX, float radiusZ, float height, Color low, Color high, ref EnvRandom rng, float yaw = 0f, int segments = 10, int rings = 3)
    {
        var q = Mathf.Euler(0, yaw, 0);
        var grid = new Vector3[rings + 1, segments];
        for (int r = 0; r <= rings; r++)
        {
            float t = r / (float)rings;                 // 0 at the foot, 1 at the top ring
            float rad = 1f - t * 0.85f;
            float y = height * (1f - (1f - t) * (1f - t)) * (r == 0 ? 0f : 1f);
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments + rng.Range(-0.12f, 0.12f);
                float j = r == 0 ? 1f : rng.Range(0.85f, 1.12f);
                var local = new Vector3(MathF.Sin(a) * radiusX * rad * j, r == 0 ? -0.3f : y * rng.Range(0.9f, 1.08f), MathF.Cos(a) * radiusZ * rad * j);
                grid[r, s] = center + Vector3.Transform(local, q);
            }
        }
        var top = center + new Vector3(0, height * 1.05f, 0);
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                var c = Color.Lerp(low, high, (r + 0.5f) / rings);
                b.AddTriangleFacing(grid[r, s], grid[r, s1], grid[r + 1, s1], Vector3.UnitY + Vector3.Normalize(RoadsFlat(grid[r, s] - center)), c);
                b.AddTriangleFacing(grid[r, s], grid[r + 1, s1], grid[r + 1, s], Vector3.UnitY + Vector3.Normalize(RoadsFlat(grid[r, s] - center)), c);
            }
        for (int s = 0; s < segments; s++)
            b.AddTriangleFacing(grid[rings, s], grid[rings, (s + 1) % segments], top, Vector3.UnitY, high);
        return b;
    }

    private static Vector3 RoadsFlat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitX : v;
    }

    /// <summary>A rough rock: a box with its top corners pulled about.</summary>
    public static MeshBuilder Rock(this MeshBuilder b, Vector3 baseCenter, float size, Color color, ref EnvRandom rng)
    {
        float yaw = rng.Range(0f, 360f);
        var q = Mathf.Euler(rng.Range(-8f, 8f), yaw, rng.Range(-8f, 8f));
        var s = new Vector3(size * rng.Range(0.8f, 1.4f), size * rng.Range(0.5f, 0.9f), size * rng.Range(0.8f, 1.3f));
        b.AddBox(baseCenter + new Vector3(0, s.Y * 0.4f, 0), s, color, q);
        var s2 = s * 0.6f;
        b.AddBox(baseCenter + new Vector3(s.X * 0.25f, s.Y * 0.75f, -s.Z * 0.1f), s2, color * 1.06f, Mathf.Euler(rng.Range(-15f, 15f), yaw + 30f, rng.Range(-15f, 15f)));
        return b;
    }
}

/// <summary>A small reproducible random source for scenery (the same city every time).</summary>
internal struct EnvRandom
{
    private uint _s;
    public EnvRandom(int seed) { _s = (uint)seed * 2654435761u + 0x6D2B79F5u; if (_s == 0) _s = 1; }

    /// <summary>A seed from a name that is the same in every run (string hash codes change between runs).</summary>
    public static int StableSeed(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name) { h ^= c; h *= 16777619u; }
        return (int)(h & 0x7FFFFFFF);
    }

    public uint NextUInt()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s;
    }

    public float Value => (NextUInt() & 0xFFFFFF) / (float)0x1000000;
    public float Range(float min, float max) => min + (max - min) * Value;
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : min + (int)(NextUInt() % (uint)(maxExclusive - min));
    public bool Chance(float p) => Value < p;
    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}

/// <summary>
/// Collects scenery into big meshes, starting a new mesh before one would pass the vertex limit of 16-bit
/// indices, and turns them into static renderers under a parent object.
/// </summary>
internal sealed class SceneryBatch
{
    public const int MaxVertices = 60000;
    private readonly List<Mesh> _done = new();
    private MeshBuilder _current = new();
    public readonly string name;

    public SceneryBatch(string name) => this.name = name;

    /// <summary>The builder to add the next shape to; call before each shape (or group of a few).</summary>
    public MeshBuilder Add(int expectedVertices = 200)
    {
        if (_current.vertexCount > 0 && _current.vertexCount + expectedVertices > MaxVertices) Flush();
        return _current;
    }

    private void Flush()
    {
        if (_current.vertexCount == 0) return;
        _done.Add(_current.ToMesh($"{name}_{_done.Count}"));
        _current = new MeshBuilder();
    }

    /// <summary>The finished meshes (the batch is spent afterwards).</summary>
    public List<Mesh> Finish()
    {
        Flush();
        return _done;
    }

    public int vertexCount => _current.vertexCount + _done.Sum(m => m.vertices.Length);
}
