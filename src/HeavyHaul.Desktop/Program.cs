using HeavyHaul.Desktop.Host;
using HeavyHaul.Platform;

namespace HeavyHaul.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Mark("main");
        // before any other thread starts, and before the window's driver reads it
        Rendering.SoftwareRaster.LeaveCoreForGame();
        // the game registers its launch steps and answers to the window with the engine before anything is read
        GameApp.Register();
        var exit = CommandLine.Handle(args, Console.Out, Console.Error, out var o);
        if (exit is not null) return exit.Value;
        StartupClock.Mark("command line read");
        HeavyHaul.Platform.AdSdk.AdsSettings.ApplyCommandLine(o);
        // a quality level asked for on the command line holds from the window's first setting (anti-aliasing)
        HeavyHaul.Platform.GraphicsSettings.pinnedQuality = o.quality;
        if (o.checkImage is not null) return ImageCheck.Run(o.checkImage);
        if (o.checkContent) return GameHooks.checkContent?.Invoke(GamePaths.AssetsDir, Console.Out) ?? 2;
        if (Prepare(o) is int bad) return bad;
        if (!o.headless) CompileAhead(o);
        if (o.headless && GameHooks.runHeadless?.Invoke(o) is int played) return played;
        return o.headless ? HeadlessRun.Run(o) : new DesktopHost(o).Run();
    }

    /// <summary>
    /// The code the runtime had to compile on the last start of the same kind (the menu, or a level straight from
    /// the command line) is compiled again on spare cores from the first moment of this one, so the boot, the first
    /// frame and the first level wait for the compiler less. The same goes for each change of scene: from the
    /// moment the loading panel comes up, the code the last load of that scene compiled is compiled during the
    /// panel's wait. The lists live in the data folder; without them (the first start, a folder that cannot be
    /// written) the game compiles as it goes.
    /// </summary>
    private static void CompileAhead(LaunchOptions o)
    {
        try
        {
            var dir = o.dataDir ?? GamePaths.DefaultDataDir();
            Directory.CreateDirectory(dir);
            System.Runtime.ProfileOptimization.SetProfileRoot(dir);
            CompileProfile(GameHooks.startsInPlay?.Invoke(o) == true ? "compiled-level.profile" : "compiled-menu.profile");
            GameHooks.loadingShown += scene => CompileProfile($"compiled-load-{scene}.profile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // compiled as the game goes, as usual
        }
    }

    private static void CompileProfile(string name)
    {
        try { System.Runtime.ProfileOptimization.StartProfile(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // compiled as the game goes, as usual
        }
    }

    /// <summary>Checks the paths the command line named, before anything starts.</summary>
    private static int? Prepare(LaunchOptions o)
    {
        if (o.dataDir is not null)
        {
            try
            {
                o.dataDir = Path.GetFullPath(o.dataDir);
                Directory.CreateDirectory(o.dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail($"--data-dir {o.dataDir}: the folder cannot be used ({e.Message})");
            }
        }
        if (o.screenshot is not null) o.screenshot = Path.GetFullPath(o.screenshot);
        if (o.script is not null && !ScriptRunner.TryReadFile(o.script, out o.scriptText, out var scriptProblem)) return Fail($"--script {o.script}: {scriptProblem}");
        return null;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"{CommandLine.ProgramName}: {message}");
        return 2;
    }
}
