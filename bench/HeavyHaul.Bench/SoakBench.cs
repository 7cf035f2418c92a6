using System.Diagnostics;
using System.Globalization;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Bench;

/// <summary>
/// Soak: the autopilot plays oil-tanker levels in turn, headless, for a span of game time (30 minutes unless told
/// otherwise; by default levels 3 and 8, the shortest, so the span holds replays), each level started the way the
/// menu hands one over (a fresh gameplay scene). Every minute of game time it prints the managed heap after a full
/// collection and the process's resident memory, and at each level's end the same with the level's result. It
/// fails (exit 1) on an error line or when memory grows from level to level:
///
///   - a level played again ends with a managed heap more than <see cref="RepeatBoundMb"/> MB above the heap at the
///     end of the last level that was played for the first time (a first visit makes the level's plan and meshes
///     once, about 1 MB, kept for the next visit);
///   - the managed heap is ever more than <see cref="HeapBoundMb"/> MB above its figure at the end of the first
///     level (all twelve levels made once fit in it), or the resident memory more than <see cref="RssBoundMb"/> MB.
///
/// HH_SOAK_TRACE=1 also prints, after each level, the objects of the engine and the game's static collections that
/// changed size (where a leak shows first).
///
///   dotnet run -c Release --project bench/HeavyHaul.Bench -- soak [--minutes M] [--levels 3,8 | 1-12]
/// </summary>
public static class SoakBench
{
    public const double HeapBoundMb = 16, RepeatBoundMb = 1, RssBoundMb = 96;

    public static int Run(string[] args)
    {
        double minutes = 30;
        int[] levels = { 3, 8 };
        for (int i = 1; i < args.Length - 1; i++)
        {
            if (args[i] == "--minutes") minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--levels") levels = (Monkey.ParseSeeds(args[i + 1]) ?? throw new ArgumentException($"--levels: '{args[i + 1]}' is not a list of levels")).ToArray();
        }
        var data = Path.Combine(Path.GetTempPath(), "heavyhaul-soak-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        HeavyHaul.Platform.Debug.echoToConsole = false;
        try { return Soak(minutes, levels, data); }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    private static (double heap, double rss) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double heap = GC.GetTotalMemory(false) / 1048576.0;
        using var self = Process.GetCurrentProcess();
        return (heap, self.WorkingSet64 / 1048576.0);
    }

    /// <summary>What the engine holds after a level (HH_SOAK_TRACE): objects, behaviours by type, sequences.</summary>
    private static readonly Dictionary<string, int> LastCounts = new();

    private static void Trace(GameApp app)
    {
        int objects = 0;
        var byType = new Dictionary<string, int>();
        app.engine.Visit(g =>
        {
            objects++;
            foreach (var c in g.GetComponents<Component>()) byType[c.GetType().Name] = byType.GetValueOrDefault(c.GetType().Name) + 1;
        });
        // the game's static collections: a list that grows from level to level holds what should have gone
        foreach (var t in typeof(GameApp).Assembly.GetTypes())
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            {
                object? v;
                try { v = f.GetValue(null); } catch { continue; }
                int n = v switch { System.Collections.ICollection c => c.Count, Delegate d => d.GetInvocationList().Length, _ => -1 };
                if (n < 0) continue;
                var key = t.Name + "." + f.Name;
                if (LastCounts.TryGetValue(key, out var was) && was != n) Console.WriteLine($"    {key}: {was} -> {n}");
                LastCounts[key] = n;
            }
        }
        Console.WriteLine($"    objects {objects}, sequences {app.engine.RunningSequenceCount}, traffic cars {HeavyHaul.Platform.Traffic.TrafficCar.Driving.Count}; " +
                          string.Join(", ", byType.OrderByDescending(k => k.Value).Take(12).Select(k => $"{k.Key} {k.Value}")));
    }

