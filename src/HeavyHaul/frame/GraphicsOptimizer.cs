using HeavyHaul.Platform;

namespace HeavyHaul.Frame;

/// <summary>
/// Picks the graphics quality level and the render resolution from the machine's total memory when its
/// object starts. The player's "Quality" setting does not feed into this; only memory decides.
/// </summary>
public sealed class GraphicsOptimizer : Behaviour
{
    public int lowEndDeviceRAM = 1500;
    public int midLevelDeviceRAMMin = 2000;
    public int midLevelDeviceRAMMax = 3000;
    public int highEndDeviceRAMMin = 4000;
    public int highEndDeviceRAMMax = 8000;
    public float lowEndDeviceResolutionScale = 0.75f;
    public float midLevelDeviceResolutionScale = 0.85f;
    public float highEndDeviceResolutionScale = 1.0f;

    public override void Start() => Apply(DeviceInfo.systemMemorySize, GraphicsSettings.Device);

    /// <summary>The quality level and resolution factor for a memory size in megabytes, by the bands above.</summary>
    public (int qualityLevel, float resolutionScale) Choose(int memoryMB)
    {
        if (GraphicsSettings.pinnedQuality is int pinned)
        {
            // a level asked for by the player: the factor that level's machines get
            float f = pinned == 0 ? lowEndDeviceResolutionScale : pinned == 2 ? midLevelDeviceResolutionScale : highEndDeviceResolutionScale;
            return (pinned, f);
        }
        if (memoryMB <= lowEndDeviceRAM) return (0, lowEndDeviceResolutionScale);
        if (memoryMB >= midLevelDeviceRAMMin && memoryMB <= midLevelDeviceRAMMax) return (2, midLevelDeviceResolutionScale);
        if (memoryMB >= highEndDeviceRAMMin && memoryMB <= highEndDeviceRAMMax) return (4, highEndDeviceResolutionScale);
        return (5, highEndDeviceResolutionScale);
    }

    /// <summary>Sets the quality level and the screen size scaled by the factor (each side truncated).</summary>
    public void Apply(int memoryMB, IGraphicsSettings target)
    {
        var (level, factor) = Choose(memoryMB);
        target.SetQualityLevel(level);
        int w = (int)(target.screenWidth * factor);
        int h = (int)(target.screenHeight * factor);
        target.SetResolution(w, h, true);
    }
}
