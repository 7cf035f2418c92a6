namespace HeavyHaul.Platform;

/// <summary>Lays out canvases to the screen and turns pointer and key input into UI events.</summary>
public sealed class UiSystem : IEngineSystem
{
    public static UiSystem? Current { get; private set; }
    /// <summary>Screen size in pixels (the host sets it each frame).</summary>
    public float screenWidth = 1280, screenHeight = 720;
    public UiSystem() => Current = this;
    public void ProcessUiInput() { }
}
