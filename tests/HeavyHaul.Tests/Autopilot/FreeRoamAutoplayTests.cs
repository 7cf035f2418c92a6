/*
 * Plays free-roam jobs in separate game processes and checks the pay, unlocks and events that each
 * one leaves behind. FreeRoamJob decides which jobs can be played, and both the fixture and the
 * fact attribute ask it, so a job is either run and tested or neither. FreeRoamRuns starts the
 * playable jobs in parallel and stores the results by job name; TakesTheJob then checks one
 * result, with a branch for the rules of each job. The command-line tests need no process and just
 * parse.
 */
using System.Diagnostics;
using System.Text.Json;
using HeavyHaul.Content;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>
/// Free roam played by the autopilot from the command line: <c>--headless --mode 2 --autoplay --job J</c>. It waits
/// for the phone, dials the job's code and plays the job that spawns into the running scene. The runs of the jobs
/// whose level templates are in the game start together when the first case needs them.
/// </summary>
public sealed class FreeRoamRuns : IDisposable
{
    /// <summary>
    /// These values are written to the prefs before a run and are the base of the checks
    /// afterwards. CarUnlocked equals the level of the car job, so completing that job unlocks the
    /// next level.
    /// </summary>
    public const int Coins = 1000, OilUnlocked = 3, CarUnlocked = 2;
    public sealed record Run(string job, int exitCode, string output, string dataDir)
    {
        public string Tail => string.Join("\n", output.Split('\n').Where(l => !l.Contains("sound file")).TakeLast(25));
    }

    public readonly Dictionary<string, Run> runs = new();

    public FreeRoamRuns()
    {
        // Jobs without a template are left out here, and their tests are skipped by the attribute,
        // so no test looks up a missing key.
        var dll = AutoplayRuns.DesktopDll();
        var tasks = FreeRoamJob.Jobs.Where(j => FreeRoamJob.MissingTemplate(j) is null)
            .Select(j => Task.Run(() => Start(dll, j))).ToList();
        foreach (var t in tasks) { var r = t.GetAwaiter().GetResult(); runs[r.job] = r; }
    }

