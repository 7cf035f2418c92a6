/*
 * Generates the static city scenery: Build walks the blocks between the streets, lays each block's
 * raised slab around its lots, fills it with a park or with a ring of buildings and a courtyard,
 * then adds street trees, lamps and lot surfaces, and ends with the office and the port. Within a
 * block the random steps share one seeded generator passed by ref, so an added, removed or
 * reordered draw changes what follows in that block and leaves the other blocks alone. Results
 * leave by three routes: meshes and solids on a SceneryPart, anchors on the EnvironmentGeometry,
 * and camera boxes in CameraClearance. In plan, +z is north and +x is east.
 */
using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Roads;
using HeavyHaul.Platform.Vehicle;
using static HeavyHaul.Content.Environment.WorldLayout;

namespace HeavyHaul.Content.Environment;

/// <summary>
/// The city blocks: raised pavements with rounded kerbs, a ring of buildings along each block's streets (their
/// look set by the district), parks, courtyards, street trees and lamps, the open lots for the stations, the
/// company office and the port.
/// </summary>
internal static class CityGeometry
{
    /// <summary>
    /// Slab cuts a square of this size out of each block corner and fills it with a quarter disc of
    /// the same radius, so one value has to serve both or the pavement would show gaps or overlaps.
    /// </summary>
    private const float CornerRadius = 5f;

    /// <summary>
    /// An axis-aligned rectangle on the ground plane. The code expects x0 &lt;= x1 and z0 &lt;= z1
    /// but nothing enforces it, so a reversed rectangle shows up as a negative w or d.
    /// </summary>
    private readonly record struct Rect(float x0, float z0, float x1, float z1)
    {
        public float w => x1 - x0;
        public float d => z1 - z0;
        public Vector3 Center(float y = 0) => new((x0 + x1) * 0.5f, y, (z0 + z1) * 0.5f);
        /// <summary>
        /// The comparisons are strict, so rectangles that merely share an edge do not overlap: 0 to
        /// 10 and 10 to 20 fail at 10 &lt; 10. Subtract relies on this to leave pieces that touch a
        /// hole whole.
        /// </summary>
        public bool Overlaps(Rect o) => x0 < o.x1 && o.x0 < x1 && z0 < o.z1 && o.z0 < z1;
        /// <summary>
        /// A negative margin grows the rectangle, which is how clearances round lots are made. A
        /// margin above half a side turns the rectangle inside out instead of stopping at zero.
        /// </summary>
        public Rect Inset(float m) => new(x0 + m, z0 + m, x1 - m, z1 - m);
    }

    /// <summary>
    /// Blocks lie between neighbouring streets, hence one fewer row and column than there are
    /// streets. The office and port come after the loop and use generators of their own, so changes
    /// to the blocks do not disturb their random details.
    /// </summary>
    public static void Build(EnvironmentGeometry geo, RoadNetwork net, SiteIndex sites)
    {
        for (int r = 0; r < Rows - 1; r++)
            for (int c = 0; c < Cols - 1; c++)
            {
                var zone = DistrictOfColumn(c);
                var part = geo.Part(EnvironmentGeometry.GroupOf(zone), $"Block_{r}_{c}");
                var (x0, z0, x1, z1) = BlockRect(r, c);
                var rect = new Rect(x0, z0, x1, z1);
                var lots = Lots.Where(l => l.row == r && l.col == c).ToList();
                // The seed depends on the block's place alone, so a block looks the same on each
                // build: row 1, column 0 gives 1017 and row 0, column 1 gives 1131. As 17 and 131
                // share no factor, two blocks could get the same seed only with rows at least 131
                // apart.
                var rng = new EnvRandom(1000 + r * 17 + c * 131);
                // The lots are cut out of the slab here because LotSurface later lays them near
                // road level; without the holes the raised pavement would cover them.
                Slab(part, rect, lots.Select(l => ToRect(LotRect(l))).ToList());
                var use = UseOf(r, c);
                // Passing the generator by ref makes each step go on from where the last one
                // stopped. StreetFurniture therefore gets different numbers if Park or Perimeter
                // draws more or fewer.
                if (use == BlockUse.Park) Park(part, rect, ref rng);
                else Perimeter(part, rect, lots, zone, r, c, ref rng);
                StreetFurniture(part, rect, lots, zone, ref rng);
                foreach (var lot in lots) LotSurface(geo, part, lot, use);
            }
        Office(geo);
        Port(geo, geo.Part("city1", "Port"));
    }

    private static Rect ToRect((float x0, float z0, float x1, float z1) t) => new(t.x0, t.z0, t.x1, t.z1);

    // ------------------------------------------------------------------ pavements

    /// <summary>The raised pavement of a block: the block rectangle minus its lots, with rounded corners.</summary>
    private static void Slab(SceneryPart part, Rect block, List<Rect> holes)
    {
        float rc = CornerRadius;
        // The corner squares are treated as four more holes. They go into a copy of the list, so
        // the caller's list of lots stays as it was.
        var cuts = new List<Rect>(holes)
        {
            new(block.x0, block.z0, block.x0 + rc, block.z0 + rc),
            new(block.x1 - rc, block.z0, block.x1, block.z0 + rc),
            new(block.x0, block.z1 - rc, block.x0 + rc, block.z1),
            new(block.x1 - rc, block.z1 - rc, block.x1, block.z1),
        };
        var pieces = Subtract(block, cuts);
        float h = PavementHeight;
        foreach (var p in pieces)
        {
            SlabBox(part.Add(24), p, h, Palette.Pavement, Palette.Kerb);
            // Each straight piece gets a solid of its own size, so lot openings stay open to
            // vehicles as well as to the eye. The quarter discs below are drawn without one.
            part.SolidOn(p.Center(), new Vector3(p.w, h, p.d));
        }
        // quarter discs at the corners, centred where the right-turn lanes turn
        var b = part.Add(80);
        // Each start bearing is the first of the two outer sides of its corner, going clockwise.
        // The south-west corner starts at 180 (south) and sweeps to 270 (west); the others follow
        // as south-east 90, north-west 270 and north-east 0.
        QuarterDisc(b, new Vector3(block.x0 + rc, 0, block.z0 + rc), rc, 180f, h);
        QuarterDisc(b, new Vector3(block.x1 - rc, 0, block.z0 + rc), rc, 90f, h);
        QuarterDisc(b, new Vector3(block.x0 + rc, 0, block.z1 - rc), rc, 270f, h);
        QuarterDisc(b, new Vector3(block.x1 - rc, 0, block.z1 - rc), rc, 0f, h);
    }

    /// <summary>
    /// Draws the top and four sides and leaves out the underside, which rests on the ground.
    /// Opposite sides list their corners in the same order, so the facing vector passed with each
    /// quad is what tells which way it looks.
    /// </summary>
    private static void SlabBox(MeshBuilder b, Rect r, float h, Color top, Color side)
    {
        Vector3 P(float x, float y, float z) => new(x, y, z);
        b.AddQuadFacing(P(r.x0, h, r.z0), P(r.x1, h, r.z0), P(r.x1, h, r.z1), P(r.x0, h, r.z1), Vector3.UnitY, top);
        b.AddQuadFacing(P(r.x0, 0, r.z0), P(r.x1, 0, r.z0), P(r.x1, h, r.z0), P(r.x0, h, r.z0), -Vector3.UnitZ, side);
        b.AddQuadFacing(P(r.x0, 0, r.z1), P(r.x1, 0, r.z1), P(r.x1, h, r.z1), P(r.x0, h, r.z1), Vector3.UnitZ, side);
        b.AddQuadFacing(P(r.x0, 0, r.z0), P(r.x0, 0, r.z1), P(r.x0, h, r.z1), P(r.x0, h, r.z0), -Vector3.UnitX, side);
        b.AddQuadFacing(P(r.x1, 0, r.z0), P(r.x1, 0, r.z1), P(r.x1, h, r.z1), P(r.x1, h, r.z0), Vector3.UnitX, side);
    }

