using HeavyHaul.Ads;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

/// <summary>
/// On the root of the shared "Environments" template: names the parts of the city and the landscape that levels
/// hide, publishes itself when enabled, and hides what the current mode and level do not use.
/// </summary>
public sealed class EnvironmentHolder : Behaviour
{
    /// <summary>The environment of the current scene (written when enabled, never cleared).</summary>
    public static EnvironmentHolder? instance;

    public GameObject? office;
    public GameObject? env;
    public GameObject? city1;
    public GameObject? city2;
    public GameObject? city3;
    public GameObject? greenEnv;
    public GameObject? desertEnv;
    public GameObject? snowEnv;

    /// <summary>The parts a level does not use, by mode and level id; other combinations hide nothing.</summary>
    [Flags]
    public enum Parts
    {
        None = 0,
        City1 = 1, City2 = 2, City3 = 4, Green = 8, Desert = 16, Snow = 32,
    }

    public static Parts HiddenFor(int mode, int level) => (mode, level) switch
    {
        (0, 3) or (0, 4) => Parts.City2 | Parts.City3 | Parts.Desert | Parts.Snow | Parts.Green,
        (0, 5) => Parts.City2 | Parts.City3 | Parts.Desert | Parts.Snow,
        (0, 6) => Parts.City2 | Parts.City3 | Parts.Desert | Parts.Snow | Parts.City1,
        (0, 7) or (0, 8) or (0, 9) => Parts.City2 | Parts.City3 | Parts.Snow | Parts.City1,
        (0, 10) => Parts.City2 | Parts.City3 | Parts.Desert | Parts.City1,
        (0, 11) => Parts.City2 | Parts.City3 | Parts.Desert | Parts.Green | Parts.City1,
        (0, 12) => Parts.City2 | Parts.Desert | Parts.Green | Parts.City1,
        (1, 2) => Parts.City2 | Parts.City3 | Parts.Desert | Parts.Snow,
        (1, 3) => Parts.City2 | Parts.City3 | Parts.City1 | Parts.Desert | Parts.Snow,
        (1, 4) => Parts.City2 | Parts.City1 | Parts.Desert | Parts.Snow,
        (1, 5) => Parts.City2 | Parts.City1 | Parts.Desert | Parts.Snow | Parts.Green,
        (1, 6) => Parts.City2 | Parts.City1 | Parts.Desert | Parts.Green,
        (1, 7) => Parts.City2 | Parts.City3 | Parts.City1 | Parts.Desert | Parts.Green,
        (1, 9) => Parts.City3 | Parts.City1 | Parts.Desert | Parts.Snow | Parts.Green,
        _ => Parts.None,
    };

    public override void OnEnable() => instance = this;

    /// <summary>Hides the parts the current mode and level do not use (the others stay as they are), then
    /// takes down the box banner.</summary>
    public void LevelCheck()
    {
        var hide = HiddenFor(LevelContext.modeID, LevelContext.levelID);
        if ((hide & Parts.City1) != 0) city1?.SetActive(false);
        if ((hide & Parts.City2) != 0) city2?.SetActive(false);
        if ((hide & Parts.City3) != 0) city3?.SetActive(false);
        if ((hide & Parts.Green) != 0) greenEnv?.SetActive(false);
        if ((hide & Parts.Desert) != 0) desertEnv?.SetActive(false);
        if ((hide & Parts.Snow) != 0) snowEnv?.SetActive(false);
        admanager.Current?.hideBoxBanner();
    }
}
