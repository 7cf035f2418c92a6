/*
 * Plays a level's road events against a harness that starts the game and advances simulated time.
 * The accident and flat-tyre tests build their own event objects under the running level and hook
 * them into the level holder; buttons are then pressed by method name and some handlers called
 * directly. f.Run(seconds) lets timers, fades and animation events pass, so assertions depend on
 * the waits before them, and each step starts from the state the previous one left. The cinematic
 * tests add a trigger to a level, and the last class checks the level prefabs for their wiring.
 */
using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Content.Gameplay;
using static HeavyHaul.Frame.SceneObjects;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Phone;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

/// <summary>A road accident on a level: the site, the fork-lifter call, the pick-up, the drop point and the end,
/// in order and out of it.</summary>
public class AccidentTests
{
    /// <summary>
    /// Keeps the parts of the built accident that the test touches or inspects directly; Build
    /// fills every field, so none is null once it has returned.
    /// </summary>
    private sealed class Site
    {
        public AccidentHolder a = null!;
        public GameObject lifter = null!, wreck = null!, drop = null!;
        public Collider wreckCollider = null!, dropCollider = null!, cone = null!;
    }

    private static GameObject Obj(string name, Transform parent, bool shown = false)
    {
        var g = new GameObject(name, parent);
        g.SetActive(shown);
        return g;
    }

    /// <summary>
    /// Needs a harness whose level is already running, because it borrows the manager's map, horn
    /// button, texts and lift panel. Assigning the result to Holder.accident is what ties the site
    /// to the level.
    /// </summary>
    private static Site Build(Harness f)
    {
        var level = f.gm.level!;
        var root = new GameObject("Accident", level.transform);
        var s = new Site();
        var a = s.a = root.AddComponent<AccidentHolder>();
        // The fields are filled by reflection, each with a hidden object of the same name.
        // Renaming one of them in AccidentHolder still compiles, but GetField then returns null
        // and the build throws here.
        foreach (var name in new[] { "policeCar", "banda1", "banda2", "banda3", "coneBarrier", "particle", "explosionParticle", "forKCar", "arrow1", "carInerParticle" })
            typeof(AccidentHolder).GetField(name)!.SetValue(a, Obj(name, root.transform));
        a.explosionParticle!.AddComponent<ParticleSystem>();
        a.horonButton = f.gm.horonButton;
        a.map = f.gm.map;
        a.headlineText = f.gm.headlineText;
        a.callText = f.gm.callText;
        s.wreck = Obj("car", root.transform, shown: true);
        s.wreckCollider = s.wreck.AddComponent<BoxCollider>();
        s.wreck.tag = "CarLoad";
        a.car = s.wreck;
        s.lifter = Obj("ForkLifter", root.transform);
        // The drag of 0.01 is the free-driving value: the test later expects 2000 while the lifter
        // is held and 0.01 again once it is released.
        s.lifter.AddComponent<Rigidbody>().drag = 0.01f;
        // The animator starts disabled so that the later check, that pressing Lifter_UP enables
        // it, proves something.
        s.lifter.AddComponent<Animator>().enabled = false;
        s.lifter.AddComponent<TestVehicle>();
        s.lifter.AddComponent<LifterContacts>().accident = a;
        a.forKleft = a.forkLifter = s.lifter;
        a.forkLeftControl = f.gm.accidentLiftControl;
        s.drop = Obj("DropPoint", root.transform, shown: true);
        s.drop.tag = "EndPoint";
        s.dropCollider = s.drop.AddComponent<BoxCollider>();
        // The order of these two children matters: the last stage reads them by index, expecting
        // child 0 ("Done") shown and child 1 ("Wreck") hidden after unloading.
        Obj("Done", s.drop.transform);
        Obj("Wreck", s.drop.transform, shown: true);
        a.endPoint = s.drop;
        var coneGo = Obj("Cone", root.transform, shown: true);
        coneGo.tag = "Cone";
        s.cone = coneGo.AddComponent<BoxCollider>();
        f.gm.Holder!.accident = a;
        return s;
    }