    /// <summary>A quarter of a raised disc, sweeping 90° clockwise from the compass bearing <paramref name="from"/>
    /// (0 = north); the kerb face runs round its arc.</summary>
    private static void QuarterDisc(MeshBuilder b, Vector3 c, float r, float from, float h)
    {
        const int steps = 5;
        var up = new Vector3(0, h, 0);
        for (int i = 0; i < steps; i++)
        {
            // Bearings run clockwise from north, so x takes the sine and z the cosine, the reverse
            // of the usual maths angle. With five steps each slice is 18 degrees: from 180, the
            // first runs from 180 to 198.
            float a0 = (from + 90f * i / steps) * Mathf.Deg2Rad, a1 = (from + 90f * (i + 1) / steps) * Mathf.Deg2Rad;
            var p0 = c + new Vector3(MathF.Sin(a0) * r, 0, MathF.Cos(a0) * r);
            var p1 = c + new Vector3(MathF.Sin(a1) * r, 0, MathF.Cos(a1) * r);
            b.AddTriangleFacing(c + up, p0 + up, p1 + up, Vector3.UnitY, Palette.Pavement);
            // The middle of the chord minus the centre points away from the disc and stays level,
            // which is the direction this slice of kerb must face.
            var outward = (p0 + p1) * 0.5f - c;
            b.AddQuadFacing(p0, p1, p1 + up, p0 + up, outward, Palette.Kerb);
        }
        // the two straight sides of the quarter meet the neighbouring pavement pieces and need no faces
    }

    /// <summary>The rectangle minus the holes, as disjoint rectangles.</summary>
    private static List<Rect> Subtract(Rect r, List<Rect> holes)
    {
        // Starts with the whole rectangle and cuts the holes out one after another, each against
        // the pieces left by the ones before. That keeps the result disjoint even where holes
        // overlap each other.
        var current = new List<Rect> { r };
        foreach (var h in holes)
        {
            var next = new List<Rect>();
            foreach (var p in current)
            {
                // A piece the hole misses passes through unchanged. One that it hits is replaced
                // by up to four: a 100 by 100 square with a hole from 40 to 60 both ways leaves
                // two bands of 100 by 40 and two parts of 40 by 20.
                if (!p.Overlaps(h)) { next.Add(p); continue; }
                // bands below and above the hole, then the parts left and right of it
                if (h.z0 > p.z0) next.Add(new Rect(p.x0, p.z0, p.x1, h.z0));
                if (h.z1 < p.z1) next.Add(new Rect(p.x0, h.z1, p.x1, p.z1));
                // The side parts are limited to the z range shared by piece and hole. Without
                // this, a hole that sticks out beyond the piece would give side parts that stick
                // out too.
                float mz0 = MathF.Max(p.z0, h.z0), mz1 = MathF.Min(p.z1, h.z1);
                if (h.x0 > p.x0) next.Add(new Rect(p.x0, mz0, h.x0, mz1));
                if (h.x1 < p.x1) next.Add(new Rect(h.x1, mz0, p.x1, mz1));
            }
            current = next;
        }
        // Slivers of a centimetre or less are dropped. A rectangle wholly covered by holes gives
        // an empty list, not an error.
        return current.Where(p => p.w > 0.01f && p.d > 0.01f).ToList();
    }

    // ------------------------------------------------------------------ buildings

    private sealed class Style
    {
        public float floorHeight;
        /// <summary>
        /// Both ends are included: Building adds one to maxFloors because the integer Range
        /// excludes its upper end.
        /// </summary>
        public int minFloors, maxFloors;
        /// <summary>
        /// Building picks from this array by index, so a style passed to it needs at least one
        /// colour. The empty default serves a style used for a roof alone, as in Office.
        /// </summary>
        public Color[] walls = Array.Empty<Color>();
        public Color window, roof;
        /// <summary>Flat roofs and parapets (pitched roofs use <see cref="roof"/>).</summary>
        public Color flatRoof = new(0.45f, 0.45f, 0.46f);
        /// <summary>
        /// A chance left at zero switches that feature off. For gables, warehouses and podiums the
        /// zero is tested before drawing, so it uses no random number; the awning chance is drawn
        /// for each building that is not a warehouse.
        /// </summary>
        public float gableChance, warehouseChance, podiumChance, awningChance;
    }

    /// <summary>
    /// In City2, rows 1 and 2 form the tall centre: 10 to 32 floors of 3.5 m make 35 to 112 m,
    /// against 21 to 63 m in its other rows. Zones without a case of their own take the last style.
    /// </summary>
    private static Style StyleOf(WorldZone zone, int row, int col) => zone switch
    {
        WorldZone.City1 => new Style
        {
            floorHeight = 3.1f, minFloors = 2, maxFloors = 6,
            walls = new Color[] { new(0.72f, 0.42f, 0.32f), new(0.85f, 0.78f, 0.62f), new(0.9f, 0.86f, 0.78f), new(0.66f, 0.52f, 0.4f), new(0.78f, 0.62f, 0.45f), new(0.6f, 0.35f, 0.28f), new(0.82f, 0.72f, 0.55f) },
            window = new Color(0.2f, 0.24f, 0.3f), roof = new Color(0.5f, 0.25f, 0.2f),
            gableChance = 0.55f, awningChance = 0.45f,
        },
        WorldZone.City2 => new Style
        {
            floorHeight = 3.5f, minFloors = (row is 1 or 2) ? 10 : 6, maxFloors = (row is 1 or 2) ? 32 : 18,
            walls = new Color[] { new(0.55f, 0.62f, 0.7f), new(0.7f, 0.72f, 0.74f), new(0.4f, 0.5f, 0.58f), new(0.78f, 0.76f, 0.7f), new(0.35f, 0.42f, 0.45f), new(0.62f, 0.66f, 0.62f) },
            window = new Color(0.25f, 0.38f, 0.5f), roof = new Color(0.4f, 0.4f, 0.42f),
            podiumChance = 0.4f, awningChance = 0.2f,
        },
        _ => new Style
        {
            floorHeight = 3.4f, minFloors = 3, maxFloors = 10,
            walls = new Color[] { new(0.6f, 0.62f, 0.64f), new(0.42f, 0.5f, 0.6f), new(0.5f, 0.58f, 0.5f), new(0.75f, 0.72f, 0.66f), new(0.55f, 0.5f, 0.46f) },
            window = new Color(0.22f, 0.28f, 0.34f), roof = new Color(0.38f, 0.38f, 0.4f),
            warehouseChance = 0.5f, awningChance = 0.1f,
        },
    };

    /// <summary>One side of a block's ring: where its frontage runs and which way the buildings face.</summary>
    private readonly record struct SideRun(Side side, float from, float to, float depth);

