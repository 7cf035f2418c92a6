using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Autopilot;

// The car carrier's deliveries: a car driven onto the deck at the ramp's delivery spot and the ramp folding up over
// the cars are steps of the run (the drive itself is the route's: the spot lies where the loading collider does).
public sealed partial class Autopilot
{
    private readonly HashSet<CarCollision> _deliveredSeen = new();
    private int _rampClosedSeen;

    private void WatchCarDelivery(GamePlayManager gm)
    {
        foreach (var car in gm.Holder?.carPark ?? Array.Empty<GameObject>())
            if (car?.GetComponent<CarCollision>() is { delivered: true } cc && _deliveredSeen.Add(cc))
                Step($"carrier: {car.name} delivered onto the deck ({gm.carLoad} cars on)");
        // a car held in the helicopter's hold until the gauge is full has gone aboard
        if (Shown(gm.carUnLoadBtn))
            foreach (var car in gm.Holder?.carPark ?? Array.Empty<GameObject>())
                if (car?.GetComponent<CarCollision>() is { enabled: false } held && !_deliveredSeen.Contains(held) && gm.carLoad > 0)
                {
                    _deliveredSeen.Add(held);
                    Step($"helicopter: {car.name} loaded aboard, the carrier's car is next");
                }
        if (gm.carTrailer?.GetComponent<TrailerHolder>()?.ramp?.GetComponent<RampEvents>() is { } ramp && ramp.closedOverCars > _rampClosedSeen)
        {
            _rampClosedSeen = ramp.closedOverCars;
            Step("carrier: the ramp folds up over the cars");
        }
    }
}
