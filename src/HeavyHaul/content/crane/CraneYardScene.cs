using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Content.Gameplay;
using HeavyHaul.Events;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Content.Crane;

/// <summary>
/// The crane yard (scene <see cref="BuildIndex"/>, started with <c>--scene 7</c>): a quay with a tower crane, steel
/// cargo, a flatbed and a fork lifter carrying a pallet, under the crane HUD. TAB switches between working the
/// crane (its orbit camera and controls) and driving the lifter (follow camera, fork buttons). It is the place to
/// try the crane and the lifter by hand, and the scene their tests build.
/// </summary>
public sealed class CraneYardScene : IContentModule
{
    public const int BuildIndex = 7;
    public const string SceneName = "CraneYard";

    public int Order => 110;

    public void Register() => SceneManager.Register(BuildIndex, SceneName, Build);

    public static IEnumerable<float> Build()
    {
        var root = new GameObject("CraneYard");
        BuildWorld(root.transform);
        yield return 0.3f;

        var craneCamGo = new GameObject("craneCamera", root.transform);
        var craneCam = craneCamGo.AddComponent<Camera>();
        craneCam.depth = 2;
        craneCam.fieldOfView = 60f;
        craneCam.farClipPlane = 1200f;
        var orbit = craneCamGo.AddComponent<OrbitCamera>();
        orbit.distance = 26f;
        orbit.height = 5f;
        orbit.currentX = 25f;
        orbit.currentY = 22f;
        // half a degree per pixel of drag (or per frame of a held look key)
        orbit.sensitivity = 0.5f;
        orbit.minVerticalAngle = 3f;
        orbit.maxVerticalAngle = 80f;

        var canvasGo = HudKit.Stretch("YardUI", root.transform);
        canvasGo.AddComponent<Canvas>().referenceResolution = new Vector2(1280, 720);
        var hud = CraneHud.Build(canvasGo.transform, craneCamGo);
        Gameplay.ComposedText.Keep(hud.help, () => Strings.Format("drag the view or {look} / arrows to look  ·  {swing} swing  ·  {hook} hook  ·  {trolley} trolley",
            ("look", $"{K(KeyCode.W)}{K(KeyCode.A)}{K(KeyCode.S)}{K(KeyCode.D)}"), ("swing", $"{K(KeyCode.J)} / {K(KeyCode.L)}"),
            ("hook", $"{K(KeyCode.I)} / {K(KeyCode.K)}"), ("trolley", $"{K(KeyCode.U)} / {K(KeyCode.O)}")));
        static string K(KeyCode k) => KeyHints.Key(k); // written as the keys the player bound
        var title = HudKit.Panel("YardTitle", canvasGo.transform, 0, 0, 520, 40, 16, 16, HudKit.PanelSoft, 12);
        title.GetComponent<Image>()!.raycastTarget = false;
        HudKit.Label(title.transform, "Text", "CRANE YARD  ·  TAB: crane / fork lifter", 17, TextAnchor.MiddleCenter, HudKit.TextMain, bold: true);
        yield return 0.6f;

        var crane = CraneBuilder.Build(root.transform, Vector3.Zero, 0f);
        crane.setUp.craneCamera = craneCamGo;
        var lifter = ForkLifterBuilder.Build(root.transform, new Vector3(-9f, 0.05f, 12f), 90f);
        var pallet = Pallet(lifter.loadPoint.transform);
        pallet.transform.localPosition = Vector3.Zero;
        hud.forksUp.forkLifter = lifter.root;
        hud.forksDown.forkLifter = lifter.root;

        // the lifter is watched by the cinematic rig: a shot riding beside it, through the output camera
        var rig = new GameObject("lifterCamera", root.transform);
        var rigCam = rig.AddComponent<Camera>();
        rigCam.depth = 2;
        rigCam.farClipPlane = 1200f;
        var brain = rig.AddComponent<CameraBrain>();
        brain.follow = craneCamGo.transform;
        brain.defaultBlend = CameraBlend.EaseInOut(1.2f);
        var chase = new GameObject("LifterShot", root.transform).AddComponent<VirtualCamera>();
        chase.follow = lifter.root.transform;
        chase.followOffset = new Vector3(-5.5f, 3.2f, -5.5f);
        chase.lookAt = lifter.root.transform;
        chase.lookAtOffset = new Vector3(0, 1.2f, 0);
        chase.fieldOfView = 55f;
        rig.SetActive(false);
        chase.gameObject.SetActive(false);

        var yard = root.AddComponent<CraneYard>();
        yard.crane = crane;
        yard.lifter = lifter;
        yard.hud = hud;
        yard.craneCamera = craneCamGo;
        yard.lifterCamera = rig;
        yard.lifterShot = chase.gameObject;
        yield return 0.95f;
    }

