/*
 * Starts the desktop program four times, for each of two modes with the opening watched or
 * skipped, and checks the printed log and the files each run leaves behind. The fixture does all
 * the running in its constructor, and xUnit builds it once for the class, so the tests only look
 * up finished runs by mode and skip flag. Each run owns a fresh data directory, which has to
 * outlive the tests that read it and is deleted when the fixture is disposed.
 */
using System.Text.Json;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>
/// The first job of both campaigns played by the autopilot from the command line, as a new player: once watching
/// the walk to the office and the whole conversation, once skipping it (<c>--autoplay-skip</c>). The four runs
/// start together.
/// </summary>
public sealed class OpeningRuns : IDisposable
{
    public sealed record Run(int exitCode, string output, string dataDir)
    {
        /// <summary>
        /// Used in the failure message: lines mentioning a sound file are dropped before the last
        /// 25 are taken, so they cannot crowd out the useful ones.
        /// </summary>
        public string Tail => string.Join("\n", output.Split('\n').Where(l => !l.Contains("sound file")).TakeLast(25));
        public string[] Steps => output.Split('\n').Where(l => l.StartsWith("autoplay ", StringComparison.Ordinal)).ToArray();
    }

    public readonly Dictionary<(int mode, bool skip), Run> runs = new();
    private readonly List<string> _dirs = new();

    public OpeningRuns()
    {
        var tasks = new List<(int, bool, Task<Run>)>();
        foreach (int mode in new[] { 0, 1 })
            foreach (bool skip in new[] { false, true })
                tasks.Add((mode, skip, Task.Run(() => Start(mode, skip))));
        // Waiting starts only after all four tasks exist, which lets them overlap. The dictionary
        // is filled on this one thread and needs no lock. GetResult rethrows a run's own
        // exception, not an AggregateException around it.
        foreach (var (mode, skip, t) in tasks) runs[(mode, skip)] = t.GetAwaiter().GetResult();
    }

    private Run Start(int mode, bool skip)
    {
        // The GUID gives each run an empty directory, so no saved coins or tutorial flag carry
        // over from another run.
        var dir = Path.Combine(Path.GetTempPath(), $"hh-opening-{mode}-{skip}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        // Start runs on several pool threads at once and List is not thread-safe.
        lock (_dirs) _dirs.Add(dir);
        var args = new List<string> { "--headless", "--mode", mode.ToString(), "--level", "0", "--autoplay", "--data-dir", dir };
        if (skip) args.Add("--autoplay-skip");
        var r = DesktopRun.Exec(DesktopRun.Dll(), args, 10);
        return new Run(r.exitCode, r.output, dir);
    }

    public void Dispose() => DesktopRun.DeleteDirs(_dirs);
}

public sealed class OpeningAutoplayTests : IClassFixture<OpeningRuns>
{
    private readonly OpeningRuns _runs;
    public OpeningAutoplayTests(OpeningRuns runs) => _runs = runs;

    private static JsonElement Prefs(OpeningRuns.Run r)
        => JsonDocument.Parse(File.ReadAllText(Path.Combine(r.dataDir, PlayerPrefs.FileName))).RootElement.GetProperty("int");

    /// <summary>
    /// The sink writes one JSON object per line, so each line is parsed by itself and the names
    /// keep the file's order.
    /// </summary>
    private static List<string?> Events(OpeningRuns.Run r)
        => File.ReadAllLines(Path.Combine(r.dataDir, JsonLinesAnalyticsSink.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void The_first_job_is_completed_paid_and_its_tutorial_remembered(int mode, bool skip)
    {
        var run = _runs.runs[(mode, skip)];
        Assert.True(run.exitCode == 0, $"mode {mode} level 0 ({(skip ? "skipped" : "watched")}) exited with {run.exitCode}:\n{run.Tail}");
        var prefs = Prefs(run);
        Assert.Equal(700, prefs.GetProperty("totalCoins").GetInt32());
        Assert.Equal(1, prefs.GetProperty(mode == 0 ? "OilTanker" : "CarTransport").GetInt32());
        Assert.Equal(1, prefs.GetProperty("Tutorial").GetInt32());
        var events = Events(run);
        Assert.Contains(mode == 0 ? "OilTankerLevel-Play0" : "CarTransportLevel-Play0", events);
        // The mode is appended as a digit: CompleteLevel00 for mode 0, CompleteLevel01 for mode 1.
        Assert.Contains("CompleteLevel0" + mode, events);

        // the tutorial's four hints came one after another, each answered
        var steps = run.Steps;
        // Gives the index of the first step containing the text, or -1 if there is none.
        int At(string s) => Array.FindIndex(steps, l => l.Contains(s, StringComparison.Ordinal));
        var order = new[] { "Press Start Button to Start Engine", "Slide Up and Shift Gear to Drive (D)", "Press Gas Button for Race", "Press Key Button to Park Bus ", "level complete" };
        var where = order.Select(At).ToArray();
        // Must come before the order check: a -1 in first place would still count as sorted there.
        Assert.All(where, i => Assert.True(i >= 0, $"missing step in:\n{string.Join("\n", steps)}"));
        // Sorting leaves the indexes unchanged only if they already rise, so 3, 5, 9 passes and 5,
        // 3, 9 fails.
        Assert.Equal(where.OrderBy(i => i), where);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Watched_the_conversation_runs_in_turns_before_the_truck_is_handed_over(int mode)
    {
        var steps = _runs.runs[(mode, false)].Steps;
        // The 14 is the length of "conversation, ", so the slice starts at the speaker's name and
        // Split cuts it off at the colon.
        var talk = steps.Where(l => l.Contains("conversation, ")).Select(l => l[(l.IndexOf("conversation, ", StringComparison.Ordinal) + 14)..].Split(':')[0]).ToArray();
        Assert.Equal(new[] { "manager", "driver", "manager", "driver" }, talk);
        Assert.DoesNotContain(steps, l => l.Contains("skipped"));
        int lastLine = Array.FindLastIndex(steps, l => l.Contains("conversation, "));
        int engine = Array.FindIndex(steps, l => l.Contains("Press Start Button"));
        // A missing engine hint gives -1 and fails here too, as the four lines matched above put
        // lastLine at 3 or more.
        Assert.True(lastLine < engine);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Skipped_the_truck_is_handed_over_without_a_word(int mode)
    {
        var steps = _runs.runs[(mode, true)].Steps;
        Assert.Contains(steps, l => l.Contains("skipped the walk to the office"));
        Assert.DoesNotContain(steps, l => l.Contains("conversation, "));
    }
}
