/*
 * Fills in 15 litres, pays, and checks the coins and the notice on both sides of the price; 36
 * coins is one short of the cost.
 */
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>PAY with too few coins says why nothing happened; with enough it pays as before.</summary>
public class FuelShortNoticeTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(36, true)]   // 15 L cost 37 coins (2.46 a litre)
    [InlineData(500, false)]
    public void Paying_with_too_few_coins_says_so_and_keeps_the_coins(int coins, bool short_)
    {
        using var f = Harness.Level(0, 1);
        var gm = f.gm;
        PlayerPrefs.SetInt("totalCoins", coins);
        gm.oilImage!.SetActive(true);
        gm.EnterAmount(15);
        gm.FillOIl();
        f.Frames(1);
        // The notice may not exist when the payment succeeds; a null fails the pattern below and
        // counts as not shown.
        var notice = gm.popUP!.transform.parent!.Find("fuelShortNotice")?.gameObject;
        Assert.Equal(short_, notice is { activeSelf: true });
        int cost = FuelBands.Coins(15 * GamePlayManager.FuelPricePerLitre);
        if (short_)
        {
            Assert.Equal(coins, PlayerPrefs.GetInt("totalCoins"));
            Assert.Equal(FuelShortNotice.Line(cost, coins), notice!.GetComponent<FuelShortNotice>()!.Text);
            // Runs 0.2 s past the notice's own display time, after which it must have hidden
            // itself.
            f.Run(FuelShortNotice.Seconds + 0.2f);
            Assert.False(notice.activeSelf);
        }
        else Assert.Equal(coins - cost, PlayerPrefs.GetInt("totalCoins"));
    }
}
