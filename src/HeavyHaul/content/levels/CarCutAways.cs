using System.Numerics;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Levels;

/// <summary>
/// The cut-aways of the car-transport jobs, played through the output camera (<c>brainCamera</c>): each is a
/// blend list whose first shot is put on the follow view's pose as it starts, so the picture moves smoothly from
/// the driver's view into the loading, unloading or crane shot, and the output camera blends back to the follow
/// view when the list is hidden.
/// </summary>
public static class CarCutAways
{
    /// <summary>Hold of the follow-view shot and the blend from it into the shot of the carrier.</summary>
    public const float FirstHold = 0.3f, BlendIn = 1.6f;

    /// <summary>
    /// A hidden blend list <paramref name="name"/>: the follow-view shot ("FromFollowView"), then a shot that rides
    /// with the car carrier of the running job at <paramref name="offset"/> (in the carrier's frame) and looks at
    /// its loading point. The shots run on real time, so the slow motion of the unloading does not slow them.
    /// </summary>
    public static BlendListCamera CarrierList(string name, Transform parent, Vector3 offset)
    {
        var list = BlendListCamera.Create(name, parent, FirstHold, CameraBlend.EaseInOut(BlendIn),
            (Vector3.Zero, Vector3.UnitZ), (offset, Vector3.Zero));
        list.ignoreTimeScale = true;
        // the first shot is the follow view itself: the output camera takes the list at once
        list.blendIn = CameraBlend.Cut;
        list.fieldOfView = 55f;
        list.transform.GetChild(0).gameObject.name = "FromFollowView";
        var shot = list.transform.GetChild(1).gameObject;
        shot.name = "CarrierShot";
        var v = shot.GetComponent<VirtualCamera>()!;
        v.fieldOfView = 55f;
        v.followOffset = offset;
        v.lookAtOffset = new Vector3(0, 0.6f, 0);
        shot.AddComponent<CarrierShot>();
        return list;
    }

    /// <summary>Shows <paramref name="list"/> from the follow view's pose, with the output camera.</summary>
    public static void Play(GameObject? list, GamePlayManager gm)
    {
        if (list is null) return;
        list.SetActive(true);
        var first = list.transform.childCount > 0 ? list.transform.GetChild(0) : null;
        if (first is not null && gm.rccCamera is { } view)
            first.SetPositionAndRotation(view.transform.position, view.transform.rotation);
        gm.brainCamera?.SetActive(true);
    }
}

/// <summary>A cut-away shot that rides with the car carrier of the running job (the player's vehicle when there is
/// none) and looks at the carrier's loading point.</summary>
public sealed class CarrierShot : Behaviour
{
    public override void OnEnable()
    {
        var v = GetComponent<VirtualCamera>();
        var gm = GamePlayManager.Instance;
        if (v is null || gm is null) return;
        var carrier = gm.carTrailer ?? gm.truckTrailer ?? gm.player;
        if (carrier is null) return;
        v.follow = carrier.transform;
        v.lookAt = gm.carLoadPoint is { } point ? point.transform : carrier.transform;
    }
}

/// <summary>Hides its object after <see cref="seconds"/> of real time shown (a cut-away that ends by itself).</summary>
public sealed class TimedCutAway : Behaviour
{
    public float seconds = 4f;
    private float _shown;

    public override void OnEnable() => _shown = 0f;

    public override void Update()
    {
        _shown += Time.unscaledDeltaTime;
        if (_shown >= seconds) gameObject.SetActive(false);
    }
}
