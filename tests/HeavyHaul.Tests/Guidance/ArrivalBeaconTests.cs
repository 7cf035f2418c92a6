using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

/// <summary>The marker over the next station shows the way and goes when the truck gets there: it does not float over the tanker at the pump.</summary>
public class ArrivalBeaconTests
{
    [Fact]
    public void The_next_station_marker_goes_once_the_truck_is_at_the_delivery_bay()
    {
        using var f = Harness.OilLevelStarted(1);
        var gm = f.gm;
        var beacon = gm.Holder!.target!;
        var bay = GameObject.FindGameObjectsWithTag("OilDelivered").Single().transform;

        f.Step("refuelled far from the bay: the marker shows the way", () =>
        {
            beacon.SetActive(true); // as the fuel stop does when it hands the truck back
            f.Run(1f);
            Assert.True(Shown(beacon));
            Assert.True((beacon.transform.position - bay.position).Length() < 30f, "the marker stands at the delivery bay");
        });
        f.Step("parked at the bay: it is gone", () =>
        {
            f.Truck.transform.SetPositionAndRotation(bay.position, bay.rotation);
            f.Run(2f);
            Assert.False(Shown(beacon));
        });
    }
}
