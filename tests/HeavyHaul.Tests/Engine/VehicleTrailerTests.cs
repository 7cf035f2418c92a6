/*
 * Couples a tanker to a truck and checks that the pair stays together while it turns, reverses,
 * climbs, brakes, parts and is moved by code. Pair places the two and lets them settle, and the
 * tests then drive the truck alone through SetAutopilotInput. The trailer is judged by its own
 * transform and by three measures: the gap between kingpin and fifth wheel, the articulation at
 * the hitch and the tilt. Coupling happens while time runs, so a test must advance the world
 * before it reads hitch.attached.
 */
using System.Numerics;
using HeavyHaul.Content.Vehicles;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>The tanker on its hitch behind a truck.</summary>
public class VehicleTrailerTests
{
    /// <summary>
    /// Puts the tanker at the place worked out for a truck at the origin, moved by the given offset
    /// and yaw. The half second lets the hitch couple and the suspension settle. Pair does not
    /// assert the coupling itself, so a test that depends on it has to check.
    /// </summary>
    private static (Harness w, VehicleController truck, TrailerHitch hitch) Pair(Vector3? offset = null, float trailerYaw = 0)
    {
        var w = Harness.VehicleWorld();
        var truck = w.AddTruck();
        var place = VehicleFactory.TankerPlaceBehind(0, Vector3.Zero, Quaternion.Identity) + (offset ?? Vector3.Zero);
        var tanker = VehicleFactory.CreateTanker(place, Mathf.Euler(0, trailerYaw, 0));
        var hitch = tanker.GetComponent<TrailerHitch>()!;
        w.Run(0.5f);
        return (w, truck, hitch);
    }

    /// <summary>
    /// Distance between the trailer's pin and the truck's plate, near zero while coupled. Both
    /// points must exist, as the lookup does not handle a missing one.
    /// </summary>
    private static float Gap(VehicleController t, TrailerHitch h) => Vector3.Distance(h.kingpin!.position, t.fifthWheel!.position);

    [Fact]
    public void A_placed_tanker_couples_and_follows_the_truck_round_a_right_angle_corner()
    {
        // The tanker starts 0.4 m to the side, 0.8 m along Z and 4 degrees askew, so the hitch has
        // to pull it in. The 2 cm gap checked below shows that it did.
        var (w, truck, hitch) = Pair(new Vector3(0.4f, 0, 0.8f), trailerYaw: 4f);
        Assert.True(hitch.attached);
        Assert.Same(hitch, truck.trailer);
        Assert.False(hitch.supportLegs!.isDown, "legs go up once coupled");
        Assert.True(Gap(truck, hitch) < 0.02f, "the pin sits on the fifth wheel");
        var trailer = hitch.transform;

        // up to town speed, then round the corner to the right and straighten out
        truck.maxspeed = 30f;
        truck.SetAutopilotInput(1, 0, 0, false);
        w.Run(8f);
        float worstSwing = 0, worstTilt = 0, worstGap = 0;
        // Keeps the worst value of each measure seen so far. A short jackknife or an opened hitch
        // in mid-corner is caught this way, even if the pair has straightened out by the end.
        void Watch()
        {
            worstSwing = MathF.Max(worstSwing, MathF.Abs(hitch.articulation));
            worstTilt = MathF.Max(worstTilt, MathF.Max(Harness.Tilt(truck.transform), Harness.Tilt(trailer)));
            worstGap = MathF.Max(worstGap, Gap(truck, hitch));
        }
        truck.SetAutopilotInput(0.6f, 0, 0.8f, false);
        // The condition calls Watch before it tests the yaw, so the corner is measured while
        // RunUntil waits for it. The straight part after it is sampled step by step in the loop
        // below.
        Assert.True(w.RunUntil(() => { Watch(); return Harness.Yaw(truck.transform) >= 90f; }, 20f), "the truck never got round");
        truck.SetAutopilotInput(0.8f, 0, 0, false);
        for (int i = 0; i < 500; i++) { w.Run(Harness.PhysicsStep); Watch(); }

        Assert.True(worstSwing < 50f, $"swung {worstSwing:0.0} degrees at the hitch (jackknife)");
        Assert.True(worstTilt < 8f, $"leaned {worstTilt:0.0} degrees");
        Assert.True(worstGap < 0.05f, $"the hitch opened {worstGap:0.000} m");
        Assert.True(MathF.Abs(Mathf.DeltaAngle(Harness.Yaw(truck.transform), Harness.Yaw(trailer))) < 4f, "the trailer came into line behind");
        Assert.True(trailer.position.X > 20f, "the trailer went round the corner too");
        Assert.True(hitch.attached);
    }

