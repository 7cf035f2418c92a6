using HeavyHaul.Platform;

namespace HeavyHaul.Events;

/// <summary>The parts of a level's road-accident scene that the fork-lifter call shows: police car, smoke,
/// bystanders, cones.</summary>
public sealed class AccidentHolder : Behaviour
{
    public GameObject? policeCar;
    public GameObject? explosionParticle;
    public GameObject? banda1, banda2, banda3;
    public GameObject? particle;
    public GameObject? carInerParticle;
    public GameObject? coneBarrier;
}

/// <summary>A level's flat-tyre event.</summary>
public sealed class TirePuncher : Behaviour
{
}

/// <summary>The in-game phone panel: the incoming-call view it pops up.</summary>
public sealed class MobileFeature : Behaviour
{
    public static MobileFeature? instance;
    public GameObject? incomingCallPanel;
    public override void OnEnable() => instance = this;
}
