using System.Numerics;
using HeavyHaul.Content.Levels;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

/// <summary>A player who stops short of the fuel stop or the delivery bay, beside it in the wrong lane, or just past it, is told where to stand.</summary>
public class FuelStopGuidanceTests
{
    [Theory]
    [InlineData("OilPump", 0f, -12f, false, nameof(StationStopHint.DriveOn))]   // braked beside the pumps, short of the bar
    [InlineData("OilPump", -1f, -12f, false, nameof(StationStopHint.WrongLane))] // one lane over
    [InlineData("OilPump", 0f, -30f, true, nameof(StationStopHint.DriveOn))]    // still rolling in, and the station key pressed
    [InlineData("OilPump", 0f, -80f, true, null)]                        // far from the station: nothing to say
    [InlineData("OilPump", 0f, 12f, false, nameof(StationStopHint.Passed))]     // stood still just past it
    [InlineData("OilDelivered", 0f, -12f, false, nameof(StationStopHint.DriveIntoBay))]
    [InlineData("OilDelivered", -1f, -12f, false, nameof(StationStopHint.WrongLaneBay))]
    public void Short_of_the_pump_the_player_is_told_what_to_do(string station, float lanes, float before, bool pressF, string? expected)
    {
        using var f = Harness.OilLevelStarted(1);
        var gm = f.gm;
        var volume = GameObject.FindGameObjectsWithTag(station).Single();
        float lane = volume.GetComponent<BoxCollider>()!.size.X + 0.4f;
        var vt = volume.transform;
        f.Truck.transform.SetPositionAndRotation(vt.TransformPoint(new Vector3(lanes * lane, 0, before)), vt.rotation);
        var hint = gm.GetComponent<StationStopHint>()!;
        if (pressF)
        {
            f.Vehicle.speed = 20f;
            f.Run(0.6f); // the station's volumes are looked up twice a second
            f.host.input.Press(KeyCode.F);
            f.Frames(2);
            f.host.input.Release(KeyCode.F);
        }
        else
        {
            f.Vehicle.speed = 0f;
            f.Run(StationStopHint.StandSeconds + 0.6f);
        }
        Assert.Equal(Line(expected), hint.Shown);
        Assert.False(Shown(gm.oilButton));
    }

    /// <summary>The line a case names.</summary>
    private static string? Line(string? name) => name switch
    {
        null => null,
        nameof(StationStopHint.DriveOn) => StationStopHint.DriveOn,
        nameof(StationStopHint.WrongLane) => StationStopHint.WrongLane,
        nameof(StationStopHint.DriveIntoBay) => StationStopHint.DriveIntoBay,
        nameof(StationStopHint.WrongLaneBay) => StationStopHint.WrongLaneBay,
        nameof(StationStopHint.Passed) => StationStopHint.Passed,
        _ => throw new ArgumentException(name),
    };

    [Fact]
    public void Past_the_stop_the_line_names_the_gear_key_the_player_bound()
    {
        using var f = Harness.OilLevelStarted(1);
        var gm = f.gm;
        var vt = GameObject.FindGameObjectsWithTag("OilPump").Single().transform;
        f.Truck.transform.SetPositionAndRotation(vt.TransformPoint(new Vector3(0, 0, 12f)), vt.rotation);
        f.Vehicle.speed = 0f;
        f.Run(StationStopHint.StandSeconds + 0.6f);
        var hint = gm.GetComponent<StationStopHint>()!;
        Assert.Equal("THE STOP IS BEHIND YOU: SHIFT TO REVERSE (G), BACK UP PAST IT AND DRIVE IN AGAIN", KeyHints.Resolve(hint.Shown!));
        try
        {
            Bindings.Rebind(Bindings.Find("gear")!, KeyCode.Z, pad: false);
            Assert.Equal("THE STOP IS BEHIND YOU: SHIFT TO REVERSE (Z), BACK UP PAST IT AND DRIVE IN AGAIN", KeyHints.Resolve(hint.Shown!));
        }
        finally { Bindings.Unbind(); }
    }

    [Fact]
    public void The_line_goes_once_the_truck_stands_at_the_pump()
    {
        using var f = Harness.Level(0, 1, beforeStart: gm => gm.OilTankerPath = OilTankerLevels.PathPrefix);
        var gm = f.gm;
        gm.truckPlayButton!.GetComponent<Button>()!.onClick.Invoke();
        var vt = GameObject.FindGameObjectsWithTag("OilPump").Single().transform;
        f.Truck.transform.SetPositionAndRotation(vt.TransformPoint(new Vector3(0, 0, -12f)), vt.rotation);
        f.Run(2f);
        var hint = gm.GetComponent<StationStopHint>()!;
        Assert.NotNull(hint.Shown);
        // the REFUEL button is up: the line makes way for it
        gm.oilButton!.SetActive(true);
        f.Run(3f);
        Assert.Null(hint.Shown);
    }
}
