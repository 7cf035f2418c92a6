namespace HeavyHaul.Platform;

/// <summary>
/// Advances animators after Update, delayed calls and timed sequences (frame step 9), samples their poses and
/// fires their events. An animator takes part while it is enabled on an object active in the hierarchy.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    public static AnimationSystem? Current { get; private set; }
    private readonly List<Animator> _live = new();
    private bool _dirty;

    public AnimationSystem() => Current = this;

    /// <summary>Number of animators that are advanced each frame.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var a in _live) if (a.isLive) n++;
            return n;
        }
    }

    internal void Register(Animator a)
    {
        a.isLive = true;
        if (a.inList) return;
        a.inList = true;
        _live.Add(a);
    }

    internal void Unregister(Animator a)
    {
        a.isLive = false;
        _dirty = true;
    }

    public void AfterUpdate(float dt)
    {
        // animators enabled by an event this frame start next frame
        int n = _live.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _live[i];
            if (!a.isLive || a.destroyed) continue;
            a.Advance(a.unscaledTime ? Time.unscaledDeltaTime : dt);
        }
        if (_dirty)
        {
            _dirty = false;
            _live.RemoveAll(static a =>
            {
                if (a.isLive && !a.destroyed) return false;
                a.inList = false;
                return true;
            });
        }
    }
}