    [Fact]
    public void The_swing_stays_within_the_hinge_limits_when_reversing_into_a_jackknife()
    {
        var (w, truck, hitch) = Pair();
        truck.currentGear = -1;
        truck.SetAutopilotInput(1, 0, 1, false);
        float worst = 0;
        for (int i = 0; i < 800; i++) { w.Run(Harness.PhysicsStep); worst = MathF.Max(worst, MathF.Abs(hitch.articulation)); }
        // The lower bound makes the upper one mean something: a pair that hardly folded would stay
        // within the limit without testing it. The 6 degrees above yawLimit leave room for the
        // joint to give under load.
        Assert.True(worst > 40f, $"reversing with full lock should fold the pair ({worst:0.0})");
        Assert.True(worst < hitch.yawLimit + 6f, $"folded to {worst:0.0} degrees past the {hitch.yawLimit} limit");
        Assert.True(Gap(truck, hitch) < 0.1f);
    }

    [Fact]
    public void Detached_the_tanker_stands_on_its_legs_and_couples_again_when_the_truck_backs_under()
    {
        var (w, truck, hitch) = Pair();
        var trailer = hitch.transform;
        hitch.DetachTrailer();
        Assert.False(hitch.attached);
        Assert.Null(truck.trailer);
        Assert.True(hitch.supportLegs!.isDown);
        Assert.Same(hitch.supportLegs.gameObject, hitch.legs);

        // The parked position is taken after detaching and before the truck leaves, so a tanker
        // dragged along for a moment would show up as movement.
        var parked = trailer.position;
        truck.SetAutopilotInput(0.6f, 0, 0, false);
        w.Run(5f);
        Assert.True(truck.transform.position.Z > 12f, "the truck drove off");
        Assert.False(hitch.attached, "no coupling while pulling away");
        Assert.True(Vector3.Distance(parked, trailer.position) < 0.1f, "the parked tanker stayed put");
        Assert.True(Harness.Tilt(trailer) < 2f, "its nose rests on the legs");
        // The pin has to stay at about the height of the fifth wheel, or the truck could not back
        // under it later in this test.
        Assert.InRange(hitch.kingpin!.position.Y, 1.1f, 1.4f);

        // The truck is braked before reverse is chosen, so it does not enter gear -1 while still
        // rolling forwards. The light gas of 0.35 then brings it back slowly, and the hitch must
        // couple without any call from the test.
        truck.SetAutopilotInput(0, 1, 0, false);
        w.Run(3f);
        truck.currentGear = -1;
        truck.SetAutopilotInput(0.35f, 0, 0, false);
        Assert.True(w.RunUntil(() => hitch.attached, 30f), $"did not couple (gap {Gap(truck, hitch):0.00} m)");
        Assert.False(hitch.supportLegs.isDown);
        truck.SetAutopilotInput(0, 1, 0, false);
        Assert.True(w.RunUntil(() => truck.speed < 0.05f, 8f));
        // Backing under may have pushed the tanker, so its position is taken again once the truck
        // has stopped. The 5 m it must gain are then due to the tow alone.
        parked = trailer.position;
        truck.currentGear = 0;
        truck.SetAutopilotInput(0.6f, 0, 0, false);
        w.Run(5f);
        Assert.True(trailer.position.Z > parked.Z + 5f, "the tanker comes along again");
    }

