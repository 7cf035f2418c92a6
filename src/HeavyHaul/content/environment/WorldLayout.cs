using System.Numerics;
using HeavyHaul.Platform.Roads;

namespace HeavyHaul.Content.Environment;

/// <summary>The parts of the world that levels show and hide.</summary>
public enum WorldZone { City1, City2, City3, Green, Desert, Snow }

/// <summary>What a station site along the roads is meant for.</summary>
public enum SiteKind { TollPlaza, Wash, FuelStation, Refinery, DeliveryPump, Ship, ShipPump, Parking, Office, Field }

/// <summary>
/// Where everything is. The city is a grid of 6 × 5 junctions 300 m apart (x from -750 to 750, z from 600 to
/// -600), split into three districts: city1 west of x = -150 (homes and shops, the company office and the
/// port on the south coast), city2 the downtown column between x = -150 and 150, city3 east of x = 150
/// (commerce and warehouses). Highways leave the city for the green countryside in the north, the desert in
/// the west and the snow country in the east; the sea lies south of the city.
///
/// Junction names: every junction of three or more roads is "Intersection_N". The six on the first
/// tanker drive (depot on the east side of the office block, south on the street at x = -450, west, then north
/// on the western avenue to the north-west highway) are fixed so that each is entered from the road index the
/// level keeps green: 10 and 14 from the north (road 0), 9 from the east (road 1), 8, 11 and 4 from the south
/// (road 2). The others are numbered row by row from north-west, then the country junctions.
/// </summary>
public static class WorldLayout
{
    public const int Cols = 6, Rows = 5;
    public const float Pitch = 300f;
    /// <summary>Half the width of a city street (two lanes each way).</summary>
    public const float StreetHalf = 7f;
    public const float PavementWidth = 5f;
    /// <summary>Distance from a city junction's centre to the stop lines (room for the zebra crossings).</summary>
    public const float CityJunctionRadius = 12f;
    public const float PavementHeight = 0.16f;
    public const float RoadLift = 0.04f;
    public const float MarkLift = 0.075f;

    public static float ColX(int c) => -750f + Pitch * c;
    public static float RowZ(int r) => 600f - Pitch * r;
    public static Vector3 GridPoint(int r, int c) => new(ColX(c), 0, RowZ(r));

    /// <summary>Block at (row, col): the land between four streets, kerb to kerb.</summary>
    public static (float x0, float z0, float x1, float z1) BlockRect(int row, int col)
        => (ColX(col) + StreetHalf, RowZ(row + 1) + StreetHalf, ColX(col + 1) - StreetHalf, RowZ(row) - StreetHalf);

    public static WorldZone DistrictOfColumn(int blockCol) => blockCol <= 1 ? WorldZone.City1 : blockCol == 2 ? WorldZone.City2 : WorldZone.City3;

    /// <summary>Names fixed for the first tanker drive (see the class notes).</summary>
    private static readonly Dictionary<(int, int), int> FixedNames = new()
    {
        [(2, 1)] = 10, [(3, 1)] = 14, [(3, 0)] = 9, [(2, 0)] = 8, [(1, 0)] = 11, [(0, 0)] = 4,
    };

    /// <summary>Ground areas: (zone, x0, z0, x1, z1). The grass area includes the city.</summary>
    public static readonly (WorldZone zone, float x0, float z0, float x1, float z1)[] Grounds =
    {
        (WorldZone.Green, -1600f, CoastZ, 1700f, 3300f),
        (WorldZone.Desert, -4300f, -900f, -1600f, 3300f),
        (WorldZone.Snow, 1700f, -900f, 4300f, 3300f),
    };

    /// <summary>The shore of the sea south of the city (quay edge at the port).</summary>
    public const float CoastZ = -740f;
    public const float SeaLevel = -1.1f;
    public const float SeaBed = -6f;

    // ------------------------------------------------------------------ roads

