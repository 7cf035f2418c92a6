/*
 * Turns a road network and the fixed land areas of WorldLayout into meshes and colliders. Build
 * fetches a scenery part for each kind of geometry, lays ground and sea, walks the roads for
 * surfaces, markings and barriers, then the nodes for junction patches, and ends with the traffic
 * lights. The methods keep no state of their own and only read the network, so node radii, degrees
 * and intersections must be set beforehand. Flat layers are kept apart by height alone: ground 0,
 * beach 0.012, gravel 0.02, road 0.04, junction 0.042, markings 0.075. A new layer needs its own
 * height or it will flicker against its neighbour.
 */
using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Roads;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Content.Environment;

/// <summary>The ground, the sea, the road surfaces and markings, junction lights, highway barriers and rails.</summary>
internal static class RoadGeometry
{
    /// <summary>
    /// Roads and junctions write into the same surface and marking parts, so both loops receive
    /// them. Signals also adds to geo.signals, so a second call on the same geo would list every
    /// junction's lights twice.
    /// </summary>
    public static void Build(EnvironmentGeometry geo, RoadNetwork net)
    {
        Ground(geo.Part("roads", "Ground"));
        var surface = geo.Part("roads", "RoadSurface");
        var marks = geo.Part("roads", "RoadMarkings");
        var rails = geo.Part("roads", "HighwayRails");
        foreach (var r in net.roads)
        {
            Surface(surface, r);
            Markings(marks, r);
            if (r.profile.kind == RoadKind.Highway) HighwayBarriers(rails, r);
        }
        foreach (var n in net.nodes) JunctionPatch(surface, marks, n);
        Signals(geo, net, geo.Part("roads", "SignalPoles"));
    }

    // ------------------------------------------------------------------ ground and sea

    private static void Ground(SceneryPart part)
    {
        part.ground = true;
        foreach (var (zone, x0, z0, x1, z1) in WorldLayout.Grounds)
        {
            var top = zone switch { WorldZone.Desert => Palette.Sand, WorldZone.Snow => Palette.Snow, _ => Palette.Grass };
            var side = zone switch { WorldZone.Desert => Palette.SandDark, WorldZone.Snow => Palette.SnowShade, _ => new Color(0.45f, 0.42f, 0.36f) };
            // Patch and Solid take a centre and full sizes, while Grounds stores corners. The
            // desert, x from -4300 to -1600, becomes centre -2950 and width 2700.
            var c = new Vector3((x0 + x1) * 0.5f, 0, (z0 + z1) * 0.5f);
            var b = part.Add(40);
            b.Patch(c, x1 - x0, z1 - z0, top);
            // skirt down to the sea bed so the shore and the world's edge read as solid land
            Skirt(b, x0, z0, x1, z1, WorldLayout.SeaBed, side);
            // Five metres thick and centred at -2.5, so the collider's top face lies at 0, level
            // with the drawn ground.
            part.Solid(new Vector3(c.X, -2.5f, c.Z), new Vector3(x1 - x0, 5f, z1 - z0));
        }
        // the sea south of the city, and the sea bed under it
        float sx0 = -1600f, sx1 = 1700f, sz0 = -1500f, sz1 = WorldLayout.CoastZ;
        var sea = part.Add(12);
        var sc = new Vector3((sx0 + sx1) * 0.5f, WorldLayout.SeaLevel, (sz0 + sz1) * 0.5f);
        sea.Patch(sc, sx1 - sx0, sz1 - sz0, Palette.Water);
        sea.Patch(new Vector3(sc.X, WorldLayout.SeaBed + 0.01f, sc.Z), sx1 - sx0, sz1 - sz0, new Color(0.35f, 0.33f, 0.28f));
        // The collider's top is at SeaBed, not at SeaLevel: the water is only drawn, and whatever
        // drives off the quay sinks through it to the bed.
        part.Solid(new Vector3(sc.X, WorldLayout.SeaBed - 2.5f, sc.Z), new Vector3(sx1 - sx0, 5f, sz1 - sz0));
        // a strip of beach along the shore, except at the port
        var beach = part.Add(24);
        // The two strips leave x from -770 to -130 free for the quay roads, whose nodes run from
        // -700 to -200. With the centre 15 m inland and a depth of 30 m, the sand begins exactly
        // at CoastZ.
        beach.Patch(new Vector3((-1600f - 770f) * 0.5f, 0.012f, WorldLayout.CoastZ + 15f), -770f + 1600f, 30f, Palette.Sand);
        beach.Patch(new Vector3((-130f + 1700f) * 0.5f, 0.012f, WorldLayout.CoastZ + 15f), 1700f + 130f, 30f, Palette.Sand);
    }

