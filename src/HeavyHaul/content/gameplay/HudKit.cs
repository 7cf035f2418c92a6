using System.Numerics;
using HeavyHaul.Platform;
using static HeavyHaul.Content.ContentKit;

namespace HeavyHaul.Content.Gameplay;

/// <summary>The gameplay HUD's look: a dark, rounded style with orange accents, and builders for its parts.</summary>
internal static class HudKit
{
    public static readonly Color PanelColor = Color.Hex("#161a21f7");
    public static readonly Color PanelSoft = Color.Hex("#1e232cd9");
    public static readonly Color ButtonFace = Color.Hex("#2a303be8");
    public static readonly Color ButtonDark = Color.Hex("#20252ef0");
    public static readonly Color Accent = Color.Hex("#ff8a1f");
    public static readonly Color AccentDim = Color.Hex("#b85e12");
    public static readonly Color TextMain = Color.Hex("#f2f4f7");
    public static readonly Color TextSoft = Color.Hex("#aab3bf");
    public static readonly Color KeyCap = Color.Hex("#0d1015d0");
    public static readonly Color Good = Color.Hex("#3ccf6e");
    public static readonly Color Bad = Color.Hex("#e5484d");

    public const float Radius = 12f;

    /// <summary>An empty UI node with a layout rectangle.</summary>
    public static GameObject Node(string name, Transform parent, Action<RectTransform> layout)
    {
        var go = UiNode(name, parent, out var rt);
        layout(rt);
        return go;
    }

    public static GameObject Stretch(string name, Transform parent, float inset = 0) => Node(name, parent, r => r.Stretch(inset));

    public static Image Box(GameObject go, Color color, float radius = Radius, bool hits = false) => Face(go, color, radius, hits);

    /// <summary>A rounded panel anchored at (ax, ay) of its parent.</summary>
    public static GameObject Panel(string name, Transform parent, float ax, float ay, float w, float h, float dx = 0, float dy = 0, Color? color = null, float radius = Radius)
    {
        var go = Node(name, parent, r => r.At(ax, ay, w, h, dx, dy));
        Box(go, color ?? PanelColor, radius, hits: true);
        return go;
    }

    public static Text Label(Transform parent, string name, string text, float size = 20, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false, Action<RectTransform>? layout = null)
    {
        var go = Node(name, parent, layout ?? (r => r.Stretch()));
        return Words(go, text, size, align, color ?? TextMain, bold);
    }

    /// <summary>How the key the player bound to the game's key <paramref name="k"/> is written on its key cap.</summary>
    public static string KeyName(KeyCode k) => Bindings.KeyOf(k) is var b && b == KeyCode.None && k != KeyCode.None ? "—" : CapName(Bindings.KeyOf(k));

    /// <summary>How a physical key is written on its key cap: in capitals, as everywhere else, except that the =,
    /// comma and full-stop keys show +, &lt; and &gt; (up and down, on the sliders and buttons they work).</summary>
    public static string CapName(KeyCode k) => k switch
    {
        KeyCode.None => "",
        KeyCode.Equals => "+",
        KeyCode.Comma => "<",
        KeyCode.Period => ">",
        _ => Bindings.Name(k),
    };

    /// <summary>Gamepad name of the button the player bound to the game's button <paramref name="k"/>.</summary>
    public static string PadName(KeyCode k) => PadCapName(Bindings.PadOf(k));

    /// <summary>Gamepad names of physical buttons (XInput layout).</summary>
    public static string PadCapName(KeyCode k) => Bindings.PadCapName(k);

    /// <summary>Writes the key (and gamepad button) in a small cap at the button's top-right corner.</summary>
    public static GameObject KeyCapOn(GameObject button, KeyCode key, KeyCode pad = KeyCode.None)
    {
        string s = KeyName(key);
        string p = PadName(pad);
        if (p.Length > 0) s = s.Length > 0 ? Strings.Format("{key} / {pad}", ("key", s), ("pad", p)) : p;
        float w = Math.Max(26, 12 + s.Length * 9);
        // this cap replaces the UI's own key label (it also names the gamepad button)
        if (button.GetComponent<Selectable>() is { } sel) sel.showHotkey = false;
        var cap = Node("KeyCap", button.transform, r => r.At(1, 0, w, 22, 6, -6));
        Box(cap, KeyCap, 6);
        var text = Label(cap.transform, "Key", s, 13, TextAnchor.MiddleCenter, Accent, bold: true);
        // a rebind (from the pause panel) rewrites the cap
        var live = cap.AddComponent<BoundKeyCap>();
        (live.key, live.pad, live.text, live.version, live.language) = (key, pad, text, Bindings.Version, Strings.Version);
        return cap;
    }

