namespace HeavyHaul.Platform;

/// <summary>
/// What the game may know about the machine it runs on: total memory and a model name. Both are read once from
/// the system and cached; tests (and a player's command line, if ever wanted) can pin them with the overrides.
/// </summary>
public static class DeviceInfo
{
    /// <summary>When set, reported instead of the machine's memory (megabytes).</summary>
    public static int? memoryOverride;
    /// <summary>When set, reported instead of the machine's model name.</summary>
    public static string? modelOverride;

    private static int? _memory;
    private static string? _model;

    /// <summary>Total system memory in megabytes.</summary>
    public static int systemMemorySize => memoryOverride ?? (_memory ??= ReadMemoryMegabytes());

    /// <summary>The machine's model name (board or product name), else the host name.</summary>
    public static string deviceModel => modelOverride ?? (_model ??= ReadModelName());

    public static void ResetOverrides()
    {
        memoryOverride = null;
        modelOverride = null;
    }

    internal static int ReadMemoryMegabytes()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var kb = ParseMemTotalKilobytes(line);
                    if (kb > 0) return (int)Math.Min(int.MaxValue, kb / 1024);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // other systems: what the runtime knows of the machine
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
    }

    /// <summary>"MemTotal:       16318220 kB" gives 16318220; anything unreadable gives 0.</summary>
    internal static long ParseMemTotalKilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var kb) ? kb : 0;
    }

    internal static string ReadModelName()
    {
        foreach (var path in new[] { "/sys/devices/virtual/dmi/id/product_name", "/proc/device-tree/model" })
        {
            try
            {
                if (!File.Exists(path)) continue;
                var text = File.ReadAllText(path).Replace("\0", "").Trim();
                if (text.Length > 0) return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return Environment.MachineName;
    }
}
