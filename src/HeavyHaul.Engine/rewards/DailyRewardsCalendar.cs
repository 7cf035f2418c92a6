using System.Globalization;

namespace HeavyHaul.Platform;

/// <summary>One day of the daily-rewards week.</summary>
public readonly record struct RewardDay(int index, int coins)
{
    /// <summary>"DAY 1" .. "DAY 7".</summary>
    public string label => Strings.Format("DAY {day}", ("day", index + 1));
}

/// <summary>How a day of the calendar looks to the player.</summary>
public enum RewardDayState { Claimed, Ready, Waiting, Upcoming }

/// <summary>
/// The daily-rewards calendar: a week of coin rewards claimed one day at a time. A day can be claimed once the
/// waiting time (24 h of real time since the last claim) has expired; the first claim is ready at once. After
/// day 7 the week starts again at day 1. Missing a day keeps the place in the week.
///
/// Its state lives in the preferences store under keys of its own:
///   "dr_day"  (int)    index 0..6 of the day to be claimed next; absent = 0
///   "dr_last" (string) UTC time of the last claim, round-trip format ("o"); absent = never claimed
/// A claim adds the day's coins to "totalCoins" (read, add, write).
/// </summary>
public sealed class DailyRewardsCalendar
{
    public const string DayKey = "dr_day";
    public const string LastClaimKey = "dr_last";
    public static readonly TimeSpan WaitingTime = TimeSpan.FromHours(24);

    /// <summary>Coins of days 1 to 7.</summary>
    public static readonly int[] DefaultCoins = { 100, 150, 200, 300, 400, 500, 1000 };

    private readonly Func<DateTime> _clock;
    private readonly RewardDay[] _days;

    /// <summary>The calendar the game uses (system clock, default coins).</summary>
    public static DailyRewardsCalendar Shared { get; set; } = new();

    /// <param name="clock">Current UTC time; the system clock by default.</param>
    /// <param name="coins">Coins per day (seven values).</param>
    public DailyRewardsCalendar(Func<DateTime>? clock = null, IReadOnlyList<int>? coins = null)
    {
        _clock = clock ?? (() => DateTime.UtcNow);
        var c = coins ?? DefaultCoins;
        if (c.Count != 7) throw new ArgumentException("a week of rewards has seven days", nameof(coins));
        _days = new RewardDay[7];
        for (int i = 0; i < 7; i++) _days[i] = new RewardDay(i, Math.Max(0, c[i]));
    }

    /// <summary>Every day of the week, in order.</summary>
    public IReadOnlyList<RewardDay> days => _days;

    /// <summary>Index 0..6 of the day to be claimed next (the saved current day).</summary>
    public int currentDay
    {
        get
        {
            int d = PlayerPrefs.GetInt(DayKey);
            return d is >= 0 and < 7 ? d : 0;
        }
    }

    /// <summary>Brings the saved state in line with the clock; call when the menu starts.</summary>
    public void Initialize()
    {
        // a store edited by hand or a day out of range starts the week again
        int d = PlayerPrefs.GetInt(DayKey);
        if (d is < 0 or >= 7) PlayerPrefs.SetInt(DayKey, 0);
        // a last claim after now means the clock went back (or the date was edited): as a calendar app does, the
        // day can be claimed again rather than waiting for a time that may never come
        if (LastClaim is { } t && t > Now) PlayerPrefs.SetString(LastClaimKey, "");
    }

    /// <summary>True when today's reward can be claimed (also when the last claim lies after now).</summary>
    public bool IsWaitingTimeExpired() => LastClaim is not { } t || t > Now || Now - t >= WaitingTime;

    /// <summary>How long until the next claim; zero when one is ready.</summary>
    public TimeSpan TimeUntilNextClaim
    {
        get
        {
            if (LastClaim is not { } t || t > Now) return TimeSpan.Zero;
            var left = t + WaitingTime - Now;
            if (left <= TimeSpan.Zero) return TimeSpan.Zero;
            return left > WaitingTime ? WaitingTime : left;
        }
    }

    public RewardDayState StateOf(int index)
    {
        int cur = currentDay;
        if (index < cur) return RewardDayState.Claimed;
        if (index > cur) return RewardDayState.Upcoming;
        return IsWaitingTimeExpired() ? RewardDayState.Ready : RewardDayState.Waiting;
    }

    /// <summary>Claims today's reward if the waiting time has expired: adds its coins to "totalCoins", moves to
    /// the next day and starts the waiting time. Returns the coins granted, 0 if nothing could be claimed.</summary>
    public int Claim()
    {
        if (!IsWaitingTimeExpired()) return 0;
        int day = currentDay;
        int coins = _days[day].coins;
        PlayerPrefs.SetInt("totalCoins", PlayerPrefs.GetInt("totalCoins") + coins);
        PlayerPrefs.SetInt(DayKey, (day + 1) % 7);
        PlayerPrefs.SetString(LastClaimKey, Now.ToString("o", CultureInfo.InvariantCulture));
        return coins;
    }

    private DateTime Now => DateTime.SpecifyKind(_clock().ToUniversalTime(), DateTimeKind.Utc);

    private static DateTime? LastClaim
    {
        get
        {
            var s = PlayerPrefs.GetString(LastClaimKey);
            if (string.IsNullOrEmpty(s)) return null;
            return DateTimeOffset.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t)
                ? t.UtcDateTime : null;
        }
    }
}

/// <summary>
/// What the calendar popup shows, built from the calendar's days, its saved current day and whether the waiting
/// time has expired. The menu's popup draws it and calls <see cref="Claim"/> from its claim button.
/// </summary>
public sealed class CalendarPopupModel
{
    public IReadOnlyList<RewardDay> days { get; private set; } = Array.Empty<RewardDay>();
    public int currentDay { get; private set; }
    public bool waitingTimeExpired { get; private set; }
    private DailyRewardsCalendar? _calendar;

    public void Initialize(DailyRewardsCalendar calendar)
    {
        _calendar = calendar;
        Initialize(calendar.days, calendar.currentDay, calendar.IsWaitingTimeExpired());
    }

    public void Initialize(IReadOnlyList<RewardDay> allDays, int current, bool expired)
    {
        days = allDays;
        currentDay = current;
        waitingTimeExpired = expired;
    }

    public RewardDayState StateOf(int index) =>
        index < currentDay ? RewardDayState.Claimed
        : index > currentDay ? RewardDayState.Upcoming
        : waitingTimeExpired ? RewardDayState.Ready : RewardDayState.Waiting;

    public bool canClaim => waitingTimeExpired && _calendar is not null;

    /// <summary>Claims through the calendar and refreshes the model; the coins granted, 0 if none.</summary>
    public int Claim()
    {
        if (_calendar is null) return 0;
        int coins = _calendar.Claim();
        Initialize(_calendar);
        return coins;
    }
}
