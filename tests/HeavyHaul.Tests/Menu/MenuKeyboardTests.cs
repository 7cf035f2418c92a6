/*
 * Plays the menu by key presses and checks who receives them. Whatever lies on top, be it a
 * notice, a full-screen ad or a focused text field, must take the keys before the panel beneath,
 * so the tests press keys that would visibly change that panel and check that it stayed as it was.
 * A table of key sequences then opens the menu's states, looks for pressable buttons without a key
 * and tries Escape. The last test covers volume keys and typing the name.
 */
using HeavyHaul.Ads;
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;

namespace HeavyHaul.Tests;

/// <summary>The menu played from the keyboard: notices keep the keys to themselves, every button has its key,
/// Escape goes back.</summary>
public class MenuKeyboardTests
{
    [Fact]
    public void Under_the_privacy_notice_only_its_own_keys_act()
    {
        using var h = Harness.Menu();
        h.Run(1.2f);
        // the gear, Back, store and rewards keys of the menu behind the notice
        foreach (var k in new[] { KeyCode.O, KeyCode.Escape, KeyCode.S, KeyCode.D }) h.Key(k);
        Assert.True(Harness.Shown("privacyPolicy"));
        Assert.False(Harness.Shown("settingPanel"));
        Assert.False(Harness.Shown("storePanel"));
        Assert.False(Harness.Shown("rewardPanel"));
        Assert.False(h.menu.panelName!.gameObject.activeSelf);

        h.Key(KeyCode.Return);
        Assert.Equal("Yes", PlayerPrefs.GetString("PRIVACY"));
        Assert.True(Harness.Shown("menuPanel"));
        // The same key that did nothing under the notice now opens the settings, so the earlier
        // silence came from the notice and not from a dead key.
        h.Key(KeyCode.O);
        Assert.True(Harness.Shown("settingPanel"));
    }

    [Fact]
    public void The_not_enough_coins_notice_takes_Escape_and_Return_and_the_garage_waits_behind_it()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        h.PressAll("Modes", "SelectModes(0)", "LevelSelectionOilTanker(0)");
        h.Key(KeyCode.RightArrow);
        h.Run(1.6f);
        Assert.Equal(1, h.menu.currentID);
        h.Key(KeyCode.Return); // buy: 500 coins are not enough
        Assert.True(Harness.Shown("notEnoughCashPanel"));

