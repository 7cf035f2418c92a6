namespace HeavyHaul.Platform;

/// <summary>Rigid bodies, solid contacts and trigger volumes, stepped once per physics step.</summary>
public sealed class PhysicsSystem : IEngineSystem
{
    public static PhysicsSystem? Current { get; private set; }
    public PhysicsSystem() => Current = this;
    public void FixedStep(float dt) { }
}