    /// <summary>
    /// Lines the four sides of the block with buildings. Each side is walked from its low end to
    /// its high end, stepping over lots, while neighbouring buildings are gathered into rows that
    /// share one solid.
    /// </summary>
    private static void Perimeter(SceneryPart part, Rect block, List<Lot> lots, WorldZone zone, int row, int col, ref EnvRandom rng)
    {
        var style = StyleOf(zone, row, col);
        var inner = block.Inset(PavementWidth);
        float y0 = PavementHeight;
        // The four depths are drawn before the runs are made because the west and east runs need
        // the north and south depths to know where to begin and end.
        float dN = rng.Range(16f, 28f), dS = rng.Range(16f, 28f), dW = rng.Range(16f, 28f), dE = rng.Range(16f, 28f);
        // The corners belong to the north and south sides; west and east fit between them so that
        // buildings do not collide. With z from 0 to 200, a south depth of 20 and a north depth of
        // 24, they run from 20 to 176.
        var runs = new[]
        {
            new SideRun(Side.North, inner.x0, inner.x1, dN),
            new SideRun(Side.South, inner.x0, inner.x1, dS),
            new SideRun(Side.West, inner.z0 + dS, inner.z1 - dN, dW),
            new SideRun(Side.East, inner.z0 + dS, inner.z1 - dN, dE),
        };
        var lotRects = lots.Select(l => ToRect(LotRect(l))).ToList();
        foreach (var run in runs)
        {
            // intervals along this side taken by lots
            var blocked = new List<(float a, float b)>();
            foreach (var lr in lotRects)
            {
                // The test uses the side's full depth, so a lot blocks any side whose strip it
                // reaches into, not just the street it opens on. The blocked stretch is 2 m wider
                // than the lot at both ends.
                var strip = StripRect(inner, run, run.from, run.to);
                if (!strip.Overlaps(lr)) continue;
                blocked.Add(run.side is Side.North or Side.South ? (lr.x0 - 2f, lr.x1 + 2f) : (lr.z0 - 2f, lr.z1 + 2f));
            }
            float pos = run.from;
            // State of the row now open: where it began and its lowest building so far. CloseRun
            // reads and resets these, so they must be up to date before it is called.
            float runStart = pos, runMinHeight = float.MaxValue;
            bool inRun = false;
            // Turns the open row into one solid reaching to the given end, at the side's full
            // depth even where buildings are shallower. With no row open it does nothing, so
            // callers need not check first.
            void CloseRun(SceneryPart p, float end)
            {
                if (!inRun) return;
                var rr = StripRect(inner, run, runStart, end);
                // The solid is as high as the lowest building in the row, kept between 6 and 14 m:
                // a lowest height of 9.3 m stays 9.3, while a row of 35 m towers gets 14.
                float hgt = Math.Clamp(runMinHeight, 6f, 14f);
                p.SolidOn(rr.Center(y0), new Vector3(rr.w, hgt, rr.d));
                inRun = false;
                runMinHeight = float.MaxValue;
            }
            int guard = 0;
            // Stops once less than about 5 m of frontage is left; the count of 200 rounds is a
            // hard stop against an endless loop.
            while (pos < run.to - 5f && guard++ < 200)
            {
                float w = zone == WorldZone.City2 ? rng.Range(22f, 42f) : rng.Range(12f, 30f);
                // A building that would leave a strip of under 5 m is stretched to the end
                // instead. At 70 of 100 with a width of 27, 97 is past 95, so the width becomes
                // 30.
                if (pos + w > run.to - 5f) w = run.to - pos;
                var hit = blocked.FirstOrDefault(iv => pos < iv.b && iv.a < pos + w);
                // With no lot in the way FirstOrDefault gives the pair (0, 0). A real interval
                // cannot equal that, since the margins alone make it at least 4 m long.
                if (hit != default)
                {
                    // If 8 m or more remain before the lot, the building shrinks to fit; otherwise
                    // the row is closed and the walk jumps past the lot. At 40 with a lot blocked
                    // from 50 to 90, a 10 m building is placed, and the next round, with 0 m left,
                    // jumps to 90.
                    if (hit.a - pos >= 8f) w = hit.a - pos;
                    else { CloseRun(part, pos); pos = hit.b; continue; }
                }
                float gap = rng.Chance(0.25f) ? rng.Range(2f, 5f) : 0f;
                // A gap is given up if it would leave the building narrower than 8 m, so a 9 m
                // plot with a 3 m gap is built over its full 9 m.
                if (gap > 0 && w - gap < 8f) gap = 0f;
                // a building that stands wall to wall with the next one reaches a little into it: two fronts that
                // only meet on a line (their corners at different heights) leave a row of sky-lit pixels between them
                float reach = gap == 0f && pos + w < run.to ? SeamOverlap : 0f;
                var fp = StripRect(inner, run, pos, pos + w - gap + reach);
                // shallower buildings now and then, flush with the street
                float depth = run.depth * rng.Range(0.8f, 1f);
                // The strip is cut back from the yard side, so fronts stay in line along the
                // street whatever the depth.
                fp = TrimDepth(fp, run.side, depth);
                float height = Building(part, fp, run.side, style, ref rng, y0);
                SeenAsTallAsDrawn(fp, y0, height);
                if (!inRun) { inRun = true; runStart = pos; }
                // The minimum must be taken before the gap closes the row, or the solid would miss
                // the height of the building just placed.
                runMinHeight = MathF.Min(runMinHeight, height);
                // Ending the solid at the building's edge leaves the gap free of it; the next
                // building opens a new row on the far side.
                if (gap > 0f) CloseRun(part, pos + w - gap);
                pos += w;
            }
            // Closes the row still open at the end of the side. The limit keeps the solid within
            // the run, and the call does nothing if the last step ended in a gap or a jump over a
            // lot.
            CloseRun(part, Math.Min(pos, run.to));
        }
        var keepClear = new List<Rect>(lotRects);
        if (UseOf(row, col) == BlockUse.Office)
        {
            // The office is not one of the lots, so its footprint is added by hand with 6 m round
            // it; otherwise the courtyard could put a building inside it. OfficeShape is also what
            // Office builds from, so the two agree.
            var (oc, os, _) = OfficeShape();
            keepClear.Add(new Rect(oc.X - os.X * 0.5f - 6f, oc.Z - os.Z * 0.5f - 6f, oc.X + os.X * 0.5f + 6f, oc.Z + os.Z * 0.5f + 6f));
        }
        // The ring is at most 28 m deep, so an inset of 32 m leaves at least 4 m between it and
        // the courtyard plots.
        Courtyard(part, inner.Inset(32f), keepClear, style, ref rng, y0);
    }

    /// <summary>The follow camera keeps out of a building up to its roof (with its parapet), however low the
    /// solid of its row is.</summary>
    private static void SeenAsTallAsDrawn(Rect fp, float y0, float height) =>
        CameraClearance.AddBox(new Vector3(fp.x0, y0, fp.z0), new Vector3(fp.x1, y0 + height + 1f, fp.z1));

    /// <summary>How far a building reaches into its wall-to-wall neighbour (metres); small enough that the shared
    /// strip of the two fronts reads as the seam between them.</summary>
    internal const float SeamOverlap = 0.03f;

    /// <summary>The footprint rectangle of a stretch [a, b] of a side's building strip.</summary>
    private static Rect StripRect(Rect inner, SideRun run, float a, float b) => run.side switch
    {
        Side.North => new Rect(a, inner.z1 - run.depth, b, inner.z1),
        Side.South => new Rect(a, inner.z0, b, inner.z0 + run.depth),
        Side.West => new Rect(inner.x0, a, inner.x0 + run.depth, b),
        _ => new Rect(inner.x1 - run.depth, a, inner.x1, b),
    };

