using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Guidance;

/// <summary>
/// The tall marker over the road at the next station: it shows the way there and goes once the truck has
/// arrived, so it does not hang over the tanker while the station serves it.
/// </summary>
public sealed class ArrivalBeacon : Behaviour
{
    /// <summary>Metres (on the ground) from the marker at which the truck counts as arrived.</summary>
    public float reach = 20f;

    public override void Update()
    {
        if (Vehicles.ActivePlayer is not { } truck) return;
        var d = truck.transform.position - transform.position;
        if (new Vector2(d.X, d.Z).LengthSquared() < reach * reach) gameObject.SetActive(false);
    }
}
