using System.Globalization;

namespace HeavyHaul.Platform;

public enum ScriptStatus { Running, Passed, Failed }

/// <summary>
/// Plays a test script against the running game, one step per frame, in any host: call <see cref="Tick"/> once
/// before each frame until it stops returning Running. The headless host does so in a loop; the desktop window
/// can do the same between its frames. Commands, one per line (blank lines and lines starting with '#' are skipped):
///
///   click NAME            press and release the shown, interactable UI element whose object is named NAME
///                         (waits up to 5 s of game time for it to appear)
///   hold KEY SECONDS      hold a key (KeyCode name, e.g. UpArrow) for game seconds; the script goes on at once
///   wait SECONDS          let game seconds pass (scaled time)
///   expect NAME           the object NAME is active in the hierarchy (waits up to 5 s)
///   slide NAME VALUE      move a slider or scroll bar to VALUE through the UI
///   type NAME TEXT        click a text field, type TEXT, press Return
///   screenshot PATH       ask the host for a screenshot (a host without a screen logs and goes on)
///   try COMMAND           run COMMAND; if it fails, log why and go on with the next line (`try click Close`)
///
/// A NAME is the rest of the line (parentheses and spaces are part of it: `click SelectModes(0)`); it may be put
/// in double quotes, which `slide` and `type` need for names with spaces. A failed step reports "line N: ..." and
/// ends the run with exit code 1; a script that runs to its end exits with 0. The whole script is read first, so a
/// mistyped command fails before anything runs. Every wait has a real-time budget as well, so a stopped clock
/// (time scale 0) ends the run with a failure instead of hanging it.
/// </summary>
public sealed class ScriptRunner
{
    private enum Op { Click, Hold, Wait, Expect, Slide, Type, Screenshot }

    private sealed record Command(int line, Op op, string raw)
    {
        /// <summary>A failure of this step is logged and the script goes on (written "try COMMAND").</summary>
        public bool optional;
        public string name = "";
        public string text = "";
        public float number;
        public KeyCode key;
    }

    public readonly string source;
    /// <summary>Saves a screenshot to the path (the host may take it after its next draw); null: no screen.</summary>
    public Action<string>? screenshot;
    /// <summary>Where progress lines go.</summary>
    public Action<string> log = static s => Debug.Log(s);
    /// <summary>Game seconds that click and expect wait for their object.</summary>
    public float findTimeout = 5f;

    private readonly ScriptedInputDevice _input;
    private readonly UiSystem? _ui;
    private readonly List<Command> _commands = new();
    private readonly string? _parseError;
    private int _pc;
    private bool _started;
    private double _gameStart, _realStart;
    private UiAction? _action;

    public ScriptStatus status { get; private set; }
    /// <summary>"try" steps that failed and were passed over.</summary>
    public int skipped { get; private set; }
    /// <summary>Why the run failed ("line 4: click 'Play': 'Play' is not interactable").</summary>
    public string? failure { get; private set; }
    /// <summary>0 when the script passed, 1 when it failed (or is still running).</summary>
    public int exitCode => status == ScriptStatus.Passed ? 0 : 1;
    /// <summary>Line number of the command being run.</summary>
    public int currentLine => _pc < _commands.Count ? _commands[_pc].line : 0;

    public ScriptRunner(string text, ScriptedInputDevice input, string source = "script", UiSystem? ui = null)
    {
        this.source = source;
        _input = input;
        _ui = ui;
        _parseError = Parse(text);
    }

    /// <summary>The most a script file may hold (a long play-through is a few hundred KB).</summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>The longest wait or hold a step may ask for, in game seconds (a day).</summary>
    public const float MaxSeconds = 86400f;

