using System.Numerics;
using HeavyHaul.Platform;
using Raylib_cs;
using Transform = HeavyHaul.Platform.Transform;

namespace HeavyHaul.Desktop.Devices;

/// <summary>
/// Plays the game's audio sources through raylib. Each clip file is loaded once; each source gets a voice of
/// its own that shares the clip's samples, so one clip can sound from several sources at once. Looping clips
/// are restarted when they run out (checked every frame), and sources in the world are quieter with distance
/// from the listener (the main camera) and panned to its side.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public Sound sound;
        public string path = "";
        public AudioSource source = null!;
        /// <summary>Paused by the focus loss: resume when focus is back.</summary>
        public bool heldByFocus;
        /// <summary>Asked to play while the focus was away: start when it is back.</summary>
        public bool startOnFocus;
    }

    private readonly Dictionary<string, Sound?> _clips = new(StringComparer.Ordinal);
    private readonly List<Voice> _voices = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private bool _globalPause;

    public bool IsAvailable { get; }
    /// <summary>Voices in use and clip files loaded (for the frame summary).</summary>
    public int VoiceCount => _voices.Count;
    public int ClipCount => _clips.Count(c => c.Value is not null);
    public int PlayingCount => _voices.Count(v => Raylib.IsSoundPlaying(v.sound));

    private RaylibAudioDevice(bool available) => IsAvailable = available;

    /// <summary>Opens the sound card; without one the game runs silently and says so once.</summary>
    public static IAudioDevice Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeQuiet.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice(true);
        Console.Error.WriteLine("no sound device: running silently");
        return new SilentAudioDevice();
    }

    private Sound? Clip(AudioClip clip)
    {
        var path = Resolve(clip.path);
        if (_clips.TryGetValue(path, out var s)) return s;
        Sound? loaded = null;
        if (File.Exists(path))
        {
            var snd = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(snd)) loaded = snd;
        }
        if (loaded is null && _warned.Add(path))
            Console.Error.WriteLine($"warning: sound '{clip.name}' could not be loaded from {path}; it plays silently");
        _clips[path] = loaded;
        return loaded;
    }

    private static string Resolve(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || File.Exists(path)) return path ?? "";
        var inAssets = GamePaths.Asset(path);
        return File.Exists(inAssets) ? inAssets : path;
    }

    private Voice? VoiceFor(AudioSource source, bool create)
    {
        var clip = source.playingClip ?? source.clip;
        if (clip is null) return null;
        var v = source.voice as Voice;
        var path = Resolve(clip.path);
        if (v is not null && v.path == path) return v;
        if (!create) return v;
        if (v is not null) Release(v);
        var snd = Clip(clip);
        if (snd is null) { source.voice = null; return null; }
        v = new Voice { sound = Raylib.LoadSoundAlias(snd.Value), path = path, source = source };
        source.voice = v;
        _voices.Add(v);
        return v;
    }

    private void Release(Voice v)
    {
        Raylib.StopSound(v.sound);
        Raylib.UnloadSoundAlias(v.sound);
        _voices.Remove(v);
        if (v.source.voice == v) v.source.voice = null;
    }

    public void Play(AudioSource source)
    {
        var v = VoiceFor(source, create: true);
        if (v is null) return;
        Apply(v, listener: null);
        Raylib.StopSound(v.sound);
        v.heldByFocus = false;
        v.startOnFocus = _globalPause;
        if (!_globalPause) Raylib.PlaySound(v.sound);
    }

    public void Stop(AudioSource source)
    {
        if (source.voice is Voice v) { Raylib.StopSound(v.sound); v.heldByFocus = v.startOnFocus = false; }
    }

    public void Pause(AudioSource source)
    {
        if (source.voice is Voice v) { Raylib.PauseSound(v.sound); v.heldByFocus = v.startOnFocus = false; }
    }

    public void Resume(AudioSource source)
    {
        if (source.voice is not Voice v) return;
        if (_globalPause) { v.heldByFocus = true; return; }
        Raylib.ResumeSound(v.sound);
    }

    public void Update(AudioSource source)
    {
        if (source.voice is Voice v) Apply(v, listener: null);
    }

    public void SetGlobalPause(bool paused)
    {
        if (paused == _globalPause) return;
        _globalPause = paused;
        foreach (var v in _voices)
        {
            if (paused)
            {
                if (Raylib.IsSoundPlaying(v.sound)) { Raylib.PauseSound(v.sound); v.heldByFocus = true; }
            }
            else
            {
                if (v.startOnFocus && v.source.isPlaying) Raylib.PlaySound(v.sound);
                else if (v.heldByFocus && v.source.isPlaying) Raylib.ResumeSound(v.sound);
                v.heldByFocus = v.startOnFocus = false;
            }
        }
    }

    /// <summary>Once per frame: restarts loops that ran out, follows the listener, frees voices of removed sources.</summary>
    public void Tick(Transform? listener)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var s = v.source;
            if (!EngineObject.IsAlive(s)) { Release(v); continue; }
            if (_globalPause) continue;
            if (s.isPlaying)
            {
                Apply(v, listener);
                if (s.loop && !Raylib.IsSoundPlaying(v.sound)) Raylib.PlaySound(v.sound);
            }
        }
    }

    private static void Apply(Voice v, Transform? listener)
    {
        var s = v.source;
        float volume = s.mute ? 0f : s.volume;
        float pan = 0.5f;
        if (s.spatialBlend > 0f && listener is not null && EngineObject.IsAlive(listener))
        {
            var d = s.transform.position - listener.position;
            float dist = d.Length();
            // full volume within 8 m, then falling off with distance
            float att = 8f / MathF.Max(dist, 8f);
            volume *= 1f + (att - 1f) * s.spatialBlend;
            if (dist > 0.01f)
            {
                float side = Vector3.Dot(d / dist, listener.right);
                // raylib's pan runs from 1 (left) to 0 (right)
                pan = 0.5f - 0.35f * side * s.spatialBlend;
            }
        }
        Raylib.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(v.sound, Math.Clamp(MathF.Abs(s.pitch), 0.05f, 4f));
        Raylib.SetSoundPan(v.sound, Math.Clamp(pan, 0f, 1f));
    }

    public void Dispose()
    {
        foreach (var v in _voices.ToArray()) Release(v);
        foreach (var s in _clips.Values) if (s is { } snd) Raylib.UnloadSound(snd);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
