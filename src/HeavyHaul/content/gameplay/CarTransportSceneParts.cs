using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Gameplay;

/// <summary>
/// The gameplay scene's parts for the car-transport jobs: the car carrier's slots, deck cars and cars to drive
/// off it become the controller's lists, and the follow rig gets its second camera (the car-loading view, high
/// behind the car, with its two camera spots).
/// </summary>
public static class CarTransportSceneParts
{
    /// <summary>The loading view's camera beside the follow camera, below the rig's pivot.</summary>
    public const string LoadingCameraName = "carLoadingCamera";

    public static void Wire(GamePlayManager gm)
    {
        var carrier = gm.carTrailer;
        var deck = carrier?.GetComponent<CarrierDeck>();
        var holder = carrier?.GetComponent<TrailerHolder>();
        if (deck is not null)
        {
            // two cars standing on the deck and two to drive off it at a destination
            var parent = carrier!.transform.parent;
            deck.deckCars = new[] { Content.Vehicles.CarCarrier.DeckCar(parent, "DeckCar0", 2, 0), Content.Vehicles.CarCarrier.DeckCar(parent, "DeckCar1", 0, 6) };
            deck.exitCars = new[] { Content.Vehicles.CarCarrier.DeckCar(parent, "ExitCar0", 1, 4), Content.Vehicles.CarCarrier.DeckCar(parent, "ExitCar1", 2, 8) };
            gm.carLoadTrailer = deck.slots;
            gm.carsOnTruck = deck.slots;
            gm.carParkTrailer = deck.deckCars;
            gm.cars = deck.exitCars;
        }
        if (holder is not null)
        {
            gm.carLoadPoint = holder.carloadPoint;
            if (holder.carGoCollider is { } drop) drop.tag = "TrailerPicker";
        }
        if (carrier is not null && carrier.GetComponent<TrailerCollision>() is null) carrier.AddComponent<TrailerCollision>();

        // the rig: mainCamera → Pivot → (rccCamera, the loading camera)
        var pivot = gm.mainCamera?.transform.Find("Pivot");
        if (pivot is null || pivot.Find(LoadingCameraName) is not null) return;
        var loading = new GameObject(LoadingCameraName, pivot);
        loading.transform.localPosition = new Vector3(3.5f, 5.5f, -4f);
        loading.transform.localRotation = Mathf.Euler(32f, -20f, 0);
        var cam = loading.AddComponent<Camera>();
        cam.depth = 1;
        cam.fieldOfView = 60f;
        cam.farClipPlane = 1500f;
        cam.enabled = false;
        // the same view as a shot of the cinematic rig: the output camera blends into it from the follow view
        var shot = loading.AddComponent<VirtualCamera>();
        shot.fieldOfView = 60f;
        shot.blendIn = CameraBlend.EaseInOut(0.8f);
        shot.enabled = false;
        var spots = loading.AddComponent<CutScene>();
        spots.camPostion = new[] { new GameObject("Spot0", loading.transform), new GameObject("Spot1", loading.transform) };
        spots.camPostion[1].SetActive(false);
    }
}
