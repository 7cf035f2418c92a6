using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

// "Reset to road": a truck that has left the road, jack-knifed or got stuck is put back on the nearest lane
// (of the job's route where the level has one), facing along it, with its trailer in line behind, behind
// the screen fade.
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
