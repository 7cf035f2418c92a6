using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Gameplay;

/// <summary>The option "pause when the window loses focus": a level being driven opens its pause panel.</summary>
public static class FocusPause
{
    /// <summary>Called by the host when the window loses focus; true when it paused the level.</summary>
    public static bool WindowLostFocus()
    {
        if (!PlayerOptions.PauseOnFocusLoss) return false;
        if (GamePlayManager.Instance is not { destroyed: false } gm) return false;
        // only a level in play: not one already paused, on its completion panel or on a station panel
        if (gm.pausePanel is not { activeSelf: false } || gm.controllerButtons is not { activeInHierarchy: true } || Time.timeScale < 0.01f) return false;
        gm.Pause();
        return true;
    }
}
