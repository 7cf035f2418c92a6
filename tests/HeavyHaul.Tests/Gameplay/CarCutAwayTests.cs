using System.Numerics;
using HeavyHaul.Content.Levels.Stations;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>
/// The car-transport cut-aways go through the output camera: it starts on the follow view, blends into the
/// shot of the carrier or the crane, and blends back (and steps aside for the follow camera) when the shot ends.
/// </summary>
public sealed class CarCutAwayTests
{
    private static LevelHolder Holder(Harness f) => f.gm.level!.GetComponent<LevelHolder>()!;
    private static CameraBrain Brain(Harness f) => f.gm.brainCamera!.GetComponent<CameraBrain>()!;
    private static float Dist(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    [Fact]
    public void Loading_the_first_car_blends_into_the_loading_view_and_back_to_the_follow_view()
    {
        using var f = Harness.Level(1, 1);
        var gm = f.gm;
        var h = Holder(f);
        var trailer = gm.carTrailer!.GetComponent<TrailerHolder>()!;
        var view = gm.rccCamera!.transform;
        var loading = view.parent!.GetChild(1);
        Assert.Equal("carLoadingCamera", loading.gameObject.name);

        h.carPark[0].GetComponent<CarCollision>()!.OnCollisionEnter(new Collision { collider = trailer.carloadCollider!.GetComponent<BoxCollider>()! });
        f.Frames(1);
        Assert.Same(loading.GetComponent<VirtualCamera>(), Brain(f).ActiveCamera);
        Assert.Same(gm.brainCamera!.GetComponent<Camera>(), Camera.main);
        Assert.True(Dist(gm.brainCamera.transform.position, view.position) < 0.5f, "the blend starts on the follow view");
        f.Run(1f);
        Assert.True(Dist(gm.brainCamera.transform.position, loading.position) < 0.05f, "then it is on the loading view");

        // 2.5 s on, the next car is handed over: back to the follow view, and the follow camera draws again
        f.Run(1.6f);
        Assert.Null(Brain(f).ActiveCamera);
        f.Run(2.5f);
        Assert.False(Harness.Shown(gm.brainCamera));
        Assert.Same(view.GetComponent<Camera>(), Camera.main);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void The_unloading_view_blends_from_the_follow_view_onto_the_carrier_tail_and_back(int level)
    {
        using var f = Harness.Level(1, level);
        var gm = f.gm;
        var h = Holder(f);
        // the stop line's handler on the car that rolled off the carrier
        var first = gm.carParkTrailer[0];
        var car = first.GetComponent<CarCollision>() ?? first.AddComponent<CarCollision>();
        var view = gm.rccCamera!.transform;

        car.CameraSwitch();
        f.Frames(1);
        var list = h.cMListBlend!.GetComponent<BlendListCamera>();
        Assert.NotNull(list);
        Assert.Same(list, Brain(f).ActiveCamera);
        Assert.Same(gm.brainCamera!.GetComponent<Camera>(), Camera.main);
        Assert.True(Dist(gm.brainCamera.transform.position, view.position) < 0.05f, "the cut-away starts on the follow view");

        // the shots run on real time: the slow motion of the unloading does not hold them back
        Assert.Equal(0.3f, Time.timeScale, 3);
        f.Frames(150);
        var shot = list!.transform.GetChild(1).GetComponent<VirtualCamera>()!;
        Assert.Same(gm.carTrailer!.transform, shot.follow);
        Assert.True(Dist(gm.brainCamera.transform.position, shot.Pose().position) < 0.05f, "then it rides with the carrier");
        var toTail = gm.carLoadPoint!.transform.position - gm.brainCamera.transform.position;
        Assert.True(Vector3.Dot(Vector3.Normalize(toTail), Vector3.Transform(Vector3.UnitZ, gm.brainCamera.transform.rotation)) > 0.99f, "looking at the ramp");

        // the unload button: the list ends, the view blends back and the follow camera draws again
        gm.CarUnLoad();
        f.Frames(1);
        Assert.False(Harness.Shown(h.cMListBlend));
        Assert.Null(Brain(f).ActiveCamera);
        f.Run(5f);
        Assert.False(Harness.Shown(gm.brainCamera));
        Assert.Same(view.GetComponent<Camera>(), Camera.main);
    }

    [Fact]
    public void Unloading_a_car_shows_the_tail_shots_through_the_output_camera_for_two_seconds()
    {
        using var f = Harness.Level(1, 2);
        var gm = f.gm;
        gm.truckTrailer = gm.carTrailer;
        var cut = gm.carTrailer!.GetComponent<TrailerHolder>()!.trailerUnLoadCutScene!;
        var list = cut.GetComponent<BlendListCamera>();
        Assert.NotNull(list);
        Assert.Equal(new[] { "Wide", "Side", "Close" }, Enumerable.Range(0, 3).Select(i => cut.transform.GetChild(i).gameObject.name));

        gm.CarUnLoad_fun();
        f.Frames(1);
        Assert.True(Harness.Shown(gm.brainCamera));
        Assert.Same(list, Brain(f).ActiveCamera);
        f.Run(1.8f);
        var close = cut.transform.GetChild(2);
        Assert.True(Dist(gm.brainCamera!.transform.position, close.position) < 0.3f, "it has arrived on the close shot of the ramp");
        f.Run(0.2f);
        Assert.False(Harness.Shown(cut));
        f.Run(3f);
        Assert.False(Harness.Shown(gm.brainCamera));
    }

    [Fact]
    public void Stopping_at_the_ship_plays_the_crane_shot_which_ends_where_the_crane_view_starts()
    {
        using var f = Harness.Level(1, 6);
        var gm = f.gm;
        var station = gm.level!.GetComponentsInChildren<CraneStation>().First(c => c.ship);
        var shots = station.arrivalShots!;
        var list = shots.GetComponent<BlendListCamera>()!;
        Assert.False(shots.activeSelf);

        // the carrier has stopped at the ship: the crane button is out
        var carrierBody = gm.carTrailer!.GetComponent<Rigidbody>();
        if (carrierBody is not null) carrierBody.isKinematic = true;
        gm.carTrailer.transform.position = station.transform.position;
        gm.craneButton!.SetActive(true);
        f.Frames(2);
        Assert.True(shots.activeSelf);
        Assert.Same(list, Brain(f).ActiveCamera);
        Assert.True(Dist(gm.brainCamera!.transform.position, gm.rccCamera!.transform.position) < 0.05f, "it starts on the follow view");
        f.Run(5f);
        var spot = list.shots[^1].camera!.transform;
        Assert.True(Dist(gm.brainCamera.transform.position, spot.position) < 0.05f, $"it ends on the crane view's spot ({Dist(gm.brainCamera.transform.position, spot.position)} m, shot {list.CurrentShot}, {list.elapsed} s, active {Brain(f).ActiveCamera?.name})");

        // taking the crane: the crane camera draws from that spot, the cut-away is gone
        gm.CraneControl_FUN();
        f.Frames(2);
        Assert.False(shots.activeSelf);
        Assert.False(Harness.Shown(gm.brainCamera));
        Assert.Same(gm.craneCamera!.GetComponent<Camera>(), Camera.main);

        // it plays once a stop: leaving the crane and coming back does not replay it
        gm.CraneControl_FUN();
        gm.craneButton.SetActive(true);
        f.Frames(2);
        Assert.False(shots.activeSelf);
    }

    [Fact]
    public void The_crane_shot_ends_by_itself_when_the_crane_is_not_taken()
    {
        using var f = Harness.Level(1, 6);
        var gm = f.gm;
        var station = gm.level!.GetComponentsInChildren<CraneStation>().First(c => c.ship);
        var carrierBody = gm.carTrailer!.GetComponent<Rigidbody>();
        if (carrierBody is not null) carrierBody.isKinematic = true;
        gm.carTrailer.transform.position = station.transform.position;
        gm.craneButton!.SetActive(true);
        f.Frames(2);
        Assert.True(station.arrivalShots!.activeSelf);
        f.Run(CraneStops.ArrivalShotTime + 3f);
        Assert.False(station.arrivalShots.activeSelf);
        Assert.False(Harness.Shown(gm.brainCamera));
        Assert.Same(gm.rccCamera!.GetComponent<Camera>(), Camera.main);
    }

}
