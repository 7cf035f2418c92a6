using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Content.Gameplay.HudKit;

namespace HeavyHaul.Content.Gameplay;

/// <summary>
/// The notice a level start shows when its content is broken: what is wrong (file and field), and one button back
/// to the menu (Enter or Esc, the gamepad's A or B). It lies over everything else of the scene, so nothing behind
/// it can be pressed, and it goes with the scene.
/// </summary>
public sealed class ContentFaultPanel : Behaviour
{
    public const string ObjectName = "ContentFault";
    public const string MenuButtonName = "ContentFaultMenu";

    public Text? messageText;
    private bool _leaving;

    /// <summary>Shows the notice for a fault (once per scene; a second fault replaces the text).</summary>
    public static ContentFaultPanel Open(ContentFault fault)
    {
        var existing = GameObject.FindIncludingInactive(ObjectName)?.GetComponent<ContentFaultPanel>();
        var panel = existing ?? Build();
        panel.gameObject.SetActive(true);
        if (panel.messageText is not null) panel.messageText.text = Describe(fault);
        return panel;
    }

    /// <summary>The notice's text: the file, the field and the fault, and what the player can do.</summary>
    public static string Describe(ContentFault fault)
        => fault.field.Length == 0
            ? Strings.Format("This level cannot start: one of its files is missing or broken.\n\nFile: {file}\nProblem: {problem}\n\nNothing of your progress is lost. Go back to the menu and choose another level.",
                ("file", fault.file), ("problem", fault.problem))
            : Strings.Format("This level cannot start: one of its files is missing or broken.\n\nFile: {file}\nField: {field}\nProblem: {problem}\n\nNothing of your progress is lost. Go back to the menu and choose another level.",
                ("file", fault.file), ("field", fault.field), ("problem", fault.problem));

    private static ContentFaultPanel Build()
    {
        var root = new GameObject(ObjectName);
        root.AddComponent<RectTransform>().Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.sortingOrder = 1000;
        var panel = root.AddComponent<ContentFaultPanel>();

        // a dark cover over the whole screen takes every click meant for what lies behind
        var cover = Stretch("Cover", root.transform);
        Box(cover, Color.Hex("#05070bdd"), 0, hits: true);
        var card = Panel("Card", root.transform, 0.5f, 0.5f, 820, 420);
        Label(card.transform, "Title", "LEVEL CANNOT START", 30, TextAnchor.MiddleCenter, Bad, bold: true, layout: r => r.At(0.5f, 0, 760, 50, 0, 30));
        panel.messageText = Label(card.transform, "Message", "", 19, TextAnchor.UpperLeft, TextMain, layout: r => r.At(0.5f, 0, 740, 250, 0, 100));
        Label(card.transform, "Hint", "Esc also leads back", 15, TextAnchor.MiddleCenter, TextSoft, layout: r => r.At(0.5f, 1f, 400, 24, 0, -14));
        var menu = Button(card.transform, MenuButtonName, "BACK TO MENU", 0.5f, 1f, 300, 60, 0, -56, KeyCode.Return, KeyCode.JoystickButton0, Accent, 22);
        menu.onClick.AddListener(panel.BackToMenu);
        return panel;
    }

    public override void Update()
    {
        // Esc and the pad's B lead back as well
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1)) BackToMenu();
    }

    /// <summary>Leaves for the menu the way the completion panel's Home does.</summary>
    public void BackToMenu()
    {
        if (_leaving) return;
        _leaving = true;
        ContentFaults.Clear();
        Time.timeScale = 1f;
        PlayerPrefs.SetInt("LoadScene", 0);
        if (GamePlayManager.Instance is { loadingPanel: not null } gm)
        {
            gameObject.SetActive(false);
            gm.Home();
        }
        else SceneManager.LoadScene(0);
    }
}
