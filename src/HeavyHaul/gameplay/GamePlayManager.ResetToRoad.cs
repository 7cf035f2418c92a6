using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

// "Reset to road": a truck that has left the road, jack-knifed, turned over or got stuck is put back on the
// road of the job's route (the nearest lane without one), in its right-hand lane, facing the next stop and
// short of it, upright with its trailer in line behind, behind the screen fade.
// What they do is written in flows/ResetToRoadFlow.cs;
// the names below are the ones the scene, its buttons and animation events and the autopilot call.
public sealed partial class GamePlayManager
{
    public void ResetToRoad() => ResetToRoadFlow.ResetToRoad();
    public static bool RoadSpotNear(Vector3 at, Vector3 heading, out Vector3 position, out Quaternion rotation) => ResetToRoadFlow.RoadSpotNear(at, heading, out position, out rotation);
    public void PutBackOnRoad() => ResetToRoadFlow.PutBackOnRoad();

    /// <summary>Seconds of the fade before the truck is put back.</summary>
    public const float ResetFadeSeconds = 1f;
}