        h.Key(KeyCode.Return);     // the garage's buy key, under the notice
        h.Key(KeyCode.RightArrow); // the carousel, under the notice
        // The arrow would have moved to truck 2 had it reached the carousel.
        Assert.Equal(1, h.menu.currentID);
        h.Key(KeyCode.Escape);
        Assert.False(Harness.Shown("notEnoughCashPanel"));
        Assert.True(Harness.Shown("garagePanel"));
        // Escape went to the notice alone: a Back from the garage would have left level selection
        // on show and backCount at 6.
        Assert.Equal(4, h.menu.backCount);
        Assert.Equal(500, PlayerPrefs.GetInt("totalCoins"));
    }

    [Fact]
    public void A_full_screen_ad_keeps_the_keys_until_Escape_closes_it_then_Escape_is_Back_again()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        // Waits up to 1200 frames for an interstitial to load. If none does, the loop ends quietly
        // and the check for an ad on screen fails instead.
        for (int i = 0; i < 1200 && !(AdmobAds.Live?.IsInterstitialAvailable() ?? false); i++) h.Frames(1);
        h.Key(KeyCode.Return); // PLAY: the mode panel, with an interstitial over it
        h.Run(1f);
        Assert.NotNull(MobileAds.adOnScreen);
        h.Key(KeyCode.Escape); // the ad cannot be closed yet, and Back is beneath it
        h.Key(KeyCode.Alpha1);
        Assert.NotNull(MobileAds.adOnScreen);
        Assert.True(Harness.Shown("modePanel"));
        // Had a key slipped through, Escape would have led to the main menu or Alpha1 to the oil
        // tanker levels, with backCount 6.
        Assert.Equal(5, h.menu.backCount);

        // The ad opened during the second run above, so a further full CloseDelay is sure to pass
        // the moment it may be closed.
        h.Run(HouseAdView.CloseDelay);
        h.Key(KeyCode.Escape);
        Assert.Null(MobileAds.adOnScreen);
        Assert.True(Harness.Shown("modePanel"));
        h.Key(KeyCode.Escape);
        Assert.True(Harness.Shown("menuPanel"));
    }

    /// <summary>Key presses that open each menu state from the main menu, and what Escape shows then.</summary>
    [Theory]
    [InlineData("", "menuPanel", null)]
    [InlineData("O", "settingPanel", "menuPanel")]
    [InlineData("P", "avatarPanel", "menuPanel")]
    [InlineData("S", "storePanel", "menuPanel")]
    [InlineData("D", "rewardPanel", "menuPanel")]
    [InlineData("Return", "modePanel", "menuPanel")]
    [InlineData("Return Alpha1", "oilTankerPanel", "modePanel")]
    [InlineData("Return Alpha2", "carTransportPanel", "modePanel")]
    [InlineData("Return Alpha1 Alpha1", "garagePanel", "oilTankerPanel")]
    [InlineData("Return Alpha1 Alpha1 C", "colorBar", "garagePanel")]
    [InlineData("Return Alpha1 Alpha1 R", "rimsBar", "garagePanel")]
    [InlineData("Return Alpha1 Alpha1 C Alpha3", "UnlockCarColor", "garagePanel")]
    [InlineData("Return Alpha1 Alpha1 RightArrow", "UnLockTrucks", "oilTankerPanel")]
    public void Every_shown_button_has_a_key_and_Escape_goes_back(string keys, string shown, string? afterEscape)
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        // Names must match KeyCode members. The empty row yields no keys, so it checks the main
        // menu itself and stops before the Escape part.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            h.Key(Enum.Parse<KeyCode>(k));
            h.Run(1.6f); // the carousel rests 1.5 s after a move; an interstitial shows after 0.5 s
            // An ad left open would swallow the next key of the sequence.
            h.CloseAdOnScreen();
        }
        Assert.True(Harness.Shown(shown), $"{shown} after {keys}");

        var ui = UiSystem.Current!;
        ui.Refresh();
        var keyless = new List<string>();
        var canvas = Harness.Object("MenuCanvas");
        foreach (var b in canvas.GetComponentsInChildren<Button>())
        {
            // Only buttons a player could press now count: interactable, shown, and topmost at
            // their own centre. A button covered by another panel is skipped, since its key is
            // meant to rest.
            if (!b.interactable || !ui.IsShown(b.gameObject) || ui.ElementAt(Centre(b)) != b.gameObject) continue;
            if (b.hotkey == KeyCode.None && b.altHotkey == KeyCode.None) keyless.Add(b.gameObject.name);
        }
        Assert.Empty(keyless);

        if (afterEscape is null) return;
        h.Key(KeyCode.Escape);
        Assert.True(Harness.Shown(afterEscape), $"{afterEscape} after Escape from {shown}");
    }

    [Fact]
    public void Volumes_step_by_keys_and_the_name_is_typed_and_saved_from_the_keyboard()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        h.Key(KeyCode.O);
        h.Key(KeyCode.Equals);
        h.Key(KeyCode.Equals);
        h.Key(KeyCode.Comma);
        // Equals and Minus move BGValue while Comma moves MusicValue. Four decimals absorb the
        // rounding of repeated float steps.
        Assert.Equal(0.6f, PlayerPrefs.GetFloat("BGValue"), 4);
        Assert.Equal(0.9f, PlayerPrefs.GetFloat("MusicValue"), 4);
        // Twelve presses are meant to run into the lower end: the volume stops at 0 and does not
        // turn negative.
        for (int i = 0; i < 12; i++) h.Key(KeyCode.Minus);
        Assert.Equal(0f, PlayerPrefs.GetFloat("BGValue"), 4);
        h.Key(KeyCode.Escape);

        h.Key(KeyCode.P);
        h.Key(KeyCode.Tab);
        Assert.True(h.menu.display!.isFocused);
        // while typing, letters are the name's and Escape only ends the edit
        h.keys.Type("Sam");
        // Type feeds characters and Key presses a key. Outside the field S opens the store; here
        // the panel must stay and the text must not change.
        h.Key(KeyCode.S);
        h.Frames(2);
        Assert.Equal("Sam", h.menu.display.text);
        Assert.True(Harness.Shown("avatarPanel"));
        h.Key(KeyCode.Escape);
        Assert.False(h.menu.display.isFocused);
        Assert.True(Harness.Shown("avatarPanel"));
        // Ending the edit with Escape stores nothing, though the field keeps its text.
        Assert.Equal("GUEST", PlayerPrefs.GetString("user_name"));

        // Return in the field saves the name
        h.Key(KeyCode.Tab);
        // Typing goes on after the text already there: "Sam" and "my" give "Sammy".
        h.keys.Type("my");
        h.Frames(2);
        h.Key(KeyCode.Return);
        Assert.Equal("Sammy", PlayerPrefs.GetString("user_name"));
        Assert.Equal("Sammy", h.menu.profileName!.text);
        h.Key(KeyCode.Escape);
        Assert.True(Harness.Shown("menuPanel"));
    }

    /// <summary>
    /// Centre in screen coordinates, as the hit test above expects. The component must sit on an
    /// object with a RectTransform.
    /// </summary>
    private static System.Numerics.Vector2 Centre(Component c)
    {
        var rt = c.GetComponent<RectTransform>()!;
        return rt.screenRect.center;
    }
}
