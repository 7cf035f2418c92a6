/*
 * Checks that the chase camera keeps clear of obstacles registered with CameraClearance: a drawn
 * building higher than its collider, and a pole at the spot where the camera would stand. Chase
 * lets the camera settle in the open, a test then puts the obstacle in its way, runs on and
 * examines the new view. Registered shapes are taken out again in a finally block, with the same
 * values they were added with.
 */
using System.Numerics;
using HeavyHaul.Content.Vehicles;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>The chase view in a street: past roofs taller than the solids the trucks meet, and beside poles.</summary>
public class ChaseCameraStreetTests
{
    private static (Harness w, VehicleController truck, VehicleCamera follow, Transform view) Chase()
    {
        var w = Harness.VehicleWorld();
        var truck = w.AddTruck(0, at: Vector3.Zero);
        CameraClearance.UseBlockersIn(Engine.Current);
        var rig = VehicleFactory.CreateCameraRig();
        var follow = rig.GetComponent<VehicleCamera>()!;
        follow.SetTarget(truck);
        follow.cameraMode = FollowCameraMode.ThirdPerson;
        follow.tpsDistance = 23f;
        follow.tpsHeight = 5.2f;
        var view = rig.transform.GetChild(0).GetChild(0);
        w.Run(2f);
        return (w, truck, follow, view);
    }

    private static Vector3 Aim(VehicleController truck, VehicleCamera follow) => truck.transform.position + new Vector3(0, follow.lookHeight, 0);

    [Fact]
    public void A_building_taller_than_its_solid_is_not_looked_through()
    {
        var (w, truck, follow, view) = Chase();
        var aim = Aim(truck, follow);
        // Flattened, so the building is placed level with the ground along the camera's line,
        // whatever the camera's height.
        var back = Vector3.Normalize(new Vector3(view.position.X - aim.X, 0, view.position.Z - aim.Z));
        // the row's solid stands 6 m high, the building drawn over it 22 m
        var at = aim + back * 12f;
        var solid = new GameObject("row solid");
        solid.transform.position = new Vector3(at.X, 3f, at.Z);
        // Centred at 3 m and 6 m high, the collider ends at 6 m. The box registered below has the
        // same footprint but reaches 22 m, so a camera that heeded colliders alone could look
        // through the upper 16 m.
        solid.AddComponent<BoxCollider>().size = new Vector3(30f, 6f, 4f);
        var min = new Vector3(at.X - 15f, 0, at.Z - 2f);
        var max = new Vector3(at.X + 15f, 22f, at.Z + 2f);
        CameraClearance.AddBox(min, max);
        try
        {
            w.Run(1f);
            var eye = view.position;
            var seg = eye - aim;
            // the line from the camera to the truck passes outside the drawn building
            for (float t = 0.02f; t < 1f; t += 0.02f)
            {
                // Steps of 2 percent are about half a metre on a 23 m line, well under the
                // building's 4 m depth, so a line straight through it cannot slip between samples.
                var q = aim + seg * t;
                bool inside = q.X > min.X && q.X < max.X && q.Y > min.Y && q.Y < max.Y && q.Z > min.Z && q.Z < max.Z;
                Assert.False(inside, $"the camera at {eye} looks at the truck through the building");
            }
            Assert.True(Vector3.Distance(eye, aim) >= CameraClearance.MinDistance - 0.01f);
        }
        finally { CameraClearance.RemoveBox(min, max); }
    }

    [Theory]
    [InlineData(0f)]    // the camera would stand on the pole's axis
    [InlineData(0.5f)]  // or half a metre beside it
    public void The_camera_never_stands_right_beside_a_pole(float beside)
    {
        var (w, truck, follow, view) = Chase();
        var spot = view.position;
        // The truck's own sideways axis, so the offset is across the camera's line.
        var side = Vector3.Transform(Vector3.UnitX, truck.transform.rotation);
        var pole = new Vector3(spot.X, 0, spot.Z) + side * beside;
        CameraClearance.AddPost(pole, 6.1f);
        try
        {
            w.Run(1f);
            var eye = view.position;
            // Measured on the ground plane only: rising above the pole does not count as keeping
            // away from it.
            float off = new Vector2(eye.X - pole.X, eye.Z - pole.Z).Length();
            Assert.True(off >= CameraClearance.PostKeepOut - 0.05f, $"the camera stands {off:F2} m from the pole");
            Assert.True(Vector3.Dot(view.forward, Vector3.Normalize(Aim(truck, follow) - eye)) > 0.97f, "it still looks at the truck");
        }
        finally { CameraClearance.RemovePost(pole, 6.1f); }
    }
}
