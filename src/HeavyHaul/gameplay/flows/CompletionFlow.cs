using System.Collections;
using HeavyHaul.Ads;
using HeavyHaul.Frame;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>The end of a level (congratulations, reward, unlock) and leaving it: next level, home, restart.</summary>
internal sealed class CompletionFlow : GameplayFlow
{
    public CompletionFlow(GamePlayManager gm) : base(gm) { }

    /// <summary>
    /// The end of a level, run by whoever noticed the job is done (on itself): 1 s, congratulations,
    /// 2.5 s, the completion sound, then the reward and the unlock.
    /// </summary>
    internal IEnumerator CongratsPanel_Cal()
    {
        yield return new WaitForSeconds(1f);
        Show(gm.congratsPanel);
        // the first drive's last hint (the engine key to park) must not stand behind the panels
        gm.controllerTutorial?.LevelEnded();
        yield return new WaitForSeconds(2.5f);
        SoundManager.Instance?.PlaySingleSFX(SoundType.LevelComplete);
        LevelComplete();
        // the congratulations panel's own animation opens the completion panel (AnimatorHandler.CompletePanel_Cal)
    }

    /// <summary>Pays the level reward and unlocks the next level of the mode (never beyond the mode's last level, never relocking).</summary>
    internal void LevelComplete()
    {
        if (gm.modeID is 0 or 1)
        {
            LevelProgress.OnLevelCompleted(gm.modeID, gm.levelID);
            Debug.LogDev("LEVEL ID" + LevelProgress.Unlocked(gm.modeID));
        }
        Analytics.LogEvent(AnalyticsEvents.CompleteLevel(gm.levelID, gm.modeID));
        PlayerPrefs.SetInt("totalCoins", PlayerPrefs.GetInt("totalCoins") + LevelReward);
    }

    internal void Next()
    {
        int stored = PlayerPrefs.GetInt("levelID");
        if (stored > 11 && gm.modeID == 0 || stored > 8 && gm.modeID == 1)
        {
            Home();
            return;
        }
        PlayerPrefs.SetInt("levelID", stored + 1);
        Hide(gm.completePanel);
        PlayerPrefs.SetInt("LoadScene", 1);
        Show(gm.loadingPanel);
    }

    internal void Home()
    {
        PlayerPrefs.SetInt("LoadScene", 0);
        Show(gm.loadingPanel);
        Time.timeScale = 1f;
        Analytics.LogEvent(AnalyticsEvents.GamePlayToGarage);
    }

    internal void Restart()
    {
        PlayerPrefs.SetInt("LoadScene", 1);
        Show(gm.loadingPanel);
        Time.timeScale = 1f;
        Analytics.LogEvent(AnalyticsEvents.GamePlayRestart);
    }
}
