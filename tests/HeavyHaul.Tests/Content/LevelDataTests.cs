using HeavyHaul.Content.Levels;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Tests;

/// <summary>
/// Level data files: a broken file is refused with the file and the field named, and a good one is laid onto the
/// road graph with its stations where the job needs them.
/// </summary>
public sealed class LevelDataTests
{
    private const string File = "levels/oil/test.json";

    /// <summary>A small good level in town: fuel and wash on the first drive's lots, then the end.</summary>
    private const string Good = """
        {
          "level": 3,
          "title": "Test",
          "zones": ["city1"],
          "route": { "start": { "lot": "city1.parking" }, "via": ["city_2_1", "city_3_1", "city_3_0", "city_2_0"] },
          "stations": [
            { "type": "fuel", "site": "city1.fuel" },
            { "type": "wash", "site": "city1.wash" },
            { "type": "end", "at": 800 }
          ],
          "signs": [ { "at": 100, "notice": 31 } ],
          "instructions": ["one", "two", "three", "four"]
        }
        """;

    private static OilLevelData Parse(string text) => LevelDataLoader.Parse(text, File);

    [Fact]
    public void A_good_file_is_laid_onto_the_road_graph()
    {
        var plan = LevelPlanner.Plan(Parse(Good));
        Assert.Equal(new[] { StationKind.Fuel, StationKind.Wash, StationKind.End }, plan.stations.Select(s => s.kind));
        // the lots lie along the first drive in this order, each where the route passes them
        Assert.InRange(plan.stations[0].at, 250f, 320f);
        Assert.InRange(plan.stations[1].at, 570f, 640f);
        Assert.Equal(800f, plan.stations[2].at);
        Assert.All(plan.stations, s => Assert.True(s.frame.kerb > 1f, "the kerb lies to the right of the lane"));
    }

