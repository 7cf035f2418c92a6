namespace HeavyHaul.Platform.Traffic;

/// <summary>How many AI cars the traffic keeps around the player: the quality level's share (see
/// <see cref="GraphicsSettings.Levels"/>), unless a traffic system sets its own count.</summary>
public static class TrafficSettings
{
    public static int CarCount => GraphicsSettings.current.trafficCars;

    public static int CarsForQuality(int level) => GraphicsSettings.Levels[Math.Clamp(level, 0, GraphicsSettings.Levels.Length - 1)].trafficCars;
}
