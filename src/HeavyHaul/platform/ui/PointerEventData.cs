using System.Numerics;

namespace HeavyHaul.Platform;

/// <summary>A pointer (mouse or touch) event delivered to UI elements.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public int button;
}
