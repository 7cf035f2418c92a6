using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Tests;

/// <summary>
/// The seeded random player on a few fixed seeds: the menu (a first start and a returning player), an oil-tanker
/// level, a car-transport level and free roam. No error line, no exception, no stuck scene; and what it did replays
/// from the script it wrote. (The bench command "monkey SEEDS EVENTS" runs thousands of events.)
/// </summary>
public class MonkeyTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        PlayerPrefs.Unbind();
        _dir.Dispose();
    }

    [Theory]
    [InlineData(0)]   // the menu, first start: the privacy notice first
    [InlineData(25)]  // the menu, a returning player
    [InlineData(4)]   // oil-tanker level 3
    [InlineData(18)]  // car-transport level 4
    [InlineData(24)]  // free roam
    public void A_random_player_finds_no_error_no_exception_and_no_stuck_scene(int seed)
    {
        var r = Monkey.Run(seed, 200, _dir.File("data"), _dir.File("scripts"));
        Assert.True(r.faults.Count == 0, $"seed {seed} ({r.start.name}) after {r.events} events:\n{string.Join("\n", r.faults)}\nscript: {r.scriptPath}");
        Assert.True(r.quitAsked || r.events == 200);
        Assert.True(r.gameSeconds > 5, $"only {r.gameSeconds:0.0} s of game time passed");
        Assert.StartsWith($"# monkey seed {seed}", File.ReadAllText(r.scriptPath!));
    }

    [Fact]
    public void Seeds_in_a_row_visit_the_menu_every_level_and_free_roam()
    {
        var starts = Enumerable.Range(0, Monkey.Starts.Count).Select(Monkey.StartFor).ToList();
        Assert.Contains(starts, s => s.mode is null);
        for (int l = 0; l <= 12; l++) Assert.Contains(starts, s => s.mode == 0 && s.level == l);
        for (int l = 0; l <= 9; l++) Assert.Contains(starts, s => s.mode == 1 && s.level == l);
        Assert.Contains(starts, s => s.mode == 2 && s.level is null);
        Assert.Equal(new[] { 3, 4, 5, 9 }, Monkey.ParseSeeds("3-5,9"));
        Assert.Null(Monkey.ParseSeeds("x"));
    }

    [Fact]
    public void The_watchdog_calls_a_clock_that_stopped_without_a_pause_stuck()
    {
        var host = Harness.Headless(new GameOptions { startScene = -1 });
        var watch = new Monkey.Watchdog();
        host.RunFrames(30);
        Assert.Null(watch.Check());
        Time.timeScale = 0f;
        string? stuck = null;
        for (int i = 0; i < 60 * 25 && stuck is null; i++)
        {
            host.Frame();
            stuck = watch.Check();
        }
        Time.timeScale = 1f;
        Assert.NotNull(stuck);
        Assert.Contains("stood still", stuck);
        Assert.Contains("not paused", stuck);
    }

    [Fact]
    public void The_script_a_run_wrote_replays_it_step_for_step()
    {
        var r = Monkey.Run(4, 120, _dir.File("data"), _dir.File("scripts"));
        Assert.Empty(r.faults);

        // a fresh folder with the run's saved state, the same start, the script
        var replayDir = _dir.File("replay");
        Directory.CreateDirectory(replayDir);
        File.WriteAllText(Path.Combine(replayDir, PlayerPrefs.FileName), r.prefs);
        var o = CommandLine.Parse(new[] { "--headless", "--mode", "0", "--level", "3", "--data-dir", replayDir, "--script", r.scriptPath! }).options;
        LevelLaunch.Prepare(o);
        var host = Harness.Headless(o.ToGameOptions());
        LevelLaunch.AfterBoot(o);
        var runner = ScriptRunner.FromFile(r.scriptPath!, host.input);
        runner.log = static _ => { };
        while (runner.Tick() == ScriptStatus.Running) host.Frame();

        Assert.Equal(ScriptStatus.Passed, runner.status);
        Assert.Equal((r.frames, r.stepsRefused), (host.framesRun, runner.skipped));
    }
}
