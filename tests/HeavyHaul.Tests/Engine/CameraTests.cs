/*
 * Runs the follow camera, the shake and the orbit cameras in a small vehicle world and checks the
 * poses they reach. A test builds its objects, sets public fields, lets the harness run simulated
 * seconds and then reads transforms, so a smoothed pose is compared only after it has had time to
 * settle. Rig supplies truck, follow camera and view together; tests that need something else
 * build it themselves. Time.timeScale is static, so the tests that set it to zero put it back in a
 * finally block.
 */
using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Content.Vehicles;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>The follow camera's modes and the game's own camera behaviours.</summary>
public class CameraTests
{
    /// <summary>
    /// The view is the rig's grandchild: the pose on screen is read there, not on the rig root. The
    /// default yaw of 30 degrees keeps the truck off the world axes, so a camera that took world
    /// directions for the truck's would miss its place.
    /// </summary>
    private static (Harness w, VehicleController truck, VehicleCamera follow, Transform view) Rig(float yaw = 30f)
    {
        var w = Harness.VehicleWorld();
        var truck = w.AddTruck(at: new Vector3(10, 0, 5), yaw: yaw);
        var rig = VehicleFactory.CreateCameraRig();
        var follow = rig.GetComponent<VehicleCamera>()!;
        follow.SetTarget(truck);
        return (w, truck, follow, rig.transform.GetChild(0).GetChild(0));
    }

    [Theory]
    [InlineData(17f, 5f)]
    [InlineData(23f, 5.2f)]
    [InlineData(6.47f, 1.51f)]
    public void Third_person_sits_behind_and_above_at_the_distance_and_height_asked(float distance, float height)
    {
        var (w, truck, follow, view) = Rig();
        follow.cameraMode = FollowCameraMode.ThirdPerson;
        follow.tpsDistance = distance;
        follow.tpsHeight = height;
        w.Run(3f);
        var t = truck.transform;
        var back = -new Vector3(t.forward.X, 0, t.forward.Z);
        // Distance runs along the truck's flattened backward direction and height goes straight
        // up, so 17 and 5 mean 17 m behind and 5 m above, a little more than 17 m in a straight
        // line.
        var expected = t.position + Vector3.Normalize(back) * distance + new Vector3(0, height, 0);
        Assert.True(Vector3.Distance(view.position, expected) < 0.1f, $"camera at {view.position}, wanted {expected}");
        var toTruck = Vector3.Normalize(t.position - view.position);
        Assert.True(Vector3.Dot(view.forward, toTruck) > 0.9f, "it looks at the truck");
    }

