using System.Numerics;
using HeavyHaul.Content.Levels;
using HeavyHaul.Content.Vehicles;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Roads;
using HeavyHaul.Platform.Traffic;

namespace HeavyHaul.Tests;

/// <summary>
/// Traffic round a truck that has stopped: the cars see the whole rig (truck and coupled tanker, each by its own
/// outline, however it stands), get past it or away from it, never stay inside it, and jams at crossings clear.
/// </summary>
public class TrafficJamTests
{
    /// <summary>A real truck with its tanker coupled behind, stopped on the kerb lane of the crossroads' north arm
    /// (southbound), turned <paramref name="skew"/> degrees off the lane; the traffic finds the truck by its tag.</summary>
    private static (Harness w, TrafficSystem traffic, RoadLane lane, GameObject truck, GameObject tanker) StoppedRig(float skew)
    {
        var w = Harness.VehicleWorld();
        var net = RoadNetworkTests.Crossroads();
        new GameObject("roads").AddComponent<RoadNetworkHost>().network = net;
        RoadNetwork.Current = net;
        var lane = net.NearestLanePoint(new Vector3(-5.25f, 0, 150), -Vector3.UnitZ).lane!;
        var rot = Mathf.Euler(0, 180 + skew, 0);
        var truckAt = lane.PositionAt(120f) + new Vector3(0, 0.6f, 0);
        var truck = w.AddTruck(0, truckAt, 180 + skew);
        truck.engineRunning = false;
        var tanker = VehicleFactory.CreateTanker(VehicleFactory.TankerPlaceBehind(0, truckAt, rot), rot);
        var traffic = new GameObject("traffic").AddComponent<TrafficSystem>();
        traffic.carCount = 0;
        w.Run(2f); // the rig couples and settles; the traffic registers the truck and its trailer
        return (w, traffic, lane, truck.gameObject, tanker);
    }

    private static TrafficCar Car(RoadLane lane, float distance, float speed, string name, float length = 4.5f)
    {
        var go = new GameObject(name) { tag = TrafficCar.Tag };
        var car = go.AddComponent<TrafficCar>();
        car.length = length;
        car.Place(lane, distance, speed);
        return car;
    }

    [Theory]
    [InlineData(0f, 4.5f)]    // in line on its lane, a car behind
    [InlineData(0f, 9f)]      // ... a traffic lorry behind
    [InlineData(-14f, 4.5f)]  // standing askew, its tanker's tail out in the next lane
    [InlineData(14f, 9f)]     // askew the other way, the tail toward the kerb
    public void A_car_behind_a_stopped_truck_and_tanker_never_touches_them_and_is_past_or_gone_within_a_minute(float skew, float carLength)
    {
        var (w, traffic, lane, truck, tanker) = StoppedRig(skew);
        Assert.Equal(2, TrafficSystem.Avoidables.Count); // the truck and its coupled tanker
        var car = Car(lane, 30f, 12f, "follower", carLength);
        float worst = float.MaxValue;
        bool past = false;
        for (int frame = 0; frame < 60 * 60 && !past; frame++)
        {
            w.Frames(1);
            if (!car.gameObject.activeSelf) break; // taken away
            Assert.False(TrafficSystem.InPlayersSpace(car, 0f), $"{frame / 60f:0.0} s: the car is inside the truck or its tanker at {car.transform.position}");
            past = Vector3.Dot(car.transform.position - truck.transform.position, truck.transform.forward) > 10f;
            worst = MathF.Min(worst, Vector3.Distance(car.transform.position, tanker.transform.position));
        }
        Assert.True(past || !car.gameObject.activeSelf,
            $"after a minute the car still waits at {car.transform.position} for {car.waitingFor} (passing {car.isPassing}, no room {car.cannotPass})");
        Assert.True(worst < 40f, "the car never came up to the stopped rig");
    }

    [Fact]
    public void A_car_that_ends_up_inside_the_tanker_backs_out_or_is_taken_away_within_two_seconds()
    {
        var (w, traffic, lane, _, tanker) = StoppedRig(0f);
        float at = lane.Project(tanker.transform.position, out _);
        var car = Car(lane, at, 0f, "shoved");
        car.system = traffic; // one of the traffic's own cars
        traffic.vehicles.Add(car);
        Assert.True(TrafficSystem.InPlayersSpace(car, 0f));
        w.Run(2f);
        Assert.True(!car.gameObject.activeSelf || !TrafficSystem.InPlayersSpace(car, 0f),
            $"the car still sits inside the tanker at {car.transform.position}");
    }

    [Fact]
    public void A_queue_at_a_light_held_red_for_good_takes_its_turn_when_the_crossing_is_clear()
    {
        var w = Harness.VehicleWorld();
        var net = RoadNetworkTests.Crossroads();
        new GameObject("roads").AddComponent<RoadNetworkHost>().network = net;
        RoadNetwork.Current = net;
        var traffic = new GameObject("traffic").AddComponent<TrafficSystem>();
        traffic.carCount = 0;
        traffic.SetGreen("X", 1); // the road from the east kept green (a player's route): ours, from the south, stays red
        var lane = net.NearestLanePoint(new Vector3(5.25f, 0, -100), Vector3.UnitZ).lane!;
        var queue = Enumerable.Range(0, 3).Select(i => Car(lane, lane.stopLine - 20f - i * 9f, 8f, $"queued{i}")).ToList();

        w.Run(20f);
        Assert.All(queue, c => Assert.Equal(lane, c.lane)); // it waits at the red line a good while ...
        w.Run(60f);
        Assert.All(queue, c => Assert.NotEqual(lane, c.lane)); // ... and does not wait there for ever
    }

    [Fact]
    public void On_the_level_that_keeps_its_route_green_no_car_stands_for_good()
    {
        // oil level 2 keeps six junctions green for the truck's route, so their cross roads stay red; the truck
        // stands still at its start for two and a half minutes
        using var f = Harness.Level(0, 1, beforeStart: gm => gm.OilTankerPath = OilTankerLevels.PathPrefix);
        float longest = 0f;
        string who = "";
        for (int frame = 0; frame < 150 * 60; frame++)
        {
            f.Frames(1);
            if (frame % 30 != 0) continue;
            foreach (var car in TrafficCar.Driving)
                if (car.standingTime > longest) { longest = car.standingTime; who = $"{car.name} at {car.transform.position}, waiting for {car.waitingFor}"; }
        }
        // the longest a light cycle holds a car, plus the wait at a light held red for good before a car takes its turn
        Assert.True(longest < TrafficCar.GiveWaySeconds + 40f, $"a car stood {longest:0} s: {who}");
    }
}
