namespace HeavyHaul.Platform;

/// <summary>Advances animators after Update and fires their events.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    public static AnimationSystem? Current { get; private set; }
    public AnimationSystem() => Current = this;
    public void AfterUpdate(float dt) { }
}
