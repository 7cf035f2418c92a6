using System.Collections;
using HeavyHaul.Guidance;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>
/// The first job of a campaign (level 0): the walk to the office, the skip, the hand-over of the truck and the
/// first-drive tutorial that follows it.
/// </summary>
internal sealed class OpeningFlow : GameplayFlow
{
    public OpeningFlow(GamePlayManager gm) : base(gm) { }

    private bool _firstDriveStarted;

    /// <summary>True in the first job of the oil-tanker or car-transport campaign.</summary>
    internal bool OpeningLevel => gm.modeID is 0 or 1 && gm.levelID == 0;

    /// <summary>The first job's scene set-up: the office door that closes behind the walk is the office's own.</summary>
    internal void OpeningLevelOn()
    {
        gm.officeDoor ??= EnvironmentHolder.instance?.office;
        // the walk and the talk are filmed by the cinematic rig's output camera
        Show(gm.brainCamera);
    }

    /// <summary>The truck has been handed over after the walk (or the skip): the drive begins with the tutorial,
    /// or, once it has been done, with the engine started and the stored control scheme. Runs once a level.</summary>
    internal void OpeningDriveBegins()
    {
        if (!OpeningLevel) return;
        // the player's follow view again
        Hide(gm.brainCamera);
        if (_firstDriveStarted || gm.controllerTutorial is not { } tut) return;
        _firstDriveStarted = true;
        tut.ActiveStartEngineBtn();
        if (tut.stage == ControllerTutorial.Stage.Done)
        {
            // the cab shows what the tutorial did: the engine runs
            gm.isEngine = true;
            Hide(gm.engineBtn);
        }
        else
        {
            gm.isEngine = false;
            // the tutorial's own lever teaches the gear: the dashboard's shift hint would only talk over it
            Hide(gm.gearHand);
        }
    }

    /// <summary>The truck drove into the first job's parking place: the tutorial's last step.</summary>
    internal void OpeningTruckParked()
    {
        if (!OpeningLevel || gm.controllerTutorial is not { } tut) return;
        if (tut.stage == ControllerTutorial.Stage.Driving) tut.ActiveOffEngineButton();
    }

    internal void Character_Go_Office()
    {
        var office = gm.levelOilTanker?.GetComponent<LevelHolder>();
        AnimTrigger(office?.driver, "walk");
        Hide(gm.driverButton);
        Show(scene.OfficeWalkBackShot(office));
        Hide(scene.OfficeSpot(office));
    }

    internal void SkipTutorial()
    {
        Show(gm.fadeScreen);
        Hide(gm.Holder?.banda);
        Hide(gm.skipButton);
        Hide(gm.dialogPanel);
        Hide(gm.dialogPanel2);
        gm.Invoke(nameof(TruckStart), 2f);
    }

    internal void TruckStart()
    {
        if (gm.modeID == 2) return;
        var truck = gm.MobileTruck;
        var holder = gm.Holder;
        Show(HolderOf(truck)?.driver);
        Show(gm.controllerButtons);
        Show(gm.mainCanves);
        gm.FollowView(true);
        Hide(gm.cutScenePanel);
        Hide(gm.fadeScreen);
        Hide(holder?.driver);
        Hide(holder?.officeCutScene);
        Show(gm.mainCamera);
        var v = Vehicles.Of(truck);
        if (gm.FollowCamera is { } follow)
        {
            follow.SetTarget(v);
            follow.tpsDistance = 10f;
            follow.tpsHeight = 1.9f;
        }
        if (v is not null) { v.canControl = true; v.engineRunning = true; }
        OpeningDriveBegins();
    }

    internal void TruckON() => gm.StartCoroutine(TruckOnSequence());

    private IEnumerator TruckOnSequence()
    {
        yield return new WaitForSeconds(1f);
        Hide(gm.fadeScreen);
        var truck = gm.MobileTruck;
        var holder = gm.Holder;
        Show(truck);
        if (truck is not null && holder?.truckPosition is { } spot)
            truck.transform.SetPositionAndRotation(spot.transform.position, spot.transform.rotation);
        var v = Vehicles.Of(truck);
        gm.FollowCamera?.SetTarget(v);
        Show(At(holder?.arrows, 0));
        Show(holder?.endPoint2);
        if (v is not null) { v.canControl = true; v.engineRunning = true; }
        yield return new WaitForSeconds(2f);
        Show(HolderOf(truck)?.arrow);
    }
}
