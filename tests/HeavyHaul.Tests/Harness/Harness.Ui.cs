using System.Numerics;
using HeavyHaul;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

// small UI set-ups built directly under a headless host
internal sealed partial class Harness
{
    /// <summary>A headless host on an empty scene, for UI built by the test itself.</summary>
    public static HeadlessHost Host(int width = 1280, int height = 720)
    {
        var dir = Path.Combine(Path.GetTempPath(), "heavyhaul-tests", Guid.NewGuid().ToString("N"));
        return Headless(new GameOptions { startScene = -1, screenWidth = width, screenHeight = height, dataDir = dir });
    }

    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().Stretch();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    public static GameObject Panel(Transform parent, string name, bool blocks = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        if (blocks) go.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        return go;
    }

    /// <summary>A button with a background image and a label, anchored at (ax, ay) of its parent.</summary>
    public static Button Button(Transform parent, string name, float ax, float ay, float w = 200, float h = 80, float dx = 0, float dy = 0)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().At(ax, ay, w, h, dx, dy);
        var img = go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        var label = new GameObject("Label", go.transform);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Text>().text = name;
        return b;
    }

    public static Vector2 Centre(Component c)
    {
        var rt = c.GetComponent<RectTransform>()!;
        return rt.screenPivot + (rt.screenRect.center - rt.screenPivot);
    }

    /// <summary>Counts the engine-facing events of a button.</summary>
    public sealed class Counter
    {
        public int clicks, downs, ups;
        public Counter(Button b)
        {
            b.onClick.AddListener(() => clicks++);
            b.onDown.AddListener(() => downs++);
            b.onUp.AddListener(() => ups++);
        }
    }
}

/// <summary>A behaviour that records the pointer hooks it receives.</summary>
public sealed class PointerProbe : Behaviour
{
    public readonly List<string> log = new();
    public override void OnPointerDown(PointerEventData e) => log.Add(e.fromKeyboard ? "down(key)" : "down");
    public override void OnPointerUp(PointerEventData e) => log.Add(e.fromKeyboard ? "up(key)" : "up");
    public override void OnDrag(PointerEventData e) => log.Add("drag");
}
