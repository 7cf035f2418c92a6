namespace HeavyHaul.Platform;

/// <summary>
/// Turns a device's press and release events into the held state the game samples once a frame, one change
/// per frame: a key tapped (pressed and let go) between two frames is still reported held for one frame and
/// let go on the next, so a quick tap is one key press and a quick click one click. A device that has events
/// for a code reports them with <see cref="Press"/> and <see cref="Release"/>, then gives the state it reads at
/// the end of the frame to <see cref="Frame"/>; a state that differs from what the events left (an event the
/// device did not see) is taken as one more change.
/// </summary>
public sealed class TapQueue
{
    private readonly Queue<bool>[] _pending;
    private readonly bool[] _reported;
    private readonly bool[] _last; // state after every queued change

    public TapQueue(int codes)
    {
        _pending = new Queue<bool>[codes];
        for (int i = 0; i < codes; i++) _pending[i] = new Queue<bool>();
        _reported = new bool[codes];
        _last = new bool[codes];
    }

    /// <summary>A press of <paramref name="code"/> happened during this frame (a press of a held code lets it go first).</summary>
    public void Press(int code)
    {
        if (_last[code]) Queue(code, false);
        Queue(code, true);
    }

    /// <summary>A release of <paramref name="code"/> happened during this frame.</summary>
    public void Release(int code)
    {
        if (_last[code]) Queue(code, false);
    }

    /// <summary>
    /// Ends the frame for <paramref name="code"/>: <paramref name="heldNow"/> is the device's state now. Returns
    /// whether the game sees it held this frame.
    /// </summary>
    public bool Frame(int code, bool heldNow)
    {
        if (_last[code] != heldNow) Queue(code, heldNow);
        var q = _pending[code];
        if (q.Count > 0) _reported[code] = q.Dequeue();
        return _reported[code];
    }

    /// <summary>Forgets every queued change and reports everything let go (the window lost focus).</summary>
    public void Clear()
    {
        foreach (var q in _pending) q.Clear();
        Array.Clear(_reported);
        Array.Clear(_last);
    }

    private void Queue(int code, bool held)
    {
        var q = _pending[code];
        // a burst of taps is kept up to a few presses; beyond that the oldest changes make no difference to play
        if (q.Count >= 16) return;
        q.Enqueue(held);
        _last[code] = held;
    }
}

/// <summary>
/// Finds the clicks a frame-sampled button state missed: it is told of every press the system delivered
/// (<see cref="Delivered"/>) and of every frame's sampled state (<see cref="Missed"/>); a delivered press that no
/// sampled rise matched within a frame was a press and release between two frames. The two reports may reach
/// the game one frame apart in either order.
/// </summary>
public sealed class MissedClicks
{
    private readonly Queue<int> _unmatched = new(); // frame each unmatched delivered press arrived in
    private int _credit, _creditFrame;              // sampled rises still waiting for their delivered press
    private bool _prevSampled;
    private int _frame;

    /// <summary>One delivered press arrived during this frame.</summary>
    public void Delivered()
    {
        if (_credit > 0) { _credit--; return; }
        if (_unmatched.Count < 16) _unmatched.Enqueue(_frame);
    }

    /// <summary>
    /// Ends a frame with the sampled state; returns how many clicks were missed (to be played as quick taps).
    /// </summary>
    public int Missed(bool sampled)
    {
        if (sampled && !_prevSampled)
        {
            if (_unmatched.Count > 0) _unmatched.Dequeue();
            else { _credit++; _creditFrame = _frame; }
        }
        _prevSampled = sampled;
        if (_credit > 0 && _frame - _creditFrame > 2) _credit = 0; // a rise whose press never came (another source)
        int missed = 0;
        while (_unmatched.Count > 0 && _unmatched.Peek() < _frame) { _unmatched.Dequeue(); missed++; }
        _frame++;
        return missed;
    }

    /// <summary>Forgets everything (focus lost, pointer outside the window).</summary>
    public void Clear() { _unmatched.Clear(); _credit = 0; }
}
