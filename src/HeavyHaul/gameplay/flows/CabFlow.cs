using HeavyHaul.Characters;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>
/// The cab controls of the driving HUD: engine, gear, seat belt, auto drive, lights, wipers, indicators and the
/// camera views.
/// </summary>
internal sealed class CabFlow : GameplayFlow
{
    public CabFlow(GamePlayManager gm) : base(gm) { }

    internal void EngineStart_fun()
    {
        var v = ActiveVehicle;
        if (v is not null) v.canControl = true;
        EngineONOFF();
        SoundManager.Instance?.PlaySingleSFX(SoundType.truckSound);
        gm.Invoke(nameof(DelaySound), 1f);
    }

    internal void EngineONOFF()
    {
        var v = Vehicles.Of(gm.player);
        if (gm.isEngine)
        {
            if (v is not null) v.canControl = false;
            gm.isEngine = false;
        }
        else
        {
            if (v is not null) v.canControl = true;
            if (scene.FollowViewCamera?.GetComponent<CameraShake>() is { } shake) shake.shakeDuration = 0.1f;
            Hide(gm.engineBtn);
            gm.isEngine = true;
        }
    }

    internal void DelaySound()
    {
        var v = ActiveVehicle;
        if (v is not null) v.engineRunning = true;
        Show(HolderOf(gm.MobileTruck)?.arrow);
    }

    /// <summary>Toggles between drive and reverse through the dashboard's shift buttons.</summary>
    internal void Gear_fun()
    {
        var v = ActiveVehicle;
        if (v is not null) v.currentGear = 0;
        if (gm.isGear)
        {
            Shift(gm.gearDown, DashboardAction.GearUp);
            Show(scene.GearDriveMark);
            Hide(scene.GearReverseMark);
            Hide(gm.reverseBeep);
            // the "hold the gas to reverse" hint of the levels that start in reverse has done its job
            Hide(scene.GasReverseHint);
            gm.isGear = false;
        }
        else
        {
            Shift(gm.gearUp, DashboardAction.GearDown);
            Show(scene.GearReverseMark);
            Hide(scene.GearDriveMark);
            Show(gm.reverseBeep);
            gm.isGear = true;
            if (gm.checkPoint) gm.checkPoint = false;
        }
        Hide(gm.gearHand);
        SoundManager.Instance?.PlaySingleSFX(SoundType.gearChangeSound);
    }

    private static void Shift(GameObject? button, DashboardAction action)
    {
        var dash = button?.GetComponent<IDashboardButton>();
        if (dash is not null)
        {
            dash.action = action;
            dash.OnClicked();
            return;
        }
        // no dashboard button on this HUD: shift the vehicle directly, the way the button would
        var v = ActiveVehicle;
        if (v is not null) v.currentGear = action == DashboardAction.GearDown ? -1 : 1;
    }

    internal void SeatBelt_fun()
    {
        gm.seatBelt = !gm.seatBelt;
        if (gm.seatBelt) Show(gm.seatBeltPanel); else Hide(gm.seatBeltPanel);
        var img = ImageOf(gm.seatBeltBtn);
        if (img is not null) img.sprite = gm.seatBelt ? gm.seatBeltOn : gm.seatBeltOff;
    }

    internal void AutoDrive_fun()
    {
        var img = ImageOf(gm.autoDriveButton);
        Color tint;
        if (gm.autoDrive)
        {
            gm.autoDrive = false;
            var gas = gm.gasButton?.GetComponent<IOnScreenControl>();
            if (gas is not null) gas.pressing = false;
            if (img is not null) img.color = OffTint;
            tint = Color.white;
        }
        else
        {
            gm.autoDrive = true;
            if (img is not null) img.color = OnTint;
            // the texts follow the switch; on the green face they are drawn dark to stay readable
            tint = Color.Hex("#0f2416");
        }
        foreach (var g in scene.AutoDriveTexts)
        {
            var t = g?.GetComponent<Text>();
            if (t is not null) t.color = tint;
            else if (g?.GetComponent<Image>() is { } im) im.color = tint;
        }
    }

    internal void AutoDriveBar()
    {
        gm.isAutoBar = !gm.isAutoBar;
        if (gm.isAutoBar) Show(gm.autoDriveBar); else Hide(gm.autoDriveBar);
    }

    /// <summary>0 faster, 1 slower, in steps of 5 within 0..50; any other value does nothing.</summary>
    internal void AutoSpeed(int i)
    {
        if (i == 0) { if (gm.currentSpeed < 50) gm.currentSpeed += 5; }
        else if (i == 1) { if (gm.currentSpeed > 0) gm.currentSpeed -= 5; }
        else return;
        var v = ActiveVehicle;
        if (v is not null) v.maxspeed = gm.currentSpeed;
        SetText(gm.autoSpeedText, Plain(gm.currentSpeed));
    }

    internal void FrontLight_FUN()
    {
        var lamp = HolderOf(ActiveVehicleObject)?.frontLight;
        var img = ImageOf(gm.frontLightButton);
        if (gm.frontLight)
        {
            Hide(lamp);
            gm.frontLight = false;
            if (img is not null) img.color = IdleTint;
        }
        else
        {
            Show(lamp);
            gm.frontLight = true;
            if (img is not null) img.color = LightTint;
        }
    }

