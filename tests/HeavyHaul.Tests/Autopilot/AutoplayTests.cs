/*
 * Plays the oil-tanker levels in real processes and checks what they leave on disk, then checks
 * the command line and the direct level start inside the test process. AutoplayRuns is a class
 * fixture: its constructor seeds a data folder for each level, starts the runs in parallel and
 * waits for them, and the test cases then look up their finished Run by level. A case reads the
 * exit code first, then the saved prefs and the analytics log in the run's folder. The folders
 * must therefore live until the fixture is disposed.
 */
using System.Text.Json;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>
/// Runs every oil-tanker level with the autopilot as the player would start it from a command line:
/// <c>--headless --mode 0 --level L --autoplay --data-dir D</c> on the built desktop executable. The twelve runs
/// start together (each in its own process and data folder) when the first case needs them.
/// </summary>
public sealed class AutoplayRuns : IDisposable
{
    /// <summary>
    /// Seeded into each run's prefs and used again as the base of the expected balance, so both
    /// sides change together.
    /// </summary>
    public const int Coins = 1000;
    public sealed record Run(int level, int truck, int exitCode, string output, string dataDir, TimeSpan took)
    {
        /// <summary>
        /// The last 25 lines of output for failure messages, without the "sound file" lines that
        /// would crowd out the useful ones.
        /// </summary>
        public string Tail => string.Join("\n", output.Split('\n').Where(l => !l.Contains("sound file")).TakeLast(25));
    }

    public readonly Dictionary<int, Run> runs = new();
    private readonly List<string> _dirs = new();

    /// <summary>
    /// xUnit builds the fixture once for the class, so the wait for the twelve runs is paid once.
    /// An exception in a run surfaces at GetResult and fails the whole fixture, not just its level.
    /// </summary>
    public AutoplayRuns()
    {
        var dll = DesktopDll();
        var tasks = new List<Task<Run>>();
        for (int level = 1; level <= 12; level++)
        {
            // The lambda below needs a copy of its own: a for loop has one shared variable, which
            // could have moved on by the time the task runs.
            int l = level;
            var dir = Path.Combine(Path.GetTempPath(), $"hh-autoplay-{l}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(dir);
            _dirs.Add(dir);
            // the level is the highest one unlocked; every run starts with the same coins; the trucks take turns
            int truck = l % 4;
            // Written before the process starts, since the game takes its coins, unlocked level
            // and truck from here. Level 6, for example, gets "OilTanker": 6 and truck 6 % 4 = 2.
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                $"{{ \"int\": {{ \"totalCoins\": {Coins}, \"OilTanker\": {l}, \"CarON\": {truck} }} }}");
            tasks.Add(Task.Run(() => Start(dll, l, truck, dir)));
        }
        foreach (var t in tasks) { var r = t.GetAwaiter().GetResult(); runs[r.level] = r; }
    }

    private static Run Start(string dll, int level, int truck, string dir)
    {
        var r = DesktopRun.Exec(dll, new[] { "--headless", "--mode", "0", "--level", level.ToString(), "--autoplay", "--data-dir", dir }, 15);
        return new Run(level, truck, r.exitCode, r.output, dir, r.took);
    }

    /// <summary>The desktop executable built beside the tests (same configuration).</summary>
    internal static string DesktopDll() => DesktopRun.Dll();

    public void Dispose() => DesktopRun.DeleteDirs(_dirs);
}

public sealed class AutoplayTests : IClassFixture<AutoplayRuns>
{
    private readonly AutoplayRuns _runs;
    public AutoplayTests(AutoplayRuns runs) => _runs = runs;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void The_autopilot_completes_the_level_and_is_paid(int level)
    {
        var run = _runs.runs[level];
        // Checked first, because after a failed run the files read below may be missing or
        // incomplete; the message carries the end of the run's output.
        Assert.True(run.exitCode == 0, $"level {level} (truck {run.truck}) exited with {run.exitCode} after {run.took.TotalSeconds:0} s:\n{run.Tail}");

        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.dataDir, PlayerPrefs.FileName))).RootElement.GetProperty("int");
        // 700 coins for the level, less what the fuel cost when no video paid for it
        int paid = run.output.Split('\n').Where(l => l.Contains("fuel station: paid "))
            .Sum(l => int.Parse(l.Split("paid ")[1].Split(' ')[0]));
        Assert.Equal(AutoplayRuns.Coins + 700 - paid, prefs.GetProperty("totalCoins").GetInt32());
        // completing the highest unlocked level unlocks the next one, up to the last level, 12
        Assert.Equal(level <= 11 ? level + 1 : 12, prefs.GetProperty("OilTanker").GetInt32());

        var events = File.ReadAllLines(Path.Combine(run.dataDir, JsonLinesAnalyticsSink.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Contains("OilTankerLevel-Play" + level, events);
        // The trailing 0 is the mode, so level 12 logs "CompleteLevel120".
        Assert.Contains("CompleteLevel" + level + "0", events);
    }
}

