/*
 * Opens a level at two window sizes and checks the skip button by its screen rectangle, by the
 * element found at its centre and by draw order, then taps Tab and expects it hidden.
 */
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

/// <summary>The intro's skip button is seen and pressed over the letterbox, and its key skips too.</summary>
public class IntroSkipTests
{
    /// <summary>
    /// Overlap must exceed 2 on both axes: a right edge at 100 against a left edge at 98 gives 2,
    /// no crossing.
    /// </summary>
    private static bool Cross(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 2 && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 2;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 560)]
    public void The_skip_button_stands_over_the_letterbox_and_its_key_skips(int width, int height)
    {
        using var f = Harness.Level(0, 0, width: width, height: height);
        var gm = f.gm;
        f.Frames(2);
        Assert.True(Harness.Shown(gm.cutScenePanel));
        Assert.True(Harness.Shown(gm.skipButton));
        var ui = f.host.ui;
        ui.Refresh();
        var skip = gm.skipButton!.GetComponent<RectTransform>()!;
        Assert.True(skip.screenRect.xMax <= width && skip.screenRect.yMax <= height, "the skip button is cut off by the window's edge");
        Assert.Same(gm.skipButton, ui.ElementAt(Centre(skip)));
        // nothing drawn over it: it is among the last things drawn where it stands
        bool covered = false, seen = false;
        foreach (ref readonly var it in ui.DrawList)
        {
            if (it.source is { } g && (g.gameObject == gm.skipButton || g.transform.IsChildOf(gm.skipButton.transform))) { seen = true; continue; }
            // Only images after the button's first own item can cover it; those with alpha 0.3 or
            // less are ignored.
            if (seen && it.kind == UiDrawKind.Image && it.color.a > 0.3f && Cross(it.rect, skip.screenRect)) covered = true;
        }
        // Without seen, a button that drew nothing would pass as uncovered.
        Assert.True(seen && !covered, "the skip button is drawn under something");

        f.Tap(KeyCode.Tab);
        Assert.False(Harness.Shown(gm.skipButton));
    }
}
