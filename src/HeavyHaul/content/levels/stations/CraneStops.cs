using System.Numerics;
using HeavyHaul.Content.Crane;
using HeavyHaul.Events;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The crane's stops of the metal-cargo job. At the loading quay ("ShipStop") a cargo ship lies along a high
/// wharf beside the road with four bundles of steel on its deck, and a tower crane stands between ship and road;
/// at the delivery yard ("DeliveryStop") another crane stands over a drop spot ("DeliveryPoint", where the
/// bundles set down appear). Each stop has two volumes in the lane that the carrier passes through in turn (it
/// counts two entries before the crane button shows).
/// </summary>
internal static class CraneStops
{
    /// <summary>Height of the ship's deck above the road (the hook works at the top of its reach there).</summary>
    public const float ShipDeck = 7.95f;

    /// <summary>Seconds the crane cut-away lasts when the crane button is not pressed before.</summary>
    public static float ArrivalShotTime => StationTuning.Current.crane.arrivalShotTime;

    /// <summary>The crane cut-away: from the follow view onto a wide shot of the stop (carrier, crane, ship or yard),
    /// then onto the crane view's spot, where the crane camera starts when the player takes the crane.</summary>
    private static GameObject ArrivalShots(string name, Transform t, CraneRig crane, Vector3 wideAt, Vector3 wideLook)
    {
        var list = BlendListCamera.Create(name, t, 0.3f, CameraBlend.EaseInOut(1.8f), (Vector3.Zero, Vector3.UnitZ));
        list.ignoreTimeScale = true;
        list.blendIn = CameraBlend.Cut;
        var first = list.transform.GetChild(0).gameObject;
        first.name = "FromFollowView";
        list.AddShot(first, 0.3f);
        // the wide shot from across the road: the carrier, the crane and what it works on
        var wide = VirtualCamera.Create("CraneWide", list.transform, wideAt, wideLook, fieldOfView: 55f);
        list.AddShot(wide.gameObject, 1.2f, CameraBlend.EaseInOut(1.8f));
        list.AddShot(crane.cameraSpot, float.PositiveInfinity, CameraBlend.EaseInOut(1.5f));
        list.gameObject.AddComponent<TimedCutAway>().seconds = ArrivalShotTime;
        return list.gameObject;
    }

    public static void Build(LevelParts parts, PlannedStation s, LevelHolder holder)
    {
        bool ship = s.kind == StationKind.Crane;
        var f = s.frame;
        var root = parts.StationRoot(ship ? "ShipCraneStop" : "DeliveryCraneStop", s);
        var t = root.transform;
        string tag = ship ? "ShipStop" : "DeliveryStop";
        Kit.Shape("Bay", t, Vector3.Zero, Kit.Cached($"crane-bay-{f.laneWidth:0.0}", () => new MeshBuilder()
            .AddBox(new Vector3(-f.laneWidth * 0.5f + 0.15f, 0.07f, -10f), new Vector3(0.2f, 0.02f, 26f), Paint.Yellow)
            .AddBox(new Vector3(f.laneWidth * 0.5f - 0.15f, 0.07f, -10f), new Vector3(0.2f, 0.02f, 26f), Paint.Yellow)
            .AddBox(new Vector3(0, 0.07f, 3f), new Vector3(f.laneWidth - 0.3f, 0.02f, 0.4f), Paint.White)));
        // the carrier's middle stands about 10 m behind the truck's front: its two stop volumes lie there
        Kit.Volume(tag + "A", tag, t, new Vector3(0, 2f, -14f), new Vector3(f.laneWidth - 0.2f, 4f, 1.5f));
        Kit.Volume(tag + "B", tag, t, new Vector3(0, 2f, -11f), new Vector3(f.laneWidth - 0.2f, 4f, 1.5f));

        // the crane beside the road, level with the carrier, its jib over the road
        float carrierZ = 2f - RoadsideStations.TruckFront - LevelPlanner.TankerBehind;
        float craneX = f.kerb + 9f;
        var crane = CraneBuilder.Build(t, t.TransformPoint(new Vector3(craneX, 0, carrierZ)), Mathf.ToEuler(t.rotation).Y, setUpShown: false);
        // a small solid probe under the hook: the hook then meets the drop spots and the crates on the carrier,
        // which are trigger volumes like the hook's own box
        var probe = Kit.Node("HookProbe", crane.hook.transform, new Vector3(0, -1.4f, 0));
        Kit.Solid(probe, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f));
        crane.hook.AddComponent<HockAttacher>();
        // the crane view looks along the road from behind the carrier: carrier, hook and cargo side by side
        crane.cameraSpot.transform.localPosition = new Vector3(-craneX * 0.5f, 14f, -22f);
        crane.cameraSpot.transform.localRotation = Mathf.Euler(28f, 0f, 0f);
        var station = root.AddComponent<CraneStation>();
        station.arrivalShots = ArrivalShots(ship ? "ShipCraneShots" : "DeliveryCraneShots", t, crane,
            new Vector3(-f.laneWidth - 6f, 15f, carrierZ - 24f), new Vector3(craneX * 0.7f, 9f, carrierZ + 2f));
        station.setUp = crane.setUp.gameObject;
        station.hook = crane.hook;
        station.body = crane.body;
        station.ship = ship;

