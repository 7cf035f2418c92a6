using System.Numerics;
using HeavyHaul.Autopilot;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Traffic;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>
/// Reset to road from the poses a player gets into, on the real oil levels with the real truck and tanker: the pair
/// ends upright and still on the route's road, in line, facing the next stop and never past it, clear of traffic,
/// the camera behind them, and the screen says so.
/// </summary>
public class ResetToRoadPoseTests
{
    /// <summary>How the truck is left before the reset.</summary>
    public enum Pose { Backwards, OnItsSide, BesideTheRoad, AcrossTheRoad, ShortOfStop, PastStop }

    /// <summary>The real oil level with its real truck and tanker, handed over as START DRIVING hands it over.</summary>
    private static GamePlayManager Started(Harness f, int level)
    {
        Vehicles.Reset();
        LevelLaunch.Start(0, level);
        f.Frames(30);
        var gm = GamePlayManager.Instance!;
        gm.truckPlayButton!.GetComponent<Button>()!.onClick.Invoke();
        f.Frames(30);
        return gm;
    }

    [Theory]
    // level, the stop the truck is near (by its volume's tag), metres of the truck's front before (-) or past (+) the
    // stop's near edge, how it lies, and the stop it must end short of (the next one not done)
    [InlineData(1, "OilPump", -160f, Pose.Backwards, "OilPump")]
    [InlineData(1, "OilPump", -120f, Pose.OnItsSide, "OilPump")]
    [InlineData(1, "OilPump", -90f, Pose.BesideTheRoad, "OilPump")]
    [InlineData(1, "OilPump", -6f, Pose.ShortOfStop, "OilPump")]
    [InlineData(1, "OilPump", 12f, Pose.PastStop, "OilPump")]          // went by the pump without stopping
    [InlineData(1, "OilDelivered", 10f, Pose.PastStop, "OilDelivered")]
    [InlineData(1, "OilDelivered", -3f, Pose.ShortOfStop, "OilDelivered")]
    [InlineData(1, "OilPump", 40f, Pose.AcrossTheRoad, "OilDelivered")]  // fuelled, then thrown across to the far lanes, facing back
    [InlineData(4, "OilDelivered", 15f, Pose.Backwards, "OilDelivered")]
    [InlineData(4, "Wash", 30f, Pose.OnItsSide, "OilDelivered")]       // washed, then turned over: not sent back to the wash
    public void From_a_bad_pose_the_pair_is_put_upright_on_the_route_facing_the_next_stop_short_of_it(int level, string stopTag, float fromStop, Pose pose, string shortOf)
    {
        using var f = Harness.Game(startScene: -1);
        var gm = f.Step("the level starts and the truck is handed over", () => Started(f, level));
        var truck = (VehicleController)Vehicles.ActivePlayer!;
        var tanker = gm.oilTanker!;
        var path = AutopilotRoute.Current!.path!;
        var track = new RouteTrack(path);
        var volume = StopVolume(stopTag, track);
        float edge = NearEdge(volume, track);
        float limit = NearEdge(StopVolume(shortOf, track), track);

        f.Step("the stations before this one are done", () =>
        {
            // as entering them does: their one-shot volumes go (the wash and the end keep theirs)
            foreach (var v in GameObject.FindGameObjectsWithTag("OilPump").Concat(GameObject.FindGameObjectsWithTag("TollPlaza"))
                         .Concat(GameObject.FindGameObjectsWithTag("StopToll")))
                if (NearEdge(v, track) < limit - 1f) v.SetActive(false);
            // the truck drove up to here (its progress follows it): a wash behind it was passed through
            foreach (var step in Enumerable.Range(0, 40))
            {
                float s = Math.Clamp(edge + fromStop - 20f - 10f * (39 - step), 20f, track.length - 5f);
                Place(truck.gameObject, path.PositionAt(s), path.RotationAt(s));
                gm.GetComponent<RouteProgress>()!.Observe(path.PositionAt(s), Vector3.Transform(Vector3.UnitZ, path.RotationAt(s)));
            }
        });

        f.Step($"the truck is left {pose}, {fromStop} m from the {stopTag}", () =>
        {
            float front = FrontReach(truck.gameObject);
            float s = edge + fromStop - front;
            var along = path.RotationAt(s);
            var right = Vector3.Transform(Vector3.UnitX, along);
            var p = path.PositionAt(s);
            switch (pose)
            {
                case Pose.Backwards: Place(truck.gameObject, p + new Vector3(0, 0.1f, 0), along * Mathf.Euler(0, 180, 0)); break;
                case Pose.OnItsSide: Place(truck.gameObject, p + right * 3f + new Vector3(0, 1.6f, 0), along * Mathf.Euler(0, 20, 90)); break;
                case Pose.BesideTheRoad: Place(truck.gameObject, p + right * 16f + new Vector3(0, 0.1f, 0), along * Mathf.Euler(0, 80, 0)); break;
                case Pose.AcrossTheRoad: Place(truck.gameObject, p - right * 9f + new Vector3(0, 0.1f, 0), along * Mathf.Euler(0, 160, 0)); break;
                default: Place(truck.gameObject, p + new Vector3(0, 0.05f, 0), along); break;
            }
            if (pose == Pose.OnItsSide) Place(tanker, p - Vector3.Transform(Vector3.UnitZ, along) * 9f + new Vector3(0, 1.6f, 0), along * Mathf.Euler(0, -30, 85));
            f.Frames(60); // it lies there a second
        });

        f.Step("K puts it back on the road behind the fade", () =>
        {
            f.host!.input.Press(KeyCode.K);
            f.Frames(1);
            f.host.input.Release(KeyCode.K);
            f.Frames(2);
            Assert.True(gm.fadeScreen!.activeSelf, "the screen does not fade");
            f.Frames((int)(GamePlayManager.ResetFadeSeconds * 60) + 4);
            f.RunUntil(() => !gm.fadeScreen.activeSelf, 0.5f);
            Assert.False(gm.fadeScreen.activeSelf);
            var notice = GameplayNotice.Find(gm, "resetNotice");
            Assert.Equal("BACK ON THE ROAD, FACING THE NEXT STOP", notice?.Shown);
            f.Frames(150); // it settles
        });

        f.Step("upright, still, on the route's lane, facing along it, the tanker in line behind", () =>
        {
            var tt = truck.transform;
            float s = track.Project(tt.position, 0, track.length, out float off);
            Assert.True(off < 1.2f, $"the truck stands {off:0.0} m off the route's lane");
            Assert.True(Harness.Tilt(tt) < 6f, $"the truck leans {Harness.Tilt(tt):0} degrees");
            Assert.True(Harness.Tilt(tanker.transform) < 6f, $"the tanker leans {Harness.Tilt(tanker.transform):0} degrees");
            Assert.True(truck.speed < 1.5f, $"the truck still moves at {truck.speed:0.0} km/h");
            var along = Vector3.Transform(Vector3.UnitZ, path.RotationAt(s));
            Assert.True(Vector3.Dot(tt.forward, along) > 0.97f, "the truck does not face along the route");
            var toTanker = (tanker.transform.position - tt.position) with { Y = 0 };
            Assert.True(Vector3.Dot(Vector3.Normalize(toTanker), -along) > 0.95f, "the tanker is not in line behind");
            Assert.True(Vector3.Dot(tanker.transform.forward, along) > 0.95f, "the tanker does not face along the route");
            Assert.True(tanker.GetComponent<TrailerHitch>()!.attached, "the tanker is not coupled");
            float frontAt = FrontAt(truck.gameObject, track, s);
            Assert.True(frontAt < limit - 1f, $"the front stands at {frontAt:0} m, past the {shortOf} ({limit:0} m)");
            // near where it was: not sent back for nothing, nor to a station it has done
            float was = edge + fromStop;
            Assert.True(frontAt > Math.Min(was, limit) - 60f, $"the truck was put {Math.Min(was, limit) - frontAt:0} m back");
            Assert.True(frontAt < was + 60f, $"the truck was put {frontAt - was:0} m on, a later pass of the route");
            if (shortOf != stopTag) Assert.True(frontAt > edge + 2f, $"the truck was put back before the {stopTag} it had done");
        });

        f.Step("no traffic car stands in its space and the camera looks from behind", () =>
        {
            foreach (var car in TrafficCar.Driving)
                Assert.False(TrafficSystem.InPlayersSpace(car, 0.5f), $"{car.name} stands in the truck's or tanker's space");
            var cam = gm.mainCamera!.transform.position - truck.transform.position;
            Assert.True(Vector3.Dot(cam with { Y = 0 }, truck.transform.forward) < 0f, "the camera is not behind the truck");
        });
    }

