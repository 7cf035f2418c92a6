/*
 * Publishes the latest awakened instance through a static field, cleared on destroy only if a
 * newer one hasn't replaced it.
 */
using HeavyHaul.Platform;

namespace HeavyHaul.Helicopter;

/// <summary>Holds the helicopter's optional engine-force readout.</summary>
public sealed class UIGameController : Behaviour
{
    public static UIGameController? runtime;
    public Text? EngineForceView;

    public override void Awake() => runtime = this;

    public override void OnDestroy()
    {
        if (runtime == this) runtime = null;
    }
}
