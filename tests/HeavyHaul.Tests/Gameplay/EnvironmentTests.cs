/*
 * Builds the shared world from its registered template, without a gameplay scene, and checks its
 * parts, junctions, sites, ground and meshes. Every test begins with NewEnvironment, which creates
 * a fresh engine and returns the root object; tests then find parts by name below that root or
 * through the statics EnvironmentHolder.instance, RoadNetwork.Current and Engine.Current. Time
 * moves only when a test steps the engine itself.
 */
using System.Numerics;
using HeavyHaul.Content.Environment;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Roads;
using HeavyHaul.Platform.Traffic;

namespace HeavyHaul.Tests;

public class EnvironmentTests
{
    /// <summary>
    /// The systems are added and the content registered before the template is fetched by its path.
    /// Physics is optional, and only the test that casts rays asks for it.
    /// </summary>
    private static GameObject NewEnvironment(bool physics = false)
    {
        var e = Engine.Create();
        e.AddSystem(new AnimationSystem());
        if (physics) e.AddSystem(new PhysicsSystem());
        new EnvironmentContent().Register();
        return EngineObject.Instantiate(Resources.Require(EnvironmentContent.EnvironmentPath));
    }

    /// <summary>
    /// The order matters: it matches the field list in the first test, and the level check compares
    /// sequences in this order.
    /// </summary>
    private static readonly string[] Parts = { "office", "env", "city1", "city2", "city3", "greenEnv", "desertEnv", "snowEnv" };

    [Fact]
    public void The_environment_has_its_named_parts_its_junctions_and_a_site_of_each_kind_per_zone()
    {
        var root = NewEnvironment();
        var holder = root.GetComponent<EnvironmentHolder>()!;
        Assert.Same(holder, EnvironmentHolder.instance);
        var fields = new[] { holder.office, holder.env, holder.city1, holder.city2, holder.city3, holder.greenEnv, holder.desertEnv, holder.snowEnv };
        Assert.Equal(Parts, fields.Select(f => f!.name));
        Assert.All(fields, f => Assert.Equal(root.transform, f!.transform.parent));
        var door = holder.office!.transform.Find("Door")!;
        Assert.Equal("doorOpen", holder.office.transform.Find("DoorTrigger")!.gameObject.tag);
        // the walking driver's arrival opens the door through the office's animator
        var animator = holder.office.GetComponent<Animator>()!;
        Assert.False(animator.enabled);
        // The animator starts disabled, so it has to be enabled before the trigger can move the
        // door.
        animator.enabled = true;
        animator.SetTrigger("open");
        for (int i = 0; i < 120; i++) Engine.Current.Step(1f / 60f);
        // After 120 steps, two seconds, the door has turned about 95 degrees. DeltaAngle gives a
        // signed angle, so a stored 265 reads as -95.
        Assert.InRange(Mathf.DeltaAngle(0, door.localEulerAngles.Y), -96f, -94f);

        var net = RoadNetwork.Current!;
        Assert.Same(root.GetComponent<RoadNetworkHost>()!.network, net);
        var lights = root.transform.Find("Roads/TrafficLights")!;
        // Each pair is a junction and a road index that must exist there: ("Intersection_8", 2)
        // needs at least three roads.
        foreach (var (name, road) in new[] { ("Intersection_8", 2), ("Intersection_9", 1), ("Intersection_10", 0), ("Intersection_11", 2), ("Intersection_14", 0), ("Intersection_4", 2) })
        {
            var x = net.GetIntersection(name);
            Assert.NotNull(x);
            Assert.InRange(road, 0, x!.roadCount - 1);
            Assert.NotNull(lights.Find(name));
        }
        // the junctions are numbered without gaps
        int count = net.intersectionList.Count;
        // Both sides are sorted as text, so Intersection_10 comes before Intersection_2 in each
        // and the comparison still holds. A gap or a duplicate number makes the lists differ.
        Assert.Equal(Enumerable.Range(1, count).Select(i => $"Intersection_{i}").OrderBy(s => s), net.intersectionList.Select(x => x.name).OrderBy(s => s));

        var anchors = root.GetComponent<EnvironmentAnchors>()!;
        foreach (var zone in Enum.GetValues<WorldZone>())
            foreach (var kind in new[] { SiteKind.TollPlaza, SiteKind.FuelStation, SiteKind.Wash, SiteKind.DeliveryPump, SiteKind.Parking })
            {
                if (kind == SiteKind.TollPlaza && zone == WorldZone.City2) continue; // downtown has no highway
                Assert.True(anchors.OfKind(kind, zone).Count > 0, $"{zone} has no {kind} site");
            }
        foreach (var zone in new[] { WorldZone.Green, WorldZone.Desert, WorldZone.Snow })
            Assert.Single(anchors.OfKind(SiteKind.Refinery, zone));
        Assert.NotNull(anchors.Find("city1.ship"));
        Assert.NotNull(anchors.Find("city1.shipPump"));
        Assert.NotNull(anchors.Find("city1.office"));
        foreach (var a in anchors.All)
        {
            Assert.True(a.road.valid, $"{a.name} has no lane beside it");
            // The stored distance is squared, so the root is taken before comparing it with 75 m.
            Assert.True(MathF.Sqrt(a.road.sqrDistance) < 75f, $"{a.name} is {MathF.Sqrt(a.road.sqrDistance):0} m from its lane");
            // For unit vectors a dot product above 0.7 allows a turn of about 45 degrees from the
            // lane's direction.
            if (a.kind != SiteKind.Office) // the office spot faces its door
                Assert.True(Vector3.Dot(a.road.tangent, a.forward) > 0.7f, $"{a.name} faces against its lane");
            Assert.Equal(root.transform.Find("Anchors/" + a.name), a.transform);
        }
    }

