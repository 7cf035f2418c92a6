/*
 * Switches between driving and working the crane with one method, where gm.isCrane holds the
 * current mode and flips on each call. Entering swaps the views and controls and makes truck and
 * trailer kinematic, so physics cannot move them; leaving undoes this and also changes the
 * colliders of the loaded items.
 */
using HeavyHaul.Events;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>Crane mode: the crane view and controls in, the truck held; and back.</summary>
internal sealed class CraneFlow : GameplayFlow
{
    public CraneFlow(GamePlayManager gm) : base(gm) { }

    internal void CraneControl_FUN()
    {
        if (!gm.isCrane)
        {
            Hide(gm.craneButton);
            Hide(gm.mainCamera);
            Hide(gm.mainCanves);
            Hide(gm.truckControl);
            Show(gm.craneCamera);
            Show(gm.joyStickControl);
            Show(gm.craneCameraDrag);
            SetRigidbody(gm.truckTrailer, kinematic: true);
            SetRigidbody(gm.player, kinematic: true);
            gm.isCrane = true;
        }
        else
        {
            Show(gm.dropCrane);
            SetRigidbody(gm.truckTrailer, kinematic: false);
            SetRigidbody(ActiveVehicleObject, kinematic: false);
            Hide(gm.craneButton);
            Hide(gm.craneCamera);
            Hide(gm.joyStickControl);
            Hide(gm.craneCameraDrag);
            Show(gm.mainCamera);
            Show(gm.mainCanves);
            Show(gm.truckControl);
            gm.isCrane = false;
            // As triggers, the loaded boxes still report overlaps but no longer push against other
            // bodies. Without a TrailerHolder instance the loop runs zero times.
            foreach (var item in TrailerHolder.instance?.loadedItems ?? Enumerable.Empty<GameObject>())
                if (item.GetComponent<BoxCollider>() is { } box) box.isTrigger = true;
        }
    }
}
