/*
 * Checks how the memory size leads to a quality level and render size, and how the frame rate
 * meter averages. The memory tests set DeviceInfo.memoryOverride before they add a
 * GraphicsOptimizer, run one frame and read the result from the static GraphicsSettings.
 */
using HeavyHaul.Frame;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class FrameGraphicsTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test case, theory rows included, so the static override and
    /// settings don't carry over to the next one.
    /// </summary>
    public void Dispose()
    {
        DeviceInfo.memoryOverride = null;
        GraphicsSettings.Reset();
    }

    /// <summary>
    /// The rows sit on both sides of the limits, such as 1500 and 1501 or 8000 and 8001. Sizes that
    /// fall between the named bands, such as 1501 to 1999, get level 5 at full resolution.
    /// </summary>
    [Theory]
    [InlineData(512, 0, 0.75f)]
    [InlineData(1500, 0, 0.75f)]
    [InlineData(1501, 5, 1.0f)]
    [InlineData(1999, 5, 1.0f)]
    [InlineData(2000, 2, 0.85f)]
    [InlineData(3000, 2, 0.85f)]
    [InlineData(3001, 5, 1.0f)]
    [InlineData(3500, 5, 1.0f)]
    [InlineData(4000, 4, 1.0f)]
    [InlineData(8000, 4, 1.0f)]
    [InlineData(8001, 5, 1.0f)]
    public void Memory_picks_the_quality_level_and_resolution_factor(int memoryMB, int level, float factor)
    {
        using var game = Harness.Game(screenWidth: 1920, screenHeight: 1080);
        DeviceInfo.memoryOverride = memoryMB;
        new GameObject("opt").AddComponent<GraphicsOptimizer>();
        game.Frames(1);
        Assert.Equal(level, GraphicsSettings.qualityLevel);
        Assert.Equal(factor, GraphicsSettings.resolutionScale, 3);
        // The cast drops any fraction: 1920 * 0.75 gives 1440 and 1080 * 0.85 gives 918.
        Assert.Equal((int)(1920 * factor), GraphicsSettings.renderWidth);
        Assert.Equal((int)(1080 * factor), GraphicsSettings.renderHeight);
    }

    [Fact]
    public void A_2400_by_1080_screen_at_085_renders_at_2040_by_918()
    {
        using var game = Harness.Game(screenWidth: 2400, screenHeight: 1080);
        DeviceInfo.memoryOverride = 2500;
        new GameObject("opt").AddComponent<GraphicsOptimizer>();
        game.Frames(1);
        Assert.Equal((2040, 918), (GraphicsSettings.renderWidth, GraphicsSettings.renderHeight));
        Assert.Equal(GraphicsSettings.Levels[2], GraphicsSettings.current);
    }

    [Fact]
    public void The_machine_memory_is_read_and_the_used_quality_levels_are_defined()
    {
        DeviceInfo.memoryOverride = null;
        Assert.True(DeviceInfo.systemMemorySize > 0);
        // These are the four levels that the memory rows above can pick.
        foreach (var i in new[] { 0, 2, 4, 5 })
        {
            var q = GraphicsSettings.Levels[i];
            Assert.Equal(i, q.index);
            // Fog has to be complete at or before the draw distance, otherwise objects would
            // visibly pop in at its edge.
            Assert.True(q.fogEndDistance <= q.drawDistance && q.fogStartDistance < q.fogEndDistance);
        }
        // each step up draws at least as far and as much
        for (int i = 1; i < GraphicsSettings.Levels.Length; i++)
        {
            Assert.True(GraphicsSettings.Levels[i].drawDistance >= GraphicsSettings.Levels[i - 1].drawDistance);
            Assert.True(GraphicsSettings.Levels[i].trafficCars >= GraphicsSettings.Levels[i - 1].trafficCars);
        }
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)] // an average over game time
    public void The_frame_rate_meter_shows_the_average_since_start(float timeScale, int fps)
    {
        using var game = Harness.Game();
        var text = new GameObject("fps").AddComponent<Text>();
        var meter = text.gameObject.AddComponent<FPSDisplay>();
        meter.display_Text = text;
        Time.timeScale = timeScale;
        // Run counts frames, not game time: at half speed these 2 s hold 120 frames but only 1 s
        // of game time, so the average reads 120.
        game.Run(2f);
        Assert.InRange(meter.avgFrameRate, fps - 1, fps);
        Assert.Equal(meter.avgFrameRate + " FPS", text.text);
    }
}
