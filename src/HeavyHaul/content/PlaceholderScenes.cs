using System.Numerics;
using HeavyHaul.Frame;
using HeavyHaul.Platform;

namespace HeavyHaul.Content;

/// <summary>
/// A first playable look while the real menu and gameplay scenes are being built: scene 0 is a title screen
/// with a Play button, scene 1 a road with a box truck driven by the arrow keys and a Home button. Both
/// change scene through their loading panel, and both place the sound manager (the first one survives).
/// </summary>
public sealed class PlaceholderScenes : IContentModule
{
    public int Order => 100;

    public void Register()
    {
        SceneManager.Register(0, "Menu", BuildMenu);
        SceneManager.Register(1, "Gameplay", BuildGameplay);
    }

    // ------------------------------------------------------------------ scene 0

    private static IEnumerable<float> BuildMenu()
    {
        SoundManagerFactory.Create();
        new GameObject("GraphicsOptimizer").AddComponent<GraphicsOptimizer>();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClear.SolidColor;
        cam.backgroundColor = new Color(0.09f, 0.11f, 0.15f);
        yield return 0.3f;

        var canvas = Ui.Canvas("Canvas");
        Ui.Image("Background", canvas, new Color(0.12f, 0.15f, 0.2f)).GetComponent<RectTransform>()!.Stretch();
        var title = Ui.Text("Title", canvas, "HEAVY HAUL", 84, bold: true);
        title.color = new Color(1f, 0.78f, 0.2f);
        title.GetComponent<RectTransform>()!.At(0.5f, 0.3f, 1000, 120);
        var subtitle = Ui.Text("Subtitle", canvas, "Truck driving jobs", 30);
        subtitle.GetComponent<RectTransform>()!.At(0.5f, 0.42f, 800, 50);
        var profile = Ui.Text("ProfileName", canvas, "", 26);
        profile.alignment = TextAnchor.MiddleLeft;
        profile.GetComponent<RectTransform>()!.At(0f, 0f, 400, 50, 24, 16);

        var menu = canvas.gameObject.AddComponent<PlaceholderMenu>();
        menu.profileName = profile;
        var play = Ui.Button("Play", canvas, "PLAY", KeyCode.Return);
        play.GetComponent<RectTransform>()!.At(0.5f, 0.68f, 320, 90);
        play.onClick.Bind(menu, nameof(PlaceholderMenu.Play));
        yield return 0.7f;

        menu.loadingPanel = Ui.LoadingPanel(canvas);
        yield return 1f;
    }

    // ------------------------------------------------------------------ scene 1

    private static IEnumerable<float> BuildGameplay()
    {
        SoundManagerFactory.Create();

        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = Mathf.Euler(50, -30, 0);
        yield return 0.1f;

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().mesh = MeshBuilder.Plane(1200, 1200, new Color(0.33f, 0.52f, 0.27f), "ground");
        ground.GetComponent<MeshRenderer>()!.isStatic = true;
        var road = new GameObject("Road");
        road.AddComponent<MeshRenderer>().mesh = RoadMesh(length: 1000, width: 12);
        road.GetComponent<MeshRenderer>()!.isStatic = true;
        yield return 0.3f;

        var scenery = new GameObject("Scenery");
        scenery.AddComponent<MeshRenderer>().mesh = SceneryMesh();
        scenery.GetComponent<MeshRenderer>()!.isStatic = true;
        yield return 0.5f;

        var truck = new GameObject("Truck");
        truck.AddComponent<MeshRenderer>().mesh = TruckMesh();
        truck.transform.position = new Vector3(-3, 0, -400);
        truck.AddComponent<PlaceholderDriver>();

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.farClipPlane = GraphicsSettings.current.drawDistance;
        camGo.AddComponent<PlaceholderFollow>().target = truck.transform;
        camGo.transform.position = truck.transform.position + new Vector3(0, 6, -14);
        yield return 0.7f;

        var canvas = Ui.Canvas("Canvas");
        var gameplay = canvas.gameObject.AddComponent<PlaceholderGameplay>();
        var home = Ui.Button("Home", canvas, "HOME", KeyCode.Escape);
        home.GetComponent<RectTransform>()!.At(1f, 0f, 180, 64, -20, 20);
        home.onClick.Bind(gameplay, nameof(PlaceholderGameplay.Home));
        var help = Ui.Text("Help", canvas, "Arrow keys or W A S D to drive", 22);
        help.GetComponent<RectTransform>()!.At(0.5f, 1f, 700, 40, 0, -20);
        var fps = Ui.Text("FPS", canvas, "", 20);
        fps.alignment = TextAnchor.MiddleLeft;
        fps.GetComponent<RectTransform>()!.At(0f, 0f, 200, 30, 20, 20);
        fps.gameObject.AddComponent<FPSDisplay>().display_Text = fps;

        var fade = Ui.Image("fadeScreen", canvas, Color.black);
        fade.GetComponent<RectTransform>()!.Stretch();
        fade.gameObject.AddComponent<FadeScreen>().screenFade = fade;
        fade.gameObject.SetActive(false);

        gameplay.loadingPanel = Ui.LoadingPanel(canvas);
        yield return 1f;
    }