    /// <summary>
    /// Hangs four walls from height 0 down to bottom. Opposite walls list their corners in the same
    /// order, so the outward direction passed with each quad is what tells their visible sides
    /// apart.
    /// </summary>
    private static void Skirt(MeshBuilder b, float x0, float z0, float x1, float z1, float bottom, Color c)
    {
        Vector3 P(float x, float y, float z) => new(x, y, z);
        b.AddQuadFacing(P(x0, 0, z0), P(x1, 0, z0), P(x1, bottom, z0), P(x0, bottom, z0), -Vector3.UnitZ, c);
        b.AddQuadFacing(P(x0, 0, z1), P(x1, 0, z1), P(x1, bottom, z1), P(x0, bottom, z1), Vector3.UnitZ, c);
        b.AddQuadFacing(P(x0, 0, z0), P(x0, 0, z1), P(x0, bottom, z1), P(x0, bottom, z0), -Vector3.UnitX, c);
        b.AddQuadFacing(P(x1, 0, z0), P(x1, 0, z1), P(x1, bottom, z1), P(x1, bottom, z0), Vector3.UnitX, c);
    }

    // ------------------------------------------------------------------ surfaces

    private static Color SurfaceColor(RoadKind k) => k switch
    {
        RoadKind.Highway => Palette.AsphaltHighway,
        RoadKind.Service => new Color(0.42f, 0.42f, 0.41f),
        _ => Palette.Asphalt,
    };

    private static void Surface(SceneryPart part, RoadSegment r)
    {
        float hw = r.profile.HalfWidth;
        var b = part.Add(r.centre.Length * 4 + 8);
        b.Ribbon(r.centre, hw, hw, WorldLayout.RoadLift, SurfaceColor(r.profile.kind));
        // Each verge is centred 1 m outside the road edge and reaches 1 m both ways, so it covers
        // hw to hw + 2. At half of RoadLift it stays under the asphalt wherever the two meet.
        if (r.profile.kind is RoadKind.Country or RoadKind.Highway)
        {
            // gravel verges so the asphalt does not end in a hard line against the grass
            b.Ribbon(Polyline.Offset(r.centre, hw + 1f), 1f, 1f, WorldLayout.RoadLift * 0.5f, Palette.Gravel);
            b.Ribbon(Polyline.Offset(r.centre, -hw - 1f), 1f, 1f, WorldLayout.RoadLift * 0.5f, Palette.Gravel);
        }
    }

    private static void JunctionPatch(SceneryPart surface, SceneryPart marks, RoadNode n)
    {
        // A node without roads has nothing to cover, and Max below would throw on an empty list.
        if (n.degree == 0) return;
        float hw = n.roads.Max(r => r.profile.HalfWidth);
        var c = n.position + new Vector3(0, WorldLayout.RoadLift + 0.002f, 0);
        bool city = n.label is not null && n.label.StartsWith("city_", StringComparison.Ordinal);
        var b = surface.Add(80);
        // City nodes, known by the label BuildNetwork gives them, get a square of 24 m. A dead end
        // gets a turning disc of at least 9 m radius, and other nodes a disc reaching 2 m past
        // their radius. The discs take the colour of the node's first road, so the order of
        // n.roads shows where different kinds meet.
        if (city)
            b.Patch(c, WorldLayout.CityJunctionRadius * 2f, WorldLayout.CityJunctionRadius * 2f, Palette.Asphalt);
        else if (n.degree == 1)
            b.Disc(c, Math.Max(hw * 1.6f, 9f), SurfaceColor(n.roads[0].profile.kind), 20);
        else
            b.Disc(c, n.radius + 2f, SurfaceColor(n.roads[0].profile.kind), 20);

        if (n.intersection is null) return;
        // stop lines, and zebra crossings on the city approaches
        var m = marks.Add(400);
        foreach (var ir in n.intersection.roads)
        {
            // The direction points away from the junction, so arriving traffic moves along -d and,
            // keeping right, fills the side given by Right(-d).
            var d = ir.direction;
            var arrivingRight = Polyline.Right(-d);
            float rhw = ir.road.profile.HalfWidth - ir.road.profile.shoulder;
            float stopAt = n.radius - n.stopLineBack + 0.2f;
            // The line spans from the edge of the median to the inner edge of the shoulder, and
            // its centre is halfway between. With rhw 7 and no median it is 7 m long and centred
            // 3.5 m from the middle of the road, so it never crosses the departing lanes.
            var lineCentre = n.position + d * stopAt + arrivingRight * (ir.road.profile.median * 0.5f + (rhw - ir.road.profile.median * 0.5f) * 0.5f);
            m.Patch(lineCentre + new Vector3(0, WorldLayout.MarkLift, 0), 0.45f, rhw - ir.road.profile.median * 0.5f, Palette.LineWhite, YawOf(arrivingRight));
            if (ir.road.profile.kind != RoadKind.Street) continue;
            // The zebra must lie between the stop line and the junction. For a radius of 12 and
            // stopLineBack of 0.6 the stop line is at 11.6 and the bars cover 7.4 to 10.6, which
            // leaves waiting cars short of the crossing.
            float z0 = n.radius - 4.6f, z1 = n.radius - 1.4f;
            var mid = n.position + d * ((z0 + z1) * 0.5f);
            for (float x = -rhw + 0.5f; x <= rhw - 0.4f; x += 1.05f)
            {
                var p = mid + Polyline.Right(d) * x + new Vector3(0, WorldLayout.MarkLift, 0);
                m.Patch(p, 0.5f, z1 - z0, Palette.LineWhite, YawOf(d));
            }
        }
    }

