using System.Numerics;
using HeavyHaul.Content.Levels;
using HeavyHaul.Guidance;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Tests;

/// <summary>
/// The HUD map against the world: north up, east right, the truck's arrow turned as the truck faces, the roads
/// and the next station where the follow camera sees them.
/// </summary>
public sealed class MinimapTests
{
    /// <summary>The arrow's tip on screen (y down) for a UI turn of <paramref name="degrees"/> counter-clockwise.</summary>
    private static Vector2 Tip(float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        return new Vector2(-MathF.Sin(a), -MathF.Cos(a));
    }

    [Theory]
    [InlineData(0, 1, 0, -1)]   // north: up
    [InlineData(1, 0, 1, 0)]    // east: right
    [InlineData(0, -1, 0, 1)]   // south: down
    [InlineData(-1, 0, -1, 0)]  // west: left
    public void The_truck_arrow_points_where_the_truck_heads_on_a_north_up_map(float fx, float fz, float tipX, float tipY)
    {
        var tip = Tip(Minimap.ArrowRotation(new Vector3(fx, 0, fz)));
        Assert.Equal(tipX, tip.X, 3);
        Assert.Equal(tipY, tip.Y, 3);
    }

    [Fact]
    public void After_the_fuel_stop_the_map_marks_the_next_station_on_the_side_the_camera_sees_it()
    {
        using var f = Harness.Level(0, 1, beforeStart: gm => gm.OilTankerPath = OilTankerLevels.PathPrefix);
        var route = AutopilotRoute.Current!;
        var map = EngineObject.FindObjectOfType<Minimap>(includeInactive: true)!;
        var fuel = route.stops.First(s => s.kind == StopKind.Fuel);
        // the station after the fuel stop, in route order
        var wash = route.stops.SkipWhile(s => s != fuel).Skip(1).First();

        // the truck on the route just past the fuel station, facing along it
        float at = fuel.passedAt + 5f;
        f.gm.ControlON(); // the truck handed over: the HUD and its map show
        f.Run(1f);
        var truck = f.Truck.transform;
        truck.position = route.path!.PositionAt(at);
        truck.rotation = route.path.RotationAt(at);
        f.Frames(3);

        var g0 = map.NextGoal(truck.position);
        Assert.True(g0 is not null, $"no goal at {at}, projected {route.path.Project(truck.position)}: " + string.Join("; ", route.stops));
        var goal = g0!.Value;
        float washAt = float.IsNaN(wash.frontStopAt) ? wash.passedAt : wash.frontStopAt;
        Assert.True(Vector3.Distance(goal, route.path.PositionAt(washAt)) < 1f, $"the map marks {goal}, not the {wash.kind}");

        // the follow camera stands behind the truck looking along it: is the station to its right? On the map,
        // is the marker to the right of the arrow's tip (cross product on a y-down screen)? Checked with the
        // truck along the road and turned a quarter either way, so that the station is off to one side.
        var along = truck.rotation;
        foreach (float turn in new[] { 0f, 90f, -90f })
        {
            truck.rotation = along * Mathf.Euler(0, turn, 0);
            f.Frames(1);
            var right = Vector3.Transform(Vector3.UnitX, Mathf.LookRotation(truck.forward));
            var tip = Tip(map.arrow!.rotation);
            var toGoal = map.MapPixel(truck.position, goal) - new Vector2(map.size / 2f);
            float cross = tip.X * toGoal.Y - tip.Y * toGoal.X;
            if (MathF.Abs(cross) < 0.2f * toGoal.Length()) continue; // straight ahead or behind: no side
            bool cameraSeesRight = Vector3.Dot(goal - truck.position, right) > 0;
            Assert.True(cameraSeesRight == cross > 0, $"turned {turn}: the camera sees the station on the {(cameraSeesRight ? "right" : "left")}, the map on the other side");
        }
        truck.rotation = along;
        f.Frames(1);

        // the road ahead of the truck is painted where the map puts it, and the marker's dot is drawn
        var px = map.Pixels!;
        bool Road(Vector2 p)
        {
            int x = (int)p.X, y = (int)p.Y, i = (y * map.size + x) * 4;
            return px[i + 1] > 120; // the street, highway and route colours, not the dark ground
        }
        bool RouteLine(Vector2 p)
        {
            int x = (int)p.X, y = (int)p.Y, i = (y * map.size + x) * 4;
            return px[i + 2] > 230 && px[i] < 120;
        }
        for (float ahead = 8; ahead <= 40; ahead += 8)
        {
            var p = map.MapPixel(truck.position, route.path.PositionAt(at + ahead));
            Assert.True(Road(p), $"no road drawn {ahead} m ahead");
            // the way to the station is drawn over the road
            Assert.True(RouteLine(p), $"the route line is not drawn {ahead} m ahead");
        }
        var dot = map.MapPixel(truck.position, goal);
        float half = map.size / 2f - 5, k = MathF.Max(MathF.Abs(dot.X - map.size / 2f), MathF.Abs(dot.Y - map.size / 2f)) / half;
        if (k > 1) dot = new Vector2(map.size / 2f) + (dot - new Vector2(map.size / 2f)) / k;
        int di = ((int)dot.Y * map.size + (int)dot.X) * 4;
        Assert.True(px[di + 1] > 200 && px[di] < 100, "the marker's green dot is not where the map puts the next station");
    }
}
