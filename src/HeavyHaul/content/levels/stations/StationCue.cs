using HeavyHaul.Characters;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// Lets a station's animator follow the pump: while it is shown it copies the gameplay controller's pump state
/// ("pipe connected") into the animator's bool "pump", so the station's clips (and the handlers their events
/// call) play when the player connects and disconnects the pipe.
/// </summary>
public sealed class StationCue : Behaviour
{
    public const string PumpBool = "pump";
    public Animator? animator;

    public override void Update()
    {
        var gm = GamePlayManager.Instance;
        if (gm is null || animator is null) return;
        animator.SetBool(PumpBool, gm.isPump);
    }

    /// <summary>
    /// Gives an object the pump states: idle, then (pipe connected) a clip whose event calls
    /// <paramref name="onConnected"/>, then (pipe disconnected) one whose event calls <paramref name="onDisconnected"/>.
    /// The handlers belong to the unloading behaviour (<c>AnimControl</c>) added here.
    /// </summary>
    internal static Animator AddPumpStates(GameObject go, string onConnected, string onDisconnected)
    {
        go.AddComponent<AnimControl>();
        var anim = go.AddComponent<Animator>();
        var idle = new AnimationClip("pump-idle", 0.1f);
        var pumping = new AnimationClip("pump-on", 0.6f).Event(0.3f, onConnected);
        var done = new AnimationClip("pump-off", 1.4f).Event(1.2f, onDisconnected);
        anim.AddState("Idle", idle, isDefault: true);
        anim.AddState("Pumping", pumping);
        anim.AddState("Done", done);
        anim.AddBoolTransition("Idle", PumpBool, true, "Pumping");
        anim.AddBoolTransition("Pumping", PumpBool, false, "Done");
        var cue = go.AddComponent<StationCue>();
        cue.animator = anim;
        return anim;
    }
}
