/*
 * Registers one builder per helicopter level under the prefix plus its number; the level's data
 * file is read only when that builder runs.
 */
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Levels;

/// <summary>The car-transport templates of the helicopter levels, "CarTransportPath4" and "CarTransportPath8".</summary>
public sealed class HelicopterLevelTemplates : IContentModule
{
    public const string PathPrefix = "CarTransportPath";

    public int Order => 40;

    public void Register()
    {
        foreach (var l in HelicopterLevels.Levels)
        {
            int level = l;
            Resources.Register(PathPrefix + level, () => Build(level));
        }
    }

    public static GameObject Build(int level)
    {
        var root = new GameObject(PathPrefix + level);
        var holder = root.AddComponent<LevelHolder>();
        // Fills the holder's particles, camera and instructions from the level's data file; an
        // unreadable or invalid file throws LevelDataException here.
        HelicopterLevels.Add(root, holder, level);
        root.AddComponent<LevelEnvironmentSwitch>();
        return root;
    }
}