    // ------------------------------------------------------------------ meshes

    private static Mesh RoadMesh(float length, float width)
    {
        var b = new MeshBuilder();
        var asphalt = new Color(0.22f, 0.22f, 0.24f);
        var line = new Color(0.95f, 0.95f, 0.9f);
        var edge = new Color(0.85f, 0.8f, 0.3f);
        b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(width, 0.04f, length), asphalt);
        b.AddBox(new Vector3(-width / 2 + 0.3f, 0.045f, 0), new Vector3(0.15f, 0.01f, length), edge);
        b.AddBox(new Vector3(width / 2 - 0.3f, 0.045f, 0), new Vector3(0.15f, 0.01f, length), edge);
        for (float z = -length / 2 + 5; z < length / 2; z += 12)
            b.AddBox(new Vector3(0, 0.045f, z), new Vector3(0.15f, 0.01f, 5), line);
        return b.ToMesh("road");
    }

    private static Mesh SceneryMesh()
    {
        var b = new MeshBuilder();
        var rng = new System.Random(7);
        Color[] walls = { new(0.75f, 0.7f, 0.62f), new(0.6f, 0.62f, 0.68f), new(0.7f, 0.55f, 0.45f), new(0.82f, 0.82f, 0.78f) };
        for (float z = -480; z < 480; z += 40)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                if (rng.NextDouble() < 0.55)
                {
                    float w = 10 + (float)rng.NextDouble() * 12, h = 6 + (float)rng.NextDouble() * 26, d = 10 + (float)rng.NextDouble() * 14;
                    float x = side * (22 + (float)rng.NextDouble() * 20);
                    b.AddBox(new Vector3(x, h / 2, z), new Vector3(w, h, d), walls[rng.Next(walls.Length)]);
                    b.AddWedge(new Vector3(x, h + 1.5f, z), new Vector3(w, 3, d / 2), new Color(0.45f, 0.25f, 0.2f), Mathf.Euler(0, side > 0 ? 0 : 180, 0));
                }
                else
                {
                    float x = side * (12 + (float)rng.NextDouble() * 8);
                    b.AddCylinder(new Vector3(x, 1.5f, z), 0.35f, 3f, new Color(0.4f, 0.28f, 0.18f), 6);
                    b.AddBox(new Vector3(x, 4.5f, z), new Vector3(3.5f, 3.5f, 3.5f), new Color(0.2f, 0.45f, 0.2f), Mathf.Euler(0, 30, 0));
                }
            }
        }
        return b.ToMesh("scenery");
    }

    /// <summary>A box truck facing +Z: cab at the front, cargo box behind, six wheels.</summary>
    internal static Mesh TruckMesh()
    {
        var b = new MeshBuilder();
        var paint = new Color(0.8f, 0.15f, 0.12f);
        var dark = new Color(0.12f, 0.12f, 0.14f);
        var glass = new Color(0.25f, 0.35f, 0.45f);
        var cargo = new Color(0.9f, 0.9f, 0.88f);
        b.AddBox(new Vector3(0, 0.9f, 0), new Vector3(2.3f, 0.4f, 8f), dark);                // chassis
        b.AddBox(new Vector3(0, 2.0f, 2.9f), new Vector3(2.4f, 2.0f, 2.2f), paint);          // cab
        b.AddBox(new Vector3(0, 2.45f, 4.01f), new Vector3(2.1f, 0.8f, 0.02f), glass);       // windscreen
        b.AddBox(new Vector3(0, 1.25f, 4.02f), new Vector3(2.2f, 0.35f, 0.05f), dark);       // grille
        b.AddBox(new Vector3(0, 2.3f, -1.2f), new Vector3(2.5f, 2.8f, 5.6f), cargo);         // cargo box
        var wheel = Mathf.Euler(0, 0, 90);
        foreach (var z in new[] { 2.8f, -2.2f, -3.3f })
            foreach (var x in new[] { -1.1f, 1.1f })
                b.AddCylinder(new Vector3(x, 0.55f, z), 0.55f, 0.45f, dark, 12, wheel, new Color(0.5f, 0.5f, 0.52f));
        return b.ToMesh("truck");
    }
}

/// <summary>Builds the placeholder screens' UI pieces.</summary>
internal static class Ui
{
    public static Transform Canvas(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>();
        go.AddComponent<RectTransform>().Stretch();
        return go.transform;
    }

