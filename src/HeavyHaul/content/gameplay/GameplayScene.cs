using System.Numerics;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Content.Gameplay;

/// <summary>
/// Scene 1, the gameplay scene: sun and sky, the follow-camera rig and the other cameras, the player trucks and
/// trailers, the gameplay controller with every field wired, and its screens. The city ("Environments") and
/// the level template are instantiated by the controller itself when the scene goes live.
/// </summary>
public sealed class GameplayScene : IContentModule
{
    public const int BuildIndex = 1;
    public const string SceneName = "Gameplay";

    /// <summary>Resource path prefix of the player truck templates (truck id appended).</summary>
    public const string TruckTemplatePrefix = "Trucks/PlayerTruck";
    public const string TankerTemplate = "Trailers/OilTanker";
    public const string CarTrailerTemplate = "Trailers/CarCarrier";

    public int Order => 100;

    public void Register() => SceneManager.Register(BuildIndex, SceneName, Build);

    public static IEnumerable<float> Build()
    {
        var root = new GameObject("GameplayScene");
        BuildSky(root.transform);
        yield return 0.1f;

        var gmObject = new GameObject("GamePlayManager", root.transform);
        var gm = gmObject.AddComponent<GamePlayManager>();
        gm.OilTankerPath = "OilTankerPath";
        gm.carTransportPath = "CarTransportPath";
        gm.currentSpeed = 25f;
        gm.refillSpeed = 15f;

        BuildCameras(root.transform, gm);
        yield return 0.25f;

        BuildVehicles(root.transform, gm);
        yield return 0.5f;

        GameplayHud.Build(root.transform, gm);
        yield return 0.85f;
    }

    // ------------------------------------------------------------------ sky and light

