/*
 * Builds a scene piece by piece across frames, then swaps it in for the active one. BeginLoad
 * stores a job in the single slot _load, and the frame loop calls RunLoad while that slot is
 * filled. Once the steps run out and activation is allowed, RunLoad hands over to SwitchTo, which
 * tears down the old scene before waking the new one.
 */
using System.Diagnostics;

namespace HeavyHaul.Platform;

// The engine: loading scenes in steps and switching to them.
public sealed partial class Engine
{
    // ------------------------------------------------------------------ scenes

    private sealed class LoadJob
    {
        public required AsyncOperation op;
        public required Scene scene;
        public required IEnumerator<float> steps;
        public bool built;
    }


    internal AsyncOperation BeginLoad(int buildIndex)
    {
        if (!SceneManager.Builds.TryGetValue(buildIndex, out var b))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"scene {buildIndex} is not in the build list");
        var op = new AsyncOperation();
        var scene = new Scene(b.name, buildIndex, false);
        _load = new LoadJob { op = op, scene = scene, steps = b.build().GetEnumerator() };
        return op;
    }

    /// <summary>
    /// Does nothing when op is no longer the current job's operation.
    /// </summary>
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
            // Routes objects created by this step into the loading scene through TargetScene; the
            // finally restores the active scene even if the step throws.
            _buildScene = job.scene;
            bool more;
            try { more = job.steps.MoveNext(); }
            finally { _buildScene = null; }
            if (!more) { job.built = true; break; }
            // The last tenth is kept for activation, so a step yielding 0.95 reports 0.9.
            job.op.progress = Math.Clamp(job.steps.Current, 0f, 0.9f);
            steps++;
            if (unbounded) continue;
            // Checked after a step, so each call advances at least one.
            if (options.loadStepsPerFrame > 0 ? steps >= options.loadStepsPerFrame : _loadWatch.Elapsed.TotalMilliseconds >= options.loadBudgetMs) return;
        }
        job.op.progress = 0.9f;
        if (!job.op.allowSceneActivation) return;
        // Emptied before the switch so that a load started by a hook during it is not wiped.
        _load = null;
        SwitchTo(job.scene);
        job.op.progress = 1f;
        job.op.isDone = true;
    }

    private void SwitchTo(Scene next)
    {
        var old = activeScene;
        // Iterates a copy, because moving and destroying both remove entries from old.roots.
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
        // Flags are set for the whole scene before any Awake runs, so hooks see correct active
        // states.
        foreach (var root in next.roots.ToArray()) root.ComputeActiveSilently(true);
        var pending = next.pending.ToArray();
        next.pending.Clear();
        // Rechecked per component, since an earlier hook may have destroyed or hidden it.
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
}
