using System.Globalization;
using System.Text;

namespace HeavyHaul.Platform;

/// <summary>What the player (or CI) asked for on the command line.</summary>
public sealed class LaunchOptions
{
    public int width = 1280;
    public int height = 720;
    public bool fullscreen;
    public string? dataDir;
    public int scene;
    /// <summary>True when --scene was given (an unregistered scene is then an error, not a silent empty start).</summary>
    public bool sceneGiven;
    /// <summary>Quit after this many frames (benchmarks, CI); null runs until the window closes.</summary>
    public int? frames;
    /// <summary>With --frames: the last frame is saved here as a PNG.</summary>
    public string? screenshot;
    public bool headless;
    public string? script;
    /// <summary>The script's text as read when the command line was checked (a pipe can be read only once).</summary>
    public string? scriptText;
    /// <summary>Utility: checks that a PNG exists and is not one flat colour, then exits.</summary>
    public string? checkImage;
    /// <summary>Utility: runs every content check and prints each fault with its file and field, then exits.</summary>
    public bool checkContent;
    public bool help;
    /// <summary>A graphics quality level chosen on the command line instead of by the machine's memory.</summary>
    public int? quality;

    /// <summary>Save a screenshot in the data folder every this many seconds of game time (and one of the last frame).</summary>
    public int? shotsEvery;
    /// <summary>Ads: act as if the network were down.</summary>
    public bool adsOffline;
    /// <summary>Ads: the share of ad requests that fail (0 to 1), when asked for.</summary>
    public float? adsFailRate;

    private readonly Dictionary<Type, object> _parts = new();

    /// <summary>The typed options of a part of the game that added its own flags to the table (made on first use).</summary>
    public T Part<T>() where T : class, new()
    {
        if (!_parts.TryGetValue(typeof(T), out var part)) _parts[typeof(T)] = part = new T();
        return (T)part;
    }

    /// <summary>The boot options for the game.</summary>
    public GameOptions ToGameOptions() => new()
    {
        dataDir = dataDir,
        startScene = scene,
        headless = headless,
        screenWidth = width,
        screenHeight = height,
        quality = quality,
    };
}

/// <summary>
/// One command-line flag: its name, the placeholder of its value (null for a switch), a help line and how
/// its value is stored. Applying returns an error message or null.
/// </summary>
public sealed class CommandLineFlag
{
    public readonly string name;
    public readonly string? valueName;
    public readonly string help;
    private readonly Func<LaunchOptions, string, string?> _apply;

    public CommandLineFlag(string name, string? valueName, string help, Func<LaunchOptions, string, string?> apply)
    {
        if (!name.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"flag '{name}' must start with --");
        this.name = name;
        this.valueName = valueName;
        this.help = help;
        _apply = apply;
    }

    public bool takesValue => valueName is not null;

    internal string? Apply(LaunchOptions o, string value) => _apply(o, value);

    /// <summary>A flag without a value.</summary>
    public static CommandLineFlag Switch(string name, string help, Action<LaunchOptions> set)
        => new(name, null, help, (o, _) => { set(o); return null; });

    /// <summary>A whole number in [min, max].</summary>
    public static CommandLineFlag Int(string name, string valueName, string help, int min, int max, Action<LaunchOptions, int> set)
        => new(name, valueName, help, (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                return $"{name} expects a whole number, got '{v}'";
            if (n < min || n > max) return $"{name} must be between {min} and {max}, got {n}";
            set(o, n);
            return null;
        });

    /// <summary>A decimal number in [min, max] (a dot as decimal separator).</summary>
    public static CommandLineFlag Float(string name, string valueName, string help, float min, float max, Action<LaunchOptions, float> set)
        => new(name, valueName, help, (o, v) =>
        {
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                return $"{name} expects a number, got '{v}'";
            if (f < min || f > max)
                return $"{name} must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}, got {v}";
            set(o, f);
            return null;
        });

    /// <summary>A file or folder path (not empty).</summary>
    public static CommandLineFlag Path(string name, string valueName, string help, Action<LaunchOptions, string> set)
        => new(name, valueName, help, (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return $"{name} expects a path, got an empty value";
            if (v.IndexOf('\0') >= 0) return $"{name}: the path contains a NUL character";
            set(o, v);
            return null;
        });
}

/// <summary>Result of reading the command line.</summary>
public sealed class CommandLineResult
{
    public LaunchOptions options = new();
    /// <summary>What is wrong, for the player; null when the line is good.</summary>
    public string? error;
    public bool ok => error is null;
    /// <summary>0 when fine or help was asked for, 2 for a bad command line.</summary>
    public int exitCode => error is null ? 0 : 2;
}

