using System.Numerics;
using HeavyHaul.Events;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Tests;

/// <summary>
/// The car swap at the helicopter's pad on car-transport level 9, in the real template: once the helicopter's
/// ramp is down its hold opens; the car held there fills the gauge and goes aboard ("CarLoadHeli"), and the unload
/// button lowers the parked carrier's ramp and hands its car over.
/// </summary>
public sealed class HelicopterSwapTests
{
    private static bool Shown(GameObject? g) => Harness.Shown(g);

    private static void Click(Harness f, GameObject? button)
    {
        Assert.True(Shown(button), $"{button?.name} is shown");
        Assert.True(UiSystem.Current!.Click(button!.name).ok, $"{button.name} takes a click");
        f.Frames(2);
    }

    [Fact]
    public void The_car_held_in_the_hold_goes_aboard_and_the_carriers_car_is_handed_over()
    {
        using var f = Harness.Level(1, 9);
        var gm = f.gm;
        var holder = gm.Holder!;
        var car = holder.carPark[0];
        var hold = gm.level!.GetComponent<Content.Levels.HelicopterSwapStage>()!.hold!;
        var deckCar = gm.carParkTrailer[1];
        Assert.True(Shown(deckCar), "the carrier waits with its car on the deck");
        Assert.True(gm.carTrailer!.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True((gm.carTrailer.transform.position - holder.trailerPostion!.transform.position).Length() < 0.5f, "the carrier is parked down the road");

        // traffic keeps clear of the car being driven, not of the truck left standing
        f.Frames(2);
        Assert.Same(car.transform, gm.Traffic!.player);

        Click(f, gm.heliUnLoadButton);
        f.Run(Content.Levels.Stations.CargoHelicopter.ClimbTime + 1f);
        var pickUp = gm.level.GetComponentsInChildren<BoxCollider>(true).First(b => b.gameObject.CompareTag("LoadHeli"));
        Vehicles.ActivePlayer = Vehicles.Of(car);
        car.transform.position = pickUp.transform.position - new Vector3(0, 1.4f, 0);
        f.Run(1.5f);
        Assert.False(Shown(hold), "the hold stays shut until the ramp is down");
        Click(f, gm.rampHeliButton);
        // the ramp's cut-away watches the helicopter, not the carrier down the road
        Assert.True(Shown(holder.cMListBlend2));
        Assert.Same(holder.helicopter!.transform.Find("helicopter"), Child(holder.cMListBlend2, 1)!.GetComponent<VirtualCamera>()!.follow);
        f.Run(Content.Levels.Stations.CargoHelicopter.RampTime + 0.5f);
        Assert.True(Shown(hold));

        // held in the hold, the car fills the gauge and goes aboard
        var volume = hold.transform.GetChild(1);
        Assert.Equal("CarLoadHeli", volume.gameObject.tag);
        car.transform.SetPositionAndRotation(volume.position - new Vector3(0, 1.4f, 0), hold.transform.rotation);
        var gauge = gm.completeFiller!.transform.GetChild(0).GetComponent<Image>()!;
        f.Run(1f);
        Assert.True(Shown(gm.completeFiller) && gauge.fillAmount > 0.1f, "the gauge fills while the car is held there");
        for (int i = 0; i < 20 && !Shown(gm.carUnLoadBtn); i++) f.Run(0.5f);
        Assert.True(Shown(gm.carUnLoadBtn));
        Assert.Equal(1, gm.carLoad);
        Assert.False(Shown(hold));
        Assert.False(Shown(car), "the car is aboard");
        Assert.False(car.GetComponent<CarCollision>()!.enabled);
        Assert.Equal(0f, gauge.fillAmount);
        Assert.False(Shown(gm.completeFiller));
        Assert.True(Shown(gm.brainCamera));
        Assert.False(Vehicles.Of(deckCar)!.canControl);
        Assert.Same(Vehicles.Of(deckCar), f.Follow.target);

        // the unload button: the carrier's ramp comes down, and its car rolls off to the player
        Click(f, gm.carUnLoadBtn);
        f.Run(Content.Vehicles.CarCarrier.LowerTime + 0.5f);
        Assert.True(Vehicles.Of(deckCar)!.canControl);
        Assert.Same(Vehicles.Of(deckCar), f.Follow.target);
        Assert.True(Shown(gm.controllerButtons) && Shown(gm.mainCanves));
        f.Run(4f);
        Assert.Same(deckCar.transform, gm.Traffic.player);
        Assert.False(deckCar.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True((deckCar.transform.position - gm.carTrailer.transform.position).Length() > 8f, "the car stands off the carrier");
    }
}
