using HeavyHaul.Platform;
using HeavyHaul.Platform.Traffic;

namespace HeavyHaul.Tests;

/// <summary>What a long session finds: nothing of a finished level may stay reachable from the game's statics.</summary>
public class LongRunTests
{
    [Fact]
    public void Traffic_forgets_an_avoided_object_once_it_is_destroyed()
    {
        var engine = Engine.Create();
        var tankers = new List<GameObject>();
        // a level after another: each registers its tanker, then its scene goes
        for (int level = 0; level < 5; level++)
        {
            var tanker = new GameObject("OilTanker" + level);
            Assert.True(TrafficSystem.RegisterAvoidable(tanker.transform, 5.8f, 1.3f));
            tankers.Add(tanker);
            EngineObject.Destroy(tanker);
            engine.Step(1 / 60f);
        }
        var kept = new GameObject("OilTanker-now");
        TrafficSystem.RegisterAvoidable(kept.transform, 5.8f, 1.3f);
        var t = Assert.Single(TrafficSystem.Avoidables);
        Assert.Same(kept.transform, t.transform);
    }
}