    [Fact]
    public void Moving_the_coupled_truck_by_code_brings_the_tanker_along_in_line()
    {
        var (w, truck, hitch) = Pair();
        var to = new Vector3(200, 0, -50);
        // Only the truck's transform is set. The tanker must follow to the new place and heading
        // without pulling the truck more than 0.3 m off its spot or leaving the hitch open.
        truck.transform.SetPositionAndRotation(to, Mathf.Euler(0, 90, 0));
        w.Run(1f);
        Assert.True(hitch.attached);
        Assert.True(Gap(truck, hitch) < 0.05f);
        Assert.InRange(Mathf.DeltaAngle(90f, Harness.Yaw(hitch.transform)), -1f, 1f);
        Assert.True(Vector3.Distance(truck.transform.position, to) < 0.3f, "the truck stays where it was put");
        Assert.True(Harness.Tilt(hitch.transform) < 2f);
    }

    [Fact]
    public void Over_a_ramp_the_trailer_rocks_on_the_fifth_wheel_and_every_wheel_stays_on_the_road()
    {
        var (w, truck, hitch) = Pair();
        // a 6 degree ramp from z 20 up to a plateau 3.1 m high
        var ramp = new GameObject("Ramp");
        // The box is 30 m long and 1 m thick, pitched by 6 degrees. Its top starts at height 1.07
        // - 15 sin 6 + 0.5 cos 6, which is about 0, near z 20, and ends about 3.13 m up near z
        // 49.8. Changing the pitch or the size means working out this centre again, or a step
        // appears at the foot.
        ramp.transform.SetPositionAndRotation(new Vector3(0, 1.07f, 34.97f), Mathf.Euler(-6, 0, 0));
        ramp.AddComponent<BoxCollider>().size = new Vector3(12, 1, 30);
        var top = new GameObject("Plateau");
        // The top face lies at 2.63 + 0.5 = 3.13 m and begins at z 50, so it carries on from the
        // end of the ramp.
        top.transform.position = new Vector3(0, 2.63f, 100f);
        top.AddComponent<BoxCollider>().size = new Vector3(12, 1, 100);

        truck.maxspeed = 20f;
        truck.SetAutopilotInput(1, 0, 0, false);
        var joint = hitch.GetComponent<FifthWheelJoint>()!;
        float rock = 0;
        int lifted = 0;
        var steer = truck.wheels.wheels.Where(x => x.steer).ToArray();
        Assert.True(w.RunUntil(() =>
        {
            rock = MathF.Max(rock, MathF.Abs(joint.swingAngles.pitch));
            // This counts checks in which some wheel was off the road, however many wheels it was.
            // Disabled trailer wheels are left out, and on the truck the steered wheels alone are
            // watched. Fewer than five such checks are accepted over the whole climb.
            if (steer.Any(x => !x.isGrounded) || hitch.wheels.wheels.Any(x => x.enabled && !x.isGrounded)) lifted++;
            return hitch.transform.position.Z > 60f;
        }, 40f), "the pair never got up the ramp");
        Assert.True(rock > 3f, $"the trailer rocked only {rock:0.0} degrees on the plate");
        Assert.True(lifted < 5, $"wheels were off the road for {lifted} steps");
        Assert.True(hitch.attached);
        Assert.InRange(truck.transform.position.Y, 3.0f, 3.3f);
    }

    [Fact]
    public void The_trailer_brakes_with_the_truck()
    {
        var (w, truck, hitch) = Pair();
        truck.SetAutopilotInput(1, 0, 0, false);
        w.Run(10f);
        truck.SetAutopilotInput(0, 1, 0, false);
        w.Run(0.3f);
        // After 0.3 s of the truck's brake the trailer's rolling wheels must already brake at more
        // than half. Wheels marked skid are left out of the check.
        Assert.All(hitch.wheels.wheels.Where(x => !x.skid), x => Assert.True(x.brakeFraction > 0.5f));
        Assert.True(w.RunUntil(() => truck.speed < 0.05f, 12f));
        float swing = MathF.Abs(hitch.articulation);
        Assert.True(swing < 3f, $"a straight stop stays straight ({swing:0.0})");
    }
}
