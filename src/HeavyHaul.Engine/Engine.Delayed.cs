/*
 * Keeps two lists, delayed calls and timed sequences, and advances each once per run. Both runs
 * take the count up front, so entries added by the code they call wait for a later run. Stopped or
 * finished entries are only marked, then removed after the loop, which keeps indexes steady while
 * game code adds or stops entries.
 */
using System.Collections;

namespace HeavyHaul.Platform;

// The engine: delayed calls and timed sequences.
public sealed partial class Engine
{
    // ------------------------------------------------------------------ delayed calls

    private struct Invocation
    {
        public Behaviour target;
        public Action<object> call;
        public double due;
        public float repeat;
        public string name;
        public bool dead;
    }


    internal void ScheduleInvoke(Behaviour target, Action<object> call, float seconds, float repeat)
    {
        // A negative delay counts as zero: the call is due now but still waits for RunInvokes to
        // reach it.
        _invokes.Add(new Invocation { target = target, call = call, due = Time.timeD + Math.Max(0, seconds), repeat = repeat, name = "" });
    }

    internal bool IsInvoking(Behaviour target, string name)
    {
        // Matching by delegate works because MethodCache hands back the same one for a class and
        // name; a missing name throws.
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
            // Invocation is a struct, so this is a copy and each change must be written back to
            // the list.
            var inv = _invokes[i];
            if (inv.dead) continue;
            if (inv.target.destroyed) { inv.dead = true; _invokes[i] = inv; anyDead = true; continue; }
            if (Time.timeD + 1e-9 < inv.due) continue;
            // Steps from the old due time, not from now, with one call per run: due 1.0, repeat
            // 0.5 at time 2.2 calls once and leaves 1.5, so later runs catch up.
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
        // A sequence that ends before its first wait is never listed; the caller gets it back
        // already done.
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
            // Fixed and end-of-frame waits resume only in their own phase; any other phase value
            // polls the remaining waits through Ready.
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
}