/// <summary>
/// The executable's flags as a table. A new flag is one more row in <see cref="Flags"/> (and, if it
/// depends on others, one more rule in <see cref="Rules"/>); parsing, errors and usage follow from the table.
/// Accepts "--flag value" and "--flag=value"; a flag given twice is an error.
/// </summary>
public static class CommandLine
{
    public const string ProgramName = "HeavyHaul.Desktop";

    public static readonly List<CommandLineFlag> Flags = new()
    {
        CommandLineFlag.Int("--width", "N", "window width in pixels (default 1280)", 320, 16384, (o, v) => o.width = v),
        CommandLineFlag.Int("--height", "N", "window height in pixels (default 720)", 240, 16384, (o, v) => o.height = v),
        CommandLineFlag.Switch("--fullscreen", "start full screen (F11 toggles)", o => o.fullscreen = true),
        CommandLineFlag.Path("--data-dir", "DIR", "keep saves, screenshots and logs in DIR", (o, v) => o.dataDir = v),
        CommandLineFlag.Int("--scene", "N", "start in scene N (0 menu, 1 gameplay)", 0, 1000, (o, v) => { o.scene = v; o.sceneGiven = true; }),
        CommandLineFlag.Int("--frames", "N", "quit after N frames and print frame-rate figures", 1, int.MaxValue, (o, v) => o.frames = v),
        CommandLineFlag.Path("--screenshot", "PATH", "with --frames: save the last frame to PATH (.png)", (o, v) => o.screenshot = v),
        CommandLineFlag.Switch("--headless", "no window and no sound: run the game loop at a fixed frame time", o => o.headless = true),
        CommandLineFlag.Path("--script", "FILE", "play the steps in FILE; exit code 0 when it ends, 1 on failure", (o, v) => o.script = v),
        CommandLineFlag.Switch(AdSdk.AdsSettings.OfflineFlagName, "ads: act as if the network were down (no ad loads)", o => o.adsOffline = true),
        new CommandLineFlag(AdSdk.AdsSettings.FailRateFlagName, "R", "ads: share of ad requests that fail, from 0 to 1 (e.g. 0.5)",
            (o, v) => AdSdk.AdsSettings.TryParseRate(v, out var rate) ? SetFailRate(o, rate) : $"{AdSdk.AdsSettings.FailRateFlagName} expects a number from 0 to 1, got '{v}'"),
        new CommandLineFlag("--quality", "N", "graphics quality level 0, 2, 4 or 5 (default: chosen by the machine's memory)",
            (o, v) => int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var q) && q is 0 or 2 or 4 or 5
                ? SetQuality(o, q) : $"--quality expects one of 0, 2, 4, 5, got '{v}'"),
        CommandLineFlag.Switch("--check-content", "check every level file, tuning file and level template; print each fault with its file and field; exit code 0 when clean, 1 with faults", o => o.checkContent = true),
        CommandLineFlag.Path("--check-image", "PATH", "check that PATH is a PNG that is not one flat colour, then exit", (o, v) => o.checkImage = v),
        // the flags the game adds (Add) go here, after the engine's launch flags
        CommandLineFlag.Int("--shots-every", "S", "save a screenshot in the data folder every S seconds of game time, and one of the last frame (to look at a demo or an autoplay run afterwards)", 1, 3600, (o, v) => o.shotsEvery = v),
        CommandLineFlag.Switch("--help", "show this help and exit", o => o.help = true),
    };

    /// <summary>Where the next flag a part of the game adds goes in <see cref="Flags"/> (and so in the usage).</summary>
    private static int _addAt = Flags.FindIndex(f => f.name == "--shots-every");

    /// <summary>Adds a part of the game's flags to the table, in order, after the engine's launch flags and after
    /// the flags added before; its cross-flag checks run after the engine's own.</summary>
    public static void Add(IEnumerable<CommandLineFlag> flags, IEnumerable<Func<LaunchOptions, string?>>? rules = null)
    {
        foreach (var f in flags)
        {
            if (Find(f.name) is not null) throw new ArgumentException($"flag '{f.name}' is in the table already");
            Flags.Insert(_addAt++, f);
        }
        if (rules is not null) Rules.AddRange(rules);
    }

    /// <summary>Flags that run the game to an end by themselves, so that --headless needs nothing else
    /// (a part of the game adds its own: its usage text and whether the line gave it).</summary>
    public static readonly List<(string usage, Func<LaunchOptions, bool> given)> HeadlessDrivers = new();

    private static string? HeadlessNeeds(LaunchOptions o)
    {
        if (!o.headless || o.frames is not null || o.script is not null) return null;
        foreach (var d in HeadlessDrivers) if (d.given(o)) return null;
        var ways = new List<string> { "--frames N", "--script FILE" };
        ways.AddRange(HeadlessDrivers.Select(d => d.usage));
        return $"--headless needs {string.Join(", ", ways.Take(ways.Count - 1))} or {ways[^1]} (it has no window to close)";
    }

    private static string? SetFailRate(LaunchOptions o, float rate)
    {
        o.adsFailRate = rate;
        return null;
    }

    private static string? SetQuality(LaunchOptions o, int level)
    {
        o.quality = level;
        return null;
    }

    /// <summary>Short names for flags.</summary>
    public static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal) { ["-h"] = "--help" };

    /// <summary>Checks across flags, run after all flags are read; each returns an error or null.</summary>
    public static readonly List<Func<LaunchOptions, string?>> Rules = new()
    {
        o => o.screenshot is not null && o.frames is null ? "--screenshot needs --frames N (the picture is the last frame)" : null,
        o => o.screenshot is not null && o.headless ? "--screenshot needs a window and cannot be used with --headless" : null,
        o => o.screenshot is not null && !o.screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? $"--screenshot saves a PNG: PATH must end in .png, got '{o.screenshot}'" : null,
        o => o.headless && o.shotsEvery is not null ? "--shots-every needs a window and cannot be used with --headless" : null,
        HeadlessNeeds,
        // the checks of the flags the game adds follow (Add)
    };

    public static CommandLineFlag? Find(string name)
    {
        if (Aliases.TryGetValue(name, out var full)) name = full;
        foreach (var f in Flags) if (f.name == name) return f;
        return null;
    }

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLineResult();
        var o = result.options;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith('-') || arg == "-" || arg == "--")
            {
                result.error = $"unexpected argument '{arg}'";
                return result;
            }
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            var flag = Find(name);
            if (flag is null)
            {
                result.error = $"unknown option '{name}'" + Suggest(name);
                return result;
            }
            if (!seen.Add(flag.name))
            {
                result.error = $"{flag.name} is given more than once";
                return result;
            }
            string value = "";
            if (flag.takesValue)
            {
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count && !LooksLikeFlag(args[i + 1])) value = args[++i];
                else
                {
                    result.error = $"{flag.name} needs a value {flag.valueName}";
                    return result;
                }
            }
            else if (inline is not null)
            {
                result.error = $"{flag.name} takes no value, got '{inline}'";
                return result;
            }
            var err = flag.Apply(o, value);
            if (err is not null) { result.error = err; return result; }
        }
        if (o.help) return result;
        foreach (var rule in Rules)
        {
            var err = rule(o);
            if (err is not null) { result.error = err; return result; }
        }
        return result;
    }

    /// <summary>A value may be negative ("-3"), so only "--x" and known short names count as the next flag.</summary>
    private static bool LooksLikeFlag(string s) => s.StartsWith("--", StringComparison.Ordinal) || Aliases.ContainsKey(s);

    private static string Suggest(string name)
    {
        string? best = null;
        int bestDist = int.MaxValue;
        foreach (var f in Flags)
        {
            int d = Distance(name, f.name);
            if (d < bestDist) { bestDist = d; best = f.name; }
        }
        return best is not null && bestDist <= 3 ? $" (did you mean {best}?)" : "";
    }

    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.Append("usage: ").Append(ProgramName).AppendLine(" [options]");
        sb.AppendLine();
        sb.AppendLine("options:");
        var heads = Flags.Select(f => f.takesValue ? $"{f.name} {f.valueName}" : f.name).ToList();
        int width = heads.Max(h => h.Length) + 2;
        for (int i = 0; i < Flags.Count; i++)
            sb.Append("  ").Append(heads[i].PadRight(width)).AppendLine(Flags[i].help);
        return sb.ToString();
    }

    /// <summary>
    /// Reads the command line the way the executable does: help goes to <paramref name="stdout"/>;
    /// a bad line prints what is wrong and the usage to <paramref name="stderr"/>.
    /// Returns the exit code to leave with, or null when the game should run.
    /// </summary>
    public static int? Handle(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, out LaunchOptions options)
    {
        var r = Parse(args);
        options = r.options;
        if (!r.ok)
        {
            stderr.WriteLine($"{ProgramName}: {r.error}");
            stderr.WriteLine();
            stderr.Write(Usage());
            return r.exitCode;
        }
        if (options.help)
        {
            stdout.Write(Usage());
            return 0;
        }
        return null;
    }
}
