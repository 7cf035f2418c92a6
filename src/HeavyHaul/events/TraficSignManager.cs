using System.Collections;
using HeavyHaul.Frame;
using HeavyHaul.Platform;

namespace HeavyHaul.Events;

/// <summary>Names for some of the road-sign notice numbers; the number is the index into the sign table.</summary>
public enum TrafficSign
{
    Left = 0,
    Right = 1,
    animals = 2,
    TollPlaza = 3,
    Tunnel = 4,
    Accident = 5,
    RoadCurve = 6,
    raining = 7,
    office = 8,
    ready = 9,
    order = 10,
    Destination = 11,
    stopRaining = 12,
    roadAccident = 13,
    exitRight = 29,
    exitLeft = 30,
    truckWash = 31,
}

/// <summary>One row of the sign table: a picture, a message and an optional spoken line.</summary>
[Serializable]
public sealed class Sign
{
    /// <summary>The row's name for people editing the table; look-up is by index only.</summary>
    public TrafficSign traficSign;
    public Sprite? signSprite;
    /// <summary>The same picture in the colour-blind palette.</summary>
    public Sprite? safeSprite;
    public string msg = "";
    public AudioClip? voice;
}

/// <summary>
/// Shows a road-sign notice by number: picture and message for 3 s of game time, with its voice line if
/// the row has one. Notices don't queue: a second one replaces picture and text at once, and the first
/// one's timer still hides the panel.
/// </summary>
public sealed class TraficSignManager : Behaviour
{
    public static TraficSignManager? instance;

    public GameObject? SignImageContainer;
    public Image? SignboardImage;
    public Text? msgText;
    public Sign[] signImage = Array.Empty<Sign>();

    private static readonly WaitForSeconds NoticeTime = new(3f);

    public override void OnEnable() => instance = this;

    public void ShowSigh(int a)
    {
        if ((uint)a >= (uint)signImage.Length)
        {
            // a number outside the table is a content mistake: say so, show nothing
            Debug.LogWarning($"road sign {a} is not in the sign table ({signImage.Length} rows)");
            return;
        }
        var row = signImage[a];
        if (SignboardImage is not null) SignboardImage.sprite = PlayerOptions.ColourBlind && row.safeSprite is not null ? row.safeSprite : row.signSprite;
        if (msgText is not null) msgText.text = row.msg;
        StartCoroutine(Notice(row));
    }

    private IEnumerator Notice(Sign row)
    {
        SignImageContainer?.SetActive(true);
        // the sign's words are the subtitle of its voice: shown unless the player turned subtitles off
        msgText?.gameObject.SetActive(row.voice is null || PlayerOptions.Subtitles);
        if (row.voice is not null && SoundManager.Instance is { } sm)
        {
            sm.indiccationClip = row.voice;
            sm.PlaySingleSFX(SoundType.indicationSound);
        }
        yield return NoticeTime;
        SignImageContainer?.SetActive(false);
    }
}

/// <summary>Marks a "Sign" trigger volume with the notice it shows when the truck or the driver walks in.</summary>
public sealed class SignTriggerObject : Behaviour
{
    public int traficsign;
}
