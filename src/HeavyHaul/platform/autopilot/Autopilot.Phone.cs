using HeavyHaul.Gameplay;
using HeavyHaul.Phone;

namespace HeavyHaul.Platform.Autopilot;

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
        var phone = gm.mobilePanel?.GetComponent<MobileFeature>();
        bool freeRoam = gm.mobileMode;
        if (phone is null || !Shown(gm.mobilePanel))
        {
            if (!freeRoam) return JobWithoutTemplate(gm);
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
        if (!freeRoam) return false;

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
