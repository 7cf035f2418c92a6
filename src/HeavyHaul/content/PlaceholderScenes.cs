/*
 * Builds scene 0 entirely in code and runs it until the player leaves for scene 1. Register hands
 * BuildMenu to SceneManager; BuildMenu creates the objects in stages, makes its widgets through
 * the Ui helpers and wires the results into PlaceholderMenu's public fields. From then on events
 * drive the menu: OnEnable fills in the profile name, Start schedules the music, and the button
 * calls Play, which stores the target scene in PlayerPrefs and shows the loading panel.
 */
using System.Numerics;
using HeavyHaul.Frame;
using HeavyHaul.Platform;

namespace HeavyHaul.Content;

/// <summary>
/// A first playable look while the real menu is being built: scene 0 is a title screen with a Play button that
/// goes to the gameplay scene through its loading panel, and places the sound manager (the first one survives).
/// </summary>
public sealed class PlaceholderScenes : IContentModule
{
    public int Order => 100;

    public void Register()
    {
        // Only the method is handed over here: BuildMenu is an iterator, so none of its body runs
        // until the result is enumerated.
        SceneManager.Register(0, "Menu", BuildMenu);
    }

    // ------------------------------------------------------------------ scene 0

    private static IEnumerable<float> BuildMenu()
    {
        SoundManagerFactory.Create();
        new GameObject("GraphicsOptimizer").AddComponent<GraphicsOptimizer>();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClear.SolidColor;
        cam.backgroundColor = new Color(0.09f, 0.11f, 0.15f);
        // The yielded values climb with the build, 0.3, then 0.7, then 1, so a stage added in
        // between needs a value that keeps them rising.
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
        // The click is bound by method name; nameof makes a rename of Play carry over to this
        // binding.
        play.onClick.Bind(menu, nameof(PlaceholderMenu.Play));
        yield return 0.7f;

        // Until this stage runs, menu.loadingPanel is null, and a call to Play would store the
        // scene number but show no panel.
        menu.loadingPanel = Ui.LoadingPanel(canvas);
        yield return 1f;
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

    /// <summary>
    /// Image and Text both create their objects here, so their callers can rely on a RectTransform
    /// being present when they write GetComponent&lt;RectTransform&gt;()!.
    /// </summary>
    public static RectTransform Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public static Image Image(string name, Transform parent, Color color)
    {
        // In this class Image(...) with arguments calls the helper, while Image as a type argument
        // means the component; Text and Button work the same way.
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

    /// <summary>
    /// The background image and the Button sit on one object, so placing the returned button's
    /// RectTransform moves both, and the label, a stretched child, follows.
    /// </summary>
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
        // Parented to the track rather than the panel, so Stretch fits the bar to the 800 by 26
        // track and not to the whole screen.
        var bar = Image("LoadingBar", track.transform, new Color(0.95f, 0.62f, 0.1f));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // Starts empty to agree with the "0 %" text below.
        bar.fillAmount = 0f;
        bar.GetComponent<RectTransform>()!.Stretch();
        var percent = Text("LoadingPercentage", panel.transform, "0 %", 28);
        percent.GetComponent<RectTransform>()!.At(0.5f, 0.87f, 200, 40);
        var ls = panel.gameObject.AddComponent<loadingScreen>();
        ls.LoadingBar = bar;
        ls.LoadingPercentage = percent;
        ls.LoadingTime = 0.5f;
        // Hidden only after loadingScreen has its bar, text and time, so the panel is fully wired
        // when Play activates it.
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
        // FirstRun.Apply receives the label even when it is null; the other branch skips a null
        // label.
        if (FirstRun.IsPending) FirstRun.Apply(profileName);
        else if (profileName is not null) profileName.text = PlayerPrefs.GetString(PrefKeys.UserName);
    }

    public override void Start() => Invoke(nameof(StartMusic), 1f);

    public void StartMusic()
    {
        var sm = SoundManager.Instance;
        // Without a sound manager the method gives up for good: Start schedules it once and
        // nothing here retries.
        if (sm is null) return;
        sm.PlayMusicLoop(SoundType.MenuMusic);
        sm.ChangeBgVolume(PlayerPrefs.GetFloat(PrefKeys.BGValue));
        sm.ChangeSfxVolume(PlayerPrefs.GetFloat(PrefKeys.MusicValue));
    }

    public void Play()
    {
        SoundManager.Instance?.PlaySingleSFX(SoundType.ButtonPressed);
        // Written before the panel is activated, so whatever activation sets off already finds
        // scene 1 stored.
        PlayerPrefs.SetInt(PrefKeys.LoadScene, 1);
        loadingPanel?.SetActive(true);
    }
}