        if (ship)
        {
            // the ship's hull along the wharf and its cargo: four bundles on the deck, in the crane's reach
            float shipX = craneX + 12f;
            Kit.Shape("Ship", t, new Vector3(shipX, 0, carrierZ), Kit.Cached("cargo-ship", () => new MeshBuilder()
                .AddBox(new Vector3(0, ShipDeck * 0.5f, 0), new Vector3(9f, ShipDeck, 40f), Paint.Hull)
                .AddBox(new Vector3(0, ShipDeck - 0.6f, 0), new Vector3(9.05f, 0.5f, 40.05f), Paint.Black)
                .AddBox(new Vector3(0, ShipDeck + 0.02f, 0), new Vector3(8.4f, 0.04f, 39f), Paint.ConcreteDark)
                .AddBox(new Vector3(0, ShipDeck + 3.5f, -16f), new Vector3(7f, 7f, 6f), Paint.White)
                .AddBox(new Vector3(0, ShipDeck + 5.5f, -16.1f), new Vector3(6.6f, 1f, 5.9f), Paint.Glass)
                .AddWedge(new Vector3(0, ShipDeck * 0.5f, 22f), new Vector3(9f, ShipDeck, 4f), Paint.Hull)));
            Kit.Solid(Kit.Node("ShipHull", t, new Vector3(shipX, 0, carrierZ)), new Vector3(0, ShipDeck * 0.5f, 0), new Vector3(9f, ShipDeck, 40f));
            var handler = root.AddComponent<ShipHandler>();
            for (int i = 0; i < 4; i++)
            {
                var bundle = CraneBuilder.SteelBundle(t, new Vector3(shipX - 1.2f + (i % 2) * 2.4f, ShipDeck + CraneBuilder.BundleSize.Y, carrierZ - 3f + (i / 2) * 4f));
                handler.shipItems.Add(bundle);
            }
            station.items = handler.shipItems.ToArray();
        }
        else
        {
            // the drop spot: a yard beside the crane; the bundles set down appear there
            float dropX = craneX + 11f;
            Kit.Shape("Yard", t, new Vector3(dropX, 0, carrierZ), Kit.Cached("crane-drop-yard", () => new MeshBuilder()
                .AddBox(new Vector3(0, 0.05f, 0), new Vector3(9f, 0.1f, 12f), Paint.ConcreteDark)
                .AddBox(new Vector3(0, 0.11f, 0), new Vector3(7f, 0.02f, 9f), Paint.Yellow)
                .AddBox(new Vector3(0, 0.12f, 0), new Vector3(6.6f, 0.02f, 8.6f), Paint.ConcreteDark)));
            var drop = Kit.Volume("DeliveryPoint", "DeliveryPoint", t, new Vector3(dropX, 10f, carrierZ), new Vector3(6f, 20f, 8f));
            drop.GetComponent<BoxCollider>()!.enabled = false;
            var unload = drop.AddComponent<UnloadItem>();
            unload.loadItems = new GameObject[4];
            for (int i = 0; i < 4; i++)
            {
                var b = CraneBuilder.SteelBundle(t, new Vector3(dropX - 1.2f + (i % 2) * 2.4f, 0.1f + CraneBuilder.BundleSize.Y, carrierZ - 2f + (i / 2) * 3.6f), tag: "Untagged");
                b.SetActive(false);
                unload.loadItems[i] = b;
            }
            station.dropSpot = drop;
        }

        parts.StationStop(StopKind.Drop, ship ? "ship crane stop" : "crane delivery stop", slowFrom: s.at - 60f, approachKmh: 10f, passedAt: s.at + 3f, frontStopAt: s.at + 2f);
        _ = holder;
    }
}

/// <summary>
/// A crane stop of the metal-cargo job: while crane mode is on and the carrier stands at this stop, this stop's
/// crane takes the joystick (its set-up shows), and the controller's delivery point is this stop's drop spot.
/// </summary>
public sealed class CraneStation : Behaviour
{
    /// <summary>The cut-away played when the carrier has stopped here: from the follow view onto the crane and its
    /// hook, ending where the crane view starts.</summary>
    public GameObject? arrivalShots;
    private bool _arrivalPlayed, _arrivalOn;
    public GameObject? setUp;
    public GameObject? hook;
    public GameObject? body;
    public bool ship;
    public GameObject[] items = Array.Empty<GameObject>();
    public GameObject? dropSpot;

    /// <summary>The stop the carrier stands at now (the nearest crane), or null.</summary>
    public static CraneStation? Near(GameObject level, Vector3 carrier)
    {
        CraneStation? best = null;
        float bestD = 60f;
        foreach (var c in level.GetComponentsInChildren<CraneStation>())
        {
            float d = (c.transform.position - carrier).Length();
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    public override void Update()
    {
        var gm = GamePlayManager.Instance;
        if (gm?.level is null || setUp is null) return;
        var carrier = gm.carTrailer?.transform.position ?? Vector3.Zero;
        bool near = Near(gm.level, carrier) == this;
        bool mine = gm.isCrane && near;
        if (setUp.activeSelf != mine) setUp.SetActive(mine);
        if (near && !_arrivalPlayed && !gm.isCrane && gm.craneButton is { activeSelf: true })
        {
            // the carrier has stopped at this crane: the shot of the crane
            _arrivalPlayed = _arrivalOn = true;
            CarCutAways.Play(arrivalShots, gm);
        }
        if (_arrivalOn && (gm.isCrane || arrivalShots is not { activeSelf: true }))
        {
            // the crane view takes over from the shot, which ends on its spot
            _arrivalOn = false;
            if (gm.isCrane)
            {
                arrivalShots?.SetActive(false);
                gm.brainCamera?.SetActive(false);
            }
        }
        if (mine && dropSpot is not null) gm.deliveryPoint = dropSpot;
    }
}
