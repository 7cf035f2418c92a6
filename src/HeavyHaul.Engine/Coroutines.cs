using System.Collections;

namespace HeavyHaul.Platform;

/// <summary>Wait in scaled game seconds. Reusable: the deadline is taken when it is yielded.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Wait in real seconds; runs while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume at the end of this frame (after late update).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume once the condition holds (checked each frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

public sealed class WaitWhile
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
}

/// <summary>A running timed sequence; belongs to a behaviour and stops when its object is hidden.</summary>
public sealed class Coroutine
{
    internal enum Wait { Frame, Scaled, Real, Fixed, EndOfFrame, Until, While, Other }

    internal readonly Behaviour owner;
    internal readonly IEnumerator routine;
    internal Wait wait;
    internal double until;
    internal Func<bool>? condition;
    internal Coroutine? other;
    internal Coroutine? parent;
    public bool isDone { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    /// <summary>Advances to the next yield and records what it waits for. Returns false once finished.</summary>
    internal bool Advance(Engine eng)
    {
        if (isDone) return false;
        bool more;
        long probeAt = Engine.allocProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        try { more = routine.MoveNext(); }
        catch (Exception e)
        {
            Debug.LogError($"timed sequence of {owner.GetType().Name} on '{owner.name}' failed: {e}");
            more = false;
        }
        if (Engine.allocProbe is not null) Engine.Probed(owner.GetType(), probeAt);
        if (!more || owner.destroyed) { isDone = true; return false; }
        switch (routine.Current)
        {
            case null: wait = Wait.Frame; break;
            case WaitForSeconds w: wait = Wait.Scaled; until = Time.timeD + w.seconds; break;
            case WaitForSecondsRealtime w: wait = Wait.Real; until = Time.unscaledTimeD + w.seconds; break;
            case WaitForFixedUpdate: wait = Wait.Fixed; break;
            case WaitForEndOfFrame: wait = Wait.EndOfFrame; break;
            case WaitUntil w: wait = Wait.Until; condition = w.condition; break;
            case WaitWhile w: wait = Wait.While; condition = w.condition; break;
            case Coroutine c: wait = Wait.Other; other = c; break;
            case IEnumerator nested:
                wait = Wait.Other;
                other = eng.StartCoroutine(owner, nested);
                break;
            default: wait = Wait.Frame; break;
        }
        return true;
    }

    internal bool Ready()
    {
        switch (wait)
        {
            case Wait.Frame: return true;
            case Wait.Scaled: return Time.timeD >= until - 1e-9;
            case Wait.Real: return Time.unscaledTimeD >= until - 1e-9;
            case Wait.Until: return condition!();
            case Wait.While: return !condition!();
            case Wait.Other: return other is null || other.isDone;
            default: return false;
        }
    }
}