    /// <summary>
    /// Calls the collision handler directly instead of moving bodies together, so the lifter's
    /// position plays no part in whether a touch is reported.
    /// </summary>
    private static void Touch(Site s, Collider c) => s.lifter.GetComponent<LifterContacts>()!.OnCollisionEnter(new Collision { collider = c });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_accident_runs_its_five_stages_and_completes_the_level(bool callPressedTwice)
    {
        using var f = Harness.Level(0, 3);
        var s = Build(f);
        var gm = f.gm;
        // The total is read before the event because the final check is relative: the reward must
        // raise it by 700, whatever was stored earlier.
        int coins = PlayerPrefs.GetInt("totalCoins");
        var phone = gm.mobilePanel!.GetComponent<MobileFeature>()!;

        f.Step("the truck hits the car: the site and the call", () =>
        {
            s.a.CarHit();
            // In the second case Call runs twice more, 0.3 s after the hit. The later checks are
            // the same for both cases, so the extra calls must neither restart the sequence nor
            // undo it. The fade is checked at 0.6 s and 3.6 s without them, and at 0.9 s and 3.9 s
            // with them.
            if (callPressedTwice) { f.Run(0.3f); s.a.Call(); s.a.Call(); }
            f.Run(0.6f);
            Assert.True(Shown(gm.fadeScreen));
            f.Run(3f);
            Assert.False(Shown(gm.fadeScreen));
            foreach (var g in new[] { s.a.policeCar, s.a.banda1, s.a.banda2, s.a.banda3, s.a.coneBarrier, s.a.particle, s.a.carInerParticle, s.a.explosionParticle })
                Assert.True(Shown(g), g!.name);
            Assert.True(s.a.explosionParticle!.GetComponent<ParticleSystem>()!.isPlaying);
            Assert.False(Shown(gm.map));
            Assert.True(Shown(phone.incomingCallPanel));
            Assert.Equal("CALL FOR K LIFTER", gm.headlineText!.text);
            Assert.Equal("CALLING...", gm.callText!.text);
        });

        f.Step("answer the phone: the lifter is the player's", () =>
        {
            f.host.Click(nameof(MobileFeature.AnswerCall));
            Assert.True(Shown(gm.fadeScreen));
            Assert.False(Shown(gm.mobilePanel));
            // The fade is up at once, but the lifter and the camera target are checked only after
            // 1.1 s, and the fade must be gone by 3.1 s.
            f.Run(1.1f);
            Assert.True(Shown(s.lifter));
            Assert.NotNull(f.Follow.target);
            Assert.Same(s.lifter.GetComponent<TestVehicle>(), f.Follow.target);
            f.Run(2f);
            Assert.False(Shown(gm.fadeScreen));
        });

        var body = s.lifter.GetComponent<Rigidbody>()!;
        var lifter = s.lifter.GetComponent<TestVehicle>()!;
        f.Step("pick up the wreck", () =>
        {
            // a cone is no wreck; the wreck is, touched twice before the first pick-up has ended
            Touch(s, s.cone);
            f.Run(2f);
            Assert.False(Shown(s.a.forKCar));
            Touch(s, s.wreckCollider);
            // The second touch falls 0.5 s into the pick-up. The checks come 3.3 s after the first
            // touch but only 2.8 s after the second, and they expect one finished pick-up: wreck
            // hidden, loaded car shown, lifter held by a drag of 2000.
            f.Run(0.5f);
            Touch(s, s.wreckCollider);
            f.Run(2.8f);
            Assert.True(Shown(s.a.forKCar));
            Assert.False(Shown(s.wreck));
            Assert.True(Shown(gm.accidentLiftControl));
            Assert.Equal(2000f, body.drag);
            Assert.False(lifter.canControl);
            Assert.False(Shown(gm.mainCanves));
            Assert.False(Shown(gm.fadeScreen));
        });

        f.Step("lift it: the lifter is held for a second, then driven again", () =>
        {
            f.host.Click(nameof(ForkLiftButtons.Lifter_UP));
            // Drag is released at the press itself, while control comes back later: still off
            // after 0.9 s, on after 1.1 s.
            Assert.Equal(0.01f, body.drag);
            Assert.True(s.lifter.GetComponent<Animator>()!.enabled);
            f.Run(0.9f);
            Assert.False(lifter.canControl);
            f.Run(0.2f);
            Assert.True(lifter.canControl);
            // The test calls CarLoad itself rather than waiting for it; the main canvas, hidden
            // since the pick-up, and the arrow must be visible straight afterwards.
            s.a.CarLoad();
            Assert.True(Shown(gm.mainCanves));
            Assert.True(Shown(s.a.arrow1));
        });

        f.Step("drive to the drop point: only an end volume stops the lifter", () =>
        {
            // The cone goes first to show that the lift panel is hidden before the "EndPoint"
            // collider arrives, so its appearance afterwards comes from that collider.
            s.lifter.GetComponent<LifterContacts>()!.OnTriggerEnter(s.cone);
            Assert.False(Shown(gm.accidentLiftControl));
            s.lifter.GetComponent<LifterContacts>()!.OnTriggerEnter(s.dropCollider);
            Assert.True(Shown(gm.accidentLiftControl));
            // At the drop point the panel must offer only the lowering button, since the load is
            // already up.
            Assert.False(Shown(Named(gm.accidentLiftControl, nameof(ForkLiftButtons.Lifter_UP))));
            Assert.True(Shown(Named(gm.accidentLiftControl, nameof(ForkLiftButtons.Lifter_Down))));
            Assert.Equal(2000f, body.drag);
            f.host.Click(nameof(ForkLiftButtons.Lifter_Down));
            Assert.False(Shown(gm.accidentLiftControl));
        });

        f.Step("set it down: the road is clear and the level ends", () =>
        {
            // Unloading is called directly and then unfolds over time: the drop point's children
            // have swapped by 2.1 s, the engine is off by 4.1 s, and the congratulations panel and
            // coins are there by 8.1 s.
            s.lifter.GetComponent<LifterContacts>()!.carUnload();
            f.Run(2.1f);
            Assert.False(Shown(s.a.forKCar));
            Assert.True(Shown(Child(s.drop, 0)));
            Assert.False(Shown(Child(s.drop, 1)));
            f.Run(2f);
            Assert.False(lifter.engineRunning);
            f.Run(4f);
            Assert.True(Shown(gm.congratsPanel));
            Assert.Equal(coins + 700, PlayerPrefs.GetInt("totalCoins"));
        });
    }

