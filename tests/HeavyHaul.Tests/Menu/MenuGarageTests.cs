/*
 * Exercises the garage: the truck carousel, buying trucks, colours and rims with coins, and
 * earning them by rewarded videos. InGarage brings a fresh menu to the garage with truck 0 shown,
 * and NextTruck moves on and waits until the arrows work again. The tests then press buttons and
 * compare three places that must agree: the stored keys, the menu's own fields and the objects on
 * show. In keys such as Color7_0 the first number is the item and the last is the truck.
 */
using HeavyHaul.Ads;
using HeavyHaul.Content.Menu;
using HeavyHaul.Content.Trucks;
using HeavyHaul.Menu;
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;

namespace HeavyHaul.Tests;

public class MenuGarageTests
{
    /// <summary>
    /// Returns a running harness that the caller owns and must dispose. Level 0 is used because it
    /// is open on a first run, and the balance starts at 500 coins.
    /// </summary>
    private static Harness InGarage()
    {
        var h = Harness.Menu();
        h.AcceptPrivacy();
        h.PressAll("Modes", "SelectModes(0)", "LevelSelectionOilTanker(0)");
        return h;
    }

    /// <summary>
    /// Runs 1.6 s after the press, just past the 1.5 s rest of the arrows, so calls can follow one
    /// another directly.
    /// </summary>
    private static void NextTruck(Harness h)
    {
        h.Press("Next");
        h.Run(1.6f);
    }

