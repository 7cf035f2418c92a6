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
    /// <summary>Where a level wants the cars off the ramp to stand (else straight behind the tail).</summary>
    public Transform? exitMarker;
    /// <summary>Seconds a car takes to roll from its slot to the road.</summary>
    public float rollTime = 3f;

    private readonly HashSet<GameObject> _placed = new();
    private readonly HashSet<GameObject> _rolling = new();
    private readonly HashSet<GameObject> _offDeck = new();

    /// <summary>Where a car off the ramp stands (its middle) and which way it faces.</summary>
    public (Vector3 position, Quaternion rotation) ExitPose(int index = 0)
    {
        if (exitMarker is not null && EngineObject.IsAlive(exitMarker))
        {
            var m = exitMarker.position;
            m.Y = GroundBelow(m) + 0.1f;
            return (m, exitMarker.rotation);
        }
        var t = transform;
        // straight behind the tail, along the truck when it is coupled (the carrier may stand a little askew)
        var truck = GetComponent<TrailerHitch>()?.truck;
        var back = -(truck?.transform.forward ?? t.forward);
        back.Y = 0;
        back = Vector3.Normalize(back);
        var tail = t.TransformPoint(new Vector3(0, 0, Content.Vehicles.CarCarrier.TailZ));
        var p = tail + back * (Content.Vehicles.CarCarrier.ExitBehind + index * 6.5f);
        p.Y = GroundBelow(p) + 0.1f;
        return (p, Mathf.LookRotation(back));
    }

    /// <summary>The height of the road under a point (the carrier and the cars left out).</summary>
    private float GroundBelow(Vector3 p)
    {
        var from = new Vector3(p.X, p.Y + 6f, p.Z);
        for (int i = 0; i < 6; i++)
        {
            if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, 30f, queryTriggerInteraction: QueryTriggerInteraction.Ignore)) break;
            var body = hit.rigidbody;
            if (body is null || body.isKinematic && body.GetComponent<Platform.Vehicle.VehicleController>() is null && body.gameObject != gameObject)
                return hit.point.Y;
            from = hit.point - new Vector3(0, 0.05f, 0);
        }
        return p.Y;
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
        for (int i = 0; i < deckCars.Length; i++)
        {
            var car = deckCars[i];
            if (car is null || !car.activeInHierarchy || _rolling.Contains(car) || _offDeck.Contains(car)) continue;
            if (Vehicles.Of(car) is { canControl: true }) StartCoroutine(RollOff(car));
            else
            {
                // standing in its slot, facing the tail, wherever the carrier goes
                if (car.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
                car.transform.SetPositionAndRotation(transform.TransformPoint(Content.Vehicles.CarCarrier.Slots[Math.Min(i, 1)]), transform.rotation * Mathf.Euler(0, 180, 0));
            }
        }
        foreach (var car in exitCars) SetDownOnce(car);
        for (int i = 0; i < rampExits.Count; i++) SetDownOnce(rampExits[i]);
    }

    /// <summary>A car off the ramp, the first time it shows: set down at the exit, still and free.</summary>
    private void SetDownOnce(GameObject? car)
    {
        if (car is null || !car.activeInHierarchy || _placed.Contains(car)) return;
        _placed.Add(car);
        var (p, r) = ExitPose();
        if (car.GetComponent<Rigidbody>() is { } body) body.isKinematic = false;
        car.transform.SetParent(null, true);
        car.transform.SetPositionAndRotation(p, r);
        if (car.GetComponent<Rigidbody>() is { } rb)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Rolls a deck car down the ramp to the road behind the carrier, then lets it go.</summary>
    private IEnumerator RollOff(GameObject car)
    {
        _rolling.Add(car);
        _offDeck.Add(car);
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
/// it gives the controls back (<see cref="AnimatorHandler.RampDown"/>); folded up over a car delivered onto the deck,
/// it only counts (<see cref="closedOverCars"/>).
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

    /// <summary>Times the ramp has folded up over cars just delivered onto the deck (the level's own flow goes on
    /// from there).</summary>
    public int closedOverCars;

    public void ClosedOverCars() => closedOverCars++;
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
