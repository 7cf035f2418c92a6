using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>Where a camera is and what it sees: world position, world rotation and vertical field of view.</summary>
public readonly record struct CameraPose(Vector3 position, Quaternion rotation, float fieldOfView)
{
    /// <summary>The pose of a transform, with the given field of view.</summary>
    public static CameraPose Of(Transform t, float fieldOfView = 60f) => new(t.position, t.rotation, fieldOfView);

    /// <summary>Straight-line position, spherical rotation and linear field of view between two poses; t is clamped to 0..1.</summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t)
    {
        t = Mathf.Clamp01(t);
        return new CameraPose(Vector3.Lerp(a.position, b.position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.rotation, b.rotation, t)),
            a.fieldOfView + (b.fieldOfView - a.fieldOfView) * t);
    }
}

/// <summary>How one camera hands over to the next.</summary>
public enum BlendStyle
{
    /// <summary>Jump at once.</summary>
    Cut,
    /// <summary>Even speed over the blend time.</summary>
    Linear,
    /// <summary>Starts and ends gently (the usual cinematic move).</summary>
    EaseInOut,
    /// <summary>Starts gently, arrives at full speed.</summary>
    EaseIn,
    /// <summary>Leaves at full speed, arrives gently.</summary>
    EaseOut,
}

