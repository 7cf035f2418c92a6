namespace HeavyHaul.Platform;

/// <summary>A sound asset by file path (WAV in assets/sounds) and its length in seconds.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly string path;
    public readonly float length;
    public AudioClip(string name, string path, float length) { this.name = name; this.path = path; this.length = length; }
    public override string ToString() => $"AudioClip({name})";
}

/// <summary>
/// What the game needs of a sound card. The desktop host plays through raylib; tests use the silent device,
/// which keeps the same state and lets the clock run the clip out.
/// </summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    /// <summary>Starts (or restarts) a voice for the source.</summary>
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    /// <summary>Volume, pitch or loop changed while playing.</summary>
    void Update(AudioSource source);
    /// <summary>Pauses or resumes everything (the window lost or got focus).</summary>
    void SetGlobalPause(bool paused);
}
