using System.Numerics;
using Raylib_cs;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// The camera's view in both worlds. The game's axes are left-handed (X right, Y up, Z forward); OpenGL's
/// eye space is right-handed and looks down -Z. Flipping Z in the view matrix maps one onto the other, so
/// game "right" stays right on screen; it also flips triangle winding, so the culled side flips too.
/// Matrices here use System.Numerics' row-vector convention; raylib takes their transposes.
/// </summary>
internal struct RenderView
{
    public Vector3 position;
    public Quaternion rotation;
    public float near, far;
    public Matrix4x4 view;        // game world -> GL eye
    public Matrix4x4 projection;  // GL eye -> clip
    public Matrix4x4 viewProjection;
    public Plane[] planes;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, rotation);

    public static RenderView Create(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far,
        bool orthographic = false, float orthoSize = 5f)
    {
        near = MathF.Max(0.01f, near);
        far = MathF.Max(near + 0.1f, far);
        var camWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(camWorld, out var toCam);
        var v = new RenderView { position = position, rotation = rotation, near = near, far = far };
        v.view = toCam * Matrix4x4.CreateScale(1, 1, -1);
        // raymath builds OpenGL (-1..1 depth) projections in raylib layout: transpose to row-vector form
        var p = orthographic
            ? Raymath.MatrixOrtho(-orthoSize * aspect, orthoSize * aspect, -orthoSize, orthoSize, near, far)
            : Raymath.MatrixPerspective(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 180f, aspect, near, far);
        v.projection = Matrix4x4.Transpose(p);
        v.viewProjection = v.view * v.projection;
        v.planes = ExtractPlanes(v.viewProjection);
        return v;
    }

    private static Plane[] ExtractPlanes(Matrix4x4 m)
    {
        // row-vector clip = p * M: plane = column 4 ± column k
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        Plane P(Vector4 q) => Plane.Normalize(new Plane(q.X, q.Y, q.Z, q.W));
        return new[] { P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c4 + c3), P(c4 - c3) };
    }

    public readonly bool SphereVisible(Vector3 center, float radius)
    {
        foreach (var pl in planes)
            if (Vector3.Dot(pl.Normal, center) + pl.D < -radius) return false;
        return true;
    }

    public readonly bool BoxVisible(Vector3 min, Vector3 max)
    {
        foreach (var pl in planes)
        {
            // the box corner furthest along the plane normal
            var n = pl.Normal;
            var pt = new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z);
            if (Vector3.Dot(n, pt) + pl.D < 0) return false;
        }
        return true;
    }

    /// <summary>Screen position in pixels (origin top-left) and whether the point is in front of the camera.</summary>
    public readonly (Vector2 screen, bool inFront) Project(Vector3 world, float width, float height)
    {
        var c = Vector4.Transform(new Vector4(world, 1), viewProjection);
        if (c.W <= 1e-6f) return (default, false);
        var ndc = new Vector2(c.X / c.W, c.Y / c.W);
        return (new Vector2((ndc.X * 0.5f + 0.5f) * width, (1 - (ndc.Y * 0.5f + 0.5f)) * height), true);
    }

    /// <summary>Loads the matrices into raylib's state for the 3D pass; returns what to restore afterwards.</summary>
    public readonly (Matrix4x4 projection, Matrix4x4 modelview) Begin()
    {
        Rlgl.DrawRenderBatchActive();
        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // the Z flip turns the game's front faces (clockwise as seen) into OpenGL's back faces: cull the other side
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        return saved;
    }

    public static void End((Matrix4x4 projection, Matrix4x4 modelview) saved)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(saved.projection);
        Rlgl.SetMatrixModelView(saved.modelview);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>rlgl's cull-face modes.</summary>
    public const int CullFront = 0, CullBack = 1;
}