    /// <summary>
    /// Moves the edge away from the street and leaves the street edge in place. For the north side,
    /// z1 stays and z0 becomes z1 minus the depth.
    /// </summary>
    private static Rect TrimDepth(Rect r, Side side, float depth) => side switch
    {
        Side.North => r with { z0 = r.z1 - depth },
        Side.South => r with { z1 = r.z0 + depth },
        Side.West => r with { x1 = r.x0 + depth },
        _ => r with { x0 = r.x1 - depth },
    };

    /// <summary>
    /// The unit vector from the block towards the street on that side. Doors, shop fronts, trees
    /// and lamps are placed from it, so it has to match the sides used in StripRect.
    /// </summary>
    private static Vector3 Outward(Side s) => s switch
    {
        Side.North => Vector3.UnitZ,
        Side.South => -Vector3.UnitZ,
        Side.West => -Vector3.UnitX,
        _ => Vector3.UnitX,
    };

    /// <summary>Adds one building on a footprint and returns its height.</summary>
    private static float Building(SceneryPart part, Rect fp, Side front, Style st, ref EnvRandom rng, float y0)
    {
        var b = part.Add(900);
        var wall = st.walls[rng.Range(0, st.walls.Length)] * rng.Range(0.92f, 1.06f);
        var baseAt = fp.Center(y0);
        // A warehouse returns early and so gets no floors, window bands, roof plant or awning. The
        // height it returns leaves out the 0.6 m rim on top.
        if (st.warehouseChance > 0 && rng.Chance(st.warehouseChance))
        {
            float h = rng.Range(8f, 12f);
            b.OpenBlock(baseAt, new Vector3(fp.w, h, fp.d), wall);
            b.OpenBlock(baseAt + new Vector3(0, h, 0), new Vector3(fp.w * 0.98f, 0.6f, fp.d * 0.98f), wall * 0.8f);
            Ribs(b, fp, front, y0, h, wall * 0.86f);
            // loading doors on the street side
            var o = Outward(front);
            // Swapping the absolute parts of the outward vector gives the direction along the
            // wall: facing (0, 0, -1) gives (1, 0, 0). The dot product with the footprint then
            // picks its width or depth without a case for each side.
            var along = new Vector3(MathF.Abs(o.Z), 0, MathF.Abs(o.X));
            float len = MathF.Abs(Vector3.Dot(along, new Vector3(fp.w, 0, fp.d)));
            var face = baseAt + o * (MathF.Abs(Vector3.Dot(o, new Vector3(fp.w, 0, fp.d))) * 0.5f + 0.08f);
            // One door for each full 12 m of front and at least one: 30 m gives two. They sit at
            // the middle of equal shares, here at -0.25 and +0.25 of the length from the centre.
            int doors = Math.Max(1, (int)(len / 12f));
            for (int i = 0; i < doors; i++)
            {
                float t = (i + 0.5f) / doors - 0.5f;
                Props.Quad(b, face + along * (t * len) + new Vector3(0, 2.4f, 0), along, 4.5f, 4.8f, o, new Color(0.32f, 0.33f, 0.35f));
            }
            return h;
        }

        int floors = rng.Range(st.minFloors, st.maxFloors + 1);
        float fh = st.floorHeight;
        float height = floors * fh;
        // A podium needs at least ten floors, so seven or more stand above its three-floor base.
        // The chance is drawn last, and only when the other tests pass.
        bool podium = st.podiumChance > 0 && floors > 9 && rng.Chance(st.podiumChance);
        if (podium)
        {
            float ph = 3 * fh;
            b.OpenBlock(baseAt, new Vector3(fp.w, ph, fp.d), wall * 0.85f);
            Windows(b, fp, y0, 0, 3, fh, st.window * 1.15f, 0.55f);
            // Taking 18% of the shorter side off all round leaves the tower 64% of it: a 30 by 20
            // m base carries a tower of 22.8 by 12.8 m.
            var tower = fp.Inset(MathF.Min(fp.w, fp.d) * 0.18f);
            b.OpenBlock(tower.Center(y0 + ph), new Vector3(tower.w, height - ph, tower.d), wall);
            // The base height stays y0 although the tower starts higher, because Windows counts
            // floors from the ground; starting at floor 3 puts the first band just above the
            // podium.
            Windows(b, tower, y0, 3, floors, fh, st.window, 0.5f);
            RoofTop(b, tower, y0 + height, st, ref rng);
        }
        else
        {
            b.OpenBlock(baseAt, new Vector3(fp.w, height, fp.d), wall);
            // Starts at floor 1 because the street side of the ground floor gets its shop window
            // further down.
            Windows(b, fp, y0, 1, floors, fh, st.window, 0.45f);
            if (st.gableChance > 0 && floors <= 4 && rng.Chance(st.gableChance))
            {
                // The shorter side is passed as the span and the roof is turned by 90 degrees when
                // the footprint is longer in x, so it follows the longer side. The rise is 28% of
                // the span: 5.6 m over 20 m.
                bool alongX = fp.w >= fp.d;
                float span = alongX ? fp.d : fp.w;
                b.GableRoof(baseAt, alongX ? fp.d : fp.w, alongX ? fp.w : fp.d, y0 + height, span * 0.28f, st.roof * rng.Range(0.85f, 1.1f), wall * 0.95f, alongX ? 90f : 0f, 0.35f);
            }
            else RoofTop(b, fp, y0 + height, st, ref rng);
        }
        // ground floor: shop windows, sometimes an awning, over the street side
        var ow = Outward(front);
        var alongDir = new Vector3(MathF.Abs(ow.Z), 0, MathF.Abs(ow.X));
        float frontLen = MathF.Abs(Vector3.Dot(alongDir, new Vector3(fp.w, 0, fp.d)));
        float halfDepth = MathF.Abs(Vector3.Dot(ow, new Vector3(fp.w, 0, fp.d))) * 0.5f;
        // 0.07 m out from the wall is just beyond the 0.05 m of the window bands, so the shop
        // window lies in front of a podium's ground-floor band instead of flickering against it.
        var frontFace = baseAt + ow * (halfDepth + 0.07f);
        Props.Quad(b, frontFace + new Vector3(0, 1.6f, 0), alongDir, frontLen * 0.86f, 2.4f, ow, st.window * 1.35f);
        if (rng.Chance(st.awningChance))
        {
            Color[] awnings = { new(0.7f, 0.15f, 0.12f), new(0.15f, 0.4f, 0.3f), new(0.85f, 0.6f, 0.15f), new(0.2f, 0.3f, 0.6f) };
            // The awning is 1.6 m deep and its centre is 0.8 m out, so its back edge meets the
            // front. Which of x and z takes the depth follows from the way the front faces.
            b.AddBox(frontFace + ow * 0.8f + new Vector3(0, 3.1f, 0), new Vector3(ow.X != 0 ? 1.6f : frontLen * 0.8f, 0.15f, ow.Z != 0 ? 1.6f : frontLen * 0.8f), awnings[rng.Range(0, awnings.Length)]);
        }
        // For a podium building this is the height of the three-floor base, the part that fills
        // the whole footprint: 10.5 m with floors of 3.5 m. Callers use the value for the row's
        // solid and the camera box.
        return podium ? 3 * fh : height;
    }

