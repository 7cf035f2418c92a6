using HeavyHaul.Gameplay;
using HeavyHaul.Guidance;
using HeavyHaul.Platform;
using static HeavyHaul.Content.Gameplay.HudKit;
using static HeavyHaul.Content.ContentKit;

namespace HeavyHaul.Content.Gameplay;

/// <summary>
/// The screens of the first job: the two speech panels of the conversation at the office door (the driver's
/// <c>dialogPanel</c>, which carries the conversation, and the yard manager's <c>dialogPanel2</c>), and the
/// first-drive tutorial's hint box, pointers, gear lever and completion panel.
/// </summary>
internal static class OpeningHud
{
    /// <summary>The conversation: the manager speaks lines 0 and 2, the driver answers with 1 and 3. The voice
    /// files assets/voice/opening_NN.wav speak the same words (tools/make-voices.sh; keep the two in step).</summary>
    public static readonly string[] Lines =
    {
        "Good morning! You must be our new driver. Welcome to the company.",
        "Thank you. I am ready for my first job.",
        "Your truck is waiting at the kerb. Drive it down the street to the yard.",
        "Got it, boss. I am on my way.",
    };

    public const string DriverName = "YOU - DRIVER";
    public const string ManagerName = "YARD MANAGER";

    private static readonly Color DriverTint = Color.Hex("#3b82d6");
    private const float SpeechWidth = 820, SpeechHeight = 128;
    // above the cut-scene's lower letterbox bar
    private const float SpeechLift = -92;

    // ------------------------------------------------------------------ speech panels

    public static void Speech(Transform t, GamePlayManager gm)
    {
        var driver = SpeechPanel(t, "dialogPanel", DriverName, DriverTint, nameOnLeft: true, dx: -40);
        var manager = SpeechPanel(t, "dialogPanel2", ManagerName, Accent, nameOnLeft: false, dx: 40);

        var dialog = driver.AddComponent<Dialog>();
        dialog.dialogText = Lines;
        dialog.playText = driver.transform.GetChild(0).GetComponent<Text>();
        dialog.ManagerAudioSource = driver.AddComponent<AudioSource>();
        dialog.voice = new AudioClip?[Lines.Length];
        dialog.SoundVoice = new GameObject?[Lines.Length];
        for (int i = 0; i < Lines.Length; i++)
        {
            string name = $"opening_{i:00}";
            var clip = ClipLoader.Load(Platform.GamePaths.Asset("voice", name + ".wav"), name);
            dialog.voice[i] = clip;
            var speaker = new GameObject("SoundVoice" + i, driver.transform);
            var src = speaker.AddComponent<AudioSource>();
            src.clip = clip;
            src.playOnAwake = true;
            speaker.SetActive(false);
            dialog.SoundVoice[i] = speaker;
        }

        gm.dialogPanel = Hidden(driver);
        gm.dialogPanel2 = Hidden(manager);
    }

