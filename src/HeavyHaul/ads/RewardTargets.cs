using HeavyHaul.Platform;

namespace HeavyHaul.Ads;

/// <summary>What the menu controller offers the reward dispatch (reward ids 0, 1 and 2).</summary>
public interface IMenuRewardReceiver
{
    /// <summary>The truck the garage shows now (0..3).</summary>
    int currentID { get; }
    /// <summary>Reward 0: own and apply the colour being previewed.</summary>
    void WatchColorUnLock();
    /// <summary>Reward 1: +500 coins and refresh the balance.</summary>
    void getCash();
    /// <summary>Reward 2: the shown truck becomes owned.</summary>
    void WatchUnLockTruck();
}

/// <summary>What the gameplay controller offers the reward dispatch (reward id 3).</summary>
public interface IGameplayRewardReceiver
{
    /// <summary>Reward 3: start the chosen refill without paying, or hint to choose an amount.</summary>
    void FillOIWatch();
}

/// <summary>
/// Where the reward dispatch finds the controllers of the current scene. The menu controller and the gameplay
/// controller publish themselves here when they are enabled (next to their own static instance). A controller
/// counts only while it is alive in the running engine, so a reward arriving after its scene was replaced
/// reaches nobody.
/// </summary>
public static class RewardTargets
{
    private static IMenuRewardReceiver? _menu;
    private static IGameplayRewardReceiver? _gameplay;
    private static Engine? _menuEngine, _gameplayEngine;

    public static IMenuRewardReceiver? menu
    {
        get => Alive(_menu, _menuEngine);
        set { _menu = value; _menuEngine = Engine.HasCurrent ? Engine.Current : null; }
    }

    public static IGameplayRewardReceiver? gameplay
    {
        get => Alive(_gameplay, _gameplayEngine);
        set { _gameplay = value; _gameplayEngine = Engine.HasCurrent ? Engine.Current : null; }
    }

    private static T? Alive<T>(T? receiver, Engine? engine) where T : class
    {
        if (receiver is null) return null;
        if (!Engine.HasCurrent || engine != Engine.Current) return null;
        if (receiver is EngineObject o && !EngineObject.IsAlive(o)) return null;
        return receiver;
    }
}
