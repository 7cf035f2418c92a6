using System.Globalization;
using System.Text.Json;

namespace HeavyHaul.Platform;

/// <summary>
/// One thing the player can do, with the key and gamepad button the game asks for. The game's code always
/// asks for these default codes (its "logical" keys); <see cref="Bindings"/> decides which physical key or
/// button holds each one down. Actions that share a code (a key that means one thing driving and another in
/// the crane) share its binding.
/// </summary>
public sealed record BindingAction(string id, string group, string name, KeyCode key, KeyCode pad = KeyCode.None, string padAxis = "")
{
    /// <summary>The code whose keyboard binding this action's row changes.</summary>
    public KeyCode KeySlot => key != KeyCode.None ? key : pad;
    /// <summary>The code whose gamepad binding this action's row changes.</summary>
    public KeyCode PadSlot => pad != KeyCode.None ? pad : key;
    /// <summary>Driven by a stick or trigger: its gamepad side is tuned, not rebound.</summary>
    public bool PadIsAxis => padAxis.Length > 0;
}

/// <summary>
/// The player's key and button bindings and the gamepad tuning, kept in <c>controls.json</c> beside the
/// preferences. Every logical code is held by one keyboard key and one gamepad button (by default itself);
/// binding a key that another action holds swaps the two. The input system applies the table every frame,
/// so the game's code and its key hints keep naming the default codes.
/// </summary>
public static class Bindings
{
    public const string FileName = "controls.json";
    public const int FileVersion = 1;
    private const string TempSuffix = ".tmp";

    public const string Driving = "DRIVING", Cab = "CAB", Stations = "STATIONS", Camera = "CAMERA", Crane = "CRANE",
        Helicopter = "HELICOPTER", Phone = "PHONE", General = "GENERAL";

    public static readonly string[] Groups = { Driving, Cab, Stations, Camera, Crane, Helicopter, Phone, General };

    public static readonly BindingAction[] Actions =
    {
        new("gas", Driving, Strings.Text("Gas"), KeyCode.UpArrow, padAxis: "RT"),
        new("gas2", Driving, "Gas (second key)", KeyCode.W),
        new("brake", Driving, "Brake / reverse", KeyCode.DownArrow, padAxis: "LT"),
        new("brake2", Driving, "Brake (second key)", KeyCode.S),
        new("left", Driving, "Steer left", KeyCode.LeftArrow, padAxis: "LS"),
        new("left2", Driving, "Steer left (second key)", KeyCode.A),
        new("right", Driving, "Steer right", KeyCode.RightArrow, padAxis: "LS"),
        new("right2", Driving, "Steer right (second key)", KeyCode.D),
        new("handbrake", Driving, Strings.Text("Handbrake"), KeyCode.Space, KeyCode.JoystickButton1),
        new("engine", Cab, "Start engine", KeyCode.E, KeyCode.JoystickButton3),
        new("gear", Cab, "Gear (drive / reverse)", KeyCode.G, KeyCode.JoystickButton2),
        new("lights", Cab, Strings.Text("Lights"), KeyCode.L),
        new("indleft", Cab, "Left indicator", KeyCode.Q, KeyCode.JoystickButton4),
        new("indright", Cab, "Right indicator", KeyCode.R, KeyCode.JoystickButton5),
        new("hazard", Cab, "Hazard lights", KeyCode.X),
        new("horn", Cab, Strings.Text("Horn"), KeyCode.H, KeyCode.JoystickButton8),
        new("wiper", Cab, "Wipers / free fuel", KeyCode.V),
        new("belt", Cab, "Seat belt", KeyCode.B),
        new("auto", Cab, "Auto drive", KeyCode.T),
        new("autobar", Cab, "Auto drive speed bar", KeyCode.Y),
        new("reset", Cab, "Reset to road", KeyCode.K),
        new("station", Stations, "Station action (toll, wash, pipe...)", KeyCode.F, KeyCode.JoystickButton0),
        new("pay", Stations, "Pay for fuel", KeyCode.P),
        new("camera", Camera, "Change camera", KeyCode.C, KeyCode.JoystickButton6),
        new("swingleft", Crane, "Swing crane left", KeyCode.J, padAxis: "RS"),
        new("swingright", Crane, "Swing crane right (shares Lights)", KeyCode.L, padAxis: "RS"),
        new("hookup", Crane, "Hook up / forks up", KeyCode.I, padAxis: "RS"),
        new("hookdown", Crane, "Hook down / forks down (shares Reset)", KeyCode.K, padAxis: "RS"),
        new("trolleyout", Crane, "Trolley out", KeyCode.O, KeyCode.JoystickButton5),
        new("trolleyin", Crane, "Trolley in", KeyCode.U, KeyCode.JoystickButton4),
        new("craneswitch", Crane, "Crane / fork lifter", KeyCode.Tab, KeyCode.JoystickButton6),
        new("heliup", Helicopter, "Climb (shares Gas)", KeyCode.UpArrow, padAxis: "RT"),
        new("helidown", Helicopter, "Descend (shares Brake)", KeyCode.DownArrow, padAxis: "LT"),
        new("music", Helicopter, "Music back on (shares the MENU button)", KeyCode.M),
        new("phone", Phone, "Answer / job action (shares Station)", KeyCode.F, KeyCode.JoystickButton0),
        new("pause", General, "Pause / back", KeyCode.Escape, KeyCode.JoystickButton7),
        new("confirm", General, "Start / confirm", KeyCode.Return),
        new("help", General, "Help (this list)", KeyCode.F1),
        new("fullscreen", General, "Full screen", KeyCode.F11),
        new("screenshot", General, Strings.Text("Screenshot"), KeyCode.F12),
    };

