/*
 * Walks figures to a target and runs the scenes that begin where they arrive. Walk.Update moves
 * the figure while isCheck is set; the volumes he enters end the walk and start coroutines or
 * delayed calls that change cameras, panels and buttons. For fuel, EnterAmount or SliderFill sets
 * totalOil and oilPrice, FillOIl takes the coins and sets refill, and RefillStep counts litres
 * until control gives the truck back. CharacterWalk is a separate, simpler walk without reactions,
 * and DriverHolder places the seated driver's limbs during the animator's IK pass.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Gameplay.GamePlayManager;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Characters;

/// <summary>
/// The driver on foot: walks to a target, reacts to the volumes he walks into (pump, refinery, delivery
/// point, office door, road signs, end of the opening walk), runs the on-foot fuel purchase and its pump
/// gauge, and hands the truck back.
/// </summary>
public sealed class Walk : Behaviour
{
    public GameObject? target;
    public GameObject? enterButton;
    public GameObject? watchButton;
    public GameObject? popUP;
    public GameObject? rotateImage;
    public GameObject? sliderHand;
    public float speed = 1.5f;
    /// <summary>
    /// True while the figure is walking. Update clears it on arrival, and several volumes clear it
    /// earlier to stop him where he is.
    /// </summary>
    public bool isCheck;
    public bool refill;
    /// <summary>
    /// True between choosing an amount and paying for it; FillOIl starts no refill without it.
    /// </summary>
    public bool isSelect;
    public GameObject? cutScene;
    public float refillSpeed = 15f;
    public float fillValue;
    /// <summary>
    /// Litres delivered so far. RefillStep adds to it and derives both the price display and the
    /// needle angle from it.
    /// </summary>
    public float letter;
    public float totalOil;
    public float rotate;
    public float oilPrice;
    public Text? cashAvailable;
    public Slider? sliderFiller;

    private const float NeedleSmoothing = 65f;
    private static GamePlayManager? Gm => GamePlayManager.Instance;

    public void MoveFun() => isCheck = true;

    public override void Update()
    {
        // Walking comes first: the return below keeps a refill from advancing in a frame that
        // still walks.
        if (isCheck && target is not null)
        {
            var to = target.transform.position;
            transform.position = MoveTowards(transform.position, to, speed * Time.deltaTime);
            transform.LookAt(to);
            // So tight a tolerance works because MoveTowards returns the target itself on the last
            // step, so the distance becomes zero instead of hovering around it.
            if (Vector3.Distance(transform.position, to) <= 0.00001f)
            {
                GetComponent<Animator>()?.SetTrigger("idle");
                transform.LookAt(to);
                isCheck = false;
            }
            return;
        }
        if (refill) RefillStep();
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // The last step is cut to the target, so the figure can't overshoot. At 1.5 per second and
        // a 0.02 s frame maxStep is 0.03: from 10 away he moves 0.03, from 0.02 away he lands
        // exactly.
        return len <= maxStep || len < 1e-9f ? to : from + d / len * maxStep;
    }

    private void RefillStep()
    {
        var gm = Gm;
        // Litres grow with scaled time: at 15 per second, 60 litres from zero take 4 seconds. The
        // last frame may pass totalOil by up to one step.
        letter += refillSpeed * Time.deltaTime;
        rotate = letter * FuelBands.PricePerLitre;
        // the price display runs up with the litres delivered so far
        fillValue = letter * FuelBands.PricePerLitre;
        if (gm is not null)
        {
            SetText(gm.price, F1(fillValue));
            SetText(gm.currentOil, F1(letter));
        }
        if (rotateImage?.GetComponent<RectTransform>() is { } needle)
        {
            // The share is capped at 1 so a long frame can't swing the needle past its angle: at
            // 0.02 s, 65 * 0.02 = 1.3 becomes 1. The lerp starts from 0 each time, so the angle
            // follows from rotate alone and no error builds up.
            float t = Math.Min(1f, NeedleSmoothing * Time.deltaTime);
            needle.rotation = Mathf.LerpAngle(0f, -rotate, t);
        }
        if (letter >= totalOil)
        {
            // The full gauge stays in view for 1.5 seconds before control runs. Clearing refill in
            // the same step means the hand-back is scheduled once, not again on the next frame.
            // Invoke finds the method by its name.
            Invoke(nameof(control), 1.5f);
            refill = false;
        }
    }

    public void EnterAmount(int i)
    {
        // The amount must be stored first, because WritePanel computes the price from totalOil.
        ChooseFuel(i);
        WritePanel();
    }

    public void SliderFill()
    {
        int litres = FuelBands.Litres(sliderFiller?.value ?? 0f);
        // Zero litres, also the result of a missing slider if its band is zero, keeps the earlier
        // choice; the panel is then rewritten with that amount.
        if (litres > 0) ChooseFuel(litres);
        WritePanel();
    }

    /// <summary>An amount is chosen: the pay and video buttons appear.</summary>
    private void ChooseFuel(float litres)
    {
        Show(enterButton);
        Show(watchButton);
        isSelect = true;
        totalOil = litres;
    }

    /// <summary>The panel shows the chosen litres and their price; the slider's pointer hint goes.</summary>
    private void WritePanel()
    {
        oilPrice = totalOil * FuelBands.PricePerLitre;
        if (Gm is { } gm)
        {
            SetText(gm.price, F1(oilPrice));
            SetText(gm.currentOil, F1(totalOil));
        }
        Hide(sliderHand);
    }

    public void FillOIl()
    {
        int coins = PlayerPrefs.GetInt("totalCoins");
        int cost = FuelBands.Coins(oilPrice);
        // Too few coins ends the call silently, with nothing charged and the choice kept.
        if (coins < cost) return;
        if (!isSelect)
        {
            Show(popUP);
            Invoke(nameof(HidePopUp), 2f);
            return;
        }
        refill = true;
        Hide(enterButton);
        Hide(watchButton);
        // Using up the choice means another call with enough coins shows the pop-up until an
        // amount is chosen again, instead of charging twice.
        isSelect = false;
        PlayerPrefs.SetInt("totalCoins", coins - cost);
        SetText(cashAvailable, (coins - cost).ToString(CultureInfo.InvariantCulture));
    }

    public void HidePopUp() => Hide(popUP);

    /// <summary>
    /// Ends the fuel stop: the driving controls and main camera return, the engine runs, the seated
    /// driver reappears and the truck's body is given back to physics. Without a manager it does
    /// nothing.
    /// </summary>
    public void control()
    {
        var gm = Gm;
        if (gm is null) return;
        Hide(gm.oilImage);
        Show(gm.controllerButtons);
        Show(gm.mainCanves);
        Show(gm.mainCamera);
        var v = Vehicles.ActivePlayer;
        if (v is not null) v.engineRunning = true;
        Show(v?.gameObject.GetComponent<PlayerHolder>()?.driver);
        SetRigidbody(v?.gameObject, kinematic: false);
        Show(gm.Holder?.target);
        Hide(gm.cutScenePanel);
        TraficSignManager.instance?.ShowSigh(21);
        Hide(cutScene);
    }

    public void TruckStart()
    {
        var gm = Gm;
        if (gm is null) return;
        // The pattern binds before the "and", so this reads as mode 0 or 1, and level 0 in either.
        // Other levels only lose the skip button.
        if (gm.modeID is 0 or 1 && gm.levelID == 0)
        {
            Show(gm.controllerButtons);
            Show(gm.mainCanves);
            gm.FollowView(true);
            Hide(gm.cutScenePanel);
            Hide(gm.fadeScreen);
            Hide(gm.Holder?.driver);
            Show(gm.mainCamera);
            Hide(gm.Holder?.officeCutScene);
            if (gm.FollowCamera is { } f)
            {
                f.SetTarget(Vehicles.Of(gm.MobileTruck));
                f.tpsDistance = 10f;
                f.tpsHeight = 1.9f;
            }
            gm.OpeningDriveBegins();
        }
        Hide(gm.skipButton);
    }

    public void DelayOPenDialog() => Show(Gm?.dialogPanel);

    public void SoundFoot() => SoundManager.Instance?.PlaySingleSFX(SoundType.footstep);

    public override void OnTriggerEnter(Collider other)
    {
        var gm = Gm;
        // The "idol" trigger used by the volumes and the "idle" one used on arrival are different
        // animator parameters, so renaming either must be matched in the animator.
        var anim = GetComponent<Animator>();
        switch (other.tag)
        {
            case "no":
                DisableBox(other.gameObject);
                if (gm is not null) SetText(gm.cashAvailable, PlayerPrefs.GetInt("totalCoins").ToString(CultureInfo.InvariantCulture));
                anim?.SetTrigger("idol");
                // He takes the mark's own rotation, because walking has left him facing along his
                // path.
                if (target is not null) transform.rotation = target.transform.rotation;
                isCheck = false;
                Show(Child(cutScene, 1));
                Hide(Child(cutScene, 0));
                StartCoroutine(Delay());
                break;
            case "Traffic":
                anim?.SetTrigger("idol");
                isCheck = false;
                StartCoroutine(Refenery_fun());
                break;
            case "LockSound":
                SoundManager.Instance?.PlaySingleSFX(SoundType.truckLockSound);
                break;
            case "Props":
                DisableBox(other.gameObject);
                anim?.SetTrigger("idol");
                isCheck = false;
                StartCoroutine(OilDelivered_fun());
                break;
            case "Sign":
                if (other.GetComponent<SignTriggerObject>() is { } sign) TraficSignManager.instance?.ShowSigh(sign.traficsign);
                DisableBox(other.gameObject);
                break;
            case "doorOpen":
                DisableBox(other.gameObject);
                if (OfficeBuilding()?.GetComponent<Animator>() is { } door) { door.enabled = true; door.SetTrigger("open"); }
                break;
            case "DriverStop":
                anim?.SetTrigger("idol");
                // whatever the figure itself was sounding stops for good
                if (GetComponent<AudioSource>() is { } own) { own.Stop(); DestroyImmediateSource(own); }
                Invoke(nameof(DelayOPenDialog), 2f);
                break;
            case "CutSceneEnd":
                Show(gm?.fadeScreen);
                // The fade gets 2 seconds to cover the picture before TruckStart swaps cameras and
                // hides it again.
                Invoke(nameof(TruckStart), 2f);
                break;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("doorOpen")) return;
        if (Gm?.officeDoor?.GetComponent<Animator>() is { } door) { door.enabled = true; door.SetTrigger("close"); }
    }

    private static void DestroyImmediateSource(AudioSource s) => Engine.Current.DestroyNow(s);

    private static GameObject? OfficeBuilding() => EnvironmentHolder.instance?.office;

    /// <summary>
    /// The waits are created once and shared by the coroutines of all figures.
    /// </summary>
    private static readonly WaitForSeconds W1 = new(1f), W1_5 = new(1.5f), W2 = new(2f), W2_5 = new(2.5f), W3 = new(3f), W4 = new(4f);

    /// <summary>
    /// Timeline from the stand mark: the fuel panel replaces the cut-scene after 1.5 + 3 = 4.5
    /// seconds, and notice 20 follows at 5.5.
    /// </summary>
    private IEnumerator Delay()
    {
        yield return W1_5;
        yield return W3;
        var gm = Gm;
        Show(gm?.oilImage);
        Hide(gm?.cutScenePanel);
        yield return W1;
        TraficSignManager.instance?.ShowSigh(20);
    }

    /// <summary>
    /// Camera 0 gives way to 1 after 2.5 seconds and 1 to 2 after 6.5; the connect button appears
    /// at 8.5. The camera list is taken before the first wait, and a missing holder gives an empty
    /// list.
    /// </summary>
    private IEnumerator Refenery_fun()
    {
        var cams = Gm?.Holder?.camera?.GetComponent<CutScene>()?.vCameras ?? Array.Empty<GameObject>();
        yield return W2_5;
        Hide(At(cams, 0)); Show(At(cams, 1));
        yield return W4;
        Show(At(cams, 2)); Hide(At(cams, 1));
        yield return W2;
        Show(Gm?.connectButton);
    }

    /// <summary>
    /// Same timing as Refenery_fun, but with the delivery point's cameras and ending in the pump's
    /// connect button.
    /// </summary>
    private IEnumerator OilDelivered_fun()
    {
        var cams = Gm?.Holder?.deliveryPointCamera?.GetComponent<CutScene>()?.vCameras ?? Array.Empty<GameObject>();
        yield return W2_5;
        Hide(At(cams, 0)); Show(At(cams, 1));
        // "UNLOADING OIL..." waits for the pipe: it shows while the oil flows (see AnimControl.Deliverd)
        yield return W4;
        Show(At(cams, 2)); Hide(At(cams, 1));
        yield return W2;
        Show(Gm?.connectPumpButton);
    }
}

/// <summary>A background figure that walks to one point and freezes there.</summary>
public sealed class CharacterWalk : Behaviour
{
    public GameObject? postion1;
    public GameObject? target;
    public float speed = 1.2f;
    /// <summary>
    /// 0 while walking, 1 once arrived. Update never sets it back, so moving the target later
    /// doesn't restart the figure.
    /// </summary>
    public int count;

    /// <summary>
    /// Replaces whatever target was set before the start.
    /// </summary>
    public override void Start() => target = postion1;

    public override void Update()
    {
        if (count != 0 || target is null) return;
        var to = target.transform.position;
        var d = to - transform.position;
        float step = speed * Time.deltaTime;
        // Taking the point itself within one step ends the walk exactly there and also keeps a
        // zero vector out of Normalize, which would give NaN.
        transform.position = d.Length() <= step ? to : transform.position + Vector3.Normalize(d) * step;
        if (Vector3.Distance(transform.position, to) <= 0.00001f)
        {
            if (GetComponent<Animator>() is { } a) a.enabled = false;
            count = 1;
        }
    }
}

/// <summary>Pins the seated driver's hands and feet to the wheel and pedals.</summary>
public sealed class DriverHolder : Behaviour, IAnimatorIKHandler
{
    public GameObject? player;
    public GameObject? leftHand, rightHand, leftFoot, rightFoot;
    public Animator? animator;

    public void OnAnimatorIK(Animator a)
    {
        // Limbs are pinned only while the player object's animator is present and enabled;
        // otherwise this pass leaves the driver's own animation alone.
        if (animator is null || player?.GetComponent<Animator>() is not { enabled: true }) return;
        foreach (var g in new[] { AvatarIKGoal.RightHand, AvatarIKGoal.LeftHand, AvatarIKGoal.RightFoot, AvatarIKGoal.LeftFoot })
        {
            // Weight 1 puts the limb fully on its goal, with nothing of the animation clip mixed
            // in.
            animator.SetIKPositionWeight(g, 1);
            animator.SetIKRotationWeight(g, 1);
        }
        Pin(AvatarIKGoal.LeftHand, leftHand);
        Pin(AvatarIKGoal.RightHand, rightHand);
        Pin(AvatarIKGoal.RightFoot, rightFoot);
        Pin(AvatarIKGoal.LeftFoot, leftFoot);
    }

    private void Pin(AvatarIKGoal g, GameObject? to)
    {
        if (to is null || animator is null) return;
        // Read anew on each IK pass, so hands and feet follow a wheel or pedal that moves.
        animator.SetIKPosition(g, to.transform.position);
        animator.SetIKRotation(g, to.transform.rotation);
    }
}
