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

    /// <summary>
    /// The autopilot's stop at a station (places in metres along the route): it slows from <paramref name="slowFrom"/>,
    /// comes in at <paramref name="approachKmh"/>, brings the truck's front to <paramref name="frontStopAt"/> where the
    /// station halts it at a line (none where a flow parks the truck), and counts the station passed at
    /// <paramref name="passedAt"/>.
    /// </summary>
    public void StationStop(StopKind kind, string name, float slowFrom, float approachKmh, float passedAt, float frontStopAt = float.NaN)
        => Stop(new AutopilotStop { kind = kind, name = name, slowFrom = slowFrom, approachKmh = approachKmh, frontStopAt = frontStopAt, passedAt = passedAt });
}
