using HeavyHaul.Characters;
using HeavyHaul.Content.Levels;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Tests;

/// <summary>
/// The content check of the oil-tanker levels: every level template builds, its animators bind (their clips find
/// the objects they move and the handlers their events call), and every object the level's flows reach through
/// the level holder - and through the station objects the truck's volumes hand over - is there. Failures list the
/// level and the field.
/// </summary>
public sealed class LevelContentTests : IDisposable
{
    private readonly Harness _h = Harness.Game(startScene: -1);
    private readonly HeadlessHost _host;

    /// <summary>The tags the truck, the trailer and the walking figures react to.</summary>
    private static readonly HashSet<string> KnownTags = new()
    {
        "TollPlaza", "StopToll", "Wash", "OilPump", "OilFill", "OilDelivered", "EndPoint", "DeAttach", "Sign",
        "Raing", "StopRain", "Snow", "StopSnow", "Sand", "SandStop", "SpeedReduce", "SpeedControl",
        "no", "Traffic", "Props", "doorOpen", "DriverStop", "CutSceneEnd",
        // road events: animals, flat tyre, snow chains, the accident's wreck and the fork lifter
        "Animal", "Tyer", "Brake", "BrakeON", "AccidentCar", "CarLoad", "Player",
    };

    public LevelContentTests()
    {
        _host = _h.host!;
        Vehicles.Reset();
    }

    public void Dispose()
    {
        _h.Dispose();
    }