    /// <summary>Builds the road graph of the world (a fresh one each time: its lights keep their own state).</summary>
    public static RoadNetwork BuildNetwork()
    {
        var net = new RoadNetwork();
        var grid = new RoadNode[Rows, Cols];

        // city junction names: fixed ones first, then the free numbers row by row
        var used = new HashSet<int>(FixedNames.Values);
        int nextFree = 1;
        int NextName()
        {
            while (used.Contains(nextFree)) nextFree++;
            used.Add(nextFree);
            return nextFree;
        }

        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                var n = net.AddNode(GridPoint(r, c));
                n.label = $"city_{r}_{c}";
                n.radius = CityJunctionRadius;
                n.stopLineBack = 0.6f;
                grid[r, c] = n;
            }

        var street = RoadSpec.Street;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols - 1; c++)
                net.AddRoad(grid[r, c], grid[r, c + 1], street).name = $"Street_R{r}_{c}";
        for (int c = 0; c < Cols; c++)
            for (int r = 0; r < Rows - 1; r++)
                net.AddRoad(grid[r, c], grid[r + 1, c], street).name = $"Street_C{c}_{r}";

        // country nodes
        RoadNode N(string label, float x, float z)
        {
            var n = net.AddNode(new Vector3(x, 0, z));
            n.label = label;
            return n;
        }
        var gW = N("green_west", -600, 1800);
        var gE = N("green_east", 700, 1800);
        var gM = N("green_mid", 0, 1950);
        var gN = N("green_north", 100, 2800);
        var d1 = N("desert_north", -2400, 1950);
        var d0 = N("desert_south", -2400, 200);
        var dX = N("desert_oilfield", -3600, 300);
        var dT = N("desert_town", -3500, 2100);
        var s1 = N("snow_north", 2500, 1950);
        var s0 = N("snow_south", 2500, -100);
        var sV = N("snow_village", 3600, 2100);
        var sL = N("snow_lodge", 3500, 0);
        var pQ = N("port_gate", -450, -690);
        var pW = N("port_west", -700, -690);
        var pE = N("port_east", -200, -690);
        foreach (var n in new[] { gW, gE, gM, gN, d1, d0, s1, s0 }) n.radius = 0; // sized from the roads that meet
        foreach (var n in new[] { pQ }) n.radius = 12f;

        var hw = RoadSpec.Highway;
        var country = RoadSpec.Country;
        var port = new RoadSpec { lanesForward = 1, lanesBackward = 1, laneWidth = 4f, shoulder = 1f, speedKmh = 30, kind = RoadKind.Service };

        Road(net, grid[0, 0], gW, hw, 160f, "Highway_NorthWest", V(-750, 950), V(-650, 1350));
        Road(net, grid[0, 4], gE, hw, 160f, "Highway_NorthEast", V(450, 950), V(650, 1350));
        Road(net, grid[2, 0], d0, hw, 200f, "Highway_West", V(-1150, 0), V(-1600, 150));
        Road(net, grid[2, 5], s0, hw, 200f, "Highway_East", V(1150, 0), V(1600, -120));
        // where a highway meets the grid the junction box is wider
        foreach (var n in new[] { grid[0, 0], grid[0, 4], grid[2, 0], grid[2, 5] }) n.radius = 19f;

        Road(net, gW, gM, country, 90f, "Green_South_W", V(-300, 1950));
        Road(net, gM, gE, country, 90f, "Green_South_E", V(350, 1950));
        Road(net, gW, gN, country, 120f, "Green_Loop_W", V(-700, 2350), V(-400, 2750));
        Road(net, gN, gE, country, 120f, "Green_Loop_E", V(600, 2750), V(800, 2350));
        Road(net, gM, gN, country, 90f, "Green_FarmRoad", V(40, 2300), V(120, 2550));
        Road(net, gW, d1, country, 150f, "Green_To_Desert", V(-1100, 1850), V(-1700, 1950));
        Road(net, gE, s1, country, 150f, "Green_To_Snow", V(1200, 1850), V(1800, 1950));

        Road(net, d1, d0, country, 150f, "Desert_Road", V(-2550, 1400), V(-2350, 800));
        Road(net, d0, dX, country, 120f, "Desert_Oilfield", V(-3000, 250));
        Road(net, d1, dT, country, 120f, "Desert_Town", V(-3000, 2000));

        Road(net, s0, s1, country, 150f, "Snow_Road", V(2700, 500), V(2600, 1300));
        Road(net, s1, sV, country, 120f, "Snow_Village", V(3000, 2050));
        Road(net, s0, sL, country, 120f, "Snow_Lodge", V(3000, -100));

        Road(net, grid[4, 1], pQ, port, 0f, "Port_Gate");
        Road(net, pQ, pW, port, 0f, "Quay_West");
        Road(net, pQ, pE, port, 0f, "Quay_East");

        // names of the signalled junctions
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                var n = grid[r, c];
                if (n.degree < 3) continue;
                int num = FixedNames.TryGetValue((r, c), out var f) ? f : NextName();
                n.name = $"Intersection_{num}";
            }
        foreach (var n in net.nodes)
            if (n.name is null && n.degree >= 3) n.name = $"Intersection_{NextName()}";

        net.Build();
        return net;
    }

    private static Vector3 V(float x, float z) => new(x, 0, z);

    private static void Road(RoadNetwork net, RoadNode a, RoadNode b, RoadSpec profile, float bendRadius, string name, params Vector3[] via)
    {
        Vector3[] pts = via;
        if (via.Length > 0 && bendRadius > 0)
        {
            var all = new Vector3[via.Length + 2];
            all[0] = a.position;
            via.CopyTo(all, 1);
            all[^1] = b.position;
            var round = Polyline.RoundCorners(all, bendRadius, 6f);
            pts = round[1..^1];
        }
        net.AddRoad(a, b, profile, pts).name = name;
    }

    /// <summary>The first tanker drive: from the depot beside the office, through the six junctions the level
    /// keeps green, out onto the north-west highway to the green country junction.</summary>
    public static RoadPath FirstDriveRoute(RoadNetwork net)
    {
        var lot = Lots.First(l => l.name == "city1.parking");
        var start = net.NearestLanePoint(LotFront(lot), TravelPast(lot.side), 30f, roadLanesOnly: true);
        return net.FindRoute(start, GridNode(net, 2, 1), GridNode(net, 3, 1), GridNode(net, 3, 0), GridNode(net, 2, 0),
                   GridNode(net, 1, 0), GridNode(net, 0, 0), net.FindNode("green_west")!)
               ?? throw new InvalidOperationException("the first drive has no route");
    }

    /// <summary>The middle of a lot's street edge (where it meets the kerb).</summary>
    public static Vector3 LotFront(Lot lot)
    {
        var (x0, z0, x1, z1) = LotRect(lot);
        return lot.side switch
        {
            Side.North => new Vector3((x0 + x1) * 0.5f, 0, z1),
            Side.South => new Vector3((x0 + x1) * 0.5f, 0, z0),
            Side.West => new Vector3(x0, 0, (z0 + z1) * 0.5f),
            _ => new Vector3(x1, 0, (z0 + z1) * 0.5f),
        };
    }

    /// <summary>Road by name.</summary>
    public static RoadSegment RoadNamed(RoadNetwork net, string name)
        => net.roads.FirstOrDefault(r => r.name == name) ?? throw new KeyNotFoundException($"no road named '{name}'");

    /// <summary>The grid junction at (row, col).</summary>
    public static RoadNode GridNode(RoadNetwork net, int r, int c) => net.nodes[r * Cols + c];

    // ------------------------------------------------------------------ city blocks

    public enum Side { North, East, South, West }

    public enum BlockUse { Buildings, Park, Office }

    public static BlockUse UseOf(int row, int col) => (row, col) switch
    {
        (1, 0) => BlockUse.Office,
        (0, 1) => BlockUse.Park,
        (1, 2) => BlockUse.Park,
        (3, 4) => BlockUse.Park,
        _ => BlockUse.Buildings,
    };

    /// <summary>An open paved lot cut into a block's frontage, kept free of buildings for a station.</summary>
    public sealed record Lot(string name, WorldZone zone, SiteKind kind, int row, int col, Side side, float fraction, float width, float depth);

    /// <summary>The city lots, as assets/world/sites.json gives them.</summary>
    public static Lot[] Lots => WorldSites.Current.lots;

    /// <summary>Lot rectangle (x0, z0, x1, z1) inside its block, reaching from the kerb inward.</summary>
    public static (float x0, float z0, float x1, float z1) LotRect(Lot lot)
    {
        var (bx0, bz0, bx1, bz1) = BlockRect(lot.row, lot.col);
        float hw = lot.width * 0.5f;
        switch (lot.side)
        {
            case Side.North: { float cx = bx0 + (bx1 - bx0) * lot.fraction; return (cx - hw, bz1 - lot.depth, cx + hw, bz1); }
            case Side.South: { float cx = bx0 + (bx1 - bx0) * lot.fraction; return (cx - hw, bz0, cx + hw, bz0 + lot.depth); }
            case Side.West: { float cz = bz0 + (bz1 - bz0) * lot.fraction; return (bx0, cz - hw, bx0 + lot.depth, cz + hw); }
            default: { float cz = bz0 + (bz1 - bz0) * lot.fraction; return (bx1 - lot.depth, cz - hw, bx1, cz + hw); }
        }
    }

    /// <summary>Direction of travel of the kerb lane that runs past a block side (traffic keeps right).</summary>
    public static Vector3 TravelPast(Side side) => side switch
    {
        Side.North => Vector3.UnitX,   // the lane on the south half of the street to the north runs east
        Side.South => -Vector3.UnitX,
        Side.West => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    // ------------------------------------------------------------------ country sites

    /// <summary>A site beside (or, for a toll plaza, across) a road at a fraction of its length. Side +1 is to the
    /// right of the road's a→b direction (beside the lanes running a→b), -1 to the left.</summary>
    public sealed record RoadSite(string name, WorldZone zone, SiteKind kind, string road, float fraction, int side, float width, float depth);

    /// <summary>The country sites, as assets/world/sites.json gives them.</summary>
    public static RoadSite[] RoadSites => WorldSites.Current.roadSites;

    /// <summary>The ship berth of the port (south of the quay at the port gate) and the quay spot for the tanker.</summary>
    public static readonly Vector3 ShipBerth = new(-450f, SeaLevel, CoastZ - 22f);
    public static readonly Vector3 ShipPumpSpot = new(-450f, 0f, -720f);

    /// <summary>The company office (a tower on the office block) and the door the driver walks to.</summary>
    public static readonly Vector3 OfficePosition = new(-560f, 0f, 150f);

    /// <summary>Pose, in the world, of a road site: the centre of the lot (or of the road, for a toll plaza),
    /// facing the direction of travel of the lanes beside it.</summary>
    public static (Vector3 position, Vector3 facing) SitePose(RoadNetwork net, RoadSite site)
    {
        var road = RoadNamed(net, site.road);
        var pts = road.centre;
        float len = Polyline.Length(pts);
        float d = len * site.fraction;
        var p = Polyline.PointAt(pts, d);
        var ahead = Polyline.PointAt(pts, Math.Min(len, d + 2f)) - Polyline.PointAt(pts, Math.Max(0, d - 2f));
        ahead.Y = 0;
        ahead = Vector3.Normalize(ahead);
        var facing = site.side > 0 ? ahead : -ahead;
        if (site.kind == SiteKind.TollPlaza) return (p, facing);
        var right = Polyline.Right(ahead) * site.side;
        float setback = road.profile.HalfWidth + 4f + site.depth * 0.5f;
        return (p + right * setback, facing);
    }
}
