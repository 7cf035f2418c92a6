/*
 * Builds small RGBA pictures by layering shapes: a painter method gets a distance function from
 * Sd, and Shape evaluates it at each pixel centre and turns the result into coverage, which Blend
 * composites over the float buffer. Painting methods return the same painter, so calls chain, and
 * their order is the layer order, later shapes lying on top. Sd's functions only build closures
 * and touch no buffer, so they can be combined, cut or rotated before being passed to Shape.
 * ToSprite finally rounds the buffer to bytes.
 */
using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// Paints small pictures (avatars, icons, rim pictures, road signs, map marks) into an RGBA buffer with soft, anti-aliased edges.
/// Every shape is a signed distance in pixels (negative inside); the edge is blended over one pixel.
/// Coordinates are pixels from the top-left corner, y down; a pixel's centre is at +0.5.
/// </summary>
public sealed class PixelPainter
{
    public readonly int width, height;
    /// <summary>
    /// Four floats per pixel (r, g, b, a), row by row from the top. Colour is not premultiplied by
    /// alpha, and nothing is rounded until ToSprite, so stacked layers lose no precision to bytes.
    /// </summary>
    private readonly float[] _rgba;

    public PixelPainter(int width, int height)
    {
        this.width = width;
        this.height = height;
        _rgba = new float[width * height * 4];
    }

    /// <summary>
    /// Values near zero must be in real pixels, because Shape reads them as edge width: a function
    /// returning doubled distances would get an edge half as wide.
    /// </summary>
    public delegate float Distance(float x, float y);

    /// <summary>Paints <paramref name="color"/> over the picture where the distance is below zero.</summary>
    public PixelPainter Shape(Distance sdf, Color color, float softness = 1f)
    {
        for (int py = 0; py < height; py++)
        for (int px = 0; px < width; px++)
        {
            float d = sdf(px + 0.5f, py + 0.5f);
            // The edge itself gets half coverage. With softness 1, d = -0.5 gives 1, d = 0 gives
            // 0.5 and d = 0.5 gives 0; a larger softness widens the blend equally inwards and
            // outwards.
            float cover = Math.Clamp(0.5f - d / softness, 0f, 1f);
            if (cover <= 0f) continue;
            Blend(px, py, color, cover);
        }
        return this;
    }

    /// <summary>
    /// Source-over compositing with straight alpha. Dividing by the resulting alpha keeps soft
    /// edges from darkening: opaque red at cover 0.5 on an empty pixel gives a = oa = 0.5 and red
    /// 0.5 / 0.5 = 1, so only the alpha is halved.
    /// </summary>
    private void Blend(int px, int py, Color c, float cover)
    {
        int i = (py * width + px) * 4;
        float a = c.a * cover;
        float da = _rgba[i + 3];
        float oa = a + da * (1 - a);
        // Both layers are fully transparent here, and going on would divide by zero.
        if (oa <= 0) return;
        _rgba[i] = (c.r * a + _rgba[i] * da * (1 - a)) / oa;
        _rgba[i + 1] = (c.g * a + _rgba[i + 1] * da * (1 - a)) / oa;
        _rgba[i + 2] = (c.b * a + _rgba[i + 2] * da * (1 - a)) / oa;
        _rgba[i + 3] = oa;
    }

    /// <summary>
    /// A hugely negative distance covers each pixel fully, but the colour is still blended, so a
    /// translucent one tints the picture instead of replacing it.
    /// </summary>
    public PixelPainter Fill(Color c) => Shape((_, _) => -1e9f, c);

    public PixelPainter Circle(float cx, float cy, float r, Color c) => Shape(Sd.Circle(cx, cy, r), c);

    public PixelPainter Ring(float cx, float cy, float r, float thickness, Color c)
        => Shape(Sd.Ring(cx, cy, r, thickness), c);

    public PixelPainter Ellipse(float cx, float cy, float rx, float ry, Color c) => Shape(Sd.Ellipse(cx, cy, rx, ry), c);

    public PixelPainter RoundRect(float x, float y, float w, float h, float radius, Color c)
        => Shape(Sd.RoundRect(x, y, w, h, radius), c);

