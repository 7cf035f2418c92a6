using System.Numerics;
using HeavyHaul.Content.Environment;
using HeavyHaul.Gameplay;
using HeavyHaul.Guidance;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The opening walk of the first job. The new driver gets off at his truck by the kerb and walks across the yard to
/// the company office, riding a dolly cart along his track. Nearing the entrance ("doorOpen") the glass door swings
/// open and the yard manager (<c>banda</c>) steps out to meet him; he stops in front of her ("DriverStop") and the
/// two talk (the conversation's camera is a two-shot of them). After the last line he turns round and walks the
/// track back to the truck, where the truck's mark (the level's <c>target</c>, tagged "CutSceneEnd", shown by the
/// conversation's end) fades the screen and gives him the truck.
/// </summary>
internal static class OfficeWalk
{
    /// <summary>Walking pace on the way to the office, metres a second (he walks back at 2.5).</summary>
    public const float WalkInSpeed = 1.8f;

    /// <summary>How far from the office the walk begins, metres.</summary>
    private const float WalkInFrom = 24f;

    /// <summary>How far in front of the entrance the two stand: the manager and the driver.</summary>
    private const float ManagerOut = 1.7f, DriverOut = 3.5f;

    public static void Build(GameObject root, LevelHolder holder, LevelParts parts, int mode = 0)
    {
        var t = root.transform;
        var truck = holder.truckPosition!.transform;
        var right = truck.right;
        var fwd = truck.forward;
        var kerb = LevelPlanner.FrameAt(parts.path, parts.plan.truckAt).kerb;
        // the truck's door side on the pavement, and the office across the lot (its entrance faces +X)
        var atTruck = truck.position + right * (kerb + 0.6f) + fwd * 2.2f;
        var door = CityGeometry.OfficeShape().door;
        door.Y = 0;
        atTruck.Y = 0;
        var outward = Vector3.UnitX;
        var stop = door + outward * DriverOut;
        var approach = door + outward * 11f;
        // he comes across the lot from the truck's side; the film picks him up some way out from the office
        var towardsTruck = Vector3.Normalize(Flat(atTruck - approach));
        var start = approach + towardsTruck * Math.Min(WalkInFrom - (11f - DriverOut), Vector3.Distance(approach, atTruck));
        var track = new[] { start, approach, stop };

        // the driver rides the cart: the cart carries him along the track, his animator swings his limbs
        var cartGo = Kit.Node("DriverCart", t, start);
        var cart = cartGo.AddComponent<DollyCart>();
        cart.path = track;
        cart.speed = WalkInSpeed;
        var driver = Kit.Person("Driver", cartGo.transform, Vector3.Zero, Paint.Blue, Paint.SteelDark, helmet: false);
        Kit.Walker(driver, null);
        holder.driver = driver;

        Kit.Mark("DoorMark", "doorOpen", t, door + outward * 8f, 0.7f);
        Kit.Mark("StopMark", "DriverStop", t, stop, 0.7f);
        // the mark on his way back to the truck: hidden until the conversation is over (it is the level's target),
        // so the walk in does not end the scene; he walks on through the fade
        var truckMark = Kit.Mark("TruckMark", "CutSceneEnd", t, start + Vector3.Normalize(Flat(approach - start)) * 3f, 0.7f);
        holder.target = Kit.Hidden(truckMark);

        // the yard manager waits behind the glass and steps out as the door opens
        float walkIn = PathLength(track);
        float doorAt = (walkIn - (8f - DriverOut) - 0.6f) / WalkInSpeed;
        var inside = door - outward * 1.2f;
        var meet = door + outward * ManagerOut;
        holder.banda = Kit.Person("YardManager", t, inside, Paint.Orange, Paint.Black, helmet: false, ManagerWalk(inside, meet, doorAt + 0.4f));
        holder.banda.transform.rotation = Mathf.LookRotation(outward);

        // the cut-scene's cameras: 0 walks beside him to the office, 1 walks ahead of him on the way back (shown
        // by the conversation's end), 2 a spot the office flows switch off; the two-shot of the talk comes next
        var cut = Kit.Node("OfficeCutScene", t, Vector3.Zero);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Flat(stop - start)));
        var walkCam = Camera(cut.transform, "WalkInCamera", start + side * 7f + new Vector3(0, 2.6f, 0), start + new Vector3(0, 1.1f, 0), 0.5f);
        TrackingShot.On(walkCam, driver.transform, -side * 5.5f - towardsTruck * 5.5f + new Vector3(0, 2.2f, 0), 1.1f);
        var backCam = Camera(cut.transform, "WalkBackCamera", stop + towardsTruck * 5f + new Vector3(0, 2.2f, 0), stop + new Vector3(0, 1.2f, 0), 0.55f);
        TrackingShot.On(backCam, driver.transform, towardsTruck * 6f - side * 2.5f + new Vector3(0, 2.2f, 0), 1.2f);
        Kit.Hidden(backCam);
        Kit.Node("Spot", cut.transform, door);
        var mid = (stop + meet) * 0.5f;
        var talk = Camera(cut.transform, "TalkCamera", mid - side * 6.2f + towardsTruck * 1.2f + new Vector3(0, 2.3f, 0), mid + new Vector3(0, 0.8f, 0), 0.6f, fov: 46f);
        Kit.Hidden(talk);
        holder.officeCutScene = cut;
        // the oil-tanker conversation cuts to the two-shot on vcamera2 and back to camera 1 of the cut-scene; the
        // car-transport one uses vCamera1 for the talk and vcamera2 for the walk back
        if (mode == 0) holder.vcamera2 = talk;
        else
        {
            holder.vCamera1 = talk;
            holder.vcamera2 = backCam;
        }

        // at the end of the road the tutorial asks for the engine to be switched off
        if (parts.endPoint is { } end) end.AddComponent<ParkingPlace>();

        var placer = root.AddComponent<Levels.LevelStartPlacer>();
        placer.truckPosition = holder.truckPosition;
    }

    private static GameObject Camera(Transform parent, string name, Vector3 at, Vector3 lookAt, float depth, float fov = 55f)
    {
        var go = Kit.Node(name, parent, at, Mathf.LookRotation(lookAt - at));
        var c = go.AddComponent<Platform.Camera>();
        c.depth = depth;
        c.fieldOfView = fov;
        c.farClipPlane = 1200f;
        return go;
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

/// <summary>A cut-scene camera that keeps beside a walking figure: a fixed offset from it, looking at its chest.</summary>
public sealed class TrackingShot : Behaviour
{
    public Transform? figure;
    public Vector3 offset;
    public float lookHeight = 1.1f;

    public static TrackingShot On(GameObject camera, Transform figure, Vector3 offset, float lookHeight)
    {
        var s = camera.AddComponent<TrackingShot>();
        s.figure = figure;
        s.offset = offset;
        s.lookHeight = lookHeight;
        return s;
    }

    public override void LateUpdate()
    {
        if (figure is null) return;
        var at = figure.position + offset;
        var look = figure.position + new Vector3(0, lookHeight, 0);
        transform.SetPositionAndRotation(at, Mathf.LookRotation(look - at));
    }
}
