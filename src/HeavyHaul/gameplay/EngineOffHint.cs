using HeavyHaul.Content.Gameplay;
using HeavyHaul.Frame;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

/// <summary>
/// Gas with the engine off does nothing, so the player is told: while the driving controls are up and the
/// truck's engine is off pressing the gas brings up a line that names
/// the key bound to the engine — "ENGINE OFF: PRESS E TO START" — and that key (or a click on the line) starts it.
/// Where the START ENGINE button itself is up (the first drive), that button says it.
/// </summary>
public sealed class EngineOffHint : Behaviour
{
    public const string NoticeName = "engineOffHint";
    /// <summary>Seconds the line stays after the last press of the gas.</summary>
    public const float Seconds = 2.5f;
    /// <summary>Where it shows, pixels below the middle of the screen.</summary>
    public const float Y = 110f;

    /// <summary>The line as it reads with the key bound now.</summary>
    public static string Line => Strings.Format("ENGINE OFF: PRESS {key} TO START", ("key", HudKit.KeyName(GameplayHud.EngineKey)));

    private GameplayNotice? _notice;

    /// <summary>What the hint says now, or null.</summary>
    public string? Shown => _notice is not null && EngineObject.IsAlive(_notice) ? _notice.Shown : null;

    public override void Update()
    {
        var gm = GamePlayManager.Instance;
        if (gm is null || !EngineObject.IsAlive(gm)) return;
        var v = GamePlayManager.ActiveVehicle;
        bool driving = gm.controllerButtons is { activeInHierarchy: true } && Time.timeScale > 0.01f && v is not null
            && v.gameObject.activeInHierarchy;
        // a station holding the truck still, or a flat tyre waiting for its change, keeps the engine off on purpose
        bool dead = driving && !v!.engineRunning && !((v as VehicleController)?.isCranking ?? false)
            && v.gameObject.GetComponent<Rigidbody>() is not { isKinematic: true } && !Flat(v);
        if (!dead)
        {
            if (Shown is not null && (v?.engineRunning ?? false)) _notice!.Close();
            return;
        }
        // the START ENGINE button, where it is up (the first drive's lesson), says it and takes the key itself
        if (gm.engineBtn?.activeInHierarchy ?? false) return;
        if (DrivingInput.ReadPlayer().throttle < 0.3f) return;
        // the first drive's lesson teaches the engine itself, step by step
        if (GameObject.Find("ControllerTutorial")?.GetComponent<Guidance.ControllerTutorial>() is { stage: not (Guidance.ControllerTutorial.Stage.Idle or Guidance.ControllerTutorial.Stage.Done) }) return;
        _notice ??= GameplayNotice.Button(gm, NoticeName, GameplayHud.EngineKey, Y, StartEngine);
        _notice?.Set(Line, Seconds);
    }

    private static bool Flat(IVehicleController v)
    {
        if (v is not VehicleController vc) return false;
        foreach (var w in vc.wheels.wheels) if (w.deflated) return true;
        return false;
    }

    /// <summary>The line's key and click: the engine starts and the truck is the player's to drive.</summary>
    public void StartEngine()
    {
        var gm = GamePlayManager.Instance;
        var v = GamePlayManager.ActiveVehicle;
        if (gm is null || v is null) return;
        v.canControl = true;
        if (!v.engineRunning) v.StartEngine();
        gm.isEngine = true;
        Hide(gm.engineBtn);
        SoundManager.Instance?.PlaySingleSFX(SoundType.truckSound);
        _notice?.Close();
    }
}
