using System.Numerics;
using HeavyHaul.Content.Levels.Stations;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Content.Levels;

/// <summary>
/// The car swap at the helicopter's pad (car-transport level 9). The car the helicopter set down is driven to the
/// pick-up, the helicopter's ramp comes down, and the car is driven up into its hold ("CarLoadHeli"): held there,
/// it fills the gauge as it is loaded and goes aboard. The car carrier parked down the road then unloads its car
/// (the unload button), which is driven on to the finish.
/// </summary>
public sealed class HelicopterSwapStage : Behaviour
{
    /// <summary>The bay at the helicopter's tail (shown once its ramp is down).</summary>
    public GameObject? hold;

    /// <summary>Where the helicopter's shot stands, in the helicopter's frame: behind it and to one side, so the
    /// tail ramp and the hold are in view.</summary>
    public static readonly Vector3 HeliShotOffset = new(-9f, 5f, -18f);

    private HelicopterStops? _heli;
    private RampEvents? _carrierRamp;
    private bool _opened, _aboard, _handed;

    private static GamePlayManager? Gm => GamePlayManager.Instance;

    public override void Start()
    {
        var gm = Gm;
        var holder = GetComponent<LevelHolder>();
        if (gm is null || holder is null) return;
        _heli = holder.helicopter?.GetComponent<HelicopterStops>();
        // the helicopter's cut-aways (over the car it sets down, and its ramp at the pad) watch the helicopter, not
        // the carrier parked down the road
        if (Child(holder.cMListBlend2, 1) is { } shot && holder.helicopter?.transform.Find("helicopter") is { } heli
            && shot.GetComponent<VirtualCamera>() is { } cam)
        {
            if (shot.GetComponent<CarrierShot>() is { } onCarrier) onCarrier.enabled = false;
            cam.follow = heli;
            cam.lookAt = heli;
            cam.followOffset = HeliShotOffset;
            cam.lookAtOffset = new Vector3(0, 1f, 0);
        }
        _carrierRamp = gm.carTrailer?.GetComponent<TrailerHolder>()?.ramp?.GetComponent<RampEvents>();
        // the carrier waits parked down the road with its car on the deck, engine off
        SetRigidbody(gm.carTrailer, kinematic: true);
        PlaceAt(gm.carTrailer, holder.trailerPostion);
        var deckCar = At(gm.carParkTrailer, 1);
        Show(deckCar);
        if (Platform.Vehicle.Vehicles.Of(deckCar) is { } v) { v.engineRunning = false; v.canControl = false; }
    }

    public override void Update()
    {
        var gm = Gm;
        if (gm is null || gm.level != gameObject) return;
        var holder = gm.Holder;
        var car = At(holder?.carPark, 0);
        // traffic keeps clear of the car being driven (it stops in the lane at the pick-up), not of the truck left
        // standing at the start
        if (Platform.Vehicle.Vehicles.ActivePlayer is { } driven && driven.gameObject.GetComponent<CarCollision>() is not null
            && gm.Traffic is { } traffic && traffic.player != driven.transform)
            traffic.player = driven.transform;
        // the helicopter's ramp is down: its hold opens, and the car has the way up to it
        if (!_opened && _heli is { rampsDown: > 0 } && hold is not null)
        {
            _opened = true;
            Show(hold);
            if (car is not null) GetComponent<CarLegs>()?.Add(car, hold.transform.GetChild(1), arriveAlong: hold.transform.forward);
        }
        // the gauge is full and the bay goes out: the car is aboard
        if (_opened && !_aboard && hold is { activeSelf: false })
        {
            _aboard = true;
            Hide(car);
            // the view goes over to the carrier's car, waiting on the deck for the ramp
            gm.FollowCamera?.SetTarget(Platform.Vehicle.Vehicles.Of(At(gm.carParkTrailer, 1)));
        }
        // the carrier's ramp is down after the unload button: its car is handed over (it rolls off the deck first)
        if (_aboard && !_handed && _carrierRamp is { lowered: > 0 })
        {
            _handed = true;
            var deckCar = At(gm.carParkTrailer, 1);
            if (Platform.Vehicle.Vehicles.Of(deckCar) is { } v)
            {
                v.canControl = true;
                v.engineRunning = true;
                gm.FollowCamera?.SetTarget(v);
            }
            gm.player = deckCar;
        }
    }
}