    [Fact]
    public void First_person_rides_in_the_cab_and_top_looks_down_from_above()
    {
        var (w, truck, follow, view) = Rig();
        follow.cameraMode = FollowCameraMode.FirstPerson;
        // The truck is under autopilot input while the cab view is measured, so a view that
        // trailed behind the seat would fail the 1 cm check.
        truck.SetAutopilotInput(1, 0, 0.5f, false);
        w.Run(3f);
        Assert.True(Vector3.Distance(view.position, truck.cabCamera!.position) < 0.01f, "the view is at the driver's seat");
        Assert.True(Vector3.Dot(view.forward, truck.transform.forward) > 0.99f, "looking out of the windscreen");

        follow.cameraMode = FollowCameraMode.Top;
        w.Run(3f);
        Assert.True(view.position.Y > truck.transform.position.Y + 20f);
        Assert.True(view.forward.Y < -0.95f, "looking down");
        var flat = new Vector2(view.position.X - truck.transform.position.X, view.position.Z - truck.transform.position.Z);
        Assert.True(flat.Length() < 4f, "over the truck");
        // A view looking almost straight down has next to no forward direction on the ground
        // plane, so which way is up on the screen is read from its up vector, flattened and
        // compared with the truck's heading.
        var up = Vector3.Transform(Vector3.UnitY, view.rotation);
        var fwd = truck.transform.forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(up.X, 0, up.Z)), Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z))) > 0.9f, "the truck's front is up on the screen");

        follow.NextMode();
        Assert.Equal(FollowCameraMode.ThirdPerson, follow.cameraMode);
    }

    [Fact]
    public void Auto_focus_pulls_back_for_a_coupled_trailer_and_the_view_follows_the_player_without_a_target()
    {
        var w = Harness.VehicleWorld();
        var truck = w.AddTruck();
        VehicleFactory.CreateTanker(VehicleFactory.TankerPlaceBehind(0, Vector3.Zero, Quaternion.Identity), Quaternion.Identity);
        var rig = VehicleFactory.CreateCameraRig();
        var follow = rig.GetComponent<VehicleCamera>()!;
        follow.tpsDistance = 10f;
        w.Run(2f);
        // SetTarget is not called in this test, so the camera has to find the truck by itself.
        Assert.Same(truck, follow.Followed);
        float plain = Vector3.Distance(rig.transform.position, truck.transform.position);
        follow.autoFocus = true;
        w.Run(3f);
        float focused = Vector3.Distance(rig.transform.position, truck.transform.position);
        Assert.True(focused > plain + 4f, $"{plain:0.0} m without, {focused:0.0} m with auto focus");
    }

    [Fact]
    public void A_shake_runs_its_scaled_time_and_settles_exactly_where_it_started()
    {
        var w = Harness.VehicleWorld();
        var cam = new GameObject("cam");
        cam.transform.localPosition = new Vector3(1, 2, 3);
        var shake = cam.AddComponent<CameraShake>();
        w.Run(0.1f);
        shake.shakeDuration = 0.1f;
        w.Run(Harness.PhysicsStep);
        Assert.NotEqual(new Vector3(1, 2, 3), cam.transform.localPosition);
        // The offset may reach shakeAmount but not pass it; the extra 1e-4 only absorbs rounding.
        Assert.True(Vector3.Distance(cam.transform.localPosition, new Vector3(1, 2, 3)) <= shake.shakeAmount + 1e-4f);
        w.Run(0.1f);
        // The physics step and this run together outlast the 0.1 s. Both checks are exact, so
        // neither a leftover offset nor a negative remainder would pass.
        Assert.Equal(0f, shake.shakeDuration);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.localPosition);

        shake.shakeDuration = 0.1f;
        Time.timeScale = 0f;
        try
        {
            w.Run(1f);
            Assert.Equal(0.1f, shake.shakeDuration); // paused: it never runs out
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void The_celebration_orbit_turns_about_its_target_and_stops_turning_while_paused()
    {
        var w = Harness.VehicleWorld();
        var target = new GameObject("truck").transform;
        target.position = new Vector3(5, 0, 5);
        var cam = new GameObject("cam");
        cam.transform.position = new Vector3(5, 8, -15);
        var orbit = cam.AddComponent<CameraRotateAround>();
        orbit.target = target;
        orbit.rotationSpeed = 10f;
        w.Run(1f);
        var a = cam.transform.position - target.position;
        w.Run(2f);
        var b = cam.transform.position - target.position;
        // Only the horizontal parts are compared: 10 degrees a second over 2 s gives 20, with one
        // degree either way for frame timing.
        float turned = Mathf.SignedAngle(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z), Vector3.UnitY);
        Assert.InRange(turned, 19f, 21f);
        Assert.Equal(a.Length(), b.Length(), 2);
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(-b)) > 0.999f, "it keeps looking at the target");

        Time.timeScale = 0f;
        try
        {
            target.position = new Vector3(6, 0, 5);
            w.Run(1f);
            var c = cam.transform.position - target.position;
            // The target moved 1 m along x and the camera did not move, so the offset between them
            // changes by exactly -1 in x. Any turning while paused would break the equality.
            Assert.Equal(b + new Vector3(-1, 0, 0), c);
            Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(-c)) > 0.999f, "paused, it still looks at the target");
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void The_player_orbit_camera_takes_the_driven_vehicle_and_the_follow_rig_holds_still_for_an_orbit()
    {
        var (w, truck, follow, view) = Rig();
        var rotate = view.gameObject.AddComponent<CameraRotate>();
        w.Run(0.5f);
        Assert.Same(truck.transform, rotate.target);
        // Taken once the orbit camera has its target; the truck then drives for 2 s, and exact
        // equality shows that the rig does not creep after it.
        var rigAt = follow.transform.position;
        truck.SetAutopilotInput(1, 0, 0, false);
        w.Run(2f);
        Assert.Equal(rigAt, follow.transform.position);
    }

    [Fact]
    public void Orbit_camera_drags_clamp_the_pitch_and_tilt_turns_it_only_while_nothing_drags()
    {
        var w = Harness.VehicleWorld();
        var hook = new GameObject("hook").transform;
        var cam = new GameObject("craneCamera").AddComponent<OrbitCamera>();
        cam.target = hook;
        var area = new GameObject("drag").AddComponent<MobileDragOribit>();
        area.orbitCameraScript = cam;
        var e = new PointerEventData { button = 0, delta = new Vector2(0, -100) }; // 100 px upwards (screen y runs down)
        area.OnPointerDown(e);
        area.OnDrag(e);
        // The drag of -100 stops at the -90 limit.
        Assert.Equal(-90f, cam.currentY);
        Assert.True(cam.isDragging);
        e.delta = new Vector2(30, 40);
        area.OnDrag(e);
        Assert.Equal(30f, cam.currentX);
        // The next drag goes on from the clamped value: -90 + 40 = -50. Had the limit been applied
        // only to the displayed angle, the 10 degrees of excess would still be owed here.
        Assert.Equal(-50f, cam.currentY);
        e.button = 1;
        area.OnDrag(e);
        Assert.Equal(30f, cam.currentX); // only the primary pointer counts

        // a finger held still: the keys (the desktop's tilt) do nothing
        w.input.keys.Add(KeyCode.D);
        w.Run(0.5f);
        Assert.Equal(30f, cam.currentX);
        e.button = 0;
        area.OnPointerUp(e);
        Assert.False(cam.isDragging);
        w.Run(1f);
        // The key was held all along, so letting go of the pointer is enough to start the turning:
        // from 30 to beyond 40 degrees within the second.
        Assert.True(cam.currentX > 40f, $"the held key kept turning it ({cam.currentX:0.0})");

        // it settles on the wanted pose a share at a time
        var r = Mathf.Euler(cam.currentY, cam.currentX, 0);
        w.input.keys.Clear();
        w.Run(3f);
        // The angles are read again after the last run, so the wanted pose belongs to the same
        // moment as the camera position it is compared with.
        r = Mathf.Euler(cam.currentY, cam.currentX, 0);
        var wanted = hook.position - Vector3.Transform(Vector3.UnitZ, r) * cam.distance + new Vector3(0, cam.height, 0);
        Assert.True(Vector3.Distance(cam.transform.position, wanted) < 0.05f);
    }
}
