using System.Runtime.InteropServices;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// The software renderer (Mesa's llvmpipe, what draws the game on a machine without a graphics card) fills
/// pixels on as many threads as the machine has cores, while the game's own thread shades the vertices and
/// sorts the triangles into screen tiles for it. The game hands the near part of its 3D view over early so
/// the filling starts while the rest is prepared; with every core taken by filling threads, the game's thread
/// then waits for a turn in the middle of its frame. On a machine of many cores one filling thread fewer
/// leaves it a core of its own. Set before the window opens (the driver reads it once, when it starts);
/// a value the player set for the driver stays, and a graphics card's driver does not read it.
/// </summary>
internal static partial class SoftwareRaster
{
    /// <summary>The driver's own setting: how many threads fill pixels.</summary>
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>From this many cores on, one is left to the game's thread (fewer, and each filling thread counts too much).</summary>
    public const int MinCores = 8;

    /// <summary>What <see cref="LeaveCoreForGame"/> asked for (null: the driver's own choice), for the figures.</summary>
    public static int? Asked { get; private set; }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>The number of filling threads to ask for on a machine of <paramref name="cores"/> cores, or null to leave the driver's choice.</summary>
    private static int? ThreadsFor(int cores, string? playerSet) =>
        !string.IsNullOrEmpty(playerSet) || cores < MinCores ? null : cores - 1;

    /// <summary>
    /// Asks the driver for one filling thread fewer than the cores (see the class); returns the number asked
    /// for, or null when nothing was changed. Call before any other thread starts: the native environment is
    /// not safe to change while another thread reads it.
    /// </summary>
    public static int? LeaveCoreForGame()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var threads = ThreadsFor(Environment.ProcessorCount, Environment.GetEnvironmentVariable(ThreadsVariable));
        if (threads is not int n) return null;
        string value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            // the runtime keeps its own copy of the environment: the driver reads the process's
            if (SetEnv(ThreadsVariable, value, 0) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        Environment.SetEnvironmentVariable(ThreadsVariable, value);
        Asked = n;
        return n;
    }
}
