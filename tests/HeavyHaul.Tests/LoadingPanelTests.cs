using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;
using HeavyHaul.Platform.Autopilot;

namespace HeavyHaul.Tests;

/// <summary>
/// The loading panel is the one way out of a level, and it must always end: a restart from the pause panel of free
/// roam once met the phone's ring, which slows the game to almost nothing, and the panel's wait never ran out.
/// </summary>
public class LoadingPanelTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        Time.timeScale = 1f;
        AdsSettings.Use(null);
        PlayerPrefs.Unbind();
        _dir.Dispose();
    }

    [Fact]
    public void A_restart_of_free_roam_loads_the_level_again_although_the_game_is_slowed_to_almost_nothing()
    {
        var host = new HeadlessHost(new GameOptions { headless = true, dataDir = _dir.path, startScene = -1 });
        LevelLaunch.Start(2, null);
        host.RunFrames(120);
        var first = GamePlayManager.Instance;
        Assert.NotNull(first);
        first!.Restart();
        // the phone's slow motion, set while the panel waits
        Time.timeScale = 0.00001f;
        host.RunFrames(60 * 4);
        Assert.NotSame(first, GamePlayManager.Instance);
        Assert.NotNull(GamePlayManager.Instance);
        Assert.False(GamePlayManager.Instance!.loadingPanel!.activeSelf);
    }

    [Fact]
    public void The_phone_does_not_ring_into_the_loading_panel()
    {
        var host = new HeadlessHost(new GameOptions { headless = true, dataDir = _dir.path, startScene = -1 });
        LevelLaunch.Start(2, null);
        host.RunFrames(120);
        var gm = GamePlayManager.Instance!;
        gm.loadingPanel!.SetActive(true);
        // the ring's countdown runs out while the panel waits
        Phone.PopUpMobile.instance!.timeRemaining = 0f;
        host.RunFrames(2);
        Assert.False(gm.mobilePanel!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_random_player_with_ads_at_every_chance_leaves_no_loading_panel_hanging()
    {
        // the run that found it: pause, an interstitial, restart; then the phone rang during the panel
        var r = Monkey.Run(0, 200, _dir.File("data"), _dir.File("scripts"), ads: AdsTestHost.Unpaced());
        Assert.True(r.faults.Count == 0, $"after {r.events} events:\n{string.Join("\n", r.faults)}\nscript: {r.scriptPath}");
    }
}
