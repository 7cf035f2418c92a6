using System.Collections;
using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Events;

/// <summary>
/// The car carrier's deck. A car standing on the deck that is handed to the player rolls down the lowered ramp
/// first (held while it rolls, as a player would let it roll off); a car that comes off the carrier at a
/// destination is set down behind the ramp's foot, facing away from the carrier, the first time it shows.
/// </summary>
public sealed class CarrierDeck : Behaviour
{
    public Transform? ramp;
    /// <summary>The car models of the four slots.</summary>
    public GameObject[] slots = Array.Empty<GameObject>();
    /// <summary>Drivable cars standing on the deck.</summary>
    public GameObject[] deckCars = Array.Empty<GameObject>();
    /// <summary>Drivable cars that come off the carrier at a destination.</summary>
    public GameObject[] exitCars = Array.Empty<GameObject>();
    /// <summary>More cars (a level's own) that come off the carrier the first time they show.</summary>
    public readonly List<GameObject> rampExits = new();
    /// <summary>Seconds a car takes to roll from its slot to the road.</summary>
    public float rollTime = 3f;

    private readonly HashSet<GameObject> _placed = new();
    private readonly HashSet<GameObject> _rolling = new();

    /// <summary>Where a car off the ramp stands (its middle) and which way it faces.</summary>
    public (Vector3 position, Quaternion rotation) ExitPose(int index = 0)
    {
        var t = transform;
        var p = t.TransformPoint(new Vector3(0, 0.15f, Content.Vehicles.CarCarrier.TailZ - Content.Vehicles.CarCarrier.ExitBehind - index * 6.5f));
        var back = -t.forward;
        back.Y = 0;
        return (p, Mathf.LookRotation(Vector3.Normalize(back)));
    }

    public bool rampLowered
    {
        get
        {
            var a = ramp?.GetComponent<Animator>();
            return a is not null && a.enabled && a.IsInState("Lowered");
        }
    }

    public override void Update()
    {
        foreach (var car in deckCars)
        {
            if (car is null || !car.activeInHierarchy || _rolling.Contains(car) || car.transform.parent != transform) continue;
            if (Vehicles.Of(car) is { canControl: true }) StartCoroutine(RollOff(car));
        }
        int n = 0;
        foreach (var car in exitCars.Concat(rampExits))
        {
            if (car is null || !car.activeInHierarchy || _placed.Contains(car)) continue;
            _placed.Add(car);
            var (p, r) = ExitPose(n++);
            car.transform.SetParent(null, true);
            car.transform.SetPositionAndRotation(p, r);
            if (car.GetComponent<Rigidbody>() is { } rb)
            {
                rb.velocity = Vector3.Zero;
                rb.angularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Rolls a deck car down the ramp to the road behind the carrier, then lets it go.</summary>
    private IEnumerator RollOff(GameObject car)
    {
        _rolling.Add(car);
        var rb = car.GetComponent<Rigidbody>();
        if (rb is not null) rb.isKinematic = true;
        // the ramp comes down first
        float waited = 0;
        while (!rampLowered && waited < 6f)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        car.transform.SetParent(null, true);
        var start = car.transform.position;
        var (end, facing) = ExitPose();
        var tail = transform.TransformPoint(new Vector3(0, Content.Vehicles.CarCarrier.DeckY + 0.02f, Content.Vehicles.CarCarrier.TailZ + 0.4f));
        var foot = transform.TransformPoint(new Vector3(0, 0.15f, Content.Vehicles.CarCarrier.TailZ - Content.Vehicles.CarCarrier.RampLength - 0.8f));
        float t = 0;
        while (t < rollTime)
        {
            t += Time.deltaTime;
            float k = Math.Clamp(t / rollTime, 0f, 1f);
            // along the deck, down the ramp, onto the road
            Vector3 p = k < 0.35f ? Vector3.Lerp(start, tail, k / 0.35f)
                : k < 0.7f ? Vector3.Lerp(tail, foot, (k - 0.35f) / 0.35f)
                : Vector3.Lerp(foot, end, (k - 0.7f) / 0.3f);
            float pitch = k is >= 0.35f and < 0.7f ? Content.Vehicles.CarCarrier.LoweredAngle : 0f;
            car.transform.SetPositionAndRotation(p, facing * Mathf.Euler(-pitch, 0, 0));
            yield return null;
        }
        car.transform.SetPositionAndRotation(end, facing);
        if (rb is not null)
        {
            rb.isKinematic = false;
            rb.velocity = Vector3.Zero;
            rb.drag = 0.01f;
        }
        _rolling.Remove(car);
    }
}

/// <summary>
/// On the carrier's ramp: the ramp's animation events. The ramp coming down for unloading hands over to the car
/// flows (<see cref="AnimatorHandler.CarLoad"/>); folded up, it gives the truck back
/// (<see cref="AnimatorHandler.RampUp_fun"/>); lowered on the car-transport levels whose cars stand on the deck,
/// it hands the car to the player (<see cref="AnimatorHandler.CarUNLoad"/>), and lowered again at a car's stop line
/// it gives the controls back (<see cref="AnimatorHandler.RampDown"/>).
/// </summary>
public sealed class RampEvents : Behaviour
{
    /// <summary>Times the ramp has come down by itself in this scene.</summary>
    public int lowered;

    private AnimatorHandler? Handler => GetComponent<AnimatorHandler>();

    public void Lowered()
    {
        var gm = GamePlayManager.Instance;
        if (gm is null || gm.modeID != 1) return;
        lowered++;
        if (lowered >= 2) Handler?.RampDown();
        else Handler?.CarUNLoad();
    }

    public void LoweredForUnloading() => Handler?.CarLoad();

    public void Raised() => Handler?.RampUp_fun();
}

/// <summary>
/// On a car's drop-off volume: the car left there is parked in the bay beside the road once the screen has faded
/// (it stands kinematic there), and the drop-off closes, so the next car drives on past it.
/// </summary>
public sealed class DropOffBay : Behaviour
{
    public Transform? bay;
    /// <summary>Seconds after the car's arrival (the fade is full by then).</summary>
    public float after = 1.6f;
    private GameObject? _car;

    public override void OnTriggerEnter(Collider other)
    {
        var car = other.attachedRigidbody?.gameObject ?? other.gameObject;
        if (_car is not null || car.GetComponent<CarCollision>() is null) return;
        _car = car;
        StartCoroutine(Park());
    }

    private IEnumerator Park()
    {
        yield return new WaitForSeconds(after);
        if (_car is null || bay is null) yield break;
        if (_car.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
        _car.transform.SetPositionAndRotation(bay.position, bay.rotation);
        Hide(gameObject);
    }

    private static void Hide(GameObject go) => go.SetActive(false);
}
