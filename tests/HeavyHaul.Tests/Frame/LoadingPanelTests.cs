using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Tests;

/// <summary>
/// The loading panel is the one way out of a level, and it must always end: a restart from the pause panel of free
/// roam once met the phone's ring, which slows the game to almost nothing, and the panel's wait (in game time)
/// never ran out.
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
    public void A_restart_of_free_roam_with_the_ring_due_loads_the_level_again_and_the_phone_stays_away()
    {
        var host = Harness.Headless(new GameOptions { headless = true, dataDir = _dir.path, startScene = -1 });
        LevelLaunch.Start(2, null);
        host.RunFrames(120);
        var first = GamePlayManager.Instance!;
        // the ring is due while the panel waits its time (in game time: a ring slowed it to almost nothing)
        Phone.PopUpMobile.instance!.timeRemaining = 0.1f;
        first.Restart();
        host.RunFrames(20);
        Assert.False(first.mobilePanel!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        host.RunFrames(60 * 3);
        Assert.NotNull(GamePlayManager.Instance);
        Assert.NotSame(first, GamePlayManager.Instance);
        Assert.False(GamePlayManager.Instance!.loadingPanel!.activeSelf);
    }

    [Fact]
    public void A_random_player_with_ads_at_every_chance_leaves_no_loading_panel_hanging()
    {
        // the run that found it: pause, an interstitial, restart; then the phone rang during the panel
        var r = Monkey.Run(0, 200, _dir.File("data"), _dir.File("scripts"), ads: Harness.Unpaced());
        Assert.True(r.faults.Count == 0, $"after {r.events} events:\n{string.Join("\n", r.faults)}\nscript: {r.scriptPath}");
    }
}