    /// <summary>Yaw in degrees that turns +Z onto the horizontal direction d.</summary>
    public static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;

    // ------------------------------------------------------------------ markings

    private static void Markings(SceneryPart part, RoadSegment r)
    {
        var s = r.profile;
        // Markings stop at the junction's radius so they do not run across it, but continue to the
        // very end of a dead-end road.
        float trimA = r.a.degree >= 2 ? r.a.radius : 0f;
        float trimB = r.b.degree >= 2 ? r.b.radius : 0f;
        var pts = Polyline.Trim(r.centre, trimA, trimB);
        if (pts is null) return;
        var b = part.Add(pts.Length * 30 + 400);
        float lift = WorldLayout.MarkLift;
        switch (s.kind)
        {
            case RoadKind.Street:
                // The double centre line: each stripe covers 0.08 to 0.20 from the middle, leaving
                // a gap of 0.16.
                b.Ribbon(Polyline.Offset(pts, 0.14f), 0.06f, 0.06f, lift, Palette.LineWhite);
                b.Ribbon(Polyline.Offset(pts, -0.14f), 0.06f, 0.06f, lift, Palette.LineWhite);
                // Dividers start at k = 1 because k = 0 is the centre line, so n lanes give n - 1
                // rows of dashes. Positive offsets carry the forward lanes, negative ones the
                // backward lanes.
                for (int k = 1; k < s.lanesForward; k++) Dashes(b, Polyline.Offset(pts, k * s.laneWidth), 0.07f, 3f, 6f, lift, Palette.LineWhite);
                for (int k = 1; k < s.lanesBackward; k++) Dashes(b, Polyline.Offset(pts, -k * s.laneWidth), 0.07f, 3f, 6f, lift, Palette.LineWhite);
                break;
            case RoadKind.Highway:
                foreach (int side in new[] { 1, -1 })
                {
                    float inner = s.median * 0.5f + 0.25f;
                    // The stripe is 0.1 to each side of this offset, so its outer edge falls
                    // exactly on the outer edge of the last lane. Both carriageways are laid out
                    // from lanesForward.
                    float outer = s.median * 0.5f + s.lanesForward * s.laneWidth - 0.1f;
                    b.Ribbon(Polyline.Offset(pts, side * inner), 0.1f, 0.1f, lift, Palette.LineYellow);
                    b.Ribbon(Polyline.Offset(pts, side * outer), 0.1f, 0.1f, lift, Palette.LineWhite);
                    for (int k = 1; k < s.lanesForward; k++)
                        Dashes(b, Polyline.Offset(pts, side * (s.median * 0.5f + k * s.laneWidth)), 0.08f, 4f, 8f, lift, Palette.LineWhite);
                }
                break;
            case RoadKind.Country:
                Dashes(b, pts, 0.08f, 4f, 7f, lift, Palette.LineWhite);
                b.Ribbon(Polyline.Offset(pts, s.laneWidth - 0.15f), 0.07f, 0.07f, lift, Palette.LineWhite);
                b.Ribbon(Polyline.Offset(pts, -s.laneWidth + 0.15f), 0.07f, 0.07f, lift, Palette.LineWhite);
                break;
            default:
                Dashes(b, pts, 0.08f, 2f, 3f, lift, Palette.LineYellow);
                break;
        }
    }

