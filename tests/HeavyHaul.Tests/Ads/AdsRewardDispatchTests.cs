/*
 * Checks that a finished rewarded video reaches the right controller. The reward id travels
 * through PlayerPrefs under admanager.RewardKey, and rewardOfRewardedVideo reads it and calls the
 * receiver held in RewardTargets. The fakes register themselves there in OnEnable and log each
 * call as text, so a test can compare both what was called and what was left alone.
 */
using HeavyHaul.Ads;
using HeavyHaul.Platform;
using HeavyHaul.Platform.AdSdk;

namespace HeavyHaul.Tests;

public class AdsRewardDispatchTests
{
    /// <summary>
    /// Its currentID of 2 selects the preference keys ending in _2, which the colour test seeds and
    /// reads back.
    /// </summary>
    private sealed class FakeMenu : Behaviour, IMenuRewardReceiver
    {
        public readonly List<string> calls = new();
        public int currentID => 2;
        public override void OnEnable() => RewardTargets.menu = this;
        // what the garage sees when the colour reward reaches it
        public void WatchColorUnLock() => calls.Add($"colour {PlayerPrefs.GetInt("Color4_2")} {PlayerPrefs.GetInt("ColorNO_2")}");
        public void getCash() => calls.Add("cash");
        public void WatchUnLockTruck() => calls.Add("truck");
    }

    private sealed class FakeGameplay : Behaviour, IGameplayRewardReceiver
    {
        public readonly List<string> calls = new();
        public override void OnEnable() => RewardTargets.gameplay = this;
        public void FillOIWatch() => calls.Add("fuel");
    }

    /// <summary>
    /// Ids 0 to 2 go to the menu and 3 to the gameplay, while 5 and -1 reach neither. For id 0 the
    /// text holds both preferences as they stand during the call, so they must be written before
    /// the receiver is told.
    /// </summary>
    [Theory]
    [InlineData(0, "colour 5 4", "")]
    [InlineData(1, "cash", "")]
    [InlineData(2, "truck", "")]
    [InlineData(3, "", "fuel")]
    [InlineData(5, "", "")]
    [InlineData(-1, "", "")]
    public void Each_reward_id_reaches_its_controller(int id, string menuCall, string gameplayCall)
    {
        Harness.AdsWorld();
        // The seeds 0 and 8 differ from the expected 5 and 4, so a reward that skipped the writes
        // would fail the test.
        PlayerPrefs.SetInt("Color4_2", 0);
        PlayerPrefs.SetInt("ColorNO_2", 8);
        var facade = new GameObject("admanager").AddComponent<admanager>();
        var menu = new GameObject("menu").AddComponent<FakeMenu>();
        var gameplay = new GameObject("gameplay").AddComponent<FakeGameplay>();

        PlayerPrefs.SetInt(admanager.RewardKey, id);
        facade.rewardOfRewardedVideo();

        Assert.Equal(menuCall, string.Join(",", menu.calls));
        Assert.Equal(gameplayCall, string.Join(",", gameplay.calls));
    }

    [Fact]
    public void Menu_rewards_reach_nobody_once_the_menu_scene_is_gone()
    {
        var host = Harness.AdsWorld();
        var facade = new GameObject("admanager").AddComponent<admanager>();
        var menu = new GameObject("menu").AddComponent<FakeMenu>();
        EngineObject.Destroy(menu.gameObject);
        // Gives the engine a step to carry out the destruction before rewards are sent.
        host.Run(0.05f);
        foreach (var id in new[] { 0, 1, 2, 3 })
        {
            PlayerPrefs.SetInt(admanager.RewardKey, id);
            facade.rewardOfRewardedVideo(); // no controller: nothing happens, nothing throws
        }
        Assert.Empty(menu.calls);
        // FakeMenu does not clear this slot itself, so the null shows that a destroyed receiver is
        // dropped without its help.
        Assert.Null(RewardTargets.menu);
    }

    [Fact]
    public void A_rewarded_request_stores_the_reward_id_and_the_shown_ad_grants_it()
    {
        var host = Harness.AdsWorld();
        host.Service();
        var facade = host.Facade();
        var gameplay = new GameObject("gameplay").AddComponent<FakeGameplay>();
        // Leaves time for the rewarded ad to load; a request before that would show nothing.
        host.Run(6);

        facade.ShowRewardedVideAdGeneric(3);
        Assert.Equal(3, PlayerPrefs.GetInt(admanager.RewardKey));
        host.Run(0.6f);
        Assert.IsType<RewardedAd>(MobileAds.adOnScreen);
        // The ad is still on screen here, so the reward is granted on showing and does not wait
        // for the close.
        Assert.Equal(new[] { "fuel" }, gameplay.calls);
    }
}
