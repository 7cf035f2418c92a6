/*
 * Builds the roadside scenery of a route and the tagged trigger boxes that go with it. The trailer
 * yard and the depot are modelled around a station root, with +X toward the kerb and +Z along the
 * drive, and each registers a stop on the shared LevelParts. Weather, signs and speed zones have
 * no station root: they give a distance along the path, and Gate turns it into a trigger across
 * the lanes while Post or a small sign mesh marks it. Meshes come from the process-wide cache in
 * Kit, so a key has to carry the measurements its builder reads, while colliders are added anew
 * for every copy.
 */
using System.Numerics;
using HeavyHaul.Events;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The smaller things along a route: the trailer yard ("DeAttach"), the end point ("EndPoint"), weather fronts
/// ("Raing"/"StopRain", "Snow"/"StopSnow", "Sand"/"SandStop"), road signs ("Sign" with the notice to show) and
/// speed zones ("SpeedReduce", "SpeedControl").
/// </summary>
internal static class RoadsideStations
{
    // ------------------------------------------------------------------ trailer drop

    public static void TrailerDrop(LevelParts parts, PlannedStation s)
    {
        var f = s.frame;
        var root = parts.StationRoot("TrailerYard", s);
        var t = root.transform;
        float lw = f.laneWidth;
        // The builder reads nothing but the kerb and lane width, and both are in the key. They are
        // rounded to one decimal there, so yards that agree to 0.1 m share the mesh made from
        // whichever came first.
        var yard = Kit.Cached($"yard-{f.kerb:0.0}-{lw:0.0}", () =>
        {
            var b = new MeshBuilder();
            // the drop bay painted on the lane, and the yard beside it with trailers already parked
            b.AddBox(new Vector3(-lw * 0.5f + 0.15f, 0.06f, -6f), new Vector3(0.2f, 0.02f, 20f), Paint.White);
            b.AddBox(new Vector3(lw * 0.5f - 0.15f, 0.06f, -6f), new Vector3(0.2f, 0.02f, 20f), Paint.White);
            // Closes the front end of the bay: the side stripes run from z -16 to 4, and this line
            // is centred at 3.9.
            b.AddBox(new Vector3(0, 0.06f, 3.9f), new Vector3(lw - 0.3f, 0.02f, 0.3f), Paint.White);
            float x0 = f.kerb + 4f;
            b.AddBox(new Vector3(x0 + 12f, 0.03f, -4f), new Vector3(24f, 0.04f, 34f), Paint.ConcreteDark);
            for (int i = 0; i < 3; i++)
            {
                float x = x0 + 4f + i * 7f;
                b.AddBox(new Vector3(x, 2.3f, -6f), new Vector3(2.4f, 2.2f, 10.4f), i == 1 ? Paint.Steel : Paint.White);
                b.AddBox(new Vector3(x, 0.9f, -6f), new Vector3(2f, 0.5f, 10f), Paint.SteelDark);
                b.AddBox(new Vector3(x, 0.55f, -0.5f), new Vector3(1.6f, 1.1f, 0.3f), Paint.Black);
            }
            // The fence stands on the far edge of the slab, which reaches from x0 to x0 + 24. Nine
            // 4 m panels cover z -22 to 14.
            for (float z = -20f; z <= 12f; z += 4f) b.AddBox(new Vector3(x0 + 24f, 1f, z), new Vector3(0.1f, 2f, 4f), Paint.Steel);
            b.AddBox(new Vector3(f.kerb + 1.5f, 2.8f, 5f), new Vector3(0.2f, 5.6f, 0.2f), Paint.SteelDark);
            b.AddBox(new Vector3(f.kerb + 1.5f, 5.2f, 5f), new Vector3(0.15f, 1.2f, 2.4f), Paint.Blue);
            return b;
        });
        var go = Kit.Shape("Yard", t, Vector3.Zero, yard);
        Kit.Solid(go, new Vector3(f.kerb + 1.5f, 2.8f, 5f), new Vector3(0.2f, 5.6f, 0.2f));
        // The mesh itself blocks nothing, so each parked trailer needs a box here. Kerb + 8 + 7i
        // repeats x0 + 4 + 7i from the builder; move both together. The box spans heights 0.2 to
        // 3.4 m, covering the chassis as well as the body.
        for (int i = 0; i < 3; i++) Kit.Solid(go, new Vector3(f.kerb + 8f + i * 7f, 1.8f, -6f), new Vector3(2.4f, 3.2f, 10.4f));
        // The trigger fills z 0 to 2, just inside the front line of the bay, so the truck's front
        // reaches it with the trailer still between the stripes.
        Kit.StopVolume("DeAttachVolume", "DeAttach", t, lw);
        parts.endShownByStation = true;
        parts.StationStop(StopKind.Drop, "trailer drop", slowFrom: s.at - 45f, approachKmh: 8f, passedAt: s.at + 6f);
    }

