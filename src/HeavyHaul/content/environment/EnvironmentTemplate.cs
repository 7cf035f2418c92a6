using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Roads;
using HeavyHaul.Platform.Traffic;

namespace HeavyHaul.Content.Environment;

/// <summary>
/// Registers the shared "Environments" template (the city, the highways and the three landscapes with their
/// road graph) and the "Traffic" template (the root object of the city traffic).
/// </summary>
public sealed class EnvironmentContent : IContentModule
{
    public const string EnvironmentPath = "Environments";
    public const string TrafficPath = "Traffic";

    public int Order => -10;

    public void Register()
    {
        Resources.Register(EnvironmentPath, EnvironmentTemplate.Build);
        Resources.Register(TrafficPath, EnvironmentTemplate.BuildTraffic);
        TrafficSystem.CarFactory = TrafficCarModels.Build;
    }

    /// <summary>The city's scenery meshes, the bulk of a level's load.</summary>
    public void Prepare() => _ = EnvironmentGeometry.Shared;
}

/// <summary>Builds the environment's object tree from the shared scenery and a fresh road graph.</summary>
public static class EnvironmentTemplate
{
    /// <summary>
    /// Root "Environments" (with <see cref="EnvironmentHolder"/>, <see cref="EnvironmentAnchors"/> and the
    /// road graph's host) and its children in this order: "Roads" (ground, sea, roads, lights: always shown),
    /// "env", "office", "city1", "city2", "city3", "greenEnv", "desertEnv", "snowEnv", "Anchors".
    /// </summary>
    public static GameObject Build()
    {
        // the trees of the scenery keep the follow camera out of their crowns in this scene
        Platform.Vehicle.CameraClearance.UseBlockersIn(Engine.Current);
        var geo = EnvironmentGeometry.Shared;
        var net = WorldLayout.BuildNetwork();

        var root = new GameObject("Environments");
        var host = root.AddComponent<RoadNetworkHost>();
        host.network = net;
        RoadNetwork.Current = net;

        var groups = new Dictionary<string, GameObject>();
        foreach (var g in EnvironmentGeometry.GroupNames)
        {
            var name = g == "roads" ? "Roads" : g;
            var go = new GameObject(name, root.transform);
            groups[g] = go;
            foreach (var part in geo.groups[g]) Emit(part, go.transform);
        }

        BuildLights(geo, net, groups["roads"].transform);
        BuildOffice(groups["office"]);

        var holder = root.AddComponent<EnvironmentHolder>();
        holder.office = groups["office"];
        holder.env = groups["env"];
        holder.city1 = groups["city1"];
        holder.city2 = groups["city2"];
        holder.city3 = groups["city3"];
        holder.greenEnv = groups["greenEnv"];
        holder.desertEnv = groups["desertEnv"];
        holder.snowEnv = groups["snowEnv"];

        var anchors = root.AddComponent<EnvironmentAnchors>();
        anchors.network = net;
        var anchorRoot = new GameObject("Anchors", root.transform);
        foreach (var a in geo.anchors) anchors.Add(a, net, anchorRoot.transform);
        return root;
    }

    /// <summary>The traffic's root object: a <see cref="TrafficSystem"/> that keeps cars round the player.</summary>
    public static GameObject BuildTraffic()
    {
        var root = new GameObject("TrafficManager");
        var ts = root.AddComponent<TrafficSystem>();
        TrafficSystem.Publish(ts);
        return root;
    }

    /// <summary>Puts a part's meshes and solid boxes into the tree under <paramref name="parent"/>.</summary>
    private static void Emit(SceneryPart part, Transform parent)
    {
        var go = new GameObject(part.name, parent);
        if (part.meshes.Count == 1) AddRenderer(go, part.meshes[0], part.ground);
        else
            for (int i = 0; i < part.meshes.Count; i++) AddRenderer(new GameObject($"{part.name}_{i}", go.transform), part.meshes[i], part.ground);
        if (part.solids.Count == 0) return;
        GameObject? straight = null;
        foreach (var s in part.solids)
        {
            // boxes turned by a multiple of 90° are kept square to the world on one object
            float yaw = ((s.yaw % 360f) + 360f) % 360f;
            float quarter = MathF.Round(yaw / 90f);
            if (MathF.Abs(yaw - quarter * 90f) < 0.01f)
            {
                straight ??= new GameObject("Solids", go.transform);
                var bc = straight.AddComponent<BoxCollider>();
                bc.center = s.center;
                bc.size = ((int)quarter % 2 == 1) ? new Vector3(s.size.Z, s.size.Y, s.size.X) : s.size;
            }
            else
            {
                var one = new GameObject("Solid", go.transform);
                one.transform.SetPositionAndRotation(s.center, Mathf.Euler(0, s.yaw, 0));
                one.AddComponent<BoxCollider>().size = s.size;
            }
        }
    }

    private static void AddRenderer(GameObject go, Mesh mesh, bool ground = false)
    {
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.isStatic = true;
        mr.isGround = ground;
        mr.castShadows = false;
    }

    // ------------------------------------------------------------------ traffic lights

    private static Mesh? _lampMesh;

