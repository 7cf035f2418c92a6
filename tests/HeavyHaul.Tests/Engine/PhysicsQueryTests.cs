/*
 * Checks what ray casts and box overlaps report against a small scene whose distances can be
 * worked out by hand. The first test casts without running a frame, so new colliders must be
 * visible to queries at once. The second runs frames between queries, to tell bodies moved by the
 * simulation from scenery moved through its transform.
 */
using System.Numerics;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

public class PhysicsQueryTests
{
    [Fact]
    public void A_ray_down_hits_the_nearest_collider_with_point_normal_and_distance()
    {
        PhysicsWorld();
        Ground("Road");
        // Centred at height 1 and 2 m tall, the crate has its top at 2, so a ray from height 10
        // meets it after 8 m, and the road at height 0 after 10 m.
        var crate = Box("Crate", new Vector3(0, 1, 0), new Vector3(2, 2, 2), mass: 100);
        crate.layer = 8;
        Box("Volume", new Vector3(10, 1, 0), new Vector3(2, 2, 2), trigger: true);

        Assert.True(Physics.Raycast(new Vector3(0.5f, 10, 0), -Vector3.UnitY, out var hit, 50));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(8f, hit.distance, 3);
        Assert.Equal(new Vector3(0.5f, 2, 0), hit.point);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Same(crate.Body(), hit.rigidbody);

        // too short, masked out, or starting inside the crate: the crate is not hit
        Assert.False(Physics.Raycast(new Vector3(0.5f, 10, 0), -Vector3.UnitY, out _, 7.5f));
        // The mask has every bit set but bit 8, the crate's layer, so the ray goes on to the road
        // below.
        Assert.True(Physics.Raycast(new Vector3(0.5f, 10, 0), -Vector3.UnitY, out hit, 50, ~(1 << 8)));
        Assert.Equal("Road", hit.collider.name);
        Assert.Equal(10f, hit.distance, 3);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, out hit, 50));
        Assert.Equal("Road", hit.collider.name);

        // trigger volumes are seen unless the query says not to
        Assert.True(Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out hit, 50));
        Assert.Equal("Volume", hit.collider.name);
        Assert.Equal(8f, hit.distance, 3);
        Assert.True(Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out hit, 50, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Road", hit.collider.name);
    }

    [Fact]
    public void Queries_see_bodies_where_the_last_step_left_them_and_scenery_where_the_game_moved_it()
    {
        var e = PhysicsWorld();
        var barrier = Box("Barrier", new Vector3(0, 1, 0), new Vector3(4, 0.3f, 0.3f));
        var car = Box("Car", new Vector3(20, 0.5f, 0), mass: 1000, gravity: false);
        car.Body().velocity = new Vector3(0, 0, 10);
        e.Frames(10);
        // Ten frames of 0.02 s at 10 m/s bring the car to z = 2, where this ray comes down.
        Assert.True(Physics.Raycast(new Vector3(20, 5, 2), -Vector3.UnitY, out var hit, 10));
        Assert.Equal("Car", hit.collider.name);

        // the barrier is raised by its animation: the ray that hit it now passes under
        barrier.transform.position = new Vector3(0, 3, 0);
        e.Frames();
        Assert.False(Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out _, 10));
        Assert.True(Physics.Raycast(new Vector3(0, 3, -5), Vector3.UnitZ, out hit, 10));
        // The barrier is 0.3 m deep, so its near face is at z = -0.15, which is 4.85 m from the
        // ray's start at -5.
        Assert.Equal(4.85f, hit.distance, 3);

        var found = Physics.OverlapBox(new Vector3(20, 0.5f, 2), new Vector3(1, 1, 1), Quaternion.Identity);
        Assert.Equal(new[] { "Car" }, found.Select(c => c.name));
        // The frame run for the barrier moved the car on as well: 11 frames × 0.2 m = 2.2.
        Assert.Equal(new Vector3(20, 0.5f, 2.2f), Round(car.GetComponent<BoxCollider>()!.bounds.center));
    }

    /// <summary>
    /// Drops float drift below a centimetre so that vectors can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
