using System.Collections;
using System.Diagnostics;

namespace HeavyHaul.Platform;

/// <summary>
/// A subsystem that the engine calls at fixed points of the frame (physics, UI, animation, audio, saving).
/// </summary>
public interface IEngineSystem
{
    /// <summary>Start of the frame: poll devices.</summary>
    void BeginFrame() { }
    /// <summary>One physics step, after the behaviours' FixedUpdate.</summary>
    void FixedStep(float dt) { }
    /// <summary>Pointer and keyboard events for the UI, before Update.</summary>
    void ProcessUiInput() { }
    /// <summary>After Update, delayed calls and timed sequences: animators, audio.</summary>
    void AfterUpdate(float dt) { }
    /// <summary>End of the frame, after late update and structural changes: persistence.</summary>
    void EndFrame() { }
    /// <summary>A scene was unloaded (its objects destroyed).</summary>
    void SceneUnloaded(Scene scene) { }
}

public sealed class EngineOptions
{
    /// <summary>Scene build steps run per frame at most; 0 means by time budget.</summary>
    public int loadStepsPerFrame;
    public double loadBudgetMs = 12;
    public int maxPhysicsStepsPerFrame = 8;
    public float maxDeltaTime = 0.1f;
}

/// <summary>
/// Owns the scenes, the behaviours and the frame loop. There is one engine per process (tests run one at a time).
///
/// Frame order (kept by <see cref="Step"/>):
///  1. time advances (scaled and real), frame count
///  2. systems: BeginFrame (input devices polled)
///  3. scene loading work within the budget; a finished load swaps scenes here
///  4. pending Start calls
///  5. physics steps from the scaled-time accumulator (0.02 s each, none at time scale 0, capped per frame):
///     behaviours' FixedUpdate → systems' FixedStep (bodies, contacts, triggers) → sequences waiting for the step
///  6. UI input (pointer down/up/drag, clicks)
///  7. pending Start calls, then Update
///  8. delayed calls due, then timed sequences whose wait is over
///  9. systems: AfterUpdate (animators and their events, audio)
/// 10. LateUpdate
/// 11. sequences waiting for the end of the frame; destroys requested this frame are applied
/// 12. systems: EndFrame (preferences written if changed)
/// The host draws after Step returns.
/// </summary>
public sealed partial class Engine
{
    private static Engine? _current;
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is running (create one with Engine.Create)");
    public static bool HasCurrent => _current is not null;

    public readonly EngineOptions options;
    internal Scene activeScene;
    internal readonly Scene persistentScene = new("DontDestroyOnLoad", -1, true);
    /// <summary>Cameras whose objects are live (see <see cref="CameraRegistry"/>).</summary>
    internal readonly List<Camera> liveCameras = new();
    private readonly List<IEngineSystem> _systems = new();

