/*
 * Runs the player's stops along a job by switching scene objects, cameras, physics bodies and
 * vehicle controls between a station's own view and normal driving. Several stations use one
 * method as a two-step toggle, where a flag such as washClick, isPump or isCrane tells the first
 * call from the second, so the calls must come in pairs. Refuelling has the longest path: choosing
 * an amount sets totalOil and oilPrice, paying or a watched video starts the refill, Update pumps
 * it over many frames, and control gives the truck back. Steps that must wait run as coroutines or
 * by name through Invoke. The wash and the fuel stop both work on tmpWashPoint, whose children are
 * found by index.
 */
using System.Collections;
using System.Globalization;
using HeavyHaul.Ads;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Characters;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

// The work stations along a job: toll, truck wash, fuel station, refinery, delivery pump and ship,
// trailer drop, crane, and the car-transport ramp, loading, unloading and helicopter.
public sealed partial class GamePlayManager
{
    /// <summary>Fuel price in coins per litre.</summary>
    public const float FuelPricePerLitre = FuelBands.PricePerLitre;

    // ------------------------------------------------------------------ toll

    public void PayToll()
    {
        AnimEnable(tmpObj, true);
        AnimTrigger(tmpObj, "isDown");
        Hide(tollPayButton);
        // A kinematic body does not answer to forces, so the truck can drive on from the barrier
        // once this is cleared.
        SetRigidbody(ActiveVehicleObject, kinematic: false);
        Show(currencyPanel);
        AnimReset(currencyPanel);
        AnimTrigger(currencyPanel, "up");
        SoundManager.Instance?.PlaySingleSFX(SoundType.coinsSound);
    }

    // ------------------------------------------------------------------ truck wash

    /// <summary>First call starts the wash; the count-down's call at its end finishes it.</summary>
    public void TruckWash_FUN()
    {
        var v = ActiveVehicle;
        // The brushes are found by position, as the first child of child 0, so the order of the
        // wash point's children must stay as it is in the scene.
        var brushes = Child(Child(tmpWashPoint, 0), 0);
        if (!washClick)
        {
            Hide(washButton);
            AnimEnable(tmpWashPoint, true);
            Show(brushes);
            Hide(Child(tmpWashPoint, 2));
            if (GrandchildCamera?.GetComponent<CameraShake>() is { } shake) shake.enabled = false;
            Show(cutScenePanel);
            if (FollowCamera is { } follow) follow.cameraMode = FollowCameraMode.Top;
            Show(washCountDown);
            var counter = GetComponent<Counter>();
            if (counter is not null) counter.CountDown();
            else Debug.LogWarning("gameplay: no wash count-down on the controller; the wash waits for the button");
            // With the rate at zero and the engine off, the wait under the brushes costs no fuel;
            // the finishing call sets both again.
            if (v is not null) { v.fuelConsumptionRate = 0f; v.engineRunning = false; }
            SoundManager.Instance?.PlayIndicatorSFX(SoundType.carwashSound);
            // Set at the end of the first step, so that the next call takes the finishing branch
            // whoever makes it.
            washClick = true;
        }
        else
        {
            Show(controllerButtons);
            AnimEnable(tmpWashPoint, false);
            AnimReset(tmpWashPoint);
            Hide(brushes);
            if (v is not null)
            {
                v.useFuelConsumption = true;
                // The rate is a fixed 0.2, not a saved value, so it replaces whatever the truck
                // used before the wash.
                v.fuelConsumptionRate = 0.2f;
                v.engineRunning = true;
                SetRigidbody(v.gameObject, drag: 0.01f);
            }
            Show(mainCanves);
            Hide(washCountDown);
            Hide(cutScenePanel);
            if (GrandchildCamera?.GetComponent<CameraShake>() is { } shake) shake.enabled = false;
            if (FollowCamera is { } follow) follow.cameraMode = FollowCameraMode.ThirdPerson;
            Show(Holder?.endPoint);
            TraficSignManager.instance?.ShowSigh(32);
            SoundManager.Instance?.StopIndicator();
            washClick = false;
        }
    }

