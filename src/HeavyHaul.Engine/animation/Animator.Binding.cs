/*
 * Turns the names in each state's clip into transforms, components and delegates ahead of
 * playback, so a frame only walks arrays. Bind builds one Binding per state through ResolveTrack
 * and ResolveEvent, then records the first value of every animated property with Capture. Advance
 * picks the current state's Binding, writes sampled values with Apply and fires events through the
 * stored delegates; Rebind writes the captured values back. AddState clears _bound, so the next
 * Advance or Rebind binds again. A track or event added to a clip after binding has no effect
 * until another bind.
 */
using System.Numerics;

namespace HeavyHaul.Platform;

// The animator: binding its clips to the objects they animate and the handlers their events call.
public sealed partial class Animator
{
    // binding
    private bool _bound;
    /// <summary>
    /// True from the start of Bind until its last line, so an exception anywhere in between leaves
    /// it set. Advance then returns before transitions, pose and events, until a later bind
    /// succeeds.
    /// </summary>
    private bool _bindFailed;
    private Binding[] _bindings = Array.Empty<Binding>();
    /// <summary>
    /// Holds one entry per transform and property, and is never cleared. A property that only a
    /// later-added state animates is captured at the bind that follows, while older entries keep
    /// their values.
    /// </summary>
    private readonly List<PoseValue> _firstPose = new();
    private IAnimatorIKHandler[] _ikHandlers = Array.Empty<IAnimatorIKHandler>();

    private sealed class Binding
    {
        public required AnimatorState state;
        public TrackTarget[] tracks = Array.Empty<TrackTarget>();
        public EventTarget[] events = Array.Empty<EventTarget>();
    }

    private struct TrackTarget
    {
        public AnimationTrack track;
        public Transform transform;
        public Graphic? graphic;
        public MeshRenderer? renderer;
        public Image? image;
        public RectTransform? rect;
    }

    /// <summary>
    /// The delegate arrays run parallel to receivers: index i of either belongs to receivers[i].
    /// Exactly one of calls and argCalls is non-null, and Call chooses between them by testing
    /// calls.
    /// </summary>
    private struct EventTarget
    {
        public AnimationEvent ev;
        public Behaviour[] receivers;
        public Action<object>[]? calls;
        public Action<object, object?>[]? argCalls;
        public object? arg;
    }

    private struct PoseValue
    {
        public TrackTarget target;
        public Vector4 value;
        /// <summary>
        /// The local rotation as a quaternion. Rebind restores LocalRotation from this instead of
        /// from the Euler angles in value, so no angle conversion can alter it.
        /// </summary>
        public Quaternion rotation;
    }

    // ------------------------------------------------------------------ binding

    /// <summary>
    /// Finds the objects the clips animate and the handlers their events call. Runs when the animator's object
    /// wakes and again after states are added; call it from content checks to fail hard. Throws naming the
    /// object, clip and missing path or handler.
    /// </summary>
    public void Bind()
    {
        _bindFailed = true;
        var receivers = new List<Behaviour>();
        var ik = new List<IAnimatorIKHandler>();
        foreach (var c in gameObject.Components)
        {
            // The animator skips itself, so its own public methods can't serve as event handlers.
            if (c.destroyed || c == this) continue;
            if (c is Behaviour b) receivers.Add(b);
            if (c is IAnimatorIKHandler h) ik.Add(h);
        }

        var bindings = new Binding[_states.Count];
        for (int si = 0; si < _states.Count; si++)
        {
            var st = _states[si];
            var b = new Binding { state = st };
            bindings[si] = b;
            var clip = st.clip;
            // A state without a clip keeps its empty track and event arrays; Advance only checks
            // it for exit transitions.
            if (clip is null) continue;

            b.tracks = new TrackTarget[clip.tracks.Count];
            for (int ti = 0; ti < clip.tracks.Count; ti++) b.tracks[ti] = ResolveTrack(clip, clip.tracks[ti]);

            b.events = new EventTarget[clip.events.Count];
            for (int ei = 0; ei < clip.events.Count; ei++) b.events[ei] = ResolveEvent(clip, clip.events[ei], receivers);
        }

        // Stored only after every state has resolved, so a failure halfway never leaves a partly
        // filled array in the field.
        _bindings = bindings;
        _ikHandlers = ik.ToArray();
        // the first pose: what every animated property holds now (kept from the first bind on)
        foreach (var b in bindings)
            foreach (var t in b.tracks)
                if (!HasFirstPose(t)) _firstPose.Add(Capture(t));
        _bound = true;
        _bindFailed = false;
    }

