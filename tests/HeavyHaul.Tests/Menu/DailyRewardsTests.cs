/*
 * Tests the seven-day reward calendar on a clock the tests move by hand. Fresh resets the saved
 * day, last claim and coins, then builds a calendar that reads _now through a delegate, so
 * changing the field moves time for a calendar already in use. The tests claim, shift the clock
 * and check the reward, the coin balance and the state of each day, the last one through the popup
 * model.
 */
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class DailyRewardsTests
{
    private DateTime _now = new(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The preferences are static and outlive a test, so the three keys are set before Initialize
    /// is called. The 500 coins are the base of the later sums: 500 + 100 = 600, then 600 + 150 =
    /// 750.
    /// </summary>
    private DailyRewardsCalendar Fresh()
    {
        PlayerPrefs.SetInt(DailyRewardsCalendar.DayKey, 0);
        PlayerPrefs.SetString(DailyRewardsCalendar.LastClaimKey, "");
        PlayerPrefs.SetInt("totalCoins", 500);
        var c = new DailyRewardsCalendar(() => _now);
        c.Initialize();
        return c;
    }

    [Fact]
    public void A_day_is_claimed_once_and_the_next_one_after_24_hours()
    {
        var cal = Fresh();
        Assert.Equal(7, cal.days.Count);
        Assert.Equal(0, cal.currentDay);
        Assert.True(cal.IsWaitingTimeExpired());

        Assert.Equal(100, cal.Claim());
        Assert.Equal(600, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal(1, cal.currentDay);
        Assert.False(cal.IsWaitingTimeExpired());
        Assert.Equal(0, cal.Claim()); // twice the same day: nothing
        Assert.Equal(600, PlayerPrefs.GetInt("totalCoins"));

        // One second short of 24 hours still refuses; the next second opens the day, so the limit
        // itself counts as expired.
        _now = _now.AddHours(24).AddSeconds(-1);
        Assert.False(cal.IsWaitingTimeExpired());
        Assert.Equal(TimeSpan.FromSeconds(1), cal.TimeUntilNextClaim);
        _now = _now.AddSeconds(1);
        Assert.True(cal.IsWaitingTimeExpired());
        Assert.Equal(RewardDayState.Claimed, cal.StateOf(0));
        Assert.Equal(RewardDayState.Ready, cal.StateOf(1));
        Assert.Equal(150, cal.Claim());
        Assert.Equal(750, PlayerPrefs.GetInt("totalCoins"));
    }

    [Fact]
    public void After_day_seven_the_week_starts_again()
    {
        var cal = Fresh();
        int total = 0;
        for (int d = 0; d < 7; d++)
        {
            total += cal.Claim();
            // The clock also moves on after the seventh claim, which is why the claim below the
            // loop pays again at once, with the first day's 100.
            _now = _now.AddDays(1);
        }
        Assert.Equal(DailyRewardsCalendar.DefaultCoins.Sum(), total);
        Assert.Equal(0, cal.currentDay);
        Assert.Equal(100, cal.Claim());
    }

    [Fact]
    public void A_clock_set_back_does_not_lock_the_calendar_for_more_than_a_day()
    {
        var cal = Fresh();
        cal.Claim();
        // The stored claim is now 30 days ahead of the clock. Counting 24 hours from it would mean
        // a wait of 31 days, whereas the calendar reports none.
        _now = _now.AddDays(-30);
        cal.Initialize();
        // the last claim now lies after the clock: the day is claimable again
        Assert.Equal(TimeSpan.Zero, cal.TimeUntilNextClaim);
        _now = _now.AddHours(24);
        Assert.True(cal.IsWaitingTimeExpired());
    }

    [Fact]
    public void The_popup_model_shows_the_calendar_and_claims_through_it()
    {
        var cal = Fresh();
        var popup = new CalendarPopupModel();
        popup.Initialize(cal);
        Assert.True(popup.canClaim);
        Assert.Equal(RewardDayState.Ready, popup.StateOf(0));
        Assert.Equal(100, popup.Claim());
        // One claim moves all three states: day 0 is claimed, day 1 is next but waits for its 24
        // hours, and day 2 is merely upcoming.
        Assert.False(popup.canClaim);
        Assert.Equal(RewardDayState.Claimed, popup.StateOf(0));
        Assert.Equal(RewardDayState.Waiting, popup.StateOf(1));
        Assert.Equal(RewardDayState.Upcoming, popup.StateOf(2));
    }
}
