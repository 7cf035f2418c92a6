using HeavyHaul.Ads;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Characters;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

// The cab controls of the driving HUD: engine, gear, seat belt, auto drive, lights, wipers, indicators, camera.
public sealed partial class GamePlayManager
{
    // how a cab switch shows its state: at rest, on, off (auto drive), lights on
    public static readonly Color IdleTint = Color.Hex("#2a303be8");
    public static readonly Color OnTint = Color.Hex("#2fa85a");
    public static readonly Color OffTint = Color.Hex("#b8403a");
    public static readonly Color LightTint = Color.Hex("#e0a21c");

    public void EngineStart_fun()
    {
        var v = ActiveVehicle;
        if (v is not null) v.canControl = true;
        EngineONOFF();
        SoundManager.Instance?.PlaySingleSFX(SoundType.truckSound);
        Invoke(nameof(DelaySound), 1f);
    }

    public void EngineONOFF()
    {
        var v = Vehicles.Of(player);
        if (isEngine)
        {
            if (v is not null) v.canControl = false;
            isEngine = false;
        }
        else
        {
            if (v is not null) v.canControl = true;
            if (GrandchildCamera?.GetComponent<CameraShake>() is { } shake) shake.shakeDuration = 0.1f;
            Hide(engineBtn);
            isEngine = true;
        }
    }

    public void DelaySound()
    {
        var v = ActiveVehicle;
        if (v is not null) v.engineRunning = true;
        Show(HolderOf(MobileTruck)?.arrow);
    }

