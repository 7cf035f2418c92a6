namespace HeavyHaul.Platform;

/// <summary>How the world's light is worked out: once per vertex (cheaper), or once per pixel (sharper highlights).</summary>
public enum LightingMode { PerVertex, PerPixel }

/// <summary>
/// How the host draws a frame at one quality level. Anti-aliasing belongs to the 3D view alone: it is drawn into
/// a multisampled target of its own (<see cref="viewSamples"/>, 0 = none) and resolved, so the window itself is
/// never multisampled — the UI on top is made of axis-aligned boxes and text and would only pay for the samples.
/// </summary>
/// <param name="viewSamples">Samples of the 3D view's target (0 = no multisampling).</param>
/// <param name="windowMultisampling">Whether the window asks the driver for a multisampled back buffer.</param>
/// <param name="lighting">Where the lighting of the 3D view is worked out.</param>
public readonly record struct RenderPlan(int viewSamples, bool windowMultisampling, LightingMode lighting)
{
    /// <summary>The plan of a quality level (clamped to the quality list).</summary>
    public static RenderPlan For(int qualityLevel)
    {
        var q = GraphicsSettings.Levels[Math.Clamp(qualityLevel, 0, GraphicsSettings.Levels.Length - 1)];
        int samples = q.msaaSamples >= 2 ? q.msaaSamples : 0;
        // the low levels light per vertex: the scenery is flat-faced, so only highlights differ from per pixel
        var lighting = q.index <= 1 ? LightingMode.PerVertex : LightingMode.PerPixel;
        return new RenderPlan(samples, windowMultisampling: false, lighting);
    }

    /// <summary>The plan of the current quality level.</summary>
    public static RenderPlan Current => For(GraphicsSettings.qualityLevel);
}
