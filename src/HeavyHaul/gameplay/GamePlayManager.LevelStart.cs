/*
 * Takes the scene from the mode and level stored by the menu to a vehicle the player can drive.
 * OnEnable publishes the controller, copies the ids to LevelContext and builds the city; Start
 * then builds the level, and unless its content is broken goes on to LevelOn, the sound, the
 * steering and the mode 2 truck. LevelOn shows and hides scene objects per level, usually stopping
 * at a play or skip button. The later methods answer those buttons, cut-scene events and timed
 * calls, and hand over control. They share the player object, the follow camera and the level's
 * holder.
 */
using System.Collections;
using HeavyHaul.Ads;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Characters;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

// Level start: reading the hand-over from the menu, building the city and the level, switching the scene's
// objects per mode and level, and the short start flows (intro cut-scene, hand-over of the truck, skip).
public sealed partial class GamePlayManager
{
    /// <summary>The six crossings kept green on the first driving level, in the order they are set.</summary>
    internal static readonly (string intersection, int road)[] Level1Greens =
    {
        ("Intersection_8", 2), ("Intersection_9", 1), ("Intersection_10", 0),
        ("Intersection_11", 2), ("Intersection_14", 0), ("Intersection_4", 2),
    };

    /// <summary>
    /// Runs before Start, which relies on the ids read here. Instance and LevelContext are written
    /// before the city is created, so code that runs as the city comes up already finds the
    /// controller and the current level.
    /// </summary>
    public override void OnEnable()
    {
        Instance = this;
        RewardTargets.gameplay = this;
        modeID = PlayerPrefs.GetInt("ModeID");
        levelID = PlayerPrefs.GetInt("levelID");
        LevelContext.modeID = modeID;
        LevelContext.levelID = levelID;

        // Without the template the controller warns and carries on: environment is not assigned,
        // and the level still loads in Start.
        var env = Resources.Load("Environments");
        if (env is null) Debug.LogWarning("gameplay: no \"Environments\" template is registered; the level runs without the city");
        else environment = EngineObject.Instantiate(env);
    }

    public override void Start()
    {
        // Has to come before LoadLevel: the check further down stops on a current fault, so one
        // left from an earlier level would end this start as well.
        ContentFaults.Clear();
        // the desktop has no screen sleep to hold off; the window stays as it is
        SetText(autoSpeedText, Plain(currentSpeed));
        admanager.Current?.showBannerTop();
        admanager.Current?.hideBoxBanner();

        // The id is appended to the mode's path, so level 3 loads the oil tanker path followed by
        // 3. Mode 2 matches neither branch and builds no level here.
        if (modeID == 0)
        {
            level = LoadLevel(OilTankerPath + levelID);
            Analytics.LogEvent(AnalyticsEvents.OilTankerLevelPlay(levelID));
        }
        else if (modeID == 1)
        {
            level = LoadLevel(carTransportPath + levelID);
            Analytics.LogEvent(AnalyticsEvents.CarTransportLevelPlay(levelID));
        }
        // a level whose content is broken goes no further: its notice leads back to the menu
        if (ContentFaults.current is not null) return;

        // Reached also when LoadLevel returned null for a missing template, since that raises no
        // fault; the set-up below must therefore cope with having no level.
        LevelOn();

        // Level 0 is the opening: its music is stopped and the stored volumes are not applied
        // here, so the silence LevelOn gives the indicator and horn sources in mode 0 is not
        // overwritten by this block. The test looks at the level id alone, whatever the mode.
        if (levelID != 0)
        {
            SoundManager.Instance?.PlayMusicLoop(SoundType.GamePlayMusic);
            Volume(SoundManager.Instance?.BgAudioSource, PlayerPrefs.GetFloat("BGValue"));
            // Despite its key, this value sets the effects: one number drives the one-shot,
            // indicator and horn sources, while the background music takes its volume from
            // "BGValue".
            float fx = PlayerPrefs.GetFloat("MusicValue");
            Volume(SoundManager.Instance?.SfxAudioSource, fx);
            Volume(SoundManager.Instance?.indicatorAudioSource, fx);
            Volume(SoundManager.Instance?.SfxHoronAudioSource, fx);
            SetVolume();
        }
        else
        {
            SoundManager.Instance?.StopMusic();
        }
        // the steering the player chose holds in every mode and level (free roam and the opening too)
        ApplyScheme(PlayerPrefs.GetInt("Control"));

        // Mode 2 has no level template or play button, so the truck, the driving controls and the
        // cameras are brought up directly. The engine is left off, and the player has to start it.
        if (modeID == 2)
        {
            mobileMode = true;
            var truck = MobileTruck;
            Show(truck);
            Show(controllerButtons);
            Show(mainCanves);
            Show(mainCamera);
            FollowView(true);
            Hide(cutScenePanel);
            Hide(fadeScreen);
            Show(mobileJob);
            var v = Vehicles.Of(truck);
            if (v is not null) v.engineRunning = false;
            TraficSignManager.instance?.ShowSigh(34);
            Hide(map);
            Analytics.LogEvent(AnalyticsEvents.MobileModePlay);
            // LevelCheck follows three seconds later. HiddenFor has no entry for mode 2 and
            // returns Parts.None, so no part of the city is hidden and just the box banner is
            // taken down.
            Invoke(nameof(EnvironmentOFF), 3f);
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
            Debug.LogWarning($"gameplay: no level template at resource path \"{path}\" (mode {modeID}, level {levelID}); the scene stays as built");
            return null;
        }
        // Any failure while building becomes a fault the player can see, except running out of
        // memory, which is passed on to the caller.
        try { return EngineObject.Instantiate(t); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A LevelDataException already names the file, field and problem, so these are kept;
            // another exception is reported against the resource path with an empty field and its
            // type and message as the problem.
            var fault = e is Content.Levels.LevelDataException ld
                ? new ContentFault(ld.file, ld.field, ld.problem)
                : new ContentFault(path, "", $"the level could not be built ({e.GetType().Name}: {e.Message})");
            // Raised before the panel opens and null is returned; Start recognises the broken
            // level by the current fault and not by the null, which a missing template gives too.
            ContentFaults.Raise(fault);
            Content.Gameplay.ContentFaultPanel.Open(fault);
            return null;
        }
    }

