/*
 * Drives trucks through simulated time and compares their speed, position, heading and state with
 * what the controls should have produced. A test builds its own world with Harness.VehicleWorld,
 * adds a truck, feeds it held keys through w.input or pedals through SetAutopilotInput, and
 * advances time with Run or RunUntil. RunUntil takes a limit in simulated seconds and its result
 * is asserted, so a state that is not reached in time fails the test. Input stays in force until
 * it is changed, which makes the order of key changes part of each scenario. The static
 * Vehicles.ActivePlayer decides which vehicle listens to the keys. Speeds are in km/h, and a truck
 * at yaw 0 faces +Z.
 */
using System.Numerics;
using HeavyHaul.Content.Vehicles;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>The truck on real physics: pedals, gears, steering, fuel, a flat tyre, hand-over of control.</summary>
public class VehicleControllerTests
{
    /// <summary>
    /// The cap is tested from both sides. With a cap of 40 the truck must pass 38 within 60 s, and
    /// its peak afterwards must lie between 38 and 40.5. Halving the cap with the gas still held
    /// must then bring it down to 20.5 or less within 30 s.
    /// </summary>
    [Theory]
    [InlineData(40f)]
    [InlineData(75f)]
    public void Accelerates_with_the_gas_and_holds_the_speed_cap(float cap)
    {
        var w = Harness.VehicleWorld();
        var v = w.AddTruck();
        v.maxspeed = cap;
        w.input.keys.Add(KeyCode.W);
        Assert.True(w.RunUntil(() => v.speed > cap - 2f, 60f), $"never reached {cap} km/h (at {v.speed:0.0})");
        // The speed is sampled after each physics step and the highest value kept, so a brief
        // overshoot counts even if the truck has settled back under the cap by the end.
        float top = 0;
        for (int i = 0; i < 500; i++) { w.Run(Harness.PhysicsStep); top = MathF.Max(top, v.speed); }
        Assert.InRange(top, cap - 2f, cap + 0.5f);
        Assert.True(v.currentGear > 0, "the semi-automatic gearbox shifted up");

        // a lower cap while driving (auto drive slowing down) brings the truck back under it
        v.maxspeed = cap / 2;
        Assert.True(w.RunUntil(() => v.speed <= cap / 2 + 0.5f, 30f), $"still at {v.speed:0.0} km/h over a cap of {cap / 2}");
    }

    [Theory]
    [InlineData(KeyCode.S)]
    [InlineData(KeyCode.Space)]
    public void Brakes_to_a_full_stop_and_stays_there(KeyCode brakeKey)
    {
        var w = Harness.VehicleWorld();
        var v = w.AddTruck();
        w.input.keys.Add(KeyCode.W);
        Assert.True(w.RunUntil(() => v.speed >= 60f, 40f));
        // The gas key has to go before the brake key is added, because keys stay held until they
        // are removed and both pedals would otherwise act at once.
        w.input.keys.Clear();
        w.input.keys.Add(brakeKey);
        Assert.True(w.RunUntil(() => v.speed < 0.05f, 12f), $"still rolling at {v.speed:0.00} km/h");
        // The position is taken after the stop, so the 3 cm allowance covers creep over the next 3
        // s and none of the braking distance. The brake key is still held during that time.
        var at = v.transform.position;
        w.Run(3f);
        Assert.True(Vector3.Distance(at, v.transform.position) < 0.03f, "the braked truck crept");
        Assert.True(Harness.Tilt(v.transform) < 2f);
    }