/// <summary>The command line of a direct level start and of the autopilot.</summary>
public sealed class AutoplayCommandLineTests
{
    /// <summary>
    /// A null error means the line must parse; otherwise error is a piece of the expected message.
    /// Mode 0 takes levels 0 to 12, mode 1 levels 0 to 9, and mode 2 needs no level. A headless run
    /// must also be given something that drives it: frames, a script or the autopilot.
    /// </summary>
    [Theory]
    [InlineData("--headless --mode 0 --level 4 --autoplay", null)]
    [InlineData("--mode 1 --level 9", null)]
    [InlineData("--headless --mode 1 --level 4 --autoplay", null)]
    [InlineData("--mode 1 --level 8 --autoplay", null)]
    [InlineData("--mode 2", null)]
    [InlineData("--level 3", "--level needs --mode")]
    [InlineData("--mode 0", "--mode 0 needs --level")]
    [InlineData("--mode 1 --level 10", "--mode 1 has the levels 0 to 9")]
    [InlineData("--mode 0 --level 13", "--level must be between 0 and 12")]
    [InlineData("--mode 3 --level 1", "--mode must be between 0 and 2")]
    [InlineData("--mode 1 --level 2 --autoplay", null)]
    [InlineData("--mode 2 --autoplay", null)]
    [InlineData("--autoplay", "--autoplay plays oil-tanker and car-transport levels")]
    [InlineData("--mode 0 --level 1 --scene 1", "--mode starts the gameplay scene itself")]
    [InlineData("--headless --mode 0 --level 1", "--headless needs --frames N, --script FILE or --autoplay")]
    [InlineData("--mode 0 --level 2 --autoplay --shots-every 15", null)]
    [InlineData("--headless --mode 0 --level 2 --autoplay --shots-every 15", "--shots-every needs a window")]
    [InlineData("--mode 0 --level 2 --shots-every 0", "--shots-every")]
    [InlineData("--headless --mode 0 --level 0 --autoplay --autoplay-skip", null)]
    [InlineData("--mode 0 --level 0 --autoplay-skip", "--autoplay-skip tells the autopilot what to do: use it with --autoplay")]
    public void Flags_are_checked(string line, string? error)
    {
        var r = CommandLine.Parse(line.Split(' '));
        if (error is null)
        {
            Assert.True(r.ok, r.error);
            // A plain text search is enough here, as the accepted line with --autoplay-skip also
            // has --autoplay.
            Assert.Equal(line.Contains("--autoplay"), HeavyHaul.Autopilot.LevelLaunch.Autoplay(r.options));
        }
        else
        {
            Assert.False(r.ok);
            Assert.Contains(error, r.error);
        }
    }

    [Theory]
    [InlineData(0, 0.75f)]
    [InlineData(5, 1f)]
    public void A_direct_start_hands_over_like_the_menu_and_keeps_the_quality_asked_for(int quality, float scale)
    {
        var data = new TempDir();
        var host = Harness.Headless(new GameOptions { startScene = -1, dataDir = data.path });
        // The pin is static. Start must leave this quality in force, with scale 0.75 for quality 0
        // and 1 for quality 5.
        GraphicsSettings.pinnedQuality = quality;
        try
        {
            PlayerPrefs.SetInt("CarON", 2);
            HeavyHaul.Autopilot.LevelLaunch.Start(0, 3);
            Assert.Equal(quality, GraphicsSettings.qualityLevel);
            Assert.Equal(scale, GraphicsSettings.resolutionScale, 2);
            // Mode 0, level 3 and scene 1 are stored by Start, while the truck chosen beforehand
            // (2) must be left as it was.
            Assert.Equal((0, 3, 1, 2), (PlayerPrefs.GetInt("ModeID"), PlayerPrefs.GetInt("levelID"), PlayerPrefs.GetInt("LoadScene"), PlayerPrefs.GetInt("CarON")));
            Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        }
        finally
        {
            // Clears the pin for later tests and unbinds the prefs before their folder is
            // disposed.
            GraphicsSettings.pinnedQuality = null;
            PlayerPrefs.Unbind();
            data.Dispose();
        }
        // Keeps the host reachable to the end of the test, so that the garbage collector can't
        // take it while the scene is in use.
        GC.KeepAlive(host);
    }
}