    /// <summary>
    /// Used by levels 0 to 2 of mode 0 and levels 0 and 1 of mode 1, for which HiddenFor lists
    /// nothing. It needs EnvironmentHolder.instance, which is set when the city created in OnEnable
    /// is enabled.
    /// </summary>
    private void HideEnvironmentParts()
    {
        var env = EnvironmentHolder.instance;
        Hide(env?.env);
        Hide(env?.city2);
        Hide(env?.city3);
    }

    /// <summary>Switches the scene for the current mode and level.</summary>
    public void LevelOn()
    {
        var holder = Holder;
        var follow = FollowCamera;
        if (modeID == 0)
        {
            Show(map);
            // There is no default case: a level id above 12 gets the map and nothing else.
            switch (levelID)
            {
                case 0:
                    Hide(controllerButtons);
                    Show(skipButton);
                    Hide(mainCanves);
                    FollowView(false);
                    AnimTrigger(holder?.driver, "walk");
                    Show(cutScenePanel);
                    Volume(SoundManager.Instance?.indicatorAudioSource, 0f);
                    Volume(SoundManager.Instance?.SfxHoronAudioSource, 0f);
                    SetVolume();
                    HideEnvironmentParts();
                    OpeningLevelOn();
                    break;
                case 1:
                    Hide(player);
                    Hide(engineBtn);
                    Show(truckPlayButton);
                    Hide(controllerButtons);
                    Hide(mainCanves);
                    FollowView(true);
                    Show(mainCamera);
                    // The crossings are set one by one in table order, each with the index of the
                    // road that gets green, for example road 2 at "Intersection_8".
                    foreach (var (name, road) in Level1Greens) Traffic?.SetGreen(name, road);
                    if (follow is not null)
                    {
                        follow.SetTarget(Vehicles.Of(MobileTruck));
                        follow.tpsDistance = 23f;
                        follow.tpsHeight = 5f;
                    }
                    HideEnvironmentParts();
                    break;
                case 2:
                    // Switched off for the wait and the cut-scene; ControlON turns it on again
                    // when the player takes the truck.
                    if (follow is not null) follow.autoFocus = false;
                    Hide(player);
                    Hide(engineBtn);
                    Hide(controllerButtons);
                    Hide(mainCanves);
                    Show(oilTanker);
                    Show(pipeConnectShip);
                    HideEnvironmentParts();
                    break;
                case >= 3 and <= 12:
                    if (follow is not null) follow.autoFocus = false;
                    // the chase view of the first haul: further back, the default sat on the tanker's tail
                    if (follow is not null) { follow.tpsDistance = 23f; follow.tpsHeight = 5f; }
                    Hide(player);
                    Hide(engineBtn);
                    Hide(controllerButtons);
                    Hide(mainCanves);
                    FollowView(true);
                    Show(mainCamera);
                    Show(truckPlayButton);
                    break;
            }
        }
        else if (modeID == 1)
        {
            Show(carTrailer);
            Show(map);
            LevelOnCarTransport(holder);
        }
        else if (modeID == 2)
        {
            // The rest of the mode 2 set-up stands in Start, after this method returns; here just
            // the phone call is scheduled, two seconds on.
            Invoke(nameof(CallComingONMobile), 2f);
        }
    }

