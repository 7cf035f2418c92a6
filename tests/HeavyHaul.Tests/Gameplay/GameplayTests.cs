/*
 * Plays levels of the game headlessly through Harness and checks what the player would see, what
 * is stored and which analytics events go out, from level start to completion, refuelling and
 * tolls. Each test builds a level with Harness.Level(mode, level), reaches GamePlayManager through
 * f.gm, and disposes the harness at its end. Time moves only when a test asks for it: Frames steps
 * a number of frames, Run a number of seconds. Coins, unlock counters, settings and the next scene
 * pass through PlayerPrefs, so tests write starting values there after the level is built and
 * before the call they check. Modes are 0 for oil tanker, 1 for car transport and 2 for free roam.
 */
using HeavyHaul.Ads;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

/// <summary>
/// Covers the two stages of a start: the level waits with the engine off and the driving controls
/// hidden, and the play button then hands the truck over.
/// </summary>
public class GameplayLevelStartTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 0)]
    [InlineData(8, 1)]
    public void An_oil_tanker_level_starts_with_the_truck_placed_and_the_driving_controls_hidden(int level, int truckId)
    {
        using var f = Harness.Level(0, level, truckId);
        var gm = f.gm;

        Assert.True(Shown(gm.map));
        Assert.False(Shown(gm.controllerButtons));
        Assert.False(Shown(gm.mainCanves));
        Assert.False(Shown(gm.engineBtn));
        Assert.True(Shown(gm.truckPlayButton));
        Assert.True(Shown(gm.mainCamera));
        Assert.True(gm.rccCamera!.GetComponent<Camera>()!.enabled);

        // only the chosen truck is shown, at the level's spot, with the tanker behind it and the engine off
        for (int i = 0; i < 4; i++) Assert.Equal(i == truckId, Shown(gm.mobileTrucks[i]));
        // The expected spots and lines are the harness's own values, so these checks prove that
        // the manager copies the placement from the level template.
        Assert.Equal(TruckSpot, f.Truck.transform.position);
        Assert.True(Shown(gm.oilTanker));
        Assert.Equal(TrailerSpot, gm.oilTanker!.transform.position);
        Assert.False(f.Vehicle.engineRunning);

        // The event name ends in the level number, so level 3 logs "OilTankerLevel-Play3".
        Assert.Contains("OilTankerLevel-Play" + level, f.analytics.events);
        Assert.Equal(Lines[0], gm.playLevelText!.text);
        Assert.Equal("line0", SceneVoice.Current!.clip!.name); // the first line is spoken
        Assert.True(SceneVoice.Current.isPlaying);
        // every level with lines shows the instruction panel; its fourth line hides it after that line's time
        Assert.True(Shown(gm.panelInstruction));
        // Only level 1 is expected to point the follow camera at the truck with its own distance
        // and height; the other levels leave automatic focus off until the truck is handed over.
        if (level == 1)
        {
            Assert.Equal(23f, f.Follow.tpsDistance);
            Assert.Equal(5f, f.Follow.tpsHeight);
            Assert.Same(f.Vehicle, f.Follow.target);
        }
        else Assert.False(f.Follow.autoFocus);

        // Waits for the sum of all the lines' times, plus a small margin so that the last one has
        // surely run out. The text keeps the fourth line even though its panel is gone.
        f.Run(Lines.Sum(LevelHolder.LineSeconds) + 0.05f);
        Assert.Equal(Lines[3], gm.playLevelText.text);
        Assert.False(Shown(gm.panelInstruction));
    }

    [Fact]
    public void The_play_button_hands_over_the_truck_and_level_1_starts_in_reverse()
    {
        using var f = Harness.Level(0, 1);
        var gm = f.gm;
        // Goes through the button's own click event rather than calling ControlON, so the wiring
        // of the button is tested too.
        gm.truckPlayButton!.GetComponent<Button>()!.onClick.Invoke();

        Assert.True(f.Vehicle.canControl);
        Assert.True(f.Vehicle.engineRunning);
        Assert.True(Shown(gm.controllerButtons));
        Assert.True(Shown(gm.mainCanves));
        Assert.False(Shown(gm.truckPlayButton));
        Assert.True(f.Follow.autoFocus);
        // isGear is true while reverse is engaged: the beep sounds and the "Reverse" mark replaces
        // "Drive".
        Assert.True(gm.isGear);
        Assert.True(Shown(gm.reverseBeep));
        Assert.True(Shown(Named(gm.gearBtn, "Reverse")));
        Assert.False(Shown(Named(gm.gearBtn, "Drive")));
        Assert.True(Shown(Named(gm.gasButton, "GasHint")));

        // Gear_fun toggles, so from reverse this one call leaves reverse, and the beep has to stop
        // with it.
        gm.Gear_fun();
        Assert.False(gm.isGear);
        Assert.False(Shown(gm.reverseBeep));
    }

    /// <summary>
    /// One id above the table and one below zero. Both must leave level null and report the missing
    /// template instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(13)]
    [InlineData(-1)]
    public void A_level_id_outside_the_table_only_shows_the_map_and_does_not_crash(int level)
    {
        using var f = Harness.Level(0, level);
        Assert.Null(f.gm.level);
        Assert.True(Shown(f.gm.map));
        Assert.False(Shown(f.gm.truckPlayButton));
        // The log must name the full resource path, prefix and id together, so that a missing
        // template can be traced.
        Assert.Contains(Debug.Lines, l => l.Contains("no level template at resource path \"" + TestPrefix + level + "\""));
        // Runs on with level still null, because the per-frame code has to cope with that as well
        // as the start.
        f.Frames(10);
    }
}

