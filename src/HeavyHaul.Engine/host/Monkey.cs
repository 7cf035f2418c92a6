using System.Globalization;
using System.Text;

namespace HeavyHaul.Platform;

/// <summary>Where a monkey run begins: the menu, or a level started straight away as the menu hands one over.</summary>
public sealed record MonkeyStart(int? mode, int? level)
{
    public string name => mode switch
    {
        null => "the menu",
        0 => $"oil-tanker level {level}",
        1 => $"car-transport level {level}",
        _ => "free roam",
    };

    /// <summary>The command-line flags that start the same way (for the replay line).</summary>
    public string flags => mode switch
    {
        null => "--scene 0",
        2 => "--mode 2",
        _ => $"--mode {mode} --level {level}",
    };
}

/// <summary>What one monkey run did and found.</summary>
public sealed class MonkeyResult
{
    public int seed;
    public MonkeyStart start = new(null, null);
    public int events;
    public long frames;
    public double gameSeconds;
    /// <summary>Error lines, exceptions and stuck scenes: each one a fault of the game.</summary>
    public readonly List<string> faults = new();
    /// <summary>Steps that could not be done (the element went away in between); not faults.</summary>
    public int stepsRefused;
    public bool quitAsked;
    /// <summary>The events as a script the --script flag replays, and where it was written.</summary>
    public string script = "";
    public string? scriptPath;
    public string prefs = "";
}

/// <summary>
/// A seeded random player: it clicks shown, clickable buttons, holds and taps keys, moves sliders, types text and
/// waits, a few hundred times, on the menu or on a level started directly. Each event is a line of the game's
/// script language run through <see cref="ScriptRunner"/>, so the run is written as a script that replays it
/// (<c>--headless [start flags] --data-dir D --script FILE</c>, with the run's prefs.json in D). Faults are error
/// lines in the log, exceptions out of a frame, and stuck scenes: a watchdog asks that game time goes on unless the
/// player paused, that a loading screen ends, and that no frame takes seconds.
/// </summary>
public static class Monkey
{
    /// <summary>Real seconds a frame may take before it counts as a hang.</summary>
    public const double SlowFrameSeconds = 5;
    /// <summary>Game-loop seconds (unscaled) that scaled time may stand still without a pause panel shown.</summary>
    public const double StillSeconds = 20;
    /// <summary>Game-loop seconds a loading screen may show.</summary>
    public const double LoadingSeconds = 60;

    /// <summary>The menu, every oil-tanker level, every car-transport level and free roam.</summary>
    public static readonly IReadOnlyList<MonkeyStart> Starts = BuildStarts();

    private static List<MonkeyStart> BuildStarts()
    {
        var s = new List<MonkeyStart> { new(null, null) };
        for (int l = 0; l <= 12; l++) s.Add(new(0, l));
        for (int l = 0; l <= 9; l++) s.Add(new(1, l));
        s.Add(new(2, null));
        return s;
    }

    /// <summary>The start a seed plays: seeds in a row go through every start in turn.</summary>
    public static MonkeyStart StartFor(int seed) => Starts[(int)((uint)seed % (uint)Starts.Count)];

    private static readonly KeyCode[] Keys =
    {
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D,
        KeyCode.Space, KeyCode.Return, KeyCode.Escape, KeyCode.Tab, KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftShift,
        KeyCode.E, KeyCode.F, KeyCode.C, KeyCode.H, KeyCode.L, KeyCode.P, KeyCode.Q, KeyCode.R, KeyCode.T, KeyCode.V, KeyCode.X, KeyCode.Z,
        KeyCode.Alpha0, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha5, KeyCode.Alpha9,
        KeyCode.Minus, KeyCode.Equals, KeyCode.Comma, KeyCode.Period, KeyCode.Slash, KeyCode.F1,
        KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton2, KeyCode.JoystickButton3,
        KeyCode.JoystickButton4, KeyCode.JoystickButton5, KeyCode.JoystickButton6, KeyCode.JoystickButton7,
    };

    private static readonly string[] Texts =
    {
        "GUEST", "Ana", "", "x", "  spaced  ", "Ünïcødé 🚚", "12345678901234567890", "'; DROP TABLE prefs; --", "%s%n%x",
        "\u202Eevil", "a\u0301\u0301\u0301", new string('W', 300), "日本語の名前", "<b>bold</b>", "\\\"quoted\\\"",
    };

