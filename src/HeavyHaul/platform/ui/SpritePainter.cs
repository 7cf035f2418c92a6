/*
 * Paints into one RGBA byte buffer, four bytes per pixel in row order. Each shape method describes
 * its outline as a signed distance function and passes it with a bounding box to Fill, which turns
 * distance into coverage and hands each pixel to Blend. Later shapes cover earlier ones, so call
 * order is paint order. ToSprite takes a snapshot of the result.
 */
using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// Paints small pictures (sign faces, icons) into a sprite's pixel buffer: filled shapes with soft edges.
/// Coordinates are in pixels, origin top-left, y down.
/// </summary>
public sealed class SpritePainter
{
    public readonly int width, height;
    private readonly byte[] _px;

    public SpritePainter(int width, int height)
    {
        this.width = width;
        this.height = height;
        _px = new byte[width * height * 4];
    }

    /// <summary>
    /// Clones the buffer, so painting on afterwards leaves the returned sprite unchanged.
    /// </summary>
    public Sprite ToSprite(string name) => new(name, width, height, (byte[])_px.Clone());

    /// <summary>Blends a colour into one pixel with the given coverage (0..1).</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // The casts to uint turn negative coordinates into huge values, so one comparison per axis
        // catches both sides.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || coverage <= 0) return;
        float a = Math.Clamp(c.a * coverage, 0f, 1f);
        int i = (y * width + x) * 4;
        float da = _px[i + 3] / 255f;
        // Source-over blending with straight alpha: the weighted colours are divided by the
        // resulting alpha, so zero must return first. Opaque white at coverage 0.5 over opaque
        // black gives oa 1 and 127 per colour channel.
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        _px[i] = (byte)Math.Clamp((c.r * 255 * a + _px[i] * da * (1 - a)) / oa, 0, 255);
        _px[i + 1] = (byte)Math.Clamp((c.g * 255 * a + _px[i + 1] * da * (1 - a)) / oa, 0, 255);
        _px[i + 2] = (byte)Math.Clamp((c.b * 255 * a + _px[i + 2] * da * (1 - a)) / oa, 0, 255);
        _px[i + 3] = (byte)Math.Clamp(oa * 255, 0, 255);
    }

    /// <summary>Fills every pixel whose centre's signed distance (negative inside) is below zero, anti-aliased.</summary>
    public SpritePainter Fill(Func<Vector2, float> signedDistance, Color c, Rect? bounds = null)
    {
        var b = bounds ?? new Rect(0, 0, width, height);
        // Widens the box by a pixel, because soft edges reach half a pixel beyond the outline,
        // then clips it to the buffer.
        int x0 = Math.Max(0, (int)b.x - 1), y0 = Math.Max(0, (int)b.y - 1);
        int x1 = Math.Min(width, (int)MathF.Ceiling(b.xMax) + 1), y1 = Math.Min(height, (int)MathF.Ceiling(b.yMax) + 1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float d = signedDistance(new Vector2(x + 0.5f, y + 0.5f));
                // Coverage falls from 1 at half a pixel inside to 0 at half a pixel outside; a
                // centre exactly on the edge gets 0.5.
                Blend(x, y, c, Math.Clamp(0.5f - d, 0f, 1f));
            }
        return this;
    }

    /// <summary>
    /// Overwrites all four channels instead of blending, so a transparent colour erases what was
    /// there.
    /// </summary>
    public SpritePainter Clear(Color c)
    {
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) { int i = (y * width + x) * 4; _px[i] = B(c.r); _px[i + 1] = B(c.g); _px[i + 2] = B(c.b); _px[i + 3] = B(c.a); }
        return this;
    }

    private static byte B(float v) => (byte)Math.Clamp(v * 255f, 0, 255);

    public SpritePainter Circle(float cx, float cy, float r, Color c)
        => Fill(p => Vector2.Distance(p, new(cx, cy)) - r, c, new Rect(cx - r, cy - r, 2 * r, 2 * r));

    /// <summary>
    /// The band lies inward from r: with r 10 and thickness 4, distances 10 and 6 both give 0, and
    /// 8 gives -2.
    /// </summary>
    public SpritePainter Ring(float cx, float cy, float r, float thickness, Color c)
        => Fill(p => MathF.Abs(Vector2.Distance(p, new(cx, cy)) - r + thickness / 2) - thickness / 2, c, new Rect(cx - r, cy - r, 2 * r, 2 * r));

    public SpritePainter RoundRect(float x, float y, float w, float h, float radius, Color c)
        => Fill(p =>
        {
            // Mirrors the point into one quadrant and measures from a core box shrunk by the
            // radius; subtracting the radius afterwards rounds the corners.
            var q = Vector2.Abs(p - new Vector2(x + w / 2, y + h / 2)) - new Vector2(w / 2 - radius, h / 2 - radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        }, c, new Rect(x, y, w, h));

    public SpritePainter Rect(float x, float y, float w, float h, Color c) => RoundRect(x, y, w, h, 0, c);

    /// <summary>A convex or concave polygon (even-odd), corners in order.</summary>
    public SpritePainter Polygon(Color c, params Vector2[] pts)
    {
        // Needs at least one corner, as Min throws on an empty sequence.
        float minX = pts.Min(p => p.X), minY = pts.Min(p => p.Y), maxX = pts.Max(p => p.X), maxY = pts.Max(p => p.Y);
        return Fill(p => PolygonDistance(p, pts), c, new Rect(minX, minY, maxX - minX, maxY - minY));
    }

    /// <summary>A thick line with round ends.</summary>
    public SpritePainter Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        var mn = Vector2.Min(a, b) - new Vector2(thickness); var mx = Vector2.Max(a, b) + new Vector2(thickness);
        return Fill(p => SegmentDistance(p, a, b) - thickness / 2, c, new Rect(mn.X, mn.Y, mx.X - mn.X, mx.Y - mn.Y));
    }

    /// <summary>An arrow from a to b with a triangular head.</summary>
    public SpritePainter Arrow(Vector2 a, Vector2 b, float thickness, Color c)
    {
        // The two points must differ, since normalising a zero vector gives NaN. With thickness 10
        // the head is 22 long and reaches 19.8 to each side.
        var dir = Vector2.Normalize(b - a);
        var side = new Vector2(-dir.Y, dir.X);
        float head = thickness * 2.2f;
        var baseP = b - dir * head;
        Line(a, baseP, thickness, c);
        return Polygon(c, b + dir * 1f, baseP + side * head * 0.9f, baseP - side * head * 0.9f);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t keeps the nearest point on the segment; a segment of almost no length counts
        // as a point, which avoids dividing by zero.
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
            // Flips at each edge that a ray towards +x crosses, so an odd count means inside. The
            // first test also rules out horizontal edges, so the division cannot hit zero.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }
}
