using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

// The fuel panel against the truck's tank: an order never holds more than the tank takes, a full tank
// takes nothing and costs nothing (the panel says so and lets the truck drive on), and the chosen
// amount's button is marked.
public sealed partial class GamePlayManager
{
    /// <summary>The fixed-amount buttons of the fuel panel (litres on each), marked when chosen.</summary>
    public readonly List<(int litres, Button button)> fuelAmountButtons = new();
    /// <summary>The panel's notice that the tank is full, and its button that drives on without fuel.</summary>
    public GameObject? tankFullNotice, driveOnButton;

    /// <summary>Litres the active truck's tank still takes (to a tenth of a litre; none without a truck).</summary>
    public float TankRoom()
    {
        var v = ActiveVehicle;
        if (v is null) return float.PositiveInfinity;
        return MathF.Max(0f, MathF.Floor((v.fuelTankCapacity - v.fuelTank) * 10f + 0.001f) / 10f);
    }

    /// <summary>A full tank: nothing is ordered, nothing costs; the notice and the drive-on button show.</summary>
    private bool TankIsFull()
    {
        bool full = TankRoom() < 0.1f;
        tankFullNotice?.SetActive(full);
        driveOnButton?.SetActive(full);
        return full;
    }

    /// <summary>The order for <paramref name="litres"/>: no more than the tank takes.</summary>
    private float FuelOrder(float litres) => MathF.Min(litres, TankRoom());

    /// <summary>Marks the chosen amount's button and unmarks the others.</summary>
    private void MarkFuelAmount(float chosen)
    {
        foreach (var (litres, button) in fuelAmountButtons)
        {
            if (button.targetGraphic is not { } g) continue;
            if (!_fuelFaces.TryGetValue(button, out var face)) _fuelFaces[button] = face = g.color;
            g.color = chosen > 0 && litres == (int)chosen ? HighlightFace : face;
        }
    }

    private readonly Dictionary<Button, Color> _fuelFaces = new();
    private static readonly Color HighlightFace = new(1f, 0.62f, 0.16f);

    /// <summary>The fuel panel opens: a full tank is said at once.</summary>
    public void FuelPanelOpened()
    {
        MarkFuelAmount(0);
        if (!TankIsFull()) return;
        isSelect = false;
        totalOil = 0;
        Hide(oilPayButton);
        Hide(watchButton);
        ShowFuelOrder();
    }

    /// <summary>The drive-on button of a full tank: the stop ends as after a refuel, nothing is paid.</summary>
    public void DriveOnWithoutFuel()
    {
        Hide(tankFullNotice);
        Hide(driveOnButton);
        isSelect = false;
        control();
    }
}

/// <summary>On the fuel panel: tells the controller each time the panel opens.</summary>
public sealed class FuelPanelWatch : Behaviour
{
    public override void OnEnable() => GamePlayManager.Instance?.FuelPanelOpened();
}
