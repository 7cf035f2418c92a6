using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// A drive-through truck wash over the kerb lane: a steel portal on the kerb side with open roof rails over the
/// lane, a gantry of brushes that runs up and down the truck while the wash is on (the bay's animator), water
/// spray, and a wash hall on the ground beside the road. Entering the "Wash" volume parks the truck under the
/// gantry at <c>washPostion</c>.
///
/// Children of the bay object (the flows address them by index): 0 the gantry, whose child 0 is the brush set
/// (shown while washing); 1 the portal; 2 the green "drive in" light (hidden once the wash starts); 3 the volume.
/// </summary>
internal static class WashStation
{
    /// <summary>The truck's origin stands this far past the volume while it is washed.</summary>
    public static float ParkAhead => StationTuning.Current.wash.parkAhead;
    public static float WashSeconds => StationTuning.Current.wash.washSeconds;

    public static void Build(LevelParts parts, PlannedStation s)
    {
        var f = s.frame;
        var root = parts.StationRoot("TruckWash", s);
        var t = root.transform;
        float lw = f.laneWidth;
        float postX = f.kerb + 0.7f;
        float reach = -lw * 0.5f - 0.4f;
        float bayMid = ParkAhead - 3f;

        // 0: the gantry with its brushes, running along the bay
        var gantry = Kit.Node("Gantry", t, new Vector3(0, 0, bayMid));
        var brushes = Kit.Hidden(Kit.Node("Brushes", gantry.transform, Vector3.Zero));
        Kit.Shape("Beam", gantry.transform, Vector3.Zero, Kit.Cached($"wash-beam-{postX:0.0}-{reach:0.0}", () => new MeshBuilder()
            .AddBox(new Vector3((postX + reach) * 0.5f, 5.1f, 0), new Vector3(postX - reach + 0.6f, 0.5f, 1.2f), Paint.Blue)
            .AddBox(new Vector3(postX, 2.55f, 0), new Vector3(0.5f, 5.1f, 0.8f), Paint.Blue)
            .AddBox(new Vector3(reach, 4.4f, 0), new Vector3(0.3f, 1.0f, 0.5f), Paint.Blue)), isStatic: false);
        var brushMesh = Kit.Cached("wash-brush", () => new MeshBuilder()
            .AddCylinder(new Vector3(0, 0, 0), 0.55f, 3.6f, new Color(0.2f, 0.45f, 0.95f), 10)
            .AddCylinder(new Vector3(0, 1.9f, 0), 0.12f, 0.3f, Paint.SteelDark, 6));
        var topBrush = Kit.Cached("wash-brush-top", () => new MeshBuilder()
            .AddCylinder(Vector3.Zero, 0.5f, 2.8f, new Color(0.95f, 0.3f, 0.5f), 10, Mathf.Euler(0, 0, 90)));
        Kit.Shape("BrushL", brushes.transform, new Vector3(-1.75f, 2.0f, 0), brushMesh, isStatic: false);
        Kit.Shape("BrushR", brushes.transform, new Vector3(1.75f, 2.0f, 0), brushMesh, isStatic: false);
        Kit.Shape("BrushTop", brushes.transform, new Vector3(0, 4.5f, 0), topBrush, isStatic: false);
        foreach (float x in new[] { -1.3f, 0f, 1.3f })
        {
            var spray = Kit.Node("Spray", brushes.transform, new Vector3(x, 3.2f, 0.8f));
            Kit.Particles(spray, Paint.Water, 160f, new Vector3(1.2f, 3f, 1.2f), 4f, 0.07f);
        }

        // 1: the portal frames at both ends of the bay and the hall beside the road
        var portal = Kit.Node("Portal", t, Vector3.Zero);
        var frame = Kit.Cached($"wash-frame-{postX:0.0}-{reach:0.0}", () =>
        {
            var b = new MeshBuilder();
            foreach (float z in new[] { -2f, bayMid, ParkAhead + 5f })
            {
                b.AddBox(new Vector3(postX, 2.9f, z), new Vector3(0.45f, 5.8f, 0.45f), Paint.SteelDark);
                b.AddBox(new Vector3((postX + reach) * 0.5f, 5.75f, z), new Vector3(postX - reach + 0.4f, 0.35f, 0.4f), Paint.SteelDark);
            }
            float len = ParkAhead + 7f;
            // an open roof of two rails: the wash is watched from straight above, and a closed roof would hide the truck
            foreach (float x in new[] { postX, reach })
                b.AddBox(new Vector3(x, 6.05f, len * 0.5f - 2f), new Vector3(0.4f, 0.25f, len + 0.6f), Paint.White);
            b.AddBox(new Vector3(postX + 0.3f, 3.0f, len * 0.5f - 2f), new Vector3(0.1f, 5.4f, len), new Color(0.7f, 0.85f, 0.95f, 0.55f));
            b.AddBox(new Vector3(0, 0.045f, len * 0.5f - 2f), new Vector3(lw, 0.02f, len), new Color(0.3f, 0.36f, 0.42f));
            return b;
        });
        Kit.Shape("Frame", portal.transform, Vector3.Zero, frame).GetComponent<MeshRenderer>()!.castShadows = true;
        foreach (float z in new[] { -2f, bayMid, ParkAhead + 5f })
            Kit.Solid(Kit.Node("PostBlock", portal.transform, new Vector3(postX, 0, z)), new Vector3(0, 2.9f, 0), new Vector3(0.45f, 5.8f, 0.45f));
        Building(portal.transform, s);

        // 2: the drive-in light
        var light = Kit.Shape("DriveInLight", t, new Vector3(postX - 0.3f, 4.6f, -2.3f), Kit.Cached("wash-light", () => new MeshBuilder()
            .AddBox(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.2f), Paint.Black)
            .AddBox(new Vector3(0, 0, -0.11f), new Vector3(0.34f, 0.34f, 0.02f), new Color(0.2f, 1f, 0.35f))), isStatic: false);
        _ = light;

