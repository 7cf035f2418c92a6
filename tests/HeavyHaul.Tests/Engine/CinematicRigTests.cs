/*
 * Checks the cinematic rig from single virtual cameras up to the gameplay scene. CameraBrain picks
 * a live VirtualCamera or BlendListCamera, cuts or blends the output camera to its pose, and
 * returns to the follow transform when none is live; DollyCart moves along a DollyPath by
 * distance. The tests create an engine, build objects, step it in 0.02 s frames and compare poses
 * with values worked out by hand. Two further classes feed the rig values that are not finite
 * numbers and measure its memory allocation per frame.
 */
using System.Numerics;
using HeavyHaul.Content.Gameplay;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>The cinematic camera rig: virtual cameras, blend lists, dolly carts and the output camera.</summary>
public class CinematicRigTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Called before a test makes its first GameObject, so the objects belong to the new engine;
    /// the fixed seed makes random values repeat from run to run.
    /// </summary>
    private static Engine World()
    {
        var e = Engine.Create();
        Rand.Seed(3);
        return e;
    }

    private static void Run(Engine e, float seconds)
    {
        // Rounded, not truncated: a float quotient just under a whole number, such as 4.9999 for
        // 0.1 s, would otherwise lose a frame.
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) e.Step(Dt);
    }

    /// <summary>
    /// The position is set in world space, so a shot under a parent still stands at the given
    /// point.
    /// </summary>
    private static VirtualCamera Shot(string name, Vector3 at, int priority = 10, Transform? parent = null, bool shown = true)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        var v = go.AddComponent<VirtualCamera>();
        v.priority = priority;
        go.SetActive(shown);
        return v;
    }

    /// <summary>
    /// The field of view of 60 on the follow object is the value that blends start from. Output's
    /// brain has no default blend set here; tests that depend on one choose it themselves.
    /// </summary>
    private static (CameraBrain brain, Transform follow) Output(Vector3 followAt)
    {
        var follow = new GameObject("follow");
        follow.transform.position = followAt;
        follow.AddComponent<Camera>().fieldOfView = 60f;
        var outGo = new GameObject("brainCamera");
        outGo.AddComponent<Camera>().depth = 2;
        var brain = outGo.AddComponent<CameraBrain>();
        brain.follow = follow.transform;
        return (brain, follow.transform);
    }

    // ------------------------------------------------------------------ priorities

    public static TheoryData<int[], string, int?> PriorityCases => new()
    {
        // priorities in the order the cameras go live; the toggles after that; the winner (index) or none
        { new[] { 10, 20, 15 }, "", 1 },
        { new[] { 10, 10, 10 }, "", 2 },            // a tie goes to the last one live
        { new[] { 10, 10, 10 }, "hide2", 1 },
        { new[] { 30, 10 }, "disable0", 1 },        // a disabled component is not live
        { new[] { 30, 10 }, "hide0,hide1", null },  // nothing live: back to the follow pose
        { new[] { 10, 10, 10 }, "hide0,show0", 0 }, // shown again, it is the latest
        { new[] { 10, 50 }, "inlist1", 0 },         // a shot inside a blend list never competes alone
    };

    /// <summary>
    /// Each toggle is a verb followed by a one-digit camera index, so "hide0,show0" hides camera 0
    /// and then shows it. A null winner means the output must stand on the follow pose.
    /// </summary>
    [Theory]
    [MemberData(nameof(PriorityCases))]
    public void The_output_camera_takes_the_live_virtual_camera_of_highest_priority(int[] priorities, string toggles, int? winner)
    {
        var e = World();
        var (brain, _) = Output(new Vector3(0, 5, -10));
        brain.defaultBlend = CameraBlend.Cut;
        var cams = new List<VirtualCamera>();
        for (int i = 0; i < priorities.Length; i++)
        {
            cams.Add(Shot("v" + i, new Vector3(i * 10 + 10, 3, 0), priorities[i]));
            // One frame per camera makes the order of going live the same as the index order,
            // which the tie cases depend on.
            Run(e, Dt);
        }
        foreach (var step in toggles.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // The last character is the index and the rest is the verb: "inlist1" gives 1 and
            // "inlist".
            int i = step[^1] - '0';
            var go = cams[i].gameObject;
            switch (step[..^1])
            {
                case "hide": go.SetActive(false); break;
                case "show": go.SetActive(true); break;
                case "disable": cams[i].enabled = false; break;
                case "inlist":
                    var list = new GameObject("list").AddComponent<BlendListCamera>();
                    // The list itself must lose as well, otherwise it would win on its own
                    // account: with -100 it stays below camera 0, which has 10.
                    list.priority = -100;
                    // List and shot are both off while the shot changes parent, so when the list
                    // is shown again the shot goes live already inside it.
                    list.gameObject.SetActive(false);
                    go.SetActive(false);
                    go.transform.SetParent(list.transform);
                    go.SetActive(true);
                    list.gameObject.SetActive(true);
                    break;
            }
            // A frame after each toggle lets the brain see the steps one at a time; hiding and
            // showing within one frame could pass unnoticed.
            Run(e, Dt);
        }
        Run(e, 0.1f);
        if (winner is int w)
        {
            Assert.Same(cams[w], brain.ActiveCamera);
            Assert.True(Vector3.Distance(brain.transform.position, cams[w].transform.position) < 1e-4f);
        }
        else
        {
            Assert.Null(brain.ActiveCamera);
            Assert.True(Vector3.Distance(brain.transform.position, new Vector3(0, 5, -10)) < 1e-4f, "on the follow pose");
        }
    }

    // ------------------------------------------------------------------ cut and blend

    [Theory]
    [InlineData(BlendStyle.Cut, 2f, 0.02f, 1f)]
    [InlineData(BlendStyle.EaseInOut, 0f, 0.02f, 1f)]       // no time: a cut
    [InlineData(BlendStyle.Linear, 2f, 0.5f, 0.25f)]
    [InlineData(BlendStyle.Linear, 2f, 1.5f, 0.75f)]
    [InlineData(BlendStyle.EaseInOut, 2f, 0.5f, 0.15625f)]  // gentle start
    [InlineData(BlendStyle.EaseInOut, 2f, 1f, 0.5f)]
    [InlineData(BlendStyle.EaseInOut, 2f, 2.1f, 1f)]
    [InlineData(BlendStyle.EaseInOut, 2f, 5f, 1f)]
    public void A_new_shot_is_cut_to_or_blended_from_the_follow_pose_in_its_time(BlendStyle style, float time, float after, float weight)
    {
        var e = World();
        var from = new Vector3(0, 5, -10);
        var (brain, follow) = Output(from);
        brain.defaultBlend = new CameraBlend(style, time);
        // Hiding and showing the brain makes it start afresh on the follow pose, which the exact
        // check below confirms before a shot exists.
        brain.gameObject.SetActive(false);
        Run(e, 0.1f);
        // where the player's view is when the cinematic starts
        follow.position = from;
        brain.gameObject.SetActive(true);
        Run(e, Dt);
        Assert.Equal(from, brain.transform.position);

        var shot = Shot("shot", new Vector3(40, 5, -10));
        shot.fieldOfView = 40f;
        Run(e, Dt); // the frame it goes live: the blend starts from the pose on screen
        Run(e, after);
        // The shot differs from the start only in x, so the weight can be read off directly. For
        // EaseInOut at 0.5 s of 2 s the fraction is 0.25 and the weight 3 * 0.0625 - 2 * 0.015625
        // = 0.15625, which puts x at 6.25.
        var want = Vector3.Lerp(from, shot.transform.position, weight);
        Assert.True(Vector3.Distance(brain.transform.position, want) < 0.05f, $"at {brain.transform.position}, wanted {want}");
        // The lens follows the same weight as the position: at 0.15625 the field of view is 60 -
        // 20 * 0.15625 = 56.875.
        Assert.Equal(60f + (40f - 60f) * weight, brain.GetComponent<Camera>()!.fieldOfView, 1);
        Assert.Equal(weight < 1f, brain.IsBlending);
    }

    [Fact]
    public void When_the_last_shot_goes_the_view_blends_back_onto_the_moving_follow_pose_and_a_shot_can_choose_its_own_blend()
    {
        var e = World();
        var (brain, follow) = Output(new Vector3(0, 5, -10));
        brain.defaultBlend = CameraBlend.Linear(1f);
        brain.blendBack = CameraBlend.Linear(2f);
        var shot = Shot("shot", new Vector3(20, 5, -10));
        // Longer than the 1 s blend in, so the output stands exactly on the shot before it is
        // taken away.
        Run(e, 1.5f);
        Assert.Equal(shot.transform.position, brain.transform.position);

        shot.gameObject.SetActive(false);
        // The frame in which the loss of the shot is noticed and the blend back begins; the next 1
        // s is then half of blendBack's 2 s, from x = 20 to x = 10.
        Run(e, Dt);
        Run(e, 1f);
        Assert.True(Vector3.Distance(brain.transform.position, new Vector3(10, 5, -10)) < 0.05f, "half-way back after 1 s of 2 s");
        follow.position = new Vector3(0, 5, 30); // the follow camera moves on; the blend lands on where it is now
        // Together with the first second this passes the 2 s, so the blend is over. Had it kept
        // the follow pose from its start, it would land at z = -10 and not at 30.
        Run(e, 1.1f);
        Assert.True(Vector3.Distance(brain.transform.position, follow.position) < 1e-3f);
        Assert.Null(brain.ActiveCamera);

        var quick = Shot("quick", new Vector3(-20, 5, 0));
        // The shot's own blendIn wins over the brain's 1 s default; without that, one frame would
        // leave the view near the follow pose.
        quick.blendIn = CameraBlend.Cut;
        Run(e, Dt);
        Assert.Equal(quick.transform.position, brain.transform.position);
    }

    [Fact]
    public void A_shot_that_follows_and_looks_at_a_target_keeps_its_offset_in_the_target_frame()
    {
        var e = World();
        var (brain, _) = Output(Vector3.Zero);
        brain.defaultBlend = CameraBlend.Cut;
        var car = new GameObject("car").transform;
        // The quarter turn makes the target frame differ from the world frame: an offset of -6
        // along the car's z becomes -6 along world x, so 10 - 6 = 4 while z stays 10. Added
        // without the turn, it would give (10, 2, 4).
        car.SetPositionAndRotation(new Vector3(10, 0, 10), Mathf.Euler(0, 90, 0));
        var shot = Shot("chase", Vector3.Zero);
        shot.follow = car;
        shot.followOffset = new Vector3(0, 2, -6);
        shot.lookAt = car;
        shot.lookAtOffset = new Vector3(0, 1, 0);
        Run(e, 0.1f);
        // facing +x, "behind" is towards -x
        Assert.True(Vector3.Distance(brain.transform.position, new Vector3(4, 2, 10)) < 1e-3f, $"{brain.transform.position}");
        // The aim point is lookAtOffset above the car, 1 m up, and not the car's origin.
        var toCar = Vector3.Normalize(new Vector3(10, 1, 10) - brain.transform.position);
        Assert.True(Vector3.Dot(brain.transform.forward, toCar) > 0.9999f);
    }

    // ------------------------------------------------------------------ blend lists

    [Theory]
    // shot 0 held 1 s; a 2 s linear blend into shot 1, held 1 s; a cut to shot 2, held for good
    [InlineData(false, 0.5f, 0f)]
    [InlineData(false, 0.99f, 0f)]
    [InlineData(false, 2f, 5f)]
    [InlineData(false, 2.5f, 7.5f)]
    [InlineData(false, 3.5f, 10f)]
    [InlineData(false, 4.01f, 20f)]
    [InlineData(false, 60f, 20f)]
    // looping: after shot 2's hold (ends at 5 s) a 1 s blend back into shot 0, then round again
    [InlineData(true, 5.5f, 10f)]
    [InlineData(true, 6.2f, 0f)]
    [InlineData(true, 8f, 5f)]
    public void A_blend_list_holds_each_shot_and_blends_to_the_next_in_turn(bool loop, float at, float x)
    {
        // Only a fresh engine is needed: no frame is stepped, because the pose is worked out from
        // elapsed alone.
        World();
        var list = new GameObject("cMListBlend").AddComponent<BlendListCamera>();
        list.loop = loop;
        var s0 = new GameObject("s0", list.transform);
        var s1 = new GameObject("s1", list.transform);
        var s2 = new GameObject("s2", list.transform);
        // The shots stand at x = 0, 10 and 20, so x alone tells which shot is shown and how far a
        // blend has come.
        s1.transform.position = new Vector3(10, 0, 0);
        s2.transform.position = new Vector3(20, 0, 0);
        list.AddShot(s0, 1f, CameraBlend.Linear(1f));
        // The blend given with a shot is the one leading into it. Shot 1 is therefore approached
        // from 1 s to 3 s, and at 2.5 s the view is three quarters of the way, x = 7.5. Shot 0's
        // own blend comes into play only when the list loops.
        list.AddShot(s1, 1f, CameraBlend.Linear(2f));
        list.AddShot(s2, 1f, CameraBlend.Cut);
        // A looping round takes 6 s: hold 1, blend 2, hold 1, cut, hold 1, blend 1. At 5.5 s the
        // way back from 20 to 0 is half done, x = 10; at 8 s the second round is 2 s old, so x = 5
        // as at 2 s.
        list.elapsed = at;
        Assert.Equal(x, list.Pose().position.X, 3);
    }

    [Fact]
    public void A_blend_list_of_child_shots_starts_on_the_follow_pose_and_restarts_each_time_it_is_shown()
    {
        var e = World();
        var follow0 = new Vector3(3, 4, 5);
        var (brain, follow) = Output(follow0);
        // The brain's own 2 s blend into the list runs on top of the list's timing. It does not
        // show at first, because the first shot stands where the follow pose is.
        brain.defaultBlend = CameraBlend.EaseInOut(2f);
        var list = new GameObject("cMListBlend").AddComponent<BlendListCamera>();
        // The child shots are not added through AddShot, so the list has to pick them up and give
        // them the default hold and blend.
        list.defaultHold = 1f;
        list.defaultBlend = CameraBlend.Linear(1f);
        var first = Shot("first", Vector3.Zero, parent: list.transform);
        var second = Shot("second", new Vector3(0, 20, 0), parent: list.transform);
        list.gameObject.SetActive(false);
        Run(e, 0.2f);

        // The second round shows that hiding the list resets its clock: without that, CurrentShot
        // would not be 0 again after half a second. The follow pose has moved by then, so the new
        // start is checked too.
        for (int round = 0; round < 2; round++)
        {
            // the cinematic starts where the follow camera is
            first.transform.SetPositionAndRotation(follow.position, follow.rotation);
            list.gameObject.SetActive(true);
            Run(e, 0.5f);
            Assert.Same(list, brain.ActiveCamera);
            Assert.True(Vector3.Distance(brain.transform.position, follow.position) < 1e-3f, $"round {round}: still on the first shot");
            Assert.Equal(0, list.CurrentShot);
            // At 2.2 s the list has held for 1 s and blended for 1 s, and the brain's 2 s blend
            // has ended as well, so the output matches the second shot.
            Run(e, 1.7f);
            Assert.Equal(1, list.CurrentShot);
            Assert.True(Vector3.Distance(brain.transform.position, second.transform.position) < 1e-3f);
            list.gameObject.SetActive(false);
            follow.position = new Vector3(-8, 2, 40);
            Run(e, 3f);
            Assert.True(Vector3.Distance(brain.transform.position, follow.position) < 1e-3f, "back on the follow pose");
        }
    }

    // ------------------------------------------------------------------ dolly carts

    [Theory]
    [InlineData(5f, false, 2f, 10f)]
    [InlineData(5f, false, 6f, 20f)]    // an open track stops the cart at its end
    [InlineData(-5f, false, 2f, 0f)]    // and at its start going backwards
    [InlineData(5f, true, 10f, 10f)]    // a closed 40 m square goes round: 50 m is 10 m
    [InlineData(-5f, true, 1f, 35f)]
    [InlineData(15f, true, 2f, 30f)]    // three times the speed (a dolly switched to double pace)
    public void A_dolly_cart_runs_along_its_track_at_its_speed(float speed, bool looped, float seconds, float distance)
    {
        var e = World();
        var trackGo = new GameObject("Track");
        // The track object stands away from the origin, yet distances along the track are expected
        // to stay the same.
        trackGo.transform.position = new Vector3(100, 0, 0);
        var track = trackGo.AddComponent<DollyPath>();
        // The square has three drawn legs and a closing one from the last point to the first, 4 *
        // 10 = 40 m; the open track is a single leg of 20 m.
        track.waypoints = looped
            ? new[] { Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10) }
            : new[] { Vector3.Zero, new Vector3(0, 0, 20) };
        track.looped = looped;
        var cart = new GameObject("Cart").AddComponent<DollyCart>();
        cart.track = track;
        cart.speed = speed;
        Run(e, seconds);
        // An open track limits the distance: 5 * 6 = 30 stops at 20. A looped one wraps it into
        // one lap: 5 * 10 = 50 becomes 10, and -5 becomes 35.
        Assert.Equal(distance, cart.position, 2);
        var (p, _) = track.Evaluate(distance);
        Assert.True(Vector3.Distance(cart.transform.position, p) < 0.05f);
        Assert.Equal(looped ? 40f : 20f, track.Length, 3);
    }

    [Fact]
    public void A_smooth_track_passes_through_its_waypoints_and_the_cart_faces_its_way_and_the_speed_switch_triples_and_restores()
    {
        var e = World();
        var track = new GameObject("Track").AddComponent<DollyPath>();
        var pts = new[] { Vector3.Zero, new Vector3(20, 0, 10), new Vector3(40, 0, 0), new Vector3(60, 0, 20) };
        track.waypoints = pts;
        track.smooth = true;
        Assert.True(track.Length > 72f, "a curve is longer than the straight legs");
        foreach (var w in pts)
        {
            float best = float.MaxValue;
            // The curve is sampled every 5 cm, so the nearest sample lies about 2.5 cm from a
            // waypoint at worst, which the 5 cm limit allows for.
            for (float d = 0; d <= track.Length; d += 0.05f) best = MathF.Min(best, Vector3.Distance(track.Evaluate(d).position, w));
            Assert.True(best < 0.05f, $"the curve misses {w} by {best}");
        }

        var cartGo = new GameObject("Train");
        var cart = cartGo.AddComponent<DollyCart>();
        cart.track = track;
        cart.speed = 4f;
        var manager = cartGo.AddComponent<CartManager>();
        Run(e, 1f);
        Assert.Equal(4f, cart.position, 2);
        // A short chord to a point 0.3 m further on stands in for the curve's direction at the
        // cart, so the facing check leaves some room for the bend.
        var ahead = track.Evaluate(cart.position + 0.3f).position - cart.transform.position;
        Assert.True(Vector3.Dot(cart.transform.forward, Vector3.Normalize(ahead)) > 0.98f, "it faces along the track");

        // Tripled, 4 becomes 12 m/s, so the next second takes the cart from 4 m to 4 + 12 = 16 m.
        manager.DubelSpped();
        Run(e, 1f);
        Assert.Equal(16f, cart.position, 2);
        manager.RevertSpeed();
        // The earlier speed comes back exactly, not merely a third of the current one within a
        // tolerance.
        Assert.Equal(4f, cart.speed);
    }

    // ------------------------------------------------------------------ in the game

    [Fact]
    public void In_the_gameplay_scene_the_output_camera_starts_on_the_follow_view_and_draws_the_cinematic_shots()
    {
        using var f = Harness.Level(0, 3);
        var gm = f.gm;
        var brain = gm.brainCamera!.GetComponent<CameraBrain>();
        Assert.NotNull(brain);
        // The scene's wiring is checked first: the brain must rest on the same camera that draws
        // during play, or the cinematic could not start on the player's view.
        Assert.Same(gm.rccCamera!.transform, brain!.follow);
        f.Frames(30);
        Assert.Same(gm.rccCamera.GetComponent<Camera>(), Camera.main);

        // a level's blend list, started where the follow view is (as the car and helicopter flows do)
        var list = new GameObject("cMListBlend").AddComponent<BlendListCamera>();
        var a = new GameObject("Shot0", list.transform);
        var b = new GameObject("Shot1", list.transform);
        b.transform.position = gm.rccCamera.transform.position + new Vector3(0, 30, 0);
        list.defaultHold = 1f;
        list.defaultBlend = CameraBlend.Linear(1f);
        // The list stays hidden until its first shot is placed, so its clock starts at the right
        // pose.
        list.gameObject.SetActive(false);
        f.Frames(2);
        var view = gm.rccCamera.transform;
        a.transform.SetPositionAndRotation(view.position, view.rotation);
        list.gameObject.SetActive(true);
        gm.brainCamera.SetActive(true);
        // From here on the output camera alone must be Camera.main, which the next frame checks.
        gm.mainCamera!.SetActive(false);
        f.Frames(1);
        Assert.Same(gm.brainCamera.GetComponent<Camera>(), Camera.main);
        Assert.True(Vector3.Distance(gm.brainCamera.transform.position, view.position) < 1e-3f, "the cinematic starts exactly on the follow view");
        // Hold and blend take 1 s each, so 2.5 s is past both and the view stands on the second
        // shot, 30 m up.
        f.Run(2.5f);
        Assert.True(Vector3.Distance(gm.brainCamera.transform.position, b.transform.position) < 1e-3f, "then it moves on to the next shot");

        // back to play: the follow view draws again
        gm.brainCamera.SetActive(false);
        gm.mainCamera.SetActive(true);
        f.Frames(1);
        Assert.Same(gm.rccCamera.GetComponent<Camera>(), Camera.main);
    }
}

