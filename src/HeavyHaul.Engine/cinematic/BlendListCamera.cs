using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// A virtual camera that plays a sequence of shots: it starts on the first shot, holds it, blends to the next,
/// holds that, and so on; the last shot is held for as long as the list stays live (or, with
/// <see cref="loop"/>, it blends back to the first and goes round again). The clock restarts each time the list
/// goes live.
///
/// The shots are <see cref="shots"/> when that is filled, otherwise the list's children in order, each with
/// <see cref="defaultHold"/> and <see cref="defaultBlend"/>. A shot is any object: its
/// <see cref="VirtualCamera"/> pose when it has one (so a shot can ride a dolly or look at a target), else its
/// transform. Its poses are read live every frame, so moving the first shot onto the follow camera's pose just
/// before showing the list makes the sequence start exactly where the player's view was.
///
/// Usage: <c>var list = new GameObject("cMListBlend").AddComponent&lt;BlendListCamera&gt;();</c> then add children
/// (<c>new GameObject("Shot0", list.transform).AddComponent&lt;VirtualCamera&gt;()</c>) or call
/// <see cref="AddShot"/>; show the object to play it (with the output camera shown).
/// </summary>
public sealed class BlendListCamera : VirtualCamera
{
    /// <summary>One step of the sequence: the shot, how long it is held after arriving, and the blend into it
    /// from the shot before (for the first shot only used when the list loops back to it).</summary>
    public sealed class Shot
    {
        public GameObject? camera;
        public float hold = 2f;
        public CameraBlend blend = CameraBlend.EaseInOut(2f);
    }

    public readonly List<Shot> shots = new();
    /// <summary>Hold time of each child shot when <see cref="shots"/> is empty.</summary>
    public float defaultHold = 2f;
    /// <summary>Blend between child shots when <see cref="shots"/> is empty.</summary>
    public CameraBlend defaultBlend = CameraBlend.EaseInOut(2f);
    public bool loop;
    /// <summary>Runs on real time instead of game time (the game's slow motion then does not slow the shots).</summary>
    public bool ignoreTimeScale;
    /// <summary>Seconds since the list went live.</summary>
    public float elapsed;

    private readonly List<Shot> _fromChildren = new();

    /// <summary>
    /// A blend list <paramref name="name"/> under <paramref name="parent"/> with one child shot per
    /// (position, point looked at) pair, in the parent's space, each held <paramref name="hold"/> seconds and
    /// reached by <paramref name="blend"/>. It is built hidden: show it (with the output camera) to play it.
    /// </summary>
    public static BlendListCamera Create(string name, Transform? parent, float hold, CameraBlend blend, params (Vector3 position, Vector3 lookAt)[] shotSpots)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var list = go.AddComponent<BlendListCamera>();
        list.defaultHold = hold;
        list.defaultBlend = blend;
        for (int i = 0; i < shotSpots.Length; i++)
        {
            var (at, look) = shotSpots[i];
            Create($"{name}Shot{i}", go.transform, at, look);
        }
        return list;
    }

    /// <summary>Appends a shot: held <paramref name="hold"/> seconds, reached by <paramref name="blend"/> (a cut when null).</summary>
    public Shot AddShot(GameObject camera, float hold, CameraBlend? blend = null)
    {
        var s = new Shot { camera = camera, hold = hold, blend = blend ?? CameraBlend.Cut };
        shots.Add(s);
        return s;
    }

    protected override void Activated() => elapsed = 0f;

    public override void Update() => elapsed += ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;

    private List<Shot> Sequence()
    {
        if (shots.Count > 0) return shots;
        var t = transform;
        if (_fromChildren.Count != t.childCount || (_fromChildren.Count > 0 && _fromChildren[0].camera != t.GetChild(0).gameObject))
        {
            _fromChildren.Clear();
            for (int i = 0; i < t.childCount; i++)
                _fromChildren.Add(new Shot { camera = t.GetChild(i).gameObject, hold = defaultHold, blend = defaultBlend });
        }
        else
        {
            foreach (var s in _fromChildren) { s.hold = defaultHold; s.blend = defaultBlend; }
        }
        return _fromChildren;
    }

    /// <summary>Where the sequence is after <paramref name="time"/> seconds: the shot blended from, the shot blended
    /// to, and the weight of the second (0 while a shot is held).</summary>
    public (int from, int to, float weight) Position(float time)
    {
        var seq = Sequence();
        int n = seq.Count;
        if (n == 0) return (-1, -1, 0f);
        if (float.IsNaN(time) || time < 0) time = 0;
        float cycle = 0;
        for (int i = 0; i < n; i++)
            cycle += Hold(seq[i]) + (i > 0 || loop ? BlendTime(seq[i].blend) : 0f);
        if (loop && cycle > 0 && float.IsFinite(cycle))
        {
            // one pass: hold 0, blend 1, hold 1, ... hold n-1, blend 0 (back to the first)
            time = Mathf.Repeat(time, cycle);
            if (time >= cycle) time = 0;
        }
        for (int i = 0; i < n; i++)
        {
            float hold = Hold(seq[i]);
            if (time < hold || (i == n - 1 && !loop)) return (i, i, 0f);
            time -= hold;
            int next = i + 1 < n ? i + 1 : 0;
            if (next == 0 && !loop) return (i, i, 0f);
            var b = seq[next].blend;
            float bt = BlendTime(b);
            if (time < bt) return (i, next, b.Weight(time));
            time -= bt;
            if (next == 0) return (0, 0, 0f);
        }
        return (n - 1, n - 1, 0f);
    }

    private static float BlendTime(CameraBlend b) => b.IsCut ? 0f : b.time;

    /// <summary>A shot's hold in seconds: a negative or NaN hold is none; an infinite one holds for good.</summary>
    private static float Hold(Shot s) => float.IsNaN(s.hold) || s.hold < 0 ? 0f : s.hold;

    /// <summary>The shot on screen now (the one being blended to while a blend runs), or -1 with no shots.</summary>
    public int CurrentShot
    {
        get
        {
            var (from, to, w) = Position(elapsed);
            return w > 0 ? to : from;
        }
    }

    public bool IsBlending => Position(elapsed).weight > 0;

    public override CameraPose Pose()
    {
        var (from, to, w) = Position(elapsed);
        var seq = Sequence();
        if (from < 0) return base.Pose();
        var a = seq[from].camera is { } ca && EngineObject.IsAlive(ca) ? PoseOf(ca, fieldOfView) : base.Pose();
        if (w <= 0 || from == to) return a;
        var b = seq[to].camera is { } cb && EngineObject.IsAlive(cb) ? PoseOf(cb, fieldOfView) : a;
        return CameraPose.Lerp(a, b, w);
    }
}
