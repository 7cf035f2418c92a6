using HeavyHaul.Frame;
using HeavyHaul.Helicopter;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>
/// The cargo helicopter: the guided first flight, the helicopter made ready for a flight, and the helicopter hand-
/// over of a car.
/// </summary>
internal sealed class HelicopterFlow : GameplayFlow
{
    public HelicopterFlow(GamePlayManager gm) : base(gm) { }

    /// <summary>The scene's helicopter flight controller (null when the scene has no helicopter).</summary>
    internal HelicopterController? HelicopterFlight => gm.helicopter?.GetComponent<HelicopterController>();

    /// <summary>True while the player flies the helicopter: it is shown and its controls are up.</summary>
    internal bool FliesHelicopter => gm.helicopter is { activeInHierarchy: true } && gm.helicopterControls is { activeInHierarchy: true };

    /// <summary>
    /// The helicopter on the ground with its engine off, ready for a new flight: no engine force, no input left
    /// over, upright, and a body that moves again (a finished flight leaves it kinematic on the pad).
    /// </summary>
    internal void HelicopterReady()
    {
        var heli = HelicopterFlight;
        if (heli is null) return;
        heli.EngineForce = 0f;
        heli.hMove = default;
        heli.hTilt = default;
        heli.hTurn = 0f;
        var rb = gm.helicopter!.GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.isKinematic = false;
            rb.velocity = default;
            rb.angularVelocity = default;
        }
        var e = gm.helicopter.transform.localEulerAngles;
        gm.helicopter.transform.localEulerAngles = new System.Numerics.Vector3(0, e.Y, 0);
        Hide(gm.completeFiller);
    }

    internal void HeliUnLoad()
    {
        Hide(gm.heliUnLoadButton);
        var holder = gm.Holder;
        AnimEnable(holder?.helicopter, true);
        gm.FollowCamera?.SetTarget(Vehicles.Of(At(holder?.carPark, gm.carLoad)));
        if (gm.FollowCamera is { } follow) { follow.tpsDistance = 7f; follow.tpsHeight = 1.5f; }
        gm.Invoke(nameof(gm.DelayArrowON), 2f);
    }

    internal void HeliRampDown()
    {
        Time.timeScale = 1f;
        var holder = gm.Holder;
        Show(holder?.cMListBlend2);
        var first = scene.CutAwayFirstShot(holder?.cMListBlend2);
        if (first is not null && gm.rccCamera is not null)
            first.transform.SetPositionAndRotation(gm.rccCamera.transform.position, gm.rccCamera.transform.rotation);
        Show(gm.brainCamera);
        Hide(gm.mainCamera);
        Show(gm.cutScenePanel);
        Hide(gm.controllerButtons);
        Hide(gm.mainCanves);
        AnimEnable(holder?.helicopter, true);
        Hide(gm.rampHeliButton);
        SoundManager.Instance?.PlaySingleSFX(SoundType.tollPlazaSound);
    }

    /// <summary>The helicopter, its controls and its camera come on: the player flies.</summary>
    internal void HelicopterShown()
    {
        Show(gm.helicopter);
        Show(gm.helicopterControls);
        Show(gm.helicopterCamera);
    }

    /// <summary>The guided helicopter level starts with only the first control lit and the others locked.</summary>
    internal void GuidedHelicopterControls()
    {
        Show(gm.dialogHeliPanel);
        Show(scene.HeliHighlight(gm.heliCount));
        for (int i = 1; i <= 4; i++) if (At(gm.heliControlsButtons, i)?.GetComponent<Selectable>() is { } touch) touch.interactable = false;
    }
}
