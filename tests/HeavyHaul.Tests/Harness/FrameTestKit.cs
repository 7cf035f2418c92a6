using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>Boots the game headless in a fresh data folder and steps it at a fixed frame time.</summary>
public sealed class TestGame : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly TempDir data = new();
    public readonly GameApp app;

    /// <param name="startScene">99 boots an empty world (no scene).</param>
    public TestGame(int startScene = 99, int screenWidth = 1280, int screenHeight = 720, string? dataDir = null)
    {
        Debug.ClearLines();
        app = GameApp.Boot(new GameOptions
        {
            headless = true,
            dataDir = dataDir ?? data.path,
            startScene = startScene,
            screenWidth = screenWidth,
            screenHeight = screenHeight,
        });
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) app.Frame(Dt);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int Until(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            app.Frame(Dt);
        }
        Assert.Fail($"condition not met after {maxFrames} frames");
        return maxFrames;
    }

    public static T Find<T>(string objectName) where T : Component
        => GameObject.FindIncludingInactive(objectName)?.GetComponent<T>()
           ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on an object named '{objectName}'");

    public void Dispose()
    {
        PlayerPrefs.Unbind();
        data.Dispose();
    }
}
