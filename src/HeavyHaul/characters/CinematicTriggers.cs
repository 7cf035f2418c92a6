using System.Collections;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Characters;

/// <summary>The hand-over of the screen between the play set (follow camera, driving controls, HUD) and the
/// cinematic set (the rig's output camera and the letter-box), shared by the cinematic triggers.</summary>
internal static class CinematicView
{
    /// <summary>Cut to the shot list: its first camera starts exactly where the follow camera is.</summary>
    public static void CutIn(GameObject? shotList)
    {
        var gm = GamePlayManager.Instance;
        Show(shotList);
        var first = Child(shotList, 0);
        if (first is not null && gm?.rccCamera is { } follow)
        {
            first.transform.position = follow.transform.position;
            first.transform.rotation = follow.transform.rotation;
        }
        shotList?.GetComponent<ShotList>()?.Restart();
        Show(gm?.brainCamera);
        Show(gm?.cutScenePanel);
        Hide(gm?.mainCamera);
        Hide(gm?.controllerButtons);
        Hide(gm?.mainCanves);
    }

    public static void BackToPlay()
    {
        var gm = GamePlayManager.Instance;
        Show(gm?.mainCamera);
        Show(gm?.controllerButtons);
        Show(gm?.mainCanves);
        Hide(gm?.brainCamera);
        Hide(gm?.cutScenePanel);
    }

    public static void SetDrag(float drag) => GamePlayManager.SetRigidbody(Vehicles.ActivePlayer?.gameObject, drag: drag);

    /// <summary>Holds the on-screen brake while the flag is set; lets go once the vehicle stands.</summary>
    public static bool Brake(bool braking)
    {
        if (!braking) return false;
        var control = GamePlayManager.Instance?.brakeButton?.GetComponent<IOnScreenControl>();
        if (control is not null) control.pressing = true;
        var v = Vehicles.ActivePlayer;
        if (v is not null && v.speed > 0.1f) return true;
        if (control is not null) control.pressing = false;
        return false;
    }
}

/// <summary>
/// A slow-motion cut-away for a scenery moment (animals crossing and the like): the game slows from 1 toward 0.7,
/// the view cuts to the shot list for <see cref="sceneTime"/> seconds, then comes back while the game speeds up
/// from 0.3 to 1, and the scene's follow-up events run. Every entry of the player starts a new run.
/// </summary>
public sealed class CinematicBlendTrigger : Behaviour
{
    public GameObject? cMListBlend;
    public float sceneTime = 1.4f;
    public float duration = 1f;
    public float timeLeft;
    public GameEvent onTriggerEnter = new();
    public GameEvent onCompleteView = new();
    public GameEvent onCompleteWithDelay = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        if (CompareTag("Animal")) Show(Child(transform.parent?.gameObject, 1));
        StartCoroutine(ActiveSlowMo());
        onTriggerEnter.Invoke();
    }

    /// <summary>The slow-down's time scale with <paramref name="left"/> seconds of the ramp to go (the factor is
    /// clamped and not divided by the ramp's length).</summary>
    public static float SlowDown(float left) => Mathf.Lerp(1f, 0.7f, 1f - left);

    /// <summary>The speed-up's time scale with <paramref name="left"/> of <paramref name="duration"/> to go.</summary>
    public static float SpeedUp(float left, float duration) => Mathf.Lerp(0.3f, 1f, 1f - (duration > 0 ? left / duration : 0f));

    public IEnumerator ActiveSlowMo()
    {
        timeLeft = duration;
        while (timeLeft > 0)
        {
            Time.timeScale = SlowDown(timeLeft);
            timeLeft -= Time.deltaTime;
            yield return null;
        }
        CinematicView.CutIn(cMListBlend);
        yield return new WaitForSeconds(sceneTime);
        CinematicView.BackToPlay();
        timeLeft = duration;
        while (timeLeft > 0)
        {
            Time.timeScale = SpeedUp(timeLeft, duration);
            timeLeft -= Time.deltaTime;
            yield return null;
        }
        Time.timeScale = 1f;
        onCompleteView.Invoke();
        Hide(cMListBlend);
        StartCoroutine(OnCompleteWithDelay());
    }

    public IEnumerator OnCompleteWithDelay()
    {
        yield return new WaitForSeconds(1f);
        onCompleteWithDelay.Invoke();
    }
}

