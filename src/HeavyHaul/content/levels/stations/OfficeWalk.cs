using System.Numerics;
using HeavyHaul.Content.Environment;
using HeavyHaul.Gameplay;
using HeavyHaul.Guidance;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The opening walk of the first job. The new driver crosses the lot from his truck at the kerb to the company
/// office, riding a dolly cart along his track. Nearing the entrance ("doorOpen") the glass door swings
/// open and the yard manager (<c>banda</c>) steps out to meet him; he stops in front of her ("DriverStop") and the
/// two talk (the conversation's camera is a two-shot of them). After the last line he turns round and walks the
/// track back towards the truck, where the truck's mark (the level's <c>target</c>, tagged "CutSceneEnd", shown by the
/// conversation's end) fades the screen and gives him the truck.
/// </summary>
internal static class OfficeWalk
{
    /// <summary>Walking pace on the way to the office, metres a second (he walks back at 2.5).</summary>
    public static float WalkInSpeed => StationTuning.Current.officeWalk.walkInSpeed;

    /// <summary>How far from the office the walk begins, metres.</summary>
    private static float WalkInFrom => StationTuning.Current.officeWalk.walkInFrom;

    /// <summary>How far in front of the entrance the two stand: the manager and the driver.</summary>
    private static float ManagerOut => StationTuning.Current.officeWalk.managerOut;
    private static float DriverOut => StationTuning.Current.officeWalk.driverOut;

