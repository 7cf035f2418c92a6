using System.Numerics;
using System.Text;

namespace HeavyHaul.Platform;

// The UI: hotkeys and typing into text fields.
public sealed partial class UiSystem
{
    // ------------------------------------------------------------------ keyboard

    /// <summary>Runs the hotkeys; true when one of them gave a text field the keyboard this frame.</summary>
    private bool Hotkeys()
    {
        // let go of buttons whose key is up, or that cannot be pressed any more
        for (int i = _keyHolds.Count - 1; i >= 0; i--)
        {
            var kh = _keyHolds[i];
            if (Input.GetKey(kh.key) && Usable(kh.button.gameObject, kh.button)) continue;
            _keyHolds.RemoveAt(i);
            if (kh.button.destroyed) continue;
            if (!HeldByOtherKey(kh.button)) Hold(kh.button, HoldKey, false);
        }

        if (_focused is not null) return false;
        Array.Clear(_claimed);
        for (int i = _handlers.Count - 1; i >= 0; i--)
        {
            var h = _handlers[i];
            var sel = h.sel;
            if (sel is null || !sel.interactable || (sel.hotkey == KeyCode.None && sel.altHotkey == KeyCode.None)) continue;
            if (!OnScreen(h.rect)) continue;
            if (sel is Button b)
            {
                TryKey(b, b.hotkey, i);
                TryKey(b, b.altHotkey, i);
            }
            else if (sel is InputField f && (TryFocusKey(f, f.hotkey, i) || TryFocusKey(f, f.altHotkey, i)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A text field's hotkey gives it the keyboard, as a click on it would.</summary>
    private bool TryFocusKey(InputField f, KeyCode k, int handler)
    {
        if (k == KeyCode.None || _claimed[(int)k] || !Input.GetKeyDown(k)) return false;
        if (CoverOf(handler, forKeys: true) is not null) return false;
        _claimed[(int)k] = true;
        f.ActivateInputField();
        return _focused == f;
    }

    private bool HeldByOtherKey(Button b)
    {
        foreach (var kh in _keyHolds) if (kh.button == b) return true;
        return false;
    }

    private bool OnScreen(Rect r) => r.width > 0 && r.height > 0 && r.xMax > 0 && r.yMax > 0 && r.x < screenWidth && r.y < screenHeight;

    private void TryKey(Button b, KeyCode k, int handler)
    {
        if (k == KeyCode.None || _claimed[(int)k]) return;
        if (!Input.GetKeyDown(k)) return;
        // under a modal panel the key is not this button's; one below it may still be reachable
        if (CoverOf(handler, forKeys: true) is not null) return;
        _claimed[(int)k] = true;
        if (!Usable(b.gameObject, b)) return; // an earlier key's click may have hidden it
        SetEvent(b.gameObject, CentreOf(b.gameObject), true);
        _keyHolds.Add(new KeyHold { key = k, button = b });
        Hold(b, HoldKey, true);
        if (Usable(b.gameObject, b)) b.onClick.Invoke();
    }

    private void Typing(InputField f)
    {
        if (!f.interactable) return;
        var typed = Input.inputString;
        if (typed.Count > 0)
        {
            _typing.Clear();
            _typing.Append(f.text);
            for (int i = 0; i < typed.Count; i++)
            {
                char c = typed[i];
                if (char.IsControl(c) || char.IsSurrogate(c)) continue;
                if (f.characterLimit > 0 && _typing.Length >= f.characterLimit) break;
                _typing.Append(c);
            }
            if (_typing.Length != f.text.Length) f.text = _typing.ToString();
        }

        // Backspace repeats while held, like any text box
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            DeleteLast(f);
            _backspaceSince = Time.unscaledTime;
            _backspaceNext = _backspaceSince + 0.45f;
        }
        else if (Input.GetKey(KeyCode.Backspace) && _backspaceSince >= 0 && Time.unscaledTime >= _backspaceNext)
        {
            DeleteLast(f);
            _backspaceNext = Time.unscaledTime + 0.05f;
        }
        else if (!Input.GetKey(KeyCode.Backspace)) _backspaceSince = -1;

        // Return ends the edit and submits it; Escape only ends it (so it does not also leave the panel)
        if (Input.GetKeyDown(KeyCode.Return))
        {
            f.DeactivateInputField();
            f.onSubmit.Invoke(f.text);
        }
        else if (Input.GetKeyDown(KeyCode.Escape)) f.DeactivateInputField();
    }

    private static void DeleteLast(InputField f)
    {
        if (f.text.Length > 0) f.text = f.text[..^1];
    }

    /// <summary>Short label of a key for hints on buttons.</summary>
    public static string KeyLabel(KeyCode k) => KeyLabels[(int)k];

    private static readonly string[] KeyLabels = BuildKeyLabels();

    private static string[] BuildKeyLabels()
    {
        var labels = new string[InputState.KeyCount];
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            labels[(int)k] = k switch
            {
                KeyCode.Mouse0 => "LMB",
                KeyCode.Mouse1 => "RMB",
                KeyCode.Mouse2 => "MMB",
                >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton9 => "Pad" + k.ToString()[^1..],
                _ => Bindings.KeyName(k),
            };
        }
        return labels;
    }
}
