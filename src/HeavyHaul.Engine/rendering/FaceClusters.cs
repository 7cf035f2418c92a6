using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// One run of a batched mesh's triangles: those of one patch of ground that all face (nearly) the same way.
/// Its triangles are <see cref="indexCount"/> indices from <see cref="firstIndex"/>, and they use only the
/// vertices <see cref="firstVertex"/> to <see cref="firstVertex"/> + <see cref="vertexCount"/> - 1, so the run can be
/// drawn — or left out — on its own.
/// </summary>
/// <param name="facing">The way its faces look (unit), or zero when they look every which way.</param>
/// <param name="nearest">The least of dot(<paramref name="facing"/>, corner) over its corners: an eye below that plane sees only backs.</param>
/// <param name="spread">How far any face's direction is from <paramref name="facing"/> (length of the difference of the unit vectors).</param>
public readonly record struct FaceCluster(int firstIndex, int indexCount, int firstVertex, int vertexCount,
    Vector3 min, Vector3 max, Vector3 facing, float nearest, float spread)
{
    /// <summary>
    /// True when an eye at <paramref name="eye"/> sees every face of the run from behind, so the card would cull
    /// them all: the run can be left out. For a face with unit normal g (|g - facing| ≤ spread) and any point p of
    /// it, dot(g, eye - p) ≤ dot(facing, eye) - nearest + spread · |eye - p|, and |eye - p| is at most the distance
    /// to the run's box centre plus its half diagonal; when that bound is below zero, the face is turned away.
    /// </summary>
    public bool FacesAway(Vector3 eye)
    {
        if (facing == Vector3.Zero) return false;
        var center = (min + max) * 0.5f;
        float reach = Vector3.Distance(eye, center) + (max - min).Length() * 0.5f;
        // a little room for the rounding of world-sized coordinates
        return Vector3.Dot(facing, eye) - nearest + spread * reach < -0.01f;
    }
}

/// <summary>
/// Orders a batched triangle list into <see cref="FaceCluster"/> runs: by the way the faces look (the six axis
/// directions, where the city's walls, roofs and undersides lie, and one run for faces looking elsewhere) and by
/// square patches of ground, so that the renderer can skip runs out of view and runs that face away from the eye.
/// A face's direction is that of its winding (the side the card draws), not of its vertex normals.
/// </summary>
public static class FaceClusters
{
    /// <summary>Faces within this of an axis direction (length of the difference of unit vectors, about 3°) count as facing along it.</summary>
    public const float AxisTolerance = 0.05f;
    private const int Mixed = 6;

    /// <summary>The result of <see cref="Build"/>: new vertex order (each entry an old vertex; a vertex used by two runs
    /// appears twice), the triangles over the new vertices, and the runs.</summary>
    public readonly record struct Result(int[] vertexSource, int[] indices, FaceCluster[] clusters);

    /// <summary>Sorts the triangles of <paramref name="indices"/> (over <paramref name="positions"/>) into runs on
    /// patches of <paramref name="patch"/> metres. Every triangle is kept once, with its corners in their order.</summary>
    public static Result Build(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices, float patch)
    {
        int triangles = indices.Count / 3;
        var keys = new long[triangles];
        var order = new int[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var a = positions[indices[t * 3]];
            var b = positions[indices[t * 3 + 1]];
            var c = positions[indices[t * 3 + 2]];
            var centroid = (a + b + c) / 3f;
            long px = (long)MathF.Floor(centroid.X / patch) & 0xFFFFF, pz = (long)MathF.Floor(centroid.Z / patch) & 0xFFFFF;
            keys[t] = ((long)Bin(Vector3.Cross(b - a, c - a)) << 40) | (px << 20) | pz;
            order[t] = t;
        }
        // a stable order: triangles of one run keep the order they were added in
        Array.Sort(keys, order);
        var source = new List<int>(positions.Count + 16);
        var outIdx = new int[triangles * 3];
        var clusters = new List<FaceCluster>();
        var remap = new Dictionary<int, int>();
        int start = 0;
        while (start < triangles)
        {
            int end = start;
            while (end < triangles && keys[end] == keys[start]) end++;
            // a run's triangles were sorted by key only: put them back in the order they were added
            Array.Sort(order, start, end - start);
            remap.Clear();
            int firstVertex = source.Count;
            var mn = new Vector3(float.MaxValue);
            var mx = new Vector3(float.MinValue);
            for (int k = start; k < end; k++)
            {
                int t = order[k];
                for (int j = 0; j < 3; j++)
                {
                    int old = indices[t * 3 + j];
                    if (!remap.TryGetValue(old, out int nv))
                    {
                        nv = source.Count;
                        remap[old] = nv;
                        source.Add(old);
                        var p = positions[old];
                        mn = Vector3.Min(mn, p);
                        mx = Vector3.Max(mx, p);
                    }
                    outIdx[k * 3 + j] = nv;
                }
            }
            int bin = (int)(keys[start] >> 40);
            var facing = bin == Mixed ? Vector3.Zero : Axis(bin);
            float nearest = float.MaxValue, spread = 0f;
            if (bin != Mixed)
            {
                for (int v = firstVertex; v < source.Count; v++) nearest = MathF.Min(nearest, Vector3.Dot(facing, positions[source[v]]));
                for (int k = start; k < end; k++)
                {
                    int t = order[k];
                    var a = positions[indices[t * 3]];
                    var g = Vector3.Normalize(Vector3.Cross(positions[indices[t * 3 + 1]] - a, positions[indices[t * 3 + 2]] - a));
                    spread = MathF.Max(spread, (g - facing).Length());
                }
            }
            clusters.Add(new FaceCluster(start * 3, (end - start) * 3, firstVertex, source.Count - firstVertex, mn, mx, facing, nearest, spread));
            start = end;
        }
        return new Result(source.ToArray(), outIdx, clusters.ToArray());
    }

    /// <summary>The axis a face of (unnormalised) normal <paramref name="n"/> looks along, 0-5 (+X, -X, +Y, -Y, +Z, -Z), or 6.</summary>
    public static int Bin(Vector3 n)
    {
        float len = n.Length();
        if (!(len > 1e-12f)) return Mixed;
        n /= len;
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        int bin = ax >= ay && ax >= az ? (n.X > 0 ? 0 : 1) : ay >= az ? (n.Y > 0 ? 2 : 3) : (n.Z > 0 ? 4 : 5);
        return (n - Axis(bin)).Length() <= AxisTolerance ? bin : Mixed;
    }

    private static Vector3 Axis(int bin) => bin switch
    {
        0 => Vector3.UnitX,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitY,
        3 => -Vector3.UnitY,
        4 => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };
}
