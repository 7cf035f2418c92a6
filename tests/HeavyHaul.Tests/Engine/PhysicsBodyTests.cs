/*
 * Runs the physics world headless and checks how a Rigidbody moves: gravity, drag, force modes,
 * kinematic motion, teleports, compound shapes, frozen axes and repeatability. Each test starts
 * with PhysicsWorld, which replaces the engine and disposes the previous world, then places boxes
 * and calls Frames to advance. At normal time scale a frame is one physics step of 0.02 s, so 50
 * frames make a second, and the expected numbers are worked out from that. Transforms and bodies
 * are coupled both ways: steps write the transform, and a transform set by the test moves the
 * body.
 */
using System.Numerics;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

public class PhysicsBodyTests
{
    [Fact]
    public void A_body_left_from_an_earlier_engine_reads_its_last_state_and_never_the_freed_world()
    {
        var e = PhysicsWorld();
        var box = Box("Falling", new Vector3(0, 10, 0), mass: 10);
        var rb = box.GetComponent<Rigidbody>()!;
        e.Frames(10);
        // Ten steps are 0.2 s of falling, about -2 m/s, so the body is clearly moving before its
        // world goes away.
        Assert.True(rb.velocity.Y < -0.5f);
        Assert.NotNull(rb.body);

        PhysicsWorld(); // the old world is disposed, and its native memory with it
        Assert.Null(rb.body);
        var v = rb.velocity; // read from what the game kept, not from the freed memory
        Assert.False(float.IsNaN(v.Y));
        // With no native body behind it, a written velocity must still be kept and read back.
        rb.velocity = Vector3.UnitX;
        Assert.Equal(Vector3.UnitX, rb.velocity);
    }

