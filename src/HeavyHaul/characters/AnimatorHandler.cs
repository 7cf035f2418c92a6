/*
 * Moves a level between its staged scenes and play by showing and hiding objects that
 * GamePlayManager holds and by changing vehicle, camera and rigidbody state. In AnimatorHandler,
 * TruckControl brings the play view back and schedules CutSceneOFF, which restores driving;
 * CompletePanel_Cal schedules AnimatorON in the same way. In AnimControl, Deliverd or DeliverdShip
 * starts the Unload coroutine, which fills the gauge and then reveals what the next step needs;
 * the ControllBack methods return the view and empty the gauge. The manager is looked up afresh at
 * each use, and handlers return early or skip steps when it is missing.
 */
using HeavyHaul.Ads;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Gameplay.GamePlayManager;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Characters;

/// <summary>
/// Handlers that cut-scene, ramp and completion animations call at their key frames: each hands the truck,
/// the camera or the controls back, or moves the level on.
/// </summary>
public sealed class AnimatorHandler : Behaviour
{
    private static GamePlayManager? Gm => GamePlayManager.Instance;

    public void TruckControl()
    {
        var gm = Gm;
        if (gm is null) return;
        if (GetComponent<Animator>() is { } own) own.enabled = false;
        var holder = gm.Holder;
        Hide(Child(holder?.levelCutScene, 0));
        Show(gm.mainCamera);
        gm.FollowCamera?.SetTarget(Vehicles.ActivePlayer);
        Show(gm.controllerButtons);
        Show(gm.mainCanves);
        if (holder?.truckTrailer is { } trailer && Vehicles.ActivePlayer is { } v)
        {
            // Keeping the world pose stops the trailer from jumping as it becomes the truck's
            // child. The local position read next is then relative to the truck, and zeroing X
            // centres the trailer behind it: (0.4, 1.2, -6) becomes (0, 1.2, -6).
            trailer.transform.SetParent(v.transform, true);
            var lp = trailer.transform.localPosition;
            trailer.transform.localPosition = new(0, lp.Y, lp.Z);
        }
        Hide(gm.reverseBeep);
        Hide(gm.cutScenePanel);
        // The fade screen and canControl are left to CutSceneOFF, so the camera and trailer are
        // already in place when driving resumes.
        Invoke(nameof(CutSceneOFF), 1f);
    }

    public void FadeScreen() => Show(Gm?.fadeScreen);

    public void CutSceneOFF()
    {
        var gm = Gm;
        if (gm is null) return;
        Hide(gm.fadeScreen);
        Hide(gm.cutScenePanel);
        if (gm.FollowCamera is { } f) { f.tpsDistance = 27f; f.tpsHeight = 6.29f; }
        // The truck is picked by TruckId from the manager's list, not through ActivePlayer as in
        // TruckControl.
        if (Vehicles.Of(At(gm.trucks, TruckId)) is { } v) v.canControl = true;
    }

    public void CarLoad()
    {
        var gm = Gm;
        if (gm is null) return;
        // The same handler serves both directions. While carUnLoad is set, the manager's unloading
        // takes over, and the return keeps the loading view changes and CarLoad_fun from running
        // as well.
        if (gm.carUnLoad) { gm.CarUnLoad_fun(); return; }
        if (gm.GrandchildCamera?.GetComponent<Camera>() is { } cam) cam.enabled = true;
        Hide(gm.cameraCarTransport);
        Show(gm.truckTrailer?.GetComponent<TrailerHolder>()?.arrowIndicate);
        gm.CarLoad_fun();
    }

    public void RampUp_fun()
    {
        var gm = Gm;
        if (gm is null) return;
        var v = Vehicles.Of(gm.player);
        if (v is not null) v.canControl = true;
        // A kinematic body ignores forces, so canControl alone would not let the truck drive off.
        SetRigidbody(gm.player, kinematic: false);
        if (gm.FollowCamera is { } f) { f.SetTarget(v); f.tpsDistance = 33.67f; f.tpsHeight = 7.81f; }
        if (gm.GrandchildCamera?.GetComponent<Camera>() is { } cam) cam.enabled = true;
        Hide(gm.cameraCarTransport);
        Show(At(gm.carsOnTruck, 2));
    }

    public void RampDown()
    {
        var gm = Gm;
        if (gm is null) return;
        // The time scale is global, so any slow motion left from the cut-scene would carry on into
        // play without this reset.
        Time.timeScale = 1f;
        Hide(gm.brainCamera);
        Show(gm.mainCamera);
        Hide(gm.cutScenePanel);
        Show(gm.controllerButtons);
        Show(gm.mainCanves);
        SetRigidbody(At(gm.carParkTrailer, 0), drag: 0.01f);
    }

