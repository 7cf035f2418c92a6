using System.Collections;
using HeavyHaul.Characters;
using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Phone;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Events;

/// <summary>
/// A road accident that blocks the road until the player clears it with a fork lifter. Five stages: the crash
/// (<see cref="CarHit"/>, at the end of the accident car's animation); the accident site and the phone ringing
/// "CALL FOR K LIFTER"; the call (<see cref="Enter"/>) hands the player the lifter; the lifter touches the wreck
/// (pick-up), lifts it (<see cref="Lifter_UP"/>, <see cref="CarLoad"/>), carries it into the drop point and lowers
/// it (<see cref="Lifter_Down"/>); the road is clear (<see cref="carUnload"/>) and the level completes.
/// The lifter's contacts reach <see cref="LifterCollision"/> and <see cref="LifterTrigger"/> through the
/// <see cref="LifterContacts"/> on its body.
/// </summary>
public sealed class AccidentHolder : Behaviour
{
    public GameObject? policeCar;
    public GameObject? car;
    public GameObject? banda1, banda2, banda3;
    public GameObject? coneBarrier;
    public GameObject? particle;
    public GameObject? forKleft;
    public GameObject? forkLeftControl;
    public GameObject? explosionParticle;
    public GameObject? horonButton;
    public GameObject? forKCar;
    public GameObject? map;
    public GameObject? forkLifter;
    public GameObject? endPoint;
    public GameObject? arrow1;
    public GameObject? arrow2;
    public GameObject? carInerParticle;
    public Text? callText;
    public Text? headlineText;

    public const string Headline = "CALL FOR K LIFTER";
    public const string Calling = "CALLING...";

    private static GamePlayManager? Gm => GamePlayManager.Instance;
    private LevelHolder? Level => Gm?.Holder;
    private AccidentHolder? LevelAccident => Level?.accident ?? this;
    private IVehicleController? Lifter => Vehicles.Of(forkLifter);

    // ------------------------------------------------------------------ stage 1 and 2: the crash, the site

    public void CarHit()
    {
        if (GetComponent<Animator>() is { } a) a.enabled = false;
        TraficSignManager.instance?.ShowSigh(13);
        StartCoroutine(HideControl());
    }

    public void Call()
    {
        StartCoroutine(HideControl());
        Hide(Gm?.callButton);
    }

    public IEnumerator HideControl()
    {
        var gm = Gm;
        yield return new WaitForSeconds(0.5f);
        Show(gm?.fadeScreen);
        Hide(horonButton);
        yield return new WaitForSeconds(2f);
        Show(policeCar);
        Show(explosionParticle);
        explosionParticle?.GetComponent<ParticleSystem>()?.Play();
        Show(banda1);
        Show(banda2);
        Show(banda3);
        Show(particle);
        Show(carInerParticle);
        Hide(map);
        Show(coneBarrier);
        Show(gm?.mobilePanel);
        if (headlineText is not null) headlineText.text = Headline;
        if (callText is not null) callText.text = Calling;
        var phone = gm?.mobilePanel?.GetComponent<MobileFeature>();
        Show(phone?.incomingCallPanel);
        if (phone is not null) phone.answer = Enter;
        Hide(gm?.fadeScreen);
    }

    // ------------------------------------------------------------------ stage 3: the call

    public void Enter()
    {
        var gm = Gm;
        Show(gm?.fadeScreen);
        Hide(gm?.mobilePanel);
        StartCoroutine(DelayCall());
    }

    public IEnumerator DelayCall()
    {
        var gm = Gm;
        yield return new WaitForSeconds(1f);
        Show(forKleft);
        gm?.FollowCamera?.SetTarget(Vehicles.Of(forKleft));
        Show(gm?.controllerButtons);
        Show(gm?.mainCanves);
        yield return new WaitForSeconds(2f);
        Hide(gm?.fadeScreen);
        yield return new WaitForSeconds(2f);
        TraficSignManager.instance?.ShowSigh(14);
    }

    // ------------------------------------------------------------------ stage 4: pick-up, lift, drop point, lowering

    /// <summary>The lifter touched a collider: a wreck ("CarLoad") starts the pick-up.</summary>
    public void LifterCollision(Collision collision)
    {
        if (collision.collider.CompareTag("CarLoad")) StartCoroutine(PickUp());
    }