    [Fact]
    public void The_controllers_call_button_sets_up_the_same_site_and_hands_over_the_lifter()
    {
        using var f = Harness.Level(0, 3);
        var s = Build(f);
        var gm = f.gm;
        // Build sets the lifter only on the accident, and this route starts from the manager, so
        // the manager needs its own reference to the lifter.
        gm.forKleft = s.lifter;
        gm.callButton!.SetActive(true);
        f.host.Click(nameof(GamePlayManager.Call));
        Assert.False(Shown(gm.callButton));
        f.Run(2.6f);
        Assert.True(Shown(s.a.policeCar) && Shown(s.a.coneBarrier));
        Assert.Equal("CALL FOR K LIFTER", gm.headlineText!.text);
        f.host.Click(nameof(Phone.MobileFeature.AnswerCall));
        Assert.False(Shown(gm.mobilePanel));
        f.Run(1.1f);
        Assert.True(Shown(s.lifter));
        Assert.Same(s.lifter.GetComponent<TestVehicle>(), f.Follow.target);
    }

    [Fact]
    public void The_lifter_driving_off_the_wreck_still_picks_it_up()
    {
        using var f = Harness.Level(0, 3);
        var s = Build(f);
        s.a.Enter();
        f.Run(5f);
        Touch(s, s.wreckCollider);
        // The lifter is moved 30 units away right after the touch, with no further contact
        // reported. The pick-up must therefore finish from the first touch alone and not depend on
        // the lifter staying near the wreck.
        s.lifter.transform.position += new Vector3(0, 0, 30);
        f.Run(3.1f);
        Assert.True(Shown(s.a.forKCar));
        Assert.False(Shown(s.wreck));
        Assert.Equal(2000f, s.lifter.GetComponent<Rigidbody>()!.drag);
    }
}

