/*
 * Follows the left mouse button through press, drag and release, one press at a time, held in
 * _pressTarget, _pressSel and _lastPos. ProcessUiInput finds _hover and drops a press that is no
 * longer usable, then calls Pointer and after it Wheel. BeginPress fills the press state, and
 * EndPress or CancelPress empties it. Sliders and scroll bars turn the pointer into a value using
 * the rectangles stamped by the last layout.
 */
using System.Numerics;
using System.Text;

namespace HeavyHaul.Platform;

// The UI: the pointer (presses, drags of sliders and scroll bars, the wheel).
public sealed partial class UiSystem
{
    // ------------------------------------------------------------------ pointer

    private void Pointer(Vector2 mp)
    {
        // A down and an up in the same frame both take effect, since the release test below is
        // separate: the press begins and ends in one call.
        bool down = Input.GetMouseButtonDown(0), held = Input.GetMouseButton(0), up = Input.GetMouseButtonUp(0);
        if (down)
        {
            var target = _hover;
            // Also runs when the press lands on nothing, so clicking empty space ends the edit.
            if (_focused is not null && target != _focused.gameObject) _focused.DeactivateInputField();
            if (_pressTarget is not null) CancelPress();
            if (target is not null)
            {
                var sel = target.GetComponent<Selectable>();
                // An element that isn't usable takes the press without effect; nothing behind it
                // is tried.
                if (Usable(target, sel)) BeginPress(target, sel, mp);
            }
        }
        else if (held && _pressTarget is not null && mp != _lastPos)
        {
            Drag(mp);
        }

        if (up && _pressTarget is not null) EndPress(mp);
        else if (!held && !down && _pressTarget is not null) CancelPress(); // the button went up unseen (focus lost)
    }

    private void BeginPress(GameObject target, Selectable? sel, Vector2 mp)
    {
        // The press is recorded before any event goes out, so a listener that hides the element or
        // cancels finds it in place.
        _pressTarget = target;
        _pressSel = sel;
        _lastPos = mp;
        SetEvent(target, mp, false);
        switch (sel)
        {
            // Goes through Hold so that a button already held by its key doesn't fire its down
            // events twice.
            case Button b: Hold(b, HoldPointer, true); break;
            default: Send(target, Hook.Down); break;
        }
        if (_pressTarget != target) return; // a listener cancelled the press
        switch (sel)
        {
            case Slider s: SliderFollow(s, mp); break;
            // The grab comes first, as ScrollbarFollow subtracts the offset it stores.
            case Scrollbar sb: ScrollbarGrab(sb, mp); ScrollbarFollow(sb, mp); break;
            case InputField f: f.ActivateInputField(); break;
        }
    }

    private void Drag(Vector2 mp)
    {
        var target = _pressTarget!;
        var e = Event;
        e.delta = mp - _lastPos;
        e.position = mp;
        e.pointerPress = target;
        e.fromKeyboard = false;
        // Moved on only after the delta was taken from it, and before listeners run.
        _lastPos = mp;
        Send(target, Hook.Drag);
        // Read again after the event: if a listener cancelled the press, _pressSel is null and
        // nothing follows the pointer.
        switch (_pressSel)
        {
            case Slider s: SliderFollow(s, mp); break;
            case Scrollbar sb: ScrollbarFollow(sb, mp); break;
        }
    }

    private void EndPress(Vector2 mp)
    {
        var target = _pressTarget!;
        var sel = _pressSel;
        // Cleared before the up events, so listeners already see the press as over.
        _pressTarget = null;
        _pressSel = null;
        var e = Event;
        e.delta = mp - _lastPos;
        e.position = mp;
        e.pointerPress = target;
        e.fromKeyboard = false;
        bool over = _hover == target;
        if (sel is Button b)
        {
            // Has to be read before Hold, which clears this bit.
            bool stillHeld = (b.holdMask & HoldPointer) != 0; // game code may have let go of it
            Hold(b, HoldPointer, false);
            // Usable is asked after the up events because their listeners may have hidden or
            // disabled the button.
            if (stillHeld && over && Usable(target, b)) b.onClick.Invoke();
        }
        else
        {
            Send(target, Hook.Up);
        }
    }

