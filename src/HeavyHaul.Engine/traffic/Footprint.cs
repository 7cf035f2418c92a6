using System.Numerics;

namespace HeavyHaul.Platform.Traffic;

/// <summary>
/// A vehicle's outline on the ground: a rectangle with a centre, a unit forward axis and half sizes, all flat
/// (Y = 0). The cars test their path against the player's truck and trailer with these, whatever way each body
/// faces: a trailer swung across a lane is as much in the way as one standing in line.
/// </summary>
public readonly struct Footprint
{
    public readonly Vector3 centre;
    public readonly Vector3 forward;
    public readonly float halfLength, halfWidth;

    public Footprint(Vector3 centre, Vector3 forward, float halfLength, float halfWidth)
    {
        centre.Y = 0;
        forward.Y = 0;
        float l = forward.Length();
        this.centre = centre;
        this.forward = l < 1e-6f ? Vector3.UnitZ : forward / l;
        this.halfLength = halfLength;
        this.halfWidth = halfWidth;
    }

    /// <summary>Right-hand side axis (X right when forward is +Z).</summary>
    public Vector3 right => new(forward.Z, 0, -forward.X);

    /// <summary>Half the extent of this rectangle along the unit axis <paramref name="n"/>.</summary>
    public float Reach(Vector3 n)
        => halfLength * MathF.Abs(Vector3.Dot(forward, n)) + halfWidth * MathF.Abs(forward.Z * n.X - forward.X * n.Z);

    /// <summary>Lowest and highest coordinate of the rectangle along <paramref name="axis"/>, measured from <paramref name="origin"/>.</summary>
    public void Span(Vector3 origin, Vector3 axis, out float min, out float max)
    {
        var d = centre - origin;
        d.Y = 0;
        float c = Vector3.Dot(d, axis), r = Reach(axis);
        min = c - r;
        max = c + r;
    }

    /// <summary>True when the two rectangles overlap (separating-axis test on the four edge normals).</summary>
    public static bool Overlap(in Footprint a, in Footprint b)
    {
        var d = b.centre - a.centre;
        d.Y = 0;
        return !Separated(a, b, d, a.forward) && !Separated(a, b, d, a.right)
            && !Separated(a, b, d, b.forward) && !Separated(a, b, d, b.right);
    }

    private static bool Separated(in Footprint a, in Footprint b, Vector3 d, Vector3 axis)
        => MathF.Abs(Vector3.Dot(d, axis)) > a.Reach(axis) + b.Reach(axis);

    public Footprint Grown(float alongBy, float sideBy) => new(centre, forward, halfLength + alongBy, halfWidth + sideBy);
}