    /// <summary>Toggles between drive and reverse through the dashboard's shift buttons.</summary>
    public void Gear_fun()
    {
        var v = ActiveVehicle;
        if (v is not null) v.currentGear = 0;
        if (isGear)
        {
            Shift(gearDown, DashboardAction.GearUp);
            Show(Child(gearBtn, 0));
            Hide(Child(gearBtn, 1));
            Hide(reverseBeep);
            // the "hold the gas to reverse" hint of the levels that start in reverse has done its job
            Hide(Child(gasButton, 1));
            isGear = false;
        }
        else
        {
            Shift(gearUp, DashboardAction.GearDown);
            Show(Child(gearBtn, 1));
            Hide(Child(gearBtn, 0));
            Show(reverseBeep);
            isGear = true;
            if (checkPoint) checkPoint = false;
        }
        Hide(gearHand);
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

    public void SeatBelt_fun()
    {
        seatBelt = !seatBelt;
        if (seatBelt) Show(seatBeltPanel); else Hide(seatBeltPanel);
        var img = ImageOf(seatBeltBtn);
        if (img is not null) img.sprite = seatBelt ? seatBeltOn : seatBeltOff;
    }

    public void AutoDrive_fun()
    {
        var img = ImageOf(autoDriveButton);
        Color tint;
        if (autoDrive)
        {
            autoDrive = false;
            var gas = gasButton?.GetComponent<IOnScreenControl>();
            if (gas is not null) gas.pressing = false;
            if (img is not null) img.color = OffTint;
            tint = Color.white;
        }
        else
        {
            autoDrive = true;
            if (img is not null) img.color = OnTint;
            // the texts follow the switch; on the green face they are drawn dark to stay readable
            tint = Color.Hex("#0f2416");
        }
        foreach (var i in new[] { 1, 2 })
        {
            var g = Child(autoDriveButton, i);
            var t = g?.GetComponent<Text>();
            if (t is not null) t.color = tint;
            else if (g?.GetComponent<Image>() is { } im) im.color = tint;
        }
    }

    public void AutoDriveBar()
    {
        isAutoBar = !isAutoBar;
        if (isAutoBar) Show(autoDriveBar); else Hide(autoDriveBar);
    }

    /// <summary>0 faster, 1 slower, in steps of 5 within 0..50; any other value does nothing.</summary>
    public void AutoSpeed(int i)
    {
        if (i == 0) { if (currentSpeed < 50) currentSpeed += 5; }
        else if (i == 1) { if (currentSpeed > 0) currentSpeed -= 5; }
        else return;
        var v = ActiveVehicle;
        if (v is not null) v.maxspeed = currentSpeed;
        SetText(autoSpeedText, Plain(currentSpeed));
    }

    public void FrontLight_FUN()
    {
        var lamp = HolderOf(ActiveVehicleObject)?.frontLight;
        var img = ImageOf(frontLightButton);
        if (frontLight)
        {
            Hide(lamp);
            frontLight = false;
            if (img is not null) img.color = IdleTint;
        }
        else
        {
            Show(lamp);
            frontLight = true;
            if (img is not null) img.color = LightTint;
        }
    }

    public void Wiper_fun()
    {
        var wiper = PlayerHolder.instance?.wiper;
        var img = ImageOf(wiperButton);
        if (isWiper)
        {
            AnimReset(wiper);
            AnimEnable(wiper, false);
            if (img is not null) img.color = IdleTint;
            isWiper = false;
        }
        else
        {
            AnimEnable(wiper, true);
            Hide(Child(wiperButton, 0));
            if (img is not null) img.color = OnTint;
            isWiper = true;
        }
    }

    public void LeftSideIndicator_FUN()
    {
        var holder = HolderOf(ActiveVehicleObject);
        isLeft = ToggleIndicator(isLeft, holder?.leftSideIndicator, holder?.rightSideIndicator, indicatorLeftButton, indicatorRightButton);
    }

    public void RightSideIndicator_FUN()
    {
        var holder = HolderOf(ActiveVehicleObject);
        isRight = ToggleIndicator(isRight, holder?.rightSideIndicator, holder?.leftSideIndicator, indicatorRightButton, indicatorLeftButton);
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
        isDoubleIndicator = false;
        SoundManager.Instance?.PlayIndicatorSFX(SoundType.indicatorSound);
        return true;
    }

    /// <summary>Hazard lights: flips through both indicators (see the indicator toggles).</summary>
    public void DoubleIndicator()
    {
        if (isDoubleIndicator) isDoubleIndicator = false;
        else { isDoubleIndicator = true; isLeft = true; isRight = true; }
        RightSideIndicator_FUN();
        LeftSideIndicator_FUN();
    }

    public void CameraChange_fun()
    {
        int old = cameraCount;
        cameraCount++;
        var follow = FollowCamera;
        if (modeID == 0)
        {
            var driver = HolderOf(ActiveVehicleObject)?.driver;
            switch (old)
            {
                case 0:
                    if (follow is not null) follow.cameraMode = FollowCameraMode.FirstPerson;
                    Hide(driver);
                    cameraCount = 1;
                    break;
                case 1:
                    if (follow is not null) follow.cameraMode = FollowCameraMode.Top;
                    cameraCount = 2;
                    break;
                case 2:
                    if (follow is not null) { follow.cameraMode = FollowCameraMode.ThirdPerson; follow.tpsDistance = 17f; follow.tpsHeight = 5f; }
                    Show(driver);
                    cameraCount = 3;
                    break;
                case 3:
                    if (follow is not null) { follow.cameraMode = FollowCameraMode.ThirdPerson; follow.tpsDistance = 23f; follow.tpsHeight = 5.2f; }
                    Show(driver);
                    cameraCount = 0;
                    break;
            }
        }
        else
        {
            var driver = HolderOf(At(carParkTrailer, carLoad))?.driver;
            switch (old)
            {
                case 0:
                    if (follow is not null) follow.cameraMode = FollowCameraMode.FirstPerson;
                    Hide(driver);
                    cameraCount = 1;
                    break;
                case 1:
                    if (follow is not null) { follow.cameraMode = FollowCameraMode.ThirdPerson; follow.tpsDistance = 6.47f; follow.tpsHeight = 1.51f; }
                    Show(driver);
                    cameraCount = 0;
                    break;
            }
        }
        SoundManager.Instance?.PlaySingleSFX(SoundType.cameraChangeSound);
    }
}
