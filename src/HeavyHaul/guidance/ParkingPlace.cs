using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Guidance;

/// <summary>
/// The parking place of the first drive (on the level's end volume): when the player's truck drives in, the
/// first-drive tutorial asks for the engine to be switched off. It asks once, and only while the tutorial is
/// guiding a drive.
/// </summary>
public sealed class ParkingPlace : Behaviour
{
    private bool _asked;

    public override void OnTriggerEnter(Collider other)
    {
        if (_asked) return;
        var v = Vehicles.ActivePlayer;
        if (v is null) return;
        var body = other.attachedRigidbody?.gameObject ?? other.gameObject;
        if (body != v.gameObject && !other.transform.IsChildOf(v.transform)) return;
        _asked = true;
        GamePlayManager.Instance?.OpeningTruckParked();
    }
}
