using HeavyHaul.Platform;

namespace HeavyHaul.Guidance;

/// <summary>Constant spinner: turns its object about its own axes by (x, y, z) degrees per second of game time.</summary>
public sealed class RotateObject : Behaviour
{
    public float x, y, z;

    public override void Update() => transform.Rotate(x * Time.deltaTime, y * Time.deltaTime, z * Time.deltaTime);
}
