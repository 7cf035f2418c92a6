using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Content.Levels;

/// <summary>
/// The loading of the two cars the helicopter sets down behind the carrier (car-transport level 5). The first car
/// driven into the ramp is loaded at the carrier's side ("CarLoadTruck": it stands on the deck as a car model); the
/// second meets the delivery spot on the ramp ("DeliveryPoint") and is driven onto the deck itself, behind the
/// fade. The screen clears on the view circling the loaded carrier while the ramp folds up over both, and that
/// cut-away hands the truck over for the haul to the depot.
/// </summary>
public sealed class CarrierDeliveryStage : Behaviour
{
    /// <summary>Seconds the screen stays dark while the delivered car is set on the deck.</summary>
    public const float FadeTime = 1f;

    private CarCollision? _second;
    private RampEvents? _ramp;
    private bool _faded, _cleared, _closed, _released;
    private float _clearAt;

    private static GamePlayManager? Gm => GamePlayManager.Instance;

    public override void Start()
    {
        var gm = Gm;
        var holder = GetComponent<LevelHolder>();
        var trailer = gm?.carTrailer?.GetComponent<TrailerHolder>();
        if (gm is null || holder is null || trailer is null) return;
        _second = At(holder.carPark, 1)?.GetComponent<CarCollision>();
        _ramp = trailer.ramp?.GetComponent<RampEvents>();
        // the ramp's own loading collider only carries the delivery spot (shown once the first car is on): a car
        // that meets it is delivered onto the deck, not loaded as a model
        var load = trailer.carloadCollider;
        Show(load);
        DisableBox(load);
        if (Child(load, 0) is { } spot) spot.tag = "DeliveryPoint";
        // the side collider's next one stays out of the way: the second car is the delivered one
        DisableBox(Child(trailer.carloadCollider2, 0));
    }

    public override void Update()
    {
        var gm = Gm;
        if (gm is null || gm.level != gameObject) return;
        var holder = gm.Holder;
        if (holder is null) return;
        // the second car meets the spot: the screen goes dark while it is set on the deck
        if (!_faded && _second is { delivered: true })
        {
            _faded = true;
            Show(gm.fadeScreen);
            Hide(gm.controllerButtons);
            Hide(gm.mainCanves);
            _clearAt = Time.time + FadeTime;
        }
        // the screen clears on the view circling the loaded carrier as the ramp folds up (the cut-away's end hands
        // the truck over)
        if (_faded && !_cleared && Time.time >= _clearAt)
        {
            _cleared = true;
            Hide(gm.fadeScreen);
            Show(holder.carLoadCutCutScene);
        }
        // the ramp is up over both cars: the delivered car stands in its slot as the deck's car model
        if (!_closed && _ramp is { closedOverCars: > 0 })
        {
            _closed = true;
            Hide(At(holder.carPark, 1));
            Show(At(gm.carLoadTrailer, 1));
        }
        if (_closed && !_released && Platform.Vehicle.Vehicles.Of(gm.MobileTruck) is { canControl: true })
        {
            _released = true;
            Hide(holder.carLoadCutCutScene);
            Show(gm.controllerButtons);
            Show(gm.mainCanves);
            if (gm.carTrailer?.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = false;
            // the loaded carrier is followed from high enough to see over its upper deck
            if (gm.FollowCamera is { } view)
            {
                view.tpsDistance = CarTransportDirector.TruckViewDistance;
                view.tpsHeight = CarTransportDirector.TruckViewHeight;
            }
        }
    }
}