/// <summary>A hand-over: its style and its length in seconds. A cut, or a time of 0 or less, is immediate.</summary>
public readonly record struct CameraBlend(BlendStyle style, float time)
{
    public static readonly CameraBlend Cut = new(BlendStyle.Cut, 0f);
    public static CameraBlend EaseInOut(float seconds) => new(BlendStyle.EaseInOut, seconds);
    public static CameraBlend Linear(float seconds) => new(BlendStyle.Linear, seconds);

    /// <summary>A cut, or a time that is not a positive finite number of seconds (0, negative, NaN, infinite).</summary>
    public bool IsCut => style == BlendStyle.Cut || !(time > 0f) || float.IsPositiveInfinity(time);

    /// <summary>The share of the way from the old pose to the new one after <paramref name="elapsed"/> seconds (0..1).</summary>
    public float Weight(float elapsed)
    {
        if (IsCut) return 1f;
        float t = Mathf.Clamp01(elapsed / time);
        return style switch
        {
            BlendStyle.Linear => t,
            BlendStyle.EaseIn => t * t,
            BlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}

/// <summary>
/// A shot the output camera (<see cref="CameraBrain"/>) can take: it draws nothing itself. It is live while its
/// object is shown and the component is enabled; among the live ones the highest <see cref="priority"/> wins,
/// and on a tie the one that went live last.
///
/// Its pose is its own transform, unless <see cref="follow"/> is set (then it sits at
/// <see cref="followOffset"/> in that object's frame) and/or <see cref="lookAt"/> is set (then it turns to face
/// that object, raised by <see cref="lookAtOffset"/>). Put it on a <see cref="DollyCart"/> (as a child, or with
/// <see cref="follow"/> on the cart) for a tracking shot.
///
/// A virtual camera placed under a <see cref="BlendListCamera"/> is one of that list's shots and never competes
/// on its own.
/// </summary>
public class VirtualCamera : Behaviour
{
    /// <summary>Higher wins among the live virtual cameras.</summary>
    public int priority = 10;
    public float fieldOfView = 60f;
    /// <summary>Optional: the object this camera keeps facing.</summary>
    public Transform? lookAt;
    /// <summary>World-space offset added to <see cref="lookAt"/>'s position.</summary>
    public Vector3 lookAtOffset;
    /// <summary>Optional: the object this camera rides along with.</summary>
    public Transform? follow;
    /// <summary>Offset from <see cref="follow"/>, in that object's own frame (so "behind" stays behind as it turns).</summary>
    public Vector3 followOffset;
    /// <summary>How the output camera blends onto this shot; <c>null</c> takes the brain's default blend.</summary>
    public CameraBlend? blendIn;

    /// <summary>A new virtual camera <paramref name="name"/> under <paramref name="parent"/>, standing at
    /// <paramref name="position"/> and facing <paramref name="lookAtPoint"/> (both in the parent's space).</summary>
    public static VirtualCamera Create(string name, Transform? parent, Vector3 position, Vector3 lookAtPoint, int priority = 10, float fieldOfView = 60f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var dir = lookAtPoint - position;
        go.transform.localRotation = dir.LengthSquared() > 1e-8f ? Mathf.LookRotation(dir) : Quaternion.Identity;
        var v = go.AddComponent<VirtualCamera>();
        v.priority = priority;
        v.fieldOfView = fieldOfView;
        return v;
    }

    /// <summary>The blend list this camera is a shot of (found when it goes live), or null for a free camera.</summary>
    public BlendListCamera? ParentList { get; private set; }

    /// <summary>Counts activations so that on equal priority the most recent one wins.</summary>
    internal long liveStamp;
    private static long _stamp;

    /// <summary>Live and not a shot of a list: the output camera may choose it.</summary>
    public bool IsLive => isActiveAndEnabled && ParentList is null;

    public override void OnEnable()
    {
        ParentList = FindList(transform.parent);
        liveStamp = ++_stamp;
        if (ParentList is null) LiveVirtualCameras.Add(this);
        Activated();
    }

    public override void OnDisable() => LiveVirtualCameras.Remove(this);

    /// <summary>Called when the camera goes live (after it is registered).</summary>
    protected virtual void Activated() { }

    /// <summary>Brings this camera to the front among cameras of the same priority (as if it went live now).</summary>
    public void MoveToTop() => liveStamp = ++_stamp;

    /// <summary>The pose this shot wants this frame.</summary>
    public virtual CameraPose Pose()
    {
        var t = transform;
        var pos = follow is not null && EngineObject.IsAlive(follow)
            ? follow.position + Vector3.Transform(followOffset, follow.rotation)
            : t.position;
        var rot = t.rotation;
        if (lookAt is not null && EngineObject.IsAlive(lookAt))
        {
            var dir = lookAt.position + lookAtOffset - pos;
            if (dir.LengthSquared() > 1e-8f) rot = Mathf.LookRotation(dir);
        }
        return new CameraPose(pos, rot, fieldOfView);
    }

    /// <summary>The pose of any shot object: its virtual camera's pose, else its transform with the given field of view.</summary>
    public static CameraPose PoseOf(GameObject shot, float fallbackFov)
        => shot.GetComponent<VirtualCamera>() is { } v ? v.Pose() : CameraPose.Of(shot.transform, fallbackFov);

    private static BlendListCamera? FindList(Transform? t)
    {
        for (; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<BlendListCamera>() is { } list) return list;
        return null;
    }
}

/// <summary>The live free virtual cameras of the running engine (rebuilt when a new engine starts).</summary>
internal static class LiveVirtualCameras
{
    private static Engine? _owner;
    private static readonly List<VirtualCamera> Live = new();

    private static List<VirtualCamera> ForCurrent()
    {
        var e = Engine.HasCurrent ? Engine.Current : null;
        if (!ReferenceEquals(e, _owner)) { Live.Clear(); _owner = e; }
        return Live;
    }

    public static void Add(VirtualCamera v)
    {
        var l = ForCurrent();
        if (!l.Contains(v)) l.Add(v);
    }

    public static void Remove(VirtualCamera v) => ForCurrent().Remove(v);

    /// <summary>The live camera with the highest priority (the latest to go live on a tie), or null.</summary>
    public static VirtualCamera? Best()
    {
        var l = ForCurrent();
        VirtualCamera? best = null;
        for (int i = l.Count - 1; i >= 0; i--)
        {
            var v = l[i];
            if (v.destroyed || !v.IsLive) { l.RemoveAt(i); continue; }
            if (best is null || v.priority > best.priority || (v.priority == best.priority && v.liveStamp > best.liveStamp)) best = v;
        }
        return best;
    }
}
