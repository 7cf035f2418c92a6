using System.Collections;
using HeavyHaul.Frame;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Guidance;

/// <summary>A call without arguments, made when a clip has finished.</summary>
public delegate void AudioCallback();

/// <summary>
/// A short scripted conversation, shown line by line each time its object is shown. In the opening level (the
/// first job of the oil-tanker and car-transport campaigns) every line is voiced, the two speakers take turns
/// in two speech panels (the second panel speaks lines 0 and 2, this object's own panel lines 1 and 3), the
/// cut-scene cuts to the two of them talking, and after the fourth line the driver turns round and walks back to
/// his truck. Elsewhere a line stays 1.5 s and nothing is spoken.
/// </summary>
public sealed class Dialog : Behaviour
{
    // the lines, in order
    public string[] dialogText = Array.Empty<string>();
    // the voice clip of each line (same index)
    public AudioClip?[] voice = Array.Empty<AudioClip?>();
    // per line, an object whose audio source speaks that line when it is shown
    public GameObject?[] SoundVoice = Array.Empty<GameObject?>();
    // where the current line is written
    public Text? playText;
    // how long the current line stays, seconds
    public float mytime;
    // index of the current line
    public int managerCurrentClip;
    // receives the current line's clip
    public AudioSource? ManagerAudioSource;

    /// <summary>Seconds a line stays beyond its voice (and the whole time of an unvoiced line).</summary>
    public const float LinePause = 1.5f;
    /// <summary>Speed of the driver's dolly cart on his way back from the office (he walks the track backwards).</summary>
    public const float WalkBackSpeed = -2.5f;

    private static readonly WaitForSeconds Pause = new(LinePause);

    private static GamePlayManager? Gm => GamePlayManager.Instance;

    /// <summary>True in the first job of the oil-tanker and car-transport campaigns.</summary>
    private static bool OpeningLevel(GamePlayManager gm) => gm.modeID is 0 or 1 && gm.levelID == 0;

    public override void OnEnable()
    {
        // the opening walk was skipped (or is over) before the talk came: there is no one left to talk to
        if (Gm is { } gm && OpeningLevel(gm) && gm.skipButton is { } skip && !skip.activeSelf)
        {
            Hide(gameObject);
            return;
        }
        StartCoroutine(DialogPlay());
    }

    /// <summary>Sets up line <see cref="managerCurrentClip"/>: its words, how long it stays, and in the opening
    /// level its voice.</summary>
    public void AudioCompleted()
    {
        var gm = Gm;
        int k = managerCurrentClip;
        if (playText is not null && k >= 0 && k < dialogText.Length) playText.text = dialogText[k];
        if (gm is not null && OpeningLevel(gm))
        {
            var clip = k >= 0 && k < voice.Length ? voice[k] : null;
            mytime = (clip?.length ?? 0f) + LinePause;
            if (ManagerAudioSource is not null) ManagerAudioSource.clip = clip;
            var speaker = k >= 0 && k < SoundVoice.Length ? SoundVoice[k] : null;
            // shown again, the line's voice starts from its beginning
            if (speaker is not null && speaker.activeSelf) Hide(speaker);
            Show(speaker);
        }
        else
        {
            mytime = LinePause;
        }
    }

    /// <summary>The conversation, from its first line, each time the object is shown.</summary>
    public IEnumerator DialogPlay()
    {
        for (int i = 0; i < dialogText.Length; i++)
        {
            var gm = Gm;
            managerCurrentClip = i;
            AudioCompleted();
            if (gm is not null && gm.levelID == 0) Turn(gm, i);
            if (i == 0 && gm is not null && OpeningLevel(gm)) CutToTalk(gm);
            yield return new WaitForSeconds(mytime);
            if (i < 3 || gm is null) continue;
            if (gm.modeID is 0 or 1 && gm.levelID == 1 || gm.levelID is 3 or 6 or 7)
            {
                Hide(gameObject);
            }
            else if (OpeningLevel(gm))
            {
                yield return Pause;
                OpeningHandOver(gm);
            }
        }
    }

    /// <summary>Whose turn it is: lines 0 and 2 in the second panel (this panel stays up, blank), lines 1 and 3
    /// in this one (the second panel goes).</summary>
    private void Turn(GamePlayManager gm, int i)
    {
        var own = gameObject;
        var second = gm.dialogPanel2;
        var ownFace = own.GetComponent<Image>();
        var ownText = Child(own, 0)?.GetComponent<Text>();
        if (i is 0 or 2)
        {
            Show(second);
            if (Child(second, 0)?.GetComponent<Text>() is { } t) t.text = playText?.text ?? "";
            if (ownFace is not null) ownFace.enabled = false;
            if (ownText is not null) ownText.enabled = false;
        }
        else if (i is 1 or 3)
        {
            if (ownFace is not null) ownFace.enabled = true;
            if (ownText is not null) ownText.enabled = true;
            Hide(second);
        }
    }

    /// <summary>The talk starts: the cut-scene cuts to the two speakers (the camera the hand-over puts away).</summary>
    private static void CutToTalk(GamePlayManager gm)
    {
        var h = gm.Holder;
        Show(gm.modeID == 0 ? h?.vcamera2 : h?.vCamera1);
    }

    /// <summary>After the last line: the driver turns round and walks back along his track to the truck, the
    /// truck's mark appears, and the cut-scene camera follows him.</summary>
    private void OpeningHandOver(GamePlayManager gm)
    {
        var h = gm.Holder;
        var driver = h?.driver;
        GamePlayManager.AnimTrigger(driver, "walk");
        if (driver?.transform.parent?.gameObject.GetComponent<DollyCart>() is { } cart) cart.speed = WalkBackSpeed;
        if (driver is not null) driver.transform.localRotation = Mathf.Euler(0f, 180f, 0f);
        Show(h?.target);
        if (gm.modeID == 0)
        {
            Show(Child(h?.officeCutScene, 1));
            Hide(h?.vcamera2);
        }
        else
        {
            Hide(h?.vCamera1);
            Show(h?.vcamera2);
        }
        Hide(gameObject);
    }

    /// <summary>Plays <paramref name="clip"/> once on <paramref name="audio"/> and calls back when it has had
    /// its length of game time.</summary>
    public void PlaySoundWithCallback(AudioSource? audio, AudioClip? clip, AudioCallback? callback)
    {
        if (audio is not null && clip is not null) audio.PlayOneShot(clip);
        StartCoroutine(DelayedCallback(clip?.length ?? 0f, callback));
    }

    public IEnumerator DelayedCallback(float time, AudioCallback? callback)
    {
        yield return new WaitForSeconds(time);
        mytime = time;
        callback?.Invoke();
    }
}