    [Fact]
    public void Cars_standing_where_the_truck_goes_make_room()
    {
        using var f = Harness.Game(startScene: -1);
        var gm = Started(f, 1);
        var truck = Vehicles.ActivePlayer!.gameObject;
        var path = AutopilotRoute.Current!.path!;
        var cars = f.Step("the traffic stands in the lane where the truck will go", () =>
        {
            var list = TrafficCar.Driving.Take(3).ToList();
            Assert.NotEmpty(list);
            // the truck lies across the lane at 150 m; the cars stand on the lane right there
            float at = 150f;
            Place(truck, path.PositionAt(at) + Vector3.Transform(Vector3.UnitX, path.RotationAt(at)) * 6f, path.RotationAt(at) * Mathf.Euler(0, 90, 0));
            for (int i = 0; i < list.Count; i++)
            {
                path.Locate(at - 6f + 8f * i, out int li, out float d);
                list[i].Place(path.lanes[li], d);
                list[i].externallyDriven = true; // they stay put
            }
            f.Frames(2);
            return list;
        });
        f.Step("the moment the pair is put down no car stands in its space", () =>
        {
            // (the traffic's own upkeep would move them a few frames later: by then the truck would have hit them)
            gm.PutBackOnRoad();
            foreach (var car in cars)
                Assert.False(car.gameObject.activeInHierarchy && TrafficSystem.InPlayersSpace(car, 0.5f), $"{car.name} stands in the pair's space");
            var track = new RouteTrack(path);
            track.Project(truck.transform.position, 0, track.length, out float off);
            Assert.True(off < 1.2f, $"the truck stands {off:0.0} m off the route's lane");
        });
    }