    /// <summary>A script file's text, or why it cannot be one: missing, a folder, a device or another file that
    /// is no regular file, longer than <see cref="MaxFileBytes"/>, or not UTF-8 text.</summary>
    public static bool TryReadFile(string path, out string text, out string problem)
    {
        text = "";
        if (!SettingsFile.TryReadText(path, MaxFileBytes, out text, out problem, out var missing))
        {
            if (missing) problem = "no such file";
            else if (problem.StartsWith("is longer", StringComparison.Ordinal)) problem += " (a script is a text file of steps)";
            return false;
        }
        if (text.IndexOf('\0') >= 0)
        {
            problem = "holds NUL characters: it is not a text file of steps";
            return false;
        }
        return true;
    }

    /// <summary>Reads a script file; an IOException says why it cannot be used.</summary>
    public static ScriptRunner FromFile(string path, ScriptedInputDevice input, UiSystem? ui = null)
        => TryReadFile(path, out var text, out var problem)
            ? new(text, input, Path.GetFileName(path), ui)
            : throw new IOException($"{path}: {problem}");

    private UiSystem Ui => _ui ?? UiSystem.Current ?? throw new InvalidOperationException("scripts need the game's UI system");

    // ------------------------------------------------------------------ parsing

    private string? Parse(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            bool optional = false;
            if (line.StartsWith("try", StringComparison.OrdinalIgnoreCase) && line.Length > 3 && char.IsWhiteSpace(line[3]))
            {
                optional = true;
                line = line[4..].Trim();
                if (line.Length == 0) return $"line {n}: try needs a command";
            }
            int sp = IndexOfSpace(line);
            var word = sp < 0 ? line : line[..sp];
            var rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
            Command c;
            switch (word.ToLowerInvariant())
            {
                case "click":
                case "expect":
                {
                    c = new Command(n, word.ToLowerInvariant() == "click" ? Op.Click : Op.Expect, line) { name = Unquote(rest) };
                    if (c.name.Length == 0) return $"line {n}: {word} needs an object name";
                    break;
                }
                case "hold":
                {
                    var parts = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 2) return $"line {n}: hold needs a key and a number of seconds (hold UpArrow 2.5)";
                    if (!TryKey(parts[0], out var key)) return $"line {n}: '{parts[0]}' is not a key name";
                    if (!TrySeconds(parts[1], out var s)) return $"line {n}: '{parts[1]}' is not a number of seconds from 0 to {MaxSeconds:0}";
                    c = new Command(n, Op.Hold, line) { key = key, number = s };
                    break;
                }
                case "wait":
                {
                    if (!TrySeconds(rest, out var s)) return $"line {n}: wait needs a number of seconds from 0 to {MaxSeconds:0}, not '{rest}'";
                    c = new Command(n, Op.Wait, line) { number = s };
                    break;
                }
                case "slide":
                {
                    int last = rest.LastIndexOf(' ');
                    if (last < 0) return $"line {n}: slide needs an object name and a value";
                    var num = rest[(last + 1)..];
                    if (!float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                        return $"line {n}: '{num}' is not a number";
                    c = new Command(n, Op.Slide, line) { name = Unquote(rest[..last].Trim()), number = v };
                    if (c.name.Length == 0) return $"line {n}: slide needs an object name";
                    break;
                }
                case "type":
                {
                    string name, typed;
                    if (rest.StartsWith('"'))
                    {
                        int close = rest.IndexOf('"', 1);
                        if (close < 0) return $"line {n}: the quoted name has no closing quote";
                        name = rest[1..close];
                        typed = rest[(close + 1)..].Trim();
                    }
                    else
                    {
                        int s2 = IndexOfSpace(rest);
                        name = s2 < 0 ? rest : rest[..s2];
                        typed = s2 < 0 ? "" : rest[(s2 + 1)..].Trim();
                    }
                    if (name.Length == 0) return $"line {n}: type needs an object name";
                    c = new Command(n, Op.Type, line) { name = name, text = Unquote(typed) };
                    break;
                }
                case "screenshot":
                {
                    c = new Command(n, Op.Screenshot, line) { text = Unquote(rest) };
                    if (c.text.Length == 0) return $"line {n}: screenshot needs a file path";
                    break;
                }
                default:
                    return $"line {n}: unknown command '{word}' (known: click, hold, wait, expect, slide, type, screenshot, try)";
            }
            c.optional = optional;
            _commands.Add(c);
        }
        return null;
    }

    private static int IndexOfSpace(string s)
    {
        for (int i = 0; i < s.Length; i++) if (char.IsWhiteSpace(s[i])) return i;
        return -1;
    }

    private static string Unquote(string s)
        => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    private static bool TrySeconds(string s, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v >= 0 && v <= MaxSeconds;

    private static bool TryKey(string s, out KeyCode key)
    {
        foreach (var name in Enum.GetNames<KeyCode>())
            if (string.Equals(name, s, StringComparison.OrdinalIgnoreCase) && name != nameof(KeyCode.None))
            {
                key = Enum.Parse<KeyCode>(name);
                return true;
            }
        key = KeyCode.None;
        return false;
    }

    // ------------------------------------------------------------------ running

    /// <summary>Runs the script as far as it can go this frame. Call once before each frame.</summary>
    public ScriptStatus Tick()
    {
        if (status != ScriptStatus.Running) return status;
        if (_parseError is not null) return Fail(_parseError);
        for (int guard = 0; guard < 100_000; guard++)
        {
            if (_pc >= _commands.Count)
            {
                status = ScriptStatus.Passed;
                log($"{source}: passed");
                return status;
            }
            var c = _commands[_pc];
            if (!_started)
            {
                _started = true;
                _gameStart = Time.timeD;
                _realStart = Time.unscaledTimeD;
                _action = null;
                log($"{source}: line {c.line}: {c.raw}");
            }
            var r = Step(c);
            if (r is null) return ScriptStatus.Running;
            if (r.Length > 0)
            {
                if (!c.optional) return Fail($"line {c.line}: {r}");
                skipped++;
                log($"{source}: line {c.line}: skipped ({r})");
            }
            _pc++;
            _started = false;
        }
        return ScriptStatus.Running;
    }

    private ScriptStatus Fail(string message)
    {
        failure = message;
        status = ScriptStatus.Failed;
        log($"{source}: FAILED {message}");
        return status;
    }

    private double GameElapsed => Time.timeD - _gameStart;
    private double RealElapsed => Time.unscaledTimeD - _realStart;

    /// <summary>null: still running; "": done; otherwise the failure.</summary>
    private string? Step(Command c)
    {
        switch (c.op)
        {
            case Op.Hold:
                _input.Hold(c.key, c.number);
                return "";
            case Op.Wait:
                if (GameElapsed >= c.number - 1e-6) return "";
                if (RealElapsed > Math.Max(30.0, c.number * 10.0))
                    return $"wait {c.number}: game time stood still ({GameElapsed:0.###} s passed in {RealElapsed:0.#} s; time scale {Time.timeScale})";
                return null;
            case Op.Expect:
                if (GameObject.Find(c.name) is not null) return "";
                if (TimedOut()) return $"expect '{c.name}': {HeadlessHost.WhyNotShown(c.name)} after {GameElapsed:0.##} s";
                return null;
            case Op.Screenshot:
                if (screenshot is null) log($"{source}: line {c.line}: no screen in this host, screenshot '{c.text}' skipped");
                else screenshot(c.text);
                return "";
            default:
                return UiStep(c);
        }
    }

    private bool TimedOut() => GameElapsed >= findTimeout - 1e-6 || RealElapsed > Math.Max(30.0, findTimeout * 10.0);

    private string? UiStep(Command c)
    {
        string verb = c.op switch { Op.Click => "click", Op.Slide => "slide", _ => "type into" };
        if (_action is not null)
        {
            if (!_action.isDone) return null;
            return _action.status == UiActionStatus.Done ? "" : $"{verb} '{c.name}': {_action.message}";
        }
        var a = c.op switch
        {
            Op.Click => Ui.Click(c.name),
            Op.Slide => Ui.Slide(c.name, c.number),
            _ => Ui.Type(c.name, c.text),
        };
        if (a.ok)
        {
            _action = a;
            return null;
        }
        if (TimedOut()) return $"{verb} '{c.name}': {a.message}";
        return null;
    }
}
