using System.Collections;
using HeavyHaul.Ads;
using HeavyHaul.Events;
using HeavyHaul.Frame;
using HeavyHaul.Characters;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

/// <summary>
/// The root of a level template. It names the level's own objects (positions for the truck and trailer,
/// cut-scenes, cameras, end points, cars, road events, instruction lines) for the gameplay controller and the
/// trigger behaviours, and when the template starts it places the player's truck and trailer and plays the
/// level's instruction lines. Placement and lines always work on the controller's current level.
/// </summary>
public sealed class LevelHolder : Behaviour
{
    // position marker for the player's truck
    public GameObject? truckPosition;
    // the player's truck on level 0 (written by LevelCall)
    public GameObject? truck;
    public GameObject? vCamera;
    // the level's intro cut-scene (its animator starts with the intro play button)
    public GameObject? levelCutScene;
    // staff animation at the refinery
    public GameObject? animationStaff;
    // refinery and delivery cameras of the on-foot scenes
    public GameObject? camera;
    public GameObject? deliveryPointCamera;
    // refinery cut-scene
    public GameObject? refeneryCutScene;
    public GameObject? oilParticle;
    // delivery cut-scene
    public GameObject? deliveryCutScene;
    // tanker position markers at the delivery point and at the pump
    public GameObject? tankerDeliveryPostion;
    public GameObject? tankerPumpPostion;
    // car-loading cut-scene
    public GameObject? carLoadCutCutScene;
    // the intro play button (hidden when the intro starts)
    public GameObject? playButton;
    public GameObject? truckPlay;
    // office cut-scene; children 1 and 2 are switched by the office walk
    public GameObject? officeCutScene;
    public GameObject? truckPostion;
    // refinery pipe, connected and disconnecting
    public GameObject? oilPipe;
    public GameObject? oilPipe2;
    // position marker of the truck in the wash bay
    public GameObject? washPostion;
    // position marker for the trailer
    public GameObject? trailerPostion;
    // the level's end point, shown when the job reaches its last leg
    public GameObject? endPoint;
    // position marker of the intro cut-scene
    public GameObject? cutScenePostion;
    public GameObject? office;
    // cinematic cameras; vCamera1 and vcamera2 are used by the dialogue player
    public GameObject? vCamera0;
    public GameObject? vCamera1;
    public GameObject? vcamera2;
    public GameObject? vCamera3;
    // next target shown after refuelling
    public GameObject? target;
    // the level's own trailer
    public GameObject? truckTrailer;
    public GameObject? CarPlayButton;
    public GameObject? trailerPlayButton;
    // the level's two cinematic blend lists
    public GameObject? cMListBlend;
    public GameObject? cMListBlend2;
    // the level's helicopter (its animator plays the unload)
    public GameObject? helicopter;
    // second end point
    public GameObject? endPoint2;
    public GameObject? helicoptercarGo;
    // completion effect
    public GameObject? particle;
    public GameObject? env;
    // a person figure animated on level 0 ("walk"); hidden by the skip button
    public GameObject? banda;
    public GameObject? arrow;
    public GameObject? arrowTrailer;
    // the cars of a car-transport job, their guide arrows and paths, and the car models on the truck
    public GameObject[] carPark = Array.Empty<GameObject>();
    public GameObject[] arrows = Array.Empty<GameObject>();
    public GameObject[] paths = Array.Empty<GameObject>();
    public GameObject[] carsOnTruck = Array.Empty<GameObject>();
    // the walking driver figure of the intro ("walk")
    public GameObject? driver;
    public GameObject? truckDriver;
    // camera of the car drive-off view
    public GameObject? carGoCamera;
    // the level's instruction lines, shown in order
    public string[] instruction = Array.Empty<string>();
    // the level's road-accident and flat-tyre events
    public AccidentHolder? accident;
    public TirePuncher? puncher;
    // the rim material animated by the tyre change
    public MeshRenderer? mat;
    // spoken versions of the instruction lines, by the same index (optional; a missing clip is a silent line)
    public AudioClip?[] instructionVoice = Array.Empty<AudioClip?>();

    /// <summary>Seconds each instruction line stays before the next, at the least.</summary>
    public const float LineTime = 1.5f;

    /// <summary>
    /// Seconds a line stays before the next: the least time, or the time to read it (a second, and a twentieth
    /// of a second a letter) when that is longer, so that a sentence can be read over the street.
    /// </summary>
    public static float LineSeconds(string line) => MathF.Max(LineTime, 1f + 0.05f * line.Length);

    private static GamePlayManager? Gm => GamePlayManager.Instance;

    /// <summary>The holder of the controller's current level (the one all operations act on).</summary>
    private static LevelHolder? Current => Gm?.Holder;

    public override void Start() => LevelCall();

