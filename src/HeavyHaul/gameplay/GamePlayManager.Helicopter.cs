using HeavyHaul.Helicopter;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

// The cargo helicopter of the helicopter levels and the phone's helicopter job: what the controller knows of it.
// What they do is written in flows/HelicopterFlow.cs;
// the names below are the ones the scene, its buttons and animation events and the autopilot call.
public sealed partial class GamePlayManager
{
    public HelicopterController? HelicopterFlight => HelicopterFlow.HelicopterFlight;
    public bool FliesHelicopter => HelicopterFlow.FliesHelicopter;
    public void HelicopterReady() => HelicopterFlow.HelicopterReady();
    internal void HelicopterShown() => HelicopterFlow.HelicopterShown();
}
