using HeavyHaul.Guidance;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

// The first job of a campaign (level 0 of the oil-tanker and car-transport modes): the walk to the office with its
// door, the conversation, the hand-over of the truck and the first-drive tutorial that follows it.
// What they do is written in flows/OpeningFlow.cs;
// the names below are the ones the scene, its buttons and animation events and the autopilot call.
public sealed partial class GamePlayManager
{
    // the first-drive tutorial of the driving HUD
    public ControllerTutorial? controllerTutorial;

    internal bool OpeningLevel => OpeningFlow.OpeningLevel;
    internal void OpeningLevelOn() => OpeningFlow.OpeningLevelOn();
    internal void OpeningDriveBegins() => OpeningFlow.OpeningDriveBegins();
    internal void OpeningTruckParked() => OpeningFlow.OpeningTruckParked();
}
