using System.Collections;

namespace HeavyHaul.Platform;

/// <summary>
/// A game behaviour: the unit of game code. The engine calls its hooks in the frame order written in
/// <see cref="Engine.Step"/>. Override only the hooks you need; the engine dispatches per-frame hooks only
/// to behaviours that override them.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool enableFired;
    internal bool started;
    internal readonly HookSet hooks;

    protected Behaviour() => hooks = HookSet.For(GetType());

    /// <summary>Enabling or disabling fires OnEnable/OnDisable when the object is active; timed sequences keep running.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAttached || !awoken) return;
            var eng = Engine.Current;
            if (value) eng.FireEnable(this);
            else eng.FireDisable(this, stopCoroutines: false);
        }
    }

    public bool isActiveAndEnabled => enableFired && !destroyed;

    // ---- lifecycle hooks ----
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnPointerDown(PointerEventData e) { }
    public virtual void OnPointerUp(PointerEventData e) { }
    public virtual void OnDrag(PointerEventData e) { }

    // ---- delayed calls and timed sequences ----

    /// <summary>Calls the named method of this behaviour after <paramref name="seconds"/> of scaled time.
    /// The name is resolved once per class and cached; a missing name throws, naming class and method.
    /// Nothing cancels a delayed call; it is dropped only if the behaviour is destroyed.</summary>
    public void Invoke(string methodName, float seconds)
        => Engine.Current.ScheduleInvoke(this, MethodCache.Resolve(GetType(), methodName), seconds, 0f);

    public void InvokeRepeating(string methodName, float seconds, float repeat)
        => Engine.Current.ScheduleInvoke(this, MethodCache.Resolve(GetType(), methodName), seconds, repeat);

    public bool IsInvoking(string methodName) => Engine.Current.IsInvoking(this, methodName);

    /// <summary>Starts a timed sequence; it runs to its first wait at once.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => Engine.Current.StartCoroutine(this, routine);

    public void StopCoroutine(Coroutine? c) { if (c is not null) Engine.Current.StopCoroutine(c); }
    public void StopAllCoroutines() => Engine.Current.StopCoroutines(this);

    /// <summary>Sends a message by method name to this behaviour (no argument).</summary>
    public void SendMessage(string methodName) => MethodCache.Resolve(GetType(), methodName)(this);
}

/// <summary>Which per-frame hooks a behaviour class overrides, found once per class.</summary>
internal sealed class HookSet
{
    public bool update, fixedUpdate, lateUpdate, trigger, collision;
    private static readonly Dictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new HookSet
            {
                update = Overrides(t, nameof(Behaviour.Update)),
                fixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
                lateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
                trigger = Overrides(t, nameof(Behaviour.OnTriggerEnter)) || Overrides(t, nameof(Behaviour.OnTriggerStay)) || Overrides(t, nameof(Behaviour.OnTriggerExit)),
                collision = Overrides(t, nameof(Behaviour.OnCollisionEnter)) || Overrides(t, nameof(Behaviour.OnCollisionStay)) || Overrides(t, nameof(Behaviour.OnCollisionExit)),
            };
            Cache[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        const System.Reflection.BindingFlags F = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var m = t.GetMethods(F).FirstOrDefault(x => x.Name == method && x.GetBaseDefinition().DeclaringType == typeof(Behaviour));
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// Methods found by name (for delayed calls, buttons and animation events), resolved once per class.
/// </summary>
public static class MethodCache
{
    private static readonly Dictionary<(Type, string), Action<object>> NoArg = new();
    private static readonly Dictionary<(Type, string, Type), Action<object, object?>> OneArg = new();

    private const System.Reflection.BindingFlags Flags =
        System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.FlattenHierarchy;

    /// <summary>A call to the named method without arguments; throws MissingMethodException naming class and method.</summary>
    public static Action<object> Resolve(Type type, string methodName)
    {
        lock (NoArg)
        {
            if (NoArg.TryGetValue((type, methodName), out var a)) return a;
            var m = FindMethod(type, methodName, 0)
                ?? throw new MissingMethodException($"{type.Name} has no method '{methodName}' without arguments (delayed call or binding by name)");
            a = Call(m);
            NoArg[(type, methodName)] = a;
            return a;
        }
    }

    // A delegate straight to the method (no code is generated for it: a level's load resolved some sixty names,
    // and compiling a small program for each cost the first frame about 100 ms). Classes share one instantiation
    // of the helpers below, so the runtime compiles them once.
    private static Action<object> Call(System.Reflection.MethodInfo m)
    {
        var owner = m.DeclaringType!;
        bool sequence = m.ReturnType == typeof(IEnumerator);
        if (!owner.IsValueType && (sequence || m.ReturnType == typeof(void)))
        {
            var helper = typeof(MethodCache).GetMethod(sequence ? nameof(OpenSequence) : nameof(Open), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
            return (Action<object>)helper.MakeGenericMethod(owner).Invoke(null, new object[] { m })!;
        }
        // a method that returns something else: called through reflection, its exceptions as they are
        return o => m.Invoke(o, System.Reflection.BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    private static Action<object> Open<T>(System.Reflection.MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return o => call((T)o);
    }

    // a timed sequence reached by name: started on the behaviour
    private static Action<object> OpenSequence<T>(System.Reflection.MethodInfo m) where T : class
    {
        var sequence = m.CreateDelegate<Func<T, IEnumerator>>();
        return o => ((Behaviour)o).StartCoroutine(sequence((T)o));
    }

    /// <summary>A call to the named method with one argument of the given type (int, float, string or bool).</summary>
    public static Action<object, object?> Resolve(Type type, string methodName, Type argType)
    {
        lock (OneArg)
        {
            if (OneArg.TryGetValue((type, methodName, argType), out var a)) return a;
            var m = type.GetMethods(Flags).FirstOrDefault(x => x.Name == methodName && x.GetParameters().Length == 1
                        && (x.GetParameters()[0].ParameterType == argType || x.GetParameters()[0].ParameterType.IsEnum && argType == typeof(int)))
                ?? throw new MissingMethodException($"{type.Name} has no method '{methodName}({argType.Name})' (binding by name)");
            var pt = m.GetParameters()[0].ParameterType;
            a = (o, arg) => m.Invoke(o, new[] { pt.IsEnum ? Enum.ToObject(pt, arg!) : arg });
            OneArg[(type, methodName, argType)] = a;
            return a;
        }
    }

    public static bool Has(Type type, string methodName) => FindMethod(type, methodName, 0) is not null;

    private static System.Reflection.MethodInfo? FindMethod(Type type, string name, int args)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethods(Flags | System.Reflection.BindingFlags.DeclaredOnly).FirstOrDefault(x => x.Name == name && x.GetParameters().Length == args);
            if (m is not null) return m;
        }
        return null;
    }
}
