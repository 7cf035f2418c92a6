using System.Numerics;
using HeavyHaul.Platform;
using static HeavyHaul.Content.ContentKit;

namespace HeavyHaul.Content.Menu;

/// <summary>
/// Small helpers that build UI objects for the menu scene. Positions are canvas units (1280 x 720, y down).
/// A button's object is named after the handler it calls (with its argument); other objects after the
/// field that refers to them.
/// </summary>
public static class Ui
{
    public static GameObject Canvas(string name, int order)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    public static GameObject Node(GameObject parent, string name)
    {
        var go = UiNode(name, parent.transform, out var rect);
        rect.Stretch();
        return go;
    }

    public static RectTransform Rect(this GameObject go) => go.GetComponent<RectTransform>()!;

    /// <summary>Places the object at a point of its parent (fractions) with a size and an offset.</summary>
    public static GameObject At(this GameObject go, float ax, float ay, float w, float h, float dx = 0, float dy = 0)
    {
        go.Rect().At(ax, ay, w, h, dx, dy);
        return go;
    }

    public static GameObject Fill(this GameObject go, float inset = 0)
    {
        go.Rect().Stretch(inset);
        return go;
    }

    public static GameObject Hidden(this GameObject go) => ContentKit.Hidden(go);

    public static Image Box(GameObject parent, string name, Color color, float radius = 0, Sprite? sprite = null, bool hits = false)
        => Face(Node(parent, name), color, radius, hits, sprite);

    /// <summary>A picture kept at its aspect (icons, avatars).</summary>
    public static Image Picture(GameObject parent, string name, Sprite sprite, Color? tint = null)
    {
        var img = Box(parent, name, tint ?? Color.white, 0, sprite);
        img.preserveAspect = true;
        return img;
    }

    public static Text Label(GameObject parent, string name, string text, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        => Words(Node(parent, name), text, size, align, color, bold);

    /// <summary>A rounded panel that catches pointer hits (so clicks do not fall through to what is behind).</summary>
    public static GameObject Panel(GameObject parent, string name, Color color, float radius = 18)
    {
        var img = Box(parent, name, color, radius, hits: true);
        return img.gameObject;
    }

    /// <summary>A full-screen shade behind a modal card.</summary>
    public static GameObject Shade(GameObject parent, string name)
    {
        var img = Box(parent, name, Theme.Shade, 0, hits: true);
        return img.gameObject;
    }

    /// <summary>
    /// A button: a rounded face, an optional icon and a label. Children: any marks the caller adds come
    /// first when <paramref name="deferContent"/> is set (the caller then calls <see cref="AddContent"/>).
    /// </summary>
    public static Button Button(GameObject parent, string name, string label, KeyCode hotkey, Color face,
        float fontSize = 24, Sprite? icon = null, Color? labelColor = null, float radius = 14, bool deferContent = false)
    {
        var go = Node(parent, name);
        var b = Clickable(go, Face(go, face, radius, hits: true), hotkey);
        if (!deferContent) AddContent(b, label, fontSize, icon, labelColor);
        return b;
    }

    public static void AddContent(Button b, string label, float fontSize = 24, Sprite? icon = null, Color? labelColor = null)
    {
        var go = b.gameObject;
        if (icon is not null)
        {
            var i = Picture(go, "icon", icon);
            if (label.Length > 0) i.gameObject.At(0, 0.5f, 40, 40, 16, 0);
            else i.gameObject.Fill(10);
        }
        if (label.Length > 0)
        {
            var t = Label(go, "label", label, fontSize, labelColor ?? Theme.Text, TextAnchor.MiddleCenter, bold: true);
            if (icon is not null) t.gameObject.Rect().Stretch().anchoredPosition = new Vector2(22, 0);
        }
    }

    /// <summary>A horizontal slider 0..1 with a filled track and a round handle.</summary>
    public static Slider Slider(GameObject parent, string name)
    {
        var go = Node(parent, name);
        var track = Face(go, Theme.Night, 10, hits: true);
        var fill = Filled(Box(go, "fill", Theme.Orange, 10));
        var handle = Box(go, "handle", Theme.Text, 16);
        handle.gameObject.At(0, 0.5f, 32, 32);
        return SliderOn(go, fill, handle.gameObject, track);
    }
}
