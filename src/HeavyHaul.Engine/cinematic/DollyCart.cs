using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// A track for dolly carts: waypoints in the track object's own space (so a track placed in a level moves with
/// it), open or closed, straight between points or smoothed through them. Distances along it are in metres at
/// the track's scale.
///
/// Usage: <c>var track = new GameObject("Track", parent).AddComponent&lt;DollyPath&gt;();
/// track.waypoints = new[] { a, b, c }; track.smooth = true;</c> and give it to a <see cref="DollyCart"/>.
/// After changing waypoints in place call <see cref="Invalidate"/> (assigning a new array needs no call).
/// </summary>
public sealed class DollyPath : Component
{
    public Vector3[] waypoints = Array.Empty<Vector3>();
    /// <summary>The last waypoint joins back to the first.</summary>
    public bool looped;
    /// <summary>A smooth curve through the waypoints instead of straight legs.</summary>
    public bool smooth;

    private readonly PathSampler _sampler = new();

    /// <summary>Length of the track in metres (local units).</summary>
    public float Length => _sampler.Prepare(waypoints, looped, smooth).Length;

    public void Invalidate() => _sampler.Invalidate();

    /// <summary>World position and direction of travel at <paramref name="distance"/> metres from the start
    /// (wrapped on a looped track, clamped on an open one).</summary>
    public (Vector3 position, Vector3 tangent) Evaluate(float distance)
    {
        var (p, d) = _sampler.Prepare(waypoints, looped, smooth).Evaluate(distance);
        return (transform.TransformPoint(p), transform.TransformDirection(d));
    }
}

/// <summary>
/// A cart that runs along a track at <see cref="speed"/> metres per second (negative runs backwards): on a
/// <see cref="track"/> when one is set, otherwise along the world points of <see cref="path"/>. Its object
/// takes the position (and, with <see cref="orientToPath"/>, the heading) at <see cref="position"/> metres
/// from the start; an open track stops the cart at either end, a looped one (<see cref="DollyPath.looped"/>,
/// or <see cref="loop"/> for <see cref="path"/>) goes round. Cameras and moving props (a train, animals)
/// ride it as children or through <see cref="VirtualCamera.follow"/>. Shown, it runs; hidden, it waits.
/// </summary>
public sealed class DollyCart : Behaviour
{
    /// <summary>World points, used when no <see cref="track"/> is set.</summary>
    public Vector3[] path = Array.Empty<Vector3>();
    public DollyPath? track;
    /// <summary>Metres per second along the track.</summary>
    public float speed = 5f;
    /// <summary>Metres from the start.</summary>
    public float position;
    /// <summary>For <see cref="path"/>: go round from the last point back to the first.</summary>
    public bool loop;
    /// <summary>Turn the cart to face its direction of travel.</summary>
    public bool orientToPath = true;

    private readonly PathSampler _sampler = new();

    /// <summary>Length of the cart's track in metres.</summary>
    public float Length => track is not null ? track.Length : _sampler.Prepare(path, loop, false).Length;

    private bool Looped => track is not null ? track.looped : loop;

    /// <summary>True when an open track's cart stands at the end it is heading for.</summary>
    public bool AtEnd
    {
        get
        {
            if (Looped) return false;
            return speed >= 0 ? position >= Length - 1e-4f : position <= 1e-4f;
        }
    }

    public override void Update()
    {
        float total = Length;
        if (!(total > 0) || float.IsInfinity(total)) return;
        if (!float.IsFinite(position)) position = 0;
        if (float.IsFinite(speed)) position += speed * Time.deltaTime;
        position = Looped ? Mathf.Repeat(position, total) : Math.Clamp(position, 0, total);
        Place();
    }

    /// <summary>Puts the cart at its current <see cref="position"/> at once (after a jump).</summary>
    public void Place()
    {
        Vector3 p, dir;
        if (track is not null && EngineObject.IsAlive(track)) (p, dir) = track.Evaluate(position);
        else
        {
            var s = _sampler.Prepare(path, loop, false);
            if (s.Length <= 0) return;
            (p, dir) = s.Evaluate(position);
        }
        if (speed < 0) dir = -dir;
        transform.position = p;
        if (orientToPath && dir.LengthSquared() > 1e-6f) transform.rotation = Mathf.LookRotation(dir);
    }
}

