using System.Numerics;

namespace HeavyHaul.Platform.Roads;

/// <summary>
/// The road graph of the world: nodes joined by roads, each road made of directed lanes, and the connector
/// lanes that join them across the nodes. Junctions where three or more roads meet get traffic lights
/// (<see cref="Intersection"/>), reachable by name. The traffic and the level routes drive the same lanes.
///
/// Build it with <see cref="AddNode"/> and <see cref="AddRoad"/>, then call <see cref="Build"/> once.
/// </summary>
public sealed class RoadNetwork
{
    /// <summary>The graph of the environment that is loaded now (set by its <see cref="RoadNetworkHost"/>); it
    /// belongs to the engine that was running when it was set, so a fresh engine starts without one.</summary>
    public static RoadNetwork? Current
    {
        get => _current is not null && Engine.HasCurrent && _currentEngine == Engine.Current ? _current : null;
        set
        {
            _current = value;
            _currentEngine = Engine.HasCurrent ? Engine.Current : null;
        }
    }

    private static RoadNetwork? _current;
    private static Engine? _currentEngine;

    public readonly List<RoadNode> nodes = new();
    public readonly List<RoadSegment> roads = new();
    /// <summary>Every lane, road lanes and connectors; a lane's id is its index here.</summary>
    public readonly List<RoadLane> lanes = new();
    /// <summary>The road lanes only (no connectors), e.g. for picking spawn places.</summary>
    public readonly List<RoadLane> roadLanes = new();
    private readonly Dictionary<string, Intersection> _intersections = new(StringComparer.Ordinal);
    public readonly List<Intersection> intersectionList = new();
    private readonly Dictionary<string, RoadNode> _namedNodes = new(StringComparer.Ordinal);
    private bool _built;
    private LaneGrid? _grid;
    private int _markStamp;

    public bool isBuilt => _built;
    public IReadOnlyDictionary<string, Intersection> intersections => _intersections;

    // ------------------------------------------------------------------ construction

    public RoadNode AddNode(Vector3 position, string? name = null)
    {
        if (_built) throw new InvalidOperationException("the road network is already built");
        var n = new RoadNode(nodes.Count, position, name);
        nodes.Add(n);
        return n;
    }

    /// <summary>Adds a road from <paramref name="a"/> to <paramref name="b"/> through the given interior points.</summary>
    public RoadSegment AddRoad(RoadNode a, RoadNode b, RoadSpec profile, params Vector3[] via)
    {
        if (_built) throw new InvalidOperationException("the road network is already built");
        if (a == b) throw new ArgumentException($"a road cannot start and end at {a}");
        var pts = new Vector3[via.Length + 2];
        pts[0] = a.position;
        Array.Copy(via, 0, pts, 1, via.Length);
        pts[^1] = b.position;
        var r = new RoadSegment(roads.Count, a, b, profile, pts);
        roads.Add(r);
        a.roads.Add(r);
        b.roads.Add(r);
        return r;
    }

    /// <summary>A node by its name or its place label (names are indexed when the network is built).</summary>
    public RoadNode? FindNode(string name)
    {
        if (!_built)
        {
            foreach (var n in nodes) if (n.name == name || n.label == name) return n;
            return null;
        }
        return _namedNodes.TryGetValue(name, out var found) ? found : null;
    }

    public Intersection? GetIntersection(string name) => _intersections.TryGetValue(name, out var i) ? i : null;

    /// <summary>Keeps road <paramref name="roadIndex"/> of the named intersection green from now on.
    /// Returns false (and changes nothing) for an unknown name or road index.</summary>
    public bool SetGreenForGood(string name, int roadIndex)
        => GetIntersection(name)?.SetGreenForGood(roadIndex) ?? false;

    /// <summary>Advances every set of traffic lights.</summary>
    public void Tick(float dt)
    {
        for (int i = 0; i < intersectionList.Count; i++) intersectionList[i].Tick(dt);
    }

    /// <summary>Makes the lanes, the connectors across the nodes, the traffic lights and the search grid.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        foreach (var n in nodes)
        {
            if (n.name is not null && !_namedNodes.TryAdd(n.name, n)) throw new InvalidOperationException($"two road nodes are named '{n.name}'");
            if (n.label is not null && n.label != n.name && !_namedNodes.TryAdd(n.label, n)) throw new InvalidOperationException($"two road nodes are labelled '{n.label}'");
        }
        foreach (var n in nodes)
            if (n.radius <= 0) n.radius = DefaultRadius(n);

        foreach (var r in roads) BuildRoadLanes(r);

