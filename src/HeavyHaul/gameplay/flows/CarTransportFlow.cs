/*
 * Carries out the steps of putting cars on a carrier and taking them off: ramp animations, which
 * car is shown and can be driven, and which camera looks on. The methods do not call one another
 * directly; each is a separate step working on gm's fields. CarLoad_fun, CarUnLoad_fun and
 * CarUnLoad schedule a follow-up on gm two seconds later, which finishes the change of view. The
 * index gm.carLoad picks the current car from several lists and is only read here, so it must be
 * set before a step runs.
 */
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>
/// Car transport: the carrier ramp, the cars driven on and off the carrier, and the cut-aways between them.
/// </summary>
internal sealed class CarTransportFlow : GameplayFlow
{
    public CarTransportFlow(GamePlayManager gm) : base(gm) { }

    internal void RampUpDown_fun()
    {
        var ramp = gm.Holder?.truckTrailer?.GetComponent<TrailerHolder>()?.ramp;
        // The flag picks the direction and flips on each call: true plays "down" and becomes
        // false, so the next call plays "up".
        if (gm.rampTrailer)
        {
            Show(gm.cameraCarTransport);
            AnimEnable(ramp, true);
            AnimTrigger(ramp, "down");
            gm.rampTrailer = false;
        }
        else
        {
            gm.rampTrailer = true;
            AnimEnable(ramp, true);
            AnimReset(ramp);
            AnimTrigger(ramp, "up");
        }
        Hide(gm.carLoadButton);
    }

    /// <summary>
    /// Sends no trigger, unlike RampUpDown_fun; resetting and enabling the animator is all that
    /// drives the ramp here.
    /// </summary>
    internal void RampDownTrailer()
    {
        var ramp = gm.carTrailer?.GetComponent<TrailerHolder>()?.ramp;
        AnimReset(ramp);
        AnimEnable(ramp, true);
        Hide(gm.rampDownButton);
        SoundManager.Instance?.PlaySingleSFX(SoundType.tollPlazaSound);
    }

    internal void CarLoad_fun()
    {
        Show(gm.carTrailer?.GetComponent<TrailerHolder>()?.arrowIndicate);
        // Control is taken from the current vehicle before the car below receives it; in the other
        // order, a car that is already gm.player would end up without control.
        if (Vehicles.Of(gm.player) is { } current) current.canControl = false;
        if (gm.carTrailer?.GetComponent<BoxCollider>() is { } box) box.enabled = true;
        var car = At(gm.Holder?.carPark, gm.carLoad);
        Show(car);
        var v = Vehicles.Of(car);
        if (v is not null)
        {
            v.enabled = true;
            v.canControl = true;
            gm.FollowCamera?.SetTarget(v);
            // Level 5 leaves the car's own speed limit in place.
            if (gm.levelID != 5) v.maxspeed = 50f;
        }
        SetRigidbody(car, drag: 0.01f);
        Hide(gm.fadeScreen);
        gm.Invoke(nameof(DelayArrowON), 2f);
    }

    /// <summary>
    /// Delayed end of both CarLoad_fun and CarUnLoad: the follow view returns before the cut-away
    /// list is hidden.
    /// </summary>
    internal void DelayArrowON()
    {
        gm.FollowView(true);
        Show(At(gm.carParkTrailer, gm.carLoad)?.GetComponent<CarCollision>()?.arrow);
        Hide(gm.Holder?.cMListBlend2);
    }