/// <summary>
/// Smoke tests for the modes other than oil tanker: levels 0 to 9 of car transport and two ids in
/// free roam.
/// </summary>
public class GameplayOtherModesTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(1, 3)]
    [InlineData(1, 4)]
    [InlineData(1, 5)]
    [InlineData(1, 6)]
    [InlineData(1, 7)]
    [InlineData(1, 8)]
    [InlineData(1, 9)]
    [InlineData(2, 0)]
    [InlineData(2, 4)]
    public void Car_transport_and_free_roam_starts_run_without_faults(int mode, int level)
    {
        using var f = Harness.Level(mode, level);
        f.Run(4f);
        // Error lines that mention "Environments" in quotes are tolerated; any other error logged
        // during the four seconds fails the test, and Assert.Empty prints it.
        var faults = Debug.Lines.Where(l => l.StartsWith("error:") && !l.Contains("\"Environments\"")).ToList();
        Assert.Empty(faults);
        // every car level has its template: a missing one fails here rather than leaving a quiet, empty scene
        Assert.DoesNotContain(Debug.Lines, l => l.Contains("no level template"));
        // Free roam is left out of this check, so a null level there does not fail the test.
        if (mode == 1) Assert.NotNull(f.gm.level);
        Assert.Equal(mode, f.gm.modeID);
        if (mode == 2)
        {
            Assert.True(f.gm.mobileMode);
            Assert.True(Shown(f.gm.mainCanves));
            Assert.Contains("MobileMode-Play", f.analytics.events);
        }
    }
}

/// <summary>
/// Covers the end of a level and the ways out of it: payment and unlocking, the timed panels,
/// pause, leaving, moving on, and the settings on the pause screen.
/// </summary>
public class GameplayCompletionTests
{
    /// <summary>
    /// The counter rises by one from its stored value when the finished level is at or above it:
    /// level 3 with 3 stored gives 4, and level 9 with 8 stored gives 9, not 10. Replaying level 3
    /// with 5 stored changes nothing. The mode's last level caps the result, so car transport with
    /// 12 stored comes down to 9.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3, 4)]
    [InlineData(0, 3, 5, 5)]
    [InlineData(0, 0, 0, 1)]
    [InlineData(0, 8, 12, 12)] // the oil tanker's counter goes to its last level, 12
    [InlineData(1, 8, 12, 9)]  // car transport's stops at its last, 9
    [InlineData(0, 11, 11, 12)]
    [InlineData(0, 2, 9, 9)]
    [InlineData(0, 9, 8, 9)]
    [InlineData(1, 9, 9, 9)]
    public void Completing_a_level_pays_700_and_raises_the_unlock_counter(int mode, int level, int storedBefore, int storedAfter)
    {
        using var f = Harness.Level(0, 1);
        var gm = f.gm;
        // Mode and level are overwritten after the start, so one built level serves all rows;
        // LevelComplete has to read both fields when it is called.
        gm.modeID = mode;
        gm.levelID = level;
        string key = mode == 0 ? "OilTanker" : "CarTransport";
        PlayerPrefs.SetInt(key, storedBefore);
        PlayerPrefs.SetInt("totalCoins", 1000);

        gm.LevelComplete();

        Assert.Equal(storedAfter, PlayerPrefs.GetInt(key));
        Assert.Equal(1700, PlayerPrefs.GetInt("totalCoins"));
        // Level and mode are joined without a separator: level 3 in mode 0 logs "CompleteLevel30".
        Assert.Contains("CompleteLevel" + level + mode, f.analytics.events);
    }

