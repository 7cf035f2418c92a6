using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>
/// The one way tests run the game. Every booted game goes through the headless host (<see cref="Headless"/>); the
/// named entry points set up what a kind of test needs on top of it: <see cref="Game"/> (a bare boot on any scene),
/// <see cref="Menu"/> (the menu as a player meets it), <see cref="Level"/> (the gameplay scene on a small test
/// level), and the engine-only worlds <see cref="VehicleWorld"/>, <see cref="PhysicsWorld"/> and <see cref="AdsWorld"/>.
/// A scenario is written as named steps (<see cref="Step(string, Action)"/>): when one fails, the message names the
/// step, the game time and frame it failed at, and the last lines of the game's log.
/// </summary>
internal sealed partial class Harness : IDisposable
{
    /// <summary>The game's fixed frame time.</summary>
    public const float Frame = 1f / 60f;
    /// <summary>The frame time of the engine-only physics and vehicle worlds (one physics step a frame).</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>A fresh data folder, removed when the harness is disposed.</summary>
    public readonly TempDir data = new();
    /// <summary>The data folder the game runs on: <see cref="data"/> unless the test gave its own.</summary>
    public string dataDir { get; private set; }
    /// <summary>The game's own headless host (the keyboard, mouse and pad of <c>host.input</c>, clicks by name); null
    /// for an engine-only world.</summary>
    public HeadlessHost? host { get; private set; }
    private Engine? _engine;
    public Engine engine => host?.engine ?? _engine ?? throw new InvalidOperationException("the harness has no engine");
    public GameApp app => host?.app as GameApp ?? throw new InvalidOperationException("an engine-only world has no game app");
    /// <summary>Frames stepped through this harness.</summary>
    public long frames { get; private set; }

    private readonly float _dt;
    private readonly bool _runByGameTime;
    private readonly bool _roundFrames;
    private readonly List<Action> _cleanup = new();
    private string? _step;

    private Harness(float dt, bool runByGameTime = false, bool roundFrames = false, string? dataDir = null)
    {
        _dt = dt;
        _runByGameTime = runByGameTime;
        _roundFrames = roundFrames;
        this.dataDir = dataDir ?? data.path;
    }

    /// <summary>Boots the game headless: the one boot every test goes through.</summary>
    public static HeadlessHost Headless(GameOptions? options = null) => new(options);

    /// <summary>Boots the game on a scene with a fresh data folder; scene 99 is an empty world.</summary>
    public static Harness Game(int startScene = 99, int screenWidth = 1280, int screenHeight = 720, string? dataDir = null)
    {
        Debug.ClearLines();
        var h = new Harness(Frame);
        h.BootOn(new GameOptions
        {
            dataDir = dataDir ?? h.data.path,
            startScene = startScene,
            screenWidth = screenWidth,
            screenHeight = screenHeight,
        });
        h._cleanup.Add(PlayerPrefs.Unbind);
        return h;
    }

    private void BootOn(GameOptions options)
    {
        host = Headless(options);
        _engine = null;
    }

    // ------------------------------------------------------------------ stepping

    /// <summary>Steps <paramref name="n"/> frames of the harness's frame time (or of <paramref name="dt"/>).</summary>
    public void Frames(int n = 1, float? dt = null)
    {
        float step = dt ?? _dt;
        for (int i = 0; i < n; i++)
        {
            engine.Step(step);
            frames++;
        }
    }

    /// <summary>
    /// Plays <paramref name="seconds"/>: on a level, seconds of scaled game time (slow motion and pauses count as the
    /// game counts them); in the other worlds, that many seconds of frames.
    /// </summary>
    public void Run(float seconds, float? dt = null)
    {
        if (_runByGameTime)
        {
            double end = Time.time + seconds;
            int guard = 0;
            while (Time.time < end - 1e-4 && guard++ < 1_000_000) Frames(1, dt);
            return;
        }
        float step = dt ?? _dt;
        Frames(_roundFrames ? (int)MathF.Round(seconds / step) : Math.Max(1, (int)Math.Ceiling(seconds / step - 1e-4)), dt);
    }

