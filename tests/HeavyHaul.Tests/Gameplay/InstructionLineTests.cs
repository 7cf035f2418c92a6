using HeavyHaul.Content.Levels;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

/// <summary>The level's instruction lines are on the shown panel, each for the time it takes to read it.</summary>
public class InstructionLineTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(12)]
    public void The_shown_panel_holds_each_line_at_its_moment(int level)
    {
        using var f = Harness.Level(0, level, beforeStart: gm => gm.OilTankerPath = OilTankerLevels.PathPrefix);
        var gm = f.gm;
        var lines = gm.Holder!.instruction;
        Assert.NotEmpty(lines);
        // the fixture has run one frame: the first line is up; look at each line half-way through its time
        float start = 0;
        for (int i = 0; i < lines.Length && i < 4; i++)
        {
            float time = LevelHolder.LineSeconds(lines[i]);
            Assert.True(time >= 1f + 0.05f * lines[i].Length - 1e-3f && time >= LevelHolder.LineTime);
            f.Run(start + time / 2 - (float)Time.time);
            Assert.True(Shown(gm.panelInstruction), $"level {level}: the panel is hidden during line {i}");
            Assert.Equal(lines[i], gm.playLevelText!.text);
            start += time;
        }
        // the panel sits below the top banner, in the row of the level timer
        f.host.ui.Refresh();
        float panelTop = gm.panelInstruction!.GetComponent<RectTransform>()!.screenRect.y;
        Assert.True(panelTop >= gm.TimerScript!.GetComponent<RectTransform>()!.screenRect.y - 8, "the instruction panel is under the banner");
        // a line must be readable on the panel: no line longer than the panel holds in one row
        Assert.All(lines, l => Assert.True(l.Length <= 64, $"level {level}: \"{l}\" is too long for the panel"));
    }

    [Fact]
    public void Level_one_asks_to_shift_out_of_reverse_where_it_starts_in_reverse()
    {
        using var f = Harness.Level(0, 1);
        var gm = f.gm;
        gm.truckPlayButton!.GetComponent<Button>()!.onClick.Invoke();
        f.Frames(1);
        Assert.True(gm.isGear); // in reverse
        Assert.True(Shown(gm.gearHand), "the gear hint is not shown on a level that starts in reverse");
        gm.Gear_fun();
        Assert.False(Shown(gm.gearHand));
    }

    [Fact]
    public void A_level_that_starts_in_drive_shows_no_gear_hint()
    {
        using var f = Harness.Level(0, 4);
        var gm = f.gm;
        gm.truckPlayButton!.GetComponent<Button>()!.onClick.Invoke();
        f.Frames(1);
        Assert.False(gm.isGear);
        Assert.False(Shown(gm.gearHand));
    }
}
