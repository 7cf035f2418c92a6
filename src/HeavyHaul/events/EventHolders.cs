using HeavyHaul.Platform;

namespace HeavyHaul.Events;

/// <summary>A car of a car-transport job: the guide arrow shown over it while it is to be driven.</summary>
public sealed class CarCollision : Behaviour
{
    public GameObject? arrow;
}