    /// <summary>
    /// A rounded button with a caption. Its hotkey (and gamepad twin) is set on the button and shown on its cap.
    /// Children: 0 the caption, then any extra children the caller adds, the key cap last.
    /// </summary>
    public static Button Button(Transform parent, string name, string caption, float ax, float ay, float w, float h, float dx, float dy,
        KeyCode key = KeyCode.None, KeyCode pad = KeyCode.None, Color? face = null, float fontSize = 20, bool keyCap = true)
    {
        var go = Node(name, parent, r => r.At(ax, ay, w, h, dx, dy));
        var b = Clickable(go, Box(go, face ?? ButtonFace, Radius, hits: true), key, pad);
        Label(go.transform, "Caption", caption, fontSize, TextAnchor.MiddleCenter, TextMain, bold: true);
        if (keyCap && (key != KeyCode.None || pad != KeyCode.None)) KeyCapOn(go, key, pad);
        return b;
    }

    /// <summary>Moves the key cap back to the end of the children (after the caller added indexed children).</summary>
    public static void KeyCapLast(GameObject button) => button.transform.Find("KeyCap")?.SetAsLastSibling();

    /// <summary>A horizontal slider with a filled track and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, float ax, float ay, float w, float dx, float dy, float value)
    {
        var go = Node(name, parent, r => r.At(ax, ay, w, 36, dx, dy));
        var track = Node("Track", go.transform, r => { r.anchorMin = new Vector2(0, 0.5f); r.anchorMax = new Vector2(1, 0.5f); r.sizeDelta = new Vector2(0, 10); r.anchoredPosition = Vector2.Zero; });
        Box(track, ButtonDark, 5, hits: true);
        var fillGo = Node("Fill", track.transform, r => r.Stretch());
        var fill = Filled(Box(fillGo, Accent, 5));
        var handle = Node("Handle", go.transform, r => r.At(0, 0.5f, 28, 28));
        Box(handle, TextMain, 14, hits: true);
        var s = SliderOn(go, fill, handle, fill);
        s.SetValueWithoutNotify(value);
        fill.fillAmount = s.normalizedValue;
        return s;
    }

    /// <summary>A filled bar: background then the fill image (child 1 of the bar's parent order is kept by the caller).</summary>
    public static Image FillImage(Transform parent, string name, Action<RectTransform> layout, Color color, FillMethod method = FillMethod.Horizontal, float radius = 8)
    {
        var go = Node(name, parent, layout);
        var img = Filled(Box(go, color, radius), method);
        img.fillAmount = 0f;
        return img;
    }

    /// <summary>A small picture drawn from code: a rounded square, filled or outlined.</summary>
    public static Sprite RoundSprite(string name, Color fill, Color edge, bool filled, int size = 64, int radius = 14, int border = 4)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = RoundedDistance(x + 0.5f, y + 0.5f, size, radius);
            Color c;
            if (d > 0) c = Color.clear;
            else if (d > -border) c = edge;
            else c = filled ? fill : Color.clear;
            int i = (y * size + x) * 4;
            px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = (byte)(c.a * 255);
        }
        return new Sprite(name, size, size, px);
    }

    /// <summary>Signed distance to a rounded square's edge (negative inside).</summary>
    private static float RoundedDistance(float x, float y, int size, int r)
    {
        float h = size / 2f;
        float qx = MathF.Abs(x - h) - (h - r);
        float qy = MathF.Abs(y - h) - (h - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}

/// <summary>Keeps a key cap's text in step with the bindings.</summary>
internal sealed class BoundKeyCap : Behaviour
{
    public KeyCode key, pad;
    public Text? text;
    public int version, language;

    public static string Caption(KeyCode key, KeyCode pad)
    {
        string s = key == KeyCode.None ? "" : HudKit.KeyName(key);
        string p = HudKit.PadName(pad);
        return p.Length > 0 ? s.Length > 0 ? Strings.Format("{key} / {pad}", ("key", s), ("pad", p)) : p : s;
    }

    public override void OnEnable() => Update(); // a cap on a screen shown again catches up at once

    public override void Update()
    {
        if (version == Bindings.Version && language == Strings.Version || text is null) return;
        (version, language) = (Bindings.Version, Strings.Version);
        text.text = Caption(key, pad);
        var rt = GetComponent<RectTransform>();
        if (rt is not null) rt.sizeDelta = new System.Numerics.Vector2(Math.Max(26, 12 + text.text.Length * 9), rt.sizeDelta.Y);
    }
}
