using System.Diagnostics;
using System.Globalization;
using HeavyHaul.Platform;

namespace HeavyHaul.Bench;

/// <summary>
/// The random player on many seeds: each seed plays its start (the menu, every level of both job modes, free
/// roam, in turn) for the given number of events and writes its events as a replayable script. Prints one line
/// per seed with a fault and a summary; exit 1 when any seed found a fault.
///
///   dotnet run -c Release --project bench/HeavyHaul.Bench -- monkey SEEDS EVENTS [--out DIR]
///   (SEEDS: "7", "1-500" or "1,4,9"; every seed's script goes to DIR, by default a folder in the temp folder)
/// </summary>
public static class MonkeyBench
{
    public static int Run(string[] args)
    {
        if (args.Length < 3 || Monkey.ParseSeeds(args[1]) is not { } seeds || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var events) || events < 1)
        {
            Console.Error.WriteLine("usage: monkey SEEDS EVENTS [--out DIR]   (SEEDS: 7, 1-500 or 1,4,9; EVENTS: events per seed)");
            return 2;
        }
        string outDir = Path.Combine(Path.GetTempPath(), "heavyhaul-monkey-" + Environment.ProcessId);
        for (int i = 3; i < args.Length - 1; i++) if (args[i] == "--out") outDir = Path.GetFullPath(args[i + 1]);
        Directory.CreateDirectory(outDir);
        var clock = Stopwatch.StartNew();
        long totalEvents = 0, frames = 0, refused = 0;
        double game = 0;
        int faulty = 0, faults = 0, quits = 0;
        Console.WriteLine($"monkey: {seeds.Count} seeds x {events} events; scripts in {outDir}");
        foreach (var seed in seeds)
        {
            var data = Path.Combine(Path.GetTempPath(), $"heavyhaul-monkey-data-{Environment.ProcessId}-{seed}");
            if (Directory.Exists(data)) Directory.Delete(data, true);
            var r = Monkey.Run(seed, events, data, outDir);
            try { Directory.Delete(data, true); } catch (IOException) { }
            totalEvents += r.events;
            frames += r.frames;
            game += r.gameSeconds;
            refused += r.stepsRefused;
            if (r.quitAsked) quits++;
            if (r.faults.Count > 0)
            {
                faulty++;
                faults += r.faults.Count;
                Console.WriteLine($"seed {seed} ({r.start.name}): {r.faults.Count} fault(s), script {r.scriptPath}");
                foreach (var f in r.faults.Take(3)) Console.WriteLine("    " + f.Split('\n')[0]);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: {seeds.Count} seeds, {totalEvents} events, {frames} frames, {game / 60:0.0} minutes of game time in {clock.Elapsed.TotalSeconds:0} s real; " +
            $"{faults} faults in {faulty} seeds; {refused} steps refused (the element went away first); {quits} runs ended by the game's quit"));
        Console.WriteLine(faulty == 0 ? "monkey: no error line, no exception, no stuck scene" : $"monkey: the scripts of the faulty seeds are named above (every seed's is in {outDir})");
        return faulty == 0 ? 0 : 1;
    }
}
