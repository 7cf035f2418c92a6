using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>What a track animates on its target object.</summary>
public enum AnimProperty
{
    /// <summary>Transform local position (x, y, z).</summary>
    LocalPosition,
    /// <summary>Transform local rotation as Euler degrees (x, y, z), interpolated per angle.</summary>
    LocalRotation,
    /// <summary>Transform local scale (x, y, z).</summary>
    LocalScale,
    /// <summary>The object's own active flag (a key of 1 shows it, 0 hides it; never blends).</summary>
    Active,
    /// <summary>Colour of the object's UI graphic, else of its mesh renderer (r, g, b, a).</summary>
    Color,
    /// <summary>Only the alpha of that colour (fades).</summary>
    Alpha,
    /// <summary>Fill amount of the object's UI image.</summary>
    FillAmount,
    /// <summary>RectTransform anchored position (x, y) in canvas units.</summary>
    AnchoredPosition,
    /// <summary>RectTransform size delta (x, y) in canvas units.</summary>
    SizeDelta,
}

public enum AnimInterpolation { Linear, Smooth, Step }

/// <summary>Keyframes of one property of one object below the animator (path "" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    public readonly string path;
    public readonly AnimProperty property;
    public AnimInterpolation interpolation;
    private float[] _times = new float[4];
    private Vector4[] _values = new Vector4[4];
    private int _count;

    internal AnimationTrack(string path, AnimProperty property)
    {
        this.path = path;
        this.property = property;
        interpolation = property == AnimProperty.Active ? AnimInterpolation.Step : AnimInterpolation.Linear;
    }

    public int keyCount => _count;
    public float lastKeyTime => _count == 0 ? 0 : _times[_count - 1];
    public float KeyTime(int i) => _times[i];
    public Vector4 KeyValue(int i) => _values[i];

    /// <summary>Adds a key; keys may come in any order (they are kept sorted, a key at an existing time replaces it).</summary>
    public AnimationTrack Key(float time, Vector4 value)
    {
        if (time < 0 || float.IsNaN(time)) throw new ArgumentOutOfRangeException(nameof(time), $"key time {time} of '{path}' {property} is negative");
        int i = 0;
        while (i < _count && _times[i] < time) i++;
        if (i < _count && _times[i] == time) { _values[i] = value; return this; }
        if (_count == _times.Length)
        {
            Array.Resize(ref _times, _count * 2);
            Array.Resize(ref _values, _count * 2);
        }
        Array.Copy(_times, i, _times, i + 1, _count - i);
        Array.Copy(_values, i, _values, i + 1, _count - i);
        _times[i] = time;
        _values[i] = value;
        _count++;
        return this;
    }

    public AnimationTrack Key(float time, float v) => Key(time, new Vector4(v, 0, 0, 0));
    public AnimationTrack Key(float time, Vector2 v) => Key(time, new Vector4(v.X, v.Y, 0, 0));
    public AnimationTrack Key(float time, Vector3 v) => Key(time, new Vector4(v, 0));
    public AnimationTrack Key(float time, Color c) => Key(time, new Vector4(c.r, c.g, c.b, c.a));
    public AnimationTrack Key(float time, bool on) => Key(time, new Vector4(on ? 1 : 0, 0, 0, 0));

    /// <summary>Eases in and out between keys.</summary>
    public AnimationTrack Smooth() { interpolation = AnimInterpolation.Smooth; return this; }
    /// <summary>Holds each key's value until the next key.</summary>
    public AnimationTrack Stepped() { interpolation = AnimInterpolation.Step; return this; }

    /// <summary>The value at a time; before the first key it is the first key, after the last the last.</summary>
    public Vector4 Sample(float t)
    {
        if (_count == 0) return default;
        if (t <= _times[0]) return _values[0];
        if (t >= _times[_count - 1]) return _values[_count - 1];
        int lo = 0, hi = _count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= t) lo = mid; else hi = mid;
        }
        if (interpolation == AnimInterpolation.Step) return _values[lo];
        float u = (t - _times[lo]) / (_times[hi] - _times[lo]);
        if (interpolation == AnimInterpolation.Smooth) u = u * u * (3f - 2f * u);
        return Vector4.Lerp(_values[lo], _values[hi], u);
    }
}

/// <summary>A call to a handler by name at a key time of a clip, with no argument or one int or string.</summary>
public readonly struct AnimationEvent
{
    public readonly float time;
    public readonly string handler;
    public readonly AnimationEventArg argKind;
    public readonly int intArg;
    public readonly string? stringArg;

    public AnimationEvent(float time, string handler, AnimationEventArg kind = AnimationEventArg.None, int intArg = 0, string? stringArg = null)
    {
        this.time = time;
        this.handler = handler;
        argKind = kind;
        this.intArg = intArg;
        this.stringArg = stringArg;
    }

    public override string ToString() => argKind switch
    {
        AnimationEventArg.Int => $"{handler}({intArg}) at {time:0.###} s",
        AnimationEventArg.String => $"{handler}(\"{stringArg}\") at {time:0.###} s",
        _ => $"{handler}() at {time:0.###} s",
    };
}

public enum AnimationEventArg { None, Int, String }

/// <summary>
/// A keyframed animation: tracks of properties on objects below the animator's object, and events that call a
/// handler by name on the behaviours of the animator's object. Clips are data: several animators may share one.
/// </summary>
public sealed class AnimationClip
{
    public readonly string name;
    private float _length = -1;
    public bool loop;
    public readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length = -1, bool loop = false)
    {
        this.name = name;
        _length = length;
        this.loop = loop;
    }

    /// <summary>Length in seconds: as given, else the time of the last key or event.</summary>
    public float length
    {
        get
        {
            if (_length > 0) return _length;
            float l = 0;
            foreach (var t in tracks) l = MathF.Max(l, t.lastKeyTime);
            foreach (var e in _events) l = MathF.Max(l, e.time);
            return l;
        }
        set => _length = value;
    }

    /// <summary>Events in time order (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>The track of a property on the object at <paramref name="path"/> (child names joined by '/'; "" is the animator's object).</summary>
    public AnimationTrack Track(string path, AnimProperty property)
    {
        foreach (var t in tracks) if (t.path == path && t.property == property) return t;
        var track = new AnimationTrack(path, property);
        tracks.Add(track);
        return track;
    }

    public AnimationClip Event(float time, string handler) => AddEvent(new AnimationEvent(time, handler));
    public AnimationClip Event(float time, string handler, int arg) => AddEvent(new AnimationEvent(time, handler, AnimationEventArg.Int, arg));
    public AnimationClip Event(float time, string handler, string arg) => AddEvent(new AnimationEvent(time, handler, AnimationEventArg.String, 0, arg));

    private AnimationClip AddEvent(AnimationEvent e)
    {
        if (e.time < 0) throw new ArgumentOutOfRangeException(nameof(e), $"event '{e.handler}' of clip '{name}' is at a negative time");
        if (string.IsNullOrWhiteSpace(e.handler)) throw new ArgumentException($"an event of clip '{name}' has no handler name");
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time) i--;
        _events.Insert(i, e);
        return this;
    }

    public override string ToString() => $"AnimationClip({name}, {length:0.##} s{(loop ? ", loop" : "")})";
}
