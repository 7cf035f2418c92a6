using System.Numerics;
using System.Text;

namespace HeavyHaul.Platform;

// The UI: clicks, slides and typing asked for by tests and scripts, run as a player would.
public sealed partial class UiSystem
{
    // ------------------------------------------------------------------ scripted actions

    /// <summary>Presses and releases the shown, interactable UI element whose object is named <paramref name="name"/>,
    /// as a player would: pressed in the next UI step (a button is held for that frame), released with its
    /// click in the step after. When several objects bear the name, the topmost one that can be pressed is used.
    /// A slider or scroll bar accepts the click and nothing happens. The result tells why a press is impossible.</summary>
    public UiAction Click(string name)
    {
        Layout(); // see the tree as it is now (test code may have changed it since the last frame)
        UiAction? first = null;
        for (int i = _handlers.Count - 1; i >= 0; i--)
        {
            var go = _handlers[i].go;
            if (go.name != name) continue;
            var a = Check(go, UiAction.Kind.Click);
            if (a.ok) return Queue(a);
            first ??= a;
        }
        if (first is not null) return first;
        var any = GameObject.Find(name) ?? GameObject.FindIncludingInactive(name);
        if (any is null) return Fail(UiActionStatus.NotFound, null, $"no object named '{name}'");
        var r = Check(any, UiAction.Kind.Click);
        return r.ok ? Queue(r) : r;
    }

    /// <summary>Every element a player could press now (shown, interactable, on screen, not covered), topmost first:
    /// the choices of a random player.</summary>
    public void Pressable(List<GameObject> into)
    {
        Layout();
        into.Clear();
        for (int i = _handlers.Count - 1; i >= 0; i--)
        {
            var go = _handlers[i].go;
            if (!into.Contains(go) && Check(go, UiAction.Kind.Click).ok) into.Add(go);
        }
    }

    /// <summary>Presses and releases a given UI element; see <see cref="Click(string)"/>.</summary>
    public UiAction Click(GameObject go)
    {
        Layout();
        var a = Check(go, UiAction.Kind.Click);
        return a.ok ? Queue(a) : a;
    }

    /// <summary>Moves a shown, interactable slider or scroll bar to a value in the next UI step, as a drag would.</summary>
    public UiAction Slide(string name, float value)
    {
        var a = Find(name, UiAction.Kind.Slide);
        if (!a.ok) return a;
        var sel = a.target!.GetComponent<Selectable>();
        if (sel is not Slider and not Scrollbar) return Fail(UiActionStatus.NotClickable, a.target, $"'{name}' is not a slider or scroll bar");
        a.value = value;
        return Queue(a);
    }

    /// <summary>Clicks a shown, interactable text field, types the text through the keyboard filter and presses Return.</summary>
    public UiAction Type(string name, string text)
    {
        var a = Find(name, UiAction.Kind.Type);
        if (!a.ok) return a;
        if (a.target!.GetComponent<InputField>() is null) return Fail(UiActionStatus.NotClickable, a.target, $"'{name}' is not a text field");
        a.text = text;
        return Queue(a);
    }

    private UiAction Find(string name, UiAction.Kind kind)
    {
        Layout();
        for (int i = _handlers.Count - 1; i >= 0; i--)
        {
            var go = _handlers[i].go;
            if (go.name != name) continue;
            var a = Check(go, kind);
            if (a.ok) return a;
        }
        var any = GameObject.Find(name) ?? GameObject.FindIncludingInactive(name);
        return any is null ? Fail(UiActionStatus.NotFound, null, $"no object named '{name}'") : Check(any, kind);
    }

    private UiAction Queue(UiAction a)
    {
        a.status = UiActionStatus.Queued;
        _actions.Add(a);
        return a;
    }

    private static UiAction Fail(UiActionStatus s, GameObject? go, string message)
        => new() { status = s, target = go, message = message };