    /// <summary>A dark band of windows on every wall for each floor from <paramref name="f0"/> up to (not including) f1.</summary>
    private static void Windows(MeshBuilder b, Rect fp, float y0, int f0, int f1, float fh, Color glass, float share)
    {
        // The bands stop 1.2 m short of the corners, or 10% of the wall where that is less, which
        // is the case for walls under 12 m.
        float mx = MathF.Min(1.2f, fp.w * 0.1f), mz = MathF.Min(1.2f, fp.d * 0.1f);
        for (int f = f0; f < f1; f++)
        {
            float yc = y0 + f * fh + fh * 0.55f;
            float hh = fh * share;
            // Varies the glass from floor to floor without a random draw: the factor goes 0.96,
            // 1.00, 1.04, 0.98, 1.02 and then repeats.
            var c = glass * (1f + ((f * 7) % 5 - 2) * 0.02f);
            // Each band stands 0.05 m off its wall; in the same plane the two surfaces would
            // flicker.
            Props.Quad(b, new Vector3((fp.x0 + fp.x1) * 0.5f, yc, fp.z1 + 0.05f), Vector3.UnitX, fp.w - 2 * mx, hh, Vector3.UnitZ, c);
            Props.Quad(b, new Vector3((fp.x0 + fp.x1) * 0.5f, yc, fp.z0 - 0.05f), Vector3.UnitX, fp.w - 2 * mx, hh, -Vector3.UnitZ, c);
            Props.Quad(b, new Vector3(fp.x1 + 0.05f, yc, (fp.z0 + fp.z1) * 0.5f), Vector3.UnitZ, fp.d - 2 * mz, hh, Vector3.UnitX, c);
            Props.Quad(b, new Vector3(fp.x0 - 0.05f, yc, (fp.z0 + fp.z1) * 0.5f), Vector3.UnitZ, fp.d - 2 * mz, hh, -Vector3.UnitX, c);
        }
    }

    /// <summary>Vertical ribs of corrugated cladding on the long walls of a warehouse.</summary>
    private static void Ribs(MeshBuilder b, Rect fp, Side front, float y0, float h, Color c)
    {
        // Both loops run whatever the proportions, so all four walls get ribs, one each 4 m. A rib
        // is 0.12 m thick and centred 0.06 m out, so its back touches the wall.
        for (float x = fp.x0 + 2f; x < fp.x1 - 1f; x += 4f)
        {
            b.AddBox(new Vector3(x, y0 + h * 0.5f, fp.z1 + 0.06f), new Vector3(0.25f, h, 0.12f), c);
            b.AddBox(new Vector3(x, y0 + h * 0.5f, fp.z0 - 0.06f), new Vector3(0.25f, h, 0.12f), c);
        }
        for (float z = fp.z0 + 2f; z < fp.z1 - 1f; z += 4f)
        {
            b.AddBox(new Vector3(fp.x1 + 0.06f, y0 + h * 0.5f, z), new Vector3(0.12f, h, 0.25f), c);
            b.AddBox(new Vector3(fp.x0 - 0.06f, y0 + h * 0.5f, z), new Vector3(0.12f, h, 0.25f), c);
        }
    }

    private static void RoofTop(MeshBuilder b, Rect fp, float top, Style st, ref EnvRandom rng)
    {
        // parapet, plant rooms, and now and then a water tank or an aerial
        float t = 0.35f;
        // The parapet pieces are shifted inwards by half their thickness, which keeps their outer
        // faces flush with the walls below.
        b.OpenBlock(new Vector3((fp.x0 + fp.x1) * 0.5f, top, fp.z1 - t * 0.5f), new Vector3(fp.w, 0.9f, t), st.flatRoof);
        b.OpenBlock(new Vector3((fp.x0 + fp.x1) * 0.5f, top, fp.z0 + t * 0.5f), new Vector3(fp.w, 0.9f, t), st.flatRoof);
        b.OpenBlock(new Vector3(fp.x0 + t * 0.5f, top, (fp.z0 + fp.z1) * 0.5f), new Vector3(t, 0.9f, fp.d), st.flatRoof);
        b.OpenBlock(new Vector3(fp.x1 - t * 0.5f, top, (fp.z0 + fp.z1) * 0.5f), new Vector3(t, 0.9f, fp.d), st.flatRoof);
        b.Patch(fp.Center(top + 0.06f), fp.w - 2 * t, fp.d - 2 * t, st.flatRoof * 0.8f);
        int units = rng.Range(0, 3);
        for (int i = 0; i < units; i++)
        {
            // The units are at most 5 m wide, so a centre 3 m from the edges keeps them on the
            // roof. This needs a footprint of more than 6 m each way.
            var p = new Vector3(rng.Range(fp.x0 + 3, fp.x1 - 3), top, rng.Range(fp.z0 + 3, fp.z1 - 3));
            b.OpenBlock(p, new Vector3(rng.Range(2f, 5f), rng.Range(1.5f, 3f), rng.Range(2f, 5f)), new Color(0.6f, 0.6f, 0.6f));
        }
        // The aerial needs a roof above 45 m, measured from zero height and not from the pavement.
        // If either test here fails the tank is still tried, so a tall roof gets an aerial half
        // the time and a tank one time in ten.
        if (top > 45f && rng.Chance(0.5f))
            b.Post(fp.Center(top), 0.15f, rng.Range(6f, 14f), new Color(0.75f, 0.2f, 0.2f), 4);
        else if (rng.Chance(0.2f))
        {
            var p = new Vector3(rng.Range(fp.x0 + 4, fp.x1 - 4), top, rng.Range(fp.z0 + 4, fp.z1 - 4));
            for (int k = 0; k < 4; k++)
                b.OpenBlock(p + new Vector3(k % 2 == 0 ? -1.2f : 1.2f, 0, k < 2 ? -1.2f : 1.2f), new Vector3(0.2f, 3f, 0.2f), new Color(0.35f, 0.25f, 0.18f));
            // The parts stack up: the legs are 3 m high, the 2.6 m tank centred at 4.3 spans 3.0
            // to 5.6, and the cone starts at 5.6. Change one and the others must follow.
            b.AddCylinder(p + new Vector3(0, 4.3f, 0), 1.8f, 2.6f, new Color(0.45f, 0.32f, 0.22f), 8);
            b.Cone(p + new Vector3(0, 5.6f, 0), 1.9f, 1f, new Color(0.3f, 0.3f, 0.3f), 8);
        }
    }

