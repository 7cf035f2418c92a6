using System.Numerics;
using HeavyHaul.Autopilot;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

/// <summary>
/// How far along the level's route the player's truck has come: its route distance now (searched near where it
/// was, so a road that the route takes twice, once each way, never makes it jump) and the furthest it has been.
/// Putting the truck back on the road and the next-stop questions read it.
/// </summary>
public sealed class RouteProgress : Behaviour
{
    /// <summary>Metres around the last known place that the next place is searched in.</summary>
    public const float Window = 120f;
    /// <summary>The truck counts as on the route when it is this close to it sideways, metres.</summary>
    public const float OnRoute = 12f;

    private AutopilotRoute? _route;
    private RouteTrack? _track;

    /// <summary>Route distance of the truck's origin now (the last place it was on the route).</summary>
    public float at { get; private set; }
    /// <summary>The furthest route distance the truck's origin has reached.</summary>
    public float furthest { get; private set; }
    /// <summary>Sideways distance from the route at the last look, metres.</summary>
    public float offset { get; private set; }

    /// <summary>The controller's progress keeper, if the scene has one.</summary>
    public static RouteProgress? Of(GamePlayManager? gm) => gm?.GetComponent<RouteProgress>();

    /// <summary>The level's route made ready for searching (null when the level has none).</summary>
    public RouteTrack? Track
    {
        get
        {
            var route = AutopilotRoute.Current;
            if (route?.path is null) { _route = null; _track = null; return null; }
            if (route != _route || _track is null || _track.path != route.path)
            {
                _route = route;
                _track = new RouteTrack(route.path);
                at = furthest = Math.Clamp(route.truckStartAt, 0f, _track.length);
                offset = 0f;
            }
            return _track;
        }
    }

    public override void Update()
    {
        if (GamePlayManager.ActiveVehicle is { } v) Observe(v.transform.position, v.transform.forward);
    }

    /// <summary>Takes in where the truck is now.</summary>
    public void Observe(Vector3 position, Vector3 forward)
    {
        var track = Track;
        if (track is null) return;
        float s = Nearest(track, position, at, Window, out float off);
        if (off > OnRoute)
        {
            // moved somewhere by a flow (a station's parking spot), or driven a long way off: the whole route, if
            // the truck stands on it facing its way
            float g = track.Project(position, 0f, track.length, out float gOff);
            var dir = track.PointAt(g + 2f) - track.PointAt(g - 2f);
            dir.Y = 0;
            forward.Y = 0;
            bool along = dir.LengthSquared() > 1e-4f && forward.LengthSquared() > 1e-4f
                && Vector3.Dot(Vector3.Normalize(dir), Vector3.Normalize(forward)) > 0.5f;
            if (gOff > 6f || !along)
            {
                offset = off;
                return;
            }
            s = g;
            off = gOff;
        }
        at = s;
        offset = off;
        if (s > furthest) furthest = s;
    }

    /// <summary>Metres of route away from <c>around</c> that count as one metre sideways: where the route comes back
    /// along the same road the other way (a loop round a block), the pass the truck is on wins over the lane beside it.</summary>
    public const float AlongWeight = 0.25f;

    /// <summary>The route distance nearest to <paramref name="p"/> within <paramref name="window"/> of
    /// <paramref name="around"/>, farther ones counting a little farther away; gives the sideways distance.</summary>
    public static float Nearest(RouteTrack track, Vector3 p, float around, float window, out float offset)
    {
        float from = Math.Max(0f, around - window), to = Math.Min(track.length, around + window);
        var fp = new Vector3(p.X, 0, p.Z);
        float bestCost = float.MaxValue, bestS = around, bestOff = float.MaxValue;
        var a = track.PointAt(from);
        for (float s0 = from; s0 < to; s0 += RouteTrack.Step)
        {
            float s1 = Math.Min(to, s0 + RouteTrack.Step);
            var b = track.PointAt(s1);
            var p0 = new Vector3(a.X, 0, a.Z);
            var seg = new Vector3(b.X, 0, b.Z) - p0;
            float len2 = seg.LengthSquared();
            float t = len2 < 1e-9f ? 0f : Math.Clamp(Vector3.Dot(fp - p0, seg) / len2, 0f, 1f);
            float d = Vector3.Distance(p0 + seg * t, fp);
            float s = s0 + (s1 - s0) * t;
            float cost = d + AlongWeight * MathF.Abs(s - around);
            if (cost < bestCost) { bestCost = cost; bestS = s; bestOff = d; }
            a = b;
        }
        offset = bestOff;
        return bestS;
    }

    /// <summary>Forgets the route (a new level template, a test that places the truck by hand).</summary>
    public void Restart()
    {
        _route = null;
        _track = null;
    }
}
