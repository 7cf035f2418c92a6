using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Roads;

namespace HeavyHaul.Content.Environment;

/// <summary>A solid box of the scenery: centre, full size, turn about Y in degrees.</summary>
internal readonly record struct SolidBox(Vector3 center, Vector3 size, float yaw = 0f);

/// <summary>One named piece of scenery: merged static meshes (in world space) and its solid boxes.</summary>
internal sealed class SceneryPart
{
    public readonly string name;
    public readonly SceneryBatch batch;
    public readonly List<SolidBox> solids = new();
    /// <summary>The part is the ground the rest stands on (see <see cref="MeshRenderer.isGround"/>).</summary>
    public bool ground;
    public List<Mesh> meshes = new();

    public SceneryPart(string name)
    {
        this.name = name;
        batch = new SceneryBatch(name);
    }

    public MeshBuilder Add(int expectedVertices = 200) => batch.Add(expectedVertices);

    public void Solid(Vector3 center, Vector3 size, float yaw = 0f) => solids.Add(new SolidBox(center, size, yaw));

    /// <summary>A solid box standing on <paramref name="baseCenter"/>.</summary>
    public void SolidOn(Vector3 baseCenter, Vector3 size, float yaw = 0f) => solids.Add(new SolidBox(baseCenter + new Vector3(0, size.Y * 0.5f, 0), size, yaw));

    public void Finish() => meshes = batch.Finish();
}

/// <summary>The traffic-light heads of one junction: one per incoming road, in road index order.</summary>
internal sealed record SignalSpec(string intersection, Vector3 center, List<SignalHead> heads);

/// <summary>A light head on a pole: where the pole stands, where the lamps hang and which way they face.</summary>
internal sealed record SignalHead(int road, Vector3 polePosition, Vector3 headPosition, Vector3 lowHeadPosition, float yaw);

/// <summary>A named place for the gameplay (station site, parking bay, door...).</summary>
internal sealed record AnchorSpec(string name, WorldZone zone, SiteKind kind, Vector3 position, Vector3 facing, float width, float depth);

/// <summary>
/// All the static scenery of the world, built once per process from <see cref="WorldLayout"/> (the same world
/// every time) and shared by every instance of the environment template: the meshes are plain data.
/// Groups: "roads" (ground, roads, markings, rails, water: never hidden), "env" (highway furniture and the
/// suburbs), "office", "city1", "city2", "city3", "greenEnv", "desertEnv", "snowEnv".
/// </summary>
internal sealed class EnvironmentGeometry
{
    public static readonly string[] GroupNames = { "roads", "env", "office", "city1", "city2", "city3", "greenEnv", "desertEnv", "snowEnv" };

    public readonly Dictionary<string, List<SceneryPart>> groups = new();
    public readonly List<SignalSpec> signals = new();
    public readonly List<AnchorSpec> anchors = new();
    /// <summary>The road graph the scenery was laid out on (the template builds a fresh one per instance).</summary>
    public readonly RoadNetwork layoutNetwork;
    public double buildMilliseconds;

    private static EnvironmentGeometry? _cached;
    private static readonly object Gate = new();

    public static EnvironmentGeometry Shared
    {
        get
        {
            lock (Gate) return _cached ??= Build();
        }
    }

    private EnvironmentGeometry(RoadNetwork net)
    {
        layoutNetwork = net;
        foreach (var g in GroupNames) groups[g] = new List<SceneryPart>();
    }

    public SceneryPart Part(string group, string name)
    {
        var p = new SceneryPart(name);
        groups[group].Add(p);
        return p;
    }

    public static string GroupOf(WorldZone z) => z switch
    {
        WorldZone.City1 => "city1",
        WorldZone.City2 => "city2",
        WorldZone.City3 => "city3",
        WorldZone.Green => "greenEnv",
        WorldZone.Desert => "desertEnv",
        _ => "snowEnv",
    };