    internal void CarUnLoad_fun()
    {
        // This step takes the car from gm.cars, while CarLoad_fun uses the holder's carPark and
        // CarUnLoad uses gm.carParkTrailer, all with the same index.
        var car = At(gm.cars, gm.carLoad);
        var v = Vehicles.Of(car);
        if (v is not null) v.canControl = true;
        Show(car);
        if (v is not null) { gm.FollowCamera?.SetTarget(v); v.enabled = true; }
        SetRigidbody(car, kinematic: false);
        if (car?.GetComponent<BoxCollider>() is { } carBox) carBox.enabled = true;
        // The slot is fixed at 1 and does not follow gm.carLoad.
        Hide(At(gm.carsOnTruck, 1));
        if (gm.truckTrailer?.GetComponent<BoxCollider>() is { } trailerBox) trailerBox.enabled = true;
        if (gm.FollowCamera is { } follow) { follow.tpsDistance = 6.47f; follow.tpsHeight = 1.51f; }
        Show(gm.truckTrailer?.GetComponent<TrailerHolder>()?.trailerUnLoadCutScene);
        var loadCollider = gm.truckTrailer?.GetComponent<TrailerHolder>()?.carloadCollider;
        if (loadCollider is not null)
        {
            loadCollider.tag = "Untagged";
            if (loadCollider.GetComponent<BoxCollider>() is { } b) b.enabled = true;
        }
        // the unloading shots round the tail, through the output camera
        Show(gm.brainCamera);
        gm.Invoke(nameof(DelayCameraShift), 2f);
    }

    internal void DelayCameraShift()
    {
        Hide(gm.cameraCarTransport);
        Hide(gm.truckTrailer?.GetComponent<TrailerHolder>()?.trailerUnLoadCutScene);
        var cam = scene.FollowViewCamera?.GetComponent<Camera>();
        if (cam is not null) cam.enabled = true;
        // Two different things share a name here: the holder's carPark is the list, gm.carPark the
        // index into it.
        Show(At(gm.Holder?.carPark, gm.carPark));
    }

    internal void CarUnLoad()
    {
        Time.timeScale = 1f;
        Hide(gm.carUnLoadBtn);
        var ramp = gm.carTrailer?.GetComponent<TrailerHolder>()?.ramp;
        AnimReset(ramp);
        AnimEnable(ramp, true);
        Show(gm.mainCamera);
        Show(gm.mainCanves);
        Show(gm.controllerButtons);
        var car = At(gm.carParkTrailer, gm.carLoad);
        SetRigidbody(car, drag: 0.01f);
        Hide(gm.Holder?.cMListBlend);
        // Only level 7 of mode 1 hands the camera and control to the car at this point; elsewhere
        // just its drag is set.
        if (gm.modeID == 1 && gm.levelID == 7)
        {
            var v = Vehicles.Of(car);
            gm.FollowCamera?.SetTarget(v);
            if (v is not null) v.canControl = true;
            if (gm.FollowCamera is { } follow) { follow.tpsDistance = 6.47f; follow.tpsHeight = 1.51f; }
        }
        gm.Invoke(nameof(DelayArrowON), 2f);
    }

    internal void CarUIButtons()
    {
        var holder = gm.Holder;
        Show(gm.controllerButtons);
        Show(gm.mainCanves);
        Hide(gm.carPlayButton);
        var car = At(holder?.carPark, gm.carLoad);
        Show(car?.GetComponent<CarCollision>()?.arrow);
        // From here on the car counts as the player's vehicle, so TrailerPlay sets its drag and
        // CarLoad_fun takes control from it.
        gm.player = car;
        Hide(gm.panelInstruction);
        SoundManager.Instance?.PlaySingleSFX(SoundType.carSound);
    }

    internal void TrailerPlay()
    {
        Hide(gm.brainCamera);
        Show(gm.mainCamera);
        Hide(gm.cutScenePanel);
        Show(gm.controllerButtons);
        Show(gm.mainCanves);
        Show(gm.carTrailer?.GetComponent<TrailerHolder>()?.arrowIndicate);
        Hide(gm.trailerPlayButton);
        SetRigidbody(gm.player, drag: 0.01f);
        SoundManager.Instance?.PlaySingleSFX(SoundType.carSound);
    }

    internal void CarCamON() => Show(At(gm.Holder?.carPark, 0)?.GetComponent<CarCollision>()?.arrow);

    /// <summary>
    /// Shows the list that DelayArrowON later hides. If there is no first shot or no gm.rccCamera,
    /// the shot keeps its own position.
    /// </summary>
    internal void DelayCameraChange()
    {
        var list = gm.Holder?.cMListBlend2;
        Show(list);
        // the cut-away starts where the follow view is
        if (scene.CutAwayFirstShot(list) is { } first && gm.rccCamera is not null)
            first.transform.SetPositionAndRotation(gm.rccCamera.transform.position, gm.rccCamera.transform.rotation);
    }
}
