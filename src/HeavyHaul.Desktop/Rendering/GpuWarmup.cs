using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// A software renderer builds the machine code for each combination of shader, blending, depth test, texture
/// format and target the first time a draw uses it — tens of milliseconds apiece, so the first menu frame, the
/// first frame of a level and the first picture of a panel each stopped for it. While the game boots, the
/// window's thread draws every combination the game uses once, off screen and out of sight (into small
/// targets, and into the window's back buffer, which the first frame draws over entirely).
/// </summary>
internal static class GpuWarmup
{
    private static readonly RlColor Half = new(200, 120, 40, 160);

    /// <summary>The 3D view's combinations at the quality level the game is about to choose: its lighting program
    /// with blending off and on and without depth writes, the blob-shadow quad, a sky gradient, through the view
    /// target that level draws with (scaled; multisampled only when <paramref name="multisampled"/>, as the
    /// first frame is not; nothing then at a level without samples). Another level's first frame readies its own.</summary>
    public static void World(LitShader lit, EffectsRenderer effects, bool multisampled)
    {
        int memory = HeavyHaul.Platform.DeviceInfo.systemMemorySize;
        int level = HeavyHaul.Platform.GameHooks.qualityFor?.Invoke(memory) ?? HeavyHaul.Platform.GraphicsSettings.qualityLevel;
        float scale = HeavyHaul.Platform.GameHooks.renderScaleFor?.Invoke(memory) ?? 1f;
        var plan = HeavyHaul.Platform.RenderPlan.For(level);
        int samples = multisampled ? plan.viewSamples : 0;
        if (multisampled && samples == 0) return;
        World(lit, effects, scale < 0.999f, samples, plan.lighting == HeavyHaul.Platform.LightingMode.PerPixel);
    }

    private static void World(LitShader lit, EffectsRenderer effects, bool scaled, int samples, bool perPixel)
    {
        var cube = new GpuMeshBuilder(24, 36);
        var white = new Color4(255, 255, 255, 255);
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            int s = cube.VertexCount;
            cube.AddVertex(n - u - w, n, white); cube.AddVertex(n + u - w, n, white);
            cube.AddVertex(n + u + w, n, white); cube.AddVertex(n - u + w, n, white);
            cube.AddIndex(s); cube.AddIndex(s + 1); cube.AddIndex(s + 2);
            cube.AddIndex(s); cube.AddIndex(s + 2); cube.AddIndex(s + 3);
        }
        var mesh = cube.Upload();
        if (mesh is null) return;
        bool wasPerPixel = lit.PerPixel;
        using var view = new ViewTarget();
        {
            var (rw, rh) = view.Begin(64, 64, scaled ? 48 : 64, scaled ? 48 : 64, samples);
            Raylib.ClearBackground(new RlColor(120, 160, 200, 255));
            Raylib.DrawRectangleGradientV(0, 0, rw, rh / 2, new RlColor(90, 140, 220, 255), new RlColor(200, 210, 220, 255));
            Rlgl.DrawRenderBatchActive();
            var savedP = Rlgl.GetMatrixProjection();
            var savedM = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(1f, rw / (float)rh, 0.1f, 100f));
            Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(new Vector3(3, 2, 4), Vector3.Zero, Vector3.UnitY));
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            {
                lit.SetFrame(perPixel, -Vector3.UnitY, Vector3.One, new Vector3(0.3f), new Vector3(3, 2, 4), true, new Vector3(0.8f), 1f, 50f);
                lit.SetTint(RlColor.White);
                Rlgl.DisableColorBlend();
                Raylib.DrawMesh(mesh.mesh, lit.material, Matrix4x4.Identity);
                Rlgl.EnableColorBlend();
                Raylib.DrawMesh(mesh.mesh, lit.material, Matrix4x4.Identity);
                Rlgl.DisableDepthMask();
                lit.SetTint(Half);
                Raylib.DrawMesh(mesh.mesh, lit.material, Matrix4x4.Identity);
                Rlgl.EnableDepthMask();
            }
            Rlgl.DisableBackfaceCulling();
            effects.Warm();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(savedP);
            Rlgl.SetMatrixModelView(savedM);
            Rlgl.DisableDepthTest();
            view.End();
        }
        lit.SetFrame(wasPerPixel, -Vector3.UnitY, Vector3.One, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, 0, 1);
        mesh.Dispose();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The UI's combinations: flat and rounded boxes, text and sprites, blended into the window and
    /// into a panel's picture (premultiplied), and the picture put on screen.</summary>
    public static void Ui(Font font)
    {
        var img = Raylib.GenImageColor(8, 8, RlColor.White);
        var sprite = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(sprite, TextureFilter.Bilinear);
        var picture = Raylib.LoadRenderTexture(32, 32);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // into a picture, as the layer cache draws a settled panel
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Items(font, sprite);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // into the window as it is drawn item by item, then the picture on top
        Items(font, sprite);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, 32, -32), new Rectangle(0, 0, 32, 32), Vector2.Zero, 0, RlColor.White);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.ClearBackground(new RlColor(12, 14, 18, 255));
        Raylib.UnloadRenderTexture(picture);
        Raylib.UnloadTexture(sprite);
    }

    private static void Items(Font font, Texture2D sprite)
    {
        Raylib.DrawRectangle(1, 1, 10, 10, Half);
        Raylib.DrawRectangleRounded(new Rectangle(2, 2, 20, 12), 0.4f, 6, Half);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(2, 2, 20, 12), 0.4f, 6, 1f, RlColor.White);
        Raylib.DrawTextEx(font, "Ag", new Vector2(2, 2), 20, 0, RlColor.White);
        Raylib.DrawTexturePro(sprite, new Rectangle(0, 0, 8, 8), new Rectangle(4, 4, 16, 16), Vector2.Zero, 0, Half);
        Raylib.DrawLineEx(new Vector2(0, 0), new Vector2(30, 30), 2f, RlColor.White);
    }
}
