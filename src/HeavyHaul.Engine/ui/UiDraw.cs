using System.Numerics;

namespace HeavyHaul.Platform;

/*
 * The UI draw list: what the renderer walks to draw the 2D overlay, once per frame after the 3D view.
 *
 *   var ui = UiSystem.Current;                       // null when the game has no UI system
 *   foreach (ref readonly UiDrawItem it in ui.DrawList)
 *   {
 *       switch (it.kind) { case UiDrawKind.Image: ...; case UiDrawKind.Text: ...; case UiDrawKind.Hotkey: ... }
 *   }
 *
 * - The list is rebuilt at the end of every frame (after late update and destroys), so it shows the state the
 *   frame ended in. Walking it allocates nothing; items are structs in one array owned by the UI system and are
 *   valid until the next frame runs. UiSystem.Refresh() rebuilds it at once (after a window resize between frames).
 * - Order is back to front: canvases by sorting order (ties: the order they went live), and inside a canvas the
 *   object tree depth first (a parent before its children, children in child order). Only objects active in the
 *   hierarchy, on enabled canvases, with enabled graphics are in it. Draw items with colour alpha 0 may be skipped.
 * - Coordinates are screen pixels, origin top-left, y down (the same as Input.mousePosition).
 *   `rect` is the element's rectangle before rotation; the element is turned by `rotation` degrees CLOCKWISE on
 *   screen about `pivot` (also pixels). That is exactly raylib's convention: DrawTexturePro / DrawRectanglePro with
 *   dest = (pivot.X, pivot.Y, rect.width, rect.height), origin = pivot - (rect.x, rect.y), rotation = it.rotation.
 * - `color` is final: the graphic's colour with the state tint of buttons already applied (not interactable: grey;
 *   pressed: darker; under the pointer: slightly darker). Multiply the sprite by it, or fill with it.
 * - Image: `sprite` (null = flat rectangle in `color`), `cornerRadius` in pixels (0 = square), `preserveAspect`
 *   (fit the sprite inside rect, centred). When `imageType` is Filled, only `fillAmount` (0..1) of it shows:
 *   Horizontal fills from the left edge, Vertical from the bottom edge, Radial360 clockwise from the top
 *   (12 o'clock) around the centre. Crop the sprite's source rectangle the same way.
 * - Text: `text` (may contain '\n'), `fontSize` in pixels, `alignment` inside rect, `bold`. `caret` asks for a text
 *   cursor right after the last character (a focused text field; already blinking).
 * - Hotkey: the label of a button's keyboard shortcut (`text`, e.g. "Space"), to be drawn as a small key cap
 *   (dark rounded box, light text of `fontSize`) filling `rect`; `color` alpha is lowered when the button is
 *   not interactable. `source` is null for these.
 * - `scale` is screen pixels per canvas unit for the element (canvas scale times the scales of its parents), for
 *   outline widths and the like. `canvasOrder` is the sorting order of the item's canvas.
 */

public enum UiDrawKind : byte { Image, Text, Hotkey }

/// <summary>One thing to draw in the UI overlay; see the notes at the top of this file.</summary>
public struct UiDrawItem
{
    public UiDrawKind kind;
    /// <summary>Rectangle before rotation, screen pixels, top-left origin.</summary>
    public Rect rect;
    /// <summary>Point the item turns about, screen pixels.</summary>
    public Vector2 pivot;
    /// <summary>Degrees clockwise on screen (raylib's sense).</summary>
    public float rotation;
    public Color color;
    public float scale;
    public int canvasOrder;

    // images
    public Sprite? sprite;
    public ImageType imageType;
    public FillMethod fillMethod;
    public float fillAmount;
    public bool preserveAspect;
    public float cornerRadius;

    // texts and hotkey labels
    public string? text;
    public float fontSize;
    public TextAnchor alignment;
    public bool bold;
    public bool caret;

    /// <summary>The graphic this item was made from (null for hotkey labels).</summary>
    public Graphic? source;
    /// <summary>Drawn on a canvas whose graphics do not stop the hotkeys of buttons beneath.</summary>
    internal bool keysPass;

    /// <summary>True when the screen point lies on the item (its rotation considered).</summary>
    public readonly bool Contains(Vector2 p)
    {
        if (rotation != 0) p = UiMath.Rotate(p, pivot, rotation);
        return rect.Contains(p);
    }
}

internal static class UiMath
{
    /// <summary>Turns a point about a centre by degrees counter-clockwise as seen on a y-down screen.</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 c, float ccwDegrees)
    {
        if (ccwDegrees == 0) return p;
        float a = ccwDegrees * Mathf.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        float dx = p.X - c.X, dy = p.Y - c.Y;
        return new Vector2(c.X + dx * cos + dy * sin, c.Y - dx * sin + dy * cos);
    }
}
