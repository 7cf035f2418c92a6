/*
 * Turns the truck's physics callbacks into level progress by switching on the tag of the object it
 * touches. Entering a volume starts a coroutine, so a case can finish at once or wait through a
 * timed sequence under the fade; staying in an end volume fills the completion gauge; leaving one
 * sets new drag or mass or lowers a barrier. The long sequences are iterators whose waits the
 * entry coroutine passes on, and the two tanker ones end by scheduling ResetTruck, which frees the
 * truck. Shared state sits on GamePlayManager, and the trigger callbacks do nothing while its
 * instance is null.
 */
using System.Collections;
using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Ads;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Characters;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Events;

/// <summary>
/// On every drivable player truck: turns the truck's contacts with the level's tagged trigger volumes into
/// progress — station buttons, short faded sequences that park the truck at fixed spots, weather, road-sign
/// notices, and the completion gauge that ends the level.
/// </summary>
public sealed class PlayerCollision : Behaviour
{
    // "CarUnLoad" entries counted so far; back to 0 at the end of the refinery fill
    public int count;
    public int deliver;
    // the ship level's water sound and ship horn, silenced at the ship's end point
    public GameObject? waterSound;
    public GameObject? shipHoron;

    /// <summary>Gauge gain per physics step while standing in an end volume.</summary>
    public const float GaugeStep = 0.005f;

    /// <summary>
    /// These properties look their object up on each use, so code that reads them after a wait gets
    /// the truck or level that is current then, which may be null.
    /// </summary>
    private static GamePlayManager? Gm => GamePlayManager.Instance;
    private static LevelHolder? Level => Gm?.Holder;
    private static IVehicleController? Vehicle => Vehicles.ActivePlayer;
    private static GameObject? VehicleObject => Vehicles.ActivePlayer?.gameObject;

    private static GameObject? ParentOf(GameObject g) => g.transform.parent?.gameObject;

    private static void Kinematic(GameObject? g, bool on) => GamePlayManager.SetRigidbody(g, kinematic: on);

    private static void EngineRunning(bool on)
    {
        // The pattern reads the active vehicle once, so the null test and the write hit the same
        // object.
        if (Vehicle is { } v) v.engineRunning = on;
    }

    /// <summary>Hides the driving HUD behind the fade (two flows ask twice; harmless).</summary>
    private static void HideHud(GamePlayManager gm)
    {
        Hide(gm.controllerButtons);
        Hide(gm.mainCanves);
    }

    /// <summary>The truck halts at a station behind the fade: the HUD goes, the cut-scene bars come, the truck and
    /// the tanker are held still and the engine stops.</summary>
    private static void HaltAtStation(GamePlayManager gm, GameObject? vehicle)
    {
        // Both callers parent the tanker before this call. Nothing is released here: each caller
        // frees the tanker after its own waits, and the truck there or through ResetTruck.
        Show(gm.fadeScreen);
        HideHud(gm);
        Show(gm.cutScenePanel);
        Kinematic(vehicle, true);
        EngineRunning(false);
        Kinematic(gm.oilTanker, true);
    }

    /// <summary>Moves a tanker onto its parent's centre line (local x = 0).</summary>
    private static void CentreOnParent(GameObject? tanker)
    {
        if (tanker is null) return;
        // The position is relative to the parent, so the tanker must already hang under its truck.
        // A local position of (1.2, 0.5, -6) becomes (0, 0.5, -6): height and distance behind the
        // truck stay.
        var p = tanker.transform.localPosition;
        tanker.transform.localPosition = new Vector3(0, p.Y, p.Z);
    }

    /// <summary>Clears the yaw part of a tanker's local rotation so it lines up with the truck.</summary>
    private static void ClearLocalYaw(GameObject? tanker)
    {
        if (tanker is null) return;
        // This works on the quaternion's Y component, not on an angle in degrees; X, Z and W are
        // written back as read. It too is relative to the parent, so parenting comes first.
        var q = tanker.transform.localRotation;
        tanker.transform.localRotation = new Quaternion(q.X, 0, q.Z, q.W);
    }

    private static void ParentTankerTo(GameObject? tanker, GameObject? truck)
    {
        if (tanker is null || truck is null) return;
        // Passing true keeps the tanker's world pose, so it does not jump when it changes parent.
        // Any sideways offset or yaw it had is kept as a local value, which CentreOnParent and
        // ClearLocalYaw then remove.
        tanker.transform.SetParent(truck.transform, true);
    }