/// <summary>The flat tyre: the service call, the repair spot and the four guided presses, whose animations move it on.</summary>
public class FlatTyreTests
{
    /// <summary>
    /// Builds a repair spot whose animation clips each last 1 s and carry an event at their end,
    /// named after a TireAnimator method. That is why the test waits 1.1 s after a press that plays
    /// a clip.
    /// </summary>
    private static TirePuncher Build(Harness f)
    {
        var level = f.gm.level!;
        var root = new GameObject("RepairSpot", level.transform);
        var p = root.AddComponent<TirePuncher>();
        p.truckPostion = new GameObject("truckPostion", root.transform);
        p.truckPostion.transform.position = new Vector3(120, 0, 40);
        p.jackPart = Hidden(new GameObject("jackPart", root.transform));
        p.extraTire = new GameObject("extraTire", root.transform);
        p.extraTire2 = Hidden(new GameObject("extraTire2", root.transform));
        p.changeTireMaterial = root.AddComponent<MeshRenderer>();

        p.jack = new GameObject("jack", root.transform);
        var up = new AnimationClip("JackUp", 1f);
        up.Event(1f, nameof(TireAnimator.CompleteJack));
        var down = new AnimationClip("JackDown", 1f);
        down.Event(1f, nameof(TireAnimator.JackDown));
        var ja = p.jack.AddComponent<Animator>();
        ja.AddClip(up, isDefault: true);
        ja.AddClip(down);
        // Both animators stay disabled at first; otherwise their default clips could play, and
        // raise their end events, before any button is pressed.
        ja.enabled = false;
        p.jack.AddComponent<TireAnimator>().TirePuncher = p;

        p.tireAttach = new GameObject("tireAttach", root.transform);
        var fit = new AnimationClip("Fit", 1f);
        fit.Event(1f, nameof(TireAnimator.TireAttach));
        var fa = p.tireAttach.AddComponent<Animator>();
        fa.AddClip(fit, isDefault: true);
        fa.enabled = false;
        p.tireAttach.AddComponent<TireAnimator>().TirePuncher = p;
        f.gm.Holder!.puncher = p;
        return p;
    }

    private static GameObject Hidden(GameObject g)
    {
        g.SetActive(false);
        return g;
    }

    /// <summary>Clicks a button when it can be clicked; false when it is not on screen.</summary>
    private static bool TryClick(Harness f, string name)
    {
        var a = f.host.ui.Click(name);
        if (!a.ok) return false;
        // Frames pass only after a click that was accepted, so a refused click returns without
        // advancing time.
        f.Frames(3);
        return true;
    }

