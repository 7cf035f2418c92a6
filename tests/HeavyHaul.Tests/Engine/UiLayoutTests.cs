/*
 * Checks where UI elements land on screen, what the draw list holds and what a point on screen
 * hits. The tests build a canvas tree, run a frame to lay it out, and then read screen rectangles,
 * draw items or hit results; a change to the tree needs another frame before it is read.
 * Coordinates start at the top left with y growing downwards. The tolerance comparer at the end
 * lets float arrays be compared element by element, and the slider test in UiInputTests uses it
 * too.
 */
using System.Numerics;
using HeavyHaul.Platform;
using static HeavyHaul.Tests.Harness;

namespace HeavyHaul.Tests;

public class UiLayoutTests
{
    [Theory]
    // 1920x1080 against a 1280x720 canvas: 1.5 pixels per unit
    [InlineData(1920, 1080, "top-left", 15, 30, 300, 150)]
    [InlineData(1920, 1080, "bottom-right", 1605, 900, 300, 150)]
    [InlineData(1920, 1080, "stretch", 15, 15, 1890, 1050)]
    [InlineData(1920, 1080, "centre-offset", 1035, 442.5f, 150, 75)]
    // a wider screen keeps the scale (match height) and gives the canvas more room across
    [InlineData(2560, 1080, "top-right", 2260, 0, 300, 150)]
    [InlineData(2560, 1080, "stretch", 15, 15, 2530, 1050)]
    [InlineData(1280, 720, "top-right", 1080, 0, 200, 100)]
    // a narrower screen (4:3) matches the width instead: 0.8 pixels per unit, the canvas 960 units high
    [InlineData(1024, 768, "top-right", 864, 0, 160, 80)]
    [InlineData(1024, 768, "bottom-right", 856, 672, 160, 80)]
    public void Elements_are_placed_from_anchors_pivot_and_offsets_matching_height(int sw, int sh, string layout, float x, float y, float w, float h)
    {
        var host = Host(sw, sh);
        var canvas = Canvas();
        var rt = new GameObject("e", canvas.transform).AddComponent<RectTransform>();
        switch (layout)
        {
            // At uses the given fraction as both anchor and pivot, so a corner element is measured
            // from that same corner. For bottom-right at 1.5 pixels per unit, x is 1920 - 15 - 300
            // = 1605 and y is 1080 - 30 - 150 = 900.
            case "top-left": rt.At(0, 0, 200, 100, 10, 20); break;
            case "bottom-right": rt.At(1, 1, 200, 100, -10, -20); break;
            case "top-right": rt.At(1, 0, 200, 100); break;
            case "stretch": rt.Stretch(10); break;
            // The centre moves to (960 + 150, 540 - 60) = (1110, 480); taking off half of 150 by
            // 75 gives (1035, 442.5).
            case "centre-offset": rt.At(0.5f, 0.5f, 100, 50, 100, -40); break;
        }
        host.Frame();
        // The smaller ratio wins, so the 1280 by 720 reference area fits on the screen whatever
        // its shape.
        Assert.Equal(MathF.Min(sh / 720f, sw / 1280f), canvas.scaleFactor, 4);
        var r = rt.screenRect;
        Assert.Equal(new[] { x, y, w, h }, new[] { r.x, r.y, r.width, r.height }, new FloatTolerance(0.01f));
    }

    [Fact]
    public void Children_follow_their_parents_rect_scale_and_rotation_and_hits_respect_rotation()
    {
        var host = Host();
        var canvas = Canvas();
        var parent = new GameObject("parent", canvas.transform).AddComponent<RectTransform>().At(0.5f, 0.5f, 400, 200);
        parent.pivot = new(0.5f, 0.5f);
        var child = new GameObject("child", parent.transform).AddComponent<RectTransform>();
        child.anchorMin = new(0, 0);
        child.anchorMax = new(0.5f, 1);
        // With a zero size delta the anchors alone set the size: the left half of the parent, at
        // full height.
        child.sizeDelta = Vector2.Zero;
        child.gameObject.AddComponent<Image>();
        host.Frame();
        Assert.Equal(new Rect(440, 260, 400, 200).ToString(), parent.screenRect.ToString());
        Assert.Equal(new Rect(440, 260, 200, 200).ToString(), child.screenRect.ToString());

        // half size: the child shrinks with it
        parent.gameObject.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        host.Frame();
        Assert.Equal(new Rect(540, 310, 100, 100).ToString(), child.screenRect.ToString());

        // a quarter turn counter-clockwise carries the child (left of centre) to below the centre
        parent.gameObject.transform.localScale = Vector3.One;
        parent.rotation = 90;
        host.Frame();
        // The child's pivot was 100 pixels left of the centre (640, 360); the turn puts it 100
        // pixels below, at (640, 460).
        Assert.True(Vector2.Distance(new Vector2(640, 460), child.screenPivot) < 0.01f, child.screenPivot.ToString());
        Assert.Equal(90, child.screenRotation, 3);
        var item = host.ui.DrawList.ToArray().Single(i => i.source == child.GetComponent<Image>());
        Assert.Equal(-90, item.rotation, 3); // clockwise for the renderer
        // The turned child spans x from 540 to 740 and y from 360 to 560. This point is inside
        // that square but outside the unturned one, so a hit test that ignored rotation would fail
        // here.
        Assert.Same(child.GetComponent<Image>(), host.ui.GraphicAt(new Vector2(640, 540)));
        Assert.Null(host.ui.GraphicAt(new Vector2(460, 300))); // where the child was before turning
    }

