/*
 * Run reads the options, makes a scratch data folder and hands over to Measure, which works in two
 * phases on one booted game. The first writes the menu's choices to PlayerPrefs, attaches the
 * autopilot, shows the loading panel and steps frames until the gameplay manager has a level. The
 * second steps frames until the autopilot reports a result, recording time and bytes for each
 * frame after the warm-up. That result also decides the return value.
 */
using System.Diagnostics;
using System.Globalization;
using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Bench;

/// <summary>
/// A real level, headless: from the menu's loading panel into oil-tanker level 1 (with city traffic), then the
/// autopilot drives it to the end. Prints the time from showing the loading panel to the level's first frame,
/// and the cost and allocations of the frames while the autopilot drives.
///
///   dotnet run -c Release --project bench/HeavyHaul.Bench -- level [--mode M] [--level L] [--warmup FRAMES]
/// (--mode 1 --level 4: the helicopter level, the autopilot flying it)
/// </summary>
public static class LevelBench
{
    public static int Run(string[] args)
    {
        int level = 1, warmup = 300, mode = 0;
        // args[0] is the word that chose this benchmark, so the scan starts at 1. It stops one
        // short of the end so that args[i + 1] exists; an option given last, without a value, is
        // ignored.
        for (int i = 1; i < args.Length - 1; i++)
        {
            if (args[i] == "--level") level = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--warmup") warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--mode") mode = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        var data = Path.Combine(Path.GetTempPath(), "heavyhaul-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        HeavyHaul.Platform.Debug.echoToConsole = false;
        // The folder is removed even when Measure throws, and an IOException from the delete is
        // swallowed so that it can't replace the result or the first exception.
        try { return Measure(mode, level, warmup, data); }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    private static int Measure(int mode, int level, int warmup, string data)
    {
        var options = new GameOptions { headless = true, dataDir = data, startScene = 0 };
        var app = GameApp.Boot(options);
        float dt = options.fixedFrameTime;
        for (int i = 0; i < 5; i++) app.Frame(dt);
        // a player spends a moment in the menu, while the game makes the city's meshes and the signs
        var prep = Stopwatch.StartNew();
        // The work started earlier, so prepMs holds just what was left after the five menu frames,
        // and none of it counts in the load time below.
        HeavyHaul.Content.ContentRegistry.Preparing.Wait();
        double prepMs = prep.Elapsed.TotalMilliseconds;

        // the menu's hand-over, then its loading panel, as the garage's start button does
        PlayerPrefs.SetString("PRIVACY", "Yes");
        PlayerPrefs.SetInt("ModeID", mode);
        PlayerPrefs.SetInt("levelID", level);
        PlayerPrefs.SetInt("LoadScene", 1);
        // The search has to include inactive objects because the panel stays inactive until
        // SetActive below starts the load.
        var panel = GameObject.FindIncludingInactive("loadingPanel") ?? throw new InvalidOperationException("the menu has no loadingPanel");
        float wait = panel.GetComponent<loadingScreen>()?.LoadingTime ?? 0f;
        var bot = LevelLaunch.Attach(TextWriter.Null);

        var clock = Stopwatch.StartNew();
        panel.SetActive(true);
        int loadFrames = 0;
        double gameAtShow = Time.timeD;
        var loadCosts = new List<(double ms, int frame)>();
        // The manager can exist before its level does, so both are awaited. The frame cap turns a
        // load that hangs into an exception instead of an endless loop.
        while (GamePlayManager.Instance is not { } gm || gm.level is null)
        {
            var f0 = clock.Elapsed.TotalMilliseconds;
            app.Frame(dt);
            loadCosts.Add((clock.Elapsed.TotalMilliseconds - f0, loadFrames));
            loadFrames++;
            if (loadFrames > 100_000) throw new InvalidOperationException("the level never loaded");
        }
        double loadMs = clock.Elapsed.TotalMilliseconds;
        // the heaviest frames of the load, for finding what to make lighter
        if (Environment.GetEnvironmentVariable("HH_LOAD_TRACE") is not null)
            foreach (var (ms, f) in loadCosts.OrderByDescending(c => c.ms).Take(8)) Console.WriteLine($"  load frame {f,3}: {ms:0.0} ms");
        double waitedGame = Time.timeD - gameAtShow;

        using var trace = Environment.GetEnvironmentVariable("HH_ALLOC_TRACE") is null ? null : new AllocTrace();
        var costs = new List<double>(40_000);
        long allocated = 0, allocFrames = 0, steadyFrames = 0;
        long frame = 0;
        var sw = new Stopwatch();
        while (bot.result is null && frame < 200_000)
        {
            // This counter covers the current thread alone, so bytes allocated on background
            // threads don't show in the figures.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            app.Frame(dt);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // With a warm-up of 300, frames 1 to 300 are dropped and frame 301 is the first
            // recorded. Tracing is switched on after that frame has run, so type samples start
            // with frame 302, while byStep already includes 301.
            if (++frame <= warmup) continue;
            if (trace is not null) { trace.on = true; Engine.allocProbe ??= new(); }
            costs.Add(sw.Elapsed.TotalMilliseconds * 1000.0);
            steadyFrames++;
            allocated += bytes;
            if (bytes > 0)
            {
                allocFrames++;
                // lastStep is read after the frame, so a frame that moves on to a new step charges
                // its bytes to the new one.
                if (trace is not null) trace.byStep[bot.lastStep] = trace.byStep.GetValueOrDefault(bot.lastStep) + bytes;
            }
        }
        costs.Sort();
        if (trace is not null)
        {
            foreach (var kv in trace.byType.OrderByDescending(k => k.Value).Take(15)) Console.WriteLine($"  alloc samples {kv.Value,5}  {kv.Key}");
            foreach (var kv in trace.byStep.OrderByDescending(k => k.Value).Take(15)) Console.WriteLine($"  bytes {kv.Value,8}  while '{kv.Key}'");
            if (Engine.allocProbe is { } probe)
                foreach (var kv in probe.OrderByDescending(k => k.Value).Take(15)) Console.WriteLine($"  bytes {kv.Value,8}  in {kv.Key.Name}");
            foreach (var kv in Engine.allocParts.OrderByDescending(k => k.Value)) Console.WriteLine($"  bytes {kv.Value,8}  in {kv.Key}");
            Engine.allocProbe = null;
        }
        // Relies on the sort above: of 1000 costs, P(0.5) reads index 500 and P(0.99) index 990.
        // Min keeps q = 1 inside the list.
        double P(double q) => costs.Count == 0 ? 0 : costs[Math.Min(costs.Count - 1, (int)(q * costs.Count))];
        var ci = CultureInfo.InvariantCulture;
        // "4 or 8" is a single pattern tested against level, so level 8 also needs mode 1 to be
        // named a helicopter level.
        string what = mode == 0 ? $"oil-tanker level {level}, autopilot with traffic" : mode == 1 && level is 4 or 8 ? $"helicopter level {level}, autopilot flying" : $"mode {mode} level {level}, autopilot";
        Console.WriteLine(string.Create(ci, $"{what}, headless at {1 / dt:0} frames per game second"));
        Console.WriteLine(string.Create(ci, $"level {(bot.result == 0 ? "completed" : "not completed")} after {frame} frames ({Time.time:0} s of game time)"));
        Console.WriteLine(string.Create(ci, $"loading panel shown → first frame of the level: {loadMs:0} ms real, {loadFrames} frames ({waitedGame:0.00} s of game time, of which the panel's own wait is {wait:0.00} s)"));
        Console.WriteLine(string.Create(ci, $"(made in the background while the menu showed, before that: city meshes and road signs, {prepMs:0} ms more after the menu's first frames)"));
        Console.WriteLine(string.Create(ci, $"frame cost over {costs.Count} frames after {warmup} warm-up frames:"));
        Console.WriteLine(string.Create(ci, $"  median    {P(0.5),8:0.0} µs   (goal ≤ 2000)"));
        Console.WriteLine(string.Create(ci, $"  99th pct  {P(0.99),8:0.0} µs"));
        Console.WriteLine(string.Create(ci, $"  mean      {costs.Average(),8:0.0} µs"));
        Console.WriteLine(string.Create(ci, $"allocated per frame: {(double)allocated / Math.Max(1, steadyFrames):0.0} bytes on average (goal 0); frames that allocated: {allocFrames} of {steadyFrames}"));
        // A run stopped by the 200,000-frame cap still has a null result, so it returns 1 like a
        // failed level.
        return bot.result == 0 ? 0 : 1;
    }
}
