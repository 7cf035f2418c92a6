using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Content.Levels;

/// <summary>
/// On a level template's root: when the level starts, the world switches to the parts the level is played in
/// (the controller's environment switch, which hides the other zones for this mode and level).
/// </summary>
public sealed class LevelEnvironmentSwitch : Behaviour
{
    public override void Start()
    {
        var gm = GamePlayManager.Instance;
        if (gm is null) return;
        gm.EnvironmentOFF();
        // the level's truck is the vehicle the player drives from the start (the hand-over gives it control)
        if (Platform.Vehicle.Vehicles.ActivePlayer is null && Platform.Vehicle.Vehicles.Of(gm.MobileTruck) is { } truck)
            Platform.Vehicle.Vehicles.ActivePlayer = truck;
    }
}

/// <summary>
/// The opening walk level places nothing by itself: this puts the player's truck at the level's truck position
/// when the level starts, so the driver walks to it where the route begins.
/// </summary>
public sealed class LevelStartPlacer : Behaviour
{
    public GameObject? truckPosition;

    public override void Start()
    {
        var gm = GamePlayManager.Instance;
        if (gm is null || truckPosition is null) return;
        var truck = GamePlayManager.At(gm.mobileTrucks, GamePlayManager.TruckId);
        if (truck is null) return;
        truck.transform.SetPositionAndRotation(truckPosition.transform.position, truckPosition.transform.rotation);
        if (Platform.Vehicle.Vehicles.Of(truck) is { } v) v.engineRunning = false;
    }
}
