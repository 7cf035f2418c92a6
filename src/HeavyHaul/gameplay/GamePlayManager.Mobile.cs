using System.Collections;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

// Free-roam mode: the jobs the phone starts inside the running scene, and the phone call for a fork lifter.
// What they do is written in flows/MobileFlow.cs (the fork-lifter call: flows/EventsFlow.cs);
// the names below are the ones the scene, its buttons and animation events and the autopilot call.
public sealed partial class GamePlayManager
{
    public void CallComingONMobile() => MobileFlow.CallComingONMobile();
    public void MObileModeHeli() => MobileFlow.MObileModeHeli();
    public void MObileModeCar() => MobileFlow.MObileModeCar();
    public void MobileModeCarTransPort() => MobileFlow.MobileModeCarTransPort();
    public void Call() => EventsFlow.Call();
    public IEnumerator HideControl() => EventsFlow.HideControl();
    public void Enter() => EventsFlow.Enter();
    public IEnumerator DelayCall() => EventsFlow.DelayCall();
}