    public void LevelCall()
    {
        var gm = Gm;
        if (gm is null) { Debug.LogWarning("level template started without a gameplay controller"); return; }
        var truckObj = gm.MobileTruck;
        if (gm.levelID == 0)
        {
            truck = truckObj;
            Show(truckObj);
            if (Vehicles.Of(truckObj) is { } v) v.engineRunning = false;
            GamePlayManager.AnimTrigger(banda, "walk");
        }

        if (gm.modeID == 0)
        {
            switch (gm.levelID)
            {
                case 1 or 2 or 3:
                    TuckPostionSet();
                    StartCoroutine(DialogPlay());
                    // the lines play here too: the panel starts shown so that they can be read
                    if (instruction.Length > 0) Show(gm.panelInstruction);
                    break;
                case 4 or 5 or 6 or 8 or 9 or 10 or 11 or 12:
                    TuckPostionSet();
                    StartCoroutine(DialogPlay());
                    Show(gm.panelInstruction);
                    break;
                case 7:
                    TuckPostionSet();
                    break;
            }
        }
        else if (gm.modeID == 1)
        {
            var cur = Current;
            switch (gm.levelID)
            {
                case 1:
                    StartCoroutine(DialogPlay());
                    Show(gm.panelInstruction);
                    GamePlayManager.PlaceAt(gm.carTrailer, cur?.trailerPostion);
                    break;
                case 2:
                    TrailerPostionSet();
                    StartCoroutine(DialogPlay());
                    Show(gm.panelInstruction);
                    break;
                case 3:
                    GamePlayManager.SetRigidbody(gm.carTrailer, kinematic: true);
                    GamePlayManager.PlaceAt(gm.carTrailer, cur?.trailerPostion);
                    StartCoroutine(DialogPlay());
                    Show(gm.panelInstruction);
                    break;
                case 5:
                    GamePlayManager.PlaceAt(gm.carTrailer, cur?.trailerPostion);
                    GamePlayManager.PlaceAt(truckObj, cur?.truckPosition);
                    StartCoroutine(DialogPlay());
                    Show(gm.panelInstruction);
                    break;
                case 6:
                    TrailerPostion();
                    StartCoroutine(DialogPlay());
                    Show(gm.panelInstruction);
                    break;
                case 7:
                    GamePlayManager.PlaceAt(gm.carTrailer, cur?.trailerPostion);
                    break;
            }
        }
    }

    /// <summary>The player's truck and the tanker at the level's start positions, engine off.</summary>
    public void TuckPostionSet()
    {
        var gm = Gm;
        if (gm is null) return;
        var cur = Current;
        var t = gm.MobileTruck;
        Show(t);
        Show(gm.oilTanker);
        GamePlayManager.PlaceAt(gm.oilTanker, cur?.trailerPostion);
        GamePlayManager.PlaceAt(t, cur?.truckPosition);
        if (Vehicles.Of(t) is { } v) v.engineRunning = false;
    }

    public void TrailerPostionSet()
    {
        var gm = Gm;
        if (gm is null) return;
        var cur = Current;
        var t = gm.MobileTruck;
        Show(t);
        GamePlayManager.PlaceAt(gm.carTrailer, cur?.trailerPostion);
        GamePlayManager.PlaceAt(t, cur?.truckPosition);
        if (Vehicles.Of(t) is { } v) v.engineRunning = false;
    }

    public void TrailerPostion()
    {
        var gm = Gm;
        if (gm is null) return;
        var cur = Current;
        var t = gm.MobileTruck;
        if (Vehicles.Of(t) is { } v) v.engineRunning = false;
        Show(t);
        GamePlayManager.PlaceAt(gm.carTrailer, cur?.trailerPostion);
        GamePlayManager.PlaceAt(t, cur?.truckPosition);
    }

    public void TuckPostion()
    {
        var gm = Gm;
        if (gm is null) return;
        var cur = Current;
        var t = GamePlayManager.At(gm.trucks, GamePlayManager.TruckId);
        Show(t);
        if (Vehicles.Of(t) is { } v) v.engineRunning = false;
        GamePlayManager.PlaceAt(cur?.truckTrailer, cur?.trailerPostion);
        if (cur?.levelCutScene is { } cut)
        {
            cut.transform.SetParent(transform, true);
            GamePlayManager.PlaceAt(cut, cur.cutScenePostion);
        }
    }

    public void MobileFeatures()
    {
        var gm = Gm;
        if (gm is null) return;
        for (int i = 0; i < 4; i++) Hide(GamePlayManager.At(gm.mobileTrucks, i));
    }

    /// <summary>
    /// The instruction lines, one after the other on the instruction panel (each for its reading time, at least
    /// 1.5 s), each spoken when it has a voice clip; from the fourth line on the panel is hidden after the line's time;
    /// the lines after the first play again when the player starts after reading the first.
    /// </summary>
    public IEnumerator DialogPlay()
    {
        var gm = Gm;
        var cur = Current;
        if (gm is null || cur is null) return Enumerable.Empty<object>().GetEnumerator();
        return InstructionLines.Play(gm, cur, i => Speak(i < cur.instructionVoice.Length ? cur.instructionVoice[i] : null));
    }

    private static void Speak(AudioClip? clip)
    {
        if (clip is null) return;
        var sm = SoundManager.Instance;
        var voice = sm?.voice_Source is { } own && EngineObject.IsAlive(own) ? own : SceneVoice.Current;
        if (voice is null) return;
        voice.clip = clip;
        voice.Play();
    }
}
