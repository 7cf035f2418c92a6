using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>A state of an animator: a clip played at a speed, or driven by a float parameter.</summary>
public sealed class AnimatorState
{
    public readonly string name;
    /// <summary>The clip played in this state (null: an empty state that animates nothing).</summary>
    public AnimationClip? clip;
    public float speed = 1f;
    /// <summary>When set, the state does not run on its own: its normalized time is this float parameter (0..1).</summary>
    public string? timeParameter;
    /// <summary>When set, the state's speed is multiplied by this float parameter.</summary>
    public string? speedParameter;

    public AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public override string ToString() => $"AnimatorState({name})";
}

/// <summary>
/// A move from one state (or from any state when <see cref="from"/> is null) to another. It fires when its
/// trigger is set (the trigger is used up), or when its bool parameter has the given value, or - for an exit
/// transition - when the state's clip has played to its end.
/// </summary>
public sealed class AnimatorTransition
{
    public string? from;
    public string to = "";
    public string? trigger;
    public string? boolName;
    public bool boolValue;
    public bool onClipEnd;
}

public enum AvatarIKGoal { LeftHand, RightHand, LeftFoot, RightFoot }

/// <summary>Behaviours on an animator's object that place limbs each frame after the pose is sampled.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(Animator animator);
}

/// <summary>
/// Plays animation clips as states with triggers, floats and bools. While enabled on an active object it
/// advances every frame after Update (scaled time unless <see cref="unscaledTime"/>), writes its current clip's
/// pose and fires the clip's events when the clip time passes their key time - once each, also when one frame
/// jumps over several. Disabled, it holds the pose it last wrote. <see cref="Rebind"/> puts back the first pose
/// (the values the animated properties had when the animator was bound) and restarts the default state.
/// When its object is hidden and shown again, it restarts from the default state (unless
/// <see cref="keepStateOnDisable"/>).
///
/// Event handlers are public methods of the behaviours on the animator's own object, found by name when the
/// animator is bound (when its object wakes): a name no behaviour has fails there, naming the object, the clip,
/// the handler and the behaviour classes that were searched. Every behaviour that has the method is called.
/// </summary>
public sealed partial class Animator : Behaviour
{
    public float speed = 1f;
    public bool unscaledTime;
    public bool keepStateOnDisable;

    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private string? _defaultState;

    private AnimatorState? _current;
    private double _time;
    private bool _inclusiveStart = true;
    private int _stateVersion;
    private bool _resetOnShow;

    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly HashSet<string> _triggers = new();
    private HashSet<string>? _warnedTriggers;

    internal bool isLive;
    internal bool inList;

    // ------------------------------------------------------------------ set-up

    /// <summary>Adds a state; the first state added is the default one unless another is named.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, bool isDefault = false)
    {
        if (FindState(name) is not null) throw new InvalidOperationException($"Animator on '{this.name}' already has a state '{name}'");
        var s = new AnimatorState(name, clip);
        _states.Add(s);
        if (isDefault || _defaultState is null) _defaultState = name;
        _bound = false;
        return s;
    }

    /// <summary>Adds a clip as a state of the clip's name.</summary>
    public AnimatorState AddClip(AnimationClip clip, bool isDefault = false) => AddState(clip.name, clip, isDefault);

    /// <summary>From a state (null or "Any": from any state) to another when the trigger is set.</summary>
    public AnimatorTransition AddTransition(string? from, string trigger, string to)
        => AddTransition(new AnimatorTransition { from = AnyToNull(from), trigger = trigger, to = to });

    /// <summary>From a state (or any) to another while a bool parameter has a value.</summary>
    public AnimatorTransition AddBoolTransition(string? from, string boolName, bool value, string to)
        => AddTransition(new AnimatorTransition { from = AnyToNull(from), boolName = boolName, boolValue = value, to = to });

    /// <summary>From a state to another once the state's clip has played to its end.</summary>
    public AnimatorTransition AddExitTransition(string from, string to)
        => AddTransition(new AnimatorTransition { from = from, to = to, onClipEnd = true });

    public AnimatorTransition AddTransition(AnimatorTransition t)
    {
        if (t.onClipEnd && t.from is null) throw new ArgumentException("a transition at the end of a clip needs a state to start from");
        _transitions.Add(t);
        return t;
    }

    private static string? AnyToNull(string? from) => from is null || from == "Any" ? null : from;