    /// <summary>A speech panel: child 0 the line, child 1 the speaker's name tag (shown with the panel's face).</summary>
    private static GameObject SpeechPanel(Transform t, string name, string speaker, Color tint, bool nameOnLeft, float dx)
    {
        var p = Panel(name, t, 0.5f, 1, SpeechWidth, SpeechHeight, dx, SpeechLift, PanelColor, 20);
        Label(p.transform, "Text", "", 23, TextAnchor.MiddleLeft, TextMain, bold: true,
            layout: r => { r.Stretch(); r.sizeDelta = new System.Numerics.Vector2(-64, -52); r.anchoredPosition = new System.Numerics.Vector2(6, 12); });

        float ax = nameOnLeft ? 0 : 1;
        var tag = Panel("Speaker", p.transform, ax, 0, 250, 38, nameOnLeft ? 22 : -22, -19, tint, 12);
        tag.GetComponent<Image>()!.raycastTarget = false;
        var badge = Node("Badge", tag.transform, r => r.At(0, 0.5f, 28, 28, 5, 0));
        Box(badge, Color.black.WithAlpha(0.3f), 14);
        Label(badge.transform, "Initial", speaker == DriverName ? "D" : "M", 15, TextAnchor.MiddleCenter, TextMain, bold: true);
        Label(tag.transform, "Name", speaker, 16, TextAnchor.MiddleCenter, Color.black.WithAlpha(0.85f), bold: true,
            layout: r => { r.Stretch(); r.sizeDelta = new System.Numerics.Vector2(-40, 0); r.anchoredPosition = new System.Numerics.Vector2(16, 0); });
        // the coloured edge on the speaker's side
        var edge = Node("Edge", p.transform, r => r.At(ax, 0.5f, 6, SpeechHeight - 40, nameOnLeft ? 12 : -12, 8));
        Box(edge, tint, 3);

        var mirror = tag.AddComponent<ShowsWithGraphic>();
        mirror.source = p.GetComponent<Image>();
        mirror.graphics = tag.GetComponentsInChildren<Graphic>(true).Concat(edge.GetComponentsInChildren<Graphic>(true)).ToArray();
        return p;
    }