/// <summary>A polyline (or a smooth curve sampled into one) with its lengths, rebuilt only when its points change.</summary>
internal sealed class PathSampler
{
    private const int SamplesPerLeg = 8;
    private Vector3[]? _source;
    private int _count;
    private bool _closed, _smooth, _valid;
    private float _checksum;
    private readonly List<Vector3> _points = new();
    private readonly List<float> _cumulative = new();

    public float Length => _cumulative.Count > 0 ? _cumulative[^1] : 0f;

    public void Invalidate() => _valid = false;

    public PathSampler Prepare(Vector3[] pts, bool closed, bool smooth)
    {
        float sum = 0;
        for (int i = 0; i < pts.Length; i++)
            if (Finite(pts[i])) sum += pts[i].X * (i + 1) + pts[i].Y * (i + 7) + pts[i].Z * (i + 13);
        if (_valid && ReferenceEquals(pts, _source) && pts.Length == _count && closed == _closed && smooth == _smooth && sum == _checksum)
            return this;
        _source = pts; _count = pts.Length; _closed = closed; _smooth = smooth; _checksum = sum; _valid = true;
        _points.Clear();
        _cumulative.Clear();
        // a point that is not a number is left out of the track
        for (int i = 0; i < pts.Length; i++)
            if (!Finite(pts[i])) { pts = Array.FindAll(pts, Finite); break; }
        int n = pts.Length;
        if (n == 0) return this;
        if (n == 1 || !smooth)
        {
            for (int i = 0; i < n; i++) _points.Add(pts[i]);
            if (closed && n > 2) _points.Add(pts[0]);
        }
        else
        {
            int legs = closed ? n : n - 1;
            for (int leg = 0; leg < legs; leg++)
            {
                var p0 = pts[Index(leg - 1, n, closed)];
                var p1 = pts[Index(leg, n, closed)];
                var p2 = pts[Index(leg + 1, n, closed)];
                var p3 = pts[Index(leg + 2, n, closed)];
                for (int k = 0; k < SamplesPerLeg; k++) _points.Add(CatmullRom(p0, p1, p2, p3, k / (float)SamplesPerLeg));
            }
            _points.Add(closed ? pts[0] : pts[n - 1]);
        }
        float total = 0;
        _cumulative.Add(0);
        for (int i = 1; i < _points.Count; i++)
        {
            total += Vector3.Distance(_points[i - 1], _points[i]);
            _cumulative.Add(total);
        }
        return this;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static int Index(int i, int n, bool closed) => closed ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Position and unit direction at a distance from the start (wrapped when closed, else clamped).</summary>
    public (Vector3 position, Vector3 tangent) Evaluate(float d)
    {
        int m = _points.Count;
        if (m == 0) return (Vector3.Zero, Vector3.UnitZ);
        if (m == 1) return (_points[0], Vector3.UnitZ);
        float total = Length;
        d = _closed && total > 0 ? Mathf.Repeat(d, total) : Math.Clamp(d, 0, total);
        // binary search for the leg holding d
        int lo = 1, hi = m - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_cumulative[mid] < d) lo = mid + 1; else hi = mid;
        }
        var a = _points[lo - 1];
        var b = _points[lo];
        float seg = _cumulative[lo] - _cumulative[lo - 1];
        float t = seg > 0 ? Math.Clamp((d - _cumulative[lo - 1]) / seg, 0, 1) : 0;
        var dir = b - a;
        if (dir.LengthSquared() < 1e-12f)
        {
            for (int i = lo + 1; i < m && dir.LengthSquared() < 1e-12f; i++) dir = _points[i] - _points[i - 1];
            if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitZ;
        }
        return (Vector3.Lerp(a, b, t), Vector3.Normalize(dir));
    }
}
