using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Content.Helicopter;
using HeavyHaul.Content.Levels.Stations;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Levels;

/// <summary>
/// The helicopter levels of the car-transport templates (levels 4 and 8; level 4 also serves the phone's
/// helicopter job in free roam): the pad the helicopter starts from, the landing pad ("HeliPad") with its
/// celebration and the orbiting camera that shows the landing, any "doorOpen" volumes, and the flight data the
/// autopilot reads. Built from the level's data file (assets/levels/car/levelNN.json, its "helicopter" part).
/// </summary>
public static class HelicopterLevels
{
    public static readonly int[] Levels = { 4, 8 };

    public static bool IsHelicopterLevel(int level) => Array.IndexOf(Levels, level) >= 0;

    /// <summary>Ground height under a spot: the pavement inside city blocks, the grass outside.</summary>
    public static float GroundAt(float x, float z)
        => x > -750 && x < 750 && z > -600 && z < 600 ? Environment.WorldLayout.PavementHeight + 0.02f : 0.02f;

    /// <summary>Adds the helicopter parts of a level to its template root (and fills its level holder).</summary>
    public static HelicopterRoute Add(GameObject root, LevelHolder holder, int level)
    {
        var d = HelicopterLevelData.Load(level);
        var start = d.start.Position(GroundAt(d.start.x, d.start.z));
        var padAt = d.pad.Position(GroundAt(d.pad.x, d.pad.z));

        HelicopterModel.Pad("HeliBase", root.transform, start, d.start.Rotation, tag: "Untagged");
        var spot = Kit.WorldNode("heliStart", root.transform, start + new Vector3(0, HelicopterModel.PadHeight, 0), d.start.Rotation);
        var pad = HelicopterModel.Pad("HeliPad", root.transform, padAt, d.pad.Rotation);

        // the celebration over the pad and the camera that circles it when the helicopter has landed
        var fx = Kit.Hidden(Kit.WorldNode("CompleteParticles", root.transform, padAt + new Vector3(0, 9f, 0), Quaternion.Identity));
        Kit.Particles(fx, new Color(1f, 0.85f, 0.2f), 220f, new Vector3(18f, 4f, 18f), 3f, 0.12f);
        var camGo = Kit.WorldNode("carGoCamera", root.transform, padAt + new Vector3(-22f, 11f, -22f), Quaternion.Identity);
        var cam = camGo.AddComponent<Camera>();
        cam.depth = 3;
        cam.fieldOfView = 55f;
        cam.farClipPlane = 1500f;
        var orbit = camGo.AddComponent<CameraRotateAround>();
        orbit.target = pad.transform;
        orbit.rotationSpeed = 12f;
        orbit.enabled = false;
        camGo.SetActive(false);

        for (int i = 0; i < d.doorOpen.Count; i++)
        {
            var (at, size) = d.doorOpen[i];
            Kit.Volume("doorOpen" + i, "doorOpen", root.transform, at.Position(size.Y / 2f), size);
        }

        holder.particle = fx;
        holder.carGoCamera = camGo;
        holder.instruction = d.instructions;

        var placer = root.AddComponent<HelicopterStart>();
        placer.start = spot.transform;
        var route = root.AddComponent<HelicopterRoute>();
        route.level = level;
        route.start = spot.transform;
        route.pad = pad.transform;
        route.cruise = d.cruise;
        return route;
    }
}

/// <summary>What the autopilot needs of a helicopter level: the start, the landing pad and the cruise height.</summary>
public sealed class HelicopterRoute : Behaviour
{
    public static HelicopterRoute? Current { get; private set; }
    public int level;
    public Transform? start, pad;
    public float cruise = 45f;

    public override void OnEnable() => Current = this;

    public override void OnDisable()
    {
        if (Current == this) Current = null;
    }
}

/// <summary>
/// When a helicopter level starts (or the phone's helicopter job builds it into free roam), the scene's
/// helicopter stands on this level's start pad, engine off, at rest.
/// </summary>
public sealed class HelicopterStart : Behaviour
{
    public Transform? start;

    public override void Start()
    {
        var gm = GamePlayManager.Instance;
        var heli = gm?.helicopter;
        if (heli is null || start is null) return;
        heli.transform.SetPositionAndRotation(start.position, start.rotation);
        gm!.HelicopterReady();
        // the driving clock stays hidden on a flight: the completion panel shows the flight's clock
        if (gm.helicopterControls?.transform.Find(Gameplay.HelicopterHud.FlightTimerName) is { } clock) gm.TimerScript = clock.gameObject;
    }
}
