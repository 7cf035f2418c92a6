using System.Text;
using System.Text.Json;

namespace HeavyHaul.Platform;

/// <summary>Where analytics events go.</summary>
public interface IAnalyticsSink
{
    void LogEvent(string name);
}

/// <summary>
/// Appends one JSON line per event, <c>{"time": "2026-12-01T10:00:00.000Z", "event": "GamePause"}</c>, to
/// <c>analytics.jsonl</c> in the data folder. Each line is written and flushed on its own. A failure to write is
/// logged once and the game goes on; later events are still attempted.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    private readonly Func<string> _path;
    private readonly Func<DateTime> _clock;
    private bool _failureLogged;

    /// <param name="path">The file; by default <c>analytics.jsonl</c> in the data folder at the time of each event.</param>
    /// <param name="clock">UTC time of an event; by default the system clock.</param>
    public JsonLinesAnalyticsSink(Func<string>? path = null, Func<DateTime>? clock = null)
    {
        _path = path ?? (() => Path.Combine(GamePaths.DataDir, FileName));
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    public static string FormatLine(DateTime utc, string name)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void LogEvent(string name)
    {
        string path = "";
        try
        {
            path = _path();
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var bytes = Encoding.UTF8.GetBytes(FormatLine(_clock(), name) + "\n");
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            f.Write(bytes);
            f.Flush(flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (_failureLogged) return;
            _failureLogged = true;
            Debug.LogWarning($"analytics: cannot write {path} ({e.Message}); events of this run may be missing");
        }
    }
}

/// <summary>Keeps the events in memory (tests read <see cref="events"/>).</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public readonly List<string> events = new();
    public void LogEvent(string name) => events.Add(name);
}

/// <summary>The answer of the analytics package's dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>The analytics package's app handle, kept by the set-up behaviour once the package is usable.</summary>
public sealed class AnalyticsApp
{
    public readonly string name;
    private AnalyticsApp(string name) => this.name = name;
    public static AnalyticsApp DefaultInstance { get; } = new("default");
    public override string ToString() => $"analytics app '{name}'";
}

/// <summary>
/// The analytics logger: <c>Analytics.LogEvent("GamePause")</c>. Fire-and-forget; it never throws into the game.
/// Events go to <see cref="sink"/>, by default the JSON-lines file in the data folder.
/// </summary>
public static class Analytics
{
    private static IAnalyticsSink? _sink;
    private static bool _errorLogged;

    public static IAnalyticsSink sink
    {
        get => _sink ??= new JsonLinesAnalyticsSink();
        set { _sink = value; _errorLogged = false; }
    }

    public static void LogEvent(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        try { sink.LogEvent(name); }
        catch (Exception e)
        {
            if (_errorLogged) return;
            _errorLogged = true;
            Debug.LogWarning($"analytics: event '{name}' was not recorded ({e.Message})");
        }
    }

    /// <summary>Real seconds the dependency check takes to answer.</summary>
    public static float dependencyCheckDelay = 0.2f;

    /// <summary>
    /// Checks that events can be recorded (the data folder can be made) and answers in a later frame, on the
    /// main thread.
    /// </summary>
    public static void CheckAndFixDependenciesAsync(Action<DependencyStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        MainThreadQueue.Post(() => onDone(CheckDependencies()), dependencyCheckDelay);
    }

    private static DependencyStatus CheckDependencies()
    {
        if (sink is not JsonLinesAnalyticsSink) return DependencyStatus.Available;
        try
        {
            Directory.CreateDirectory(GamePaths.DataDir);
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException) { return DependencyStatus.UnavailableOther; }
    }
}
