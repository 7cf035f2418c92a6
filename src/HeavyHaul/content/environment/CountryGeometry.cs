/*
 * Fills the land with seeded scatter, written as meshes and collision solids into one
 * EnvironmentGeometry. Build first has RoadSites lay pads and register anchors, then runs Green,
 * Desert, Snow and Shared, which share one Placer. Their scatter loops draw a random spot, test it
 * with In or Placer.Free, fetch the part for that spot's square from a Tiles grid and add a shape
 * there. Those with a target number also cap their tries, so a crowded zone gets fewer objects
 * instead of looping forever. The road network and site index must be complete before Build,
 * because the placement tests query them.
 */
using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Roads;

namespace HeavyHaul.Content.Environment;

/// <summary>
/// The land outside the city: the green country (farms, woods, hills, wind turbines, the green refinery), the
/// desert (dunes, mesas, rocks, cactus, the oil field and its refinery, an adobe town), the snow country (pine
/// forests, mountains, a frozen lake, a village and a lodge with a fuel depot), the station pads beside the
/// country roads, and the shared scenery of <c>env</c>: suburbs round the city and highway lamps and signs.
/// Scatter is tiled (800 m squares) so the renderer can skip what is out of view.
/// </summary>
internal static class CountryGeometry
{
    private const float Tile = 800f;

    /// <summary>
    /// Hands out one SceneryPart per grid square and creates it on first use, so squares that
    /// receive nothing get no part. Two instances in the same group need different prefixes, since
    /// the part name is built only from the prefix and the square's indices.
    /// </summary>
    private sealed class Tiles
    {
        private readonly EnvironmentGeometry _geo;
        private readonly string _group, _prefix;
        /// <summary>
        /// Keyed by square index (x, z). The cache makes At ask the geometry for a given square
        /// once; later calls for that square return the same part.
        /// </summary>
        private readonly Dictionary<(int, int), SceneryPart> _parts = new();

        public Tiles(EnvironmentGeometry geo, string group, string prefix)
        {
            _geo = geo;
            _group = group;
            _prefix = prefix;
        }

        public SceneryPart At(Vector3 p)
        {
            // Floor rather than a plain int cast, which rounds towards zero and would merge the
            // squares on either side of the origin. For example x = -1550, z = 900 gives -1.94 and
            // 1.13, so key (-2, 1) and a name ending in "_-2_1". Height plays no part.
            var key = ((int)MathF.Floor(p.X / Tile), (int)MathF.Floor(p.Z / Tile));
            if (!_parts.TryGetValue(key, out var part))
                _parts[key] = part = _geo.Part(_group, $"{_prefix}_{key.Item1}_{key.Item2}");
            return part;
        }
    }

    /// <summary>
    /// Answers whether a spot is clear of roads, sites, city and sea. It knows nothing of scenery
    /// already placed, so callers that need space between their own objects must check that
    /// themselves, as Green does with its list of hills.
    /// </summary>
    private sealed class Placer
    {
        private readonly RoadNetwork _net;
        private readonly SiteIndex _sites;
        public Placer(RoadNetwork net, SiteIndex sites) { _net = net; _sites = sites; }

        /// <summary>Free land: no lane within <paramref name="roadClearance"/>, off the sites, out of the city, port and sea.</summary>
        public bool Free(Vector3 p, float roadClearance, float siteMargin = 15f)
        {
            // The fixed rectangles come first because they cost least; the lane search runs only
            // for points that pass everything else. The comparisons are strict, so a point exactly
            // at x = 800 is not stopped by this line.
            if (p.X > -800f && p.X < 800f && p.Z > -760f && p.Z < 660f) return false; // the city and the port
            if (p.Z < WorldLayout.CoastZ + 8f && p.X > -1600f && p.X < 1700f) return false;
            if (_sites.Near(p, siteMargin)) return false;
            // A valid result means some lane point lies within roadClearance, so the spot is
            // taken. The test is for the point alone: callers must add the object's own radius to
            // the clearance, as the hills do with r + 35.
            return !_net.NearestLanePoint(p, roadClearance).valid;
        }

        /// <summary>Distance to the nearest lane (capped at <paramref name="cap"/>).</summary>
        public float RoadDistance(Vector3 p, float cap)
        {
            // The search reports a squared distance, hence the root. When no lane lies within cap
            // the method returns cap itself, so a result equal to cap means "at least this far",
            // not a measured distance.
            var lp = _net.NearestLanePoint(p, cap);
            return lp.valid ? MathF.Sqrt(lp.sqrDistance) : cap;
        }
    }

    /// <summary>
    /// True when the point lies in a ground rectangle of the zone, shrunk by 20 m on each side so
    /// that scatter stays back from the borders. A ground from x = 0 to 100 accepts 20 to 80, and
    /// one narrower than 40 m accepts nothing. Where two grounds of one zone touch, the 40 m strip
    /// along their seam belongs to neither.
    /// </summary>
    private static bool In(Vector3 p, WorldZone zone)
    {
        foreach (var g in WorldLayout.Grounds)
            if (g.zone == zone && p.X >= g.x0 + 20 && p.X <= g.x1 - 20 && p.Z >= g.z0 + 20 && p.Z <= g.z1 - 20) return true;
        return false;
    }

    /// <summary>
    /// The zone methods each start their own generator from a fixed seed and RoadSites seeds by
    /// site name, so a change to the draws in one zone leaves the layout of the others alone.
    /// </summary>
    public static void Build(EnvironmentGeometry geo, RoadNetwork net, SiteIndex sites)
    {
        var placer = new Placer(net, sites);
        RoadSites(geo, net, sites);
        Green(geo, net, placer);
        Desert(geo, net, placer);
        Snow(geo, net, placer);
        Shared(geo, net, placer);
    }

    // ------------------------------------------------------------------ station pads

