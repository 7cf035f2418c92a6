using System.Collections;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;

namespace HeavyHaul.Gameplay;

/// <summary>
/// Plays a level's instruction lines on the instruction panel, one after the other, each for its reading time.
/// The lines start with the scene, behind the level's start button; a player who reads the first line and then
/// waits before starting would otherwise see the lines about driving go by while the truck still stands (or
/// miss them all): when the start button goes after the first line's time, the lines from the second on play
/// again from the moment the truck is the player's.
/// </summary>
public static class InstructionLines
{
    /// <summary>The lines of <paramref name="level"/>; <paramref name="speak"/> voices line i where it has a clip.</summary>
    public static IEnumerator Play(GamePlayManager gm, LevelHolder level, Action<int> speak)
    {
        var lines = level.instruction;
        if (lines.Length == 0) yield break;
        bool startUp = StartButtonShown(gm, level);
        bool replayed = false;
        int i = 0;
        while (true)
        {
            for (; i < lines.Length; i++)
            {
                GamePlayManager.SetText(gm.playLevelText, lines[i]);
                speak(i);
                float left = LevelHolder.LineSeconds(lines[i]);
                bool restart = false;
                while (left > 0f)
                {
                    yield return null;
                    left -= Time.deltaTime;
                    bool shown = StartButtonShown(gm, level);
                    if (!startUp) { startUp = shown; continue; }
                    if (shown || replayed) continue;
                    // the player has just started: the lines after the first were read, if at all, standing still
                    startUp = false;
                    replayed = true;
                    if (i >= 1) { restart = true; break; }
                }
                if (restart) { i = 0; Show(gm.panelInstruction); continue; }
                if (i >= 3 && (gm.modeID is 0 or 1 || gm.levelID is >= 1 and <= 9))
                    Hide(gm.panelInstruction);
            }
            // every line has been shown behind the start button: play them again once the player starts
            if (replayed || !startUp || lines.Length < 2) yield break;
            while (StartButtonShown(gm, level)) yield return null;
            replayed = true;
            startUp = false;
            Show(gm.panelInstruction);
            i = 1;
        }
    }

    /// <summary>Whether the level still waits for its start button (truck, car or trailer).</summary>
    public static bool StartButtonShown(GamePlayManager gm, LevelHolder level) =>
        Up(gm.truckPlayButton) || Up(gm.carPlayButton) || Up(gm.trailerPlayButton) || Up(level.playButton);

    private static bool Up(GameObject? go) => go is not null && EngineObject.IsAlive(go) && go.activeInHierarchy;
}