    public PixelPainter RoundRectOutline(float x, float y, float w, float h, float radius, float thickness, Color c)
    {
        var box = Sd.RoundRect(x, y, w, h, radius);
        // The band runs from the box's edge inwards, so the outline never grows past the given
        // rectangle: with thickness 4, distances 0 and -4 both map to 0, and -2 maps to -2.
        return Shape((px, py) => MathF.Abs(box(px, py) + thickness / 2) - thickness / 2, c);
    }

    public PixelPainter Line(float x0, float y0, float x1, float y1, float thickness, Color c)
        => Shape(Sd.Segment(x0, y0, x1, y1, thickness / 2), c);

    /// <summary>A thick arc of a circle between two angles (degrees, 0 = right, 90 = down).</summary>
    public PixelPainter Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg, Color c)
        => Shape(Sd.Arc(cx, cy, r, thickness, fromDeg, toDeg), c);

    public PixelPainter Polygon(Color c, params Vector2[] points) => Shape(Sd.Polygon(points), c);

    public PixelPainter Rect(float x, float y, float w, float h, Color c) => RoundRect(x, y, w, h, 0, c);

    public PixelPainter Line(Vector2 a, Vector2 b, float thickness, Color c) => Line(a.X, a.Y, b.X, b.Y, thickness, c);

    /// <summary>An arrow from a to b: a thick shaft and a triangular head at b.</summary>
    public PixelPainter Arrow(Vector2 a, Vector2 b, float thickness, Color c)
    {
        // The two points must differ, since a zero vector has no direction to normalize.
        var dir = Vector2.Normalize(b - a);
        var side = new Vector2(-dir.Y, dir.X);
        float head = thickness * 2.2f;
        // The shaft stops where the head begins, so its blunt end does not show beside the tip.
        // With thickness 5 the head starts 11 pixels before b, spreads 9.9 to each side and ends
        // one pixel past b.
        var neck = b - dir * head;
        Line(a, neck, thickness, c);
        return Polygon(c, b + dir, neck + side * head * 0.9f, neck - side * head * 0.9f);
    }

    public Sprite ToSprite(string name)
    {
        var bytes = new byte[width * height * 4];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_rgba[i] * 255f), 0, 255);
        return new Sprite(name, width, height, bytes);
    }

    /// <summary>The painted colour at a pixel (for checks).</summary>
    public Color Get(int px, int py)
    {
        int i = (py * width + px) * 4;
        return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }
}

/// <summary>Signed distances of simple shapes, and ways to combine them.</summary>
public static class Sd
{
    public static PixelPainter.Distance Circle(float cx, float cy, float r)
        => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static PixelPainter.Distance Ring(float cx, float cy, float r, float thickness)
    {
        // Here r is the outer radius: the band is centred on r - thickness / 2, so r = 20 with
        // thickness 4 covers radii 16 to 20.
        var c = Circle(cx, cy, r - thickness / 2);
        return (x, y) => MathF.Abs(c(x, y)) - thickness / 2;
    }

