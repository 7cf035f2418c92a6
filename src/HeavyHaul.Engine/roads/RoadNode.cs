using System.Numerics;

namespace HeavyHaul.Platform.Roads;

/// <summary>A place where roads meet: an intersection, a bend, or a dead end.</summary>
public sealed class RoadNode
{
    public readonly int id;
    /// <summary>The junction's name (a signalled junction's lights go by it).</summary>
    public string? name;
    /// <summary>A second name for the place, e.g. where a highway meets a country road.</summary>
    public string? label;
    public Vector3 position;
    /// <summary>Distance from the centre where the lanes of the roads end (the intersection box).
    /// Zero lets the network choose from the widths of the roads that meet.</summary>
    public float radius;
    /// <summary>A signalled junction that gets traffic lights when three or more roads meet.</summary>
    public bool signalled = true;
    /// <summary>Gap between the stop line and the end of the lanes arriving here (room for a zebra crossing).</summary>
    public float stopLineBack = 0.5f;

    internal readonly List<RoadSegment> roads = new();
    /// <summary>Road lanes arriving at and leaving this node.</summary>
    public readonly List<RoadLane> incoming = new();
    public readonly List<RoadLane> outgoing = new();
    /// <summary>Connector lanes across this node.</summary>
    public readonly List<RoadLane> connectors = new();
    public Intersection? intersection { get; internal set; }

    internal RoadNode(int id, Vector3 position, string? name)
    {
        this.id = id;
        this.position = position;
        this.name = name;
    }

    public IReadOnlyList<RoadSegment> Roads => roads;
    public int degree => roads.Count;

    public override string ToString() => name is null ? (label is null ? $"Node#{id}" : $"{label} (#{id})") : $"{name} (#{id})";
}

/// <summary>How a road is laid out: lanes each way, lane width, central reservation, speed, look.</summary>
public sealed class RoadSpec
{
    public int lanesForward = 1;
    public int lanesBackward = 1;
    public float laneWidth = 3.5f;
    /// <summary>Width of the central reservation between the two directions (0 for a painted centre line).</summary>
    public float median;
    /// <summary>Hard shoulder each side, outside the outer lanes.</summary>
    public float shoulder;
    /// <summary>Kilometres per hour.</summary>
    public float speedKmh = 50f;
    public RoadKind kind = RoadKind.Street;

    public float HalfWidth => Math.Max(lanesForward, lanesBackward) * laneWidth + median * 0.5f + shoulder;
    public float speed => speedKmh / 3.6f;

    public static RoadSpec Street => new() { lanesForward = 2, lanesBackward = 2, laneWidth = 3.5f, speedKmh = 50, kind = RoadKind.Street };
    public static RoadSpec Highway => new() { lanesForward = 2, lanesBackward = 2, laneWidth = 3.75f, median = 4f, shoulder = 2f, speedKmh = 90, kind = RoadKind.Highway };
    public static RoadSpec Country => new() { lanesForward = 1, lanesBackward = 1, laneWidth = 3.75f, shoulder = 1f, speedKmh = 70, kind = RoadKind.Country };
}

public enum RoadKind { Street, Highway, Country, Service }

/// <summary>A two-way (or one-way) road between two nodes along a centre polyline.</summary>
public sealed class RoadSegment
{
    public readonly int id;
    public readonly RoadNode a, b;
    public readonly RoadSpec profile;
    /// <summary>Centre line from a to b, node centres included.</summary>
    public readonly Vector3[] centre;
    public string? name;
    public readonly List<RoadLane> forwardLanes = new();
    public readonly List<RoadLane> backwardLanes = new();

    internal RoadSegment(int id, RoadNode a, RoadNode b, RoadSpec profile, Vector3[] centre)
    {
        this.id = id;
        this.a = a;
        this.b = b;
        this.profile = profile;
        this.centre = centre;
    }

    public RoadNode Other(RoadNode n) => n == a ? b : a;

    /// <summary>Unit horizontal direction from node <paramref name="n"/> into the road.</summary>
    public Vector3 DirectionFrom(RoadNode n)
    {
        Vector3 d = n == a ? centre[1] - centre[0] : centre[^2] - centre[^1];
        d.Y = 0;
        return d.LengthSquared() < 1e-9f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < centre.Length; i++) l += Vector3.Distance(centre[i - 1], centre[i]);
            return l;
        }
    }

    public override string ToString() => name ?? $"Road#{id} {a.id}-{b.id}";
}