    /// <summary>
    /// The exact price and one coin less pin the limit: having just enough buys the truck and
    /// leaves 0. Truck ids count from 0, which is why id 2 costs Truck3Price.
    /// </summary>
    [Theory]
    [InlineData(MenuScene.Truck3Price, true)]
    [InlineData(MenuScene.Truck3Price - 1, false)]
    public void Buying_truck_2_needs_and_costs_its_price(int coins, bool bought)
    {
        using var h = InGarage();
        NextTruck(h);
        NextTruck(h);
        Assert.Equal(2, h.menu.currentID);
        Assert.True(Harness.Shown("UnLockTrucks"));
        Assert.False(Harness.Shown("LoadGame"));
        Assert.Equal(MenuScene.Truck3Price + " Coins", h.menu.priceTxt!.text);
        h.SetCoins(coins);

        h.Press("UnLockTrucks");
        Assert.Equal(bought, Harness.Shown("LoadGame"));
        Assert.Equal(!bought, Harness.Shown("notEnoughCashPanel"));
        // The value 5 marks an owned item, for trucks as for colours and rims; a key never written
        // reads as 0.
        Assert.Equal(bought ? 5 : 0, PlayerPrefs.GetInt("Car_2_Unlock"));
        Assert.Equal(bought ? 0 : coins, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal((bought ? 0 : coins).ToString(), h.menu.totalCashTxt!.text);
        // Passing locked trucks stores no choice, so CarON exists only if the purchase went
        // through.
        Assert.Equal(bought, PlayerPrefs.HasKey("CarON"));
        if (bought) Assert.Equal(2, PlayerPrefs.GetInt("CarON"));
        else
        {
            h.Press("HideNotEnoughCash");
            Assert.False(Harness.Shown("notEnoughCashPanel"));
        }
    }

    [Fact]
    public void The_carousel_wraps_round_and_its_arrows_rest_while_the_view_changes()
    {
        using var h = InGarage();
        var mm = h.menu;
        h.Press("Previous");
        Assert.Equal(3, mm.currentID);
        Assert.True(Harness.Shown("orbitView3"));
        Assert.False(Harness.Shown("orbitView0"));
        Assert.Equal(UiActionStatus.NotInteractable, h.TryPress("Next"));
        // The orbit camera stays off until the change of view is over, the same 1.5 s for which
        // the arrows rest.
        Assert.False(mm.TrucksDatas[3].r_camera!.enabled);

        h.Run(1.5f);
        Assert.True(mm.TrucksDatas[3].r_camera!.enabled);
        Assert.Equal(MenuScene.OrbitSpeed, mm.TrucksDatas[3].r_camera!.y);
        // the orbiting view turns at 12.5 degrees per second
        var rig = mm.TrucksDatas[3].r_camera!.transform;
        float before = rig.localEulerAngles.Y;
        h.Run(2f);
        // Two seconds at 12.5 degrees make 25. DeltaAngle is needed because the angle wraps at
        // 360: from 350 to 15 a plain subtraction would give -335. Precision 0 compares whole
        // degrees.
        Assert.Equal(25f, Mathf.DeltaAngle(before, rig.localEulerAngles.Y), 0);

        h.Press("Next");
        Assert.Equal(0, mm.currentID);
        Assert.Equal(0, PlayerPrefs.GetInt("CarON"));
    }

    [Fact]
    public void A_colour_preview_shows_the_buy_button_and_the_hand_and_closing_the_bar_restores_the_applied_paint()
    {
        using var h = InGarage();
        var mm = h.menu;
        h.Press("Color");
        Assert.True(Harness.Shown("sideView0"));
        Assert.False(Harness.Shown("orbitView0"));
        Assert.Equal("Color-Selected", h.analytics.events[^1]);

        h.Press("SetTruckColor(2)");
        Assert.Equal(mm.truckColors[2], mm.truckMaterials[0].color);
        Assert.True(Harness.Shown("UnlockCarColor"));
        Assert.True(Harness.Shown("handIndication"));
        // The model takes over the material's colour in its frame update, so the body is read one
        // frame after the press.
        h.Frames(1);
        // the truck model follows its paint
        var body = mm.TrucksDatas[0].truckModel!.transform.Find("body")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(mm.truckColors[2], body.color);

        // The same button opens and closes the bar. Closing it puts back colour 5, the applied
        // one, and the stored ColorNO_0 has not followed the preview.
        h.Press("Color");
        Assert.Equal(mm.truckColors[5], mm.truckMaterials[0].color);
        Assert.False(Harness.Shown("handIndication"));
        Assert.True(Harness.Shown("orbitView0"));
        Assert.Equal(5, PlayerPrefs.GetInt("ColorNO_0"));
    }

    /// <summary>
    /// 499 and 500 lie on both sides of the balance needed. What is taken off is ColorPrice, so the
    /// remaining coins are worked out from that constant.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void Buying_a_colour_needs_a_balance_of_500(int coins, bool bought)
    {
        using var h = InGarage();
        h.SetCoins(coins);
        h.PressAll("Color", "SetTruckColor(7)", "UnlockCarColor");
        Assert.Equal(!bought, Harness.Shown("notEnoughCashPanel"));
        Assert.Equal(bought ? 5 : 0, PlayerPrefs.GetInt("Color7_0"));
        Assert.Equal(bought ? 7 : 5, PlayerPrefs.GetInt("ColorNO_0"));
        Assert.Equal(bought ? coins - MenuScene.ColorPrice : coins, PlayerPrefs.GetInt("totalCoins"));
        if (bought)
        {
            // The mark has to move, not just appear: colour 7 gains it and colour 5, applied until
            // now, loses it.
            Assert.True(Harness.Named(h.menu.colorsButtons[7], "applied").activeSelf);
            Assert.False(Harness.Named(h.menu.colorsButtons[5], "applied").activeSelf);
            Assert.True(h.menu.TrucksDatas[0].particle[0].GetComponent<ParticleSystem>()!.isPlaying);
        }
    }

    [Fact]
    public void A_rim_bought_goes_on_the_wheels_as_its_hub_style()
    {
        using var h = InGarage();
        h.SetCoins(800);
        h.PressAll("Rims", "setCarRims(4)", "UnlockCarRims");
        h.Frames(1);
        Assert.Equal(4, PlayerPrefs.GetInt("RimsNO_0"));
        Assert.Equal(5, PlayerPrefs.GetInt("Rims4_0"));
        Assert.Equal(800 - MenuScene.RimPrice, PlayerPrefs.GetInt("totalCoins"));
        var look = h.menu.TrucksDatas[0].truckModel!.GetComponent<TruckLook>()!;
        Assert.Equal(4, look.rimIndex);
        // Compared by reference: the wheels are expected to share the one mesh kept for style 4,
        // not to carry copies.
        Assert.All(look.hubRenderers, r => Assert.Same(TruckModels.HubMesh(4), r.mesh));
        Assert.Equal("Rims-Selected", h.analytics.events[^1]);
    }

    [Fact]
    public void A_colour_video_while_nothing_is_previewed_owns_and_applies_colour_0_and_owns_colour_4()
    {
        using var h = InGarage();
        h.WaitForRewardedAd();
        h.Press("Color");
        // With no preview yet, tmpColorID is 0 although colour 5 is applied. The video's reward
        // goes by this id, which is why colour 0 ends up owned and applied below.
        Assert.Equal(0, h.menu.tmpColorID);
        h.Press("RewardedVideo(0)");
        Assert.Equal("Watch Video", h.analytics.events[^1]);
        h.Run(0.7f);
        Assert.IsType<RewardedAd>(MobileAds.adOnScreen);
        h.CloseAdOnScreen();
        h.Run(1.2f);

        Assert.Equal(5, PlayerPrefs.GetInt("Color0_0"));
        Assert.Equal(5, PlayerPrefs.GetInt("Color4_0"));
        Assert.Equal(0, PlayerPrefs.GetInt("ColorNO_0"));
        Assert.Equal(500, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal(h.menu.truckColors[0], h.menu.truckMaterials[0].color);
        Assert.True(h.menu.colorsButtons[0].transform.GetChild(1).gameObject.activeSelf);
    }

    [Fact]
    public void A_truck_video_owns_the_shown_truck_without_coins()
    {
        using var h = InGarage();
        h.WaitForRewardedAd();
        NextTruck(h);
        // The 2 is the id of the reward, not of a truck. The truck granted is the one on show, id
        // 1 after a single step.
        h.Press("RewardedVideo(2)");
        h.Run(0.7f);
        h.CloseAdOnScreen();
        Assert.Equal(5, PlayerPrefs.GetInt("Car_1_Unlock"));
        Assert.Equal(1, PlayerPrefs.GetInt("CarON"));
        Assert.Equal(500, PlayerPrefs.GetInt("totalCoins"));
        Assert.True(Harness.Shown("LoadGame"));
    }

    /// <summary>
    /// Id 1 adds 500 to the starting 500; ids 3 and 5 leave the balance alone.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(3, 500)]
    [InlineData(5, 500)]
    public void Rewards_in_the_menu_grant_coins_for_id_1_only(int rewardId, int coinsAfter)
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        h.WaitForRewardedAd();
        // Reward 1 is reached through its store button; the other ids are asked of the ad manager
        // directly.
        if (rewardId == 1)
        {
            h.Press("Store");
            h.Press("RewardedVideo(1)");
        }
        else admanager.Current!.ShowRewardedVideAdGeneric(rewardId);
        h.Run(0.7f);
        Assert.IsType<RewardedAd>(MobileAds.adOnScreen);
        h.CloseAdOnScreen();

        // The id is stored for the rewards that grant no coins here as well.
        Assert.Equal(rewardId, PlayerPrefs.GetInt("RewardKey"));
        Assert.Equal(coinsAfter, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal(coinsAfter.ToString(), h.menu.totalCashTxt!.text);
        Assert.Empty(h.Errors);
    }
}
