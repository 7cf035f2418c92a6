using System.Globalization;

namespace HeavyHaul.Platform.AdSdk;

/// <summary>How the house-ad server behaves: load latency, how often it has an ad, how often it errors, and
/// whether the machine counts as online.</summary>
public sealed class AdsConfig
{
    /// <summary>Real seconds between a load request and its answer.</summary>
    public float latency = 0.8f;
    /// <summary>Share of successful requests that come back with an ad (0..1); the rest answer "no fill".</summary>
    public float fillRate = 1f;
    /// <summary>Share of requests that fail with an internal error (0..1), rolled before the fill.</summary>
    public float failRate;
    /// <summary>The network counts as unreachable: loads fail with a network error.</summary>
    public bool offline;
    /// <summary>Real seconds that must pass after an interstitial before the next one shows (a frequency cap).</summary>
    public float interstitialMinSeconds = 90f;
    /// <summary>Real seconds the window must have been away before an app-open ad shows on its return.</summary>
    public float appOpenAwaySeconds = 30f;
    /// <summary>Real seconds before an interstitial or app-open ad can be closed.</summary>
    public float closeAfterSeconds = 2f;

    public AdsConfig Clone() => (AdsConfig)MemberwiseClone();
}

/// <summary>
/// The ad settings in force: <c>ads.json</c> in the data folder (every field optional), then the command-line
/// flags <c>--ads-offline</c> and <c>--ads-fail-rate R</c> on top. A missing file means the defaults; a file that
/// cannot be used means the defaults and one log line that names the file and the field at fault.
/// <code>{ "latency": 0.8, "fillRate": 1.0, "failRate": 0.0, "offline": false,
///   "interstitialMinSeconds": 90, "appOpenAwaySeconds": 30, "closeAfterSeconds": 2 }</code>
/// </summary>
public static class AdsSettings
{
    public const string FileName = "ads.json";

    public const string OfflineFlagName = "--ads-offline";
    public const string FailRateFlagName = "--ads-fail-rate";

    /// <summary>Set by <c>--ads-offline</c>.</summary>
    public static bool offlineFlag;
    /// <summary>Set by <c>--ads-fail-rate R</c> (0..1).</summary>
    public static float? failRateFlag;

    private static AdsConfig? _file;
    private static string? _filePath;
    private static AdsConfig? _fixed;

    /// <summary>The settings with the flags applied. The file is read once per data folder.</summary>
    public static AdsConfig Current
    {
        get
        {
            var c = (_fixed ?? FromFile()).Clone();
            if (offlineFlag) c.offline = true;
            if (failRateFlag is { } r) c.failRate = Math.Clamp(r, 0f, 1f);
            return c;
        }
    }

    /// <summary>Replaces the file settings (tests, tools); null goes back to the file.</summary>
    public static void Use(AdsConfig? config) => _fixed = config?.Clone();

    /// <summary>Forgets the file, the fixed settings and the flags.</summary>
    public static void Reset()
    {
        _file = null; _filePath = null; _fixed = null;
        offlineFlag = false; failRateFlag = null;
    }

    /// <summary>Takes the ad flags of a command line that has been read.</summary>
    public static void ApplyCommandLine(LaunchOptions o)
    {
        offlineFlag = o.adsOffline;
        failRateFlag = o.adsFailRate;
    }

    /// <summary>Parses a rate given on the command line: a number from 0 to 1 with a dot as decimal mark.</summary>
    public static bool TryParseRate(string? text, out float rate)
    {
        rate = 0;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var r)) return false;
        if (float.IsNaN(r) || r < 0f || r > 1f) return false;
        rate = r;
        return true;
    }

    private static AdsConfig FromFile()
    {
        var path = Path.Combine(GamePaths.DataDir, FileName);
        if (_file is not null && _filePath == path) return _file;
        _filePath = path;
        _file = Load(path);
        return _file;
    }

    /// <summary>Reads a settings file; a missing file gives the defaults, any other bytes that are not good settings
    /// give the defaults and one log line naming the file and the fault. Never throws.</summary>
    public static AdsConfig Load(string path)
    {
        try
        {
            if (!SettingsFile.TryReadText(path, SettingsFile.DefaultLimit, out var text, out var readProblem, out var missing))
            {
                if (!missing) Debug.LogWarning($"ad settings: {path} {readProblem}; using the defaults");
                return new AdsConfig();
            }
            var (config, problem) = Parse(text);
            if (problem is null) return config!;
            Debug.LogWarning($"ad settings: {path}: {problem}; using the defaults");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogWarning($"ad settings: {path} could not be used ({e.GetType().Name}: {e.Message}); using the defaults");
        }
        return new AdsConfig();
    }

    /// <summary>Parses the file's text: the settings, or the reason it cannot be used.</summary>
    internal static (AdsConfig? config, string? problem) Parse(string text, string name = FileName)
    {
        AdsFile f;
        try { f = DataFile.Parse(text, name, SettingsJson.Default.AdsFile); }
        catch (DataFileException e) { return (null, FieldProblem(e)); }
        var c = new AdsConfig();
        string? bad = null;
        void Take(float? v, float min, float max, string field, ref float into)
        {
            if (v is not { } x || bad is not null) return;
            if (!float.IsFinite(x) || x < min || x > max) bad = $"{field}: must be a number{(field.EndsWith("Rate", StringComparison.Ordinal) ? "" : " of seconds")} from {DataFile.Num(min)} to {DataFile.Num(max)}, found {DataFile.Num(x)}";
            else into = x;
        }
        Take(f.latency, 0, 60, "latency", ref c.latency);
        Take(f.fillRate, 0, 1, "fillRate", ref c.fillRate);
        Take(f.failRate, 0, 1, "failRate", ref c.failRate);
        Take(f.interstitialMinSeconds, 0, 86400, "interstitialMinSeconds", ref c.interstitialMinSeconds);
        Take(f.appOpenAwaySeconds, 0, 86400, "appOpenAwaySeconds", ref c.appOpenAwaySeconds);
        Take(f.closeAfterSeconds, 0, 30, "closeAfterSeconds", ref c.closeAfterSeconds);
        if (bad is not null) return (null, bad);
        if (f.offline is { } off) c.offline = off;
        return (c, null);
    }

    /// <summary>"field: problem" of a refused file (the log line names the file itself).</summary>
    internal static string FieldProblem(DataFileException e) => e.field.Length == 0 ? e.problem : $"{e.field}: {e.problem}";
}

/// <summary>ads.json as written: every field optional.</summary>
public sealed class AdsFile
{
    public float? latency;
    public float? fillRate;
    public float? failRate;
    public bool? offline;
    public float? interstitialMinSeconds;
    public float? appOpenAwaySeconds;
    public float? closeAfterSeconds;
}