    private static void BuildSky(Transform root)
    {
        var sun = new GameObject("Sun", root);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 1.1f;
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.5f);
        RenderSettings.skyColor = new Color(0.55f, 0.74f, 0.93f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.72f, 0.8f, 0.88f);
    }

    // ------------------------------------------------------------------ cameras

    private static GameObject Cam(string name, Transform parent, bool active, float depth = 0)
    {
        var go = new GameObject(name, parent);
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        c.fieldOfView = 60f;
        c.farClipPlane = 1500f;
        go.SetActive(active);
        return go;
    }

    private static void BuildCameras(Transform root, GamePlayManager gm)
    {
        // follow rig: mainCamera → pivot → the camera that renders the follow view (shake and orbit live there)
        var rig = new GameObject("mainCamera", root);
        rig.transform.position = new Vector3(0, 6, -14);
        var pivot = new GameObject("Pivot", rig.transform);
        var view = Cam("rccCamera", pivot.transform, true, depth: 1);
        gm.mainCamera = rig;
        gm.rccCamera = view;
        AttachFollowCamera(rig);
        Links.AttachIfPresent(view, "CameraShake", ("shakeAmount", 0.15f));
        if (Links.AttachIfPresent(view, "CameraRotateAround", ("rotationSpeed", 5f)) is Behaviour orbit) orbit.enabled = false;

        gm.brainCamera = Cam("brainCamera", root, false, depth: 2);
        gm.craneCamera = Cam("craneCamera", root, false, depth: 2);
        gm.helicopterCamera = Cam("helicopterCamera", root, false, depth: 2);
        gm.cameraCarTransport = Cam("cameraCarTransport", root, false, depth: 2);
        gm.washCamera = Cam("washCamera", root, false, depth: 2);
        gm.craneCameraDrag = Hidden(new GameObject("craneCameraDrag", root));
        gm.joyStickControl = Hidden(new GameObject("joyStickControl", root));
    }

    /// <summary>The vehicle layer's follow camera, when it is in the build.</summary>
    private static void AttachFollowCamera(GameObject rig)
    {
        var type = typeof(GameplayScene).Assembly.GetTypes()
            .FirstOrDefault(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && typeof(IFollowCamera).IsAssignableFrom(t));
        if (type is null) { Links.Missing("the follow camera"); return; }
        rig.AddComponent(type);
    }

    private static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    // ------------------------------------------------------------------ vehicles

    private static void BuildVehicles(Transform root, GamePlayManager gm)
    {
        var trucks = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            var t = Resources.Load(TruckTemplatePrefix + i);
            var truck = t is not null ? EngineObject.Instantiate(t, root) : PlaceholderTruck(root, i);
            truck.name = "Truck" + i;
            if (truck.GetComponent<PlayerCollision>() is null) truck.AddComponent<PlayerCollision>();
            truck.SetActive(false);
            trucks[i] = truck;
        }
        gm.mobileTrucks = trucks;
        gm.trucks = trucks;
        gm.player = trucks[Math.Clamp(PlayerPrefs.GetInt("CarON"), 0, 3)];

        var tanker = Resources.Load(TankerTemplate) is { } tt ? EngineObject.Instantiate(tt, root) : PlaceholderTrailer(root, "OilTanker", new Color(0.78f, 0.8f, 0.84f), cylinder: true);
        tanker.SetActive(false);
        gm.oilTanker = tanker;

        var carrier = Resources.Load(CarTrailerTemplate) is { } ct ? EngineObject.Instantiate(ct, root) : PlaceholderTrailer(root, "CarTrailer", new Color(0.3f, 0.32f, 0.36f), cylinder: false);
        carrier.SetActive(false);
        gm.carTrailer = carrier;
        gm.truckTrailer = carrier;

        var traffic = new GameObject("trafficManager", root);
        gm.trafficManager = traffic;
    }

    private static readonly Color[] TruckColours =
    {
        new(0.85f, 0.2f, 0.16f), new(0.16f, 0.42f, 0.85f), new(0.95f, 0.72f, 0.1f), new(0.2f, 0.62f, 0.32f),
    };

    /// <summary>A simple truck body used until the truck models are in the build.</summary>
    private static GameObject PlaceholderTruck(Transform root, int id)
    {
        var truck = new GameObject("Truck" + id, root) { tag = "Player" };
        var rb = truck.AddComponent<Rigidbody>();
        rb.mass = 3500f;
        rb.drag = 0.01f;
        var box = truck.AddComponent<BoxCollider>();
        box.size = new Vector3(2.5f, 3.2f, 6.5f);
        box.center = new Vector3(0, 1.6f, 0);
        Solid(truck.transform, "Cab", new Vector3(2.4f, 2.2f, 2.2f), new Vector3(0, 1.9f, 2.1f), TruckColours[id % 4]);
        Solid(truck.transform, "Chassis", new Vector3(2.2f, 0.6f, 6.4f), new Vector3(0, 0.7f, 0), new Color(0.15f, 0.15f, 0.17f));
        Solid(truck.transform, "Windscreen", new Vector3(2.2f, 0.9f, 0.05f), new Vector3(0, 2.4f, 3.22f), new Color(0.25f, 0.35f, 0.45f));
        return truck;
    }

    private static GameObject PlaceholderTrailer(Transform root, string name, Color colour, bool cylinder)
    {
        var trailer = new GameObject(name, root);
        var rb = trailer.AddComponent<Rigidbody>();
        rb.mass = 6000f;
        var box = trailer.AddComponent<BoxCollider>();
        box.size = new Vector3(2.5f, 3.4f, 11f);
        box.center = new Vector3(0, 1.9f, 0);
        Solid(trailer.transform, "Body", cylinder ? new Vector3(2.4f, 2.4f, 10.5f) : new Vector3(2.5f, 0.4f, 11f), new Vector3(0, cylinder ? 2.3f : 1.2f, 0), colour);
        Solid(trailer.transform, "Frame", new Vector3(2f, 0.4f, 11f), new Vector3(0, 0.9f, 0), new Color(0.15f, 0.15f, 0.17f));
        return trailer;
    }

    private static void Solid(Transform parent, string name, Vector3 size, Vector3 at, Color colour)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = BoxMesh(size);
        r.color = colour;
    }

    private static readonly Dictionary<Vector3, Mesh> Boxes = new();

    /// <summary>An axis-aligned box centred on its origin, flat-shaded.</summary>
    internal static Mesh BoxMesh(Vector3 size)
    {
        lock (Boxes)
        {
            if (Boxes.TryGetValue(size, out var cached)) return cached;
            var h = size / 2;
            var verts = new List<Vector3>();
            var norms = new List<Vector3>();
            var tris = new List<int>();
            void Face(Vector3 n, Vector3 u, Vector3 v)
            {
                int b = verts.Count;
                var c = n * Vector3.Dot(n, h);
                var uu = u * Vector3.Dot(u, h);
                var vv = v * Vector3.Dot(v, h);
                verts.Add(c - uu - vv); verts.Add(c + uu - vv); verts.Add(c + uu + vv); verts.Add(c - uu + vv);
                for (int i = 0; i < 4; i++) norms.Add(n);
                tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
            }
            Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
            Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
            Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
            Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
            Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
            Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
            var m = new Mesh { name = "box", vertices = verts.ToArray(), normals = norms.ToArray(), triangles = tris.ToArray() };
            m.RecalculateBounds();
            Boxes[size] = m;
            return m;
        }
    }
}
