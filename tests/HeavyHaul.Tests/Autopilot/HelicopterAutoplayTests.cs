/*
 * Flies the two helicopter levels in separate game processes and checks the landing, pay, unlocks
 * and events. The fixture HelicopterAutoplayRuns seeds a data folder for each entry in Cases, runs
 * both at once and keeps the results by level. The test then reads the prefs and the event log
 * from the run's folder, which stays until the fixture is disposed. The executable is the one that
 * AutoplayRuns.DesktopDll finds.
 */
using System.Diagnostics;
using System.Text.Json;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>
/// The helicopter levels flown by the autopilot from the command line, like the oil-tanker runs:
/// <c>--headless --mode 1 --level L --autoplay --data-dir D</c>, both levels at once in their own processes.
/// </summary>
public sealed class HelicopterAutoplayRuns : IDisposable
{
    /// <summary>
    /// The starting balance in the prefs; with the reward, a finished run must hold 300 + 700 =
    /// 1000.
    /// </summary>
    public const int Coins = 300;
    public sealed record Run(int level, int unlocked, int exitCode, string output, string dataDir);
    public readonly Dictionary<int, Run> runs = new();

    // level 4 is flown as the highest unlocked level (it unlocks 5), level 8 as a replay (nothing unlocks)
    private static readonly (int level, int unlocked)[] Cases = { (4, 4), (8, 9) };

    /// <summary>
    /// Waits for both flights, so the test cases find finished results. The levels in Cases and in
    /// the test's InlineData must match, or the lookup by level throws.
    /// </summary>
    public HelicopterAutoplayRuns()
    {
        var dll = AutoplayRuns.DesktopDll();
        var tasks = Cases.Select(c => Task.Run(() => Start(dll, c.level, c.unlocked))).ToList();
        foreach (var t in tasks) { var r = t.GetAwaiter().GetResult(); runs[r.level] = r; }
    }

    private static Run Start(string dll, int level, int unlocked)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"hh-heli-autoplay-{level}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        // CarTransport holds the highest unlocked level, which decides whether the flight can
        // unlock another one.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{ \"int\": {{ \"totalCoins\": {Coins}, \"CarTransport\": {unlocked} }} }}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", dll, "--headless", "--mode", "1", "--level", level.ToString(), "--autoplay", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Started before the blocking read of stdout, so that a full stderr pipe can't stall the
        // game while the test waits for it.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10 * 60 * 1000))
        {
            p.Kill(entireProcessTree: true);
            // No real exit code is used here; -1 fails the test's check for 0, and the added note
            // shows why.
            return new Run(level, unlocked, -1, output + "\n(killed after 10 minutes)", dir);
        }
        return new Run(level, unlocked, p.ExitCode, output + err.GetAwaiter().GetResult(), dir);
    }

    public void Dispose()
    {
        foreach (var r in runs.Values)
        {
            // Deletion is best effort: a locked or protected folder stays behind without failing
            // the tests.
            try { Directory.Delete(r.dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

public sealed class HelicopterAutoplayTests : IClassFixture<HelicopterAutoplayRuns>
{
    private readonly HelicopterAutoplayRuns _runs;
    public HelicopterAutoplayTests(HelicopterAutoplayRuns runs) => _runs = runs;

    /// <summary>
    /// The second number is the unlock expected after the flight: level 4 moves it from 4 to 5,
    /// while level 8 leaves the seeded 9 alone.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(8, 9)]
    public void The_autopilot_flies_the_helicopter_level_lands_and_is_paid(int level, int unlockedAfter)
    {
        var run = _runs.runs[level];
        var tail = string.Join("\n", run.output.Split('\n').Where(l => !l.Contains("sound file")).TakeLast(25));
        Assert.True(run.exitCode == 0, $"level {level} exited with {run.exitCode}:\n{tail}");
        // Exit code 0 is not enough; the output must also report the landing.
        Assert.Contains("helicopter: landed", run.output);

        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.dataDir, PlayerPrefs.FileName))).RootElement.GetProperty("int");
        // The sum is exact, with no fuel taken off, so any other gain or cost in the flight fails
        // the case.
        Assert.Equal(HelicopterAutoplayRuns.Coins + 700, prefs.GetProperty("totalCoins").GetInt32());
        Assert.Equal(unlockedAfter, prefs.GetProperty("CarTransport").GetInt32());

        var events = File.ReadAllLines(Path.Combine(run.dataDir, JsonLinesAnalyticsSink.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Contains("CarTransportLevel-Play" + level, events);
        // Level first, then mode 1: "CompleteLevel41" and "CompleteLevel81".
        Assert.Contains("CompleteLevel" + level + "1", events);
    }
}
