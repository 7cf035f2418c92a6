using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Autopilot;

/// <summary>
/// The short drives of a car-transport level that leave the route: from the carrier's ramp to a parking bay or
/// to the cars' end point. Each names its car (a car of the scene's carrier by slot, or a level's own car), the
/// spot to reach and the direction to arrive in. The autopilot drives a car along its leg while the car is the
/// one the player drives; the route otherwise.
/// </summary>
public sealed class CarLegs : Behaviour
{
    /// <summary>Cars of the scene's carrier (the gameplay controller's cars to drive off it).</summary>
    public enum Slot { ExitCar0, ExitCar1 }

    public sealed class Leg
    {
        public GameObject? car;
        public Slot? slot;
        public Transform target = null!;
        /// <summary>Direction of travel at the spot (flat).</summary>
        public Vector3 arriveAlong;
        /// <summary>Metres before the spot where the car lines up.</summary>
        public float lineUp = 9f;
        public float kmh = 10f;
        public bool done;
    }

    public readonly List<Leg> legs = new();

    public void Add(Slot slot, Transform target, Vector3 arriveAlong) => legs.Add(new Leg { slot = slot, target = target, arriveAlong = Flat(arriveAlong) });
    public void Add(GameObject car, Transform target, Vector3 arriveAlong) => legs.Add(new Leg { car = car, target = target, arriveAlong = Flat(arriveAlong) });

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// <summary>The leg of <paramref name="car"/> not yet driven, if it has one.</summary>
    public Leg? For(GameObject car)
    {
        var gm = Gameplay.GamePlayManager.Instance;
        foreach (var l in legs)
        {
            if (l.done) continue;
            var c = l.car ?? (l.slot is { } s && gm is not null && (int)s < gm.cars.Length ? gm.cars[(int)s] : null);
            if (c == car) return l;
        }
        return null;
    }

    /// <summary>The points to drive through: a point the car lines up at, then the spot.</summary>
    public static Vector3[] Points(Leg l) => new[] { l.target.position - l.arriveAlong * l.lineUp, l.target.position };
}