    /// <summary>What is changed in the good file, and the field the message must name.</summary>
    public static IEnumerable<object[]> Broken => new[]
    {
        new object[] { "\"level\": 3", "\"level\": 13", "level" },
        new object[] { "\"zones\": [\"city1\"]", "\"zones\": [\"city9\"]", "zones[0]" },
        new object[] { "\"title\": \"Test\",", "\"title\": \"Test\", \"colour\": 3,", "colour" },
        new object[] { "{ \"lot\": \"city1.parking\" }", "{ \"lot\": \"city1.parking\", \"site\": \"green.fuel\" }", "route.start" },
        new object[] { "\"city_2_0\"]", "\"city_99\"]", "route.via[3]" },
        new object[] { "{ \"type\": \"fuel\", \"site\": \"city1.fuel\" }", "{ \"type\": \"petrol\", \"site\": \"city1.fuel\" }", "stations[0].type" },
        new object[] { "{ \"type\": \"fuel\", \"site\": \"city1.fuel\" }", "{ \"type\": \"fuel\", \"site\": \"city1.fuel\", \"at\": 300 }", "stations[0]" },
        new object[] { "\"site\": \"city1.fuel\"", "\"site\": \"city1.wash\"", "stations[0].site" },
        new object[] { "\"site\": \"city1.fuel\"", "\"site\": \"city2.fuel\"", "stations[0].site" },
        new object[] { "{ \"type\": \"wash\", \"site\": \"city1.wash\" }", "{ \"type\": \"fuel\", \"at\": 500 }", "stations[1].type" },
        new object[] { "{ \"type\": \"end\", \"at\": 800 }", "{ \"type\": \"end\", \"at\": 620 }", "stations[2]" },
        new object[] { "{ \"type\": \"end\", \"at\": 800 }", "{ \"type\": \"end\", \"at\": 9000 }", "stations[2].at" },
        new object[] { "{ \"type\": \"end\", \"at\": 800 }", "{ \"type\": \"toll\", \"at\": 800 }", "stations[2].type" },
        new object[] { "\"notice\": 31", "\"notice\": 36", "signs[0].notice" },
        new object[] { "\"four\"]", "\"\"]", "instructions[3]" },
        new object[] { "\"three\", \"four\"", "\"three\"", "instructions" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_names_the_file_and_the_field(string find, string replace, string field)
    {
        Assert.Contains(find, Good);
        var text = Good.Replace(find, replace);
        var e = Assert.Throws<LevelDataException>(() => LevelPlanner.Plan(Parse(text)));
        Assert.Equal(File, e.file);
        Assert.Equal(field, e.field);
        Assert.StartsWith($"{File}: {field}", e.Message);
    }

    /// <summary>A car-transport level's own cars, arrows, carrier and stage are data too: a broken one is named.</summary>
    [Theory]
    [InlineData(5, "\"at\": \"load\", \"offset\": -9", "\"at\": \"helipad\", \"offset\": -9", "staging.cars[0].at")]
    [InlineData(5, "\"style\": 1, \"paint\": 3", "\"style\": 3, \"paint\": 3", "staging.cars[1].style")]
    [InlineData(5, "\"stage\": \"delivery\"", "\"stage\": \"parade\"", "staging.stage")]
    [InlineData(5, "{ \"name\": \"TruckArrow\", \"to\": \"end\" }", "{ \"name\": \"TruckArrow\", \"to\": \"start\" }", "staging.arrows[0].to")]
    [InlineData(5, "{ \"type\": \"load\", \"at\": 90 }", "{ \"type\": \"load\", \"at\": 90, \"hidden\": true }", "stations[0].hidden")]
    [InlineData(9, "\"carrier\": { \"at\": \"helipad\", \"offset\": 60, \"reversed\": true },", "", "staging.stage")]
    [InlineData(9, "\"reversed\": true", "\"reversed\": true, \"colour\": 2", "staging.carrier.colour")]
    public void A_broken_car_staging_names_its_field(int level, string find, string replace, string field)
    {
        var path = Path.Combine(Platform.GamePaths.AssetsDir, "levels", "car", $"level{level:00}.json");
        var good = System.IO.File.ReadAllText(path);
        Assert.Contains(find, good);
        var e = Assert.Throws<LevelDataException>(() => LevelDataLoader.Parse(good.Replace(find, replace), "levels/car/test.json", level, mode: 1));
        Assert.Equal(field, e.field);
    }

    [Fact]
    public void Text_that_is_not_json_is_refused_with_its_line()
    {
        var e = Assert.Throws<LevelDataException>(() => Parse("{\n  \"level\": 3,\n  oops\n}"));
        Assert.Contains("line 3", e.Message);
    }

    [Fact]
    public void The_shipped_levels_plan_and_order_their_stops()
    {
        for (int level = OilTankerLevels.FirstLevel; level <= OilTankerLevels.LastLevel; level++)
        {
            var plan = OilTankerLevels.PlanOf(level);
            // a few minutes' drive: long enough for the stations, short enough to stay one job
            Assert.InRange(plan.stations[^1].at, 300f, 4000f);
            var at = plan.stations.Where(s => s.kind != StationKind.Ship).Select(s => s.at).ToList();
            Assert.Equal(at.OrderBy(x => x), at);
        }
    }

    [Fact]
    public void The_route_slows_for_bends_and_knows_its_lights()
    {
        var plan = OilTankerLevels.PlanOf(1);
        var track = new RouteTrack(plan.path);
        // level 1 crosses the six junctions it keeps green, in that order
        Assert.Equal(new[] { "Intersection_10", "Intersection_14", "Intersection_9", "Intersection_8", "Intersection_11", "Intersection_4" },
            track.lights.Select(l => l.intersection.name));
        // slower through the turn at the second junction (the first one is crossed straight on) than on the
        // straight before it
        float turn = track.lights[1].stopAt + 12f;
        Assert.True(track.SpeedAt(turn) < track.SpeedAt(turn - 120f) * 0.6f, $"turn {track.SpeedAt(turn)} m/s, straight {track.SpeedAt(turn - 120f)} m/s");
        // and it is already slower before the turn, so the truck brakes in time
        Assert.True(track.SpeedAt(turn - 15f) < track.SpeedAt(turn - 120f));
    }
}