    public static BindingAction? Find(string id) => Array.Find(Actions, a => a.id == id);

    // logical code -> (keyboard key, gamepad button) that hold it; absent = the default
    private static readonly Dictionary<KeyCode, KeyCode> KeyOverrides = new();
    private static readonly Dictionary<KeyCode, KeyCode> PadOverrides = new();

    private static string? _path;
    private static bool _dirty;

    /// <summary>Goes up with every change, so views that show keys know to redraw.</summary>
    public static int Version { get; private set; }

    /// <summary>What was wrong with the file found at start (it was put aside); null if it loaded cleanly.</summary>
    public static string? LastLoadProblem { get; private set; }
    public static string? LastWriteError { get; private set; }
    public static string? FilePath => _path;
    public static bool IsDirty => _dirty;

    /// <summary>True when any key or button is not on its default.</summary>
    public static bool HasChanges => KeyOverrides.Count > 0 || PadOverrides.Count > 0;

    /// <summary>While set (a key is being chosen), the game sees no key at all; only the raw keys are read.</summary>
    public static bool captureAll;

    /// <summary>While set, the next key pressed is being taken as a new binding.</summary>
    public static bool choosingKey;

    public static bool IsPad(KeyCode k) => k is >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton9;

    private static KeyCode DefaultKey(KeyCode logical) => IsPad(logical) ? KeyCode.None : logical;
    private static KeyCode DefaultPad(KeyCode logical) => IsPad(logical) ? logical : KeyCode.None;

    /// <summary>The keyboard key that holds <paramref name="logical"/> down (None when unbound).</summary>
    public static KeyCode KeyOf(KeyCode logical) => logical == KeyCode.None ? KeyCode.None : KeyOverrides.TryGetValue(logical, out var k) ? k : DefaultKey(logical);

    /// <summary>The gamepad button that holds <paramref name="logical"/> down (None when unbound).</summary>
    public static KeyCode PadOf(KeyCode logical) => logical == KeyCode.None ? KeyCode.None : PadOverrides.TryGetValue(logical, out var k) ? k : DefaultPad(logical);

