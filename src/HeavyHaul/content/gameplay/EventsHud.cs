using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Content.Gameplay.HudKit;
using static HeavyHaul.Content.ContentKit;

namespace HeavyHaul.Content.Gameplay;

/// <summary>
/// The road events' buttons: the road-service call of a flat tyre, the repair panel with the jack and wheel
/// buttons, the fork lifter's lift and lower buttons, and the chain button of a snow stop.
/// </summary>
internal static class EventsHud
{
    public const KeyCode EventKey = KeyCode.F, EventPad = KeyCode.JoystickButton0;

    public static void Build(Transform ui, GamePlayManager gm)
    {
        var t = new GameObject("eventButtons", ui);
        t.AddComponent<RectTransform>().Stretch();
        var root = t.transform;

        gm.callService = Big(root, gm, nameof(GamePlayManager.CallTire), "CALL ROAD SERVICE");
        gm.callPanel = Hidden(new GameObject("callPanel", root));
        var calling = Panel("inComingCall", root, 0.5f, 0, 420, 48, 0, 130, PanelSoft, 14);
        Label(calling.transform, "Text", "CALLING ROAD SERVICE...", 18, TextAnchor.MiddleCenter, TextMain, bold: true);
        // the notice puts itself away after a few seconds
        var fade = new AnimationClip("shown", 4f);
        fade.Track("", AnimProperty.Active).Key(0f, true).Key(4f, false);
        calling.AddComponent<Animator>().AddClip(fade, isDefault: true);
        gm.inComingCall = Hidden(calling);

        var repair = Panel("uiPanel", root, 0.5f, 1, 460, 110, 0, -24, PanelColor, 20);
        Label(repair.transform, "Title", "CHANGE THE WHEEL", 15, TextAnchor.UpperCenter, TextSoft, bold: true, layout: r => r.At(0.5f, 0, 400, 24, 0, 6));
        // the repair starts with the jack
        gm.jackButton = Small(repair.transform, gm, nameof(GamePlayManager.JackUP), "JACK UP / DOWN", -110);
        gm.tireButton = Hidden(Small(repair.transform, gm, nameof(GamePlayManager.TireChange), "WHEEL OFF / ON", 110));
        gm.uiPanel = Hidden(repair);

        // the fork lifter's controls: child 0 lifts, child 1 lowers
        var fork = Node("accidentLiftControl", root, r => r.At(0.5f, 0.42f, 300, 70));
        var buttons = fork.AddComponent<ForkLiftButtons>();
        var up = Button(fork.transform, nameof(ForkLiftButtons.Lifter_UP), "LIFT THE WRECK", 0.5f, 0.5f, 300, 70, 0, 0, EventKey, EventPad, face: Accent, fontSize: 20);
        up.onClick.Bind(buttons, nameof(ForkLiftButtons.Lifter_UP));
        var down = Button(fork.transform, nameof(ForkLiftButtons.Lifter_Down), "LOWER THE WRECK", 0.5f, 0.5f, 300, 70, 0, 0, EventKey, EventPad, face: Accent, fontSize: 20);
        down.onClick.Bind(buttons, nameof(ForkLiftButtons.Lifter_Down));
        Hidden(down.gameObject);
        gm.accidentLiftControl = Hidden(fork);

        if (gm.applyChainButton?.GetComponent<Button>() is { } chain) chain.onClick.Bind(gm, nameof(GamePlayManager.ApplyChains));
    }


    private static GameObject Big(Transform t, GamePlayManager gm, string handler, string caption)
    {
        var b = Button(t, handler, caption, 0.5f, 0.42f, 320, 68, 0, 0, EventKey, EventPad, face: Accent, fontSize: 20);
        b.transform.Find("Caption")!.GetComponent<Text>()!.color = Color.black;
        b.onClick.Bind(gm, handler);
        return Hidden(b.gameObject);
    }

    private static GameObject Small(Transform t, GamePlayManager gm, string handler, string caption, float dx)
    {
        var b = Button(t, handler, caption, 0.5f, 1, 200, 58, dx, -12, EventKey, EventPad, face: Accent, fontSize: 17);
        b.transform.Find("Caption")!.GetComponent<Text>()!.color = Color.black;
        b.onClick.Bind(gm, handler);
        return b.gameObject;
    }
}

/// <summary>The fork lifter's buttons in the HUD: they work the accident of the level being played.</summary>
public sealed class ForkLiftButtons : Behaviour
{
    private static AccidentHolder? Accident => GamePlayManager.Instance?.Holder?.accident;
    public void Lifter_UP() => Accident?.Lifter_UP();
    public void Lifter_Down() => Accident?.Lifter_Down();
}
