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
public sealed class Engine
{
    private static Engine? _current;
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is running (create one with Engine.Create)");
    public static bool HasCurrent => _current is not null;

    public readonly EngineOptions options;
    internal Scene activeScene;
    internal readonly Scene persistentScene = new("DontDestroyOnLoad", -1, true);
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

    private struct Invocation
    {
        public Behaviour target;
        public Action<object> call;
        public double due;
        public float repeat;
        public string name;
        public bool dead;
    }

    private sealed class LoadJob
    {
        public required AsyncOperation op;
        public required Scene scene;
        public required IEnumerator<float> steps;
        public bool built;
    }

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

    // ------------------------------------------------------------------ delayed calls

    internal void ScheduleInvoke(Behaviour target, Action<object> call, float seconds, float repeat)
    {
        _invokes.Add(new Invocation { target = target, call = call, due = Time.timeD + Math.Max(0, seconds), repeat = repeat, name = "" });
    }

    internal bool IsInvoking(Behaviour target, string name)
    {
        var a = MethodCache.Resolve(target.GetType(), name);
        foreach (var i in _invokes) if (!i.dead && i.target == target && i.call == a) return true;
        return false;
    }

    private void RunInvokes()
    {
        int n = _invokes.Count;
        bool anyDead = false;
        for (int i = 0; i < n; i++)
        {
            var inv = _invokes[i];
            if (inv.dead) continue;
            if (inv.target.destroyed) { inv.dead = true; _invokes[i] = inv; anyDead = true; continue; }
            if (Time.timeD + 1e-9 < inv.due) continue;
            if (inv.repeat > 0) inv.due += inv.repeat;
            else { inv.dead = true; anyDead = true; }
            _invokes[i] = inv;
            long probeAt = allocProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try { inv.call(inv.target); }
            catch (Exception e) { Debug.LogError($"delayed call on {inv.target.GetType().Name} '{inv.target.name}': {(e is System.Reflection.TargetInvocationException t ? t.InnerException : e)}"); }
            if (allocProbe is not null) Probed(inv.target.GetType(), probeAt);
        }
        if (anyDead) _invokes.RemoveAll(static i => i.dead);
    }

    // ------------------------------------------------------------------ timed sequences

