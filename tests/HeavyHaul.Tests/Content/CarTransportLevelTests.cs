/*
 * Checks the car-transport level data from the text of a file up to built templates. The parsing
 * tests start from one good JSON text and swap a single piece of it, so a refusal can be traced to
 * that change. The later tests plan the shipped levels and build their templates on the headless
 * host. xUnit makes a new instance, and with it a new harness, for each test case.
 */
using HeavyHaul.Content.Levels;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>
/// The car-transport level files and templates: a broken file is refused with the file and the field named, each
/// shipped file is laid onto the road graph with the stops of its job, and every template builds with what its
/// flows read (animators bound, the level's cars and arrows, the end volumes, the cut-away cameras).
/// </summary>
public sealed class CarTransportLevelTests : IDisposable
{
    /// <summary>
    /// Only a label for error messages: the text is passed in directly and nothing is read from
    /// this path. Inside this class the name hides System.IO.File.
    /// </summary>
    private const string File = "levels/car/test.json";

    private readonly Harness _h = Harness.Game(startScene: -1);
    private readonly HeadlessHost _host;

    public CarTransportLevelTests()
    {
        _host = _h.host!;
        // Vehicles keeps static state, which a new test instance does not renew by itself.
        Vehicles.Reset();
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    /// <summary>A good file: two cars driven through the gate to the carrier.</summary>
    private const string Good = """
        {
          "level": 1,
          "title": "Test",
          "zones": ["city1"],
          "route": { "start": { "lot": "city1.parking" }, "via": ["city_2_1", "city_3_1"] },
          "stations": [
            { "type": "barrier", "at": 230 },
            { "type": "load", "at": 330 }
          ],
          "instructions": ["one", "two", "three", "four"]
        }
        """;

    /// <summary>
    /// Mode 1 selects the car-transport rules; the oil-tanker test below calls the loader without a
    /// mode.
    /// </summary>
    private static OilLevelData Parse(string text) => LevelDataLoader.Parse(text, File, mode: 1);

    [Fact]
    public void A_good_file_is_read_with_the_car_transport_rules()
    {
        var d = Parse(Good);
        Assert.Equal(1, d.mode);
        // The planner keeps the stations in file order, with the load still at 330.
        var plan = LevelPlanner.Plan(d);
        Assert.Equal(new[] { StationKind.Barrier, StationKind.Load }, plan.stations.Select(s => s.kind));
        Assert.Equal(330f, plan.stations[1].at);
    }

    /// <summary>What is changed in the good file, and the field the message must name.</summary>
    public static IEnumerable<object[]> Broken => new[]
    {
        new object[] { "\"level\": 1", "\"level\": 10", "level" },
        new object[] { "{ \"type\": \"load\", \"at\": 330 }", "{ \"type\": \"end\", \"at\": 330 }", "stations" },
        new object[] { "{ \"type\": \"barrier\", \"at\": 230 }", "{ \"type\": \"wash\", \"site\": \"city1.wash\" }", "stations[0].type" },
        new object[] { "{ \"type\": \"barrier\", \"at\": 230 }", "{ \"type\": \"load\", \"at\": 230 }", "stations[1].type" },
        new object[] { "{ \"type\": \"barrier\", \"at\": 230 }", "{ \"type\": \"carStop\", \"at\": 230 }", "stations[0].type" },
        new object[] { "{ \"type\": \"barrier\", \"at\": 230 }", "{ \"type\": \"gate\", \"at\": 230 }", "stations[0].type" },
        new object[] { "\"title\": \"Test\",", "\"title\": \"Test\", \"officeWalk\": true,", "officeWalk" },
        new object[] { "\"three\", \"four\"", "\"three\"", "instructions" },
    };

    /// <summary>
    /// Each case must fail on the field it names. Turning the barrier into a second load, for
    /// example, is reported at stations[1].type, the later of the two, while a wash in its place is
    /// reported at stations[0].type.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_names_the_file_and_the_field(string find, string replace, string field)
    {
        // Replace returns the text unchanged when it finds nothing, so this catches a case whose
        // search text no longer occurs in the good file.
        Assert.Contains(find, Good);
        var e = Assert.Throws<LevelDataException>(() => Parse(Good.Replace(find, replace)));
        Assert.Equal(File, e.file);
        Assert.Equal(field, e.field);
        Assert.StartsWith($"{File}: {field}: ", e.Message);
    }

    [Fact]
    public void An_oil_tanker_file_may_not_have_car_transport_stops()
    {
        // The load becomes an end stop, which leaves the barrier at index 0 as the stop to be
        // refused.
        var oil = Good.Replace("\"level\": 1", "\"level\": 3").Replace("{ \"type\": \"load\", \"at\": 330 }", "{ \"type\": \"end\", \"at\": 330 }");
        var e = Assert.Throws<LevelDataException>(() => LevelDataLoader.Parse(oil, "levels/oil/test.json"));
        Assert.Equal("stations[0].type", e.field);
    }

    [Fact]
    public void The_ten_levels_together_use_every_car_transport_stop()
    {
        var kinds = new HashSet<StationKind>();
        for (int level = CarTransportLevels.FirstLevel; level <= CarTransportLevels.LastLevel; level++)
        {
            var plan = CarTransportLevels.PlanOf(level);
            foreach (var s in plan.stations) kinds.Add(s.kind);
        }
        // Only kinds the car-transport rules allow are required, so a newly allowed kind fails
        // here until some level uses it.
        foreach (var k in Enum.GetValues<StationKind>().Where(k => CarTransportLevelRules.Allowed(k)))
            Assert.Contains(k, kinds);
    }

    [Fact]
    public void Every_level_template_builds_with_what_its_flows_need()
    {
        // The 1 is the mode. Faults come back as a list, so one failure message shows them all.
        var problems = HeavyHaul.Content.ContentCheck.TemplateFaults(_host, 1);
        Assert.True(problems.Count == 0, "level content is missing:\n" + string.Join("\n", problems.Select(p => p.message)));
    }
}
