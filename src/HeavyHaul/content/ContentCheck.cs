/*
 * Checks levels, tuning and strings by really reading, planning and building them, and gathers
 * each problem as a ContentFault. Run points the static paths at the given folder, empties the
 * caches, calls DataFaults and, when the tuning is sound, TemplateFaults for both modes, then
 * restores what it changed. TemplateFaults instantiates one level at a time and passes its root to
 * CheckOilTemplate or CheckCarTemplate, which compare it with what the game's flows look up.
 * Paths, caches and the console echo are static, so a check must not overlap a running game or
 * another check.
 */
using HeavyHaul.Characters;
using HeavyHaul.Content.Levels;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Content;

/// <summary>
/// Every check of the game's content in one pass, without a window: the level files (their fields, then laid onto
/// the road graph), the tuning files, the strings table, and every level template built from them (animators
/// bound, the objects its flows read present, the tags its volumes carry known). Each fault names the file and
/// the field. <c>--check-content</c> runs it; so do the content tests.
/// </summary>
public static class ContentCheck
{
    /// <summary>The tags the truck, the trailer and the walking figures react to.</summary>
    public static readonly HashSet<string> KnownTags = new()
    {
        "TollPlaza", "StopToll", "Wash", "OilPump", "OilFill", "OilDelivered", "EndPoint", "DeAttach", "Sign",
        "Raing", "StopRain", "Snow", "StopSnow", "Sand", "SandStop", "SpeedReduce", "SpeedControl",
        "no", "Traffic", "Props", "doorOpen", "DriverStop", "CutSceneEnd",
        // road events: animals, flat tyre, snow chains, the accident's wreck and the fork lifter
        "Animal", "Tyer", "Brake", "BrakeON", "AccidentCar", "CarLoad", "Player",
    };

    /// <summary>Checks the content under <paramref name="assetsDir"/>, writes each fault as "file: field: problem"
    /// and a closing line; 0 when the content is clean, 1 with faults.</summary>
    public static int Run(string assetsDir, TextWriter output) => Run(assetsDir, output, null);

