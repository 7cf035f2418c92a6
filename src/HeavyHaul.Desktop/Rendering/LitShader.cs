using System.Numerics;
using Raylib_cs;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// The world's one material: per-vertex colour times the renderer colour, lit by one directional light plus
/// ambient light with a soft highlight, faded into fog by distance. Lighting is worked out in game world
/// space (the model matrix is the game's), so the mirror between the game's axes and OpenGL's lives only in
/// the view matrix. Two programs: light per pixel, or light per vertex (cheaper; the scenery is flat-faced,
/// so only the highlight differs). Fog is per pixel in both, so long road faces fade evenly.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>The lighting shared by both programs: colour of a point with normal n, seen from viewPos.</summary>
    private const string LightFunction = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        vec3 shade(vec3 n, vec3 position, vec3 rgb)
        {
            vec3 toEye = viewPos - position;
            vec3 v = toEye / max(length(toEye), 0.0001);
            // both sides of a face are drawn; light the side that faces the eye
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = -lightDir;
            float diffuse = max(dot(n, l), 0.0);
            vec3 h = normalize(l + v);
            // the 40th power by multiplying (a general power costs the software renderer much more)
            float s = max(dot(n, h), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            float shine = diffuse > 0.0 ? s16 * s16 * s8 * 0.22 : 0.0;
            return rgb * (ambient + lightColor * diffuse) + lightColor * shine;
        }
        """;

    private const string FogFunction = """
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        vec3 fogged(vec3 c, float dist)
        {
            float f = fogOn * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(c, fogColor, f);
        }
        """;

    /// <summary>
    /// Light per pixel, split where it can be: the scenery is flat-faced, so the diffuse light of a face is the
    /// same at each of its pixels and is worked out at its corners; only the highlight, which follows the eye
    /// across the face, is worked out per pixel (its power by multiplying, cheaper than a general power).
    /// </summary>
    private const string PixelVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragShine;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragNormal = n;
            // both sides of a face are drawn; light the side that faces the eye
            if (dot(n, viewPos - fragPosition) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(base.rgb * (ambient + lightColor * diffuse), base.a);
            fragShine = diffuse > 0.0 ? 0.22 : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PixelFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragShine;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 viewPos;
        out vec4 finalColor;
        """ + FogFunction + """
        void main()
        {
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            vec3 n = normalize(fragNormal);
            if (dot(n, v) < 0.0) n = -n;
            float s = max(dot(n, normalize(v - lightDir)), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            vec3 c = fragColor.rgb + lightColor * (s16 * s16 * s8 * fragShine);
            finalColor = vec4(fogged(c, dist), fragColor.a);
        }
        """;

    private const string VertexVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        """ + LightFunction + """
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(shade(normalize(mat3(matNormal) * vertexNormal), fragPosition, base.rgb), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexFragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec3 viewPos;
        out vec4 finalColor;
        """ + FogFunction + """
        void main()
        {
            finalColor = vec4(fogged(fragColor.rgb, length(viewPos - fragPosition)), fragColor.a);
        }
        """;

    /// <summary>One compiled program and where its uniforms are.</summary>
    private sealed class Program
    {
        public Shader shader;
        public int lightDir, lightColor, ambient, viewPos, fogColor, fogRange, fogOn;

        public unsafe Program(string vs, string fs)
        {
            shader = Raylib.LoadShaderFromMemory(vs, fs);
            if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the lighting shader did not compile (see the log above)");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
            lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambient = Raylib.GetShaderLocation(shader, "ambient");
            viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            fogOn = Raylib.GetShaderLocation(shader, "fogOn");
        }
    }

    private readonly Program?[] _programs = new Program?[2];
    private Program _current;
    public Material material;

    /// <summary>Builds the program for the lighting asked for; the other is compiled the first time it is used.</summary>
    public LitShader(bool perPixel = true)
    {
        material = Raylib.LoadMaterialDefault();
        _current = Get(perPixel);
        material.Shader = _current.shader;
    }

    public bool PerPixel { get; private set; }

    private Program Get(bool perPixel)
    {
        PerPixel = perPixel;
        return _programs[perPixel ? 1 : 0] ??= perPixel ? new Program(PixelVertex, PixelFragment) : new Program(VertexVertex, VertexFragment);
    }

    public void SetFrame(bool perPixel, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, bool fog, Vector3 fogColor, float fogStart, float fogEnd)
    {
        _current = Get(perPixel);
        material.Shader = _current.shader;
        var p = _current;
        var shader = p.shader;
        Raylib.SetShaderValue(shader, p.lightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, p.fogOn, fog ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Colour multiplied into every vertex of the next draw.</summary>
    public unsafe void SetTint(Raylib_cs.Color c) => material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    public void Dispose()
    {
        // the material's own shader is one of ours: unload the programs, then the material's maps
        foreach (var p in _programs)
            if (p is not null) Raylib.UnloadShader(p.shader);
        material.Shader = default;
        unsafe { Raylib.MemFree(material.Maps); }
    }
}
