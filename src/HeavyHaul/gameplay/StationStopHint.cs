using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

/// <summary>
/// Tells a player who has stopped short of the fuel stop where to stand: the truck halts (and REFUEL appears)
/// only once its front runs into the pump's volume on the lane beside the pumps. A truck standing before it,
/// or in the other lane, or one whose driver presses the station key there, gets a line saying what to do.
/// </summary>
public sealed class StationStopHint : Behaviour
{
    /// <summary>Metres before the pump's volume (and to either side) where a truck counts as at the station.</summary>
    public const float Reach = 40f, Side = 12f;
    /// <summary>Seconds a truck stands at the station before the line shows by itself.</summary>
    public const float StandSeconds = 1f;

    public const string DriveOn = "DRIVE ON SLOWLY: STOP WITH THE FRONT ON THE GREEN BAR BY THE PUMP";
    public const string WrongLane = "THE PUMPS ARE BESIDE THE OTHER LANE: CHANGE LANES, THEN DRIVE TO THE GREEN BAR";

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
            _volumes = GameObject.FindGameObjectsWithTag("OilPump");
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
            if (local.Z > 0.5f || local.Z < -Reach || MathF.Abs(local.X) > Side) continue;
            float halfLane = (v.GetComponent<BoxCollider>()?.size.X ?? 3.2f) * 0.5f;
            string line = MathF.Abs(local.X) > halfLane + 0.6f ? WrongLane : DriveOn;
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
