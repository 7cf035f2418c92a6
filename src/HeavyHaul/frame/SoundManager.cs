using HeavyHaul.Platform;

namespace HeavyHaul.Frame;

/// <summary>
/// The game's one audio service. The first manager to start becomes <see cref="Instance"/> and survives
/// every scene load; a manager placed in a later scene removes its whole object when it starts.
///
/// Four sources with fixed roles: music (menu or gameplay track), effects (each new effect replaces the
/// last), horn (the five horns and the refinery pump, held while pressed) and indicator (the indicator tick,
/// the car-wash and gas-pump loops). Volumes are applied by the callers from the stored settings; the
/// manager never reads the preferences itself.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public AudioSource? BgAudioSource;
    public AudioSource? SfxAudioSource;
    public AudioSource? SfxHoronAudioSource;
    public AudioSource? indicatorAudioSource;

    public AudioClip? MainMenuMusic, GamePlayMusic;

    public AudioClip? washClip, uiBackClip, GameSplash, LevelComplete, LevelFailed, ButtonPress, truckStartUp, coinsClip,
        gearChangeClip, levelClip, celebrationClip, attachTruckClip, indicatorClip, leftClip, rightClip, tollPlazaClip,
        brakeClip, modeClip, colorButtonClip, unLockTruckClip, carWashClip, gasClip, panelOpenClip, aiCarHoronClip,
        horonClip1, horonClip2, horonClip3, horonClip4, horonClip5, truckLockClip, reverseClip, notificationClip,
        truckHitClip, cameraChangeClip, connectClip, indiccationClip, footstepClip, oilRefneryClip, carStartClip,
        CountDown, CurrencyItemPurchase, VirtualItemPurchase;

    public float BgMainMenuVolume = 0.4f;
    public float BgGamePlayVolume = 0.4f;
    public float SfxSourceVolume = 1f;

    private static SoundManager? _instance;
    private static Engine? _instanceEngine;

    /// <summary>The surviving manager, or null before one has started (or once it is gone).</summary>
    public static SoundManager? Instance
    {
        get
        {
            // a manager left over from an engine that has since been replaced does not count
            if (_instance is null || !Engine.HasCurrent || _instanceEngine != Engine.Current || !IsAlive(_instance)) return null;
            return _instance;
        }
        private set
        {
            _instance = value;
            _instanceEngine = value is null ? null : Engine.Current;
        }
    }

    public bool SoumdManagerAvailable;

    /// <summary>The voice-line source of the current scene; <see cref="SoundType.rightSound"/> plays its clip.</summary>
    public AudioSource? voice_Source;

    public override void Start()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        SoumdManagerAvailable = true;
        DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (_instance == this) Instance = null;
    }

    /// <summary>Switches the music source to the menu or gameplay track, from its start; other types do nothing.</summary>
    public void PlayMusicLoop(SoundType soundtype)
    {
        AudioClip? clip;
        float volume;
        switch (soundtype)
        {
            case SoundType.GamePlayMusic: clip = GamePlayMusic; volume = BgGamePlayVolume; break;
            case SoundType.MenuMusic: clip = MainMenuMusic; volume = BgMainMenuVolume; break;
            default: return;
        }
        if (BgAudioSource is null) return;
        BgAudioSource.Stop();
        BgAudioSource.clip = clip;
        BgAudioSource.volume = volume;
        BgAudioSource.Play();
    }

    public void PauseMusic() => BgAudioSource?.Pause();
    public void UnPauseMusic() => BgAudioSource?.UnPause();
    public void StopMusic() => BgAudioSource?.Stop();
    public void StopSfx() => SfxAudioSource?.Stop();

    public void ChangeBgVolume(float value)
    {
        if (BgAudioSource is not null) BgAudioSource.volume = value;
    }

    /// <summary>
    /// Plays an effect on the effects source, cutting off the one before. A type without an effect clip
    /// (music, horns, loops, <see cref="SoundType.washSound"/>...) restarts the clip the source already has.
    /// </summary>
    public void PlaySingleSFX(SoundType audioType)
    {
        if (SfxAudioSource is null) return;
        if (TryEffectClip(audioType, out var clip)) SfxAudioSource.clip = clip;
        SfxAudioSource.Play();
    }

    /// <summary>
    /// The clip <see cref="PlaySingleSFX"/> puts on the effects source for a type (an empty field plays nothing);
    /// false for the types that keep the source's current clip.
    /// </summary>
    private bool TryEffectClip(SoundType t, out AudioClip? clip)
    {
        switch (t)
        {
            case SoundType.GameSplash: clip = GameSplash; return true;
            case SoundType.LevelComplete: clip = LevelComplete; return true;
            case SoundType.LevelFailed: clip = LevelFailed; return true;
            case SoundType.ButtonPressed: clip = ButtonPress; return true;
            case SoundType.CountDown: clip = CountDown; return true;
            case SoundType.VirtualItemPurchased: clip = VirtualItemPurchase; return true;
            case SoundType.CurrencyItemPurchase: clip = CurrencyItemPurchase; return true;
            case SoundType.backSound: clip = uiBackClip; return true;
            case SoundType.truckSound: clip = truckStartUp; return true;
            case SoundType.coinsSound: clip = coinsClip; return true;
            case SoundType.gearChangeSound: clip = gearChangeClip; return true;
            case SoundType.levelSound: clip = levelClip; return true;
            case SoundType.CelebrationSound: clip = celebrationClip; return true;
            case SoundType.leftSound: clip = leftClip; return true;
            case SoundType.rightSound: clip = voice_Source?.clip; return true;
            case SoundType.tollPlazaSound: clip = tollPlazaClip; return true;
            case SoundType.brakeSound: clip = brakeClip; return true;
            case SoundType.modeSound: clip = modeClip; return true;
            case SoundType.colorButtonSound: clip = colorButtonClip; return true;
            case SoundType.unLockSound: clip = unLockTruckClip; return true;
            case SoundType.panelOpenSound: clip = panelOpenClip; return true;
            case SoundType.aiCarSound: clip = aiCarHoronClip; return true;
            case SoundType.truckLockSound: clip = truckLockClip; return true;
            case SoundType.notificationSound: clip = notificationClip; return true;
            case SoundType.truckHitSound: clip = truckHitClip; return true;
            case SoundType.cameraChangeSound: clip = cameraChangeClip; return true;
            case SoundType.connectSound: clip = connectClip; return true;
            case SoundType.indicationSound: clip = indiccationClip; return true;
            case SoundType.footstep: clip = footstepClip; return true;
            case SoundType.carSound: clip = carStartClip; return true;
            default: clip = null; return false;
        }
    }

    /// <summary>Indicator tick, car-wash or gas-pump loop on the indicator source; other types restart its clip.</summary>
    public void PlayIndicatorSFX(SoundType audioType)
    {
        if (indicatorAudioSource is null) return;
        switch (audioType)
        {
            case SoundType.indicatorSound: indicatorAudioSource.clip = indicatorClip; break;
            case SoundType.carwashSound: indicatorAudioSource.clip = carWashClip; break;
            case SoundType.gasPumpSound: indicatorAudioSource.clip = gasClip; break;
        }
        indicatorAudioSource.Play();
    }

    /// <summary>A horn or the refinery pump on the horn source; other types restart its clip.</summary>
    public void PlayHoronSFX(SoundType audioType)
    {
        if (SfxHoronAudioSource is null) return;
        switch (audioType)
        {
            case SoundType.horonSound1: SfxHoronAudioSource.clip = horonClip1; break;
            case SoundType.horonSound2: SfxHoronAudioSource.clip = horonClip2; break;
            case SoundType.horonSound3: SfxHoronAudioSource.clip = horonClip3; break;
            case SoundType.horonSound4: SfxHoronAudioSource.clip = horonClip4; break;
            case SoundType.horonSound5: SfxHoronAudioSource.clip = horonClip5; break;
            case SoundType.oilRefnerySound: SfxHoronAudioSource.clip = oilRefneryClip; break;
        }
        SfxHoronAudioSource.Play();
    }

    public void StopHoron() => SfxHoronAudioSource?.Stop();
    public void StopIndicator() => indicatorAudioSource?.Stop();

    /// <summary>Effects and indicator volume; the horn keeps the volume it was given at the level start.</summary>
    public void ChangeSfxVolume(float value)
    {
        if (SfxAudioSource is not null) SfxAudioSource.volume = value;
        if (indicatorAudioSource is not null) indicatorAudioSource.volume = value;
    }
}
