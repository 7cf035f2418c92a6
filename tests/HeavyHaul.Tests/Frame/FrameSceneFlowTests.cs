/*
 * Checks the loading panel, from its percentage text to the scene it opens, and the one-second
 * fade to black. The scene tests activate the panel, advance the game and wait for the active
 * scene to change. The fade tests build a hidden object with NewFade and start the fade by
 * activating it, then read the picture's alpha at set times.
 */
using HeavyHaul.Frame;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class FrameSceneFlowTests
{
    /// <summary>
    /// Truncation keeps 0.999 at 99 %, so 100 % appears only when the bar is full. As a float, 0.9
    /// is stored slightly low, and that row makes sure it doesn't drop to 89 %.
    /// </summary>
    [Theory]
    [InlineData(0.457f, "45 %")]
    [InlineData(0f, "0 %")]
    [InlineData(0.999f, "99 %")]
    [InlineData(0.9f, "90 %")]
    [InlineData(1f, "100 %")]
    public void The_percentage_is_the_truncated_whole_percent(float fill, string shown)
        => Assert.Equal(shown, loadingScreen.PercentText(fill));

    [Fact]
    public void Without_a_stored_scene_the_loading_panel_goes_to_the_menu_and_shows_its_progress()
    {
        using var game = Harness.Game(startScene: 1);
        game.Frames(2);
        Assert.False(PlayerPrefs.HasKey("LoadScene"));
        var panel = GameObject.FindIncludingInactive("loadingPanel")!;
        var ls = panel.GetComponent<loadingScreen>()!;
        // Has to be set before the panel is activated, because activation starts the wait.
        ls.LoadingTime = 0f;

        panel.SetActive(true);
        // With no LoadScene key the target is scene 0, and it is already set on activation, before
        // a frame has run.
        Assert.Equal(0, ls.currentScene);
        game.Frames(1);
        Assert.True(game.app.engine.IsLoading); // no wait: the load is under way at once

        var seen = new List<(float fill, string text)>();
        // Collects the bar and its text on each check until the menu is active, and stops before
        // sampling once the scene has changed.
        game.Until(() =>
        {
            if (SceneManager.GetActiveScene().buildIndex == 0) return true;
            seen.Add((ls.LoadingBar!.fillAmount, ls.LoadingPercentage!.text));
            return false;
        });
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Equal(loadingScreen.PercentText(s.fill), s.text));
        Assert.True(seen.Select(s => s.fill).Distinct().Count() > 1, "the bar moved");
        Assert.NotNull(HeavyHaul.Menu.MenuManager.instance);
    }

    [Fact]
    public void The_loading_panel_waits_its_time_in_game_time_before_loading_the_stored_scene()
    {
        using var game = Harness.Game(startScene: 0);
        game.Frames(2);
        var panel = GameObject.FindIncludingInactive("loadingPanel")!;
        var ls = panel.GetComponent<loadingScreen>()!;
        ls.LoadingTime = 0.5f;

        // free roam leaves the menu at once
        Harness.Find<Button>("SelectModes(2)").onClick.Invoke();
        Assert.Equal(1, PlayerPrefs.GetInt("LoadScene"));
        Assert.True(panel.activeSelf);
        Assert.Equal(1, ls.currentScene);

        Time.timeScale = 0f; // stalls while paused
        // Run still advances frames here, but they add no game time, so the 0.5 s wait makes no
        // progress.
        game.Run(1f);
        Assert.False(game.app.engine.IsLoading);
        Time.timeScale = 1f;
        game.Run(0.4f);
        Assert.False(game.app.engine.IsLoading);
        Assert.Equal(0f, ls.LoadingBar!.fillAmount);   // untouched during the wait
        Assert.Equal("0 %", ls.LoadingPercentage!.text);
        // Game time is now 0.55 s in total, just past the wait of 0.5 s.
        game.Run(0.15f);
        Assert.True(game.app.engine.IsLoading);
        game.Until(() => SceneManager.GetActiveScene().buildIndex == 1);
        Assert.NotNull(GameObject.Find("GamePlayManager"));
    }

    private static (FadeScreen fade, Image image) NewFade()
    {
        var go = new GameObject("fadeScreen");
        var image = go.AddComponent<Image>();
        image.color = new Color(0.1f, 0.2f, 0.3f, 1f);
        // Hidden before FadeScreen is added, so that no fade starts until a test shows the object.
        // The colour begins opaque and not black, which lets the tests see that alpha restarts
        // while red, green and blue stay as they were.
        go.SetActive(false);
        var fade = go.AddComponent<FadeScreen>();
        fade.screenFade = image;
        return (fade, image);
    }

    [Fact]
    public void Showing_the_fade_blacks_out_over_one_second_and_a_second_show_changes_nothing()
    {
        using var game = Harness.Game();
        var (fade, image) = NewFade();
        game.Frames(1);

        fade.gameObject.SetActive(true);
        game.Run(0.5f);
        // Alpha follows the elapsed time, about 0.5 after half a second.
        Assert.InRange(image.color.a, 0.45f, 0.55f);
        Assert.Equal((0.1f, 0.2f, 0.3f), (image.color.r, image.color.g, image.color.b));

        fade.gameObject.SetActive(true); // already shown: the first fade goes on
        game.Run(0.4f);
        Assert.InRange(image.color.a, 0.85f, 0.99f);
        game.Run(0.15f);
        Assert.True(image.color.a >= 1f);
        // The last frame may carry alpha slightly past 1, so a small overshoot is accepted.
        Assert.True(image.color.a < 1.05f);
        Assert.Equal(0, game.app.engine.RunningSequenceCount);
    }

    [Fact]
    public void Hiding_mid_fade_clears_at_once_and_the_next_show_takes_a_fresh_second()
    {
        using var game = Harness.Game();
        var (fade, image) = NewFade();
        game.Frames(1);

        fade.gameObject.SetActive(true);
        game.Run(0.5f);
        fade.gameObject.SetActive(false);
        Assert.False(fade.gameObject.activeInHierarchy); // nothing drawn: the picture is clear
        // Hiding must also end the running sequence, or the old fade would go on beside the next
        // one.
        Assert.Equal(0, game.app.engine.RunningSequenceCount);
        game.Run(0.3f);

        fade.gameObject.SetActive(true);
        Assert.True(image.color.a <= Harness.Frame + 1e-4f, $"restarts from transparent, got {image.color.a}");
        game.Run(0.9f);
        // A fade resumed from the earlier 0.5 s would be finished by now, so an alpha below 1
        // proves the fresh start.
        Assert.True(image.color.a < 1f, $"still fading after 0.9 s, got {image.color.a}");
        game.Run(0.15f);
        Assert.True(image.color.a >= 1f);
    }
}
