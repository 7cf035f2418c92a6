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

    public override void Start() => timeRemaining = 10f;

    public override void Update()
    {
        var gm = GamePlayManager.Instance;
        if (gm is null) return;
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