    /// <summary>
    /// Both counters are set to 2, below the finished level 4, so a wrongly applied unlock in
    /// either mode would show as a 3.
    /// </summary>
    [Fact]
    public void Mobile_mode_completion_pays_but_unlocks_nothing()
    {
        using var f = Harness.Level(0, 1);
        f.gm.modeID = 2;
        f.gm.levelID = 4;
        PlayerPrefs.SetInt("OilTanker", 2);
        PlayerPrefs.SetInt("CarTransport", 2);
        PlayerPrefs.SetInt("totalCoins", 0);
        f.gm.LevelComplete();
        Assert.Equal(700, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal(2, PlayerPrefs.GetInt("OilTanker"));
        Assert.Equal(2, PlayerPrefs.GetInt("CarTransport"));
        Assert.Contains("CompleteLevel42", f.analytics.events);
    }

    [Fact]
    public void The_congratulations_sequence_waits_1_s_then_2_5_s_before_paying()
    {
        using var f = Harness.Level(0, 3);
        var gm = f.gm;
        PlayerPrefs.SetInt("totalCoins", 0);
        PlayerPrefs.SetInt("OilTanker", 3);
        gm.ControlON(); // driving: the level clock runs
        // The checks fall just before and after each step of the coroutine: 0.95 s and 1.05 s
        // around the panel at 1 s, then 3.40 s and 3.55 s around the payment at 3.5 s. The
        // completion panel is due one second later and is checked at 4.60 s.
        gm.StartCoroutine(gm.CongratsPanel_Cal());

        f.Run(0.95f);
        Assert.False(Shown(gm.congratsPanel));
        f.Run(0.1f);
        Assert.True(Shown(gm.congratsPanel));
        f.Run(2.35f);
        Assert.Equal(0, PlayerPrefs.GetInt("totalCoins"));
        f.Run(0.15f);
        Assert.Equal(700, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal(4, PlayerPrefs.GetInt("OilTanker"));

        f.Run(1.05f); // then the completion panel, with the level's time
        Assert.True(Shown(gm.completePanel));
        Assert.False(Shown(gm.congratsPanel));
        Assert.Equal(gm.timeText!.text, gm.timeTextComplete!.text);
        // Proves that the clock really ran; two equal but untouched texts would pass the check
        // above.
        Assert.NotEqual("00:00", gm.timeTextComplete.text);
    }

    [Fact]
    public void Pause_freezes_the_game_and_resume_brings_back_the_controls_and_the_reverse_beep()
    {
        using var f = Harness.Level(0, 1);
        var gm = f.gm;
        gm.ControlON(); // level 1 starts in reverse
        gm.Pause();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Shown(gm.pausePanel));
        Assert.False(Shown(gm.mainCanves));
        Assert.False(Shown(gm.controllerButtons));
        Assert.False(Shown(gm.reverseBeep));
        Assert.False(f.Vehicle.engineRunning);
        Assert.Contains("GamePause", f.analytics.events);

        // Resume has to restore what was on before the pause, the reverse beep included, because
        // the truck is still in reverse.
        gm.Resume();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Shown(gm.pausePanel));
        Assert.True(Shown(gm.mainCanves));
        Assert.True(Shown(gm.reverseBeep));
        Assert.True(f.Vehicle.engineRunning);
    }

