using System.Numerics;
using HeavyHaul.Platform.Roads;
using HeavyHaul.Platform;

namespace HeavyHaul.Autopilot;

/// <summary>
/// A route made ready for driving: points every <see cref="Step"/> metres along the lanes, the speed the road
/// allows at each (lane limit, and what a loaded tanker can take through the bend), already lowered ahead of
/// bends so braking starts in time, and the traffic lights with the route distance of their stop lines.
/// Everything is computed once; the queries do not allocate.
/// </summary>
public sealed class RouteTrack
{
    public const float Step = 2f;
    /// <summary>Sideways acceleration a loaded tanker is driven up to in a bend, m/s².</summary>
    public const float LateralLimit = 1.5f;
    /// <summary>Deceleration planned for ahead of bends and stops, m/s².</summary>
    public const float PlanBraking = 1.3f;
    /// <summary>The truck is held below this everywhere, km/h.</summary>
    public const float TopSpeedKmh = 80f;

    public readonly RoadPath path;
    public readonly float length;
    private readonly Vector3[] _points;
    private readonly float[] _speed;

    /// <summary>A traffic light on the route: the route distance of its stop line, which road of the junction the
    /// route arrives on, the way the route goes on (-1 turning left, 0 straight on, 1 right) and the heading it
    /// arrives with.</summary>
    public readonly struct Light
    {
        public readonly float stopAt;
        public readonly Intersection intersection;
        public readonly int road;
        public readonly int turn;
        public readonly Vector3 heading;
        public Light(float stopAt, Intersection intersection, int road, int turn, Vector3 heading)
        {
            this.stopAt = stopAt; this.intersection = intersection; this.road = road; this.turn = turn; this.heading = heading;
        }
    }

    public readonly Light[] lights;
    /// <summary>Route distance where each lane of the path begins (its part on the route).</summary>
    private readonly float[] _laneBegin;
    private readonly float[] _laneStart;

    public RouteTrack(RoadPath path)
    {
        this.path = path;
        length = path.length;
        int n = Math.Max(2, (int)MathF.Ceiling(length / Step) + 1);
        _points = new Vector3[n];
        _speed = new float[n];
        for (int i = 0; i < n; i++) _points[i] = path.PositionAt(Math.Min(length, i * Step));

        // lane limits, then bends: v = sqrt(a / curvature), curvature from the turn over ±6 m
        const int span = 3;
        float top = TopSpeedKmh / 3.6f;
        for (int i = 0; i < n; i++)
        {
            path.Locate(i * Step, out int li, out _);
            float limit = Math.Min(top, path.lanes[li].speedLimit > 0 ? path.lanes[li].speedLimit * 1.05f : top);
            int a = Math.Max(0, i - span), b = Math.Min(n - 1, i + span);
            if (b - a >= 2)
            {
                var d0 = Flat(_points[i] - _points[a]);
                var d1 = Flat(_points[b] - _points[i]);
                float l0 = d0.Length(), l1 = d1.Length();
                if (l0 > 0.5f && l1 > 0.5f)
                {
                    float ang = MathF.Acos(Math.Clamp(Vector3.Dot(d0 / l0, d1 / l1), -1f, 1f));
                    float curvature = ang / ((l0 + l1) * 0.5f);
                    if (curvature > 1e-4f) limit = Math.Min(limit, MathF.Sqrt(LateralLimit / curvature));
                }
            }
            _speed[i] = Math.Max(2.5f, limit);
        }
        for (int i = n - 2; i >= 0; i--)
            _speed[i] = Math.Min(_speed[i], MathF.Sqrt(_speed[i + 1] * _speed[i + 1] + 2f * PlanBraking * Step));

        _laneBegin = new float[path.lanes.Count];
        _laneStart = new float[path.lanes.Count];
        float d = 0;
        var list = new List<Light>();
        for (int i = 0; i < path.lanes.Count; i++)
        {
            var l = path.lanes[i];
            float s = i == 0 ? path.startOffset : 0f;
            float e = i == path.lanes.Count - 1 ? path.endOffset : l.length;
            _laneBegin[i] = d;
            _laneStart[i] = s;
            if (l.signal is not null && i < path.lanes.Count - 1 && l.stopLine >= s)
                list.Add(new Light(d + l.stopLine - s, l.signal, l.signalRoad, 0, Vector3.UnitZ));
            d += e - s;
        }
        // which way the route leaves each junction
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            float r = l.intersection.node.radius;
            var before = Flat(PointAt(l.stopAt) - PointAt(l.stopAt - 6f));
            var after = Flat(PointAt(l.stopAt + 2f * r + 12f) - PointAt(l.stopAt + 2f * r + 4f));
            int turn = 0;
            if (before.LengthSquared() > 1e-4f && after.LengthSquared() > 1e-4f)
            {
                before = Vector3.Normalize(before);
                after = Vector3.Normalize(after);
                float cross = Vector3.Cross(before, after).Y;
                if (Vector3.Dot(before, after) < 0.9f) turn = cross > 0 ? 1 : -1;
            }
            list[i] = new Light(l.stopAt, l.intersection, l.road, turn, before);
        }
        lights = list.ToArray();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    public Vector3 PointAt(float s)
    {
        if (s <= 0) return _points[0];
        float f = s / Step;
        int i = (int)f;
        if (i >= _points.Length - 1) return _points[^1];
        return Vector3.Lerp(_points[i], _points[i + 1], f - i);
    }

    /// <summary>The speed the road allows at a distance, m/s (bends ahead already taken into account).</summary>
    public float SpeedAt(float s)
    {
        int i = Math.Clamp((int)(s / Step), 0, _speed.Length - 1);
        return _speed[i];
    }

    /// <summary>Route distance of the point nearest to <paramref name="p"/>, searched from <paramref name="from"/> to
    /// <paramref name="to"/> (a window around the last known place, so the route passing nearby elsewhere does not
    /// confuse it). Also gives the sideways distance.</summary>
    public float Project(Vector3 p, float from, float to, out float offset)
    {
        int a = Math.Clamp((int)(from / Step), 0, _points.Length - 2);
        int b = Math.Clamp((int)(to / Step) + 1, a + 1, _points.Length - 1);
        float best = float.MaxValue, bestS = from;
        var fp = Flat(p);
        for (int i = a; i < b; i++)
        {
            var p0 = Flat(_points[i]);
            var seg = Flat(_points[i + 1]) - p0;
            float len2 = seg.LengthSquared();
            float t = len2 < 1e-9f ? 0 : Math.Clamp(Vector3.Dot(fp - p0, seg) / len2, 0f, 1f);
            float d2 = Vector3.DistanceSquared(p0 + seg * t, fp);
            if (d2 < best) { best = d2; bestS = (i + t) * Step; }
        }
        offset = MathF.Sqrt(best);
        return Math.Min(bestS, length);
    }

    /// <summary>Route distance of a point given by a lane of the path and the distance along that lane, or -1 when
    /// the lane is not on the route at or after <paramref name="fromLane"/> (within <paramref name="maxLanes"/> lanes).</summary>
    public float DistanceOf(RoadLane lane, float laneDistance, int fromLane, int maxLanes)
    {
        int end = Math.Min(path.lanes.Count, fromLane + maxLanes);
        for (int i = Math.Max(0, fromLane); i < end; i++)
            if (path.lanes[i] == lane) return _laneBegin[i] + laneDistance - _laneStart[i];
        return -1f;
    }

    /// <summary>Index of the lane that holds a route distance.</summary>
    public int LaneIndexAt(float s)
    {
        path.Locate(s, out int li, out _);
        return li;
    }
}
