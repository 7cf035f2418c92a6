using HeavyHaul.Content.Levels;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Traffic;

namespace HeavyHaul.Tests;

/// <summary>A level starts with the truck and its trailer clear of the city's traffic.</summary>
public class LevelStartTrafficTests
{
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)]
    public void No_car_stands_in_the_trucks_or_trailers_space_or_waits_behind_them_for_good(int level)
    {
        using var f = Harness.Level(0, level, beforeStart: gm => gm.OilTankerPath = OilTankerLevels.PathPrefix);
        var traffic = TrafficSystem.Instance;
        Assert.NotNull(traffic);
        int seen = 0;
        var waiting = new Dictionary<TrafficCar, float>();
        // the first half minute, while the player reads the lines and has not driven off yet
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            f.Frames(1);
            foreach (var car in TrafficCar.Driving)
            {
                // standing close behind or beside the truck or trailer: it may wait a while, then drives round
                bool close = car.speed < 0.1f && TrafficSystem.InPlayersSpace(car, 8f);
                waiting[car] = close ? waiting.GetValueOrDefault(car) + Harness.Frame : 0f;
                Assert.True(waiting[car] < TrafficCar.PassAfterSeconds + 6f,
                    $"level {level}, {frame / 60f:0.0} s: {car.name} has waited beside or behind the truck for good");
                if (frame % 15 != 0) continue;
                seen++;
                Assert.False(TrafficSystem.InPlayersSpace(car, 1f),
                    $"level {level}, {frame / 60f:0.0} s: {car.name} at {car.transform.position} stands in the truck's or trailer's space");
            }
        }
        Assert.True(seen > 0 || TrafficSystem.Avoidables.Count > 0, $"level {level}: no traffic at all to check");
    }
}
