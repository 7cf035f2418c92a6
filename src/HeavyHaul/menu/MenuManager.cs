using System.Globalization;
using System.Text;
using HeavyHaul.Ads;
using HeavyHaul.Frame;
using HeavyHaul.Guidance;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Menu;

/// <summary>
/// The one controller of the menu scene: privacy notice, main menu, settings, profile, store, daily rewards,
/// the garage and the mode and level panels, and the single Back button. Everything it remembers lives in the
/// preferences store; the fields below are set by the scene builder.
/// This file holds the main menu, profile and settings; the garage and the mode/level panels are in the
/// other parts of the class.
/// </summary>
public sealed partial class MenuManager : Behaviour
{
    // ---- main menu, profile and settings -------------------------------------------------------------------

    /// <summary>The menu controller now enabled.</summary>
    public static MenuManager? instance;

    public GameObject? arrowBtn, steeringBtn, tiltBtn;
    public GameObject? lowQualityBtn, mediumQualityBtn, highQualityBtn;
    /// <summary>Avatar frame in the top bar; child 0 holds the avatar image.</summary>
    public GameObject? topAvatar;
    public GameObject? backButton, settingButton;
    public GameObject? menuPanel, settingPanel, avatarPanel, storePanel, rewardPanel;
    public GameObject? garagePanel, modePanel;
    public GameObject? privacyPolicy;
    /// <summary>Top-bar profile block (avatar and name), hidden while a sub-panel is open.</summary>
    public GameObject? profileImage;
    /// <summary>The calendar shown in the daily-rewards panel.</summary>
    public DailyRewardsPopup? CP;
    /// <summary>One button per avatar; child 0 holds the avatar image, child 1 the "selected" mark.</summary>
    public List<GameObject> avatarButtons = new();
    /// <summary>Large preview of the chosen avatar; its parent carries the appear animation.</summary>
    public Image? selectAvatar;
    public Sprite? controlSelected, controlImg;
    public Sprite? qualitySelected, qualityImg;
    /// <summary>Mind the names: <see cref="soundSlider"/> sets the music volume ("BGValue", kept in
    /// <see cref="sliderValue"/>), <see cref="musicSlider"/> the sound effects ("MusicValue", in <see cref="musicValue"/>).</summary>
    public Slider? soundSlider, musicSlider;
    public float sliderValue, musicValue;
    public int backCount;
    public Text? profileName;
    public Text? panelName;
    public Text? totalCashTxt;
    public InputField? display;
    /// <summary>The 3D garage behind the menu.</summary>
    public GameObject? enviornment;

    /// <summary>Longest player name the profile takes.</summary>
    public const int NameLimit = 16;

    // ---- lifecycle ---------------------------------------------------------------------------------------

    public override void OnEnable()
    {
        instance = this;
        RewardTargets.menu = this;
        if (PlayerPrefs.HasKey("PRIVACY"))
        {
            SetShown(privacyPolicy, false);
            SetShown(menuPanel, true);
            SetShown(enviornment, true);
            AdShowBannerTop();
            return;
        }
        SetShown(privacyPolicy, true);
        RunFirstRunInitialisation();
    }

