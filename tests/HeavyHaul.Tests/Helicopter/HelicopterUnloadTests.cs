using System.Numerics;
using HeavyHaul.Events;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Tests;

/// <summary>
/// The cargo helicopter of car-transport levels 5 and 9 in the real level templates: the unload button sets the
/// cars down and sends it off, and on level 9 the car braked at the pick-up calls for the helicopter's ramp.
/// </summary>
public sealed class HelicopterUnloadTests
{
    private static bool Shown(GameObject? g) => Harness.Shown(g);

    private static void Click(Harness f, GameObject? button)
    {
        Assert.True(Shown(button), $"{button?.name} is shown");
        Assert.True(UiSystem.Current!.Click(button!.name).ok, $"{button.name} takes a click");
        f.Frames(2);
    }

    [Fact]
    public void The_unload_button_sends_the_helicopter_off_and_hands_over_the_first_car()
    {
        using var f = Harness.Level(1, 5);
        var gm = f.gm;
        var holder = gm.Holder!;
        var heliAnim = holder.helicopter!.GetComponent<Animator>()!;
        Assert.False(heliAnim.enabled);
        Assert.True(Shown(gm.heliUnLoadButton));

        Click(f, gm.heliUnLoadButton);
        Assert.False(Shown(gm.heliUnLoadButton));
        Assert.True(heliAnim.enabled);
        var first = Vehicles.Of(holder.carPark[gm.carLoad]);
        Assert.NotNull(first);
        Assert.Same(first, f.Follow.target);
        Assert.Equal((7f, 1.5f), (f.Follow.tpsDistance, f.Follow.tpsHeight));

        // two seconds later the follow view is back on and the second cut-away put away
        f.Run(2.2f);
        Assert.True(gm.rccCamera!.GetComponent<Camera>()!.enabled);
        Assert.False(Shown(holder.cMListBlend2));
    }

    [Fact]
    public void At_the_pick_up_the_car_slows_to_a_stop_then_the_ramp_button_lowers_the_helicopters_ramp()
    {
        using var f = Harness.Level(1, 9);
        var gm = f.gm;
        var holder = gm.Holder!;
        var car = holder.carPark[0];
        var volume = gm.level!.GetComponentsInChildren<BoxCollider>(true).First(b => b.gameObject.CompareTag("LoadHeli"));
        Vehicles.ActivePlayer = Vehicles.Of(car);

        // the car rolls into the pick-up volume
        car.transform.position = volume.transform.position;
        f.Frames(3);
        Assert.Equal(0.3f, Time.timeScale, 3);
        Assert.Equal(20f, car.GetComponent<Rigidbody>()!.drag);
        Assert.False(volume.enabled);
        // standing still, the ramp button comes up
        f.Run(1f);
        Assert.True(Shown(gm.rampHeliButton));

        var heliAnim = holder.helicopter!.GetComponent<Animator>()!;
        Click(f, gm.rampHeliButton);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Shown(gm.rampHeliButton));
        Assert.True(Shown(holder.cMListBlend2));
        Assert.True(Shown(gm.brainCamera));
        Assert.False(Shown(gm.mainCamera));
        Assert.True(Shown(gm.cutScenePanel));
        Assert.False(Shown(gm.controllerButtons));
        Assert.False(Shown(gm.mainCanves));
        Assert.True(heliAnim.enabled);
        // the cut-away starts where the follow view was
        var firstShot = Child(holder.cMListBlend2, 0)!.transform;
        Assert.True(Vector3.Distance(firstShot.position, gm.rccCamera!.transform.position) < 0.5f);
    }
}

public sealed class HelicopterPadCutAwayTests
{
    private static bool Shown(GameObject? g) => Harness.Shown(g);

    [Fact]
    public void On_the_pad_the_lowering_ramp_turns_the_view_to_the_helicopter_from_the_car()
    {
        using var f = Harness.Level(1, 9);
        var gm = f.gm;
        var holder = gm.Holder!;
        var car = holder.carPark[0];
        var heliAnim = holder.helicopter!.GetComponent<Animator>()!;

        // the helicopter sets the car down and flies to its pad
        Assert.True(UiSystem.Current!.Click(gm.heliUnLoadButton!.name).ok);
        f.Run(Content.Levels.Stations.CargoHelicopter.ClimbTime + 1f);
        Assert.False(heliAnim.enabled, "the helicopter waits on its pad");

        var volume = gm.level!.GetComponentsInChildren<BoxCollider>(true).First(b => b.gameObject.CompareTag("LoadHeli"));
        Vehicles.ActivePlayer = Vehicles.Of(car);
        car.transform.position = volume.transform.position;
        f.Frames(3);
        f.Run(1f);
        Assert.True(UiSystem.Current!.Click(gm.rampHeliButton!.name).ok);
        f.Frames(2);

        // the view is put back as if the button had done nothing: the ramp's own cut-away brings it round again
        Hide(holder.cMListBlend2);
        Show(gm.mainCamera);
        Show(gm.controllerButtons);
        Time.timeScale = 0.3f;
        gm.rccCamera!.transform.position += new Vector3(0, 3f, 0);
        f.Run(0.5f);
        Assert.True(heliAnim.enabled);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Shown(holder.cMListBlend2));
        Assert.False(Shown(gm.mainCamera));
        Assert.True(Shown(gm.cutScenePanel));
        Assert.False(Shown(gm.controllerButtons));
        Assert.True(Vector3.Distance(Child(holder.cMListBlend2, 0)!.transform.position, gm.rccCamera.transform.position) < 0.5f,
            "the cut-away starts where the follow view is now");

        // once the ramp is down the car has its controls again
        f.Run(Content.Levels.Stations.CargoHelicopter.RampTime);
        Assert.True(Shown(gm.controllerButtons));
        Assert.True(Shown(gm.mainCamera));
    }
}
