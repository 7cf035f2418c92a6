namespace HeavyHaul.Platform;

/// <summary>
/// Calls posted by the platform packages (ads, analytics) and delivered later inside the engine's frame, after
/// the behaviours' Update, once their real-time delay is over. Nothing posted here ever runs on another thread:
/// a post from any thread is only queued, and the queue is drained by the engine on its main loop.
/// The queue belongs to the running engine; a fresh engine starts with an empty one.
/// </summary>
public static class MainThreadQueue
{
    /// <summary>Runs <paramref name="call"/> in a later frame, at least <paramref name="realSeconds"/> of real time from now.</summary>
    public static void Post(Action call, float realSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(call);
        var eng = Engine.Current;
        var sys = eng.GetSystem<MainThreadQueueSystem>();
        if (sys is null)
        {
            sys = new MainThreadQueueSystem();
            eng.AddSystem(sys);
        }
        sys.Add(call, Time.unscaledTimeD + Math.Max(0f, realSeconds));
    }

    /// <summary>Calls still waiting in the running engine (for tests and diagnostics).</summary>
    public static int PendingCount => Engine.HasCurrent ? Engine.Current.GetSystem<MainThreadQueueSystem>()?.Count ?? 0 : 0;
}

internal sealed class MainThreadQueueSystem : IEngineSystem
{
    private readonly object _gate = new();
    private readonly List<(Action call, double due, long order)> _items = new();
    private long _order;

    public int Count { get { lock (_gate) return _items.Count; } }

    public void Add(Action call, double due)
    {
        lock (_gate) _items.Add((call, due, _order++));
    }

    public void AfterUpdate(float dt)
    {
        // take what is due now, in posting order; calls posted while delivering wait for the next frame
        List<(Action call, double due, long order)>? due = null;
        lock (_gate)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                if (_items[i].due > Time.unscaledTimeD + 1e-9) continue;
                (due ??= new()).Add(_items[i]);
            }
            if (due is null) return;
            _items.RemoveAll(x => x.due <= Time.unscaledTimeD + 1e-9);
        }
        due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        foreach (var item in due)
        {
            try { item.call(); }
            catch (Exception e) { Debug.LogError($"platform callback failed: {e}"); }
        }
    }
}
