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

/// <summary>A car of a car-transport job: the guide arrow shown over it while it is to be driven.</summary>
public sealed class CarCollision : Behaviour
{
    public GameObject? arrow;
}
