/*
 * Lays out one road event of a route as scene objects and wires them so that play can run it
 * later. Build picks the layout by event kind; each layout hangs a root node under parts.root and
 * uses FrameAt to turn route distances into poses, Gate for tagged trigger volumes and Shots for
 * cut-away cameras. Nothing is played at build time: clips sit on animators that are disabled or
 * on hidden nodes, and their timed events name methods of the components added here. Clips find
 * their targets by node path, so node names, and in places child order, are part of the wiring.
 * The flat tyre and the accident also hand their components to the level holder for the rest of
 * the game to use.
 */
using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Content.Vehicles;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;
using HeavyHaul.Platform.Traffic;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The road events of a route: deer crossing (a slow-motion cut-away), a flat tyre with its repair spot, a snow
/// chain stop, and a road accident cleared with a fork lifter (which ends the job). Each is laid out at its route
/// distance with its trigger volumes, its cut-away shots and its parts.
/// </summary>
internal static class RoadEvents
{
    /// <summary>
    /// The holder goes just to the tyre and accident layouts, which store their components in it;
    /// the deer and chain layouts are complete in their own triggers. A kind without a case builds
    /// nothing and raises no error.
    /// </summary>
    public static void Build(LevelParts parts, LevelHolder holder, RoadEventSpec e)
    {
        switch (e.kind)
        {
            case RoadEventKind.Animals: Animals(parts, e); break;
            case RoadEventKind.Tyre: FlatTyre(parts, holder, e); break;
            case RoadEventKind.Chain: ChainStop(parts, e); break;
            case RoadEventKind.Accident: Accident(parts, holder, e); break;
        }
    }

    /// <summary>
    /// Clamping keeps offsets past the route's ends on the path. An event at 980 on a path 1000
    /// long that asks for 980 + 45 gets the frame at 1000, so parts laid out near the end bunch up
    /// there.
    /// </summary>
    private static RouteFrame FrameAt(LevelParts parts, float at) => LevelPlanner.FrameAt(parts.path, Math.Clamp(at, 0, parts.path.length));

    /// <summary>A volume across the lanes running the truck's way.</summary>
    private static GameObject Gate(LevelParts parts, Transform parent, string name, string tag, float at, float depth = 3f)
    {
        var f = FrameAt(parts, at);
        var go = Kit.WorldNode(name, parent, f.position, f.rotation);
        // At least one lane is assumed, so a frame reporting zero lanes still gets a volume one
        // lane wide instead of a 1 m strip set off to the side.
        int lanes = Math.Max(1, f.lanesSameWay);
        float width = lanes * f.laneWidth;
        go.tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The frame's origin is taken as the middle of the kerb-side lane, so the box is shifted
        // left to cover the other lanes. With two lanes of 3.5 m the width is 7 and the centre is
        // 1.75 - 3.5 = -1.75; with the extra metre in the size the box runs from -5.75 to 2.25,
        // half a metre beyond the lanes on both sides. A centre height of 2.5 with a height of 5
        // puts its floor on the road.
        box.center = new Vector3(f.laneWidth * 0.5f - width * 0.5f, 2.5f, 0);
        box.size = new Vector3(width + 1f, 5f, depth);
        return go;
    }

    /// <summary>A cut-away's shots: the camera (child 0, put where the follow camera is when the cut begins) glides to
    /// the poses given, looking at <paramref name="lookAt"/>.</summary>
    private static GameObject Shots(Transform parent, string name, Transform? lookAt, params (Vector3 pos, Quaternion rot)[] poses)
        => Shots(parent, name, lookAt, false, poses);

    /// <summary>
    /// Builds the list as child 0, the camera, followed by one plain node per pose in the order
    /// given, so the children's order is the order of the shots. Callers pass either a fixed target
    /// in lookAt or null with lookAtPlayer set to true.
    /// </summary>
    private static GameObject Shots(Transform parent, string name, Transform? lookAt, bool lookAtPlayer, params (Vector3 pos, Quaternion rot)[] poses)
    {
        var list = new GameObject(name, parent);
        var cam = new GameObject("Shot0", list.transform).AddComponent<Camera>();
        cam.depth = 3;
        cam.fieldOfView = 55f;
        cam.farClipPlane = 1200f;
        // The camera starts disabled and the whole list is switched off at the end, so building a
        // cut-away does not take over the picture.
        cam.enabled = false;
        for (int i = 0; i < poses.Length; i++)
        {
            var p = new GameObject("Shot" + (i + 1), list.transform);
            p.transform.position = poses[i].pos;
            p.transform.rotation = poses[i].rot;
        }
        var shots = list.AddComponent<ShotList>();
        // Read once, at build time: without a GamePlayManager instance the output stays null.
        shots.output = GamePlayManager.Instance?.brainCamera;
        shots.lookAt = lookAt;
        shots.lookAtPlayer = lookAtPlayer;
        shots.blendTime = 1.2f;
        list.SetActive(false);
        return list;
    }

