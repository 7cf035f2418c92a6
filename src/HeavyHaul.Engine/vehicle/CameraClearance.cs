using System.Numerics;

namespace HeavyHaul.Platform.Vehicle;

/// <summary>
/// Keeps a clear line from a follow camera to what it follows: when a solid thing stands between them (a
/// building's or a station's solid box, a tree's crown) the camera rises over it, or where no height clears
/// it comes in along the line to just before it; it goes back when the way is clear. Vehicles (the truck, its trailer, the traffic) and trigger volumes
/// do not count. Trees have no solids for the vehicles, so the scenery registers their crowns here as balls.
/// </summary>
public static class CameraClearance
{
    /// <summary>Metres kept between the camera and what it would be inside.</summary>
    public const float Margin = 0.6f;
    /// <summary>The camera never comes closer to the aim point than this.</summary>
    public const float MinDistance = 2.5f;
    private const float Cell = 32f;

    private static readonly object Gate = new();
    private static readonly Dictionary<(int, int), List<Vector4>> Balls = new();

    /// <summary>A ball the camera keeps out of (a tree's crown): centre and radius, world metres.</summary>
    public static void AddBlocker(Vector3 centre, float radius)
    {
        if (!(radius > 0) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return;
        var key = ((int)MathF.Floor(centre.X / Cell), (int)MathF.Floor(centre.Z / Cell));
        lock (Gate)
        {
            if (!Balls.TryGetValue(key, out var list)) Balls[key] = list = new List<Vector4>();
            var b = new Vector4(centre, radius);
            // the scenery may be built again (a new scene, a test): one ball per place
            foreach (var o in list) if (o == b) return;
            list.Add(b);
        }
    }

    /// <summary>Takes a ball away again (a test's, a removed tree's).</summary>
    public static void RemoveBlocker(Vector3 centre, float radius)
    {
        var key = ((int)MathF.Floor(centre.X / Cell), (int)MathF.Floor(centre.Z / Cell));
        lock (Gate) if (Balls.TryGetValue(key, out var list)) list.Remove(new Vector4(centre, radius));
    }

    private static Engine? _scenery;

    /// <summary>The balls count in the scene of <paramref name="engine"/> (the one whose scenery is built), in no other.</summary>
    public static void UseBlockersIn(Engine? engine) => _scenery = engine;

    public static int BlockerCount { get { lock (Gate) return Balls.Values.Sum(l => l.Count); } }

    /// <summary>
    /// The camera position on the line from <paramref name="aim"/> to <paramref name="wanted"/> that keeps the
    /// line clear: <paramref name="wanted"/> itself when nothing is between.
    /// </summary>
    public static Vector3 Clear(Vector3 aim, Vector3 wanted)
    {
        var d = wanted - aim;
        float len = d.Length();
        if (len <= MinDistance || !float.IsFinite(len)) return wanted;
        if (Free(aim, wanted, out float free)) return wanted;
        // first rise over it, as a crane shot would (coming in close would put the camera inside the
        // truck's own trailer); only when no height up to 15 m clears it, come in along the line
        for (float up = 3f; up <= 15f; up += 3f)
        {
            var high = wanted + new Vector3(0, up, 0);
            if (Free(aim, high, out _)) return high;
        }
        return aim + d / len * MathF.Max(MinDistance, free - Margin);
    }

    /// <summary>Whether the line from <paramref name="aim"/> to <paramref name="at"/> is clear; else how far it is free.</summary>
    private static bool Free(Vector3 aim, Vector3 at, out float free)
    {
        var d = at - aim;
        float len = d.Length();
        var dir = d / len;
        free = MathF.Min(FirstSolid(aim, dir, len + Margin), FirstBall(aim, dir, len + Margin));
        return free >= len + Margin;
    }

    private static float FirstSolid(Vector3 from, Vector3 dir, float max)
    {
        float travelled = 0f;
        var o = from;
        // vehicles on the line (the trailer behind the truck) are passed through: cast again from inside them
        for (int i = 0; i < 6; i++)
        {
            if (!Physics.Raycast(o, dir, out var hit, max - travelled, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                return float.PositiveInfinity;
            float at = travelled + hit.distance;
            if (hit.collider.attachedRigidbody is null) return at;
            travelled = at + 0.05f;
            o = from + dir * travelled;
            if (travelled >= max) return float.PositiveInfinity;
        }
        return float.PositiveInfinity;
    }

    private static float FirstBall(Vector3 from, Vector3 dir, float max)
    {
        float best = float.PositiveInfinity;
        if (!Engine.HasCurrent || Engine.Current != _scenery) return best;
        var to = from + dir * max;
        int x0 = (int)MathF.Floor((MathF.Min(from.X, to.X) - 12f) / Cell), x1 = (int)MathF.Floor((MathF.Max(from.X, to.X) + 12f) / Cell);
        int z0 = (int)MathF.Floor((MathF.Min(from.Z, to.Z) - 12f) / Cell), z1 = (int)MathF.Floor((MathF.Max(from.Z, to.Z) + 12f) / Cell);
        lock (Gate)
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!Balls.TryGetValue((x, z), out var list)) continue;
                    foreach (var b in list)
                    {
                        var c = new Vector3(b.X, b.Y, b.Z);
                        var oc = from - c;
                        float bq = Vector3.Dot(oc, dir), cq = oc.LengthSquared() - b.W * b.W;
                        if (cq <= 0f) continue; // the aim point itself is inside: nothing to come in for
                        float disc = bq * bq - cq;
                        if (disc < 0f) continue;
                        float t = -bq - MathF.Sqrt(disc);
                        if (t >= 0f && t < max && t < best) best = t;
                    }
                }
        }
        return best;
    }
}