    internal void Wiper_fun()
    {
        var wiper = PlayerHolder.instance?.wiper;
        var img = ImageOf(gm.wiperButton);
        if (gm.isWiper)
        {
            AnimReset(wiper);
            AnimEnable(wiper, false);
            if (img is not null) img.color = IdleTint;
            gm.isWiper = false;
        }
        else
        {
            AnimEnable(wiper, true);
            Hide(scene.RainHint);
            if (img is not null) img.color = OnTint;
            gm.isWiper = true;
        }
    }

    internal void LeftSideIndicator_FUN()
    {
        var holder = HolderOf(ActiveVehicleObject);
        gm.isLeft = ToggleIndicator(gm.isLeft, holder?.leftSideIndicator, holder?.rightSideIndicator, gm.indicatorLeftButton, gm.indicatorRightButton);
    }

    internal void RightSideIndicator_FUN()
    {
        var holder = HolderOf(ActiveVehicleObject);
        gm.isRight = ToggleIndicator(gm.isRight, holder?.rightSideIndicator, holder?.leftSideIndicator, gm.indicatorRightButton, gm.indicatorLeftButton);
    }

    /// <summary>
    /// One indicator toggle (the left and right ones mirror each other). Switching off stops this side's lamp and
    /// button blinking, hides the lamp and stops the tick, whatever the other side does. Switching on blinks this
    /// side's lamp and button, leaves the other side's lamp and button steady (still shown if they were), ends the
    /// hazard state and starts the tick. Returns the new state of this side.
    /// </summary>
    private bool ToggleIndicator(bool on, GameObject? lamp, GameObject? otherLamp, GameObject? button, GameObject? otherButton)
    {
        if (on)
        {
            StopBlink(lamp);
            StopBlink(button);
            Hide(lamp);
            SoundManager.Instance?.StopIndicator();
            return false;
        }
        AnimEnable(lamp, true);
        StopBlink(otherLamp);
        AnimEnable(button, true);
        StopBlink(otherButton);
        Show(lamp);
        gm.isDoubleIndicator = false;
        SoundManager.Instance?.PlayIndicatorSFX(SoundType.indicatorSound);
        return true;
    }

    /// <summary>Hazard lights: flips through both indicators (see the indicator toggles).</summary>
    internal void DoubleIndicator()
    {
        if (gm.isDoubleIndicator) gm.isDoubleIndicator = false;
        else { gm.isDoubleIndicator = true; gm.isLeft = true; gm.isRight = true; }
        RightSideIndicator_FUN();
        LeftSideIndicator_FUN();
    }

    /// <summary>One view of the camera cycle: the follow camera's mode, its distance and height in third person, and
    /// whether the driver is shown (null leaves the driver as the view before left it).</summary>
    private readonly record struct CabView(FollowCameraMode mode, float distance = 0f, float height = 0f, bool? driver = null);

    /// <summary>The chase view an oil haul starts with: far enough back to see the road past the tanker.</summary>
    internal const float ChaseDistance = 23f, ChaseHeight = 5f;

    /// <summary>The truck's views: cab, top, close chase, then the chase view the level started with.</summary>
    private static readonly CabView[] TruckViews =
    {
        new(FollowCameraMode.FirstPerson, driver: false),
        new(FollowCameraMode.Top),
        new(FollowCameraMode.ThirdPerson, 17f, 5f, driver: true),
        new(FollowCameraMode.ThirdPerson, ChaseDistance, ChaseHeight, driver: true),
    };

    /// <summary>A car's views (car transport): cab, then the chase view it started with.</summary>
    private static readonly CabView[] CarViews =
    {
        new(FollowCameraMode.FirstPerson, driver: false),
        new(FollowCameraMode.ThirdPerson, 6.47f, 1.51f, driver: true),
    };

    // the chase view the cycle left from (its distance and height), to come back to at its end; null until the
    // first press, when the table's own last view stands in for it
    private (float distance, float height)? _home;

    /// <summary>
    /// The camera button: the next view of the vehicle's cycle. <see cref="GamePlayManager.cameraCount"/> is the view to
    /// show next; a count the cycle does not hold (left by the other cycle) only moves the count on. The cycle leaves
    /// from the chase view the player drives in and its last step brings back that same view.
    /// </summary>
    internal void CameraChange_fun()
    {
        int index = gm.cameraCount++;
        bool truck = gm.modeID == 0;
        var views = truck ? TruckViews : CarViews;
        if (index >= 0 && index < views.Length)
        {
            var view = views[index];
            if (gm.FollowCamera is { } follow)
            {
                if (index == 0 && follow.cameraMode == FollowCameraMode.ThirdPerson) _home = (follow.tpsDistance, follow.tpsHeight);
                follow.cameraMode = view.mode;
                if (view.mode == FollowCameraMode.ThirdPerson)
                {
                    bool last = index == views.Length - 1;
                    (follow.tpsDistance, follow.tpsHeight) = last && _home is { } home ? home : (view.distance, view.height);
                }
            }
            if (view.driver is { } shown)
            {
                var driver = HolderOf(truck ? ActiveVehicleObject : At(gm.carParkTrailer, gm.carLoad))?.driver;
                SetShown(driver, shown);
            }
            gm.cameraCount = (index + 1) % views.Length;
        }
        SoundManager.Instance?.PlaySingleSFX(SoundType.cameraChangeSound);
    }
}
