using System.Globalization;
using HeavyHaul.Platform;

namespace HeavyHaul.Menu;

/// <summary>
/// The daily-rewards calendar in the rewards panel: seven day cards and a claim button. The menu
/// initialises it with the calendar's days, the saved current day and whether the waiting time has expired.
/// </summary>
public sealed class DailyRewardsPopup : Behaviour
{
    /// <summary>Per day: the card, its coin text, the claimed tick, the "today" glow and the dim cover.</summary>
    public List<GameObject> dayCards = new();
    public List<Text> dayCoins = new();
    public List<GameObject> claimedMarks = new();
    public List<GameObject> todayMarks = new();
    public List<GameObject> upcomingShades = new();
    public Button? claimButton;
    public Text? statusText;

    private readonly List<int> _coins = new();
    private int _currentDay;
    private bool _expired;

    /// <summary>Fills the cards: days before the current one are claimed, the current one is ready or waiting.</summary>
    public void Initialize(IReadOnlyList<int> coinsPerDay, int currentDay, bool waitingTimeExpired)
    {
        _coins.Clear();
        _coins.AddRange(coinsPerDay);
        _currentDay = currentDay;
        _expired = waitingTimeExpired;
        Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < dayCards.Count; i++)
        {
            if (i < dayCoins.Count) dayCoins[i].text = i < _coins.Count ? _coins[i].ToString(CultureInfo.InvariantCulture) : "";
            Show(claimedMarks, i, i < _currentDay);
            Show(todayMarks, i, i == _currentDay && _expired);
            Show(upcomingShades, i, i > _currentDay || i == _currentDay && !_expired);
        }
        if (claimButton is not null) claimButton.interactable = _expired;
        if (statusText is not null)
            statusText.text = _expired ? "Today's reward is ready!" : Strings.Format("Next reward in {wait}", ("wait", FormatWait(MenuManager.CalendarWait())));
    }

    public override void Update()
    {
        // the count-down ticks while the panel is open
        if (!_expired && statusText is not null && Time.frameCount % 30 == 0)
        {
            if (MenuManager.CalendarReady()) { _expired = true; Refresh(); }
            else statusText.text = Strings.Format("Next reward in {wait}", ("wait", FormatWait(MenuManager.CalendarWait())));
        }
    }

    /// <summary>Claim button: takes today's coins if the waiting time is over.</summary>
    public void Claim()
    {
        if (!_expired) return;
        int coins = MenuManager.CalendarClaim();
        if (coins <= 0) return;
        MenuManager.instance?.RefreshCash();
        MenuManager.instance?.ClaimedDailyReward();
        MenuManager.instance?.OpenCalendarAgain();
    }

    private static void Show(List<GameObject> list, int i, bool on)
    {
        if (i < list.Count) list[i].SetActive(on);
    }

    public static string FormatWait(TimeSpan t)
    {
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        return ((int)t.TotalHours).ToString("00", CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("00", CultureInfo.InvariantCulture)
            + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
