/*
 * Drives the hinge and fixed joints with real forces in a stepped physics world and checks how the
 * joined bodies move. Tests open with PhysicsWorld, build bodies, then alternate one push with one
 * frame, since the expected speeds only add up if each step gets its own force. Both hinge tests
 * share the truck and trailer from Rig, while the fixed joint tests build their own bodies.
 * Expected values come from simple mechanics at 0.02 s a frame, with margins for solver error.
 */
using System.Numerics;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

public class PhysicsJointTests
{
    /// <summary>A truck and a trailer whose front reaches 1.5 m into the truck's rear, hitched at z = -2.</summary>
    private static (Rigidbody truck, Rigidbody trailer, HingeJoint hitch) Rig(bool useLimits, bool truckKinematic)
    {
        // Gravity is off and there is no ground, so the joint and the test's pushes decide the
        // motion. A kinematic truck acts as an immovable post, a free one can be towed.
        var truck = Box("Truck", Vector3.Zero, new Vector3(2.5f, 2, 6), mass: 8000, gravity: false).Body();
        truck.isKinematic = truckKinematic;
        var trailerGo = Box("Trailer", new Vector3(0, 0, -6.5f), new Vector3(2.5f, 2, 10), mass: 10000, gravity: false);
        var trailer = trailerGo.Body();
        var hitch = trailerGo.AddComponent<HingeJoint>();
        hitch.connectedBody = truck;
        hitch.anchor = new Vector3(0, 0, 4.5f);
        hitch.axis = Vector3.UnitY;
        hitch.useLimits = useLimits;
        hitch.limits = new JointLimits(-30, 30);
        return (truck, trailer, hitch);
    }

    /// <summary>
    /// Maps the 0 to 360 degree heading to a signed one, so 350 reads as -10 and a left turn comes
    /// out negative.
    /// </summary>
    private static float Yaw(Rigidbody rb) => Mathf.DeltaAngle(0, rb.transform.eulerAngles.Y);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hinge_hitch_keeps_the_trailer_within_its_angle_limits(bool useLimits)
    {
        var e = PhysicsWorld();
        var (_, trailer, hitch) = Rig(useLimits, truckKinematic: true);
        float worst = 0;
        for (int i = 0; i < 150; i++)
        {
            // a hard shove sideways at the trailer's tail
            var tail = trailer.transform.TransformPoint(new Vector3(0, 0, -5));
            trailer.AddForceAtPosition(new Vector3(10000 * 15, 0, 0), tail);
            e.Frames();
            worst = MathF.Max(worst, MathF.Abs(Yaw(trailer)));
            // the hitch point stays on the truck
            var front = trailer.transform.TransformPoint(new Vector3(0, 0, 4.5f));
            Assert.True(Vector3.Distance(front, new Vector3(0, 0, -2)) < 0.3f, $"hitch pulled apart: {front}");
        }
        Assert.True(Yaw(trailer) < 0, "tail pushed right turns the trailer's nose left");
        // The truck never turns, so the joint's own angle must equal the trailer's world yaw in
        // sign and size, to the whole degree.
        Assert.Equal(Yaw(trailer), hitch.angle, 0);
        // The solver may overshoot the 30 degree stop a little, hence up to 33. The lower bound
        // proves the shove really reached the stop.
        if (useLimits) Assert.InRange(worst, 28f, 33f);
        else Assert.True(worst > 60f, $"free hinge swung only {worst}°");
    }

    [Fact]
    public void A_truck_pulls_its_trailer_along_through_the_hitch()
    {
        var e = PhysicsWorld();
        var (truck, trailer, _) = Rig(useLimits: true, truckKinematic: false);
        for (int i = 0; i < 100; i++)
        {
            truck.AddForce(new Vector3(0, 0, 18000 * 2)); // 2 m/s² for the pair
            e.Frames();
        }
        // both move together at about a·t = 4 m/s
        Assert.InRange(truck.velocity.Z, 3.6f, 4.2f);
        Assert.Equal(truck.velocity.Z, trailer.velocity.Z, 1);
        // The trailer must still trail by its starting 6.5 m, so the hitch has not stretched under
        // the pull.
        Assert.Equal(-6.5f + (truck.position.Z), trailer.position.Z, 1);
    }

    [Theory]
    [InlineData(5000f, true)]
    [InlineData(50000f, false)]
    public void A_fixed_joint_breaks_under_a_load_above_its_break_force(float breakForce, bool breaks)
    {
        var e = PhysicsWorld();
        var load = Box("Load", new Vector3(0, 10, 0), mass: 1000);
        // With no connectedBody the joint holds the load to a fixed point. The weight is about
        // 1000 × 9.81 = 9810 N, between the two break forces tried.
        var joint = load.AddComponent<FixedJoint>(); // to the world
        joint.anchor = new Vector3(0, 0.5f, 0);
        joint.breakForce = breakForce;
        e.Frames(30);
        Assert.Equal(breaks, !EngineObject.IsAlive(joint));
        // Free fall over 30 frames, 0.6 s, drops about 1.8 m from 10, well below 9.
        if (breaks) Assert.True(load.transform.position.Y < 9f);
        else
        {
            Assert.InRange(load.transform.position.Y, 9.95f, 10.05f);
            Assert.InRange(joint.currentForce.Length(), 9000f, 10600f); // it carries the load's weight
        }
    }

    [Fact]
    public void Removing_a_fixed_joint_detaches_the_trailer()
    {
        var e = PhysicsWorld();
        var truck = Box("Truck", Vector3.Zero, new Vector3(2.5f, 2, 6), mass: 8000, gravity: false).Body();
        var trailerGo = Box("Tanker", new Vector3(0, 0, -8f), new Vector3(2.5f, 2, 10), mass: 10000, gravity: false);
        var weld = trailerGo.AddComponent<FixedJoint>();
        weld.connectedBody = truck;
        weld.anchor = new Vector3(0, 0, 5);
        truck.velocity = new Vector3(0, 0, 5);
        e.Frames(10);
        // Only the truck was given speed, so equal speeds show that the weld shared it out.
        Assert.Equal(truck.velocity.Z, trailerGo.Body().velocity.Z, 2);
        EngineObject.Destroy(weld);
        e.Frames();
        for (int i = 0; i < 10; i++)
        {
            truck.AddForce(new Vector3(0, 0, 8000 * 10));
            e.Frames();
        }
        // Alone, the truck gains 10 m/s² × 0.2 s = 2 m/s on the trailer. Still welded, the two
        // would gain alike and the gap would stay near zero.
        Assert.True(truck.velocity.Z > trailerGo.Body().velocity.Z + 1.5f);
    }
}
