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
        // traffic keeps clear of the tanker as it does of the truck
        if (gm.oilTanker is { activeInHierarchy: true } tanker) Platform.Traffic.TrafficSystem.RegisterAvoidable(tanker.transform, 5.8f, 1.3f);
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

/// <summary>
/// The station flows make the tanker a child of the truck while they park the pair (and the ship's hand-back
/// leaves it there). A coupled tanker rolls on its own wheels behind its hitch, so once a flow is done with it -
/// it has been free (not kinematic) for a few seconds - it goes back to where it stood in the scene's tree, in the
/// same place; otherwise every move of the truck would drag it along rigidly and fight the hitch.
/// </summary>
public sealed class TankerHierarchyKeeper : Behaviour
{
    /// <summary>Seconds a free tanker may stay a child of the truck (the flows' last placing comes before this).</summary>
    public float settle = 4f;
    private Transform? _home;
    private bool _homeKnown;
    private float _free;

    public override void Update()
    {
        var tanker = GamePlayManager.Instance?.oilTanker;
        if (tanker is null) return;
        var t = tanker.transform;
        if (!_homeKnown)
        {
            _home = t.parent;
            _homeKnown = true;
        }
        var parent = t.parent;
        bool underTruck = parent is not null && parent != _home && parent.gameObject.GetComponent<Platform.Vehicle.VehicleController>() is not null;
        var rb = tanker.GetComponent<Rigidbody>();
        if (!underTruck || rb is null || rb.isKinematic)
        {
            _free = 0;
            return;
        }
        _free += Time.deltaTime;
        if (_free >= settle)
        {
            t.SetParent(_home, true);
            _free = 0;
        }
    }
}

/// <summary>
/// On the root of a level with a fuel station: the truck starts the job with its tank a little over half full, so the
/// stop at the pump is worth making (a full tank would take nothing there).
/// </summary>
public sealed class StartingFuel : Behaviour
{
    /// <summary>Share of the tank that is full at the start.</summary>
    public float share = 0.6f;

    public override void Start()
    {
        var gm = GamePlayManager.Instance;
        if (gm is null || Platform.Vehicle.Vehicles.Of(gm.MobileTruck) is not { } truck) return;
        truck.fuelTank = truck.fuelTankCapacity * share;
    }
}
