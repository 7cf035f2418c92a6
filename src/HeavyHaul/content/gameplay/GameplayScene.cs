/*
 * Assembles the gameplay scene from code in stages. Registration stores the builder under its
 * index and name; when that builder runs, it makes one controller object early, and the later
 * steps receive it and write what they make into its fields. Those fields are the state the steps
 * share, so the controller has to exist before cameras, vehicles or screens are built. Trucks and
 * trailers come from resource templates where these load and are otherwise put together from
 * simple shapes; either way they start inactive, and the controller holds the references through
 * which they can be shown.
 */
using System.Numerics;
using HeavyHaul.Ads;
using HeavyHaul.Content.Trucks;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Guidance;
using HeavyHaul.Characters;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Traffic;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Content.ContentKit;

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

    /// <summary>
    /// Passes Build as a method, so nothing is created at registration.
    /// </summary>
    public void Register() => SceneManager.Register(BuildIndex, SceneName, Build);

    /// <summary>The road-sign pictures and voice lines of the HUD.</summary>
    public void Prepare() => SignTable.Prepare();

    /// <summary>
    /// An iterator: the code after a yield runs when the caller asks for the next value, so the
    /// work is spread over several steps. The values rise as 0.1, 0.25, 0.5 and 0.85; the sequence
    /// ends below 1. A caller that stops enumerating early leaves the controller partly wired, for
    /// example with cameras but no trucks after 0.25.
    /// </summary>
    public static IEnumerable<float> Build()
    {
        // the first sound manager survives; this one only serves a game started straight into gameplay
        SoundManagerFactory.Create();
        new GameObject("admanager").AddComponent<admanager>();
        var root = new GameObject("GameplayScene");
        BuildSky(root.transform);
        yield return 0.1f;

        var gmObject = new GameObject("GamePlayManager", root.transform);
        var gm = gmObject.AddComponent<GamePlayManager>();
        gm.OilTankerPath = "OilTankerPath";
        gm.carTransportPath = "CarTransportPath";
        gm.currentSpeed = 25f;
        gm.refillSpeed = 15f;
        gmObject.AddComponent<AutoDrive>();
        gmObject.AddComponent<StationStopHint>();
        gmObject.AddComponent<RouteProgress>();
        gmObject.AddComponent<EngineOffHint>();
        var voice = new GameObject("voice_Source", root.transform);
        // The left side is evaluated first, so SceneVoice is added before the AudioSource and has
        // no source from here until the assignment completes.
        voice.AddComponent<SceneVoice>().source = voice.AddComponent<AudioSource>();

        BuildCameras(root.transform, gm);
        yield return 0.25f;

        BuildVehicles(root.transform, gm);
        Helicopter.HelicopterRig.Build(root.transform, gm);
        CarTransportSceneParts.Wire(gm);
        yield return 0.5f;

        GameplayHud.Build(root.transform, gm);
        yield return 0.85f;
    }

    // ------------------------------------------------------------------ sky and light

    /// <summary>The afternoon sun, ambient light, sky and haze every outdoor scene shares.</summary>
    internal static void BuildSky(Transform root)
    {
        // The sun belongs to root, but the RenderSettings values below are static and belong to no
        // object: removing root does not restore them, so a scene that wants another look has to
        // set them itself.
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
        // Set last, once the camera has its settings, so that a camera asked for as inactive is
        // already complete when something activates it.
        go.SetActive(active);
        return go;
    }

    private static void BuildCameras(Transform root, GamePlayManager gm)
    {
        // follow rig: mainCamera → pivot → the camera that renders the follow view (shake and orbit live there)
        var rig = new GameObject("mainCamera", root);
        rig.transform.position = new Vector3(0, 6, -14);
        var pivot = new GameObject("Pivot", rig.transform);
        // The one camera built active. Its depth of 1 ranks below the 2 given to the others, which
        // start inactive.
        var view = Cam("rccCamera", pivot.transform, true, depth: 1);
        gm.mainCamera = rig;
        gm.rccCamera = view;
        AttachFollowCamera(rig);
        view.AddComponent<CameraShake>().shakeAmount = 0.15f;
        var orbit = view.AddComponent<CameraRotateAround>();
        orbit.rotationSpeed = 5f;
        // Added switched off, so the orbit does not compete with the follow rig until something
        // enables it.
        orbit.enabled = false;

        gm.brainCamera = Cam("brainCamera", root, false, depth: 2);
        // the output camera of the cinematic rig: starts on the follow view's pose and takes the live shots
        var brain = gm.brainCamera.AddComponent<CameraBrain>();
        // Needs the follow view built above; set while the brain's object is still inactive, so
        // the pose to start from is known before its first activation.
        brain.follow = view.transform;
        brain.hideWhenBack = true;
        gm.craneCamera = Cam("craneCamera", root, false, depth: 2);
        gm.helicopterCamera = Cam("helicopterCamera", root, false, depth: 2);
        gm.cameraCarTransport = Cam("cameraCarTransport", root, false, depth: 2);
    }

    /// <summary>The vehicle layer's follow camera on the rig.</summary>
    private static void AttachFollowCamera(GameObject rig) => rig.AddComponent<VehicleCamera>();


    // ------------------------------------------------------------------ vehicles

    private static void BuildVehicles(Transform root, GamePlayManager gm)
    {
        // The array index is the truck id: it selects the template, the fallback layout and the
        // object name, and the saved choice below indexes the same array. Changing the count means
        // changing the loop bound and the clamp's upper limit of 3 as well.
        var trucks = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            var t = Resources.Load(TruckTemplatePrefix + i);
            var truck = t is not null ? EngineObject.Instantiate(t, root) : PlayerTruck(root, i);
            truck.name = "Truck" + i;
            // A template may already carry this component, while a truck built here does not; the
            // check gives both one without doubling it.
            if (truck.GetComponent<PlayerCollision>() is null) truck.AddComponent<PlayerCollision>();
            truck.SetActive(false);
            trucks[i] = truck;
        }
        // Both fields hold the same array, so replacing an element through one is seen through the
        // other.
        gm.mobileTrucks = trucks;
        gm.trucks = trucks;
        // The clamp keeps a stored choice outside the array from throwing: 7 picks truck 3 and -1
        // picks truck 0. The chosen truck is still inactive at this point.
        gm.player = trucks[Math.Clamp(PlayerPrefs.GetInt("CarON"), 0, 3)];

        var tanker = Resources.Load(TankerTemplate) is { } tt ? EngineObject.Instantiate(tt, root) : PlaceholderTrailer(root, "OilTanker", new Color(0.78f, 0.8f, 0.84f), cylinder: true);
        tanker.SetActive(false);
        gm.oilTanker = tanker;

        var carrier = Resources.Load(CarTrailerTemplate) is { } ct ? EngineObject.Instantiate(ct, root) : PlaceholderTrailer(root, "CarTrailer", new Color(0.3f, 0.32f, 0.36f), cylinder: false);
        carrier.SetActive(false);
        gm.carTrailer = carrier;
        // The same object as carTrailer, so activating or moving it through one field affects the
        // other.
        gm.truckTrailer = carrier;

        var traffic = new GameObject("trafficManager", root);
        traffic.AddComponent<TrafficSystem>();
        gm.trafficManager = traffic;
    }

    /// <summary>
    /// A player truck: the garage's model of that truck (with its applied paint and rims), a body and collider
    /// of its size, its cab parts and its holder, and the truck triggers. The vehicle layer drives it.
    /// </summary>
    private static GameObject PlayerTruck(Transform root, int id)
    {
        // Ids past the end of the table take its last layout. The table must hold at least one
        // entry, since Math.Clamp throws when its maximum is below its minimum.
        var layout = TruckModels.Layouts[Math.Clamp(id, 0, TruckModels.Layouts.Count - 1)];
        var truck = new GameObject("Truck" + id, root) { tag = "Player" };
        var rb = truck.AddComponent<Rigidbody>();
        rb.mass = 3500f;
        rb.drag = 0.01f;
        var box = truck.AddComponent<BoxCollider>();
        box.size = new Vector3(layout.width, layout.height, layout.length);
        // Raising the centre by half the height puts the bottom of the box at the truck's origin:
        // a height of 3 gives a centre of 1.5 and a box from 0 to 3.
        box.center = new Vector3(0, layout.height / 2, 0);
        TruckModels.BuildApplied(id, truck.transform);

        // The collider is centred along its length, so half the length is the nose. With a length
        // of 6 the nose is at z = 3 and the driver sits at 1.7.
        float front = layout.length / 2;
        float lamp = layout.wheelRadius * 2f;
        var dark = new Color(0.13f, 0.13f, 0.15f);
        var h = truck.AddComponent<PlayerHolder>();
        h.driver = Part(truck.transform, "Driver", new Vector3(0.5f, layout.height * 0.62f, front - 1.3f), new Vector3(0.4f, 0.7f, 0.4f), new Color(0.2f, 0.3f, 0.6f), shown: true);
        h.arrow = Part(truck.transform, "Arrow", new Vector3(0, layout.height + 1.5f, 0), new Vector3(0.6f, 0.6f, 1.4f), new Color(1f, 0.55f, 0.1f));
        // Lamps stand 0.02 to 0.03 ahead of the nose so that they do not share a plane with the
        // collider's front face. The indicators are 0.2 wide and centred 0.1 in from the side,
        // which makes their outer edge flush with it: at a width of 2.5 the left one spans -1.25
        // to -1.05.
        h.frontLight = Part(truck.transform, "FrontLight", new Vector3(0, lamp, front + 0.02f), new Vector3(layout.width * 0.8f, 0.22f, 0.05f), new Color(1f, 0.97f, 0.8f));
        h.leftSideIndicator = Part(truck.transform, "LeftIndicator", new Vector3(-layout.width / 2 + 0.1f, lamp, front + 0.03f), new Vector3(0.2f, 0.2f, 0.05f), new Color(1f, 0.6f, 0.05f));
        h.rightSideIndicator = Part(truck.transform, "RightIndicator", new Vector3(layout.width / 2 - 0.1f, lamp, front + 0.03f), new Vector3(0.2f, 0.2f, 0.05f), new Color(1f, 0.6f, 0.05f));
        foreach (var ind in new[] { h.leftSideIndicator, h.rightSideIndicator })
            Blinker.Add(ind, new Color(1f, 0.6f, 0.05f), new Color(0.3f, 0.16f, 0.04f));
        h.wiper = Part(truck.transform, "Wiper", new Vector3(0, layout.height * 0.62f, front + 0.02f), new Vector3(0.9f, 0.05f, 0.03f), dark, shown: true);
        // A zero size makes Part skip the mesh, so the white passed here is never drawn; these
        // three are empty holders for the particle systems added below.
        h.rain = Part(truck.transform, "Rain", Vector3.Zero, Vector3.Zero, Color.white);
        h.snow = Part(truck.transform, "Snow", Vector3.Zero, Vector3.Zero, Color.white);
        h.sandStorm = Part(truck.transform, "SandStorm", Vector3.Zero, Vector3.Zero, Color.white);
        foreach (var (weather, colour) in new[] { (h.rain, new Color(0.7f, 0.8f, 1f, 0.6f)), (h.snow, Color.white), (h.sandStorm, new Color(0.85f, 0.7f, 0.45f, 0.7f)) })
        {
            var fx = weather!.AddComponent<ParticleSystem>();
            fx.color = colour;
            fx.Play();
        }
        return truck;
    }

    /// <summary>A small part of a truck (a lamp, the driver figure); hidden unless asked.</summary>
    private static GameObject Part(Transform truck, string name, Vector3 at, Vector3 size, Color colour, bool shown = false)
    {
        var go = new GameObject(name, truck);
        go.transform.localPosition = at;
        // Compared with exactly zero: any other size gets a box mesh, even one that is flat along
        // one axis.
        if (size != Vector3.Zero) go.AddComponent<MeshRenderer>().mesh = MeshBuilder.Box(size, colour, name);
        go.SetActive(shown);
        return go;
    }

    private static GameObject PlaceholderTrailer(Transform root, string name, Color colour, bool cylinder)
    {
        var trailer = new GameObject(name, root);
        var rb = trailer.AddComponent<Rigidbody>();
        rb.mass = 6000f;
        var box = trailer.AddComponent<BoxCollider>();
        // One collider serves both trailer kinds. It reaches from 0.2 to 3.6 above the origin,
        // which covers the tank's top at 3.5 and leaves a gap below, while the wheels reach down
        // to 0.
        box.size = new Vector3(2.5f, 3.4f, 11f);
        box.center = new Vector3(0, 1.9f, 0);
        var dark = new Color(0.15f, 0.15f, 0.17f);
        var b = new MeshBuilder().AddBox(new Vector3(0, 0.9f, 0), new Vector3(2f, 0.4f, 11f), dark);
        // The tank's underside is at 2.3 - 1.2 = 1.1, exactly the top of the chassis beam. The
        // flat bed runs from 1.05 to 1.35, sinking 0.05 into the beam so that no gap shows.
        if (cylinder) b.AddCylinder(new Vector3(0, 2.3f, 0), 1.2f, 10.5f, colour, 16, Mathf.Euler(90, 0, 0));
        else b.AddBox(new Vector3(0, 1.2f, 0), new Vector3(2.5f, 0.3f, 11f), colour);
        // Two axles near the rear, with a wheel on each side. They are 1.1 apart, twice the wheel
        // radius of 0.55, so neighbouring wheels just touch; a larger radius needs wider spacing
        // and a higher centre.
        foreach (var z in new[] { -3.6f, -4.7f })
            foreach (var x in new[] { -1.1f, 1.1f })
                b.AddCylinder(new Vector3(x, 0.55f, z), 0.55f, 0.45f, dark, 12, Mathf.Euler(0, 0, 90));
        var bodyGo = new GameObject("Body", trailer.transform);
        bodyGo.AddComponent<MeshRenderer>().mesh = b.ToMesh(name);
        return trailer;
    }
}