    private static void BuildWorld(Transform root)
    {
        GameplayScene.BuildSky(root);

        var ground = new GameObject("Ground", root);
        var gb = new MeshBuilder()
            .AddBox(new Vector3(0, -0.05f, 10), new Vector3(120, 0.1f, 90), Color.Hex("#8d8a83"))
            .AddBox(new Vector3(0, -0.6f, -45), new Vector3(200, 0.2f, 40), Color.Hex("#2f5f7d"));
        // quay edge and yard markings
        gb.AddBox(new Vector3(0, 0.15f, -34.5f), new Vector3(120, 0.3f, 1f), Color.Hex("#d9d4c7"));
        for (int i = -5; i <= 5; i++) gb.AddBox(new Vector3(i * 10f, 0.01f, 4f), new Vector3(0.25f, 0.02f, 30f), Color.Hex("#e8c547"));
        ground.AddComponent<MeshRenderer>().mesh = gb.ToMesh("yardGround");
        var gc = ground.AddComponent<BoxCollider>();
        gc.center = new Vector3(0, -0.5f, 10);
        gc.size = new Vector3(120, 1f, 90);

        // steel cargo waiting at the quay, and a flatbed to load it on
        var cargo = new GameObject("Cargo", root);
        var cb = new MeshBuilder();
        for (int i = 0; i < 4; i++)
            CraneBuilder.SteelBundle(cargo.transform, new Vector3(14f + (i % 2) * 3.2f, CraneBuilder.BundleSize.Y, -6f + (i / 2) * 3.4f));
        cb.AddBox(new Vector3(20f, 0.75f, 14f), new Vector3(2.6f, 0.3f, 12f), Color.Hex("#3b4048"));
        cb.AddBox(new Vector3(20f, 1.0f, 14f), new Vector3(2.5f, 0.2f, 11.8f), Color.Hex("#7a5b3a"));
        foreach (float z in new[] { 9.5f, 10.8f })
            foreach (float x in new[] { 18.9f, 21.1f })
                cb.AddCylinder(new Vector3(x, 0.5f, z), 0.5f, 0.4f, Color.Hex("#202226"), 12, Mathf.Euler(0, 0, 90));
        // a shipping container and a stack of pallets for scale
        cb.AddBox(new Vector3(-18f, 1.3f, -8f), new Vector3(2.45f, 2.6f, 6.1f), Color.Hex("#2f7d57"));
        cb.AddBox(new Vector3(-15.4f, 1.3f, -8f), new Vector3(2.45f, 2.6f, 6.1f), Color.Hex("#b8432e"));
        for (int i = 0; i < 3; i++) cb.AddBox(new Vector3(-14f, 0.08f + i * 0.16f, 14f), new Vector3(1.2f, 0.14f, 1.0f), Color.Hex("#a57c4f"));
        cargo.AddComponent<MeshRenderer>().mesh = cb.ToMesh("yardCargo");
    }

    private static GameObject Pallet(Transform parent)
    {
        var go = new GameObject("Pallet", parent);
        go.AddComponent<MeshRenderer>().mesh = new MeshBuilder()
            .AddBox(new Vector3(0, 0.07f, 0), new Vector3(1.1f, 0.12f, 1.0f), Color.Hex("#a57c4f"))
            .AddBox(new Vector3(0, 0.48f, 0), new Vector3(1.0f, 0.7f, 0.9f), Color.Hex("#c9a36a"))
            .AddBox(new Vector3(0, 0.48f, 0.451f), new Vector3(0.6f, 0.3f, 0.01f), Color.Hex("#2e3a4a"))
            .ToMesh("pallet");
        return go;
    }
}

/// <summary>
/// The crane yard's switch between working the crane and driving the fork lifter (TAB or the gamepad's BACK):
/// it shows one camera and one set of controls and hands the lifter to the player or takes it back.
/// </summary>
public sealed class CraneYard : Behaviour
{
    public const KeyCode SwitchKey = KeyCode.Tab, SwitchPad = KeyCode.JoystickButton6;

    public CraneRig? crane;
    public ForkLifterRig? lifter;
    public CraneHudParts? hud;
    public GameObject? craneCamera;
    /// <summary>The output camera of the lifter view, and the shot it takes.</summary>
    public GameObject? lifterCamera;
    public GameObject? lifterShot;
    /// <summary>True while the player works the crane.</summary>
    public bool craneMode = true;

    public override void Start()
    {
        // the crane set-up takes the joystick once the HUD's joystick is live
        if (crane is not null)
        {
            crane.setUp.gameObject.SetActive(false);
            crane.setUp.gameObject.SetActive(true);
        }
        Apply();
    }

    public override void Update()
    {
        if (Input.GetKeyDown(SwitchKey) || Input.GetKeyDown(SwitchPad)) Toggle();
    }

    public void Toggle()
    {
        craneMode = !craneMode;
        Apply();
    }

    private void Apply()
    {
        craneCamera?.SetActive(craneMode);
        hud?.joyStickControl.SetActive(craneMode);
        hud?.craneCameraDrag.SetActive(craneMode);
        hud?.forkLiftControl.SetActive(!craneMode);
        lifterCamera?.SetActive(!craneMode);
        lifterShot?.SetActive(!craneMode);
        if (lifter is null) return;
        var vc = lifter.controller;
        if (craneMode)
        {
            vc.canControl = false;
            if (ReferenceEquals(Platform.Vehicle.Vehicles.ActivePlayer, vc)) Platform.Vehicle.Vehicles.ActivePlayer = null;
        }
        else
        {
            vc.engineRunning = true;
            vc.canControl = true;
            Platform.Vehicle.Vehicles.ActivePlayer = vc;
        }
    }
}