/// <summary>Shots, lists and carts with values that are not numbers keep the view whole.</summary>
public class CinematicRigBadValueTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Steps whole frames, at least as many as the rounded quotient of the time and Dt.
    /// </summary>
    private static void Run(Engine e, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) e.Step(Dt);
    }

    /// <summary>
    /// Rejects NaN and both infinities in any component; a plain comparison would not do, since NaN
    /// compares false with everything.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void A_blend_time_that_is_not_a_positive_number_cuts(float time)
    {
        var e = Engine.Create();
        var outGo = new GameObject("brainCamera");
        outGo.AddComponent<Camera>();
        var brain = outGo.AddComponent<CameraBrain>();
        brain.defaultBlend = new CameraBlend(BlendStyle.EaseInOut, time);
        var shot = VirtualCamera.Create("shot", null, new Vector3(5, 6, 7), Vector3.Zero);
        // A single frame must bring the output onto the shot. A NaN or endless blend time used as
        // a divisor would spoil the weight or keep it at zero.
        Run(e, Dt);
        Assert.True(Vector3.Distance(shot.transform.position, outGo.transform.position) < 1e-4f);
        Assert.False(brain.IsBlending);
    }

    [Theory]
    // hold of the first shot; where the list is after 3 s (a 1 s linear blend to the second shot at x = 10)
    [InlineData(float.NaN, 10f)]
    [InlineData(-5f, 10f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(2.5f, 5f)]
    public void A_hold_that_is_not_a_number_is_none_and_an_endless_one_holds_for_good(float hold, float x)
    {
        Engine.Create();
        var list = BlendListCamera.Create("list", null, 1f, CameraBlend.Linear(1f),
            (Vector3.Zero, Vector3.UnitZ), (new Vector3(10, 0, 0), new Vector3(10, 0, 1)));
        list.loop = true;
        // A hold of NaN or -5 counts as zero, so the 1 s blend is over by 3 s and x is 10. An
        // infinite hold never leaves the first shot, x = 0. With 2.5 s the blend is 0.5 s old at 3
        // s, x = 5.
        list.shots.Add(new BlendListCamera.Shot { camera = list.transform.GetChild(0).gameObject, hold = hold, blend = CameraBlend.Linear(1f) });
        // The 100 s hold keeps a looping list on the second shot for the moment examined, so
        // wrapping round does not affect the result.
        list.shots.Add(new BlendListCamera.Shot { camera = list.transform.GetChild(1).gameObject, hold = 100f, blend = CameraBlend.Linear(1f) });
        list.elapsed = 3f;
        var p = list.Pose();
        Assert.True(Finite(p.position));
        Assert.Equal(x, p.position.X, 3);
    }

    [Fact]
    public void Carts_and_shots_with_values_that_are_not_numbers_leave_the_view_whole()
    {
        var e = Engine.Create();
        var track = new GameObject("Track").AddComponent<DollyPath>();
        track.waypoints = new[] { Vector3.Zero, new Vector3(float.NaN, 0, 5), new Vector3(0, 0, 10) };
        Assert.Equal(10f, track.Length, 3); // the broken point is left out
        var cart = new GameObject("Cart").AddComponent<DollyCart>();
        cart.track = track;
        // Both the speed and the distance are broken at once; the cart is expected to fall back to
        // the start of the track and stay there.
        cart.speed = float.NaN;
        cart.position = float.PositiveInfinity;
        Run(e, 0.2f);
        Assert.Equal(0f, cart.position);
        Assert.True(Finite(cart.transform.position));
        cart.speed = 5f;
        // With a proper speed again the cart covers 5 m in a second, which shows that no NaN
        // stayed behind in its state.
        Run(e, 1f);
        Assert.Equal(5f, cart.position, 2);

        var outGo = new GameObject("brainCamera");
        var cam = outGo.AddComponent<Camera>();
        var brain = outGo.AddComponent<CameraBrain>();
        brain.defaultBlend = CameraBlend.Cut;
        var shot = VirtualCamera.Create("shot", null, new Vector3(1, 2, 3), Vector3.Zero);
        shot.fieldOfView = float.NaN;
        Run(e, 0.1f);
        Assert.Equal(new Vector3(1, 2, 3), outGo.transform.position);
        // A NaN field of view must not reach the camera, though the same shot's position is still
        // used.
        Assert.True(float.IsFinite(cam.fieldOfView) && cam.fieldOfView > 0);
        shot.transform.position = new Vector3(float.NaN, 0, 0);
        Run(e, 0.1f);
        Assert.Equal(new Vector3(1, 2, 3), outGo.transform.position); // a broken shot leaves the view where it was
        // The same shot is repaired, and the output takes it up again without having to be hidden
        // and shown.
        shot.transform.position = new Vector3(4, 4, 4);
        shot.fieldOfView = 45f;
        Run(e, 0.1f);
        Assert.Equal(new Vector3(4, 4, 4), outGo.transform.position);
        Assert.Equal(45f, cam.fieldOfView);
    }
}