    /// <summary>A pose <paramref name="back"/> metres behind and <paramref name="side"/> to the right of a point,
    /// <paramref name="up"/> above, looking at it.</summary>
    private static (Vector3, Quaternion) Look(RouteFrame f, Vector3 target, float side, float back, float up)
    {
        // A negative back puts the camera ahead of the point, looking back at it. With side 8,
        // back -6 and up 2.5 it stands 8 m to the right, 6 m further along the road and 2.5 m
        // higher than the target.
        var pos = target + f.right * side - f.forward * back + new Vector3(0, up, 0);
        return (pos, Mathf.LookRotation(target - pos));
    }

    /// <summary>Arms a road-event trigger only once the player's vehicle is close, so passing traffic cannot set it off first.</summary>
    private sealed class ArmNearPlayer : Behaviour
    {
        public float radius = 60f;
        private BoxCollider? _box;

        public override void Awake()
        {
            // The collider has to be on the object before this runs. Gate adds it while making the
            // volume, and the layouts attach this behaviour afterwards; without a box the
            // behaviour would never arm anything.
            _box = GetComponent<BoxCollider>();
            if (_box is not null) _box.enabled = false;
        }

        public override void Update()
        {
            var v = Platform.Vehicle.Vehicles.ActivePlayer;
            if (_box is null || v is null) return;
            // Squared distances are compared to spare a square root: with a radius of 60 the limit
            // is 3600. The distance is measured in a straight line from the trigger's own origin,
            // not along the road.
            if (Vector3.DistanceSquared(v.transform.position, transform.position) > radius * radius) return;
            _box.enabled = true;
            // Arming happens once. The behaviour switches itself off, so the box stays enabled
            // even if the player drives away again.
            enabled = false;
        }
    }

    // ------------------------------------------------------------------ deer crossing

    private static void Animals(LevelParts parts, RoadEventSpec e)
    {
        // The group's origin is the crossing itself, 45 m past the event's distance, so the herd
        // can be placed in simple local coordinates while the trigger is placed by route distance.
        var f = FrameAt(parts, e.at + 45f);
        var group = Kit.WorldNode("AnimalCrossing" + e.index, parts.root, f.position, f.rotation);
        // child 0: the trigger, 45 m before the herd; child 1: the herd (shown by the trigger)
        var trigger = Gate(parts, group.transform, "AnimalTrigger", "Animal", e.at);
        var cut = trigger.AddComponent<CinematicBlendTrigger>();
        cut.sceneTime = 1.4f;
        cut.duration = 1f;

        var herd = Kit.Node("Deer", group.transform, Vector3.Zero);
        var deer = Kit.Cached("deer", () =>
        {
            var brown = new Color(0.55f, 0.36f, 0.2f);
            var b = new MeshBuilder()
                .AddBox(new Vector3(0, 1.05f, 0), new Vector3(0.45f, 0.5f, 1.3f), brown)
                .AddBox(new Vector3(0, 1.5f, 0.6f), new Vector3(0.22f, 0.6f, 0.25f), brown)
                .AddBox(new Vector3(0, 1.82f, 0.78f), new Vector3(0.22f, 0.22f, 0.42f), brown)
                .AddBox(new Vector3(0, 1.2f, -0.7f), new Vector3(0.12f, 0.18f, 0.12f), Paint.White);
            foreach (var (x, z) in new[] { (-0.16f, 0.5f), (0.16f, 0.5f), (-0.16f, -0.5f), (0.16f, -0.5f) })
                b.AddBox(new Vector3(x, 0.42f, z), new Vector3(0.1f, 0.84f, 0.1f), brown);
            b.AddBox(new Vector3(-0.14f, 2.1f, 0.7f), new Vector3(0.05f, 0.35f, 0.05f), Paint.Black).AddBox(new Vector3(0.14f, 2.1f, 0.7f), new Vector3(0.05f, 0.35f, 0.05f), Paint.Black);
            return b;
        });
        // they cross from the left verge to the right, one behind the other, facing the way they walk
        var walk = new AnimationClip("Cross", 7f, loop: true);
        // The deer mesh is modelled facing +Z; a quarter turn about the vertical points it along
        // +X, the direction in which the clip moves it.
        var across = Mathf.Euler(0, 90, 0);
        for (int i = 0; i < 4; i++)
        {
            var d = Kit.Shape("Deer" + i, herd.transform, new Vector3(0, 0, (i - 1.5f) * 2.2f), deer, isStatic: false, rot: across);
            _ = d;
            // The tracks set the whole position, so they must repeat the z spacing used above:
            // -3.3, -1.1, 1.1 and 3.3 for the four deer. Both keys carry the same -2.5 m per deer,
            // so the last one stays 7.5 m behind the first in x and all walk at one speed,
            // covering farEdge + kerb + 20 m in the 7 seconds.
            walk.Track("Deer" + i, AnimProperty.LocalPosition)
                .Key(0f, new Vector3(f.farEdge * -1f - 8f - i * 2.5f, 0, (i - 1.5f) * 2.2f))
                .Key(7f, new Vector3(f.kerb + 12f - i * 2.5f, 0, (i - 1.5f) * 2.2f));
        }
        herd.AddComponent<Animator>().AddClip(walk, isDefault: true);
        herd.SetActive(false);

        // Both shots aim 1.2 m above the crossing, from the near side and beyond the kerb. The
        // second is half as far back, 7 m against 14 m, so the glide closes in on the herd.
        cut.cMListBlend = Shots(group.transform, "CMListBlend", herd.transform,
            Look(f, f.position + new Vector3(0, 1.2f, 0), f.kerb + 6f, 14f, 2.2f),
            Look(f, f.position + new Vector3(0, 1.2f, 0), f.kerb + 3f, 7f, 1.4f));
        trigger.AddComponent<ArmNearPlayer>();
    }