    [Fact]
    public void Escape_pauses_and_resumes()
    {
        using var f = Harness.Level(0, 4);
        f.gm.ControlON();
        f.Frames(2);
        f.Tap(KeyCode.Escape);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Shown(f.gm.pausePanel));
        // This second tap arrives while Time.timeScale is 0, so the key has to be handled without
        // relying on game time moving.
        f.Tap(KeyCode.Escape);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Shown(f.gm.pausePanel));
    }

    /// <summary>
    /// LoadScene tells the loading screen where to go: 0 is the garage, 1 builds the gameplay scene
    /// again.
    /// </summary>
    [Theory]
    [InlineData("Home", 0, "GamePlay-to-Garage")]
    [InlineData("Restart", 1, "GamePlay-Restart")]
    public void Leaving_from_the_pause_panel_restores_time_and_hands_the_scene_to_the_loading_screen(string button, int scene, string evt)
    {
        using var f = Harness.Level(0, 5);
        var gm = f.gm;
        gm.Pause();
        // The buttons are found by their object names under the pause panel, so renaming one there
        // breaks this test.
        var b = gm.pausePanel!.transform.Find(button)!.GetComponent<Button>()!;
        b.onClick.Invoke();
        // Time has to run again before the scene is left, or the loading screen and the next scene
        // would start frozen.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(scene, PlayerPrefs.GetInt("LoadScene"));
        Assert.True(Shown(gm.loadingPanel));
        Assert.Contains(evt, f.analytics.events);
        if (scene == 1)
        {
            // A new GamePlayManager instance is the sign that the scene was rebuilt; the wait
            // gives up after five seconds. The level number must survive the restart.
            Assert.True(f.host.RunUntil(() => GamePlayManager.Instance != gm, 5f), "the level is built again");
            Assert.Equal(5, GamePlayManager.Instance!.levelID);
        }
    }

    /// <summary>
    /// Oil tanker ends at level 12 and car transport at 9. Below the last level the stored id goes
    /// up by one and scene 1 loads; at the last it stays as it is and scene 0 loads.
    /// </summary>
    [Theory]
    [InlineData(0, 11, 12, 1)]
    [InlineData(0, 12, 12, 0)]
    [InlineData(1, 8, 9, 1)]
    [InlineData(1, 9, 9, 0)]
    public void Next_moves_to_the_following_level_or_home_after_the_last(int mode, int stored, int storedAfter, int scene)
    {
        using var f = Harness.Level(0, 1);
        f.gm.modeID = mode;
        PlayerPrefs.SetInt("levelID", stored);
        f.gm.Next();
        Assert.Equal(storedAfter, PlayerPrefs.GetInt("levelID"));
        Assert.Equal(scene, PlayerPrefs.GetInt("LoadScene"));
        Assert.True(Shown(f.gm.loadingPanel));
    }

    [Fact]
    public void The_volume_sliders_and_scheme_buttons_write_the_settings()
    {
        using var f = Harness.Level(0, 1);
        var gm = f.gm;
        // Setting value is enough to store the setting, because the slider's change handler writes
        // it; no save call follows.
        gm.soundSlider!.value = 0.25f;
        gm.musicSlider!.value = 0.75f;
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("BGValue"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("MusicValue"));

        // The tilt button stores 2, moves the selected sprite from the steering button to itself,
        // and switches the scheme the vehicles read.
        gm.tiltBtn!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(2, PlayerPrefs.GetInt("Control"));
        Assert.Same(gm.selectControl, gm.tiltBtn.GetComponent<Image>()!.sprite);
        Assert.Same(gm.unSelectControl, gm.steeringBtn!.GetComponent<Image>()!.sprite);
        Assert.Equal(HeavyHaul.Platform.Vehicle.ControlScheme.Tilt, HeavyHaul.Platform.Vehicle.Vehicles.controlScheme);

        // No scheme belongs to 5, so the last valid choice, tilt, stays marked.
        gm.Control(5); // stored, nothing else changes
        Assert.Equal(5, PlayerPrefs.GetInt("Control"));
        Assert.Same(gm.selectControl, gm.tiltBtn.GetComponent<Image>()!.sprite);
    }
}

public class GameplayFuelTests
{
    /// <summary>
    /// Starts level 4 with the given coins and the truck already handed over. The caller owns the
    /// harness returned and must dispose it.
    /// </summary>
    private static Harness AtThePump(int coins)
    {
        var f = Harness.Level(0, 4);
        PlayerPrefs.SetInt("totalCoins", coins);
        f.gm.ControlON();
        Assert.Null(f.gm.GetComponent<HeavyHaul.Characters.Walk>()); // the cab panel sells the fuel, not the attendant
        return f;
    }

