using HeavyHaul.Gameplay;
using HeavyHaul.Guidance;
using HeavyHaul.Platform;

namespace HeavyHaul.Autopilot;

// The first job: the autopilot watches the walk to the office and the conversation (or skips them when asked to),
// then follows the first-drive tutorial hint by hint, as a new player would.
public sealed partial class Autopilot
{
    /// <summary>Press the skip button of the opening walk as soon as it shows, instead of watching it.</summary>
    public bool skipOpening;

    private string? _lineSeen;
    private ControllerTutorial.Stage _stageSeen;
    private double _stageSince;
    /// <summary>Seconds a hint stays before the autopilot does what it asks (a player reads it first).</summary>
    public float hintReadTime = 1.2f;

    /// <summary>The first job's buttons; true when one was pressed this frame.</summary>
    private bool OpeningButtons(GamePlayManager gm)
    {
        if (gm.levelID != 0 || gm.modeID is not (0 or 1)) return false;
        if (skipOpening && !_handedOver && Press(gm.skipButton, "skipped the walk to the office"))
        {
            _handedOver = true;
            return true;
        }
        WatchConversation(gm);
        if (gm.controllerTutorial is not { } tut) return false;
        if (tut.stage != _stageSeen)
        {
            _stageSeen = tut.stage;
            _stageSince = Now;
            if (tut.hintText is { } hint && Shown(tut.TextContainer)) Step($"tutorial: \"{hint.text}\"", milestone: false);
        }
        if (Now - _stageSince < hintReadTime) return false;
        switch (tut.stage)
        {
            case ControllerTutorial.Stage.StartEngine:
                if (Press(tut.startEngineButton?.gameObject, "tutorial: engine started")) { _handedOver = true; return true; }
                break;
            case ControllerTutorial.Stage.ShiftToDrive:
                if (tut.gearScrollBar is { } lever && Pressable(lever.gameObject) && UiSystem.Current is { } ui)
                {
                    var a = ui.Slide(lever.gameObject.name, 0f);
                    if (a.ok)
                    {
                        _click = a;
                        _clickAt = Now;
                        Step("tutorial: gear lever to drive");
                        return true;
                    }
                }
                break;
            case ControllerTutorial.Stage.Gas:
                if (Press(tut.gasSlider?.gameObject, "tutorial: gas pressed")) return true;
                break;
            case ControllerTutorial.Stage.EngineOff:
                if (Press(tut.startEngineButton?.gameObject, "tutorial: engine off, truck parked")) return true;
                break;
        }
        return false;
    }

    /// <summary>Logs each line of the conversation as it shows.</summary>
    private void WatchConversation(GamePlayManager gm)
    {
        string? line = null;
        if (Shown(gm.dialogPanel2) && Child0Text(gm.dialogPanel2) is { enabled: true } t2) line = "manager: " + t2.text;
        else if (Shown(gm.dialogPanel) && Child0Text(gm.dialogPanel) is { enabled: true } t1) line = "driver: " + t1.text;
        if (line is null || line == _lineSeen || line.EndsWith(": ", StringComparison.Ordinal)) return;
        _lineSeen = line;
        Step("conversation, " + line, milestone: false);
    }

    private static Text? Child0Text(GameObject? go)
        => go is not null && go.transform.childCount > 0 ? go.transform.GetChild(0).GetComponent<Text>() : null;
}
