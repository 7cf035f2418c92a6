/*
 * Gives the rest of the menu short calls into sound, ads, analytics and the daily calendar. Sound
 * and ad calls go through a current instance and do nothing while there is none, so callers need
 * no null checks. Calendar calls all reach one shared calendar, which Start initialises before the
 * rewards panel reads it.
 */
using HeavyHaul.Ads;
using HeavyHaul.Frame;
using HeavyHaul.Platform;

namespace HeavyHaul.Menu;

/// <summary>How the menu reaches the shared services: sound, ads, analytics, web pages and the daily calendar.</summary>
public sealed partial class MenuManager : IMenuRewardReceiver
{
    /// <summary>The calendar of the daily-rewards panel.</summary>
    public static DailyRewardsCalendar Calendar => DailyRewardsCalendar.Shared;

    /// <summary>
    /// A field cannot implement an interface property, so this exposes the truck index explicitly.
    /// </summary>
    int IMenuRewardReceiver.currentID => currentID;

    /// <summary>
    /// OnEnable calls this while no "PRIVACY" key is stored, so it can run again until the notice
    /// is accepted.
    /// </summary>
    private void RunFirstRunInitialisation() => FirstRun.Apply(profileName);

    private static bool SoundManagerPresent() => SoundManager.Instance is not null;
    private static void PlaySfx(SoundType s) => SoundManager.Instance?.PlaySingleSFX(s);
    private static void PlayMusic(SoundType s) => SoundManager.Instance?.PlayMusicLoop(s);
    private static void SetBgVolume(float v) => SoundManager.Instance?.ChangeBgVolume(v);
    private static void SetSfxVolume(float v) => SoundManager.Instance?.ChangeSfxVolume(v);

    private static void SetMusicSourceVolume(float v)
    {
        var src = SoundManager.Instance?.BgAudioSource;
        if (src is not null) src.volume = v;
    }

    private static void AdShowBannerTop() => admanager.Current?.showBannerTop();
    private static void AdHideBoxBanner() => admanager.Current?.hideBoxBanner();
    private static void AdShowInterstitial() => admanager.Current?.ShowGenericVideoAd();
    private static void AdShowRewarded(int id) => admanager.Current?.ShowRewardedVideAdGeneric(id);
    private static void LogEvent(string name) => Analytics.LogEvent(name);

    private void InitialiseCalendar() => Calendar.Initialize();

    /// <summary>
    /// Rebuilds the coin list in calendar order on each call, so the popup gets the current day and
    /// waiting state as they stand now.
    /// </summary>
    private void OpenCalendar()
    {
        if (CP is null) return;
        var coins = new List<int>();
        foreach (var d in Calendar.days) coins.Add(d.coins);
        CP.Initialize(coins, Calendar.currentDay, Calendar.IsWaitingTimeExpired());
    }

    internal void OpenCalendarAgain() => OpenCalendar();
    /// <summary>
    /// Plays the sound and adds no coins itself.
    /// </summary>
    internal void ClaimedDailyReward() => PlaySfx(SoundType.CurrencyItemPurchase);
    internal static TimeSpan CalendarWait() => Calendar.TimeUntilNextClaim;
    internal static bool CalendarReady() => Calendar.IsWaitingTimeExpired();
    internal static int CalendarClaim() => Calendar.Claim();
}
