using HeavyHaul.Content.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

/// <summary>
/// A short line over the driving view (the truck is back on the road, the engine is off ...): shown for a few
/// seconds of real time, then gone. One panel per kind of line, made the first time it is needed, under the HUD.
/// A line may be a button too: then its key (and a click on it) does what the line asks for.
/// </summary>
public sealed class GameplayNotice : Behaviour
{
    private Text? _text;
    private float _left;

    /// <summary>What the panel says now, or null when it is hidden.</summary>
    public string? Shown => gameObject.activeSelf ? _text?.text : null;

    /// <summary>Shows <paramref name="line"/> on the panel named <paramref name="name"/> for <paramref name="seconds"/>.</summary>
    public static GameplayNotice? Say(GamePlayManager gm, string name, string line, float seconds, float y = 150f, float width = 460f)
    {
        var notice = Find(gm, name) ?? Make(gm, name, y, width, null);
        notice?.Set(line, seconds);
        return notice;
    }

    /// <summary>The panel of that name, if it was made.</summary>
    public static GameplayNotice? Find(GamePlayManager gm, string name)
    {
        var parent = Parent(gm);
        return parent?.Find(name)?.GetComponent<GameplayNotice>();
    }

    /// <summary>A notice that is a button: its key and a click call <paramref name="onClick"/>.</summary>
    public static GameplayNotice? Button(GamePlayManager gm, string name, KeyCode key, float y, Action onClick, float width = 520f)
        => Find(gm, name) ?? Make(gm, name, y, width, (key, onClick));

    private static Transform? Parent(GamePlayManager gm) => gm.mainCanves?.transform.parent ?? gm.oilButton?.transform.parent;

    // narrow enough to keep clear of the map and the buttons beside it on a small window
    private static GameplayNotice? Make(GamePlayManager gm, string name, float y, float width, (KeyCode key, Action onClick)? button)
    {
        var parent = Parent(gm);
        if (parent is null) return null;
        GameObject panel;
        Text text;
        if (button is { } b)
        {
            var btn = HudKit.Button(parent, name, "", 0.5f, 0.5f, width, 52, 0, y, b.key, fontSize: 19);
            btn.onClick.AddListener(b.onClick);
            panel = btn.gameObject;
            text = panel.transform.Find("Caption")!.GetComponent<Text>()!;
        }
        else
        {
            panel = HudKit.Panel(name, parent, 0.5f, 0.5f, width, 46, 0, y, HudKit.PanelColor);
            text = HudKit.Label(panel.transform, "line", "", 17, TextAnchor.MiddleCenter, HudKit.TextMain, bold: true);
            if (panel.GetComponent<Image>() is { } img) img.raycastTarget = false;
        }
        var notice = panel.AddComponent<GameplayNotice>();
        notice._text = text;
        panel.SetActive(false);
        return notice;
    }

    public void Set(string line, float seconds)
    {
        if (_text is not null) _text.text = line;
        _left = seconds;
        Show(gameObject);
    }

    public void Close() => Hide(gameObject);

    public override void Update()
    {
        // the pause panel is not drawn over
        bool paused = GamePlayManager.Instance?.pausePanel is { activeInHierarchy: true };
        if ((_left -= Time.unscaledDeltaTime) <= 0f || paused) Hide(gameObject);
    }
}