    /// <summary>
    /// Each row holds mode, level and the parts that must be hidden; an empty list means all eight
    /// stay visible. Row (0, 7) hides the three cities and the snow, which leaves office, env,
    /// greenEnv and desertEnv.
    /// </summary>
    public static TheoryData<int, int, string[]> LevelRows => new()
    {
        { 0, 0, Array.Empty<string>() },
        { 0, 3, new[] { "city2", "city3", "greenEnv", "desertEnv", "snowEnv" } },
        { 0, 7, new[] { "city1", "city2", "city3", "snowEnv" } },
        { 0, 11, new[] { "city1", "city2", "city3", "greenEnv", "desertEnv" } },
        { 0, 12, new[] { "city1", "city2", "greenEnv", "desertEnv" } },
        { 0, 13, Array.Empty<string>() },
        { 1, 4, new[] { "city1", "city2", "desertEnv", "snowEnv" } },
        { 1, 8, Array.Empty<string>() },
        { 1, 9, new[] { "city1", "city3", "greenEnv", "desertEnv", "snowEnv" } },
        { 2, 5, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(LevelRows))]
    public void LevelCheck_hides_only_the_parts_the_level_does_not_use(int mode, int level, string[] hidden)
    {
        var root = NewEnvironment();
        // Mode and level are static, so the finally block sets them back to 0 for whatever test
        // runs next.
        LevelContext.modeID = mode;
        LevelContext.levelID = level;
        try
        {
            EnvironmentHolder.instance!.LevelCheck();
            var shownNow = Parts.Where(p => root.transform.Find(p)!.gameObject.activeSelf).ToArray();
            // Except keeps the order of Parts, and so does the filter above, so the two sequences
            // can be compared directly.
            Assert.Equal(Parts.Except(hidden), shownNow);
            Assert.True(root.transform.Find("Roads")!.gameObject.activeSelf);
        }
        finally { LevelContext.modeID = LevelContext.levelID = 0; }
    }

    [Fact]
    public void Junction_lights_show_the_road_that_has_green_and_keep_it_when_set_for_good()
    {
        var root = NewEnvironment();
        var e = Engine.Current;
        var view = root.transform.Find("Roads/TrafficLights/Intersection_8")!.GetComponent<TrafficLightView>()!;
        var traffic = EngineObject.Instantiate(Resources.Require(EnvironmentContent.TrafficPath)).GetComponent<TrafficSystem>()!;
        traffic.carCount = 0;
        traffic.SetGreen("Intersection_8", 2);
        // Ninety seconds at 60 steps a second, long enough to show that a green set for good does
        // not cycle away.
        for (int i = 0; i < 60 * 90; i++) e.Step(1f / 60f);
        for (int r = 0; r < view.intersection!.roadCount; r++)
            Assert.Equal(r == 2 ? TrafficLightView.Green : TrafficLightView.Red, view.ColorOf(r));
        // a junction left alone changes its colours as it cycles
        var other = root.transform.Find("Roads/TrafficLights/Intersection_1")!.GetComponent<TrafficLightView>()!;
        var seen = new HashSet<Color>();
        // The set keeps each colour once. Over sixty seconds road 0 of this junction must show
        // exactly three.
        for (int i = 0; i < 60 * 60; i++) { e.Step(1f / 60f); seen.Add(other.ColorOf(0)); }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Every_lane_has_solid_ground_under_it_and_the_buildings_stop_a_ray_from_the_street()
    {
        NewEnvironment(physics: true);
        var e = Engine.Current;
        // One step runs with the physics system in place before the first ray is cast.
        e.Step(0.02f);
        var net = RoadNetwork.Current!;
        int misses = 0;
        foreach (var lane in net.roadLanes)
            for (float d = 0; d < lane.length; d += 25f)
            {
                var p = lane.PositionAt(d);
                // The ray starts 5 m above the lane and reaches 15 m below it. A hit more than 0.2
                // from height 0 counts as a miss too, so something hanging over the road is also
                // caught.
                if (!Physics.Raycast(p + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 20f) || MathF.Abs(hit.point.Y) > 0.2f) misses++;
            }
        Assert.Equal(0, misses);
        // from the middle of a city street, sideways into the block: the building strip is solid
        var from = new Vector3(-450f + 3f, 2f, 150f);
        Assert.True(Physics.Raycast(from, Vector3.UnitX, out var wall, 60f));
        Assert.InRange(wall.point.X, -443.1f, -400f);
    }

    [Fact]
    public void The_scenery_is_static_and_each_mesh_fits_sixteen_bit_indices()
    {
        var root = NewEnvironment();
        // Inactive objects are included so that hidden parts are checked as well.
        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var moving = renderers.Where(r => !r.isStatic).Select(r => r.gameObject.name).Distinct().ToList();
        Assert.All(moving, n => Assert.True(n.StartsWith("Lamp_") || n == "Door", $"'{n}' should be static scenery"));
        // The lower bound of 1 rejects an empty mesh; with at most 65535 vertices each index fits
        // in sixteen bits.
        Assert.All(renderers, r => Assert.InRange(r.mesh!.vertices.Length, 1, 65535));
    }
}