/// <summary>
/// Guards the rig against garbage made in every frame: it builds one busy scene with a blend list,
/// a riding shot, a smooth looped track and a working crane, then counts the bytes allocated while
/// their frame methods run.
/// </summary>
public class CinematicRigAllocationTests
{
    [Fact]
    public void The_output_camera_blend_lists_dolly_carts_and_the_crane_allocate_nothing_per_frame()
    {
        var e = Engine.Create();
        var follow = new GameObject("follow");
        var outGo = new GameObject("brainCamera");
        outGo.AddComponent<Camera>();
        var brain = outGo.AddComponent<CameraBrain>();
        brain.follow = follow.transform;
        brain.defaultBlend = CameraBlend.EaseInOut(0.5f);
        // Holds and blends of 0.3 s make the list change shots many times within the 300 frames
        // measured.
        var list = BlendListCamera.Create("list", null, 0.3f, CameraBlend.Linear(0.3f),
            (new Vector3(0, 5, -10), Vector3.Zero), (new Vector3(10, 5, -10), Vector3.Zero), (new Vector3(10, 8, 10), Vector3.Zero));
        list.loop = true;
        var track = new GameObject("Track").AddComponent<DollyPath>();
        track.waypoints = new[] { Vector3.Zero, new Vector3(20, 0, 0), new Vector3(20, 0, 20), new Vector3(0, 0, 20) };
        track.looped = true;
        track.smooth = true;
        var cart = new GameObject("Cart").AddComponent<DollyCart>();
        cart.track = track;
        cart.speed = 6f;
        // The ride hangs on the cart and looks at the list's object, so its pose has to be worked
        // out anew as the cart moves.
        var ride = VirtualCamera.Create("ride", cart.transform, new Vector3(0, 2, -4), Vector3.Zero, priority: 5);
        ride.lookAt = list.transform;
        var stick = new GameObject("craneHud").AddComponent<HeavyHaul.Events.JoyStick>();
        var crane = HeavyHaul.Content.Crane.CraneBuilder.Build(null, new Vector3(40, 0, 0));
        stick.horizontalInput = 0.7f;
        stick.leftPress = true;
        list.gameObject.SetActive(true);
        // Four seconds of full engine frames let start-up work finish before the methods are
        // called directly.
        for (int i = 0; i < 200; i++) e.Step(0.02f);

        // the rig's own per-frame work, called as the engine calls it (the engine's loop is not part of this);
        // the list and the ride come and go, so the output camera cuts and blends between them and the follow pose
        var cable = crane.body.GetComponent<HeavyHaul.Content.Crane.CraneCable>()!;
        void Frames()
        {
            for (int i = 0; i < 300; i++)
            {
                // The two intervals differ, so the brain meets different mixes of live cameras.
                // Over two calls the list is toggled 10 times and the ride 8 times, both even, so
                // both end enabled and ActiveCamera is not null at the end.
                if (i % 60 == 0) list.enabled = !list.enabled;
                if (i % 90 == 0) ride.enabled = !ride.enabled;
                list.Update();
                cart.Update();
                stick.Update();
                // Called after the updates, as late updates are, so the brain reads this frame's
                // list and cart poses.
                brain.LateUpdate();
                cable.LateUpdate();
            }
        }
        Frames(); // once to settle the code paths
        // The count covers this thread only, so tests running in parallel on other threads do not
        // add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        // Taken before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.NotNull(brain.ActiveCamera);
        Assert.True(crane.hook.transform.position.Y < 3f, "the crane kept working");
    }
}
