using System.Diagnostics;
using System.Globalization;
using HeavyHaul.Platform;

namespace HeavyHaul.Autopilot;

/// <summary>
/// Starting a level straight from the command line (--mode M --level L), the way the menu hands a level over:
/// the mode, the level and the scene to load are written to the preferences (the truck is the one stored in the
/// garage, the first truck when none is) and the gameplay scene is loaded.
/// </summary>
public static class LevelLaunch
{
    public const string ModeFlag = "--mode", LevelFlag = "--level", AutoplayFlag = "--autoplay";
    public const string SkipOpeningFlag = "--autoplay-skip", JobFlag = "--job";
    public const int GameplayScene = 1;

    public static bool Requested(LaunchOptions o) => LevelLaunchFlags.Of(o).mode is not null;
    public static bool Autoplay(LaunchOptions o) => LevelLaunchFlags.Of(o).autoplay;

    public static int Mode(LaunchOptions o) => LevelLaunchFlags.Of(o).mode ?? throw new InvalidOperationException("no --mode was given");
    /// <summary>The level asked for; free roam (mode 2) has none and keeps the stored "levelID", as the menu does.</summary>
    public static int? Level(LaunchOptions o) => LevelLaunchFlags.Of(o).level;

    /// <summary>Before the game boots: a direct start boots into an empty world (the level is loaded after).</summary>
    public static void Prepare(LaunchOptions o)
    {
        if (!Requested(o)) return;
        o.scene = -1;
        o.sceneGiven = false;
    }

    /// <summary>After the game booted: writes the hand-over and loads the gameplay scene; attaches the autopilot
    /// when asked for. Returns the autopilot (or null).</summary>
    public static Autopilot? AfterBoot(LaunchOptions o, TextWriter? log = null)
    {
        if (!Requested(o)) return null;
        var bot = Autoplay(o) ? Attach(log) : null;
        if (bot is not null) bot.skipOpening = LevelLaunchFlags.Of(o).skipOpening;
        if (bot is not null && LevelLaunchFlags.Of(o).job is { } job) bot.job = job;
        Start(Mode(o), Level(o));
        o.scene = GameplayScene;
        return bot;
    }

    /// <summary>The menu's hand-over for a level, then the gameplay scene.</summary>
    public static void Start(int mode, int? level)
    {
        // the first scene's service that outlives it: started straight in a level, the game has to make it here
        if (Ads.AdmobAds.Live is null) new GameObject("AdmobAds").AddComponent<Ads.AdmobAds>();
        // and the graphics quality and render scale that the menu chooses on each visit (or the --quality asked for)
        var graphics = new GameObject("GraphicsOptimizer").AddComponent<Frame.GraphicsOptimizer>();
        graphics.Apply(DeviceInfo.systemMemorySize, GraphicsSettings.Device);
        EngineObject.Destroy(graphics.gameObject);
        PlayerPrefs.SetInt("ModeID", mode);
        if (level is { } l) PlayerPrefs.SetInt("levelID", l);
        PlayerPrefs.SetInt("CarON", PlayerPrefs.GetInt("CarON"));
        PlayerPrefs.SetInt("LoadScene", GameplayScene);
        SceneManager.LoadScene(GameplayScene);
    }

    /// <summary>The autopilot on an object that survives scene loads.</summary>
    public static Autopilot Attach(TextWriter? log = null)
    {
        var go = new GameObject("Autopilot");
        var bot = go.AddComponent<Autopilot>();
        if (log is not null) bot.log = log;
        return bot;
    }
}

/// <summary>
/// Runs a level with the autopilot and no window, frame after frame at the fixed frame time as fast as the machine
/// allows, until the autopilot finishes: exit code 0 when the level was completed, 1 when it gave up.
/// </summary>
public static class AutoplayRunner
{
    public static int RunHeadless(LaunchOptions o, TextWriter? log = null)
    {
        log ??= Console.Out;
        LevelLaunch.Prepare(o);
        var options = o.ToGameOptions();
        options.headless = true;
        var clock = Stopwatch.StartNew();
        var app = GameApp.Boot(options);
        var bot = LevelLaunch.AfterBoot(o, log) ?? LevelLaunch.Attach(log);
        long frames = 0;
        // a hard stop on real time too, in case a frame hangs the game clock (time scale 0)
        double realLimit = Math.Max(600.0, bot.timeLimit * 2.0);
        while (bot.result is null)
        {
            app.Frame(options.fixedFrameTime);
            frames++;
            if (ContentFaults.current is { } fault)
            {
                bot.Step($"the level cannot start: {fault.message}");
                bot.result = 1;
            }
            if (clock.Elapsed.TotalSeconds > realLimit)
            {
                bot.Step($"stopped after {realLimit:0} s of real time; last step reached: {bot.lastStep}");
                bot.result = 1;
            }
        }
        PlayerPrefs.Save();
        double secs = clock.Elapsed.TotalSeconds;
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {(bot.result == 0 ? "passed" : "failed")} in {Time.time:0.0} s of game time, {frames} frames, {secs:0.0} s real ({frames / Math.Max(1e-6, secs):0} frames/s)"));
        return bot.result ?? 1;
    }
}
