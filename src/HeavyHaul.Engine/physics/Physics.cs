/*
 * Answers ray casts and box overlaps for game code by passing them from the static class to the
 * current PhysicsSystem. Each query calls Flush, then searches two sources: solid shapes in the
 * Jitter tree, and trigger volumes in the system's own lists, tested as oriented boxes. Triggers
 * are looked at only when the query's setting, or the global one, allows it. The queries keep
 * working state in fields of the system (_rayMask, _proxyScratch, _queryStamp), so two must not
 * run on it at the same time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace HeavyHaul.Platform;

/// <summary>World-wide physics settings and queries (ray casts, box overlaps).</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits set, so the bit of any layer passes the mask test.
    /// </summary>
    public const int DefaultRaycastLayers = ~0;
    public const int AllLayers = ~0;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Acceleration of bodies that use gravity, m/s² (back to the default when a new world starts).</summary>
    public static Vector3 gravity = DefaultGravity;

    /// <summary>Whether queries see trigger volumes when they do not say (like the usual engine: yes).</summary>
    public static bool queriesHitTriggers = true;

    /// <summary>Casts a ray and reports the nearest collider it hits within <paramref name="maxDistance"/>.
    /// A collider the ray starts inside is not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsSystem.For().Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsSystem.For().Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The colliders that overlap an oriented box (half sizes, world centre and rotation).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A new array is returned on each call, empty when nothing overlaps, with solid colliders
        // ahead of triggers.
        var list = new List<Collider>();
        PhysicsSystem.For().OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, list);
        return list.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>Whether any collider overlaps the box.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Gathers the full list and looks only at its count, so it costs as much as OverlapBox and
        // does not stop at the first overlap.
        var list = new List<Collider>();
        PhysicsSystem.For().OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, list);
        return list.Count > 0;
    }
}

public sealed partial class PhysicsSystem
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    /// <summary>
    /// The tree hands its filter only the proxy, so Raycast leaves the layer mask here for RayPre
    /// to read.
    /// </summary>
    private int _rayMask;

    /// <summary>
    /// Rejects shapes whose collider is out of physics (id 0) or on an unwanted layer. Layer 3 is
    /// bit 8, so a mask of 8 accepts that layer alone.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy p)
        => p is ColliderShape s && s.owner.id != 0 && ((1 << s.owner.gameObject.layer) & _rayMask) != 0;

    // a ray that starts inside a shape reports it at distance 0 without a normal: not a hit for the game
    private static bool RayPost(DynamicTree.RayCastResult r) => !(r.Lambda <= 0f && r.Normal == JVector.Zero);

    private static bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        Flush();
        float len = direction.Length();
        // A direction of almost no length cannot be normalised. The negated comparison also turns
        // away a NaN distance, which a plain "<= 0" would let through.
        if (len < 1e-12f || !(maxDistance > 0)) return false;
        var dir = direction / len;
        _rayMask = layerMask;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = world.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda);
        else
            found = world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (found && proxy is ColliderShape s)
        {
            // The direction was normalised, so lambda is a distance in world units whatever length
            // the caller's vector had.
            hit.collider = s.owner;
            hit.distance = lambda;
            hit.point = origin + dir * lambda;
            hit.normal = normal;
        }
        else found = false;

        if (HitsTriggers(q))
        {
            // The solid hit sets the distance to beat, so a trigger behind a wall is not reported.
            // The grid is not walked along the ray: every cell's list is scanned, and the cost
            // grows with the number of triggers in it.
            float best = found ? hit.distance : maxDistance;
            TriggerRay(_bodyTriggers, origin, dir, layerMask, ref best, ref hit, ref found);
            foreach (var list in _grid.Values) TriggerRay(list, origin, dir, layerMask, ref best, ref hit, ref found);
            TriggerRay(_bigTriggers, origin, dir, layerMask, ref best, ref hit, ref found);
        }
        return found;
    }

    private static void TriggerRay(List<Collider> list, Vector3 origin, Vector3 dir, int mask, ref float best, ref RaycastHit hit, ref bool found)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (((1 << c.gameObject.layer) & mask) == 0) continue;
            // Once something is found, only a strictly nearer trigger replaces it, so a solid wins
            // a tie, and meeting the same trigger again in another list changes nothing. Before
            // that, a hit at exactly the maximum distance is accepted.
            if (c.box.Ray(origin, dir, best, out float d, out var n) && (!found || d < best))
            {
                best = d;
                found = true;
                hit.collider = c;
                hit.distance = d;
                hit.point = origin + dir * d;
                hit.normal = n;
            }
        }
    }

    internal void OverlapBox(Vector3 center, Vector3 half, Quaternion rot, int layerMask, QueryTriggerInteraction q, List<Collider> result)
    {
        Flush();
        var box = new Obb();
        // Negative half sizes and an unnormalised rotation are accepted here, because Obb needs a
        // unit rotation and positive sizes.
        box.Set(center, Quaternion.Normalize(rot), Vector3.Abs(half));
        _proxyScratch.Clear();
        var sink = new ProxySink(_proxyScratch);
        var aabb = new JBoundingBox(box.min, box.max);
        // The tree compares only axis-aligned bounds, so this yields candidates; a turned box can
        // have empty corners there, and the Obb test below settles each one.
        world.DynamicTree.Query(ref sink, in aabb);
        for (int i = 0; i < _proxyScratch.Count; i++)
        {
            if (_proxyScratch[i] is not ColliderShape cs) continue;
            var c = cs.owner;
            // Contains keeps a collider from being listed twice. The cheap checks come before the
            // separating-axis test.
            if (c.id == 0 || ((1 << c.gameObject.layer) & layerMask) == 0 || result.Contains(c)) continue;
            if (Obb.Overlap(box, c.box)) result.Add(c);
        }
        _proxyScratch.Clear();
        if (!HitsTriggers(q)) return;
        // A fresh number for this query marks the triggers already examined. One listed in two of
        // the visited cells is tested in the first and skipped in the second, without searching
        // the result list.
        int stamp = ++_queryStamp;
        void Test(List<Collider> list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.queryStamp == stamp) continue;
                // Marked before the layer and overlap tests, so a rejected trigger is not examined
                // again either.
                c.queryStamp = stamp;
                if (((1 << c.gameObject.layer) & layerMask) == 0) continue;
                if (box.AabbOverlaps(c.box) && Obb.Overlap(box, c.box)) result.Add(c);
            }
        }
        Test(_bodyTriggers);
        Test(_bigTriggers);
        // Cells divide only X and Z; height is left to the box tests. A box spanning cells 2 to 3
        // in X and 5 to 6 in Z looks up four cells, and those without an entry are passed over.
        int x0 = Cell(box.min.X), x1 = Cell(box.max.X), z0 = Cell(box.min.Z), z1 = Cell(box.max.Z);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_grid.TryGetValue(CellKey(x, z), out var list)) Test(list);
    }
}