    /// <summary>The saved state a run starts from: every level open, coins to spend; the menu seeds alternate between
    /// a first start (privacy notice) and a returning player.</summary>
    public static string PrefsFor(int seed, MonkeyStart start)
    {
        bool firstStart = start.mode is null && seed % 2 == 0;
        return firstStart
            ? "{ \"int\": {}, \"float\": {}, \"string\": {} }"
            : "{ \"int\": { \"totalCoins\": 20000, \"OilTanker\": 12, \"CarTransport\": 9, \"Control\": " + (seed % 3).ToString(CultureInfo.InvariantCulture) +
              " }, \"float\": { \"BGValue\": 0.4, \"MusicValue\": 1 }, \"string\": { \"PRIVACY\": \"Yes\", \"user_name\": \"MONKEY\" } }";
    }

    /// <summary>Plays one seed. <paramref name="dataDir"/> must be an empty folder of its own; the script is written
    /// to <paramref name="scriptDir"/> when given.</summary>
    public static MonkeyResult Run(int seed, int events, string dataDir, string? scriptDir = null, MonkeyStart? start = null, AdSdk.AdsConfig? ads = null)
    {
        start ??= StartFor(seed);
        // the monkey plays the shipped ad rules (its replay command does too), not settings a caller fixed before,
        // unless the caller hands it other rules on purpose
        AdSdk.AdsSettings.Use(ads);
        var result = new MonkeyResult { seed = seed, start = start, prefs = PrefsFor(seed, start) };
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, PlayerPrefs.FileName), result.prefs);
        var rng = new Random(seed);
        var script = new StringBuilder();
        script.AppendLine($"# monkey seed {seed}, {start.name}, {events} events");
        script.AppendLine($"# replay: put the prefs.json below in an empty folder D, then run");
        script.AppendLine($"#   HeavyHaul.Desktop --headless {start.flags} --data-dir D --script <this file>");
        script.AppendLine($"# prefs.json: {result.prefs}");

        var previousSink = Debug.sink;
        var faults = result.faults;
        Debug.sink = line =>
        {
            previousSink?.Invoke(line);
            if (line.StartsWith("error:", StringComparison.Ordinal) && faults.Count < 50) faults.Add(line.Length > 600 ? line[..600] + " …" : line);
        };
        var echo = Debug.echoToConsole;
        Debug.echoToConsole = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var options = new GameOptions { headless = true, dataDir = dataDir, startScene = start.mode is null ? 0 : -1 };
            var host = new HeadlessHost(options);
            if (start.mode is { } mode) (GameHooks.startPlay ?? throw new InvalidOperationException("the game has no direct start registered"))(mode, start.level);
            var watch = new Watchdog();
            var pressable = new List<GameObject>();
            for (int e = 0; e < events && faults.Count == 0; e++)
            {
                var line = NextEvent(rng, host, pressable);
                script.AppendLine(line);
                result.events++;
                var runner = new ScriptRunner(line, host.input, "monkey", host.ui) { log = static _ => { } };
                while (runner.Tick() == ScriptStatus.Running)
                {
                    double t0 = clock.Elapsed.TotalSeconds;
                    host.Frame();
                    double took = clock.Elapsed.TotalSeconds - t0;
                    if (took > SlowFrameSeconds) faults.Add($"event {e + 1} ({line}): a frame took {took:0.0} s");
                    if (watch.Check() is { } stuck) faults.Add($"event {e + 1} ({line}): stuck: {stuck}");
                    if (faults.Count > 0) break;
                }
                result.stepsRefused += runner.skipped;
                if (runner.status == ScriptStatus.Failed) faults.Add($"event {e + 1}: the step failed: {runner.failure}");
                if (host.app.exitRequested is not null)
                {
                    result.quitAsked = true;
                    break;
                }
            }
            result.frames = host.framesRun;
            result.gameSeconds = Time.timeD;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            faults.Add($"exception after {result.events} events: {ex}");
        }
        finally
        {
            Debug.sink = previousSink;
            Debug.echoToConsole = echo;
            Time.timeScale = 1f;
        }
        script.AppendLine($"# end: {result.events} events, {result.frames} frames, {result.gameSeconds:0.0} s of game time, {result.stepsRefused} steps skipped, {result.faults.Count} faults");
        result.script = script.ToString();
        if (scriptDir is not null)
        {
            Directory.CreateDirectory(scriptDir);
            result.scriptPath = Path.Combine(scriptDir, $"monkey-seed{seed}.txt");
            File.WriteAllText(result.scriptPath, result.script);
        }
        return result;
    }


    /// <summary>One random event of a player, as a script line.</summary>
    private static string NextEvent(Random rng, HeadlessHost host, List<GameObject> pressable)
    {
        int roll = rng.Next(100);
        if (roll < 45)
        {
            host.ui.Pressable(pressable);
            if (Environment.GetEnvironmentVariable("HH_MONKEY_TRACE") is not null)
                Console.Error.WriteLine($"frame {Time.frameCount}: {string.Join(" ", pressable.Select(p => p.name))}");
            if (pressable.Count > 0)
            {
                var go = pressable[rng.Next(pressable.Count)];
                // the house ads' banner is always there: a player taps it now and then, not every other time
                if (go.name.StartsWith("Ad", StringComparison.Ordinal) && rng.Next(4) != 0) go = pressable[rng.Next(pressable.Count)];
                var name = Quote(go.name);
                if (go.GetComponent<Slider>() is not null || go.GetComponent<Scrollbar>() is not null)
                {
                    // now and then a value outside the track, which the slider must clamp
                    float v = rng.Next(8) == 0 ? (float)(rng.NextDouble() * 4 - 1.5) : (float)rng.NextDouble();
                    return $"try slide {name} {v.ToString("0.###", CultureInfo.InvariantCulture)}";
                }
                if (go.GetComponent<InputField>() is not null) return $"try type {name} {Texts[rng.Next(Texts.Length)]}";
                if (name.Length > 2) return $"try click {name}";
            }
        }
        if (roll < 80)
        {
            var key = Keys[rng.Next(Keys.Length)];
            // taps mostly, now and then a long hold (driving, steering)
            float s = rng.Next(4) == 0 ? 0.5f + (float)rng.NextDouble() * 3f : 0.02f + (float)rng.NextDouble() * 0.2f;
            return $"hold {key} {s.ToString("0.###", CultureInfo.InvariantCulture)}";
        }
        float w = rng.Next(6) == 0 ? 1f + (float)rng.NextDouble() * 2f : 0.03f + (float)rng.NextDouble() * 0.4f;
        return $"try wait {w.ToString("0.###", CultureInfo.InvariantCulture)}";
    }

    private static string Quote(string name) => name.Contains('"') ? name : "\"" + name + "\"";

    /// <summary>Watches for a scene that stopped: scaled time standing still (unless the player paused) and a
    /// loading screen that never ends.</summary>
    internal sealed class Watchdog
    {
        private double _lastScaled = Time.timeD, _stillSince = Time.unscaledTimeD, _loadingSince = -1;

        public bool PausedByPlayer() => GameHooks.pausedByPlayer?.Invoke() ?? false;

        public string? Check()
        {
            double now = Time.unscaledTimeD;
            if (Time.timeD > _lastScaled + 1e-9 || PausedByPlayer())
            {
                _lastScaled = Time.timeD;
                _stillSince = now;
            }
            else if (now - _stillSince > StillSeconds)
                return $"game time has stood still for {now - _stillSince:0} s (time scale {Time.timeScale}) and the game is not paused";

            bool loading = GameObject.Find("loadingPanel") is not null;
            if (!loading) _loadingSince = -1;
            else if (_loadingSince < 0) _loadingSince = now;
            else if (now - _loadingSince > LoadingSeconds) return $"the loading screen has shown for {now - _loadingSince:0} s";
            return null;
        }
    }

    /// <summary>Reads "7", "1-50" or "1,4,9" as a list of seeds.</summary>
    public static List<int>? ParseSeeds(string text)
    {
        var seeds = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int dash = part.IndexOf('-', 1);
            if (dash > 0)
            {
                if (!int.TryParse(part[..dash], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ||
                    !int.TryParse(part[(dash + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) || b < a || b - a > 1_000_000) return null;
                for (int s = a; s <= b; s++) seeds.Add(s);
            }
            else if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var one)) seeds.Add(one);
            else return null;
        }
        return seeds.Count == 0 ? null : seeds;
    }
}
