using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class RenderPlanTests
{
    /// <summary>
    /// Anti-aliasing is the 3D view's own: the window never asks for a multisampled back buffer (only the UI
    /// would use it), the levels that smooth edges do it through the view's target, and the cheap levels light
    /// per vertex.
    /// </summary>
    [Theory]
    [InlineData(0, 0, LightingMode.PerVertex)]
    [InlineData(1, 0, LightingMode.PerVertex)]
    [InlineData(2, 0, LightingMode.PerPixel)]
    [InlineData(3, 2, LightingMode.PerPixel)]
    [InlineData(4, 4, LightingMode.PerPixel)]
    [InlineData(5, 4, LightingMode.PerPixel)]
    [InlineData(-3, 0, LightingMode.PerVertex)] // out of the list: clamped to its ends
    [InlineData(9, 4, LightingMode.PerPixel)]
    public void The_window_asks_for_multisampling_only_where_the_3D_view_uses_it(int level, int viewSamples, LightingMode lighting)
    {
        var plan = RenderPlan.For(level);
        Assert.False(plan.windowMultisampling);
        Assert.Equal(viewSamples, plan.viewSamples);
        Assert.Equal(lighting, plan.lighting);
        var q = GraphicsSettings.Levels[Math.Clamp(level, 0, GraphicsSettings.Levels.Length - 1)];
        Assert.Equal(q.msaaSamples, plan.viewSamples);
    }
}
