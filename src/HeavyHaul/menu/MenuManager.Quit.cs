using HeavyHaul.Frame;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Menu;

// Leaving the game from the main menu: QUIT (or Esc there) asks first; YES ends the game, NO stays.
public sealed partial class MenuManager
{
    /// <summary>The "quit the game?" notice.</summary>
    public GameObject? quitPanel;

    /// <summary>QUIT on the main menu, and Esc there: ask before leaving.</summary>
    public void AskQuit()
    {
        SetShown(quitPanel, true);
        PlaySfx(SoundType.ButtonPressed);
    }

    /// <summary>NO on the notice (or Esc again): back to the main menu.</summary>
    public void StayInGame()
    {
        SetShown(quitPanel, false);
        PlaySfx(SoundType.backSound);
    }

    /// <summary>YES on the notice: the game ends (progress is already saved as it changes).</summary>
    public void QuitGame()
    {
        SetShown(quitPanel, false);
        GameApp.Current?.RequestExit(0);
    }
}