    /// <summary>What a hint for <paramref name="logical"/> should name: its key, or for a gamepad code its button.</summary>
    public static KeyCode Shown(KeyCode logical) => !Remapped(logical) ? logical : IsPad(logical) ? PadOf(logical) : KeyOf(logical);

    /// <summary>The menu's buttons keep their own keys (O settings, S store...); only the keys every scene
    /// shares (pause / back, confirm, help, full screen, screenshot) follow the bindings there.</summary>
    public static bool InMenu => Engine.HasCurrent && SceneManager.GetActiveScene().buildIndex == 0;

    private static readonly bool[] SharedSlots = BuildShared();

    private static bool[] BuildShared()
    {
        var b = new bool[InputState.KeyCount];
        foreach (var a in Actions)
            if (a.group == General) { b[(int)a.KeySlot] = true; b[(int)a.PadSlot] = true; }
        return b;
    }

    private static bool Remapped(KeyCode logical) => !InMenu || SharedSlots[(int)logical];

    public static KeyCode KeyFor(BindingAction a) => KeyOf(a.KeySlot);
    public static KeyCode PadFor(BindingAction a) => a.PadIsAxis && a.pad == KeyCode.None ? KeyCode.None : PadOf(a.PadSlot);

    private static void SetKey(KeyCode logical, KeyCode physical)
    {
        if (physical == DefaultKey(logical)) KeyOverrides.Remove(logical); else KeyOverrides[logical] = physical;
    }

    private static void SetPad(KeyCode logical, KeyCode physical)
    {
        if (physical == DefaultPad(logical)) PadOverrides.Remove(logical); else PadOverrides[logical] = physical;
    }

    private static void Changed() { _dirty = true; Version++; }

    /// <summary>
    /// Binds <paramref name="physical"/> (a key, or a gamepad button when <paramref name="pad"/>) to the action.
    /// Another action holding it gets this action's old key. Returns the message for the player.
    /// </summary>
    public static string Rebind(BindingAction a, KeyCode physical, bool pad)
    {
        if (pad != IsPad(physical)) return pad ? "Press a gamepad button." : "Press a key.";
        if (pad && a.PadIsAxis && a.pad == KeyCode.None) return Strings.Format("{action} is on the {axis} stick/trigger: tune it under GAMEPAD.", ("action", Strings.Get(a.name)), ("axis", a.padAxis));
        if (!pad && physical == KeyCode.Escape && a.KeySlot != KeyCode.Escape) return "Esc stays Pause / back.";
        if (physical is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) return "Mouse buttons cannot be bound.";
        var slot = pad ? a.PadSlot : a.KeySlot;
        var old = pad ? PadOf(slot) : KeyOf(slot);
        if (old == physical) return Strings.Format("{action} is already on {key}.", ("action", Strings.Get(a.name)), ("key", Name(physical)));
        string message = Strings.Format("{action}: {key}.", ("action", Strings.Get(a.name)), ("key", Name(physical)));
        foreach (var other in Actions)
        {
            var s2 = pad ? other.PadSlot : other.KeySlot;
            if (s2 == slot || (pad ? PadOf(s2) : KeyOf(s2)) != physical) continue;
            if (pad) SetPad(s2, old); else SetKey(s2, old);
            message = old == KeyCode.None
                ? Strings.Format("{key} moved from {other} to {action}; {other} is now unbound.", ("key", Name(physical)), ("other", Strings.Get(other.name)), ("action", Strings.Get(a.name)))
                : Strings.Format("{key} moved from {other} to {action}; {other} is now on {old} (swapped).", ("key", Name(physical)), ("other", Strings.Get(other.name)), ("action", Strings.Get(a.name)), ("old", Name(old)));
            break;
        }
        if (pad) SetPad(slot, physical); else SetKey(slot, physical);
        Changed();
        return message;
    }

