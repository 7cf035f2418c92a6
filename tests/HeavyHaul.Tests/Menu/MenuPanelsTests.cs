/*
 * Checks that the settings, profile and daily reward panels store a choice and show it at once.
 * Each test opens its panel from a fresh menu, acts through the buttons or sliders, and compares
 * PlayerPrefs with the sprites, texts and marks on screen. The settings test also restarts the
 * game on the same data to see that the values return.
 */
using HeavyHaul.Frame;
using HeavyHaul.Menu;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>Settings, profile and daily rewards.</summary>
public class MenuPanelsTests
{
    [Fact]
    public void Settings_are_stored_at_once_and_an_unknown_scheme_is_stored_but_marks_nothing()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        var mm = h.menu;
        h.Press("Setting");
        Assert.Equal("SETTINGS", mm.panelName!.text);

        h.Press("Controls(0)");
        Assert.Equal(0, PlayerPrefs.GetInt("Control"));
        Assert.Same(mm.controlSelected, mm.arrowBtn!.GetComponent<Image>()!.sprite);
        Assert.Same(mm.controlImg, mm.steeringBtn!.GetComponent<Image>()!.sprite);
        // Called directly with a scheme outside the two buttons. The number is stored, yet the
        // arrow button keeps the mark it got from Controls(0).
        mm.Controls(3);
        Assert.Equal(3, PlayerPrefs.GetInt("Control"));
        Assert.Same(mm.controlSelected, mm.arrowBtn!.GetComponent<Image>()!.sprite);

        h.Press("Quality(2)");
        Assert.Equal(2, PlayerPrefs.GetInt("Quality"));
        Assert.Same(mm.qualitySelected, mm.highQualityBtn!.GetComponent<Image>()!.sprite);
        Assert.Same(mm.qualityImg, mm.lowQualityBtn!.GetComponent<Image>()!.sprite);

        // The pairing is easy to misread: soundSlider sets BGValue and the background source,
        // musicSlider sets MusicValue and the effects source.
        h.Slide("soundSlider", 0.7f);
        h.Slide("musicSlider", 0.25f);
        Assert.Equal(0.7f, PlayerPrefs.GetFloat("BGValue"), 4);
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("MusicValue"), 4);
        Assert.Equal(0.7f, SoundManager.Instance!.BgAudioSource!.volume, 4);
        Assert.Equal(0.25f, SoundManager.Instance!.SfxAudioSource!.volume, 4);

        // the values are on disk for the next run
        h.Frames(2);
        // From here on the menu must be read through h.menu; mm still points to the one from
        // before the restart.
        h.Reboot();
        h.Run(1.5f);
        Assert.Equal(0.7f, h.menu.soundSlider!.value, 4);
        Assert.Same(h.menu.qualitySelected, h.menu.highQualityBtn!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Choosing_avatar_2_moves_the_mark_and_updates_the_pictures()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        var mm = h.menu;
        h.Press("Avatar");
        Assert.Equal("PLAYER PROFILE", mm.panelName!.text);
        // In an avatar button child 0 holds the picture and child 1 the mark. Avatar 0 is marked
        // at the start.
        Assert.True(mm.avatarButtons[0].transform.GetChild(1).gameObject.activeSelf);

        h.Press("SelectAvatar_fun(2)");
        Assert.Equal(2, PlayerPrefs.GetInt("Avatar"));
        var picture = mm.avatarButtons[2].transform.GetChild(0).GetComponent<Image>()!.sprite;
        Assert.Same(picture, mm.selectAvatar!.sprite);
        Assert.Same(picture, mm.topAvatar!.transform.GetChild(0).GetComponent<Image>()!.sprite);
        // Checking the whole row proves that the mark left avatar 0 as well as reaching avatar 2.
        for (int i = 0; i < mm.avatarButtons.Count; i++)
            Assert.Equal(i == 2, mm.avatarButtons[i].transform.GetChild(1).gameObject.activeSelf);
    }

    /// <summary>
    /// In the second row the two control characters are dropped first and the rest is cut at 16:
    /// "Ana" 3, "Kowalska" 8, "-" 1 and "Smit" 4.
    /// </summary>
    [Theory]
    [InlineData("Big Rig Bob", "Big Rig Bob")]
    [InlineData("Ana\u0007\tKowalska-Smith-Jones", "AnaKowalska-Smit")]
    [InlineData("", "")]
    public void The_name_takes_printable_characters_up_to_16_and_an_empty_name_is_stored_empty(string typed, string stored)
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        h.Press("Avatar");
        // The empty row presses Create with the field untouched.
        if (typed.Length > 0) h.Type("display", typed);
        h.Press("Create");
        Assert.Equal(stored, PlayerPrefs.GetString("user_name"));
        Assert.Equal(stored, h.menu.profileName!.text);
    }

    [Fact]
    public void The_daily_reward_is_claimed_once_and_the_balance_follows()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        h.Press("DailyRewards");
        Assert.Equal("DAILY REWARDS", h.menu.panelName!.text);
        // Read from the calendar, so the expected sum follows if the first day's coins change.
        var first = MenuManager.Calendar.days[0].coins;
        h.Press("Claim");
        Assert.Equal(500 + first, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal((500 + first).ToString(), h.menu.totalCashTxt!.text);
        Assert.True(h.menu.CP!.claimedMarks[0].activeSelf);
        // the next day waits: the button rests
        Assert.Equal(UiActionStatus.NotInteractable, h.TryPress("Claim"));
        Assert.Equal(500 + first, PlayerPrefs.GetInt("totalCoins"));
    }
}
