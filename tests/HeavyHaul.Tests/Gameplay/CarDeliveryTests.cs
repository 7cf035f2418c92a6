using System.Numerics;
using HeavyHaul.Events;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Content.Levels;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Tests;

/// <summary>
/// A car delivered onto the car carrier's deck ("DeliveryPoint") on car-transport level 5, in the real template:
/// it counts once, the ramp folds up over the cars instead of coming down again, and the loaded carrier goes to the
/// truck.
/// </summary>
public sealed class CarDeliveryTests
{
    private static bool Shown(GameObject? g) => Harness.Shown(g);
    private static Collision Touch(GameObject go) => new() { collider = go.GetComponent<BoxCollider>()! };

    [Theory]
    // already down (a car has just come onto the deck): "up" folds the ramp over the cars
    [InlineData(true, "Raised", 1)]
    // folded (the carrier has driven in): "up" lowers it for unloading, as before
    [InlineData(false, "Lowered", 0)]
    public void Up_folds_a_lowered_ramp_and_lowers_a_folded_one(bool lowered, string endState, int closings)
    {
        using var f = Harness.Level(1, 6);
        var rampGo = f.gm.carTrailer!.GetComponent<TrailerHolder>()!.ramp!;
        var ramp = rampGo.GetComponent<Animator>()!;
        var events = rampGo.GetComponent<RampEvents>()!;
        if (!lowered) { ramp.Play("Raised"); f.Frames(2); }
        Assert.Equal(lowered ? "Lowered" : "Raised", ramp.GetCurrentStateName());
        ramp.SetTrigger("up");
        f.Run(Content.Vehicles.CarCarrier.LowerTime + 0.5f);
        Assert.Equal(endState, ramp.GetCurrentStateName());
        Assert.Equal(closings, events.closedOverCars);
    }

    [Fact]
    public void The_second_car_is_delivered_onto_the_deck_once_and_the_folded_ramp_hands_over_the_truck()
    {
        using var f = Harness.Level(1, 5);
        var gm = f.gm;
        var holder = gm.Holder!;
        var trailer = gm.carTrailer!.GetComponent<TrailerHolder>()!;
        var ramp = trailer.ramp!.GetComponent<Animator>()!;
        var spot = Child(trailer.carloadCollider, 0)!;
        Assert.Equal("DeliveryPoint", spot.tag);
        Assert.False(trailer.carloadCollider!.GetComponent<BoxCollider>()!.enabled, "the ramp's loading collider only carries the spot");

        gm.HeliUnLoad();
        f.Run(2.2f);
        // the first car is loaded at the carrier's side; the delivery spot comes out for the second
        holder.carPark[0].GetComponent<CarCollision>()!.OnCollisionEnter(Touch(trailer.carloadCollider2!));
        Assert.Equal(1, gm.carLoad);
        Assert.True(Shown(spot));
        f.Run(2.6f);
        var second = holder.carPark[1];
        Assert.True(Vehicles.Of(second)!.canControl);

        var cc = second.GetComponent<CarCollision>()!;
        cc.OnCollisionEnter(Touch(spot));
        cc.OnCollisionEnter(Touch(spot));
        Assert.Equal(2, gm.carLoad);
        Assert.False(Vehicles.Of(second)!.canControl);
        Assert.True(second.GetComponent<Rigidbody>()!.isKinematic);
        var slot = gm.carLoadTrailer[1].transform;
        Assert.True(Vector3.Distance(slot.position, second.transform.position) < 0.01f, "the car stands in the deck's second slot");
        f.Frames(1);
        Assert.True(Shown(gm.fadeScreen), "the car is set on the deck behind the fade");
        Assert.False(Shown(holder.carLoadCutCutScene));
        f.Run(CarrierDeliveryStage.FadeTime + 0.1f);
        Assert.False(Shown(gm.fadeScreen));
        Assert.True(Shown(holder.carLoadCutCutScene), "the screen clears on the view circling the carrier");
        Assert.Equal("CloseOverCars", ramp.GetCurrentStateName());

        // the ramp folds up (it does not come down again for another car), and the car is the deck's car model
        f.Run(Content.Vehicles.CarCarrier.LowerTime - CarrierDeliveryStage.FadeTime + 0.2f);
        Assert.Equal("Raised", ramp.GetCurrentStateName());
        Assert.Equal(2, gm.carLoad);
        Assert.False(Shown(gm.fadeScreen));
        Assert.False(Shown(second));
        Assert.True(Shown(gm.carLoadTrailer[0]) && Shown(gm.carLoadTrailer[1]));

        // the cut-away's end hands the truck over for the haul, the carrier free to roll
        f.Run(5f);
        Assert.True(f.Vehicle.canControl && f.Vehicle.engineRunning);
        Assert.True(Shown(holder.endPoint2));
        Assert.True(Shown(gm.controllerButtons) && Shown(gm.mainCanves));
        Assert.False(Shown(holder.carLoadCutCutScene));
        Assert.False(gm.carTrailer!.GetComponent<Rigidbody>()!.isKinematic);
    }
}
