using System.Collections;
using HeavyHaul.Ads;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

// Pause and resume, the in-game settings (volumes, control scheme), the end of a level and leaving it.
public sealed partial class GamePlayManager
{
    /// <summary>Coins paid for every completed level.</summary>
    public const int LevelReward = 700;

    public void Pause()
    {
        Show(pausePanel);
        Hide(controllerButtons);
        Hide(mainCanves);
        admanager.Current?.ShowGenericVideoAd();
        var v = ActiveVehicle;
        if (v is not null) v.engineRunning = false;
        if (isGear) Hide(reverseBeep);
        Analytics.LogEvent(AnalyticsEvents.GamePause);
        Time.timeScale = 0f;
    }

    public void Resume()
    {
        Time.timeScale = 1f;
        Hide(pausePanel);
        Show(controllerButtons);
        Show(mainCanves);
        if (isGear) Show(reverseBeep);
        var v = ActiveVehicle;
        if (v is not null) v.engineRunning = true;
        Analytics.LogEvent(AnalyticsEvents.GameResume);
    }

    public void PauseHeli()
    {
        Show(pauseHeliPanel);
        Hide(helliSound);
        admanager.Current?.ShowGenericVideoAd();
        Time.timeScale = 0.001f;
    }

    public void ReSumeHeli()
    {
        Hide(pauseHeliPanel);
        Show(helliSound);
        Time.timeScale = 1f;
    }

    /// <summary>The music volume slider.</summary>
    public void Sound()
    {
        sliderValue = soundSlider?.value ?? 0f;
        PlayerPrefs.SetFloat("BGValue", sliderValue);
        SoundManager.Instance?.ChangeBgVolume(sliderValue);
        soundSlider?.SetValueWithoutNotify(sliderValue);
    }

    /// <summary>The effects volume slider.</summary>
    public void Music()
    {
        musicValue = musicSlider?.value ?? 0f;
        PlayerPrefs.SetFloat("MusicValue", musicValue);
        SoundManager.Instance?.ChangeSfxVolume(musicValue);
        musicSlider?.SetValueWithoutNotify(musicValue);
    }

    /// <summary>Chooses the control scheme: 0 arrow buttons, 1 steering wheel, 2 tilt. Any value is stored.</summary>
    public void Control(int value)
    {
        ApplyScheme(value);
        PlayerPrefs.SetInt("Control", value);
        SoundManager.Instance?.PlaySingleSFX(SoundType.ButtonPressed);
    }

    private void ApplyScheme(int value)
    {
        if (value is < 0 or > 2) return;
        var buttons = new[] { arrowBtn, steeringBtn, tiltBtn };
        for (int i = 0; i < 3; i++)
        {
            var img = ImageOf(buttons[i]);
            if (img is not null) img.sprite = i == value ? selectControl : unSelectControl;
        }
        Vehicles.SetControlScheme((ControlScheme)value);
    }

    /// <summary>Shows the stored settings on the pause panel (without treating it as a slider move).</summary>
    public void SetVolume()
    {
        musicSlider?.SetValueWithoutNotify(PlayerPrefs.GetFloat("MusicValue"));
        soundSlider?.SetValueWithoutNotify(PlayerPrefs.GetFloat("BGValue"));
        ApplyScheme(PlayerPrefs.GetInt("Control"));
    }

    /// <summary>
    /// The end of a level, run by whoever noticed the job is done (on itself): 1 s, congratulations,
    /// 2.5 s, the completion sound, then the reward and the unlock.
    /// </summary>
    public IEnumerator CongratsPanel_Cal()
    {
        yield return new WaitForSeconds(1f);
        Show(congratsPanel);
        yield return new WaitForSeconds(2.5f);
        SoundManager.Instance?.PlaySingleSFX(SoundType.LevelComplete);
        LevelComplete();
        // the congratulations panel's own animation opens the completion panel (AnimatorHandler.CompletePanel_Cal)
    }

    /// <summary>Pays the level reward and unlocks the next level of the mode (never beyond the mode's last level, never relocking).</summary>
    public void LevelComplete()
    {
        if (modeID is 0 or 1)
        {
            LevelProgress.OnLevelCompleted(modeID, levelID);
            Debug.LogDev("LEVEL ID" + LevelProgress.Unlocked(modeID));
        }
        Analytics.LogEvent(AnalyticsEvents.CompleteLevel(levelID, modeID));
        PlayerPrefs.SetInt("totalCoins", PlayerPrefs.GetInt("totalCoins") + LevelReward);
    }

    public void Next()
    {
        int stored = PlayerPrefs.GetInt("levelID");
        if (stored > 11 && modeID == 0 || stored > 8 && modeID == 1)
        {
            Home();
            return;
        }
        PlayerPrefs.SetInt("levelID", stored + 1);
        Hide(completePanel);
        PlayerPrefs.SetInt("LoadScene", 1);
        Show(loadingPanel);
    }

    public void Home()
    {
        PlayerPrefs.SetInt("LoadScene", 0);
        Show(loadingPanel);
        Time.timeScale = 1f;
        Analytics.LogEvent(AnalyticsEvents.GamePlayToGarage);
    }

    public void Restart()
    {
        PlayerPrefs.SetInt("LoadScene", 1);
        Show(loadingPanel);
        Time.timeScale = 1f;
        Analytics.LogEvent(AnalyticsEvents.GamePlayRestart);
    }
}