    /// <summary>Names, in one log line, the scene objects a level's set-up needs that this scene does not have.</summary>
    private void NeedsForLevel(params (string name, object? value)[] needs)
    {
        // An empty array counts as missing like a null, because there is nothing in it to show.
        // The method only reports; the caller carries on with what the scene has.
        var missing = needs.Where(n => n.value is null || n.value is Array { Length: 0 }).Select(n => n.name).ToList();
        if (missing.Count > 0)
            Debug.LogWarning($"gameplay: mode {modeID} level {levelID} needs {string.Join(", ", missing)}, which this scene does not have; that part of the set-up is skipped");
    }

    /// <summary>
    /// The needs are logged first, then the switch runs whatever was found missing. Levels 2 and 6,
    /// 3 and 7, and 4 and 8 share a case, with inner tests on levelID for what differs between the
    /// two.
    /// </summary>
    private void LevelOnCarTransport(LevelHolder? holder)
    {
        NeedsForLevel((nameof(carTrailer), carTrailer), ("level holder", holder));
        if (levelID is 3 or 7) NeedsForLevel((nameof(carParkTrailer), carParkTrailer), (nameof(brainCamera), brainCamera), (nameof(carUnLoadBtn), carUnLoadBtn));
        if (levelID is 4 or 8) NeedsForLevel((nameof(helicopter), helicopter), (nameof(helicopterControls), helicopterControls), (nameof(helicopterCamera), helicopterCamera));
        if (levelID == 4) NeedsForLevel((nameof(dialogHeliPanel), dialogHeliPanel), (nameof(heliControlsButtons), heliControlsButtons));
        if (levelID is 5 or 9) NeedsForLevel((nameof(heliUnLoadButton), heliUnLoadButton), (nameof(brainCamera), brainCamera));
        var trailerRb = carTrailer?.GetComponent<Rigidbody>();
        switch (levelID)
        {
            case 0:
                Show(skipButton);
                Hide(controllerButtons);
                Hide(mainCanves);
                Hide(carTrailer);
                FollowView(false);
                AnimTrigger(holder?.driver, "walk");
                Show(cutScenePanel);
                HideEnvironmentParts();
                OpeningLevelOn();
                break;
            case 1:
                Hide(player);
                Hide(engineBtn);
                Show(mainCamera);
                Show(carTrailer?.GetComponent<TrailerHolder>()?.carloadCollider);
                Show(carPlayButton);
                // carLoad picks both the car and its arrow, so the two arrays must keep the same
                // order. CarUIButtons reads the same index later to make this car the player.
                Show(At(holder?.carPark, carLoad));
                Show(At(holder?.arrows, carLoad));
                Show(trafficManager);
                if (Traffic is { } traffic) traffic.player = At(holder?.carPark, carLoad)?.transform;
                HideEnvironmentParts();
                break;
            case 2:
            case 6:
                Hide(engineBtn);
                Hide(controllerButtons);
                Hide(mainCanves);
                Show(mainCamera);
                FollowView(true);
                // Shows the first four cars on the trailer, indexes 0 to 3.
                for (int i = 0; i < 4; i++) Show(At(carLoadTrailer, i));
                Show(truckPlayButton);
                break;
            case 3:
            case 7:
                if (levelID == 3)
                {
                    // A kinematic body is not moved by forces or collisions, so the trailer holds
                    // still while the parked cars stand on or near it.
                    if (trailerRb is not null) trailerRb.isKinematic = true;
                    Show(At(carParkTrailer, 1));
                    Show(At(carParkTrailer, 0));
                    foreach (var i in new[] { 1, 0 })
                        if (Vehicles.Of(At(carParkTrailer, i)) is { } parked) parked.engineRunning = false;
                }
                // Slows scaled game time to three tenths: a wait of 3 scaled seconds now lasts 10
                // real ones. Timers that must keep real time have to use unscaled time.
                Time.timeScale = 0.3f;
                Hide(player);
                Hide(engineBtn);
                Hide(controllerButtons);
                Show(carUnLoadBtn);
                Hide(mainCanves);
                FollowView(false);
                Show(brainCamera);
                // Level 7 shows car 0 alone; level 3 has already shown cars 1 and 0 above and
                // switched their engines off.
                if (levelID == 7) Show(At(carParkTrailer, 0));
                break;
            case 4:
            case 8:
                Hide(player);
                Hide(engineBtn);
                Hide(controllerButtons);
                Hide(mainCanves);
                FollowView(false);
                Show(helicopter);
                Show(helicopterControls);
                Show(helicopterCamera);
                // Level 8 gets the same helicopter without the dialog and without locked controls.
                if (levelID == 4) GuidedHelicopterControls();
                break;
            case 5:
                Show(At(holder?.carPark, 1));
                Show(At(holder?.carPark, 0));
                Hide(player);
                Hide(engineBtn);
                Hide(controllerButtons);
                Show(heliUnLoadButton);
                Hide(mainCanves);
                FollowView(false);
                Show(brainCamera);
                Show(carTrailer?.GetComponent<TrailerHolder>()?.carloadCollider2);
                // From here on player means the first parked car, so TrailerPlay later sets the
                // drag on that car. The second car is shown too, but with its engine off.
                player = At(holder?.carPark, 0);
                if (Vehicles.Of(At(holder?.carPark, 1)) is { } second) second.engineRunning = false;
                // Deferred by a hundredth of a second, so the cameras are switched after this
                // set-up has finished; DelayCameraChange then copies the follow view's pose.
                Invoke(nameof(DelayCameraChange), 0.01f);
                break;
            case 9:
                Hide(player);
                Hide(engineBtn);
                Hide(controllerButtons);
                Show(heliUnLoadButton);
                Hide(mainCanves);
                FollowView(false);
                Show(brainCamera);
                Show(At(holder?.carPark, 0));
                player = At(holder?.carPark, 0);
                Invoke(nameof(DelayCameraChange), 0.01f);
                Invoke(nameof(CarCamON), 1.5f);
                break;
        }
    }

