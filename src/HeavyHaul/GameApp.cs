using HeavyHaul.Autopilot;
using HeavyHaul.Content;
using HeavyHaul.Platform;

namespace HeavyHaul;

/// <summary>
/// The game, ready to run in a host: engine, systems and content. The desktop host and the headless host
/// (tests, --headless) both boot through here and then call <see cref="Frame"/> once per frame.
/// </summary>
public sealed class GameApp : IHostedGame
{
    public static GameApp? Current { get; private set; }
    public GameOptions options { get; }
    public Engine engine { get; }
    public InputSystem input { get; }
    public AudioSystem audio { get; }
    public PhysicsSystem physics { get; }
    public UiSystem ui { get; }
    public AnimationSystem animation { get; }

    private GameApp(GameOptions options, IAudioDevice audioDevice, IEnumerable<IInputDevice> devices)
    {
        this.options = options;
        if (options.dataDir is not null) GamePaths.DataDir = options.dataDir;
        Rand.Seed(options.seed);
        GraphicsSettings.pinnedQuality = options.quality;
        engine = Engine.Create(new EngineOptions { loadStepsPerFrame = options.headless ? 1 : 0 });
        input = new InputSystem();
        input.devices.AddRange(devices);
        audio = new AudioSystem(audioDevice);
        physics = new PhysicsSystem();
        ui = new UiSystem { screenWidth = options.screenWidth, screenHeight = options.screenHeight };
        animation = new AnimationSystem();
        engine.AddSystem(input);
        engine.AddSystem(physics);
        engine.AddSystem(ui);
        engine.AddSystem(animation);
        engine.AddSystem(audio);
        engine.AddSystem(new PrefsSystem());
        engine.AddSystem(new BindingsSystem());
        engine.AddSystem(new Content.Gameplay.HelpKeySystem());
    }

    private static bool _registered;
    private const int MenuScene = 0;

    /// <summary>Hands the engine and its hosts what they ask of the game: how to boot it, the launch steps of the
    /// command line, the quality level for the machine, and the game's answers to the window's events. The desktop
    /// host calls it first; booting calls it too. A second call does nothing.</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        GameHooks.boot = (options, audio, devices) => Boot(options, audio, devices);
        GameHooks.qualityFor = memoryMB => new HeavyHaul.Frame.GraphicsOptimizer().Choose(memoryMB).qualityLevel;
        GameHooks.renderScaleFor = memoryMB => new HeavyHaul.Frame.GraphicsOptimizer().Choose(memoryMB).resolutionScale;
        GameHooks.beforeBoot = LevelLaunch.Prepare;
        GameHooks.afterBoot = o => LevelLaunch.AfterBoot(o);
        GameHooks.startsInPlay = LevelLaunch.Requested;
        GameHooks.runHeadless = o => LevelLaunch.Autoplay(o) ? AutoplayRunner.RunHeadless(o) : null;
        GameHooks.startPlay = LevelLaunch.Start;
        GameHooks.checkContent = HeavyHaul.Content.ContentCheck.Run;
        // a level in play pauses when the window loses focus (if the player wants it)
        GameHooks.windowFocusLost += () => Content.Gameplay.FocusPause.WindowLostFocus();
        // back in the window: the ad service may show its app-open ad
        GameHooks.focusChanged += Ads.AdmobAds.NotifyApplicationFocus;
        HeavyHaul.Frame.loadingScreen.loadStarted += GameHooks.RaiseLoadStarted;
        HeavyHaul.Frame.loadingScreen.shown += GameHooks.RaiseLoadingShown;
        GameHooks.pausedByPlayer = PausedByPlayer;
        LevelLaunchFlags.Register();
    }

    private static bool PausedByPlayer()
    {
        // the help screen (F1) stops a level's clock as the pause panel does
        if (Content.Gameplay.HelpOverlay.IsOpen) return true;
        var gm = Gameplay.GamePlayManager.Instance;
        return gm is not null && EngineObject.IsAlive(gm) &&
               ((gm.pausePanel?.activeInHierarchy ?? false) || (gm.pauseHeliPanel?.activeInHierarchy ?? false));
    }

    /// <summary>Creates the engine and its systems, registers the content and loads the start scene.</summary>
    public static GameApp Boot(GameOptions options, IAudioDevice? audioDevice = null, params IInputDevice[] devices)
    {
        Register();
        StartupClock.Mark("boot");
        // the menu's pictures are painted on other cores while the engine, the settings and the content are made
        if (options.startScene == MenuScene) Content.Menu.MenuArt.PaintAhead();
        var app = new GameApp(options, audioDevice ?? new SilentAudioDevice(), devices);
        PlayerOptions.lastDeviceWasPointer = true;
        StartupClock.Mark("engine made");
        Current = app;
        // a headless run without its own data folder (tests, tools) never touches the player's saved settings
        if (options.dataDir is not null || !options.headless) { PlayerPrefs.Load(GamePaths.DataDir); StartupClock.Mark("prefs read"); Bindings.Load(GamePaths.DataDir); }
        else { PlayerPrefs.Unbind(); Bindings.Unbind(); }
        StartupClock.Mark("settings read");
        Strings.Use(Environment.GetEnvironmentVariable("HEAVYHAUL_LANG") is { Length: > 0 } lang ? lang : PlayerPrefs.GetString(Strings.LanguageKey));
        ContentFaults.Clear();
        // the vehicle layer's shared state belongs to one run: a boot after another (tests, tools) starts clean
        Platform.Vehicle.Vehicles.Reset();
        Content.Menu.ControlsPanel.Forget();
        // an earlier game's gameplay controller is not this game's (the help screen would stop the menu's clock)
        Gameplay.GamePlayManager.Instance = null;
        Content.Gameplay.HelpOverlay.Forget();
        Platform.Vehicle.Vehicles.controlScheme = Platform.Vehicle.ControlScheme.SteeringWheel;
        if (!GamePaths.AssetsFound) Debug.LogWarning($"assets: {GamePaths.AssetsHint}");
        StartupClock.Mark("strings read");
        ContentRegistry.RegisterAll();
        StartupClock.Mark("content registered");
        if (SceneManager.Builds.ContainsKey(options.startScene)) SceneManager.LoadScene(options.startScene);
        StartupClock.Mark("first scene loaded");
        return app;
    }

    public void Frame(float realDelta) => engine.Step(realDelta);

    /// <summary>Set when the game asks its host to quit with an exit code (the first request wins).</summary>
    public int? exitRequested { get; private set; }
    public void RequestExit(int code) => exitRequested ??= code;
}
