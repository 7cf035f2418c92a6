/*
 * Sorts the segments of lanes into square cells on the X/Z plane, so that a query tests only
 * segments near its point. The constructor fills the cells once, and lanes added to the list later
 * are not found. Nearest searches outward from the point in square rings and keeps the lowest
 * score, while Collect scans the box around a circle and gathers distinct lanes. Both measure with
 * heights flattened to zero, and Collect also writes to the mark field of the lanes it returns.
 */
using System.Numerics;

namespace HeavyHaul.Platform.Roads;

/// <summary>Uniform grid over the lane segments (horizontal plane) for nearest-lane queries without allocation.</summary>
internal sealed class LaneGrid
{
    private readonly struct Entry
    {
        public readonly RoadLane lane;
        /// <summary>
        /// Index s stands for the stretch from points[s] to points[s + 1].
        /// </summary>
        public readonly int segment;
        public Entry(RoadLane lane, int segment) { this.lane = lane; this.segment = segment; }
    }

    private readonly float _cell;
    private readonly Dictionary<long, Entry[]> _cells = new();
    /// <summary>
    /// Range of filled cells; with no segments the minimum stays above the maximum, which Nearest
    /// takes as an empty grid.
    /// </summary>
    private readonly int _minX, _maxX, _minZ, _maxZ;

    public LaneGrid(List<RoadLane> lanes, float cell)
    {
        _cell = cell;
        var build = new Dictionary<long, List<Entry>>();
        _minX = _minZ = int.MaxValue;
        _maxX = _maxZ = int.MinValue;
        foreach (var l in lanes)
        {
            for (int s = 0; s < l.points.Length - 1; s++)
            {
                var a = l.points[s];
                var b = l.points[s + 1];
                // A segment goes into every cell its bounding box touches, so queries can meet it
                // more than once. With 64 m cells, X from 10 to 130 covers cells 0 to 2.
                int x0 = CellOf(MathF.Min(a.X, b.X)), x1 = CellOf(MathF.Max(a.X, b.X));
                int z0 = CellOf(MathF.Min(a.Z, b.Z)), z1 = CellOf(MathF.Max(a.Z, b.Z));
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        long key = Key(x, z);
                        if (!build.TryGetValue(key, out var list)) build[key] = list = new List<Entry>();
                        list.Add(new Entry(l, s));
                        if (x < _minX) _minX = x;
                        if (x > _maxX) _maxX = x;
                        if (z < _minZ) _minZ = z;
                        if (z > _maxZ) _maxZ = z;
                    }
            }
        }
        foreach (var kv in build) _cells[kv.Key] = kv.Value.ToArray();
    }

    /// <summary>
    /// Floor keeps cells equal in size across zero: with 64 m cells, -10 falls in cell -1, where a
    /// plain cast would give 0.
    /// </summary>
    private int CellOf(float v) => (int)MathF.Floor(v / _cell);
    /// <summary>
    /// The uint cast stops a negative z from spreading its sign bits into the half that holds x.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    public LanePoint Nearest(Vector3 p, Vector3 heading, float maxDistance, bool roadOnly)
    {
        var best = new LanePoint { sqrDistance = float.PositiveInfinity };
        float bestScore = float.PositiveInfinity;
        var flatHeading = new Vector3(heading.X, 0, heading.Z);
        bool useHeading = flatHeading.LengthSquared() > 1e-6f;
        if (useHeading) flatHeading = Vector3.Normalize(flatHeading);
        if (_minX > _maxX) return best;
        int cx = CellOf(p.X), cz = CellOf(p.Z);
        int maxRing = (int)MathF.Ceiling(maxDistance / _cell) + 1;
        int spanRings = Math.Max(Math.Max(cx - _minX, _maxX - cx), Math.Max(cz - _minZ, _maxZ - cz));
        // No filled cell lies beyond spanRings, so a large maxDistance does not cause lookups in
        // empty space.
        maxRing = Math.Min(maxRing, spanRings + 1);
        var q = new Vector3(p.X, 0, p.Z);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // once the nearest possible point of this ring is farther than the best so far, stop
            float ringDist = (ring - 1) * _cell;
            // The test uses bestScore, not the plain distance, so a penalised lane keeps the
            // search open for a better one farther out.
            if (ring > 1 && ringDist * ringDist > bestScore) break;
            for (int x = cx - ring; x <= cx + ring; x++)
            {
                bool edgeX = x == cx - ring || x == cx + ring;
                for (int z = cz - ring; z <= cz + ring; z++)
                {
                    // Visits just the border of the square, since earlier rings covered its
                    // inside.
                    if (!edgeX && z != cz - ring && z != cz + ring) continue;
                    if (!_cells.TryGetValue(Key(x, z), out var entries)) continue;
                    for (int i = 0; i < entries.Length; i++)
                    {
                        var e = entries[i];
                        if (roadOnly && e.lane.isConnector) continue;
                        var a = e.lane.points[e.segment];
                        var b = e.lane.points[e.segment + 1];
                        var fa = new Vector3(a.X, 0, a.Z);
                        var fb = new Vector3(b.X, 0, b.Z);
                        var c = RoadLane.ClosestOnSegment(fa, fb, q, out float t);
                        float sq = Vector3.DistanceSquared(c, q);
                        // The limit applies to the real distance, before any heading penalty.
                        if (sq > maxDistance * maxDistance) continue;
                        float score = sq;
                        Vector3 dir = fb - fa;
                        float dl = dir.Length();
                        if (dl > 1e-6f) dir /= dl; else dir = Vector3.UnitZ;
                        if (useHeading && Vector3.Dot(dir, flatHeading) < 0f)
                        {
                            // The 30 m is added before squaring to stay comparable with sq: an
                            // opposing lane 10 m away scores 1600 and loses to an agreeing one at
                            // 35 m, which scores 1225.
                            float d = MathF.Sqrt(sq) + 30f;
                            score = d * d;
                        }
                        if (score < bestScore)
                        {
                            bestScore = score;
                            var l = e.lane;
                            float along = l.cumulative[e.segment] + t * (l.cumulative[e.segment + 1] - l.cumulative[e.segment]);
                            best.lane = l;
                            best.distance = along;
                            // t comes from the flattened segment, but blending the original ends
                            // restores the height.
                            best.position = Vector3.Lerp(a, b, t);
                            best.tangent = dir;
                            best.sqrDistance = sq;
                        }
                    }
                }
            }
        }
        return best;
    }

    public void Collect(Vector3 p, float radius, List<RoadLane> result, int stamp, bool roadOnly)
    {
        int x0 = CellOf(p.X - radius), x1 = CellOf(p.X + radius);
        int z0 = CellOf(p.Z - radius), z1 = CellOf(p.Z + radius);
        float r2 = radius * radius;
        var q = new Vector3(p.X, 0, p.Z);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var entries)) continue;
                for (int i = 0; i < entries.Length; i++)
                {
                    var e = entries[i];
                    // The stamp must differ from marks left by earlier calls and from 0, the
                    // initial mark, or lanes would be skipped as already collected.
                    if (e.lane.mark == stamp) continue;
                    if (roadOnly && e.lane.isConnector) continue;
                    var a = e.lane.points[e.segment];
                    var b = e.lane.points[e.segment + 1];
                    var c = RoadLane.ClosestOnSegment(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z), q, out _);
                    if (Vector3.DistanceSquared(c, q) > r2) continue;
                    // Marked only once a segment is in range, so a lane whose first segment is too
                    // far can still qualify by another.
                    e.lane.mark = stamp;
                    result.Add(e.lane);
                }
            }
    }
}
