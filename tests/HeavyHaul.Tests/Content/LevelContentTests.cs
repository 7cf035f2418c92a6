using HeavyHaul.Content;
using HeavyHaul.Content.Levels;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>
/// The content check of the oil-tanker levels (<see cref="ContentCheck"/>): every level template builds, its
/// animators bind (their clips find the objects they move and the handlers their events call), and every object
/// the level's flows reach through the level holder - and through the station objects the truck's volumes hand
/// over - is there. Failures list the file and the field.
/// </summary>
public sealed class LevelContentTests : IDisposable
{
    private readonly Harness _h = Harness.Game(startScene: -1);
    private readonly HeadlessHost _host;

    public LevelContentTests()
    {
        _host = _h.host!;
        Vehicles.Reset();
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    [Fact]
    public void Every_level_template_builds_with_what_its_flows_need()
    {
        var problems = ContentCheck.TemplateFaults(_host, 0);
        Assert.True(problems.Count == 0, "level content is missing:\n" + string.Join("\n", problems.Select(p => p.message)));
    }

    [Fact]
    public void The_levels_together_use_every_station_and_every_weather()
    {
        var kinds = new HashSet<StationKind>();
        var weather = new HashSet<WeatherKind>();
        var zones = new HashSet<string>();
        bool reduce = false, control = false;
        for (int level = 1; level <= OilTankerLevels.LastLevel; level++)
        {
            var d = LevelDataLoader.LoadOil(level);
            foreach (var s in d.stations) kinds.Add(s.kind);
            foreach (var w in d.weather) weather.Add(w.kind);
            foreach (var z in d.zones) zones.Add(z);
            reduce |= d.speedZones.Any(z => z.kind == SpeedZoneKind.Reduce);
            control |= d.speedZones.Any(z => z.kind == SpeedZoneKind.Control);
        }
        Assert.Equal(Enum.GetValues<StationKind>().Where(k => !CarTransportLevelRules.CarOnly(k)).ToHashSet(), kinds);
        Assert.Equal(Enum.GetValues<WeatherKind>().ToHashSet(), weather);
        Assert.True(reduce && control, "both kinds of speed zone are used");
        foreach (var z in new[] { "city1", "city3", "green", "desert", "snow" }) Assert.Contains(z, zones);
    }
}
