/*
 * Toggles the truck wash between running and finished, with gm.washClick deciding which half a
 * call runs. The starting call shows the brushes, switches to the top camera, starts the
 * count-down and stops the engine. The next call puts the wash scene away, restarts the engine and
 * shows the level's end point.
 */
using HeavyHaul.Characters;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>The truck wash: the first press starts the wash, the count-down ends it.</summary>
internal sealed class WashFlow : GameplayFlow
{
    public WashFlow(GamePlayManager gm) : base(gm) { }

    /// <summary>First call starts the wash; the count-down's call at its end finishes it.</summary>
    internal void TruckWash_FUN()
    {
        var v = ActiveVehicle;
        var brushes = scene.WashBrushes(gm.tmpWashPoint);
        if (!gm.washClick)
        {
            Hide(gm.washButton);
            AnimEnable(gm.tmpWashPoint, true);
            Show(brushes);
            Hide(scene.WashDriveInLight(gm.tmpWashPoint));
            if (scene.FollowViewCamera?.GetComponent<CameraShake>() is { } shake) shake.enabled = false;
            Show(gm.cutScenePanel);
            if (gm.FollowCamera is { } follow) follow.cameraMode = FollowCameraMode.Top;
            Show(gm.washCountDown);
            var counter = gm.GetComponent<Counter>();
            // Without a Counter nothing here schedules the second call, yet washClick is still set
            // below, so the next press ends the wash.
            if (counter is not null) counter.CountDown();
            else Debug.LogWarning("gameplay: no wash count-down on the controller; the wash waits for the button");
            if (v is not null) { v.fuelConsumptionRate = 0f; v.engineRunning = false; }
            SoundManager.Instance?.PlayIndicatorSFX(SoundType.carwashSound);
            gm.washClick = true;
        }
        else
        {
            Show(gm.controllerButtons);
            AnimEnable(gm.tmpWashPoint, false);
            AnimReset(gm.tmpWashPoint);
            Hide(brushes);
            if (v is not null)
            {
                // These are fixed values, not the ones held before the wash: a truck that came in
                // with a rate of 0.3 leaves with 0.2.
                v.useFuelConsumption = true;
                v.fuelConsumptionRate = 0.2f;
                v.engineRunning = true;
                SetRigidbody(v.gameObject, drag: 0.01f);
            }
            Show(gm.mainCanves);
            Hide(gm.washCountDown);
            Hide(gm.cutScenePanel);
            if (scene.FollowViewCamera?.GetComponent<CameraShake>() is { } shake) shake.enabled = false;
            if (gm.FollowCamera is { } follow) follow.cameraMode = FollowCameraMode.ThirdPerson;
            // Once active, the end point can serve as the minimap's goal, provided no route stop
            // lies ahead and the holder's target is inactive.
            Show(gm.Holder?.endPoint);
            TraficSignManager.instance?.ShowSigh(32);
            SoundManager.Instance?.StopIndicator();
            // Cleared so that the following call starts a new wash.
            gm.washClick = false;
        }
    }
}
