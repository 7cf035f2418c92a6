using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Phone;

/// <summary>
/// Free roam's phone countdown: 10 s after the start (180 s after the phone was put away without a call) the phone
/// pops up, rings, and the truck is braked to a stop. A call that starts a job ends the countdown for the run.
/// </summary>
public sealed class PopUpMobile : Behaviour
{
    public static PopUpMobile? instance;

    public float timeRemaining;
    public bool brake;
    private bool _rang;

    public override void OnEnable() => instance = this;

    /// <summary>What the popped-up phone put out of sight (the driving controls and the free-roam notice beside
    /// and under the handset; the truck stands braked while the phone is in hand), to show again when it is put away.</summary>
    private readonly List<GameObject> _aside = new();

    private void PutHudAside(GamePlayManager gm)
    {
        foreach (var go in new[] { gm.controllerButtons, gm.mobileJob })
            if (go is not null && go.activeSelf) { go.SetActive(false); _aside.Add(go); }
    }

    /// <summary>The phone was put away without starting a job: the controls and the notice come back.</summary>
    public void BringHudBack()
    {
        foreach (var go in _aside) if (EngineObject.IsAlive(go)) go.SetActive(true);
        _aside.Clear();
    }

    /// <summary>A job started from the phone sets the screen up itself: nothing is to be brought back.</summary>
    public void ForgetHudAside() => _aside.Clear();

    public override void Start() => timeRemaining = 10f;

    public override void Update()
    {
        var gm = GamePlayManager.Instance;
        if (gm is null) return;
        // the level is being left (restart, home): no call rings into the loading panel
        if (gm.loadingPanel is { activeSelf: true }) return;
        if (gm.mobileMode)
        {
            timeRemaining -= Time.deltaTime;
            if (timeRemaining <= 0f)
            {
                brake = true;
                gm.mobilePanel?.SetActive(true);
                var body = GamePlayManager.ActiveVehicleObject?.GetComponent<Rigidbody>();
                if (body is not null) body.drag = 20f;
                if (!_rang)
                {
                    _rang = true;
                    PutHudAside(gm);
                    gm.mobilePanel?.GetComponent<MobileFeature>()?.CallComingONMobile();
                }
            }
            else _rang = false;
        }
        if (brake)
        {
            var control = gm.brakeButton?.GetComponent<IOnScreenControl>();
            if (control is not null) control.pressing = true;
            var v = Vehicles.ActivePlayer;
            if (v is null || v.speed <= 0.1f)
            {
                brake = false;
                if (control is not null) control.pressing = false;
            }
        }
    }
}
