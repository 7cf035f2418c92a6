using HeavyHaul.Frame;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

/// <summary>
/// The gameplay scene's voice-line source. The sound manager outlives scenes, so each gameplay scene hands it
/// its own voice source when the scene starts (the instruction lines and the "right" sound play through it).
/// </summary>
public sealed class SceneVoice : Behaviour
{
    public AudioSource? source;

    public static AudioSource? Current { get; private set; }

    public override void OnEnable() => Current = source ??= GetComponent<AudioSource>();

    public override void Start()
    {
        if (SoundManager.Instance is { } sm) sm.voice_Source = source;
    }
}
