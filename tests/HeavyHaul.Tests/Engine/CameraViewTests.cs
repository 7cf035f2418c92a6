using System.Numerics;
using HeavyHaul.Content.Vehicles;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>
/// Every view of the camera cycle shows the road: the camera is not inside the truck's or the tanker's model
/// and nothing of theirs stands between it and the road it looks at; the chase view comes in before a
/// building that stands between it and the truck.
/// </summary>
public class CameraViewTests
{
    /// <summary>The world triangles of every mesh under <paramref name="root"/>.</summary>
    private static List<(Vector3 a, Vector3 b, Vector3 c)> Triangles(GameObject root)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is not { } m || !r.gameObject.activeInHierarchy) continue;
            var t = r.transform;
            for (int i = 0; i + 2 < m.triangles.Length; i += 3)
                list.Add((t.TransformPoint(m.vertices[m.triangles[i]]), t.TransformPoint(m.vertices[m.triangles[i + 1]]), t.TransformPoint(m.vertices[m.triangles[i + 2]])));
        }
        return list;
    }

    /// <summary>Whether the segment from <paramref name="p"/> to <paramref name="q"/> crosses a triangle.</summary>
    private static bool Crosses(List<(Vector3 a, Vector3 b, Vector3 c)> tris, Vector3 p, Vector3 q)
    {
        var d = q - p;
        foreach (var (a, b, c) in tris)
        {
            var e1 = b - a; var e2 = c - a;
            var h = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, h);
            if (MathF.Abs(det) < 1e-9f) continue;
            float inv = 1f / det;
            var s = p - a;
            float u = Vector3.Dot(s, h) * inv;
            if (u < 0 || u > 1) continue;
            var qv = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, qv) * inv;
            if (v < 0 || u + v > 1) continue;
            float t = Vector3.Dot(e2, qv) * inv;
            if (t > 1e-4f && t < 1f) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_view_of_the_cycle_sees_the_road_past_the_truck(int truckId)
    {
        var w = Harness.VehicleWorld();
        var truck = w.AddTruck(truckId, at: new Vector3(0, 0, 0));
        var tanker = VehicleFactory.CreateTanker(VehicleFactory.TankerPlaceBehind(truckId, Vector3.Zero, Quaternion.Identity), Quaternion.Identity);
        var rig = VehicleFactory.CreateCameraRig();
        var follow = rig.GetComponent<VehicleCamera>()!;
        follow.SetTarget(truck);
        var view = rig.transform.GetChild(0).GetChild(0);
        w.Run(1f);
        var tris = Triangles(truck.gameObject);
        tris.AddRange(Triangles(tanker));

        // the cycle of the C key on an oil level: cab, top, near chase, far chase
        var views = new (FollowCameraMode mode, float dist, float height)[]
            { (FollowCameraMode.FirstPerson, 0, 0), (FollowCameraMode.Top, 0, 0), (FollowCameraMode.ThirdPerson, 17f, 5f), (FollowCameraMode.ThirdPerson, 23f, 5.2f) };
        foreach (var (mode, dist, height) in views)
        {
            follow.cameraMode = mode;
            if (mode == FollowCameraMode.ThirdPerson) { follow.tpsDistance = dist; follow.tpsHeight = height; }
            w.Run(2f);
            var eye = view.position;
            // rays over the middle of the view that look down: how many reach the ground without meeting the
            // truck or tanker? (a bonnet in the lower part of a cab view is fine; a wall in front of it is not)
            int road = 0, rays = 0;
            for (float yaw = -24f; yaw <= 24f; yaw += 8f)
                for (float pitch = -14f; pitch <= 14f; pitch += 7f)
                {
                    var dir = Vector3.Transform(Vector3.UnitZ, view.rotation * Mathf.Euler(pitch, yaw, 0));
                    if (dir.Y > -0.02f) continue; // over the horizon
                    rays++;
                    float reach = MathF.Min(300f, (eye.Y - 0.02f) / -dir.Y);
                    if (!Crosses(tris, eye, eye + dir * reach)) road++;
                }
            Assert.True(rays > 0 && road >= rays * 0.4f, $"truck {truckId}, {mode} {dist}: only {road} of {rays} view rays reach the road past the truck");
        }
    }

    /// <summary>Whether the segment from <paramref name="p"/> to <paramref name="q"/> passes through a ball.</summary>
    private static bool Segment(Vector3 p, Vector3 q, Vector3 centre, float radius)
    {
        var d = q - p;
        float t = Math.Clamp(Vector3.Dot(centre - p, d) / d.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p + d * t, centre) < radius;
    }

    [Theory]
    [InlineData(false, false)] // a building's solid box: the camera rises over it
    [InlineData(false, true)]  // a tower too tall to rise over: the camera comes in before it
    [InlineData(true, false)]  // a tree's crown
    public void The_chase_view_clears_what_stands_between_it_and_the_truck_and_goes_back(bool tree, bool tall)
    {
        var w = Harness.VehicleWorld();
        var truck = w.AddTruck(0, at: new Vector3(0, 0, 0));
        CameraClearance.UseBlockersIn(Engine.Current); // this scene has "scenery": the test's tree
        var rig = VehicleFactory.CreateCameraRig();
        var follow = rig.GetComponent<VehicleCamera>()!;
        follow.SetTarget(truck);
        follow.cameraMode = FollowCameraMode.ThirdPerson;
        follow.tpsDistance = 23f;
        follow.tpsHeight = 5.2f;
        var view = rig.transform.GetChild(0).GetChild(0);
        w.Run(2f);
        var open = view.position;
        var aim = truck.transform.position + new Vector3(0, follow.lookHeight, 0);

        // something 12 m behind the truck, across the camera's line
        var at = aim + Vector3.Normalize(open - aim) * 12f;
        GameObject? wall = null;
        if (tree) CameraClearance.AddBlocker(at, 2.5f);
        else
        {
            wall = new GameObject("wall");
            wall.transform.position = at;
            wall.AddComponent<BoxCollider>().size = new Vector3(30f, tall ? 80f : 12f, 1f);
        }
        w.Run(0.5f);
        // the line from the camera to the truck is clear now (it rose over, or came in before)
        var seen = view.position;
        bool clear = tree
            ? !Segment(aim, seen, at, 2.5f)
            : !Physics.Raycast(aim, Vector3.Normalize(seen - aim), Vector3.Distance(aim, seen), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        if (tree) CameraClearance.RemoveBlocker(at, 2.5f);
        Assert.True(clear, $"the {(tree ? "tree" : "wall")} is still between the camera at {seen} and the truck");
        Assert.True(Vector3.Distance(aim, seen) >= CameraClearance.MinDistance - 0.01f);
        Assert.True(Vector3.Dot(view.forward, Vector3.Normalize(aim - view.position)) > 0.8f, "it still looks at the truck");

        if (wall is null) return;
        EngineObject.Destroy(wall); // the way is clear again: back out to the chase distance
        w.Run(2f);
        Assert.True(Vector3.Distance(view.position, open) < 0.5f, "the camera did not go back out");
    }
}
