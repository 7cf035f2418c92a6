using System.Collections;
using HeavyHaul.Characters;
using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Events;

/// <summary>
/// On every car the player drives onto or off the car carrier: turns the car's contacts into the job's progress —
/// the carrier's loading colliders, parking spots, toll and barrier, stop lines, the helicopter's pick-up, and the
/// end volumes that fill the completion gauge.
/// </summary>
public sealed class CarCollision : Behaviour
{
    // the guiding arrow of this car: shown while it is the car to drive, hidden once it is parked
    public GameObject? arrow;
    public float duration = 1f;
    public float timeLeft;
    // braking to a stop after a stop line, and after the helicopter's pick-up
    public bool brake;
    public bool slow;
    /// <summary>Set once the car has been delivered onto the carrier's deck.</summary>
    public bool delivered;

    /// <summary>Gauge gain per physics step while standing in an end volume.</summary>
    public const float GaugeStep = 0.005f;

    private static GamePlayManager? Gm => GamePlayManager.Instance;
    private static LevelHolder? Level => Gm?.Holder;
    private IVehicleController? Own => Vehicles.Of(gameObject);

    // ------------------------------------------------------------------ cameras under the follow rig

    /// <summary>The camera that renders the follow view (with shake and orbit), below the rig's pivot.</summary>
    private static GameObject? Grandchild => Gm?.GrandchildCamera;
    /// <summary>The car-loading camera beside the follow view, with its two camera spots.</summary>
    private static GameObject? LoadingCamera => Gm?.Scene.CarLoadingCamera;

    private static void CameraEnabled(GameObject? go, bool on)
    {
        if (go?.GetComponent<Camera>() is { } c) c.enabled = on;
    }

    /// <summary>The loading view through the output camera, which blends into it from the follow view (and back
    /// when it goes off).</summary>
    private static void LoadingShot(GameObject? loading, bool on)
    {
        if (loading?.GetComponent<VirtualCamera>() is not { } shot) return;
        shot.enabled = on;
        if (on) Show(Gm?.brainCamera);
    }

    private static void SwitchToLoadingCamera()
    {
        CameraEnabled(Grandchild, false);
        var second = LoadingCamera;
        CameraEnabled(second, true);
        LoadingShot(second, true);
        var spots = second?.GetComponent<CutScene>()?.camPostion;
        Hide(At(spots, 0));
        Show(At(spots, 1));
    }

    private void Freeze(Collider touched)
    {
        SetRigidbody(gameObject, kinematic: true);
        if (touched is BoxCollider box) box.enabled = false;
        else if (touched.gameObject.GetComponent<BoxCollider>() is { } b) b.enabled = false;
    }

    // ------------------------------------------------------------------ collisions