    /// <summary>An ellipse; the distance is approximate away from the edge, exact enough for the blend.</summary>
    public static PixelPainter.Distance Ellipse(float cx, float cy, float rx, float ry)
        => (x, y) =>
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            float k = MathF.Sqrt(dx * dx + dy * dy);
            // At the centre the gradient vanishes and the formula below would give about 0,
            // leaving a half-covered spot in the middle.
            if (k < 1e-6f) return -MathF.Min(rx, ry);
            // distance along the gradient of the implicit function
            float gx = dx / rx, gy = dy / ry;
            float g = MathF.Sqrt(gx * gx + gy * gy);
            // Dividing k - 1 by its gradient's length, g / k, converts it to pixels. With rx = 10,
            // a point 12 to the right has k = 1.2 and g = 0.12, giving 0.2 * 1.2 / 0.12 = 2.
            return (k - 1f) * k / MathF.Max(g, 1e-6f);
        };

    public static PixelPainter.Distance RoundRect(float x0, float y0, float w, float h, float radius)
    {
        float cx = x0 + w / 2, cy = y0 + h / 2;
        // Half sizes of the inner box left after taking off the radius; the radius is added back
        // all round below. It should not exceed half the shorter side, or these turn negative.
        float hx = w / 2 - radius, hy = h / 2 - radius;
        return (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            // The root measures outside the inner box, the Min term inside it; only one is
            // non-zero at a time.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        };
    }

    public static PixelPainter.Distance Segment(float x0, float y0, float x1, float y1, float radius)
        => (x, y) =>
        {
            float px = x - x0, py = y - y0, bx = x1 - x0, by = y1 - y0;
            float len2 = bx * bx + by * by;
            // Clamping to the segment gives round ends, and a zero-length segment becomes a dot.
            float t = len2 > 0 ? Math.Clamp((px * bx + py * by) / len2, 0f, 1f) : 0f;
            float dx = px - bx * t, dy = py - by * t;
            return MathF.Sqrt(dx * dx + dy * dy) - radius;
        };

    public static PixelPainter.Distance Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg)
    {
        // Unlike in Ring, r is the middle of the stroke: adding half the thickness cancels Ring's
        // inward shift, so r = 20 with thickness 4 covers 18 to 22.
        var ring = Ring(cx, cy, r + thickness / 2, thickness);
        float a0 = fromDeg * Mathf.Deg2Rad, a1 = toDeg * Mathf.Deg2Rad;
        var e0 = new Vector2(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r);
        var e1 = new Vector2(cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r);
        return (x, y) =>
        {
            float a = MathF.Atan2(y - cy, x - cx);
            float rel = a - a0;
            while (rel < 0) rel += MathF.Tau;
            while (rel >= MathF.Tau) rel -= MathF.Tau;
            // The sweep runs clockwise on screen and is not wrapped, so toDeg must be the larger
            // angle: a half circle through the right side is 270 to 450, not 270 to 90.
            if (rel <= a1 - a0) return ring(x, y);
            // outside the sweep: distance to the rounded ends
            float d0 = Vector2.Distance(new(x, y), e0), d1 = Vector2.Distance(new(x, y), e1);
            return MathF.Min(d0, d1) - thickness / 2;
        };
    }

    /// <summary>A closed polygon (any winding).</summary>
    public static PixelPainter.Distance Polygon(Vector2[] v)
        => (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                // The floor on the squared length keeps repeated points from dividing by zero.
                float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0f, 1f);
                d = MathF.Min(d, (w - e * t).Length());
                // Counts the edges crossed by a ray to the right; an odd count is inside.
                // Comparing with > on both ends counts a shared corner once and skips horizontal
                // edges, which would divide by zero.
                if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                    inside = !inside;
            }
            return inside ? -d : d;
        };

    public static PixelPainter.Distance Union(PixelPainter.Distance a, PixelPainter.Distance b) => (x, y) => MathF.Min(a(x, y), b(x, y));
    public static PixelPainter.Distance Intersect(PixelPainter.Distance a, PixelPainter.Distance b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    /// <summary>
    /// Negating b swaps its inside and outside, so this is a intersected with everything not in b.
    /// </summary>
    public static PixelPainter.Distance Subtract(PixelPainter.Distance a, PixelPainter.Distance b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>The half of the plane above y = <paramref name="edge"/> (smaller y).</summary>
    public static PixelPainter.Distance Above(float edge) => (_, y) => y - edge;
    public static PixelPainter.Distance Below(float edge) => (_, y) => edge - y;

    /// <summary>A shape turned by <paramref name="degrees"/> about a point.</summary>
    public static PixelPainter.Distance Rotated(PixelPainter.Distance s, float cx, float cy, float degrees)
    {
        // The sample point is turned backwards, which makes the shape appear turned forwards,
        // clockwise on screen because y points down. At 90 degrees, a pixel 10 below the centre
        // reads the shape 10 to the right of it.
        float c = MathF.Cos(-degrees * Mathf.Deg2Rad), sn = MathF.Sin(-degrees * Mathf.Deg2Rad);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return s(cx + dx * c - dy * sn, cy + dx * sn + dy * c);
        };
    }
}
