using HeavyHaul.Platform;

namespace HeavyHaul.Menu;

// TODO(merge): the sound manager, ad facade, analytics, links opener, daily-rewards calendar and first-run
// initialisation live on other branches. Until they land, the menu reaches them only through the
// methods below, which do nothing yet; MenuSound stands in for SoundType with the same names.
internal enum MenuSound
{
    MenuMusic, ButtonPressed, VirtualItemPurchased, CurrencyItemPurchase, backSound, truckSound, coinsSound,
    levelSound, tollPlazaSound, colorButtonSound, unLockSound, panelOpenSound,
}

public sealed partial class MenuManager
{
    private void RunFirstRunInitialisation() { /* TODO(merge): frame first-run helper; sets profileName "GUEST" */ }
    private static bool SoundManagerPresent() => false; // TODO(merge): SoundManager.Instance
    private static void PlaySfx(MenuSound s) { /* TODO(merge): SoundManager.Instance.PlaySingleSFX */ }
    private static void PlayMusic(MenuSound s) { /* TODO(merge): SoundManager.Instance.PlayMusicLoop */ }
    private static void SetMusicSourceVolume(float v) { /* TODO(merge): SoundManager.Instance.BgAudioSource.volume */ }
    private static void SetBgVolume(float v) { /* TODO(merge): SoundManager.Instance.ChangeBgVolume */ }
    private static void SetSfxVolume(float v) { /* TODO(merge): SoundManager.Instance.ChangeSfxVolume */ }
    private static void AdShowBannerTop() { /* TODO(merge): admanager.Instance.showBannerTop */ }
    private static void AdHideBoxBanner() { /* TODO(merge): admanager.Instance.hideBoxBanner */ }
    private static void AdShowInterstitial() { /* TODO(merge): admanager.Instance.ShowGenericVideoAd */ }
    private static void AdShowRewarded(int id) { /* TODO(merge): admanager.Instance.ShowRewardedVideAdGeneric */ }
    private static void LogEvent(string name) { /* TODO(merge): analytics facade */ }
    private static void OpenPage(string url) { /* TODO(merge): links opener */ }
    private static void KeepScreenAwake() { /* the desktop host keeps the screen awake while the game runs */ }
    private void InitialiseCalendar() { /* TODO(merge): daily-rewards calendar */ }
    private void OpenCalendar() { /* TODO(merge): CP.Initialize(calendar days, current day, waiting time expired) */ }
    internal void OpenCalendarAgain() => OpenCalendar();
    internal void ClaimedDailyReward() => PlaySfx(MenuSound.CurrencyItemPurchase);
    internal static TimeSpan CalendarWait() => TimeSpan.Zero; // TODO(merge): calendar's time until the next claim
    internal static bool CalendarReady() => true; // TODO(merge): calendar's waiting time expired
    internal static int CalendarClaim() => 0; // TODO(merge): calendar claim
}