    public override void OnCollisionEnter(Collision collision)
    {
        var gm = Gm;
        if (gm is null) return;
        var level = Level;
        var touched = collision.collider;
        switch (touched.gameObject.tag)
        {
            case "CarLoad":
            {
                Hide(level?.truckTrailer?.GetComponent<TrailerHolder>()?.arrowIndicate);
                Freeze(touched);
                if (Own is { } v) v.canControl = false;
                Hide(At(level?.arrows, gm.carLoad));
                Show(At(level?.carsOnTruck, gm.carLoad));
                Hide(At(level?.carPark, gm.carLoad));
                gm.carLoad++;
                if (gm.carLoad <= 1)
                {
                    Show(gm.fadeScreen);
                    SwitchToLoadingCamera();
                    Show(gm.Scene.NextLoadVolume(level?.truckTrailer?.GetComponent<TrailerHolder>()?.carloadCollider));
                    Show(At(level?.arrows, gm.carLoad));
                    Invoke(nameof(Delay), 2.5f);
                }
                if (gm.carLoad == 2)
                {
                    Show(gm.fadeScreen);
                    Hide(gm.controllerButtons);
                    Hide(gm.mainCanves);
                    Invoke(nameof(CarLoadLevelComplete), 1f);
                }
                if (gm.truckTrailer is { } carrier) transform.SetParent(carrier.transform, true);
                Show(gm.carLoadPoint);
                break;
            }
            case "CarLoadTruck":
            {
                var trailer = gm.carTrailer?.GetComponent<TrailerHolder>();
                Show(gm.fadeScreen);
                Hide(trailer?.arrowIndicate);
                Freeze(touched);
                Hide(At(level?.carPark, 1));
                if (Vehicles.Of(At(level?.carPark, 0)) is { } first) { first.engineRunning = false; first.canControl = false; }
                Hide(level?.cMListBlend);
                Hide(At(level?.carPark, gm.carLoad));
                Show(At(gm.carLoadTrailer, gm.carLoad));
                if (Vehicles.Of(At(level?.carPark, 1)) is { } second) second.engineRunning = true;
                Show(gm.Scene.NextLoadVolume(trailer?.carloadCollider2));
                Show(At(level?.carPark, 1));
                gm.carLoad++;
                if (gm.carLoad <= 1)
                {
                    SwitchToLoadingCamera();
                    Show(gm.Scene.NextLoadVolume(trailer?.carloadCollider));
                    Invoke(nameof(Delay), 2.5f);
                }
                Show(trailer?.carloadPoint);
                break;
            }
            case "DeliveryPoint":
            {
                // a car delivered onto the deck is one more car on the carrier; it is delivered once, however many
                // of its colliders meet the spot (a second "up" would send the folding ramp down again)
                if (delivered) break;
                delivered = true;
                gm.carLoad++;
                var trailer = gm.carTrailer?.GetComponent<TrailerHolder>();
                Hide(trailer?.arrowIndicate);
                Freeze(touched);
                if (Own is { } v) v.canControl = false;
                if (At(gm.carLoadTrailer, 1) is { } slot) transform.SetPositionAndRotation(slot.transform.position, slot.transform.rotation);
                Hide(arrow);
                AnimTrigger(trailer?.ramp, "up");
                Hide(At(level?.paths, 0));
                break;
            }
        }
    }

    // ------------------------------------------------------------------ trigger entry

    public override void OnTriggerEnter(Collider other)
    {
        var gm = Gm;
        if (gm is null) return;
        var level = Level;
        var volume = other.gameObject;
        switch (volume.tag)
        {
            case "CarPark":
            {
                Hide(volume);
                SetRigidbody(gameObject, kinematic: true);
                gm.carPark++;
                if (gm.carPark <= 1)
                {
                    Hide(level?.carLoadCutCutScene);
                    var next = At(level?.carPark, gm.carPark);
                    Show(next);
                    Hide(At(gm.carsOnTruck, gm.carPark));
                    if (Vehicles.Of(next) is { } nv) nv.canControl = true;
                    SetRigidbody(next, kinematic: false);
                    CameraEnabled(Grandchild, false);
                    CameraEnabled(LoadingCamera, true);
                    var cut = gm.truckTrailer?.GetComponent<TrailerHolder>()?.trailerUnLoadCutScene;
                    Show(cut);
                    Show(gm.Scene.UnloadCloseShot(cut));
                    gm.player = next;
                }
                break;
            }
            case "BoomBarrier":
                DisableBox(volume);
                AnimEnable(volume, true);
                break;
            case "TollPlaza":
                DisableBox(volume);
                Show(gm.tollPayButton);
                gm.tmpObj = volume.transform.parent?.gameObject;
                AnimTrigger(gm.tmpObj, "isUp");
                break;
            case "CarStop":
                brake = true;
                SetRigidbody(gameObject, drag: 20f);
                Hide(level?.endPoint);
                break;
            case "CarUnLoad":
                if (Own is { } v) v.canControl = false;
                SetRigidbody(gameObject, drag: 20f);
                Hide(level?.truckTrailer?.GetComponent<TrailerHolder>()?.arrowIndicate);
                Hide(level?.cMListBlend);
                gm.carLoad++;
                StartCoroutine(DelayCarPark());
                break;
            case "LoadHeli":
                slow = true;
                Time.timeScale = 0.3f;
                SetRigidbody(gameObject, drag: 20f);
                DisableBox(volume);
                Hide(level?.cMListBlend);
                break;
        }
    }

