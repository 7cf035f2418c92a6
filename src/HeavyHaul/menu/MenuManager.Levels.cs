/*
 * Leads the player from mode choice through level choice to the garage, storing each pick in
 * PlayerPrefs. Modes opens the mode panel, SelectModes opens a level panel after refreshing its
 * locks, and a level button ends in PickLevel, which hands over to Garage. Mode 2 has no level
 * panel and goes straight to the loading panel. Opening a panel also sets backCount, which Back
 * switches on, so the visible panel and that number must change together.
 */
using System.Globalization;
using HeavyHaul.Frame;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Menu;

/// <summary>Mode selection and the two level panels.</summary>
public sealed partial class MenuManager
{
    public GameObject? oilTankerPanel, carTransportPanel;
    /// <summary>Level buttons per mode, index = level; children 1 and 2 form the locked look.</summary>
    public List<GameObject> oilTankerLevels = new();
    public List<GameObject> carTransportLevels = new();
    /// <summary>The level panel of the mode last picked; Back from the garage returns to it.</summary>
    public GameObject? tmpPanel;
    /// <summary>Unlock counter of the mode whose level panel was opened last.</summary>
    public int levelID;
    public GameObject? loadingPanel;

    public void Modes()
    {
        AdShowInterstitial();
        SetShown(modePanel, true);
        SetShown(menuPanel, false);
        SetShown(garagePanel, false);
        SetTitle("MODES");
        SetShown(settingButton, false);
        SetShown(profileImage, false);
        SetShown(backButton, true);
        // Puts the owned, applied paint and rim back on the current truck, so a colour merely
        // tried on does not stay.
        GetCarColors();
        GetCarRims();
        backCount = 5;
        PlaySfx(SoundType.coinsSound);
        LogEvent("Mode-Selected");
    }

    public void SelectModes(int value)
    {
        switch (value)
        {
            case 0:
                SetShown(modePanel, false);
                SetShown(oilTankerPanel, true);
                tmpPanel = oilTankerPanel;
                SetTitle("LEVEL SELECTION");
                LevelsOilTankerLock();
                backCount = 6;
                PlayerPrefs.SetInt("ModeID", 0);
                LogEvent("OilTankerMode-Selected");
                break;
            case 1:
                SetShown(modePanel, false);
                SetShown(carTransportPanel, true);
                SetTitle("LEVEL SELECTION");
                tmpPanel = carTransportPanel;
                LevelsCarTransportLock();
                backCount = 6;
                PlayerPrefs.SetInt("ModeID", 1);
                LogEvent("CarTransportMode-Selected");
                break;
            // Leaves backCount and tmpPanel as they were, since the loading panel follows instead
            // of a level panel.
            case 2:
                SetShown(modePanel, false);
                PlayerPrefs.SetInt("LoadScene", 1);
                SetShown(loadingPanel, true);
                PlayerPrefs.SetInt("ModeID", 2);
                LogEvent("MobileMode-Selected");
                break;
        }
        PlaySfx(SoundType.VirtualItemPurchased);
    }

    public void LevelsOilTankerLock() => RefreshLocks("OilTanker", oilTankerLevels);

    public void LevelsCarTransportLock() => RefreshLocks("CarTransport", carTransportLevels);

    /// <summary>Turns buttons 0..counter into playable ones and highlights the highest unlocked level.</summary>
    private void RefreshLocks(string counterKey, List<GameObject> levels)
    {
        levelID = PlayerPrefs.GetInt(counterKey);
        // Clamps to the list: counter 3 with 10 buttons gives 3, counter 12 gives 9, and an empty
        // list gives -1, so the loop is skipped.
        int last = Math.Min(levelID, levels.Count - 1);
        // Works one way: buttons above the counter are not locked here but keep the look and state
        // they already have.
        for (int i = 0; i <= last; i++)
        {
            var b = levels[i];
            SetShown(Child(b, 2), false);
            SetShown(Child(b, 1), false);
            SetHighlight(b, false);
            var button = b.GetComponent<Button>();
            if (button is not null) button.interactable = true;
        }
        // Unlike the loop bound, levelID is not clamped, so this check keeps a counter beyond the
        // list from being used as an index.
        if (levelID >= 0 && levelID < levels.Count) SetHighlight(levels[levelID], true);
    }

    public void LevelSelectionOilTanker(int value)
        => PickLevel(value, oilTankerLevels, oilTankerPanel, "OilTankerLevel-Selected");

    public void LevelSelectionCarTransport(int value)
        => PickLevel(value, carTransportLevels, carTransportPanel, "CarTransportLevel-Selected");

    private void PickLevel(int value, List<GameObject> levels, GameObject? panel, string eventName)
    {
        // The stored "levelID" is the level picked, whereas the field levelID holds the unlock
        // counter; do not swap them.
        PlayerPrefs.SetInt("levelID", value);
        foreach (var b in levels) SetHighlight(b, false);
        if (value >= 0 && value < levels.Count) SetHighlight(levels[value], true);
        PlayerPrefs.SetInt("LoadScene", 1);
        SetShown(panel, false);
        // Sets backCount to 4, so Back then reopens tmpPanel, the level panel just hidden.
        Garage();
        AdShowInterstitial();
        PlaySfx(SoundType.levelSound);
        // the suffix is the mode's unlock counter loaded with the panel, not the level picked
        LogEvent(eventName + levelID.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetHighlight(GameObject b, bool on)
    {
        var h = b.GetComponent<HighlightPulse>();
        if (h is not null) h.enabled = on;
    }
}
