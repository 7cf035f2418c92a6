using System.Numerics;
using HeavyHaul.Platform;
using Raylib_cs;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// Draws the static cells run by run (see <see cref="FaceCluster"/>): the runs of a cell that lie outside the
/// view, beyond the far plane, or whose faces all look away from the eye are left out, and what is left goes to
/// the card in one call per cell. The cells are baked in world space and untinted, so the shader's per-object
/// values are set once for all of them, not once per cell.
/// </summary>
internal sealed unsafe class ClusterDraw
{
    private int[] _counts = new int[64];
    private nint[] _offsets = new nint[64];
    private bool _bound;
    private Shader _shader;
    private Matrix4x4 _mvp;

    /// <summary>Vertices and triangles sent to the card since <see cref="BeginFrame"/>, and runs left out.</summary>
    public int vertices, triangles, runsDrawn, runsSkipped;

    public void BeginFrame()
    {
        vertices = triangles = runsDrawn = runsSkipped = 0;
        _bound = false;
    }

    /// <summary>Another draw (raylib's own) changed the shader's per-object values: set them again before the next cell.</summary>
    public void Invalidate() => _bound = false;

    /// <summary>Draws the runs of <paramref name="gm"/> that can be seen from <paramref name="view"/>; false when there were none.</summary>
    public bool Draw(GpuMesh gm, LitShader lit, in RenderView view, float far)
    {
        var clusters = gm.clusters!;
        var eye = view.position;
        int n = 0, verts = 0, tris = 0;
        int runEnd = -1;
        foreach (ref readonly var c in clusters.AsSpan())
        {
            if (Vector3.Distance(eye, Vector3.Clamp(eye, c.min, c.max)) > far || !view.BoxVisible(c.min, c.max) || c.FacesAway(eye))
            {
                runsSkipped++;
                continue;
            }
            runsDrawn++;
            verts += c.vertexCount;
            tris += c.indexCount / 3;
            // runs that follow each other in the index buffer go as one range
            if (n > 0 && c.firstIndex == runEnd) _counts[n - 1] += c.indexCount;
            else
            {
                if (n == _counts.Length)
                {
                    Array.Resize(ref _counts, n * 2);
                    Array.Resize(ref _offsets, n * 2);
                }
                _counts[n] = c.indexCount;
                _offsets[n] = c.firstIndex * sizeof(ushort);
                n++;
            }
            runEnd = c.firstIndex + c.indexCount;
        }
        if (n == 0) return false;
        if (!_bound) Bind(lit);
        Rlgl.EnableVertexArray(gm.mesh.VaoId);
        if (GlNative.HasMultiDraw)
        {
            fixed (int* counts = _counts)
            fixed (nint* offsets = _offsets)
                GlNative.MultiDrawTriangles(counts, offsets, n);
        }
        else
        {
            for (int i = 0; i < n; i++) Rlgl.DrawVertexArrayElements((int)(_offsets[i] / sizeof(ushort)), _counts[i], null);
        }
        vertices += verts;
        triangles += tris;
        return true;
    }

    /// <summary>The shader with the cells' values: no move (they are in world space), no tint, the view's matrices.</summary>
    private void Bind(LitShader lit)
    {
        _shader = lit.material.Shader;
        Rlgl.EnableShader(_shader.Id);
        var white = new Vector4(1, 1, 1, 1);
        int colorLoc = _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorLoc != -1) Rlgl.SetUniform(colorLoc, &white, (int)ShaderUniformDataType.Vec4, 1);
        int model = _shader.Locs[(int)ShaderLocationIndex.MatrixModel], normal = _shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        if (model != -1) Rlgl.SetUniformMatrix(model, Matrix4x4.Identity);
        if (normal != -1) Rlgl.SetUniformMatrix(normal, Matrix4x4.Identity);
        _mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_shader.Locs[(int)ShaderLocationIndex.MatrixMvp], _mvp);
        _bound = true;
    }

    /// <summary>Leaves the shader and vertex array as raylib expects them after a draw of its own.</summary>
    public void End()
    {
        if (!_bound) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _bound = false;
    }
}