    internal Coroutine? StartCoroutine(Behaviour owner, IEnumerator routine)
    {
        if (owner.destroyed) return null;
        if (!owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"timed sequence not started: '{owner.name}' ({owner.GetType().Name}) is hidden");
            return null;
        }
        var c = new Coroutine(owner, routine);
        if (c.Advance(this)) _coroutines.Add(c);
        return c;
    }

    internal void StopCoroutine(Coroutine c)
    {
        c.isDone = true;
    }

    internal void StopCoroutines(Behaviour owner)
    {
        for (int i = 0; i < _coroutines.Count; i++)
            if (_coroutines[i].owner == owner) _coroutines[i].isDone = true;
    }

    private void RunCoroutines(Coroutine.Wait phase)
    {
        int n = _coroutines.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var c = _coroutines[i];
            if (c.isDone) { anyDone = true; continue; }
            bool ready = phase switch
            {
                Coroutine.Wait.Fixed => c.wait == Coroutine.Wait.Fixed,
                Coroutine.Wait.EndOfFrame => c.wait == Coroutine.Wait.EndOfFrame,
                _ => c.wait != Coroutine.Wait.Fixed && c.wait != Coroutine.Wait.EndOfFrame && c.Ready(),
            };
            if (!ready) continue;
            if (!c.Advance(this)) anyDone = true;
        }
        if (anyDone) _coroutines.RemoveAll(static c => c.isDone);
    }

    public int RunningSequenceCount => _coroutines.Count(c => !c.isDone);

    // ------------------------------------------------------------------ scenes

    internal AsyncOperation BeginLoad(int buildIndex)
    {
        if (!SceneManager.Builds.TryGetValue(buildIndex, out var b))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"scene {buildIndex} is not in the build list");
        var op = new AsyncOperation();
        var scene = new Scene(b.name, buildIndex, false);
        _load = new LoadJob { op = op, scene = scene, steps = b.build().GetEnumerator() };
        return op;
    }

    internal void FinishLoadNow(AsyncOperation op)
    {
        while (_load is not null && _load.op == op && !op.isDone) RunLoad(unbounded: true);
    }

    private void RunLoad(bool unbounded = false)
    {
        var job = _load!;
        _loadWatch.Restart();
        int steps = 0;
        while (!job.built)
        {
            _buildScene = job.scene;
            bool more;
            try { more = job.steps.MoveNext(); }
            finally { _buildScene = null; }
            if (!more) { job.built = true; break; }
            job.op.progress = Math.Clamp(job.steps.Current, 0f, 0.9f);
            steps++;
            if (unbounded) continue;
            if (options.loadStepsPerFrame > 0 ? steps >= options.loadStepsPerFrame : _loadWatch.Elapsed.TotalMilliseconds >= options.loadBudgetMs) return;
        }
        job.op.progress = 0.9f;
        if (!job.op.allowSceneActivation) return;
        _load = null;
        SwitchTo(job.scene);
        job.op.progress = 1f;
        job.op.isDone = true;
    }

    private void SwitchTo(Scene next)
    {
        var old = activeScene;
        foreach (var root in old.roots.ToArray())
        {
            if (root.keepAcrossLoads) { MoveRoot(root, persistentScene); continue; }
            DestroyNow(root);
        }
        old.isLoaded = false;
        CompactLists();
        _coroutines.RemoveAll(static c => c.isDone || c.owner.destroyed);
        foreach (var s in _systems) s.SceneUnloaded(old);

        activeScene = next;
        next.isLoaded = true;
        foreach (var root in next.roots.ToArray()) root.ComputeActiveSilently(true);
        var pending = next.pending.ToArray();
        next.pending.Clear();
        foreach (var c in pending)
            if (!c.destroyed && c.gameObject.activeInHierarchy) OnComponentActivated(c);
        SceneManager.RaiseLoaded(next);
    }

    private static void MoveRoot(GameObject root, Scene to)
    {
        root.scene?.roots.Remove(root);
        root.MoveToScene(to);
        to.roots.Add(root);
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.scene == persistentScene) return;
        MoveRoot(root, persistentScene);
    }

    // ------------------------------------------------------------------ queries

    /// <summary>The root at <paramref name="i"/> of the active scene followed by the persistent one (no iterator, so
    /// finding objects by name each frame allocates nothing).</summary>
    internal int LiveRootCount => activeScene.roots.Count + persistentScene.roots.Count;

    internal GameObject LiveRoot(int i)
        => i < activeScene.roots.Count ? activeScene.roots[i] : persistentScene.roots[i - activeScene.roots.Count];

    /// <summary>Visits every object of the active and persistent scenes, depth first, in child order.</summary>
    public void Visit(Action<GameObject> visitor, bool includeInactive = true)
    {
        VisitList(activeScene.roots, visitor, includeInactive);
        VisitList(persistentScene.roots, visitor, includeInactive);
    }

    private static void VisitList(List<GameObject> roots, Action<GameObject> v, bool inactive)
    {
        for (int i = 0; i < roots.Count; i++) VisitTree(roots[i], v, inactive);
    }

    private static void VisitTree(GameObject go, Action<GameObject> v, bool inactive)
    {
        if (!inactive && !go.activeInHierarchy) return;
        v(go);
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) VisitTree(ch[i].gameObject, v, inactive);
    }

    internal GameObject? FindActive(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            for (int i = 0; i < LiveRootCount; i++)
            {
                var r = LiveRoot(i);
                if (r.name == parts[0] && r.activeInHierarchy)
                {
                    var t = r.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            }
            return null;
        }
        for (int i = 0; i < LiveRootCount; i++)
        {
            var found = FindIn(LiveRoot(i), nameOrPath, activeOnly: true);
            if (found is not null) return found;
        }
        return null;
    }

    internal GameObject? FindAny(string name)
    {
        for (int i = 0; i < LiveRootCount; i++)
        {
            var f = FindIn(LiveRoot(i), name, activeOnly: false);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name, bool activeOnly)
    {
        if (activeOnly && !go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var r = FindIn(c.gameObject, name, activeOnly);
            if (r is not null) return r;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        GameObject? hit = null;
        Visit(g => { if (hit is null && g.tag == tag) hit = g; }, includeInactive: false);
        return hit;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        Visit(g => { if (g.tag == tag) list.Add(g); }, includeInactive: false);
        return list.ToArray();
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        for (int i = 0; i < LiveRootCount; i++)
        {
            var c = LiveRoot(i).GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        for (int i = 0; i < LiveRootCount; i++) LiveRoot(i).CollectInChildren(list, includeInactive);
        return list;
    }
}
