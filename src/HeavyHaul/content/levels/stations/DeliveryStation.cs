using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The delivery point: a pump house with a hose stand on the kerb side, squat storage tanks behind it and a
/// painted bay. Entering the "OilDelivered" volume parks the tanker at the stand (<c>tankerPumpPostion</c>); the
/// delivery cut-scene then shows, a worker walks to the tanker (his arrival at the "Props" mark opens the
/// delivery panel and offers the pump button), and the cut-scene's animator follows the pump: once the pipe is
/// connected it starts the unloading gauge ("Deliverd"), once it is disconnected it gives the truck back
/// ("ControllBack").
/// </summary>
internal static class DeliveryStation
{
    public static float ParkAhead => StationTuning.Current.delivery.parkAhead;

    public static void Build(LevelParts parts, PlannedStation s)
    {
        var f = s.frame;
        var root = parts.StationRoot("DeliveryPoint", s);
        var t = root.transform;
        float lw = f.laneWidth;
        // the tanker's pipe point (3 m behind the tanker's middle) comes to rest here
        float pipeZ = ParkAhead - LevelPlanner.TankerBehind - 3f;
        float standX = f.kerb + 1.2f;

        var stand = Kit.Shape("HoseStand", t, new Vector3(standX, 0, pipeZ), Kit.Cached("delivery-stand", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.1f, 0), new Vector3(1.4f, 0.2f, 4f), Paint.Concrete)
            .AddBox(new Vector3(0, 1.3f, 0), new Vector3(0.6f, 2.2f, 0.8f), Paint.Red)
            .AddBox(new Vector3(0, 2.5f, 0), new Vector3(0.7f, 0.25f, 0.9f), Paint.White)
            .AddCylinder(new Vector3(-0.35f, 1.6f, 0), 0.22f, 0.2f, Paint.SteelDark, 10, Mathf.Euler(0, 0, 90))
            .AddBox(new Vector3(0, 0.6f, 1.6f), new Vector3(0.3f, 1f, 0.3f), Paint.Yellow)
            .AddBox(new Vector3(0, 0.6f, -1.6f), new Vector3(0.3f, 1f, 0.3f), Paint.Yellow)));
        Kit.Solid(stand, new Vector3(0, 1.2f, 0), new Vector3(1.2f, 2.4f, 3.8f));
        Depot(t, s, pipeZ);

        var paint = Kit.Cached($"delivery-bay-{lw:0.0}", () =>
        {
            var b = new MeshBuilder();
            float len = 24f;
            b.AddBox(new Vector3(-lw * 0.5f + 0.15f, 0.06f, 0), new Vector3(0.2f, 0.02f, len), Paint.Yellow);
            b.AddBox(new Vector3(lw * 0.5f - 0.15f, 0.06f, 0), new Vector3(0.2f, 0.02f, len), Paint.Yellow);
            for (int i = 0; i < 6; i++) b.AddBox(new Vector3(0, 0.061f, -len * 0.5f + 2f + i * 4f), new Vector3(lw - 0.5f, 0.02f, 0.25f), Paint.Yellow, Mathf.Euler(0, 35, 0));
            return b;
        });
        Kit.Shape("Bay", t, new Vector3(0, 0, pipeZ + 2f), paint).GetComponent<MeshRenderer>()!.castShadows = false;

        // the cut-scene: the worker, the cameras, the animator that follows the pump
        var cut = Kit.Hidden(Kit.Node("DeliveryCutScene", t, Vector3.Zero));
        var walkTo = new Vector3(standX - 0.5f, 0, pipeZ - 1.4f);
        float houseX = Math.Max(s.groundNear + 2f, standX + 7f);
        var walkPath = Kit.PathWalk("worker-to-stand", new[]
        {
            new Vector3(houseX, 0, pipeZ + 7f),
            new Vector3(standX + 1.6f, 0, pipeZ + 2.2f),
            walkTo,
        }, 1.5f);
        var worker = Kit.Person("DeliveryWorker", cut.transform, new Vector3(houseX, 0, pipeZ + 7f), Paint.Blue, Paint.SteelDark, helmet: true, walkPath);
        Kit.Walker(worker, null);
        var cams = Kit.CameraSet("DeliveryCameras", cut.transform,
            (new Vector3(standX + 16f, 8f, pipeZ - 20f), new Vector3(0, 2f, pipeZ)),
            (new Vector3(standX + 3.5f, 2f, pipeZ - 5f), walkTo + new Vector3(0, 1.3f, 0)),
            (new Vector3(standX + 5f, 5f, pipeZ + 8f), new Vector3(0, 2.2f, pipeZ - 2f)));
        Kit.Mark("StandMark", "Props", t, walkTo, 0.6f);
        StationCue.AddPumpStates(cut, "Deliverd", "ControllBack");
        parts.deliveryCutScene = cut;
        parts.deliveryPointCamera = cams;
        parts.endShownByStation = true;

        parts.tankerPumpPostion = parts.MarkerAt("tankerPumpPostion", s.at + ParkAhead);
        Kit.StopVolume("OilDeliveredVolume", "OilDelivered", t, lw);

        parts.StationStop(StopKind.Delivery, "delivery pump", slowFrom: s.at - 50f, approachKmh: 12f, passedAt: s.at + ParkAhead + 10f);
    }

    /// <summary>The pump house and the storage tanks on the ground beside the road.</summary>
    private static void Depot(Transform t, PlannedStation s, float pipeZ)
    {
        float near = Math.Max(s.groundNear + 1f, s.frame.kerb + 7f);
        float room = Math.Clamp(s.groundFar - near, 8f, 30f);
        var depot = Kit.Cached($"delivery-depot-{near:0}-{room:0}-{s.frame.kerb:0.0}-{pipeZ:0.0}", () =>
        {
            var b = new MeshBuilder();
            b.AddBox(new Vector3(near + 2.5f, 1.6f, pipeZ + 9f), new Vector3(5f, 3.2f, 5f), new Color(0.9f, 0.88f, 0.8f));
            b.AddBox(new Vector3(near + 2.5f, 3.35f, pipeZ + 9f), new Vector3(5.4f, 0.3f, 5.4f), Paint.Red);
            b.AddBox(new Vector3(near - 0.02f, 1.2f, pipeZ + 9f), new Vector3(0.06f, 2.2f, 1.2f), Paint.SteelDark);
            if (room > 12f)
            {
                foreach (float z in new[] { pipeZ - 8f, pipeZ - 1f })
                {
                    b.AddCylinder(new Vector3(near + 9f, 2.5f, z), 3f, 5f, Paint.White, 14);
                    b.AddCylinder(new Vector3(near + 9f, 5.15f, z), 2.7f, 0.3f, Paint.ConcreteDark, 14);
                    b.AddBox(new Vector3(near + 9f, 3.6f, z), new Vector3(6.1f, 0.5f, 0.5f), Paint.Red);
                }
            }
            b.AddCylinder(new Vector3(near * 0.5f + s.frame.kerb * 0.5f, 0.5f, pipeZ), 0.2f, near - s.frame.kerb - 1.5f, Paint.Yellow, 8, Mathf.Euler(0, 0, 90));
            return b;
        });
        var go = Kit.Shape("Depot", t, Vector3.Zero, depot);
        Kit.Solid(go, new Vector3(near + 2.5f, 1.6f, pipeZ + 9f), new Vector3(5f, 3.2f, 5f));
    }
}
