namespace HeavyHaul.Platform.Roads;

/// <summary>
/// Puts a road network into the scene: publishes it as <see cref="RoadNetwork.Current"/> while enabled and
/// runs its traffic lights in game time (they stand still while the game is paused).
/// </summary>
public sealed class RoadNetworkHost : Behaviour
{
    public RoadNetwork? network;

    public override void OnEnable()
    {
        if (network is not null) RoadNetwork.Current = network;
    }

    public override void Update()
    {
        network?.Tick(Time.deltaTime);
    }

    public override void OnDestroy()
    {
        if (RoadNetwork.Current == network) RoadNetwork.Current = null;
    }
}
