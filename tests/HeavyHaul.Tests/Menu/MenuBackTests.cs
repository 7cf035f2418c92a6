/*
 * Checks where the Back button leads from the states that backCount numbers 0 to 8, and which
 * number it leaves behind. In the table-driven test each row starts a fresh menu, presses its way
 * to a state, presses Back once and compares panels, title and backCount. The other test presses
 * Back three times in one menu, because there the outcome also depends on a colour bar left open
 * earlier.
 */
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>The Back button's nine states, each reached the way a player reaches it.</summary>
public class MenuBackTests
{
    /// <summary>
    /// Modes, oil tanker, level 0: the presses that end in the garage with backCount 4.
    /// </summary>
    private const string Garage = "Modes,SelectModes(0),LevelSelectionOilTanker(0)";

    /// <summary>
    /// backCount does not simply follow the open panel: rows 0 to 3 leave it unchanged though their
    /// panel has closed. Row 4 goes from 4 to 6 because Back from the garage lands on level
    /// selection, whose own Back (row 6) leads to 5, the mode panel.
    /// </summary>
    public static TheoryData<int, string, string, string, string?, int> States => new()
    {
        // state, presses to get there, shown after Back, hidden after Back, title after Back (null: no title), backCount after
        { 0, "Setting", "menuPanel,Setting,profileImage", "settingPanel,Back,panelName", null, 0 },
        { 1, "Avatar", "menuPanel,Setting,profileImage", "avatarPanel,Back,panelName", null, 1 },
        { 2, "Store", "menuPanel,Setting,profileImage", "storePanel,Back,panelName", null, 2 },
        { 3, "DailyRewards", "menuPanel,Setting,profileImage", "rewardPanel,Back,panelName", null, 3 },
        { 4, Garage, "oilTankerPanel,Back", "garagePanel,menuPanel", "LEVEL SELECTION", 6 },
        { 5, "Modes", "menuPanel,Setting,profileImage", "modePanel,Back,panelName", null, 4 },
        { 6, "Modes,SelectModes(1)", "modePanel,Back", "carTransportPanel,oilTankerPanel", "MODES", 5 },
        { 7, Garage + ",Color", "garagePanel,Color", "colorBar,handIndication", "GARAGE", 4 },
        { 8, Garage + ",Rims", "garagePanel,Rims", "rimsBar,colorBar", "GARAGE", 4 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Back_leaves_each_state_as_its_table_says(int state, string presses, string shown, string hidden, string? title, int after)
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        h.PressAll(presses.Split(','));
        Assert.Equal(state, h.menu.backCount);

        h.Press("Back");
        foreach (var n in shown.Split(',')) Assert.True(Harness.Shown(n), n + " should be shown");
        foreach (var n in hidden.Split(',')) Assert.False(Harness.Shown(n), n + " should be hidden");
        if (title is null) Assert.False(Harness.Shown("panelName"));
        else Assert.Equal(title, h.menu.panelName!.text);
        Assert.Equal(after, h.menu.backCount);
    }

    [Fact]
    public void A_colour_bar_left_open_across_the_mode_panel_is_closed_by_Back_from_the_garage()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        h.PressAll(Garage.Split(','));
        h.PressAll("Color", "SetTruckColor(2)");
        // off to the mode panel and back through level selection with the bar still open
        h.PressAll("Modes", "SelectModes(0)", "LevelSelectionOilTanker(0)");
        Assert.True(Harness.Shown("colorBar"));
        Assert.Equal(4, h.menu.backCount);

        // With the bar open, this Back closes bar and garage together but leaves backCount at 4,
        // so the second Back brings it to 6 and the third reaches the mode panel.
        h.Press("Back");
        Assert.True(Harness.Shown("oilTankerPanel"));
        Assert.False(Harness.Shown("garagePanel"));
        Assert.False(h.menu.isColor);
        Assert.Equal(4, h.menu.backCount);
        // closing the bar dropped the unbought preview
        Assert.Equal(h.menu.truckColors[5], h.menu.truckMaterials[0].color);

        h.Press("Back");
        Assert.True(Harness.Shown("oilTankerPanel"));
        Assert.Equal("LEVEL SELECTION", h.menu.panelName!.text);
        Assert.Equal(6, h.menu.backCount);

        h.Press("Back");
        Assert.True(Harness.Shown("modePanel"));
        Assert.Equal("MODES", h.menu.panelName!.text);
        Assert.Equal(5, h.menu.backCount);
    }
}
