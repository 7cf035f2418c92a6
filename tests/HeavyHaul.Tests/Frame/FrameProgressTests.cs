/*
 * Pins down the stored progress: what a first start writes, when a start resets it, how
 * LevelProgress and Coins change it and how PrefKeys spells the keys. Tests of the start-up open
 * scene 0, run one frame and read PlayerPrefs, while the others set values and call the helpers
 * directly. Each test opens a Harness.Game before it touches PlayerPrefs, and only the restart
 * test shares a data directory between games.
 */
using HeavyHaul.Frame;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class FrameProgressTests
{
    [Fact]
    public void First_start_writes_the_starting_values_and_shows_the_guest_name()
    {
        using var game = Harness.Game(startScene: 0);
        game.Frames(1);

        Assert.Equal(500, PlayerPrefs.GetInt("totalCoins"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("CarSelect"));
        // A missing key also reads as 0, so only HasKey proves that the zero was written. The same
        // goes for the two level counters below.
        Assert.True(PlayerPrefs.HasKey("CarSelect"));
        Assert.Equal(0.4f, PlayerPrefs.GetFloat("BGValue"));
        Assert.Equal(1f, PlayerPrefs.GetFloat("MusicValue"));
        Assert.Equal(1, PlayerPrefs.GetInt("Control"));
        Assert.Equal(0, PlayerPrefs.GetInt("OilTanker"));
        Assert.Equal(0, PlayerPrefs.GetInt("CarTransport"));
        Assert.True(PlayerPrefs.HasKey("OilTanker") && PlayerPrefs.HasKey("CarTransport"));
        Assert.Equal("GUEST", PlayerPrefs.GetString("user_name"));
        Assert.Equal("GUEST", Harness.Find<Text>("profileName").text);
        // keys the first run leaves alone
        Assert.False(PlayerPrefs.HasKey("PRIVACY"));
        Assert.False(PlayerPrefs.HasKey("Avatar"));
        Assert.False(PlayerPrefs.HasKey("Quality"));
        Assert.False(PlayerPrefs.HasKey("CarON"));

        // The index is the truck and the value its starting colour: truck 2 owns Color8_2 and has
        // ColorNO_2 set to 8. Starting rims carry the truck's own number, so truck 2 owns Rims2_2.
        int[] colour = { 5, 1, 8, 6 };
        for (int t = 0; t < 4; t++)
        {
            Assert.Equal(5, PlayerPrefs.GetInt($"Color{colour[t]}_{t}"));
            Assert.Equal(5, PlayerPrefs.GetInt($"Rims{t}_{t}"));
            Assert.Equal(colour[t], PlayerPrefs.GetInt($"ColorNO_{t}"));
            Assert.Equal(t, PlayerPrefs.GetInt($"RimsNO_{t}"));
            // Everything apart from the starting colour and rim must be unowned for that truck.
            for (int other = 0; other < 9; other++)
            {
                if (other != colour[t]) Assert.False(PrefKeys.IsColorOwned(other, t));
                if (other != t) Assert.False(PrefKeys.IsRimOwned(other, t));
            }
        }
        Assert.True(PrefKeys.IsTruckOwned(0));
        for (int t = 1; t < 4; t++) Assert.False(PrefKeys.IsTruckOwned(t));
    }

    [Fact]
    public void Quitting_before_the_notice_is_accepted_resets_the_progress_on_the_next_start()
    {
        // Outlives all three games. Each game is disposed before the next one opens, and the
        // shared directory carries the stored values across.
        using var data = new TempDir();
        using (var first = Harness.Game(startScene: 0, dataDir: data.path))
        {
            first.Frames(1);
            PlayerPrefs.SetInt("totalCoins", 2600);
            PlayerPrefs.SetInt("OilTanker", 4);
            first.Frames(1);
        }
        using (var second = Harness.Game(startScene: 0, dataDir: data.path))
        {
            second.Frames(1);
            // PRIVACY was not set in the first game, so the 2600 coins fall back to 500 and the
            // counter from 4 to 0.
            Assert.Equal(500, PlayerPrefs.GetInt("totalCoins"));
            Assert.Equal(0, PlayerPrefs.GetInt("OilTanker"));
            // With this key stored, the third start has to keep the coins and the name.
            PlayerPrefs.SetString("PRIVACY", "Yes");
            PlayerPrefs.SetInt("totalCoins", 2600);
            PlayerPrefs.SetString("user_name", "Rita");
            second.Frames(1);
        }
        using (var third = Harness.Game(startScene: 0, dataDir: data.path))
        {
            third.Frames(1);
            Assert.Equal(2600, PlayerPrefs.GetInt("totalCoins"));
            Assert.Equal("Rita", Harness.Find<Text>("profileName").text);
        }
    }

    /// <summary>
    /// The counter rises by one when the completed level is at or above it, and is then capped at
    /// 12 for the oil tanker and 9 for car transport. With counter 9 and level 12, the oil tanker
    /// gets 10, while car transport reaches 10 and is cut to 9.
    /// </summary>
    [Theory]
    // counter before, completed level, counter after (oil tanker, car transport)
    [InlineData(3, 3, 4, 4)]
    [InlineData(4, 3, 4, 4)]    // replaying a level below the counter changes nothing
    [InlineData(0, 0, 1, 1)]
    [InlineData(2, 7, 3, 3)]    // a level above the counter still raises it by one only
    [InlineData(8, 8, 9, 9)]
    [InlineData(8, 2, 8, 8)]
    [InlineData(9, 9, 10, 9)]   // car transport ends at 9; the oil tanker's levels go on to 12
    [InlineData(9, 2, 9, 9)]    // replaying an early level keeps level 9 unlocked
    [InlineData(9, 12, 10, 9)]
    [InlineData(11, 11, 12, 9)]
    [InlineData(12, 12, 12, 9)] // never above the mode's last level
    [InlineData(12, 3, 12, 9)]  // a stored 12 stays for the oil tanker
    [InlineData(14, 3, 12, 9)]
    public void Completing_a_level_moves_the_counter_of_its_mode(int before, int level, int afterOil, int afterCar)
    {
        using var game = Harness.Game();
        for (int mode = 0; mode < 2; mode++)
        {
            var key = mode == 0 ? "OilTanker" : "CarTransport";
            var other = mode == 0 ? "CarTransport" : "OilTanker";
            PlayerPrefs.SetInt(key, before);
            // A value that neither result should disturb, to show that only the counter of the
            // played mode moves.
            PlayerPrefs.SetInt(other, 5);
            LevelProgress.OnLevelCompleted(mode, level);
            Assert.Equal(mode == 0 ? afterOil : afterCar, PlayerPrefs.GetInt(key));
            Assert.Equal(5, PlayerPrefs.GetInt(other));
        }
    }

    [Fact]
    public void Mobile_mode_has_no_counter_and_coin_changes_follow_their_guards()
    {
        using var game = Harness.Game();
        PlayerPrefs.SetInt("OilTanker", 3);
        PlayerPrefs.SetInt("CarTransport", 1);
        // Mode 2 matches neither counter, so both keep their values.
        LevelProgress.OnLevelCompleted(2, 4);
        Assert.Equal(3, PlayerPrefs.GetInt("OilTanker"));
        Assert.Equal(1, PlayerPrefs.GetInt("CarTransport"));
        LevelProgress.OnLevelCompleted(1, 2); // the phone's car job completes as car-transport level 2
        Assert.Equal(2, PlayerPrefs.GetInt("CarTransport"));

        PlayerPrefs.SetInt("totalCoins", 500);
        Coins.Add(Coins.LevelReward);
        // The level reward is 700 coins: 500 + 700 = 1200.
        Assert.Equal(1200, Coins.Balance);
        Assert.False(Coins.TrySpend(1201));             // a truck dearer than the balance
        Assert.Equal(1200, Coins.Balance);
        // Spending the exact balance is allowed and leaves 0.
        Assert.True(Coins.TrySpend(1200));
        Assert.Equal(0, Coins.Balance);

        PlayerPrefs.SetInt("totalCoins", 500);
        // Two conditions apply: a balance of at least 500 and enough for the price. The first
        // purchase leaves 400, so the second is refused although it costs only 100.
        Assert.True(Coins.TrySpendOnCustomisation(100)); // a cheap colour still asks for 500
        Assert.Equal(400, Coins.Balance);
        Assert.False(Coins.TrySpendOnCustomisation(100));
        Assert.Equal(400, Coins.Balance);
        PlayerPrefs.SetInt("totalCoins", 700);
        Assert.False(Coins.TrySpendOnCustomisation(800)); // a dear one never takes the balance below zero
        Assert.Equal(700, Coins.Balance);

        PlayerPrefs.SetInt("totalCoins", 12);
        // 12.9 is cut to 12, which equals the balance, so the purchase succeeds and leaves 0.
        // Rounding up to 13 would have refused it.
        Assert.True(Coins.TrySpendOnFuel(12.9f));       // the price is taken as a whole number
        Assert.Equal(0, Coins.Balance);
        Assert.False(Coins.TrySpendOnFuel(3f));
        Assert.Equal(0, Coins.Balance);
    }

    [Fact]
    public void Formed_keys_are_spelled_as_stored_and_only_5_means_owned()
    {
        using var game = Harness.Game();
        Assert.Equal("Color5_0", PrefKeys.Color(5, 0));
        Assert.Equal("Rims3_3", PrefKeys.Rims(3, 3));
        Assert.Equal("ColorNO_2", PrefKeys.ColorNO(2));
        Assert.Equal("RimsNO_1", PrefKeys.RimsNO(1));
        // Numbers are written without padding, and the underscore keeps the two apart.
        Assert.Equal("Color10_12", PrefKeys.Color(10, 12));
        Assert.Equal(new[] { "Car_1_Unlock", "Car_2_Unlock", "Car_3_Unlock" }, new[] { 1, 2, 3 }.Select(PrefKeys.CarUnlock));
        // Truck 0 is owned from the start and has no unlock key, so asking for one is an error.
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.CarUnlock(0));

        // A stored 1 is not ownership. Code that grants a truck has to write 5.
        PlayerPrefs.SetInt("Car_2_Unlock", 1);
        Assert.False(PrefKeys.IsTruckOwned(2));
        PlayerPrefs.SetInt("Car_2_Unlock", 5);
        Assert.True(PrefKeys.IsTruckOwned(2));
    }
}
