using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Gameplay.GamePlayManager;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Content.Levels;

/// <summary>
/// On a car-transport level's root: fits the scene's car carrier and cars to the level when it starts (the
/// carrier's parts become the level's trailer and car models, the cars the level hands over get their keys, the
/// ramp stands as the job needs it) and, while the level runs, keeps the follow view on the car being driven
/// (level 5's loading is staged by <see cref="CarrierDeliveryStage"/>).
/// </summary>
public sealed class CarTransportDirector : Behaviour
{
    public int level;
    /// <summary>Where the cars off the ramp stand (levels that unload at a bay).</summary>
    public Transform? rampExit;

    private static GamePlayManager? Gm => GamePlayManager.Instance;

    public override void Start()
    {
        var gm = Gm;
        if (gm is null) return;
        var holder = GetComponent<LevelHolder>();
        if (holder is null) return;
        gm.EnvironmentOFF();
        var carrier = gm.carTrailer;
        var deck = carrier?.GetComponent<CarrierDeck>();
        holder.truckTrailer = carrier;
        if (deck is not null) deck.exitMarker = rampExit;
        if (holder.carsOnTruck.Length == 0) holder.carsOnTruck = gm.carLoadTrailer;
        var ramp = carrier?.GetComponent<TrailerHolder>()?.ramp?.GetComponent<Animator>();
        // traffic keeps clear of the carrier as it does of the truck
        if (carrier is { activeInHierarchy: true }) Platform.Traffic.TrafficSystem.RegisterAvoidable(carrier.transform, 6.5f, 1.3f);
        if (level is 2 or 4 or 6 or 8 && gm.FollowCamera is { } haulView)
        {
            haulView.tpsDistance = TruckViewDistance;
            haulView.tpsHeight = TruckViewHeight;
        }
        switch (level)
        {
            case 0:
                break;
            case 1:
                Kinematic(carrier, true);
                RampLowered(ramp);
                HandOver(At(holder.carPark, 0));
                if (Gm?.Traffic is { } traffic) traffic.player = At(holder.carPark, 0)?.transform;
                break;
            case 2:
                if (holder.carPark.Length > 1) holder.carPark[1] = At(gm.cars, 1)!;
                break;
            case 3:
                holder.carPark = new[] { At(gm.carParkTrailer, 0)!, At(gm.carParkTrailer, 1)! };
                break;
            case 4 or 8:
                // until the helicopter flies these jobs, they are a haul of the loaded carrier to the depot
                if (holder.helicopter is null)
                {
                    GetComponent<LevelHolder>()!.TrailerPostionSet();
                    Hide(gm.helicopterControls);
                    Hide(gm.helicopterCamera);
                    Hide(gm.dialogHeliPanel);
                    gm.FollowView(true);
                    Show(gm.mainCamera);
                    for (int i = 0; i < 4; i++) Show(At(gm.carLoadTrailer, i));
                    Show(gm.truckPlayButton);
                    gm.FollowCamera?.SetTarget(Platform.Vehicle.Vehicles.Of(gm.MobileTruck));
                }
                break;
            case 5:
                Kinematic(carrier, true);
                RampLowered(ramp);
                HandOver(At(holder.carPark, 0));
                break;
            case 6:
                // the carrier comes with its ramp down after its last delivery: the ramp button folds it up (and
                // hands the truck back) before the haul; the car-transport camera watches the tail meanwhile
                for (int i = 0; i < 4; i++) Hide(At(gm.carLoadTrailer, i));
                RampLowered(ramp);
                gm.rampTrailer = true;
                Show(gm.carLoadButton);
                // the truck waits a few metres ahead of the carrier: it backs under the king pin (the level starts in
                // reverse), the attach button giving the view of the coupling
                if (gm.MobileTruck is { } truck)
                {
                    truck.transform.position += truck.transform.forward * UncoupledGap;
                    _attachButton = GameObject.FindIncludingInactive(nameof(GamePlayManager.TrailerAttach_fun));
                    Show(_attachButton);
                    _waitCoupling = true;
                }
                if (gm.cameraCarTransport is { } cam && carrier is not null)
                {
                    var t = carrier.transform;
                    var at = t.TransformPoint(new System.Numerics.Vector3(4.5f, 3.2f, Content.Vehicles.CarCarrier.TailZ - 9f));
                    var look = t.TransformPoint(new System.Numerics.Vector3(0, 1.2f, Content.Vehicles.CarCarrier.TailZ - 1f));
                    cam.transform.SetPositionAndRotation(at, Mathf.LookRotation(look - at));
                }
                break;
            case 7:
                Kinematic(carrier, true);
                break;
            case 9:
                HandOver(At(holder.carPark, 0));
                break;
        }
    }