    /// <summary>As <see cref="Run(string, TextWriter)"/>; <paramref name="afterBuild"/> sees each built template
    /// (mode, level, root) before it is checked.</summary>
    internal static int Run(string assetsDir, TextWriter output, Action<int, int, GameObject>? afterBuild)
    {
        var started = DateTime.UtcNow;
        // The paths are process-wide, so the caller's values are kept here and put back in the
        // finally block.
        var keptAssets = GamePaths.AssetsDir;
        var keptData = GamePaths.DataDir;
        // The host gets a data folder of its own, apart from the player's, and the fresh GUID
        // keeps two runs from sharing one.
        var data = Path.Combine(Path.GetTempPath(), "heavyhaul-check-" + Guid.NewGuid().ToString("N"));
        var faults = new List<ContentFault>();
        bool echo = Debug.echoToConsole;
        // the templates are built without their scene: what they would log there is not a content fault
        Debug.echoToConsole = false;
        try
        {
            GamePaths.AssetsDir = Path.GetFullPath(assetsDir);
            // Files cached from another assets folder would otherwise be checked in place of the
            // ones asked for.
            Forget();
            if (!Directory.Exists(GamePaths.AssetsDir))
                faults.Add(new ContentFault(assetsDir, "", "is not a folder (" + GamePaths.AssetsHint + ")"));
            else
            {
                faults.AddRange(DataFaults(out bool tuningSound));
                // the levels are laid out with the tuning: with a fault there, their own would only echo it
                if (tuningSound)
                {
                    var host = new HeadlessHost(new GameOptions { startScene = -1, dataDir = data });
                    faults.AddRange(TemplateFaults(host, 0, afterBuild));
                    faults.AddRange(TemplateFaults(host, 1, afterBuild));
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failure that no narrower catch turned into a fault ends the check but still counts
            // as one, so the report is written and the result is 1. Running out of memory is
            // passed on, after the clean-up below.
            faults.Add(new ContentFault(assetsDir, "", $"the check could not go on ({e.GetType().Name}: {e.Message})"));
        }
        finally
        {
            // Runs after success and failure alike. Forget is called a second time so that nothing
            // read from the checked folder stays cached once the caller's paths are back.
            Debug.echoToConsole = echo;
            PlayerPrefs.Unbind();
            Bindings.Unbind();
            GamePaths.AssetsDir = keptAssets;
            GamePaths.DataDir = keptData;
            Forget();
            // A temporary folder that is locked or can't be removed is left behind; that says
            // nothing about the content and doesn't change the result.
            try { if (Directory.Exists(data)) Directory.Delete(data, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // a level file's fault is found when it is read and again when its template is built: said once
        var found = faults.Distinct().ToList();
        foreach (var f in found) output.WriteLine(f.message);
        var took = (DateTime.UtcNow - started).TotalSeconds;
        // Levels are counted from 0, so a LastLevel of 9 is reported as 10 levels.
        output.WriteLine(found.Count == 0
            ? $"check-content: the content is sound ({OilTankerLevels.LastLevel + 1} oil-tanker and {CarTransportLevels.LastLevel + 1} car-transport levels, {took:0.0} s)"
            : $"check-content: {found.Count} fault{(found.Count == 1 ? "" : "s")} ({took:0.0} s)");
        return found.Count == 0 ? 0 : 1;
    }

    /// <summary>Forgets every file read and plan made (the files are read again from the assets folder in force).</summary>
    public static void Forget()
    {
        // Level plans are laid out with the tuning and the sites, so these caches have to go
        // together: old plans beside new tuning would hide or invent faults. A new content cache
        // needs its call here too.
        StationTuning.Forget();
        WorldSites.Forget();
        LevelDataLoader.ClearCache();
        HelicopterLevelData.ClearCache();
        OilTankerLevels.ForgetPlans();
        CarTransportLevels.ForgetPlans();
    }

    // ------------------------------------------------------------------ files

    /// <summary>The faults of the content files themselves: the world's sites and the station tuning, each level
    /// file read and laid onto the road graph, the helicopter parts, and the strings tables.</summary>
    public static List<ContentFault> DataFaults() => DataFaults(out _);

    /// <summary>As <see cref="DataFaults()"/>; <paramref name="tuningSound"/> tells whether the tuning files
    /// read (the level files are only checked when they did).</summary>
    public static List<ContentFault> DataFaults(out bool tuningSound)
    {
        var faults = new List<ContentFault>();
        // Runs one read and turns its failure into a fault so that the next read still happens. A
        // DataFileException names its own file and field. Other exceptions become faults only when
        // the caller gives a file name; without one they leave DataFaults and end the whole check
        // in Run.
        void Try(Action read, string? file = null)
        {
            try { read(); }
            catch (DataFileException e) { faults.Add(new ContentFault(e.file, e.field, e.problem)); }
            catch (Exception e) when (file is not null && e is not OutOfMemoryException)
            {
                faults.Add(new ContentFault(file, "", $"cannot be laid out ({e.GetType().Name}: {e.Message})"));
            }
        }
        var strings = GamePaths.Asset("strings");
        // A missing strings folder is passed over without a fault. The ordinal sort keeps the
        // order of the report the same whatever order the file system lists.
        if (Directory.Exists(strings))
            foreach (var file in Directory.GetFiles(strings, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                Try(() => DataFile.Read(file, "assets/strings/" + Path.GetFileName(file), SettingsJson.Default.DictionaryStringString));
        // the tuning first: the levels are laid out with it
        int before = faults.Count;
        // Reading Current is what loads and validates the file; the value itself is not needed.
        // The count taken just before separates tuning faults from strings faults: with 2 bad
        // strings tables it is 2, and the tuning is sound if the count is still 2 afterwards.
        Try(() => _ = WorldSites.Current);
        Try(() => _ = StationTuning.Current);
        // Needs both files, so it runs only if they read. A fault it adds raises the count as well
        // and makes the tuning unsound.
        if (faults.Count == before) Try(SiteRoads);
        tuningSound = faults.Count == before;
        if (!tuningSound) return faults;
        for (int level = OilTankerLevels.FirstLevel; level <= OilTankerLevels.LastLevel; level++)
        {
            int l = level;
            // The name is the fallback for errors that carry none; the number is padded to two
            // digits, so level 7 gives level07.json.
            Try(() => OilTankerLevels.PlanOf(l), $"assets/levels/oil/level{l:00}.json");
        }
        for (int level = CarTransportLevels.FirstLevel; level <= CarTransportLevels.LastLevel; level++)
        {
            int l = level;
            Try(() => CarTransportLevels.PlanOf(l), $"assets/levels/car/level{l:00}.json");
            // Helicopter levels have data of their own besides the plan. A separate Try lets a
            // fault in the plan and one in that data both be reported.
            if (HelicopterLevels.IsHelicopterLevel(l)) Try(() => HelicopterLevelData.Load(l));
        }
        return faults;
    }

    /// <summary>Every country site stands beside a road of the world's road graph.</summary>
    private static void SiteRoads()
    {
        var net = LevelPlanner.Network;
        var sites = WorldSites.Current.roadSites;
        // Road names must match exactly, case included. The first unknown one throws, so a run
        // reports one site at a time: a bad second site appears as roadSites[1].road.
        for (int i = 0; i < sites.Length; i++)
            if (!net.roads.Any(r => r.name == sites[i].road))
                throw DataFile.Fault("assets/" + string.Join('/', WorldSites.File), $"roadSites[{i}].road", $"no road of the world is named '{sites[i].road}'");
    }

    // ------------------------------------------------------------------ templates

    /// <summary>Builds every level template of a mode (0 oil tanker, 1 car transport) and gathers what its flows
    /// would miss; a level whose file does not read is that file's fault (the same one <see cref="DataFaults()"/>
    /// finds).</summary>
    public static List<ContentFault> TemplateFaults(HeadlessHost host, int mode, Action<int, int, GameObject>? afterBuild = null)
    {
        var faults = new List<ContentFault>();
        // Any mode other than 0 is handled as car transport, here and in the choices below.
        int first = mode == 0 ? OilTankerLevels.FirstLevel : CarTransportLevels.FirstLevel;
        int last = mode == 0 ? OilTankerLevels.LastLevel : CarTransportLevels.LastLevel;
        string prefix = mode == 0 ? OilTankerLevels.PathPrefix : CarTransportLevels.PathPrefix;
        for (int level = first; level <= last; level++)
        {
            OilLevelData data;
            // Without a plan there is no station list to check against, so a level that fails here
            // is recorded and skipped, and the loop goes on with the next.
            try { data = mode == 0 ? OilTankerLevels.PlanOf(level).data : CarTransportLevels.PlanOf(level).data; }
            catch (DataFileException e) { faults.Add(new ContentFault(e.file, e.field, e.problem)); continue; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                faults.Add(new ContentFault($"assets/levels/{(mode == 0 ? "oil" : "car")}/level{level:00}.json", "", $"cannot be laid out ({e.GetType().Name}: {e.Message})"));
                continue;
            }
            // Faults found in the built template are reported against the level's data file, with
            // the template name added to show which build revealed them.
            string file = $"{data.file} (template {prefix}{level})";
            var template = Resources.Load(prefix + level);
            if (template is null) { faults.Add(new ContentFault(file, "", $"no template is registered at \"{prefix}{level}\"")); continue; }
            GameObject root;
            // A data fault met while building keeps its own file and field; any other exception is
            // reported as a template that doesn't build. Either way the other levels are still
            // checked.
            try { root = template.Instantiate(); }
            catch (DataFileException e) { faults.Add(new ContentFault(e.file, e.field, e.problem)); continue; }
            catch (Exception e) when (e is not OutOfMemoryException) { faults.Add(new ContentFault(file, "", $"the template does not build: {e.Message}")); continue; }
            // Called before the checks, so whatever the callback changes in the template is what
            // they see; a test can break a part and expect its fault.
            afterBuild?.Invoke(mode, level, root);
            var found = new List<(string field, string problem)>();
            if (mode == 0) CheckOilTemplate(level, root, data, found);
            else CheckCarTemplate(level, root, found);
            faults.AddRange(found.Select(f => new ContentFault(file, f.field, f.problem)));
            // The host runs one frame after the destroy, so that this level is cleared away before
            // the next one is built.
            EngineObject.Destroy(root);
            host.Frame();
        }
        return faults;
    }

    private static void Animators(GameObject root, List<(string, string)> found)
    {
        // Inactive objects are included because many parts of a level start hidden. A failed bind
        // is noted under the animator's name and the rest are still tried.
        foreach (var a in root.GetComponentsInChildren<Animator>(true))
        {
            try { a.Bind(); }
            catch (Exception e) { found.Add(($"{a.name}.Animator", e.Message)); }
        }
    }

    private static void CheckOilTemplate(int level, GameObject root, OilLevelData data, List<(string, string)> found)
    {
        // Collects a fault when the condition is false and goes on, so one pass can list several
        // missing parts of a level.
        void Need(bool ok, string field, string what) { if (!ok) found.Add((field, $"is not set or not whole: {what}")); }
        var h = root.GetComponent<LevelHolder>();
        // The checks below read the holder's fields, so without one there is nothing more to
        // examine.
        if (h is null) { found.Add(("LevelHolder", "the root has none")); return; }
        Animators(root, found);
        // Catches misspelt tags, which would leave a volume silently dead. Only the oil-tanker
        // check does this: car levels use tags such as "CarUnLoad" that KnownTags doesn't hold.
        foreach (var box in root.GetComponentsInChildren<BoxCollider>(true))
        {
            var tag = box.gameObject.tag;
            if (tag != "Untagged" && !KnownTags.Contains(tag)) found.Add(($"{box.name}.tag", $"\"{tag}\" is a tag nothing reacts to"));
        }

        Need(h.truckPosition is not null, "truckPosition", "where the truck starts");
        Need(h.trailerPostion is not null, "trailerPostion", "where the tanker starts");
        Need(h.particle is not null && !h.particle.activeSelf, "particle", "hidden until the level is complete");
        Need(root.GetComponent<AutopilotRoute>() is { path: not null }, "AutopilotRoute.path", "the autopilot's route");
        // Levels 0 and 7 are exempt; in any other, 3 lines are a fault and 4 are enough.
        if (level is not (0 or 7)) Need(h.instruction.Length >= 4, "instruction", $"{h.instruction.Length} lines, the lines' player shows four or more");

        // From here the level's own stations decide what is required: a level without a wash isn't
        // asked for a wash bay.
        if (data.Has(StationKind.Wash))
        {
            Need(h.washPostion is not null, "washPostion", "where the truck stands in the wash");
            // The tagged volume is expected directly under the bay, so its parent is the object
            // that carries the animator and the brushes.
            var wash = Tagged(root, "Wash")?.transform.parent?.gameObject;
            // The pattern fails for a missing animator as well as for one already running.
            Need(wash?.GetComponent<Animator>() is { enabled: false }, "Wash.Animator", "the wash bay's animator (off until the wash starts)");
            // More than 2 children guarantees that index 2 exists, and the count is tested before
            // GetChild(0) is used.
            Need(wash is not null && wash.transform.childCount > 2 && wash.transform.GetChild(0).childCount > 0, "Wash.brushes", "the wash bay's brushes (child 0 of its child 0) and child 2");
        }
        if (data.Has(StationKind.Fuel))
        {
            // Must start hidden because Walk.control is what shows it, when the refuelling is
            // over.
            Need(h.target is not null && !h.target.activeSelf, "target", "hidden until the truck is refuelled");
            var pump = Tagged(root, "OilPump")?.transform.parent?.gameObject;
            // More than 3 children are asked for although the attendant is child 2, because the
            // cut-scene is child 3 of the same pump.
            var attendant = pump is not null && pump.transform.childCount > 3 ? pump.transform.GetChild(2).gameObject : null;
            var walk = attendant?.GetComponent<Walk>();
            Need(walk is { target: not null, cutScene: not null }, "OilPump.attendant", "the fuel attendant (child 2 of the pump: Walk with target and cut-scene)");
            // Walk switches children 0 and 1 of its cutScene when the attendant arrives, so it has
            // to refer to the cut-scene of this very pump.
            Need(walk?.cutScene == pump?.transform.GetChild(3).gameObject, "OilPump.cutScene", "the fuel cut-scene (child 3 of the pump)");
            // Entering this volume is what starts Walk.Delay and with it the fuel panel; merely
            // reaching the target only makes the attendant stand idle.
            Need(Tagged(root, "no") is not null, "tag no", "the attendant's stand mark");
        }
        if (data.Has(StationKind.Refinery))
        {
            Need(h.tankerDeliveryPostion is not null, "tankerDeliveryPostion", "where the tanker stands at the refinery");
            // Walk.Refenery_fun steps through cameras 0, 1 and 2, so fewer than three would leave
            // a shot out.
            Need(Cameras(h.camera) >= 3, "camera", "a CutScene with three cameras");
            Need(h.animationStaff is { activeSelf: false } && h.animationStaff.transform.childCount > 0
                 && h.animationStaff.transform.GetChild(0).GetComponent<Walk>() is not null, "animationStaff", "hidden, its child 0 a walking worker");
            Need(h.refeneryCutScene is not null && h.refeneryCutScene.transform.childCount > 0, "refeneryCutScene", "with child 0");
            Need(h.oilPipe?.GetComponent<Animator>() is not null && h.oilPipe.GetComponent<AnimControl>() is not null, "oilPipe", "animator and unloading handlers");
            Need(h.oilPipe2?.GetComponent<Animator>() is not null && h.oilPipe2 is { activeSelf: false }, "oilPipe2", "hidden, with its animator");
            // The worker entering this volume starts Refenery_fun, which ends by showing the
            // connect button.
            Need(Tagged(root, "Traffic") is not null, "tag Traffic", "the worker's mark at the rack");
        }
        if (data.Has(StationKind.Delivery))
        {
            Need(h.tankerPumpPostion is not null, "tankerPumpPostion", "where the tanker stands at the pump");
            // Three again, for the same steps in Walk.OilDelivered_fun.
            Need(Cameras(h.deliveryPointCamera) >= 3, "deliveryPointCamera", "a CutScene with three cameras");
            Need(h.deliveryCutScene?.GetComponent<Animator>() is not null && h.deliveryCutScene.GetComponent<AnimControl>() is not null
                 && h.deliveryCutScene.transform.childCount > 0 && h.deliveryCutScene.transform.GetChild(0).GetComponent<Walk>() is not null,
                 "deliveryCutScene", "animator, unloading handlers, walking worker as child 0");
            // The worker entering this volume starts OilDelivered_fun, which brings up the pump's
            // connect button.
            Need(Tagged(root, "Props") is not null, "tag Props", "the worker's mark at the stand");
        }
        if (data.Has(StationKind.Ship))
            Need(h.deliveryCutScene?.GetComponent<AnimControl>() is not null, "deliveryCutScene", "the ship's unloading handlers");
        if (data.Has(StationKind.Drop)) Need(Tagged(root, "DeAttach") is not null, "tag DeAttach", "the trailer drop volume");
        if (data.Has(StationKind.End))
        {
            Need(h.endPoint is not null && h.endPoint.CompareTag("EndPoint") && h.endPoint.transform.childCount > 0, "endPoint", "an \"EndPoint\" volume with its marker as child 0");
            // A wash, a delivery or a trailer drop reveals the end point later; fuel, refinery and
            // ship stations don't count here.
            bool shownLater = data.Has(StationKind.Wash) || data.Has(StationKind.Delivery) || data.Has(StationKind.Drop);
            // The end point's visibility must be the opposite of shownLater: with fuel alone it
            // has to be visible from the start, with a wash it has to be hidden. A missing end
            // point passes because the check above has already reported it.
            Need(h.endPoint is null || h.endPoint.activeSelf != shownLater, "endPoint", "hidden exactly when a station shows it");
        }
        // Signs are matched by notice number alone, not by place, and a hidden volume counts too.
        foreach (var s in data.signs)
            Need(root.GetComponentsInChildren<SignTriggerObject>(true).Any(x => x.traficsign == s.notice), $"signs[{s.index}]", $"the sign volume of notice {s.notice}");
        if (level == 0)
        {
            Need(h.driver?.GetComponent<Walk>() is not null, "driver", "the walking figure");
            Need(h.banda?.GetComponent<Animator>() is not null, "banda", "with its animator");
            Need(h.officeCutScene is not null, "officeCutScene", "the office talk");
            // Reaching this mark starts the fade and then Walk.TruckStart, which hands over the
            // truck in level 0.
            Need(Tagged(root, "CutSceneEnd") is not null, "tag CutSceneEnd", "the truck's mark at the end of the walk");
        }
    }

    private static void CheckCarTemplate(int level, GameObject root, List<(string, string)> found)
    {
        void Need(bool ok, string field, string what) { if (!ok) found.Add((field, $"is not set or not whole: {what}")); }
        var h = root.GetComponent<LevelHolder>();
        if (h is null) { found.Add(("LevelHolder", "the root has none")); return; }
        Animators(root, found);
        Need(h.particle is { activeSelf: false }, "particle", "hidden until the level is complete");
        if (HelicopterLevels.IsHelicopterLevel(level))
        {
            // flown, not driven: the helicopter's start, a solid landing pad and the camera that circles it
            var route = root.GetComponent<HelicopterRoute>();
            // Helicopter levels return at the end of this block, so truck, trailer and
            // driving-route checks don't apply to them.
            Need(route is { start: not null, pad: not null }, "HelicopterRoute", "the helicopter's start and landing pad");
            // The collider must not be a trigger, or the helicopter would pass through the pad
            // instead of standing on it.
            Need(route?.pad?.GetComponent<BoxCollider>() is { isTrigger: false } && route.pad.CompareTag("HeliPad") && route.pad.childCount > 0, "HelicopterRoute.pad", "a solid \"HeliPad\" with its lights as child 0");
            // An enabled orbit turns the camera as soon as it has a target, so it must start
            // switched off.
            Need(h.carGoCamera?.GetComponent<CameraRotateAround>() is { enabled: false }, "carGoCamera", "with its orbit (off until the landing)");
            Need(h.instruction.Length >= 4, "instruction", $"{h.instruction.Length} lines");
            return;
        }
        Need(h.truckPosition is not null && h.trailerPostion is not null, "truckPosition", "truckPosition and trailerPostion");
        // The route has to be marked as mode 1, the number TemplateFaults uses for car transport.
        Need(root.GetComponent<AutopilotRoute>() is { path: not null, mode: 1 }, "AutopilotRoute.path", "the autopilot's route");
        Need(h.cMListBlend is not null && h.cMListBlend.transform.childCount > 0 && h.cMListBlend2 is not null, "cMListBlend", "cMListBlend and cMListBlend2 (with their first shot)");
        // Only level 0 is exempt here, unlike the oil-tanker check, which also exempts 7.
        if (level != 0) Need(h.instruction.Length >= 4, "instruction", $"{h.instruction.Length} lines");
        // Within this method the local function hides the class's Tagged. It answers yes or no and
        // is stricter: the tag must sit on a box collider that is a trigger, though its object may
        // be inactive.
        bool Tagged(string tag) => root.GetComponentsInChildren<BoxCollider>(true).Any(b => b.gameObject.CompareTag(tag) && b.isTrigger);
        // What follows is particular to single levels. A number without a case is judged by the
        // common checks above alone, so a new level with its own flow needs its own case.
        switch (level)
        {
            case 0:
                Need(h.driver?.GetComponent<Animator>() is not null && h.banda is not null, "driver", "driver and banda (the opening walk)");
                Need(Tagged("EndPoint"), "tag EndPoint", "an \"EndPoint\" volume");
                break;
            case 1:
                // The length is tested as well because All is true for an empty array. With it, a
                // missing car, a car without CarCollision and one without an arrow all fail.
                Need(h.carPark.Length >= 2 && h.carPark.All(c => c?.GetComponent<CarCollision>() is { arrow: not null }), "carPark", "two cars with their CarCollision and arrow");
                Need(h.arrows.Length >= 2, "arrows", "one per car");
                break;
            case 2:
                Need(Tagged("CarUnLoad") && Tagged("CarPark") && Tagged("EndPoint"), "tag CarUnLoad", "the unloading bay (\"CarUnLoad\"), the parking bay (\"CarPark\") and the cars' \"EndPoint\"");
                // The length test comes first so that an empty carPark gives a fault rather than
                // an index error.
                Need(h.carPark.Length >= 1 && h.carPark[0].CompareTag("CarPark") && h.carGoCamera is not null, "carPark", "carPark[0] (the parking bay) and carGoCamera");
                // Exactly two drives are accepted, and a missing CarLegs fails too, since null
                // doesn't equal 2.
                Need(root.GetComponent<CarLegs>()?.legs.Count == 2, "CarLegs", "the two cars' drives to their bays");
                break;
            case 3:
                Need(Tagged("CarUnLoad") && Tagged("FinishLine") && h.arrows.Length >= 2, "tag CarUnLoad", "the drop-off (\"CarUnLoad\"), the \"FinishLine\" and two arrows");
                break;
            case 5:
                // The helicopter's animator must be present but off, while the loading cut-away
                // only needs to have one.
                Need(h.carPark.Length >= 2 && h.helicopter?.GetComponent<Animator>() is { enabled: false } && h.endPoint2 is not null && h.carLoadCutCutScene?.GetComponent<Animator>() is not null,
                    "carPark", "two cars, the helicopter (animator off), endPoint2 and the loading cut-away");
                break;
            case 6:
                Need(Tagged("ShipStop") && Tagged("DeliveryStop") && Tagged("EndPoint"), "tag ShipStop", "the crane stops (\"ShipStop\", \"DeliveryStop\") and the \"EndPoint\"");
                break;
            case 7:
                Need(Tagged("CarStop") && Tagged("FinishLine") && Tagged("BoomBarrier"), "tag BoomBarrier", "\"BoomBarrier\", \"CarStop\" and \"FinishLine\"");
                break;
            case 9:
                Need(h.carPark.Length >= 1 && h.helicopter is not null && Tagged("LoadHeli") && Tagged("FinishLine"), "helicopter", "the car, the helicopter, \"LoadHeli\" and \"FinishLine\"");
                break;
        }
    }

    /// <summary>
    /// Looks through all objects under the root, hidden ones and those without a collider included,
    /// and returns the first with the tag, or null.
    /// </summary>
    private static GameObject? Tagged(GameObject root, string tag)
        => root.GetComponentsInChildren<Transform>(true).Select(t => t.gameObject).FirstOrDefault(g => g.CompareTag(tag));

    /// <summary>
    /// Counts only entries that really carry a Camera: a list of camera, empty slot, camera gives 2
    /// and fails a demand for three. A missing object or CutScene gives 0.
    /// </summary>
    private static int Cameras(GameObject? go)
        => go?.GetComponent<CutScene>()?.vCameras.Count(c => c is not null && c.GetComponent<Camera>() is not null) ?? 0;
}
