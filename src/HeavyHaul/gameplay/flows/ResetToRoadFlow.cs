using System.Collections;
using System.Numerics;
using HeavyHaul.Autopilot;
using HeavyHaul.Platform.Roads;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>
/// "Reset to road": a truck that has left the road, jack-knifed or got stuck is put back on the nearest lane (of
/// the route where the level has one), facing along it, with its trailer in line behind, behind the screen fade.
/// </summary>
internal sealed class ResetToRoadFlow : GameplayFlow
{
    public ResetToRoadFlow(GamePlayManager gm) : base(gm) { }

    private bool _resetting;

    /// <summary>The reset button and its key: puts the truck back on the road.</summary>
    internal void ResetToRoad()
    {
        if (_resetting || ActiveVehicleObject is null) return;
        gm.StartCoroutine(ResetSequence());
    }

    private IEnumerator ResetSequence()
    {
        _resetting = true;
        Show(gm.fadeScreen);
        yield return new WaitForSeconds(ResetFadeSeconds);
        PutBackOnRoad();
        Hide(gm.fadeScreen);
        _resetting = false;
    }

    /// <summary>Where the truck goes back to: a point on the road near <paramref name="at"/> and the way along it.</summary>
    internal static bool RoadSpotNear(Vector3 at, Vector3 heading, out Vector3 position, out Quaternion rotation)
    {
        position = at;
        rotation = Quaternion.Identity;
        if (AutopilotRoute.Current?.path is { } path)
        {
            float s = path.Project(at);
            var p = path.PositionAt(s);
            if (RoadNetwork.Flat(p - at).Length() < 60f)
            {
                // a little further on, so that the truck does not land on what it ran into
                s = MathF.Min(path.length, s + 6f);
                position = path.PositionAt(s);
                rotation = path.RotationAt(s);
                return true;
            }
        }
        var net = RoadNetwork.Current;
        if (net is null || !net.isBuilt) return false;
        var lp = net.NearestLanePoint(at, heading, 120f, roadLanesOnly: true);
        if (!lp.valid) return false;
        position = lp.position;
        var t = lp.tangent; t.Y = 0;
        rotation = Mathf.LookRotation(t.LengthSquared() > 1e-6f ? Vector3.Normalize(t) : Vector3.UnitZ);
        return true;
    }

    /// <summary>Puts the active truck (and the oil tanker when it pulls one) on the road at once.</summary>
    internal void PutBackOnRoad()
    {
        var truck = ActiveVehicleObject;
        if (truck is null) return;
        var tr = truck.transform;
        if (!RoadSpotNear(tr.position, tr.forward, out var pos, out var rot)) return;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        // the tanker stands as far behind as it did at the level's start
        float behind = 0f;
        bool tanker = gm.oilTanker is { activeInHierarchy: true } && gm.Holder is { } h && h.truckPosition is not null && h.trailerPostion is not null
            && Vector3.Distance(gm.oilTanker.transform.position, tr.position) < 40f;
        if (tanker) behind = Vector3.Distance(gm.Holder!.truckPosition!.transform.position, gm.Holder.trailerPostion!.transform.position);
        Settle(truck, pos + new Vector3(0, 0.3f, 0), rot);
        if (tanker) Settle(gm.oilTanker!, pos - forward * behind + new Vector3(0, 0.3f, 0), rot);
    }

    private static void Settle(GameObject go, Vector3 position, Quaternion rotation)
    {
        go.transform.SetPositionAndRotation(position, rotation);
        foreach (var rb in go.GetComponentsInChildren<Rigidbody>())
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
    }
}