    private static void RoadSites(EnvironmentGeometry geo, RoadNetwork net, SiteIndex sites)
    {
        foreach (var s in sites.sites)
        {
            var facing = s.facing;
            // The site frame: facing runs along the pad's width, and away, to the right of facing,
            // runs along its depth, from the road to the far edge. The patches below take yaw + 90
            // to match this.
            var away = Polyline.Right(facing);
            float yaw = RoadGeometry.YawOf(facing);
            // The anchor is added before the toll plaza check, so a plaza still gets its anchor
            // but no pad, driveway or part.
            geo.anchors.Add(new AnchorSpec(s.name, s.zone, s.kind, s.center, facing, s.width, s.depth));
            if (s.kind == SiteKind.TollPlaza) continue;
            var part = geo.Part(EnvironmentGeometry.GroupOf(s.zone), $"Site_{s.name}");
            var b = part.Add(200);
            var padColor = s.zone switch
            {
                WorldZone.Desert => new Color(0.7f, 0.62f, 0.5f),
                WorldZone.Snow => new Color(0.62f, 0.64f, 0.68f),
                _ => new Color(0.5f, 0.5f, 0.48f),
            };
            // Laid at four fifths of RoadLift, so the pad stays under anything drawn at RoadLift
            // or above, such as the bay lines, and the surfaces do not flicker through each other.
            b.Patch(s.center + new Vector3(0, WorldLayout.RoadLift * 0.8f, 0), s.width, s.depth, padColor, yaw + 90f);
            // a driveway from the road edge to the pad
            var drive = s.center - away * (s.depth * 0.5f + 2.5f);
            b.Patch(drive + new Vector3(0, WorldLayout.RoadLift * 0.8f, 0), s.width * 0.7f, 6f, padColor, yaw + 90f);
            // Seeded from the site name, so a refinery keeps its tank and column sizes when sites
            // are added or reordered, but changes them when its site is renamed.
            var rng = new EnvRandom(EnvRandom.StableSeed(s.name));
            if (s.kind == SiteKind.Refinery)
                Refinery(part, s.center + away * (s.depth * 0.5f + 12f), facing, away, s.zone, ref rng);
            if (s.kind == SiteKind.Parking)
                for (int i = 0; i < 4; i++)
                {
                    // Four bays spread evenly about the centre: the factors are -1.5, -0.5, 0.5
                    // and 1.5 quarters of the width. A 100 m pad puts them at -37.5, -12.5, 12.5
                    // and 37.5 m, with anchors named bay1 to bay4. The painted line lies 2.75 m to
                    // one side, half of the 5.5 m bay width.
                    var c = s.center + facing * ((i - 1.5f) * (s.width / 4f)) + away * 4f;
                    geo.anchors.Add(new AnchorSpec($"{s.name}.bay{i + 1}", s.zone, SiteKind.Parking, c, facing, 5.5f, 20f));
                    b.Patch(c + away * (2.75f) + new Vector3(0, WorldLayout.RoadLift + 0.01f, 0), 0.15f, 20f, Palette.LineWhite, yaw);
                }
        }
    }