    /// <summary>
    /// A litre costs 2.46 coins. The label shows the exact price with one decimal, while the charge
    /// is rounded: 5 litres show 12.3 and cost 12, 10 litres show 24.6 and cost 25.
    /// </summary>
    [Theory]
    [InlineData(5, "12.3", 12)]
    [InlineData(10, "24.6", 25)]
    [InlineData(30, "73.8", 74)]
    [InlineData(65, "159.9", 160)]
    public void A_fuel_order_shows_the_price_and_costs_the_nearest_whole_coins(int litres, string shown, int paid)
    {
        using var f = AtThePump(500);
        f.gm.EnterAmount(litres);
        Assert.Equal(shown, f.gm.price!.text);
        f.gm.FillOIl();
        Assert.True(f.gm.refill);
        Assert.Equal(500 - paid, PlayerPrefs.GetInt("totalCoins"));
        // The balance on the panel has to follow the payment at once, without waiting for a frame.
        Assert.Equal((500 - paid).ToString(), f.gm.cashAvailable!.text);
    }

    [Fact]
    public void Not_enough_coins_does_nothing_but_a_video_still_refuels_for_free()
    {
        using var f = AtThePump(100);
        var gm = f.gm;
        gm.oilImage!.SetActive(true); // the attendant has arrived
        gm.EnterAmount(50); // 123 coins
        // With 100 coins against a price of 123 the order is refused: no pumping, no charge, and
        // the pay button stays for another try. The hint stays hidden, as it belongs to paying
        // with nothing chosen.
        gm.FillOIl();
        Assert.False(gm.refill);
        Assert.True(Shown(gm.oilPayButton));
        Assert.Equal(100, PlayerPrefs.GetInt("totalCoins"));
        Assert.False(Shown(gm.popUP));

        // The click only records which reward is due, 3 for fuel, in RewardKey. The ad service's
        // callback later reads the outcome into the game, so refuelling starts there.
        f.host.Click("RewardedVideo(3)");
        Assert.Equal(3, PlayerPrefs.GetInt("RewardKey"));
        Assert.False(gm.refill); // nothing until the video has been shown
        admanager.Current!.rewardOfRewardedVideo(); // the ad service, once the video played
        Assert.True(gm.refill);
        // The reward uses up the selection and hides the pay button, so the same order cannot then
        // be paid for as well.
        Assert.False(gm.isSelect);
        Assert.False(Shown(gm.oilPayButton));
        Assert.Equal(100, PlayerPrefs.GetInt("totalCoins"));
        Assert.Contains("Watch Video", f.analytics.events);
    }

    [Fact]
    public void Paying_with_nothing_chosen_shows_the_hint_for_2_s()
    {
        using var f = AtThePump(100);
        f.gm.FillOIl();
        Assert.True(Shown(f.gm.popUP));
        Assert.False(f.gm.refill);
        f.Run(2.05f);
        Assert.False(Shown(f.gm.popUP));
    }

    /// <summary>
    /// The values 0.3 and 0.695 pick no amount: the order goes back to 0 litres, the selection is
    /// cleared and the pay button is hidden.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 5)]
    [InlineData(0.5f, 10)]
    [InlineData(0.95f, 65)]
    [InlineData(0.3f, 0)]
    [InlineData(0.695f, 0)]
    public void The_fuel_slider_picks_an_amount_by_bands(float value, int litres)
    {
        using var f = AtThePump(500);
        f.gm.sliderFiller!.value = value;
        Assert.Equal(litres, f.gm.totalOil);
        Assert.Equal(litres > 0, f.gm.isSelect);
        Assert.Equal(litres > 0, Shown(f.gm.oilPayButton));
    }