    // ------------------------------------------------------------------ fuel station

    public void OilFun()
    {
        // Everything hidden here except the fuel button is shown again by control, once the order
        // has been pumped.
        Hide(controllerButtons);
        Hide(mainCanves);
        Hide(oilButton);
        Hide(mainCamera);
        Show(cutScenePanel);
        // At a fuel stop tmpWashPoint stands for the station, and its child 2 is the attendant.
        var attendant = Child(tmpWashPoint, 2);
        // A walking attendant is set moving by Walk; without that component the coroutine opens
        // the fuel panel itself, so the stop does not depend on the figure.
        if (attendant?.GetComponent<Walk>() is { } walk) walk.MoveFun();
        else StartCoroutine(AttendantArrivesWithoutWalk());
        AnimTrigger(attendant, "walk");
        Show(Child(tmpWashPoint, 3));
        var v = Vehicles.Of(player);
        if (v is not null) v.engineRunning = false;
    }

    /// <summary>Stations without a walking attendant open the fuel panel after the walk would have taken.</summary>
    private IEnumerator AttendantArrivesWithoutWalk()
    {
        yield return new WaitForSeconds(4.5f);
        Show(oilImage);
        Hide(cutScenePanel);
        // The balance is read from the stored coins as the panel opens; FillOIl writes the text
        // again after a payment.
        SetText(cashAvailable, PlayerPrefs.GetInt("totalCoins").ToString(CultureInfo.InvariantCulture));
        yield return new WaitForSeconds(1f);
        TraficSignManager.instance?.ShowSigh(20);
    }

    /// <summary>A fixed-amount button of the fuel panel (litres).</summary>
    public void EnterAmount(int i)
    {
        // The choice has to come first, because the display works out the price from the totalOil
        // that it sets.
        ChooseFuel(i);
        ShowFuelOrder();
    }

    /// <summary>The fuel slider picks an amount by bands; between bands the last choice stays.</summary>
    public void SliderFill()
    {
        // A missing slider counts as 0. When the band gives no litres, the choice is skipped but
        // the display is still redrawn from the last totalOil.
        int litres = FuelBands.Litres(sliderFiller?.value ?? 0f);
        if (litres > 0) ChooseFuel(litres);
        ShowFuelOrder();
    }

    /// <summary>An amount is chosen: the pay and video buttons appear.</summary>
    private void ChooseFuel(float litres)
    {
        // With a full tank the method hands over to FuelPanelOpened and leaves before it takes an
        // order or shows the two buttons.
        if (TankIsFull()) { FuelPanelOpened(); return; }
        Show(oilPayButton);
        Show(watchButton);
        isSelect = true;
        // The order is what FuelOrder returns for the chosen litres. Price, display and pumping
        // all use totalOil, while the mark on the panel goes by the litres asked for.
        totalOil = FuelOrder(litres);
        MarkFuelAmount(litres);
    }

    /// <summary>The panel shows the chosen litres and their price; the slider's pointer hint goes.</summary>
    private void ShowFuelOrder()
    {
        // Kept in a field because FillOIl charges from it later; a new totalOil needs a new price
        // before the player pays.
        oilPrice = totalOil * FuelPricePerLitre;
        SetText(price, F1(oilPrice));
        SetText(currentOil, F1(totalOil));
        Hide(sliderHand);
    }

