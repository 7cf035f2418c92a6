using System.Collections;
using System.Globalization;
using HeavyHaul.Ads;
using HeavyHaul.Characters;
using HeavyHaul.Events;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>
/// The fuel station: the attendant's walk, the fuel panel against the truck's tank (an order never holds more than
/// the tank takes; a full tank takes nothing and costs nothing), paying or watching a video, and the refuelling
/// itself.
/// </summary>
internal sealed class FuelFlow : GameplayFlow
{
    public FuelFlow(GamePlayManager gm) : base(gm) { }

    /// <summary>Litres the active truck's tank still takes (to a tenth of a litre; none without a truck).</summary>
    internal float TankRoom()
    {
        var v = ActiveVehicle;
        if (v is null) return float.PositiveInfinity;
        return MathF.Max(0f, MathF.Floor((v.fuelTankCapacity - v.fuelTank) * 10f + 0.001f) / 10f);
    }

    /// <summary>A full tank: nothing is ordered, nothing costs; the notice and the drive-on button show.</summary>
    private bool TankIsFull()
    {
        bool full = TankRoom() < 0.1f;
        gm.tankFullNotice?.SetActive(full);
        gm.driveOnButton?.SetActive(full);
        return full;
    }

    /// <summary>The order for <paramref name="litres"/>: no more than the tank takes.</summary>
    private float FuelOrder(float litres) => MathF.Min(litres, TankRoom());

    /// <summary>Marks the chosen amount's button and unmarks the others.</summary>
    private void MarkFuelAmount(float chosen)
    {
        foreach (var (litres, button) in gm.fuelAmountButtons)
        {
            if (button.targetGraphic is not { } g) continue;
            if (!_fuelFaces.TryGetValue(button, out var face)) _fuelFaces[button] = face = g.color;
            g.color = chosen > 0 && litres == (int)chosen ? HighlightFace : face;
        }
    }

    private readonly Dictionary<Button, Color> _fuelFaces = new();

    private static readonly Color HighlightFace = new(1f, 0.62f, 0.16f);

    /// <summary>The fuel panel opens: a full tank is said at once.</summary>
    internal void FuelPanelOpened()
    {
        MarkFuelAmount(0);
        if (!TankIsFull()) return;
        gm.isSelect = false;
        gm.totalOil = 0;
        Hide(gm.oilPayButton);
        Hide(gm.watchButton);
        ShowFuelOrder();
    }

    /// <summary>The drive-on button of a full tank: the stop ends as after a refuel, nothing is paid.</summary>
    internal void DriveOnWithoutFuel()
    {
        Hide(gm.tankFullNotice);
        Hide(gm.driveOnButton);
        gm.isSelect = false;
        control();
    }

    internal void OilFun()
    {
        Hide(gm.controllerButtons);
        Hide(gm.mainCanves);
        Hide(gm.oilButton);
        Hide(gm.mainCamera);
        Show(gm.cutScenePanel);
        var attendant = scene.FuelAttendant(gm.tmpWashPoint);
        if (attendant?.GetComponent<Walk>() is { } walk) walk.MoveFun();
        else gm.StartCoroutine(AttendantArrivesWithoutWalk());
        AnimTrigger(attendant, "walk");
        Show(scene.FuelCutScene(gm.tmpWashPoint));
        var v = Vehicles.Of(gm.player);
        if (v is not null) v.engineRunning = false;
    }

    /// <summary>Stations without a walking attendant open the fuel panel after the walk would have taken.</summary>
    private IEnumerator AttendantArrivesWithoutWalk()
    {
        yield return new WaitForSeconds(4.5f);
        Show(gm.oilImage);
        Hide(gm.cutScenePanel);
        SetText(gm.cashAvailable, PlayerPrefs.GetInt("totalCoins").ToString(CultureInfo.InvariantCulture));
        yield return new WaitForSeconds(1f);
        TraficSignManager.instance?.ShowSigh(20);
    }

    /// <summary>A fixed-amount button of the fuel panel (litres).</summary>
    internal void EnterAmount(int i)
    {
        ChooseFuel(i);
        ShowFuelOrder();
    }

    /// <summary>The fuel slider picks an amount by bands; between bands the last choice stays.</summary>
    internal void SliderFill()
    {
        int litres = FuelBands.Litres(gm.sliderFiller?.value ?? 0f);
        if (litres > 0) ChooseFuel(litres);
        ShowFuelOrder();
    }