    public static void Build(GameObject root, LevelHolder holder, LevelParts parts, int mode = 0)
    {
        var t = root.transform;
        // the office across the lot from the truck (its entrance faces +X, the lot)
        var door = CityGeometry.OfficeShape().door;
        door.Y = 0;
        var outward = Vector3.UnitX;
        var stop = door + outward * DriverOut;
        // he comes straight across the lot to the door; the film picks him up some way out from the office
        var lotward = outward; // out into the lot, where the truck is
        var start = door + outward * WalkInFrom;
        var track = new[] { start, stop };

        // the driver rides the cart: the cart carries him along the track, his animator swings his limbs
        var cartGo = Kit.Node("DriverCart", t, start);
        var cart = cartGo.AddComponent<DollyCart>();
        cart.path = track;
        cart.speed = WalkInSpeed;
        // the cart faces the office all the way: on the way back he turns round on it and it runs backwards
        cart.orientToPath = false;
        cartGo.transform.rotation = Mathf.LookRotation(-outward);
        var driver = Kit.Person("Driver", cartGo.transform, Vector3.Zero, Paint.Blue, Paint.SteelDark, helmet: false, Footsteps());
        Kit.Walker(driver, null);
        holder.driver = driver;

        Kit.Mark("DoorMark", "doorOpen", t, door + outward * 8f, 0.7f);
        Kit.Mark("StopMark", "DriverStop", t, stop, 0.7f);
        // the mark on his way back to the truck: hidden until the conversation is over (it is the level's target),
        // so the walk in does not end the scene; he walks on through the fade
        var truckMark = Kit.Mark("TruckMark", "CutSceneEnd", t, start - outward * 3f, 0.7f);
        holder.target = Kit.Hidden(truckMark);

        // the yard manager waits behind the glass and steps out as the door opens
        float walkIn = PathLength(track);
        float doorAt = (walkIn - (8f - DriverOut) - 0.6f) / WalkInSpeed;
        var inside = door - outward * 1.2f;
        var meet = door + outward * ManagerOut;
        holder.banda = Kit.Person("YardManager", t, inside, Paint.Orange, Paint.Black, helmet: false, ManagerWalk(inside, meet, doorAt + 0.4f));
        holder.banda.transform.rotation = Mathf.LookRotation(outward);

        // the cut-scene's shots for the cinematic rig's output camera: 0 walks beside him to the office, 1 walks
        // ahead of him on the way back (shown by the conversation's end, it outranks 0), 2 a spot the office flows
        // switch off; the two-shot of the talk comes next and outranks both while it is shown
        var cut = Kit.Node("OfficeCutScene", t, Vector3.Zero);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Flat(stop - start)));
        var walkCam = Shot(cut.transform, "WalkInCamera", start - side * 5.5f - lotward * 5.5f + new Vector3(0, 2.2f, 0), start, 10, 55f);
        // (in the cart's frame: to his left, ahead of him, a little above)
        walkCam.follow = cartGo.transform;
        walkCam.followOffset = new Vector3(-5f, 2.2f, 5.5f);
        walkCam.lookAt = driver.transform;
        walkCam.lookAtOffset = new Vector3(0, 1.1f, 0);
        var backCam = Shot(cut.transform, "WalkBackCamera", stop + lotward * 5f + new Vector3(0, 2.2f, 0), stop, 11, 55f);
        // the cart keeps facing the office on the way back: ahead of him is behind the cart
        backCam.follow = cartGo.transform;
        backCam.followOffset = new Vector3(2.5f, 2.2f, -6f);
        backCam.lookAt = driver.transform;
        backCam.lookAtOffset = new Vector3(0, 1.2f, 0);
        backCam.blendIn = CameraBlend.EaseInOut(1.2f);
        Kit.Hidden(backCam.gameObject);
        Kit.Node("Spot", cut.transform, door);
        var mid = (stop + meet) * 0.5f;
        var talk = Shot(cut.transform, "TalkCamera", mid - side * 6.2f + lotward * 1.2f + new Vector3(0, 2.3f, 0), mid + new Vector3(0, 0.8f, 0), 12, 46f);
        talk.blendIn = CameraBlend.EaseInOut(1.5f);
        Kit.Hidden(talk.gameObject);
        holder.officeCutScene = cut;
        // the oil-tanker conversation cuts to the two-shot on vcamera2 and back to camera 1 of the cut-scene; the
        // car-transport one uses vCamera1 for the talk and vcamera2 for the walk back
        if (mode == 0) holder.vcamera2 = talk.gameObject;
        else
        {
            holder.vCamera1 = talk.gameObject;
            holder.vcamera2 = backCam.gameObject;
        }

        // at the end of the road the tutorial asks for the engine to be switched off
        if (parts.endPoint is { } end) end.AddComponent<ParkingPlace>();

        var placer = root.AddComponent<Levels.LevelStartPlacer>();
        placer.truckPosition = holder.truckPosition;
    }

    /// <summary>A shot of the cinematic rig standing at <paramref name="at"/>, facing <paramref name="lookAt"/>.</summary>
    private static VirtualCamera Shot(Transform parent, string name, Vector3 at, Vector3 lookAt, int priority, float fov)
        => VirtualCamera.Create(name, parent, at, lookAt, priority, fov);

    /// <summary>The driver's stride: limbs swinging in place (the cart carries him), a footstep sound at each step.</summary>
    private static AnimationClip Footsteps()
    {
        var c = new AnimationClip("driver-stride") { loop = true };
        Kit.AddSwing(c, 1f, 0f, 1f);
        c.Event(0.25f, nameof(Characters.Walk.SoundFoot));
        c.Event(0.75f, nameof(Characters.Walk.SoundFoot));
        return c;
    }

    /// <summary>The manager stands behind the door until <paramref name="waitUntil"/>, then walks out to meet the
    /// driver and stands facing him.</summary>
    private static AnimationClip ManagerWalk(Vector3 from, Vector3 to, float waitUntil)
    {
        float walk = Vector3.Distance(from, to) / 1.3f;
        var c = new AnimationClip("manager-steps-out");
        c.Track("", AnimProperty.LocalPosition).Key(0f, from).Key(waitUntil, from).Key(waitUntil + walk, to);
        var yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg;
        c.Track("", AnimProperty.LocalRotation).Key(0f, new Vector3(0, yaw, 0)).Key(waitUntil + walk, new Vector3(0, yaw, 0));
        Kit.AddSwing(c, 1f, waitUntil, waitUntil + walk);
        return c;
    }

    private static float PathLength(Vector3[] p)
    {
        float s = 0;
        for (int i = 1; i < p.Length; i++) s += Vector3.Distance(p[i - 1], p[i]);
        return s;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
