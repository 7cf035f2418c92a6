/*
 * Drives the free-roam phone through a level harness and checks the screen shown, the job started
 * (mode and level), the time scale and the countdown to the next call. Tests of single screens
 * switch the panel on directly, while those about ringing let the 10 s countdown run out. A job
 * can start from a dialled code, from a contact or straight from the controller, and is read back
 * from the game manager's modeID and levelID. The last two classes cover the jobs themselves and
 * the static phone instance.
 */
using HeavyHaul.Gameplay;
using HeavyHaul.Phone;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

/// <summary>The in-game phone of free roam: its screens, the dialler, the contact calls, the countdown that pops it
/// up and the time scale it writes. Played through the phone's own buttons and keys.</summary>
public class PhoneTests
{
    /// <summary>
    /// Activates the panel by hand instead of waiting for the countdown, so no call is coming in
    /// and the contacts are on screen. The frame lets the phone's start-up code run first. The
    /// caller owns the harness and must dispose it, hence the using on the discarded name in each
    /// test.
    /// </summary>
    private static (Harness f, MobileFeature phone) OpenPhone()
    {
        var f = Harness.Level(2, 0);
        f.gm.mobilePanel!.SetActive(true);
        f.Frames(1);
        return (f, f.gm.mobilePanel.GetComponent<MobileFeature>()!);
    }

    /// <summary>Runs until the phone shows (the game all but stops then, so no fixed span of game time would end).</summary>
    private static void RunUntilRinging(Harness f, float within = 0.5f)
    {
        // The limit is in game seconds, which hardly advance once the phone shows, so the loop has
        // to test the panel as well as the clock.
        double end = Time.timeD + within;
        while (!Shown(f.gm.mobilePanel) && Time.timeD < end) f.Frames(1);
        Assert.True(Shown(f.gm.mobilePanel), "the phone did not pop up");
        f.Frames(1);
    }

    /// <summary>
    /// Keys 10 and 11 enter * and #. In the first row 1, 2, 1 gives 121 and del leaves 12; del on
    /// an empty line does nothing; fifteen nines stop at twelve.
    /// </summary>
    [Theory]
    [InlineData("1,2,1,del", "12")]
    [InlineData("*,#,0", "*#0")]
    [InlineData("del,del,5", "5")]
    [InlineData("9,9,9,9,9,9,9,9,9,9,9,9,9,9,9", "999999999999")]
    public void The_dialler_shows_the_keys_pressed(string keys, string shown)
    {
        var (f, phone) = OpenPhone();
        using var _ = f;
        f.host.Click("HomeButton");
        f.host.Click("OpenDialerPanel");
        foreach (var k in keys.Split(','))
            f.host.Click(k switch { "del" => "delOneDigit", "*" => "EnterCode(10)", "#" => "EnterCode(11)", _ => $"EnterCode({k})" });
        Assert.Equal(shown, phone.DisplayCode!.text);
        Assert.Equal(shown, phone.currentsituationofcode);
    }

    [Fact]
    public void The_dialler_takes_number_keys_and_enter()
    {
        var (f, phone) = OpenPhone();
        using var _ = f;
        // the phone opens on the contacts; Home, then the dialler's key on the home menu
        Assert.True(Shown(phone.ContactsPanel));
        f.Tap(KeyCode.H);
        f.Tap(KeyCode.Alpha2);
        Assert.True(Shown(phone.DialerPanel));
        // 4, 4, 7 gives 447, Backspace leaves 44, and two more fours make 4444, a code that starts
        // a mode 0 job on Return.
        foreach (var k in new[] { KeyCode.Alpha4, KeyCode.Alpha4, KeyCode.Alpha7, KeyCode.Backspace, KeyCode.Alpha4, KeyCode.Alpha4 }) f.Tap(k);
        Assert.Equal("4444", phone.DisplayCode!.text);
        f.Tap(KeyCode.Return);
        Assert.Equal(0, f.gm.modeID);
        Assert.Equal("", phone.DisplayCode.text);
    }

