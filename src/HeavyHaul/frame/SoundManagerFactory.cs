using System.Reflection;
using HeavyHaul.Platform;

namespace HeavyHaul.Frame;

/// <summary>
/// Builds the sound manager's object for a scene: the manager, its four sources and every clip, each
/// loaded from assets/sounds/&lt;clip field name&gt;.wav. A missing file is named in the log and leaves its
/// clip empty (that sound plays nothing).
/// </summary>
public static class SoundManagerFactory
{
    /// <summary>The manager's clip fields in declaration order (each one has a WAV file of the same name).</summary>
    public static readonly FieldInfo[] ClipFields = typeof(SoundManager)
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(f => f.FieldType == typeof(AudioClip))
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    public static GameObject Create(string name = "SoundManager", Transform? parent = null)
    {
        var go = new GameObject(name, parent);

        var music = go.AddComponent<AudioSource>();
        music.loop = true;
        music.volume = 0.4f;

        var sfx = go.AddComponent<AudioSource>();
        sfx.loop = false;

        var horn = go.AddComponent<AudioSource>();
        // a horn sounds for as long as its button is held; the pump sound until the filling ends
        horn.loop = true;

        var indicator = go.AddComponent<AudioSource>();
        // the indicator tick and the wash and pump loops run until they are stopped
        indicator.loop = true;

        var sm = go.AddComponent<SoundManager>();
        sm.BgAudioSource = music;
        sm.SfxAudioSource = sfx;
        sm.SfxHoronAudioSource = horn;
        sm.indicatorAudioSource = indicator;
        foreach (var f in ClipFields) f.SetValue(sm, ClipLoader.LoadSound(f.Name));
        return go;
    }
}
