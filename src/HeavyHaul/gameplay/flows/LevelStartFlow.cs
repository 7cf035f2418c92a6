using HeavyHaul.Ads;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>
/// Level start: the hand-over from the menu, building the city and the level, switching the scene's objects per
/// mode and level, the intro cut-scene and the hand-over of the truck.
/// </summary>
internal sealed class LevelStartFlow : GameplayFlow
{
    public LevelStartFlow(GamePlayManager gm) : base(gm) { }

    internal void OnEnable()
    {
        Instance = gm;
        RewardTargets.gameplay = gm;
        gm.modeID = PlayerPrefs.GetInt("ModeID");
        gm.levelID = PlayerPrefs.GetInt("levelID");
        LevelContext.modeID = gm.modeID;
        LevelContext.levelID = gm.levelID;

        var env = Resources.Load("Environments");
        if (env is null) Debug.LogWarning("gameplay: no \"Environments\" template is registered; the level runs without the city");
        else gm.environment = EngineObject.Instantiate(env);
    }

    internal void Start()
    {
        ContentFaults.Clear();
        // the desktop has no screen sleep to hold off; the window stays as it is
        SetText(gm.autoSpeedText, Plain(gm.currentSpeed));
        admanager.Current?.showBannerTop();
        admanager.Current?.hideBoxBanner();

        if (gm.modeID == 0)
        {
            gm.level = LoadLevel(gm.OilTankerPath + gm.levelID);
            Analytics.LogEvent(AnalyticsEvents.OilTankerLevelPlay(gm.levelID));
        }
        else if (gm.modeID == 1)
        {
            gm.level = LoadLevel(gm.carTransportPath + gm.levelID);
            Analytics.LogEvent(AnalyticsEvents.CarTransportLevelPlay(gm.levelID));
        }
        // a level whose content is broken goes no further: its notice leads back to the menu
        if (ContentFaults.current is not null) return;

        LevelOn();

        if (gm.levelID != 0)
        {
            SoundManager.Instance?.PlayMusicLoop(SoundType.GamePlayMusic);
            Volume(SoundManager.Instance?.BgAudioSource, PlayerPrefs.GetFloat("BGValue"));
            float fx = PlayerPrefs.GetFloat("MusicValue");
            Volume(SoundManager.Instance?.SfxAudioSource, fx);
            Volume(SoundManager.Instance?.indicatorAudioSource, fx);
            Volume(SoundManager.Instance?.SfxHoronAudioSource, fx);
            gm.SetVolume();
        }
        else
        {
            SoundManager.Instance?.StopMusic();
        }
        // the steering the player chose holds in every mode and level (free roam and the opening too)
        gm.ApplyScheme(PlayerPrefs.GetInt("Control"));

        if (gm.modeID == 2)
        {
            gm.mobileMode = true;
            var truck = gm.MobileTruck;
            Show(truck);
            Show(gm.controllerButtons);
            Show(gm.mainCanves);
            Show(gm.mainCamera);
            gm.FollowView(true);
            Hide(gm.cutScenePanel);
            Hide(gm.fadeScreen);
            Show(gm.mobileJob);
            var v = Vehicles.Of(truck);
            if (v is not null) v.engineRunning = false;
            TraficSignManager.instance?.ShowSigh(34);
            Hide(gm.map);
            Analytics.LogEvent(AnalyticsEvents.MobileModePlay);
            gm.Invoke(nameof(EnvironmentOFF), 3f);
        }
    }

    /// <summary>Builds a level template by resource path; a missing template is logged and leaves no level. A level
    /// whose content is broken (its data file missing or wrong) stops the start: the fault is raised and shown with
    /// the way back to the menu.</summary>
    internal GameObject? LoadLevel(string path)
    {
        var t = Resources.Load(path);
        if (t is null)
        {
            Debug.LogWarning($"gameplay: no level template at resource path \"{path}\" (mode {gm.modeID}, level {gm.levelID}); the scene stays as built");
            return null;
        }
        try { return EngineObject.Instantiate(t); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var fault = e is DataFileException ld
                ? new ContentFault(ld.file, ld.field, ld.problem)
                : new ContentFault(path, "", $"the level could not be built ({e.GetType().Name}: {e.Message})");
            ContentFaults.Raise(fault);
            Content.Gameplay.ContentFaultPanel.Open(fault);
            return null;
        }
    }

    private void HideEnvironmentParts()
    {
        var env = EnvironmentHolder.instance;
        Hide(env?.env);
        Hide(env?.city2);
        Hide(env?.city3);
    }

