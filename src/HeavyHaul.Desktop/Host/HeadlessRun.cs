using System.Diagnostics;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Autopilot;

namespace HeavyHaul.Desktop.Host;

/// <summary>
/// The game without a window or a sound card: the same frame loop at the fixed frame time, for checks and
/// benchmarks on machines without a display.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions o)
    {
        LevelLaunch.Prepare(o);
        var options = o.ToGameOptions();
        var app = GameApp.Boot(options);
        LevelLaunch.AfterBoot(o);
        if (o.sceneGiven && !SceneManager.Builds.ContainsKey(o.scene))
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: --scene {o.scene} is not a scene of this game");
            return 2;
        }
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        int frames = o.frames ?? 0;
        for (int i = 0; i < frames; i++)
        {
            double t0 = clock.Elapsed.TotalMilliseconds;
            app.Frame(options.fixedFrameTime);
            Time.renderedFrameCount++;
            double t1 = clock.Elapsed.TotalMilliseconds;
            stats.Add(t1 - t0, t1 - t0, 0);
        }
        Console.WriteLine(stats.Summary($"headless, frame time {options.fixedFrameTime * 1000:0.##} ms of game time"));
        return 0;
    }
}