        int auto = 1;
        foreach (var n in nodes)
        {
            if (n.degree >= 3 && n.signalled) CreateIntersection(n, n.name ?? $"Junction_{auto++}");
            BuildConnectors(n);
        }

        for (int i = 0; i < intersectionList.Count; i++)
            intersectionList[i].Offset(intersectionList[i].node.id * 7.3f);

        _grid = new LaneGrid(lanes, 64f);
    }

    private static float DefaultRadius(RoadNode n)
    {
        float hw = 0;
        foreach (var r in n.roads) hw = Math.Max(hw, r.profile.HalfWidth);
        if (n.degree >= 3) return hw + 5f;
        if (n.degree == 1) return 0f;
        // a bend: enough room for the inner lanes to turn
        var d0 = n.roads[0].DirectionFrom(n);
        var d1 = n.roads[1].DirectionFrom(n);
        float cos = Math.Clamp(Vector3.Dot(d0, d1), -1f, 1f);
        float turn = MathF.PI - MathF.Acos(cos);
        return Math.Min(hw * MathF.Tan(turn * 0.5f) + 1.5f, hw * 3f + 2f);
    }

    private void BuildRoadLanes(RoadSegment r)
    {
        var trimmed = Polyline.Trim(r.centre, r.a.radius, r.b.radius);
        if (trimmed is null)
            throw new InvalidOperationException($"{r} between {r.a} and {r.b} is shorter than its two junctions");
        var reversed = (Vector3[])trimmed.Clone();
        Array.Reverse(reversed);
        var s = r.profile;
        for (int k = 0; k < s.lanesForward; k++)
        {
            float off = s.median * 0.5f + (s.lanesForward - k - 0.5f) * s.laneWidth;
            r.forwardLanes.Add(AddLane(r.a, r.b, r, k, false, s.laneWidth, s.speed, Polyline.Offset(trimmed, off)));
        }
        for (int k = 0; k < s.lanesBackward; k++)
        {
            float off = s.median * 0.5f + (s.lanesBackward - k - 0.5f) * s.laneWidth;
            r.backwardLanes.Add(AddLane(r.b, r.a, r, k, false, s.laneWidth, s.speed, Polyline.Offset(reversed, off)));
        }
    }

    private RoadLane AddLane(RoadNode from, RoadNode to, RoadSegment? road, int index, bool connector, float width, float speed, Vector3[] pts)
    {
        var l = new RoadLane(lanes.Count, from, to, road, index, connector, width, speed, pts);
        lanes.Add(l);
        if (!connector)
        {
            roadLanes.Add(l);
            from.outgoing.Add(l);
            to.incoming.Add(l);
        }
        else
        {
            from.connectors.Add(l);
        }
        return l;
    }

    private void CreateIntersection(RoadNode n, string name)
    {
        if (_intersections.ContainsKey(name)) throw new InvalidOperationException($"two junctions are named '{name}'");
        var x = new Intersection(name, n);
        var order = new List<(float bearing, RoadSegment road, Vector3 dir)>();
        foreach (var r in n.roads)
        {
            var d = r.DirectionFrom(n);
            float bearing = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
            if (bearing < 0) bearing += 360f;
            if (bearing >= 359.95f) bearing = 0f;
            order.Add((bearing, r, d));
        }
        order.Sort((p, q) => p.bearing.CompareTo(q.bearing));
        foreach (var (bearing, road, dir) in order)
        {
            var arriving = road.b == n ? road.forwardLanes : road.backwardLanes;
            if (arriving.Count == 0) continue;
            var ir = new IncomingRoad(x.roads.Count, road, bearing, dir);
            foreach (var l in arriving)
            {
                ir.lanes.Add(l);
                l.signal = x;
                l.signalRoad = ir.index;
                l.stopLine = Math.Max(0f, l.length - n.stopLineBack);
            }
            x.roads.Add(ir);
        }
        n.intersection = x;
        _intersections[name] = x;
        intersectionList.Add(x);
    }

    private void BuildConnectors(RoadNode n)
    {
        foreach (var inLane in n.incoming)
        {
            foreach (var road in n.roads)
            {
                if (road == inLane.road && n.degree > 1) continue; // no U-turns except at a dead end
                var leaving = road.a == n ? road.forwardLanes : road.backwardLanes;
                if (leaving.Count == 0) continue;
                var target = leaving[Math.Min(inLane.laneIndex, leaving.Count - 1)];
                Connect(n, inLane, target);
            }
        }
    }

    private void Connect(RoadNode n, RoadLane a, RoadLane b)
    {
        var p0 = a.end;
        var p3 = b.start;
        float chord = Vector3.Distance(p0, p3);
        if (chord < 0.05f)
        {
            a.next.Add(b);
            b.previous.Add(a);
            return;
        }
        a.Sample(a.length, out _, out var t0);
        b.Sample(0f, out _, out var t3);
        float cos = Math.Clamp(Vector3.Dot(t0, t3), -1f, 1f);
        float turn = MathF.Acos(cos);
        float k = turn > 2.3f ? Math.Max(chord, 8f) * 0.9f : chord * 0.4f;
        var p1 = p0 + t0 * k;
        var p2 = p3 - t3 * k;
        const int steps = 10;
        var pts = new Vector3[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            pts[i] = u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
        }
        float speed = Math.Min(a.speedLimit, b.speedLimit);
        if (turn > 0.09f)
        {
            float radius = turn > 2.3f ? Math.Max(chord * 0.5f, 4f) : chord / (2f * MathF.Sin(turn * 0.5f));
            speed = Math.Clamp(MathF.Sqrt(3.2f * radius), 3f, speed);
        }
        var c = AddLane(n, n, null, a.laneIndex, true, Math.Min(a.width, b.width), speed, pts);
        a.next.Add(c);
        c.previous.Add(a);
        c.next.Add(b);
        b.previous.Add(c);
    }

    // ------------------------------------------------------------------ queries

    /// <summary>The lane point nearest to <paramref name="p"/> (horizontal distance), within <paramref name="maxDistance"/>.</summary>
    public LanePoint NearestLanePoint(Vector3 p, float maxDistance = 500f, bool roadLanesOnly = false)
        => NearestLanePoint(p, Vector3.Zero, maxDistance, roadLanesOnly);

    /// <summary>Like <see cref="NearestLanePoint(Vector3,float,bool)"/>, preferring lanes whose direction of travel
    /// agrees with <paramref name="heading"/> (a lane running against it counts as 30 m farther away).</summary>
    public LanePoint NearestLanePoint(Vector3 p, Vector3 heading, float maxDistance = 500f, bool roadLanesOnly = false)
    {
        RequireBuilt();
        return _grid!.Nearest(p, heading, maxDistance, roadLanesOnly);
    }

    /// <summary>Fills <paramref name="result"/> with the road lanes that pass within <paramref name="radius"/> of p (each once).</summary>
    public void CollectLanesNear(Vector3 p, float radius, List<RoadLane> result, bool roadLanesOnly = true)
    {
        RequireBuilt();
        result.Clear();
        int stamp = ++_markStamp;
        _grid!.Collect(p, radius, result, stamp, roadLanesOnly);
    }

    public RoadNode NearestNode(Vector3 p)
    {
        RoadNode? best = null;
        float bd = float.MaxValue;
        foreach (var n in nodes)
        {
            float d = Flat(n.position - p).LengthSquared();
            if (d < bd) { bd = d; best = n; }
        }
        return best ?? throw new InvalidOperationException("the road network has no nodes");
    }

    private void RequireBuilt()
    {
        if (!_built) throw new InvalidOperationException("the road network is not built yet (call Build)");
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    // ------------------------------------------------------------------ path finding

    /// <summary>Shortest drive from one node to another along the lanes (A*), or null if there is none.</summary>
    public RoadPath? FindPath(RoadNode from, RoadNode to)
    {
        RequireBuilt();
        if (from == to) return null;
        return Search(default, from, default, to);
    }

    /// <summary>Shortest drive between two world points, each taken to its nearest lane.</summary>
    public RoadPath? FindPath(Vector3 from, Vector3 to)
    {
        var a = NearestLanePoint(from);
        var b = NearestLanePoint(to);
        if (!a.valid || !b.valid) return null;
        return FindPath(a, b);
    }

    /// <summary>Shortest drive between two lane points, or null.</summary>
    public RoadPath? FindPath(LanePoint from, LanePoint to)
    {
        RequireBuilt();
        if (!from.valid || !to.valid) return null;
        if (from.lane == to.lane && to.distance >= from.distance)
            return new RoadPath(new List<RoadLane> { from.lane! }, from.distance, to.distance);
        return Search(from, null, to, null);
    }

    /// <summary>A drive through the given nodes in order (at least two), or null if a leg has no path.</summary>
    public RoadPath? FindRoute(params RoadNode[] via)
    {
        if (via.Length < 2) throw new ArgumentException("a route needs at least two nodes", nameof(via));
        var first = FindPath(via[0], via[1]);
        if (first is null) return null;
        var lanesSoFar = new List<RoadLane>(first.lanes);
        for (int i = 2; i < via.Length; i++)
        {
            var last = lanesSoFar[^1];
            var leg = Search(new LanePoint { lane = last, distance = last.length, position = last.end }, null, default, via[i]);
            if (leg is null) return null;
            for (int j = 1; j < leg.lanes.Count; j++) lanesSoFar.Add(leg.lanes[j]);
        }
        return new RoadPath(lanesSoFar, 0f, lanesSoFar[^1].length);
    }

    /// <summary>A drive from a lane point through the given nodes in order, or null if a leg has no path.</summary>
    public RoadPath? FindRoute(LanePoint start, params RoadNode[] via)
    {
        RequireBuilt();
        if (!start.valid) return null;
        if (via.Length == 0) throw new ArgumentException("a route needs at least one node to reach", nameof(via));
        var lanesSoFar = new List<RoadLane>();
        var at = start;
        for (int i = 0; i < via.Length; i++)
        {
            var leg = Search(at, null, default, via[i]);
            if (leg is null) return null;
            for (int j = lanesSoFar.Count == 0 ? 0 : 1; j < leg.lanes.Count; j++) lanesSoFar.Add(leg.lanes[j]);
            var last = lanesSoFar[^1];
            at = new LanePoint { lane = last, distance = last.length, position = last.end };
        }
        return new RoadPath(lanesSoFar, start.distance, lanesSoFar[^1].length);
    }

    private static float LaneCost(RoadLane l, float length) => l.isConnector ? length : length * (1f + 0.03f * l.laneIndex);

    /// <summary>A* over lanes. The start is either a lane point or every lane leaving a node; the goal is a
    /// lane point or the end of any road lane arriving at a node.</summary>
    private RoadPath? Search(LanePoint start, RoadNode? startNode, LanePoint goal, RoadNode? goalNode)
    {
        int n = lanes.Count;
        var g = new float[n];
        var came = new int[n];
        var closed = new bool[n];
        Array.Fill(g, float.PositiveInfinity);
        Array.Fill(came, -2);
        const int StartMark = -1;
        var open = new PriorityQueue<int, float>();
        Vector3 goalPos = goalNode?.position ?? goal.position;
        float H(RoadLane l) => Vector3.Distance(l.start, goalPos);

        float bestGoal = float.PositiveInfinity;
        int bestGoalLane = -1;

        void Relax(int laneId, float cost, int from)
        {
            if (cost >= g[laneId]) return;
            g[laneId] = cost;
            came[laneId] = from;
            open.Enqueue(laneId, cost + H(lanes[laneId]));
        }

        if (startNode is not null)
        {
            foreach (var l in startNode.outgoing) Relax(l.id, 0f, StartMark);
        }
        else
        {
            var sl = start.lane!;
            float rest = LaneCost(sl, sl.length - start.distance);
            if (goalNode is not null && !sl.isConnector && sl.to == goalNode && start.distance < sl.length)
                return new RoadPath(new List<RoadLane> { sl }, start.distance, sl.length);
            foreach (var nx in sl.next) Relax(nx.id, rest, StartMark);
        }

        while (open.TryDequeue(out int id, out float f))
        {
            if (f >= bestGoal) break;
            if (closed[id]) continue;
            closed[id] = true;
            var l = lanes[id];
            float gl = g[id];
            // goal tests
            if (goalNode is not null)
            {
                if (!l.isConnector && l.to == goalNode)
                {
                    float total = gl + LaneCost(l, l.length);
                    if (total < bestGoal) { bestGoal = total; bestGoalLane = id; }
                }
            }
            else if (l == goal.lane)
            {
                float total = gl + LaneCost(l, goal.distance);
                if (total < bestGoal) { bestGoal = total; bestGoalLane = id; }
            }
            float through = gl + LaneCost(l, l.length);
            foreach (var nx in l.next) if (!closed[nx.id]) Relax(nx.id, through, id);
        }

        if (bestGoalLane < 0) return null;
        var path = new List<RoadLane>();
        for (int id = bestGoalLane; id >= 0; id = came[id]) path.Add(lanes[id]);
        float startOffset = 0f;
        if (startNode is null)
        {
            path.Add(start.lane!);
            startOffset = start.distance;
        }
        path.Reverse();
        float endOffset = goalNode is not null ? path[^1].length : goal.distance;
        return new RoadPath(path, startOffset, endOffset);
    }
}