    /// <summary>An amount is chosen: the pay and video buttons appear.</summary>
    private void ChooseFuel(float litres)
    {
        if (TankIsFull()) { FuelPanelOpened(); return; }
        Show(gm.oilPayButton);
        Show(gm.watchButton);
        gm.isSelect = true;
        gm.totalOil = FuelOrder(litres);
        MarkFuelAmount(litres);
    }

    /// <summary>The panel shows the chosen litres and their price; the slider's pointer hint goes.</summary>
    private void ShowFuelOrder()
    {
        gm.oilPrice = gm.totalOil * FuelPricePerLitre;
        SetText(gm.price, F1(gm.oilPrice));
        SetText(gm.currentOil, F1(gm.totalOil));
        Hide(gm.sliderHand);
    }

    /// <summary>Pays for the chosen fuel with coins; not enough coins buys nothing (the panel says so).</summary>
    internal void FillOIl()
    {
        int cost = FuelBands.Coins(gm.oilPrice);
        int coins = PlayerPrefs.GetInt("totalCoins");
        if (coins < cost) { FuelShortNotice.Tell(gm.popUP, cost, coins); return; }
        if (gm.isSelect)
        {
            StartRefill();
            Hide(gm.oilPayButton);
            Hide(gm.watchButton);
            gm.isSelect = false;
            PlayerPrefs.SetInt("totalCoins", coins - cost);
            SetText(gm.cashAvailable, (coins - cost).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Show(gm.popUP);
            gm.Invoke(nameof(HidePopUp), 2f);
        }
    }

    /// <summary>Asks for a rewarded video owing reward <paramref name="i"/> (the fuel button passes 3).</summary>
    internal void RewardedVideo(int i)
    {
        Analytics.LogEvent(AnalyticsEvents.WatchVideo);
        admanager.Current?.ShowRewardedVideAdGeneric(i);
    }

    /// <summary>The reward of a watched video: the chosen fuel without paying.</summary>
    internal void FillOIWatch()
    {
        if (!gm.isSelect)
        {
            Show(gm.popUP);
            gm.Invoke(nameof(HidePopUp), 2f);
            return;
        }
        StartRefill();
        Hide(gm.oilPayButton);
        Hide(gm.watchButton);
        gm.isSelect = false;
    }

    /// <summary>
    /// Starts pumping the order. Each order counts its litres from zero, so a second stop in the same level
    /// pumps (and puts in the tank) all it was paid for.
    /// </summary>
    private void StartRefill()
    {
        gm.letter = 0f;
        gm.refill = true;
    }

    internal void HidePopUp() => Hide(gm.popUP);

    /// <summary>Refuelling runs frame by frame: litres count up, the tank fills and the gauge needle follows.</summary>
    internal void Update()
    {
        if (!gm.refill) return;
        float dt = Time.deltaTime;
        float before = gm.letter;
        gm.letter += gm.refillSpeed * dt;
        // the pumped litres go into the truck's tank, up to the order and the tank's size
        if (ActiveVehicle is { } v)
        {
            float litres = Math.Max(0f, Math.Min(gm.letter, gm.totalOil) - before);
            v.fuelTank = Math.Min(v.fuelTankCapacity, v.fuelTank + litres);
        }
        gm.rotate = gm.letter * FuelPricePerLitre;
        gm.fillValue = gm.letter * FuelPricePerLitre;
        SetText(gm.price, F1(gm.fillValue));
        SetText(gm.currentOil, F1(gm.letter));
        if (gm.rotateImage is not null)
        {
            float z = Mathf.LerpAngle(0f, -gm.rotate, Math.Min(65f * dt, 1f));
            var rt = gm.rotateImage.GetComponent<RectTransform>();
            if (rt is not null) rt.rotation = z;
            else
            {
                var e = gm.rotateImage.transform.localEulerAngles;
                gm.rotateImage.transform.localEulerAngles = new System.Numerics.Vector3(e.X, e.Y, z);
            }
        }
        if (gm.letter >= gm.totalOil)
        {
            gm.Invoke(nameof(control), 1.5f);
            gm.refill = false;
        }
    }

    /// <summary>The fuel stop is over: the truck and the controls go back to the player.</summary>
    internal void control()
    {
        Hide(gm.oilImage);
        Show(gm.controllerButtons);
        Show(gm.mainCanves);
        Show(gm.mainCamera);
        var v = ActiveVehicle;
        if (v is not null) v.engineRunning = true;
        Show(HolderOf(v?.gameObject)?.driver);
        SetRigidbody(v?.gameObject, kinematic: false);
        Show(gm.Holder?.target);
        Hide(gm.cutScenePanel);
        TraficSignManager.instance?.ShowSigh(21);
    }
}