    /// <summary>Dashes of <paramref name="dash"/> metres with gaps of <paramref name="gap"/> along a polyline.</summary>
    private static void Dashes(MeshBuilder b, Vector3[] pts, float halfWidth, float dash, float gap, float lift, Color color)
    {
        float len = Polyline.Length(pts);
        var up = new Vector3(0, lift, 0);
        // Starts half a gap in and draws only whole dashes. With dash 3 and gap 6 on 30 m, they
        // cover 3 to 6, 12 to 15 and 21 to 24; the next would start at 30 and is left out.
        for (float d = gap * 0.5f; d + dash <= len; d += dash + gap)
        {
            var p0 = Polyline.PointAt(pts, d);
            var p1 = Polyline.PointAt(pts, d + dash);
            var dir = p1 - p0;
            dir.Y = 0;
            // Ends that coincide seen from above give no direction to take the right-hand side
            // from, so the dash is skipped.
            if (dir.LengthSquared() < 1e-6f) continue;
            var r = Polyline.Right(dir) * halfWidth;
            b.AddQuadFacing(p0 - r + up, p1 - r + up, p1 + r + up, p0 + r + up, Vector3.UnitY, color);
        }
    }

    // ------------------------------------------------------------------ highway furniture

    private static void HighwayBarriers(SceneryPart part, RoadSegment r)
    {
        var s = r.profile;
        // Barriers stop 6 m before the junction radius, leaving the mouth open for turning
        // vehicles.
        var pts = Polyline.Trim(r.centre, r.a.radius + 6f, r.b.radius + 6f);
        if (pts is null) return;
        // Thinning comes before the loop because each remaining segment costs three colliders
        // besides its mesh blocks.
        pts = Simplify(pts, 0.02f);
        float railOffset = s.HalfWidth - 0.3f;
        var b = part.Add(pts.Length * 120);
        for (int i = 0; i < pts.Length - 1; i++)
        {
            var a = pts[i];
            var c = pts[i + 1];
            var d = c - a;
            float len = d.Length();
            if (len < 0.5f) continue;
            var dir = d / len;
            float yaw = YawOf(dir);
            var mid = (a + c) * 0.5f;
            var right = Polyline.Right(dir);
            // concrete barrier on the central reservation
            b.OpenBlock(mid + new Vector3(0, WorldLayout.RoadLift, 0), new Vector3(0.6f, 0.9f, len + 0.05f), Palette.Concrete, yaw);
            // The drawn blocks are 0.05 longer than the segment to close the seams at bends, while
            // the colliders keep the exact length.
            part.SolidOn(mid, new Vector3(0.6f, 1f, len), yaw);
            foreach (int side in new[] { 1, -1 })
            {
                var railMid = mid + right * (railOffset * side);
                b.OpenBlock(railMid + new Vector3(0, 0.55f, 0), new Vector3(0.12f, 0.32f, len + 0.05f), Palette.Rail, yaw);
                part.SolidOn(railMid, new Vector3(0.3f, 1f, len), yaw);
                // Posts stand at both ends and at equal steps between. A 20 m piece gives posts =
                // 2, so they stand at 0, 10 and 20; rounding down keeps the spacing at 8 m or more
                // except on pieces shorter than that.
                int posts = Math.Max(1, (int)(len / 8f));
                for (int k = 0; k <= posts; k++)
                {
                    var p = Vector3.Lerp(a, c, k / (float)posts) + right * ((railOffset + 0.12f) * side);
                    b.OpenBlock(p, new Vector3(0.1f, 0.8f, 0.1f), Palette.DarkSteel, yaw);
                }
            }
        }
    }

