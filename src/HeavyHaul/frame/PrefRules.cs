using System.Globalization;
using System.Runtime.CompilerServices;
using HeavyHaul.Platform;

namespace HeavyHaul.Frame;

/// <summary>
/// What each key of the preferences store may hold, checked when the saved file is read: a number outside its
/// range is brought into it, and a value of the wrong type (or not a finite number, or text that is not a value of
/// the key) becomes the key's default. Settings fall back to a fresh player's values; progress, coins and
/// ownership fall back to absent (they read as 0), so an edited file can never grant more than it had.
/// </summary>
public static class PrefRules
{
    /// <summary>Highest level ids of the two job modes (oil tanker 0..12, car transport 0..9).</summary>
    public const int OilTankerMax = 12, CarTransportMax = 9;
    /// <summary>The most coins a balance can hold; far above anything play reaches, far below where sums overflow.</summary>
    public const int CoinsMax = 1_000_000_000;
    /// <summary>The avatars of the profile panel.</summary>
    public const int AvatarCount = 8;

    // the table must be in place before anything reads a saved file, tests and tools included
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        static void Int(string key, int min, int max, int? fallback = null) => PrefsSchema.Add(key, PrefRule.Int(min, max, fallback));

        PrefsSchema.Add(PrefKeys.Privacy, PrefRule.Presence());
        PrefsSchema.Add(PrefKeys.CarSelect, PrefRule.Float(-1e6f, 1e6f, 0f));
        PrefsSchema.Add(PrefKeys.BGValue, PrefRule.Float(0f, 1f, 0.4f));
        PrefsSchema.Add(PrefKeys.MusicValue, PrefRule.Float(0f, 1f, 1f));
        Int(PrefKeys.Control, 0, 2, 1);
        Int(PrefKeys.Quality, 0, 2, 0);
        PrefsSchema.Add(PrefKeys.UserName, PrefRule.String(Menu.MenuManager.CleanName, FirstRun.GuestName));
        Int(PrefKeys.Avatar, 0, AvatarCount - 1, 0);
        Int(PrefKeys.TotalCoins, 0, CoinsMax);
        Int(PrefKeys.OilTanker, 0, OilTankerMax);
        Int(PrefKeys.CarTransport, 0, CarTransportMax);
        for (int t = 0; t < PrefKeys.TruckCount; t++)
        {
            for (int c = 0; c < PrefKeys.ColorCount; c++) Int(PrefKeys.Color(c, t), int.MinValue, int.MaxValue);
            for (int r = 0; r < PrefKeys.RimCount; r++) Int(PrefKeys.Rims(r, t), int.MinValue, int.MaxValue);
            Int(PrefKeys.ColorNO(t), 0, PrefKeys.ColorCount - 1, FirstRun.StartColors[t]);
            Int(PrefKeys.RimsNO(t), 0, PrefKeys.RimCount - 1, t);
            if (t > 0) Int(PrefKeys.CarUnlock(t), int.MinValue, int.MaxValue);
        }
        Int(PrefKeys.CarON, 0, PrefKeys.TruckCount - 1, 0);
        Int(PrefKeys.ModeID, 0, 2, 0);
        Int(PrefKeys.LevelID, 0, OilTankerMax, 0);
        Int(PrefKeys.LoadScene, 0, 1, 0);
        Int(PrefKeys.Tutorial, 0, 1);
        Int(PrefKeys.Steering, 0, 2, 0);
        Int(PrefKeys.RewardKey, 0, 3, 0);
        Int(PrefKeys.Npa, 0, 1, 0);
        Int(PrefKeys.MobileFeature, 0, 1, 0);
        Int(PrefKeys.MobileReward, 0, 2, 0);
        Int(DailyRewardsCalendar.DayKey, 0, 6, 0);
        PrefsSchema.Add(DailyRewardsCalendar.LastClaimKey, PrefRule.String(ClaimTime));
    }

    /// <summary>A claim time is a UTC time in round-trip form (or empty: never claimed); anything else is dropped.</summary>
    private static string? ClaimTime(string s)
    {
        if (s.Length == 0) return s;
        if (s.Length > 64) return null;
        return DateTimeOffset.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t) && t.Year is > 1970 and < 9000 ? s : null;
    }
}
