using HeavyHaul.Guidance;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

// The first job of a campaign (level 0 of the oil-tanker and car-transport modes): the walk to the office with its
// door, the conversation, the hand-over of the truck and the first-drive tutorial that follows it.
public sealed partial class GamePlayManager
{
    // the first-drive tutorial of the driving HUD
    public ControllerTutorial? controllerTutorial;

    private bool _firstDriveStarted;

    /// <summary>True in the first job of the oil-tanker or car-transport campaign.</summary>
    internal bool OpeningLevel => modeID is 0 or 1 && levelID == 0;

    /// <summary>The first job's scene set-up: the office door that closes behind the walk is the office's own.</summary>
    internal void OpeningLevelOn()
    {
        officeDoor ??= EnvironmentHolder.instance?.office;
        // the walk and the talk are filmed by the cinematic rig's output camera
        Show(brainCamera);
    }

    /// <summary>The truck has been handed over after the walk (or the skip): the drive begins with the tutorial,
    /// or, once it has been done, with the engine started and the stored control scheme. Runs once a level.</summary>
    internal void OpeningDriveBegins()
    {
        if (!OpeningLevel) return;
        // the player's follow view again
        Hide(brainCamera);
        if (_firstDriveStarted || controllerTutorial is not { } tut) return;
        _firstDriveStarted = true;
        tut.ActiveStartEngineBtn();
        if (tut.stage == ControllerTutorial.Stage.Done)
        {
            // the cab shows what the tutorial did: the engine runs
            isEngine = true;
            Hide(engineBtn);
        }
        else
        {
            isEngine = false;
            // the tutorial's own lever teaches the gear: the dashboard's shift hint would only talk over it
            Hide(gearHand);
        }
    }

    /// <summary>The truck drove into the first job's parking place: the tutorial's last step.</summary>
    internal void OpeningTruckParked()
    {
        if (!OpeningLevel || controllerTutorial is not { } tut) return;
        if (tut.stage == ControllerTutorial.Stage.Driving) tut.ActiveOffEngineButton();
    }
}