    /// <summary>The inside of a block, behind the ring of buildings: a grid of plots holding more buildings,
    /// car parks and gardens (no vehicle reaches them, so they need no solids).</summary>
    private static void Courtyard(SceneryPart part, Rect yard, List<Rect> keepClear, Style style, ref EnvRandom rng, float y0)
    {
        // Also catches a block too small for the 32 m inset, whose yard comes out with a negative
        // width or depth.
        if (yard.w < 20 || yard.d < 20) return;
        // Growing the yard by 22 m takes the ground to 10 m from the inner edge. Ring buildings
        // are at least 12.8 m deep (80% of 16), so it runs under their backs and leaves no bare
        // strip. Later layers lie higher, at 0.07 and 0.09 m.
        foreach (var piece in Subtract(yard.Inset(-22f), keepClear.Select(c => c.Inset(-1f)).ToList()))
            part.Add(12).Patch(piece.Center(y0 + 0.04f), piece.w, piece.d, new Color(0.5f, 0.5f, 0.47f));
        const int n = 3;
        float cw = yard.w / n, cd = yard.d / n;
        for (int i = 0; i < n; i++)
            for (int k = 0; k < n; k++)
            {
                // Each plot gives up 5 m on each side, which leaves 10 m between neighbours.
                var cell = new Rect(yard.x0 + i * cw, yard.z0 + k * cd, yard.x0 + (i + 1) * cw, yard.z0 + (k + 1) * cd).Inset(5f);
                var clear = keepClear.Select(c => c.Inset(-6f)).Where(c => c.Overlaps(cell)).ToList();
                if (clear.Count > 0)
                {
                    // what is left of a plot beside a lot or the office is lawn with a few trees
                    foreach (var piece in Subtract(cell, clear))
                    {
                        // Narrow strips are skipped, which also keeps the tree ranges valid: with
                        // 2 m off each side, a piece under 4 m would have its lower bound above
                        // its upper.
                        if (piece.w < 4f || piece.d < 4f) continue;
                        part.Add(20).Patch(piece.Center(y0 + 0.07f), piece.w, piece.d, new Color(0.38f, 0.55f, 0.28f));
                        // One tree for each full 500 square metres: 20 by 30 m gets one, and
                        // anything smaller than 500 gets none.
                        for (int t = 0; t < (int)(piece.w * piece.d / 500f); t++)
                        {
                            var p = new Vector3(rng.Range(piece.x0 + 2, piece.x1 - 2), y0, rng.Range(piece.z0 + 2, piece.z1 - 2));
                            Props.Tree(part.Add(60), p, rng.Range(6f, 10f), ref rng);
                        }
                    }
                    continue;
                }
                // A free plot becomes a building with a chance of 55%, a car park with 25% and a
                // garden with 20%.
                float pick = rng.Value;
                if (pick < 0.55f)
                {
                    var fp = cell.Inset(rng.Range(3f, 10f));
                    // These buildings face no street, so the front is picked at random. They get a
                    // camera box but, unlike the ring, no solid.
                    SeenAsTallAsDrawn(fp, y0, Building(part, fp, (Side)rng.Range(0, 4), style, ref rng, y0));
                }
                else if (pick < 0.8f)
                {
                    var b = part.Add(300);
                    b.Patch(cell.Center(y0 + 0.07f), cell.w, cell.d, new Color(0.26f, 0.26f, 0.27f));
                    // Lines stand 2.8 m apart in two rows, at a quarter and three quarters of the
                    // plot's depth. A car's centre is 1.4 m past a line, midway to the next, and
                    // each space fills with a chance of 45%.
                    for (float x = cell.x0 + 3f; x < cell.x1 - 2f; x += 2.8f)
                    {
                        b.Patch(new Vector3(x, y0 + 0.09f, cell.z0 + cell.d * 0.25f), 0.12f, 5f, Palette.LineWhite);
                        b.Patch(new Vector3(x, y0 + 0.09f, cell.z1 - cell.d * 0.25f), 0.12f, 5f, Palette.LineWhite);
                        if (rng.Chance(0.45f))
                            b.OpenBlock(new Vector3(x + 1.4f, y0 + 0.07f, cell.z0 + cell.d * 0.25f), new Vector3(1.7f, 1.3f, 4.2f), ParkedPaint(ref rng));
                        if (rng.Chance(0.45f))
                            b.OpenBlock(new Vector3(x + 1.4f, y0 + 0.07f, cell.z1 - cell.d * 0.25f), new Vector3(1.7f, 1.3f, 4.2f), ParkedPaint(ref rng));
                    }
                }
                else
                {
                    part.Add(20).Patch(cell.Center(y0 + 0.07f), cell.w, cell.d, new Color(0.38f, 0.55f, 0.28f));
                    int trees = rng.Range(4, 10);
                    for (int t = 0; t < trees; t++)
                    {
                        var p = new Vector3(rng.Range(cell.x0 + 3, cell.x1 - 3), y0, rng.Range(cell.z0 + 3, cell.z1 - 3));
                        Props.Tree(part.Add(60), p, rng.Range(6f, 11f), ref rng);
                    }
                }
            }
    }

    private static Color ParkedPaint(ref EnvRandom rng)
    {
        Color[] c = { new(0.7f, 0.15f, 0.12f), new(0.15f, 0.25f, 0.5f), new(0.85f, 0.85f, 0.85f), new(0.15f, 0.15f, 0.16f), new(0.55f, 0.57f, 0.6f) };
        return c[rng.Range(0, c.Length)];
    }

    // ------------------------------------------------------------------ street furniture

    private static void StreetFurniture(SceneryPart part, Rect block, List<Lot> lots, WorldZone zone, ref EnvRandom rng)
    {
        float treeStep = zone == WorldZone.City3 ? 40f : 24f;
        // Growing the lots by 3 m keeps trees and lamps off the edges of the lot openings as well
        // as out of the lots.
        var lotRects = lots.Select(l => ToRect(LotRect(l)).Inset(-3f)).ToList();
        foreach (Side side in Enum.GetValues<Side>())
        {
            var outward = Outward(side);
            var along = new Vector3(MathF.Abs(outward.Z), 0, MathF.Abs(outward.X));
            float len = side is Side.North or Side.South ? block.w : block.d;
            // The along vector points to +x or +z, so each side has to start at its low end for
            // the distance to run along the block.
            var start = side switch
            {
                Side.North => new Vector3(block.x0, 0, block.z1),
                Side.South => new Vector3(block.x0, 0, block.z0),
                Side.West => new Vector3(block.x0, 0, block.z0),
                _ => new Vector3(block.x1, 0, block.z0),
            };
            // Compares in plan and ignores height, so the pavement level of the point does not
            // matter.
            bool Blocked(Vector3 p) => lotRects.Any(l => p.X > l.x0 && p.X < l.x1 && p.Z > l.z0 && p.Z < l.z1);
            // Trees and lamps keep 16 m or more from both corners. Trees stand 1.6 m in from the
            // kerb and lamps 0.55 m, so the two lines stay apart where their spacings coincide.
            for (float d = 16f; d < len - 16f; d += treeStep)
            {
                var p = start + along * d - outward * 1.6f + new Vector3(0, PavementHeight, 0);
                if (Blocked(p)) continue;
                Props.Tree(part.Add(60), p, rng.Range(5.5f, 8f), ref rng);
            }
            for (float d = 28f; d < len - 16f; d += 34f)
            {
                var p = start + along * d - outward * 0.55f + new Vector3(0, PavementHeight, 0);
                if (Blocked(p)) continue;
                Props.StreetLamp(part.Add(80), p, outward);
            }
        }
    }

    // ------------------------------------------------------------------ lots

