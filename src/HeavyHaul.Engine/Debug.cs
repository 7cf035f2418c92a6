namespace HeavyHaul.Platform;

/// <summary>Developer log. Lines go to standard error and to an in-memory tail tests can read.</summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static readonly List<string> Tail = new();
    public static bool echoToConsole = true;
    public static Action<string>? sink;

    public static void Log(object? message) => Write("", message);
    public static void LogWarning(object? message) => Write("warning: ", message);
    public static void LogError(object? message) => Write("error: ", message);

    /// <summary>Developer lines (progress counters, trigger traces): kept in the tail and the sink, printed only
    /// when the environment variable HEAVYHAUL_DEBUG is set, so a player's console stays quiet.</summary>
    public static void LogDev(object? message) => Write("", message, echo: echoDeveloper);

    /// <summary>Whether developer lines are printed too.</summary>
    public static bool echoDeveloper = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("HEAVYHAUL_DEBUG"));

    private static void Write(string prefix, object? message, bool echo = true)
    {
        var line = prefix + (message?.ToString() ?? "null");
        lock (Gate)
        {
            Tail.Add(line);
            if (Tail.Count > 2000) Tail.RemoveRange(0, 1000);
        }
        sink?.Invoke(line);
        if (echoToConsole && echo) Console.Error.WriteLine(line);
    }

    public static IReadOnlyList<string> Lines { get { lock (Gate) return Tail.ToArray(); } }
    public static void ClearLines() { lock (Gate) Tail.Clear(); }
}

/// <summary>Seeded random numbers for the game, so headless runs repeat exactly.</summary>
public static class Rand
{
    private static System.Random _rng = new(12345);
    public static void Seed(int seed) => _rng = new System.Random(seed);
    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);
    /// <summary>Int in [min, max) like the engine's integer range.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);
    public static float value => (float)_rng.NextDouble();
}
