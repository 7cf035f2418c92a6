using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;
using HeavyHaul.Platform.Roads;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// What the station builders hand back to the level: the objects the level holder names (positions, cut-scenes,
/// cameras, pipes, end point) and the stops the autopilot plans its drive around.
/// </summary>
internal sealed class LevelParts
{
    public readonly Transform root;
    public readonly LevelPlan plan;

    public GameObject? washPostion, tankerPumpPostion, tankerDeliveryPostion;
    public GameObject? camera, deliveryPointCamera, deliveryCutScene, refeneryCutScene, animationStaff;
    public GameObject? oilPipe, oilPipe2;
    public GameObject? endPoint, particle, target;
    /// <summary>Stations that show the end point when they are done (wash, delivery, trailer drop).</summary>
    public bool endShownByStation;
    public readonly List<AutopilotStop> stops = new();

    public LevelParts(Transform root, LevelPlan plan)
    {
        this.root = root;
        this.plan = plan;
    }

    public RoadPath path => plan.path;

    /// <summary>A station's own root at its place on the route: origin on the lane's centre, +Z along the drive.</summary>
    public GameObject StationRoot(string name, PlannedStation s)
        => Kit.WorldNode(name, root, s.frame.position, s.frame.rotation);

    /// <summary>A position marker on the route (where a flow puts the truck): on the lane, facing along the drive.</summary>
    public GameObject MarkerAt(string name, float at, Transform? parent = null)
    {
        var f = LevelPlanner.FrameAt(path, Math.Clamp(at, 0, path.length));
        return Kit.WorldNode(name, parent ?? root, f.position + new Vector3(0, 0.05f, 0), f.rotation);
    }

    public void Stop(AutopilotStop s) => stops.Add(s);
}
