/*
 * Switches to the attach view and, in a separate call, drops the tanker: uncoupling, legs and
 * driver control are handled at once, while the follow camera's distance and height change two
 * seconds later.
 */
using HeavyHaul.Events;
using HeavyHaul.Platform.Vehicle;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>The trailer: the attach view and the drop of the tanker at the end of a job.</summary>
internal sealed class TrailerFlow : GameplayFlow
{
    public TrailerFlow(GamePlayManager gm) : base(gm) { }

    internal void TrailerAttach_fun()
    {
        Hide(gm.mainCamera);
        Show(gm.arrow);
        Show(At(PlayerHolder.instance?.cameras, 4));
        Show(gm.arrowSign);
    }

    internal void DeAttachTrailer()
    {
        var hitch = gm.oilTanker?.GetComponent<ITrailerHitch>();
        hitch?.DetachTrailer();
        AnimEnable(hitch?.legs, true);
        AnimTrigger(hitch?.legs, "down");
        Hide(gm.deAttachButton);
        var v = ActiveVehicle;
        SetRigidbody(v?.gameObject, drag: 0.01f);
        if (v is not null) v.canControl = true;
        Show(gm.Holder?.endPoint);
        TraficSignManager.instance?.ShowSigh(33);
        // Scheduled on gm by name, so gm needs a DelayCameraZoom of its own; renaming the method
        // here changes the string passed too.
        gm.Invoke(nameof(DelayCameraZoom), 2f);
    }

    internal void DelayCameraZoom()
    {
        if (gm.FollowCamera is { } follow) { follow.tpsDistance = 10f; follow.tpsHeight = 1.9f; }
    }
}
