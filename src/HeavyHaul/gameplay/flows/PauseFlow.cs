/*
 * Halts and restarts play for driving and for flying, and keeps the player's volume and control
 * choices. Each pause method has its own resume, which brings the panel down and returns the time
 * scale to 1. The slider handlers save a value under a PlayerPrefs key and pass it to
 * SoundManager, while SetVolume goes the other way and puts the stored values back on the panel.
 */
using HeavyHaul.Ads;
using HeavyHaul.Frame;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>Pause and resume (driving and flying) and the in-game settings: volumes and control scheme.</summary>
internal sealed class PauseFlow : GameplayFlow
{
    public PauseFlow(GamePlayManager gm) : base(gm) { }

    internal void Pause()
    {
        Show(gm.pausePanel);
        Hide(gm.controllerButtons);
        Hide(gm.mainCanves);
        admanager.Current?.ShowGenericVideoAd();
        var v = ActiveVehicle;
        if (v is not null) v.engineRunning = false;
        // Resume tests the same flag, so the beep returns only if isGear is still set then.
        if (gm.isGear) Hide(gm.reverseBeep);
        Analytics.LogEvent(AnalyticsEvents.GamePause);
        Time.timeScale = 0f;
    }

    internal void Resume()
    {
        Time.timeScale = 1f;
        Hide(gm.pausePanel);
        Show(gm.controllerButtons);
        Show(gm.mainCanves);
        if (gm.isGear) Show(gm.reverseBeep);
        var v = ActiveVehicle;
        if (v is not null) v.engineRunning = true;
        Analytics.LogEvent(AnalyticsEvents.GameResume);
    }

    internal void PauseHeli()
    {
        Show(gm.pauseHeliPanel);
        Hide(gm.helliSound);
        admanager.Current?.ShowGenericVideoAd();
        // Flight slows to a thousandth instead of stopping: one real second advances game time by
        // 0.001 s.
        Time.timeScale = 0.001f;
    }

    internal void ReSumeHeli()
    {
        Hide(gm.pauseHeliPanel);
        Show(gm.helliSound);
        Time.timeScale = 1f;
    }

    /// <summary>The music volume slider.</summary>
    internal void Sound()
    {
        gm.sliderValue = gm.soundSlider?.value ?? 0f;
        PlayerPrefs.SetFloat("BGValue", gm.sliderValue);
        SoundManager.Instance?.ChangeBgVolume(gm.sliderValue);
        gm.soundSlider?.SetValueWithoutNotify(gm.sliderValue);
    }

    /// <summary>The effects volume slider.</summary>
    internal void Music()
    {
        gm.musicValue = gm.musicSlider?.value ?? 0f;
        // Despite its name, this key holds the effects volume; the music volume is stored under
        // "BGValue".
        PlayerPrefs.SetFloat("MusicValue", gm.musicValue);
        SoundManager.Instance?.ChangeSfxVolume(gm.musicValue);
        gm.musicSlider?.SetValueWithoutNotify(gm.musicValue);
    }

    /// <summary>Chooses the control scheme: 0 arrow buttons, 1 steering wheel, 2 tilt. Any value is stored.</summary>
    internal void Control(int value)
    {
        ApplyScheme(value);
        PlayerPrefs.SetInt("Control", value);
        SoundManager.Instance?.PlaySingleSFX(SoundType.ButtonPressed);
    }

    internal void ApplyScheme(int value)
    {
        // An unknown scheme leaves both the buttons and the vehicles as they were.
        if (value is < 0 or > 2) return;
        // The index is the scheme number cast to ControlScheme below, so the order matters: value
        // 1 marks steeringBtn and unmarks the other two.
        var buttons = new[] { gm.arrowBtn, gm.steeringBtn, gm.tiltBtn };
        for (int i = 0; i < 3; i++)
        {
            var img = ImageOf(buttons[i]);
            if (img is not null) img.sprite = i == value ? gm.selectControl : gm.unSelectControl;
        }
        Vehicles.SetControlScheme((ControlScheme)value);
    }

    /// <summary>Shows the stored settings on the pause panel (without treating it as a slider move).</summary>
    internal void SetVolume()
    {
        gm.musicSlider?.SetValueWithoutNotify(PlayerPrefs.GetFloat("MusicValue"));
        gm.soundSlider?.SetValueWithoutNotify(PlayerPrefs.GetFloat("BGValue"));
        ApplyScheme(PlayerPrefs.GetInt("Control"));
    }
}
