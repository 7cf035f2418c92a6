using HeavyHaul.Helicopter;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

// The cargo helicopter of the helicopter levels and the phone's helicopter job: what the controller knows of it.
public sealed partial class GamePlayManager
{
    /// <summary>The scene's helicopter flight controller (null when the scene has no helicopter).</summary>
    public HelicopterController? HelicopterFlight => helicopter?.GetComponent<HelicopterController>();

    /// <summary>True while the player flies the helicopter: it is shown and its controls are up.</summary>
    public bool FliesHelicopter => helicopter is { activeInHierarchy: true } && helicopterControls is { activeInHierarchy: true };

    /// <summary>
    /// The helicopter on the ground with its engine off, ready for a new flight: no engine force, no input left
    /// over, upright, and a body that moves again (a finished flight leaves it kinematic on the pad).
    /// </summary>
    public void HelicopterReady()
    {
        var heli = HelicopterFlight;
        if (heli is null) return;
        heli.EngineForce = 0f;
        heli.hMove = default;
        heli.hTilt = default;
        heli.hTurn = 0f;
        var rb = helicopter!.GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.isKinematic = false;
            rb.velocity = default;
            rb.angularVelocity = default;
        }
        var e = helicopter.transform.localEulerAngles;
        helicopter.transform.localEulerAngles = new System.Numerics.Vector3(0, e.Y, 0);
        Hide(completeFiller);
    }
}
