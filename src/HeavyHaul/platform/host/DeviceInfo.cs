using System.Globalization;

namespace HeavyHaul.Platform;

/// <summary>Facts about the machine the game runs on.</summary>
public static class DeviceInfo
{
    private static int _memoryMB = -1;

    /// <summary>Set to pretend another amount of memory (tests, or a command-line override); null reads the machine.</summary>
    public static int? memoryOverrideMB;

    /// <summary>Total system memory in megabytes: /proc/meminfo MemTotal on Linux, else what the runtime reports.</summary>
    public static int systemMemorySize
    {
        get
        {
            if (memoryOverrideMB is { } o) return o;
            if (_memoryMB < 0) _memoryMB = ReadMemoryMB();
            return _memoryMB;
        }
    }

    public static string deviceModel => Environment.MachineName;

    private static int ReadMemoryMB()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                        return (int)Math.Min(kb / 1024, int.MaxValue);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(bytes / (1024 * 1024), int.MaxValue);
    }
}
