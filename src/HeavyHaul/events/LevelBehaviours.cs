using System.Collections;
using System.Numerics;
using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Events;

/// <summary>
/// Names the parts of a player truck (driver figure, lamps, wiper, weather effects, wheels) and, on trucks
/// that brake by themselves, pulls the truck to a halt while it rolls forward faster than 5 km/h.
/// </summary>
public sealed class PlayerHolder : Behaviour
{
    public static PlayerHolder? instance;

    public GameObject[] cameras = Array.Empty<GameObject>();
    public GameObject? driver;
    public GameObject? wiper;
    public GameObject? frontLight;
    public GameObject? leftSideIndicator, rightSideIndicator;
    public GameObject? cameraRotate;
    public GameObject? arrow;
    public GameObject? trailer, brakeLight;
    public GameObject? rain;
    public BoxCollider? collider;
    public GameObject? frontTire, frontTireDeflate;
    public GameObject? tireAnimator;
    public GameObject? snow, sandStorm;
    public GameObject? lefter;
    public Color rimMaterial = Color.gray;
    public bool brake;

    private bool _holdingHandBrake;

    public override void OnEnable() => instance = this;

    public override void Update()
    {
        if (!brake) return;
        var v = Vehicles.ActivePlayer;
        var handBrake = HandBrakeControl();
        if (v is not null && v.speed > 5f && v.direction != -1)
        {
            v.gameObject.GetComponent<Rigidbody>()?.AddForce(-transform.forward * 35f, ForceMode.Acceleration);
            if (handBrake is not null) handBrake.pressing = true;
            _holdingHandBrake = true;
        }
        else if (_holdingHandBrake && (v is null || v.speed < 2f))
        {
            // the truck has come to rest: let go of the hand brake this holder pulled
            if (handBrake is not null) handBrake.pressing = false;
            _holdingHandBrake = false;
        }
    }

    private static IOnScreenControl? HandBrakeControl()
        => GamePlayManager.Instance?.handBrake?.GetComponent<IOnScreenControl>();
}

/// <summary>The ship at the port and the cargo still aboard.</summary>
public sealed class ShipHandler : Behaviour
{
    public static ShipHandler? instance;
    public List<GameObject> shipItems = new();
    public override void OnEnable() => instance = this;
}

/// <summary>Marks a toll plaza and its boom barrier.</summary>
public sealed class TollPlaza : Behaviour
{
    public GameObject? bomBarrier;
}

/// <summary>An object that "ON" volumes show and "OFF" volumes hide.</summary>
public sealed class OffEnv : Behaviour
{
    public GameObject? offObj;
    public GameObject? onObj;
}

/// <summary>Street and head lights switched from buttons.</summary>
public sealed class PlayerLight : Behaviour
{
    public static PlayerLight? Instance;
    public List<GameObject> lightsOFF = new(), lightsON = new(), frontLightOFF = new(), frontLightON = new();
    public bool frontLight;

    public override void OnEnable() => Instance = this;

    public void LightON_fun() { foreach (var o in lightsON) o.SetActive(true); }
    public void LightOFF_fun() { foreach (var o in lightsON) o.SetActive(false); }

    public void FrontLightON_fun()
    {
        bool show = !frontLight;
        foreach (var o in frontLightON) o.SetActive(show);
        frontLight = show;
    }
}

/// <summary>The truck-wash count-down: 14 … 1 at one-second steps; showing 1 ends the wash.</summary>
public sealed class Counter : Behaviour
{
    public Text? countText;
    public int value = 15;
    private static readonly WaitForSeconds Second = new(1f);

    public void CountDown() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (value > 1)
        {
            value--;
            if (countText is not null) countText.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (value <= 1) GamePlayManager.Instance?.TruckWash_FUN();
            yield return Second;
        }
    }
}

/// <summary>The level clock: counts up from its start value and shows mm:ss (one second ahead).</summary>
public sealed class timerScript : Behaviour
{
    public static timerScript? Instance;
    public float timeRemaining;
    public Text? timeText;
    private int _shown = -1;

    public override void Start() => Instance = this;

    public override void Update()
    {
        timeRemaining += Time.deltaTime;
        DisplayTime(timeRemaining);
    }

    public void DisplayTime(float timeToDisplay)
    {
        float t = timeToDisplay + 1;
        int minutes = (int)MathF.Floor(t / 60f);
        int seconds = (int)MathF.Floor(t % 60f);
        int key = minutes * 60 + seconds;
        if (key == _shown || timeText is null) return; // same text as last frame: nothing to build
        _shown = key;
        timeText.text = (uint)key < (uint)Texts.Length ? (Texts[key] ??= Format(minutes, seconds)) : Format(minutes, seconds);
    }

    /// <summary>The clock's texts for the first 100 minutes, each made the first time it is shown, so the running
    /// clock builds a string once a second at most (making all 6,000 at the level's start cost its first frames 5 ms).</summary>
    private static readonly string?[] Texts = new string?[100 * 60];

    private static string Format(int minutes, int seconds)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
}

/// <summary>Odometer on a vehicle: world distance driven while moving, and that over 100.</summary>
public sealed class calulate_distance : Behaviour
{
    public bool is_calculating;
    public Vector3 lastPosition;
    public float totalDistance;
    public float distance_traveled;
    private IVehicleController? _vehicle;

    public override void Start()
    {
        lastPosition = transform.position;
        _vehicle = GetComponent<IVehicleController>();
    }

    public override void Update()
    {
        if (_vehicle is null || _vehicle.speed <= 0.1f || !is_calculating) return;
        var p = transform.position;
        totalDistance += Vector3.Distance(lastPosition, p);
        lastPosition = p;
        distance_traveled = totalDistance / 100f;
    }
}

/// <summary>Anything entering the volume activates the checkpoint.</summary>
public sealed class Checkpoint : Behaviour
{
    public readonly GameEvent CheckpointActivated = new();

    public override void OnTriggerEnter(Collider other)
    {
        Debug.LogDev("Activate");
        if (CheckpointActivated.listenerCount > 0) CheckpointActivated.Invoke();
        SoundManager.Instance?.PlaySingleSFX(SoundType.coinsSound);
    }
}

/// <summary>Relays an AI vehicle entering the volume to the listeners set in the level.</summary>
public sealed class AiTrainTriggerevent : Behaviour
{
    public readonly GameEvent relay = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("AI") && !other.CompareTag("AIParallel")) return;
        Debug.LogDev("other" + (other.transform.parent?.gameObject.name ?? ""));
        relay.Invoke();
    }

    public void StopTrain(float brakeforce) { }
}

/// <summary>Speeds a dolly cart up threefold per call and back to its first speed.</summary>
public sealed class CartManager : Behaviour
{
    public DollyCart? cart;
    public float orignalSpeed;

    public override void OnEnable()
    {
        cart = GetComponent<DollyCart>();
        if (cart is not null) orignalSpeed = cart.speed;
    }

    public void DubelSpped() { if (cart is not null) cart.speed *= 3f; }
    public void RevertSpeed() { if (cart is not null) cart.speed = orignalSpeed; }
}