    private static void LotSurface(EnvironmentGeometry geo, SceneryPart part, Lot lot, BlockUse use)
    {
        var r = ToRect(LotRect(lot));
        var b = part.Add(600);
        // The few millimetres on top of RoadLift keep the lot from sharing a plane with surfaces
        // laid at that height.
        float y = RoadLift + 0.006f;
        var surface = lot.kind == SiteKind.Parking ? new Color(0.27f, 0.27f, 0.28f) : new Color(0.5f, 0.5f, 0.49f);
        b.Patch(r.Center(y), r.w, r.d, surface);
        // The direction of passing traffic runs parallel to the street, so it serves as the lot's
        // lengthwise axis and gives the walls and bays their yaw; across is the depth axis.
        var facing = TravelPast(lot.side);
        var outward = Outward(lot.side);
        var across = -outward; // from the street into the lot
        // low walls round the three inner sides keep vehicles in the lot
        var back = r.Center() + across * ((lot.side is Side.North or Side.South ? r.d : r.w) * 0.5f);
        float widthAlong = lot.side is Side.North or Side.South ? r.w : r.d;
        float depthIn = lot.side is Side.North or Side.South ? r.d : r.w;
        float yawAlong = RoadGeometry.YawOf(facing);
        // the office yard keeps a gate in its back wall, in front of the office door
        float gate = use == BlockUse.Office ? 14f : 0f;
        // With a gate the back wall splits in two: 80 m with a 14 m gate gives two pieces of 33 m,
        // centred 23.5 m either side of the middle and so covering 7 to 40 m. Without one, a
        // single piece centred at 0 spans the full width.
        float piece = (widthAlong - gate) * (gate > 0 ? 0.5f : 1f);
        foreach (int s in gate > 0 ? new[] { -1, 1 } : new[] { 0 })
        {
            var mid = back + facing * (s * (gate + piece) * 0.5f);
            b.OpenBlock(mid, new Vector3(0.4f, 1.1f, piece), Palette.Concrete, yawAlong);
            part.SolidOn(mid, new Vector3(0.4f, 1.1f, piece), yawAlong);
        }
        foreach (int s in new[] { -1, 1 })
        {
            // Side walls cover the inner 70% of the depth: shifted inwards by 15%, they run from
            // 20% on the street side of the centre to the back wall. The 30% nearest the street
            // stays open for driving in.
            var sideMid = r.Center() + facing * (widthAlong * 0.5f * s) + across * (depthIn * 0.15f);
            b.OpenBlock(sideMid, new Vector3(0.4f, 1.1f, depthIn * 0.7f), Palette.Concrete, yawAlong + 90f);
            part.SolidOn(sideMid, new Vector3(0.4f, 1.1f, depthIn * 0.7f), yawAlong + 90f);
        }
        // The anchor records the lot's centre at height 0, its travel direction, and its size as
        // width along the street, then depth.
        geo.anchors.Add(new AnchorSpec(lot.name, lot.zone, lot.kind, r.Center(), facing, widthAlong, depthIn));
        if (lot.kind == SiteKind.Parking) ParkingBays(geo, b, lot, r, facing, across, widthAlong, depthIn, y);
    }

    /// <summary>Truck bays (5.5 × 20 m) facing the direction of the street traffic, in rows behind the driveway.</summary>
    private static void ParkingBays(EnvironmentGeometry geo, MeshBuilder b, Lot lot, Rect r, Vector3 facing, Vector3 across, float widthAlong, float depthIn, float y)
    {
        const float bayW = 5.5f, bayL = 20f;
        var front = r.Center() - across * (depthIn * 0.5f);
        // Rows begin 12 m in and stop at least 2 m before the back: a depth of 60 m gives 46 /
        // 5.5, so 8 rows from 12 to 56 m. Columns give each truck 2 m to spare lengthwise. Both
        // counts are at least one, even in a lot too small for it.
        int rows = Math.Max(1, (int)((depthIn - 14f) / bayW));
        int cols = Math.Max(1, (int)((widthAlong - 4f) / (bayL + 2f)));
        int n = 0;
        float yaw = RoadGeometry.YawOf(facing);
        for (int i = 0; i < rows; i++)
            for (int k = 0; k < cols; k++)
            {
                // Spreads the columns evenly about the middle. A 100 m wide lot has 96 m to use
                // and four columns, at -36, -12, 12 and 36.
                float alongOff = (k + 0.5f) / cols * (widthAlong - 4f) - (widthAlong - 4f) * 0.5f;
                var c = front + across * (12f + (i + 0.5f) * bayW) + facing * alongOff;
                // Bays are numbered from 1 along each row, beginning with the row nearest the
                // street. The number is part of the anchor's name, so changing the lot or bay size
                // can give a name to a different place.
                n++;
                geo.anchors.Add(new AnchorSpec($"{lot.name}.bay{n}", lot.zone, SiteKind.Parking, c, facing, bayW, bayL));
                var up = new Vector3(0, y + 0.01f, 0);
                foreach (int s in new[] { -1, 1 })
                    b.Patch(c + across * (bayW * 0.5f * s) + up, 0.15f, bayL, Palette.LineWhite, yaw);
            }
    }

    // ------------------------------------------------------------------ parks

