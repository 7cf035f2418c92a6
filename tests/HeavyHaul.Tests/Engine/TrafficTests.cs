/*
 * Drives traffic cars over a road network and checks how they behave at lights, behind other cars,
 * in junctions and round the player's truck. Fresh creates the engine and makes the network
 * current, Car puts a car at a chosen place on a lane, and Run steps the engine at 60 frames a
 * second. Fresh has to come first, since lanes, cars and the traffic system are made in the engine
 * and network it sets up. Later tests cover the traffic system's own pool of cars, handing a car
 * to the player, and allocation while driving.
 */
using System.Numerics;
using HeavyHaul.Content.Environment;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Roads;
using HeavyHaul.Platform.Traffic;

namespace HeavyHaul.Tests;

public class TrafficTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The network is set both on a host component in the scene and as the static
    /// RoadNetwork.Current. Without an argument the small crossroads is used; tests of the car pool
    /// pass the full world instead.
    /// </summary>
    private static (Engine engine, RoadNetwork net) Fresh(RoadNetwork? net = null)
    {
        var e = Engine.Create();
        net ??= RoadNetworkTests.Crossroads();
        var host = new GameObject("roads").AddComponent<RoadNetworkHost>();
        host.network = net;
        RoadNetwork.Current = net;
        return (e, net);
    }

    /// <summary>
    /// The car gets the traffic tag but is not added to a TrafficSystem's vehicles list here, so
    /// tests that want only their own cars set carCount to 0 or create no traffic system.
    /// </summary>
    private static TrafficCar Car(RoadLane lane, float distance, float speed, string name = "car")
    {
        var go = new GameObject(name) { tag = TrafficCar.Tag };
        var car = go.AddComponent<TrafficCar>();
        car.Place(lane, distance, speed);
        return car;
    }

    /// <summary>The northbound kerb lane on the south arm of the crossroads (it waits on road 2).</summary>
    private static RoadLane NorthboundSouthArm(RoadNetwork net)
        => net.NearestLanePoint(new Vector3(5.25f, 0, -100), Vector3.UnitZ).lane!;

    /// <summary>
    /// The callback runs after each step and so sees the state that frame produced. The frame count
    /// is cut to a whole number, so a run may end a frame short.
    /// </summary>
    private static void Run(Engine e, float seconds, Action? eachFrame = null)
    {
        for (int i = 0; i < (int)(seconds / Dt); i++) { e.Step(Dt); eachFrame?.Invoke(); }
    }

    [Fact]
    public void A_car_waits_at_the_stop_line_while_red_and_drives_on_when_its_road_turns_green()
    {
        var (e, net) = Fresh();
        var traffic = new GameObject("traffic").AddComponent<TrafficSystem>();
        traffic.carCount = 0;
        traffic.SetGreen("X", 1); // the road from the east: ours (road 2) stays red
        var lane = NorthboundSouthArm(net);
        var car = Car(lane, 20f, 12f);

        Run(e, 25f);
        Assert.Equal(lane, car.lane);
        Assert.Equal(0f, car.speed, 3);
        // A car's distance is that of its middle, so half its length is added to get the front.
        // The front may stop up to 2 m before the line but not beyond it.
        float front = car.distance + car.length / 2f;
        Assert.InRange(front, lane.stopLine - 2f, lane.stopLine);
        Assert.True(car.isBraking);

        traffic.SetGreen("X", 2);
        Run(e, 8f);
        // A changed lane is the sign that the car has crossed the line and gone on into the
        // junction.
        Assert.NotEqual(lane, car.lane);
        Assert.True(car.speed > 2f);
    }

    [Fact]
    public void On_amber_a_car_that_can_still_stop_stops_and_one_too_close_drives_through()
    {
        var (e, net) = Fresh();
        var x = net.GetIntersection("X")!;
        // Amber lasts 30 s, longer than the 13.5 s run below, so the light does not turn red and
        // decide the matter for the cars.
        x.greenTime = 1f;
        x.amberTime = 30f;
        // Ticks by hand until amber comes up for road 2. The limit of 10,000 ticks is 500 s of
        // signal time, so a light that never gets there fails at the next line instead of hanging.
        for (int i = 0; i < 10000 && x.StateOf(2) != SignalState.Amber; i++) x.Tick(0.05f);
        Assert.Equal(SignalState.Amber, x.StateOf(2));
        var lane = NorthboundSouthArm(net);
        var near = Car(lane, lane.stopLine - 6f, 13f, "near"); // its front is 3.75 m from the line at 13 m/s
        // From 13 m/s, stopping within the near car's 3.75 m would take about 22.5 m/s², far
        // beyond any car's brakes. This one has 117.75 m to the line and needs only about 0.7
        // m/s².
        var far = Car(lane, lane.stopLine - 120f, 13f, "far");

        Run(e, 1.5f);
        Assert.NotEqual(lane, near.lane);
        Assert.Equal(lane, far.lane);
        Run(e, 12f);
        Assert.Equal(lane, far.lane);
        Assert.Equal(0f, far.speed, 3);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(14f)]
    public void A_car_keeps_its_distance_behind_a_stopped_car_and_never_touches_it(float approachSpeed)
    {
        var (e, net) = Fresh();
        var lane = net.NearestLanePoint(new Vector3(-5.25f, 0, 150), -Vector3.UnitZ).lane!; // southbound, north arm
        var stopped = Car(lane, 150f, 0f, "stopped");
        stopped.cruiseFactor = 0f; // stands where it is
        var follower = Car(lane, 10f, approachSpeed, "follower");

        float minGap = float.MaxValue;
        Run(e, 30f, () =>
        {
            // The gap is from bumper to bumper: the distance between the middles less half of each
            // length. With cars of 4.5 m it starts at 150 - 10 - 4.5 = 135.5 m.
            float gap = stopped.distance - follower.distance - (stopped.length + follower.length) / 2f;
            minGap = MathF.Min(minGap, gap);
        });
        Assert.Equal(0f, follower.speed, 3);
        float final = stopped.distance - follower.distance - (stopped.length + follower.length) / 2f;
        Assert.InRange(final, follower.minGap * 0.8f, follower.minGap + 1.5f);
        // The smallest gap of the whole run is checked as well, since a car that ran in and then
        // settled back would still pass the check on its final place.
        Assert.True(minGap > 0.5f, $"came within {minGap:0.00} m");
    }

    [Fact]
    public void Two_cars_standing_in_each_others_way_in_a_junction_both_get_through()
    {
        var (e, net) = Fresh();
        var x = net.GetIntersection("X")!;
        // Keeps the connector lanes that belong to this crossing, judged by whether their midpoint
        // lies within 30 m of its node.
        var inBox = net.lanes.Where(l => l.isConnector && Vector3.Distance(l.PositionAt(l.length / 2f), x.node.position) < 30f).ToList();
        // find two turning paths and places on them where each car stands in the other's way
        TrafficCar? a = null, b = null;
        foreach (var la in inBox)
        foreach (var lb in inBox)
        {
            // Once a pair is found, the remaining pairs are skipped here, as a break inside would
            // leave only the innermost loop.
            if (a is not null || la.previous[0].road == lb.previous[0].road) continue; // from two different arms
            // Places are tried every 1.5 m, from 2 m after the start of each path to 2 m before
            // its end.
            for (float da = 2f; da < la.length - 2f && a is null; da += 1.5f)
            for (float db = 2f; db < lb.length - 2f && a is null; db += 1.5f)
            {
                var ca = Car(la, da, 0f, "a");
                var cb = Car(lb, db, 0f, "b");
                // With a cruise factor of 0 both cars hold their place during the step that works
                // out whom they wait for.
                ca.cruiseFactor = cb.cruiseFactor = 0f;
                e.Step(Dt);
                if (ca.waitingFor == "b" && cb.waitingFor == "a") { a = ca; b = cb; break; }
                GameObject.Destroy(ca.gameObject);
                GameObject.Destroy(cb.gameObject);
                // A step after destroying the pair lets them leave the world, so they do not stand
                // in the way of the next pair tried.
                e.Step(Dt);
            }
        }
        Assert.True(a is not null && b is not null, "no crossing in the box where two cars block each other");
        var (laneA, laneB) = (a!.lane, b!.lane);
        // Only now may the cars move. They start from a real deadlock, each waiting for the other,
        // and both must leave the lane noted above.
        a.cruiseFactor = b.cruiseFactor = 1f;

        Run(e, 20f);
        Assert.NotEqual(laneA, a.lane);
        Assert.NotEqual(laneB, b.lane);
    }

    [Fact]
    public void Cars_keep_clear_of_the_players_truck_found_by_its_tag()
    {
        var (e, net) = Fresh();
        var traffic = new GameObject("traffic").AddComponent<TrafficSystem>();
        traffic.carCount = 0;
        var lane = net.NearestLanePoint(new Vector3(-5.25f, 0, 150), -Vector3.UnitZ).lane!;
        var truckAt = lane.PositionAt(140f);
        // The truck is a bare object with a tag and a box. Nothing registers it by hand, so the
        // traffic system has to find it during the run.
        var truck = new GameObject("truck") { tag = "Player" };
        truck.transform.position = truckAt;
        truck.transform.forward = -Vector3.UnitZ;
        var box = truck.AddComponent<BoxCollider>();
        box.size = new Vector3(2.5f, 3f, 8f);
        var car = Car(lane, 10f, 12f);

        // it comes up behind and stands there (until, after a while, it drives round: see the pass test)
        for (int i = 0; i < (int)(25f / Dt) && car.standingTime < 1f; i++) e.Step(Dt);
        Assert.Equal(0f, car.speed, 3);
        // Subtracts half the car and half of the 8 m truck from the distance between their
        // middles, which leaves the space from the car's front to the truck's tail.
        float frontToTruck = Vector3.Distance(car.transform.position, truckAt) - car.length / 2f - 4f;
        Assert.InRange(frontToTruck, 1f, car.minGap + 2f);

        truck.SetActive(false); // the truck drives off: the car goes on
        Run(e, 5f);
        Assert.True(car.speed > 3f);
    }

    [Fact]
    public void A_car_behind_a_truck_that_stays_stopped_drives_round_it_after_a_while_and_back_into_its_lane()
    {
        var (e, net) = Fresh();
        var traffic = new GameObject("traffic").AddComponent<TrafficSystem>();
        traffic.carCount = 0;
        var lane = net.NearestLanePoint(new Vector3(-5.25f, 0, 150), -Vector3.UnitZ).lane!;
        var truckAt = lane.PositionAt(140f);
        var truck = new GameObject("truck") { tag = "Player" };
        truck.transform.position = truckAt;
        truck.transform.forward = -Vector3.UnitZ;
        truck.AddComponent<BoxCollider>().size = new Vector3(2.5f, 3f, 8f);
        var car = Car(lane, 10f, 12f);
        traffic.Upkeep(); // the truck becomes a thing to keep clear of

        float waited = 0, minSide = float.MaxValue;
        bool passed = false;
        Run(e, 40f, () =>
        {
            // Keeps the longest wait, because the standing time does not stay at its highest value
            // once the car moves.
            if (car.standingTime > 0) waited = MathF.Max(waited, car.standingTime);
            // The lane runs along Z here, so rel.Z is the distance along the road and rel.X the
            // distance to the side.
            var rel = car.transform.position - truckAt;
            // level with the truck: it must be out to its side, clear of its body
            if (MathF.Abs(rel.Z) < 4f + car.length / 2f) minSide = MathF.Min(minSide, MathF.Abs(rel.X));
            // The truck faces down the lane, so a positive product means the car is ahead of it; 8
            // m ahead counts as past.
            if (Vector3.Dot(rel, truck.transform.forward) > 8f) passed = true;
        });
        Assert.True(passed, $"the car never got past the stopped truck (it waited {waited:0.0} s)");
        // it waits, then pulls out beside the truck (a few seconds more standing as it steers out)
        Assert.InRange(waited, TrafficCar.PassAfterSeconds - 0.5f, TrafficCar.PassAfterSeconds + 3.5f);
        // Half the truck's width of 2.5 m plus half the car's is where their sides would touch, so
        // the car must have kept further out than that while level with it.
        Assert.True(minSide > 1.25f + car.width / 2f, $"the car went through the truck (side distance {minSide:0.00} m)");
        Assert.False(car.isPassing); // back on its lane
        // While passing, a car is off its lane's line. Being within 1 cm of the lane's own
        // position shows that the sideways shift is fully gone.
        Assert.True(Vector3.Distance(car.transform.position, car.lane!.PositionAt(car.distance)) < 0.01f);
    }

    [Fact]
    public void The_traffic_keeps_its_cars_round_the_player_and_reuses_the_ones_left_far_behind()
    {
        var (e, net) = Fresh(WorldLayout.BuildNetwork());
        var player = new GameObject("truck");
        player.transform.position = new Vector3(-300, 0, 150);
        var traffic = new GameObject("traffic").AddComponent<TrafficSystem>();
        traffic.player = player.transform;
        traffic.carCount = 12;

        Run(e, 5f);
        Assert.Equal(12, traffic.DrivingCount);
        Assert.All(traffic.vehicles, v => Assert.True(Vector3.Distance(v.transform.position, player.transform.position) < traffic.despawnRadius));
        Assert.All(traffic.vehicles, v => Assert.Equal(traffic.transform, v.transform.parent));
        Assert.All(traffic.vehicles, v => Assert.Equal(TrafficCar.Tag, v.gameObject.tag));

        // A jump of about 3 km, 2900 m in X and 850 m in Z, leaves the cars round the old place
        // behind at once.
        player.transform.position = new Vector3(2600, 0, 1000); // the snow road, far away
        Run(e, 5f);
        Assert.Equal(12, traffic.DrivingCount);
        // The list would have grown if new cars had been made for the new place, so a count of 12
        // shows that the old ones were moved.
        Assert.Equal(12, traffic.vehicles.Count); // the same cars, brought back near the player
        Assert.All(traffic.vehicles, v => Assert.True(Vector3.Distance(v.transform.position, player.transform.position) < traffic.despawnRadius));
    }

    [Fact]
    public void Taking_over_a_traffic_car_stops_it_detaches_it_and_the_list_is_cleaned_a_second_later()
    {
        var (e, _) = Fresh(WorldLayout.BuildNetwork());
        var player = new GameObject("truck");
        player.transform.position = new Vector3(-300, 0, 150);
        var traffic = new GameObject("traffic").AddComponent<TrafficSystem>();
        traffic.player = player.transform;
        traffic.carCount = 5;
        Run(e, 3f);
        var car = traffic.vehicles[0];
        var take = car.GetComponent<myController>()!;
        var body = car.GetComponent<Rigidbody>()!;
        // the vehicle controller lets the body go when it takes the car; here it is let go by hand
        body.isKinematic = false;
        body.useGravity = false;
        e.Step(Dt);
        // The body is given some speed first, so that the zero velocity checked below is the work
        // of ActiveController.
        body.velocity = new Vector3(3, 0, 3);
        myController? handedOver = null;
        // The hook is static, so it is cleared in the finally block; otherwise a later test would
        // call into this one's lambda.
        myController.TakeOverVehicle = c => handedOver = c;
        try
        {
            take.ActiveController();
            Assert.Equal(Vector3.Zero, body.velocity);
            Assert.Null(take.transform.parent);
            Assert.Same(take, handedOver);
            e.Step(Dt);
            // Only the driving component is destroyed. The object lives on with the player's
            // controller, which is why its position can still be read below.
            Assert.False(EngineObject.IsAlive(car));                 // the traffic driver is gone
            Assert.Contains(car, traffic.vehicles);                   // ... and its entry is still listed
            var where = take.transform.position;
            // The clean-up comes about once a second, so 1.1 s is enough for the dead entry to go.
            // Until then, code that walks the list can meet a destroyed car.
            Run(e, 1.1f);
            Assert.DoesNotContain(car, traffic.vehicles);
            Assert.True(Vector3.Distance(where, take.transform.position) < 0.01f); // nobody drives it any more
        }
        finally { myController.TakeOverVehicle = null; }
    }

    [Fact]
    public void A_taken_over_car_with_a_vehicle_controller_gets_the_follow_camera_and_its_wheels()
    {
        var w = Harness.VehicleWorld();
        var traffic = new GameObject("traffic").AddComponent<TrafficSystem>();
        traffic.carCount = 0;
        var car = w.AddTruck(at: new Vector3(0, 0.5f, 0));
        // The truck is put under the traffic object so that the check for a null parent shows it
        // was detached.
        car.transform.SetParent(traffic.transform);
        var wheels = car.GetComponentsInChildren<HeavyHaul.Platform.Vehicle.WheelCollider>(includeInactive: true);
        // The wheels start switched off, as the takeover has to switch them on; the search
        // includes inactive ones so that none is missed.
        foreach (var wheel in wheels) wheel.enabled = false;
        var driver = car.gameObject.AddComponent<TrafficCar>();
        var take = car.gameObject.AddComponent<myController>();
        take.vehicleComponent = driver;
        take.wheelCollider = wheels;
        var camera = new GameObject("mainCamera").AddComponent<HeavyHaul.Platform.Vehicle.VehicleCamera>();
        w.Run(0.1f);

        take.ActiveController();
        Assert.Same(car, camera.target);
        Assert.All(wheels, wheel => Assert.True(wheel.enabled));
        Assert.Null(car.transform.parent);
        w.Run(0.1f);
        Assert.False(EngineObject.IsAlive(driver));
    }

    [Fact]
    public void A_car_marked_as_the_players_is_not_driven_by_the_traffic()
    {
        var (e, net) = Fresh();
        var car = Car(NorthboundSouthArm(net), 20f, 10f);
        var take = car.gameObject.AddComponent<myController>();
        take.vehicleComponent = car;
        // Set after the car was placed at 10 m/s. The driver must switch itself off and leave the
        // distance exactly as it was, without rolling on.
        take.playerCar = true;
        float before = car.distance;
        Run(e, 2f);
        Assert.False(car.enabled);
        Assert.Equal(before, car.distance);
    }

    [Fact]
    public void Driving_the_cars_allocates_nothing()
    {
        var (e, net) = Fresh(WorldLayout.BuildNetwork());
        var player = new GameObject("truck");
        player.transform.position = new Vector3(-300, 0, 150);
        // An avoidable is registered so that the measured driving includes the work of keeping
        // clear of the player.
        TrafficSystem.RegisterAvoidable(player.transform);
        var cars = new List<TrafficCar>();
        for (int i = 0; i < 30; i++)
        {
            // Steps of 37 through the road lanes spread the cars over the network, and the
            // remainder keeps the index within the list.
            var lane = net.roadLanes[(i * 37) % net.roadLanes.Count];
            cars.Add(Car(lane, lane.length * 0.3f, 8f, $"c{i}"));
        }
        // The first calls may allocate for compiling and for buffers that are then kept, so they
        // are made before the count is taken.
        foreach (var c in cars) c.Drive(Dt); // warm up
        // Counts this thread only, so work on other threads does not disturb the result. The cars
        // are driven directly, 300 rounds of 30 cars, without the engine's step, so what is
        // measured is Drive alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 300; f++)
            foreach (var c in cars) c.Drive(Dt);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
