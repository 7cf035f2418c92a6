using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>
/// A pointer (mouse or touch) event delivered to UI elements. Positions are screen pixels, origin top-left, y down.
/// The UI system reuses one instance; copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 position;
    /// <summary>Movement since the last event of this press, in pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public int button;
    /// <summary>The object that took the press (the element receiving the event).</summary>
    public GameObject? pointerPress;
    /// <summary>True when a hotkey or a script pressed the element rather than the mouse.</summary>
    public bool fromKeyboard;
    /// <summary>Screen pixels per canvas unit of the element's canvas (to turn pixel drags into canvas units).</summary>
    public float scaleFactor = 1f;
}
