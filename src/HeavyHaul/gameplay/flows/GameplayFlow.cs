using HeavyHaul.Frame;

namespace HeavyHaul.Gameplay;

/// <summary>
/// One flow of the gameplay scene (the cab, a station, the level start, ...). A flow keeps its own working state;
/// the scene's objects and the state the scene, the HUD and the autopilot read stay the controller's fields, and
/// the parts found by name below them are the <see cref="SceneHandles"/> every flow shares.
/// </summary>
internal abstract class GameplayFlow
{
    protected readonly GamePlayManager gm;

    protected GameplayFlow(GamePlayManager gm) => this.gm = gm;

    /// <summary>The named parts of the scene's objects.</summary>
    protected SceneHandles scene => gm.Scene;

    /// <summary>The player's vehicle, the driving HUD and the follow view go: the flow's own view takes over.</summary>
    protected void DrivingViewOff()
    {
        SceneObjects.Hide(gm.player);
        SceneObjects.Hide(gm.engineBtn);
        SceneObjects.Hide(gm.controllerButtons);
        SceneObjects.Hide(gm.mainCanves);
        gm.FollowView(false);
    }
}
