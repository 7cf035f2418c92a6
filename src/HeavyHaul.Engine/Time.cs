namespace HeavyHaul.Platform;

/// <summary>
/// The game's one clock. Behaviours read time only from here; the host advances it once per frame.
/// <c>deltaTime</c> is scaled by <c>timeScale</c>; inside a physics step it reads the fixed step.
/// </summary>
public static class Time
{
    public const float FixedStep = 0.02f;

    private static float _timeScale = 1f;
    internal static float frameDelta;
    internal static bool inFixedStep;

    /// <summary>Scaled seconds since start (advances with timeScale).</summary>
    public static float time { get; internal set; }
    /// <summary>Scaled time in double precision, used for waits so long runs stay exact.</summary>
    internal static double timeD;
    internal static double unscaledTimeD;
    public static float unscaledTime => (float)unscaledTimeD;
    public static float realtimeSinceStartup => (float)unscaledTimeD;
    public static float unscaledDeltaTime { get; internal set; }
    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    public static float fixedDeltaTime { get; set; } = FixedStep;
    public static float fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }
    /// <summary>Number of frames that have been drawn (the host counts them).</summary>
    public static int renderedFrameCount { get; internal set; }

    /// <summary>One global value, last writer wins; 0 stops physics steps and scaled waits.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal static void Reset()
    {
        _timeScale = 1f; frameDelta = 0; inFixedStep = false; time = 0; timeD = 0; unscaledTimeD = 0;
        unscaledDeltaTime = 0; fixedDeltaTime = FixedStep; fixedTime = 0; frameCount = 0; renderedFrameCount = 0;
    }
}
