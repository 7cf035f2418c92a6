/*
 * These value types carry the geometry of the physics code: an axis-aligned box, the record a ray
 * cast fills in, and an oriented box. Obb.Set must run before anything else on an Obb, because it
 * derives the axes and the enclosing min and max that the other methods only read. Collider builds
 * an Obb from its pose for its bounds and closest point. The queries in PhysicsSystem use
 * AabbOverlaps as a cheap rejection before Overlap, and Ray for trigger volumes.
 */
using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    /// <summary>Half the size.</summary>
    public Vector3 extents;

    /// <summary>
    /// Takes the full size but stores half of it: a size of (4, 2, 2) gives extents of (2, 1, 1).
    /// </summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Corners 1 and 5 on an axis give centre 3 and extent 2. The corners must be ordered, since
    /// swapped ones give negative extents and Contains then fails.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }

    /// <summary>
    /// Both corners are computed from the old box before SetMinMax overwrites it. A default Bounds
    /// is a zero-size box at the origin, so growing one keeps the origin inside; start from a first
    /// point to avoid that.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) => SetMinMax(Vector3.Min(min, b.min), Vector3.Max(max, b.max));

    public readonly bool Contains(Vector3 p)
    {
        var lo = min; var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>
    /// Two boxes overlap only when their intervals meet on all three axes; touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds b)
    {
        var a0 = min; var a1 = max; var b0 = b.min; var b1 = b.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}

/// <summary>Whether a query sees trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>
    /// On a default hit the collider is null: this gives null, while transform below throws.
    /// </summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    /// <summary>The transform of the body that was hit, or of the collider when it has no body.</summary>
    public readonly Transform transform => rigidbody?.transform ?? collider.transform;
}

/// <summary>
/// An oriented box in world space with its axis-aligned bounds, the shape all trigger tests and box queries use.
/// </summary>
internal struct Obb
{
    public Vector3 center;
    public Vector3 half;
    /// <summary>
    /// The box's own axes in world space, of unit length as long as Set is given a unit quaternion.
    /// </summary>
    public Vector3 ax, ay, az;
    public Vector3 min, max;

    public void Set(Vector3 c, Quaternion r, Vector3 h)
    {
        center = c;
        half = h;
        ax = Vector3.Transform(Vector3.UnitX, r);
        ay = Vector3.Transform(Vector3.UnitY, r);
        az = Vector3.Transform(Vector3.UnitZ, r);
        // Each world extent sums what the three half sizes project onto that axis. Half sizes (2,
        // 1, 1) turned 45 degrees about Y reach about 0.707 * 2 + 0.707 * 1 = 2.12 along X and Z,
        // and still 1 along Y.
        var e = Vector3.Abs(ax) * h.X + Vector3.Abs(ay) * h.Y + Vector3.Abs(az) * h.Z;
        min = c - e;
        max = c + e;
    }

    public readonly bool AabbOverlaps(in Obb o)
        => min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    public readonly Bounds Bounds
    {
        get { var b = new Bounds(); b.SetMinMax(min, max); return b; }
    }

    private readonly Vector3 Axis(int i) => i == 0 ? ax : i == 1 ? ay : az;
    private static float H(in Vector3 h, int i) => i == 0 ? h.X : i == 1 ? h.Y : h.Z;

    /// <summary>Separating-axis test of two oriented boxes; touching counts as overlapping.</summary>
    public static bool Overlap(in Obb a, in Obb b)
    {
        // Nearly parallel edges have a cross product close to zero, where rounding could fake a
        // gap. The margin widens the projected radii, so doubtful cases count as overlapping.
        const float eps = 1e-5f;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, b.Axis(j));
                // Row i is an axis of a, column j an axis of b; the tests below read both tables
                // by that layout.
                r[i * 3 + j] = v;
                ar[i * 3 + j] = MathF.Abs(v) + eps;
            }
        }
        var d = b.center - a.center;
        Span<float> t = stackalloc float[3];
        // The centre offset in a's frame, which lets the later tests reuse the table instead of
        // world vectors.
        t[0] = Vector3.Dot(d, a.ax); t[1] = Vector3.Dot(d, a.ay); t[2] = Vector3.Dot(d, a.az);

        // the faces of a
        for (int i = 0; i < 3; i++)
        {
            float ra = H(a.half, i);
            float rb = b.half.X * ar[i * 3] + b.half.Y * ar[i * 3 + 1] + b.half.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        // the faces of b
        for (int j = 0; j < 3; j++)
        {
            float ra = a.half.X * ar[j] + a.half.Y * ar[3 + j] + a.half.Z * ar[6 + j];
            float rb = H(b.half, j);
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + rb) return false;
        }
        // the nine edge-edge axes a_i x b_j
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // For i = 0 and j = 0 the axis is a.ax x b.ax, and a's radius is half.Y * |az.bx|
                // + half.Z * |ay.bx|. The axis is not normalised, but both radii and the distance
                // scale alike, so the comparison holds.
                float ra = H(a.half, i1) * ar[i2 * 3 + j] + H(a.half, i2) * ar[i1 * 3 + j];
                float rb = H(b.half, j1) * ar[i * 3 + j2] + H(b.half, j2) * ar[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>Ray against the box from outside; a ray that starts inside does not hit (like the solid queries).</summary>
    public readonly bool Ray(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // Clips the ray against the three pairs of faces, keeping the latest entry and the
        // earliest exit. The direction must have unit length for the result to be a distance.
        distance = 0; normal = default;
        var d = origin - center;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int hitAxis = -1; float hitSign = 0;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float e = Vector3.Dot(d, axis);
            float f = Vector3.Dot(dir, axis);
            float h = H(half, i);
            // A ray parallel to this pair of faces never crosses them: it misses when it starts
            // outside them, and otherwise they set no limit.
            if (MathF.Abs(f) < 1e-9f)
            {
                if (e < -h || e > h) return false;
                continue;
            }
            float t1 = (-h - e) / f, t2 = (h - e) / f;
            // The sign tells which face is entered. With half size 1, e = -5 and f = 1, the ray
            // enters at 4 and leaves at 6 through the negative face first, so the normal is minus
            // the axis. A swap means it came from the positive side.
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; hitAxis = i; hitSign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // A negative entry means that the box is behind the origin or around it. An entry at
        // exactly 0 or at maxDistance still counts.
        if (tmin < 0 || hitAxis < 0 || tmin > maxDistance) return false;
        distance = tmin;
        normal = Axis(hitAxis) * hitSign;
        return true;
    }

    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var d = p - center;
        var q = center;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float h = H(half, i);
            // Clamping along each axis leaves an inner point where it is. The half size must not
            // be negative, because Math.Clamp throws when its lower limit exceeds the upper.
            q += axis * Math.Clamp(Vector3.Dot(d, axis), -h, h);
        }
        return q;
    }
}