    public void SeatBelt() => gameObject.SetActive(false);

    public void CompletePanel_Cal()
    {
        var gm = Gm;
        if (gm is null) return;
        // Both IDs must be 0 to skip the ad: mode 0 level 0 goes without, while mode 1 level 0 and
        // mode 0 level 1 ask for one.
        if (!(gm.modeID == 0 && gm.levelID == 0)) admanager.Instance?.ShowGenericVideoAd();
        if (gm.TimerScript?.GetComponent<timerScript>() is { } timer)
        {
            // The timer stops before its text is copied, so the panel shows the final time.
            timer.enabled = false;
            if (gm.timeTextComplete is not null && timer.timeText is not null) gm.timeTextComplete.text = timer.timeText.text;
        }
        Show(gm.completePanel);
        Hide(gm.congratsPanel);
        Hide(gm.reverseBeep);
        if (Vehicles.ActivePlayer is { } v) v.engineRunning = false;
        Invoke(nameof(AnimatorON), 3f);
    }

    public void AnimatorON()
    {
        if (Gm?.nextButton?.GetComponent<Animator>() is { } a) a.enabled = true;
    }

    public void CongratsPanel()
    {
        var gm = Gm;
        if (gm is null) return;
        // Level 5 of mode 1 goes on from here: TruckON takes over behind the fade, and the return
        // keeps the congratulations from showing.
        if (gm.modeID == 1 && gm.levelID == 5)
        {
            Show(gm.fadeScreen);
            gm.TruckON();
            return;
        }
        if (gm.FollowCamera is { } f) f.cameraMode = FollowCameraMode.Top;
        var grand = gm.GrandchildCamera;
        if (grand?.GetComponent<CameraRotateAround>() is { } orbit) orbit.enabled = true;
        if (grand?.GetComponent<CameraShake>() is { } shake) shake.enabled = false;
        Show(gm.congratsPanel);
    }

    public void CarUNLoad()
    {
        var gm = Gm;
        if (gm is null || gm.modeID != 1) return;
        int level = gm.levelID;
        // On levels 1 and 5 the player gets trailerPlayButton; on level 3 the camera follows the
        // car and its engine starts. Other levels leave before anything changes, the time scale
        // included.
        if (level is not (1 or 3 or 5)) return;
        var car = At(gm.carParkTrailer, gm.carLoad);
        var v = Vehicles.Of(car);
        gm.FollowView(true);
        Show(gm.mainCamera);
        if (level == 3) gm.FollowCamera?.SetTarget(v);
        if (v is not null)
        {
            v.canControl = true;
            if (level == 3) v.engineRunning = true;
        }
        if (level is 1 or 5) Show(gm.trailerPlayButton);
        // A close view that suits a car; CutSceneOFF uses 27 and 6.29 for the truck.
        if (gm.FollowCamera is { } f) { f.tpsDistance = 7f; f.tpsHeight = 1.5f; }
        Time.timeScale = 1f;
    }
}

/// <summary>
/// The oil-unloading gauges at the delivery pump and the ship, and the hand-back of control after an oil job.
/// One instance serves one unloading: once its gauge is full, later unloading runs end at once.
/// </summary>
public sealed class AnimControl : Behaviour
{
    public GameObject? anim;
    public Slider? slider;
    public float fillValue;
    /// <summary>
    /// Ends the loop in Unload and keeps Deliverd from showing its notice again. No method here
    /// clears it.
    /// </summary>
    public bool fillTanker;

    private static GamePlayManager? Gm => GamePlayManager.Instance;
    /// <summary>
    /// The gauge belongs to the scene, not to this instance. A level left near full would let
    /// another instance's unloading finish on its first step, hence the resets to 0 when control is
    /// handed back.
    /// </summary>
    private static Image? Gauge => Gm?.Scene.TankerGaugeFill;
    private static Text? GaugeText => Gm?.Scene.TankerGaugePercent;

    public override void Awake() => slider?.onValueChanged.AddListener(_ => AnimateOnSliderValue());

    /// <summary>
    /// The slider sets the animation's position: 0.5 sends 0.5 to MotionValue, while 0.95 also
    /// freezes the animator and opens the pop-up. Sliding back to 0.9 enables the animator again
    /// but leaves the pop-up open; CompleteAnm hides it.
    /// </summary>
    public void AnimateOnSliderValue()
    {
        var a = anim?.GetComponent<Animator>();
        float v = slider?.value ?? 0f;
        a?.SetFloat("MotionValue", v);
        if (v > 0.92f)
        {
            if (a is not null) a.enabled = false;
            Show(Gm?.oilPopUp);
        }
        else if (a is not null) a.enabled = true;
    }