    // ------------------------------------------------------------------ entry

    public override void OnTriggerEnter(Collider other) => StartCoroutine(Entered(other.gameObject));

    private IEnumerator Entered(GameObject trigger)
    {
        // The manager, level and vehicle are read once, before any wait, and the cases below keep
        // using them. A tag without a case falls through the switch and has no effect.
        var gm = Gm;
        if (gm is null) yield break;
        var level = Level;
        var vehicle = VehicleObject;
        switch (trigger.tag)
        {
            case "TrailerCheckPoint":
                Hide(trigger);
                gm.checkPoint = true;
                Hide(gm.player);
                HideHud(gm);
                Show(gm.cutScenePanel);
                Show(level?.levelCutScene);
                if (gm.GrandchildCamera?.GetComponent<Camera>() is { } cam) cam.enabled = false;
                // This has to follow the Hide of gm.player above: swapping first would hide the
                // level's truck instead of the one being left.
                gm.player = level?.truck;
                break;

            case "ON":
                Show(OffEnvTarget(trigger));
                break;
            case "OFF":
                Hide(OffEnvTarget(trigger));
                break;

            case "Tyer":
                Vehicle?.DeflateWheel(WheelPosition.FrontLeft);
                EngineRunning(false);
                ParentTankerTo(gm.oilTanker, vehicle);
                break;

            case "Sand":
                Show(GamePlayManager.HolderOf(vehicle)?.sandStorm);
                // 35 is the index of the sand storm warning in SignTable, so moving that row means
                // changing this number.
                TraficSignManager.instance?.ShowSigh(35);
                break;
            case "SandStop":
                Hide(GamePlayManager.HolderOf(vehicle)?.sandStorm);
                break;

            case "CarGoEndPoint":
                // Iterating the steps here, instead of starting another coroutine, makes each wait
                // hold up this one, so the break is reached after the whole sequence has run.
                foreach (var step in CarDropOff(gm, level)) yield return step;
                break;

            case "TollPlaza":
                DisableBox(trigger);
                Show(gm.tollPayButton);
                // The parent object carries the barrier's animator; the matching exit case sends
                // the same kind of object "isDown".
                gm.tmpObj = ParentOf(trigger);
                GamePlayManager.AnimTrigger(gm.tmpObj, "isUp");
                SoundManager.Instance?.PlaySingleSFX(SoundType.tollPlazaSound);
                break;

            case "StopToll":
                Kinematic(gameObject, true);
                DisableBox(trigger);
                SoundManager.Instance?.PlaySingleSFX(SoundType.brakeSound);
                break;

            case "Snow":
                Show(GamePlayManager.HolderOf(vehicle)?.snow);
                break;
            case "StopSnow":
                Hide(GamePlayManager.HolderOf(vehicle)?.snow);
                break;

            case "Raing":
                Show(GamePlayManager.HolderOf(vehicle)?.rain);
                Show(gm.Scene.RainHint);
                break;
            case "StopRain":
                Hide(GamePlayManager.HolderOf(vehicle)?.rain);
                Hide(gm.Scene.RainHint); // the rain is over: nothing left to wipe
                break;

            case "Wash":
                gm.tmpWashPoint = ParentOf(trigger);
                // The truck is slowed by heavy drag while only the tanker is made kinematic. The
                // waiting and parking happen in DelayWash_Call, a coroutine of its own that does
                // not lift this drag.
                GamePlayManager.SetRigidbody(vehicle, drag: 35f);
                if (Vehicle is { } w) w.canControl = true;
                Show(gm.fadeScreen);
                HideHud(gm);
                ParentTankerTo(gm.oilTanker, vehicle);
                Kinematic(gm.oilTanker, true);
                StartCoroutine(DelayWash_Call());
                break;

            case "OilPump":
                var pump = ParentOf(trigger);
                Hide(gm.Scene.FuelStopMarker(pump));
                Hide(trigger);
                // The pump shares this field with the wash case, so it holds whichever station was
                // entered last. The truck then stays kinematic with its engine off when the oil
                // button appears.
                gm.tmpWashPoint = pump;
                Kinematic(vehicle, true);
                Hide(gm.reverseBeep);
                Hide(GamePlayManager.HolderOf(vehicle)?.driver);
                EngineRunning(false);
                Show(gm.oilButton);
                break;

            case "CarUnLoad":
                count++;
                // The first entry raises count to 1 and does nothing more; the second makes it 2,
                // hides the volume and offers the button. Because the test is >=, a count left at
                // 2 or more makes the next entry react at once.
                if (count >= 2)
                {
                    Hide(trigger);
                    Show(gm.carLoadButton);
                    Kinematic(gm.player, true);
                    gm.carUnLoad = true;
                }
                break;

            case "OilFill":
                foreach (var step in RefineryFill(gm, level, trigger)) yield return step;
                break;

            case "EndPointShip":
                Hide(waterSound);
                Hide(shipHoron);
                break;

            case "OilDelivered":
                foreach (var step in OilDelivery(gm, level, trigger)) yield return step;
                break;

            case "SpeedReduce":
                GamePlayManager.SetRigidbody(gm.player, drag: 0.3f);
                break;

            case "BoomBarrier":
                DisableBox(trigger);
                GamePlayManager.AnimEnable(trigger, true);
                SoundManager.Instance?.PlaySingleSFX(SoundType.tollPlazaSound);
                break;

            case "Sign":
                if (trigger.GetComponent<SignTriggerObject>() is { } sign) TraficSignManager.instance?.ShowSigh(sign.traficsign);
                break;

            case "SpeedControl":
                GamePlayManager.SetRigidbody(vehicle, mass: 2000f);
                break;

            case "AccidentCar":
                GamePlayManager.AnimEnable(ParentOf(trigger), true);
                break;

            case "DeAttach":
                // Drag and the loss of control come before the wait, so the truck loses its speed
                // during the 1.5 seconds of fade and the button appears once that time is over.
                GamePlayManager.SetRigidbody(vehicle, drag: 50f);
                if (Vehicle is { } d) d.canControl = false;
                Show(gm.fadeScreen);
                yield return new WaitForSeconds(1.5f);
                Hide(trigger);
                Show(gm.deAttachButton);
                Hide(gm.fadeScreen);
                break;
        }
    }

