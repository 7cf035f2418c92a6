using HeavyHaul.Gameplay;
using HeavyHaul.Phone;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;

namespace HeavyHaul.Autopilot;

// The phone as the autopilot works it: in free roam it waits for the phone to ring, answers, dials the code of the
// job it was given and then plays that job; on a road event it answers the call the event rings with.
public sealed partial class Autopilot
{
    /// <summary>The free-roam job to take: "heli", "oil" or "car".</summary>
    public string job = "oil";
    private bool _phoneWaitLogged, _dialled;
    private double _phoneAt = -1e9;
    private double _dialledAt = -1;

    /// <summary>The dialler code of a job.</summary>
    public static string CodeOf(string job) => job switch { "heli" => "0000", "car" => "2222", _ => "1111" };

    /// <summary>Works the phone when it has something to do; true while the phone keeps the autopilot from
    /// playing (free roam before a job has begun).</summary>
    private bool WorkPhone(GamePlayManager gm)
    {
        if (Shown(gm.completePanel)) return false;
        var phone = gm.mobilePanel?.GetComponent<MobileFeature>();
        bool freeRoam = gm.mobileMode;
        if (phone is null || !Shown(gm.mobilePanel))
        {
            if (!freeRoam) return JobWithoutTemplate(gm) || WorkEvents(gm);
            if (!_phoneWaitLogged)
            {
                _phoneWaitLogged = true;
                Step("free roam: waiting for the phone to ring");
            }
            return true;
        }
        // the game all but stops while the phone rings: the pace of the presses is kept in real time
        double real = Time.unscaledTimeD;
        if (_click is not null && !_click.isDone && real - _phoneAt < 2) return true;
        if (real - _phoneAt < 0.25) return true;

        // an incoming call: free roam's ring, or a road event's call for help
        if (Pressable(phone.incomingCallPanel) && Tap(nameof(MobileFeature.AnswerCall), phone.answer is null ? "phone: answered the call" : "phone: answered, help is on the way"))
            return true;
        if (!freeRoam) return true;

        if (Pressable(phone.PhoneMenuPanel) && !Pressable(phone.DialerPanel)) return Tap(nameof(MobileFeature.OpenDialerPanel), "phone: dialler open") || true;
        if (Pressable(phone.ContactsPanel)) return Tap(nameof(MobileFeature.HomeButton)) || true;
        if (Pressable(phone.DialerPanel))
        {
            string code = CodeOf(job);
            string shown = phone.DisplayCode?.text ?? "";
            if (!code.StartsWith(shown, StringComparison.Ordinal)) return Tap(nameof(MobileFeature.delOneDigit)) || true;
            if (shown.Length < code.Length) return Tap($"EnterCode({code[shown.Length]})") || true;
            if (Tap(nameof(MobileFeature.spawntheCar), $"phone: dialled {code} for the {job} job"))
            {
                _dialled = true;
                _dialledAt = Now;
            }
            return true;
        }
        // any other screen: back to the home menu
        return Tap(nameof(MobileFeature.HomeButton)) || true;
    }

    // ------------------------------------------------------------------ road events

    /// <summary>The buttons of a road event (the tyre service, the jack and wheel, the chains, the fork lifter's
    /// lift and lower) and the fork lifter's drive; true while the lifter is being driven.</summary>
    private bool WorkEvents(GamePlayManager gm)
    {
        var accident = gm.Holder?.accident;
        bool lifting = accident?.forkLifter is { } l && Vehicles.ActivePlayer?.gameObject == l && Shown(l);
        if (Now - _clickAt < 0.25) return lifting && DriveLifter(gm, accident!);
        if (Press(gm.callService, "flat tyre: road service called")) return true;
        var p = gm.Holder?.puncher;
        if (Press(gm.jackButton, p is { isJack: true } ? "flat tyre: jack down" : "flat tyre: jack up")) return true;
        if (Press(gm.tireButton, p is { isTire: true } ? "flat tyre: spare fitted" : "flat tyre: flat taken off")) return true;
        if (Press(gm.applyChainButton, "snow stop: chains on")) return true;
        if (Press(Frame.SceneObjects.Child(gm.accidentLiftControl, 0), "fork lifter: wreck lifted")) return true;
        if (Press(Frame.SceneObjects.Child(gm.accidentLiftControl, 1), "fork lifter: wreck lowered at the drop point")) return true;
        return lifting && DriveLifter(gm, accident!);
    }

    private bool _toDrop, _lifterLogged;

    /// <summary>Drives the fork lifter to the wreck (it picks it up on touching it), then into the drop point.</summary>
    private bool DriveLifter(GamePlayManager gm, Events.AccidentHolder a)
    {
        if (Vehicles.ActivePlayer is not VehicleController v) return true;
        bool carrying = Shown(a.forKCar);
        if (!_lifterLogged) { _lifterLogged = true; Step("fork lifter: driving to the wreck"); }
        if (carrying && !_toDrop) { _toDrop = true; Step("fork lifter: carrying the wreck to the drop point"); }
        var target = carrying ? a.endPoint?.transform.position : a.car?.transform.position;
        bool held = v.body is { drag: > 100f };
        if (target is null || held || !v.canControl || Shown(gm.fadeScreen))
        {
            v.SetAutopilotInput(0, 1, 0, false);
            return true;
        }
        if (!v.engineRunning) v.StartEngine();
        var local = v.transform.InverseTransformPoint(target.Value);
        local.Y = 0;
        float angle = MathF.Atan2(local.X, local.Z);
        float steer = Math.Clamp(angle / 0.45f, -1f, 1f);
        float dist = local.Length();
        float want = dist > 8f ? 2.5f : 1.3f;
        if (MathF.Abs(angle) > 1.2f) want = 1f;
        float speed = v.forwardSpeed;
        float throttle = speed < want ? Math.Clamp(0.3f + 0.3f * (want - speed), 0f, 0.7f) : 0f;
        float brake = speed > want + 0.8f ? 0.4f : 0f;
        v.SetAutopilotInput(throttle, brake, steer, false);
        return true;
    }

    private bool Tap(string name, string? step = null)
    {
        if (!Press(name, step)) return false;
        _phoneAt = Time.unscaledTimeD;
        return true;
    }

    /// <summary>A job whose level template is not in the game yet leaves the scene without a level: say so.</summary>
    private bool JobWithoutTemplate(GamePlayManager gm)
    {
        if (!_dialled || gm.level is not null || Now - _dialledAt < 3) return false;
        Finish(1, $"the {job} job started but has no level template (mode {gm.modeID}, level {gm.levelID})");
        return true;
    }
}