    private UiAction Check(GameObject go, UiAction.Kind kind)
    {
        var name = go.name;
        if (!EngineObject.IsAlive(go)) return Fail(UiActionStatus.NotFound, go, $"'{name}' was destroyed");
        if (!go.activeInHierarchy)
        {
            var off = go.transform;
            for (var t = go.transform; t is not null; t = t.parent) if (!t.gameObject.activeSelf) off = t;
            return Fail(UiActionStatus.Hidden, go, off == go.transform ? $"'{name}' is hidden" : $"'{name}' is hidden ('{off.name}' is switched off)");
        }
        var target = HandlerFor(go);
        if (target is null) return Fail(UiActionStatus.NotClickable, go, $"'{name}' does not take presses (no button or pointer handler)");
        int hi = HandlerIndex(target);
        if (hi < 0) return Fail(UiActionStatus.Hidden, go, $"'{name}' is not on a shown canvas");
        var h = _handlers[hi];
        if (h.sel is not null && !h.sel.interactable) return Fail(UiActionStatus.NotInteractable, target, $"'{target.name}' is not interactable");
        if (!OnScreen(h.rect)) return Fail(UiActionStatus.Hidden, target, $"'{target.name}' is outside the screen or has no size ({h.rect})");
        var cover = CoverOf(hi, forKeys: false);
        if (cover is not null) return Fail(UiActionStatus.Covered, target, $"'{target.name}' is covered by '{cover.name}'");
        var top = GraphicAt(UiMath.Rotate(h.rect.center, h.pivot, h.rot));
        if (top is null || HandlerFor(top.gameObject) != target)
            return Fail(UiActionStatus.NotClickable, target, $"'{target.name}' has no graphic that takes the pointer");
        return new UiAction { kind = kind, target = target, status = UiActionStatus.Queued };
    }

    /// <summary>True while scripted presses wait for their release.</summary>
    public bool HasPendingActions => _actions.Count > 0;

    private void RunActions()
    {
        int n = _actions.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _actions[i];
            var go = a.target!;
            var sel = EngineObject.IsAlive(go) ? go.GetComponent<Selectable>() : null;
            if (a.stage == 0)
            {
                if (!Usable(go, sel))
                {
                    a.status = sel is not null && !sel.interactable ? UiActionStatus.NotInteractable : UiActionStatus.Hidden;
                    a.message = $"'{go.name}' could no longer be pressed when its turn came";
                    continue;
                }
                SetEvent(go, CentreOf(go), true);
                switch (a.kind)
                {
                    case UiAction.Kind.Slide:
                        if (sel is Slider s) s.value = a.value; else if (sel is Scrollbar sb) sb.value = a.value;
                        a.status = UiActionStatus.Done;
                        continue;
                    case UiAction.Kind.Type:
                        var f = (InputField)sel!;
                        f.ActivateInputField();
                        _typing.Clear();
                        _typing.Append(f.text);
                        foreach (char c in a.text!)
                        {
                            if (char.IsControl(c) || char.IsSurrogate(c)) continue;
                            if (f.characterLimit > 0 && _typing.Length >= f.characterLimit) break;
                            _typing.Append(c);
                        }
                        f.text = _typing.ToString();
                        f.DeactivateInputField();
                        f.onSubmit.Invoke(f.text);
                        a.status = UiActionStatus.Done;
                        continue;
                }
                switch (sel)
                {
                    case Button b: Hold(b, HoldScript, true); break;
                    case Slider or Scrollbar: break;
                    case InputField f: Send(go, Hook.Down); f.ActivateInputField(); break;
                    default: Send(go, Hook.Down); break;
                }
                a.stage = 1;
            }
            else
            {
                Event.pointerPress = go;
                Event.fromKeyboard = true;
                switch (sel)
                {
                    case Button b:
                        bool stillHeld = (b.holdMask & HoldScript) != 0;
                        Hold(b, HoldScript, false);
                        if (stillHeld && Usable(go, b)) b.onClick.Invoke();
                        break;
                    case Slider or Scrollbar: break;
                    default: if (EngineObject.IsAlive(go)) Send(go, Hook.Up); break;
                }
                a.status = UiActionStatus.Done;
            }
        }
        _actions.RemoveAll(static a => a.isDone);
    }
}
