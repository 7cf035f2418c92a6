using System.Collections;
using HeavyHaul.Frame;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Guidance;

/// <summary>
/// The first-drive tutorial: one hint at a time it teaches starting the engine, shifting the gear lever to drive,
/// pressing the gas and, at the parking place, switching the engine off; then it shows a completion panel and
/// remembers the tutorial as done ("Tutorial" = 1). Later drives skip the guidance and start the engine with the
/// stored control scheme. Each hint also names the key and the pad button that do the step, read from the
/// controls themselves at the moment the hint shows.
/// </summary>
public sealed class ControllerTutorial : Behaviour
{
    // the completion panel
    public GameObject? TutorialComplete;
    // the hint box and the hint line inside it
    public GameObject? TextContainer;
    public Text? hintText;
    // the engine key button (start, and later stop) and the pointer highlighting it
    public Button? startEngineButton;
    public GameObject? startEngineIndicator;
    // the gear lever (0 drive, 0.5 neutral) and its pointer
    public Scrollbar? gearScrollBar;
    public GameObject? gearIndicator;
    // the gas pedal and its pointer
    public Button? gasSlider;
    public GameObject? gasIndicator;
    // every cab button locked while the guidance runs
    public Button[] allButtons = Array.Empty<Button>();
    // set once the player has moved the gear lever / pressed the gas
    public bool gearok;
    public bool gasOk;

    // the desktop's line under the hint: which key and pad button do the step
    public Text? keyText;
    // the driving-button group shown when the engine runs, and the cab's gear button (its keys move the lever)
    public GameObject? drivingButtons;
    public Button? gearKeysFrom;

    public const string StartEngineHint = "Press Start Button to Start Engine";
    public const string ShiftToDriveHint = "Slide Up and Shift Gear to Drive (D)";
    public const string GasHint = "Press Gas Button for Race";
    public static readonly string EngineOffHint = Strings.Text("Press Key Button to Park Bus "); // its trailing space is the game's own

    /// <summary>How a key and its pad twin are written in a hint (the HUD sets its own key-cap names).</summary>
    public static Func<KeyCode, KeyCode, string> DescribeKeys = (key, pad) =>
    {
        string k = key == KeyCode.None ? "" : UiSystem.KeyLabel(key);
        string p = pad == KeyCode.None ? "" : UiSystem.KeyLabel(pad);
        return k.Length > 0 && p.Length > 0 ? Strings.Format("{key} / {pad}", ("key", k), ("pad", p)) : k + p;
    };

    /// <summary>Where the guidance stands.</summary>
    public enum Stage { Idle, StartEngine, ShiftToDrive, Gas, Driving, EngineOff, Done }
    public Stage stage { get; private set; }

    private static readonly WaitForSeconds HalfSecond = new(0.5f), TwoSeconds = new(2f);
    private bool _gasListening;

    /// <summary>The vehicle the player drives now.</summary>
    private static IVehicleController? Vehicle => Vehicles.ActivePlayer;

