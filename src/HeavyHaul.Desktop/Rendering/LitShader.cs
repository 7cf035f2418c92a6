using System.Numerics;
using Raylib_cs;

namespace HeavyHaul.Desktop.Rendering;

/// <summary>
/// The world's one material: per-vertex colour times the renderer colour, lit by one directional light plus
/// ambient light with a soft highlight, faded into fog by distance. Lighting is worked out in game world
/// space (the model matrix is the game's), so the mirror between the game's axes and OpenGL's lives only in
/// the view matrix.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            // both sides of a face are drawn; light the side that faces the eye
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = -lightDir;
            float diffuse = max(dot(n, l), 0.0);
            vec3 h = normalize(l + v);
            float shine = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), 40.0) * 0.22 : 0.0;
            vec4 base = fragColor * colDiffuse;
            vec3 c = base.rgb * (ambient + lightColor * diffuse) + lightColor * shine;
            float f = fogOn * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            c = mix(c, fogColor, f);
            finalColor = vec4(c, base.a);
        }
        """;

    public Shader shader;
    public Material material;
    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange, _fogOn;

    public unsafe LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the lighting shader did not compile (see the log above)");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _fogOn = Raylib.GetShaderLocation(shader, "fogOn");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, bool fog, Vector3 fogColor, float fogStart, float fogEnd)
    {
        Raylib.SetShaderValue(shader, _lightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _fogOn, fog ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Colour multiplied into every vertex of the next draw.</summary>
    public unsafe void SetTint(Raylib_cs.Color c) => material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    /// <summary>Unloading the material also unloads its shader.</summary>
    public void Dispose() => Raylib.UnloadMaterial(material);
}