    /// <summary>After a car is left at its drop-off: the fade, the arrows move on, then the next car comes out.</summary>
    public IEnumerator DelayCarPark()
    {
        yield return new WaitForSeconds(1f);
        var gm = Gm;
        var level = Level;
        Show(gm?.fadeScreen);
        Hide(At(level?.arrows, 0));
        Show(At(level?.arrows, 1));
        yield return new WaitForSeconds(2f);
        gm?.CarLoad_fun();
    }

    // ------------------------------------------------------------------ braking to a stop

    public override void Update()
    {
        var gm = Gm;
        if (gm is null) return;
        var pedal = gm.brakeButton?.GetComponent<IOnScreenControl>();
        float speed = Vehicles.ActivePlayer?.speed ?? 0f;
        if (brake)
        {
            if (pedal is not null) pedal.pressing = true;
            if (MathF.Abs(speed) <= 0.1f)
            {
                CameraSwitch();
                if (pedal is not null) pedal.pressing = false;
                brake = false;
            }
        }
        if (slow)
        {
            if (pedal is not null) pedal.pressing = true;
            if (MathF.Abs(speed) <= 0.1f)
            {
                slow = false;
                if (pedal is not null) pedal.pressing = false;
                Show(gm.rampHeliButton);
            }
        }
    }

    /// <summary>The cinematic view of the unloading, starting from where the follow view is; the ramp button goes on.</summary>
    public void CameraSwitch()
    {
        var gm = Gm;
        if (gm is null) return;
        var blend = Level?.cMListBlend;
        Show(blend);
        StartFrom(gm.Scene.CutAwayFirstShot(blend), gm.rccCamera);
        Show(gm.brainCamera);
        Hide(gm.mainCamera);
        Show(gm.cutScenePanel);
        Hide(gm.controllerButtons);
        Hide(gm.mainCanves);
        Show(gm.rampDownButton);
        Time.timeScale = 0.3f;
    }

    public void CameraToHeli()
    {
        var gm = Gm;
        if (gm is null) return;
        Time.timeScale = 1f;
        var blend = Level?.cMListBlend2;
        Show(blend);
        StartFrom(gm.Scene.CutAwayFirstShot(blend), gm.rccCamera);
        Show(gm.brainCamera);
        Hide(gm.mainCamera);
        Show(gm.cutScenePanel);
        Hide(gm.controllerButtons);
        Hide(gm.mainCanves);
        AnimEnable(Level?.helicopter, true);
    }

    private static void StartFrom(GameObject? first, GameObject? from)
    {
        if (first is null || from is null) return;
        first.transform.SetPositionAndRotation(from.transform.position, from.transform.rotation);
    }

    /// <summary>2.5 s after the first car is on: the follow view again, and the next car is handed over.</summary>
    public void Delay()
    {
        CameraEnabled(Grandchild, true);
        CameraEnabled(LoadingCamera, false);
        LoadingShot(LoadingCamera, false);
        Gm?.CarLoad_fun();
    }

    /// <summary>1 s after the second car is on: the orbit round the loaded carrier and the congratulations, and the
    /// job is paid. The car stands hidden on the carrier by now, so the completion sequence runs on the controller.</summary>
    public void CarLoadLevelComplete()
    {
        var gm = Gm;
        if (gm is null) return;
        Hide(gm.fadeScreen);
        if (gm.FollowCamera is { } follow) follow.cameraMode = FollowCameraMode.Top;
        var grand = Grandchild;
        if (grand?.GetComponent<CameraRotateAround>() is { } orbit) orbit.enabled = true;
        if (grand?.GetComponent<CameraShake>() is { } shake) shake.enabled = false;
        // the completion sequence shows the congratulations (its panel's animation opens the completion panel once
        // the job is paid)
        gm.StartCoroutine(gm.CongratsPanel_Cal());
    }

    // ------------------------------------------------------------------ end volumes: the completion gauge