    /// <summary>A rounded outline drawn at its own size (so its edge keeps one width), white on clear, smoothed.</summary>
    private static Sprite RingSprite(string name, int w, int h, float radius, float border)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float qx = MathF.Abs(x + 0.5f - w * 0.5f) - (w * 0.5f - radius);
            float qy = MathF.Abs(y + 0.5f - h * 0.5f) - (h * 0.5f - radius);
            float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
            // inside the band [-border, 0], with a one-pixel soft edge on both sides
            float a = Math.Clamp(0.5f - d, 0f, 1f) * Math.Clamp(d + border + 0.5f, 0f, 1f);
            int i = (y * w + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255);
        }
        return new Sprite(name, w, h, px);
    }


    // ------------------------------------------------------------------ first-drive tutorial

    public static void Tutorial(Transform ui, GamePlayManager gm)
    {
        var root = Stretch("ControllerTutorial", ui);
        var t = root.transform;
        var tut = root.AddComponent<ControllerTutorial>();
        ControllerTutorial.DescribeKeys = (key, pad) =>
        {
            string k = KeyName(key), p = PadName(pad);
            return k.Length > 0 && p.Length > 0 ? Strings.Format("{key} / {pad}", ("key", k), ("pad", p)) : k + p;
        };

        // the hint box, high in the middle of the screen
        var box = Panel("TextContainer", t, 0.5f, 0, 680, 112, 0, 148, PanelColor, 18);
        var stripe = Node("Accent", box.transform, r => r.At(0, 0.5f, 6, 80, 14, 0));
        Box(stripe, Accent, 3);
        Label(box.transform, "Title", "FIRST DRIVE", 13, TextAnchor.UpperLeft, Accent, bold: true, layout: r => r.At(0, 0, 200, 20, 34, 12));
        tut.hintText = Label(box.transform, "hintText", "", 25, TextAnchor.MiddleLeft, TextMain, bold: true, layout: r => r.At(0, 0, 620, 40, 34, 34));
        var keys = Panel("Keys", box.transform, 0, 1, 300, 28, 34, -12, KeyCap, 8);
        keys.GetComponent<Image>()!.raycastTarget = false;
        tut.keyText = Label(keys.transform, "keyText", "", 15, TextAnchor.MiddleCenter, Accent, bold: true);
        tut.keyText.namesBoundKeys = true; // written from the live bindings
        box.GetComponent<Image>()!.raycastTarget = false;
        tut.TextContainer = Hidden(box);

        // the tutorial's gear lever, left of the dashboard's gear display: D at the top, N, R at the bottom
        var lever = Panel("gearScrollBar", t, 0.5f, 1, 74, 206, -250, -16, PanelColor, 16);
        var track = Node("Track", lever.transform, r => r.At(0.5f, 0.5f, 14, 150, 12, 0));
        Box(track, ButtonDark, 7);
        var handle = Node("Handle", track.transform, r => r.At(0.5f, 0, 40, 36));
        Box(handle, Accent, 10);
        foreach (var (mark, y, c) in new[] { ("D", 22f, Good), ("N", 100f, TextSoft), ("R", 178f, Bad) })
            Label(lever.transform, mark, mark, 18, TextAnchor.MiddleCenter, c, bold: true, layout: r => r.At(0, 0, 26, 26, 6, y - 13));
        var bar = lever.AddComponent<Scrollbar>();
        bar.vertical = true;
        bar.size = 0.24f;
        bar.handleRect = handle.GetComponent<RectTransform>();
        bar.targetGraphic = handle.GetComponent<Image>();
        bar.numberOfSteps = 3;
        bar.SetValueWithoutNotify(0.5f);
        tut.gearScrollBar = bar;
        Hidden(lever);

        // pointers: a pulsing ring around the control the hint is about
        tut.startEngineIndicator = Ring(t, "startEngineIndicator", 0.5f, 1, 262, 92, 40, -186);
        tut.gearIndicator = Ring(t, "gearIndicator", 0.5f, 1, 100, 230, -250, -4);
        tut.gasIndicator = Ring(t, "gasIndicator", 1, 1, 146, 216, -3, -3);

        // done
        var done = Panel("TutorialComplete", t, 0.5f, 0.5f, 540, 160, 0, -40, PanelColor, 24);
        var top = Node("Band", done.transform, r => r.At(0.5f, 0, 540, 8, 0, 0));
        Box(top, Good, 4);
        Label(done.transform, "Title", "TUTORIAL COMPLETE", 34, TextAnchor.MiddleCenter, Good, bold: true, layout: r => r.At(0.5f, 0, 520, 56, 0, 30));
        Label(done.transform, "Text", "You know the controls now. Drive safe!", 19, TextAnchor.MiddleCenter, TextMain, layout: r => r.At(0.5f, 1, 520, 36, 0, -28));
        tut.TutorialComplete = Hidden(done);

        tut.startEngineButton = gm.engineBtn?.GetComponent<Button>();
        tut.gasSlider = gm.gasButton?.GetComponent<Button>();
        tut.gearKeysFrom = gm.gearBtn?.GetComponent<Button>();
        tut.drivingButtons = gm.controllerButtons;
        tut.allButtons = gm.controllerButtons?.GetComponentsInChildren<Button>(true) ?? Array.Empty<Button>();
        gm.controllerTutorial = tut;

        // the skip button of the walk sits in the cut-scene's lower letterbox bar, drawn over it
        gm.skipButton?.transform.SetParent(ui, false);
    }

    private static GameObject Ring(Transform t, string name, float ax, float ay, float w, float h, float dx, float dy)
    {
        var go = Node(name, t, r => r.At(ax, ay, w, h, dx, dy));
        var img = go.AddComponent<Image>();
        img.sprite = RingSprite(name, (int)w, (int)h, 18, 5);
        img.color = Accent;
        img.raycastTarget = false;
        var pulse = new AnimationClip("pulse", 0.9f, loop: true);
        pulse.Track("", AnimProperty.Color).Smooth().Key(0f, Accent).Key(0.45f, Accent.WithAlpha(0.25f)).Key(0.9f, Accent);
        go.AddComponent<Animator>().AddClip(pulse, isDefault: true);
        return Hidden(go);
    }
}

/// <summary>Shows a speech panel's name tag exactly while the panel's face is on (the conversation switches the
/// face off, not the object, when the other speaker talks).</summary>
public sealed class ShowsWithGraphic : Behaviour
{
    public Graphic? source;
    public Graphic[] graphics = Array.Empty<Graphic>();

    public override void LateUpdate()
    {
        bool on = source is null || source.enabled;
        foreach (var g in graphics) g.enabled = on;
    }
}
