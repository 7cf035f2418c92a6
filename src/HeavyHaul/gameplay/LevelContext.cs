namespace HeavyHaul.Gameplay;

/// <summary>
/// The mode and level being played, as the gameplay controller read them at the start of the level (and as a
/// free-roam job switches them). The environment reads them here when it hides the parts a level does not use.
/// </summary>
public static class LevelContext
{
    /// <summary>0 oil tanker, 1 car transport, 2 free roam.</summary>
    public static int modeID;
    public static int levelID;

    public static int ModeId { get => modeID; set => modeID = value; }
    public static int LevelId { get => levelID; set => levelID = value; }
}
