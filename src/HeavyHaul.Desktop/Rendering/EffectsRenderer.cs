using System.Numerics;
using HeavyHaul.Platform;
using Raylib_cs;
using Transform = HeavyHaul.Platform.Transform;
using RlColor = Raylib_cs.Color;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// The cheap extras of the 3D view, drawn through raylib's immediate batch: soft blob shadows under moving
/// bodies, ribbons for line renderers, and particle fields (rain streaks, snow flakes, blown sand).
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    private readonly Texture2D _blob;
    public const float MaxShadowSize = 40f;

    public EffectsRenderer()
    {
        var img = Raylib.GenImageGradientRadial(64, 64, 0.15f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _blob = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_blob, TextureFilter.Bilinear);
    }

    /// <summary>Draws a blob, a dot and a streak once, so that their drawing state is ready before the first level frame.</summary>
    public void Warm()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 130);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, 0, -1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, 0, -1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 0, 1);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 0, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(200, 200, 255, 120);
        Rlgl.Vertex3f(0, 0, 0); Rlgl.Vertex3f(0, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>One soft dark patch under each body, the size of its footprint, at the foot of its renderers.</summary>
    public int DrawBlobShadows(IEnumerable<SceneRenderer.ShadowBody> bodies, int frame)
    {
        int n = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var b in bodies)
        {
            if (b.frame != frame || !b.any || !EngineObject.IsAlive(b.body)) continue;
            var size = b.max - b.min;
            if (size.X > MaxShadowSize || size.Z > MaxShadowSize || size.X <= 0 || size.Z <= 0) continue;
            float padX = size.X * 0.12f + 0.15f, padZ = size.Z * 0.12f + 0.15f;
            float y = b.min.Y + 0.04f;
            var m = b.body.localToWorldMatrix;
            var p00 = Vector3.Transform(new Vector3(b.min.X - padX, y, b.min.Z - padZ), m);
            var p10 = Vector3.Transform(new Vector3(b.max.X + padX, y, b.min.Z - padZ), m);
            var p11 = Vector3.Transform(new Vector3(b.max.X + padX, y, b.max.Z + padZ), m);
            var p01 = Vector3.Transform(new Vector3(b.min.X - padX, y, b.max.Z + padZ), m);
            Rlgl.Color4ub(0, 0, 0, 130);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p00.X, p00.Y, p00.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p10.X, p10.Y, p10.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p11.X, p11.Y, p11.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p01.X, p01.Y, p01.Z);
            n++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        return n;
    }

    /// <summary>A polyline as a flat ribbon turned toward the camera.</summary>
    public int DrawLine(LineRenderer line, RenderView view)
    {
        var pts = line.positions;
        var m = line.useWorldSpace ? Matrix4x4.Identity : line.transform.localToWorldMatrix;
        var c = SceneRenderer.ToRl(line.color);
        float half = MathF.Max(0.005f, line.width * 0.5f);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        int segs = 0;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = Vector3.Transform(pts[i], m);
            var b = Vector3.Transform(pts[i + 1], m);
            var dir = b - a;
            if (dir.LengthSquared() < 1e-10f) continue;
            var toEye = view.position - (a + b) * 0.5f;
            var side = Vector3.Cross(dir, toEye);
            if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(dir, Vector3.UnitY);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side) * half;
            V(a - side); V(b - side); V(b + side); V(a + side);
            segs++;
        }
        Rlgl.End();
        return segs;
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>
    /// A field of particles filling the effect's box. Weather (a box wider than 15 m) follows the camera and
    /// stays fixed in the world as the camera moves through it; a small box stays where the effect is.
    /// Particles move along the effect's down direction; fast ones draw as streaks, slow ones as flakes.
    /// </summary>
    public int DrawParticles(ParticleSystem ps, RenderView view, float density)
    {
        var area = Vector3.Max(ps.area, new Vector3(0.1f));
        int count = Math.Clamp((int)(ps.rate * density), 0, 6000);
        if (count == 0) return 0;
        bool weather = area.X >= 15f && area.Z >= 15f;
        var center = weather ? view.position : ps.transform.position;
        var down = -ps.transform.up;
        if (down.LengthSquared() < 1e-8f) down = -Vector3.UnitY;
        down = Vector3.Normalize(down);
        var velocity = down * ps.speed;
        float t = Time.time;
        var c = SceneRenderer.ToRl(ps.color);
        bool streaks = ps.speed >= 5f;
        float size = MathF.Max(0.01f, ps.size);
        // a flake's quad is twice its size, as the dot fades out toward the edge
        var right = view.Right * size * 2f;
        var up = view.Up * size * 2f;
        var streak = velocity * 0.035f;

        // flakes are soft round dots (the shadow's gradient), streaks plain lines
        if (!streaks) Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(streaks ? DrawMode.Lines : DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        uint seed = (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(ps);
        for (int i = 0; i < count; i++)
        {
            var h = new Vector3(Hash(seed, i, 0), Hash(seed, i, 1), Hash(seed, i, 2));
            // world position of this particle, wrapped into the box around the centre
            var u = h * area + velocity * (t * (0.85f + 0.3f * Hash(seed, i, 3)));
            var rel = Wrap(u - center + area * 0.5f, area) - area * 0.5f;
            var p = center + rel;
            // right in front of the lens a flake would fill the screen
            if (weather && Vector3.DistanceSquared(p, view.position) < 2.25f) continue;
            if (!view.SphereVisible(p, size * 4 + streak.Length())) continue;
            if (streaks)
            {
                V(p); V(p + streak);
            }
            else
            {
                Rlgl.TexCoord2f(0, 0); V(p - right - up);
                Rlgl.TexCoord2f(1, 0); V(p + right - up);
                Rlgl.TexCoord2f(1, 1); V(p + right + up);
                Rlgl.TexCoord2f(0, 1); V(p - right + up);
            }
        }
        Rlgl.End();
        if (!streaks) Rlgl.SetTexture(0);
        return count;
    }

    private static Vector3 Wrap(Vector3 v, Vector3 size)
        => new(v.X - size.X * MathF.Floor(v.X / size.X), v.Y - size.Y * MathF.Floor(v.Y / size.Y), v.Z - size.Z * MathF.Floor(v.Z / size.Z));

    private static float Hash(uint seed, int i, int k)
    {
        uint x = seed * 747796405u + (uint)i * 2891336453u + (uint)k * 277803737u;
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return (x & 0xFFFFFF) / 16777216f;
    }

    public void Dispose() => Raylib.UnloadTexture(_blob);
}
