namespace HeavyHaul.Platform.Traffic;

/// <summary>
/// How many AI cars the traffic keeps around the player, by graphics quality level (0 lowest .. 5 highest).
/// The device settings set <see cref="qualityLevel"/>; a traffic system whose own car count is negative uses the table.
/// </summary>
public static class TrafficSettings
{
    private static readonly int[] CarsByQuality = { 8, 10, 14, 18, 24, 30 };

    /// <summary>The graphics quality level in use (0..5).</summary>
    public static int qualityLevel = 5;

    public static int CarsForQuality(int level) => CarsByQuality[Math.Clamp(level, 0, CarsByQuality.Length - 1)];

    public static int CarCount => CarsForQuality(qualityLevel);
}