    [Fact]
    public void A_body_falls_under_gravity_lands_on_the_ground_and_its_transform_follows()
    {
        var e = PhysicsWorld();
        Ground();
        var box = Box("crate", new Vector3(0, 10, 0), mass: 50);
        var floating = Box("balloon", new Vector3(5, 10, 0), mass: 50, gravity: false);

        e.Frames(50); // one second
        // free fall: 10 - g t²/2 ≈ 5.1 (within a step of integration error)
        Assert.InRange(box.transform.position.Y, 4.8f, 5.3f);
        Assert.InRange(box.Body().velocity.Y, -10.2f, -9.4f);
        Assert.Equal(10f, floating.transform.position.Y, 3);

        e.Frames(150);
        // resting on the ground: centre half a metre up
        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f);
        Assert.InRange(box.Body().velocity.Length(), 0f, 0.05f);
    }

    /// <summary>
    /// Each step divides the velocity by 1 + drag · 0.02. Over 50 steps drag 0.01 leaves 10 /
    /// 1.0002^50 ≈ 9.90 m/s; drag 20 divides by 1.4 a step and drag 2000 by 41, so both end near
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 9.85f, 10f)]   // rolls on freely
    [InlineData(20f, 0f, 1.0f)]       // brakes hard
    [InlineData(2000f, 0f, 0.001f)]   // stopped at once
    public void Drag_damps_velocity_per_step_as_v_over_one_plus_drag_dt(float drag, float minSpeed, float maxSpeed)
    {
        var e = PhysicsWorld();
        var go = Box("truck", Vector3.Zero, mass: 8000, gravity: false);
        var rb = go.Body();
        rb.drag = drag;
        rb.velocity = new Vector3(10, 0, 0);
        e.Frames(50);
        float expected = 10f / MathF.Pow(1f + drag * PhysicsStep, 50);
        Assert.Equal(expected, rb.velocity.X, 3);
        Assert.InRange(rb.velocity.X, minSpeed, maxSpeed);
    }

    [Fact]
    public void Drag_2000_holds_a_pushed_vehicle_still_and_drag_001_lets_it_go()
    {
        var e = PhysicsWorld();
        var held = Box("held", Vector3.Zero, mass: 8000, gravity: false).Body();
        var free = Box("free", new Vector3(0, 0, 50), mass: 8000, gravity: false).Body();
        held.drag = 2000;
        free.drag = 0.01f;
        for (int i = 0; i < 100; i++)
        {
            held.AddForce(new Vector3(8000 * 5, 0, 0)); // 5 m/s² of engine push
            free.AddForce(new Vector3(8000 * 5, 0, 0));
            e.Frames();
        }
        // Each step adds 5 · 0.02 = 0.1 m/s and then divides by 41, so the speed settles at 0.1 /
        // 40 = 0.0025 m/s, about 5 mm in 100 steps. Damping before the push would leave some 0.1
        // m/s and fail here.
        Assert.InRange(held.position.X, 0f, 0.01f);
        Assert.InRange(free.position.X, 9f, 10.5f); // a t²/2 = 10 m after 2 s
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_their_meaning(ForceMode mode, float expected)
    {
        var e = PhysicsWorld();
        var rb = Box("b", Vector3.Zero, mass: 2, gravity: false).Body();
        rb.angularDrag = 0;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        e.Frames();
        Assert.Equal(expected, rb.velocity.X, 4);
        e.Frames();
        Assert.Equal(expected, rb.velocity.X, 4); // given once, not kept on
    }

    [Fact]
    public void Relative_forces_and_torques_act_along_the_body_axes_world_ones_along_world_axes()
    {
        var e = PhysicsWorld();
        var turned = Mathf.Euler(0, 90, 0); // facing +X
        var a = Box("relative", Vector3.Zero, mass: 10, gravity: false);
        a.transform.rotation = turned;
        var b = Box("world", new Vector3(0, 0, 20), mass: 10, gravity: false);
        b.transform.rotation = turned;
        // Both get 100 N·s on 10 kg, so 10 m/s. Only the frame differs: the turned body's own Z is
        // world X.
        a.Body().AddRelativeForce(new Vector3(0, 0, 100), ForceMode.Impulse);
        b.Body().AddForce(new Vector3(0, 0, 100), ForceMode.Impulse);
        e.Frames();
        Assert.Equal(new Vector3(10, 0, 0), Round(a.Body().velocity));
        Assert.Equal(new Vector3(0, 0, 10), Round(b.Body().velocity));

        // a relative torque about the body's up axis turns its nose toward its right
        var c = Box("spinner", new Vector3(20, 0, 0), mass: 10, gravity: false);
        c.transform.rotation = Mathf.Euler(0, 0, 90); // lying on its side: local up is world -X
        var rb = c.Body();
        rb.angularDrag = 0;
        // VelocityChange leaves mass and inertia out, so the 5 is directly the spin in radians per
        // second.
        rb.AddRelativeTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        e.Frames();
        Assert.Equal(new Vector3(-5, 0, 0), Round(rb.angularVelocity));

        // a force off the centre pushes and spins
        var d = Box("door", new Vector3(-20, 0, 0), mass: 10, gravity: false).Body();
        // The arm is 0.5 m along +X, and (0.5, 0, 0) × (0, 0, 100) = (0, -50, 0), a spin about -Y.
        // The centre still gains the full 100 / 10 = 10 m/s.
        d.AddForceAtPosition(new Vector3(0, 0, 100), new Vector3(-19.5f, 0, 0), ForceMode.Impulse);
        e.Frames();
        Assert.Equal(10f, d.velocity.Z, 3);
        Assert.True(d.angularVelocity.Y < -1f, $"spin {d.angularVelocity}"); // pushed forward at its right edge: turns left
    }

    /// <summary>
    /// Rounds to three decimals, because Assert.Equal on vectors compares exactly and the solver
    /// leaves small errors.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_follows_its_transform_and_pushes_dynamic_bodies()
    {
        var e = PhysicsWorld();
        Ground();
        // Two metres high with its centre at 1.1, it hovers 0.1 m above the ground. Gravity would
        // show as a drop while it is kinematic, and once let go it must come to rest near 1.0.
        var pusher = Box("pusher", new Vector3(0, 1.1f, 0), new Vector3(1, 2, 4), mass: 5000);
        var prb = pusher.Body();
        prb.isKinematic = true;
        var crate = Box("crate", new Vector3(2, 0.5f, 0), mass: 100);
        prb.AddForce(new Vector3(0, 1e6f, 0));
        e.Frames(20);
        Assert.Equal(1.1f, pusher.transform.position.Y, 4);

        // the game slides the pusher along +X by its transform, 3 m/s
        for (int i = 0; i < 60; i++)
        {
            pusher.transform.position += new Vector3(3 * PhysicsStep, 0, 0);
            e.Frames();
        }
        // 60 steps of 0.06 m make 3.6 m. The pusher's front face is then at 4.1, so the crate,
        // which began at 2, must have been shoved past 4.
        Assert.Equal(3.6f, pusher.transform.position.X, 3);
        Assert.True(crate.transform.position.X > 4.0f, $"crate at {crate.transform.position}");

        // a lift moved by MovePosition raises what stands on it
        var lift = Box("Lift", new Vector3(-10, 0.25f, 0), new Vector3(3, 0.5f, 3), mass: 2000);
        var lrb = lift.Body();
        lrb.isKinematic = true;
        var load = Box("Load", new Vector3(-10, 1.0f, 0), mass: 300);
        e.Frames(10);
        for (int i = 0; i < 50; i++)
        {
            // 50 steps of 0.04 m raise the lift by 2 m, from 0.25 to 2.25. Its top is then at 2.5,
            // and the load, half a metre from centre to underside, belongs at 3.0.
            lrb.MovePosition(lrb.position + new Vector3(0, 2 * PhysicsStep, 0));
            e.Frames();
        }
        Assert.Equal(2.25f, lift.transform.position.Y, 2);
        Assert.InRange(load.transform.position.Y, 2.95f, 3.05f);

        // let go: it falls onto the ground like any body
        prb.isKinematic = false;
        e.Frames(60);
        Assert.InRange(pusher.transform.position.Y, 0.9f, 1.02f);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_keeping_its_velocity()
    {
        var e = PhysicsWorld();
        Ground();
        var truck = Box("truck", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 6), mass: 8000);
        e.Frames(100); // settles and may fall asleep
        truck.transform.SetPositionAndRotation(new Vector3(100, 5.5f, -40), Mathf.Euler(0, 90, 0));
        e.Frames();
        var p = truck.transform.position;
        Assert.Equal(100f, p.X, 2);
        Assert.Equal(-40f, p.Z, 2);
        // One step of gravity takes only about 4 mm off 5.5. The strict upper bound shows that the
        // body is falling again at once, even if it was asleep before the move.
        Assert.True(p.Y < 5.5f && p.Y > 5.3f, $"y {p.Y}");
        Assert.Equal(90f, truck.transform.eulerAngles.Y, 1);
        e.Frames(100);
        Assert.InRange(truck.transform.position.Y, 0.45f, 0.52f);
        Assert.Equal(100f, truck.transform.position.X, 1);

        // a teleport in flight keeps the velocity
        var rb = truck.Body();
        rb.velocity = new Vector3(0, 0, 7);
        truck.transform.position = new Vector3(0, 50, 0);
        e.Frames();
        Assert.Equal(7f, rb.velocity.Z, 2);
    }

    [Fact]
    public void Nothing_moves_at_time_scale_zero()
    {
        var e = PhysicsWorld();
        var box = Box("crate", new Vector3(0, 10, 0), mass: 1);
        box.Body().velocity = new Vector3(3, 0, 0);
        // Frames still run at scale zero, but no physics time passes. The velocity is kept, so one
        // frame at scale 1 moves the crate 0.06 m along X.
        Time.timeScale = 0;
        e.Frames(30);
        Assert.Equal(new Vector3(0, 10, 0), box.transform.position);
        Time.timeScale = 1;
        e.Frames();
        Assert.NotEqual(new Vector3(0, 10, 0), box.transform.position);
    }

    [Fact]
    public void Children_colliders_make_one_compound_body_around_its_centre_of_mass()
    {
        var e = PhysicsWorld();
        Ground();
        // a cab and a long bed as two child boxes under one body; the body pivot is at the rear
        var truck = new GameObject("truck");
        truck.transform.position = new Vector3(0, 3, 0);
        // Positions are in world space even with a parent. Both undersides lie at y 3.0, level
        // with the pivot, which is why the pivot ends near 0 when the body lands flat.
        Box("cab", new Vector3(0, 3.75f, 5.5f), new Vector3(2.4f, 1.5f, 1), parent: truck.transform);
        Box("bed", new Vector3(0, 3.5f, 2.5f), new Vector3(2.4f, 1, 5), parent: truck.transform);
        var rb = truck.AddComponent<Rigidbody>();
        rb.mass = 8000;
        e.Frames(150);
        // it lands flat on the bed's underside without tipping, pivot 3 m below its start
        Assert.InRange(truck.transform.position.Y, -0.05f, 0.05f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(truck.transform.eulerAngles.X, 0)) < 2f, $"pitch {truck.transform.eulerAngles}");
        Assert.Same(rb, truck.transform.Find("cab")!.GetComponent<BoxCollider>()!.attachedRigidbody);
        // Weighing the boxes by volume gives (3.6 · 5.5 + 12 · 2.5) / 15.6 ≈ 3.19. The plain mean
        // of the two centres, 4.0, would fall outside the range.
        Assert.InRange(rb.worldCenterOfMass.Z, 2.5f, 3.5f);

        // a centre of mass set low and forward
        rb.centerOfMass = new Vector3(0, 0.2f, 4f);
        e.Frames();
        Assert.Equal(4f, rb.worldCenterOfMass.Z, 2);
        Assert.InRange(truck.transform.position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Frozen_rotation_axes_keep_the_body_upright()
    {
        var e = PhysicsWorld();
        var rb = Box("b", Vector3.Zero, mass: 1, gravity: false).Body();
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        rb.angularDrag = 0;
        // The change asks for spin about all three axes; only the 2 about the free Y axis may
        // remain.
        rb.AddTorque(new Vector3(3, 2, 3), ForceMode.VelocityChange);
        e.Frames(10);
        Assert.Equal(0f, rb.angularVelocity.X, 4);
        Assert.Equal(0f, rb.angularVelocity.Z, 4);
        Assert.Equal(2f, rb.angularVelocity.Y, 3);
    }

    [Fact]
    public void Headless_runs_repeat_exactly()
    {
        // Each call builds a fresh world and drops twelve boxes in staggered, overlapping columns,
        // so that they knock into each other and small differences would grow. Positions are
        // printed in round-trip form, so even a difference in the last bit makes the strings
        // unequal.
        static string Run()
        {
            var e = PhysicsWorld();
            Ground();
            var boxes = new List<GameObject>();
            for (int i = 0; i < 12; i++)
                boxes.Add(Box("b" + i, new Vector3(i % 3 * 0.7f, 1 + i * 1.1f, i % 2 * 0.4f), mass: 100 + i));
            e.Frames(150);
            return string.Join(";", boxes.Select(b => b.transform.position.ToString("R") + b.transform.rotation.ToString()));
        }
        Assert.Equal(Run(), Run());
    }
}