    [Fact]
    public void Drives_straight_without_steering()
    {
        var w = Harness.VehicleWorld();
        var v = w.AddTruck(yaw: 30f);
        w.input.keys.Add(KeyCode.W);
        w.Run(20f);
        var p = v.transform.position;
        // The unit vector for yaw 30 is (0.5, 0, 0.866). Projecting the position on it gives the
        // distance covered, and what remains is the drift. The projection starts at the world
        // origin, so the truck must start on a line through it. The remainder includes height as
        // well, which means a rise or sink of 5 cm would also fail the drift check.
        var heading = new Vector3(MathF.Sin(30f * Mathf.Deg2Rad), 0, MathF.Cos(30f * Mathf.Deg2Rad));
        float along = Vector3.Dot(p, heading);
        float aside = (p - heading * along).Length();
        Assert.True(along > 250f, $"only {along:0} m in 20 s");
        Assert.True(aside < 0.05f, $"drifted {aside:0.000} m off its line");
        Assert.InRange(Harness.Yaw(v.transform), 29.9f, 30.1f);
    }

    /// <summary>Holds a speed with the autopilot's pedals, then steers fully one way for a while.</summary>
    private static (float yawChange, float steerAngle, float radius, float x) Turn(float kmh, float steer)
    {
        // The speed is reached with straight wheels first, so the yaw and position stored before
        // steering belong to the start of the turn. The first 1.5 s let the steering build up, and
        // the yaw rate is then measured over the following second. The truck starts at yaw 0 and
        // faces +Z, so the change in X is its sideways movement.
        var w = Harness.VehicleWorld();
        var v = w.AddTruck();
        v.maxspeed = kmh;
        v.SetAutopilotInput(1, 0, 0, false);
        Assert.True(w.RunUntil(() => v.speed > kmh - 1.5f, 40f));
        float y0 = Harness.Yaw(v.transform);
        var p0 = v.transform.position;
        v.SetAutopilotInput(1, 0, steer, false);
        w.Run(1.5f);
        float ya = Harness.Yaw(v.transform);
        w.Run(1f);
        float yb = Harness.Yaw(v.transform);
        float rate = Mathf.DeltaAngle(ya, yb) * Mathf.Deg2Rad; // rad in 1 s
        // Radius is speed divided by yaw rate, with km/h turned into m/s by 3.6. At 15 km/h (4.17
        // m/s) and 0.5 rad/s it would be about 8.3 m. The speed is the one at the end of the
        // measured second, so the result is meaningful only while the speed holds steady. A yaw
        // rate of zero would give an infinite radius.
        float radius = MathF.Abs(v.speed / 3.6f / rate);
        // yawChange spans the whole 2.5 s and goes through DeltaAngle, which wraps at 180 degrees.
        // A turn longer than a half circle would therefore come back with the opposite sign.
        return (Mathf.DeltaAngle(y0, yb), v.steerAngle, radius, v.transform.position.X - p0.X);
    }