    /// <summary>
    /// A level of -1 stands for a random pick among 1, 3 and 6. The last four rows expect mode 2
    /// and level 0, where the harness began, so nothing may have changed; 000 and 00000 show that a
    /// code must match in length too.
    /// </summary>
    [Theory]
    [InlineData("0000", 2, 4)]
    [InlineData("8888", 2, 4)]
    [InlineData("1111", 0, -1)]
    [InlineData("9999", 0, -1)]
    [InlineData("2222", 1, 2)]
    [InlineData("7777", 1, 2)]
    [InlineData("1234", 2, 0)]
    [InlineData("000", 2, 0)]
    [InlineData("00000", 2, 0)]
    [InlineData("*#", 2, 0)]
    public void A_dialled_code_starts_its_job_and_any_other_only_clears(string code, int mode, int level)
    {
        var (f, phone) = OpenPhone();
        using var _ = f;
        f.host.Click("HomeButton");
        f.host.Click("OpenDialerPanel");
        foreach (char c in code) f.host.Click(c switch { '*' => "EnterCode(10)", '#' => "EnterCode(11)", _ => $"EnterCode({c})" });
        f.host.Click(nameof(MobileFeature.spawntheCar));
        Assert.Equal("", phone.DisplayCode!.text);
        Assert.Equal(mode, f.gm.modeID);
        if (level >= 0) Assert.Equal(level, f.gm.levelID);
        else Assert.Contains(f.gm.levelID, new[] { 1, 3, 6 });
        bool started = MobileFeature.JobOfCode(code) >= 0;
        // a job ends the countdown and puts the phone away; a wrong number leaves both
        Assert.Equal(!started, f.gm.mobileMode);
        // The static level context has to follow the game manager, whether or not a job was
        // started.
        Assert.Equal((LevelContext.modeID, LevelContext.levelID), (f.gm.modeID, f.gm.levelID));
        f.Run(1f);
        Assert.Equal(!started, Shown(f.gm.mobilePanel));
    }

