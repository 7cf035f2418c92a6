using HeavyHaul.Content;
using HeavyHaul.Platform;

namespace HeavyHaul;

public sealed class GameOptions
{
    public string? dataDir;
    public int startScene;
    /// <summary>No window and no audio device; the loop runs at a fixed frame time.</summary>
    public bool headless;
    public float fixedFrameTime = 1f / 60f;
    public int seed = 12345;
    /// <summary>Pins the graphics quality level (0, 2, 4, 5) instead of choosing it by the machine's memory.</summary>
    public int? quality;
    public int screenWidth = 1280, screenHeight = 720;
}

/// <summary>
/// The game, ready to run in a host: engine, systems and content. The desktop host and the headless host
/// (tests, --headless) both boot through here and then call <see cref="Frame"/> once per frame.
/// </summary>
public sealed class GameApp
{
    public static GameApp? Current { get; private set; }
    public readonly GameOptions options;
    public readonly Engine engine;
    public readonly InputSystem input;
    public readonly AudioSystem audio;
    public readonly PhysicsSystem physics;
    public readonly UiSystem ui;
    public readonly AnimationSystem animation;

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

    /// <summary>Creates the engine and its systems, registers the content and loads the start scene.</summary>
    public static GameApp Boot(GameOptions options, IAudioDevice? audioDevice = null, params IInputDevice[] devices)
    {
        var app = new GameApp(options, audioDevice ?? new SilentAudioDevice(), devices);
        PlayerOptions.lastDeviceWasPointer = true;
        Current = app;
        // a headless run without its own data folder (tests, tools) never touches the player's saved settings
        if (options.dataDir is not null || !options.headless) { PlayerPrefs.Load(GamePaths.DataDir); Bindings.Load(GamePaths.DataDir); }
        else { PlayerPrefs.Unbind(); Bindings.Unbind(); }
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
        ContentRegistry.RegisterAll();
        if (SceneManager.Builds.ContainsKey(options.startScene)) SceneManager.LoadScene(options.startScene);
        return app;
    }

    public void Frame(float realDelta) => engine.Step(realDelta);

    /// <summary>Set when the game asks its host to quit with an exit code (the first request wins).</summary>
    public int? exitRequested { get; private set; }
    public void RequestExit(int code) => exitRequested ??= code;
}