    /// <summary>Tanks, distillation columns, a flare stack, pipe racks and a control house, behind the loading bay.</summary>
    private static void Refinery(SceneryPart part, Vector3 front, Vector3 along, Vector3 away, WorldZone zone, ref EnvRandom rng)
    {
        var b = part.Add(4000);
        var tankColor = zone == WorldZone.Desert ? new Color(0.85f, 0.83f, 0.78f) : new Color(0.88f, 0.89f, 0.9f);
        // Local plan of the plant: x runs along the road direction and d runs away from the road,
        // starting at front, which lies 12 m behind the pad. Every fixed position below except the
        // gantry's goes through it.
        Vector3 At(float x, float d) => front + along * x + away * d;
        // two rows of storage tanks
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 3; i++)
            {
                float r = rng.Range(9f, 13f);
                float h = rng.Range(11f, 16f);
                // Tanks stand 30 m apart in both directions and the radius stays below about 13 m,
                // so neighbours keep a gap of some 4 m. Raising the radius range means raising
                // this spacing too.
                var p = At(-60f + i * 30f, 30f + row * 30f);
                Props.Tank(b, p, r, h, tankColor * rng.Range(0.94f, 1.02f));
                // A square box stands in for the round tank. With r = 10 its side is 17 m: the
                // faces lie 1.5 m inside the wall while the corners reach about 12 m from the
                // centre, 2 m outside it.
                part.SolidOn(p, new Vector3(r * 1.7f, h, r * 1.7f), RoadGeometry.YawOf(along));
            }
        // process area: columns with platforms and a flare
        for (int i = 0; i < 3; i++)
        {
            var p = At(35f + i * 12f, 40f + (i % 2) * 10f);
            float h = rng.Range(28f, 44f);
            b.Post(p, 2.4f, h, Palette.Steel, 10);
            // Platforms every 9 m from 8 m up, stopping 2 m short of the top so that none meets
            // the cone. A 30 m column gets them at 8, 17 and 26 m.
            for (float y = 8f; y < h - 2f; y += 9f) b.Post(p + new Vector3(0, y, 0), 3.4f, 0.35f, Palette.DarkSteel, 10);
            b.Cone(p + new Vector3(0, h, 0), 2.4f, 1.6f, Palette.Steel, 10);
            part.SolidOn(p, new Vector3(4.8f, h, 4.8f));
        }
        var flare = At(70f, 75f);
        b.Post(flare, 1.1f, 55f, new Color(0.85f, 0.85f, 0.85f), 8);
        // The red band covers the top 9 m of the stack, from 46 to 55 m. Its radius is 0.1 larger
        // than the stack's, so it wraps the post instead of sharing its surface.
        b.Post(flare + new Vector3(0, 46f, 0), 1.2f, 9f, new Color(0.8f, 0.2f, 0.15f), 8);
        b.Cone(flare + new Vector3(0, 55f, 0), 1.6f, 3f, new Color(1f, 0.6f, 0.15f), 6);
        // pipe racks from the tanks to the loading bay
        for (int k = -1; k <= 1; k += 2)
        {
            var a = At(k * 20f, 8f);
            var c = At(k * 20f, 70f);
            var mid = (a + c) * 0.5f + new Vector3(0, 4.5f, 0);
            b.AddBox(mid, new Vector3(2.2f, 0.5f, Vector3.Distance(a, c)), Palette.DarkSteel, Mathf.Euler(0, RoadGeometry.YawOf(away), 0));
            b.AddBox(mid + new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.6f, Vector3.Distance(a, c)), new Color(0.75f, 0.6f, 0.2f), Mathf.Euler(0, RoadGeometry.YawOf(away), 0));
            // The step 0.125 is exact in binary, so t reaches exactly 1 and the last post is
            // drawn: nine posts over the 62 m rack, 7.75 m apart. A step such as 0.1 could miss
            // the end through rounding.
            for (float t = 0; t <= 1f; t += 0.125f)
                b.OpenBlock(Vector3.Lerp(a, c, t), new Vector3(0.3f, 4.5f, 0.3f), Palette.DarkSteel);
        }
        // control house with a blue roof by the bay
        var house = At(-85f, 10f);
        b.OpenBlock(house, new Vector3(14f, 4.5f, 10f), new Color(0.9f, 0.9f, 0.86f), RoadGeometry.YawOf(along));
        b.OpenBlock(house + new Vector3(0, 4.5f, 0), new Vector3(14.6f, 0.5f, 10.6f), new Color(0.2f, 0.35f, 0.6f), RoadGeometry.YawOf(along));
        part.SolidOn(house, new Vector3(14f, 4.5f, 10f), RoadGeometry.YawOf(along));
        // a loading gantry at the side of the bay
        var g = front - away * 8f + along * 34f;
        b.OpenBlock(g, new Vector3(1f, 7f, 1f), new Color(0.85f, 0.65f, 0.15f));
        b.AddBox(g + new Vector3(0, 7f, 0) - along * 4f, new Vector3(0.8f, 0.8f, 9f), new Color(0.85f, 0.65f, 0.15f), Mathf.Euler(0, RoadGeometry.YawOf(along), 0));
        // fence round the plant
        var f0 = At(-100f, 0f); var f1 = At(100f, 0f); var f2 = At(100f, 100f); var f3 = At(-100f, 100f);
        Fence(b, f1, f2);
        Fence(b, f2, f3);
        Fence(b, f3, f0);
    }

    /// <summary>
    /// Draws two rails over the full length, at 0.8 and 1.6 m, and evenly spaced posts including
    /// both ends. Fences that meet at a corner each put a post there.
    /// </summary>
    private static void Fence(MeshBuilder b, Vector3 a, Vector3 c)
    {
        var d = c - a;
        float len = d.Length();
        float yaw = RoadGeometry.YawOf(d);
        b.OpenBlock((a + c) * 0.5f + new Vector3(0, 1.6f, 0), new Vector3(0.05f, 0.08f, len), Palette.Steel, yaw);
        b.OpenBlock((a + c) * 0.5f + new Vector3(0, 0.8f, 0), new Vector3(0.05f, 0.08f, len), Palette.Steel, yaw);
        // Truncation makes the spacing 5 m or a little more: 12 m gives 2 intervals of 6 m and so
        // 3 posts. The minimum of 1 keeps the division below from being 0 / 0 for a run shorter
        // than 5 m.
        int posts = Math.Max(1, (int)(len / 5f));
        for (int i = 0; i <= posts; i++) b.OpenBlock(Vector3.Lerp(a, c, i / (float)posts), new Vector3(0.1f, 1.8f, 0.1f), Palette.DarkSteel, yaw);
    }

    // ------------------------------------------------------------------ green country

    private static void Green(EnvironmentGeometry geo, RoadNetwork net, Placer placer)
    {
        // One generator feeds the whole method in sequence. Adding, removing or reordering a draw,
        // or changing a test that decides whether a draw happens, moves everything placed after it
        // in this zone.
        var rng = new EnvRandom(501);
        var trees = new Tiles(geo, "greenEnv", "Woods");
        var land = new Tiles(geo, "greenEnv", "Land");
        var inGreen = (Vector3 p) => In(p, WorldZone.Green) && p.Z > 700f;

        // hills first (they are big), then farms, woods and single trees
        var hills = new List<(Vector3 c, float r)>();
        // Only a placed hill advances i, while every attempt advances tries. The cap ends the loop
        // when there is no room left for all 28.
        for (int i = 0, tries = 0; i < 28 && tries < 600; tries++)
        {
            var c = new Vector3(rng.Range(-1550f, 1650f), 0, rng.Range(900f, 3250f));
            float r = rng.Range(110f, 260f);
            if (!inGreen(c) || !placer.Free(c, r + 35f, r * 0.5f)) continue;
            // Centres must be at least the sum of both radii apart, so the circles do not overlap:
            // hills of 120 and 200 m need 320 m.
            if (hills.Any(h => Vector3.Distance(h.c, c) < h.r + r)) continue;
            hills.Add((c, r));
            i++;
            float h = rng.Range(18f, 55f);
            land.At(c).Add(400).Mound(c, r, r * rng.Range(0.6f, 1f), h, Palette.Grass * 0.98f, Palette.GrassDark * 1.1f, ref rng, rng.Range(0f, 180f), 12, 3);
            // i has already been raised, so the 4th, 8th, 12th hill and so on carry a turbine, at
            // most 7 of 28. Its foot is set at 95% of the hill's height, just below the nominal
            // top, so that it does not float.
            if (i % 4 == 0) Props.WindTurbine(land.At(c).Add(200), c + new Vector3(0, h * 0.95f, 0), rng.Range(0f, 360f), rng.Range(0f, 120f));
        }

        // farms a little way off the country roads
        string[] farmRoads = { "Green_South_W", "Green_South_E", "Green_Loop_W", "Green_Loop_E", "Green_To_Desert", "Green_To_Snow", "Green_FarmRoad" };
        int farms = 0;
        for (int tries = 0; farms < 10 && tries < 200; tries++)
        {
            var road = WorldLayout.RoadNamed(net, farmRoads[rng.Range(0, farmRoads.Length)]);
            float len = Polyline.Length(road.centre);
            float d = rng.Range(0.15f, 0.85f) * len;
            var p = Polyline.PointAt(road.centre, d);
            // A point 3 m further on gives the road's direction. As d stops at 85% of the length,
            // the two points stay apart and the direction is not zero.
            var ahead = Polyline.PointAt(road.centre, Math.Min(len, d + 3f)) - p;
            var side = Polyline.Right(ahead) * (rng.Chance(0.5f) ? 1f : -1f);
            var c = p + side * 75f;
            if (!inGreen(c) || !placer.Free(c, 45f, 40f)) continue;
            if (hills.Any(h => Vector3.Distance(h.c, c) < h.r + 90f)) continue;
            // Turning the farm by -side points its local +z back at the road. House and yard
            // therefore face the road, and the fields, at negative z, spread out behind them.
            Farm(land.At(c), c, RoadGeometry.YawOf(-side), ref rng, placer);
            farms++;
        }

        // woods: clusters of trees, and rows along the country roads
        for (int i = 0, tries = 0; i < 70 && tries < 2000; tries++)
        {
            var c = new Vector3(rng.Range(-1550f, 1650f), 0, rng.Range(780f, 3250f));
            if (!inGreen(c) || !placer.Free(c, 30f)) continue;
            // A cluster counts as soon as its centre passes. Its trees are then tested one by one,
            // so a wood beside a road or hill loses only the trees that would stand in the way.
            i++;
            int n = rng.Range(12, 34);
            float spread = rng.Range(25f, 70f);
            for (int k = 0; k < n; k++)
            {
                var p = c + new Vector3(rng.Range(-spread, spread), 0, rng.Range(-spread, spread));
                if (!inGreen(p) || !placer.Free(p, 12f, 5f)) continue;
                if (hills.Any(h => Vector3.Distance(h.c, p) < h.r * 0.95f)) continue;
                Props.Tree(trees.At(p).Add(60), p, rng.Range(7f, 14f), ref rng);
            }
        }
        foreach (var name in farmRoads)
        {
            var road = WorldLayout.RoadNamed(net, name);
            RoadsideRow(road, 16f, 30f, 0.55f, (Vector3 p, ref EnvRandom r) => Props.Tree(trees.At(p).Add(60), p, r.Range(6f, 11f), ref r), placer, ref rng, inGreen);
        }

        // ponds
        foreach (var c in new[] { new Vector3(-1150f, 0, 2600f), new Vector3(1250f, 0, 2750f) })
            if (placer.Free(c, 70f))
            {
                var b = land.At(c).Add(60);
                b.Disc(c + new Vector3(0, 0.03f, 0), 55f, new Color(0.42f, 0.52f, 0.3f), 14);
                b.Disc(c + new Vector3(0, 0.05f, 0), 48f, Palette.Water * 1.1f, 14);
            }
    }

    private static void Farm(SceneryPart part, Vector3 c, float yaw, ref EnvRandom rng, Placer placer)
    {
        var q = Mathf.Euler(0, yaw, 0);
        // Turns farm coordinates into world positions: +z points to the road and x runs along the
        // front of the yard.
        Vector3 At(float x, float z) => c + Vector3.Transform(new Vector3(x, 0, z), q);
        var b = part.Add(1500);
        Props.House(b, At(-14f, 10f), 10f, 8f, 5.5f, 3f, yaw, new Color(0.93f, 0.9f, 0.82f), new Color(0.55f, 0.22f, 0.16f));
        Props.Barn(b, At(14f, 0f), yaw + 90f, ref rng);
        Props.Silo(b, At(28f, -12f), 3.5f, 14f, new Color(0.75f, 0.77f, 0.78f));
        Props.Silo(b, At(36f, -12f), 3.2f, 12f, new Color(0.75f, 0.77f, 0.78f));
        part.SolidOn(At(-14f, 10f), new Vector3(10f, 5.5f, 8f), yaw);
        part.SolidOn(At(14f, 0f), new Vector3(22f, 6f, 16f), yaw);
        b.Patch(At(0, 0) + new Vector3(0, 0.02f, 0), 60f, 40f, new Color(0.52f, 0.46f, 0.35f), yaw);
        // fields behind the yard, with furrows
        Color[] crops = { new(0.78f, 0.68f, 0.3f), new(0.45f, 0.35f, 0.22f), new(0.48f, 0.62f, 0.25f), new(0.62f, 0.7f, 0.3f) };
        for (int i = 0; i < 4; i++)
        {
            // Lays the four fields two by two: x is -62, 62, -62, 62 and z is -45, -45, -155,
            // -155. With fields of 110 by 100 m this leaves a 14 m strip between columns and 10 m
            // between rows. Each field is tested alone, so a farm near a road may have fewer than
            // four.
            float fx = (i % 2 == 0 ? -1 : 1) * 62f;
            float fz = -45f - (i / 2) * 110f;
            var fc = At(fx, fz);
            if (!placer.Free(fc, 60f, 20f)) continue;
            var crop = crops[rng.Range(0, crops.Length)];
            var fb = part.Add(400);
            fb.Patch(fc + new Vector3(0, 0.025f, 0), 110f, 100f, crop, yaw);
            for (int k = -4; k <= 4; k++)
                fb.Patch(fc + Vector3.Transform(new Vector3(k * 11f, 0.035f, 0), q), 2f, 96f, crop * 0.85f, yaw);
            fb.OpenBlock(fc + Vector3.Transform(new Vector3(0, 0, 50f), q), new Vector3(110f, 1.2f, 1f), Palette.GrassDark, yaw);
            fb.OpenBlock(fc + Vector3.Transform(new Vector3(55f, 0, 0), q), new Vector3(1f, 1.2f, 100f), Palette.GrassDark, yaw);
            if (rng.Chance(0.6f))
                for (int h = 0; h < 5; h++)
                    fb.AddCylinder(fc + Vector3.Transform(new Vector3(rng.Range(-45f, 45f), 0.8f, rng.Range(-40f, 40f)), q), 0.8f, 1.4f, new Color(0.85f, 0.74f, 0.4f), 8, Mathf.Euler(0, rng.Range(0f, 180f), 90f));
        }
    }

    /// <summary>Things in a row each side of a road, every <paramref name="step"/> metres with some left out.</summary>
    private static void RoadsideRow(RoadSegment road, float offset, float step, float keep, RowMaker make, Placer placer, ref EnvRandom rng, Func<Vector3, bool> inside)
    {
        float len = Polyline.Length(road.centre);
        float extra = road.profile.HalfWidth;
        for (float d = 30f; d < len - 30f; d += step)
        {
            var p = Polyline.PointAt(road.centre, d);
            // The direction is taken across up to 4 m around the point, which smooths bends;
            // clamping keeps both samples on the road.
            var ahead = Polyline.PointAt(road.centre, Math.Min(len, d + 2f)) - Polyline.PointAt(road.centre, Math.Max(0, d - 2f));
            var right = Polyline.Right(ahead);
            foreach (int s in new[] { -1, 1 })
            {
                // Thinning comes before the jitter draw, so a spot left out uses one random number
                // and a kept one uses more. Changing keep therefore alters the rest of the row and
                // what follows it.
                if (!rng.Chance(keep)) continue;
                var q = p + right * (s * (extra + offset + rng.Range(-2f, 2f)));
                // With a half width of 5 and an offset of 16 the item stands 19 to 23 m from the
                // centre line, and the clearance asked for is 18 m. The search covers all lanes,
                // so other roads nearby also remove items.
                if (!inside(q) || !placer.Free(q, extra + offset - 3f, 8f)) continue;
                make(q, ref rng);
            }
        }
    }

    /// <summary>
    /// A delegate of its own because Action cannot take a ref parameter. Passing the generator by
    /// ref lets the callback's draws advance the caller's sequence.
    /// </summary>
    private delegate void RowMaker(Vector3 p, ref EnvRandom rng);

    // ------------------------------------------------------------------ desert

    private static void Desert(EnvironmentGeometry geo, RoadNetwork net, Placer placer)
    {
        var rng = new EnvRandom(777);
        var land = new Tiles(geo, "desertEnv", "Dunes");
        var scrub = new Tiles(geo, "desertEnv", "Scrub");
        var inDesert = (Vector3 p) => In(p, WorldZone.Desert);

        for (int i = 0, tries = 0; i < 60 && tries < 1500; tries++)
        {
            var c = new Vector3(rng.Range(-4250f, -1650f), 0, rng.Range(-850f, 3250f));
            float rx = rng.Range(70f, 190f), rz = rx * rng.Range(0.3f, 0.55f);
            if (!inDesert(c) || !placer.Free(c, rx + 25f, rx * 0.5f)) continue;
            i++;
            // Dunes are long and narrow, and turn only 15 degrees either way from 35, so their
            // ridges run roughly the same way. They are not tested against one another and may
            // merge.
            land.At(c).Add(300).Mound(c, rx, rz, rng.Range(7f, 22f), Palette.Sand * 0.97f, Palette.Sand * 1.06f, ref rng, 35f + rng.Range(-15f, 15f), 10, 2);
        }
        // mesas far from the roads: layered flat-topped rock
        for (int i = 0, tries = 0; i < 12 && tries < 800; tries++)
        {
            var c = new Vector3(rng.Range(-4200f, -1700f), 0, rng.Range(-800f, 3200f));
            float r = rng.Range(90f, 200f);
            if (!inDesert(c) || !placer.Free(c, r + 150f, r)) continue;
            i++;
            float h = rng.Range(40f, 90f);
            var b = land.At(c).Add(600);
            var rock = new Color(0.66f, 0.42f, 0.3f) * rng.Range(0.9f, 1.1f);
            int layers = 3;
            for (int k = 0; k < layers; k++)
            {
                // Stacks three slabs that shrink upwards. For h = 60 and r = 120 they are 20 m
                // thick, centred at 10, 30 and 50 m, with radii 120, 110 and 100. AddCylinder
                // takes the centre, hence the half layer added to t.
                float t = k / (float)layers;
                float rr = r * (1f - t * 0.25f);
                b.AddCylinder(c + new Vector3(0, h * (t + 0.5f / layers), 0), rr, h / layers, k % 2 == 0 ? rock : rock * 1.12f, 9, Mathf.Euler(0, rng.Range(0f, 40f), 0), rock * 1.15f);
            }
        }
        // rocks, cactus and dry bushes near and away from the roads
        for (int i = 0; i < 2600; i++)
        {
            var p = new Vector3(rng.Range(-4250f, -1650f), 0, rng.Range(-850f, 3250f));
            if (!inDesert(p)) continue;
            float kind = rng.Value;
            if (kind < 0.25f)
            {
                if (!placer.Free(p, 14f)) continue;
                scrub.At(p).Add(60).Rock(p, rng.Range(1.2f, 6f), Palette.Rock * rng.Range(0.85f, 1.15f), ref rng);
            }
            else if (kind < 0.55f)
            {
                if (!placer.Free(p, 10f)) continue;
                Props.Cactus(scrub.At(p).Add(120), p, rng.Range(2.5f, 6f), ref rng);
            }
            else
            {
                if (!placer.Free(p, 8f)) continue;
                Props.Bush(scrub.At(p).Add(40), p, rng.Range(0.5f, 1.3f), new Color(0.55f, 0.5f, 0.3f) * rng.Range(0.8f, 1.1f), ref rng);
            }
        }
        // telegraph poles along the desert road
        var desertRoad = WorldLayout.RoadNamed(net, "Desert_Road");
        RoadsideRow(desertRoad, 9f, 55f, 1f, (Vector3 p, ref EnvRandom r) =>
        {
            var b = scrub.At(p).Add(40);
            b.Post(p, 0.15f, 8f, Palette.Trunk, 5);
            b.AddBox(p + new Vector3(0, 7.4f, 0), new Vector3(2f, 0.12f, 0.12f), Palette.Trunk);
        }, placer, ref rng, p => inDesert(p));

        // the oil field round the desert refinery: pumpjacks
        var field = WorldLayout.RoadSites.First(s => s.name == "desert.refinery");
        var (fc, ff) = WorldLayout.SitePose(net, field);
        for (int i = 0, tries = 0; i < 16 && tries < 300; tries++)
        {
            var p = fc + new Vector3(rng.Range(-400f, 400f), 0, rng.Range(-300f, 300f));
            if (!inDesert(p) || !placer.Free(p, 20f, 40f)) continue;
            i++;
            Props.Pumpjack(scrub.At(p).Add(120), p, rng.Range(0f, 360f));
            scrub.At(p).SolidOn(p, new Vector3(2.5f, 5f, 7f));
        }
        // the adobe town at the end of the town road
        var town = net.FindNode("desert_town")!.position;
        // The whole town goes into the part of the square that holds its centre, even houses up to
        // 140 m away in a neighbouring square, so it is kept together as one part.
        var tb = land.At(town);
        for (int i = 0, tries = 0; i < 14 && tries < 200; tries++)
        {
            var p = town + new Vector3(rng.Range(-140f, 140f), 0, rng.Range(-120f, 120f));
            if (!placer.Free(p, 16f, 10f)) continue;
            i++;
            var size = new Vector3(rng.Range(7f, 14f), rng.Range(3.5f, 6.5f), rng.Range(7f, 12f));
            // Quarter turns only: 0, 90, 180 or 270 degrees, as the upper bound is left out.
            float yaw = rng.Range(0, 4) * 90f;
            var adobe = new Color(0.82f, 0.64f, 0.45f) * rng.Range(0.92f, 1.06f);
            var b = tb.Add(200);
            b.OpenBlock(p, size, adobe, yaw);
            b.OpenBlock(p + new Vector3(0, size.Y, 0), new Vector3(size.X + 0.4f, 0.5f, size.Z + 0.4f), adobe * 0.9f, yaw);
            var q = Mathf.Euler(0, yaw, 0);
            var f = Vector3.Transform(Vector3.UnitZ, q);
            // The door stands 4 cm in front of the wall, as two surfaces in the same plane would
            // flicker.
            Props.Quad(b, p + f * (size.Z * 0.5f + 0.04f) + new Vector3(0, 1.1f, 0), Vector3.Transform(Vector3.UnitX, q), 1.1f, 2.2f, f, new Color(0.35f, 0.22f, 0.13f));
            Props.Quad(b, p + f * (size.Z * 0.5f + 0.04f) + new Vector3(size.X * 0.28f, 2.1f, 0), Vector3.Transform(Vector3.UnitX, q), 1f, 1f, f, Palette.Window);
            tb.SolidOn(p, size, yaw);
        }
        var wt = town + new Vector3(60f, 0, 80f);
        if (placer.Free(wt, 14f, 10f))
        {
            var b = tb.Add(200);
            // The bits of k give the four corners: k % 2 picks the side in x and k < 2 the side in
            // z. The legs end at 14 m, where the tank begins: it is 4 m high and centred at 16,
            // and the cone sits on top at 18.
            for (int k = 0; k < 4; k++) b.OpenBlock(wt + new Vector3(k % 2 == 0 ? -2f : 2f, 0, k < 2 ? -2f : 2f), new Vector3(0.3f, 14f, 0.3f), Palette.DarkSteel);
            b.AddCylinder(wt + new Vector3(0, 16f, 0), 3.5f, 4f, new Color(0.75f, 0.75f, 0.72f), 10);
            b.Cone(wt + new Vector3(0, 18f, 0), 3.6f, 1.8f, new Color(0.55f, 0.55f, 0.55f), 10);
        }
    }

    // ------------------------------------------------------------------ snow country

    private static void Snow(EnvironmentGeometry geo, RoadNetwork net, Placer placer)
    {
        var rng = new EnvRandom(909);
        var forest = new Tiles(geo, "snowEnv", "Forest");
        var land = new Tiles(geo, "snowEnv", "Land");
        var inSnow = (Vector3 p) => In(p, WorldZone.Snow);

        // mountains at the far side, rocky with snow caps
        for (int i = 0, tries = 0; i < 16 && tries < 900; tries++)
        {
            var c = new Vector3(rng.Range(1900f, 4250f), 0, rng.Range(-850f, 3250f));
            float r = rng.Range(180f, 420f);
            // The clearance grows with the mountain: a radius of 180 needs 300 m to the nearest
            // lane and one of 420 needs 540. Large ones therefore only fit far from the roads.
            if (!inSnow(c) || !placer.Free(c, r + 120f, r)) continue;
            i++;
            float h = rng.Range(90f, 230f);
            land.At(c).Add(500).Mound(c, r, r * rng.Range(0.7f, 1f), h, new Color(0.5f, 0.52f, 0.56f), Palette.Snow, ref rng, rng.Range(0f, 180f), 12, 4);
        }
        // rolling snow fields nearer the roads
        for (int i = 0, tries = 0; i < 30 && tries < 900; tries++)
        {
            var c = new Vector3(rng.Range(1900f, 4250f), 0, rng.Range(-850f, 3250f));
            float r = rng.Range(60f, 150f);
            if (!inSnow(c) || !placer.Free(c, r + 30f, r * 0.5f)) continue;
            i++;
            land.At(c).Add(300).Mound(c, r, r * 0.7f, rng.Range(8f, 25f), Palette.SnowShade, Palette.Snow, ref rng, rng.Range(0f, 180f), 10, 2);
        }
        // pine forests
        for (int i = 0, tries = 0; i < 80 && tries < 2500; tries++)
        {
            var c = new Vector3(rng.Range(1800f, 4250f), 0, rng.Range(-850f, 3250f));
            if (!inSnow(c) || !placer.Free(c, 25f)) continue;
            i++;
            int n = rng.Range(14, 32);
            float spread = rng.Range(30f, 80f);
            for (int k = 0; k < n; k++)
            {
                var p = c + new Vector3(rng.Range(-spread, spread), 0, rng.Range(-spread, spread));
                if (!inSnow(p) || !placer.Free(p, 11f, 5f)) continue;
                Props.Pine(forest.At(p).Add(160), p, rng.Range(8f, 16f), true, ref rng);
            }
        }
        foreach (var name in new[] { "Snow_Road", "Snow_Village", "Snow_Lodge", "Highway_East", "Green_To_Snow" })
        {
            var road = WorldLayout.RoadNamed(net, name);
            RoadsideRow(road, 14f, 22f, 0.6f, (Vector3 p, ref EnvRandom r) => Props.Pine(forest.At(p).Add(160), p, r.Range(7f, 13f), true, ref r), placer, ref rng, p => inSnow(p));
            // snow banks pushed to the verges
            float len = Polyline.Length(road.centre);
            // Pines are already planted at this point; the check only skips the banks. It looks at
            // the middle entry of the centre line's point list, not the point halfway by distance,
            // and Snow_Road is exempt. Points outside the snow are still dropped one by one below.
            if (!inSnow(road.centre[road.centre.Length / 2]) && name != "Snow_Road") continue;
            for (float d = 20f; d < len - 20f; d += 12f)
            {
                var p = Polyline.PointAt(road.centre, d);
                if (!inSnow(p)) continue;
                var ahead = Polyline.PointAt(road.centre, Math.Min(len, d + 6f)) - Polyline.PointAt(road.centre, Math.Max(0, d - 6f));
                var right = Polyline.Right(ahead);
                foreach (int s in new[] { -1, 1 })
                {
                    var q = p + right * (s * (road.profile.HalfWidth + 2.8f));
                    // For a half width of 5 the bank is centred 7.8 m from the centre line and is
                    // dropped if any lane comes within 6.5 m, so that it does not block a road.
                    if (placer.RoadDistance(q, 10f) < road.profile.HalfWidth + 1.5f) continue;
                    // Blocks are 12.5 m long and set every 12 m, so they overlap by half a metre
                    // and the bank looks unbroken.
                    land.At(q).Add(30).OpenBlock(q, new Vector3(2.4f, 0.7f, 12.5f), Palette.Snow * 0.97f, RoadGeometry.YawOf(ahead));
                }
            }
        }
        // the village and the lodge
        foreach (var (node, count) in new[] { ("snow_village", 14), ("snow_lodge", 6) })
        {
            var c = net.FindNode(node)!.position;
            for (int i = 0, tries = 0; i < count && tries < 200; tries++)
            {
                var p = c + new Vector3(rng.Range(-150f, 150f), 0, rng.Range(-120f, 120f));
                if (!placer.Free(p, 16f, 12f)) continue;
                i++;
                // Turns each house towards the middle of the settlement, give or take 20 degrees,
                // so the group looks gathered but not lined up.
                float yaw = RoadGeometry.YawOf(RoadNetwork.Flat(c - p)) + rng.Range(-20f, 20f);
                var wall = new Color(0.5f, 0.33f, 0.2f) * rng.Range(0.85f, 1.15f);
                float w = rng.Range(8f, 12f), d = rng.Range(7f, 10f);
                Props.House(land.At(p).Add(300), p, w, d, rng.Range(4f, 6f), rng.Range(3f, 4.5f), yaw, wall, wall, snowRoof: true);
                land.At(p).SolidOn(p, new Vector3(w, 5f, d), yaw);
            }
        }
        // the frozen lake
        var lake = new Vector3(3300f, 0, 1200f);
        if (placer.Free(lake, 160f))
        {
            var b = land.At(lake).Add(80);
            b.Disc(lake + new Vector3(0, 0.04f, 0), 150f, new Color(0.7f, 0.82f, 0.9f), 18);
            b.Disc(lake + new Vector3(0, 0.06f, 0), 120f, new Color(0.62f, 0.76f, 0.86f), 18);
        }
    }

    // ------------------------------------------------------------------ shared scenery (env)

    private static void Shared(EnvironmentGeometry geo, RoadNetwork net, Placer placer)
    {
        var rng = new EnvRandom(321);
        var furniture = new Tiles(geo, "env", "Highway");
        var suburbs = new Tiles(geo, "env", "Suburbs");

        foreach (var road in net.roads.Where(r => r.profile.kind == RoadKind.Highway))
        {
            // Cuts each end back by the node's radius plus 20 m, so that no lamp or sign stands in
            // a junction. A null result means there is nothing to furnish and the road is skipped.
            var pts = Polyline.Trim(road.centre, road.a.radius + 20f, road.b.radius + 20f);
            if (pts is null) continue;
            float len = Polyline.Length(pts);
            // lamps on the central barrier, lighting both carriageways
            for (float d = 20f; d < len - 10f; d += 50f)
            {
                var p = Polyline.PointAt(pts, d);
                var ahead = Polyline.PointAt(pts, Math.Min(len, d + 2f)) - Polyline.PointAt(pts, Math.Max(0, d - 2f));
                var right = Polyline.Right(ahead);
                var b = furniture.At(p).Add(80);
                // The post starts at 0.9 m, on the barrier, and ends at 10.9 m, just above the
                // arms at 10.8. Each arm is 2.4 m long and centred 1.2 m out, so it begins at the
                // post and carries its lamp head near the tip.
                b.Post(p + new Vector3(0, 0.9f, 0), 0.12f, 10f, Palette.Steel, 6);
                foreach (int s in new[] { -1, 1 })
                {
                    b.AddBox(p + right * (s * 1.2f) + new Vector3(0, 10.8f, 0), new Vector3(0.1f, 0.1f, 2.4f), Palette.Steel, Mathf.Euler(0, RoadGeometry.YawOf(right), 0));
                    b.AddBox(p + right * (s * 2.3f) + new Vector3(0, 10.65f, 0), new Vector3(0.4f, 0.15f, 0.7f), new Color(0.95f, 0.92f, 0.75f), Mathf.Euler(0, RoadGeometry.YawOf(right), 0));
                }
            }
            // overhead direction signs near both ends, billboards along the way
            foreach (float t in new[] { 0.12f, 0.88f })
            {
                float d = len * t;
                var p = Polyline.PointAt(pts, d);
                var ahead = Polyline.PointAt(pts, Math.Min(len, d + 2f)) - Polyline.PointAt(pts, Math.Max(0, d - 2f));
                var right = Polyline.Right(ahead);
                float yaw = RoadGeometry.YawOf(ahead);
                var b = furniture.At(p).Add(120);
                // The legs stand 0.8 m outside the road edge, and the beam spans exactly from one
                // to the other, its upper face level with their tops at 7.5 m.
                float half = road.profile.HalfWidth + 0.8f;
                foreach (int s in new[] { -1, 1 }) b.OpenBlock(p + right * (s * half), new Vector3(0.5f, 7.5f, 0.5f), Palette.Steel, yaw);
                b.AddBox(p + new Vector3(0, 7.3f, 0), new Vector3(half * 2f, 0.4f, 0.4f), Palette.Steel, Mathf.Euler(0, yaw, 0));
                foreach (int s in new[] { -1, 1 })
                {
                    var panel = p + right * (s * half * 0.5f) + new Vector3(0, 6.2f, 0);
                    b.AddBox(panel + Vector3.Normalize(new Vector3(ahead.X, 0, ahead.Z)) * (-0.1f * s), new Vector3(8f, 2.6f, 0.15f), new Color(0.1f, 0.42f, 0.22f), Mathf.Euler(0, yaw, 0));
                }
            }
            // Billboards keep to the middle 60% of the road, away from the direction signs at 12%
            // and 88%. A 1000 m stretch gets them at 200 and 580 m, on the right-hand side only.
            for (float d = len * 0.2f; d < len * 0.8f; d += 380f)
            {
                var p = Polyline.PointAt(pts, d);
                var ahead = Polyline.PointAt(pts, Math.Min(len, d + 2f)) - p;
                var right = Polyline.Right(ahead);
                var at = p + right * (road.profile.HalfWidth + 16f);
                if (!placer.Free(at, road.profile.HalfWidth + 8f, 10f)) continue;
                var b = furniture.At(at).Add(120);
                b.OpenBlock(at, new Vector3(0.6f, 7f, 0.6f), Palette.DarkSteel);
                Color[] ads = { new(0.85f, 0.2f, 0.15f), new(0.15f, 0.45f, 0.75f), new(0.95f, 0.75f, 0.15f), new(0.25f, 0.6f, 0.3f) };
                b.AddBox(at + new Vector3(0, 9f, 0), new Vector3(12f, 5f, 0.4f), ads[rng.Range(0, ads.Length)], Mathf.Euler(0, RoadGeometry.YawOf(-ahead) + 90f + 90f, 0));
                b.AddBox(at + new Vector3(0, 9f, 0) + right * 0.25f, new Vector3(11f, 4.2f, 0.1f), new Color(0.95f, 0.95f, 0.92f), Mathf.Euler(0, RoadGeometry.YawOf(-ahead) + 180f, 0));
            }
        }

        // suburbs: small houses with gardens round the city, off the highways
        Color[] walls = { new(0.93f, 0.9f, 0.82f), new(0.85f, 0.78f, 0.62f), new(0.75f, 0.82f, 0.85f), new(0.9f, 0.8f, 0.7f), new(0.8f, 0.85f, 0.72f) };
        Color[] roofs = { new(0.55f, 0.22f, 0.16f), new(0.35f, 0.35f, 0.38f), new(0.45f, 0.3f, 0.2f) };
        for (int i = 0, tries = 0; i < 180 && tries < 5000; tries++)
        {
            var p = new Vector3(rng.Range(-1450f, 1550f), 0, rng.Range(-680f, 1150f));
            // A slightly wider border than the city rectangle in Free, so houses keep about 30 m
            // further out. No lower z limit is needed, because the draw starts at -680, inside
            // that rectangle's range.
            if (MathF.Abs(p.X) < 830f && p.Z < 690f) continue;
            if (!In(p, WorldZone.Green) || !placer.Free(p, 26f, 20f)) continue;
            i++;
            var lane = net.NearestLanePoint(p, 300f);
            // Houses face the nearest lane within 300 m. The random angle is drawn only when there
            // is none, so moving a road can also shift the draws for later houses.
            float yaw = lane.valid ? RoadGeometry.YawOf(RoadNetwork.Flat(lane.position - p)) : rng.Range(0f, 360f);
            float w = rng.Range(8f, 12f), d = rng.Range(7f, 10f);
            var part = suburbs.At(p);
            var b = part.Add(400);
            b.Patch(p + new Vector3(0, 0.02f, 0), w + 10f, d + 14f, new Color(0.4f, 0.6f, 0.28f), yaw);
            Props.House(b, p, w, d, rng.Range(2.8f, 5.8f), rng.Range(2.2f, 3.4f), yaw, walls[rng.Range(0, walls.Length)], roofs[rng.Range(0, roofs.Length)]);
            part.SolidOn(p, new Vector3(w, 4f, d), yaw);
            // The tree stands behind the house, on the side away from the lane, 3 m out from the
            // corner both ways. That lies inside the garden patch, which reaches 5 m past the side
            // walls and 7 m past the back.
            if (rng.Chance(0.7f)) Props.Tree(part.Add(60), p + Vector3.Transform(new Vector3(w * 0.5f + 3f, 0, -d * 0.5f - 3f), Mathf.Euler(0, yaw, 0)), rng.Range(6f, 9f), ref rng);
        }
    }
}