    /// <summary>The first car of the level gets its keys: controls and engine, the follow view on it (the HUD that
    /// lets it drive comes with the level's own flow).</summary>
    private static void HandOver(GameObject? car)
    {
        if (Platform.Vehicle.Vehicles.Of(car) is not { } v) return;
        v.canControl = true;
        v.engineRunning = true;
        Gm?.FollowCamera?.SetTarget(v);
    }

    private static void Kinematic(GameObject? go, bool on)
    {
        if (go?.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = on;
    }

    private static void RampLowered(Animator? ramp)
    {
        if (ramp is null) return;
        ramp.enabled = true;
        ramp.Play("Lowered");
    }

    private bool _roadClosed, _endShown;
    private bool _waitCoupling;
    private GameObject? _attachButton;
    /// <summary>How far ahead of the carrier the truck waits on the metal-cargo level, metres.</summary>
    public const float UncoupledGap = 5f;
    public const float TruckViewDistance = 24f, TruckViewHeight = 6.5f;
    private float _nextClear;

    /// <summary>Traffic cars standing in the carrier's lane just behind its ramp (where the cars to load drive up)
    /// leave the road.</summary>
    private static void ClearBehindCarrier(GamePlayManager gm)
    {
        if (gm.Traffic is not { } traffic || gm.carTrailer is not { } carrier) return;
        var t = carrier.transform;
        foreach (var car in traffic.vehicles)
        {
            if (car is null || !car.gameObject.activeSelf || car.speed > 1f) continue;
            var local = t.InverseTransformPoint(car.transform.position);
            if (local.Z < Content.Vehicles.CarCarrier.TailZ && local.Z > Content.Vehicles.CarCarrier.TailZ - 45f && MathF.Abs(local.X) < 4f)
                car.gameObject.SetActive(false);
        }
    }

    /// <summary>No more traffic comes, and the cars near the carrier leave the road.</summary>
    private void CloseRoad(GamePlayManager gm)
    {
        _roadClosed = true;
        Kinematic(gm.carTrailer, true);
        if (gm.Traffic is not { } traffic || gm.carTrailer is not { } carrier) return;
        traffic.carCount = 0;
        var at = carrier.transform.position;
        foreach (var car in traffic.vehicles)
            if (car is not null && (car.transform.position - at).Length() < 150f) car.gameObject.SetActive(false);
    }

    public override void Update()
    {
        var gm = Gm;
        if (gm is null || gm.level != gameObject) return;
        var active = Platform.Vehicle.Vehicles.ActivePlayer;
        // a car the player drives now runs and is followed
        if (active is { canControl: true } && active.gameObject.GetComponent<CarCollision>() is not null)
        {
            if (!active.engineRunning && !(gm.engineBtn?.activeInHierarchy ?? false)) active.engineRunning = true;
            if (gm.FollowCamera is { } follow && follow.target != active)
            {
                follow.SetTarget(active);
                // a car is followed close behind, as the car flows of the stations set the view
                follow.tpsDistance = 7f;
                follow.tpsHeight = 2f;
            }
        }
        var holder = gm.Holder;
        // the attach button has done its job once the coupling view is on
        if (_waitCoupling && _attachButton is { activeSelf: true } && At(PlayerHolder.instance?.cameras, 4) is { activeSelf: true }) Hide(_attachButton);
        // coupled: the coupling view gives way to the follow view again
        if (_waitCoupling && gm.carTrailer?.GetComponent<TrailerHitch>() is { attached: true })
        {
            _waitCoupling = false;
            Hide(_attachButton);
            Hide(At(PlayerHolder.instance?.cameras, 4));
            Hide(gm.arrow);
            Hide(gm.arrowSign);
            Show(gm.mainCamera);
        }
        // cars are driven up to the carrier where it stands in the lane: traffic that has queued behind it clears off
        if (level is 1 or 5 && Time.time >= _nextClear)
        {
            _nextClear = Time.time + 1f;
            ClearBehindCarrier(gm);
        }
        // while the cars come off at the unloading bay the road there is closed to traffic
        if (level is 2 && gm.carUnLoad && !_roadClosed) CloseRoad(gm);
        // the first car parked: the second one's end point shows
        if (level is 2 && gm.carPark >= 1 && holder?.endPoint is { activeSelf: false } end && !_endShown)
        {
            _endShown = true;
            Show(end);
        }
        // the steel set down at the yard: the depot is the last leg
        if (level == 6 && holder?.endPoint is { activeSelf: false } depot && !_endShown
            && gm.level!.GetComponentsInChildren<UnloadItem>().Any(u => u.loadItems.Length > 0 && u.loadItems.All(i => i is not null && i.activeSelf)))
        {
            _endShown = true;
            Show(depot);
        }
    }
}
