namespace HeavyHaul.Platform;

/// <summary>
/// Plays one clip at a time through the engine's audio device. Playing restarts from the start of the clip.
/// State (playing, time) is kept here so it is the same with a real or a silent device.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    public AudioClip? clip;
    public bool playOnAwake;
    public bool mute;
    /// <summary>0 = flat (2D), 1 = positioned in the world.</summary>
    public float spatialBlend;
    public bool isPlaying { get; internal set; }
    public bool isPaused { get; internal set; }
    /// <summary>Seconds into the clip.</summary>
    public float time { get; internal set; }
    /// <summary>The clip the device is playing for this source (a one-shot may differ from <see cref="clip"/>).</summary>
    public AudioClip? playingClip { get; internal set; }
    /// <summary>Device-side handle.</summary>
    internal object? voice;

    public float volume { get => _volume; set { if (!float.IsFinite(value)) return; _volume = Math.Clamp(value, 0f, 1f); Device?.Update(this); } }
    public float pitch { get => _pitch; set { _pitch = value; Device?.Update(this); } }
    public bool loop { get => _loop; set { _loop = value; Device?.Update(this); } }

    private static IAudioDevice? Device => AudioSystem.Current?.device;

    public void Play()
    {
        if (clip is null) { isPlaying = false; return; }
        playingClip = clip;
        time = 0;
        isPlaying = true;
        isPaused = false;
        AudioSystem.Current?.Track(this);
        Device?.Play(this);
    }

    public void PlayOneShot(AudioClip? oneShot)
    {
        if (oneShot is null) return;
        var keep = clip;
        clip = oneShot;
        Play();
        clip = keep;
    }

    public void Stop()
    {
        if (!isPlaying && !isPaused) return;
        isPlaying = false;
        isPaused = false;
        time = 0;
        Device?.Stop(this);
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
        Device?.Pause(this);
    }

    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        isPlaying = true;
        Device?.Resume(this);
    }

    internal override void OnLive()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    internal override void OnUnlive()
    {
        if (isPlaying || isPaused) { isPlaying = false; isPaused = false; Device?.Stop(this); }
    }

    /// <summary>Advances the clip position by real playback time; a non-looping clip ends by itself.</summary>
    internal void Advance(float dt)
    {
        if (!isPlaying || playingClip is null) return;
        time += dt * MathF.Abs(_pitch);
        if (time >= playingClip.length)
        {
            if (_loop && playingClip.length > 0) time %= playingClip.length;
            else { isPlaying = false; time = 0; }
        }
    }
}

/// <summary>Keeps the playing sources' clocks and owns the device.</summary>
public sealed class AudioSystem : IEngineSystem
{
    public static AudioSystem? Current { get; private set; }
    public readonly IAudioDevice device;
    private readonly List<AudioSource> _playing = new();
    private bool _paused;

    public AudioSystem(IAudioDevice device)
    {
        this.device = device;
        Current = this;
    }

    internal void Track(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
    }

    /// <summary>Window focus lost: pause every sound; regained: resume.</summary>
    public void SetPaused(bool paused)
    {
        _paused = paused;
        device.SetGlobalPause(paused);
    }

    public void AfterUpdate(float dt)
    {
        if (_paused) return;
        float real = Time.unscaledDeltaTime;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.destroyed || !s.isPlaying && !s.isPaused) { _playing.RemoveAt(i); continue; }
            s.Advance(real);
        }
    }
}

/// <summary>No sound card: same state, no output.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Update(AudioSource source) { }
    public void SetGlobalPause(bool paused) { }
}