    public void Call() => Show(Gm?.oilPopUp);

    public void CompleteAnm()
    {
        var gm = Gm;
        if (gm is null) return;
        var v = Vehicles.ActivePlayer;
        SetRigidbody(v?.gameObject, kinematic: false);
        if (v is not null) v.engineRunning = true;
        SetRigidbody(gm.oilTanker, kinematic: false);
        Show(gm.mainCamera);
        Hide(gm.Holder?.animationStaff);
        Show(gm.mainCanves);
        Show(gm.controllerButtons);
        Hide(gm.cutScenePanel);
        Hide(gm.fillTankerImage);
        if (Gauge is { } g) g.fillAmount = 0;
        Show(v?.gameObject.GetComponent<PlayerHolder>()?.driver);
        Hide(gm.oilPopUp);
        // This must come after the general restore above, which has just shown the controls and
        // started the engine; placed earlier, its changes would be undone.
        if (gm.modeID == 0 && gm.levelID == 2)
        {
            Hide(gm.controllerButtons);
            Hide(gm.mainCanves);
            SoundManager.Instance?.PlaySingleSFX(SoundType.CelebrationSound);
            if (v is not null) v.engineRunning = false;
            gm.StartCoroutine(gm.CongratsPanel_Cal());
            Show(gm.Holder?.particle);
        }
    }

    public void Deliverd()
    {
        // the pipe is on and the oil runs: the notice shows until the gauge is done
        if (!fillTanker) Show(Gm?.oilDeliveredPanel);
        StartCoroutine(Tanker_fun());
        SoundManager.Instance?.PlayHoronSFX(SoundType.oilRefnerySound);
    }

    public void DeliverdShip()
    {
        StartCoroutine(TankerShip_fun());
        SoundManager.Instance?.PlayHoronSFX(SoundType.oilRefnerySound);
    }

    public void ControllBack()
    {
        var gm = Gm;
        if (gm is null) return;
        var v = Vehicles.ActivePlayer;
        SetRigidbody(v?.gameObject, kinematic: false);
        SetRigidbody(gm.oilTanker, kinematic: false);
        if (v is not null) v.engineRunning = true;
        Show(gm.mainCamera);
        Show(gm.mainCanves);
        Show(gm.controllerButtons);
        Hide(gm.cutScenePanel);
        Hide(gm.fillTankerImage);
        Hide(gm.Holder?.deliveryCutScene);
        Hide(gm.oilTanker?.GetComponent<TrailerHolder>()?.oilPipe2);
        if (Gauge is { } g) g.fillAmount = 0;
    }

    public void ControllBackShip()
    {
        var gm = Gm;
        if (gm is null) return;
        Show(gm.mainCamera);
        // The camera follows MobileTruck, while the tanker is attached to ActivePlayer below.
        gm.FollowCamera?.SetTarget(Vehicles.Of(gm.MobileTruck));
        Hide(gm.cutScenePanel);
        Hide(gm.fillTankerImage);
        Hide(gm.Holder?.deliveryCutScene);
        Hide(gm.oilTanker?.GetComponent<TrailerHolder>()?.shipPipeDisConnect);
        if (gm.oilTanker is { } tanker && Vehicles.ActivePlayer is { } v) tanker.transform.SetParent(v.transform, true);
        gm.ControlON();
        if (Gauge is { } g) g.fillAmount = 0;
    }

    public System.Collections.IEnumerator Tanker_fun() => Unload(ship: false);
    public System.Collections.IEnumerator TankerShip_fun() => Unload(ship: true);

    private System.Collections.IEnumerator Unload(bool ship)
    {
        while (!fillTanker)
        {
            var gauge = Gauge;
            // Without a gauge the run ends with fillTanker still false, so a later call can try
            // again.
            if (gauge is null) yield break;
            // One step per frame, so the filling time depends on the frame rate. From 0, step 141
            // reaches 0.987 and step 142 reaches 0.994, which passes the 0.99 limit: about 2.4
            // seconds at 60 frames per second.
            gauge.fillAmount += 0.007f;
            fillValue = gauge.fillAmount * 100f;
            if (GaugeText is { } t) t.text = F0(fillValue);
            if (gauge.fillAmount > 0.99f)
            {
                SoundManager.Instance?.StopIndicator();
                SoundManager.Instance?.StopHoron();
                var gm = Gm;
                Hide(gm?.oilDeliveredPanel);
                fillTanker = true;
                if (ship) Show(gm?.pipeConnectShip);
                else
                {
                    Show(gm?.Holder?.endPoint);
                    Show(gm?.connectPumpButton);
                }
                yield break;
            }
            yield return null;
        }
    }
}
