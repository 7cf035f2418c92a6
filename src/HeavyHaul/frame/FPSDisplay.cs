using HeavyHaul.Platform;

namespace HeavyHaul.Frame;

/// <summary>A small meter of the average frame rate since the game started (not the current rate).</summary>
public sealed class FPSDisplay : Behaviour
{
    public int avgFrameRate;
    public Text? display_Text;
    private int _shown = int.MinValue;

    public override void Update()
    {
        // frames drawn by the window; a run without one (headless) counts the frames it stepped
        int frames = Time.renderedFrameCount > 0 ? Time.renderedFrameCount : Time.frameCount;
        float t = Time.time;
        avgFrameRate = t > 0f ? (int)Math.Min(frames / t, int.MaxValue) : 0;
        if (display_Text is not null && avgFrameRate != _shown)
        {
            _shown = avgFrameRate;
            display_Text.text = Strings.Format("{fps} FPS", ("fps", avgFrameRate));
        }
    }
}
