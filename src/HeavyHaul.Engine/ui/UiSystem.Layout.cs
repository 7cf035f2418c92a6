/*
 * Builds the draw list and the pointer handler list that hit testing, hotkeys and drawing share
 * until the next pass. Layout sorts the outermost canvases and walks each tree with Visit, which
 * places an object inside its parent's Frame, emits its graphics, then goes down into its
 * children, so list order is back to front. Each pass has its own number in _pass; components are
 * stamped with it, and a stamp that doesn't match means "not in this layout". ApplyTints comes
 * last, once the items it recolours exist.
 */
using System.Numerics;
using System.Text;

namespace HeavyHaul.Platform;

// The UI: canvases laid out to the screen and the draw list.
public sealed partial class UiSystem
{
    // ------------------------------------------------------------------ layout

    private void Layout()
    {
        // Raising the number outdates the layoutPass, drawPass, caretPass and hiddenPass stamps of
        // the last pass at once, so none of them needs resetting.
        _pass++;
        _layoutStale = false;
        // ProcessUiInput compares these three values with the current ones to decide whether this
        // layout can still be used.
        _laidChanges = _treeChanges;
        _laidWidth = screenWidth;
        _laidHeight = screenHeight;
        _count = 0;
        _handlers.Clear();

        // canvases by sorting order, ties in the order they went live (insertion sort keeps it stable)
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // A nested canvas is skipped because the walk of its outer canvas reaches it, and it
            // takes that canvas's order and key blocking.
            if (!c.enabled || c.destroyed || !c.gameObject.activeInHierarchy || IsNested(c)) continue;
            // With orders 0 and 10 sorted, a new 5 moves the 10 up to slot 2 and lands in slot 1;
            // the strict comparison stops at equal orders.
            int j = _sorted.Count;
            _sorted.Add(c);
            while (j > 0 && _sorted[j - 1].sortingOrder > c.sortingOrder) { _sorted[j] = _sorted[j - 1]; j--; }
            _sorted[j] = c;
        }

        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            // match the height; a screen narrower than the reference (4:3, a tall window) matches the width
            // instead, so a layout made for the reference never runs off the sides
            float s = MathF.Min(screenHeight / MathF.Max(1f, c.referenceResolution.Y), screenWidth / MathF.Max(1f, c.referenceResolution.X));
            // A 1024x768 screen with a 1920x1080 reference gives min(0.711, 0.533) = 0.533 before
            // this; a UiScale of 150 makes it 0.8.
            if (c.followsUiScale) s *= PlayerOptions.UiScale / 100f;
            c.scaleFactor = s;
            var root = new Frame
            {
                rect = new Rect(0, 0, screenWidth, screenHeight),
                pivot = new Vector2(screenWidth / 2, screenHeight / 2),
                k = new Vector2(s, s),
            };
            Visit(c.gameObject, in root, c.sortingOrder, !c.blocksHotkeys, true);
        }

        ApplyTints();
    }

    private static bool IsNested(Canvas c)
    {
        // Starts at the parent, as the canvas would otherwise find itself.
        for (var t = c.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    /// <summary>
    /// Parents are handled before children, since a child's frame is worked out from its parent's.
    /// Scale, rotation and position all travel down in the Frame; order and keysPass stay those of
    /// the outermost canvas.
    /// </summary>
    private void Visit(GameObject go, in Frame parent, int order, bool keysPass, bool root)
    {
        if (!go.activeInHierarchy) return;
        RectTransform? rt = null;
        Selectable? sel = null;
        bool pointerBehaviour = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r when !r.destroyed: rt = r; break;
                case Selectable s when !s.destroyed: sel ??= s; break;
                case Behaviour b when b.isActiveAndEnabled && HandlesPointer(b.GetType()): pointerBehaviour = true; break;
            }
        }

        // A canvas root fills the screen whatever its own anchors say, and an object without a
        // RectTransform hands its parent's frame on unchanged.
        Frame me = root || rt is null ? parent : Place(rt, go.transform, in parent);
        if (rt is not null)
        {
            rt.screenRect = me.rect;
            rt.screenPivot = me.pivot;
            rt.screenRotation = me.rot;
            rt.layoutPass = _pass;
        }

        // Must come before the graphics and children are processed: it sets the fill, handle
        // anchors, caret and placeholder stamps that they read later in this same pass.
        switch (sel)
        {
            case Slider sl: SliderVisuals(sl); break;
            case Scrollbar sb: ScrollbarVisuals(sb); break;
            case InputField f: FieldVisuals(f); break;
        }

        // Taken before the object's own graphics go in, so CoverOf can stop here: anything earlier
        // in the list is drawn beneath this element.
        int first = _count;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled && !g.destroyed) Emit(g, in me, order, keysPass);

        if (sel is not null || pointerBehaviour)
            _handlers.Add(new Handler { go = go, sel = sel, rect = me.rect, pivot = me.pivot, rot = me.rot, scale = me.k.Y, firstItem = first });

        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) Visit(ch[i].gameObject, in me, order, keysPass, false);

        // Emitted after the children so the key cap is drawn over them. Its item has no source
        // graphic, so hit tests pass through it.
        if (sel is (Button or InputField) && showHotkeyHints && sel.showHotkey && sel.hotkey != KeyCode.None) EmitHotkey(sel, in me, order);
    }

    /// <summary>
    /// Anchors give a pixel span in the parent, to which offsets in canvas units times the parent's
    /// scale are added. In a 1280x720 parent at scale 1, anchors at 0.5, a 200x50 sizeDelta and a
    /// centred pivot put the pivot at (640, 360) and the rect at (540, 335).
    /// </summary>
    private static Frame Place(RectTransform rt, Transform tr, in Frame parent)
    {
        var p = parent.rect;
        float ax0 = p.x + rt.anchorMin.X * p.width, ay0 = p.y + rt.anchorMin.Y * p.height;
        float ax1 = p.x + rt.anchorMax.X * p.width, ay1 = p.y + rt.anchorMax.Y * p.height;
        var ls = tr.localScale;
        // The sign of a negative scale is dropped, so sizes don't turn negative. The factor also
        // goes into k and so reaches all descendants.
        float sx = MathF.Abs(rt.scale.X * ls.X), sy = MathF.Abs(rt.scale.Y * ls.Y);
        float w = MathF.Max(0, (ax1 - ax0 + rt.sizeDelta.X * parent.k.X) * sx);
        float h = MathF.Max(0, (ay1 - ay0 + rt.sizeDelta.Y * parent.k.Y) * sy);
        var local = new Vector2(ax0 + (ax1 - ax0) * rt.pivot.X + rt.anchoredPosition.X * parent.k.X,
                                ay0 + (ay1 - ay0) * rt.pivot.Y + rt.anchoredPosition.Y * parent.k.Y);
        // Only the pivot point is turned with the parent. The rect itself stays unrotated, with
        // the summed angle kept beside it, so children can be placed by plain anchor arithmetic.
        var pivot = UiMath.Rotate(local, parent.pivot, parent.rot);
        return new Frame
        {
            rect = new Rect(pivot.X - rt.pivot.X * w, pivot.Y - rt.pivot.Y * h, w, h),
            pivot = pivot,
            rot = parent.rot + rt.rotation + ZAngle(tr),
            k = new Vector2(parent.k.X * sx, parent.k.Y * sy),
        };
    }

    private static float ZAngle(Transform tr)
    {
        var q = tr.localRotation;
        if (q.X == 0 && q.Y == 0 && q.Z == 0) return 0;
        float z = Mathf.ToEuler(q).Z;
        // Brings the angle to the short way round: 350 becomes -10.
        return z > 180 ? z - 360 : z;
    }

    /// <summary>
    /// The returned reference is good only until the next call, which may move the list to a larger
    /// array; later writes through an old reference would be lost. The slot is cleared because it
    /// may hold an item from an earlier pass.
    /// </summary>
    private ref UiDrawItem NextItem()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var it = ref _items[_count++];
        it = default;
        return ref it;
    }

    private void Emit(Graphic g, in Frame f, int order, bool keysPass)
    {
        // FieldVisuals stamps a placeholder this way while its field has text.
        if (g.hiddenPass == _pass) return;
        int index = _count;
        ref var it = ref NextItem();
        it.rect = f.rect;
        it.pivot = f.pivot;
        it.rotation = -f.rot;
        it.color = SignalPalette.Map(g.color);
        it.scale = f.k.Y;
        it.canvasOrder = order;
        it.source = g;
        it.keysPass = keysPass;
        if (g is Text t)
        {
            it.kind = UiDrawKind.Text;
            it.text = t.namesBoundKeys ? KeyHints.Resolve(Strings.Get(t.text)) : KeyHints.Apply(Strings.Get(t.text)); // in the player's language, naming the keys they bound
            it.fontSize = t.fontSize * f.k.Y;
            it.alignment = t.alignment;
            it.bold = t.bold;
            it.caret = t.caretPass == _pass;
        }
        else if (g is Image img)
        {
            it.kind = UiDrawKind.Image;
            it.sprite = img.sprite;
            it.imageType = img.type;
            it.fillMethod = img.fillMethod;
            it.fillAmount = Mathf.Clamp01(img.fillAmount);
            it.preserveAspect = img.preserveAspect;
            it.cornerRadius = img.cornerRadius * f.k.Y;
        }
        // Ties the graphic to its item for ApplyTints; the index means something only while
        // drawPass matches the current pass.
        g.drawPass = _pass;
        g.drawIndex = index;
    }

    /// <summary>
    /// Sizes the cap from the button: at scale 1 a 60 px high button wants 18 px type, is capped at
    /// 16, and gets a cap 21.6 px high. With the button's top at y = 5 the cap would start at -4.72
    /// and is held at 0; with the top at -10 it starts at -10, level with the button.
    /// </summary>
    private void EmitHotkey(Selectable sel, in Frame f, int order)
    {
        var label = KeyLabel(Bindings.Shown(sel.hotkey)); // the key the player bound, not the game's default
        var r = f.rect;
        float font = MathF.Max(9f, MathF.Min(r.height * 0.3f, 16f * f.k.Y));
        float h = font * 1.35f, w = MathF.Min(r.width, font * (0.62f * label.Length + 0.8f));
        float inset = MathF.Min(6f * f.k.Y, r.width * 0.08f);
        ref var it = ref NextItem();
        it.kind = UiDrawKind.Hotkey;
        // the key cap sits on the top edge, near the right corner, clear of the button's label and icon
        // (kept on screen for a button at the very top)
        it.rect = new Rect(r.xMax - w - inset, MathF.Max(MathF.Min(0f, r.y), r.y - h * 0.45f), w, h);
        it.pivot = f.pivot;
        it.rotation = -f.rot;
        it.color = sel.interactable ? Color.white : new Color(1, 1, 1, 0.45f);
        it.scale = f.k.Y;
        it.canvasOrder = order;
        it.text = label;
        it.fontSize = font;
        it.alignment = TextAnchor.MiddleCenter;
    }

    private static readonly Color DisabledTint = new(0.62f, 0.62f, 0.62f, 0.75f);

    /// <summary>
    /// Runs after the whole walk because a target graphic may be a child, emitted later than its
    /// handler was recorded. It changes the draw item and leaves the graphic's own colour alone, so
    /// tints don't build up from pass to pass.
    /// </summary>
    private void ApplyTints()
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            var sel = h.sel;
            if (sel is null) continue;
            var g = sel.targetGraphic ?? h.go.GetComponent<Graphic>();
            // A graphic not drawn in this pass has an old drawIndex, which could point at another
            // element's item.
            if (g is null || g.drawPass != _pass) continue;
            ref var it = ref _items[g.drawIndex];
            var c = it.color;
            // One tint at most applies: disabled wins over held, and held over hover. Disabled
            // pure red has lum 0.3, so its red becomes 0.65 * 0.62 = 0.403 and its green 0.15 *
            // 0.62 = 0.093.
            if (!sel.interactable)
            {
                // greyed: towards its own grey, darker and a little see-through
                float lum = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
                c = new Color((c.r + lum) * 0.5f * DisabledTint.r, (c.g + lum) * 0.5f * DisabledTint.g,
                              (c.b + lum) * 0.5f * DisabledTint.b, c.a * DisabledTint.a);
            }
            else if (sel is Button { isHeld: true } || h.go == _pressTarget) c *= 0.72f;
            else if (h.go == _hover) c *= 0.9f;
            it.color = c;
        }
    }

    private void SliderVisuals(Slider s)
    {
        float nv = s.normalizedValue;
        if (s.fillImage is not null) s.fillImage.fillAmount = nv;
        var h = s.handleRect;
        if (h is null) return;
        // Screen y runs down, so a vertical slider is flipped to have its maximum at the top: a
        // normalized 0.25 puts the handle at 0.75.
        if (s.vertical) h.anchorMin.Y = h.anchorMax.Y = 1f - nv;
        else h.anchorMin.X = h.anchorMax.X = nv;
    }

    private static void ScrollbarVisuals(Scrollbar s)
    {
        var h = s.handleRect;
        if (h is null) return;
        float size = Mathf.Clamp01(s.size);
        // The handle travels only the part it doesn't cover: size 0.25 at value 1 spans 0.75 to 1.
        // Vertical bars aren't flipped, so value 0 is the top.
        float a = s.value * (1f - size);
        if (s.vertical) { h.anchorMin.Y = a; h.anchorMax.Y = a + size; }
        else { h.anchorMin.X = a; h.anchorMax.X = a + size; }
    }

    private void FieldVisuals(InputField f)
    {
        var tc = f.textComponent;
        if (tc is not null)
        {
            // Comparing references is enough: strings can't change, so the same object means the
            // same text, and an equal copy costs just one assignment.
            if (!ReferenceEquals(tc.text, f.text)) tc.text = f.text;
            // Blinks once a second, lit for the first 0.6 s.
            if (f.isFocused && (Time.unscaledTime * 2f) % 2f < 1.2f) tc.caretPass = _pass;
        }
        if (f.placeholder is not null && f.text.Length > 0) f.placeholder.hiddenPass = _pass;
    }
}