    /// <summary>The guided helicopter level starts with only the first control lit and the others locked.</summary>
    private void GuidedHelicopterControls()
    {
        Show(dialogHeliPanel);
        Show(Child(At(heliControlsButtons, heliCount), 1));
        // Starts at 1, so the control at index 0 is not locked by this loop and indexes 1 to 4
        // are. An entry without a Selectable is passed over.
        for (int i = 1; i <= 4; i++) if (At(heliControlsButtons, i)?.GetComponent<Selectable>() is { } touch) touch.interactable = false;
    }

    /// <summary>
    /// A method of its own so that Invoke can call it by name after a delay. In mode 0 level 5, for
    /// example, it hides city 2, city 3, the desert and the snow.
    /// </summary>
    public void EnvironmentOFF() => EnvironmentHolder.instance?.LevelCheck();

    /// <summary>The intro play button: the level's cut-scene drives the truck until its last event.</summary>
    public void CutScenePlay()
    {
        // The holder's animation moves the truck, so its body is made kinematic with gravity off;
        // otherwise physics would pull against the animated path. canControl is not touched: the
        // player gets the truck in ControlON.
        var holder = Holder;
        AnimEnable(holder?.levelCutScene, true);
        Hide(holder?.playButton);
        var v = ActiveVehicle;
        player = v?.gameObject;
        if (v is not null) v.engineRunning = true;
        SetRigidbody(player, kinematic: true, gravity: false);
        Show(reverseBeep);
        Show(cutScenePanel);
        Hide(panelInstruction);
    }

    /// <summary>Hands the truck to the player: controls on, engine running.</summary>
    public void ControlON()
    {
        var v = ActiveVehicle;
        if (v is not null) { v.canControl = true; v.engineRunning = true; }
        Show(mainCanves);
        Show(HolderOf(v?.gameObject)?.arrow);
        Hide(truckPlayButton);
        Show(controllerButtons);
        if (FollowCamera is { } follow) follow.autoFocus = true;
        Show(HolderOf(v?.gameObject)?.driver);
        // && binds tighter than ||, so this holds for mode 1 levels 2 and 6 and for mode 0 level
        // 1. These levels get a gear change and the gas and gear hints on top of the usual
        // hand-over.
        if (modeID == 1 && levelID is 2 or 6 || modeID == 0 && levelID == 1)
        {
            Gear_fun();
            Show(Child(gasButton, 1));
            Show(gearHand); // the truck stands in reverse: say how to shift out of it
        }
        SoundManager.Instance?.PlaySingleSFX(SoundType.truckSound);
    }

    /// <summary>
    /// Hands over a car instead of the truck: the one at carLoad becomes the player, which has to
    /// be the same index LevelOnCarTransport used when it showed the car.
    /// </summary>
    public void CarUIButtons()
    {
        var holder = Holder;
        Show(controllerButtons);
        Show(mainCanves);
        Hide(carPlayButton);
        var car = At(holder?.carPark, carLoad);
        Show(car?.GetComponent<CarCollision>()?.arrow);
        player = car;
        Hide(panelInstruction);
        SoundManager.Instance?.PlaySingleSFX(SoundType.carSound);
    }

