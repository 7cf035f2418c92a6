using HeavyHaul.Autopilot;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>Gas with the engine off says so and names the engine's key; a level handed over drives at once.</summary>
public class EngineOffHintTests
{
    private static GamePlayManager StartLevel(Harness f, int level)
    {
        Vehicles.Reset();
        LevelLaunch.Start(0, level);
        f.Frames(30);
        var gm = GamePlayManager.Instance!;
        // the player presses ENTER on START DRIVING, as a player does
        f.host!.input.Press(KeyCode.Return);
        f.Frames(1);
        f.host.input.Release(KeyCode.Return);
        f.Frames(30);
        return gm;
    }

    private static void HoldGas(Harness f, float seconds)
    {
        f.host!.input.Press(KeyCode.W);
        f.Run(seconds);
        f.host.input.Release(KeyCode.W);
    }

    [Theory]
    [InlineData(KeyCode.None, "E")]
    [InlineData(KeyCode.N, "N")] // the player moved the engine to N
    public void Gas_with_the_engine_off_shows_the_hint_and_its_key_starts_the_engine(KeyCode rebind, string keyName)
    {
        using var f = Harness.Game(startScene: -1);
        var gm = StartLevel(f, 4);
        var truck = (VehicleController)Vehicles.ActivePlayer!;
        var hint = gm.GetComponent<EngineOffHint>()!;
        if (rebind != KeyCode.None) Bindings.Rebind(Bindings.Find("engine")!, rebind, pad: false);

        f.Step("the engine stops; gas does nothing, and the hint says so", () =>
        {
            truck.engineRunning = false;
            f.Frames(60);
            Assert.Null(hint.Shown); // nothing to say while the player does not ask for power
            HoldGas(f, 1f);
            Assert.Equal($"ENGINE OFF: PRESS {keyName} TO START", hint.Shown);
            Assert.True(truck.speed < 1f);
        });

        f.Step("the named key starts it, the hint goes and the truck drives", () =>
        {
            var key = rebind == KeyCode.None ? KeyCode.E : rebind;
            f.host!.input.Press(key);
            f.Frames(1);
            f.host.input.Release(key);
            f.Run(1f);
            Assert.True(truck.engineRunning);
            Assert.Null(hint.Shown);
            HoldGas(f, 3f);
            Assert.True(truck.speed > 5f, $"the truck drives at {truck.speed:0.0} km/h");
        });
    }

    [Fact]
    public void The_hint_stays_away_while_a_station_holds_the_truck()
    {
        using var f = Harness.Game(startScene: -1);
        var gm = StartLevel(f, 4);
        var truck = (VehicleController)Vehicles.ActivePlayer!;
        truck.engineRunning = false;
        truck.GetComponent<Rigidbody>()!.isKinematic = true; // at a toll's stop line
        HoldGas(f, 1f);
        Assert.Null(gm.GetComponent<EngineOffHint>()!.Shown);
    }

    [Theory]
    [InlineData(1)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)]
    [InlineData(8)] [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)]
    public void A_level_handed_over_with_START_DRIVING_drives_on_the_gas(int level)
    {
        // (oil level 2 starts at the ship with its pipe: the truck waits there with the engine off)
        using var f = Harness.Game(startScene: -1);
        var gm = StartLevel(f, level);
        var truck = Vehicles.ActivePlayer!;
        Assert.Same(gm.MobileTruck, truck.gameObject);
        Assert.True(truck.engineRunning, $"level {level}: the engine is off after START DRIVING");
        HoldGas(f, 3f);
        Assert.True(truck.speed > 3f, $"level {level}: gas moves the truck at only {truck.speed:0.0} km/h");
    }
}