    [Fact]
    public void Reset_waits_while_a_station_holds_the_truck()
    {
        using var f = Harness.Game(startScene: -1);
        var gm = Started(f, 1);
        var truck = Vehicles.ActivePlayer!.gameObject;
        var was = truck.transform.position;
        truck.GetComponent<Rigidbody>()!.isKinematic = true; // as the toll's stop line holds it
        gm.ResetToRoad();
        f.Frames(120);
        Assert.False(gm.fadeScreen!.activeSelf);
        Assert.True(Vector3.Distance(was, truck.transform.position) < 0.5f);
        Assert.Equal("FINISH AT THE STATION FIRST", GameplayNotice.Find(gm, "resetNotice")?.Shown);
    }

    private static void Place(GameObject go, Vector3 p, Quaternion r)
    {
        go.transform.SetPositionAndRotation(p, r);
        if (go.GetComponent<Rigidbody>() is { } rb) { rb.velocity = Vector3.Zero; rb.angularVelocity = Vector3.Zero; }
    }

    private static GameObject StopVolume(string tag, RouteTrack track)
        => GameObject.FindGameObjectsWithTag(tag).OrderBy(v => NearEdge(v, track)).First();

    /// <summary>Route distance of the near edge of a station's volume.</summary>
    private static float NearEdge(GameObject volume, RouteTrack track)
    {
        var box = volume.GetComponent<BoxCollider>()!;
        var c = volume.transform.TransformPoint(box.center);
        float s = track.Project(c, 0, track.length, out _);
        var back = volume.transform.TransformPoint(box.center - new Vector3(0, 0, box.size.Z * 0.5f));
        var front = volume.transform.TransformPoint(box.center + new Vector3(0, 0, box.size.Z * 0.5f));
        return Math.Min(track.Project(back, s - 20, s + 20, out _), track.Project(front, s - 20, s + 20, out _));
    }

    /// <summary>How far the truck's solid parts reach ahead of its origin.</summary>
    private static float FrontReach(GameObject truck)
    {
        float z = 0;
        foreach (var b in truck.GetComponentsInChildren<BoxCollider>())
            if (!b.isTrigger) z = MathF.Max(z, truck.transform.InverseTransformPoint(b.transform.TransformPoint(b.center + new Vector3(0, 0, b.size.Z * 0.5f))).Z);
        return z;
    }

    /// <summary>Route distance of the truck's front bumper.</summary>
    private static float FrontAt(GameObject truck, RouteTrack track, float s)
        => track.Project(truck.transform.TransformPoint(new Vector3(0, 0, FrontReach(truck))), s - 20, s + 20, out _);
}