    public static TheoryData<string> Screens => new()
    {
        "OpenPhoneMenuPanel", "OpenContactsPanel", "OpenCarsPanel", "OpenBikesPanel", "OpenPetsPanel", "OpenDialerPanel", "OpenTipsPanel",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Back_and_Home_on_every_screen(string open)
    {
        var (f, phone) = OpenPhone();
        using var _ = f;
        var screen = open switch
        {
            "OpenPhoneMenuPanel" => phone.PhoneMenuPanel, "OpenContactsPanel" => phone.ContactsPanel, "OpenCarsPanel" => phone.CarsPanel,
            "OpenBikesPanel" => phone.BikesPanel, "OpenPetsPanel" => phone.petsPanel, "OpenDialerPanel" => phone.DialerPanel, _ => phone.TipsPanel,
        };
        phone.SendMessage(open);
        // Leaves a digit in the code line whichever screen is open, so that the empty code after
        // Home proves Home cleared it.
        phone.EnterCode(3);
        Assert.True(Shown(screen));
        var all = new[] { phone.PhoneMenuPanel, phone.CarsPanel, phone.petsPanel, phone.BikesPanel, phone.ContactsPanel, phone.DialerPanel, phone.TipsPanel, phone.DialingNumberScreen, phone.incomingCallPanel };
        // Exactly one of the nine panels may be visible, which catches a screen left open beneath
        // another.
        Assert.Single(all, Shown);

        f.host.Click(nameof(MobileFeature.HomeButton));
        Assert.True(Shown(phone.PhoneMenuPanel));
        Assert.Single(all, Shown);
        Assert.Equal("", phone.currentsituationofcode);

        phone.SendMessage(open);
        f.host.Click(nameof(MobileFeature.BackButton));
        // Holds for the home menu too, because this is checked before the 0.6 s in which the phone
        // is put away.
        Assert.True(Shown(phone.PhoneMenuPanel));
        f.Run(0.6f);
        bool closed = open == "OpenPhoneMenuPanel";
        Assert.Equal(!closed, Shown(f.gm.mobilePanel));
        // a second Back from the home menu always puts it away
        if (!closed) { f.host.Click(nameof(MobileFeature.BackButton)); f.Run(0.6f); }
        Assert.False(Shown(f.gm.mobilePanel));
        // Putting the phone away sets the countdown back to 180 s; the one-second band allows for
        // the part of the 0.6 s run already counted off.
        Assert.InRange(PopUpMobile.instance!.timeRemaining, 179f, 180f);
    }

    /// <summary>
    /// An incoming call slows time to 0.00001. Home shows the menu but does not end the call, and
    /// closePhone is what brings the scale back to 1.
    /// </summary>
    [Fact]
    public void Home_leaves_the_incoming_call_as_it_is()
    {
        var (f, phone) = OpenPhone();
        using var _ = f;
        phone.CallComingONMobile();
        Assert.Equal(0.00001f, Time.timeScale);
        phone.HomeButton();
        Assert.True(Shown(phone.incomingCallPanel));
        Assert.True(Shown(phone.PhoneMenuPanel));
        phone.closePhone();
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Dealer arguments 0, 1 and 2 lead to modes 2, 0 and 1, so the argument is a job number and
    /// not a mode.
    /// </summary>
    [Theory]
    [InlineData("directcalltoDealer(2)", 1, 2)]
    [InlineData("directcalltoDealer(1)", 0, -1)]
    [InlineData("directcalltoDealer(0)", 2, 4)]
    // a car bought before any other call dials with job 0: the helicopter
    [InlineData("directspawncar(3)", 2, 4)]
    [InlineData("SpawnDirectPet(2)", 1, 2)]
    public void Calling_a_contact_blacks_out_then_spawns_the_job_and_ends_the_countdown(string contact, int mode, int level)
    {
        using var f = Harness.Level(2, 0);
        var phone = f.gm.mobilePanel!.GetComponent<MobileFeature>()!;
        // Stops just short of the 10 s pop-up; the helper then goes frame by frame, so the run
        // does not carry on into slowed time.
        f.Run(9.8f);
        RunUntilRinging(f);
        Assert.Equal(0.00001f, Time.timeScale);
        f.host.Click(nameof(MobileFeature.AnswerCall));
        f.host.Click(contact.StartsWith("directcall") ? "OpenContactsPanel" : contact.StartsWith("SpawnDirectPet") ? "OpenPetsPanel" : "OpenCarsPanel");
        f.host.Click(contact);
        // Time must be back to normal before the wait below: at 0.00001 its 1.6 s of game time
        // would last 160,000 s.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Shown(phone.DialingNumberScreen));
        Assert.True(Shown(f.gm.fadeScreen));
        // The level's own mode still stands while the screen is black; the job replaces it only
        // after the delay.
        Assert.Equal(2, f.gm.modeID);
        f.Run(1.6f);
        Assert.False(Shown(f.gm.fadeScreen));
        Assert.Equal(mode, f.gm.modeID);
        if (level >= 0) Assert.Equal(level, f.gm.levelID);
        else Assert.Contains(f.gm.levelID, new[] { 1, 3, 6 });
        Assert.False(f.gm.mobileMode);
        f.Run(1f);
        Assert.False(Shown(f.gm.mobilePanel));
        // the countdown has stopped for good
        f.Run(200f, 0.1f);
        Assert.False(Shown(f.gm.mobilePanel));
    }

    [Fact]
    public void The_phone_pops_up_after_10_s_brakes_the_truck_and_comes_back_180_s_after_it_was_put_away()
    {
        using var f = Harness.Level(2, 0);
        var body = f.Truck.GetComponent<Rigidbody>()!;
        var brake = f.gm.brakeButton!.GetComponent<Platform.Vehicle.IOnScreenControl>()!;
        f.Vehicle.speed = 30;
        f.Step("drive for almost 10 s: no call yet", () =>
        {
            f.Run(9.8f);
            Assert.False(Shown(f.gm.mobilePanel));
            Assert.Equal(1f, Time.timeScale);
        });
        var phone = f.Step("the phone rings and takes the whole screen", () =>
        {
            RunUntilRinging(f);
            var mobile = f.gm.mobilePanel!.GetComponent<MobileFeature>()!;
            Assert.True(Shown(f.gm.mobilePanel));
            // the contacts are not left live (their number keys) beneath the call
            Assert.False(Shown(mobile.ContactsPanel));
            Assert.True(Shown(mobile.incomingCallPanel));
            // the driving controls and the free-roam notice make way for the handset while it is in hand
            Assert.False(Shown(f.gm.controllerButtons));
            Assert.False(Shown(f.gm.mobileJob));
            Assert.Equal(0.00001f, Time.timeScale);
            return mobile;
        });
        f.Step("the truck is braked until it stands", () =>
        {
            // Drag is 20 while the phone is up and 0.01 once it is away. The brake control is held
            // as well, and let go only when the speed reaches zero, which the test sets by hand.
            Assert.Equal(20f, body.drag);
            Assert.True(brake.pressing);
            f.Vehicle.speed = 0;
            f.Frames(2);
            Assert.False(brake.pressing);
        });
        f.Step("answer and put the phone away without a job: the controls come back", () =>
        {
            f.host.Click(nameof(MobileFeature.AnswerCall));
            Assert.True(Shown(phone.PhoneMenuPanel));
            f.host.Click(nameof(MobileFeature.BackButton));
            Assert.Equal(1f, Time.timeScale);
            f.Run(0.6f);
            Assert.False(Shown(f.gm.mobilePanel));
            Assert.True(Shown(f.gm.controllerButtons));
            Assert.True(Shown(f.gm.mobileJob));
            Assert.Equal(0.01f, body.drag);
        });
        f.Step("it rings again 180 s after it was put away", () =>
        {
            // With the 0.6 s already run since Back, this reaches 179.6 s, still short of 180; the
            // 1.5 s allowed next carries it past.
            f.Run(179f, 0.1f);
            Assert.False(Shown(f.gm.mobilePanel));
            RunUntilRinging(f, 1.5f);
            Assert.True(Shown(phone.incomingCallPanel));
        });
    }

    [Fact]
    public void Nothing_pressed_in_any_order_throws()
    {
        var (f, phone) = OpenPhone();
        using var _ = f;
        // A fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var rng = new Random(7);
        string[] ops =
        {
            "OpenPhoneMenuPanel", "OpenContactsPanel", "OpenCarsPanel", "OpenBikesPanel", "OpenPetsPanel", "OpenDialerPanel", "OpenTipsPanel",
            "BackButton", "HomeButton", "delOneDigit", "clearAllCode", "updatecode", "spawntheCar", "AnswerCall", "CallComingONMobile",
            "DirectSpawningRewardAfterVideo", "AfterVideoAdspawnpet",
        };
        for (int i = 0; i < 300; i++)
        {
            // Some operations put the phone away; it is switched on again so that later ones act
            // on an open phone.
            if (!Shown(f.gm.mobilePanel)) f.gm.mobilePanel!.SetActive(true);
            // About one step in three enters a key from -2 to 13, past both ends of the valid 0 to
            // 11; the checks after the loop require that no such key was stored.
            if (rng.Next(3) == 0) phone.EnterCode(rng.Next(-2, 14));
            else phone.SendMessage(ops[rng.Next(ops.Length)]);
            f.Frames(rng.Next(1, 4));
        }
        Assert.True(phone.CodeLine.Count <= MobileFeature.MaxDigits);
        Assert.All(phone.CodeLine, k => Assert.InRange(k, 0, 11));
    }
}

/// <summary>The jobs the phone starts, from the controller's side.</summary>
public class MobileJobTests
{
    [Fact]
    // level 1's own start sets the follow camera to 23 and 5; the job's starter leaves that as it is there, and
    // sets 23 and 5.2 on levels 3 and 6
    public void An_oil_job_keeps_level_1s_follow_camera_and_sets_23_and_5_2_on_levels_3_and_6()
    {
        using var f = Harness.Level(2, 0);
        var seen = new HashSet<int>();
        // The level is drawn at random, so jobs are started until all three have come up, 60 times
        // at most.
        for (int i = 0; i < 60 && seen.Count < 3; i++)
        {
            // Values that no job sets are put in first, so the check cannot pass on what the
            // previous round left behind.
            f.Follow.tpsDistance = 12;
            f.Follow.tpsHeight = 4;
            f.gm.MobileModeCarTransPort();
            int r = f.gm.randomCountHeli;
            seen.Add(r);
            Assert.Equal(r switch { 0 => 1, 1 => 3, _ => 6 }, f.gm.levelID);
            Assert.Equal(0, f.gm.modeID);
            Assert.Equal(r == 0 ? (23f, 5f) : (23f, 5.2f), (f.Follow.tpsDistance, f.Follow.tpsHeight));
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_second_job_leaves_the_first_jobs_template_in_the_scene()
    {
        using var f = Harness.Level(2, 0);
        f.gm.MobileModeCarTransPort();
        var first = f.gm.level!;
        f.gm.MobileModeCarTransPort();
        var second = f.gm.level!;
        // Gives a deferred destruction time to take effect before both templates are checked for
        // being alive.
        f.Frames(2);
        Assert.NotSame(first, second);
        Assert.True(EngineObject.IsAlive(first) && EngineObject.IsAlive(second));
        Assert.Same(second, f.gm.level);
    }
}

public class PhoneInstanceTests
{
    [Fact]
    public void The_first_phone_enabled_is_published_and_a_later_one_does_not_replace_it()
    {
        // The block disposes the first scene before the second is built, so the final check shows
        // that the old scene's phone does not keep its place.
        using (var f = Harness.Level(2, 0))
        {
            var phone = f.gm.mobilePanel!.GetComponent<MobileFeature>()!;
            f.gm.mobilePanel.SetActive(true);
            f.Frames(1);
            Assert.Same(phone, MobileFeature.instance);
            var second = new GameObject("SecondPhone").AddComponent<MobileFeature>();
            f.Frames(1);
            Assert.Same(phone, MobileFeature.instance);
            GC.KeepAlive(second);
        }
        // the next scene's phone is the first of its scene
        using var g = Harness.Level(2, 0);
        g.gm.mobilePanel!.SetActive(true);
        g.Frames(1);
        Assert.Same(g.gm.mobilePanel.GetComponent<MobileFeature>(), MobileFeature.instance);
    }
}
