/*
 * Takes three cameras through changes of depth, enabling, parent activity and destruction, and
 * after each one checks Camera.main. The steps build on each other, so their order matters.
 */
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>The main camera is kept from the live cameras; it must stay the one a walk of the scenes finds.</summary>
public class MainCameraTests
{
    [Fact]
    public void Main_camera_follows_enabling_depth_activity_and_destruction_as_a_scene_walk_would()
    {
        var e = Engine.Create();
        var rigA = new GameObject("rig a");
        var a = new GameObject("cam a", rigA.transform).AddComponent<Camera>();
        var b = new GameObject("cam b").AddComponent<Camera>();
        b.depth = 1;
        var c = new GameObject("cam c").AddComponent<Camera>();
        c.depth = 1;

        // Two checks: the kept answer must equal a fresh search, and both must be the camera
        // worked out by hand, since the two could agree on a wrong one.
        void Same(string when, Camera? expected)
        {
            Assert.Same(CameraRegistry.Search(), Camera.main);
            Assert.True(ReferenceEquals(expected, Camera.main), $"{when}: main is {Camera.main?.name ?? "none"}, wanted {expected?.name ?? "none"}");
        }

        Same("two of the same depth: the first in the scene", b);
        b.enabled = false;
        Same("the first switched off", c);
        // The highest depth wins: at -1 c falls below a, whose depth was never set.
        c.depth = -1;
        Same("the other one lowered", a);
        rigA.SetActive(false);
        Same("the deepest one's parent hidden", c);
        rigA.SetActive(true);
        Same("shown again", a);
        EngineObject.Destroy(a.gameObject);
        e.Step(0.02f);
        Same("destroyed", c);
        c.enabled = false;
        Same("none switched on", null);
    }
}
