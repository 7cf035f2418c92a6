using System.Numerics;
using HeavyHaul.Content.Vehicles;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>
/// The cab view (camera C) from inside a car of the car-transport jobs: looking ahead, nothing of the car's own
/// body stands in front of the road, and the bonnet's edge still shows at the foot of the picture.
/// </summary>
public sealed class CarCabViewTests
{
    /// <summary>Distance along the ray to the first triangle of the mesh it meets (Möller–Trumbore), if any.</summary>
    private static float? Hit(Mesh mesh, Vector3 from, Vector3 dir)
    {
        float? best = null;
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-8f) continue;
            float inv = 1f / det;
            Vector3 s = from - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(dir, q) * inv;
            if (w < 0 || u + w > 1) continue;
            float d = Vector3.Dot(e2, q) * inv;
            if (d > 1e-4f && (best is null || d < best)) best = d;
        }
        return best;
    }

    /// <summary>The follow camera's near clip plane: nothing nearer is drawn.</summary>
    private const float NearClip = 0.3f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_road_ahead_is_clear_of_the_cars_own_body(int style)
    {
        using var world = Harness.VehicleWorld();
        var car = VehicleFactory.CreateCar(style, 5, Vector3.Zero, Quaternion.Identity);
        var body = car.transform.Find("Body")!.GetComponent<MeshRenderer>()!.mesh!;
        var cab = car.GetComponent<VehicleController>()!.cabCamera!;
        var eye = cab.localPosition;
        var forward = Vector3.Transform(Vector3.UnitZ, cab.localRotation);
        Assert.True(forward.Z > 0.99f, "the view looks along the car");

        // the middle of the picture, from a little under the horizon to well above it and across the lanes
        var blocked = new List<string>();
        for (float up = -7f; up <= 20f; up += 3f)
            for (float side = -35f; side <= 35f; side += 5f)
            {
                var dir = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(-up, side, 0));
                if (Hit(body, eye, dir) is { } d && d > NearClip)
                    blocked.Add($"{up:0}° up, {side:0}° across: body {d:0.00} m ahead");
            }
        Assert.True(blocked.Count == 0, $"style {style}: the view is blocked at\n{string.Join("\n", blocked.Take(10))}");

        // looking down at the foot of the picture the bonnet shows, close in front
        var down = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(30f, 0, 0));
        Assert.True(Hit(body, eye, down) is < 2.5f, $"style {style}: the bonnet shows at the foot of the view");
    }
}
