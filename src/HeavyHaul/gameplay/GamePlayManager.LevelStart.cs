using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

// Level start: reading the hand-over from the menu, building the city and the level, switching the scene's
// objects per mode and level, and the short start flows (intro cut-scene, hand-over of the truck, skip).
// What they do is written in flows/LevelStartFlow.cs (and the opening, car-transport and helicopter flows for their start buttons);
// the names below are the ones the scene, its buttons and animation events and the autopilot call.
public sealed partial class GamePlayManager
{
    /// <summary>The six crossings kept green on the first driving level, in the order they are set.</summary>
    internal static readonly (string intersection, int road)[] Level1Greens =
    {
        ("Intersection_8", 2), ("Intersection_9", 1), ("Intersection_10", 0),
        ("Intersection_11", 2), ("Intersection_14", 0), ("Intersection_4", 2),
    };

    public override void OnEnable() => LevelStartFlow.OnEnable();
    public override void Start() => LevelStartFlow.Start();
    internal GameObject? LoadLevel(string path) => LevelStartFlow.LoadLevel(path);
    public void LevelOn() => LevelStartFlow.LevelOn();
    internal void GuidedHelicopterControls() => HelicopterFlow.GuidedHelicopterControls();
    public void EnvironmentOFF() => LevelStartFlow.EnvironmentOFF();
    public void CutScenePlay() => LevelStartFlow.CutScenePlay();
    public void ControlON() => LevelStartFlow.ControlON();
    public void CarUIButtons() => CarTransportFlow.CarUIButtons();
    public void TrailerPlay() => CarTransportFlow.TrailerPlay();
    public void Character_Go_Office() => OpeningFlow.Character_Go_Office();
    public void SkipTutorial() => OpeningFlow.SkipTutorial();
    public void TruckStart() => OpeningFlow.TruckStart();
    public void TruckON() => OpeningFlow.TruckON();
    public void CarCamON() => CarTransportFlow.CarCamON();
    public void DelayCameraChange() => CarTransportFlow.DelayCameraChange();
}