    /// <summary>
    /// Fuel flows at 15 litres a second, so 10 litres take 0.667 s: still pumping at 0.6 s,
    /// finished at 0.7 s. The controls are due 1.5 s after the end, at about 2.17 s, and are
    /// checked at 2.25 s.
    /// </summary>
    [Fact]
    public void Ten_litres_pump_in_two_thirds_of_a_second_and_the_controls_return_1_5_s_later()
    {
        using var f = AtThePump(500);
        var gm = f.gm;
        gm.oilImage!.SetActive(true);
        gm.EnterAmount(10);
        gm.FillOIl();
        f.Run(0.6f);
        Assert.True(gm.refill);
        f.Run(0.1f);
        Assert.False(gm.refill);
        // The pump counter moves in whole frames and may pass the order by a fraction of a litre.
        // The tank must still gain exactly 10.
        Assert.True(gm.letter >= 10f && gm.letter < 10.3f);
        Assert.True(Shown(gm.oilImage));
        Assert.Equal(70f, f.Vehicle.fuelTank, 3); // 60 in the tank before
        f.Run(1.55f);
        Assert.False(Shown(gm.oilImage));
        Assert.True(Shown(gm.mainCanves));
        Assert.True(f.Vehicle.engineRunning);
        Assert.True(Shown(gm.Holder!.target));

        // a second stop in the same level pumps all of its order too
        gm.EnterAmount(5);
        // Five litres need 0.333 s. The counter has to start from zero again; if it kept the first
        // order's 10 litres, this one would end at once and the tank would not reach 75.
        gm.FillOIl();
        f.Run(0.5f);
        Assert.False(gm.refill);
        Assert.Equal(75f, f.Vehicle.fuelTank, 3);
        // Each order is rounded by itself: 24.6 becomes 25 and 12.3 becomes 12, which leaves 463
        // coins.
        Assert.Equal(500 - 25 - 12, PlayerPrefs.GetInt("totalCoins"));
    }
}

/// <summary>
/// Places tagged trigger volumes over the truck and steps frames of 0.02 s, one physics step each,
/// so that the effect of entering, staying and leaving can be counted step by step.
/// </summary>
public class GameplayTriggerTests
{
    /// <summary>A trigger volume of the given tag around the truck (the truck held still, no ground needed).</summary>
    private static BoxCollider VolumeAroundTruck(Harness f, string tag, string name, Transform? parent = null)
    {
        var truck = f.Truck;
        // The truck stays kinematic after this method returns. A test that needs it free has to
        // set that back itself.
        truck.GetComponent<Rigidbody>()!.isKinematic = true;
        var go = new GameObject(name, parent) { tag = tag };
        go.transform.position = truck.transform.position;
        // This child stands for the volume's visible marker; the tests look it up as child 0 to
        // see it hidden while the truck is inside and shown again when it leaves.
        new GameObject("Marker", go.transform);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new System.Numerics.Vector3(12, 8, 16);
        return box;
    }

    /// <summary>
    /// Reads the gauge as a fraction from 0 to 1, the same value the player sees as the filled part
    /// of the image.
    /// </summary>
    private static float Gauge(GamePlayManager gm) => Named(gm.completeFiller, "Gauge").GetComponent<Image>()!.fillAmount;

    [Fact]
    public void Standing_in_the_end_volume_fills_the_gauge_by_0_005_per_physics_step_and_completes_after_201_steps()
    {
        using var f = Harness.Level(0, 3);
        var gm = f.gm;
        gm.ControlON();
        PlayerPrefs.SetInt("totalCoins", 0);
        var volume = VolumeAroundTruck(f, "EndPoint", "EndPoint");

        // Entering adds nothing; only the steps spent inside after it count, each adding 0.005.
        f.Frames(1, 0.02f); // the step the truck enters
        Assert.Equal(0f, Gauge(gm));
        f.Frames(1, 0.02f);
        Assert.Equal(0.005f, Gauge(gm), 5);
        Assert.True(Shown(gm.completeFiller));
        Assert.False(Shown(volume.transform.GetChild(0).gameObject));
        // The high drag brakes the truck while it stands in the volume; leaving brings it back to
        // 5.
        Assert.Equal(40f, f.Truck.GetComponent<Rigidbody>()!.drag);

        // Makes 200 counted steps, which is 1.0 on paper, but the single-precision sum is still
        // just below 1. Step 201 completes the level and disables the volume, so it cannot fire
        // twice.
        f.Frames(199, 0.02f);
        Assert.True(Gauge(gm) < 1f);
        Assert.True(volume.enabled);
        f.Frames(1, 0.02f);
        Assert.False(volume.enabled);
        Assert.False(Shown(gm.completeFiller));
        Assert.False(Shown(gm.mainCanves));
        Assert.False(f.Vehicle.engineRunning);
        Assert.True(Shown(gm.Holder!.particle));
        Assert.Equal(HeavyHaul.Platform.Vehicle.FollowCameraMode.Top, f.Follow.cameraMode);

        // The congratulations sequence pays after 1 + 2.5 = 3.5 s and replaces its panel a second
        // later, so at 3.6 s the coins are in and the panel is still up.
        f.Run(3.6f, 0.02f);
        Assert.True(Shown(gm.congratsPanel));
        Assert.Equal(700, PlayerPrefs.GetInt("totalCoins"));
        Assert.Contains("CompleteLevel30", f.analytics.events);
    }