    /// <summary>The first job starts on foot: the driver walks to the office in the cut-scene, the skip button offered,
    /// the city's other districts away.</summary>
    private void OpeningWalkOn(LevelHolder? holder)
    {
        Hide(gm.controllerButtons);
        Show(gm.skipButton);
        Hide(gm.mainCanves);
        gm.FollowView(false);
        AnimTrigger(holder?.driver, "walk");
        Show(gm.cutScenePanel);
        HideEnvironmentParts();
        gm.OpeningLevelOn();
    }

    /// <summary>Switches the scene for the current mode and level.</summary>
    internal void LevelOn()
    {
        var holder = gm.Holder;
        var follow = gm.FollowCamera;
        if (gm.modeID == 0)
        {
            Show(gm.map);
            switch (gm.levelID)
            {
                case 0:
                    Volume(SoundManager.Instance?.indicatorAudioSource, 0f);
                    Volume(SoundManager.Instance?.SfxHoronAudioSource, 0f);
                    gm.SetVolume();
                    OpeningWalkOn(holder);
                    break;
                case 1:
                    Hide(gm.player);
                    Hide(gm.engineBtn);
                    Show(gm.truckPlayButton);
                    Hide(gm.controllerButtons);
                    Hide(gm.mainCanves);
                    gm.FollowView(true);
                    Show(gm.mainCamera);
                    foreach (var (name, road) in Level1Greens) gm.Traffic?.SetGreen(name, road);
                    if (follow is not null)
                    {
                        follow.SetTarget(Vehicles.Of(gm.MobileTruck));
                        follow.tpsDistance = CabFlow.ChaseDistance;
                        follow.tpsHeight = CabFlow.ChaseHeight;
                    }
                    HideEnvironmentParts();
                    break;
                case 2:
                    if (follow is not null) follow.autoFocus = false;
                    // the haul after the ship's fill drives in the same chase view as the others (the default sat
                    // low on the tanker's tail, its chassis filling the foot of the screen)
                    if (follow is not null) { follow.tpsDistance = CabFlow.ChaseDistance; follow.tpsHeight = CabFlow.ChaseHeight; }
                    Hide(gm.player);
                    Hide(gm.engineBtn);
                    Hide(gm.controllerButtons);
                    Hide(gm.mainCanves);
                    Show(gm.oilTanker);
                    Show(gm.pipeConnectShip);
                    HideEnvironmentParts();
                    break;
                case >= 3 and <= 12:
                    if (follow is not null) follow.autoFocus = false;
                    // the chase view of the first haul: further back, the default sat on the tanker's tail
                    if (follow is not null) { follow.tpsDistance = CabFlow.ChaseDistance; follow.tpsHeight = CabFlow.ChaseHeight; }
                    Hide(gm.player);
                    Hide(gm.engineBtn);
                    Hide(gm.controllerButtons);
                    Hide(gm.mainCanves);
                    gm.FollowView(true);
                    Show(gm.mainCamera);
                    Show(gm.truckPlayButton);
                    break;
            }
        }
        else if (gm.modeID == 1)
        {
            Show(gm.carTrailer);
            Show(gm.map);
            LevelOnCarTransport(holder);
        }
        else if (gm.modeID == 2)
        {
            gm.Invoke(nameof(gm.CallComingONMobile), 2f);
        }
    }

    /// <summary>Names, in one log line, the scene objects a level's set-up needs that this scene does not have.</summary>
    private void NeedsForLevel(params (string name, object? value)[] needs)
    {
        var missing = needs.Where(n => n.value is null || n.value is Array { Length: 0 }).Select(n => n.name).ToList();
        if (missing.Count > 0)
            Debug.LogWarning($"gameplay: mode {gm.modeID} level {gm.levelID} needs {string.Join(", ", missing)}, which this scene does not have; that part of the set-up is skipped");
    }

