using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Roads;

namespace HeavyHaul.Content.Environment;

/// <summary>
/// A named place of the environment for levels to use: a station site beside the road (toll plaza across a
/// highway, wash bay, fuel station, refinery bay, delivery pump), the ship berth and the quay spot beside it,
/// parking lots and their truck bays, the office door. Its rotation faces the direction of travel of the lanes
/// beside it; <see cref="road"/> is the point on the nearest lane running that way.
/// </summary>
public sealed class EnvironmentAnchor
{
    public required string name;
    public required WorldZone zone;
    public required SiteKind kind;
    public required Vector3 position;
    public required Quaternion rotation;
    public required Vector3 forward;
    /// <summary>Size of the site: along the road and away from it, metres.</summary>
    public float width, depth;
    /// <summary>An empty object at the anchor (under "Anchors"), for position objects of level templates.</summary>
    public Transform? transform;
    /// <summary>The lane point beside the anchor (on a lane running along <see cref="forward"/>).</summary>
    public LanePoint road;
    /// <summary>The road-graph node nearest to the anchor, and the nearest signalled junction's name, if any.</summary>
    public int nearestNode;
    public string? nearestJunction;

    public override string ToString() => $"{name} ({kind}, {zone}) at {position}";
}

/// <summary>The anchors of an environment instance, by name, zone and kind.</summary>
public sealed class EnvironmentAnchors : Component
{
    public RoadNetwork? network;
    private readonly List<EnvironmentAnchor> _all = new();
    private readonly Dictionary<string, EnvironmentAnchor> _byName = new(StringComparer.Ordinal);

    /// <summary>The anchors of the environment of the current scene.</summary>
    public static EnvironmentAnchors? Current
        => EnvironmentHolder.instance is { } h && IsAlive(h) ? h.GetComponent<EnvironmentAnchors>() : null;

    public IReadOnlyList<EnvironmentAnchor> All => _all;

    public EnvironmentAnchor? Find(string name) => _byName.TryGetValue(name, out var a) ? a : null;

    /// <summary>The anchor of that name; an unknown name throws, listing a few that exist.</summary>
    public EnvironmentAnchor Get(string name)
        => Find(name) ?? throw new KeyNotFoundException($"no environment anchor '{name}' (there are e.g. {string.Join(", ", _all.Take(6).Select(a => a.name))})");

    public List<EnvironmentAnchor> InZone(WorldZone zone) => _all.Where(a => a.zone == zone).ToList();

    public List<EnvironmentAnchor> OfKind(SiteKind kind, WorldZone? zone = null)
        => _all.Where(a => a.kind == kind && (zone is null || a.zone == zone)).ToList();

    /// <summary>The first tanker drive from the depot through the six junctions that level keeps green.</summary>
    public RoadPath FirstDriveRoute() => WorldLayout.FirstDriveRoute(network ?? throw new InvalidOperationException("the anchors have no road network"));

    internal void Add(AnchorSpec anchor, RoadNetwork net, Transform parent)
    {
        var rot = Mathf.LookRotation(anchor.facing);
        var go = new GameObject(anchor.name, parent);
        go.transform.SetPositionAndRotation(anchor.position, rot);
        var lane = net.NearestLanePoint(anchor.position, anchor.facing, 150f, roadLanesOnly: true);
        var node = net.NearestNode(anchor.position);
        RoadNode? junction = null;
        float best = float.MaxValue;
        foreach (var x in net.intersectionList)
        {
            float d = Vector3.DistanceSquared(x.node.position, anchor.position);
            if (d < best) { best = d; junction = x.node; }
        }
        var a = new EnvironmentAnchor
        {
            name = anchor.name, zone = anchor.zone, kind = anchor.kind, position = anchor.position, rotation = rot,
            forward = Vector3.Normalize(anchor.facing), width = anchor.width, depth = anchor.depth,
            transform = go.transform, road = lane, nearestNode = node.id, nearestJunction = junction?.name,
        };
        _all.Add(a);
        _byName[a.name] = a;
    }
}
