/*
 * Starts a level with the oil tanker path, steps it, and reports the truck's and camera's position
 * and axes through the message of a failed assertion.
 */
using HeavyHaul.Content.Levels;
using HeavyHaul.Guidance;
using HeavyHaul.Platform;
namespace HeavyHaul.Tests;
public class ProbeTmp
{
    [Fact]
    public void Probe()
    {
        using var f = new GameplayFixture(0, 1, beforeStart: gm => gm.OilTankerPath = OilTankerLevels.PathPrefix);
        f.gm.ControlON(); f.Step(2);
        var t = f.Truck.transform;
        Transform? cam = null;
        Assert.Fail($"truck at {t.position} fwd {t.forward} right {t.right}; cam {cam?.position} fwd {cam?.forward} right {cam?.right}");
    }
}
