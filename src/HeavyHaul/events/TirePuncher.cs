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
/// A level's flat tyre: the repair spot (where the truck is put, the jack, the spare) and the four guided presses
/// that change the front-left wheel: jack up, take the flat off, fit the spare, jack down. The gameplay controller
/// owns the buttons (<c>CallTire</c>, <c>EnterCall</c>, <c>JackUP</c>, <c>TireChange</c>); this holder carries a
/// twin of the four for scenes that bind its own buttons. The jack and wheel animations advance the repair through
/// <see cref="TireAnimator"/>.
/// </summary>
public sealed class TirePuncher : Behaviour
{
    public GameObject? inComingCall;
    public GameObject? callPanel;
    public GameObject? cinematicScript;
    public GameObject? mobileFeatures;
    public GameObject? truckPostion;
    public GameObject? coneBarrier;
    public GameObject? cmBlind;
    public GameObject? cmBlind2;
    public GameObject? jackPart;
    public GameObject? uiPanel;
    public GameObject? jack;
    public GameObject? extraTire;
    public GameObject? extraTire2;
    public GameObject? tireAttach;
    public GameObject? tireButton;
    public GameObject? batteryButton2, batteryButton, drilButton;
    public GameObject? jackButton;
    public GameObject? jackButton2;
    /// <summary>The flat is off (between removal and fitting the spare).</summary>
    public bool isTire;
    /// <summary>The jack is up.</summary>
    public bool isJack;
    /// <summary>A part of the repair spot that takes the truck's rim colour at every jack press.</summary>
    public MeshRenderer? changeTireMaterial;

    private static GamePlayManager? Gm => GamePlayManager.Instance;

    // ------------------------------------------------------------------ the twin's buttons

    public void Call()
    {
        var gm = Gm;
        Hide(callPanel);
        Show(inComingCall);
        Hide(gm?.cutScenePanel);
        StartCoroutine(HideControlTire(this, tanker: false, answer: Enter));
        Hide(gm?.callService);
    }

    public void Enter() => StartCoroutine(DelayCallTire(this, twin: true));

    public void JackUP()
    {
        Hide(jackButton);
        Jack(this);
    }

    public void TireChange()
    {
        Hide(tireButton);
        Wheel(this);
    }

    // ------------------------------------------------------------------ the steps, shared with the controller

    /// <summary>Step 1's sequence: behind the fade, the phone rings and the truck stands at the repair spot on its flat.</summary>
    internal static IEnumerator HideControlTire(TirePuncher? p, bool tanker, Action answer)
    {
        var gm = Gm;
        yield return new WaitForSeconds(0.5f);
        Show(gm?.fadeScreen);
        yield return new WaitForSeconds(2f);
        Show(gm?.mobilePanel);
        var phone = gm?.mobilePanel?.GetComponent<MobileFeature>();
        Show(phone?.incomingCallPanel);
        if (phone is not null) phone.answer = answer;
        if (gm?.headlineText is { } head) head.text = "ROAD SERVICE";
        if (gm?.callText is { } line) line.text = "flat tyre - help on the way";
        var truck = GamePlayManager.ActiveVehicleObject;
        if (truck is not null && p?.truckPostion is { } spot)
        {
            truck.transform.position = spot.transform.position;
            truck.transform.rotation = spot.transform.rotation;
            if (truck.GetComponent<Rigidbody>() is { } rb)
            {
                rb.velocity = System.Numerics.Vector3.Zero;
                rb.angularVelocity = System.Numerics.Vector3.Zero;
            }
        }
        if (tanker && gm?.oilTanker is { } t)
        {
            var q = t.transform.localRotation;
            t.transform.localRotation = new System.Numerics.Quaternion(q.X, 0, q.Z, q.W);
        }
        var h = GamePlayManager.HolderOf(truck);
        if (h?.collider is { } box) box.enabled = true;
        Hide(h?.frontTire);
        Show(h?.frontTireDeflate);
        yield return new WaitForSeconds(1f);
        Hide(gm?.fadeScreen);
    }

    /// <summary>Step 2's sequence: the call is placed; the repair spot and its buttons come up.</summary>
    internal static IEnumerator DelayCallTire(TirePuncher? p, bool twin)
    {
        var gm = Gm;
        yield return new WaitForSeconds(1f);
        Hide(gm?.mobilePanel);
        Show(twin ? p?.uiPanel : gm?.uiPanel);
        Show(p?.jackPart);
        if (p?.cinematicScript?.GetComponent<CinematicBlendTriggerCustom>() is { } cut) cut.sceneTime = 1f;
        Hide(p?.cmBlind);
        Show(p?.cmBlind2);
        Hide(GamePlayManager.HolderOf(GamePlayManager.ActiveVehicleObject)?.driver);
        yield return new WaitForSeconds(2f);
        Hide(gm?.fadeScreen);
        yield return new WaitForSeconds(2f);
        if (twin) Show(Child(p?.jackButton, 0));
        TraficSignManager.instance?.ShowSigh(24);
    }

    /// <summary>Steps 3 and 7: the jack goes up, or (when it is up) down.</summary>
    internal static void Jack(TirePuncher? p)
    {
        if (p is null) return;
        var anim = p.jack?.GetComponent<Animator>();
        if (anim is not null) anim.enabled = true;
        if (p.isJack)
        {
            anim?.Rebind();
            anim?.Play("JackDown");
            p.isJack = false;
        }
        else p.isJack = true;
        var rim = RimOf(GamePlayManager.ActiveVehicleObject);
        if (p.changeTireMaterial is not null) p.changeTireMaterial.color = rim;
        SoundManager.Instance?.PlaySingleSFX(SoundType.tollPlazaSound);
    }