    private IEnumerator PickUp()
    {
        var gm = Gm;
        Show(gm?.fadeScreen);
        yield return new WaitForSeconds(1.5f);
        Show(forKCar);
        Hide(LevelAccident?.car);
        Hide(Level?.particle);
        Show(forkLeftControl);
        GamePlayManager.SetRigidbody(forkLifter, drag: 2000f);
        if (Lifter is { } l) l.canControl = false;
        Show(Level?.endPoint);
        Hide(gm?.mainCanves);
        yield return new WaitForSeconds(1.5f);
        Hide(gm?.fadeScreen);
        TraficSignManager.instance?.ShowSigh(15);
    }

    public void Lifter_UP()
    {
        GamePlayManager.AnimEnable(forkLifter, true);
        Hide(forkLeftControl);
        GamePlayManager.SetRigidbody(forkLifter, drag: 0.01f);
        Invoke(nameof(Delay), 1f);
    }

    public void Delay()
    {
        if (Lifter is { } l) l.canControl = true;
    }

    public void CarLoad()
    {
        var gm = Gm;
        GamePlayManager.AnimEnable(forkLifter, false);
        Show(gm?.mainCanves);
        Hide(LevelAccident?.arrow1);
        TraficSignManager.instance?.ShowSigh(17);
        Show(gm?.gearHand);
        Show(LevelAccident?.arrow1);
    }

    /// <summary>The lifter entered a volume: the drop point ("EndPoint") stops it for lowering.</summary>
    public void LifterTrigger(Collider other)
    {
        if (!other.gameObject.CompareTag("EndPoint")) return;
        Show(forkLeftControl);
        Hide(Child(forkLeftControl, 0));
        Show(Child(forkLeftControl, 1));
        GamePlayManager.SetRigidbody(forkLifter, drag: 2000f);
        Hide(Gm?.mainCanves);
        TraficSignManager.instance?.ShowSigh(16);
    }

    public void Lifter_Down()
    {
        GamePlayManager.AnimEnable(forkLifter, true);
        GamePlayManager.AnimTrigger(forkLifter, "down");
        Hide(forkLeftControl);
    }

    // ------------------------------------------------------------------ stage 5: the road is clear

    public void carUnload()
    {
        var gm = Gm;
        Show(gm?.fadeScreen);
        Hide(gm?.forKLeftControl);
        StartCoroutine(Completion());
    }

    private IEnumerator Completion()
    {
        var gm = Gm;
        yield return new WaitForSeconds(1f);
        Hide(forKCar);
        var end = LevelAccident?.endPoint;
        Show(Child(end, 0));
        Hide(Child(end, 1));
        yield return new WaitForSeconds(1f);
        Hide(gm?.fadeScreen);
        yield return new WaitForSeconds(1f);
        TraficSignManager.instance?.ShowSigh(19);
        yield return new WaitForSeconds(1f);
        if (gm is null) yield break;
        if (gm.rccCamera?.GetComponent<CameraShake>() is { } shake) shake.enabled = false;
        if (gm.FollowCamera is { } follow) follow.cameraMode = FollowCameraMode.Top;
        var vehicle = Vehicles.ActivePlayer;
        if (gm.rccCamera?.GetComponent<CameraRotateAround>() is { } orbit)
        {
            orbit.enabled = true;
            orbit.target = vehicle?.transform;
        }
        Show(Level?.particle);
        Hide(gm.controllerButtons);
        Hide(gm.mainCanves);
        Hide(gm.completeFiller);
        if (vehicle is not null) vehicle.engineRunning = false;
        Input.Vibrate();
        SoundManager.Instance?.PlaySingleSFX(SoundType.CelebrationSound);
        StartCoroutine(gm.CongratsPanel_Cal());
    }
}

/// <summary>On the fork lifter's body: passes its contacts with the wreck and the drop point, and the lift
/// animation's events, to the accident it serves.</summary>
public sealed class LifterContacts : Behaviour
{
    public AccidentHolder? accident;

    public override void OnCollisionEnter(Collision collision) => accident?.LifterCollision(collision);
    public override void OnTriggerEnter(Collider other) => accident?.LifterTrigger(other);
    public void CarLoad() => accident?.CarLoad();
    public void carUnload() => accident?.carUnload();
}

/// <summary>An accident pop-up volume; it does nothing by itself.</summary>
public sealed class AccidentPopUp : Behaviour
{
}
