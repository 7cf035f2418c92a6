using System.Collections;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Platform.Traffic;

/// <summary>
/// On a traffic car that the player can take over. At start a car marked <see cref="playerCar"/> stops being
/// driven by the traffic. <see cref="ActiveController"/> (bound in the scene) hands the car to the player:
/// it stands still, loses its traffic driver, leaves the traffic object, gets the player's camera and its
/// wheels, and one second later the traffic drops the empty entry from its vehicle list.
/// </summary>
public sealed class myController : Behaviour
{
    /// <summary>The traffic component that drives this car.</summary>
    public Behaviour? vehicleComponent;
    /// <summary>The wheel colliders of this car's vehicle controller, switched on at the take-over.</summary>
    public WheelCollider[] wheelCollider = Array.Empty<WheelCollider>();
    public bool playerCar;

    /// <summary>Extra work of the take-over for the gameplay (e.g. giving a car that has no vehicle controller one).
    /// Runs after the follow camera has been pointed at the car.</summary>
    public static Action<myController>? TakeOverVehicle;

    public override void Start()
    {
        if (playerCar && vehicleComponent is not null) vehicleComponent.enabled = false;
    }

    public void ActiveController()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.velocity = System.Numerics.Vector3.Zero;
            body.angularVelocity = System.Numerics.Vector3.Zero;
        }
        // remember whose traffic this car was before it leaves the traffic object
        var traffic = GetComponentInParent<TrafficSystem>() ?? TrafficSystem.Instance;
        if (vehicleComponent is not null) Destroy(vehicleComponent);
        transform.SetParent(null);
        // the vehicle layer's follow camera now follows this car
        if (Vehicles.Of(gameObject) is { } vehicle && FindFollowCamera() is { } follow) follow.SetTarget(vehicle);
        TakeOverVehicle?.Invoke(this);
        foreach (var w in wheelCollider)
            if (w is not null) w.enabled = true;
        StartCoroutine(CleanTrafficList(traffic));
    }

    private static IFollowCamera? FindFollowCamera()
    {
        foreach (var c in FindObjectsOfType<VehicleCamera>())
            if (c.isActiveAndEnabled) return c;
        return null;
    }

    private static IEnumerator CleanTrafficList(TrafficSystem? traffic)
    {
        yield return new WaitForSeconds(1f);
        if (traffic is not null && IsAlive(traffic)) traffic.CleanVehicleList();
    }
}

/// <summary>Marks an object as belonging to the traffic; it carries no data.</summary>
public sealed class TrafficData : Behaviour
{
}