/// <summary>Polyline helpers in the horizontal plane (heights are carried along).</summary>
public static class Polyline
{
    /// <summary>Cuts <paramref name="fromStart"/> metres off the start and <paramref name="fromEnd"/> off the end; null if nothing is left.</summary>
    public static Vector3[]? Trim(Vector3[] pts, float fromStart, float fromEnd)
    {
        float total = 0;
        for (int i = 1; i < pts.Length; i++) total += Vector3.Distance(pts[i - 1], pts[i]);
        if (total - fromStart - fromEnd < 0.5f) return null;
        var res = new List<Vector3> { PointAt(pts, fromStart) };
        float d = 0;
        for (int i = 1; i < pts.Length - 1; i++)
        {
            d += Vector3.Distance(pts[i - 1], pts[i]);
            if (d > fromStart + 0.01f && d < total - fromEnd - 0.01f) res.Add(pts[i]);
        }
        res.Add(PointAt(pts, total - fromEnd));
        return res.ToArray();
    }

    public static Vector3 PointAt(Vector3[] pts, float distance)
    {
        float d = 0;
        for (int i = 1; i < pts.Length; i++)
        {
            float s = Vector3.Distance(pts[i - 1], pts[i]);
            if (d + s >= distance) return Vector3.Lerp(pts[i - 1], pts[i], s < 1e-6f ? 0f : (distance - d) / s);
            d += s;
        }
        return pts[^1];
    }

