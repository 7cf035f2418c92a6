using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;
using HeavyHaul.Platform.Roads;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Guidance;

/// <summary>
/// The HUD's map: the roads around the truck, north up, with the truck's arrow in the middle and the next
/// goal (the next station of the job's route, else the level's target or end point) as a dot, pinned to the
/// edge when it is off the map; the route's way to it is drawn as a blue line.
/// The whole road network is painted once into a large picture when the city is there, a share of its roads
/// a frame (all at once it was the longest part of a level's first frames); each frame the window around the
/// truck is copied into the map's small picture.
/// </summary>
public sealed class Minimap : Behaviour
{
    /// <summary>The map picture (a square image) and the truck's arrow above it.</summary>
    public Image? mapImage;
    public RectTransform? arrow;
    /// <summary>Metres of world per map pixel.</summary>
    public float metresPerPixel = 4f;
    /// <summary>Side of the map picture in pixels.</summary>
    public int size = 160;

    private static readonly Color Ground = new(0.12f, 0.15f, 0.18f, 0.92f);
    private static readonly Color Street = new(0.62f, 0.66f, 0.72f);
    private static readonly Color Highway = new(0.95f, 0.72f, 0.3f);
    private static readonly Color Goal = new(0.2f, 0.9f, 0.4f);

    private RoadNetwork? _painted;
    /// <summary>The network being painted, and the next of its roads to paint.</summary>
    private RoadNetwork? _painting;
    private int _nextRoad;
    /// <summary>The painting is spread over this many frames (the map shows once it is done).</summary>
    private const int PaintFrames = 8;
    private byte[] _world = Array.Empty<byte>();
    private int _worldW, _worldH;
    private Vector2 _origin;
    private Sprite? _view;

    public override void Update()
    {
        var net = RoadNetwork.Current;
        if (net is null || !net.isBuilt || mapImage is null) return;
        if (_painted != net && !PaintWorld(net)) return;
        var truck = Vehicles.ActivePlayer?.transform;
        if (truck is null || _view is null) return;

        var p = truck.position;
        int cx = (int)((p.X - _origin.X) / metresPerPixel), cy = (int)((_origin.Y - p.Z) / metresPerPixel);
        CopyWindow(cx - size / 2, cy - size / 2);
        DrawGoal(p);
        _view.version++;
        if (arrow is not null)
        {
            arrow.rotation = ArrowRotation(truck.forward);
        }
    }

    /// <summary>
    /// The arrow's turn for a heading: the map has north (+Z) up and east (+X) right, and a UI element turns
    /// counter-clockwise as seen, so a truck heading east turns the arrow a quarter clockwise (-90).
    /// </summary>
    public static float ArrowRotation(Vector3 forward) => -MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;

    /// <summary>Where a world point falls on the map picture (pixels from its top-left) with the truck at its centre.</summary>
    public Vector2 MapPixel(Vector3 truck, Vector3 world)
        => new(size / 2f + (world.X - truck.X) / metresPerPixel, size / 2f - (world.Z - truck.Z) / metresPerPixel);

    /// <summary>The map picture of this frame (RGBA rows, top first), for checks.</summary>
    public byte[]? Pixels => _view?.pixels;

