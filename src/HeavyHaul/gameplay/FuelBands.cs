namespace HeavyHaul.Gameplay;

/// <summary>Fuel station numbers shared by the cab panel and the on-foot purchase.</summary>
public static class FuelBands
{
    /// <summary>Coins per litre; the pump needle also turns this many degrees per litre.</summary>
    public const float PricePerLitre = 2.46f;

    /// <summary>Litres chosen by the amount slider, or 0 between the bands (the last choice then stays).</summary>
    public static int Litres(float sliderValue)
    {
        double v = sliderValue;
        if (v > 0.1 && v <= 0.2) return 5;
        if (v > 0.4 && sliderValue <= 0.5f) return 10;
        if (v > 0.6 && v <= 0.69) return 15;
        if (v > 0.7 && v <= 0.79) return 30;
        if (v > 0.8 && v <= 0.89) return 50;
        if (v > 0.9 && v <= 0.99) return 65;
        return 0;
    }

    /// <summary>What a price costs in whole coins (halves to even).</summary>
    public static int Coins(float price) => (int)Math.Round(price, MidpointRounding.ToEven);
}