    /// <summary>Right-hand horizontal normal of a direction (X right, Z forward).</summary>
    public static Vector3 Right(Vector3 dir)
    {
        var r = new Vector3(dir.Z, 0, -dir.X);
        float l = r.Length();
        return l < 1e-6f ? Vector3.UnitX : r / l;
    }

    /// <summary>The polyline moved sideways by <paramref name="offset"/> metres (positive to the right of travel),
    /// with mitred corners.</summary>
    public static Vector3[] Offset(Vector3[] pts, float offset)
    {
        var res = new Vector3[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            Vector3 nPrev = i > 0 ? Right(pts[i] - pts[i - 1]) : Vector3.Zero;
            Vector3 nNext = i < pts.Length - 1 ? Right(pts[i + 1] - pts[i]) : Vector3.Zero;
            Vector3 n;
            if (i == 0) n = nNext;
            else if (i == pts.Length - 1) n = nPrev;
            else
            {
                var m = nPrev + nNext;
                float ml = m.Length();
                if (ml < 1e-4f) n = nNext;
                else
                {
                    m /= ml;
                    float c = Math.Max(0.35f, Vector3.Dot(m, nNext));
                    n = m / c;
                }
            }
            res[i] = pts[i] + n * offset;
        }
        return res;
    }

    /// <summary>Replaces each interior corner by a circular arc of the given radius (or less where the legs are short).</summary>
    public static Vector3[] RoundCorners(Vector3[] pts, float radius, float maxStepDegrees = 10f)
    {
        if (pts.Length < 3) return pts;
        var res = new List<Vector3> { pts[0] };
        for (int i = 1; i < pts.Length - 1; i++)
        {
            var a = pts[i - 1]; var b = pts[i]; var c = pts[i + 1];
            var d0 = Vector3.Normalize(b - a);
            var d1 = Vector3.Normalize(c - b);
            float cos = Math.Clamp(Vector3.Dot(d0, d1), -1f, 1f);
            float turn = MathF.Acos(cos);
            if (turn < 0.01f) { res.Add(b); continue; }
            float tanHalf = MathF.Tan(turn * 0.5f);
            float cut = radius * tanHalf;
            float maxCut = Math.Min(Vector3.Distance(a, b), Vector3.Distance(b, c)) * 0.45f;
            float r = radius;
            if (cut > maxCut) { cut = maxCut; r = cut / tanHalf; }
            var s = b - d0 * cut;
            var e = b + d1 * cut;
            int steps = Math.Max(2, (int)MathF.Ceiling(turn * Mathf.Rad2Deg / maxStepDegrees));
            // arc through s and e tangent to both legs: sweep the direction from d0 to d1
            float side = MathF.Sign(d0.X * d1.Z - d0.Z * d1.X); // + turns left (counter-clockwise from above)
            var centre = s + new Vector3(-d0.Z, 0, d0.X) * (r * side);
            var v0 = s - centre;
            for (int k = 0; k <= steps; k++)
            {
                float ang = turn * k / steps * side;
                float cs = MathF.Cos(ang), sn = MathF.Sin(ang);
                var v = new Vector3(v0.X * cs - v0.Z * sn, 0, v0.X * sn + v0.Z * cs);
                float y = s.Y + (e.Y - s.Y) * k / steps;
                res.Add(new Vector3(centre.X + v.X, y, centre.Z + v.Z));
            }
        }
        res.Add(pts[^1]);
        return res.ToArray();
    }

    public static float Length(Vector3[] pts)
    {
        float l = 0;
        for (int i = 1; i < pts.Length; i++) l += Vector3.Distance(pts[i - 1], pts[i]);
        return l;
    }
}
