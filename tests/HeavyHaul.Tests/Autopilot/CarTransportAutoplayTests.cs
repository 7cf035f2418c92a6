using System.Text.Json;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>
/// Runs the car-transport levels with the autopilot as a player would start them from a command line:
/// <c>--headless --mode 1 --level L --autoplay --data-dir D</c> on the built desktop executable, all at once (each in
/// its own process and data folder) when the first case needs them. The helicopter levels 4 and 8 are flown by
/// their own tests when those are in the build.
/// </summary>
public sealed class CarTransportAutoplayRuns : IDisposable
{
    public const int Coins = 1000;
    public sealed record Run(int level, int truck, int exitCode, string output, string dataDir, TimeSpan took)
    {
        public string Tail => string.Join("\n", output.Split('\n').Where(l => !l.Contains("sound file")).TakeLast(25));
    }

    /// <summary>Levels flown by the helicopter's own autoplay tests, when they are part of the build.</summary>
    public static readonly bool HelicopterTestsHere = typeof(CarTransportAutoplayRuns).Assembly.GetType("HeavyHaul.Tests.HelicopterAutoplayTests") is not null;

    public static IEnumerable<int> Levels => Enumerable.Range(0, 10).Where(l => !(HelicopterTestsHere && l is 4 or 8));

    public readonly Dictionary<int, Run> runs = new();
    private readonly List<string> _dirs = new();

    public CarTransportAutoplayRuns()
    {
        var dll = AutoplayRuns.DesktopDll();
        var tasks = new List<Task<Run>>();
        foreach (int l in Levels)
        {
            var dir = Path.Combine(Path.GetTempPath(), $"hh-carplay-{l}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(dir);
            _dirs.Add(dir);
            // the level is the highest one unlocked; every run starts with the same coins; the trucks take turns
            int truck = (l + 1) % 4;
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                $"{{ \"int\": {{ \"totalCoins\": {Coins}, \"CarTransport\": {l}, \"CarON\": {truck} }} }}");
            tasks.Add(Task.Run(() => Start(dll, l, truck, dir)));
        }
        foreach (var t in tasks) { var r = t.GetAwaiter().GetResult(); runs[r.level] = r; }
    }

    private static Run Start(string dll, int level, int truck, string dir)
    {
        var r = DesktopRun.Exec(dll, new[] { "--headless", "--mode", "1", "--level", level.ToString(), "--autoplay", "--data-dir", dir }, 15);
        return new Run(level, truck, r.exitCode, r.output, dir, r.took);
    }

    public void Dispose() => DesktopRun.DeleteDirs(_dirs);
}

public sealed class CarTransportAutoplayTests : IClassFixture<CarTransportAutoplayRuns>
{
    private readonly CarTransportAutoplayRuns _runs;
    public CarTransportAutoplayTests(CarTransportAutoplayRuns runs) => _runs = runs;

    public static IEnumerable<object[]> Levels => CarTransportAutoplayRuns.Levels.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_completes_the_car_transport_level_and_is_paid(int level)
    {
        var run = _runs.runs[level];
        Assert.True(run.exitCode == 0, $"car-transport level {level} (truck {run.truck}) exited with {run.exitCode} after {run.took.TotalSeconds:0} s:\n{run.Tail}");

        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.dataDir, PlayerPrefs.FileName))).RootElement.GetProperty("int");
        Assert.Equal(CarTransportAutoplayRuns.Coins + 700, prefs.GetProperty("totalCoins").GetInt32());
        // completing the highest unlocked level unlocks the next one; the unlocks stop at level 9
        Assert.Equal(level <= 8 ? level + 1 : 9, prefs.GetProperty("CarTransport").GetInt32());

        var events = File.ReadAllLines(Path.Combine(run.dataDir, JsonLinesAnalyticsSink.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Contains("CarTransportLevel-Play" + level, events);
        Assert.Contains("CompleteLevel" + level + "1", events);
    }
}