    private static int Soak(double minutes, int[] levels, string data)
    {
        var ci = CultureInfo.InvariantCulture;
        // the player has every level open and coins for fuel
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{ \"int\": { \"totalCoins\": 1000000, \"OilTanker\": 12 }, \"string\": { \"PRIVACY\": \"Yes\" } }");
        var options = new GameOptions { headless = true, dataDir = data, startScene = -1 };
        var app = GameApp.Boot(options);
        float dt = options.fixedFrameTime;
        double end = minutes * 60.0;
        var clock = Stopwatch.StartNew();
        double realLimit = Math.Max(600, end * 2);
        int nextMinute = 1, played = 0, passed = 0, errors = 0;
        double? baseHeap = null, baseRss = null, maxHeap = 0, maxRss = 0;
        var errorSink = new List<string>();
        HeavyHaul.Platform.Debug.sink = line => { if (line.StartsWith("error:", StringComparison.Ordinal)) { errors++; if (errorSink.Count < 5) errorSink.Add(line); } };
        Console.WriteLine(string.Create(ci, $"soak: oil-tanker levels {string.Join(",", levels)} in turn with the autopilot, {minutes:0.#} minutes of game time, headless at {1 / dt:0} frames per game second"));
        Console.WriteLine(string.Create(ci, $"bound: a level played again ends within {RepeatBoundMb:0} MB of managed heap (after a full collection) of the last first visit's end; heap within {HeapBoundMb:0} MB and resident memory within {RssBoundMb:0} MB of the first level's end"));
        var seen = new HashSet<int>();
        double steady = 0;
        double repeatGrowth = 0;
        int replays = 0;

        while (Time.timeD < end && clock.Elapsed.TotalSeconds < realLimit)
        {
            int level = levels[played % levels.Length];
            var bot = LevelLaunch.Attach(TextWriter.Null);
            LevelLaunch.Start(0, level);
            double started = Time.timeD;
            while (bot.result is null && Time.timeD < end && clock.Elapsed.TotalSeconds < realLimit)
            {
                app.Frame(dt);
                if (Time.timeD >= nextMinute * 60.0)
                {
                    var (h, r) = Memory();
                    maxHeap = Math.Max(maxHeap ?? 0, h);
                    maxRss = Math.Max(maxRss ?? 0, r);
                    Console.WriteLine(string.Create(ci, $"  minute {nextMinute,3}: level {level,2}, managed heap {h,7:0.0} MB, RSS {r,7:0.0} MB   ({clock.Elapsed.TotalSeconds:0} s real)"));
                    nextMinute++;
                }
            }
            played++;
            bool done = bot.result == 0;
            if (done) passed++;
            var (heap, rss) = Memory();
            if (Environment.GetEnvironmentVariable("HH_SOAK_TRACE") is not null) Trace(app);
            Console.WriteLine(string.Create(ci, $"level {level,2} {(done ? "completed" : bot.result is null ? "stopped (time up)" : "not completed")} in {Time.timeD - started,6:0} s of game time; managed heap {heap:0.0} MB, RSS {rss:0.0} MB{(done || bot.result is null ? "" : "; last step: " + bot.lastStep)}"));
            baseHeap ??= heap;
            baseRss ??= rss;
            if (bot.result is not null)
            {
                if (seen.Add(level)) steady = heap;
                else { replays++; repeatGrowth = Math.Max(repeatGrowth, heap - steady); }
            }
            EngineObject.Destroy(bot.gameObject);
            app.Frame(dt);
        }

        var (fh, fr) = Memory();
        maxHeap = Math.Max(maxHeap ?? 0, fh);
        maxRss = Math.Max(maxRss ?? 0, fr);
        double heapGrowth = maxHeap.Value - (baseHeap ?? fh), rssGrowth = maxRss.Value - (baseRss ?? fr);
        Console.WriteLine(string.Create(ci, $"{played} levels played ({passed} completed) in {Time.timeD / 60:0.0} minutes of game time, {clock.Elapsed.TotalSeconds:0} s real; {errors} error lines"));
        foreach (var e in errorSink) Console.WriteLine("  " + e);
        Console.WriteLine(string.Create(ci, $"managed heap: {baseHeap:0.0} MB after the first level, at most {maxHeap:0.0} MB, {fh:0.0} MB at the end (growth {heapGrowth:+0.0;-0.0} MB, bound {HeapBoundMb:0})"));
        Console.WriteLine(string.Create(ci, $"resident memory: {baseRss:0.0} MB after the first level, at most {maxRss:0.0} MB, {fr:0.0} MB at the end (growth {rssGrowth:+0.0;-0.0} MB, bound {RssBoundMb:0})"));
        if (replays > 0) Console.WriteLine(string.Create(ci, $"{replays} levels played again: their heap at the end at most {repeatGrowth:+0.0;-0.0} MB above the last first visit's (bound {RepeatBoundMb:0})"));
        bool ok = heapGrowth <= HeapBoundMb && repeatGrowth <= RepeatBoundMb && rssGrowth <= RssBoundMb && errors == 0;
        Console.WriteLine(ok ? "soak: within the bound" : "soak: OUT OF BOUND");
        return ok ? 0 : 1;
    }
}
