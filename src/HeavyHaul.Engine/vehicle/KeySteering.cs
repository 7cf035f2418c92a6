namespace HeavyHaul.Platform.Vehicle;

/// <summary>
/// Steering keys are all or nothing, so the wheel is turned for the driver: while a key is held the wheel winds
/// towards its lock over a fraction of a second, let go it comes back to the centre, quickly from far out and
/// gently at the end, and the lock a key reaches shrinks with speed (full lock at a crawl for tight corners,
/// a share of it on the open road). A tap is a small correction, not a swing of the wheel. Sticks, the
/// on-screen wheel, tilt and the autopilot steer as they are: this shaping is for the keys only.
/// </summary>
public static class KeySteering
{
    /// <summary>Share of the wheel's travel per second while a key is held.</summary>
    public const float TurnIn = 1.4f;
    /// <summary>Centring rate per unit of wheel turn (an exponential return), and the least rate near the centre.</summary>
    public const float Centring = 3.5f, LeastCentring = 0.9f;

    /// <summary>The share of the vehicle's lock a held key reaches at a speed in km/h.</summary>
    public static float LockAt(float kmh)
    {
        kmh = MathF.Abs(kmh);
        if (kmh <= 4f) return 1f;
        if (kmh <= 20f) return Mathf.Lerp(1f, 0.7f, (kmh - 4f) / 16f);
        return Mathf.Lerp(0.7f, 0.4f, (kmh - 20f) / 40f);
    }

    /// <summary>
    /// The wheel position (-1..1) one step on: <paramref name="keys"/> is -1 (left held), 1 (right held) or 0.
    /// </summary>
    public static float Step(float wheel, float keys, float kmh, float dt)
    {
        float target = Math.Clamp(keys, -1f, 1f) * LockAt(kmh);
        bool reversing = wheel != 0f && target != 0f && MathF.Sign(wheel) != MathF.Sign(target);
        if (target != 0f && !reversing && MathF.Abs(wheel) < MathF.Abs(target))
            return Mathf.MoveTowards(wheel, target, TurnIn * dt);
        // back towards the centre: the key let go, the other key pressed (through the centre first), or the lock
        // shrinking as the truck gathers speed
        float rate = MathF.Max(LeastCentring, Centring * MathF.Abs(wheel));
        return Mathf.MoveTowards(wheel, reversing ? 0f : target, rate * dt);
    }
}
