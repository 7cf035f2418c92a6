/*
 * Checks how a fuel slider's value becomes a choice of litres, and how that choice is paid for and
 * poured. SliderFill or EnterAmount makes the choice, FillOIl takes the coins and starts the
 * refill, and engine steps then carry it on. Coins live in the static PlayerPrefs, so the refill
 * test sets them before each purchase.
 */
using HeavyHaul.Characters;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class OnFootDriverTests
{
    [Theory]
    [InlineData(0.15f, 5)]
    [InlineData(0.2f, 0)]   // the float nearest 0.2 lies just above the band's bound
    [InlineData(0.3f, 0)]
    [InlineData(0.5f, 10)]
    [InlineData(0.55f, 0)]
    [InlineData(0.65f, 15)]
    [InlineData(0.75f, 30)]
    [InlineData(0.85f, 50)]
    [InlineData(0.95f, 65)]
    [InlineData(0.995f, 0)]
    [InlineData(1.0f, 0)]
    public void Slider_bands_pick_the_litres(float value, int litres) => Assert.Equal(litres, FuelBands.Litres(value));

    /// <summary>
    /// Creates a new engine along with the figure, so a caller that steps time must use the engine
    /// handed out with that figure.
    /// </summary>
    private static Walk NewFigure(out Engine e)
    {
        e = Engine.Create();
        var go = new GameObject("driver");
        var w = go.AddComponent<Walk>();
        w.enterButton = new GameObject("fill");
        w.watchButton = new GameObject("watch");
        w.popUP = new GameObject("popUP");
        w.popUP.SetActive(false);
        w.sliderFiller = go.AddComponent<Slider>();
        return w;
    }

    [Fact]
    public void A_slider_value_between_bands_keeps_the_choice_and_shows_no_buttons()
    {
        var w = NewFigure(out _);
        w.enterButton!.SetActive(false);
        w.sliderFiller!.SetValueWithoutNotify(0.3f);
        w.SliderFill();
        Assert.False(w.isSelect);
        Assert.False(w.enterButton.activeSelf);
        w.sliderFiller.SetValueWithoutNotify(0.15f);
        w.SliderFill();
        // 0.15 chose 5 litres; 0.55 lies in a gap where Litres gives 0, and the earlier 5 litres
        // and their price of 12.3 stay.
        w.sliderFiller.SetValueWithoutNotify(0.55f);
        w.SliderFill();
        Assert.True(w.isSelect);
        Assert.Equal(5f, w.totalOil);
        Assert.Equal(12.3f, w.oilPrice, 3);
    }

    [Fact]
    public void Ten_litres_cost_25_coins_and_the_refill_runs_about_two_seconds_for_30_litres()
    {
        var w = NewFigure(out var e);
        PlayerPrefs.SetInt("totalCoins", 24);
        w.EnterAmount(10);
        w.FillOIl();
        Assert.False(w.refill); // one coin short: nothing happens, the choice stays
        Assert.True(w.isSelect);

        PlayerPrefs.SetInt("totalCoins", 25);
        w.FillOIl();
        Assert.Equal(0, PlayerPrefs.GetInt("totalCoins"));
        Assert.True(w.refill);

        var w2 = NewFigure(out e);
        PlayerPrefs.SetInt("totalCoins", 500);
        w2.FillOIl(); // nothing chosen yet: the hint pops up for two seconds
        Assert.True(w2.popUP!.activeSelf);
        // 125 frames at 60 a second are about 2.08 s, just past the hint's two seconds.
        for (int i = 0; i < 125; i++) e.Step(1f / 60f);
        Assert.False(w2.popUP.activeSelf);

        w2.EnterAmount(30);
        w2.FillOIl();
        int frames = 0;
        // The cap of 1000 frames ends the loop if the refill never finishes, and the range check
        // below then fails.
        while (w2.refill && frames < 1000) { e.Step(1f / 60f); frames++; }
        Assert.InRange(frames / 60f, 1.95f, 2.05f);
        // 30 litres in about 120 frames is 0.25 a frame, so the last step may overshoot by up to
        // that much.
        Assert.InRange(w2.letter, 30f, 30.25f);
    }
}
