using System.Globalization;
using HeavyHaul.Platform;

namespace HeavyHaul.Frame;

/// <summary>
/// Every key the game keeps in the preferences store, spelled as stored (keys are case-sensitive),
/// and the keys formed from a prefix and numbers.
/// </summary>
public static class PrefKeys
{
    public const string Privacy = "PRIVACY";
    public const string CarSelect = "CarSelect";
    /// <summary>float 0..1: music volume.</summary>
    public const string BGValue = "BGValue";
    /// <summary>float 0..1: effects, indicator and horn volume.</summary>
    public const string MusicValue = "MusicValue";
    /// <summary>int: 0 arrow buttons, 1 steering wheel, 2 tilt.</summary>
    public const string Control = "Control";
    /// <summary>int 0..2: the graphics choice shown in settings (only displayed).</summary>
    public const string Quality = "Quality";
    public const string UserName = "user_name";
    public const string Avatar = "Avatar";
    public const string TotalCoins = "totalCoins";
    /// <summary>int 0..12: highest unlocked oil-tanker level.</summary>
    public const string OilTanker = "OilTanker";
    /// <summary>int 0..9: highest unlocked car-transport level.</summary>
    public const string CarTransport = "CarTransport";
    /// <summary>int 0..3: the truck driven in gameplay.</summary>
    public const string CarON = "CarON";
    public const string ModeID = "ModeID";
    public const string LevelID = "levelID";
    /// <summary>int: the scene the loading screen loads next (0 menu, 1 gameplay).</summary>
    public const string LoadScene = "LoadScene";
    public const string Tutorial = "Tutorial";
    public const string Steering = "Steering";
    public const string RewardKey = "RewardKey";
    /// <summary>int, read with an explicit default of 0: 1 asks for non-personalised ads.</summary>
    public const string Npa = "npa";
    public const string MobileFeature = "mobileFeature";
    public const string MobileReward = "mobilereward";

    /// <summary>The value that marks an item as owned or unlocked; anything else means not owned.</summary>
    public const int Owned = 5;

    public const int TruckCount = 4;
    public const int ColorCount = 9;
    public const int RimCount = 9;

    public const string Car1Unlock = "Car_1_Unlock";
    public const string Car2Unlock = "Car_2_Unlock";
    public const string Car3Unlock = "Car_3_Unlock";

    // the formed keys are built once, so the garage can ask every frame without making strings
    private static readonly string[,] ColorKeys = Table(ColorCount, TruckCount, (c, t) => "Color" + N(c) + "_" + N(t));
    private static readonly string[,] RimKeys = Table(RimCount, TruckCount, (r, t) => "Rims" + N(r) + "_" + N(t));
    private static readonly string[] ColorNOKeys = Row(TruckCount, t => "ColorNO_" + N(t));
    private static readonly string[] RimsNOKeys = Row(TruckCount, t => "RimsNO_" + N(t));

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Color" + colour + "_" + truck: 5 when colour <paramref name="color"/> is owned for <paramref name="truck"/>.</summary>
    public static string Color(int color, int truck)
        => (uint)color < ColorCount && (uint)truck < TruckCount ? ColorKeys[color, truck] : "Color" + N(color) + "_" + N(truck);

    /// <summary>"Rims" + rim + "_" + truck: 5 when that rim is owned for that truck.</summary>
    public static string Rims(int rim, int truck)
        => (uint)rim < RimCount && (uint)truck < TruckCount ? RimKeys[rim, truck] : "Rims" + N(rim) + "_" + N(truck);

    /// <summary>"ColorNO_" + truck: the colour applied to that truck.</summary>
    public static string ColorNO(int truck) => (uint)truck < TruckCount ? ColorNOKeys[truck] : "ColorNO_" + N(truck);

    /// <summary>"RimsNO_" + truck: the rim applied to that truck.</summary>
    public static string RimsNO(int truck) => (uint)truck < TruckCount ? RimsNOKeys[truck] : "RimsNO_" + N(truck);

    /// <summary>"Car_1_Unlock" .. "Car_3_Unlock"; truck 0 has no key (it is always owned).</summary>
    public static string CarUnlock(int truck) => truck switch
    {
        1 => Car1Unlock,
        2 => Car2Unlock,
        3 => Car3Unlock,
        _ => throw new ArgumentOutOfRangeException(nameof(truck), truck, "only trucks 1, 2 and 3 have an unlock key"),
    };

    /// <summary>The level-progress key of a mode: "OilTanker" for 0, "CarTransport" for 1, none for mobile mode.</summary>
    public static string? ProgressKey(int mode) => mode switch
    {
        0 => OilTanker,
        1 => CarTransport,
        _ => null,
    };

    /// <summary>True when the int under <paramref name="key"/> is exactly 5.</summary>
    public static bool IsOwned(string key) => PlayerPrefs.GetInt(key) == Owned;

    public static bool IsTruckOwned(int truck) => truck == 0 || truck is >= 1 and <= 3 && IsOwned(CarUnlock(truck));
    public static bool IsColorOwned(int color, int truck) => IsOwned(Color(color, truck));
    public static bool IsRimOwned(int rim, int truck) => IsOwned(Rims(rim, truck));

    private static string[,] Table(int a, int b, Func<int, int, string> f)
    {
        var t = new string[a, b];
        for (int i = 0; i < a; i++)
            for (int j = 0; j < b; j++) t[i, j] = f(i, j);
        return t;
    }

    private static string[] Row(int n, Func<int, string> f)
    {
        var r = new string[n];
        for (int i = 0; i < n; i++) r[i] = f(i);
        return r;
    }
}