    /// <summary>
    /// Ends a press without a click. The up events still go out so that nothing stays held, except
    /// to an object that is no longer alive.
    /// </summary>
    private void CancelPress()
    {
        var target = _pressTarget!;
        var sel = _pressSel;
        _pressTarget = null;
        _pressSel = null;
        if (!EngineObject.IsAlive(target)) return;
        Event.pointerPress = target;
        if (sel is Button b) Hold(b, HoldPointer, false);
        else Send(target, Hook.Up);
    }

    /// <summary>The track a slider's handle moves along: the handle's parent when it is laid out, else the slider.</summary>
    private RectTransform? TrackOf(Slider s)
    {
        var hp = s.handleRect?.transform.parent?.gameObject.GetComponent<RectTransform>();
        if (hp is not null && hp.layoutPass == _pass && hp.gameObject != s.gameObject) return hp;
        return s.gameObject.GetComponent<RectTransform>();
    }

    /// <summary>
    /// Turns the point back by the element's angle about its pivot, since screenRect is stored
    /// unrotated.
    /// </summary>
    private static Vector2 ToLocal(RectTransform rt, Vector2 p) => UiMath.Rotate(p, rt.screenPivot, -rt.screenRotation);

    private void SliderFollow(Slider s, Vector2 mp)
    {
        var track = TrackOf(s);
        if (track is null) return;
        var r = track.screenRect;
        var p = ToLocal(track, mp);
        // On a vertical track from y = 100, 200 high, a pointer at 150 gives 1 - 0.25 = 0.75; with
        // a range of 10 to 20 that is 17.5. A track without length gives the minimum.
        float t = s.vertical
            ? (r.height <= 0 ? 0 : 1f - (p.Y - r.y) / r.height)
            : (r.width <= 0 ? 0 : (p.X - r.x) / r.width);
        s.value = s.minValue + Mathf.Clamp01(t) * (s.maxValue - s.minValue);
    }

    /// <summary>
    /// Stores how far along the handle, in pixels, it was taken, so it doesn't jump. Length 200,
    /// size 0.25 and value 0.5 put a 50 px handle at 75; a press at 90 stores 15, and (90 - 15) /
    /// 150 is again 0.5. A press beside the handle stores half its length, which centres it on the
    /// pointer.
    /// </summary>
    private void ScrollbarGrab(Scrollbar s, Vector2 mp)
    {
        var rt = s.gameObject.GetComponent<RectTransform>();
        if (rt is null) { _grab = 0; return; }
        var r = rt.screenRect;
        var p = ToLocal(rt, mp);
        float len = s.vertical ? r.height : r.width;
        float along = s.vertical ? p.Y - r.y : p.X - r.x;
        float size = Mathf.Clamp01(s.size);
        float handleLen = len * size, start = s.value * (1f - size) * len;
        _grab = along >= start && along <= start + handleLen ? along - start : handleLen / 2;
    }

    private void ScrollbarFollow(Scrollbar s, Vector2 mp)
    {
        var rt = s.gameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var r = rt.screenRect;
        var p = ToLocal(rt, mp);
        float len = s.vertical ? r.height : r.width;
        float along = s.vertical ? p.Y - r.y : p.X - r.x;
        // A handle that fills the bar leaves nothing to travel, and the value is then 0 rather
        // than a division by zero.
        float free = len * (1f - Mathf.Clamp01(s.size));
        s.value = free <= 0 ? 0 : Mathf.Clamp01((along - _grab) / free);
    }

    private void Wheel()
    {
        float w = Input.mouseScrollDelta;
        if (w == 0 || _hover is null) return;
        var sel = _hover.GetComponent<Selectable>();
        if (!Usable(_hover, sel)) return;
        switch (sel)
        {
            // With 5 steps one wheel unit moves a quarter of the way, and with no steps a tenth.
            case Scrollbar sb:
                // wheel up moves toward the top / left (value 0)
                sb.value -= w * (sb.numberOfSteps > 1 ? 1f / (sb.numberOfSteps - 1) : 0.1f);
                break;
            case Slider s:
                // The sign is opposite to the scroll bar's, so wheel up raises the value: by 1 for
                // whole numbers, else by 5% of the range, such as 10 on 0 to 200.
                s.value += w * (s.wholeNumbers ? 1f : (s.maxValue - s.minValue) * 0.05f);
                break;
        }
    }
}
