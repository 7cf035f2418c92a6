/*
 * Checks road graphs for junction numbering, traffic light cycles and path finding. Small cases
 * use the hand-made network from Crossroads, whose distances are easy to work out; the others use
 * the game's own world from WorldLayout. A network gets its nodes first, then its roads, then
 * Build, and is queried only after that. Road numbers at a junction are positions in its clockwise
 * list, and the light tests and the route test both depend on that numbering.
 */
using System.Numerics;
using HeavyHaul.Content.Environment;
using HeavyHaul.Platform.Roads;

namespace HeavyHaul.Tests;

public class RoadNetworkTests
{
    /// <summary>A plus-shaped crossroads "X" at the origin with arms 200 m long, and a T "T" 300 m east of it
    /// (its stem goes south).</summary>
    internal static RoadNetwork Crossroads()
    {
        var net = new RoadNetwork();
        // A node's place in net.nodes follows the order of these calls: n is nodes[1], which the
        // numbering test uses as its dead end. Insert new nodes at the end.
        var x = net.AddNode(Vector3.Zero, "X");
        var n = net.AddNode(new Vector3(0, 0, 200));
        var s = net.AddNode(new Vector3(0, 0, -200));
        var w = net.AddNode(new Vector3(-200, 0, 0));
        var t = net.AddNode(new Vector3(300, 0, 0), "T");
        var te = net.AddNode(new Vector3(500, 0, 0));
        var ts = net.AddNode(new Vector3(300, 0, -200));
        var profile = RoadSpec.Street;
        net.AddRoad(x, n, profile);
        net.AddRoad(s, x, profile);
        net.AddRoad(w, x, profile);
        net.AddRoad(x, t, profile);
        net.AddRoad(t, te, profile);
        net.AddRoad(ts, t, profile);
        net.Build();
        return net;
    }

    [Fact]
    public void Junction_roads_are_indexed_clockwise_by_where_they_come_from_starting_north()
    {
        var net = Crossroads();
        var x = net.GetIntersection("X")!;
        // Bearings run clockwise from north, which is +Z, and name the side a road lies on, so
        // traffic heading north arrives on the road at 180.
        Assert.Equal(new[] { 0f, 90f, 180f, 270f }, x.roads.Select(r => MathF.Round(r.bearing)));
        // the lane arriving from the south (heading north) waits on road 2
        var fromSouth = net.NearestLanePoint(new Vector3(1.75f, 0, -100), Vector3.UnitZ);
        Assert.Equal(x, fromSouth.lane!.signal);
        Assert.Equal(2, fromSouth.lane.signalRoad);

        // A T has no north road, so its numbers shift: road 0 is the one to the east here, but the
        // one to the north at X.
        var t = net.GetIntersection("T")!; // east, south, west
        Assert.Equal(new[] { 90f, 180f, 270f }, t.roads.Select(r => MathF.Round(r.bearing)));
        Assert.Null(net.nodes[1].intersection); // a dead end has no lights
    }

    [Fact]
    public void Lights_cycle_one_road_at_a_time_and_a_road_set_green_for_good_stays_green()
    {
        var x = Crossroads().GetIntersection("X")!;
        var seen = new HashSet<int>();
        // 7200 ticks of 1/60 s make two minutes, enough for each of the four roads to have had its
        // green.
        for (int i = 0; i < 60 * 120; i++)
        {
            x.Tick(1f / 60f);
            int green = Enumerable.Range(0, x.roadCount).Count(r => x.StateOf(r) == SignalState.Green);
            // None green is allowed too, as happens while the lights change over.
            Assert.True(green <= 1, "two roads green at once");
            for (int r = 0; r < x.roadCount; r++) if (x.StateOf(r) == SignalState.Green) seen.Add(r);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.OrderBy(r => r));

        Assert.True(x.SetGreenForGood(1));
        // Ten more minutes, far beyond the two in which all four roads had a turn, so a cycle
        // still running would show.
        for (int i = 0; i < 60 * 600; i++) x.Tick(1f / 60f);
        Assert.Equal(SignalState.Green, x.StateOf(1));
        Assert.All(new[] { 0, 2, 3 }, r => Assert.Equal(SignalState.Red, x.StateOf(r)));

        // Valid road numbers here are 0 to 3. A bad number or an unknown junction name gives
        // false, not an exception.
        Assert.False(x.SetGreenForGood(4));
        Assert.False(Crossroads().SetGreenForGood("Nowhere", 0));
    }