    // ------------------------------------------------------------------ flat tyre

    private static void FlatTyre(LevelParts parts, LevelHolder holder, RoadEventSpec e)
    {
        var root = Kit.WorldNode("FlatTyre" + e.index, parts.root, FrameAt(parts, e.at).position, FrameAt(parts, e.at).rotation);
        var t = root.transform;
        // the truck is braked and the cut-away shows it; a few metres on, the tyre goes flat and the engine stalls
        Gate(parts, t, "TyerVolume", "Tyer", e.at + 4f, 2f);
        // The brake volume is met first. It reaches from 1.5 m before e.at to 1.5 m after, while
        // the tyre volume covers 3 m to 5 m after, so the two do not overlap and fire in that
        // order for a truck driving forwards.
        var brake = Gate(parts, t, "BrakeTrigger", "Brake", e.at);
        var custom = brake.AddComponent<CinematicBlendTriggerCustom>();
        // the view stays away for the call and the repair (the repair camera takes over once the call is placed)
        custom.sceneTime = 22f;
        brake.AddComponent<ArmNearPlayer>();

        var p = root.AddComponent<TirePuncher>();
        // The repair spot lies 16 m past the brake trigger. The wheel position worked out below
        // holds for a truck whose origin stands on this pose, facing along the road.
        var spot = FrameAt(parts, e.at + 16f);
        p.truckPostion = Kit.WorldNode("truckPostion", t, spot.position, spot.rotation);
        p.cinematicScript = brake;

        // the repair parts stand by the truck's front-left wheel at the spot
        var lay = VehicleFactory.LayoutOf(GamePlayManager.TruckId);
        float half = lay.width * 0.5f;
        // Half the truck's width to the left and the first axle's offset forwards gives the ground
        // point under the front-left wheel. For a truck 2.5 m wide with that axle at 4 m, this is
        // 1.25 m left of and 4 m ahead of the spot. The layout is that of the truck selected when
        // the level is built.
        var wheel = spot.position - spot.right * half + spot.forward * lay.axles[0];
        var side = Kit.WorldNode("RepairSide", t, wheel, spot.rotation);
        var s = side.transform;
        var rubber = new Color(0.1f, 0.1f, 0.11f);
        var rimColour = new Color(0.75f, 0.76f, 0.78f);
        // The cylinders are turned so that the axle runs along X. The tyre reaches x = -0.18 and
        // the rim disc spans -0.21 to -0.17, so the rim shows 3 cm proud on the outer, left side.
        // The radius is captured from the layout, which is why callers put it into the cache key.
        Mesh WheelMesh(string key) => Kit.Cached(key, () => new MeshBuilder()
            .AddCylinder(Vector3.Zero, lay.wheelRadius, 0.36f, rubber, 18, Mathf.Euler(0, 0, 90))
            .AddCylinder(new Vector3(-0.19f, 0, 0), lay.wheelRadius * 0.55f, 0.04f, rimColour, 14, Mathf.Euler(0, 0, 90)));

        // The toolbox, the cone, the jack and the lying spare are all children of this node, so
        // showing or hiding it does the same for the whole set.
        p.jackPart = Kit.Hidden(Kit.Node("jackPart", s, new Vector3(-0.9f, 0, 0)));
        Kit.Shape("Toolbox", p.jackPart.transform, new Vector3(-0.6f, 0, -1.2f), Kit.Cached("toolbox", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.18f, 0), new Vector3(0.6f, 0.36f, 0.3f), Paint.Red).AddBox(new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.06f, 0.06f), Paint.Black)), isStatic: false);
        // The accident's barrier uses the same "cone" cache key with the same shape. Change both
        // together, or give one its own key.
        Kit.Shape("Cone", p.jackPart.transform, new Vector3(-0.4f, 0, -5f), Kit.Cached("cone", () => new MeshBuilder()
            .AddCylinder(new Vector3(0, 0.3f, 0), 0.18f, 0.6f, Paint.Orange, 10).AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.45f, 0.04f, 0.45f), Paint.Orange)), isStatic: false);

        // the jack: up (then the wheel may come off), down (then the truck is handed back)
        p.jack = Kit.Node("jack", p.jackPart.transform, new Vector3(0.5f, 0, 0));
        var head = Kit.Shape("JackHead", p.jack.transform, Vector3.Zero, Kit.Cached("jack", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.08f, 0), new Vector3(0.4f, 0.16f, 0.6f), Paint.Red).AddBox(new Vector3(0, 0.35f, 0), new Vector3(0.12f, 0.5f, 0.12f), Paint.Steel)
            .AddBox(new Vector3(0, 0.62f, 0), new Vector3(0.3f, 0.06f, 0.3f), Paint.SteelDark)), isStatic: false);
        _ = head;
        var up = new AnimationClip("JackUp", 1.6f);
        up.Track("JackHead", AnimProperty.LocalScale).Key(0f, new Vector3(1, 0.6f, 1)).Key(1.5f, new Vector3(1, 1.25f, 1)).Smooth();
        // The event comes 0.1 s after the last key, so the jack is at full height when
        // CompleteJack is called. Scaling the head from 0.6 to 1.25 takes its top from about 0.39
        // m to 0.81 m.
        up.Event(1.6f, nameof(TireAnimator.CompleteJack));
        var down = new AnimationClip("JackDown", 1.6f);
        // Starts from the scale on which the lifting clip ends, so the jack does not jump when
        // this clip follows it. Keep the two end values equal.
        down.Track("JackHead", AnimProperty.LocalScale).Key(0f, new Vector3(1, 1.25f, 1)).Key(1.5f, new Vector3(1, 0.6f, 1)).Smooth();
        down.Event(1.6f, nameof(TireAnimator.JackDown));
        var ja = p.jack.AddComponent<Animator>();
        ja.AddClip(up, isDefault: true);
        ja.AddClip(down);
        // Left disabled so that the default lifting clip does not run by itself; the animator has
        // to be enabled when the jack is to be used.
        ja.enabled = false;
        // The clip events name methods of TireAnimator, so it sits on the same node as the
        // animator and passes on to the puncher set here.
        p.jack.AddComponent<TireAnimator>().TirePuncher = p;

        // the spare: lying by the truck, then rolled onto the hub
        p.extraTire = Kit.Shape("extraTire", p.jackPart.transform, new Vector3(-0.2f, 0.2f, 1.4f), WheelMesh("spare-" + lay.wheelRadius), isStatic: false, rot: Mathf.Euler(0, 0, 90));
        // Hangs under the repair side and not under jackPart, so the fitted wheel is shown or
        // hidden independently of the tools.
        p.tireAttach = Kit.Node("tireAttach", s, Vector3.Zero);
        p.extraTire2 = Kit.Hidden(Kit.Shape("extraTire2", p.tireAttach.transform, new Vector3(0, lay.wheelRadius, 0), WheelMesh("spare-" + lay.wheelRadius), isStatic: false));
        var fit = new AnimationClip("FitSpare", 1.5f);
        // The wheel starts hidden, so the clip first makes it active and then slides it 1.2 m from
        // the left onto the hub at wheel-radius height. The animator is on the parent, which is
        // itself active. The wheel arrives at 1.3 s and TireAttach is called at 1.5 s.
        fit.Track("extraTire2", AnimProperty.Active).Key(0f, true);
        fit.Track("extraTire2", AnimProperty.LocalPosition).Key(0f, new Vector3(-1.2f, lay.wheelRadius, 0)).Key(1.3f, new Vector3(0, lay.wheelRadius, 0)).Smooth();
        fit.Event(1.5f, nameof(TireAnimator.TireAttach));
        var fa = p.tireAttach.AddComponent<Animator>();
        fa.AddClip(fit, isDefault: true);
        fa.enabled = false;
        p.tireAttach.AddComponent<TireAnimator>().TirePuncher = p;
        p.changeTireMaterial = p.extraTire.GetComponent<MeshRenderer>();
        // This is the renderer of the wheel on the hub, while changeTireMaterial above is that of
        // the spare on the ground. They share a mesh but are separate renderers.
        holder.mat = p.extraTire2.GetComponent<MeshRenderer>();

        // the braking truck seen from the verge ahead, then the repair beside the front wheel
        var ahead = FrameAt(parts, e.at + 34f);
        // The cameras stand beyond the kerb 34 m and then 28 m past the brake trigger. The stored
        // rotations just follow the road; the list is told to look at the player, so no fixed
        // target is passed.
        custom.cMListBlend = Shots(t, "CMListBlend", null, true,
            (ahead.position + ahead.right * (ahead.kerb + 5f) + new Vector3(0, 2.5f, 0), ahead.rotation),
            (ahead.position + ahead.right * (ahead.kerb + 3f) - ahead.forward * 6f + new Vector3(0, 1.6f, 0), ahead.rotation));
        // The puncher and the brake trigger share this one list, so a change to its state through
        // either reference is seen by both.
        p.cmBlind = custom.cMListBlend;
        var look = Kit.Node("RepairLook", s, new Vector3(0, -0.5f, 0));
        // The repair shots stand on the left of the truck, the side of the wheel being changed,
        // and move from 4 m to 1.5 m ahead of it.
        p.cmBlind2 = Shots(t, "cmBlind2", look.transform,
            (wheel - spot.right * 4.5f + spot.forward * 4f + new Vector3(0, 1.8f, 0), spot.rotation),
            (wheel - spot.right * 4f + spot.forward * 1.5f + new Vector3(0, 1.4f, 0), spot.rotation));
        holder.puncher = p;
    }

    // ------------------------------------------------------------------ chain stop

    private static void ChainStop(LevelParts parts, RoadEventSpec e)
    {
        var f = FrameAt(parts, e.at);
        var root = Kit.WorldNode("ChainStop" + e.index, parts.root, f.position, f.rotation);
        // The tag differs from the flat tyre's "Brake", which keeps the two kinds of stop apart
        // even though both use the same cut-away component.
        var gate = Gate(parts, root.transform, "ChainTrigger", "BrakeON", e.at);
        var custom = gate.AddComponent<CinematicBlendTriggerCustom>();
        custom.sceneTime = 5f;
        // the sign at the lay-by: snow chains from here
        var sign = Kit.Node("ChainSign", root.transform, new Vector3(f.kerb + 1.4f, 0, 14f));
        Kit.Draw(sign, Kit.Cached("chain-sign", () => new MeshBuilder()
            .AddBox(new Vector3(0, 1.6f, 0), new Vector3(0.12f, 3.2f, 0.12f), Paint.SteelDark)
            .AddBox(new Vector3(0, 3.4f, -0.05f), new Vector3(1.4f, 1.4f, 0.06f), Paint.Blue)
            .AddCylinder(new Vector3(-0.3f, 3.4f, -0.1f), 0.28f, 0.05f, Paint.White, 12, Mathf.Euler(90, 0, 0))
            .AddCylinder(new Vector3(0.3f, 3.4f, -0.1f), 0.28f, 0.05f, Paint.White, 12, Mathf.Euler(90, 0, 0))));
        var centre = f.position + f.forward * 10f;
        // The negative distances put the cameras ahead of the truck. The centre is 10 m past the
        // trigger, so they stand 16 m and 22 m past it, looking back towards the approaching
        // truck.
        custom.cMListBlend = Shots(root.transform, "CMListBlend", null, true,
            Look(f, centre + new Vector3(0, 1f, 0), f.kerb + 5f, -6f, 2.5f),
            Look(f, centre + new Vector3(0, 1f, 0), f.kerb + 3f, -12f, 1.8f));
        gate.AddComponent<ArmNearPlayer>();
    }

    // ------------------------------------------------------------------ road accident

    public static float AccidentAhead => StationTuning.Current.roadEvents.accidentAhead;
    /// <summary>
    /// Measured from the event's distance, as AccidentAhead is, so the difference of the two places
    /// the drop relative to the wreck. With 40 and 60 the drop would lie 20 m beyond it.
    /// </summary>
    public static float DropAhead => StationTuning.Current.roadEvents.dropAhead;

    /// <summary>
    /// The root stands at the wreck, so in the local positions below a negative z is on the side
    /// the truck comes from. These offsets run straight along the wreck's frame and do not follow a
    /// bend, unlike the trigger, which is placed by route distance.
    /// </summary>
    private static void Accident(LevelParts parts, LevelHolder holder, RoadEventSpec e)
    {
        var gm = GamePlayManager.Instance;
        var wf = FrameAt(parts, e.at + AccidentAhead);
        var root = Kit.WorldNode("RoadAccident" + e.index, parts.root, wf.position, wf.rotation);
        var t = root.transform;
        var a = root.AddComponent<AccidentHolder>();
        float kerb = wf.kerb;

        // the truck sets the crash off as it comes up ("AccidentCar" wakes the root's animator)
        Gate(parts, t, "AccidentCar", "AccidentCar", e.at);

        // the wreck: in the lane; its picture comes skidding in from the verge
        var wreck = Kit.Node("car", t, Vector3.Zero);
        wreck.tag = "CarLoad";
        // The solid box belongs to the wreck node and not to its picture, so it rests in the lane
        // from the start and stays put while the clip moves the picture.
        Kit.Solid(wreck, new Vector3(0, 0.8f, 0), new Vector3(1.9f, 1.4f, 4.4f));
        var picture = Kit.Node("WreckPicture", wreck.transform, Vector3.Zero);
        Kit.Draw(picture, VehicleLooks.CarBody(1, new Color(0.35f, 0.12f, 0.1f)));
        a.car = wreck;
        var crash = new AnimationClip("Crash", 1.8f);
        // The path is relative to the root that carries the animator, so renaming "car" or
        // "WreckPicture" breaks the clip. The picture ends at the node's origin at 1.4 s, lined up
        // with the solid box, and CarHit follows at 1.8 s.
        crash.Track("car/WreckPicture", AnimProperty.LocalPosition).Key(0f, new Vector3(kerb + 8f, 0, -18f)).Key(1.4f, Vector3.Zero).Smooth();
        crash.Track("car/WreckPicture", AnimProperty.LocalRotation).Key(0f, new Vector3(0, -60f, 0)).Key(1.4f, new Vector3(0, 25f, 0)).Smooth();
        crash.Event(1.8f, nameof(AccidentHolder.CarHit));
        var anim = root.AddComponent<Animator>();
        anim.AddClip(crash, isDefault: true);
        anim.enabled = false;

        // the site, shown once the crash has happened
        a.policeCar = Kit.Hidden(Kit.Node("policeCar", t, new Vector3(-wf.laneWidth - 0.5f, 0, -12f), Mathf.Euler(0, 20f, 0)));
        Kit.Draw(a.policeCar, VehicleLooks.CarBody(0, Paint.White));
        Kit.Shape("LightBar", a.policeCar.transform, Vector3.Zero, Kit.Cached("lightbar", () => new MeshBuilder()
            .AddBox(new Vector3(-0.3f, 1.52f, -0.2f), new Vector3(0.5f, 0.14f, 0.3f), Paint.Blue).AddBox(new Vector3(0.3f, 1.52f, -0.2f), new Vector3(0.5f, 0.14f, 0.3f), Paint.Red)
            .AddBox(new Vector3(0, 0.75f, 0), new Vector3(1.82f, 0.25f, 3.2f), Paint.Blue)), isStatic: false);
        a.banda1 = Kit.Hidden(Kit.Person("banda1", t, new Vector3(kerb + 1.5f, 0, -4f), Paint.Blue, Paint.Black, helmet: false));
        a.banda2 = Kit.Hidden(Kit.Person("banda2", t, new Vector3(kerb + 2.2f, 0, 2f), Paint.Orange, Paint.SteelDark, helmet: true));
        a.banda3 = Kit.Hidden(Kit.Person("banda3", t, new Vector3(-wf.laneWidth + 1.5f, 0, -9f), Paint.Green, Paint.Black, helmet: false));
        a.coneBarrier = Kit.Hidden(Kit.Node("coneBarrier", t, new Vector3(0, 0, -14f)));
        // Five cones form a V pointing at the oncoming truck. With a 3.5 m lane they stand 1.12 m
        // apart, from -2.24 to 2.24, and the outermost are set 1.6 m further on than the middle
        // one.
        for (int i = -2; i <= 2; i++)
            Kit.Shape("Cone" + i, a.coneBarrier.transform, new Vector3(i * wf.laneWidth * 0.32f, 0, MathF.Abs(i) * 0.8f), Kit.Cached("cone", () => new MeshBuilder()
                .AddCylinder(new Vector3(0, 0.3f, 0), 0.18f, 0.6f, Paint.Orange, 10).AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.45f, 0.04f, 0.45f), Paint.Orange)), isStatic: false);
        a.explosionParticle = Kit.Hidden(Kit.Node("explosionParticle", t, new Vector3(0, 1.2f, 0)));
        // The explosion is stopped as well as hidden, unlike the smoke and the fire inside the
        // car, which are merely hidden.
        Kit.Particles(a.explosionParticle, new Color(1f, 0.5f, 0.1f), 140f, new Vector3(2.4f, 1.6f, 3.2f), 3f, 0.12f).Stop();
        a.particle = Kit.Hidden(Kit.Node("smoke", t, new Vector3(0, 3f, 0)));
        Kit.Particles(a.particle, new Color(0.3f, 0.3f, 0.32f, 0.7f), 90f, new Vector3(2.5f, 4f, 3f), 1.5f, 0.22f);
        a.carInerParticle = Kit.Hidden(Kit.Node("carInerParticle", t, new Vector3(0, 1f, 0.6f)));
        Kit.Particles(a.carInerParticle, new Color(1f, 0.3f, 0.05f), 90f, new Vector3(1.2f, 0.8f, 1.5f), 1f, 0.15f);

        // the drop point off the road: child 0 the cleared mark, child 1 the "drop here" mark
        var drop = Kit.Volume("endPoint", "EndPoint", t, new Vector3(kerb + 5f, 2f, DropAhead - AccidentAhead), new Vector3(6f, 4f, 7f));
        // The volume's centre is 2 m up with a height of 4, so -2 brings the marks back down to
        // the ground. Keep both marks at this offset if the volume's height changes, and create
        // this one first to keep the child order.
        var doneMark = Kit.Hidden(Kit.Node("Cleared", drop.transform, new Vector3(0, -2f, 0)));
        Kit.Draw(doneMark, Kit.Cached("drop-done", () => new MeshBuilder().AddBox(new Vector3(0, 0.06f, 0), new Vector3(5.6f, 0.03f, 6.6f), new Color(0.2f, 0.9f, 0.35f, 0.6f))), shadows: false);
        var dropMark = Kit.Node("DropHere", drop.transform, new Vector3(0, -2f, 0));
        Kit.Draw(dropMark, Kit.Cached("drop-here", () => new MeshBuilder().AddBox(new Vector3(0, 0.06f, 0), new Vector3(5.6f, 0.03f, 6.6f), new Color(1f, 0.55f, 0.1f, 0.6f))
            .AddBox(new Vector3(0, 3f, 0), new Vector3(0.12f, 6f, 0.12f), Paint.White)), shadows: false);
        a.endPoint = drop;
        a.arrow1 = Kit.Hidden(Kit.Node("arrow1", drop.transform, new Vector3(0, 3.5f, 0)));
        Kit.Draw(a.arrow1, Kit.Cached("drop-arrow", () => new MeshBuilder().AddWedge(Vector3.Zero, new Vector3(1.2f, 1.4f, 0.3f), new Color(1f, 0.55f, 0.1f), Mathf.Euler(0, 0, 180))), shadows: false);

        // the fork lifter, waiting on the verge behind the site
        var lifter = ForkLifter(t, new Vector3(kerb + 2.5f, 0.3f, -22f), a);
        // Both fields refer to the same lifter, so moving or hiding it through one shows through
        // the other.
        a.forKleft = a.forkLifter = lifter;
        // The carried car is a child of the forks and so rises and sinks with them. The lookup
        // relies on the node name "Forks" given in ForkLifter; a different name would make this
        // line throw.
        a.forKCar = Kit.Hidden(Kit.Node("forKCar", lifter.transform.Find("Forks")!.gameObject.transform, new Vector3(0, 0.3f, 2.6f)));
        Kit.Draw(a.forKCar, VehicleLooks.CarBody(1, new Color(0.35f, 0.12f, 0.1f)));

        // These are controls owned by the game's manager. Without a manager they stay null and the
        // site is still built.
        a.horonButton = gm?.horonButton;
        a.map = gm?.map;
        a.callText = gm?.callText;
        a.headlineText = gm?.headlineText;
        a.forkLeftControl = gm?.accidentLiftControl;
        holder.accident = a;
        // the controller's own call for a lifter (a train crossing's call button) hands over the same lifter
        if (gm is not null) gm.forKleft = lifter;
        TrafficSystem.RegisterAvoidable(wreck.transform, 3f, 1.2f);

        // An infinite passing distance can never be reached, so driving on does not complete this
        // stop. The truck's front is to halt 22 m past the event's distance, having slowed from 40
        // m before it.
        parts.StationStop(StopKind.Event, "road accident", slowFrom: e.at - 40f, approachKmh: 12f, passedAt: float.PositiveInfinity, frontStopAt: e.at + 22f);
    }

    /// <summary>A fork lifter: a short, slow vehicle with a mast and forks. Its animator lifts the forks (the
    /// default clip, ending in <c>CarLoad</c>) and lowers them on "down" (ending in <c>carUnload</c>).</summary>
    private static GameObject ForkLifter(Transform parent, Vector3 local, AccidentHolder a)
    {
        // The lifter is built on an ordinary vehicle so that it can be driven. The factory is
        // given a world position, hence the conversion from the site's local coordinates.
        var lifter = VehicleFactory.CreateCar(2, 5, parent.TransformPoint(local), parent.rotation, parent);
        lifter.name = "ForkLifter";
        // The factory's own bodywork is switched off when present, because the lifter's shape is
        // drawn in its place.
        if (lifter.transform.Find("Body") is { } body) body.gameObject.SetActive(false);
        Kit.Shape("LifterBody", lifter.transform, Vector3.Zero, Kit.Cached("lifter-body", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.75f, -0.3f), new Vector3(1.5f, 0.8f, 2.8f), Paint.Yellow)
            .AddBox(new Vector3(0, 1.2f, -1.5f), new Vector3(1.5f, 0.6f, 0.6f), Paint.SteelDark)
            .AddBox(new Vector3(-0.68f, 1.9f, 0.2f), new Vector3(0.08f, 1.6f, 0.08f), Paint.Black).AddBox(new Vector3(0.68f, 1.9f, 0.2f), new Vector3(0.08f, 1.6f, 0.08f), Paint.Black)
            .AddBox(new Vector3(-0.68f, 1.9f, -1.2f), new Vector3(0.08f, 1.6f, 0.08f), Paint.Black).AddBox(new Vector3(0.68f, 1.9f, -1.2f), new Vector3(0.08f, 1.6f, 0.08f), Paint.Black)
            .AddBox(new Vector3(0, 2.72f, -0.5f), new Vector3(1.5f, 0.08f, 1.6f), Paint.Black)
            .AddBox(new Vector3(-0.45f, 1.7f, 1.35f), new Vector3(0.12f, 3f, 0.14f), Paint.SteelDark).AddBox(new Vector3(0.45f, 1.7f, 1.35f), new Vector3(0.12f, 3f, 0.14f), Paint.SteelDark)), isStatic: false);
        var forks = Kit.Node("Forks", lifter.transform, new Vector3(0, 0.25f, 1.5f));
        Kit.Draw(forks, Kit.Cached("lifter-forks", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.5f, 0), new Vector3(1.1f, 1f, 0.08f), Paint.SteelDark)
            .AddBox(new Vector3(-0.35f, 0.03f, 0.9f), new Vector3(0.12f, 0.06f, 1.8f), Paint.Steel).AddBox(new Vector3(0.35f, 0.03f, 0.9f), new Vector3(0.12f, 0.06f, 1.8f), Paint.Steel)));
        var lift = new AnimationClip("Lift", 1.6f);
        // The track sets the whole position, so y goes from 0.25 to 1.1 while z must repeat the
        // forks' 1.5. The event comes 0.2 s after the forks reach the top.
        lift.Track("Forks", AnimProperty.LocalPosition).Key(0f, new Vector3(0, 0.25f, 1.5f)).Key(1.4f, new Vector3(0, 1.1f, 1.5f)).Smooth();
        lift.Event(1.6f, nameof(LifterContacts.CarLoad));
        var lower = new AnimationClip("Lower", 1.6f);
        // Begins at the height where the lift ends and finishes at the forks' resting place, so
        // the clips join without a jump in either direction.
        lower.Track("Forks", AnimProperty.LocalPosition).Key(0f, new Vector3(0, 1.1f, 1.5f)).Key(1.4f, new Vector3(0, 0.25f, 1.5f)).Smooth();
        lower.Event(1.6f, nameof(LifterContacts.carUnload));
        var anim = lifter.AddComponent<Animator>();
        anim.AddClip(lift, isDefault: true);
        anim.AddClip(lower);
        anim.AddTransition(null, "down", "Lower");
        // Lifting is the default clip, so the animator stays disabled; otherwise the forks would
        // rise as soon as the lifter was shown.
        anim.enabled = false;
        // Receives the two clip events, whose names must match its methods, and holds the accident
        // they belong to.
        lifter.AddComponent<LifterContacts>().accident = a;
        if (lifter.GetComponent<VehicleController>() is { } vc)
        {
            vc.maxspeed = 20f;
            vc.canControl = true;
        }
        // Hidden last, once everything is attached. The caller gets an inactive lifter that has to
        // be activated before it can be driven.
        lifter.SetActive(false);
        return lifter;
    }
}