    private float _gaugeStepTime = -1f;

    /// <summary>Adds one step to the gauge (once per physics step, however many of the car's colliders are in the
    /// volume); true once it is full.</summary>
    private bool AddToGauge(GamePlayManager gm)
    {
        var gauge = gm.Scene.CompletionGauge;
        if (gauge is null) return false;
        if (_gaugeStepTime == Time.fixedTime) return false;
        _gaugeStepTime = Time.fixedTime;
        gauge.fillAmount += GaugeStep;
        return gauge.fillAmount >= 1f;
    }

    public override void OnTriggerStay(Collider other)
    {
        var gm = Gm;
        if (gm is null) return;
        var level = Level;
        var volume = other.gameObject;
        if (volume.CompareTag("CarLoadHeli"))
        {
            Show(gm.completeFiller);
            SetRigidbody(gameObject, drag: 20f);
            if (!AddToGauge(gm)) return;
            gm.carLoad++;
            Hide(volume.transform.parent?.gameObject);
            Hide(gm.controllerButtons);
            Hide(gm.mainCanves);
            gm.FollowView(false);
            Hide(gm.completeFiller);
            Show(gm.brainCamera);
            var blend = level?.cMListBlend;
            Show(blend);
            StartFrom(gm.Scene.CutAwayFirstShot(blend), gm.rccCamera);
            Show(level?.endPoint);
            if (Vehicles.Of(At(gm.carParkTrailer, 1)) is { } next) next.enabled = true;
            if (Vehicles.Of(At(gm.carParkTrailer, 0)) is { } first) { first.enabled = false; first.engineRunning = false; }
            var current = At(gm.carParkTrailer, gm.carLoad);
            Hide(current?.GetComponent<CarCollision>()?.arrow);
            if (Vehicles.Of(current) is { } cv) cv.canControl = false;
            Show(gm.carUnLoadBtn);
            enabled = false;
            if (gm.Scene.CompletionGauge is { } g) g.fillAmount = 0;
        }
        else if (volume.CompareTag("FinishLine"))
        {
            Show(gm.completeFiller);
            SetRigidbody(gameObject, drag: 20f);
            Hide(gm.carTrailer?.GetComponent<TrailerHolder>()?.arrowIndicate);
            if (!AddToGauge(gm)) return;
            Hide(volume);
            if (gm.rccCamera?.GetComponent<CameraShake>() is { } shake) shake.enabled = false;
            if (gm.FollowCamera is { } follow) follow.cameraMode = FollowCameraMode.Top;
            if (gm.rccCamera?.GetComponent<CameraRotateAround>() is { } orbit)
            {
                orbit.enabled = true;
                orbit.target = Vehicles.ActivePlayer?.transform;
            }
            Show(level?.particle);
            Input.Vibrate();
            SoundManager.Instance?.PlaySingleSFX(SoundType.CelebrationSound);
            Hide(gm.controllerButtons);
            Hide(gm.mainCanves);
            Hide(gm.completeFiller);
            StartCoroutine(gm.CongratsPanel_Cal());
        }
        else if (volume.CompareTag("EndPoint"))
        {
            Hide(Child(volume, 0));
            Show(gm.completeFiller);
            SetRigidbody(gameObject, drag: 20f);
            if (!AddToGauge(gm)) return;
            DisableBox(volume);
            Hide(gm.controllerButtons);
            Hide(gm.mainCanves);
            Hide(gm.completeFiller);
            Show(level?.particle);
            Show(gm.fadeScreen);
            SetRigidbody(gameObject, drag: 50f);
            StartCoroutine(CameraON());
        }
    }

    /// <summary>The drive-off view after the end volume, then the completion.</summary>
    public IEnumerator CameraON()
    {
        yield return new WaitForSeconds(1f);
        var gm = Gm;
        if (gm is null) yield break;
        Hide(gm.fadeScreen);
        Show(Level?.carGoCamera);
        Hide(gm.mainCamera);
        StartCoroutine(gm.CongratsPanel_Cal());
    }
}
