using System.Globalization;
using System.Text.Json;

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
    internal static (AdsConfig? config, string? problem) Parse(string text)
    {
        using var doc = SettingsFile.ParseJson(text, out var jsonProblem);
        if (doc is null) return (null, jsonProblem);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, "expected an object with the fields latency, fillRate, failRate, offline");
        var c = new AdsConfig();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Name)
            {
                case "latency":
                    if (!Number(p.Value, 0, 60, out c.latency)) return (null, "field 'latency' must be a number of seconds from 0 to 60");
                    break;
                case "fillRate":
                    if (!Number(p.Value, 0, 1, out c.fillRate)) return (null, "field 'fillRate' must be a number from 0 to 1");
                    break;
                case "failRate":
                    if (!Number(p.Value, 0, 1, out c.failRate)) return (null, "field 'failRate' must be a number from 0 to 1");
                    break;
                case "offline":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return (null, "field 'offline' must be true or false");
                    c.offline = p.Value.GetBoolean();
                    break;
                case "interstitialMinSeconds":
                    if (!Number(p.Value, 0, 86400, out c.interstitialMinSeconds)) return (null, "field 'interstitialMinSeconds' must be a number of seconds from 0 to 86400");
                    break;
                case "appOpenAwaySeconds":
                    if (!Number(p.Value, 0, 86400, out c.appOpenAwaySeconds)) return (null, "field 'appOpenAwaySeconds' must be a number of seconds from 0 to 86400");
                    break;
                case "closeAfterSeconds":
                    if (!Number(p.Value, 0, 30, out c.closeAfterSeconds)) return (null, "field 'closeAfterSeconds' must be a number of seconds from 0 to 30");
                    break;
                default:
                    return (null, $"unknown field '{SettingsFile.Printable(p.Name)}' (known: latency, fillRate, failRate, offline, interstitialMinSeconds, appOpenAwaySeconds, closeAfterSeconds)");
            }
        }
        return (c, null);
    }

    private static bool Number(JsonElement e, float min, float max, out float value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d)) return false;
        if (double.IsNaN(d) || d < min || d > max) return false;
        value = (float)d;
        return true;
    }
}
