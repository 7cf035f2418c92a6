/*
 * Jumps the truck into the level's rain volumes and checks that the rain hint appears on entering
 * a "Raing" volume and is gone after either a "StopRain" volume or a press of the wiper switch.
 */
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

/// <summary>The wiper's "RAIN!" tag is there while it rains: driving out of the rain takes it away.</summary>
public class RainHintTests
{
    [Fact]
    public void The_rain_tag_shows_in_the_rain_and_goes_when_it_ends()
    {
        using var f = Harness.OilLevelStarted(4);
        var gm = f.gm;
        var tag = gm.Scene.RainHint!;
        Assert.False(Shown(tag));

        void DriveInto(string volume)
        {
            // Single() throws unless exactly one object carries the tag, so a level with two such
            // volumes fails here.
            var v = GameObject.FindGameObjectsWithTag(volume).Single().transform;
            f.Truck.transform.SetPositionAndRotation(v.position, v.rotation);
            f.Run(0.2f);
        }

        f.Step("into the rain", () =>
        {
            DriveInto("Raing");
            Assert.True(Shown(tag));
        });
        f.Step("out of the rain, wipers never touched", () =>
        {
            DriveInto("StopRain");
            Assert.False(Shown(tag));
        });
        f.Step("into the rain again, the wipers switched on and off", () =>
        {
            DriveInto("Raing");
            Assert.True(Shown(tag));
            // The first press must hide the tag while the truck is still in the rain; the second
            // switches the wipers back before it leaves.
            gm.Wiper_fun();
            Assert.False(Shown(tag));
            gm.Wiper_fun();
            DriveInto("StopRain");
            Assert.False(Shown(tag));
        });
    }
}
