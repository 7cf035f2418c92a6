using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

/// <summary>The fuel panel sells no more than the truck's tank takes; a full tank costs nothing.</summary>
public class FuelTankTests
{
    [Theory]
    // room left in the tank (litres), amount chosen, litres ordered, coins paid
    [InlineData(0f, 10, 0f, 0)]      // full: nothing to buy
    [InlineData(0.05f, 65, 0f, 0)]   // full to the last drop
    [InlineData(4.5f, 10, 4.5f, 11)] // room for 4.5 L: 4.5 x 2.46 = 11.07
    [InlineData(40f, 30, 30f, 74)]   // room enough: the table's price
    public void An_order_holds_what_the_tank_takes_and_costs_that(float room, int chosen, float ordered, int paid)
    {
        using var f = Harness.Level(0, 1);
        var gm = f.gm;
        gm.ControlON();
        float capacity = f.Vehicle.fuelTankCapacity, tank = capacity - room;
        f.Vehicle.fuelTank = tank;
        PlayerPrefs.SetInt("totalCoins", 500);
        gm.player = f.Truck;
        Show(gm.oilImage);
        f.Frames(1);

        gm.EnterAmount(chosen);
        Assert.Equal(ordered, gm.totalOil, 3);
        bool full = ordered == 0;
        Assert.Equal(full, Shown(gm.tankFullNotice));
        Assert.Equal(full, Shown(gm.driveOnButton));
        Assert.Equal(!full, Shown(gm.oilPayButton));
        if (full) Assert.Equal("0.0", gm.price!.text);

        gm.FillOIl();
        Assert.Equal(500 - paid, PlayerPrefs.GetInt("totalCoins"));
        f.Run(ordered / 15f + 2f);
        Assert.True(f.Vehicle.fuelTank <= capacity + 1e-3f);
        if (full)
        {
            gm.DriveOnWithoutFuel();
            Assert.False(Shown(gm.oilImage));
            Assert.True(Shown(gm.controllerButtons));
        }
        else Assert.Equal(MathF.Min(capacity, tank + ordered), f.Vehicle.fuelTank, 2);
    }

    [Fact]
    public void The_chosen_amount_is_marked_and_only_that_one()
    {
        using var f = Harness.Level(0, 1);
        var gm = f.gm;
        Show(gm.oilImage);
        f.Frames(1);
        var before = gm.fuelAmountButtons.Select(b => b.button.targetGraphic!.color).ToArray();
        gm.EnterAmount(15);
        gm.EnterAmount(30);
        for (int i = 0; i < gm.fuelAmountButtons.Count; i++)
        {
            var (litres, button) = gm.fuelAmountButtons[i];
            Assert.Equal(litres == 30, button.targetGraphic!.color != before[i]);
        }
    }

    private static void Show(GameObject? g) => g?.SetActive(true);
}
