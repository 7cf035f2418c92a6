using System.Collections;
using HeavyHaul.Events;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

// The flat tyre's buttons: the service call, the call placed on the phone, and the jack and wheel presses at the
// repair spot (the level's TirePuncher names the spot's parts; the animations move the repair on).
// What they do is written in flows/EventsFlow.cs;
// the names below are the ones the scene, its buttons and animation events and the autopilot call.
public sealed partial class GamePlayManager
{
    public void CallTire() => EventsFlow.CallTire();
    public IEnumerator HideControlTire() => EventsFlow.HideControlTire();
    public void EnterCall() => EventsFlow.EnterCall();
    public IEnumerator DelayCallTire() => EventsFlow.DelayCallTire();
    public void JackUP() => EventsFlow.JackUP();
    public void TireChange() => EventsFlow.TireChange();
    public void ApplyChains() => EventsFlow.ApplyChains();

    /// <summary>The accident's lift buttons for the fork lifter that clears a wreck: child 0 lifts, child 1 lowers.</summary>
    public GameObject? accidentLiftControl;
}
