using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Autopilot;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The crane's stops of the metal-cargo job: at the loading quay ("ShipStop") and at the delivery yard
/// ("DeliveryStop"), each two volumes in the lane that the carrier passes through in turn (it counts two entries
/// before the crane button shows), with a painted bay.
/// </summary>
internal static class CraneStops
{
    public static void Build(LevelParts parts, PlannedStation s, LevelHolder holder)
    {
        bool ship = s.kind == StationKind.Crane;
        var f = s.frame;
        var root = parts.StationRoot(ship ? "ShipCraneStop" : "DeliveryCraneStop", s);
        var t = root.transform;
        string tag = ship ? "ShipStop" : "DeliveryStop";
        Kit.Shape("Bay", t, Vector3.Zero, Kit.Cached($"crane-bay-{f.laneWidth:0.0}", () => new MeshBuilder()
            .AddBox(new Vector3(-f.laneWidth * 0.5f + 0.15f, 0.07f, -10f), new Vector3(0.2f, 0.02f, 26f), Paint.Yellow)
            .AddBox(new Vector3(f.laneWidth * 0.5f - 0.15f, 0.07f, -10f), new Vector3(0.2f, 0.02f, 26f), Paint.Yellow)
            .AddBox(new Vector3(0, 0.07f, 3f), new Vector3(f.laneWidth - 0.3f, 0.02f, 0.4f), Paint.White)));
        // the carrier's middle stands about 12 m behind the truck's front: its two stop volumes lie there
        Kit.Volume(tag + "A", tag, t, new Vector3(0, 2f, -14f), new Vector3(f.laneWidth - 0.2f, 4f, 1.5f));
        Kit.Volume(tag + "B", tag, t, new Vector3(0, 2f, -11f), new Vector3(f.laneWidth - 0.2f, 4f, 1.5f));
        parts.Stop(new AutopilotStop
        {
            kind = StopKind.Drop,
            name = ship ? "ship crane stop" : "crane delivery stop",
            slowFrom = s.at - 60f,
            approachKmh = 10f,
            frontStopAt = s.at + 2f,
            passedAt = s.at + 3f,
        });
        _ = holder;
    }
}