    [Fact]
    public void Leaving_the_end_volume_early_keeps_the_gauge_and_coming_back_resumes()
    {
        using var f = Harness.Level(0, 3);
        var gm = f.gm;
        gm.ControlON();
        var volume = VolumeAroundTruck(f, "EndPoint", "EndPoint");
        var inside = volume.transform.position;
        // One step to enter and 100 counted ones: 100 x 0.005 = 0.5.
        f.Frames(101, 0.02f);
        float reached = Gauge(gm);
        Assert.Equal(0.5f, reached, 3);

        // Moves the volume away instead of the truck, which is held still; to the physics this is
        // the same as driving out.
        volume.transform.position = inside + new System.Numerics.Vector3(500, 0, 0);
        f.Frames(1, 0.02f);
        Assert.False(Shown(gm.completeFiller));
        Assert.True(Shown(volume.transform.GetChild(0).gameObject));
        Assert.Equal(5f, f.Truck.GetComponent<Rigidbody>()!.drag);
        // Twenty steps outside must neither drain nor fill the gauge.
        f.Frames(20, 0.02f);
        Assert.Equal(reached, Gauge(gm));

        volume.transform.position = inside;
        f.Frames(101, 0.02f); // one step to enter, then 100 more: single-precision sums stay just below 1
        Assert.True(volume.enabled);
        // This is counted step 201 over both visits together, the same total as a single unbroken
        // stay.
        f.Frames(1, 0.02f);
        Assert.False(volume.enabled);
    }

    /// <summary>
    /// The steps build on one another in order: the toll volume offers the payment, the stop volume
    /// holds the truck, and paying undoes both.
    /// </summary>
    [Fact]
    public void A_toll_shows_the_pay_button_and_the_stop_volume_holds_the_truck_until_paid()
    {
        using var f = Harness.Level(0, 4);
        var gm = f.gm;
        gm.ControlON();
        f.Step("drive into the toll plaza: the pay button", () =>
        {
            // The barrier is the parent of the toll volume, and the manager keeps that parent in
            // tmpObj on entry. A volume without a parent would not exercise this.
            var barrier = new GameObject("Barrier");
            var toll = VolumeAroundTruck(f, "TollPlaza", "TollVolume", barrier.transform);
            f.Frames(1, 0.02f);
            Assert.True(Shown(gm.tollPayButton));
            Assert.Same(barrier, gm.tmpObj);
            // The volume switches itself off once used, so the truck standing in it does not
            // trigger the toll again.
            Assert.False(toll.enabled);
        });
        f.Step("reach the stop line: the truck is held", () =>
        {
            f.Truck.GetComponent<Rigidbody>()!.isKinematic = false;
            var stop = VolumeAroundTruck(f, "StopToll", "StopVolume");
            // The helper has just made the truck kinematic again. It must be freed here, or the
            // check below would pass without the stop volume doing anything.
            f.Truck.GetComponent<Rigidbody>()!.isKinematic = false;
            f.Frames(1, 0.02f);
            Assert.True(f.Truck.GetComponent<Rigidbody>()!.isKinematic);
            Assert.False(stop.enabled);
        });
        f.Step("pay: the truck is let go and the notice rises", () =>
        {
            f.host.Click("PayToll");
            Assert.False(f.Truck.GetComponent<Rigidbody>()!.isKinematic);
            Assert.False(Shown(gm.tollPayButton));
            Assert.True(Shown(gm.currencyPanel));
        });
        f.Step("the notice goes by itself and comes back at the next toll", () =>
        {
            // The notice has to be gone within three seconds of paying. The second PayToll then
            // shows that it can be raised again after hiding itself.
            f.Run(3f);
            Assert.False(Shown(gm.currencyPanel));
            gm.PayToll();
            f.Run(1f);
            Assert.True(Shown(gm.currencyPanel));
        });
    }
}
