using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

/// <summary>
/// The parts of the scene's objects the flows reach below the controller's fields, found by their names in the
/// templates that build them. A part that is not where its template puts it is a content fault: it is said once,
/// with the template and the name, and the flow goes on without it.
/// </summary>
internal sealed class SceneHandles
{
    private readonly GamePlayManager gm;
    private readonly HashSet<string> _said = new();

    public SceneHandles(GamePlayManager gm) => this.gm = gm;

    private const string SceneTemplate = "the gameplay scene (content/gameplay/GameplayScene.cs)";
    private const string Hud = "the driving HUD (content/gameplay/GameplayHud.cs)";
    private const string HeliHud = "the helicopter HUD (content/gameplay/HelicopterHud.cs)";
    private const string WashTemplate = "the truck wash (content/levels/stations/WashStation.cs)";
    private const string FuelTemplate = "the fuel station (content/levels/stations/FuelStation.cs)";
    private const string OfficeTemplate = "the office walk (content/levels/stations/OfficeWalk.cs)";
    private const string CutAwayTemplate = "the carrier cut-away (content/levels/CarCutAways.cs)";
    private const string RefineryTemplate = "the refinery (content/levels/stations/RefineryStation.cs)";
    private const string CarrierTemplate = "the car carrier (content/vehicles/CarCarrier.cs)";

    // ---- the follow rig: mainCamera, its pivot, and the camera that renders the follow view (shake and orbit live there)
    public GameObject? FollowViewCamera => Part(gm.mainCamera, "Pivot/rccCamera", SceneTemplate);
    /// <summary>The loading view beside the follow camera, of the car-transport levels.</summary>
    public GameObject? CarLoadingCamera => Part(gm.mainCamera, "Pivot/" + Content.Gameplay.CarTransportSceneParts.LoadingCameraName, "the car-transport scene parts (content/gameplay/CarTransportSceneParts.cs)");

    // ---- the driving HUD
    public GameObject? GearDriveMark => Part(gm.gearBtn, "Drive", Hud);
    public GameObject? GearReverseMark => Part(gm.gearBtn, "Reverse", Hud);
    /// <summary>The "in reverse" hint over the gas pedal, shown on the levels that start in reverse.</summary>
    public GameObject? GasReverseHint => Part(gm.gasButton, "GasHint", Hud);
    /// <summary>The auto-drive switch's two texts.</summary>
    public GameObject?[] AutoDriveTexts => new[] { Part(gm.autoDriveButton, "Caption", Hud), Part(gm.autoDriveButton, "State", Hud) };
    public GameObject? RainHint => Part(gm.wiperButton, "RainHint", Hud);
    /// <summary>The refinery keypad's ready mark on its enter button.</summary>
    public GameObject? KeypadReadyMark => Part(gm.enterButton, "Ready", Hud);
    public GameObject? TankerFullMark => Part(gm.oilPopUp, "TankerFull", Hud);
    public Image? TankerGaugeFill => Part(gm.fillTankerImage, "Fill", Hud)?.GetComponent<Image>();
    public Text? TankerGaugePercent => Part(gm.fillTankerImage, "Percent", Hud)?.GetComponent<Text>();
    /// <summary>The completion gauge's bar.</summary>
    public Image? CompletionGauge => Part(gm.completeFiller, "Gauge", Hud)?.GetComponent<Image>();

    /// <summary>Writes the caption of a station button (the pipe buttons).</summary>
    public void SetCaption(GameObject? button, string text)
    {
        if (Part(button, "Caption", Hud)?.GetComponent<Text>() is { } t) t.text = text;
    }

    /// <summary>The blinking frame round helicopter control <paramref name="index"/>.</summary>
    public GameObject? HeliHighlight(int index) => Part(GamePlayManager.At(gm.heliControlsButtons, index), "Highlight", HeliHud);

    // ---- the station being served (tmpWashPoint): the wash bay or the fuel pump
    public GameObject? WashBrushes(GameObject? bay) => Part(bay, "Gantry/Brushes", WashTemplate);
    public GameObject? WashDriveInLight(GameObject? bay) => Part(bay, "DriveInLight", WashTemplate);
    public GameObject? FuelAttendant(GameObject? pump) => Part(pump, "Attendant", FuelTemplate);
    public GameObject? FuelCutScene(GameObject? pump) => Part(pump, "FuelCutScene", FuelTemplate);
    /// <summary>The marker over the fuel stop, put away when the truck has stopped at the pump.</summary>
    public GameObject? FuelStopMarker(GameObject? pump) => Part(pump, "StopMarker", FuelTemplate);

    // ---- level parts
    /// <summary>The office cut-scene's shot ahead of the driver on the way back, and the spot the office flows switch off.</summary>
    public GameObject? OfficeWalkBackShot(LevelHolder? office) => Part(office?.officeCutScene, "WalkBackCamera", OfficeTemplate);
    public GameObject? OfficeSpot(LevelHolder? office) => Part(office?.officeCutScene, "Spot", OfficeTemplate);
    /// <summary>The refinery's worker who walks to the rack, and the working lights and flow of the fill.</summary>
    public GameObject? RefineryWorker(LevelHolder? level) => Part(level?.animationStaff, "RefineryWorker", RefineryTemplate);
    public GameObject? RefineryWorking(LevelHolder? level) => Part(level?.refeneryCutScene, "Working", RefineryTemplate);
    /// <summary>The next load volume of a carrier deck (shown when the car before has been driven on).</summary>
    public GameObject? NextLoadVolume(GameObject? loadCollider)
        => loadCollider is null ? null : Part(loadCollider, loadCollider.name + "Next", CarrierTemplate);
    /// <summary>The close shot of the carrier's unloading cut-scene, on the ramp.</summary>
    public GameObject? UnloadCloseShot(GameObject? cutScene) => Part(cutScene, "Close", CarrierTemplate);
    /// <summary>The first shot of a carrier cut-away list: it starts where the follow view is.</summary>
    public GameObject? CutAwayFirstShot(GameObject? list) => Part(list, "FromFollowView", CutAwayTemplate);

    /// <summary>The part at <paramref name="path"/> (child names joined by '/') below <paramref name="owner"/>; null
    /// when the owner is missing, and a content warning naming <paramref name="template"/> when the part is.</summary>
    public GameObject? Part(GameObject? owner, string path, string template)
    {
        if (owner is null) return null;
        var found = owner.transform.Find(path)?.gameObject;
        if (found is null && _said.Add(owner.name + "/" + path))
            Debug.LogWarning($"content: {template}: '{owner.name}' has no part named '{path}'; that part of the flow is skipped");
        return found;
    }
}
