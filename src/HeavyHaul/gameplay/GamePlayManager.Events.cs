using System.Collections;
using HeavyHaul.Events;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

// The flat tyre's buttons: the service call, the call placed on the phone, and the jack and wheel presses at the
// repair spot (the level's TirePuncher names the spot's parts; the animations move the repair on).
public sealed partial class GamePlayManager
{
    private TirePuncher? Puncher => Holder?.puncher;

    /// <summary>The accident's lift buttons for the fork lifter that clears a wreck: child 0 lifts, child 1 lowers.</summary>
    public GameObject? accidentLiftControl;

    public void CallTire()
    {
        Hide(callPanel);
        Show(inComingCall);
        Hide(cutScenePanel);
        StartCoroutine(HideControlTire());
        Hide(callService);
    }

    public IEnumerator HideControlTire() => TirePuncher.HideControlTire(Puncher, tanker: true, answer: EnterCall);

    public void EnterCall() => StartCoroutine(DelayCallTire());

    public IEnumerator DelayCallTire() => TirePuncher.DelayCallTire(Puncher, twin: false);

    public void JackUP()
    {
        Hide(jackButton);
        TirePuncher.Jack(Puncher);
    }

    public void TireChange()
    {
        Hide(tireButton);
        TirePuncher.Wheel(Puncher);
    }

    /// <summary>The chain button of a snow stop: the chains go on and the truck drives on when the view returns.</summary>
    public void ApplyChains()
    {
        Hide(applyChainButton);
        Frame.SoundManager.Instance?.PlaySingleSFX(Frame.SoundType.panelOpenSound);
    }
}
