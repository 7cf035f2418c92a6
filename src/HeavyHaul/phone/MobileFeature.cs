using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Phone;

/// <summary>
/// The in-game phone on the controller's <c>mobilePanel</c>: a home menu, contacts, car, pet and bike lists, a
/// dialler with its code display, a tips page, the dialling screen and the incoming-call screen. Calling a
/// contact dials (a short black-out) and the controller spawns the job; a job code on the dialler starts it at
/// once. The first phone enabled is published as <see cref="instance"/>.
/// </summary>
public sealed class MobileFeature : Behaviour
{
    /// <summary>The first phone enabled (in the scene being played).</summary>
    public static MobileFeature? instance;

    /// <summary>Keys the dialler's display holds; further keys are ignored.</summary>
    public const int MaxDigits = 12;

    public Text? DisplayCode;
    public Text? ErrorCode;
    public Text? codeDisplayOnDialingScreen;
    public string currentsituationofcode = "";
    /// <summary>Keys pressed on the dialler in order: 0..9 digits, 10 star, 11 hash.</summary>
    public List<int> CodeLine = new();
    public GameObject? FullPhone;
    public GameObject? PhoneMenuPanel, CarsPanel, petsPanel, BikesPanel, ContactsPanel, DialerPanel, TipsPanel, DialingNumberScreen, incomingCallPanel;
    public Animator? phonenaim;
    /// <summary>Job spawned when dialling ends: 0 helicopter, 1 oil tanker, 2 car transport.</summary>
    public int number;
    public string directspawnpetname = "";
    public int adsShowingIndex = 1;
    public int directCarSpawningID;
    /// <summary>Who is on the line on the dialling screen (a contact's name); empty for a plain number.</summary>
    public Text? callerName;

    /// <summary>What the incoming call's answer button does; the event that rang sets it (none: the phone opens
    /// on its home menu).</summary>
    public Action? answer;

    private GamePlayManager? Gm => GamePlayManager.Instance;

    private GameObject?[] Screens => new[] { PhoneMenuPanel, CarsPanel, petsPanel, BikesPanel, ContactsPanel, DialerPanel, TipsPanel, DialingNumberScreen, incomingCallPanel };

    public override void OnEnable()
    {
        // the first phone of the running scene (a phone of a scene that has gone is no phone)
        if (instance is null || !EngineObject.IsAlive(instance) || instance.gameObject.Scene != gameObject.Scene) instance = this;
        clearAllCode();
        EnablePanel(PhoneMenuPanel);
        EnablePanel(ContactsPanel);
    }

    // ------------------------------------------------------------------ screens

    public void EnablePanel(GameObject? panel)
    {
        foreach (var s in Screens) s?.SetActive(false);
        panel?.SetActive(true);
    }

    public void OpenPhoneMenuPanel() => EnablePanel(PhoneMenuPanel);
    public void OpenContactsPanel() => EnablePanel(ContactsPanel);
    public void OpenCarsPanel() => EnablePanel(CarsPanel);
    public void OpenBikesPanel() => EnablePanel(BikesPanel);
    public void OpenPetsPanel() => EnablePanel(petsPanel);
    public void OpenDialerPanel() => EnablePanel(DialerPanel);
    public void OpenTipsPanel() => EnablePanel(TipsPanel);

    public void BackButton()
    {
        if (PhoneMenuPanel is { activeSelf: true }) closePhone();
        else HomeButton();
    }

    public void HomeButton()
    {
        clearAllCode();
        foreach (var s in new[] { PhoneMenuPanel, CarsPanel, petsPanel, BikesPanel, ContactsPanel, DialerPanel, DialingNumberScreen, TipsPanel })
            s?.SetActive(false);
        PhoneMenuPanel?.SetActive(true);
    }

    // ------------------------------------------------------------------ dialler

    public void EnterCode(int num)
    {
        if (CodeLine.Count >= MaxDigits || num < 0 || num > 11) return;
        CodeLine.Add(num);
        updatecode();
    }

