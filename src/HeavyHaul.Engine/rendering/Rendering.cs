using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// Triangle mesh in object space, built procedurally (boxes, cylinders, planes...). Flat colour per vertex.
/// The renderer uploads a mesh once and re-uploads when <see cref="version"/> changes.
/// </summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Per-vertex colour (multiplied by the renderer's colour); empty means white.</summary>
    public Color[] colors = Array.Empty<Color>();
    public int[] triangles = Array.Empty<int>();
    public int version;
    /// <summary>Object-space bounds (min, max), computed by <see cref="RecalculateBounds"/>.</summary>
    public Vector3 boundsMin, boundsMax;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = default; return; }
        var mn = vertices[0]; var mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        boundsMin = mn; boundsMax = mx;
        version++;
    }
}

/// <summary>Draws a mesh with a flat colour at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public bool enabled = true;
    public Mesh? mesh;
    public Color color = Color.white;
    public bool castShadows = true;
    /// <summary>Scenery that never moves; the renderer may batch it.</summary>
    public bool isStatic;
    /// <summary>The ground everything else stands on (static scenery): drawn after the rest of the opaque scene,
    /// so that what roads, pavements and buildings cover of it is only depth-tested, not shaded. Whatever lies
    /// exactly on it still shows over it.</summary>
    public bool isGround;
    /// <summary>Texture scroll for materials that animate (belts, water), in UV units.</summary>
    public Vector2 textureOffset;

    /// <summary>A new child of <paramref name="parent"/> named <paramref name="name"/> that draws <paramref name="mesh"/>
    /// in <paramref name="color"/> (the parts of a vehicle model).</summary>
    public static MeshRenderer Child(GameObject parent, string name, Mesh mesh, Color color)
    {
        var r = new GameObject(name, parent.transform).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        return r;
    }
}

public enum CameraClear { Skybox, SolidColor, DepthOnly }

/// <summary>A view into the scene. The highest-depth enabled camera on an active object draws the 3D view.</summary>
public sealed class Camera : Component
{
    public bool enabled = true;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public bool orthographic;
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f);
    public CameraClear clearFlags = CameraClear.Skybox;
    public static Camera? main => Engine.HasCurrent ? CameraRegistry.Main() : null;

    internal override void OnLive()
    {
        var live = Engine.Current.liveCameras;
        if (!live.Contains(this)) live.Add(this);
    }

    internal override void OnUnlive() => Engine.Current.liveCameras.Remove(this);
}

internal static class CameraRegistry
{
    /// <summary>
    /// The enabled camera of the greatest depth in the active and persistent scenes. It is asked for many times a
    /// frame, so it is picked from the cameras that are live rather than by walking the scenes; the walk remains
    /// for the cases where hierarchy order decides (two cameras of the same depth) or no live camera qualifies
    /// (a scene still loading).
    /// </summary>
    public static Camera? Main()
    {
        var engine = Engine.Current;
        Camera? best = null;
        bool tie = false;
        foreach (var c in engine.liveCameras)
        {
            if (!c.enabled || c.destroyed || c.gameObject.scene is not { } sc || (sc != engine.activeScene && sc != engine.persistentScene)) continue;
            if (best is null || c.depth > best.depth) { best = c; tie = false; }
            else if (c.depth == best.depth) tie = true;
        }
        return best is not null && !tie ? best : Search();
    }

    /// <summary>The first enabled camera of the greatest depth in hierarchy order.</summary>
    internal static Camera? Search()
    {
        Camera? best = null;
        foreach (var c in EngineObject.FindObjectsOfType<Camera>())
            if (c.enabled && (best is null || c.depth > best.depth)) best = c;
        return best;
    }
}

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public bool enabled = true;
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
}

/// <summary>Scene-wide look: ambient light, fog, sky.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.45f, 0.47f, 0.5f);
    public static bool fog = true;
    public static Color fogColor = new(0.7f, 0.78f, 0.86f);
    public static float fogStartDistance = 150f;
    public static float fogEndDistance = 600f;
    public static Color skyColor = new(0.55f, 0.75f, 0.95f);
}

/// <summary>A particle effect (rain, snow, sand, smoke, water spray) drawn by the renderer.</summary>
public sealed class ParticleSystem : Component
{
    public bool isPlaying { get; private set; }
    public Color color = Color.white;
    public float rate = 200f;
    public Vector3 area = new(20, 10, 20);
    public float speed = 8f;
    public float size = 0.05f;
    public void Play() => isPlaying = true;
    public void Stop() => isPlaying = false;
}

/// <summary>A polyline (pipes, hoses, route guides).</summary>
public sealed class LineRenderer : Component
{
    public bool enabled = true;
    public Vector3[] positions = Array.Empty<Vector3>();
    public float width = 0.1f;
    public Color color = Color.white;
    public bool useWorldSpace = true;
    public int positionCount { get => positions.Length; set => Array.Resize(ref positions, value); }
    public void SetPosition(int i, Vector3 p) => positions[i] = p;
}