    public static string Unbind(BindingAction a, bool pad)
    {
        if (!pad && a.KeySlot == KeyCode.Escape) return "Pause / back keeps Esc.";
        if (pad) SetPad(a.PadSlot, KeyCode.None); else SetKey(a.KeySlot, KeyCode.None);
        Changed();
        return pad ? Strings.Format("{action} gamepad button unbound.", ("action", Strings.Get(a.name))) : Strings.Format("{action} key unbound.", ("action", Strings.Get(a.name)));
    }

    /// <summary>Puts one action's key and button back to the defaults (an action holding them gives them back).</summary>
    public static string Reset(BindingAction a)
    {
        var key = DefaultKey(a.KeySlot);
        if (key != KeyCode.None && KeyOf(a.KeySlot) != key) Rebind(a, key, false);
        else if (key == KeyCode.None) SetKey(a.KeySlot, KeyCode.None);
        var pad = DefaultPad(a.PadSlot);
        if (pad != KeyCode.None && PadOf(a.PadSlot) != pad) Rebind(a, pad, true);
        else if (pad == KeyCode.None) SetPad(a.PadSlot, KeyCode.None);
        Changed();
        return Strings.Format("{action} is back to its default.", ("action", Strings.Get(a.name)));
    }

    public static void ResetAll()
    {
        KeyOverrides.Clear();
        PadOverrides.Clear();
        Tuning = GamepadTuning.Defaults;
        Changed();
    }

    /// <summary>Turns the devices' physical key state into the logical state the game reads.</summary>
    internal static void Apply(bool[] physical, bool[] logical)
    {
        if (captureAll)
        {
            Array.Clear(logical);
            // over the panels, full screen and screenshot still work (unless a key is being chosen)
            if (!choosingKey)
                foreach (var k in new[] { KeyCode.F11, KeyCode.F12 })
                    logical[(int)k] = (KeyOf(k) is var p && p != KeyCode.None && physical[(int)p]) || (PadOf(k) is var b && b != KeyCode.None && physical[(int)b]);
            return;
        }
        if (KeyOverrides.Count == 0 && PadOverrides.Count == 0) { Array.Copy(physical, logical, physical.Length); return; }
        bool menu = InMenu;
        for (int i = 0; i < logical.Length; i++)
        {
            var code = (KeyCode)i;
            if (menu && !SharedSlots[i]) { logical[i] = physical[i]; continue; }
            var k = KeyOf(code);
            var p = PadOf(code);
            logical[i] = (k != KeyCode.None && physical[(int)k]) || (p != KeyCode.None && physical[(int)p]);
        }
        // Esc always backs out, whatever else pause is bound to
        logical[(int)KeyCode.Escape] |= physical[(int)KeyCode.Escape];
    }

    // ------------------------------------------------------------------ names

    /// <summary>How a physical key or button is written on a key cap: the key's name in capitals.</summary>
    public static string Name(KeyCode k) => k switch
    {
        KeyCode.None => "—",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton9 => PadCapName(k),
        _ => CapWord(k) ?? k.ToString().ToUpperInvariant(),
    };

