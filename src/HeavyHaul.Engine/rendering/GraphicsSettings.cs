namespace HeavyHaul.Platform;

/// <summary>One entry of the quality list: what the renderer, the weather and the traffic do at that level.</summary>
/// <param name="drawDistance">Far clip of the 3D view, metres.</param>
/// <param name="msaaSamples">Multisample anti-aliasing samples (0 = off).</param>
/// <param name="trafficCars">AI traffic cars kept around the player.</param>
/// <param name="particleDensity">Share of the particle rate drawn (rain, snow, sand, spray).</param>
public sealed record QualityLevel(int index, string name, float drawDistance, bool shadows, int msaaSamples,
    float fogStartDistance, float fogEndDistance, int trafficCars, float particleDensity);

/// <summary>What the game may change about the picture: the quality level and the render resolution.</summary>
public interface IGraphicsSettings
{
    int screenWidth { get; }
    int screenHeight { get; }
    int qualityLevel { get; }
    void SetQualityLevel(int level);
    /// <summary>The size the 3D view is rendered at (the host scales it to the window).</summary>
    void SetResolution(int width, int height, bool fullScreen);
}

/// <summary>
/// The graphics state the host's renderer reads each frame: the quality level (an index into
/// <see cref="Levels"/>), and the render resolution as a fraction of the window.
/// </summary>
public static class GraphicsSettings
{
    /// <summary>The quality list. The game uses levels 0, 2, 4 and 5; 1 and 3 fill the steps between.</summary>
    public static readonly QualityLevel[] Levels =
    {
        new(0, "Very Low", drawDistance: 250f, shadows: false, msaaSamples: 0, fogStartDistance: 70f, fogEndDistance: 250f, trafficCars: 6, particleDensity: 0.35f),
        new(1, "Low", drawDistance: 350f, shadows: false, msaaSamples: 0, fogStartDistance: 100f, fogEndDistance: 350f, trafficCars: 10, particleDensity: 0.5f),
        new(2, "Medium", drawDistance: 450f, shadows: false, msaaSamples: 0, fogStartDistance: 130f, fogEndDistance: 450f, trafficCars: 14, particleDensity: 0.65f),
        new(3, "High", drawDistance: 600f, shadows: true, msaaSamples: 2, fogStartDistance: 170f, fogEndDistance: 600f, trafficCars: 18, particleDensity: 0.8f),
        new(4, "Very High", drawDistance: 800f, shadows: true, msaaSamples: 4, fogStartDistance: 220f, fogEndDistance: 800f, trafficCars: 24, particleDensity: 1f),
        new(5, "Ultra", drawDistance: 1000f, shadows: true, msaaSamples: 4, fogStartDistance: 280f, fogEndDistance: 1000f, trafficCars: 30, particleDensity: 1f),
    };

    private static int _quality = Levels.Length - 1;

    /// <summary>A quality level asked for on the command line; the memory bands then only give its resolution factor.</summary>
    public static int? pinnedQuality;

    public static int qualityLevel => _quality;
    public static QualityLevel current => Levels[_quality];

    /// <summary>Render size over window size (1 = full resolution).</summary>
    public static float resolutionScale { get; private set; } = 1f;
    /// <summary>The render size last set; 0 until something sets one (then the window size is used).</summary>
    public static int renderWidth { get; private set; }
    public static int renderHeight { get; private set; }
    public static bool fullScreen { get; private set; }
    /// <summary>Changes whenever a value above changes, so the host re-creates its targets only then.</summary>
    public static int version { get; private set; }

    /// <summary>The window's size in pixels: from the UI system (the host sets it each frame).</summary>
    public static int screenWidth => UiSystem.Current is { } ui ? (int)ui.screenWidth : 1280;
    public static int screenHeight => UiSystem.Current is { } ui ? (int)ui.screenHeight : 720;

    public static void SetQualityLevel(int level)
    {
        level = Math.Clamp(level, 0, Levels.Length - 1);
        if (level == _quality) return;
        _quality = level;
        version++;
    }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        renderWidth = Math.Max(1, width);
        renderHeight = Math.Max(1, height);
        GraphicsSettings.fullScreen = fullScreen;
        int sw = screenWidth;
        resolutionScale = sw > 0 ? Math.Clamp(renderWidth / (float)sw, 0.05f, 4f) : 1f;
        version++;
    }

    /// <summary>The render size for a window size: the window scaled by <see cref="resolutionScale"/>,
    /// truncated (used by the host when the window is resized after the resolution was set).</summary>
    public static (int width, int height) RenderSizeFor(int windowWidth, int windowHeight)
        => (Math.Max(1, (int)(windowWidth * resolutionScale)), Math.Max(1, (int)(windowHeight * resolutionScale)));

    /// <summary>Back to full quality at full resolution (a fresh boot).</summary>
    public static void Reset()
    {
        _quality = Levels.Length - 1;
        resolutionScale = 1f;
        renderWidth = renderHeight = 0;
        fullScreen = false;
        version++;
    }

    /// <summary>The settings seen through <see cref="IGraphicsSettings"/> (what the game's behaviours use).</summary>
    public static IGraphicsSettings Device { get; set; } = new EngineGraphics();

    private sealed class EngineGraphics : IGraphicsSettings
    {
        public int screenWidth => GraphicsSettings.screenWidth;
        public int screenHeight => GraphicsSettings.screenHeight;
        public int qualityLevel => GraphicsSettings.qualityLevel;
        public void SetQualityLevel(int level) => GraphicsSettings.SetQualityLevel(level);
        public void SetResolution(int width, int height, bool fullScreen) => GraphicsSettings.SetResolution(width, height, fullScreen);
    }
}