        // 3: the volume at the entrance
        Kit.StopVolume("WashVolume", "Wash", t, lw);

        // the bay's animator: the gantry travels up and down the truck, the brushes spin
        var anim = root.AddComponent<Animator>();
        var clip = new AnimationClip("washing") { loop = true };
        clip.Track("Gantry", AnimProperty.LocalPosition)
            .Key(0, new Vector3(0, 0, bayMid)).Key(WashSeconds * 0.5f, new Vector3(0, 0, -1f)).Key(WashSeconds, new Vector3(0, 0, bayMid)).Smooth();
        foreach (var (brush, sign) in new[] { ("Gantry/Brushes/BrushL", 1f), ("Gantry/Brushes/BrushR", -1f) })
        {
            var tr = clip.Track(brush, AnimProperty.LocalRotation);
            for (int k = 0; k <= 12; k++) tr.Key(k * WashSeconds / 12f, new Vector3(0, sign * k * 120f, 0));
        }
        var top = clip.Track("Gantry/Brushes/BrushTop", AnimProperty.LocalRotation);
        for (int k = 0; k <= 12; k++) top.Key(k * WashSeconds / 12f, new Vector3(k * 120f, 0, 0));
        anim.AddState("Washing", clip, isDefault: true);
        anim.enabled = false;

        parts.washPostion = parts.MarkerAt("washPostion", s.at + ParkAhead);
        parts.endShownByStation = true;
        parts.StationStop(StopKind.Wash, "truck wash", slowFrom: s.at - 50f, approachKmh: 12f, passedAt: s.at + ParkAhead + 10f);
    }

    /// <summary>The wash hall on the ground beside the road (in town, on the lot behind the pavement).</summary>
    private static void Building(Transform t, PlannedStation s)
    {
        float near = s.groundNear + 1.5f;
        float depth = Math.Clamp(s.groundFar - near - 2f, 6f, 18f);
        float len = Math.Clamp(s.groundLength - 10f, 12f, 26f);
        var hall = Kit.Cached($"wash-hall-{depth:0}-{len:0}", () => new MeshBuilder()
            .AddBox(new Vector3(depth * 0.5f, 2.6f, 0), new Vector3(depth, 5.2f, len), new Color(0.85f, 0.9f, 0.95f))
            .AddBox(new Vector3(depth * 0.5f, 5.35f, 0), new Vector3(depth + 0.6f, 0.3f, len + 0.6f), Paint.Blue)
            .AddBox(new Vector3(-0.02f, 2.2f, -len * 0.2f), new Vector3(0.06f, 3.6f, len * 0.35f), Paint.Glass)
            .AddBox(new Vector3(-0.05f, 4.4f, len * 0.25f), new Vector3(0.1f, 0.9f, len * 0.4f), new Color(0.2f, 0.5f, 0.95f)));
        var h = Kit.Shape("WashHall", t, new Vector3(near, 0, 8f), hall);
        Kit.Solid(h, new Vector3(depth * 0.5f, 2.6f, 0), new Vector3(depth, 5.2f, len));
    }
}
