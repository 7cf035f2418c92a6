/*
 * Plays the way from the main menu to the gameplay scene and checks what each choice leaves in
 * PlayerPrefs and in the analytics events. The oil tanker job walks through modes, level, garage
 * and loading as named steps that share one harness, so each step relies on the one before. The
 * other tests cover free roam, which skips level and garage, the locks and highlight of the level
 * panel, and the car transport path. RunUntilScene bridges the loading time for the tests that end
 * in gameplay.
 */
using HeavyHaul.Menu;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>From the first start to the gameplay scene, as a player goes.</summary>
public class MenuFlowTests
{
    /// <summary>
    /// Steps the game frame by frame until the scene is active. The limit counts game time, not
    /// wall-clock time, and running out of it shows up as a failed assertion on the scene index. If
    /// the scene is already active, no frame is run.
    /// </summary>
    private static void RunUntilScene(Harness h, int buildIndex, float maxSeconds = 10)
    {
        for (float t = 0; t < maxSeconds && SceneManager.GetActiveScene().buildIndex != buildIndex; t += Harness.Frame)
            h.Frames(1);
        Assert.Equal(buildIndex, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void An_oil_tanker_job_goes_from_modes_through_level_and_garage_to_the_gameplay_scene()
    {
        using var h = Harness.Menu();
        h.Step("accept the privacy notice", h.AcceptPrivacy);
        h.Step("open the modes", () =>
        {
            h.Press("Modes");
            Assert.Equal("MODES", h.menu.panelName!.text);
        });
        h.Step("choose the oil tanker", () =>
        {
            h.Press("SelectModes(0)");
            Assert.Equal("LEVEL SELECTION", h.menu.panelName!.text);
        });
        h.Step("choose the one playable level", () =>
        {
            // first run: level 0 is the one playable level
            Assert.Equal(UiActionStatus.NotInteractable, h.TryPress("LevelSelectionOilTanker(1)"));
            h.Press("LevelSelectionOilTanker(0)");
            Assert.True(Harness.Shown("garagePanel"));
            Assert.Equal("GARAGE", h.menu.panelName!.text);
        });
        h.Step("look at the next truck and come back", () =>
        {
            // showing an owned truck in the carousel hands it over: over to truck 1 (locked) and back to truck 0
            h.Press("Next");
            // The arrows rest for 1.5 s after a move; without this wait the next press would find
            // its button not interactable.
            h.Run(1.6f);
            h.Press("Previous");
            h.Run(1.6f);
            Assert.Equal(1, PlayerPrefs.GetInt("LoadScene")); // written by the level choice, before the start button
        });
        h.Step("start the job", () =>
        {
            h.Press("LoadGame");
            Assert.True(Harness.Shown("loadingPanel"));
            RunUntilScene(h, 1);
        });
        h.Step("arrive with the choices stored", () =>
        {
            Assert.Equal(0, PlayerPrefs.GetInt("ModeID"));
            // A missing key also reads as 0, so HasKey is what proves that choice 0 was really
            // stored. The same holds for the level and the truck below.
            Assert.True(PlayerPrefs.HasKey("ModeID"));
            Assert.Equal(0, PlayerPrefs.GetInt("levelID"));
            Assert.True(PlayerPrefs.HasKey("levelID"));
            Assert.Equal(0, PlayerPrefs.GetInt("CarON"));
            Assert.True(PlayerPrefs.HasKey("CarON"));
            Assert.Equal(1, PlayerPrefs.GetInt("LoadScene"));
            // Order matters here: entering the garage is logged before the level that led to it.
            // Events after the fifth are not compared.
            Assert.Equal(
                new[] { "MainMenu_Started", "Mode-Selected", "OilTankerMode-Selected", "GarageSelected", "OilTankerLevel-Selected0" },
                h.analytics.events.Take(5));
            // The static instance must be gone once gameplay is active, or code there could reach
            // a menu that no longer exists.
            Assert.Null(MenuManager.instance);
            Assert.Empty(h.Errors);
        });
    }

    [Fact]
    public void Free_roam_right_after_a_fresh_install_leaves_at_once_without_level_or_truck()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        h.Press("Modes");
        h.Press("SelectModes(2)");
        Assert.True(Harness.Shown("loadingPanel"));
        Assert.Equal(2, PlayerPrefs.GetInt("ModeID"));
        Assert.Equal(1, PlayerPrefs.GetInt("LoadScene"));
        // Free roam stores the mode and the scene only. Reading the values would give 0 either
        // way, so the test asks whether the keys exist.
        Assert.False(PlayerPrefs.HasKey("levelID"));
        Assert.False(PlayerPrefs.HasKey("CarON"));
        Assert.Equal("MobileMode-Selected", h.analytics.events[^1]);
        RunUntilScene(h, 1);
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 2)]
    public void The_level_panel_unlocks_up_to_the_counter_and_highlights_the_newest_then_the_chosen_level(int counter, int pick)
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        // Written before the level panel opens, so that the panel takes its locks and its
        // highlight from this counter.
        PlayerPrefs.SetInt("OilTanker", counter);
        h.PressAll("Modes", "SelectModes(0)");
        var levels = h.menu.oilTankerLevels;
        for (int i = 0; i < levels.Count; i++)
        {
            // With counter 4, levels 0 to 4 are open, later ones show shade and lock, and level 4
            // alone pulses. With counter 0 only level 0 is open.
            bool open = i <= counter;
            Assert.Equal(open, levels[i].GetComponent<Button>()!.interactable);
            Assert.Equal(!open, Harness.Named(levels[i], "lockShade").activeSelf);
            Assert.Equal(!open, Harness.Named(levels[i], "lockIcon").activeSelf);
            Assert.Equal(i == counter, levels[i].GetComponent<HighlightPulse>()!.enabled);
        }

        h.Press("LevelSelectionOilTanker(" + pick + ")");
        Assert.Equal(pick, PlayerPrefs.GetInt("levelID"));
        // Collecting the indices of all pulsing levels proves two things at once: the picked level
        // pulses and the earlier one has stopped. For counter 4 and pick 2 the list goes from 4 to
        // 2.
        Assert.Equal(new[] { pick }, Enumerable.Range(0, levels.Count).Where(i => levels[i].GetComponent<HighlightPulse>()!.enabled));
        Assert.True(Harness.Shown("garagePanel"));
        // the event carries the mode's unlock counter, not the level picked
        Assert.Equal("OilTankerLevel-Selected" + counter, h.analytics.events[^1]);
    }

    [Fact]
    public void Car_transport_levels_lead_to_the_garage_too()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        // Car transport has an unlock counter of its own; at 1 it opens level 1, which is pressed
        // next.
        PlayerPrefs.SetInt("CarTransport", 1);
        h.PressAll("Modes", "SelectModes(1)", "LevelSelectionCarTransport(1)");
        Assert.Equal(1, PlayerPrefs.GetInt("ModeID"));
        Assert.Equal(1, PlayerPrefs.GetInt("levelID"));
        Assert.Equal(1, PlayerPrefs.GetInt("LoadScene"));
        Assert.True(Harness.Shown("garagePanel"));
        Assert.Equal(new[] { "CarTransportMode-Selected", "GarageSelected", "CarTransportLevel-Selected1" }, h.analytics.events.TakeLast(3));
    }
}
