using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// Input that tests and scripts drive: keys held for a span of game time or until released, the mouse, typed
/// text, the wheel and a gamepad. Add it to the input system's devices (the headless host does); the desktop
/// host may add one next to the real devices to run scripts in a window.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly bool[] _keys = new bool[InputState.KeyCount];
    private readonly List<(KeyCode key, double until, bool seen)> _timed = new();
    private readonly bool[] _mouse = new bool[3];
    private readonly List<char> _typed = new();
    private Vector2 _mousePos;
    private bool _mouseDriven;
    private float _wheel;
    private bool _pad;
    private Vector2 _leftStick, _rightStick;
    private float _leftTrigger, _rightTrigger;

    /// <summary>Holds a key for <paramref name="gameSeconds"/> of scaled game time from now (at least one frame);
    /// the caller goes on at once. A key held at time scale 0 stays held until time moves again.</summary>
    public void Hold(KeyCode key, float gameSeconds)
    {
        if (key == KeyCode.None) return;
        _timed.Add((key, Time.timeD + Math.Max(0f, gameSeconds), false));
    }

    /// <summary>Holds a key until <see cref="Release"/>.</summary>
    public void Press(KeyCode key) => _keys[(int)key] = true;

    public void Release(KeyCode key)
    {
        _keys[(int)key] = false;
        _timed.RemoveAll(t => t.key == key);
    }

    public void ReleaseAll()
    {
        Array.Clear(_keys);
        _timed.Clear();
        Array.Clear(_mouse);
    }

    /// <summary>True when this device holds the key now (pressed or within a timed hold).</summary>
    public bool IsHolding(KeyCode key)
    {
        if (_keys[(int)key]) return true;
        foreach (var t in _timed) if (t.key == key) return true;
        return false;
    }

    public Vector2 mousePosition => _mousePos;

    /// <summary>Moves the mouse (screen pixels, top-left origin, y down).</summary>
    public void MoveMouse(Vector2 p)
    {
        _mousePos = p;
        _mouseDriven = true;
    }

    public void SetMouseButton(int button, bool down)
    {
        _mouse[button] = down;
        _mouseDriven = true;
    }

    public void Scroll(float delta) => _wheel += delta;

    /// <summary>Characters typed, delivered in the next frame.</summary>
    public void Type(string text) => _typed.AddRange(text);

    /// <summary>Sticks (-1..1, y up) and triggers (0..1) of a gamepad; the pad counts as connected from then on.</summary>
    public void SetGamepad(Vector2 leftStick, Vector2 rightStick = default, float leftTrigger = 0, float rightTrigger = 0)
    {
        _pad = true;
        _leftStick = leftStick;
        _rightStick = rightStick;
        _leftTrigger = leftTrigger;
        _rightTrigger = rightTrigger;
    }

    public void Poll(InputState state)
    {
        for (int i = 0; i < _keys.Length; i++) state.keys[i] |= _keys[i];

        // a frame holds the key when it starts before the hold ends, so a hold of 1 s lasts 60 frames at 60 fps
        double frameStart = Time.timeD - Time.frameDelta;
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            var t = _timed[i];
            if (t.seen && frameStart >= t.until - 1e-7) { _timed.RemoveAt(i); continue; }
            state.keys[(int)t.key] = true;
            if (!t.seen) _timed[i] = (t.key, t.until, true);
        }

        if (_mouseDriven)
        {
            state.mousePosition = _mousePos;
            state.hasMouse = true;
            for (int i = 0; i < _mouse.Length; i++) state.mouseButtons[i] |= _mouse[i];
        }
        state.mouseWheel += _wheel;
        _wheel = 0;
        if (_typed.Count > 0)
        {
            state.typed.AddRange(_typed);
            _typed.Clear();
        }
        if (_pad)
        {
            state.gamepadConnected = true;
            state.leftStick = _leftStick;
            state.rightStick = _rightStick;
            state.leftTrigger = _leftTrigger;
            state.rightTrigger = _rightTrigger;
        }
    }
}

/// <summary>A check of a headless run that did not hold (a click that could not happen, an object that never showed).</summary>
public sealed class HeadlessCheckException : Exception
{
    public HeadlessCheckException(string message) : base(message) { }
}

/// <summary>
/// Runs the game without a window or sound card at a fixed frame time, with scripted input. Tests and the
/// desktop's --headless flag use it. Everything runs on the calling thread; a run is deterministic for the
/// same options and inputs.
/// </summary>
public sealed class HeadlessHost
{
    public readonly IHostedGame app;
    public readonly ScriptedInputDevice input = new();
    /// <summary>Real seconds per frame (the game's fixed frame time).</summary>
    public readonly float frameTime;
    /// <summary>How long Click and Expect wait for an element to show up, in game seconds.</summary>
    public float findTimeout = 5f;
    public long framesRun { get; private set; }

    /// <summary>Boots the game headless. Pass startScene = -1 (or any unregistered number) to start with an empty scene.</summary>
    public HeadlessHost(GameOptions? options = null)
    {
        options ??= new GameOptions();
        options.headless = true;
        app = GameHooks.Boot(options, new SilentAudioDevice(), input);
        frameTime = options.fixedFrameTime;
        app.ui.screenWidth = options.screenWidth;
        app.ui.screenHeight = options.screenHeight;
    }

    public Engine engine => app.engine;
    public UiSystem ui => app.ui;