    /// <summary>Steps 5 and 6: the flat comes off, or the spare goes on.</summary>
    internal static void Wheel(TirePuncher? p)
    {
        if (p is null) return;
        if (!p.isTire)
        {
            var h = GamePlayManager.HolderOf(GamePlayManager.ActiveVehicleObject);
            TireRig.Prepare(h, p);
            GamePlayManager.AnimEnable(h?.tireAnimator, true);
            p.isTire = true;
        }
        else
        {
            GamePlayManager.AnimEnable(p.tireAttach, true);
            p.isTire = false;
        }
        SoundManager.Instance?.PlaySingleSFX(SoundType.panelOpenSound);
    }

    internal static Color RimOf(GameObject? truck) => GamePlayManager.HolderOf(truck)?.rimMaterial ?? Color.gray;
}

/// <summary>Rigs a truck's flat-tyre part for the repair when its template has no animation of its own: the flat
/// wheel slides off the hub, and its end tells the repair the flat is off.</summary>
public static class TireRig
{
    public const float RemoveTime = 1.4f;

    public static void Prepare(PlayerHolder? h, TirePuncher p)
    {
        var part = h?.tireAnimator;
        if (part is null || part.GetComponent<Animator>() is not null) return;
        var flat = new GameObject("FlatWheel", part.transform);
        var r = flat.AddComponent<MeshRenderer>();
        r.mesh = new MeshBuilder().AddCylinder(System.Numerics.Vector3.Zero, 0.55f, 0.35f, new Color(0.1f, 0.1f, 0.11f), 16, Mathf.Euler(0, 0, 90)).ToMesh("flat wheel");
        var clip = new AnimationClip("RemoveFlat", RemoveTime);
        clip.Track("FlatWheel", AnimProperty.LocalPosition).Key(0f, System.Numerics.Vector3.Zero).Key(RemoveTime * 0.8f, new System.Numerics.Vector3(-1.1f, -0.25f, 0)).Smooth();
        clip.Track("FlatWheel", AnimProperty.Active).Key(0f, true).Key(RemoveTime, false);
        clip.Event(RemoveTime, nameof(TireAnimator.ButtonActive));
        part.AddComponent<TireAnimator>().TirePuncher = p;
        var anim = part.AddComponent<Animator>();
        anim.AddClip(clip, isDefault: true);
        anim.enabled = false;
        part.SetActive(true);
    }
}

/// <summary>
/// Receives the animation events of the jack, the flat's removal and the spare's fitting, and moves the repair on:
/// the next button, the notices, and at the end the truck handed back with its wheel inflated.
/// </summary>
public sealed class TireAnimator : Behaviour
{
    public TirePuncher? TirePuncher;

    private static GamePlayManager? Gm => GamePlayManager.Instance;
    private TirePuncher? Puncher => TirePuncher ?? Gm?.Holder?.puncher;

    /// <summary>Step 4: the jack is up.</summary>
    public void CompleteJack()
    {
        var gm = Gm;
        Show(gm?.tireButton);
        if (gm?.Holder?.mat is { } mat) mat.color = Events.TirePuncher.RimOf(GamePlayManager.ActiveVehicleObject);
        TraficSignManager.instance?.ShowSigh(25);
    }

    /// <summary>The flat is off.</summary>
    public void ButtonActive()
    {
        Show(Gm?.tireButton);
        TraficSignManager.instance?.ShowSigh(26);
    }

    /// <summary>The spare is on: the wheel is whole again.</summary>
    public void TireAttach()
    {
        var gm = Gm;
        Vehicles.ActivePlayer?.InflateWheel(WheelPosition.FrontLeft);
        Hide(Puncher?.extraTire);
        var h = GamePlayManager.HolderOf(GamePlayManager.ActiveVehicleObject);
        Show(h?.frontTire);
        Hide(h?.frontTireDeflate);
        Show(Puncher?.extraTire2);
        Show(gm?.jackButton);
        TraficSignManager.instance?.ShowSigh(27);
    }

    /// <summary>Step 7's end: the jack is down; the truck comes back after the fade.</summary>
    public void JackDown()
    {
        Show(Gm?.fadeScreen);
        Invoke(nameof(ControlBack), 2f);
    }

    /// <summary>Step 8: the truck is the player's again.</summary>
    public void ControlBack()
    {
        var gm = Gm;
        Hide(gm?.fadeScreen);
        Hide(gm?.uiPanel);
        Hide(Puncher?.jackPart);
        Show(gm?.controllerButtons);
        Show(gm?.mainCanves);
        Show(gm?.mainCamera);
        Hide(gm?.brainCamera);
        var v = Vehicles.ActivePlayer;
        GamePlayManager.SetRigidbody(v?.gameObject, drag: 0.01f);
        if (v is not null)
        {
            v.canControl = true;
            v.engineRunning = true;
        }
        Show(GamePlayManager.HolderOf(v?.gameObject)?.driver);
        TraficSignManager.instance?.ShowSigh(28);
    }

    /// <summary>The twin's call replayed: after the fade, the twin's repair panel is put away and its call placed again.</summary>
    public IEnumerator Delay()
    {
        yield return new WaitForSeconds(0.5f);
        yield return new WaitForSeconds(2f);
        Hide(Gm?.fadeScreen);
        Hide(Puncher?.uiPanel);
        Hide(Puncher?.jackPart);
        Puncher?.Enter();
    }
}
