/*
 * Checks the camera cycle through the C key itself, where the cab control tests call the method
 * behind the button. It uses started oil levels with their own chase distance and height, so it
 * also covers what the level start sets up.
 */
using HeavyHaul.Content.Levels;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>The camera key goes round the truck's views and comes back to the chase view the level started in.</summary>
public class CameraCycleTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void Four_presses_of_the_camera_key_bring_back_the_start_view(int level)
    {
        using var f = Harness.OilLevelStarted(level);
        var cam = f.Follow;
        var start = (cam.cameraMode, cam.tpsDistance, cam.tpsHeight);
        // Checked first, because a cycle that returns to a wrong start view would otherwise pass.
        Assert.Equal((FollowCameraMode.ThirdPerson, CabFlow.ChaseDistance, CabFlow.ChaseHeight), start);

        var seen = new List<(FollowCameraMode, float, float)>();
        for (int i = 0; i < 5; i++)
        {
            // Presses 1 to 4 give first person, top, near and the start view; the fifth shows that
            // the cycle begins again.
            f.Tap(KeyCode.C);
            seen.Add((cam.cameraMode, cam.tpsDistance, cam.tpsHeight));
        }
        Assert.Equal(FollowCameraMode.FirstPerson, seen[0].Item1);
        Assert.Equal(FollowCameraMode.Top, seen[1].Item1);
        Assert.Equal((FollowCameraMode.ThirdPerson, 17f, 5f), seen[2]);
        Assert.Equal(start, seen[3]);
        Assert.Equal(FollowCameraMode.FirstPerson, seen[4].Item1);
    }

    [Fact]
    public void The_ship_level_drives_off_in_the_same_chase_view_as_the_others()
    {
        using var f = Harness.Level(0, 2, beforeStart: gm => gm.OilTankerPath = OilTankerLevels.PathPrefix);
        f.Frames(2);
        Assert.Equal(CabFlow.ChaseDistance, f.Follow.tpsDistance);
        Assert.Equal(CabFlow.ChaseHeight, f.Follow.tpsHeight);
    }
}
