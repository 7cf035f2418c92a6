using HeavyHaul.Platform;

namespace HeavyHaul.Content;

/// <summary>
/// The building steps every template shares, the menu's and the driving HUD's alike: an object built hidden, a UI
/// node, its face, its text, a clickable face, a filled bar and a slider's wiring. The menu's <c>Ui</c> and the
/// HUD's <c>HudKit</c> lay these out in their own units and looks.
/// </summary>
public static class ContentKit
{
    /// <summary>Switches an object off as it is built and hands it back.</summary>
    public static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>An empty UI node with a layout rectangle (placed by the caller).</summary>
    public static GameObject UiNode(string name, Transform parent, out RectTransform rect)
    {
        var go = new GameObject(name, parent);
        rect = go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A coloured, optionally rounded face on <paramref name="go"/>; <paramref name="hits"/> catches the pointer.</summary>
    public static Image Face(GameObject go, Color color, float radius, bool hits, Sprite? sprite = null)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        if (sprite is not null) img.sprite = sprite;
        img.raycastTarget = hits;
        return img;
    }

    /// <summary>A text on <paramref name="go"/>.</summary>
    public static Text Words(GameObject go, string text, float size, TextAnchor align, Color color, bool bold)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color;
        t.bold = bold;
        return t;
    }

    /// <summary>Makes a face a button pressed by the pointer or its key (and a second key, e.g. on the gamepad).</summary>
    public static Button Clickable(GameObject go, Image face, KeyCode hotkey, KeyCode altHotkey = KeyCode.None)
    {
        var b = go.AddComponent<Button>();
        b.targetGraphic = face;
        b.hotkey = hotkey;
        if (altHotkey != KeyCode.None) b.altHotkey = altHotkey;
        return b;
    }

    /// <summary>Makes an image a bar that fills by <see cref="Image.fillAmount"/>.</summary>
    public static Image Filled(Image img, FillMethod method = FillMethod.Horizontal)
    {
        img.type = ImageType.Filled;
        img.fillMethod = method;
        return img;
    }

    /// <summary>A slider on <paramref name="go"/> with its filled track, its handle and the graphic it tints.</summary>
    public static Slider SliderOn(GameObject go, Image fill, GameObject handle, Graphic target)
    {
        var s = go.AddComponent<Slider>();
        s.fillImage = fill;
        s.handleRect = handle.GetComponent<RectTransform>();
        s.targetGraphic = target;
        return s;
    }
}