    [Fact]
    public void Every_level_template_builds_with_what_its_flows_need()
    {
        var problems = LevelTemplateWalk.Problems(_host, OilTankerLevels.FirstLevel, OilTankerLevels.LastLevel, OilTankerLevels.PathPrefix,
            (level, root, found) => Check(level, root, LevelDataLoader.LoadOil(level), found));
        Assert.True(problems.Count == 0, "level content is missing:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_levels_together_use_every_station_and_every_weather()
    {
        var kinds = new HashSet<StationKind>();
        var weather = new HashSet<WeatherKind>();
        var zones = new HashSet<string>();
        bool reduce = false, control = false;
        for (int level = 1; level <= OilTankerLevels.LastLevel; level++)
        {
            var d = LevelDataLoader.LoadOil(level);
            foreach (var s in d.stations) kinds.Add(s.kind);
            foreach (var w in d.weather) weather.Add(w.kind);
            foreach (var z in d.zones) zones.Add(z);
            reduce |= d.speedZones.Any(z => z.kind == SpeedZoneKind.Reduce);
            control |= d.speedZones.Any(z => z.kind == SpeedZoneKind.Control);
        }
        Assert.Equal(Enum.GetValues<StationKind>().Where(k => !CarTransportLevelRules.CarOnly(k)).ToHashSet(), kinds);
        Assert.Equal(Enum.GetValues<WeatherKind>().ToHashSet(), weather);
        Assert.True(reduce && control, "both kinds of speed zone are used");
        foreach (var z in new[] { "city1", "city3", "green", "desert", "snow" }) Assert.Contains(z, zones);
    }

    private static void Check(int level, GameObject root, OilLevelData data, List<string> problems)
    {
        void Need(bool ok, string what) { if (!ok) problems.Add($"level {level}: {what}"); }
        var h = root.GetComponent<LevelHolder>();
        if (h is null) { problems.Add($"level {level}: the root has no LevelHolder"); return; }

        foreach (var a in root.GetComponentsInChildren<Animator>(true))
        {
            try { a.Bind(); }
            catch (Exception e) { problems.Add($"level {level}: animator on '{a.name}': {e.Message}"); }
        }
        foreach (var box in root.GetComponentsInChildren<BoxCollider>(true))
        {
            var tag = box.gameObject.tag;
            if (tag != "Untagged") Need(KnownTags.Contains(tag), $"'{box.name}' carries the unknown tag \"{tag}\"");
        }

        Need(h.truckPosition is not null, "truckPosition");
        Need(h.trailerPostion is not null, "trailerPostion");
        Need(h.particle is not null && !h.particle.activeSelf, "particle (hidden until the level is complete)");
        Need(root.GetComponent<AutopilotRoute>() is { path: not null }, "the autopilot's route");
        if (level is not (0 or 7)) Need(h.instruction.Length >= 4, $"instruction ({h.instruction.Length} lines, the lines' player shows four or more)");

        if (data.Has(StationKind.Wash))
        {
            Need(h.washPostion is not null, "washPostion");
            var wash = Tagged(root, "Wash")?.transform.parent?.gameObject;
            Need(wash?.GetComponent<Animator>() is { enabled: false }, "the wash bay's animator (off until the wash starts)");
            Need(wash is not null && wash.transform.childCount > 2 && wash.transform.GetChild(0).childCount > 0, "the wash bay's brushes (child 0 of its child 0) and child 2");
        }
        if (data.Has(StationKind.Fuel))
        {
            Need(h.target is not null && !h.target.activeSelf, "target (hidden until the truck is refuelled)");
            var pump = Tagged(root, "OilPump")?.transform.parent?.gameObject;
            var attendant = pump is not null && pump.transform.childCount > 3 ? pump.transform.GetChild(2).gameObject : null;
            var walk = attendant?.GetComponent<Walk>();
            Need(walk is { target: not null, cutScene: not null }, "the fuel attendant (child 2 of the pump: Walk with target and cut-scene)");
            Need(walk?.cutScene == pump?.transform.GetChild(3).gameObject, "the fuel cut-scene (child 3 of the pump)");
            Need(Tagged(root, "no") is not null, "the attendant's stand mark (\"no\")");
        }
        if (data.Has(StationKind.Refinery))
        {
            Need(h.tankerDeliveryPostion is not null, "tankerDeliveryPostion");
            Need(Cameras(h.camera) >= 3, "camera (a CutScene with three cameras)");
            Need(h.animationStaff is { activeSelf: false } && h.animationStaff.transform.childCount > 0
                 && h.animationStaff.transform.GetChild(0).GetComponent<Walk>() is not null, "animationStaff (hidden, its child 0 a walking worker)");
            Need(h.refeneryCutScene is not null && h.refeneryCutScene.transform.childCount > 0, "refeneryCutScene (with child 0)");
            Need(h.oilPipe?.GetComponent<Animator>() is not null && h.oilPipe.GetComponent<AnimControl>() is not null, "oilPipe (animator and unloading handlers)");
            Need(h.oilPipe2?.GetComponent<Animator>() is not null && h.oilPipe2 is { activeSelf: false }, "oilPipe2 (hidden, with its animator)");
            Need(Tagged(root, "Traffic") is not null, "the worker's mark at the rack (\"Traffic\")");
        }
        if (data.Has(StationKind.Delivery))
        {
            Need(h.tankerPumpPostion is not null, "tankerPumpPostion");
            Need(Cameras(h.deliveryPointCamera) >= 3, "deliveryPointCamera (a CutScene with three cameras)");
            Need(h.deliveryCutScene?.GetComponent<Animator>() is not null && h.deliveryCutScene.GetComponent<AnimControl>() is not null
                 && h.deliveryCutScene.transform.GetChild(0).GetComponent<Walk>() is not null, "deliveryCutScene (animator, unloading handlers, walking worker as child 0)");
            Need(Tagged(root, "Props") is not null, "the worker's mark at the stand (\"Props\")");
        }
        if (data.Has(StationKind.Ship))
            Need(h.deliveryCutScene?.GetComponent<AnimControl>() is not null, "deliveryCutScene of the ship (unloading handlers)");
        if (data.Has(StationKind.Drop)) Need(Tagged(root, "DeAttach") is not null, "the trailer drop volume");
        if (data.Has(StationKind.End))
        {
            Need(h.endPoint is not null && h.endPoint.CompareTag("EndPoint") && h.endPoint.transform.childCount > 0, "endPoint (an \"EndPoint\" volume with its marker as child 0)");
            bool shownLater = data.Has(StationKind.Wash) || data.Has(StationKind.Delivery) || data.Has(StationKind.Drop);
            Need(h.endPoint is null || h.endPoint.activeSelf != shownLater, "endPoint hidden exactly when a station shows it");
        }
        foreach (var s in data.signs)
            Need(root.GetComponentsInChildren<SignTriggerObject>(true).Any(x => x.traficsign == s.notice), $"the sign volume of notice {s.notice}");
        if (level == 0)
        {
            Need(h.driver?.GetComponent<Walk>() is not null, "driver (the walking figure)");
            Need(h.banda?.GetComponent<Animator>() is not null, "banda");
            Need(h.officeCutScene is not null, "officeCutScene");
            Need(Tagged(root, "CutSceneEnd") is not null, "the truck's mark at the end of the walk (\"CutSceneEnd\")");
        }
    }

    private static GameObject? Tagged(GameObject root, string tag)
        => root.GetComponentsInChildren<Transform>(true).Select(t => t.gameObject).FirstOrDefault(g => g.CompareTag(tag));

    private static int Cameras(GameObject? go)
        => go?.GetComponent<CutScene>()?.vCameras.Count(c => c is not null && c.GetComponent<Camera>() is not null) ?? 0;
}