/// <summary>The values a fresh player starts with.</summary>
public static class FirstRun
{
    public const string GuestName = "GUEST";

    /// <summary>The starting colour of each truck (owned and applied).</summary>
    public static readonly int[] StartColors = { 5, 1, 8, 6 };

    /// <summary>
    /// Writes the first-run values in their fixed order. The menu calls it each time it is enabled while
    /// "PRIVACY" is absent, so it repeats (resetting coins, progress and garage) until the notice is accepted.
    /// The profile-name text shows "GUEST" and "user_name" is written from that text.
    /// </summary>
    public static void Apply(Text? profileName)
    {
        PlayerPrefs.SetFloat(PrefKeys.CarSelect, 0f);
        PlayerPrefs.SetFloat(PrefKeys.BGValue, 0.4f);
        PlayerPrefs.SetFloat(PrefKeys.MusicValue, 1f);

        PlayerPrefs.SetInt(PrefKeys.OilTanker, 0);
        PlayerPrefs.SetInt(PrefKeys.CarTransport, 0);

        for (int t = 0; t < PrefKeys.TruckCount; t++) PlayerPrefs.SetInt(PrefKeys.Color(StartColors[t], t), PrefKeys.Owned);
        for (int t = 0; t < PrefKeys.TruckCount; t++) PlayerPrefs.SetInt(PrefKeys.Rims(t, t), PrefKeys.Owned);
        for (int t = 0; t < PrefKeys.TruckCount; t++) PlayerPrefs.SetInt(PrefKeys.ColorNO(t), StartColors[t]);
        for (int t = 0; t < PrefKeys.TruckCount; t++) PlayerPrefs.SetInt(PrefKeys.RimsNO(t), t);

        PlayerPrefs.SetInt(PrefKeys.TotalCoins, 500);
        PlayerPrefs.SetInt(PrefKeys.Control, 1);

        if (profileName is not null)
        {
            profileName.text = GuestName;
            PlayerPrefs.SetString(PrefKeys.UserName, profileName.text);
        }
        else
        {
            PlayerPrefs.SetString(PrefKeys.UserName, GuestName);
        }
    }

    /// <summary>True while the privacy notice has not been accepted.</summary>
    public static bool IsPending => !PlayerPrefs.HasKey(PrefKeys.Privacy);
}

/// <summary>The coin balance: every change reads "totalCoins", adds or subtracts, and writes.</summary>
public static class Coins
{
    public const int LevelReward = 700;
    public const int VideoReward = 500;
    /// <summary>Colours and rims ask for this balance whatever their price.</summary>
    public const int CustomisationBalanceNeeded = 500;

    public static int Balance => PlayerPrefs.GetInt(PrefKeys.TotalCoins);

    public static void Add(int amount) => PlayerPrefs.SetInt(PrefKeys.TotalCoins, PlayerPrefs.GetInt(PrefKeys.TotalCoins) + amount);

    /// <summary>Takes <paramref name="price"/> when the balance is at least <paramref name="balanceNeeded"/>.</summary>
    public static bool TrySpend(int price, int balanceNeeded)
    {
        int balance = PlayerPrefs.GetInt(PrefKeys.TotalCoins);
        if (balance < balanceNeeded) return false;
        PlayerPrefs.SetInt(PrefKeys.TotalCoins, balance - price);
        return true;
    }

    /// <summary>Takes the price when the balance covers it (trucks, fuel).</summary>
    public static bool TrySpend(int price) => TrySpend(price, price);

    /// <summary>
    /// A colour or rim: the balance must be at least 500 whatever the price, and never less than the price,
    /// so a purchase cannot take the balance below zero.
    /// </summary>
    public static bool TrySpendOnCustomisation(int price) => TrySpend(price, Math.Max(CustomisationBalanceNeeded, price));

    /// <summary>Fuel at a station: the price is taken as an int; nothing happens if the balance is short.</summary>
    public static bool TrySpendOnFuel(float price) => TrySpend((int)price);
}

/// <summary>The highest unlocked level of each job mode.</summary>
public static class LevelProgress
{
    /// <summary>The last level of car transport, where its counter stops.</summary>
    public const int MaxUnlocked = 9;
    /// <summary>The last oil-tanker level, where its counter stops (every level up to it exists and pays).</summary>
    public const int MaxUnlockedOil = 12;

    /// <summary>Where the counter of a mode stops: its last level.</summary>
    public static int MaxUnlockedOf(int mode) => mode == 0 ? MaxUnlockedOil : MaxUnlocked;

    /// <summary>The highest playable level of a mode (levels 0..this are unlocked); 0 for mobile mode.</summary>
    public static int Unlocked(int mode) => PrefKeys.ProgressKey(mode) is { } k ? PlayerPrefs.GetInt(k) : 0;

    /// <summary>
    /// Completing level <paramref name="levelId"/> of <paramref name="mode"/>: a level at or above the counter
    /// raises it by one, up to the mode's last level (12 for oil tanker, 9 for car transport). Replaying an
    /// earlier level never lowers it (a counter found above the last level is brought back to it). Mobile mode
    /// has no counter.
    /// </summary>
    public static void OnLevelCompleted(int mode, int levelId)
    {
        var key = PrefKeys.ProgressKey(mode);
        if (key is null) return;
        int k = PlayerPrefs.GetInt(key), max = MaxUnlockedOf(mode);
        if (k > max) PlayerPrefs.SetInt(key, k = max);
        if (levelId >= k && k < max) PlayerPrefs.SetInt(key, k + 1);
    }
}