/// <summary>
/// The cut-away of a road event that stops the truck, told apart by the trigger's own tag: "Metal" (crane cargo),
/// "Yard", "Brake" (the flat tyre: the service call follows) and "BrakeON" (the chain stop: the chain button
/// follows). It brakes the truck to a standstill while the view is away. An animal entering shows the dolly cart.
/// </summary>
public sealed class CinematicBlendTriggerCustom : Behaviour
{
    public GameObject? cMListBlend;
    public GameObject? dollyCart;
    public GameObject? tyer;
    public bool brake;
    public GameEvent onTriggerEnter = new();
    public float sceneTime = 22f;
    public GameEvent onCompleteView = new();

    private static GamePlayManager? Gm => GamePlayManager.Instance;

    public override void OnTriggerEnter(Collider other)
    {
        // a trigger that has fired keeps its collider off and hears of nothing more
        if (GetComponent<BoxCollider>() is { enabled: false }) return;
        var own = gameObject.tag;
        bool player = other.gameObject.CompareTag("Player");
        switch (own)
        {
            case "Metal":
                Begin(8f);
                Invoke(nameof(Delay), 5f);
                break;
            case "Yard":
                Begin(30f, hideEnd: true);
                Invoke(nameof(Delay2), 5f);
                break;
            case "Brake":
                Begin(8f);
                StartCoroutine(Puncher());
                break;
            case "BrakeON" when player:
                Begin(80f);
                StartCoroutine(ApplyChain());
                break;
            default:
                if (other.gameObject.CompareTag("Animal")) Show(dollyCart);
                return;
        }
        onTriggerEnter.Invoke();
        StartCoroutine(ChangeView());
    }

    private void Begin(float drag, bool hideEnd = false)
    {
        if (GetComponent<BoxCollider>() is { } box) box.enabled = false;
        brake = true;
        if (hideEnd) Hide(Gm?.Holder?.endPoint);
        CinematicView.SetDrag(drag);
    }

    public override void Update() => brake = CinematicView.Brake(brake);

    public void Delay()
    {
        Show(dollyCart);
        GamePlayManager.AnimEnable(tyer, false);
    }

    public void Delay2() => Show(dollyCart);

    public IEnumerator ChangeView()
    {
        CinematicView.CutIn(cMListBlend);
        yield return new WaitForSeconds(sceneTime);
        CinematicView.BackToPlay();
        CinematicView.SetDrag(0.01f);
        onCompleteView.Invoke();
    }

    public IEnumerator Puncher()
    {
        yield return new WaitForSeconds(2f);
        TraficSignManager.instance?.ShowSigh(22);
        yield return new WaitForSeconds(1f);
        Show(Gm?.callService);
        CinematicView.SetDrag(20f);
        if (Vehicles.ActivePlayer is { } v) v.canControl = false;
    }

    public IEnumerator ApplyChain()
    {
        yield return new WaitForSeconds(2f);
        Show(Gm?.applyChainButton);
    }

    public void StartAITrain()
    {
        var gm = Gm;
        TraficSignManager.instance?.ShowSigh(13);
        Hide(gm?.controllerButtons);
        Hide(gm?.mainCanves);
        StartCoroutine(HideControl());
    }

    public IEnumerator HideControl()
    {
        yield return new WaitForSeconds(2f);
        if (Vehicles.ActivePlayer is { } v)
        {
            v.canControl = false;
            v.engineRunning = false;
        }
        Show(Gm?.callButton);
        yield return new WaitForSeconds(2f);
        TraficSignManager.instance?.ShowSigh(18);
    }

    public void CallPuncher()
    {
        var gm = Gm;
        Hide(gm?.controllerButtons);
        Hide(gm?.mainCanves);
        StartCoroutine(HideCall());
    }

    public IEnumerator HideCall()
    {
        yield return new WaitForSeconds(2f);
        if (Vehicles.ActivePlayer is { } v)
        {
            v.canControl = false;
            v.engineRunning = false;
        }
        yield return new WaitForSeconds(2f);
        TraficSignManager.instance?.ShowSigh(23);
    }

    public void ActiveARaceIndicator() { }
}
