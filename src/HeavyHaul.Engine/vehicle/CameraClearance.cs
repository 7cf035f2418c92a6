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
    private static readonly Dictionary<(int, int), List<(Vector3 min, Vector3 max)>> Boxes = new();
    private static readonly Dictionary<(int, int), List<Vector4>> Posts = new();

    /// <summary>Metres the camera keeps from a post's axis (a traffic light's or a lamp's pole).</summary>
    public const float PostKeepOut = 1.6f;

    /// <summary>
    /// A box the camera keeps out of and sees past (a building as tall as it is drawn: the solids the vehicles
    /// meet join a row of buildings into one box as high as the lowest of them, and a view over that box would
    /// still look into the taller ones).
    /// </summary>
    public static void AddBox(Vector3 min, Vector3 max)
    {
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z) || max.X <= min.X || max.Y <= min.Y || max.Z <= min.Z) return;
        lock (Gate)
            for (int x = CellOf(min.X); x <= CellOf(max.X); x++)
                for (int z = CellOf(min.Z); z <= CellOf(max.Z); z++)
                {
                    if (!Boxes.TryGetValue((x, z), out var list)) Boxes[(x, z)] = list = new();
                    if (!list.Contains((min, max))) list.Add((min, max));
                }
    }

    /// <summary>
    /// A thin upright post from <paramref name="baseAt"/> up by <paramref name="height"/>: too thin to hide the
    /// truck, so the camera may look past it, but it never stands right beside it (the pole would fill the view).
    /// </summary>
    public static void AddPost(Vector3 baseAt, float height)
    {
        if (!(height > 0) || !float.IsFinite(baseAt.X + baseAt.Y + baseAt.Z)) return;
        var key = (CellOf(baseAt.X), CellOf(baseAt.Z));
        var p = new Vector4(baseAt.X, baseAt.Y, baseAt.Z, baseAt.Y + height);
        lock (Gate)
        {
            if (!Posts.TryGetValue(key, out var list)) Posts[key] = list = new();
            if (!list.Contains(p)) list.Add(p);
        }
    }

    /// <summary>Takes a box or a post away again (a test's).</summary>
    public static void RemoveBox(Vector3 min, Vector3 max)
    {
        lock (Gate) foreach (var l in Boxes.Values) l.Remove((min, max));
    }

    public static void RemovePost(Vector3 baseAt, float height)
    {
        lock (Gate) if (Posts.TryGetValue((CellOf(baseAt.X), CellOf(baseAt.Z)), out var l)) l.Remove(new Vector4(baseAt.X, baseAt.Y, baseAt.Z, baseAt.Y + height));
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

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
    public static Vector3 Clear(Vector3 aim, Vector3 wanted) => AwayFromPosts(aim, ClearLine(aim, wanted));

    private static Vector3 ClearLine(Vector3 aim, Vector3 wanted)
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
        free = MathF.Min(FirstSolid(aim, dir, len + Margin), MathF.Min(FirstBall(aim, dir, len + Margin), FirstBox(aim, dir, len + Margin)));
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

    private static float FirstBox(Vector3 from, Vector3 dir, float max)
    {
        float best = float.PositiveInfinity;
        if (!Engine.HasCurrent || Engine.Current != _scenery) return best;
        var to = from + dir * max;
        int x0 = CellOf(MathF.Min(from.X, to.X)), x1 = CellOf(MathF.Max(from.X, to.X));
        int z0 = CellOf(MathF.Min(from.Z, to.Z)), z1 = CellOf(MathF.Max(from.Z, to.Z));
        lock (Gate)
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!Boxes.TryGetValue((x, z), out var list)) continue;
                    foreach (var (mn, mx) in list)
                    {
                        // the aim point inside (a truck in a garage): nothing to come in for
                        if (from.X > mn.X && from.X < mx.X && from.Y > mn.Y && from.Y < mx.Y && from.Z > mn.Z && from.Z < mx.Z) continue;
                        if (Enter(from, dir, mn, mx, out float t) && t < max && t < best) best = t;
                    }
                }
        }
        return best;
    }

    /// <summary>Where a ray from outside first enters an axis-aligned box (slab test).</summary>
    private static bool Enter(Vector3 o, Vector3 d, Vector3 mn, Vector3 mx, out float t)
    {
        float near = 0f, far = float.PositiveInfinity;
        t = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? mn.X : i == 1 ? mn.Y : mn.Z, hi = i == 0 ? mx.X : i == 1 ? mx.Y : mx.Z;
            if (MathF.Abs(di) < 1e-8f) { if (oi < lo || oi > hi) return false; continue; }
            float a = (lo - oi) / di, b = (hi - oi) / di;
            if (a > b) (a, b) = (b, a);
            near = MathF.Max(near, a);
            far = MathF.Min(far, b);
            if (near > far) return false;
        }
        t = near;
        return true;
    }

    /// <summary>The camera moved sideways, out of <see cref="PostKeepOut"/> of every post beside it.</summary>
    private static Vector3 AwayFromPosts(Vector3 aim, Vector3 at)
    {
        if (!Engine.HasCurrent || Engine.Current != _scenery) return at;
        lock (Gate)
        {
            int cx = CellOf(at.X), cz = CellOf(at.Z);
            for (int x = cx - 1; x <= cx + 1; x++)
                for (int z = cz - 1; z <= cz + 1; z++)
                {
                    if (!Posts.TryGetValue((x, z), out var list)) continue;
                    foreach (var p in list)
                    {
                        if (at.Y < p.Y - 1f || at.Y > p.W + 1f) continue;
                        var off = new Vector2(at.X - p.X, at.Z - p.Z);
                        float dist = off.Length();
                        if (dist >= PostKeepOut) continue;
                        // straight out from the pole, or (right on its axis) to the side of the line to the truck
                        if (dist < 1e-3f)
                        {
                            var l = new Vector2(aim.X - at.X, aim.Z - at.Z);
                            off = l.LengthSquared() > 1e-6f ? new Vector2(-l.Y, l.X) : Vector2.UnitX;
                        }
                        off = Vector2.Normalize(off) * PostKeepOut;
                        at = new Vector3(p.X + off.X, at.Y, p.Z + off.Y);
                    }
                }
        }
        return at;
    }
}
