using HeavyHaul.Content.Crane;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Content.Gameplay.HudKit;

namespace HeavyHaul.Content.Gameplay;

/// <summary>
/// The help screen (F1, or the key the player bound to it): the keys and buttons of what is on screen now,
/// read live from the bindings — the buttons shown with their keys, then the actions of the scene, grouped.
/// Esc or the help key closes it; over a level the level stands still while it is open.
/// </summary>
public sealed class HelpOverlay : Behaviour
{
    public static HelpOverlay? Current { get; private set; }
    private float _timeScale = 1f;
    private bool _opening = true;

    /// <summary>The groups of actions shown for the current scene.</summary>
    public static string[] GroupsNow()
    {
        if (GamePlayManager.Instance is { destroyed: false })
            return new[] { Bindings.Driving, Bindings.Cab, Bindings.Stations, Bindings.Camera, Bindings.Phone, Bindings.Helicopter, Bindings.General };
        if (SceneManager.GetActiveScene().buildIndex == CraneYardScene.BuildIndex) return new[] { Bindings.Crane, Bindings.General };
        return new[] { Bindings.General };
    }

    /// <summary>The lines of one section: "what — key / button".</summary>
    public static List<string> Lines(string group)
    {
        var lines = new List<string>();
        foreach (var a in Bindings.Actions)
        {
            if (a.group != group) continue;
            var key = Bindings.KeyFor(a);
            string pad = a.PadIsAxis && a.pad == KeyCode.None ? a.padAxis : Bindings.PadFor(a) is var p && p != KeyCode.None ? Bindings.Name(p) : "";
            string keys = key == KeyCode.None ? pad : pad.Length == 0 ? Bindings.Name(key) : Strings.Format("{key} / {pad}", ("key", Bindings.Name(key)), ("pad", pad));
            lines.Add(Strings.Format("{action}:  {keys}", ("action", Strings.Get(a.name)), ("keys", keys.Length == 0 ? Strings.Get("unbound") : keys)));
        }
        return lines;
    }

    /// <summary>The buttons on screen now that have a key: their caption and the key that presses them.</summary>
    public static List<string> OnScreen()
    {
        var lines = new List<string>();
        var seen = new HashSet<string>();
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
        {
            if (!b.gameObject.activeInHierarchy || !b.interactable || b.hotkey == KeyCode.None) continue;
            if (b.gameObject.GetComponentInParent<HelpOverlay>() is not null || Shrunk(b.transform)) continue;
            var caption = (b.transform.Find("Caption") ?? b.transform.Find("label"))?.gameObject.GetComponent<Text>()?.text;
            if (string.IsNullOrWhiteSpace(caption)) continue;
            caption = caption.Replace('\n', ' ').Trim();
            var key = Bindings.Shown(b.hotkey);
            string keys = key == KeyCode.None ? Strings.Get("unbound") : Bindings.Name(key);
            if (b.altHotkey != KeyCode.None && Bindings.PadOf(b.altHotkey) is var p && p != KeyCode.None) keys = Strings.Format("{key} / {pad}", ("key", keys), ("pad", Bindings.Name(p)));
            if (seen.Add(caption)) lines.Add(Strings.Format("{action}:  {keys}", ("action", Strings.Get(caption)), ("keys", keys)));
            if (lines.Count >= 16) break;
        }
        return lines;
    }

    /// <summary>Put out of sight by scaling to nothing (the touch controls when hidden).</summary>
    private static bool Shrunk(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<RectTransform>() is { } rt && (rt.scale.X == 0 || rt.scale.Y == 0)) return true;
        return false;
    }

    private static readonly Color Opaque = Color.Hex("#161a21");

    public static bool IsOpen => Current is { destroyed: false };

    /// <summary>A new game start forgets a help screen left open in an earlier one.</summary>
    public static void Forget() => Current = null;

    public static HelpOverlay Open()
    {
        if (Current is { destroyed: false }) return Current;
        var root = new GameObject("HelpCanvas");
        var c = root.AddComponent<Canvas>();
        c.sortingOrder = 950;
        root.AddComponent<RectTransform>().Stretch();
        var h = root.AddComponent<HelpOverlay>();
        h.Build(root.transform);
        h._timeScale = Time.timeScale;
        if (GamePlayManager.Instance is { destroyed: false }) Time.timeScale = 0f;
        Bindings.captureAll = true;
        Current = h;
        return h;
    }

    public void Close()
    {
        if (GamePlayManager.Instance is { destroyed: false }) Time.timeScale = _timeScale;
        Bindings.captureAll = false;
        Input.system?.ReleaseAll();
        if (Current == this) Current = null;
        Destroy(gameObject);
    }

    public override void OnDestroy()
    {
        if (Current == this) { Current = null; Bindings.captureAll = false; }
    }

    private void Build(Transform t)
    {
        Box(Stretch("HelpBackdrop", t), new Color(0, 0, 0, 0.65f), 0, hits: true);
        var card = Panel("helpCard", t, 0.5f, 0.5f, 1200, 660, 0, 0, Opaque, 22).transform;
        Label(card, "Title", "HELP — KEYS AND BUTTONS", 28, TextAnchor.UpperLeft, Accent, bold: true, layout: r => r.At(0, 0, 700, 40, 30, 16));
        Label(card, "HelpHint", Strings.Format("Esc or {key} closes · change them under KEYS (settings or pause)", ("key", Bindings.Name(Bindings.KeyOf(KeyCode.F1)))), 14, TextAnchor.UpperRight, TextSoft, layout: r => r.At(1, 0, 520, 30, -30, 24));
        var sections = new List<(string title, List<string> lines)>();
        var screen = OnScreen();
        if (screen.Count > 0) sections.Add(("ON SCREEN NOW", screen));
        foreach (var g in GroupsNow()) sections.Add((g, Lines(g)));

        const float colW = 376, top = 66, bottom = 640, lineH = 18;
        float x = 24, y = top;
        foreach (var (title, lines) in sections)
        {
            float h = (lines.Count + 1) * lineH + 14;
            if (y + h > bottom && y > top) { x += colW + 12; y = top; }
            float yy = y;
            float xx = x;
            Label(card, "Help:" + title, title, 15, TextAnchor.UpperLeft, Accent, bold: true, layout: r => r.At(0, 0, colW, lineH + 2, xx, yy));
            Label(card, "HelpLines:" + title, string.Join("\n", lines), 13, TextAnchor.UpperLeft, TextMain, layout: r => r.At(0, 0, colW, lines.Count * lineH, xx, yy + lineH + 2));
            y += h;
        }
    }

    public override void Update()
    {
        if (_opening) { _opening = false; return; } // the key that opened it is still down
        if (Input.GetPhysicalKeyDown(KeyCode.Escape) || Input.GetPhysicalKeyDown(Bindings.KeyOf(KeyCode.F1)) || Input.GetPhysicalKeyDown(KeyCode.JoystickButton1))
            Close();
    }
}

/// <summary>Opens the help screen from any scene when its key is pressed.</summary>
public sealed class HelpKeySystem : IEngineSystem
{
    public void BeginFrame()
    {
        if (HelpOverlay.IsOpen || Menu.ControlsPanel.Current is { destroyed: false }) return;
        if (SceneManager.GetActiveScene().isLoaded && Input.GetKeyDown(KeyCode.F1)) HelpOverlay.Open();
    }
}
