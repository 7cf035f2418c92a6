/*
 * Makes scenarios fail on purpose and reads the StepFailed message that comes out. Fault produces
 * one kind of failure inside a named step; the theory then checks that the message opens with that
 * step and the game time, carries the last log line, and leaves the harness fit to run another
 * step. The fact checks that a step returns its body's value and that the inner name wins when
 * steps nest.
 */
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>What a failing scenario tells: which step, when, and what the game logged last.</summary>
public class HarnessTests
{
    private static void Fault(string kind, Harness h)
    {
        switch (kind)
        {
            case "an assertion": Assert.Equal(2, 3); break;
            case "an exception": throw new InvalidOperationException("the wash bay has no brushes");
            case "a wait that runs out": h.Until(() => false, maxFrames: 12); break;
            case "a missing child": Harness.Named(Harness.Object("washBay"), "brushes"); break;
        }
    }

    [Theory]
    [InlineData("an assertion")]
    [InlineData("an exception")]
    [InlineData("a wait that runs out")]
    [InlineData("a missing child")]
    public void A_failing_step_names_the_step_the_game_time_and_the_last_log_lines(string kind)
    {
        using var h = Harness.Game();
        var bay = new GameObject("washBay");
        // The bay gets this one child, so the lookup of "brushes" fails and the message has
        // "water" to list.
        new GameObject("water", bay.transform);
        h.Step("drive to the wash", () => h.Run(1f));
        var e = Assert.Throws<Harness.StepFailed>(() => h.Step("wash the truck", () =>
        {
            Debug.Log("wash: the truck is in the bay");
            h.Frames(30);
            Fault(kind, h);
        }));
        // Read after the throw, so it matches only if the clock has not moved since the step
        // failed.
        string when = $"at game time {Time.time:0.00} s (frame {Time.frameCount})";
        Assert.True(e.Message.StartsWith($"step \"wash the truck\" failed {when}: "), $"{kind}: {e.Message}");
        Assert.Contains("last log lines:\n", e.Message);
        Assert.Contains("  wash: the truck is in the bay", e.Message);
        // One second of driving and 30 frames at 60 a second make 1.5 s. The wait that runs out
        // adds up to 12 frames, 0.2 s, hence the upper end near 1.7.
        Assert.InRange(Time.time, 1.49f, 1.71f);
        if (kind == "a missing child") Assert.Contains("(it has: water)", e.Message);
        // the scenario goes on from the step that failed: the harness is still usable
        h.Step("leave the wash", () => h.Frames(1));
    }

    [Fact]
    public void A_step_hands_back_what_it_found_and_a_failure_inside_a_nested_step_names_the_inner_one()
    {
        using var h = Harness.Game();
        int frames = h.Step("count the frames of a second", () => { h.Run(1f); return (int)h.frames; });
        Assert.Equal(60, frames);
        var e = Assert.Throws<Harness.StepFailed>(() => h.Step("deliver", () => h.Step("open the valve", () => Assert.Fail("stuck"))));
        Assert.StartsWith("step \"open the valve\" failed", e.Message);
    }
}