    private static Run Start(string dll, string job)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"hh-freeroam-{job}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        // Each job has its own folder, so parallel runs can't overwrite each other's prefs or
        // event log.
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            $"{{ \"int\": {{ \"totalCoins\": {Coins}, \"OilTanker\": {OilUnlocked}, \"CarTransport\": {CarUnlocked}, \"CarON\": 2 }} }}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", dll, "--headless", "--mode", "2", "--autoplay", "--job", job, "--data-dir", dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is read in the background while stdout is read to its end. Reading them one after
        // the other could block both sides once the child fills the pipe that nobody is reading.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(15 * 60 * 1000))
        {
            p.Kill(entireProcessTree: true);
            // The exit code -1 makes the test's first assertion fail and print the end of the
            // output.
            return new Run(job, -1, output + "\n(killed after 15 minutes)", dir);
        }
        // Stderr is appended after stdout, so the text holds both streams but not in the order
        // they were written.
        return new Run(job, p.ExitCode, output + err.GetAwaiter().GetResult(), dir);
    }

    public void Dispose()
    {
        foreach (var r in runs.Values)
        {
            // A folder that is still locked or can't be deleted is left behind, so that cleaning
            // up doesn't fail the tests.
            try { Directory.Delete(r.dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>A free-roam job case; skipped, saying why, while the job's level template is not in the game.</summary>
public sealed class FreeRoamJobFactAttribute : FactAttribute
{
    public FreeRoamJobFactAttribute(string job)
    {
        // Runs when xUnit reads the attribute, before the fixture exists. A non-null Skip makes
        // xUnit report the case as skipped with that text.
        if (FreeRoamJob.MissingTemplate(job) is { } why) Skip = why + "; the case runs once it lands";
    }
}

public static class FreeRoamJob
{
    public static readonly string[] Jobs = { "oil", "heli", "car" };

    /// <summary>Why a job cannot be played yet, or null.</summary>
    public static string? MissingTemplate(string job)
    {
        if (job == "oil") return null;
        ContentRegistry.RegisterAll();
        string path = "CarTransportPath" + (job == "heli" ? 4 : 2);
        return Resources.Load(path) is null ? $"the {job} job's level template \"{path}\" is not in the game yet" : null;
    }
}

public sealed class FreeRoamAutoplayTests : IClassFixture<FreeRoamRuns>
{
    private readonly FreeRoamRuns _runs;
    public FreeRoamAutoplayTests(FreeRoamRuns runs) => _runs = runs;

    [FreeRoamJobFact("oil")]
    public void An_oil_job_from_the_phone_pays_and_unlocks_as_its_oil_level() => TakesTheJob("oil");

    [FreeRoamJobFact("heli")]
    public void A_helicopter_job_from_the_phone_pays_as_free_roam_and_unlocks_nothing() => TakesTheJob("heli");

    [FreeRoamJobFact("car")]
    public void A_car_job_from_the_phone_pays_and_unlocks_as_car_transport_level_2() => TakesTheJob("car");

    /// <summary>
    /// Common checks come first: exit code, a dialled phone, the balance, the stored mode and the
    /// free-roam start event. The switch then checks the completion event and the unlocks, which
    /// differ by job.
    /// </summary>
    private void TakesTheJob(string job)
    {
        var run = _runs.runs[job];
        Assert.True(run.exitCode == 0, $"the {job} job exited with {run.exitCode}:\n{run.Tail}");
        Assert.Contains("phone: dialled", run.output);

        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.dataDir, PlayerPrefs.FileName))).RootElement.GetProperty("int");
        // A key that was not saved counts as 0.
        int Int(string key) => prefs.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        int paid = run.output.Split('\n').Where(l => l.Contains("fuel station: paid "))
            .Sum(l => int.Parse(l.Split("paid ")[1].Split(' ')[0]));
        // The reward is 700 for each of the jobs, less the fuel paid for: with no fuel bought,
        // 1000 becomes 1700.
        Assert.Equal(FreeRoamRuns.Coins + 700 - paid, Int("totalCoins"));
        // the stored hand-over is the free roam's still
        Assert.Equal(2, Int("ModeID"));

        var events = File.ReadAllLines(Path.Combine(run.dataDir, JsonLinesAnalyticsSink.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToList();
        Assert.Contains("MobileMode-Play", events);
        switch (job)
        {
            case "oil":
                var done = Assert.Single(events, e => e.StartsWith("CompleteLevel", StringComparison.Ordinal));
                // Cuts off the prefix and the last character, which is the mode: "CompleteLevel60"
                // gives level 6.
                int level = int.Parse(done["CompleteLevel".Length..^1]);
                Assert.Contains(level, new[] { 1, 3, 6 });
                Assert.EndsWith("0", done);
                // Levels 3 and 6 are at or above the unlocked level 3, so the stored value becomes
                // 4; level 1 is below it and leaves 3. The step is one level, even from level 6.
                Assert.Equal(level >= FreeRoamRuns.OilUnlocked ? FreeRoamRuns.OilUnlocked + 1 : FreeRoamRuns.OilUnlocked, Int("OilTanker"));
                Assert.Equal(FreeRoamRuns.CarUnlocked, Int("CarTransport"));
                break;
            case "heli":
                // mode 2 stays: coins, no unlock
                Assert.Contains("CompleteLevel42", events);
                Assert.Equal((FreeRoamRuns.OilUnlocked, FreeRoamRuns.CarUnlocked), (Int("OilTanker"), Int("CarTransport")));
                break;
            case "car":
                // Level 2 in mode 1: the job counts as a car-transport level, so that unlock moves
                // from 2 to 3 and the oil one stays.
                Assert.Contains("CompleteLevel21", events);
                Assert.Equal(FreeRoamRuns.CarUnlocked + 1, Int("CarTransport"));
                Assert.Equal(FreeRoamRuns.OilUnlocked, Int("OilTanker"));
                break;
        }
    }
}

public sealed class FreeRoamCommandLineTests
{
    /// <summary>
    /// A job is accepted just with mode 2 and --autoplay together, and its name must be heli, oil
    /// or car. Without --job, the free-roam autopilot line is still valid.
    /// </summary>
    [Theory]
    [InlineData("--headless --mode 2 --autoplay --job car", null)]
    [InlineData("--headless --mode 2 --autoplay", null)]
    [InlineData("--mode 2 --autoplay --job heli", null)]
    [InlineData("--mode 2 --job oil", "--job picks the free-roam job")]
    [InlineData("--mode 0 --level 3 --autoplay --job oil", "--job picks the free-roam job")]
    [InlineData("--mode 2 --autoplay --job bus", "--job expects heli, oil or car, got 'bus'")]
    [InlineData("--mode 1 --level 2 --autoplay --job car", "--job picks the free-roam job")]
    public void The_job_flag_is_checked(string line, string? error)
    {
        var r = CommandLine.Parse(line.Split(' '));
        if (error is null) Assert.True(r.ok, r.error);
        else
        {
            Assert.False(r.ok);
            Assert.Contains(error, r.error);
        }
    }
}
