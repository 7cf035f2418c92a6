using System.Collections;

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
    public Component[] wheelCollider = Array.Empty<Component>();
    public bool playerCar;

    /// <summary>The vehicle-controller part of the take-over: make this car the player's vehicle and point the
    /// follow camera at it. Filled in by the gameplay's vehicle controller.</summary>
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
        TakeOverVehicle?.Invoke(this);
        foreach (var w in wheelCollider)
        {
            switch (w)
            {
                case Behaviour b: b.enabled = true; break;
                case Collider c: c.enabled = true; break;
            }
        }
        StartCoroutine(CleanTrafficList(traffic));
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