    /// <summary>A keyboard key's short name as the list of controls writes it: "Space", "Esc", "Left", "Shift",
    /// "7", "PageUp"; empty for none. A key cap writes the same name in capitals (<see cref="Name"/>).</summary>
    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.None => "",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        _ => CapWord(k) is { } w ? w[..1] + w[1..].ToLowerInvariant() : k.ToString(),
    };

    /// <summary>The caps that do not read as the key's own name (written as the caps show them, so that the
    /// strings table holds them).</summary>
    private static string? CapWord(KeyCode k) => k switch
    {
        KeyCode.Return => "ENTER",
        KeyCode.Escape => "ESC",
        KeyCode.Backspace => "BKSP",
        KeyCode.Delete => "DEL",
        KeyCode.UpArrow => "UP",
        KeyCode.DownArrow => "DOWN",
        KeyCode.LeftArrow => "LEFT",
        KeyCode.RightArrow => "RIGHT",
        KeyCode.LeftShift or KeyCode.RightShift => "SHIFT",
        KeyCode.LeftControl or KeyCode.RightControl => "CTRL",
        KeyCode.LeftAlt or KeyCode.RightAlt => "ALT",
        KeyCode.Equals => "=",
        KeyCode.Minus => "-",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        _ => null,
    };

    /// <summary>Gamepad names of physical buttons (XInput layout); empty for anything that is not a pad button.</summary>
    public static string PadCapName(KeyCode k) => k switch
    {
        KeyCode.JoystickButton0 => "(A)",
        KeyCode.JoystickButton1 => "(B)",
        KeyCode.JoystickButton2 => "(X)",
        KeyCode.JoystickButton3 => "(Y)",
        KeyCode.JoystickButton4 => "LB",
        KeyCode.JoystickButton5 => "RB",
        KeyCode.JoystickButton6 => "BACK",
        KeyCode.JoystickButton7 => "START",
        KeyCode.JoystickButton8 => "L3",
        KeyCode.JoystickButton9 => "R3",
        _ => "",
    };

    // ------------------------------------------------------------------ gamepad tuning

    public static GamepadTuning Tuning = GamepadTuning.Defaults;

    public static void SetTuning(GamepadTuning t)
    {
        t = t.Clamped();
        if (t.Equals(Tuning)) return;
        Tuning = t;
        Changed();
    }

    /// <summary>The last frame's stick and trigger values before and after tuning, for the live bars.</summary>
    public static readonly float[] LastRaw = new float[GamepadTuning.AxisCount];
    public static readonly float[] LastShaped = new float[GamepadTuning.AxisCount];

    /// <summary>Shapes the pad's sticks and triggers in place (dead zone, sensitivity, steering curve).</summary>
    internal static void ShapeAxes(InputState s)
    {
        var t = Tuning;
        float[] raw = { s.leftStick.X, s.leftStick.Y, s.rightStick.X, s.rightStick.Y, s.leftTrigger, s.rightTrigger };
        for (int i = 0; i < raw.Length; i++)
        {
            LastRaw[i] = raw[i];
            LastShaped[i] = t.Shape(i, raw[i]);
        }
        s.leftStick = new(LastShaped[0], LastShaped[1]);
        s.rightStick = new(LastShaped[2], LastShaped[3]);
        s.leftTrigger = LastShaped[4];
        s.rightTrigger = LastShaped[5];
    }

    // ------------------------------------------------------------------ file

    /// <summary>
    /// Empties the table, binds it to <c>controls.json</c> in <paramref name="dataDir"/> and reads it. A missing
    /// file is the defaults. A file that cannot be read or parsed, or that another version wrote, is renamed aside
    /// and one line says so; the defaults load. Never throws for a bad file.
    /// </summary>
    public static void Load(string dataDir)
    {
        Clear();
        _path = Path.Combine(dataDir, FileName);
        TryDelete(_path + TempSuffix);
        byte[] bytes;
        try
        {
            if (!File.Exists(_path)) return;
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PutAside($"could not be read ({e.Message})", "corrupt");
            return;
        }
        try
        {
            int version = Parse(bytes);
            if (version != FileVersion)
            {
                Clear();
                PutAside($"is from another version of the game (version {version}, this one reads {FileVersion})", "old");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Clear();
            PutAside($"could not be parsed ({e.Message})", "corrupt");
        }
    }

    /// <summary>Forgets the file and every change (tests, and runs that must not touch the player's files).</summary>
    public static void Unbind()
    {
        Clear();
        _path = null;
    }

    private static void Clear()
    {
        KeyOverrides.Clear();
        PadOverrides.Clear();
        Tuning = GamepadTuning.Defaults;
        captureAll = false;
        choosingKey = false;
        _dirty = false;
        LastLoadProblem = LastWriteError = null;
        Version++;
    }

    private static int Parse(byte[] bytes)
    {
        if (!SettingsFile.TryDecode(bytes, out var text, out var problem)) throw new FormatException($"the file {problem}");
        // the version first: a file another version wrote is kept aside as such, whatever its shape
        var root = DataFile.Parse(text, FileName, SavedJson.Default.JsonElement);
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version))
            return 0;
        if (version != FileVersion) return version;
        var f = DataFile.Parse(text, FileName, SavedJson.Default.ControlsFile);
        if (f.keys is not null) ReadMap(f.keys, "keys", pad: false);
        if (f.pad is not null) ReadMap(f.pad, "pad", pad: true);
        if (f.gamepad is { } g)
        {
            var t = GamepadTuning.Defaults;
            t.deadZone = ReadFloats(g.deadZone, "deadZone", t.deadZone);
            t.sensitivity = ReadFloats(g.sensitivity, "sensitivity", t.sensitivity);
            if (g.steeringLinearity is { } lin) t.steeringLinearity = Number(lin, "gamepad.steeringLinearity");
            if (g.rumble is { } r) t.rumble = r;
            Tuning = t.Clamped();
        }
        return version;
    }

    private static void ReadMap(Dictionary<string, string> map, string section, bool pad)
    {
        foreach (var (name, value) in map)
        {
            if (!Enum.TryParse<KeyCode>(name, out var logical) || logical == KeyCode.None || int.TryParse(name, out _))
                throw new FormatException($"\"{section}.{name}\" is not a key the game knows");
            if (!Enum.TryParse<KeyCode>(value, out var physical) || int.TryParse(value, out _))
                throw new FormatException($"\"{section}.{name}\" is not a key name");
            if (physical != KeyCode.None && IsPad(physical) != pad)
                throw new FormatException($"\"{section}.{name}\" is {(pad ? "not a gamepad button" : "a gamepad button")}");
            if (pad) SetPad(logical, physical); else SetKey(logical, physical);
        }
    }

    private static float[] ReadFloats(float[]? a, string name, float[] fallback)
    {
        if (a is null) return fallback;
        if (a.Length != GamepadTuning.AxisCount)
            throw new FormatException($"\"gamepad.{name}\" is not a list of {GamepadTuning.AxisCount} numbers");
        for (int i = 0; i < a.Length; i++) Number(a[i], $"gamepad.{name}[{i}]");
        return a;
    }

    private static float Number(float f, string what)
        => float.IsFinite(f) ? f : throw new FormatException($"\"{what}\" is not a number");

    private static void PutAside(string why, string tag)
    {
        var path = _path!;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.{tag}-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.{tag}-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            LastLoadProblem = $"Controls in {path} {why}; the file was kept as {aside} and the default controls are used.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _path = null; // never write over a file we could not move
            LastLoadProblem = $"Controls in {path} {why} and could not be moved aside ({e.Message}); the default controls are used and not saved this run.";
        }
        Debug.LogWarning(LastLoadProblem);
    }

    /// <summary>Writes the file atomically when something changed (temp file, flushed, renamed over the old one).</summary>
    public static bool Save()
    {
        if (!_dirty || _path is null) return true;
        _dirty = false;
        var temp = _path + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber("version", FileVersion);
                    WriteMap(w, "keys", KeyOverrides);
                    WriteMap(w, "pad", PadOverrides);
                    w.WriteStartObject("gamepad");
                    WriteFloats(w, "deadZone", Tuning.deadZone);
                    WriteFloats(w, "sensitivity", Tuning.sensitivity);
                    w.WriteNumber("steeringLinearity", Tuning.steeringLinearity);
                    w.WriteBoolean("rumble", Tuning.rumble);
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            LastWriteError = null;
            return true;
        }
        catch (Exception e)
        {
            TryDelete(temp);
            if (LastWriteError is null) Debug.LogWarning($"Controls could not be saved to {_path} ({e.Message}); the previous file is kept.");
            LastWriteError = e.Message;
            return false;
        }
    }

    private static void WriteMap(Utf8JsonWriter w, string name, Dictionary<KeyCode, KeyCode> map)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in map.OrderBy(p => p.Key)) w.WriteString(k.ToString(), v.ToString());
        w.WriteEndObject();
    }

    private static void WriteFloats(Utf8JsonWriter w, string name, float[] values)
    {
        w.WriteStartArray(name);
        foreach (var f in values) w.WriteNumberValue(MathF.Round(f, 3));
        w.WriteEndArray();
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>Dead zone and sensitivity per gamepad axis, the steering curve and rumble.</summary>
public struct GamepadTuning : IEquatable<GamepadTuning>
{
    public const int AxisCount = 6;
    public static readonly string[] AxisNames = { "STEER (LS X)", "LS Y", "RS X", "RS Y", "BRAKE (LT)", "GAS (RT)" };

    public float[] deadZone;
    public float[] sensitivity;
    /// <summary>1 is linear; above 1 the stick is gentler near the middle (finer steering), below 1 sharper.</summary>
    public float steeringLinearity;
    public bool rumble;

    public static GamepadTuning Defaults => new()
    {
        deadZone = new[] { 0.08f, 0.08f, 0.08f, 0.08f, 0f, 0f },
        sensitivity = new[] { 1f, 1f, 1f, 1f, 1f, 1f },
        steeringLinearity = 1f,
        rumble = true,
    };

    public readonly GamepadTuning Copy()
    {
        var t = this;
        t.deadZone = (float[])deadZone.Clone();
        t.sensitivity = (float[])sensitivity.Clone();
        return t;
    }

    public GamepadTuning Clamped()
    {
        var t = this;
        t.deadZone = deadZone.Select(d => Math.Clamp(d, 0f, 0.9f)).ToArray();
        t.sensitivity = sensitivity.Select(s => Math.Clamp(s, 0.25f, 3f)).ToArray();
        t.steeringLinearity = Math.Clamp(steeringLinearity, 0.5f, 3f);
        return t;
    }

    /// <summary>
    /// A raw axis value (-1..1, triggers 0..1) after tuning: inside the dead zone it is 0, beyond it the rest of
    /// the travel is spread over 0..1 again (so there is no jump at the edge), curved for steering, then scaled
    /// by the sensitivity and kept in range.
    /// </summary>
    public readonly float Shape(int axis, float raw)
    {
        if (!float.IsFinite(raw)) return 0;
        float a = MathF.Abs(raw), dz = deadZone[axis];
        if (a <= dz) return 0;
        float t = MathF.Min(1f, (a - dz) / (1f - dz));
        if (axis == 0) t = MathF.Pow(t, steeringLinearity);
        return MathF.CopySign(MathF.Min(1f, t * sensitivity[axis]), raw);
    }

    public readonly bool Equals(GamepadTuning o) =>
        deadZone.AsSpan().SequenceEqual(o.deadZone) && sensitivity.AsSpan().SequenceEqual(o.sensitivity)
        && steeringLinearity == o.steeringLinearity && rumble == o.rumble;
    public override readonly bool Equals(object? obj) => obj is GamepadTuning t && Equals(t);
    public override readonly int GetHashCode() => HashCode.Combine(steeringLinearity, rumble);
}

/// <summary>Writes <c>controls.json</c> at the end of a frame in which a binding or the tuning changed.</summary>
public sealed class BindingsSystem : IEngineSystem
{
    public void EndFrame()
    {
        if (Bindings.IsDirty) Bindings.Save();
    }
}

/// <summary>controls.json as the game writes it.</summary>
public sealed class ControlsFile
{
    public int version { get; set; }
    public Dictionary<string, string>? keys { get; set; }
    public Dictionary<string, string>? pad { get; set; }
    public GamepadFile? gamepad { get; set; }
}

public sealed class GamepadFile
{
    public float[]? deadZone { get; set; }
    public float[]? sensitivity { get; set; }
    public float? steeringLinearity { get; set; }
    public bool? rumble { get; set; }
}