    private void LevelOnCarTransport(LevelHolder? holder)
    {
        NeedsForLevel((nameof(gm.carTrailer), gm.carTrailer), ("level holder", holder));
        if (gm.levelID is 3 or 7) NeedsForLevel((nameof(gm.carParkTrailer), gm.carParkTrailer), (nameof(gm.brainCamera), gm.brainCamera), (nameof(gm.carUnLoadBtn), gm.carUnLoadBtn));
        if (gm.levelID is 4 or 8) NeedsForLevel((nameof(gm.helicopter), gm.helicopter), (nameof(gm.helicopterControls), gm.helicopterControls), (nameof(gm.helicopterCamera), gm.helicopterCamera));
        if (gm.levelID == 4) NeedsForLevel((nameof(gm.dialogHeliPanel), gm.dialogHeliPanel), (nameof(gm.heliControlsButtons), gm.heliControlsButtons));
        if (gm.levelID is 5 or 9) NeedsForLevel((nameof(gm.heliUnLoadButton), gm.heliUnLoadButton), (nameof(gm.brainCamera), gm.brainCamera));
        var trailerRb = gm.carTrailer?.GetComponent<Rigidbody>();
        switch (gm.levelID)
        {
            case 0:
                Hide(gm.carTrailer);
                OpeningWalkOn(holder);
                break;
            case 1:
                Hide(gm.player);
                Hide(gm.engineBtn);
                Show(gm.mainCamera);
                Show(gm.carTrailer?.GetComponent<TrailerHolder>()?.carloadCollider);
                Show(gm.carPlayButton);
                Show(At(holder?.carPark, gm.carLoad));
                Show(At(holder?.arrows, gm.carLoad));
                Show(gm.trafficManager);
                if (gm.Traffic is { } traffic) traffic.player = At(holder?.carPark, gm.carLoad)?.transform;
                HideEnvironmentParts();
                break;
            case 2:
            case 6:
                Hide(gm.engineBtn);
                Hide(gm.controllerButtons);
                Hide(gm.mainCanves);
                Show(gm.mainCamera);
                gm.FollowView(true);
                for (int i = 0; i < 4; i++) Show(At(gm.carLoadTrailer, i));
                Show(gm.truckPlayButton);
                break;
            case 3:
            case 7:
                if (gm.levelID == 3)
                {
                    if (trailerRb is not null) trailerRb.isKinematic = true;
                    Show(At(gm.carParkTrailer, 1));
                    Show(At(gm.carParkTrailer, 0));
                    foreach (var i in new[] { 1, 0 })
                        if (Vehicles.Of(At(gm.carParkTrailer, i)) is { } parked) parked.engineRunning = false;
                }
                Time.timeScale = 0.3f;
                DrivingViewOff();
                Show(gm.carUnLoadBtn);
                Show(gm.brainCamera);
                if (gm.levelID == 7) Show(At(gm.carParkTrailer, 0));
                break;
            case 4:
            case 8:
                DrivingViewOff();
                gm.HelicopterShown();
                if (gm.levelID == 4) gm.GuidedHelicopterControls();
                break;
            case 5:
                Show(At(holder?.carPark, 1));
                Show(At(holder?.carPark, 0));
                DrivingViewOff();
                Show(gm.heliUnLoadButton);
                Show(gm.brainCamera);
                Show(gm.carTrailer?.GetComponent<TrailerHolder>()?.carloadCollider2);
                gm.player = At(holder?.carPark, 0);
                if (Vehicles.Of(At(holder?.carPark, 1)) is { } second) second.engineRunning = false;
                gm.Invoke(nameof(gm.DelayCameraChange), 0.01f);
                break;
            case 9:
                DrivingViewOff();
                Show(gm.heliUnLoadButton);
                Show(gm.brainCamera);
                Show(At(holder?.carPark, 0));
                gm.player = At(holder?.carPark, 0);
                gm.Invoke(nameof(gm.DelayCameraChange), 0.01f);
                gm.Invoke(nameof(gm.CarCamON), 1.5f);
                break;
        }
    }

    internal void EnvironmentOFF() => EnvironmentHolder.instance?.LevelCheck();

    /// <summary>The intro play button: the level's cut-scene drives the truck until its last event.</summary>
    internal void CutScenePlay()
    {
        var holder = gm.Holder;
        AnimEnable(holder?.levelCutScene, true);
        Hide(holder?.playButton);
        var v = ActiveVehicle;
        gm.player = v?.gameObject;
        if (v is not null) v.engineRunning = true;
        SetRigidbody(gm.player, kinematic: true, gravity: false);
        Show(gm.reverseBeep);
        Show(gm.cutScenePanel);
        Hide(gm.panelInstruction);
    }

    /// <summary>Hands the truck to the player: controls on, engine running.</summary>
    internal void ControlON()
    {
        var v = ActiveVehicle;
        if (v is not null) { v.canControl = true; v.engineRunning = true; }
        Show(gm.mainCanves);
        Show(HolderOf(v?.gameObject)?.arrow);
        Hide(gm.truckPlayButton);
        Show(gm.controllerButtons);
        if (gm.FollowCamera is { } follow) follow.autoFocus = true;
        Show(HolderOf(v?.gameObject)?.driver);
        if (gm.modeID == 1 && gm.levelID is 2 or 6 || gm.modeID == 0 && gm.levelID == 1)
        {
            gm.Gear_fun();
            Show(scene.GasReverseHint);
            Show(gm.gearHand); // the truck stands in reverse: say how to shift out of it
        }
        SoundManager.Instance?.PlaySingleSFX(SoundType.truckSound);
    }
}