    // ------------------------------------------------------------------ end point

    /// <summary>The job's end: a depot bay on the lane (the "EndPoint" volume, whose first child is the glowing
    /// marker) and the depot beside the road. Returns the volume object (the level's end point).</summary>
    public static GameObject EndPoint(LevelParts parts, PlannedStation s, bool hidden)
    {
        var f = s.frame;
        var root = parts.StationRoot("Depot", s);
        var t = root.transform;
        float lw = f.laneWidth;
        // Lane width is left out of this key because the building and posts depend on the kerb and
        // the city flag alone. Anything lane-wide belongs in the marker mesh further down.
        var depot = Kit.Cached($"depot-{f.kerb:0.0}-{f.isCity}", () =>
        {
            var b = new MeshBuilder();
            float x0 = f.kerb + (f.isCity ? 5.5f : 4f);
            b.AddBox(new Vector3(x0 + 4f, 1.7f, 6f), new Vector3(8f, 3.4f, 6f), new Color(0.95f, 0.85f, 0.55f));
            b.AddBox(new Vector3(x0 + 4f, 3.55f, 6f), new Vector3(8.4f, 0.3f, 6.4f), Paint.Green);
            b.AddBox(new Vector3(x0 - 0.02f, 1.5f, 6f), new Vector3(0.06f, 1.6f, 3.5f), Paint.Glass);
            foreach (float z in new[] { -12f, 0f, 12f })
            {
                b.AddBox(new Vector3(f.kerb + 1f, 3f, z), new Vector3(0.15f, 6f, 0.15f), Paint.SteelDark);
                b.AddBox(new Vector3(f.kerb + 0.5f, 6f, z), new Vector3(1.2f, 0.15f, 0.4f), Paint.White);
            }
            b.AddBox(new Vector3(f.kerb + 1.2f, 4.2f, -16f), new Vector3(0.2f, 8.4f, 0.2f), Paint.SteelDark);
            b.AddBox(new Vector3(f.kerb + 0.6f, 7.8f, -16f), new Vector3(0.12f, 1.2f, 2.6f), Paint.Green);
            return b;
        });
        var go = Kit.Shape("DepotBuilding", t, Vector3.Zero, depot);
        // Must match the x0 inside the builder, or the solid block parts from the drawn building.
        // With a kerb of 5 m the front wall stands at 10.5 in a city and at 9 elsewhere.
        float x0 = f.kerb + (f.isCity ? 5.5f : 4f);
        Kit.Solid(go, new Vector3(x0 + 4f, 1.7f, 6f), new Vector3(8f, 3.4f, 6f));
        foreach (float z in new[] { -12f, 0f, 12f }) Kit.Solid(go, new Vector3(f.kerb + 1f, 3f, z), new Vector3(0.2f, 6f, 0.2f));

        var volume = Kit.Volume("EndPoint", "EndPoint", t, new Vector3(0, 2f, 0), new Vector3(lw - 0.2f, 4f, EndLength));
        // The volume's centre is 2 m up, so the marker drops by 2 to lie on the road. Add any
        // further child after it, so that it stays the first.
        var marker = Kit.Node("EndMarker", volume.transform, new Vector3(0, -2f, 0));
        Kit.Draw(marker, Kit.Cached($"end-marker-{lw:0.0}", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.07f, 0), new Vector3(lw - 0.4f, 0.03f, EndLength - 0.4f), new Color(0.2f, 0.9f, 0.35f, 0.5f))
            .AddBox(new Vector3(0, 0.08f, EndLength * 0.5f - 0.3f), new Vector3(lw - 0.2f, 0.03f, 0.4f), new Color(0.1f, 1f, 0.3f))
            .AddBox(new Vector3(0, 0.08f, -EndLength * 0.5f + 0.3f), new Vector3(lw - 0.2f, 0.03f, 0.4f), new Color(0.1f, 1f, 0.3f))
            .AddBox(new Vector3(lw * 0.5f + 0.4f, 3f, 0), new Vector3(0.12f, 6f, 0.12f), Paint.White)
            .AddWedge(new Vector3(lw * 0.5f + 0.4f, 5.4f, -0.8f), new Vector3(0.1f, 1.2f, 1.6f), new Color(0.1f, 1f, 0.3f))), shadows: false);
        // Switches off the trigger and, as its child, the marker. The depot, its solid blocks and
        // the registered stop remain.
        if (hidden) volume.SetActive(false);

        // the completion effect: streamers over the bay
        var particle = Kit.Hidden(Kit.Node("CompleteParticles", t, new Vector3(0, 6f, 0)));
        // Kit.Particles calls Play as it sets the effect up, which is why the node goes through
        // Kit.Hidden beforehand.
        Kit.Particles(particle, new Color(1f, 0.85f, 0.2f), 260f, new Vector3(10f, 4f, 16f), 3f, 0.12f);
        parts.particle = particle;

        // the front a little past the bay's middle: every truck then stands over it
        parts.StationStop(StopKind.End, "end point", slowFrom: s.at - 60f, approachKmh: 14f, passedAt: float.PositiveInfinity, frontStopAt: s.at + 3f);
        return volume;
    }

    public static float EndLength => StationTuning.Current.end.length;
    /// <summary>The truck's front bumper ahead of its origin, metres.</summary>
    public const float TruckFront = 4.45f;

    // ------------------------------------------------------------------ weather, signs, speed zones

    /// <summary>A thin volume across the lanes running the truck's way, with its tag.</summary>
    private static GameObject Gate(LevelParts parts, string name, string tag, float at, float depth = 3f)
    {
        var f = LevelPlanner.FrameAt(parts.path, at);
        var go = Kit.WorldNode(name, parts.root, f.position, f.rotation);
        // A count of zero still gives a gate one lane wide.
        int lanes = Math.Max(1, f.lanesSameWay);
        float width = lanes * f.laneWidth;
        // The frame's origin is the middle of the lane nearest the kerb, and the other lanes lie
        // toward -X. With two 3.5 m lanes the width is 7 and the centre is 1.75 - 3.5 = -1.75,
        // midway between them.
        float mid = f.laneWidth * 0.5f - width * 0.5f;
        go.tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(mid, 2.5f, 0);
        box.size = new Vector3(width + 1f, 5f, depth);
        return go;
    }

    public static void Weather(LevelParts parts, WeatherSpec w)
    {
        // Any kind other than rain or snow takes the sand pair, and the post colour below falls
        // back to orange in the same way.
        var (start, stop) = w.kind switch
        {
            WeatherKind.Rain => ("Raing", "StopRain"),
            WeatherKind.Snow => ("Snow", "StopSnow"),
            _ => ("Sand", "SandStop"),
        };
        var g = Gate(parts, $"{w.kind}Front{w.index}", start, w.from);
        Post(g.transform, parts.path, w.from, w.kind switch { WeatherKind.Rain => Paint.Blue, WeatherKind.Snow => Paint.White, _ => Paint.Orange }, diamond: true);
        Gate(parts, $"{w.kind}End{w.index}", stop, w.to);
    }

    public static void Sign(LevelParts parts, SignSpec g)
    {
        var go = Gate(parts, $"Sign{g.index}", "Sign", g.at, 4f);
        go.AddComponent<SignTriggerObject>().traficsign = g.notice;
        var colour = g.notice switch
        {
            0 or 1 or 29 or 30 => Paint.Blue,
            3 or 31 => Paint.Green,
            5 or 13 or 6 or 2 => Paint.Yellow,
            7 or 12 => Paint.White,
            _ => Paint.Orange,
        };
        // The post stands 20 m beyond the gate, so the truck meets the trigger first. The diamond
        // list holds the same numbers as the yellow case above; keep the two in step.
        Post(go.transform, parts.path, g.at + 20f, colour, diamond: g.notice is 2 or 5 or 6 or 13);
    }

    public static void SpeedZone(LevelParts parts, SpeedZoneSpec z)
    {
        string tag = z.kind == SpeedZoneKind.Reduce ? "SpeedReduce" : "SpeedControl";
        // a chain of boxes following the road, so a bend stays inside the zone
        const float piece = 25f;
        // Rounding up keeps pieces at 25 m or less: a 60 m zone gives 3 pieces of 20 m, centred
        // 10, 30 and 50 m from its start. A zone of no length still gets one gate.
        int n = Math.Max(1, (int)MathF.Ceiling((z.to - z.from) / piece));
        float len = (z.to - z.from) / n;
        for (int i = 0; i < n; i++)
        {
            float mid = z.from + (i + 0.5f) * len;
            // The extra 0.6 m makes neighbouring boxes overlap on a straight, so the truck enters
            // the next before it has left the last.
            Gate(parts, $"{tag}{z.index}_{i}", tag, mid, len + 0.6f);
        }
        var first = LevelPlanner.FrameAt(parts.path, z.from);
        var sign = Kit.WorldNode($"{tag}Sign{z.index}", parts.root, first.position, first.rotation);
        // Stands 10 m before the zone, measured straight back from the frame at its start.
        Kit.Shape("Sign", sign.transform, new Vector3(first.kerb + 1.2f, 0, -10f), Kit.Cached("speed-sign", () => new MeshBuilder()
            .AddBox(new Vector3(0, 1.3f, 0), new Vector3(0.1f, 2.6f, 0.1f), Paint.SteelDark)
            .AddCylinder(new Vector3(0, 2.9f, 0), 0.5f, 0.06f, Paint.Red, 14, Mathf.Euler(90, 0, 0))
            .AddCylinder(new Vector3(0, 2.9f, -0.04f), 0.38f, 0.06f, Paint.White, 14, Mathf.Euler(90, 0, 0))));
    }

    /// <summary>A sign post on the kerb side, its face turned to the oncoming truck.</summary>
    private static void Post(Transform parent, Platform.Roads.RoadPath path, float at, Color face, bool diamond)
    {
        // Sign asks for a spot 20 m past its gate, which can run off the route: on a 1000 m path,
        // 990 + 20 is brought back to 1000.
        var f = LevelPlanner.FrameAt(path, Math.Clamp(at, 0, path.length));
        // The pose is set in world space, so hanging the post under a gate elsewhere on the road
        // does not shift it.
        var go = Kit.WorldNode("SignPost", parent, f.position + f.right * (f.kerb + 1.2f), f.rotation);
        Kit.Draw(go, Kit.Cached($"sign-post-{face}-{diamond}", () =>
        {
            var b = new MeshBuilder().AddBox(new Vector3(0, 1.4f, 0), new Vector3(0.1f, 2.8f, 0.1f), Paint.SteelDark);
            if (diamond) b.AddBox(new Vector3(0, 3.1f, -0.05f), new Vector3(0.9f, 0.9f, 0.06f), face, Mathf.Euler(0, 0, 45));
            else b.AddBox(new Vector3(0, 3.1f, -0.05f), new Vector3(1.1f, 0.8f, 0.06f), face);
            // Lower z is nearer the oncoming truck, so the white bar at -0.09 sits on the front of
            // the plate, whose surface is at -0.08.
            b.AddBox(new Vector3(0, 3.1f, -0.09f), new Vector3(0.5f, 0.14f, 0.02f), Paint.White);
            return b;
        }), isStatic: true);
    }
}
