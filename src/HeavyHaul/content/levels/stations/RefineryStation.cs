using System.Numerics;
using HeavyHaul.Characters;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The refinery's loading rack over the kerb lane and the plant beside it: storage tanks, a column, pipe racks,
/// a flare, the control room. Entering the "OilFill" volume parks the tanker under the loading arm
/// (<c>tankerDeliveryPostion</c>); a worker walks from the control room to the rack (his arrival at the "Traffic"
/// mark switches the cut-scene cameras and offers the pipe button). The arm (<c>oilPipe</c>) swings down onto the
/// tanker's hatch and, once down, opens the keypad; after the fill its twin (<c>oilPipe2</c>) swings back up
/// and gives the truck back.
/// </summary>
internal static class RefineryStation
{
    /// <summary>The truck's origin stands this far past the volume while the tanker fills.</summary>
    public static float ParkAhead => StationTuning.Current.refinery.parkAhead;
    public static float ArmLength => StationTuning.Current.refinery.armLength;
    public static float FoldedAngle => StationTuning.Current.refinery.foldedAngle;
    public static float DownAngle => StationTuning.Current.refinery.downAngle;
    public static float SwingTime => StationTuning.Current.refinery.swingTime;

    public static void Build(LevelParts parts, PlannedStation s, bool endsLevel)
    {
        var f = s.frame;
        var root = parts.StationRoot("Refinery", s);
        var t = root.transform;
        float lw = f.laneWidth;
        // where the tanker's hatch comes to rest (truck origin at ParkAhead; tanker in line behind it)
        float hatchZ = ParkAhead - LevelPlanner.TankerBehind + 2.5f;
        float postX = f.kerb + 1.4f;

        Rack(t, postX, hatchZ, lw);
        Plant(t, s, hatchZ);

        // the loading arm, folded up; and its twin in the lowered pose for the swing back
        var pivot = new Vector3(0.9f, 7.2f, hatchZ);
        var armMesh = Kit.Cached("refinery-arm", () => new MeshBuilder()
            .AddCylinder(new Vector3(0, -ArmLength * 0.5f, 0), 0.16f, ArmLength, Paint.Yellow, 8)
            .AddCylinder(new Vector3(0, -ArmLength + 0.15f, 0), 0.26f, 0.3f, Paint.SteelDark, 8)
            .AddBox(new Vector3(0, 0, 0), new Vector3(0.45f, 0.45f, 0.45f), Paint.SteelDark));
        var pipe = Kit.Node("oilPipe", t, pivot, Mathf.Euler(0, 0, FoldedAngle));
        Kit.Shape("Arm", pipe.transform, Vector3.Zero, armMesh, isStatic: false);
        var pipe2 = Kit.Hidden(Kit.Node("oilPipe2", t, pivot, Mathf.Euler(0, 0, DownAngle)));
        Kit.Shape("Arm", pipe2.transform, Vector3.Zero, armMesh, isStatic: false);
        var down = new AnimationClip("arm-down");
        down.Track("", AnimProperty.LocalRotation).Key(0, new Vector3(0, 0, FoldedAngle)).Key(SwingTime, new Vector3(0, 0, DownAngle)).Smooth();
        down.Event(SwingTime + 0.1f, "Call");
        var up = new AnimationClip("arm-up");
        up.Track("", AnimProperty.LocalRotation).Key(0, new Vector3(0, 0, DownAngle)).Key(SwingTime, new Vector3(0, 0, FoldedAngle)).Smooth();
        up.Event(SwingTime + 0.1f, "CompleteAnm");
        pipe.AddComponent<AnimControl>();
        pipe2.AddComponent<AnimControl>();
        var a1 = pipe.AddComponent<Animator>();
        a1.AddState("Lower", down, isDefault: true);
        a1.enabled = false;
        var a2 = pipe2.AddComponent<Animator>();
        a2.AddState("Raise", up, isDefault: true);
        a2.enabled = false;
        parts.oilPipe = pipe;
        parts.oilPipe2 = pipe2;

        // the worker's walk to the rack and the cut-scene cameras of the fill
        var staff = Kit.Hidden(Kit.Node("AnimationStaff", t, Vector3.Zero));
        float doorX = Math.Max(s.groundNear + 2.5f, postX + 6f);
        var walkTo = new Vector3(postX - 0.3f, 0, hatchZ - 1.6f);
        var walkPath = Kit.PathWalk("staff-to-rack", new[]
        {
            new Vector3(doorX, 0, hatchZ + 9f),
            new Vector3(postX + 2.2f, 0, hatchZ + 4f),
            walkTo,
        }, 1.5f);
        var worker = Kit.Person("RefineryWorker", staff.transform, new Vector3(doorX, 0, hatchZ + 9f), Paint.Orange, Paint.SteelDark, helmet: true, walkPath);
        Kit.Walker(worker, null);
        var cams = Kit.CameraSet("RefineryCameras", staff.transform,
            (new Vector3(postX + 18f, 9f, hatchZ - 22f), new Vector3(0, 2.5f, hatchZ)),
            (new Vector3(postX + 4f, 2.2f, hatchZ - 5f), walkTo + new Vector3(0, 1.4f, 0)),
            (new Vector3(-5f, 6.5f, hatchZ - 6f), new Vector3(0.3f, 4.5f, hatchZ)));
        Kit.Mark("RackMark", "Traffic", t, walkTo, 0.6f);
        parts.animationStaff = staff;
        parts.camera = cams;

        // shown while the tanker fills: the flare burns higher and the rack's beacon turns
        var cut = Kit.Node("RefineryCutScene", t, Vector3.Zero);
        var working = Kit.Hidden(Kit.Node("Working", cut.transform, Vector3.Zero));
        var beacon = Kit.Node("Beacon", working.transform, new Vector3(postX, 8.4f, hatchZ + 2.5f));
        Kit.Draw(beacon, Kit.Cached("refinery-beacon", () => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.35f, 0.35f, 0.35f), Paint.Orange)));
        var flow = Kit.Node("Flow", working.transform, new Vector3(0.2f, 4.6f, hatchZ));
        Kit.Particles(flow, new Color(0.15f, 0.12f, 0.08f, 0.7f), 90f, new Vector3(0.3f, 1.2f, 0.3f), 3f, 0.08f);
        var spin = new AnimationClip("beacon") { loop = true };
        var tr = spin.Track("Working/Beacon", AnimProperty.LocalRotation);
        for (int k = 0; k <= 4; k++) tr.Key(k * 0.5f, new Vector3(0, k * 90f, 0));
        var ca = cut.AddComponent<Animator>();
        ca.AddState("Turn", spin, isDefault: true);
        parts.refeneryCutScene = cut;

        parts.tankerDeliveryPostion = parts.MarkerAt("tankerDeliveryPostion", s.at + ParkAhead);
        Kit.StopVolume("OilFillVolume", "OilFill", t, lw);

        parts.StationStop(StopKind.Refinery, "refinery", slowFrom: s.at - 50f, approachKmh: 12f, passedAt: s.at + ParkAhead + 10f);
        _ = endsLevel;
    }

    /// <summary>The loading rack: portal posts on the kerb side, a beam over the lane, a walkway and stairs.</summary>
    private static void Rack(Transform t, float postX, float hatchZ, float lw)
    {
        float reach = -lw * 0.5f - 0.2f;
        var rack = Kit.Cached($"refinery-rack-{postX:0.0}-{reach:0.0}", () =>
        {
            var b = new MeshBuilder();
            foreach (float dz in new[] { -4.5f, 4.5f })
            {
                b.AddBox(new Vector3(postX, 4.1f, hatchZ + dz), new Vector3(0.5f, 8.2f, 0.5f), Paint.SteelDark);
                b.AddBox(new Vector3((postX + reach) * 0.5f, 8.0f, hatchZ + dz), new Vector3(postX - reach + 0.5f, 0.45f, 0.45f), Paint.Yellow);
            }
            b.AddBox(new Vector3((postX + reach) * 0.5f, 8.4f, hatchZ), new Vector3(postX - reach + 1f, 0.3f, 10f), Paint.SteelDark);
            b.AddBox(new Vector3(postX + 0.9f, 4.2f, hatchZ), new Vector3(1.6f, 0.15f, 9f), Paint.Steel);
            b.AddBox(new Vector3(postX + 0.15f, 4.75f, hatchZ), new Vector3(0.06f, 1f, 9f), Paint.Yellow);
            for (int i = 0; i < 8; i++)
                b.AddBox(new Vector3(postX + 1.2f, 0.25f + i * 0.5f, hatchZ + 4.6f + i * 0.45f), new Vector3(1.0f, 0.08f, 0.4f), Paint.Steel);
            b.AddBox(new Vector3(0.9f, 7.7f, hatchZ), new Vector3(0.3f, 0.9f, 0.3f), Paint.SteelDark);
            return b;
        });
        var go = Kit.Shape("LoadingRack", t, Vector3.Zero, rack);
        foreach (float dz in new[] { -4.5f, 4.5f }) Kit.Solid(go, new Vector3(postX, 4.1f, hatchZ + dz), new Vector3(0.5f, 8.2f, 0.5f));
    }

    /// <summary>Tanks, a column, a flare stack and the control room on the plant's ground.</summary>
    private static void Plant(Transform t, PlannedStation s, float hatchZ)
    {
        float near = Math.Max(s.groundNear, s.frame.kerb + 6f);
        float far = Math.Max(near + 30f, s.groundFar);
        float len = Math.Max(50f, s.groundLength);
        var plant = Kit.Cached($"refinery-plant-{near:0}-{far:0}-{len:0}", () =>
        {
            var b = new MeshBuilder();
            // fence along the road, with a gap at the rack
            b.AddBox(new Vector3(near - 0.5f, 1.0f, -len * 0.25f - 4f), new Vector3(0.08f, 2f, len * 0.5f - 8f), Paint.Steel);
            // storage tanks in two rows
            float row1 = near + 12f, row2 = Math.Min(far - 9f, near + 30f);
            for (int i = 0; i < 3; i++)
            {
                float z = -len * 0.35f + i * 15f;
                b.AddCylinder(new Vector3(row1, 5f, z), 6f, 10f, Paint.White, 16);
                b.AddCylinder(new Vector3(row1, 10.2f, z), 5.4f, 0.4f, Paint.ConcreteDark, 16);
                b.AddBox(new Vector3(row1, 3f, z), new Vector3(12.2f, 0.6f, 0.6f), Paint.Red);
            }
            b.AddCylinder(new Vector3(row2, 7f, -len * 0.2f), 8f, 14f, Paint.Steel, 18);
            b.AddCylinder(new Vector3(row2, 14.3f, -len * 0.2f), 7.4f, 0.6f, Paint.SteelDark, 18);
            // distillation column with rings, and the flare
            b.AddCylinder(new Vector3(row2, 14f, len * 0.2f), 2.2f, 28f, Paint.Steel, 12);
            for (int i = 1; i < 5; i++) b.AddCylinder(new Vector3(row2, i * 5.6f, len * 0.2f), 2.6f, 0.4f, Paint.Yellow, 12);
            b.AddCylinder(new Vector3(far - 3f, 15f, len * 0.4f), 0.5f, 30f, Paint.Red, 8);
            b.AddCylinder(new Vector3(far - 3f, 29f, len * 0.4f), 0.8f, 1.2f, Paint.White, 8);
            // pipe rack from the tanks to the loading rack
            b.AddBox(new Vector3((near + row1) * 0.5f - 2f, 5.5f, hatchZ + 4f), new Vector3(row1 - near + 4f, 0.4f, 1.2f), Paint.SteelDark);
            b.AddCylinder(new Vector3((near + row1) * 0.5f - 2f, 6f, hatchZ + 3.7f), 0.25f, row1 - near + 4f, Paint.Yellow, 8, Mathf.Euler(0, 0, 90));
            b.AddCylinder(new Vector3((near + row1) * 0.5f - 2f, 6f, hatchZ + 4.3f), 0.25f, row1 - near + 4f, Paint.Steel, 8, Mathf.Euler(0, 0, 90));
            // control room
            b.AddBox(new Vector3(near + 4f, 1.8f, hatchZ + 12f), new Vector3(7f, 3.6f, 6f), Paint.Brick);
            b.AddBox(new Vector3(near + 4f, 3.75f, hatchZ + 12f), new Vector3(7.4f, 0.3f, 6.4f), Paint.ConcreteDark);
            b.AddBox(new Vector3(near + 0.48f, 1.9f, hatchZ + 12f), new Vector3(0.06f, 1.2f, 4f), Paint.Glass);
            // the plant's concrete yard
            b.AddBox(new Vector3((near + far) * 0.5f, 0.04f, 0), new Vector3(far - near, 0.06f, len), Paint.ConcreteDark);
            return b;
        });
        var go = Kit.Shape("Plant", t, Vector3.Zero, plant);
        float row1x = near + 12f;
        for (int i = 0; i < 3; i++) Kit.Solid(go, new Vector3(row1x, 5f, -len * 0.35f + i * 15f), new Vector3(12f, 10f, 12f));
        Kit.Solid(go, new Vector3(near + 4f, 1.8f, hatchZ + 12f), new Vector3(7f, 3.6f, 6f));

        var flare = Kit.Node("Flare", t, new Vector3(far - 3f, 30f, len * 0.4f));
        Kit.Particles(flare, new Color(1f, 0.55f, 0.1f, 0.85f), 60f, new Vector3(1.2f, 2.5f, 1.2f), 3f, 0.3f);
    }
}