    /// <summary>Steps until the condition holds (checked before each frame); fails after <paramref name="maxFrames"/>.</summary>
    public int Until(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Frames(1);
        }
        Fail($"condition not met after {maxFrames} frames");
        return maxFrames;
    }

    /// <summary>Steps until the condition holds (checked after each frame) or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        int n = (int)MathF.Round(maxSeconds / _dt);
        for (int i = 0; i < n; i++)
        {
            Frames(1);
            if (done()) return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ named steps

    /// <summary>One named step of a scenario: a failure inside it (an assertion or an exception) is reported with
    /// the step's name, the game time, the frame and the last log lines.</summary>
    public void Step(string name, Action body) => Step<object?>(name, () => { body(); return null; });

    /// <summary>A named step that hands back what it found (an object, a count) to the next steps.</summary>
    public T Step<T>(string name, Func<T> body)
    {
        string? outer = _step;
        _step = name;
        try { return body(); }
        catch (StepFailed) { throw; }
        catch (Exception e) { throw new StepFailed(Report($"step \"{name}\" failed", e.Message), e); }
        finally { _step = outer; }
    }

    /// <summary>Fails the test, naming the step it is in (if any), the game time and the last log lines.</summary>
    public void Fail(string message)
    {
        if (_step is not null) throw new StepFailed(Report($"step \"{_step}\" failed", message), null);
        throw new Xunit.Sdk.XunitException(Report("failed", message));
    }

    /// <summary>How many log lines a failure report shows.</summary>
    public const int ReportedLogLines = 8;

    private string Report(string what, string message)
    {
        var tail = Debug.Lines.TakeLast(ReportedLogLines).ToList();
        string log = tail.Count == 0 ? "  (the log is empty)" : string.Join("\n", tail.Select(l => "  " + l));
        return $"{what} at game time {Time.time:0.00} s (frame {Time.frameCount}): {message}\nlast log lines:\n{log}";
    }

    /// <summary>A failed step of a scenario; its message says which step, when, and what the game last logged.</summary>
    public sealed class StepFailed(string message, Exception? inner) : Xunit.Sdk.XunitException(message, inner);

    // ------------------------------------------------------------------ lookups

    public static T Find<T>(string objectName) where T : Component
        => GameObject.FindIncludingInactive(objectName)?.GetComponent<T>()
           ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on an object named '{objectName}'");

    /// <summary>The object of that name, shown or hidden; fails when there is none.</summary>
    public static GameObject Object(string name)
        => GameObject.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named '{name}'");

    /// <summary>The child of that name under <paramref name="parent"/> (at any depth), shown or hidden.</summary>
    public static GameObject Named(GameObject? parent, string name)
    {
        if (parent is null) throw new Xunit.Sdk.XunitException($"no parent to look for '{name}' under");
        return Under(parent.transform, name)
            ?? throw new Xunit.Sdk.XunitException($"'{parent.name}' has no child named '{name}' (it has: "
                + string.Join(", ", Enumerable.Range(0, parent.transform.childCount).Select(i => parent.transform.GetChild(i).name)) + ")");
    }

    private static GameObject? Under(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).name == name) return t.GetChild(i).gameObject;
        for (int i = 0; i < t.childCount; i++)
            if (Under(t.GetChild(i), name) is { } deeper) return deeper;
        return null;
    }

    public static bool Shown(GameObject? g) => g is not null && g.activeSelf;

    /// <summary>True when an object of that name is shown in the scene.</summary>
    public static bool Shown(string name) => GameObject.Find(name) is not null;

    public IReadOnlyList<string> Errors => Debug.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        for (int i = _cleanup.Count - 1; i >= 0; i--) _cleanup[i]();
        _cleanup.Clear();
        data.Dispose();
    }
}