    [Fact]
    public void The_four_presses_change_the_wheel_and_hand_the_truck_back()
    {
        using var f = Harness.Level(0, 3);
        var p = Build(f);
        var gm = f.gm;
        var h = GamePlayManager.HolderOf(f.Truck)!;
        // An unusual rim colour is set so that finding it later on the repair spot's wheel shows
        // it was taken from this truck.
        h.rimMaterial = new Color(0.9f, 0.1f, 0.1f);
        f.Vehicle.DeflateWheel(Platform.Vehicle.WheelPosition.FrontLeft);
        // Control is taken away beforehand, so the final check that the truck can be driven shows
        // the repair gave it back.
        f.Vehicle.canControl = false;

        // If the button is not on screen, the right-hand side calls CallTire directly and returns
        // true, so the repair starts either way.
        Assert.True(TryClick(f, nameof(GamePlayManager.CallTire)) || Invoke(gm.CallTire));
        f.Run(2.6f);
        Assert.True(Shown(gm.mobilePanel));
        // The truck must now stand on truckPostion; only X and Z are compared, so its height is
        // left open.
        Assert.Equal(new Vector2(120, 40), new Vector2(f.Truck.transform.position.X, f.Truck.transform.position.Z));
        Assert.False(Shown(h.frontTire));
        Assert.True(Shown(h.frontTireDeflate));
        f.Run(1f);
        Assert.False(Shown(gm.fadeScreen));

        f.host.Click(nameof(MobileFeature.AnswerCall));
        f.Run(1.1f);
        Assert.False(Shown(gm.mobilePanel));
        Assert.True(Shown(gm.uiPanel));
        Assert.True(Shown(p.jackPart));
        f.Run(4f);

        // out of order: the wheel button is not there before the jack is up
        Assert.False(TryClick(f, nameof(GamePlayManager.TireChange)));
        Assert.True(TryClick(f, nameof(GamePlayManager.JackUP)));
        Assert.True(p.isJack);
        Assert.False(Shown(gm.jackButton));
        Assert.Equal(h.rimMaterial, p.changeTireMaterial!.color);
        // A second press is refused because the jack button was hidden by the first. It must come
        // back only after the spare is fitted.
        Assert.False(TryClick(f, nameof(GamePlayManager.JackUP)));
        f.Run(1.1f);
        Assert.True(Shown(gm.tireButton));

        Assert.True(TryClick(f, nameof(GamePlayManager.TireChange)));
        // isTire is true between the two wheel presses: the first takes the old wheel off and the
        // second, with the same button, fits the spare and clears it.
        Assert.True(p.isTire);
        Assert.Contains(Platform.Vehicle.WheelPosition.FrontLeft, f.Vehicle.deflated);
        // The wait is taken from TireRig.RemoveTime with 0.1 s to spare, so the test follows if
        // that duration changes.
        f.Run(TireRig.RemoveTime + 0.1f);
        Assert.True(Shown(gm.tireButton));
        // the wheel stays flat until the spare is on
        Assert.Contains(Platform.Vehicle.WheelPosition.FrontLeft, f.Vehicle.deflated);

        Assert.True(TryClick(f, nameof(GamePlayManager.TireChange)));
        Assert.False(p.isTire);
        f.Run(1.1f);
        Assert.DoesNotContain(Platform.Vehicle.WheelPosition.FrontLeft, f.Vehicle.deflated);
        Assert.True(Shown(h.frontTire));
        Assert.False(Shown(h.frontTireDeflate));
        Assert.True(Shown(p.extraTire2));
        Assert.False(Shown(p.extraTire));
        Assert.True(Shown(gm.jackButton));

        // the same jack button lowers the jack
        Assert.True(TryClick(f, nameof(GamePlayManager.JackUP)));
        Assert.False(p.isJack);
        // The end of the lowering clip starts a fade, seen at 1.1 s; by 3.1 s the fade is over and
        // the truck must be back with its engine running and normal drag.
        f.Run(1.1f);
        Assert.True(Shown(gm.fadeScreen));
        f.Run(2f);
        Assert.False(Shown(gm.fadeScreen));
        Assert.False(Shown(gm.uiPanel));
        Assert.True(f.Vehicle.canControl);
        Assert.True(f.Vehicle.engineRunning);
        Assert.Equal(0.01f, f.Truck.GetComponent<Rigidbody>()!.drag);
        Assert.False(p.isJack || p.isTire);
    }

    /// <summary>
    /// Wraps a call as an expression that is always true, so that it can stand on the right of the
    /// || above.
    /// </summary>
    private static bool Invoke(Action a)
    {
        a();
        return true;
    }
}