    /// <summary>Paints the next share of the road network into the large picture (the picture itself in the
    /// first frame); true once all of it is painted and the map shows it.</summary>
    private bool PaintWorld(RoadNetwork net)
    {
        if (_painting != net)
        {
            _painting = net;
            _nextRoad = 0;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var r in net.roads)
                foreach (var c in r.centre) { min = Vector2.Min(min, new(c.X, c.Z)); max = Vector2.Max(max, new(c.X, c.Z)); }
            if (min.X > max.X)
            {
                _painted = net;
                return false;
            }
            const float margin = 200f;
            _origin = new Vector2(min.X - margin, max.Y + margin); // top-left corner: west, north
            _worldW = (int)((max.X - min.X + 2 * margin) / metresPerPixel) + 1;
            _worldH = (int)((max.Y - min.Y + 2 * margin) / metresPerPixel) + 1;
            _world = new byte[_worldW * _worldH * 4];
            Fill(_world);
            return false;
        }
        int end = Math.Min(net.roads.Count, _nextRoad + Math.Max(1, (net.roads.Count + PaintFrames - 1) / PaintFrames));
        for (; _nextRoad < end; _nextRoad++)
        {
            var r = net.roads[_nextRoad];
            var colour = r.profile.kind == RoadKind.Highway ? Highway : Street;
            float radius = MathF.Max(1f, r.profile.HalfWidth / metresPerPixel);
            for (int i = 1; i < r.centre.Length; i++) Stroke(r.centre[i - 1], r.centre[i], radius, colour);
        }
        if (_nextRoad < net.roads.Count) return false;
        _painted = net;
        _painting = null;
        _view = new Sprite("minimap", size, size);
        mapImage!.sprite = _view;
        mapImage.color = Color.white;
        return true;
    }

    /// <summary>Fills RGBA pixels with the map's ground colour.</summary>
    private static void Fill(Span<byte> px)
    {
        // one RGBA pixel as four bytes in memory order, written a pixel at a time
        Span<byte> one = stackalloc byte[] { B(Ground.r), B(Ground.g), B(Ground.b), B(Ground.a) };
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(px[..(px.Length & ~3)])
            .Fill(System.Runtime.InteropServices.MemoryMarshal.Read<uint>(one));
    }

    private static byte B(float v) => (byte)Math.Clamp(v * 255f, 0f, 255f);

    private void Stroke(Vector3 a, Vector3 b, float radius, Color c)
    {
        var pa = ToPixel(a); var pb = ToPixel(b);
        float len = Vector2.Distance(pa, pb);
        int steps = Math.Max(1, (int)(len * 2));
        for (int s = 0; s <= steps; s++) Stamp(Vector2.Lerp(pa, pb, s / (float)steps), radius, c);
    }

    private Vector2 ToPixel(Vector3 w) => new((w.X - _origin.X) / metresPerPixel, (_origin.Y - w.Z) / metresPerPixel);

    private void Stamp(Vector2 centre, float radius, Color c)
    {
        int r = (int)MathF.Ceiling(radius);
        int x0 = (int)centre.X, y0 = (int)centre.Y;
        byte cr = B(c.r), cg = B(c.g), cb = B(c.b);
        for (int y = y0 - r; y <= y0 + r; y++)
        {
            if ((uint)y >= (uint)_worldH) continue;
            for (int x = x0 - r; x <= x0 + r; x++)
            {
                if ((uint)x >= (uint)_worldW) continue;
                float dx = x + 0.5f - centre.X, dy = y + 0.5f - centre.Y;
                if (dx * dx + dy * dy > radius * radius) continue;
                int i = (y * _worldW + x) * 4;
                _world[i] = cr; _world[i + 1] = cg; _world[i + 2] = cb; _world[i + 3] = 255;
            }
        }
    }

    private void CopyWindow(int left, int top)
    {
        var dst = _view!.pixels;
        int row = size * 4;
        for (int y = 0; y < size; y++)
        {
            int sy = top + y;
            var line = dst.AsSpan(y * row, row);
            if ((uint)sy >= (uint)_worldH) { Fill(line); continue; }
            int sx0 = Math.Max(0, left), sx1 = Math.Min(_worldW, left + size);
            if (sx1 <= sx0) { Fill(line); continue; }
            if (sx0 > left) Fill(line[..((sx0 - left) * 4)]);
            _world.AsSpan((sy * _worldW + sx0) * 4, (sx1 - sx0) * 4).CopyTo(line[((sx0 - left) * 4)..]);
            if (sx1 < left + size) Fill(line[((sx1 - left) * 4)..]);
        }
    }

    private float _progress = -1, _routeTo = -1;
    private static readonly Color RouteLine = new(0.3f, 0.85f, 1f);
    private AutopilotRoute? _route;

    /// <summary>A round spot on this frame's map picture.</summary>
    private void StampView(Vector2 centre, float radius, Color c)
    {
        var dst = _view!.pixels;
        int r = (int)MathF.Ceiling(radius), x0 = (int)centre.X, y0 = (int)centre.Y;
        byte cr = B(c.r), cg = B(c.g), cb = B(c.b);
        for (int y = y0 - r; y <= y0 + r; y++)
        {
            if ((uint)y >= (uint)size) continue;
            for (int x = x0 - r; x <= x0 + r; x++)
            {
                if ((uint)x >= (uint)size) continue;
                float dx = x + 0.5f - centre.X, dy = y + 0.5f - centre.Y;
                if (dx * dx + dy * dy > radius * radius) continue;
                int i = (y * size + x) * 4;
                dst[i] = cr; dst[i + 1] = cg; dst[i + 2] = cb; dst[i + 3] = 255;
            }
        }
    }

    /// <summary>
    /// The next place the job wants the truck at. With a route: the next station ahead of the truck along it
    /// (the truck's progress only runs back when it really drove back); otherwise the shown target or end point.
    /// </summary>
    public Vector3? NextGoal(Vector3 truck)
    {
        var route = AutopilotRoute.Current;
        if (route?.path is { } path && route.stops.Count > 0)
        {
            if (route != _route) { _route = route; _progress = -1; }
            float s = path.Project(truck);
            if (_progress < 0 || s > _progress || Vector3.Distance(path.PositionAt(_progress), truck) > 40f) _progress = s;
            foreach (var stop in route.stops)
            {
                float at = float.IsNaN(stop.frontStopAt) ? stop.passedAt : stop.frontStopAt;
                if (stop.passedAt > _progress + 1f)
                {
                    _routeTo = Math.Clamp(at, 0, path.length);
                    return path.PositionAt(_routeTo);
                }
            }
        }
        return GoalObject()?.transform.position;
    }

    private static GameObject? GoalObject()
    {
        var h = GamePlayManager.Instance?.Holder;
        if (h is null) return null;
        if (h.target is { } t && t.activeInHierarchy) return t;
        if (h.endPoint is { } e && e.activeInHierarchy) return e;
        if (h.endPoint2 is { } e2 && e2.activeInHierarchy) return e2;
        return null;
    }

    private void DrawGoal(Vector3 truck)
    {
        _routeTo = -1;
        var goal = NextGoal(truck);
        if (goal is null) return;
        // the way there along the job's route, so that the map shows which turn to take, not only where to
        if (_routeTo >= 0 && AutopilotRoute.Current?.path is { } path)
            for (float s = Math.Max(0f, _progress); s < _routeTo; s += 5f) StampView(MapPixel(truck, path.PositionAt(s)), 1.6f, RouteLine);
        var d = goal.Value - truck;
        float half = size / 2f - 5;
        var px = new Vector2(d.X / metresPerPixel, -d.Z / metresPerPixel);
        float k = MathF.Max(MathF.Abs(px.X), MathF.Abs(px.Y)) / half;
        if (k > 1) px /= k; // off the map: on its edge, in its direction
        int gx = (int)(size / 2f + px.X), gy = (int)(size / 2f + px.Y);
        var dst = _view!.pixels;
        for (int y = gy - 4; y <= gy + 4; y++)
            for (int x = gx - 4; x <= gx + 4; x++)
            {
                if ((uint)x >= (uint)size || (uint)y >= (uint)size) continue;
                int dx = x - gx, dy = y - gy;
                if (dx * dx + dy * dy > 16) continue;
                int i = (y * size + x) * 4;
                var goalColour = SignalPalette.Map(Goal);
                dst[i] = B(goalColour.r); dst[i + 1] = B(goalColour.g); dst[i + 2] = B(goalColour.b); dst[i + 3] = 255;
            }
    }
}