    public override void OnDisable()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        AdHideBoxBanner();
        InitialiseCalendar();
        CheckAvatar();
        GetCarColors();
        GetCarRims();
        if (profileName is not null) profileName.text = PlayerPrefs.GetString("user_name");
        RefreshCash();
        Invoke(nameof(DelaySound), 1f);
        LogEvent("MainMenu_Started");
    }

    public override void Update()
    {
        if (enviornment is null) return;
        bool wanted = (menuPanel?.activeInHierarchy ?? false) || (garagePanel?.activeInHierarchy ?? false);
        if (enviornment.activeSelf != wanted) enviornment.SetActive(wanted);
    }

    public void DelaySound()
    {
        AdHideBoxBanner();
        PlayMusic(SoundType.MenuMusic);
        DelaySetting();
        playSound();
    }

    /// <summary>Loads the settings panel from the store.</summary>
    public void DelaySetting()
    {
        if (soundSlider is not null) soundSlider.value = PlayerPrefs.GetFloat("BGValue");
        if (musicSlider is not null) musicSlider.value = PlayerPrefs.GetFloat("MusicValue");
        MarkControl(PlayerPrefs.GetInt("Control"));
        MarkQuality(PlayerPrefs.GetInt("Quality"));
    }

    public void playSound()
    {
        if (SoundManagerPresent())
        {
            PlayMusic(SoundType.MenuMusic);
            SetMusicSourceVolume(PlayerPrefs.GetFloat("BGValue"));
        }
        BGVolume_fun();
    }

    public void BGVolume_fun() => SetBgVolume(PlayerPrefs.GetFloat("BGValue"));

    // ---- privacy notice ----------------------------------------------------------------------------------

    public void Accept()
    {
        PlayerPrefs.SetString("PRIVACY", "Yes");
        SetShown(enviornment, true);
        SetShown(menuPanel, true);
        SetShown(privacyPolicy, false);
        PlaySfx(SoundType.ButtonPressed);
        AdShowBannerTop();
    }

    public void Policy()
    {
        PlaySfx(SoundType.ButtonPressed);
        WebLinks.OpenPrivacyPolicy();
    }

    // ---- sub-panels ----------------------------------------------------------------------------------------

    /// <summary>The common part of every opener: main menu away, Back in, the title shown.</summary>
    private void OpenSubPanel(GameObject? panel, string title, int state)
    {
        SetShown(menuPanel, false);
        SetShown(settingButton, false);
        SetShown(profileImage, false);
        SetShown(backButton, true);
        SetTitle(title);
        SetShown(panel, true);
        backCount = state;
    }

    public void Setting()
    {
        OpenSubPanel(settingPanel, "SETTINGS", 0);
        DelaySetting();
        PlaySfx(SoundType.ButtonPressed);
    }

    public void Avatar()
    {
        CheckAvatar();
        OpenSubPanel(avatarPanel, "PLAYER PROFILE", 1);
        PlaySfx(SoundType.ButtonPressed);
    }

    public void Store()
    {
        OpenSubPanel(storePanel, "STORE", 2);
        PlaySfx(SoundType.panelOpenSound);
    }

    public void DailyRewards()
    {
        OpenSubPanel(rewardPanel, "DAILY REWARDS", 3);
        OpenCalendar();
    }

    /// <summary>Back to the main menu from any sub-panel.</summary>
    private void ReturnToMainMenu()
    {
        SetShown(menuPanel, true);
        SetShown(settingButton, true);
        SetShown(profileImage, true);
        SetShown(backButton, false);
        SetShown(panelName?.gameObject, false);
    }

    public void Back()
    {
        switch (backCount)
        {
            case 0:
                SetShown(settingPanel, false);
                SetShown(garagePanel, false);
                SetShown(modePanel, false);
                ReturnToMainMenu();
                break;
            case 1:
                SetShown(avatarPanel, false);
                ReturnToMainMenu();
                break;
            case 2:
                SetShown(storePanel, false);
                ReturnToMainMenu();
                break;
            case 3:
                SetShown(rewardPanel, false);
                ReturnToMainMenu();
                break;
            case 4:
                SetShown(tmpPanel, true);
                SetShown(garagePanel, false);
                SetTitle("LEVEL SELECTION");
                backCount = 6;
                if (isColor) CloseColorBar();
                break;
            case 5:
                SetShown(modePanel, false);
                ReturnToMainMenu();
                backCount = 4;
                break;
            case 6:
                SetShown(modePanel, true);
                SetShown(oilTankerPanel, false);
                SetShown(carTransportPanel, false);
                SetTitle("MODES");
                backCount = 5;
                break;
            case 7:
                CloseColorBar();
                GetCarColors();
                break;
            case 8:
                CloseRimsBar();
                GetCarRims();
                break;
        }
        PlaySfx(SoundType.backSound);
    }

    // ---- settings ------------------------------------------------------------------------------------------

    /// <summary>The music volume slider.</summary>
    public void Sound()
    {
        if (soundSlider is null) return;
        sliderValue = soundSlider.value;
        PlayerPrefs.SetFloat("BGValue", sliderValue);
        SetBgVolume(sliderValue);
        soundSlider.value = sliderValue;
    }

    /// <summary>The effects volume slider.</summary>
    public void Music()
    {
        if (musicSlider is null) return;
        musicValue = musicSlider.value;
        PlayerPrefs.SetFloat("MusicValue", musicValue);
        SetSfxVolume(musicValue);
        musicSlider.value = musicValue;
    }

    public void Controls(int value)
    {
        MarkControl(value);
        PlayerPrefs.SetInt("Control", value);
        PlaySfx(SoundType.ButtonPressed);
    }

    public void Quality(int value)
    {
        MarkQuality(value);
        PlayerPrefs.SetInt("Quality", value);
        PlaySfx(SoundType.ButtonPressed);
    }

    private void MarkControl(int value)
    {
        if (value is < 0 or > 2) return;
        SetSprite(arrowBtn, value == 0 ? controlSelected : controlImg);
        SetSprite(steeringBtn, value == 1 ? controlSelected : controlImg);
        SetSprite(tiltBtn, value == 2 ? controlSelected : controlImg);
    }

    private void MarkQuality(int value)
    {
        if (value is < 0 or > 2) return;
        SetSprite(lowQualityBtn, value == 0 ? qualitySelected : qualityImg);
        SetSprite(mediumQualityBtn, value == 1 ? qualitySelected : qualityImg);
        SetSprite(highQualityBtn, value == 2 ? qualitySelected : qualityImg);
    }

    // ---- profile -------------------------------------------------------------------------------------------

    public void CheckAvatar()
    {
        int a = PlayerPrefs.GetInt("Avatar");
        var button = At(avatarButtons, a);
        if (button is null) return; // a stored index this scene has no button for: keep the pictures as they are
        SetShown(Child(button, 1), true);
        var sprite = ChildImage(button, 0)?.sprite;
        if (selectAvatar is not null) selectAvatar.sprite = sprite;
        var top = ChildImage(topAvatar, 0);
        if (top is not null) top.sprite = sprite;
    }

    public void SelectAvatar_fun(int avatar)
    {
        var button = At(avatarButtons, avatar);
        if (button is null) return;
        var appear = selectAvatar?.transform.parent?.GetComponent<AppearPop>();
        if (appear is not null) appear.enabled = false;
        foreach (var b in avatarButtons) SetShown(Child(b, 1), false);
        SetShown(Child(button, 1), true);
        var sprite = ChildImage(button, 0)?.sprite;
        var top = ChildImage(topAvatar, 0);
        if (top is not null) top.sprite = sprite;
        if (selectAvatar is not null) selectAvatar.sprite = sprite;
        if (appear is not null) appear.enabled = true;
        PlayerPrefs.SetInt("Avatar", avatar);
        PlaySfx(SoundType.coinsSound);
    }

    /// <summary>Stores the typed name. Control characters are dropped and the name is cut to
    /// <see cref="NameLimit"/> characters; an empty entry stores the empty name.</summary>
    public void Create()
    {
        var name = CleanName(display?.text ?? "");
        if (display is not null && display.text != name) display.text = name;
        if (profileName is not null) profileName.text = name;
        PlayerPrefs.SetString("user_name", name);
    }

    /// <summary>Keeps printable characters only, at most <see cref="NameLimit"/> of them.</summary>
    public static string CleanName(string typed)
    {
        var sb = new StringBuilder(NameLimit);
        foreach (var r in typed.EnumerateRunes())
        {
            if (sb.Length >= NameLimit) break;
            var cat = Rune.GetUnicodeCategory(r);
            if (Rune.IsControl(r) || cat is UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) continue;
            if (sb.Length + r.Utf16SequenceLength > NameLimit) break;
            sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    // ---- links and rewards -------------------------------------------------------------------------------

    /// <summary>This game's page on the store (addresses from the link settings).</summary>
    public void RateUS() => WebLinks.OpenStorePage();

    public void MoreGame() => WebLinks.OpenDeveloperPage();

    public void RewardedVideo(int i)
    {
        AdShowRewarded(i);
        LogEvent("Watch Video");
    }

    /// <summary>Reward id 1: 500 coins.</summary>
    public void getCash()
    {
        PlayerPrefs.SetInt("totalCoins", PlayerPrefs.GetInt("totalCoins") + 500);
        RefreshCash();
    }

    /// <summary>The daily-rewards popup pays out through here so the balance text follows.</summary>
    public void RefreshCash()
    {
        if (totalCashTxt is not null) totalCashTxt.text = PlayerPrefs.GetInt("totalCoins").ToString(CultureInfo.InvariantCulture);
    }

    // ---- small helpers -----------------------------------------------------------------------------------

    private void SetTitle(string title)
    {
        if (panelName is null) return;
        panelName.text = title;
        SetShown(panelName.gameObject, true);
    }

    private static void SetSprite(GameObject? go, Sprite? sprite)
    {
        var img = go?.GetComponent<Image>();
        if (img is not null) img.sprite = sprite;
    }

    private static GameObject? At(List<GameObject> list, int index)
        => index >= 0 && index < list.Count ? list[index] : null;

    private static Image? ChildImage(GameObject? go, int index) => Child(go, index)?.GetComponent<Image>();
}