    /// <summary>
    /// Used by Awake, Advance and Rebind, where a content mistake should be logged and not thrown
    /// into the game loop. Callers that want the exception use Bind.
    /// </summary>
    private void TryBind()
    {
        try { Bind(); }
        catch (Exception e)
        {
            // The two exception types that ResolveTrack and ResolveEvent throw already name the
            // object and clip, so their message is enough. Anything else is logged whole, with its
            // stack trace.
            Debug.LogError(e is InvalidOperationException or MissingMethodException ? e.Message : $"Animator on '{name}': {e}");
            _bound = true; // do not retry every frame; the animator stays still
        }
    }

    private TrackTarget ResolveTrack(AnimationClip clip, AnimationTrack track)
    {
        var tr = track.path.Length == 0 ? transform : transform.Find(track.path);
        if (tr is null)
            throw new InvalidOperationException($"Animator on '{name}': clip '{clip.name}' animates '{track.path}', which is not below '{name}'");
        var go = tr.gameObject;
        var t = new TrackTarget { track = track, transform = tr };
        // Position, rotation, scale and Active need only the transform, so they have no case below
        // and this stays null.
        string? missing = null;
        switch (track.property)
        {
            case AnimProperty.Color:
            case AnimProperty.Alpha:
                t.graphic = go.GetComponent<Graphic>();
                // A graphic wins over a mesh renderer on the same object, so at most one of the
                // two is set.
                t.renderer = t.graphic is null ? go.GetComponent<MeshRenderer>() : null;
                if (t.graphic is null && t.renderer is null) missing = "a UI graphic or a mesh renderer";
                break;
            case AnimProperty.FillAmount:
                t.image = go.GetComponent<Image>();
                if (t.image is null) missing = "a UI image";
                break;
            case AnimProperty.AnchoredPosition:
            case AnimProperty.SizeDelta:
                t.rect = go.GetComponent<RectTransform>();
                if (t.rect is null) missing = "a RectTransform";
                break;
        }
        if (missing is not null)
            throw new InvalidOperationException($"Animator on '{name}': clip '{clip.name}' animates {track.property} of '{go.name}', which has no {missing}");
        return t;
    }

    private EventTarget ResolveEvent(AnimationClip clip, AnimationEvent ev, List<Behaviour> receivers)
    {
        var found = new List<Behaviour>();
        var calls = new List<Action<object>>();
        var argCalls = new List<Action<object, object?>>();
        foreach (var r in receivers)
        {
            var type = r.GetType();
            if (ev.argKind == AnimationEventArg.None)
            {
                if (!MethodCache.Has(type, ev.handler)) continue;
                calls.Add(MethodCache.Resolve(type, ev.handler));
                found.Add(r);
            }
            else
            {
                try
                {
                    // With an argument there is no prior Has check: the MissingMethodException
                    // caught below is how a behaviour without a matching method gets skipped.
                    argCalls.Add(MethodCache.Resolve(type, ev.handler, ev.argKind == AnimationEventArg.Int ? typeof(int) : typeof(string)));
                    found.Add(r);
                }
                catch (MissingMethodException) { }
            }
        }
        // One matching behaviour is enough; those lacking the method are left out without a
        // message.
        if (found.Count == 0)
        {
            var classes = receivers.Count == 0 ? "none" : string.Join(", ", receivers.Select(x => x.GetType().Name).Distinct());
            string sig = ev.argKind switch { AnimationEventArg.Int => "(int)", AnimationEventArg.String => "(string)", _ => "()" };
            throw new MissingMethodException(
                $"Animator on '{name}': clip '{clip.name}' calls '{ev.handler}{sig}' at {ev.time:0.###} s, but no behaviour on '{name}' has it (behaviours: {classes})");
        }
        // An int argument is boxed once here, and each firing reuses that object.
        return new EventTarget
        {
            ev = ev,
            receivers = found.ToArray(),
            calls = ev.argKind == AnimationEventArg.None ? calls.ToArray() : null,
            argCalls = ev.argKind == AnimationEventArg.None ? null : argCalls.ToArray(),
            arg = ev.argKind switch { AnimationEventArg.Int => ev.intArg, AnimationEventArg.String => ev.stringArg, _ => null },
        };
    }