    /// <summary>
    /// Both the "ON" and the "OFF" case act on onObj. A volume without an OffEnv component gives
    /// null.
    /// </summary>
    private static GameObject? OffEnvTarget(GameObject trigger)
        => trigger.GetComponent<OffEnv>()?.onObj;

    private IEnumerable<object?> CarDropOff(GamePlayManager gm, LevelHolder? level)
    {
        Show(gm.fadeScreen);
        Show(GamePlayManager.At(gm.trucks, GamePlayManager.TruckId));
        yield return new WaitForSeconds(0.1f);
        // This disables the box on the truck itself, not the one on the volume that was entered.
        DisableBox(gameObject);
        yield return new WaitForSeconds(1f);
        Show(level?.levelCutScene);
        Hide(level?.endPoint);
        Hide(gm.engineBtn);
        HideHud(gm);
        gm.FollowView(false);
        GamePlayManager.PlaceAt(level?.levelCutScene, level?.cutScenePostion);
        Show(level?.playButton);
        yield return new WaitForSeconds(1f);
        Hide(gm.fadeScreen);
        // The truck goes last, after the final wait: this script runs on a player truck, and
        // hiding its own object earlier could cut the sequence short.
        Hide(gm.player);
    }

    private IEnumerable<object?> RefineryFill(GamePlayManager gm, LevelHolder? level, GameObject trigger)
    {
        // The waits add up to 3 seconds (0.5 + 1 + 1.5), and ResetTruck follows 2 seconds later,
        // so the truck is back at driving drag about 5 seconds after entry.
        var vehicle = VehicleObject;
        Hide(trigger);
        ParentTankerTo(gm.oilTanker, gm.MobileTruck);
        HaltAtStation(gm, vehicle);
        Hide(GamePlayManager.HolderOf(vehicle)?.driver);

        yield return new WaitForSeconds(0.5f);
        CentreOnParent(gm.oilTanker);
        GamePlayManager.PlaceAt(vehicle, level?.tankerDeliveryPostion);
        ClearLocalYaw(gm.oilTanker);
        HideHud(gm);

        yield return new WaitForSeconds(1f);
        Kinematic(vehicle, false);
        Kinematic(gm.oilTanker, false);

        yield return new WaitForSeconds(1.5f);
        Hide(gm.fadeScreen);
        Hide(gm.mainCamera);
        Show(level?.animationStaff);
        GamePlayManager.AnimTrigger(gm.Scene.RefineryWorker(level), "walk");
        Show(gm.Scene.RefineryWorking(level));
        // The truck stopped being kinematic 1.5 seconds ago, so this very high drag is what keeps
        // it from rolling until ResetTruck lowers it to 0.01.
        GamePlayManager.SetRigidbody(gm.player, drag: 500f);
        // The method is called by name, so it must stay free of parameters; nameof keeps the text
        // in step if it is renamed.
        Invoke(nameof(ResetTruck), 2f);
        count = 0;
    }