    public static RectTransform Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public static Image Image(string name, Transform parent, Color color)
    {
        var img = Node(name, parent).gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Text Text(string name, Transform parent, string text, float size, bool bold = false)
    {
        var rt = Node(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        return t;
    }

    public static Button Button(string name, Transform parent, string label, KeyCode hotkey)
    {
        var bg = Image(name, parent, new Color(0.95f, 0.62f, 0.1f));
        bg.cornerRadius = 12;
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.hotkey = hotkey;
        var text = Text("Text", bg.transform, label, 34, bold: true);
        text.color = new Color(0.1f, 0.1f, 0.1f);
        text.GetComponent<RectTransform>()!.Stretch();
        return button;
    }

    /// <summary>The hidden loading panel: a dark screen, a bar filled with the load's progress and its percentage.</summary>
    public static GameObject LoadingPanel(Transform canvas)
    {
        var panel = Image("loadingPanel", canvas, new Color(0.05f, 0.06f, 0.08f));
        panel.GetComponent<RectTransform>()!.Stretch();
        var label = Text("Label", panel.transform, "LOADING", 40, bold: true);
        label.GetComponent<RectTransform>()!.At(0.5f, 0.72f, 600, 60);
        var track = Image("BarBackground", panel.transform, new Color(0.25f, 0.25f, 0.28f));
        track.GetComponent<RectTransform>()!.At(0.5f, 0.8f, 800, 26);
        var bar = Image("LoadingBar", track.transform, new Color(0.95f, 0.62f, 0.1f));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.GetComponent<RectTransform>()!.Stretch();
        var percent = Text("LoadingPercentage", panel.transform, "0 %", 28);
        percent.GetComponent<RectTransform>()!.At(0.5f, 0.87f, 200, 40);
        var ls = panel.gameObject.AddComponent<loadingScreen>();
        ls.LoadingBar = bar;
        ls.LoadingPercentage = percent;
        ls.LoadingTime = 0.5f;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}

/// <summary>The title screen: first-run values, menu music a second after start, Play to the road.</summary>
public sealed class PlaceholderMenu : Behaviour
{
    public GameObject? loadingPanel;
    public Text? profileName;

    public override void OnEnable()
    {
        if (FirstRun.IsPending) FirstRun.Apply(profileName);
        else if (profileName is not null) profileName.text = PlayerPrefs.GetString(PrefKeys.UserName);
    }

    public override void Start() => Invoke(nameof(StartMusic), 1f);

    public void StartMusic()
    {
        var sm = SoundManager.Instance;
        if (sm is null) return;
        sm.PlayMusicLoop(SoundType.MenuMusic);
        sm.ChangeBgVolume(PlayerPrefs.GetFloat(PrefKeys.BGValue));
        sm.ChangeSfxVolume(PlayerPrefs.GetFloat(PrefKeys.MusicValue));
    }

    public void Play()
    {
        SoundManager.Instance?.PlaySingleSFX(SoundType.ButtonPressed);
        PlayerPrefs.SetInt(PrefKeys.LoadScene, 1);
        loadingPanel?.SetActive(true);
    }
}

/// <summary>The road scene: gameplay music, Home back to the title screen.</summary>
public sealed class PlaceholderGameplay : Behaviour
{
    public GameObject? loadingPanel;

    public override void Start()
    {
        var sm = SoundManager.Instance;
        if (sm is null) return;
        sm.PlayMusicLoop(SoundType.GamePlayMusic);
        sm.ChangeBgVolume(PlayerPrefs.GetFloat(PrefKeys.BGValue));
    }

    public void Home()
    {
        Time.timeScale = 1f;
        SoundManager.Instance?.PlaySingleSFX(SoundType.backSound);
        PlayerPrefs.SetInt(PrefKeys.LoadScene, 0);
        loadingPanel?.SetActive(true);
    }
}

/// <summary>Drives its object like a simple truck: throttle and brake on Vertical, steering on Horizontal.</summary>
public sealed class PlaceholderDriver : Behaviour
{
    public float maxSpeed = 22f;
    public float maxReverse = 6f;
    public float acceleration = 6f;
    public float braking = 14f;
    public float turnRate = 40f;
    public float speed;

    public override void Update()
    {
        float dt = Time.deltaTime;
        float v = Input.GetAxis("Vertical");
        float h = Input.GetAxis("Horizontal");
        if (v > 0) speed = speed < 0 ? Mathf.MoveTowards(speed, 0, braking * dt) : Mathf.MoveTowards(speed, maxSpeed, acceleration * v * dt);
        else if (v < 0) speed = speed > 0 ? Mathf.MoveTowards(speed, 0, braking * -v * dt) : Mathf.MoveTowards(speed, -maxReverse, acceleration * -v * dt);
        else speed = Mathf.MoveTowards(speed, 0, 2f * dt);
        // steering bites with speed, and turns the other way when reversing
        float grip = Mathf.Clamp01(MathF.Abs(speed) / 4f) * MathF.Sign(speed);
        transform.Rotate(0, h * turnRate * grip * dt, 0);
        transform.position += transform.forward * speed * dt;
    }
}

/// <summary>A chase view behind and above its target.</summary>
public sealed class PlaceholderFollow : Behaviour
{
    public Transform? target;
    public float distance = 14f;
    public float height = 6f;
    public float damping = 4f;

    public override void LateUpdate()
    {
        if (target is null) return;
        var want = target.position - target.forward * distance + Vector3.UnitY * height;
        float k = 1f - MathF.Exp(-damping * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, want, k);
        transform.LookAt(target.position + Vector3.UnitY * 2f);
    }
}