    /// <summary>
    /// Compares transform and property, not the track, so two clips moving the same object share
    /// the entry captured first.
    /// </summary>
    private bool HasFirstPose(in TrackTarget t)
    {
        foreach (var p in _firstPose)
            if (p.target.transform == t.transform && p.target.track.property == t.track.property) return true;
        return false;
    }

    /// <summary>
    /// Packs the value in the component layout the track keys use, such as alpha in X or Active as
    /// 1 or 0, so that Apply can write it back. The component fields are non-null here because
    /// ResolveTrack threw otherwise.
    /// </summary>
    private static PoseValue Capture(in TrackTarget t)
    {
        var tr = t.transform;
        var v = t.track.property switch
        {
            AnimProperty.LocalPosition => new Vector4(tr.localPosition, 0),
            AnimProperty.LocalRotation => new Vector4(tr.localEulerAngles, 0),
            AnimProperty.LocalScale => new Vector4(tr.localScale, 0),
            AnimProperty.Active => new Vector4(tr.gameObject.activeSelf ? 1 : 0, 0, 0, 0),
            AnimProperty.Color => ColorOf(t) is var c ? new Vector4(c.r, c.g, c.b, c.a) : default,
            AnimProperty.Alpha => new Vector4(ColorOf(t).a, 0, 0, 0),
            AnimProperty.FillAmount => new Vector4(t.image!.fillAmount, 0, 0, 0),
            AnimProperty.AnchoredPosition => new Vector4(t.rect!.anchoredPosition, 0, 0),
            AnimProperty.SizeDelta => new Vector4(t.rect!.sizeDelta, 0, 0),
            _ => default,
        };
        return new PoseValue { target = t, value = v, rotation = tr.localRotation };
    }

    private static Color ColorOf(in TrackTarget t) => t.graphic?.color ?? t.renderer?.color ?? Color.white;

    private static void Apply(in TrackTarget t, Vector4 v)
    {
        var tr = t.transform;
        // An object destroyed after binding is skipped, and the remaining tracks still play.
        if (!EngineObject.IsAlive(tr)) return;
        switch (t.track.property)
        {
            case AnimProperty.LocalPosition:
            {
                var p = new Vector3(v.X, v.Y, v.Z);
                // Assigned only on a change, so a held pose does not run the setter each frame.
                if (tr.localPosition != p) tr.localPosition = p;
                break;
            }
            case AnimProperty.LocalRotation:
            {
                // Angles were blended one by one before this conversion: linear keys of 0 and 270
                // degrees give 135 halfway, not the short way round through -45.
                var q = Mathf.Euler(v.X, v.Y, v.Z);
                if (tr.localRotation != q) tr.localRotation = q;
                break;
            }
            case AnimProperty.LocalScale:
            {
                var s = new Vector3(v.X, v.Y, v.Z);
                if (tr.localScale != s) tr.localScale = s;
                break;
            }
            case AnimProperty.Active:
                // Active tracks step by default, giving 0 or 1. If one is set to blend, keys of 0
                // at 0 s and 1 at 2 s switch the object on at 1 s.
                tr.gameObject.SetActive(v.X >= 0.5f);
                break;
            case AnimProperty.Color:
            {
                var c = new Color(v.X, v.Y, v.Z, v.W);
                if (t.graphic is not null) t.graphic.color = c;
                else if (t.renderer is not null) t.renderer.color = c;
                break;
            }
            case AnimProperty.Alpha:
                // Keeps the current red, green and blue. Tracks apply in list order, so a Color
                // track on the same object placed after this one overwrites the alpha.
                if (t.graphic is not null) t.graphic.color = t.graphic.color.WithAlpha(v.X);
                else if (t.renderer is not null) t.renderer.color = t.renderer.color.WithAlpha(v.X);
                break;
            case AnimProperty.FillAmount:
                t.image!.fillAmount = v.X;
                break;
            case AnimProperty.AnchoredPosition:
                t.rect!.anchoredPosition = new Vector2(v.X, v.Y);
                break;
            case AnimProperty.SizeDelta:
                t.rect!.sizeDelta = new Vector2(v.X, v.Y);
                break;
        }
    }
}