    private readonly List<Behaviour> _update = new();
    private readonly List<Behaviour> _fixed = new();
    private readonly List<Behaviour> _late = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Coroutine> _coroutines = new();
    private readonly List<Invocation> _invokes = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, double at)> _timedDestroys = new();
    private readonly List<Component> _constructionPending = new();
    private int _constructionDepth;
    private float _accumulator;
    private bool _dirtyLists;

    private LoadJob? _load;
    private readonly Stopwatch _loadWatch = new();

    private Engine(EngineOptions options)
    {
        this.options = options;
        activeScene = new Scene("Empty", -1, true);
    }

    /// <summary>Replaces the running engine with a fresh one (time reset, no scenes, no objects).</summary>
    public static Engine Create(EngineOptions? options = null)
    {
        Time.Reset();
        SceneManager.ClearEvents();
        _current = new Engine(options ?? new EngineOptions());
        return _current;
    }

    public void AddSystem(IEngineSystem s) => _systems.Add(s);
    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The scene new objects go into: the loading scene while a build step runs, else the active scene.</summary>
    internal Scene TargetScene => _buildScene ?? activeScene;
    private Scene? _buildScene;

    public Scene ActiveScene => activeScene;
    public bool IsLoading => _load is not null;

    // ------------------------------------------------------------------ frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds, in the order documented on the class.</summary>
    public void Step(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        if (realDelta > options.maxDeltaTime) realDelta = options.maxDeltaTime;
        Time.unscaledDeltaTime = realDelta;
        Time.unscaledTimeD += realDelta;
        Time.frameDelta = realDelta * Time.timeScale;
        Time.timeD += Time.frameDelta;
        Time.time = (float)Time.timeD;
        Time.frameCount++;

        for (int i = 0; i < _systems.Count; i++) _systems[i].BeginFrame();

        if (_load is not null) RunLoad();

        RunStarts();

        // physics steps follow scaled time
        _accumulator += Time.frameDelta;
        int steps = 0;
        while (_accumulator >= Time.fixedDeltaTime - 1e-6f)
        {
            _accumulator -= Time.fixedDeltaTime;
            if (++steps > options.maxPhysicsStepsPerFrame) { _accumulator = 0; break; }
            FixedStep();
        }

        for (int i = 0; i < _systems.Count; i++) _systems[i].ProcessUiInput();

        RunStarts();
        for (int i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (b.started && b.enableFired && !b.destroyed) Safe(b, static x => x.Update());
        }

        long probeAt = allocProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        RunInvokes();
        RunCoroutines(Coroutine.Wait.Frame);
        if (allocProbe is not null) Probed(typeof(Coroutine), probeAt);

        for (int i = 0; i < _systems.Count; i++)
        {
            long before = allocProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            _systems[i].AfterUpdate(Time.frameDelta);
            if (allocProbe is not null) Probed(_systems[i].GetType(), before);
        }

        for (int i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (b.started && b.enableFired && !b.destroyed) Safe(b, static x => x.LateUpdate());
        }

        RunCoroutines(Coroutine.Wait.EndOfFrame);
        ApplyDestroys();

        for (int i = 0; i < _systems.Count; i++) _systems[i].EndFrame();
    }

    private void FixedStep()
    {
        Time.inFixedStep = true;
        Time.fixedTime += Time.fixedDeltaTime;
        try
        {
            for (int i = 0; i < _fixed.Count; i++)
            {
                var b = _fixed[i];
                if (b.started && b.enableFired && !b.destroyed) Safe(b, static x => x.FixedUpdate());
            }
            for (int i = 0; i < _systems.Count; i++)
            {
                long before = allocProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
                _systems[i].FixedStep(Time.fixedDeltaTime);
                if (allocProbe is not null) Probed(_systems[i].GetType(), before);
            }
            RunCoroutines(Coroutine.Wait.Fixed);
        }
        finally { Time.inFixedStep = false; }
    }

    /// <summary>When set (by the benchmark), the bytes each behaviour type allocates in its hooks are added up here.</summary>
    internal static Dictionary<Type, long>? allocProbe;
    /// <summary>With <see cref="allocProbe"/>: bytes by named part of a system's work.</summary>
    internal static readonly Dictionary<string, long> allocParts = new();

    internal static void Probed(Type what, long before)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0 && allocProbe is { } probe) probe[what] = probe.GetValueOrDefault(what) + bytes;
    }

    /// <summary>Calls a hook; an exception in one behaviour is logged and does not stop the frame.</summary>
    internal static void Safe(Behaviour b, Action<Behaviour> hook)
    {
        long before = allocProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        try { hook(b); }
        catch (Exception e) { Debug.LogError($"{b.GetType().Name} on '{b.name}': {e}"); }
        if (allocProbe is { } probe)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) probe[b.GetType()] = probe.GetValueOrDefault(b.GetType()) + bytes;
        }
    }

    private readonly List<Behaviour> _startBatch = new();

    private void RunStarts()
    {
        for (int guard = 0; _pendingStart.Count > 0 && guard < 64; guard++)
        {
            // Start may create new objects; those start in the next round. The round's list is kept from frame to
            // frame: behaviours of objects hidden from the start (a HUD a level never shows) wait here every frame.
            var batch = _startBatch;
            batch.Clear();
            batch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b.started || b.destroyed || !b.enableFired) { if (!b.started && !b.destroyed) _pendingStart.Add(b); continue; }
                b.started = true;
                Safe(b, static x => x.Start());
            }
            // behaviours that were not live stay pending without blocking the loop
            if (batch.Count == _pendingStart.Count) break;
        }
    }

    // ------------------------------------------------------------------ lifecycle

    internal bool IsDeferred(Scene? scene) => _constructionDepth > 0 || scene is null || !scene.isLoaded;

    internal void BeginConstruction() => _constructionDepth++;

    internal void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        _constructionDepth = 0;
        if (_constructionPending.Count == 0) return;
        var list = _constructionPending.ToArray();
        _constructionPending.Clear();
        foreach (var c in list)
        {
            if (c.destroyed) continue;
            var go = c.gameObject;
            if (go.scene is not null && !go.scene.isLoaded) { go.scene.pending.Add(c); continue; }
            if (go.activeInHierarchy) OnComponentActivated(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        UiSystem.PartChanged(c);
        if (c is Behaviour b)
        {
            if (b.hooks.update) _update.Add(b);
            if (b.hooks.fixedUpdate) _fixed.Add(b);
            if (b.hooks.lateUpdate) _late.Add(b);
        }
        var go = c.gameObject;
        if (_constructionDepth > 0) { _constructionPending.Add(c); return; }
        if (go.scene is not null && !go.scene.isLoaded) { go.scene.pending.Add(c); return; }
        if (go.activeInHierarchy) OnComponentActivated(c);
    }

    /// <summary>The component's object became active in the hierarchy (or the component was added to a live one).</summary>
    internal void OnComponentActivated(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (!b.awoken)
            {
                b.awoken = true;
                Safe(b, static x => x.Awake());
                if (!b.gameObject.activeInHierarchy || b.destroyed) return;
            }
            if (b.enabled) FireEnable(b);
        }
        else
        {
            c.OnLive();
        }
    }

    internal void OnComponentDeactivated(Component c)
    {
        if (c is Behaviour b) FireDisable(b, stopCoroutines: true);
        else c.OnUnlive();
    }

    internal void FireEnable(Behaviour b)
    {
        if (b.enableFired || b.destroyed || !b.gameObject.activeInHierarchy || IsDeferred(b.gameObject.scene)) return;
        b.enableFired = true;
        Safe(b, static x => x.OnEnable());
        if (!b.started) _pendingStart.Add(b);
    }

    internal void FireDisable(Behaviour b, bool stopCoroutines)
    {
        if (stopCoroutines) StopCoroutines(b);
        if (!b.enableFired) return;
        b.enableFired = false;
        Safe(b, static x => x.OnDisable());
    }

    // ------------------------------------------------------------------ destroy

    internal void QueueDestroy(EngineObject o) => _destroyQueue.Add(o);
    internal void QueueTimedDestroy(EngineObject o, float seconds) => _timedDestroys.Add((o, Time.timeD + seconds));

    private void ApplyDestroys()
    {
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].at <= Time.timeD + 1e-9)
            {
                var o = _timedDestroys[i].obj;
                _timedDestroys.RemoveAt(i);
                EngineObject.Destroy(o);
            }
        }
        if (_destroyQueue.Count == 0) { if (_dirtyLists) CompactLists(); return; }
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        CompactLists();
    }

    /// <summary>Removes an object or component immediately, with OnDisable and OnDestroy.</summary>
    internal void DestroyNow(EngineObject o)
    {
        if (o.destroyed) return;
        if (o is Component part) UiSystem.PartChanged(part);
        else if (o is GameObject obj) UiSystem.TreeChanged(obj);
        switch (o)
        {
            case GameObject go:
                // children first, like a tree being taken down from the leaves
                for (int i = go.transform.children.Count - 1; i >= 0; i--) DestroyNow(go.transform.children[i].gameObject);
                for (int i = go.components.Count - 1; i >= 0; i--) DestroyComponent(go.components[i]);
                go.destroyed = true;
                var p = go.transform.parent;
                if (p is not null) p.children.Remove(go.transform);
                else go.scene?.roots.Remove(go);
                break;
            case Transform t:
                DestroyNow(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.components.Remove(c);
                break;
        }
        _dirtyLists = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            FireDisable(b, stopCoroutines: true);
            if (b.awoken) Safe(b, static x => x.OnDestroy());
        }
        else
        {
            if (c.gameObject.activeInHierarchy) c.OnUnlive();
            c.OnRemoved();
        }
        c.destroyed = true;
    }

    private void CompactLists()
    {
        _update.RemoveAll(static b => b.destroyed);
        _fixed.RemoveAll(static b => b.destroyed);
        _late.RemoveAll(static b => b.destroyed);
        _invokes.RemoveAll(static i => i.dead || i.target.destroyed);
        _dirtyLists = false;
    }
}