    private static EnvironmentGeometry Build()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var net = WorldLayout.BuildNetwork();
        var geo = new EnvironmentGeometry(net);
        var sites = new SiteIndex(net);
        RoadGeometry.Build(geo, net);
        CityGeometry.Build(geo, net, sites);
        CountryGeometry.Build(geo, net, sites);
        foreach (var list in geo.groups.Values)
            foreach (var p in list) p.Finish();
        geo.buildMilliseconds = watch.Elapsed.TotalMilliseconds;
        return geo;
    }

    public int VertexCount => groups.Values.SelectMany(l => l).SelectMany(p => p.meshes).Sum(m => m.vertices.Length);
    public int SolidCount => groups.Values.SelectMany(l => l).Sum(p => p.solids.Count);
}

/// <summary>The station sites with their rectangles, so scenery keeps off them.</summary>
internal sealed class SiteIndex
{
    public readonly List<(string name, WorldZone zone, SiteKind kind, Vector3 center, Vector3 facing, float width, float depth)> sites = new();

    public SiteIndex(RoadNetwork net)
    {
        foreach (var s in WorldLayout.RoadSites)
        {
            var (p, f) = WorldLayout.SitePose(net, s);
            sites.Add((s.name, s.zone, s.kind, p, f, s.width, s.depth));
        }
    }

    /// <summary>True if p lies within <paramref name="margin"/> of any road site's rectangle.</summary>
    public bool Near(Vector3 p, float margin)
    {
        foreach (var s in sites)
        {
            var rel = p - s.center;
            var f = s.facing;
            var r = Polyline.Right(f);
            float along = MathF.Abs(Vector3.Dot(rel, f));
            float across = MathF.Abs(Vector3.Dot(rel, r));
            float halfW = (s.kind == SiteKind.TollPlaza ? s.width : s.width) * 0.5f + margin;
            float halfD = (s.kind == SiteKind.TollPlaza ? 20f : s.depth * 0.5f) + margin;
            if (along < halfW && across < halfD) return true;
        }
        return false;
    }
}

/// <summary>The game's scenery colours.</summary>
internal static class Palette
{
    public static readonly Color Asphalt = new(0.2f, 0.205f, 0.22f);
    public static readonly Color AsphaltHighway = new(0.23f, 0.23f, 0.245f);
    public static readonly Color Gravel = new(0.5f, 0.47f, 0.42f);
    public static readonly Color LineWhite = new(0.92f, 0.92f, 0.88f);
    public static readonly Color LineYellow = new(0.95f, 0.75f, 0.15f);
    public static readonly Color Pavement = new(0.62f, 0.61f, 0.58f);
    public static readonly Color Kerb = new(0.48f, 0.48f, 0.47f);
    public static readonly Color Concrete = new(0.58f, 0.58f, 0.56f);
    public static readonly Color Grass = new(0.36f, 0.55f, 0.24f);
    public static readonly Color GrassDark = new(0.27f, 0.45f, 0.19f);
    public static readonly Color Sand = new(0.86f, 0.74f, 0.5f);
    public static readonly Color SandDark = new(0.78f, 0.62f, 0.4f);
    public static readonly Color Snow = new(0.93f, 0.95f, 0.98f);
    public static readonly Color SnowShade = new(0.8f, 0.85f, 0.92f);
    public static readonly Color Water = new(0.16f, 0.38f, 0.55f);
    public static readonly Color Trunk = new(0.38f, 0.26f, 0.16f);
    public static readonly Color Leaf = new(0.2f, 0.47f, 0.18f);
    public static readonly Color LeafLight = new(0.35f, 0.58f, 0.2f);
    public static readonly Color Pine = new(0.12f, 0.3f, 0.18f);
    public static readonly Color Steel = new(0.62f, 0.64f, 0.67f);
    public static readonly Color DarkSteel = new(0.3f, 0.31f, 0.33f);
    public static readonly Color Glass = new(0.18f, 0.25f, 0.33f);
    public static readonly Color Window = new(0.16f, 0.2f, 0.26f);
    public static readonly Color Rock = new(0.55f, 0.4f, 0.3f);
    public static readonly Color Rail = new(0.7f, 0.72f, 0.74f);
}