    public void updatecode()
    {
        var sb = new System.Text.StringBuilder();
        foreach (int k in CodeLine)
            sb.Append(k switch { 10 => "*", 11 => "#", _ => k.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        currentsituationofcode = sb.ToString();
        if (DisplayCode is not null) DisplayCode.text = currentsituationofcode;
    }

    public void delOneDigit()
    {
        if (CodeLine.Count == 0) return;
        CodeLine.RemoveAt(CodeLine.Count - 1);
        updatecode();
    }

    public void clearAllCode()
    {
        CodeLine.Clear();
        updatecode();
    }

    /// <summary>The job a dialler code starts: 0 helicopter, 1 oil tanker, 2 car transport, -1 none.</summary>
    public static int JobOfCode(string code) => code switch
    {
        "0000" or "3333" or "5555" or "8888" => 0,
        "1111" or "4444" or "6666" or "9999" => 1,
        "2222" or "7777" => 2,
        _ => -1,
    };

    /// <summary>The dialler's call button: a job code starts its job at once; any other code only clears.</summary>
    public void spawntheCar()
    {
        adsShowingIndex++;
        int job = JobOfCode(DisplayCode?.text ?? currentsituationofcode);
        if (job >= 0)
        {
            // the call ends the ringing and the countdown, as a contact call does, and the phone goes away
            Time.timeScale = 1f;
            StartJob(job);
            if (Gm is { } gm) gm.mobileMode = false;
            clearAllCode();
            closePhone();
            return;
        }
        clearAllCode();
    }

    public void showAdOnDialerCallButton() => spawntheCar();

    private void StartJob(int job)
    {
        var gm = Gm;
        if (gm is null) return;
        switch (job)
        {
            case 0: gm.MObileModeHeli(); break;
            case 1: gm.MobileModeCarTransPort(); break;
            case 2: gm.MObileModeCar(); break;
        }
    }

    // ------------------------------------------------------------------ contact calls

    private void ShowCode(string code)
    {
        currentsituationofcode = code;
        if (DisplayCode is not null) DisplayCode.text = code;
    }

    public void directspawncar(int i)
    {
        adsShowingIndex++;
        ShowCode(i == 0 ? "0000" : i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void SpawnDirectPet(string pet)
    {
        number = int.TryParse(pet, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : -1;
        ShowCode(pet);
        Time.timeScale = 1f;
    }

    public void directcalltoDealer(int dealer) => number = dealer;

    /// <summary>Names the one being called on the dialling screen (a contact button sets it before dialling).</summary>
    public void ShowCaller(string name)
    {
        if (callerName is not null) callerName.text = name;
    }

    public void directspawncarwithAd(int i)
    {
        directCarSpawningID = i;
        PlayerPrefs.SetInt(PrefKeys.MobileFeature, 1);
        PlayerPrefs.SetInt("mobilereward", 1);
    }

    public void WatchVideoSpawnDirectPet(string pet)
    {
        directspawnpetname = pet;
        PlayerPrefs.SetInt(PrefKeys.MobileFeature, 1);
        PlayerPrefs.SetInt("mobilereward", 2);
    }

    public void DirectSpawningRewardAfterVideo()
    {
        ShowCode(directCarSpawningID == 0 ? "0000" : directCarSpawningID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        OpenDialingPanel();
    }

    public void AfterVideoAdspawnpet()
    {
        ShowCode(directspawnpetname);
        OpenDialingPanel();
    }

    public void OpenDialingPanel()
    {
        EnablePanel(DialingNumberScreen);
        if (codeDisplayOnDialingScreen is not null) codeDisplayOnDialingScreen.text = currentsituationofcode;
        DialingNumberProcess();
    }

    public void DialingNumberProcess()
    {
        Time.timeScale = 1f;
        Gm?.fadeScreen?.SetActive(true);
        Invoke(nameof(ScreenOFF), 1.5f);
    }

    public void ScreenOFF()
    {
        var gm = Gm;
        gm?.fadeScreen?.SetActive(false);
        switch (number)
        {
            case 2: gm?.MObileModeCar(); break;
            case 1: gm?.MobileModeCarTransPort(); break;
            case 0: gm?.MObileModeHeli(); break;
        }
        if (gm is not null) gm.mobileMode = false;
        closePhone();
    }

    // ------------------------------------------------------------------ ringing and closing

    /// <summary>The phone rings: the incoming-call screen shows and the game all but stops until the call is
    /// answered by dialling or the phone is put away.</summary>
    public void CallComingONMobile()
    {
        var phone = Gm?.mobilePanel?.GetComponent<MobileFeature>() ?? this;
        // the call takes the whole screen: the screen beneath (and its number keys) is put away
        phone.EnablePanel(phone.incomingCallPanel);
        Time.timeScale = 0.00001f;
    }

    /// <summary>The incoming call's answer button: what the ringing event asked for, else the home menu.</summary>
    public void AnswerCall()
    {
        var a = answer;
        answer = null;
        incomingCallPanel?.SetActive(false);
        if (a is not null)
        {
            // the call goes out: the dialling screen names who is called until the event puts the phone away
            EnablePanel(DialingNumberScreen);
            if (codeDisplayOnDialingScreen is not null) codeDisplayOnDialingScreen.text = "";
            if (callerName is not null) callerName.text = Gm?.headlineText?.text ?? "";
            a();
            return;
        }
        HomeButton();
    }

    public void closePhone()
    {
        if (phonenaim is not null) phonenaim.SetTrigger("hide");
        Time.timeScale = 1f;
        Invoke(nameof(closingComplete), 0.5f);
    }

    public void closingComplete()
    {
        FullPhone?.SetActive(false);
        if (PopUpMobile.instance is { } pop) { pop.timeRemaining = 180f; pop.BringHudBack(); }
        var body = GamePlayManager.ActiveVehicleObject?.GetComponent<Rigidbody>();
        if (body is not null) body.drag = 0.01f;
    }
}