    [Fact]
    public void Positive_steering_turns_right_and_the_lock_shrinks_with_speed()
    {
        // Left and right are run at the same low speed so that the sign of yaw and X can be
        // checked both ways. The fast run is compared with the slow right turn by ratio, which
        // keeps the test independent of the exact steering lock.
        var slowRight = Turn(15f, 1f);
        var slowLeft = Turn(15f, -1f);
        var fast = Turn(70f, 1f);
        Assert.True(slowRight.yawChange > 20f && slowRight.x > 1f, $"right steer: yaw {slowRight.yawChange:0.0}, x {slowRight.x:0.0}");
        Assert.True(slowLeft.yawChange < -20f && slowLeft.x < -1f, $"left steer: yaw {slowLeft.yawChange:0.0}, x {slowLeft.x:0.0}");
        Assert.True(slowRight.steerAngle > 2f * fast.steerAngle, $"lock {slowRight.steerAngle:0.0} at 15 km/h vs {fast.steerAngle:0.0} at 70");
        Assert.True(fast.radius > 3f * slowRight.radius, $"radius {slowRight.radius:0.0} m at 15 km/h vs {fast.radius:0.0} m at 70");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_truck_takes_a_full_lock_turn_at_60_without_tipping(int truckId)
    {
        var w = Harness.VehicleWorld();
        var v = w.AddTruck(truckId);
        Assert.InRange(v.body!.mass, 7000f, 10000f);
        v.maxspeed = 60f;
        v.SetAutopilotInput(1, 0, 0, false);
        Assert.True(w.RunUntil(() => v.speed > 58.5f, 40f));
        v.SetAutopilotInput(1, 0, 1, false);
        // The worst lean carries over from the turn into the swerve, so the 8 degree limit covers
        // both. The swerve goes from full right to full left without a pause in between.
        float worst = 0;
        for (int i = 0; i < 300; i++)
        {
            w.Run(Harness.PhysicsStep);
            worst = MathF.Max(worst, Harness.Tilt(v.transform));
        }
        // and a quick swerve the other way
        v.SetAutopilotInput(1, 0, -1, false);
        for (int i = 0; i < 100; i++)
        {
            w.Run(Harness.PhysicsStep);
            worst = MathF.Max(worst, Harness.Tilt(v.transform));
        }
        Assert.True(worst < 8f, $"truck {truckId} leaned {worst:0.0} degrees");
        // One wheel may be off the ground at the final step. This looks at the end state alone,
        // while the lean is tracked through the whole manoeuvre.
        Assert.True(v.wheels.wheels.Count(x => x.isGrounded) >= v.wheels.wheels.Count - 1, "wheels left the road");
    }

    [Fact]
    public void Dashboard_gear_down_from_first_engages_reverse_and_gear_up_drives_forward()
    {
        var w = Harness.VehicleWorld();
        var v = w.AddTruck();
        // Neither button is told about the truck, so a click has to find the driven vehicle by
        // itself. OnClicked is called directly, which leaves the pointer and the UI out of this
        // test.
        var down = new GameObject("gearDown").AddComponent<DashboardButton>();
        down.action = DashboardAction.GearDown;
        var up = new GameObject("gearUp").AddComponent<DashboardButton>();
        up.action = DashboardAction.GearUp;

        // Gear 0 is the starting point for both shifts: down from it gives -1 with direction -1,
        // up from it gives 1 with direction 1. The same gas key then moves the truck towards -Z or
        // +Z, depending on the gear.
        v.currentGear = 0;
        down.OnClicked();
        Assert.Equal(-1, v.currentGear);
        Assert.Equal(-1, v.direction);
        w.input.keys.Add(KeyCode.W);
        w.Run(8f);
        Assert.True(v.transform.position.Z < -8f, $"reverse went to z {v.transform.position.Z:0.0}");
        Assert.True(v.forwardSpeed < 0);
        Assert.InRange(v.speed, 15f, v.reverseMaxSpeed + 0.5f);

        // The truck is still rolling backwards here. Three seconds of S take that motion off
        // before the gear changes, so the later gain in Z comes from driving forwards.
        w.input.keys.Clear();
        w.input.keys.Add(KeyCode.S);
        w.Run(3f);
        w.input.keys.Clear();
        v.currentGear = 0;
        up.OnClicked();
        Assert.Equal(1, v.currentGear);
        Assert.Equal(1, v.direction);
        float z = v.transform.position.Z;
        w.input.keys.Add(KeyCode.W);
        w.Run(4f);
        Assert.True(v.transform.position.Z > z + 5f, "forward again after gear up");
    }

    [Fact]
    public void Fuel_burns_with_the_gas_and_an_empty_tank_gives_no_power()
    {
        var w = Harness.VehicleWorld();
        var v = w.AddTruck();
        w.input.keys.Add(KeyCode.W);
        w.Run(2f);
        Assert.Equal(v.fuelTankCapacity, v.fuelTank); // consumption off: nothing burns

        // At 1 litre per second and full gas, 2 s take the 3 litres down to about 1, hence the
        // range of 0.9 to 1.1. The last litre must then be gone within another 2 s.
        v.useFuelConsumption = true;
        v.fuelConsumptionRate = 1f; // litres per second at full gas
        v.fuelTank = 3f;
        w.Run(2f);
        Assert.InRange(v.fuelTank, 0.9f, 1.1f);
        Assert.True(w.RunUntil(() => v.fuelTank <= 0f, 2f));
        // One more step is run after the tank reaches zero so that appliedInput is worked out
        // again with the empty tank. The gas key is still held, so a throttle of 0 shows that the
        // missing fuel cuts it.
        w.Run(Harness.PhysicsStep);
        Assert.Equal(0f, v.appliedInput.throttle);
        float s = v.speed;
        w.Run(3f);
        Assert.True(v.speed < s, "still pulling on an empty tank");

        // The engine is switched off by hand so that StartEngine has something to do. With no fuel
        // it must still be off after 2 s. With 20 litres, isCranking is set at once and the engine
        // runs within a second.
        v.engineRunning = false;
        v.StartEngine();
        w.Run(2f);
        Assert.False(v.engineRunning, "an empty tank does not start");
        v.fuelTank = 20f;
        v.StartEngine();
        Assert.True(v.isCranking);
        w.Run(1f);
        Assert.True(v.engineRunning);
    }

    [Fact]
    public void A_flat_front_left_tyre_pulls_left_and_slows_the_truck()
    {
        (float yaw, float x, float speed, float corner) Drive(bool flat)
        {
            // Both runs get a world of their own and the same 12 s of gas, so the tyre is the one
            // difference between them and the results can be compared directly.
            var w = Harness.VehicleWorld();
            var v = w.AddTruck();
            w.Run(0.5f);
            // The wheel's mount is stored in the truck's local space after half a second of
            // settling and before the tyre goes flat. Turning that point back into world space at
            // the end gives the height of the body's corner, whatever the wheel object itself has
            // done since.
            var mount = v.transform.InverseTransformPoint(v.WheelAt(WheelPosition.FrontLeft)!.transform.position);
            if (flat) v.DeflateWheel(WheelPosition.FrontLeft);
            w.input.keys.Add(KeyCode.W);
            w.Run(12f);
            float corner = v.transform.TransformPoint(mount).Y;
            return (Harness.Yaw(v.transform), v.transform.position.X, v.speed, corner);
        }
        var sound = Drive(false);
        var flat = Drive(true);
        Assert.True(flat.yaw < -2f && flat.x < -1f, $"flat tyre: yaw {flat.yaw:0.0}, x {flat.x:0.00}, speed {flat.speed:0.0} vs {sound.speed:0.0}, corner {flat.corner:0.000} vs {sound.corner:0.000}");
        Assert.True(MathF.Abs(sound.yaw) < 0.1f);
        Assert.True(flat.speed < sound.speed - 2f, $"{flat.speed:0.0} vs {sound.speed:0.0} km/h");
        Assert.True(flat.corner < sound.corner - 0.05f, "the flat corner sits lower");

        // The flags are checked in a fresh world without driving: deflating one wheel must leave
        // its neighbour alone, and inflating it must undo the change.
        var ww = Harness.VehicleWorld();
        var t = ww.AddTruck();
        t.DeflateWheel(WheelPosition.FrontLeft);
        Assert.True(t.WheelAt(WheelPosition.FrontLeft)!.deflated);
        Assert.False(t.WheelAt(WheelPosition.FrontRight)!.deflated);
        t.InflateWheel(WheelPosition.FrontLeft);
        Assert.False(t.WheelAt(WheelPosition.FrontLeft)!.deflated);
    }

    [Fact]
    public void Control_engine_autopilot_and_stop_gate_the_pedals()
    {
        var w = Harness.VehicleWorld();
        var v = w.AddTruck();
        var other = w.AddTruck(1, new Vector3(20, 0, 0));
        Assert.Same(other, Vehicles.ActivePlayer); // the last one given control is the one the player drives
        v.canControl = true;
        Assert.Same(v, Vehicles.ActivePlayer);

        // This key stays down until Stop is tested. The phases in between therefore change
        // control, engine or autopilot while the player keeps asking for gas, and a truck that
        // stands still does so against that request.
        w.input.keys.Add(KeyCode.W);
        w.Run(2f);
        Assert.True(v.speed > 5f);
        Assert.True(other.speed < 0.1f, "only the vehicle the player drives reads the keys");

        v.canControl = false;
        Assert.True(w.RunUntil(() => v.speed < 0.05f, 6f), "a vehicle without control brakes by itself");
        v.canControl = true;
        v.engineRunning = false;
        w.Run(2f);
        Assert.True(v.speed < 0.5f, "no power with the engine off");
        v.StartEngine();
        w.Run(2f);
        Assert.True(v.engineRunning && v.speed > 3f);

        // the autopilot's pedals override the held gas key
        v.SetAutopilotInput(0, 1, 0, false);
        Assert.True(w.RunUntil(() => v.speed < 0.05f, 6f));
        // Clearing the autopilot hands the pedals back to the keys. The gas key was never
        // released, so the truck must move off without a new press.
        v.ClearAutopilotInput();
        w.Run(1f);
        Assert.True(v.speed > 1f);

        // Stop brakes until the gas is pressed anew
        v.Stop();
        // The key is let go and pressed again on purpose, since it is the new press that ends the
        // braking started by Stop.
        w.input.keys.Clear();
        Assert.True(w.RunUntil(() => v.speed < 0.05f, 6f));
        w.input.keys.Add(KeyCode.W);
        w.Run(1.5f);
        Assert.True(v.speed > 1f);
    }

    [Fact]
    public void A_vehicle_shown_becomes_the_players_unless_the_driven_one_has_control()
    {
        var w = Harness.VehicleWorld();
        var truck = w.AddTruck();
        var car = VehicleFactory.CreateCar(0, 1, new Vector3(10, 0, 0), Quaternion.Identity).GetComponent<VehicleController>()!;
        Assert.Same(truck, Vehicles.ActivePlayer); // the truck is being driven
        truck.canControl = false;
        // Switching the car off and on makes it appear anew now that the truck has given up
        // control. When it was created the truck still had control, so the car could not take over
        // then.
        car.gameObject.SetActive(false);
        car.gameObject.SetActive(true);
        Assert.Same(car, Vehicles.ActivePlayer); // nobody drives: the car that came out is the player's
        var rig = VehicleFactory.CreateCameraRig().GetComponent<VehicleCamera>()!;
        rig.SetTarget(truck);
        Assert.Same(truck, Vehicles.ActivePlayer); // the follow camera's vehicle is the player's
    }

    [Fact]
    public void Visual_wheels_spin_with_the_road_and_the_front_ones_steer()
    {
        var w = Harness.VehicleWorld();
        var v = w.AddTruck();
        var fl = v.WheelAt(WheelPosition.FrontLeft)!;
        var rl = v.WheelAt(WheelPosition.RearLeft)!;
        w.input.keys.Add(KeyCode.W);
        w.input.keys.Add(KeyCode.D);
        w.Run(1.5f);
        Assert.True(fl.steerAngle > 5f && rl.steerAngle == 0f);
        Assert.True(rl.rpm > 10f);
        // The wheel's own X axis is its axle, and spinning about it does not change where it
        // points, so this direction shows steering alone. A right turn of 5 degrees swings the
        // axle's Z to -sin 5, about -0.087, which is below the -0.05 asked for.
        var axle = Vector3.Transform(Vector3.UnitX, fl.visual!.localRotation);
        Assert.True(axle.Z < -0.05f, "the front wheel's axle turned with the steering");
        Assert.True(fl.visual.localPosition.Y < 0f, "the wheel hangs below its mount");
    }
}
