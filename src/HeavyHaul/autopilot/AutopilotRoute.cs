using HeavyHaul.Platform.Roads;
using HeavyHaul.Platform;

namespace HeavyHaul.Autopilot;

/// <summary>What the truck meets at a stop of its route.</summary>
public enum StopKind { Toll, Wash, Fuel, Refinery, Delivery, Ship, Drop, End, Event }

/// <summary>
/// A place on the route where the drive changes: a station the truck must come to slowly, or halt at.
/// Distances are route metres of the truck's front bumper.
/// </summary>
public sealed class AutopilotStop
{
    public StopKind kind;
    public string name = "";
    /// <summary>Where the slow approach begins.</summary>
    public float slowFrom;
    /// <summary>The speed to keep from <see cref="slowFrom"/> on, km/h.</summary>
    public float approachKmh = 12f;
    /// <summary>Where the front should come to rest (the station's volume lies just before it); NaN when the station's
    /// own flow stops the truck.</summary>
    public float frontStopAt = float.NaN;
    /// <summary>Where the station is over: once the front is past it, the stop no longer counts.</summary>
    public float passedAt;

    public override string ToString() => $"{name} ({kind}) at {slowFrom:0}..{passedAt:0} m";
}

/// <summary>A stretch of road where a sign asks for a lower speed.</summary>
public readonly record struct SpeedLimit(float from, float to, float kmh);

/// <summary>
/// The drive of a level for the autopilot: the lanes of the route on the road graph, where the truck starts, the
/// stops in route order and the signed speed limits. The level template carries it on its root.
/// </summary>
public sealed class AutopilotRoute : Behaviour
{
    public RoadPath? path;
    /// <summary>Route distance of the truck's origin (the middle of its wheelbase, on the ground) at the start.</summary>
    public float truckStartAt;
    public List<AutopilotStop> stops = new();
    public List<SpeedLimit> limits = new();
    /// <summary>Mode and level this route belongs to (for the log).</summary>
    public int mode, level;

    /// <summary>The route of the level being played, if its template carries one.</summary>
    public static AutopilotRoute? Current
    {
        get
        {
            var gm = Gameplay.GamePlayManager.Instance;
            return gm?.level?.GetComponent<AutopilotRoute>();
        }
    }
}
