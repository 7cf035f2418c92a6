namespace HeavyHaul.Platform;

/// <summary>Where the game keeps the player's files and finds its assets.</summary>
public static class GamePaths
{
    private static string? _dataDir;

    /// <summary>$XDG_DATA_HOME/heavyhaul, else ~/.local/share/heavyhaul, unless set by --data-dir.</summary>
    public static string DataDir
    {
        get => _dataDir ??= DefaultDataDir();
        set => _dataDir = value;
    }

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "heavyhaul");
    }

    private static string? _assets;

    /// <summary>The assets folder: next to the executable, else found by walking up from it (development runs).</summary>
    public static string AssetsDir
    {
        get => _assets ??= FindAssets();
        set => _assets = value;
    }

    private static string FindAssets()
    {
        var env = Environment.GetEnvironmentVariable("HEAVYHAUL_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "sounds")) || File.Exists(Path.Combine(candidate, "ASSETS"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>True when the assets folder exists (a build copied out of the repository without them has none).</summary>
    public static bool AssetsFound => Directory.Exists(AssetsDir);

    /// <summary>Where the game looks for its assets, for a message when they are missing.</summary>
    public static string AssetsHint =>
        $"the game's assets folder was not found (looked for 'assets' next to {AppContext.BaseDirectory} and in the folders above it); " +
        "run the game from its repository or a published build, or set HEAVYHAUL_ASSETS to the assets folder";

    public static string Asset(params string[] parts) => Path.Combine(AssetsDir, Path.Combine(parts));
}