    /// <summary>Drops points that keep a polyline straight within <paramref name="tolerance"/> radians, so long
    /// straights make one barrier piece.</summary>
    private static Vector3[] Simplify(Vector3[] pts, float tolerance)
    {
        // The first and last points are always kept, so the barrier still spans the whole trimmed
        // road. The list must not be empty.
        var res = new List<Vector3> { pts[0] };
        for (int i = 1; i < pts.Length - 1; i++)
        {
            // Measuring from the last kept point, not the previous one, lets small bends add up.
            // If equal steps each turn by 0.012, the angle grows 0.012, 0.018, 0.024, and the
            // third point is kept at a tolerance of 0.02. Comparing neighbours alone would flatten
            // the whole curve.
            var d0 = Vector3.Normalize(pts[i] - res[^1]);
            var d1 = Vector3.Normalize(pts[i + 1] - pts[i]);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN; the clamp prevents that.
            if (MathF.Acos(Math.Clamp(Vector3.Dot(d0, d1), -1f, 1f)) > tolerance) res.Add(pts[i]);
        }
        res.Add(pts[^1]);
        return res.ToArray();
    }

    // ------------------------------------------------------------------ traffic lights

    private static void Signals(EnvironmentGeometry geo, RoadNetwork net, SceneryPart poles)
    {
        foreach (var x in net.intersectionList)
        {
            var heads = new List<SignalHead>();
            var n = x.node;
            foreach (var ir in x.roads)
            {
                var d = ir.direction;
                var right = Polyline.Right(-d);          // the kerb side of the arriving traffic
                float hw = ir.road.profile.HalfWidth;
                var pole = n.position + d * (n.radius + 1.2f) + right * (hw + 1.3f);
                // The arm's 1.3 cancels the pole's distance from the road edge, so the head hangs
                // 0.55 of the half width inside it, at most 5 m. For hw 7 the reach is 5.15 and
                // the head is 3.15 from the centre line, above the arriving lanes.
                float reach = Math.Min(hw * 0.55f, 5f) + 1.3f;
                var head = pole - right * reach + new Vector3(0, 5.4f, 0);
                // Turns the head's front, its local +Z, outward along the road to face arriving
                // drivers. The lenses sit on that side at 0.16, just proud of the housing's half
                // depth of 0.15.
                float yaw = YawOf(d);
                var b = poles.Add(120);
                b.Post(pole, 0.13f, 6.1f, Palette.DarkSteel, 6);
                // Registers with CameraClearance, not with geo, so the pole's position and height
                // must match the drawn post.
                CameraClearance.AddPost(pole, 6.1f);
                // the head hangs over the lane, where a chase camera passes under: keep it out of the head too
                CameraClearance.AddPost(head - new Vector3(0, 0.8f, 0), 1.9f);
                var armMid = (pole + head) * 0.5f;
                // The box is long in local Z, hence the yaw of right instead of that of the road.
                // Its height is set outright, since the midpoint of pole foot and head would lie
                // far too low.
                b.AddBox(new Vector3(armMid.X, 6.0f, armMid.Z), new Vector3(0.12f, 0.12f, reach + 0.2f), Palette.DarkSteel, Mathf.Euler(0, YawOf(right), 0));
                b.AddBox(head, new Vector3(0.55f, 1.55f, 0.3f), new Color(0.12f, 0.12f, 0.13f), Mathf.Euler(0, yaw, 0));
                b.AddBox(head + new Vector3(0, 0.95f, 0), new Vector3(0.06f, 0.5f, 0.06f), Palette.DarkSteel);
                var hr = Mathf.Euler(0, yaw, 0);
                foreach (float slot in new[] { 0.48f, 0f, -0.48f })
                {
                    // unlit lenses and their visors; the lit lamp is drawn over one of them
                    b.AddBox(head + Vector3.Transform(new Vector3(0, slot, 0.16f), hr), new Vector3(0.3f, 0.3f, 0.05f), new Color(0.08f, 0.08f, 0.09f), hr);
                    b.AddBox(head + Vector3.Transform(new Vector3(0, slot + 0.19f, 0.3f), hr), new Vector3(0.38f, 0.04f, 0.28f), new Color(0.12f, 0.12f, 0.13f), hr);
                }
                // a small head at eye height on the pole for the front of the queue
                var low = pole + new Vector3(0, 2.6f, 0) + d * 0.22f;
                b.AddBox(low, new Vector3(0.3f, 0.8f, 0.2f), new Color(0.12f, 0.12f, 0.13f), Mathf.Euler(0, yaw, 0));
                // Keeps the approach's index with both head positions and the shared yaw, so a lit
                // lamp can be placed on the right approach without repeating this arithmetic.
                heads.Add(new SignalHead(ir.index, pole, head, low, yaw));
            }
            geo.signals.Add(new SignalSpec(x.name, n.position, heads));
        }
    }
}