    private IEnumerable<object?> OilDelivery(GamePlayManager gm, LevelHolder? level, GameObject trigger)
    {
        var vehicle = VehicleObject;
        ParentTankerTo(gm.oilTanker, vehicle);
        Hide(trigger);
        HaltAtStation(gm, vehicle);

        yield return new WaitForSeconds(1.5f);
        // The tanker is a child of the truck by now, so placing the truck carries it along. Unlike
        // in the refinery fill, the truck stays kinematic until ResetTruck, about 5.5 seconds
        // after entry.
        GamePlayManager.PlaceAt(vehicle, level?.tankerPumpPostion);
        CentreOnParent(gm.oilTanker);
        HideHud(gm);

        yield return new WaitForSeconds(1f);
        Kinematic(gm.oilTanker, false);

        yield return new WaitForSeconds(1f);
        Hide(gm.fadeScreen);
        Show(level?.deliveryCutScene);
        GamePlayManager.AnimTrigger(Child(level?.deliveryCutScene, 0), "walk");
        ClearLocalYaw(gm.oilTanker);
        Invoke(nameof(ResetTruck), 2f);
    }

    /// <summary>Parks the truck in the wash bay behind the fade, then offers the wash button.</summary>
    public IEnumerator DelayWash_Call()
    {
        var gm = Gm;
        if (gm is null) yield break;
        // The wait gives the fade time to cover the screen before the truck is moved. The button
        // follows 2.5 seconds after the start.
        yield return new WaitForSeconds(1.5f);
        GamePlayManager.PlaceAt(VehicleObject, Level?.washPostion);
        yield return new WaitForSeconds(1f);
        Kinematic(gm.oilTanker, false);
        Hide(gm.fadeScreen);
        Show(gm.washButton);
    }

    /// <summary>Releases the truck and the tanker after a station sequence, at the normal driving drag.</summary>
    public void ResetTruck()
    {
        var gm = Gm;
        // A missing manager just means no tanker to free; the active vehicle is still released
        // below.
        Kinematic(gm?.oilTanker, false);
        var vehicle = VehicleObject;
        Kinematic(vehicle, false);
        GamePlayManager.SetRigidbody(vehicle, drag: 0.01f);
    }

    // ------------------------------------------------------------------ stay: the completion gauge

    public override void OnTriggerStay(Collider other)
    {
        var gm = Gm;
        if (gm is null) return;
        // This runs for each physics step and each overlapping collider, so the lines before the
        // gauge test are repeated many times and must be harmless to repeat. What follows the test
        // belongs to the step that fills the gauge.
        var volume = other.gameObject;
        if (volume.CompareTag("EndPoint"))
        {
            Hide(Child(volume, 0));
            Show(gm.completeFiller);
            GamePlayManager.SetRigidbody(gameObject, drag: 40f);
            ReleaseSteering(gm);
            if (!AddToGauge(gm)) return;
            // With the box off, this volume stops sending stay callbacks. The gauge remains full,
            // so without this the next step would complete the level again.
            DisableBox(volume);
            if (gm.rccCamera?.GetComponent<CameraShake>() is { } shake) shake.enabled = false;
            var orbit = gm.rccCamera?.GetComponent<CameraRotateAround>();
            if (orbit is not null) orbit.target = VehicleObject?.transform;
            // The top view and the orbit are for mode 0 except level 9: mode 0, level 3 gets both,
            // while mode 0, level 9 and mode 1 keep their camera mode. The orbit target is set in
            // all cases.
            if (gm.modeID == 0 && gm.levelID != 9)
            {
                if (gm.FollowCamera is { } follow) follow.cameraMode = FollowCameraMode.Top;
                if (orbit is not null) orbit.enabled = true;
            }
            Show(Level?.particle);
            Hide(gm.controllerButtons);
            Hide(gm.mainCanves);
            CompleteLevel(gm);
        }
        else if (volume.CompareTag("EndPointShip"))
        {
            // The ship ending shares the gauge and the completion with the road ending, but leaves
            // drag, steering and cameras alone.
            Hide(gm.cutScenePanel);
            Show(gm.completeFiller);
            if (!AddToGauge(gm)) return;
            DisableBox(volume);
            Show(Level?.particle);
            CompleteLevel(gm);
        }
    }

