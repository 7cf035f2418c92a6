using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

/// <summary>
/// Tells a player who has stopped short of the fuel stop or the delivery bay where to stand: the truck halts
/// (and the station's button appears) only once its front runs into the station's volume on the lane beside it.
/// A truck standing before it, in the other lane, just past it, or one whose driver presses the station key
/// there, gets a line saying what to do.
/// </summary>
public sealed class StationStopHint : Behaviour
{
    /// <summary>Metres before the pump's volume (and to either side) where a truck counts as at the station.</summary>
    public const float Reach = 40f, Side = 12f;
    /// <summary>Seconds a truck stands at the station before the line shows by itself.</summary>
    public const float StandSeconds = 1f;

    public const string DriveOn = "DRIVE ON SLOWLY: STOP WITH THE FRONT ON THE GREEN BAR BY THE PUMP";
    public const string WrongLane = "THE PUMPS ARE BESIDE THE OTHER LANE: CHANGE LANES, THEN DRIVE TO THE GREEN BAR";
    public const string DriveIntoBay = "DRIVE ON SLOWLY INTO THE YELLOW BAY BESIDE THE PUMP";
    public const string WrongLaneBay = "THE BAY IS BESIDE THE OTHER LANE: CHANGE LANES, THEN DRIVE INTO IT";
    /// <summary>The line for a truck that stands past the stop; it names the gear key the player bound.</summary>
    public static string Passed => Strings.Format("THE STOP IS BEHIND YOU: SHIFT TO REVERSE ({key}), BACK UP PAST IT AND DRIVE IN AGAIN", ("key", KeyHints.Key(KeyCode.G)));

    /// <summary>Metres past the volume where a standing truck is told to back up.</summary>
    public const float PastReach = 30f;

    private static readonly string[] Tags = { "OilPump", "OilDelivered" };

    private GameObject[] _volumes = Array.Empty<GameObject>();
    private float _search, _standing, _shownFor;
    private GameObject? _panel;
    private Text? _text;

    /// <summary>The line shown now, or null.</summary>
    public string? Shown => _panel is { activeSelf: true } ? _text?.text : null;

    public override void Update()
    {
        var gm = GamePlayManager.Instance;
        float dt = Time.deltaTime;
        if ((_search -= dt) <= 0f)
        {
            _volumes = Tags.SelectMany(GameObject.FindGameObjectsWithTag).ToArray();
            _search = 0.5f;
        }
        string? line = gm is null ? null : LineFor(gm, dt);
        if (line is null)
        {
            if (_shownFor > 0f && (_shownFor -= dt) <= 0f) Hide(_panel);
            return;
        }
        Say(gm!, line);
    }

    private string? LineFor(GamePlayManager gm, float dt)
    {
        var truck = GamePlayManager.ActiveVehicle;
        if (truck is null || gm.oilButton is { activeSelf: true } || !(gm.controllerButtons?.activeInHierarchy ?? false))
        {
            _standing = 0f;
            return null;
        }
        foreach (var v in _volumes)
        {
            if (!EngineObject.IsAlive(v) || !v.activeInHierarchy) continue;
            var local = v.transform.InverseTransformPoint(truck.transform.position);
            if (local.Z > PastReach || local.Z < -Reach || MathF.Abs(local.X) > Side) continue;
            // facing the other way it is not this station's approach
            if (Vector3.Dot(truck.transform.forward, v.transform.forward) < 0.5f) continue;
            float halfLane = (v.GetComponent<BoxCollider>()?.size.X ?? 3.2f) * 0.5f;
            bool bay = v.CompareTag("OilDelivered");
            bool wrongLane = MathF.Abs(local.X) > halfLane + 0.6f;
            string line = local.Z > 0.5f ? Passed
                : wrongLane ? (bay ? WrongLaneBay : WrongLane)
                : bay ? DriveIntoBay : DriveOn;
            if (Input.GetKeyDown(KeyCode.F)) return line;
            float speed = MathF.Abs(truck.speed);
            _standing = speed < 3f ? _standing + dt : 0f;
            return _standing >= StandSeconds ? line : null;
        }
        _standing = 0f;
        return null;
    }

    private void Say(GamePlayManager gm, string line)
    {
        if (_panel is null || !EngineObject.IsAlive(_panel))
        {
            var parent = gm.oilButton?.transform.parent;
            if (parent is null) return;
            _panel = Content.Gameplay.HudKit.Panel("stationStopHint", parent, 0.5f, 0.5f, 760, 46, 0, 200, Content.Gameplay.HudKit.PanelColor);
            _text = Content.Gameplay.HudKit.Label(_panel.transform, "line", "", 17, TextAnchor.MiddleCenter, Content.Gameplay.HudKit.TextMain, bold: true);
            if (_panel.GetComponent<Image>() is { } img) img.raycastTarget = false;
        }
        if (_text is not null) _text.text = line;
        Show(_panel);
        _shownFor = 2.5f;
    }
}