    private static void Park(SceneryPart part, Rect block, ref EnvRandom rng)
    {
        var inner = block.Inset(PavementWidth);
        float y = PavementHeight + 0.01f;
        var b = part.Add(200);
        b.Patch(inner.Center(y), inner.w, inner.d, Palette.Grass);
        // paths: a cross and a ring, and a pond with a fountain in the middle
        var c = inner.Center(y + 0.01f);
        b.Patch(c, inner.w, 4f, new Color(0.72f, 0.66f, 0.55f));
        b.Patch(c, 4f, inner.d, new Color(0.72f, 0.66f, 0.55f));
        b.Disc(c + new Vector3(0, 0.005f, 0), 34f, new Color(0.72f, 0.66f, 0.55f), 24);
        b.Disc(c + new Vector3(0, 0.02f, 0), 26f, new Color(0.25f, 0.45f, 0.6f), 24);
        b.Post(c, 3f, 0.6f, Palette.Concrete, 10);
        b.Post(c, 0.6f, 2.4f, Palette.Concrete, 8);
        // hedge round the edge
        b.OpenBlock(new Vector3(c.X, y, inner.z1 - 1f), new Vector3(inner.w - 10f, 1.1f, 1.2f), Palette.GrassDark);
        b.OpenBlock(new Vector3(c.X, y, inner.z0 + 1f), new Vector3(inner.w - 10f, 1.1f, 1.2f), Palette.GrassDark);
        b.OpenBlock(new Vector3(inner.x0 + 1f, y, c.Z), new Vector3(1.2f, 1.1f, inner.d - 10f), Palette.GrassDark);
        b.OpenBlock(new Vector3(inner.x1 - 1f, y, c.Z), new Vector3(1.2f, 1.1f, inner.d - 10f), Palette.GrassDark);
        // These are 140 attempts, not 140 trees: a spot within 5 m of a path's centre line or 38 m
        // of the pond's centre is dropped and not drawn again.
        for (int i = 0; i < 140; i++)
        {
            var p = new Vector3(rng.Range(inner.x0 + 5, inner.x1 - 5), y, rng.Range(inner.z0 + 5, inner.z1 - 5));
            var rel = p - c;
            if (MathF.Abs(rel.X) < 5f || MathF.Abs(rel.Z) < 5f) continue;
            float rr = new Vector2(rel.X, rel.Z).Length();
            if (rr < 38f) continue;
            Props.Tree(part.Add(60), p, rng.Range(6f, 12f), ref rng);
        }
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            // The benches stand 36 m out, past the ring's edge at 34 and inside the trees at 38,
            // one each 45 degrees. The same angle places a bench and turns it.
            Props.Bench(part.Add(40), c + new Vector3(MathF.Sin(a) * 36f, 0, MathF.Cos(a) * 36f), a * Mathf.Rad2Deg);
        }
    }

    // ------------------------------------------------------------------ the office

    /// <summary>Footprint of the office: west of the depot yard in block (1, 0), its door on the east face.</summary>
    public static (Vector3 center, Vector3 size, Vector3 door) OfficeShape()
    {
        // The office is placed relative to this lot, so moving the lot moves the building with it.
        // First throws if no lot has this name.
        var lot = Lots.First(l => l.name == "city1.parking");
        var r = ToRect(LotRect(lot));
        // Seven floors of 3.4 m make 23.8 m. Office draws its windows with the same 7 and 3.4
        // written out again, so a change here has to be made there too.
        float w = 36f, d = 50f, h = 7 * 3.4f;
        var center = new Vector3(r.x0 - 2f - w * 0.5f, PavementHeight, (r.z0 + r.z1) * 0.5f);
        var door = new Vector3(center.X + w * 0.5f, PavementHeight, center.Z);
        return (center, new Vector3(w, h, d), door);
    }

    private static void Office(EnvironmentGeometry geo)
    {
        var part = geo.Part("office", "OfficeBuilding");
        var (c, size, door) = OfficeShape();
        var b = part.Add(2000);
        var wall = new Color(0.86f, 0.87f, 0.88f);
        b.OpenBlock(c, size, wall);
        var fp = new Rect(c.X - size.X * 0.5f, c.Z - size.Z * 0.5f, c.X + size.X * 0.5f, c.Z + size.Z * 0.5f);
        Windows(b, fp, c.Y, 1, 7, 3.4f, new Color(0.2f, 0.35f, 0.5f), 0.55f);
        // A fixed seed of its own gives the office the same roof on each build.
        var rng = new EnvRandom(9);
        RoofTop(b, fp, c.Y + size.Y, new Style { roof = new Color(0.4f, 0.4f, 0.42f) }, ref rng);
        // glass entrance with a canopy and the company sign over it
        Props.Quad(b, door + new Vector3(0.06f, 1.9f, 0), Vector3.UnitZ, 9f, 3.8f, Vector3.UnitX, new Color(0.25f, 0.42f, 0.55f));
        // The door is on the east face, so moving out from the building means adding to x for the
        // canopy, sign and step.
        b.AddBox(door + new Vector3(2.2f, 4.1f, 0), new Vector3(4.4f, 0.3f, 12f), new Color(0.75f, 0.2f, 0.15f));
        b.AddBox(door + new Vector3(0.25f, size.Y - 2f, 0), new Vector3(0.4f, 2.6f, 24f), new Color(0.8f, 0.22f, 0.16f));
        // The pale panel starts 0.45 m from the wall, where the sign box behind it ends, so it
        // sits on the front of the sign.
        b.AddBox(door + new Vector3(0.5f, size.Y - 2f, 0), new Vector3(0.1f, 1.4f, 20f), new Color(0.95f, 0.95f, 0.92f));
        b.OpenBlock(door + new Vector3(3f, 0, 0), new Vector3(6f, 0.1f, 10f), Palette.Concrete);
        part.SolidOn(c, size);
        // The anchor lies 6 m outside the door and faces west towards it. Taking PavementHeight
        // off again puts it at height 0, like the lot anchors.
        geo.anchors.Add(new AnchorSpec("city1.office", WorldZone.City1, SiteKind.Office, door + new Vector3(6f, -PavementHeight, 0), -Vector3.UnitX, 10f, 10f));
    }

    // ------------------------------------------------------------------ the port

    private static void Port(EnvironmentGeometry geo, SceneryPart part)
    {
        var rng = new EnvRandom(4242);
        // z falls towards the south, so the coast must have a lower z than this kerb; the apron's
        // depth is taken as north minus south.
        float north = RowZ(Rows - 1) - StreetHalf;   // south kerb of the southern street
        float south = CoastZ;
        float x0 = ColX(0) - StreetHalf, x1 = ColX(2) + StreetHalf;
        var b = part.Add(200);
        b.Patch(new Vector3((x0 + x1) * 0.5f, 0.02f, (north + south) * 0.5f), x1 - x0, north - south, Palette.Concrete);
        // the quay face and its edge
        b.OpenBlock(new Vector3((x0 + x1) * 0.5f, WorldLayout.SeaBed, south - 0.4f), new Vector3(x1 - x0, -WorldLayout.SeaBed + 0.05f, 0.8f), new Color(0.45f, 0.45f, 0.44f));
        b.OpenBlock(new Vector3((x0 + x1) * 0.5f, 0.02f, south + 0.5f), new Vector3(x1 - x0, 0.25f, 1f), new Color(0.85f, 0.7f, 0.2f));
        for (float x = x0 + 10f; x < x1 - 5f; x += 18f)
            b.Post(new Vector3(x, 0.02f, south + 1.6f), 0.35f, 0.7f, new Color(0.2f, 0.2f, 0.22f), 6);

        // warehouses between the southern street and the quay road, either side of the gate
        foreach (var (cx, w) in new[] { (-640f, 150f), (-270f, 120f) })
        {
            var c = new Vector3(cx, 0, -650f);
            var size = new Vector3(w, 12f, 40f);
            b = part.Add(400);
            b.OpenBlock(c, size, new Color(0.5f, 0.56f, 0.62f));
            b.GableRoof(c, 40f, w, 12f, 3f, new Color(0.35f, 0.38f, 0.42f), new Color(0.5f, 0.56f, 0.62f), 90f, 0.3f);
            // One door for each full 20 m, the first 10 m from the west end: 150 m gives 7 and 120
            // m gives 6. The south wall is at -670, and the doors stand 0.07 m in front of it.
            for (int i = 0; i < (int)(w / 20f); i++)
                Props.Quad(b, new Vector3(cx - w * 0.5f + 10f + i * 20f, 3f, -650f - 20.07f), Vector3.UnitX, 6f, 6f, -Vector3.UnitZ, new Color(0.3f, 0.32f, 0.34f));
            part.SolidOn(c, size);
        }
        // container stacks on the apron, clear of the berth in front of the gate
        foreach (var cx in new[] { -700f, -640f, -580f, -330f, -270f, -210f })
        {
            var at = new Vector3(cx, 0.02f, -722f);
            Props.ContainerStack(part.Add(600), at, 4, 3, 90f, ref rng);
            // The solid's size and offset are written out and not taken from the stack, so they
            // must change together with its 4 and 3: 4 x 2.6 is the 10.4 m depth and 3 x 2.6 the
            // 7.8 m height.
            part.SolidOn(new Vector3(cx, 0, -722f - 3.9f), new Vector3(12f, 7.8f, 10.4f));
        }
        // two ship-to-shore cranes either side of the berth
        foreach (var cx in new[] { -530f, -370f })
        {
            Props.QuayCrane(part.Add(400), new Vector3(cx, 0.02f, CoastZ + 8f), 180f);
            // The crane gets solids at four points instead of one block, which leaves clear ways
            // of 14.6 m in x and 12.6 m in z between them. The offsets are symmetric, so
            // subtracting them gives the same four places as adding.
            foreach (var (dx, dz) in new[] { (-8f, -7f), (8f, -7f), (-8f, 7f), (8f, 7f) })
                part.SolidOn(new Vector3(cx - dx, 0, CoastZ + 8f - dz), new Vector3(1.4f, 10f, 1.4f));
        }
        // light masts
        foreach (var cx in new[] { -600f, -450f, -300f })
        {
            b = part.Add(60);
            b.Post(new Vector3(cx, 0.02f, -705f), 0.25f, 18f, Palette.DarkSteel, 6);
            b.AddBox(new Vector3(cx, 18.2f, -705f), new Vector3(2.4f, 0.6f, 1f), new Color(0.95f, 0.93f, 0.8f));
        }
        // The berth and pump spots come from WorldLayout, while the stacks and cranes above use
        // fixed coordinates. Moving the berth means moving those by hand to keep it clear.
        geo.anchors.Add(new AnchorSpec("city1.ship", WorldZone.City1, SiteKind.Ship, ShipBerth, Vector3.UnitX, 120f, 24f));
        geo.anchors.Add(new AnchorSpec("city1.shipPump", WorldZone.City1, SiteKind.ShipPump, ShipPumpSpot, Vector3.UnitX, 24f, 10f));
    }
}