    /// <summary>Adds one step to the gauge; true once it is full.</summary>
    /// <summary>The physics step the gauge was last filled in: a truck made of several colliders overlaps the
    /// end volume with each of them, but the gauge fills once per step.</summary>
    private float _gaugeStepTime = -1f;

    private bool AddToGauge(GamePlayManager gm)
    {
        var gauge = gm.Scene.CompletionGauge;
        if (gauge is null) return false;
        // The stored time is copied from the same clock, so exact comparison is reliable, and the
        // starting value of -1 cannot match a real step. A second collider in the same step gets
        // false, just as a gauge that is not yet full does.
        if (_gaugeStepTime == Time.fixedTime) return false;
        _gaugeStepTime = Time.fixedTime;
        // At 0.005 per step a full gauge takes about 200 steps, or some 4 seconds if a physics
        // step lasts 0.02 seconds. This class does not lower the fill, so a truck that leaves and
        // returns carries on from where it was.
        gauge.fillAmount += GaugeStep;
        return gauge.fillAmount >= 1f;
    }

    private static void ReleaseSteering(GamePlayManager gm)
    {
        // An arrow still held when the truck arrives would otherwise stay pressed after the HUD is
        // hidden. The wheel is also centred and switched off, and nothing in this class switches
        // it on again.
        foreach (var b in new[] { gm.rightArrowButton, gm.leftArrowButton })
            if (b?.GetComponent<IOnScreenControl>() is { } c) c.pressing = false;
        if (gm.steeringHandle?.GetComponent<IOnScreenControl>() is { } wheel)
        {
            wheel.input = 0f;
            wheel.enabled = false;
        }
    }

    private void CompleteLevel(GamePlayManager gm)
    {
        Hide(gm.completeFiller);
        EngineRunning(false);
        Input.Vibrate();
        SoundManager.Instance?.PlaySingleSFX(SoundType.CelebrationSound);
        // There is no guard against a second call here, so the caller must disable the volume
        // first. The manager supplies the steps, but the coroutine runs on this truck's component.
        StartCoroutine(gm.CongratsPanel_Cal());
    }

    // ------------------------------------------------------------------ exit and collisions

    public override void OnTriggerExit(Collider other)
    {
        var gm = Gm;
        if (gm is null) return;
        var volume = other.gameObject;
        switch (volume.tag)
        {
            case "TollPlaza":
                DisableBox(volume);
                gm.tmpObj = ParentOf(volume);
                GamePlayManager.AnimTrigger(gm.tmpObj, "isDown");
                break;
            case "SpeedReduce":
                // Exit writes a fixed value, not the one from before entry: drag falls from 0.3
                // inside the volume to 0.015 here. The mass in "SpeedControl" works the same way,
                // 2000 inside and 3500 after.
                GamePlayManager.SetRigidbody(gm.player, drag: 0.015f);
                break;
            case "EndPoint":
                Show(Child(volume, 0));
                Hide(gm.completeFiller);
                // Leaving before the gauge is full eases the drag from 40 to 5, so the truck can
                // move off and come back for another try.
                GamePlayManager.SetRigidbody(gm.player, drag: 5f);
                break;
            case "SpeedControl":
                GamePlayManager.SetRigidbody(gm.player, mass: 3500f);
                break;
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider.CompareTag("Cone")) SoundManager.Instance?.PlaySingleSFX(SoundType.truckHitSound);
    }
}
