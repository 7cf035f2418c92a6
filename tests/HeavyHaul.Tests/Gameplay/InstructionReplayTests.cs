using HeavyHaul.Content.Levels;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

/// <summary>The instruction lines about driving are read while driving, however long the player waits before
/// starting.</summary>
public class InstructionReplayTests
{
    [Theory]
    [InlineData(1, 2)]   // started while the third line was up
    [InlineData(4, -1)]  // started long after the last line had gone
    public void Starting_after_the_first_line_plays_the_others_again(int level, int startDuring)
    {
        using var f = Harness.Level(0, level, beforeStart: gm => gm.OilTankerPath = OilTankerLevels.PathPrefix);
        var gm = f.gm;
        var lines = gm.Holder!.instruction;
        Assert.True(lines.Length >= 3);
        float before = startDuring < 0 ? lines.Sum(LevelHolder.LineSeconds) + 3f : lines.Take(startDuring).Sum(LevelHolder.LineSeconds) + 0.5f;
        f.Run(before);
        if (startDuring >= 0) Assert.Equal(lines[startDuring], gm.playLevelText!.text);
        else Assert.False(Shown(gm.panelInstruction));

        gm.truckPlayButton!.GetComponent<Button>()!.onClick.Invoke();
        f.Run(0.2f);
        Assert.True(Shown(gm.panelInstruction), "the panel is not up when the truck is handed over");
        Assert.Equal(lines[1], gm.playLevelText!.text);
        f.Run(LevelHolder.LineSeconds(lines[1]));
        Assert.Equal(lines[2], gm.playLevelText!.text);
        // once is enough: the lines then go as before
        f.Run(lines.Skip(2).Sum(LevelHolder.LineSeconds) + 0.5f);
        Assert.False(Shown(gm.panelInstruction));
    }

    [Fact]
    public void Starting_during_the_first_line_keeps_the_lines_going_on_time()
    {
        using var f = Harness.Level(0, 1, beforeStart: gm => gm.OilTankerPath = OilTankerLevels.PathPrefix);
        var gm = f.gm;
        var lines = gm.Holder!.instruction;
        f.Run(0.5f);
        gm.truckPlayButton!.GetComponent<Button>()!.onClick.Invoke();
        f.Run(LevelHolder.LineSeconds(lines[0]));
        Assert.Equal(lines[1], gm.playLevelText!.text);
    }
}
