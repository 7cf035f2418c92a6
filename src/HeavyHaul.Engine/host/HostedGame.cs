namespace HeavyHaul.Platform;

/// <summary>How a host boots the game.</summary>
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

/// <summary>The booted game as its host drives it: the engine and its systems, one frame at a time.</summary>
public interface IHostedGame
{
    GameOptions options { get; }
    Engine engine { get; }
    InputSystem input { get; }
    AudioSystem audio { get; }
    PhysicsSystem physics { get; }
    UiSystem ui { get; }
    AnimationSystem animation { get; }
    void Frame(float realDelta);
    /// <summary>Set when the game asks its host to quit with an exit code.</summary>
    int? exitRequested { get; }
    void RequestExit(int code);
}

/// <summary>
/// What the hosts and the engine's own tools ask of the game. The game fills these in when it registers (its entry
/// does so before the command line is read); the engine never names the game's types.
/// </summary>
public static class GameHooks
{
    /// <summary>Boots the game with the given sound device and input devices.</summary>
    public static Func<GameOptions, IAudioDevice?, IInputDevice[], IHostedGame>? boot;

    /// <summary>The graphics quality level the game picks for a machine with this much memory (MB), asked before
    /// the window opens.</summary>
    public static Func<int, int>? qualityFor;
    /// <summary>The factor the 3D view is drawn at for a machine's memory in megabytes (1 = full size).</summary>
    public static Func<int, float>? renderScaleFor;

    /// <summary>Before the game boots from the command line (a direct start may change the start scene).</summary>
    public static Action<LaunchOptions>? beforeBoot;
    /// <summary>After the game booted from the command line.</summary>
    public static Action<LaunchOptions>? afterBoot;
    /// <summary>True when the command line starts straight in play rather than in the first scene.</summary>
    public static Func<LaunchOptions, bool>? startsInPlay;
    /// <summary>A headless run the game runs itself (an exit code), or null when the host's own loop runs it.</summary>
    public static Func<LaunchOptions, int?>? runHeadless;
    /// <summary>True while the player has stopped the game's clock (a pause panel, the help screen).</summary>
    public static Func<bool>? pausedByPlayer;
    /// <summary>Starts play straight in mode and level, as the game's menu would hand it over.</summary>
    public static Action<int, int?>? startPlay;
    /// <summary>Runs every check of the game's content in an assets folder, printing each fault: 0 clean, 1 faults.</summary>
    public static Func<string, TextWriter, int>? checkContent;

    /// <summary>The window lost the player's focus (the keys are let go already).</summary>
    public static event Action? windowFocusLost;
    /// <summary>The window's focus changed (after the sound paused or resumed).</summary>
    public static event Action<bool>? focusChanged;
    /// <summary>A change of scene starts to load (the scene's number); the host times the load from here.</summary>
    public static event Action<int>? loadStarted;
    /// <summary>The loading panel has come up for a change to this scene; its load starts when the panel's wait is over.</summary>
    public static event Action<int>? loadingShown;

    public static void RaiseWindowFocusLost() => windowFocusLost?.Invoke();
    public static void RaiseFocusChanged(bool focused) => focusChanged?.Invoke(focused);
    public static void RaiseLoadStarted(int scene) => loadStarted?.Invoke(scene);
    public static void RaiseLoadingShown(int scene) => loadingShown?.Invoke(scene);

    /// <summary>Boots the registered game; says so when no game registered.</summary>
    public static IHostedGame Boot(GameOptions options, IAudioDevice? audio, params IInputDevice[] devices)
        => (boot ?? throw new InvalidOperationException("no game is registered with the engine: the game's entry registers it before a host boots"))(options, audio, devices);
}
