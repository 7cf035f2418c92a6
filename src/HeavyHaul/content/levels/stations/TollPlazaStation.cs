using System.Numerics;
using HeavyHaul.Events;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// A toll plaza across the road: a canopy on pillars at both edges, a booth on each side, and a boom barrier over
/// the lanes running the truck's way. The barrier carries the "TollPlaza" volume (the pay button shows once the
/// truck is at the barrier) and beside it lies the "StopToll" volume that holds the truck until it has paid;
/// paying lifts the arm ("isDown" opens, "isUp" closes).
/// </summary>
internal static class TollPlazaStation
{
    /// <summary>The truck's front comes to rest this far before the arm.</summary>
    public static float StopGap => StationTuning.Current.toll.stopGap;
    public static float OpenAngle => StationTuning.Current.toll.openAngle;

    public static void Build(LevelParts parts, PlannedStation s, int index)
    {
        var f = s.frame;
        var root = parts.StationRoot($"TollPlaza{index}", s);
        root.AddComponent<TollPlaza>();
        var t = root.transform;
        float lw = f.laneWidth;
        int lanes = Math.Max(1, f.lanesSameWay);
        // our side of the road spans from the kerb to the last lane running our way
        float right = f.kerb, left = -f.farEdge;
        float sameLeft = lw * 0.5f - lanes * lw;

        // canopy and pillars (the pillars stand beyond both edges)
        float cx0 = left - 3.2f, cx1 = right + 3.2f, cw = cx1 - cx0;
        var canopy = Kit.Cached($"toll-canopy-{cw:0.0}", () => new MeshBuilder()
            .AddBox(new Vector3(0, 6.6f, 0), new Vector3(cw, 0.5f, 11f), Paint.White)
            .AddBox(new Vector3(0, 6.25f, -5.45f), new Vector3(cw, 0.35f, 0.12f), Paint.Red)
            .AddBox(new Vector3(0, 6.25f, 5.45f), new Vector3(cw, 0.35f, 0.12f), Paint.Red)
            .AddBox(new Vector3(0, 6.32f, 0), new Vector3(cw - 0.4f, 0.05f, 10.6f), Paint.ConcreteDark));
        Kit.Shape("Canopy", t, new Vector3((cx0 + cx1) * 0.5f, 0, 0), canopy);
        foreach (float x in new[] { cx0 + 0.5f, cx1 - 0.5f })
            foreach (float z in new[] { -4.2f, 4.2f })
            {
                var pillar = Kit.Shape("Pillar", t, new Vector3(x, 0, z), Kit.Cached("toll-pillar", () => new MeshBuilder()
                    .AddBox(new Vector3(0, 3.2f, 0), new Vector3(0.6f, 6.4f, 0.6f), Paint.Concrete)
                    .AddBox(new Vector3(0, 0.6f, 0), new Vector3(0.7f, 1.2f, 0.7f), Paint.Yellow)));
                Kit.Solid(pillar, new Vector3(0, 3.2f, 0), new Vector3(0.6f, 6.4f, 0.6f));
            }

        // booths on islands at both edges
        var booth = Kit.Cached("toll-booth", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.1f, 0), new Vector3(1.8f, 0.2f, 7f), Paint.Yellow)
            .AddBox(new Vector3(0, 1.45f, 0), new Vector3(1.4f, 2.5f, 2.4f), Paint.White)
            .AddBox(new Vector3(0, 1.7f, 0), new Vector3(1.44f, 1.0f, 1.9f), Paint.Glass)
            .AddBox(new Vector3(0, 2.8f, 0), new Vector3(1.7f, 0.2f, 2.8f), Paint.Red)
            .AddBox(new Vector3(0, 0.6f, -3.0f), new Vector3(0.8f, 1.0f, 0.8f), Paint.Yellow)
            .AddBox(new Vector3(0, 0.6f, 3.0f), new Vector3(0.8f, 1.0f, 0.8f), Paint.Yellow));
        var rightBooth = Kit.Shape("BoothRight", t, new Vector3(right + 1.3f, 0, 0), booth);
        Kit.Solid(rightBooth, new Vector3(0, 1.4f, 0), new Vector3(1.4f, 2.8f, 2.4f));
        var leftBooth = Kit.Shape("BoothLeft", t, new Vector3(left - 1.3f, 0, 0), booth, rot: Mathf.Euler(0, 180, 0));
        Kit.Solid(leftBooth, new Vector3(0, 1.4f, 0), new Vector3(1.4f, 2.8f, 2.4f));

        // painted stop line and the yellow warning bars before it
        var paint = Kit.Cached($"toll-paint-{lanes}-{lw:0.0}", () =>
        {
            var b = new MeshBuilder();
            float w = lanes * lw - 0.3f;
            b.AddBox(new Vector3(0, 0.06f, -StopGap + 0.2f), new Vector3(w, 0.02f, 0.4f), Paint.White);
            for (int i = 0; i < 5; i++) b.AddBox(new Vector3(0, 0.06f, -14f - i * 3f), new Vector3(w, 0.02f, 0.5f), Paint.Yellow);
            return b;
        });
        Kit.Shape("Markings", t, new Vector3((sameLeft + lw * 0.5f) * 0.5f, 0, 0), paint, rot: null).GetComponent<MeshRenderer>()!.castShadows = false;

        // the barrier over our lanes: pivot on the right booth, the arm reaching across to the left
        float armLen = right + 0.8f - sameLeft - 0.3f;
        var barrier = Kit.Node("BoomBarrier", t, new Vector3(right + 0.8f, 1.15f, 0));
        var arm = Kit.Node("Arm", barrier.transform, Vector3.Zero);
        Kit.Draw(arm, Kit.Cached($"toll-arm-{armLen:0.0}", () =>
        {
            var b = new MeshBuilder();
            int stripes = Math.Max(3, (int)(armLen / 0.8f));
            float seg = armLen / stripes;
            for (int i = 0; i < stripes; i++)
                b.AddBox(new Vector3(-seg * (i + 0.5f), 0, 0), new Vector3(seg, 0.14f, 0.12f), i % 2 == 0 ? Paint.Red : Paint.White);
            b.AddBox(new Vector3(0.25f, 0, 0), new Vector3(0.7f, 0.35f, 0.35f), Paint.SteelDark);
            return b;
        }));
        Kit.Shape("Post", barrier.transform, new Vector3(0, -1.15f, 0), Kit.Cached("toll-post", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.55f, 0), new Vector3(0.4f, 1.1f, 0.4f), Paint.SteelDark)));
        var anim = barrier.AddComponent<Animator>();
        anim.AddState("Closed", BarrierClip("closed", 0, 0, 0.1f), isDefault: true);
        anim.AddState("Opening", BarrierClip("opening", 0, OpenAngle, 1.4f));
        anim.AddState("Open", BarrierClip("open", OpenAngle, OpenAngle, 0.1f));
        anim.AddState("Closing", BarrierClip("closing", OpenAngle, 0, 1.4f));
        anim.AddTransition("Closed", "isDown", "Opening");
        anim.AddTransition("Opening", "isUp", "Closing");
        anim.AddTransition("Open", "isUp", "Closing");
        anim.AddTransition("Closing", "isDown", "Opening");
        anim.AddExitTransition("Opening", "Open");
        anim.AddExitTransition("Closing", "Closed");
        Kit.Swallow(anim, "Closed", "isUp");
        Kit.Swallow(anim, "Open", "isDown");
        anim.enabled = false;

        // the volumes: the pay button shows at the barrier; the stop holds the truck until it has paid
        float laneMid = (sameLeft + lw * 0.5f) * 0.5f;
        float width = lanes * lw;
        var toll = Kit.Volume("TollPlazaVolume", "TollPlaza", barrier.transform, new Vector3(laneMid - (right + 0.8f), 2f - 1.15f, -StopGap + 1.2f), new Vector3(width, 4f, 3.2f));
        _ = toll;
        Kit.Volume("StopToll", "StopToll", t, new Vector3(laneMid, 2f, -StopGap + 0.5f), new Vector3(width, 4f, 1f));

        // the other way: a raised barrier on the far booth
        var far = Kit.Node("FarBarrier", t, new Vector3(left - 0.8f, 1.15f, 0), Mathf.Euler(0, 180, 0));
        Kit.Shape("Arm", far.transform, Vector3.Zero, Kit.Cached($"toll-arm-{armLen:0.0}", () => new MeshBuilder()), isStatic: false, rot: Mathf.Euler(0, 0, OpenAngle));

        // just past the stop volume's edge, so the truck always reaches it; the volume halts it there
        parts.StationStop(StopKind.Toll, $"toll plaza {index}", slowFrom: s.at - 60f, approachKmh: 14f, passedAt: s.at + 2f, frontStopAt: s.at - StopGap + 0.9f);
    }

    private static AnimationClip BarrierClip(string name, float from, float to, float length)
    {
        var c = new AnimationClip("barrier-" + name);
        c.Track("Arm", AnimProperty.LocalRotation).Key(0, new Vector3(0, 0, from)).Key(length, new Vector3(0, 0, to)).Smooth();
        return c;
    }
}