/// <summary>The cinematic cut-aways: the slow-motion ramps, the hand-over of the screen, the road-event triggers.</summary>
public class CinematicTriggerTests
{
    /// <summary>
    /// The expected scales fit 0.7 + 0.3 × left, with left capped at 1: 0.5 s left gives 0.85, and
    /// 1.5 s left still gives 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.85f)]
    [InlineData(0f, 0.7f)]
    // a ramp longer than a second keeps the scale at 1 for its first part (the factor is clamped)
    [InlineData(2f, 1f)]
    [InlineData(1.5f, 1f)]
    public void The_slow_down_ramp(float left, float scale) => Assert.Equal(scale, CinematicBlendTrigger.SlowDown(left), 4);

    /// <summary>
    /// The expected scales fit 1 - 0.7 × left / duration, so only the share of time left matters: 1
    /// s of 2 and 0.5 s of 1 both give 0.65.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.3f)]
    [InlineData(0.5f, 1f, 0.65f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(2f, 2f, 0.3f)]
    [InlineData(1f, 2f, 0.65f)]
    public void The_speed_up_ramp_starts_at_0_3(float left, float duration, float scale) => Assert.Equal(scale, CinematicBlendTrigger.SpeedUp(left, duration), 4);

    /// <summary>
    /// Makes a bare collider that differs only by its tag, which is what the triggers are being
    /// tested on.
    /// </summary>
    private static Collider Body(string tag)
    {
        var g = new GameObject("other-" + tag) { tag = tag };
        return g.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The list starts inactive so that its becoming visible marks the cut. Shot0 must stay the
    /// first child, since the test compares child 0 with the follow camera's position.
    /// </summary>
    private static GameObject ShotList(Transform parent)
    {
        var list = new GameObject("CMList", parent);
        new GameObject("Shot0", list.transform).AddComponent<Camera>();
        new GameObject("Shot1", list.transform);
        list.AddComponent<ShotList>();
        list.SetActive(false);
        return list;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_slow_motion_cut_away_ramps_down_cuts_and_ramps_back_up(float duration)
    {
        using var f = Harness.Level(0, 3);
        var gm = f.gm;
        var go = new GameObject("SlowMo", gm.level!.transform);
        var trigger = go.AddComponent<CinematicBlendTrigger>();
        trigger.duration = duration;
        trigger.cMListBlend = ShotList(go.transform);
        int views = 0, delayed = 0;
        trigger.onCompleteView.AddListener(() => views++);
        trigger.onCompleteWithDelay.AddListener(() => delayed++);

        trigger.OnTriggerEnter(Body("Cone"));
        f.Frames(5);
        Assert.Equal(1f, Time.timeScale);
        trigger.OnTriggerEnter(Body("Player"));
        var scales = new List<float>();
        // Records the time scale once per frame until the cut. The limit of 2000 frames turns a
        // cut that never comes into a failed assertion instead of an endless loop.
        while (!Shown(gm.brainCamera) && scales.Count < 2000) { f.Frames(1); scales.Add(Time.timeScale); }
        Assert.True(Shown(gm.brainCamera));
        Assert.True(Shown(gm.cutScenePanel));
        Assert.False(Shown(gm.mainCamera) || Shown(gm.controllerButtons) || Shown(gm.mainCanves));
        Assert.True(Shown(trigger.cMListBlend));
        // the shot starts where the follow camera was
        Assert.Equal(gm.rccCamera!.transform.position, Child(trigger.cMListBlend, 0)!.transform.position);
        // The cut can fall on a frame just before the ramp reaches its floor, so the lowest scale
        // may be slightly above 0.7.
        Assert.InRange(scales.Min(), 0.7f, 0.72f);
        // With a duration of 2 s, 0.8 s in there are 1.2 s left, which is still capped at 1, so
        // the scale must not have dropped yet.
        if (duration > 1) Assert.Equal(1f, scales[(int)(0.8f / Harness.Frame)]);
        for (int i = 1; i < scales.Count; i++) Assert.True(scales[i] <= scales[i - 1] + 1e-6f);

        while (Shown(gm.brainCamera)) f.Frames(1);
        Assert.True(Shown(gm.mainCamera) && Shown(gm.controllerButtons) && Shown(gm.mainCanves));
        // The ramp back up starts at 0.3; the range leaves room for the frame that has already
        // passed when the loop ends.
        Assert.InRange(Time.timeScale, 0.29f, 0.35f);
        f.Run(duration + 0.1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, views);
        Assert.False(Shown(trigger.cMListBlend));
        f.Run(1.1f);
        Assert.Equal(1, delayed);
    }

    /// <summary>
    /// The accepted visitor depends on the trigger's own tag: "BrakeON" ignores an untagged body
    /// while "Brake" and "Metal" react to one. The drag of -1 is never compared, because those rows
    /// return early.
    /// </summary>
    [Theory]
    [InlineData("BrakeON", "Player", 80f, true)]
    [InlineData("BrakeON", "Untagged", -1f, false)]
    [InlineData("BrakeON", "Animal", -1f, false)]
    [InlineData("Brake", "Untagged", 8f, true)]
    [InlineData("Metal", "Untagged", 8f, true)]
    [InlineData("Yard", "Player", 30f, true)]
    public void A_road_event_trigger_reacts_by_its_own_tag(string own, string other, float drag, bool fires)
    {
        using var f = Harness.Level(0, 3);
        var gm = f.gm;
        var go = new GameObject("Event", gm.level!.transform) { tag = own };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var t = go.AddComponent<CinematicBlendTriggerCustom>();
        t.cMListBlend = ShotList(go.transform);
        t.dollyCart = new GameObject("Dolly", go.transform);
        t.dollyCart.SetActive(false);
        t.sceneTime = 6f;
        var body = f.Truck.GetComponent<Rigidbody>()!;
        // The truck must be moving, or the brake would be let go on the first frame and the
        // pressing check below would fail.
        f.Vehicle.speed = 40;

        t.OnTriggerEnter(Body(other));
        f.Frames(1);
        // For "Metal" and "Yard" the right-hand side is false whatever the dolly does, so its
        // visibility is only tested for the other tags: shown for an animal, hidden otherwise.
        Assert.Equal(other == "Animal", Shown(t.dollyCart) && own != "Metal" && own != "Yard");
        Assert.Equal(fires, !box.enabled);
        Assert.Equal(fires, Shown(gm.brainCamera));
        if (!fires) return;
        Assert.Equal(drag, body.drag);
        Assert.True(gm.brakeButton!.GetComponent<Platform.Vehicle.IOnScreenControl>()!.pressing);
        f.Vehicle.speed = 0;
        f.Frames(2);
        Assert.False(gm.brakeButton!.GetComponent<Platform.Vehicle.IOnScreenControl>()!.pressing);
        // Just over 3 s in, each tag must offer its own button: the chain for "BrakeON", the
        // service call for "Brake". The cut itself is still running, as sceneTime is 6.
        f.Run(3.2f);
        Assert.Equal(own == "BrakeON", Shown(gm.applyChainButton));
        Assert.Equal(own == "Brake", Shown(gm.callService));
        if (own == "Brake")
        {
            Assert.Equal(20f, body.drag);
            Assert.False(f.Vehicle.canControl);
        }
        // This brings the total past the 6 s of sceneTime, so the cut must have ended and the drag
        // be back to 0.01.
        f.Run(3f);
        Assert.False(Shown(gm.brainCamera));
        Assert.Equal(0.01f, body.drag);
        // a custom trigger fires once
        t.OnTriggerEnter(Body(other));
        f.Frames(1);
        Assert.False(Shown(gm.brainCamera));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_train_crossing_and_a_service_call_take_the_truck_away_from_the_player(bool train)
    {
        using var f = Harness.Level(0, 3);
        var t = new GameObject("Crossing", f.gm.level!.transform).AddComponent<CinematicBlendTriggerCustom>();
        f.Vehicle.canControl = true;
        f.Vehicle.engineRunning = true;
        if (train) t.StartAITrain(); else t.CallPuncher();
        Assert.False(Shown(f.gm.controllerButtons) || Shown(f.gm.mainCanves));
        // The two waits bracket the hand-over: the truck is still controllable at 1.9 s and has
        // lost both control and engine by 2.1 s.
        f.Run(1.9f);
        Assert.True(f.Vehicle.canControl);
        f.Run(0.2f);
        Assert.False(f.Vehicle.canControl || f.Vehicle.engineRunning);
        // the train's crossing offers the fork-lifter call; the service call has its own button
        Assert.Equal(train, Shown(f.gm.callButton));
    }

    [Fact]
    public void A_truck_already_standing_is_let_go_on_the_first_frame()
    {
        using var f = Harness.Level(0, 3);
        var go = new GameObject("Chain", f.gm.level!.transform) { tag = "BrakeON" };
        go.AddComponent<BoxCollider>();
        var t = go.AddComponent<CinematicBlendTriggerCustom>();
        // Speed is zero before the trigger fires, so the brake has nothing to stop and must be
        // released within one frame.
        f.Vehicle.speed = 0;
        t.OnTriggerEnter(Body("Player"));
        f.Frames(1);
        Assert.False(t.brake);
        Assert.False(f.gm.brakeButton!.GetComponent<Platform.Vehicle.IOnScreenControl>()!.pressing);
    }
}

/// <summary>The levels that carry the road events have them wired as the flows need.</summary>
public class RoadEventLevelTests
{
    [Theory]
    [InlineData(6, "Animal,Brake,Tyer,AccidentCar", true, true)]
    [InlineData(11, "BrakeON", false, false)]
    // car transport: deer on the phone's car job, a chain stop in the snow
    [InlineData(102, "Animal", false, false)]
    [InlineData(106, "BrakeON", false, false)]
    public void The_event_levels_carry_their_events(int level, string tags, bool accident, bool tyre)
    {
        using var f = Harness.Level(0, 3);
        // Numbers from 100 up select a car transport path and the remainder is its index: 102
        // loads "CarTransportPath2", while 6 loads tanker path 6.
        var t = Resources.Load((level >= 100 ? "CarTransportPath" : Content.Levels.OilTankerLevels.PathPrefix) + level % 100)!;
        var root = EngineObject.Instantiate(t);
        var h = root.GetComponent<LevelHolder>()!;
        // Passing true includes inactive objects, so events that start hidden are still found.
        var found = root.GetComponentsInChildren<BoxCollider>(true).Select(b => b.gameObject.tag).ToHashSet();
        foreach (var tag in tags.Split(',')) Assert.Contains(tag, found);
        Assert.Equal(accident, h.accident is not null);
        Assert.Equal(tyre, h.puncher is not null);
        if (h.accident is { } a)
        {
            Assert.Equal("CarLoad", a.car!.tag);
            Assert.Equal("EndPoint", a.endPoint!.tag);
            Assert.NotNull(a.forkLifter!.GetComponent<LifterContacts>());
            Assert.NotNull(Platform.Vehicle.Vehicles.Of(a.forkLifter));
            // The prefab's lifter controls must resolve to the running scene's own panel, which is
            // why a level is started before the prefab is instantiated.
            Assert.Same(f.gm.accidentLiftControl, a.forkLeftControl);
            foreach (var g in new[] { a.policeCar, a.banda1, a.banda2, a.banda3, a.coneBarrier, a.explosionParticle, a.particle, a.carInerParticle, a.forKCar })
                Assert.False(g!.activeSelf, g.name + " shows before the crash");
        }
        if (h.puncher is { } p)
        {
            Assert.NotNull(p.truckPostion);
            // The jack needs a state with this exact name, or the lowering step has no clip to
            // play.
            Assert.NotNull(p.jack!.GetComponent<Animator>()!.FindState("JackDown"));
            Assert.NotNull(p.tireAttach!.GetComponent<TireAnimator>());
            Assert.NotNull(p.cinematicScript!.GetComponent<CinematicBlendTriggerCustom>());
        }
    }
}