    [Fact]
    public void Draw_list_is_back_to_front_by_canvas_order_then_tree_with_tints_and_hotkey_labels()
    {
        var host = Host();
        // The top canvas is created first on purpose, so that creation order alone would give the
        // wrong result.
        var top = Canvas("Top", 5);
        var bottom = Canvas("Bottom", 1);
        var play = Button(top.transform, "Play", 0.5f, 0.5f);
        play.hotkey = KeyCode.Space;
        var locked = Button(top.transform, "Locked", 0.2f, 0.5f);
        locked.interactable = false;
        var hidden = Button(top.transform, "Hidden", 0.8f, 0.5f);
        hidden.gameObject.SetActive(false);
        var back = Panel(bottom.transform, "Back", blocks: true);
        var off = new GameObject("Off", back.transform);
        off.AddComponent<RectTransform>();
        off.AddComponent<Image>().enabled = false;
        host.Frame();

        var items = host.ui.DrawList.ToArray();
        // Hotkey items are identified by their key text, the others by their source object and
        // kind.
        string Name(UiDrawItem i) => i.kind == UiDrawKind.Hotkey ? "key:" + i.text : i.source!.name + ":" + i.kind;
        // A button's image, label and key badge stay together before the next sibling starts. The
        // inactive button and the disabled image leave no items at all.
        Assert.Equal(new[] { "Back:Image", "Play:Image", "Label:Text", "key:Space", "Locked:Image", "Label:Text" }, items.Select(Name));

        var lockedItem = items.Single(i => i.source == locked.targetGraphic);
        // The locked tint is a neutral grey, with red equal to green, and partly transparent. It
        // is applied to the draw item only.
        Assert.True(lockedItem.color.r < 0.7f && lockedItem.color.r == lockedItem.color.g && lockedItem.color.a < 1f, lockedItem.color.ToString());
        Assert.Equal(Color.white, locked.targetGraphic!.color); // the graphic itself is untouched
        Assert.Equal(Color.white, items.Single(i => i.source == play.targetGraphic).color);
        // Font size is scaled like the layout; here the canvas scale is 1, so the label's 24 stays
        // 24.
        Assert.Equal(24 * 1f, items.First(i => i.kind == UiDrawKind.Text).fontSize);
        Assert.True(items.Single(i => i.kind == UiDrawKind.Hotkey).rect.xMax <= play.GetComponent<RectTransform>()!.screenRect.xMax);

        // pressing darkens the pressed button's graphic in the list
        host.PointerDown(Centre(play));
        // The list is read straight after the press with no frame between, so it must already show
        // the pressed tint.
        Assert.True(host.ui.DrawList.ToArray().Single(i => i.source == play.targetGraphic).color.r < 0.8f);
    }

    [Fact]
    public void Hit_testing_climbs_to_the_handler_and_a_blocking_panel_takes_the_pointer()
    {
        var host = Host();
        var canvas = Canvas();
        var b = Button(canvas.transform, "Play", 0.5f, 0.5f);
        var icon = new GameObject("Icon", b.transform);
        icon.AddComponent<RectTransform>().At(0.5f, 0.5f, 40, 40);
        icon.AddComponent<Image>();
        host.Frame();
        var c = Centre(b);
        // GraphicAt returns the topmost graphic, here the icon, while ElementAt climbs from it to
        // the ancestor that handles the pointer, the button.
        Assert.Same(icon.GetComponent<Image>(), host.ui.GraphicAt(c));
        Assert.Same(b.gameObject, host.ui.ElementAt(c));
        Assert.Null(host.ui.ElementAt(new Vector2(5, 5)));

        var modal = Canvas("Modal", 10);
        Panel(modal.transform, "Shade", blocks: true);
        host.Frame();
        // The shade has no handler to climb to, so the result is null; the search does not carry
        // on to the button beneath.
        Assert.Null(host.ui.ElementAt(c));
        Assert.Equal("Shade", host.ui.GraphicAt(c)!.name);
    }
}

internal sealed class FloatTolerance : IEqualityComparer<float>
{
    private readonly float _eps;
    public FloatTolerance(float eps) => _eps = eps;
    /// <summary>
    /// The limit itself counts as equal, and NaN equals nothing, so a broken layout value fails the
    /// test.
    /// </summary>
    public bool Equals(float a, float b) => MathF.Abs(a - b) <= _eps;
    /// <summary>
    /// Values within the tolerance count as equal and must share a hash code, which only a constant
    /// can guarantee.
    /// </summary>
    public int GetHashCode(float v) => 0;
}