    /// <summary>Runs one frame of the fixed frame time.</summary>
    public void Frame()
    {
        app.Frame(frameTime);
        framesRun++;
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of scaled game time have passed. Stops early when
    /// the real-time budget runs out (time scale 0 would never get there): then it logs and returns false.
    /// The budget is, unless given, 10 times the span or 60 s, whichever is more.</summary>
    public bool RunSeconds(float gameSeconds, float? maxRealSeconds = null)
    {
        double target = Time.timeD + gameSeconds;
        long cap = FrameBudget(maxRealSeconds ?? MathF.Max(60f, gameSeconds * 10f));
        for (long i = 0; Time.timeD < target - 1e-6; i++)
        {
            if (i >= cap)
            {
                Debug.LogWarning($"headless: {gameSeconds} s of game time did not pass within {cap} frames (time scale {Time.timeScale})");
                return false;
            }
            Frame();
        }
        return true;
    }

    /// <summary>Runs frames until the condition holds (checked before each frame) or <paramref name="maxGameSeconds"/>
    /// of game time pass (with the same real-time budget as <see cref="RunSeconds"/>). True if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxGameSeconds = 10f)
    {
        double end = Time.timeD + maxGameSeconds;
        long cap = FrameBudget(MathF.Max(60f, maxGameSeconds * 10f));
        for (long i = 0; ; i++)
        {
            if (condition()) return true;
            if (Time.timeD >= end - 1e-6 || i >= cap) return false;
            Frame();
        }
    }

    private long FrameBudget(float realSeconds) => (long)Math.Ceiling(realSeconds / Math.Max(1e-4f, frameTime));

    /// <summary>Clicks the shown, interactable element named <paramref name="name"/> as a player would (press in one
    /// frame, release and click in the next), waiting up to <see cref="findTimeout"/> game seconds for it to
    /// appear. Throws, saying why, when it cannot be clicked.</summary>
    public void Click(string name) => Perform(name, () => ui.Click(name), "click");

    /// <summary>Moves a slider or scroll bar to a value through the UI (its listeners run).</summary>
    public void Slide(string name, float value) => Perform(name, () => ui.Slide(name, value), "slide");

    /// <summary>Clicks a text field, types into it (printable characters, within its limit) and presses Return.</summary>
    public void TypeInto(string name, string text) => Perform(name, () => ui.Type(name, text), "type into");

    private void Perform(string name, Func<UiAction> act, string verb)
    {
        double start = Time.timeD;
        long cap = FrameBudget(MathF.Max(30f, findTimeout * 10f));
        for (long i = 0; ; i++)
        {
            var a = act();
            if (a.ok)
            {
                for (int f = 0; f < 10 && !a.isDone; f++) Frame();
                if (a.status != UiActionStatus.Done) throw new HeadlessCheckException($"{verb} '{name}': {a.message}");
                return;
            }
            if (Time.timeD - start >= findTimeout - 1e-6 || i >= cap)
                throw new HeadlessCheckException($"{verb} '{name}': {a.message} (waited {Time.timeD - start:0.##} s)");
            Frame();
        }
    }

    /// <summary>Holds a key for a span of game time; returns at once (run frames to let it act).</summary>
    public void Hold(KeyCode key, float seconds) => input.Hold(key, seconds);

    /// <summary>The active object of that name (or path a/b/c), or null.</summary>
    public GameObject? Find(string name) => GameObject.Find(name);

    /// <summary>Waits up to <see cref="findTimeout"/> game seconds for an object of that name to be active in the
    /// hierarchy and returns it; throws, saying whether it is missing or hidden, when it does not show.</summary>
    public GameObject Expect(string name)
    {
        GameObject? found = null;
        if (RunUntil(() => (found = GameObject.Find(name)) is not null, findTimeout)) return found!;
        throw new HeadlessCheckException($"expect '{name}': {WhyNotShown(name)} after {findTimeout:0.##} s");
    }

    /// <summary>Says why no active object of that name exists: missing, or which ancestor hides it.</summary>
    public static string WhyNotShown(string name)
    {
        var any = GameObject.FindIncludingInactive(name);
        if (any is null) return $"no object named '{name}'";
        Transform? off = null;
        for (var t = any.transform; t is not null; t = t.parent) if (!t.gameObject.activeSelf) off = t;
        return off is null || off == any.transform ? $"'{name}' is hidden" : $"'{name}' is hidden ('{off.name}' is switched off)";
    }

    /// <summary>Presses the mouse at a screen point and runs a frame.</summary>
    public void PointerDown(Vector2 p)
    {
        input.MoveMouse(p);
        input.SetMouseButton(0, true);
        Frame();
    }

    /// <summary>Moves the held (or free) mouse and runs a frame.</summary>
    public void PointerMove(Vector2 p)
    {
        input.MoveMouse(p);
        Frame();
    }

    public void PointerUp(Vector2 p)
    {
        input.MoveMouse(p);
        input.SetMouseButton(0, false);
        Frame();
    }

    /// <summary>Runs a script (see <see cref="ScriptRunner"/>) to its end: 0 when it passed, 1 when it failed.</summary>
    public int RunScript(string text, string source = "script", TextWriter? report = null)
    {
        var runner = new ScriptRunner(text, input, source);
        while (runner.Tick() == ScriptStatus.Running) Frame();
        if (runner.status == ScriptStatus.Failed) (report ?? Console.Error).WriteLine($"{source}: {runner.failure}");
        else report?.WriteLine($"{source}: passed ({framesRun} frames, {Time.time:0.##} s of game time)");
        return runner.exitCode;
    }

    /// <summary>Boots headless and runs a script file; the exit code of the --headless flag.</summary>
    public static int RunScriptFile(string path, GameOptions options, TextWriter? report = null)
    {
        if (!ScriptRunner.TryReadFile(path, out var text, out var problem))
        {
            (report ?? Console.Error).WriteLine($"cannot read script '{path}': {problem}");
            return 1;
        }
        var host = new HeadlessHost(options);
        return host.RunScript(text, Path.GetFileName(path), report);
    }
}