    private static void BuildLights(EnvironmentGeometry geo, RoadNetwork net, Transform roads)
    {
        _lampMesh ??= MeshBuilder.Box(new Vector3(0.34f, 0.34f, 0.12f), Color.white, "signal_lamp");
        var lights = new GameObject("TrafficLights", roads);
        foreach (var signal in geo.signals)
        {
            var go = new GameObject(signal.intersection, lights.transform);
            go.transform.position = signal.center;
            var view = go.AddComponent<TrafficLightView>();
            view.intersection = net.GetIntersection(signal.intersection);
            foreach (var h in signal.heads)
            {
                var lamp = new GameObject($"Lamp_{h.road}", go.transform);
                var rot = Mathf.Euler(0, h.yaw, 0);
                lamp.transform.SetPositionAndRotation(h.headPosition + Vector3.Transform(new Vector3(0, 0, 0.17f), rot), rot);
                var mr = lamp.AddComponent<MeshRenderer>();
                mr.mesh = _lampMesh;
                mr.castShadows = false;
                view.heads.Add(new TrafficLightView.Head(h.road, lamp.transform, mr, h.headPosition, rot));
            }
            view.Refresh();
        }
    }

    // ------------------------------------------------------------------ the office door

    private static Mesh? _doorMesh;

    private static void BuildOffice(GameObject office)
    {
        var (_, _, door) = CityGeometry.OfficeShape();
        // the door leaf turns about its hinge at the north edge of the doorway
        _doorMesh ??= new MeshBuilder().AddBox(new Vector3(0, 1.2f, -1.1f), new Vector3(0.08f, 2.4f, 2.2f), new Color(0.55f, 0.7f, 0.78f))
            .AddBox(new Vector3(0.06f, 1.1f, -1.9f), new Vector3(0.06f, 0.1f, 0.5f), Palette.Steel).ToMesh("office_door");
        var leaf = new GameObject("Door", office.transform);
        leaf.transform.position = door + new Vector3(0.12f, 0, 1.1f);
        var mr = leaf.AddComponent<MeshRenderer>();
        mr.mesh = _doorMesh;
        // the door swings out with the office's animator: trigger "open", then "close"
        var open = new AnimationClip("Open", 1.2f);
        open.Track("Door", AnimProperty.LocalRotation).Smooth().Key(0f, Vector3.Zero).Key(1.2f, new Vector3(0, -95f, 0));
        var close = new AnimationClip("Close", 1.2f);
        close.Track("Door", AnimProperty.LocalRotation).Smooth().Key(0f, new Vector3(0, -95f, 0)).Key(1.2f, Vector3.Zero);
        var shut = new AnimationClip("Shut", 0.1f);
        shut.Track("Door", AnimProperty.LocalRotation).Key(0f, Vector3.Zero);
        var animator = office.AddComponent<Animator>();
        animator.AddClip(shut, isDefault: true);
        animator.AddClip(open);
        animator.AddClip(close);
        animator.AddTransition("Any", "open", "Open");
        animator.AddTransition("Any", "close", "Close");
        animator.enabled = false; // the walk to the office switches it on
        // the volume in front of the door that the walking driver enters
        var trigger = new GameObject("DoorTrigger", office.transform) { tag = "doorOpen" };
        trigger.transform.position = door + new Vector3(2f, 1f, 0);
        var bc = trigger.AddComponent<BoxCollider>();
        bc.isTrigger = true;
        bc.size = new Vector3(3f, 2f, 4f);
    }
}

/// <summary>
/// Shows a junction's lights: one lit lamp per road head, moved to the red, amber or green place of its head and
/// coloured to match. It redraws only when the junction's lights change.
/// </summary>
public sealed class TrafficLightView : Behaviour
{
    public Intersection? intersection;
    public readonly List<Head> heads = new();
    private int _seen = -1;

    public static readonly Color Red = new(1f, 0.15f, 0.1f);
    public static readonly Color Amber = new(1f, 0.7f, 0.1f);
    public static readonly Color Green = new(0.2f, 1f, 0.35f);

    public sealed record Head(int road, Transform lamp, MeshRenderer renderer, Vector3 center, Quaternion rotation);

    private bool _safe;

    public override void Update()
    {
        if (intersection is not null && (intersection.version != _seen || _safe != PlayerOptions.ColourBlind)) Refresh();
    }

    public void Refresh()
    {
        if (intersection is null) return;
        _seen = intersection.version;
        _safe = PlayerOptions.ColourBlind;
        foreach (var h in heads)
        {
            var state = intersection.StateOf(h.road);
            float up = state switch { SignalState.Red => 0.48f, SignalState.Amber => 0f, _ => -0.48f };
            h.lamp.position = h.center + Vector3.Transform(new Vector3(0, up, 0.17f), h.rotation);
            // in the colour-blind palette red turns orange, so amber turns a pale yellow to stay apart from it
            h.renderer.color = _safe && state == SignalState.Amber ? SignalPalette.SafeCaution : SignalPalette.Map(state switch { SignalState.Red => Red, SignalState.Amber => Amber, _ => Green });
        }
    }

    /// <summary>The colour shown now for a road of this junction.</summary>
    public Color ColorOf(int road)
    {
        foreach (var h in heads) if (h.road == road) return h.renderer.color;
        return Color.black;
    }
}
