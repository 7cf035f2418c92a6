using System.Numerics;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// A roadside fuel stop: a pump island on the kerb side under a canopy that reaches over the lane, a shop with a
/// price pylon, and an attendant who walks over to the truck when the player asks for fuel. The truck halts as
/// it runs into the "OilPump" volume, with its tank beside the pump.
///
/// Children of the pump object (the flows address them by index): 0 the stop marker over the lane (hidden on
/// arrival); 1 the pump; 2 the attendant (a <c>Walk</c> figure); 3 the fuel stop's cut-scene (two cameras and
/// the hose, shown while the truck fills); 4 the volume.
/// </summary>
internal static class FuelStation
{
    /// <summary>Where the truck's tank comes to rest, from the volume's edge (the truck's front stops at the edge).</summary>
    public static float TankZ => StationTuning.Current.fuel.tankZ;

    public static void Build(LevelParts parts, PlannedStation s)
    {
        var f = s.frame;
        var root = parts.StationRoot("FuelStation", s);
        var t = root.transform;
        float lw = f.laneWidth;
        float islandX = f.kerb + 1.3f;

        // canopy, island and the shop belong to the station; the pump object carries the flow's parts
        float c0 = -lw * 0.5f - 0.6f, c1 = f.kerb + 5.5f;
        var canopy = Kit.Cached($"fuel-canopy-{c0:0.0}-{c1:0.0}", () => new MeshBuilder()
            .AddBox(new Vector3((c0 + c1) * 0.5f, 6.1f, -3.5f), new Vector3(c1 - c0, 0.6f, 18f), Paint.White)
            .AddBox(new Vector3((c0 + c1) * 0.5f, 6.1f, -3.5f), new Vector3(c1 - c0 + 0.1f, 0.3f, 18.1f), Paint.Green)
            .AddBox(new Vector3((c0 + c1) * 0.5f, 5.78f, -3.5f), new Vector3(c1 - c0 - 0.5f, 0.04f, 17.5f), new Color(0.95f, 0.95f, 0.85f)));
        Kit.Shape("Canopy", t, Vector3.Zero, canopy);
        // the roof is solid for the follow camera (it rises over it instead of into it); no truck reaches it
        Kit.Solid(root, new Vector3((c0 + c1) * 0.5f, 6.1f, -3.5f), new Vector3(c1 - c0, 0.6f, 18f));
        var island = Kit.Shape("Island", t, new Vector3(islandX, 0, TankZ), Kit.Cached("fuel-island", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.08f, 0), new Vector3(1.6f, 0.16f, 15f), Paint.Concrete)
            .AddBox(new Vector3(0, 3.0f, -6.5f), new Vector3(0.5f, 5.8f, 0.5f), Paint.Green)
            .AddBox(new Vector3(0, 3.0f, 6.5f), new Vector3(0.5f, 5.8f, 0.5f), Paint.Green)
            .AddBox(new Vector3(0, 0.5f, -7.3f), new Vector3(0.9f, 0.7f, 0.4f), Paint.Yellow)));
        Kit.Solid(island, new Vector3(0, 0.3f, 0), new Vector3(1.5f, 0.6f, 14.8f));
        Kit.Solid(island, new Vector3(0, 3f, -6.5f), new Vector3(0.5f, 5.8f, 0.5f));
        Kit.Solid(island, new Vector3(0, 3f, 6.5f), new Vector3(0.5f, 5.8f, 0.5f));
        Shop(t, s);

        var pump = Kit.Node("FuelPump", t, Vector3.Zero);
        var p = pump.transform;

        // 0: the marker over the stop
        Kit.Shape("StopMarker", p, new Vector3(0, 4.8f, TankZ), Kit.Cached("fuel-marker", () => new MeshBuilder()
            .AddWedge(new Vector3(0, 0, 0), new Vector3(1.4f, 0.2f, 1.2f), new Color(0.2f, 0.9f, 0.35f), Mathf.Euler(90, 0, 0))
            .AddBox(new Vector3(0, 0.9f, 0), new Vector3(0.5f, 1.0f, 0.2f), new Color(0.2f, 0.9f, 0.35f))), isStatic: false);

        // 1: the pump
        Kit.Shape("Pump", p, new Vector3(islandX, 0.16f, TankZ), Kit.Cached("fuel-pump", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.95f, 0), new Vector3(0.7f, 1.9f, 1.1f), Paint.White)
            .AddBox(new Vector3(0, 1.95f, 0), new Vector3(0.8f, 0.3f, 1.2f), Paint.Green)
            .AddBox(new Vector3(-0.36f, 1.3f, 0), new Vector3(0.04f, 0.5f, 0.7f), Paint.Black)
            .AddBox(new Vector3(-0.38f, 0.8f, 0.35f), new Vector3(0.08f, 0.35f, 0.12f), Paint.Black)));

        // 2: the attendant, who walks from the shop door to the truck's tank
        var standAt = Kit.Node("AttendantTarget", t, new Vector3(islandX - 0.45f, 0.16f, TankZ + 0.9f), Mathf.Euler(0, -90, 0));
        var attendant = Kit.Person("Attendant", p, new Vector3(islandX + 4.2f, 0, TankZ + 2.5f), Paint.Red, Paint.Blue, helmet: false);
        attendant.transform.localRotation = Mathf.Euler(0, -120, 0);

        // 3: the cut-scene of the fuel stop: first camera watches the walk, the second the pump; the hose to the tank
        var cut = Kit.Hidden(Kit.Node("FuelCutScene", p, Vector3.Zero));
        var camA = Kit.Node("CamWalk", cut.transform, new Vector3(islandX + 9f, 4.5f, TankZ - 12f));
        camA.transform.localRotation = Mathf.LookRotation(new Vector3(islandX, 1.2f, TankZ) - camA.transform.localPosition);
        AddCamera(camA);
        var camB = Kit.Hidden(Kit.Node("CamPump", cut.transform, new Vector3(islandX + 3.5f, 2.4f, TankZ + 5f)));
        camB.transform.localRotation = Mathf.LookRotation(new Vector3(0.8f, 1.2f, TankZ) - camB.transform.localPosition);
        AddCamera(camB);
        Kit.Shape("Hose", cut.transform, new Vector3(0, 0, TankZ), Kit.Cached($"fuel-hose-{islandX:0.0}", () => new MeshBuilder()
            .AddCylinder(new Vector3((islandX + 1.25f) * 0.5f, 1.15f, 0), 0.06f, islandX - 1.25f, Paint.Black, 6, Mathf.Euler(0, 0, 90))
            .AddBox(new Vector3(1.3f, 1.15f, 0), new Vector3(0.2f, 0.16f, 0.16f), Paint.Yellow)), isStatic: false);
        var walk = Kit.Walker(attendant, standAt, cut, speed: 1.5f);
        _ = walk;
        Kit.Mark("StandMark", "no", t, standAt.transform.localPosition, 0.5f);

        // a green bar on the lane where the truck's front comes to rest, seen from the chase view (the marker
        // over the stop hides under the canopy's roof from up there)
        Kit.Shape("StopBar", t, new Vector3(0, 0.03f, 0.5f), Kit.Cached($"fuel-stop-bar-{lw:0.0}", () => new MeshBuilder()
            .AddBox(Vector3.Zero, new Vector3(lw - 0.4f, 0.04f, 0.9f), new Color(0.2f, 0.9f, 0.35f))));

        // 4: the volume: the truck's front runs into it and the truck halts
        Kit.StopVolume("OilPumpVolume", "OilPump", p, lw);

        parts.StationStop(StopKind.Fuel, "fuel station", slowFrom: s.at - 30f, approachKmh: 12f, passedAt: s.at + 3f, frontStopAt: s.at + 1f);
    }

    private static void AddCamera(GameObject go)
    {
        var cam = go.AddComponent<Camera>();
        cam.depth = Kit.CutSceneDepth;
        cam.fieldOfView = 50f;
        cam.farClipPlane = 1200f;
    }

    /// <summary>The shop and the price pylon on the ground beside the road.</summary>
    private static void Shop(Transform t, PlannedStation s)
    {
        float near = Math.Max(s.groundNear + 1f, s.frame.kerb + 8f);
        float depth = Math.Clamp(s.groundFar - near - 1f, 6f, 12f);
        var shop = Kit.Cached($"fuel-shop-{depth:0}", () => new MeshBuilder()
            .AddBox(new Vector3(depth * 0.5f, 1.8f, 0), new Vector3(depth, 3.6f, 14f), new Color(0.93f, 0.92f, 0.88f))
            .AddBox(new Vector3(depth * 0.5f, 3.75f, 0), new Vector3(depth + 0.5f, 0.3f, 14.5f), Paint.Green)
            .AddBox(new Vector3(-0.02f, 1.5f, -1.5f), new Vector3(0.06f, 2.4f, 8f), Paint.Glass)
            .AddBox(new Vector3(-0.04f, 1.2f, 4.2f), new Vector3(0.08f, 2.4f, 1.4f), Paint.SteelDark));
        var go = Kit.Shape("Shop", t, new Vector3(near, 0, -3f), shop);
        Kit.Solid(go, new Vector3(depth * 0.5f, 1.8f, 0), new Vector3(depth, 3.6f, 14f));
        var pylon = Kit.Shape("PricePylon", t, new Vector3(s.frame.kerb + 2.2f, 0, -22f), Kit.Cached("fuel-pylon", () => new MeshBuilder()
            .AddBox(new Vector3(0, 2.5f, 0), new Vector3(0.3f, 5f, 0.3f), Paint.SteelDark)
            .AddBox(new Vector3(0, 5.6f, 0), new Vector3(0.3f, 2.4f, 1.8f), Paint.Green)
            .AddBox(new Vector3(-0.16f, 5.9f, 0), new Vector3(0.02f, 0.6f, 1.4f), Paint.White)
            .AddBox(new Vector3(-0.16f, 5.1f, 0), new Vector3(0.02f, 0.5f, 1.4f), Paint.Yellow)));
        Kit.Solid(pylon, new Vector3(0, 2.5f, 0), new Vector3(0.3f, 5f, 0.3f));
    }
}
