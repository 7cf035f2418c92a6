using System.Collections;
using HeavyHaul.Frame;
using HeavyHaul.Platform;

namespace HeavyHaul.Gameplay;

// Pause and resume, the in-game settings (volumes, control scheme), the end of a level and leaving it.
// What they do is written in flows/PauseFlow.cs and flows/CompletionFlow.cs;
// the names below are the ones the scene, its buttons and animation events and the autopilot call.
public sealed partial class GamePlayManager
{
    /// <summary>Coins paid for every completed level.</summary>
    public const int LevelReward = 700;

    public void Pause() => PauseFlow.Pause();
    public void Resume() => PauseFlow.Resume();
    public void PauseHeli() => PauseFlow.PauseHeli();
    public void ReSumeHeli() => PauseFlow.ReSumeHeli();
    public void Sound() => PauseFlow.Sound();
    public void Music() => PauseFlow.Music();
    public void Control(int value) => PauseFlow.Control(value);
    internal void ApplyScheme(int value) => PauseFlow.ApplyScheme(value);
    public void SetVolume() => PauseFlow.SetVolume();
    public IEnumerator CongratsPanel_Cal() => CompletionFlow.CongratsPanel_Cal();
    public void LevelComplete() => CompletionFlow.LevelComplete();
    public void Next() => CompletionFlow.Next();
    public void Home() => CompletionFlow.Home();
    public void Restart() => CompletionFlow.Restart();
}
