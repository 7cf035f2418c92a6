using System.Numerics;
using HeavyHaul.Content.Levels;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Tests;

/// <summary>A truck that left the road is put back on it, facing along it, its tanker in line behind.</summary>
public class ResetToRoadTests
{
    [Fact]
    public void Reset_to_road_puts_the_truck_and_tanker_back_on_the_route_behind_the_fade()
    {
        using var f = Harness.Level(0, 1, beforeStart: gm => gm.OilTankerPath = OilTankerLevels.PathPrefix);
        var gm = f.gm;
        gm.ControlON();
        f.Frames(2);
        var path = AutopilotRoute.Current!.path!;
        // off the road: 14 m to the side of the route, turned across it, the tanker askew
        var onRoute = path.PositionAt(400f);
        var across = Vector3.Transform(Vector3.UnitX, path.RotationAt(400f));
        var truck = f.Truck.transform;
        truck.SetPositionAndRotation(onRoute + across * 14f, Mathf.LookRotation(across));
        gm.oilTanker!.transform.SetPositionAndRotation(onRoute + across * 4f, Mathf.LookRotation(-across));

        gm.ResetToRoad();
        f.Frames(1);
        Assert.True(gm.fadeScreen!.activeSelf); // behind the fade
        f.Run(GamePlayManager.ResetFadeSeconds + 0.1f);
        Assert.False(gm.fadeScreen.activeSelf);

        float s = path.Project(truck.position);
        Assert.True(Vector3.Distance(path.PositionAt(s) with { Y = 0 }, truck.position with { Y = 0 }) < 0.5f, "the truck is not on the route");
        var along = Vector3.Transform(Vector3.UnitZ, path.RotationAt(s));
        Assert.True(Vector3.Dot(truck.forward, along) > 0.97f, "the truck does not face along the road");
        var toTanker = gm.oilTanker.transform.position - truck.position;
        Assert.True(Vector3.Dot(Vector3.Normalize(toTanker with { Y = 0 }), -along) > 0.97f, "the tanker is not in line behind");
        Assert.True(Vector3.Dot(gm.oilTanker.transform.forward, along) > 0.97f);
    }
}
