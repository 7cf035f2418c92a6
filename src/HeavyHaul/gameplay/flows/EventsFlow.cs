/*
 * Handles the buttons of road events, in two call chains that each wait for the player to answer a
 * phone. For the tyre, CallTire starts HideControlTire, whose answer callback EnterCall starts
 * DelayCallTire; the work itself is done by TirePuncher. For the accident, Call starts
 * HideControl, which hooks Enter to the phone, and Enter starts DelayCall. Coroutines are started
 * on gm, as the flow is a plain object.
 */
using System.Collections;
using HeavyHaul.Events;
using HeavyHaul.Phone;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>
/// The road events' buttons: the flat tyre (service call, phone call, jack and wheel), the snow chains, and the
/// fork-lifter call at an accident.
/// </summary>
internal sealed class EventsFlow : GameplayFlow
{
    public EventsFlow(GamePlayManager gm) : base(gm) { }

    /// <summary>
    /// Looked up again on each use, so it follows a change of gm.Holder; it is null without a
    /// holder and is passed on to TirePuncher like that.
    /// </summary>
    private TirePuncher? Puncher => gm.Holder?.puncher;

    internal void CallTire()
    {
        Hide(gm.callPanel);
        Show(gm.inComingCall);
        Hide(gm.cutScenePanel);
        gm.StartCoroutine(HideControlTire());
        Hide(gm.callService);
    }

    internal IEnumerator HideControlTire() => TirePuncher.HideControlTire(Puncher, tanker: true, answer: EnterCall);

    internal void EnterCall() => gm.StartCoroutine(DelayCallTire());

    internal IEnumerator DelayCallTire() => TirePuncher.DelayCallTire(Puncher, twin: false);

    internal void JackUP()
    {
        Hide(gm.jackButton);
        TirePuncher.Jack(Puncher);
    }

    internal void TireChange()
    {
        Hide(gm.tireButton);
        TirePuncher.Wheel(Puncher);
    }

    /// <summary>The chain button of a snow stop: the chains go on and the truck drives on when the view returns.</summary>
    internal void ApplyChains()
    {
        // Only the button and the sound are handled here; no chain or truck state is changed.
        Hide(gm.applyChainButton);
        Frame.SoundManager.Instance?.PlaySingleSFX(Frame.SoundType.panelOpenSound);
    }

    private AccidentHolder? Accident => gm.Holder?.accident;

    internal void Call()
    {
        gm.StartCoroutine(HideControl());
        Hide(gm.callButton);
    }

    /// <summary>
    /// The fade goes up after 0.5 s and stays for 2 s before the scene is changed behind it, so the
    /// phone appears about 2.5 s after the press.
    /// </summary>
    internal IEnumerator HideControl()
    {
        yield return new WaitForSeconds(0.5f);
        Show(gm.fadeScreen);
        Hide(gm.horonButton);
        yield return new WaitForSeconds(2f);
        Show(Accident?.policeCar);
        var explosion = Accident?.explosionParticle;
        Show(explosion);
        explosion?.GetComponent<ParticleSystem>()?.Play();
        if (Accident is { } a) foreach (var part in new[] { a.banda1, a.banda2, a.banda3, a.particle, a.carInerParticle }) Show(part);
        Hide(gm.map);
        Show(Accident?.coneBarrier);
        Show(gm.mobilePanel);
        SetText(gm.headlineText, "CALL FOR K LIFTER");
        SetText(gm.callText, "CALLING...");
        var phone = gm.mobilePanel?.GetComponent<MobileFeature>();
        Show(phone?.incomingCallPanel);
        // Set before the fade lifts, so the handler is in place once the phone can be seen.
        // Without a MobileFeature nothing here leads on to Enter.
        if (phone is not null) phone.answer = Enter;
        Hide(gm.fadeScreen);
    }

    internal void Enter()
    {
        Show(gm.fadeScreen);
        Hide(gm.mobilePanel);
        gm.StartCoroutine(DelayCall());
    }

    /// <summary>
    /// Timed from the answer: the fork-lifter and the camera's new target come at 1 s, still behind
    /// the fade raised by Enter, the fade lifts at 3 s and the sign shows at 5 s.
    /// </summary>
    internal IEnumerator DelayCall()
    {
        yield return new WaitForSeconds(1f);
        Show(gm.forKleft);
        gm.FollowCamera?.SetTarget(Vehicles.Of(gm.forKleft));
        Show(gm.controllerButtons);
        Show(gm.mainCanves);
        yield return new WaitForSeconds(2f);
        Hide(gm.fadeScreen);
        yield return new WaitForSeconds(2f);
        TraficSignManager.instance?.ShowSigh(14);
    }
}