    /// <summary>Entry point at the start of a drive.</summary>
    public void ActiveStartEngineBtn()
    {
        var v = Vehicle;
        if (v is not null) v.semiAutomaticGear = true;
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) != 0)
        {
            SetMobileController(PlayerPrefs.GetInt(PrefKeys.Steering));
            v?.StartEngine();
            if (v is not null) v.canControl = true;
            Show(drivingButtons);
            SetLever(2, 0f);
            if (v is not null) v.currentGear = 0;
            stage = Stage.Done;
            return;
        }
        foreach (var b in allButtons) if (b is not null) b.interactable = false;
        if (gearScrollBar is not null) gearScrollBar.interactable = false;
        // the first drive starts with the engine off: the truck waits for the player's key
        if (v is not null) { v.engineRunning = false; v.canControl = false; }
        SetMobileController(2);
        if (startEngineButton is not null)
        {
            Show(startEngineButton.gameObject);
            startEngineButton.interactable = true;
            startEngineButton.onClick.AddListener(OnStartEngineClick);
        }
        Show(startEngineIndicator);
        Show(TextContainer);
        Hint(StartEngineHint, startEngineButton);
        stage = Stage.StartEngine;
    }

    public void OnStartEngineClick()
    {
        if (startEngineButton is not null)
        {
            startEngineButton.onClick.RemoveListener(OnStartEngineClick);
            Hide(startEngineButton.gameObject);
        }
        Hide(startEngineIndicator);
        Show(drivingButtons);
        if (Vehicle is { } v) v.semiAutomaticGear = true;
        ChangeGearToNutral();
        GearStep();
    }

    /// <summary>The alternative way into the gear step (after the seat belt).</summary>
    public void OnFastenSeatBelt() => GearStep();

    private void GearStep()
    {
        if (gearScrollBar is not null)
        {
            Show(gearScrollBar.gameObject);
            gearScrollBar.interactable = true;
            gearScrollBar.onValueChanged.RemoveListener(LeverMoved);
            gearScrollBar.onValueChanged.AddListener(LeverMoved);
        }
        Show(gearIndicator);
        Hint(ShiftToDriveHint, gearKeysFrom);
        stage = Stage.ShiftToDrive;
    }

    /// <summary>The lever in the middle: neutral. The truck has no neutral of its own, so in neutral it simply
    /// takes no pedals (it stands, engine running).</summary>
    public void ChangeGearToNutral()
    {
        SetLever(3, 0.5f);
        if (Vehicle is { } v)
        {
            v.currentGear = 1;
            v.canControl = false;
        }
    }

    private void LeverMoved(float _) => OnShiftGearToDrive();

    /// <summary>Every move of the lever; only the drive position (0) goes on to the gas.</summary>
    public void OnShiftGearToDrive()
    {
        gearok = true;
        if (gearScrollBar is null || gearScrollBar.value != 0f) return;
        Hide(gearIndicator);
        if (Vehicle is { } v) { v.currentGear = 0; v.canControl = true; }
        if (gasSlider is not null)
        {
            gasSlider.interactable = true;
            gasSlider.onDown.AddListener(OnGasButtonPress);
        }
        _gasListening = true;
        Show(gasIndicator);
        Hint(GasHint, gasSlider, "RT");
        stage = Stage.Gas;
    }

    public void OnGasButtonPress()
    {
        gasOk = true;
        Hide(gasIndicator);
        Hide(TextContainer);
        if (stage != Stage.Gas) return;
        // the pedal has taught its lesson: later presses (at the parking place, say) leave the hints alone
        _gasListening = false;
        if (gasSlider is not null)
        {
            int n;
            do { n = gasSlider.onDown.listenerCount; gasSlider.onDown.RemoveListener(OnGasButtonPress); }
            while (gasSlider.onDown.listenerCount < n);
        }
        // the player drives now: the rest of the cab is free, and the dashboard's own gear display takes over
        foreach (var b in allButtons) if (b is not null) b.interactable = true;
        if (gearScrollBar is not null) Hide(gearScrollBar.gameObject);
        stage = Stage.Driving;
    }

    public override void Update()
    {
        // a rebind while a hint is up (from the pause panel's controls): write the hint's keys again
        if ((_hintVersion != Bindings.Version || _hintLanguage != Strings.Version) && _hintBy is not null) Hint(hintText?.text ?? "", _hintBy, _hintAxis);
        // the gas by its key or the pad's trigger counts like a press of the pedal
        if (_gasListening && stage == Stage.Gas && DrivingInput.ReadPlayer().throttle > 0.5f) OnGasButtonPress();
    }

    /// <summary>The truck has reached its parking place: the engine key parks it.</summary>
    public void ActiveOffEngineButton()
    {
        if (startEngineButton is not null)
        {
            Show(startEngineButton.gameObject);
            startEngineButton.interactable = true;
            startEngineButton.onClick.AddListener(OnOffEngine);
        }
        if (startEngineButton is not null && Child(startEngineButton.gameObject, 0)?.GetComponent<Text>() is { } caption) caption.text = "ENGINE OFF";
        Show(TextContainer);
        Hint(EngineOffHint, startEngineButton);
        stage = Stage.EngineOff;
    }

    public void OnOffEngine()
    {
        startEngineButton?.onClick.RemoveListener(OnOffEngine);
        Hide(TextContainer);
        if (startEngineButton is not null) Hide(startEngineButton.gameObject);
        StartCoroutine(Complete());
    }

    /// <summary>
    /// The level is done (its end zone filled) while the tutorial still waits, as at the parking place when the
    /// gauge fills before the engine key: the hint goes, and a drive that got as far as the parking place counts
    /// as the finished tutorial.
    /// </summary>
    public void LevelEnded()
    {
        if (stage is Stage.Done) return;
        Hide(TextContainer);
        if (stage is Stage.EngineOff)
        {
            startEngineButton?.onClick.RemoveListener(OnOffEngine);
            if (startEngineButton is not null) Hide(startEngineButton.gameObject);
            PlayerPrefs.SetInt(PrefKeys.Tutorial, 1);
            stage = Stage.Done;
        }
    }

    /// <summary>Shows the completion panel unless the tutorial was already done.</summary>
    public void ShowCompleteTutorial()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == 0) StartCoroutine(Complete());
    }

    private IEnumerator Complete()
    {
        Hide(TextContainer);
        yield return HalfSecond;
        Show(TutorialComplete);
        yield return TwoSeconds;
        Hide(TutorialComplete);
        PlayerPrefs.SetInt(PrefKeys.Tutorial, 1);
        stage = Stage.Done;
    }

    /// <summary>Control scheme of the vehicles: 0 touch buttons, 1 tilt, 2 steering wheel, 3 joystick; any other
    /// number changes nothing.</summary>
    public void SetMobileController(int index)
    {
        ControlScheme? s = index switch
        {
            0 => ControlScheme.Buttons,
            1 => ControlScheme.Tilt,
            2 => ControlScheme.SteeringWheel,
            3 => ControlScheme.Joystick,
            _ => null,
        };
        if (s is { } scheme) Vehicles.SetControlScheme(scheme);
    }

    private void SetLever(int positions, float value)
    {
        if (gearScrollBar is null) return;
        gearScrollBar.numberOfSteps = positions;
        gearScrollBar.value = value;
    }

    /// <summary>Writes the hint and, under it, the key and pad button of the control that does the step.</summary>
    private Selectable? _hintBy;
    private string? _hintAxis;
    private int _hintVersion, _hintLanguage;

    private void Hint(string text, Selectable? by, string? padAxis = null)
    {
        (_hintBy, _hintAxis, _hintVersion, _hintLanguage) = (by, padAxis, Bindings.Version, Strings.Version);
        if (hintText is not null) hintText.text = text;
        if (keyText is null) return;
        string keys = by is null ? "" : DescribeKeys(by.hotkey, padAxis is null ? by.altHotkey : KeyCode.None);
        if (padAxis is not null) keys = keys.Length > 0 ? Strings.Format("{key} / {pad}", ("key", keys), ("pad", padAxis)) : padAxis;
        keyText.text = keys.Length > 0 ? Strings.Format("PRESS {keys}", ("keys", keys)) : "";
    }

    /// <summary>Moves the lever one position up (towards drive) when the cab's gear key is pressed.</summary>
    public override void LateUpdate()
    {
        var lever = gearScrollBar;
        if (lever is null || !lever.interactable || !lever.gameObject.activeInHierarchy || gearKeysFrom is null) return;
        if (!KeyDown(gearKeysFrom.hotkey) && !KeyDown(gearKeysFrom.altHotkey)) return;
        float step = lever.numberOfSteps > 1 ? 1f / (lever.numberOfSteps - 1) : 0.5f;
        lever.value = Math.Max(0f, lever.value - step);
    }

    private static bool KeyDown(KeyCode k) => k != KeyCode.None && Input.GetKeyDown(k);
}