    /// <summary>Pays for the chosen fuel with coins; not enough coins buys nothing (the panel says so).</summary>
    public void FillOIl()
    {
        // The price is a fractional number, and FuelBands turns it into the whole coins that are
        // both checked against the balance and taken from it.
        int cost = FuelBands.Coins(oilPrice);
        int coins = PlayerPrefs.GetInt("totalCoins");
        if (coins < cost) { FuelShortNotice.Tell(popUP, cost, coins); return; }
        if (isSelect)
        {
            StartRefill();
            Hide(oilPayButton);
            Hide(watchButton);
            // Clearing the choice keeps a second press from charging again: with enough coins it
            // now leads to the pop-up, until ChooseFuel sets a new order.
            isSelect = false;
            // The coins are taken as pumping starts, not when it ends.
            PlayerPrefs.SetInt("totalCoins", coins - cost);
            SetText(cashAvailable, (coins - cost).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Show(popUP);
            Invoke(nameof(HidePopUp), 2f);
        }
    }

    /// <summary>Asks for a rewarded video owing reward <paramref name="i"/> (the fuel button passes 3).</summary>
    public void RewardedVideo(int i)
    {
        // Logged before the ad is requested, so the event counts requests and not videos watched
        // to the end.
        Analytics.LogEvent(AnalyticsEvents.WatchVideo);
        admanager.Current?.ShowRewardedVideAdGeneric(i);
    }

    /// <summary>The reward of a watched video: the chosen fuel without paying.</summary>
    public void FillOIWatch()
    {
        // The reward needs an order that is still open; with none chosen it shows the same
        // two-second pop-up as FillOIl and pumps nothing.
        if (!isSelect)
        {
            Show(popUP);
            Invoke(nameof(HidePopUp), 2f);
            return;
        }
        StartRefill();
        Hide(oilPayButton);
        Hide(watchButton);
        isSelect = false;
    }

    /// <summary>
    /// Starts pumping the order. Each order counts its litres from zero, so a second stop in the same level
    /// pumps (and puts in the tank) all it was paid for.
    /// </summary>
    private void StartRefill()
    {
        letter = 0f;
        refill = true;
    }

    /// <summary>
    /// Reached by name through Invoke, so it must keep taking no parameters.
    /// </summary>
    public void HidePopUp() => Hide(popUP);

    /// <summary>Refuelling runs frame by frame: litres count up, the tank fills and the gauge needle follows.</summary>
    public override void Update()
    {
        if (!refill) return;
        float dt = Time.deltaTime;
        float before = letter;
        letter += refillSpeed * dt;
        // the pumped litres go into the truck's tank, up to the order and the tank's size
        if (ActiveVehicle is { } v)
        {
            // Adds just this frame's share, cut off at the order. With an order of 50, going from
            // 49.9 to 50.3 gives min(50.3, 50) - 49.9 = 0.1 litres. The lower bound of 0 keeps the
            // tank from losing fuel if totalOil drops while pumping.
            float litres = Math.Max(0f, Math.Min(letter, totalOil) - before);
            // Litres beyond the tank's capacity are dropped, while the count towards the order
            // goes on.
            v.fuelTank = Math.Min(v.fuelTankCapacity, v.fuelTank + litres);
        }
        rotate = letter * FuelPricePerLitre;
        fillValue = letter * FuelPricePerLitre;
        SetText(price, F1(fillValue));
        SetText(currentOil, F1(letter));
        if (rotateImage is not null)
        {
            // The blend starts from 0 each frame and not from the needle's present angle. Frames
            // of 1/65 second or longer give a factor of 1 and put the needle at -rotate; a frame
            // of 0.01 second gives 0.65 of the way.
            float z = Mathf.LerpAngle(0f, -rotate, Math.Min(65f * dt, 1f));
            var rt = rotateImage.GetComponent<RectTransform>();
            if (rt is not null) rt.rotation = z;
            else
            {
                // Without a RectTransform the turn goes on the plain transform, keeping its X and
                // Y angles.
                var e = rotateImage.transform.localEulerAngles;
                rotateImage.transform.localEulerAngles = new System.Numerics.Vector3(e.X, e.Y, z);
            }
        }
        if (letter >= totalOil)
        {
            Invoke(nameof(control), 1.5f);
            // Cleared in the same frame as the Invoke, so Update returns early from now on and
            // control is scheduled once for each order.
            refill = false;
        }
    }

    /// <summary>The fuel stop is over: the truck and the controls go back to the player.</summary>
    public void control()
    {
        // Undoes what OilFun hid, and also restarts the engine, shows the driver and frees the
        // truck's body, so the player can drive off.
        Hide(oilImage);
        Show(controllerButtons);
        Show(mainCanves);
        Show(mainCamera);
        var v = ActiveVehicle;
        if (v is not null) v.engineRunning = true;
        Show(HolderOf(v?.gameObject)?.driver);
        SetRigidbody(v?.gameObject, kinematic: false);
        Show(Holder?.target);
        Hide(cutScenePanel);
        TraficSignManager.instance?.ShowSigh(21);
    }

    // ------------------------------------------------------------------ refinery

    public void PipeConnect()
    {
        isConnect = !isConnect;
        var holder = Holder;
        if (isConnect)
        {
            AnimEnable(holder?.oilPipe, true);
            // The label is written for the next press; the button itself is hidden below and comes
            // back when TankerFill_fun has filled the tanker.
            SetTextOfChild(connectButton, 1, "DISCONNECT PIPE");
        }
        else
        {
            Hide(holder?.oilPipe);
            Show(holder?.oilPipe2);
            AnimEnable(holder?.oilPipe2, true);
            SetTextOfChild(connectButton, 1, "CONNECT PIPE");
        }
        SoundManager.Instance?.PlaySingleSFX(SoundType.tollPlazaSound);
        Hide(connectButton);
    }

    /// <summary>A keypad key: digits 0..9, 10 for "*", 11 for "#".</summary>
    public void EneterAmount(int i)
    {
        CodeLine.Add(i);
        updatecode();
        Hide(slider);
        // The third key shows the ready mark. Keys 4, 7 and 11 leave "47" on the display, and the
        // 11 just brings up the mark.
        if (CodeLine.Count > 2) Show(Child(enterButton, 1));
    }

    public void clearAllCode()
    {
        // The list must be emptied before the redraw, because updatecode returns without writing
        // while more than two entries are held.
        CodeLine.Clear();
        updatecode();
    }

    /// <summary>Writes the first two keypad entries to the display; later entries only arm the ready mark.</summary>
    public void updatecode()
    {
        if (CodeLine.Count > 2) return;
        var sb = new System.Text.StringBuilder();
        foreach (var c in CodeLine) sb.Append(c switch { 10 => "*", 11 => "#", _ => c.ToString(CultureInfo.InvariantCulture) });
        currentsituationofcode = sb.ToString();
        SetText(valueText, currentsituationofcode);
    }

    public void EnterValue()
    {
        SoundManager.Instance?.PlayHoronSFX(SoundType.oilRefnerySound);
        Show(fillTankerImage);
        StartCoroutine(TankerFill_fun());
        Hide(enterButton);
        // A display with "*" or "#" in it is not a number, so totalAmount then keeps its earlier
        // value. The gauge does not use the amount and runs to full whatever was typed.
        if (valueText is not null && float.TryParse(valueText.text, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount))
            totalAmount = amount;
    }

    /// <summary>The tanker fills frame by frame on the gauge; once full the pipe button comes back.</summary>
    public IEnumerator TankerFill_fun()
    {
        // Once the tanker has been filled, a further call ends at once and does not bring the
        // button back again.
        if (fillTanker) yield break;
        var fill = Child(fillTankerImage, 1)?.GetComponent<Image>();
        var percent = Child(fillTankerImage, 2)?.GetComponent<Text>();
        while (true)
        {
            float amount = 0f;
            // The step is per frame, not per second: from empty it takes 248 frames to pass 0.99,
            // about four seconds at 60 frames a second.
            if (fill is not null) { fill.fillAmount += 0.004f; amount = fill.fillAmount; }
            fillValue = amount * 100f;
            SetText(percent, F0(fillValue));
            // A missing gauge image counts as full on the first pass, so the pipe button still
            // appears and the job can go on.
            if (fill is null || amount > 0.99f)
            {
                fillTanker = true;
                SoundManager.Instance?.StopIndicator();
                SoundManager.Instance?.StopHoron();
                yield return new WaitForSeconds(0.5f);
                Show(connectButton);
                Show(Child(oilPopUp, 1));
                yield break;
            }
            yield return null;
        }
    }

    // ------------------------------------------------------------------ delivery

    public void OilPump() => PumpToggle(TankerParts?.oilPipe, TankerParts?.oilPipe2, connectPumpButton);

    public void OilShip() => PumpToggle(TankerParts?.shipPipeConnect, TankerParts?.shipPipeDisConnect, pipeConnectShip);

    private TrailerHolder? TankerParts => oilTanker?.GetComponent<TrailerHolder>();

    /// <summary>The pump and the ship share one toggle: connecting at one and disconnecting at the other is one pair.</summary>
    private void PumpToggle(GameObject? connect, GameObject? disconnect, GameObject? button)
    {
        // The flag is shared but the pipes are the caller's. If OilPump connects, a following
        // OilShip takes the disconnect branch with the ship's two pipes and the ship's button.
        isPump = !isPump;
        if (isPump)
        {
            Show(fillTankerImage);
            Show(connect);
            AnimEnable(connect, true);
            var fill = Child(fillTankerImage, 1)?.GetComponent<Image>();
            // This is the gauge the refinery left full, so it is set back to empty before it is
            // seen at the delivery.
            if (fill is not null) fill.fillAmount = 0f;
            SetTextOfChild(button, 1, "DISCONNECT PIPE");
        }
        else
        {
            Hide(connect);
            Show(disconnect);
            AnimEnable(disconnect, true);
            Hide(oilPopUp);
            Show(finalPopUp);
            Invoke(nameof(DelayPanelOFF), 2f);
            var v = ActiveVehicle;
            if (v is not null) v.engineRunning = true;
        }
        SoundManager.Instance?.PlaySingleSFX(SoundType.tollPlazaSound);
        Hide(button);
    }

    public void DelayPanelOFF() => Hide(finalPopUp);

    // ------------------------------------------------------------------ trailer

    public void TrailerAttach_fun()
    {
        Hide(mainCamera);
        Show(arrow);
        Show(At(PlayerHolder.instance?.cameras, 4));
        Show(arrowSign);
    }

    public void DeAttachTrailer()
    {
        var hitch = oilTanker?.GetComponent<ITrailerHitch>();
        // The trailer is let go before its legs are lowered. Without a hitch the steps below still
        // run, and the player gets the truck back.
        hitch?.DetachTrailer();
        AnimEnable(hitch?.legs, true);
        AnimTrigger(hitch?.legs, "down");
        Hide(deAttachButton);
        var v = ActiveVehicle;
        SetRigidbody(v?.gameObject, drag: 0.01f);
        if (v is not null) v.canControl = true;
        Show(Holder?.endPoint);
        TraficSignManager.instance?.ShowSigh(33);
        Invoke(nameof(DelayCameraZoom), 2f);
    }

    public void DelayCameraZoom()
    {
        // Brings the follow camera to its distance and height for the truck without its trailer,
        // two seconds after the drop.
        if (FollowCamera is { } follow) { follow.tpsDistance = 10f; follow.tpsHeight = 1.9f; }
    }

    // ------------------------------------------------------------------ crane

    public void CraneControl_FUN()
    {
        if (!isCrane)
        {
            Hide(craneButton);
            Hide(mainCamera);
            Hide(mainCanves);
            Hide(truckControl);
            Show(craneCamera);
            Show(joyStickControl);
            Show(craneCameraDrag);
            // Kinematic bodies are not pushed by contacts, so trailer and truck stand still while
            // the crane is worked; the second call frees them.
            SetRigidbody(truckTrailer, kinematic: true);
            SetRigidbody(player, kinematic: true);
            isCrane = true;
        }
        else
        {
            Show(dropCrane);
            SetRigidbody(truckTrailer, kinematic: false);
            SetRigidbody(ActiveVehicleObject, kinematic: false);
            Hide(craneButton);
            Hide(craneCamera);
            Hide(joyStickControl);
            Hide(craneCameraDrag);
            Show(mainCamera);
            Show(mainCanves);
            Show(truckControl);
            isCrane = false;
            // As triggers, the loaded items' boxes no longer push against the trailer or truck
            // when it drives off. With no TrailerHolder instance the loop has nothing to do.
            foreach (var item in TrailerHolder.instance?.loadedItems ?? Enumerable.Empty<GameObject>())
                if (item.GetComponent<BoxCollider>() is { } box) box.isTrigger = true;
        }
    }

    // ------------------------------------------------------------------ car transport

    public void RampUpDown_fun()
    {
        var ramp = Holder?.truckTrailer?.GetComponent<TrailerHolder>()?.ramp;
        // True means that this press lowers the ramp and the next one raises it; each branch flips
        // the flag for the other.
        if (rampTrailer)
        {
            Show(cameraCarTransport);
            AnimEnable(ramp, true);
            AnimTrigger(ramp, "down");
            rampTrailer = false;
        }
        else
        {
            rampTrailer = true;
            AnimEnable(ramp, true);
            AnimReset(ramp);
            AnimTrigger(ramp, "up");
        }
        Hide(carLoadButton);
    }

    public void RampDownTrailer()
    {
        // Works on carTrailer's ramp and leaves rampTrailer unchanged, so it does not count as a
        // press of the toggle above.
        var ramp = carTrailer?.GetComponent<TrailerHolder>()?.ramp;
        AnimReset(ramp);
        AnimEnable(ramp, true);
        Hide(rampDownButton);
        SoundManager.Instance?.PlaySingleSFX(SoundType.tollPlazaSound);
    }

    public void CarLoad_fun()
    {
        Show(carTrailer?.GetComponent<TrailerHolder>()?.arrowIndicate);
        // Control is taken from the present vehicle before the car gets it, so the two do not
        // answer to the same input.
        if (Vehicles.Of(player) is { } current) current.canControl = false;
        if (carTrailer?.GetComponent<BoxCollider>() is { } box) box.enabled = true;
        var car = At(Holder?.carPark, carLoad);
        Show(car);
        var v = Vehicles.Of(car);
        if (v is not null)
        {
            v.enabled = true;
            v.canControl = true;
            FollowCamera?.SetTarget(v);
            // On level 5 the car keeps its own top speed; on other levels it is set to 50.
            if (levelID != 5) v.maxspeed = 50f;
        }
        SetRigidbody(car, drag: 0.01f);
        Hide(fadeScreen);
        Invoke(nameof(DelayArrowON), 2f);
    }

    public void DelayArrowON()
    {
        FollowView(true);
        // carLoad picks the place on the trailer with the same index as the car in the holder's
        // carPark, so both lists must stay in the same order.
        Show(At(carParkTrailer, carLoad)?.GetComponent<CarCollision>()?.arrow);
        Hide(Holder?.cMListBlend2);
    }

    public void CarUnLoad_fun()
    {
        var car = At(cars, carLoad);
        var v = Vehicles.Of(car);
        if (v is not null) v.canControl = true;
        Show(car);
        if (v is not null) { FollowCamera?.SetTarget(v); v.enabled = true; }
        SetRigidbody(car, kinematic: false);
        if (car?.GetComponent<BoxCollider>() is { } carBox) carBox.enabled = true;
        Hide(At(carsOnTruck, 1));
        if (truckTrailer?.GetComponent<BoxCollider>() is { } trailerBox) trailerBox.enabled = true;
        if (FollowCamera is { } follow) { follow.tpsDistance = 6.47f; follow.tpsHeight = 1.51f; }
        Show(truckTrailer?.GetComponent<TrailerHolder>()?.trailerUnLoadCutScene);
        var loadCollider = truckTrailer?.GetComponent<TrailerHolder>()?.carloadCollider;
        if (loadCollider is not null)
        {
            // Without its tag the collider is no longer found by checks for the old one, although
            // its box is switched on here.
            loadCollider.tag = "Untagged";
            if (loadCollider.GetComponent<BoxCollider>() is { } b) b.enabled = true;
        }
        // the unloading shots round the tail, through the output camera
        Show(brainCamera);
        // The unloading shots get two seconds before DelayCameraShift ends them.
        Invoke(nameof(DelayCameraShift), 2f);
    }

    public void DelayCameraShift()
    {
        Hide(cameraCarTransport);
        Hide(truckTrailer?.GetComponent<TrailerHolder>()?.trailerUnLoadCutScene);
        // The camera to enable sits two levels below the follow camera's object, or below
        // mainCamera when there is no follow camera component.
        var cam = Child(Child((FollowCamera as Component)?.gameObject ?? mainCamera, 0), 0)?.GetComponent<Camera>();
        if (cam is not null) cam.enabled = true;
        // The two carPark names differ: the first is the holder's list of cars, the second this
        // controller's own index into it, separate from carLoad.
        Show(At(Holder?.carPark, carPark));
    }

    public void CarUnLoad()
    {
        // Normal speed comes back first, since the delayed call at the end would not come due
        // while game time stands still.
        Time.timeScale = 1f;
        Hide(carUnLoadBtn);
        var ramp = carTrailer?.GetComponent<TrailerHolder>()?.ramp;
        AnimReset(ramp);
        AnimEnable(ramp, true);
        Show(mainCamera);
        Show(mainCanves);
        Show(controllerButtons);
        var car = At(carParkTrailer, carLoad);
        SetRigidbody(car, drag: 0.01f);
        Hide(Holder?.cMListBlend);
        // In mode 1, level 7, the car gets the camera and the controls right here; in other jobs
        // this method leaves both as they are.
        if (modeID == 1 && levelID == 7)
        {
            var v = Vehicles.Of(car);
            FollowCamera?.SetTarget(v);
            if (v is not null) v.canControl = true;
            if (FollowCamera is { } follow) { follow.tpsDistance = 6.47f; follow.tpsHeight = 1.51f; }
        }
        Invoke(nameof(DelayArrowON), 2f);
    }

    public void HeliUnLoad()
    {
        Hide(heliUnLoadButton);
        var holder = Holder;
        AnimEnable(holder?.helicopter, true);
        // The camera moves to the car that carLoad picks, but its canControl is not changed here.
        FollowCamera?.SetTarget(Vehicles.Of(At(holder?.carPark, carLoad)));
        if (FollowCamera is { } follow) { follow.tpsDistance = 7f; follow.tpsHeight = 1.5f; }
        Invoke(nameof(DelayArrowON), 2f);
    }

    public void HeliRampDown()
    {
        Time.timeScale = 1f;
        var holder = Holder;
        Show(holder?.cMListBlend2);
        var first = Child(holder?.cMListBlend2, 0);
        // The first shot is moved to the player's camera before the cameras are swapped, so the
        // picture starts from the view the player already has and does not jump.
        if (first is not null && rccCamera is not null)
            first.transform.SetPositionAndRotation(rccCamera.transform.position, rccCamera.transform.rotation);
        Show(brainCamera);
        // The main camera, controls and canvas stay hidden when this method ends; CarUnLoad is one
        // place that shows all three again.
        Hide(mainCamera);
        Show(cutScenePanel);
        Hide(controllerButtons);
        Hide(mainCanves);
        AnimEnable(holder?.helicopter, true);
        Hide(rampHeliButton);
        SoundManager.Instance?.PlaySingleSFX(SoundType.tollPlazaSound);
    }
}