    /// <summary>
    /// Ends the brain camera's view before the driving controls come up. The drag goes to whatever
    /// player holds, so player must already be the car to be driven.
    /// </summary>
    public void TrailerPlay()
    {
        Hide(brainCamera);
        Show(mainCamera);
        Hide(cutScenePanel);
        Show(controllerButtons);
        Show(mainCanves);
        Show(carTrailer?.GetComponent<TrailerHolder>()?.arrowIndicate);
        Hide(trailerPlayButton);
        SetRigidbody(player, drag: 0.01f);
        SoundManager.Instance?.PlaySingleSFX(SoundType.carSound);
    }

    /// <summary>
    /// Takes the holder from levelOilTanker and not from Holder as its neighbours do. The driver
    /// walks while child 1 of the office cut-scene replaces child 2.
    /// </summary>
    public void Character_Go_Office()
    {
        var office = levelOilTanker?.GetComponent<LevelHolder>();
        AnimTrigger(office?.driver, "walk");
        Hide(driverButton);
        Show(Child(office?.officeCutScene, 1));
        Hide(Child(office?.officeCutScene, 2));
    }

    /// <summary>
    /// The fade screen goes up first and covers the change; TruckStart takes it down two seconds
    /// later, once the truck's view is ready.
    /// </summary>
    public void SkipTutorial()
    {
        Show(fadeScreen);
        Hide(Holder?.banda);
        Hide(skipButton);
        Hide(dialogPanel);
        Hide(dialogPanel2);
        Invoke(nameof(TruckStart), 2f);
    }

    /// <summary>
    /// Leaves mode 2 alone, since Start has already set up its truck and the code below would give
    /// it control and a running engine.
    /// </summary>
    public void TruckStart()
    {
        if (modeID == 2) return;
        var truck = MobileTruck;
        var holder = Holder;
        Show(HolderOf(truck)?.driver);
        Show(controllerButtons);
        Show(mainCanves);
        FollowView(true);
        Hide(cutScenePanel);
        Hide(fadeScreen);
        Hide(holder?.driver);
        Hide(holder?.officeCutScene);
        Show(mainCamera);
        var v = Vehicles.Of(truck);
        if (FollowCamera is { } follow)
        {
            follow.SetTarget(v);
            // A closer view than the 23 by 5 used for the tanker hauls; it is set together with
            // the target so the camera goes straight to the truck.
            follow.tpsDistance = 10f;
            follow.tpsHeight = 1.9f;
        }
        if (v is not null) { v.canControl = true; v.engineRunning = true; }
        // Comes last, when the truck has its camera, control and running engine.
        OpeningDriveBegins();
    }

    /// <summary>
    /// Wraps the coroutine in a plain method that returns at once; each call starts another run of
    /// the sequence.
    /// </summary>
    public void TruckON() => StartCoroutine(TruckOnSequence());

    private IEnumerator TruckOnSequence()
    {
        // Counted from the call, the truck appears at 1 second and its arrow at 3, as the later
        // wait adds 2 more.
        yield return new WaitForSeconds(1f);
        Hide(fadeScreen);
        var truck = MobileTruck;
        var holder = Holder;
        Show(truck);
        // The truck moves only if both it and the holder's spot exist; without a spot it is shown
        // and handed over where it stands.
        if (truck is not null && holder?.truckPosition is { } spot)
            truck.transform.SetPositionAndRotation(spot.transform.position, spot.transform.rotation);
        var v = Vehicles.Of(truck);
        FollowCamera?.SetTarget(v);
        Show(At(holder?.arrows, 0));
        Show(holder?.endPoint2);
        if (v is not null) { v.canControl = true; v.engineRunning = true; }
        yield return new WaitForSeconds(2f);
        Show(HolderOf(truck)?.arrow);
    }

    /// <summary>
    /// The arrow belongs to car 0, the one level 9 made the player 1.5 seconds before this runs.
    /// </summary>
    public void CarCamON() => Show(At(Holder?.carPark, 0)?.GetComponent<CarCollision>()?.arrow);

    public void DelayCameraChange()
    {
        var list = Holder?.cMListBlend2;
        Show(list);
        // the cut-away starts where the follow view is
        if (Child(list, 0) is { } first && rccCamera is not null)
            first.transform.SetPositionAndRotation(rccCamera.transform.position, rccCamera.transform.rotation);
    }
}
