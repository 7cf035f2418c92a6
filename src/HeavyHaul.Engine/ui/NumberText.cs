using System.Globalization;

namespace HeavyHaul.Platform;

/// <summary>Texts of whole numbers made once and kept, so a gauge that changes every frame builds no new string.</summary>
public static class NumberText
{
    private const int Min = -999, Max = 9999;
    private static readonly string?[] Cache = new string?[Max - Min + 1];

    public static string Of(int n)
    {
        if (n < Min || n > Max) return n.ToString(CultureInfo.InvariantCulture);
        return Cache[n - Min] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