    public string? defaultState
    {
        get => _defaultState;
        set => _defaultState = value;
    }

    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorTransition> transitions => _transitions;

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].name == name) return _states[i];
        return null;
    }

    public bool HasState(string name) => FindState(name) is not null;

    // ------------------------------------------------------------------ lifecycle

    // a clip naming a missing object or handler is reported here, when the object wakes (scene or template load)
    public override void Awake() => TryBind();

    public override void OnEnable()
    {
        if (_resetOnShow)
        {
            _resetOnShow = false;
            RestartDefault();
            _triggers.Clear();
        }
        Engine.Current.GetSystem<AnimationSystem>()?.Register(this);
    }

    public override void OnDisable()
    {
        Engine.Current.GetSystem<AnimationSystem>()?.Unregister(this);
        // hidden with its object (not just switched off): it starts over when shown again
        if (!keepStateOnDisable && !gameObject.activeInHierarchy) _resetOnShow = true;
    }

    public override void OnDestroy() => Engine.Current.GetSystem<AnimationSystem>()?.Unregister(this);

    // ------------------------------------------------------------------ parameters

    public void SetTrigger(string name)
    {
        if (!UsesTrigger(name) && (_warnedTriggers ??= new()).Add(name))
            Debug.LogWarning($"Animator on '{this.name}': no transition uses the trigger '{name}'");
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    private bool UsesTrigger(string name)
    {
        foreach (var t in _transitions) if (t.trigger == name) return true;
        return false;
    }

    // ------------------------------------------------------------------ playback queries and control

    /// <summary>Name of the state playing (the default state before the first frame).</summary>
    public string GetCurrentStateName() => _current?.name ?? _defaultState ?? "";

    public bool IsInState(string name) => GetCurrentStateName() == name;

    /// <summary>Time in the current state as a fraction of its clip's length (above 1 after loops).</summary>
    public float normalizedTime
    {
        get
        {
            float len = _current?.clip?.length ?? 0;
            return len <= 0 ? 1f : (float)(_time / len);
        }
    }

    /// <summary>Seconds played in the current state.</summary>
    public float stateTime => (float)_time;

    /// <summary>True while enabled and live with a clip that has not reached its end (looping clips always play).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!isLive || !isActiveAndEnabled) return false;
            var s = _current ?? (_defaultState is null ? null : FindState(_defaultState));
            if (s?.clip is null) return false;
            return s.clip.loop || s.timeParameter is not null || _time < s.clip.length;
        }
    }

    /// <summary>Jumps to a state, at a fraction of its clip.</summary>
    public void Play(string stateName, float normalized = 0f)
    {
        var s = FindState(stateName);
        if (s is null)
        {
            Debug.LogError($"Animator on '{name}': no state '{stateName}' to play (states: {string.Join(", ", _states.Select(x => x.name))})");
            return;
        }
        Enter(s, normalized * (s.clip?.length ?? 0));
    }

    /// <summary>Puts back the first pose and restarts the default state; triggers are cleared, other parameters kept.</summary>
    public void Rebind()
    {
        if (!_bound) TryBind();
        for (int i = 0; i < _firstPose.Count; i++)
        {
            var p = _firstPose[i];
            if (p.target.track.property == AnimProperty.LocalRotation)
            {
                if (EngineObject.IsAlive(p.target.transform)) p.target.transform.localRotation = p.rotation;
            }
            else Apply(in p.target, p.value);
        }
        _triggers.Clear();
        RestartDefault();
    }

    private void RestartDefault()
    {
        var d = _defaultState is null ? null : FindState(_defaultState);
        _current = null;
        if (d is not null) Enter(d, 0);
        else { _time = 0; _stateVersion++; }
    }

    private void Enter(AnimatorState s, double time)
    {
        _current = s;
        _time = time;
        _inclusiveStart = true;
        _stateVersion++;
    }

    // ------------------------------------------------------------------ IK goals

    private readonly Vector3[] _ikPos = new Vector3[4];
    private readonly Quaternion[] _ikRot = { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity };
    private readonly float[] _ikPosWeight = new float[4];
    private readonly float[] _ikRotWeight = new float[4];

    /// <summary>Where a hand or foot of the figure should reach (world space); figures built in content read these.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 p) => _ikPos[(int)goal] = p;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion r) => _ikRot[(int)goal] = r;
    public void SetIKPositionWeight(AvatarIKGoal goal, float w) => _ikPosWeight[(int)goal] = Mathf.Clamp01(w);
    public void SetIKRotationWeight(AvatarIKGoal goal, float w) => _ikRotWeight[(int)goal] = Mathf.Clamp01(w);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ikPos[(int)goal];
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ikRot[(int)goal];
    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikPosWeight[(int)goal];
    public float GetIKRotationWeight(AvatarIKGoal goal) => _ikRotWeight[(int)goal];

    // ------------------------------------------------------------------ per frame

    /// <summary>Advances by <paramref name="dt"/> seconds: transitions, pose, events. The animation system calls it
    /// each frame; tests may call it directly.</summary>
    public void Advance(float dt)
    {
        if (!_bound) TryBind();
        if (_bindFailed) return;
        if (_current is null)
        {
            var d = _defaultState is null ? null : FindState(_defaultState);
            if (d is null) return;
            Enter(d, 0);
        }

        TakeTransition();
        var st = _current!;
        var binding = BindingOf(st);
        var clip = st.clip;
        double prev = _time;
        bool inclusive = _inclusiveStart;
        _inclusiveStart = false;

        if (st.timeParameter is not null)
        {
            _time = Mathf.Clamp01(GetFloat(st.timeParameter)) * (clip?.length ?? 0);
        }
        else
        {
            float rate = speed * st.speed;
            if (st.speedParameter is not null) rate *= GetFloat(st.speedParameter);
            _time += dt * rate;
            if (_time < 0) _time = 0;
        }

        if (clip is null || binding is null) { ExitAtEnd(st, 0); return; }
        float len = clip.length;
        double reached = _time;
        if (!clip.loop && len > 0 && _time > len) _time = len;

        float sampleAt = clip.loop && len > 0 ? (float)(_time - Math.Floor(_time / len) * len) : (float)_time;
        // a looping clip at exactly a whole number of loops shows its end, not its start
        if (clip.loop && len > 0 && sampleAt == 0 && _time > 0) sampleAt = len;
        var tracks = binding.tracks;
        for (int i = 0; i < tracks.Length; i++) Apply(in tracks[i], tracks[i].track.Sample(sampleAt));

        int version = _stateVersion;
        if (binding.events.Length > 0 && _time > prev || inclusive && binding.events.Length > 0)
            FireEvents(binding, prev, _time, inclusive, clip.loop ? len : 0, version);

        for (int i = 0; i < _ikHandlers.Length; i++)
        {
            try { _ikHandlers[i].OnAnimatorIK(this); }
            catch (Exception e) { Debug.LogError($"IK of '{name}': {e}"); }
        }

        if (version == _stateVersion && !clip.loop && reached >= len) ExitAtEnd(st, reached - len);
    }

    private Binding? BindingOf(AnimatorState s)
    {
        for (int i = 0; i < _bindings.Length; i++) if (_bindings[i].state == s) return _bindings[i];
        return null;
    }

    private void TakeTransition()
    {
        var cur = _current!;
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (t.onClipEnd) continue;
            if (t.from is not null && t.from != cur.name) continue;
            if (t.trigger is null && t.boolName is null) continue;
            if (t.trigger is not null && !_triggers.Contains(t.trigger)) continue;
            if (t.boolName is not null && GetBool(t.boolName) != t.boolValue) continue;
            // a bool transition from any state does not keep restarting the state it leads to
            if (t.trigger is null && t.to == cur.name) continue;
            var target = FindState(t.to);
            if (target is null)
            {
                Debug.LogError($"Animator on '{name}': a transition leads to the missing state '{t.to}'");
                continue;
            }
            if (t.trigger is not null) _triggers.Remove(t.trigger);
            Enter(target, 0);
            return;
        }
    }

    private void ExitAtEnd(AnimatorState st, double overflow)
    {
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (!t.onClipEnd || t.from != st.name) continue;
            if (t.boolName is not null && GetBool(t.boolName) != t.boolValue) continue;
            var target = FindState(t.to);
            if (target is null) continue;
            Enter(target, overflow);
            return;
        }
    }

    private void FireEvents(Binding b, double from, double to, bool inclusive, float loopLength, int version)
    {
        var evs = b.events;
        if (loopLength <= 0)
        {
            for (int i = 0; i < evs.Length; i++)
            {
                double t = evs[i].ev.time;
                if ((t > from || inclusive && t >= from) && t <= to && !Call(in evs[i], version)) return;
            }
            return;
        }
        // a looping clip: every pass over the loop fires its events again (a long frame is capped at a few loops)
        long first = (long)Math.Floor(from / loopLength), last = (long)Math.Floor(to / loopLength);
        if (last - first > 4) first = last - 4;
        for (long n = first; n <= last; n++)
        {
            for (int i = 0; i < evs.Length; i++)
            {
                double t = n * (double)loopLength + evs[i].ev.time;
                if ((t > from || inclusive && t >= from) && t <= to && !Call(in evs[i], version)) return;
            }
        }
    }

    /// <summary>Calls one event's handlers; false when the animator stopped or changed state meanwhile.</summary>
    private bool Call(in EventTarget e, int version)
    {
        for (int i = 0; i < e.receivers.Length; i++)
        {
            var r = e.receivers[i];
            if (r.destroyed) continue;
            try
            {
                if (e.calls is not null) e.calls[i](r);
                else e.argCalls![i](r, e.arg);
            }
            catch (Exception ex)
            {
                var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Debug.LogError($"animation event {e.ev} on '{name}' ({r.GetType().Name}) failed: {inner}");
            }
        }
        return version == _stateVersion && isActiveAndEnabled && !destroyed;
    }
}
