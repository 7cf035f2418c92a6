using System.Numerics;

namespace HeavyHaul.Platform.Roads;

/// <summary>
/// One directed lane: a polyline with a width and a speed limit. Road lanes run along a road between two nodes;
/// connector lanes run across a node (turns at an intersection, bends, the turn-around at a dead end).
/// </summary>
public sealed class RoadLane
{
    public readonly int id;
    public readonly RoadNode from, to;
    /// <summary>The road this lane belongs to (null for connectors).</summary>
    public readonly RoadSegment? road;
    /// <summary>0 is the kerb-side lane, counting toward the centre of the road.</summary>
    public readonly int laneIndex;
    public readonly bool isConnector;
    public readonly float width;
    /// <summary>Metres per second.</summary>
    public float speedLimit;
    public readonly Vector3[] points;
    /// <summary>Distance along the lane at each point.</summary>
    public readonly float[] cumulative;
    public readonly float length;

    /// <summary>Lanes a vehicle may take at the end of this one.</summary>
    public readonly List<RoadLane> next = new();
    public readonly List<RoadLane> previous = new();

    /// <summary>The traffic lights at the end of this lane, if any, and which of their roads this lane arrives on.</summary>
    public Intersection? signal { get; internal set; }
    public int signalRoad { get; internal set; } = -1;
    /// <summary>Distance along the lane where a vehicle waits for a red light.</summary>
    public float stopLine { get; internal set; }

    /// <summary>Scratch mark used by queries to visit each lane once without allocating.</summary>
    internal int mark;

    internal RoadLane(int id, RoadNode from, RoadNode to, RoadSegment? road, int laneIndex, bool connector, float width, float speedLimit, Vector3[] points)
    {
        if (points.Length < 2) throw new ArgumentException("a lane needs at least two points", nameof(points));
        this.id = id;
        this.from = from;
        this.to = to;
        this.road = road;
        this.laneIndex = laneIndex;
        isConnector = connector;
        this.width = width;
        this.speedLimit = speedLimit;
        this.points = points;
        cumulative = new float[points.Length];
        float d = 0;
        for (int i = 1; i < points.Length; i++)
        {
            d += Vector3.Distance(points[i - 1], points[i]);
            cumulative[i] = d;
        }
        length = d;
        stopLine = d;
    }

    public Vector3 start => points[0];
    public Vector3 end => points[^1];

    /// <summary>Index of the segment holding <paramref name="distance"/> (clamped to the lane).</summary>
    public int SegmentAt(float distance)
    {
        if (distance <= 0) return 0;
        if (distance >= length) return points.Length - 2;
        int lo = 0, hi = points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cumulative[mid] <= distance) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Position and unit direction of travel at a distance along the lane (clamped to its ends).</summary>
    public void Sample(float distance, out Vector3 position, out Vector3 tangent)
    {
        int i = SegmentAt(distance);
        var a = points[i];
        var b = points[i + 1];
        float segLen = cumulative[i + 1] - cumulative[i];
        float t = segLen > 1e-6f ? Math.Clamp((distance - cumulative[i]) / segLen, 0f, 1f) : 0f;
        position = Vector3.Lerp(a, b, t);
        var d = b - a;
        tangent = segLen > 1e-6f ? d / segLen : Vector3.UnitZ;
    }

    public Vector3 PositionAt(float distance)
    {
        Sample(distance, out var p, out _);
        return p;
    }

    /// <summary>Distance along the lane of the point nearest to <paramref name="p"/>; <paramref name="closest"/> is that point.</summary>
    public float Project(Vector3 p, out Vector3 closest)
    {
        float best = float.MaxValue, bestD = 0;
        closest = points[0];
        for (int i = 0; i < points.Length - 1; i++)
        {
            var c = ClosestOnSegment(points[i], points[i + 1], p, out float t);
            float sq = Vector3.DistanceSquared(c, p);
            if (sq < best)
            {
                best = sq;
                closest = c;
                bestD = cumulative[i] + t * (cumulative[i + 1] - cumulative[i]);
            }
        }
        return bestD;
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 < 1e-9f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public override string ToString() => isConnector
        ? $"Connector#{id} at node {from.id}"
        : $"Lane#{id} {from.id}->{to.id} [{laneIndex}]";
}

/// <summary>A point on a lane: which lane, how far along it, where, and which way traffic moves there.</summary>
public struct LanePoint
{
    public RoadLane? lane;
    public float distance;
    public Vector3 position;
    public Vector3 tangent;
    /// <summary>Squared horizontal distance from the query point (for nearest-point queries).</summary>
    public float sqrDistance;
    public readonly bool valid => lane is not null;
}