    [Fact]
    public void A_path_across_the_world_is_connected_and_every_sample_lies_on_a_lane()
    {
        var net = WorldLayout.BuildNetwork();
        var from = net.FindNode("city_4_5")!;       // south-east corner of the city
        var to = net.FindNode("desert_oilfield")!;  // far west, a dead end
        var path = net.FindPath(from, to);
        Assert.NotNull(path);
        // Each lane must be listed as a successor of the one before, so the path never jumps
        // between lanes that do not meet.
        for (int i = 1; i < path!.lanes.Count; i++) Assert.Contains(path.lanes[i], path.lanes[i - 1].next);
        Assert.Equal(from, path.lanes[0].from);
        Assert.Equal(to, path.lanes[^1].to);
        Assert.True(path.length > Vector3.Distance(from.position, to.position));

        Vector3 prev = path.PositionAt(0);
        for (float d = 0; d <= path.length; d += 5f)
        {
            path.Sample(d, out var p, out var t);
            // Points 5 m apart along the path are at most 5 m apart in a straight line, and less
            // in a bend. A larger gap would mean a break where two lanes join.
            Assert.InRange(Vector3.Distance(prev, p), 0f, 5.01f);
            Assert.InRange(t.Length(), 0.99f, 1.01f);
            var near = net.NearestLanePoint(p, 5f);
            // The distance is squared, so 0.01 means within 10 cm of a lane.
            Assert.True(near.valid && near.sqrDistance < 0.01f, $"sample at {d:0} m is off the lanes");
            prev = p;
        }
        // the path's own projection finds sampled points again
        Assert.InRange(path.Project(path.PositionAt(1234f)), 1233.5f, 1234.5f);
    }

    [Fact]
    public void Point_to_point_paths_start_and_end_where_asked_and_loop_round_when_the_goal_is_behind()
    {
        var net = Crossroads();
        var a = net.NearestLanePoint(new Vector3(1.75f, 0, -150), Vector3.UnitZ);   // northbound, south arm
        var ahead = net.NearestLanePoint(new Vector3(1.75f, 0, -60), Vector3.UnitZ);
        var behind = net.NearestLanePoint(new Vector3(1.75f, 0, -180), Vector3.UnitZ);

        var straight = net.FindPath(a, ahead)!;
        Assert.Single(straight.lanes);
        // From z = -150 to z = -60 on one lane is 90 m.
        Assert.Equal(90f, straight.length, 0.5f);

        // Start and goal lie on the same lane with the goal 30 m back, so that lane must appear
        // twice, first and last. Measuring along it directly would give -30 m.
        var round = net.FindPath(a, behind)!;      // only by turning round at a dead end
        Assert.True(round.length > 300f);
        Assert.Equal(a.lane, round.lanes[0]);
        Assert.Equal(behind.lane, round.lanes[^1]);
        // The path's end must be the goal point itself, not the end of the lane it lies on.
        Assert.True(Vector3.Distance(round.PositionAt(round.length), behind.position) < 0.01f);
    }

    [Fact]
    public void The_first_tanker_drive_enters_each_fixed_junction_on_the_road_it_keeps_green()
    {
        var net = WorldLayout.BuildNetwork();
        var path = WorldLayout.FirstDriveRoute(net);
        var passed = path.SignalsPassed().Select(s => (s.intersection.name, s.road)).ToList();
        // Junctions in driving order, each with the number of the road the truck arrives on. Order
        // counts in the comparison, so a layout change that reroutes the drive or renumbers a
        // junction's roads fails here.
        var expected = new[]
        {
            ("Intersection_10", 0), ("Intersection_14", 0), ("Intersection_9", 1),
            ("Intersection_8", 2), ("Intersection_11", 2), ("Intersection_4", 2),
        };
        Assert.Equal(expected, passed);
    }
}
