using System.Numerics;

namespace HeavyHaul.Platform.Roads;

/// <summary>
/// A drive along connected lanes: from a point on the first lane to a point on the last. Distances along the
/// path start at 0 at its start. Levels place their stations and trigger volumes by distance along a path.
/// </summary>
public sealed class RoadPath
{
    public readonly IReadOnlyList<RoadLane> lanes;
    /// <summary>Where the path starts on its first lane and ends on its last.</summary>
    public readonly float startOffset, endOffset;
    /// <summary>Path distance at which each lane's part begins.</summary>
    private readonly float[] _begin;
    public readonly float length;

    public RoadPath(List<RoadLane> lanes, float startOffset, float endOffset)
    {
        if (lanes.Count == 0) throw new ArgumentException("a path needs at least one lane", nameof(lanes));
        for (int i = 1; i < lanes.Count; i++)
            if (!lanes[i - 1].next.Contains(lanes[i]))
                throw new ArgumentException($"{lanes[i - 1]} does not lead to {lanes[i]}", nameof(lanes));
        this.lanes = lanes;
        this.startOffset = startOffset;
        this.endOffset = endOffset;
        _begin = new float[lanes.Count];
        float d = 0;
        for (int i = 0; i < lanes.Count; i++)
        {
            _begin[i] = d;
            d += PartEnd(i) - PartStart(i);
        }
        length = Math.Max(0f, d);
    }

    private float PartStart(int i) => i == 0 ? startOffset : 0f;
    private float PartEnd(int i) => i == lanes.Count - 1 ? endOffset : lanes[i].length;

    /// <summary>Which lane holds the path distance, and the distance along that lane.</summary>
    public void Locate(float distance, out int laneIndex, out float laneDistance)
    {
        distance = Math.Clamp(distance, 0f, length);
        int lo = 0, hi = lanes.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_begin[mid] <= distance) lo = mid; else hi = mid - 1;
        }
        laneIndex = lo;
        laneDistance = PartStart(lo) + (distance - _begin[lo]);
    }

    /// <summary>Position and direction of travel at a distance along the path (clamped to the path).</summary>
    public void Sample(float distance, out Vector3 position, out Vector3 tangent)
    {
        Locate(distance, out int i, out float d);
        lanes[i].Sample(d, out position, out tangent);
    }

    public Vector3 PositionAt(float distance)
    {
        Sample(distance, out var p, out _);
        return p;
    }

    /// <summary>Rotation that faces along the path at a distance (for placing things that face the road).</summary>
    public Quaternion RotationAt(float distance)
    {
        Sample(distance, out _, out var t);
        return Mathf.LookRotation(new Vector3(t.X, 0, t.Z));
    }

    /// <summary>Path distance of the point nearest to <paramref name="p"/>.</summary>
    public float Project(Vector3 p)
    {
        float best = float.MaxValue, bestD = 0;
        for (int i = 0; i < lanes.Count; i++)
        {
            var l = lanes[i];
            float s = PartStart(i), e = PartEnd(i);
            for (int k = 0; k < l.points.Length - 1; k++)
            {
                if (l.cumulative[k + 1] < s || l.cumulative[k] > e) continue;
                var c = RoadLane.ClosestOnSegment(l.points[k], l.points[k + 1], p, out float t);
                float sq = Vector3.DistanceSquared(c, p);
                if (sq >= best) continue;
                float along = l.cumulative[k] + t * (l.cumulative[k + 1] - l.cumulative[k]);
                along = Math.Clamp(along, s, e);
                best = sq;
                bestD = _begin[i] + along - s;
            }
        }
        return bestD;
    }

    /// <summary>Path distance at which the path reaches a node's junction box (the end of the lane arriving there), or -1.</summary>
    public float DistanceToNode(RoadNode node)
    {
        for (int i = 0; i < lanes.Count; i++)
            if (!lanes[i].isConnector && lanes[i].to == node) return _begin[i] + PartEnd(i) - PartStart(i);
        return -1f;
    }

    /// <summary>The signalled junctions the path crosses, in order, with the index of the road it arrives on.</summary>
    public List<(Intersection intersection, int road)> SignalsPassed()
    {
        var list = new List<(Intersection, int)>();
        for (int i = 0; i < lanes.Count - 1; i++)
        {
            var l = lanes[i];
            if (l.signal is not null) list.Add((l.signal, l.signalRoad));
        }
        return list;
    }

    /// <summary>The nodes the path passes, in order (the start node of the first lane included).</summary>
    public List<RoadNode> Nodes()
    {
        var list = new List<RoadNode> { lanes[0].from };
        foreach (var l in lanes)
            if (!l.isConnector && list[^1] != l.to) list.Add(l.to);
        return list;
    }

    /// <summary>Points every <paramref name="step"/> metres along the path, ends included.</summary>
    public List<Vector3> Points(float step)
    {
        var res = new List<Vector3>();
        if (step <= 0) step = 1f;
        for (float d = 0; d < length; d += step) res.Add(PositionAt(d));
        res.Add(PositionAt(length));
        return res;
    }
}
