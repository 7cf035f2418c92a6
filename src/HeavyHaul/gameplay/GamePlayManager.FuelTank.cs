using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

// The fuel panel against the truck's tank: an order never holds more than the tank takes, a full tank
// takes nothing and costs nothing (the panel says so and lets the truck drive on), and the chosen
// amount's button is marked.
// What they do is written in flows/FuelFlow.cs;
// the names below are the ones the scene, its buttons and animation events and the autopilot call.
public sealed partial class GamePlayManager
{
    /// <summary>The fixed-amount buttons of the fuel panel (litres on each), marked when chosen.</summary>
    public readonly List<(int litres, Button button)> fuelAmountButtons = new();
    /// <summary>The panel's notice that the tank is full, and its button that drives on without fuel.</summary>
    public GameObject? tankFullNotice, driveOnButton;

    public float TankRoom() => FuelFlow.TankRoom();
    public void FuelPanelOpened() => FuelFlow.FuelPanelOpened();
    public void DriveOnWithoutFuel() => FuelFlow.DriveOnWithoutFuel();
}

/// <summary>On the fuel panel: tells the controller each time the panel opens.</summary>
public sealed class FuelPanelWatch : Behaviour
{
    public override void OnEnable() => GamePlayManager.Instance?.FuelPanelOpened();
}
