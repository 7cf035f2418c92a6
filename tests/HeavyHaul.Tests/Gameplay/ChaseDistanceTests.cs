using HeavyHaul.Content.Levels;

namespace HeavyHaul.Tests;

/// <summary>Every oil haul starts with the chase view of the first one, far enough back to see the road past the tanker.</summary>
public class ChaseDistanceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void The_chase_view_starts_behind_the_tanker_not_on_it(int level)
    {
        using var f = Harness.Level(0, level, beforeStart: gm => gm.OilTankerPath = OilTankerLevels.PathPrefix);
        f.gm.truckPlayButton!.GetComponent<HeavyHaul.Platform.Button>()!.onClick.Invoke();
        f.Frames(2);
        Assert.Equal(23f, f.Follow.tpsDistance);
        Assert.Equal(5f, f.Follow.tpsHeight);
    }
}
