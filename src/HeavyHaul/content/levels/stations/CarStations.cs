using System.Numerics;
using HeavyHaul.Content.Vehicles;
using HeavyHaul.Events;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The stops of the car-transport jobs along a route: a boom barrier ("BoomBarrier", the arm rises as a vehicle
/// comes up to it), a car's stop line ("CarStop"), the finish line ("FinishLine"), the drop-off where a car is left
/// ("CarUnLoad" for a car; the car is then parked in the bay beside the road), the truck's unloading bay ("CarUnLoad"
/// for the truck, with the parking bay "CarPark" and the cars' "EndPoint" across the road behind the carrier) and the
/// helicopter's pick-up ("LoadHeli").
/// </summary>
internal static class CarStations
{
    // ------------------------------------------------------------------ boom barrier

    public static float BarrierOpenAngle => StationTuning.Current.barrier.openAngle;

    public static void Barrier(LevelParts parts, PlannedStation s, int index)
    {
        var f = s.frame;
        var root = parts.StationRoot($"Barrier{index}", s);
        var t = root.transform;
        float lw = f.laneWidth;
        int lanes = Math.Max(1, f.lanesSameWay);
        float sameLeft = lw * 0.5f - lanes * lw;
        float armLen = f.kerb + 0.6f - sameLeft;
        // the gate house and post on the kerb
        // the gate house stands back on the verge, clear of a car keeping close to the kerb
        var house = Kit.Shape("GateHouse", t, new Vector3(f.kerb + 3.6f, 0, 3f), Kit.Cached("barrier-house", () => new MeshBuilder()
            .AddBox(new Vector3(0, 1.3f, 0), new Vector3(1.8f, 2.6f, 2.2f), Paint.White)
            .AddBox(new Vector3(0, 1.6f, 0), new Vector3(1.84f, 0.9f, 1.6f), Paint.Glass)
            .AddBox(new Vector3(0, 2.75f, 0), new Vector3(2.1f, 0.2f, 2.5f), Paint.Blue)));
        Kit.Solid(house, new Vector3(0, 1.3f, 0), new Vector3(1.8f, 2.6f, 2.2f));

        // the volume carries the arm's animator: a vehicle entering it switches the animator on and the arm rises
        var volume = Kit.Volume("BoomBarrier", "BoomBarrier", t, new Vector3((sameLeft + lw * 0.5f) * 0.5f, 2f, -9f), new Vector3(lanes * lw, 4f, 3f));
        var pivot = Kit.Node("ArmPivot", volume.transform, new Vector3(f.kerb + 0.6f - (sameLeft + lw * 0.5f) * 0.5f, -0.9f, 9f));
        Kit.Shape("Post", pivot.transform, new Vector3(0, -1.1f, 0), Kit.Cached("barrier-post", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.55f, 0), new Vector3(0.4f, 1.1f, 0.4f), Paint.SteelDark)), isStatic: false);
        var arm = Kit.Node("Arm", pivot.transform, Vector3.Zero);
        Kit.Draw(arm, Kit.Cached($"barrier-arm-{armLen:0.0}", () =>
        {
            var b = new MeshBuilder();
            int stripes = Math.Max(3, (int)(armLen / 0.8f));
            float seg = armLen / stripes;
            for (int i = 0; i < stripes; i++)
                b.AddBox(new Vector3(-seg * (i + 0.5f), 0, 0), new Vector3(seg, 0.14f, 0.12f), i % 2 == 0 ? Paint.Red : Paint.White);
            return b;
        }));
        var clip = new AnimationClip("barrier-rise");
        clip.Track("ArmPivot/Arm", AnimProperty.LocalRotation).Smooth().Key(0, Vector3.Zero).Key(1.5f, new Vector3(0, 0, BarrierOpenAngle));
        var anim = volume.AddComponent<Animator>();
        anim.AddState("Rise", clip, isDefault: true);
        anim.enabled = false;

        parts.StationStop(StopKind.Toll, $"barrier {index}", slowFrom: s.at - 50f, approachKmh: 18f, passedAt: s.at + 4f);
    }

    // ------------------------------------------------------------------ stop line and finish line

    public static GameObject CarStop(LevelParts parts, PlannedStation s)
    {
        var f = s.frame;
        var root = parts.StationRoot("CarStopLine", s);
        var t = root.transform;
        Kit.Shape("StopLine", t, Vector3.Zero, Kit.Cached($"car-stop-{f.laneWidth:0.0}", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.07f, 2f), new Vector3(f.laneWidth - 0.3f, 0.02f, 0.5f), Paint.White)
            .AddBox(new Vector3(0, 0.07f, -4f), new Vector3(f.laneWidth - 0.6f, 0.02f, 6f), new Color(0.9f, 0.2f, 0.15f, 0.45f))
            .AddBox(new Vector3(f.kerb + 1f, 1.4f, 2f), new Vector3(0.1f, 2.8f, 0.1f), Paint.SteelDark)
            .AddCylinder(new Vector3(f.kerb + 1f, 3f, 2f), 0.5f, 0.06f, Paint.Red, 8, Mathf.Euler(90, 0, 0))));
        var v = Kit.Volume("CarStop", "CarStop", t, new Vector3(0, 1.5f, -3f), new Vector3(f.laneWidth, 3f, 4f));
        // a metre into the volume (its brake holds the car from there)
        parts.StationStop(StopKind.End, "stop line", slowFrom: s.at - 50f, approachKmh: 10f, passedAt: s.at + 1f, frontStopAt: s.at - 4f);
        return v;
    }

    public static GameObject Finish(LevelParts parts, PlannedStation s)
    {
        var f = s.frame;
        var root = parts.StationRoot("FinishGate", s);
        var t = root.transform;
        int lanes = Math.Max(1, f.lanesSameWay);
        float sameLeft = f.laneWidth * 0.5f - lanes * f.laneWidth;
        float x0 = sameLeft - 1f, x1 = f.kerb + 1f;
        var gate = Kit.Shape("Arch", t, Vector3.Zero, Kit.Cached($"finish-arch-{x0:0.0}-{x1:0.0}", () =>
        {
            var b = new MeshBuilder()
                .AddBox(new Vector3(x0, 3f, 6f), new Vector3(0.4f, 6f, 0.4f), Paint.White)
                .AddBox(new Vector3(x1, 3f, 6f), new Vector3(0.4f, 6f, 0.4f), Paint.White)
                .AddBox(new Vector3((x0 + x1) * 0.5f, 5.8f, 6f), new Vector3(x1 - x0 + 0.4f, 0.9f, 0.3f), Paint.Green);
            // the chequered line across the lane
            for (int i = 0; i < 8; i++)
                for (int j = 0; j < 2; j++)
                    b.AddBox(new Vector3(-f.laneWidth * 0.5f + f.laneWidth * (i + 0.5f) / 8f, 0.07f, 6f + (j - 0.5f) * 0.45f),
                        new Vector3(f.laneWidth / 8f, 0.02f, 0.45f), (i + j) % 2 == 0 ? Paint.White : Paint.Black);
            return b;
        }));
        Kit.Solid(gate, new Vector3(x0, 3f, 6f), new Vector3(0.4f, 6f, 0.4f));
        Kit.Solid(gate, new Vector3(x1, 3f, 6f), new Vector3(0.4f, 6f, 0.4f));
        var v = Kit.Volume("FinishLine", "FinishLine", t, new Vector3(0, 2f, 0), new Vector3(f.laneWidth, 4f, 12f));
        var particle = Kit.Hidden(Kit.Node("CompleteParticles", t, new Vector3(0, 6f, 0)));
        Kit.Particles(particle, new Color(1f, 0.85f, 0.2f), 260f, new Vector3(10f, 4f, 14f), 3f, 0.12f);
        parts.particle = particle;
        parts.StationStop(StopKind.End, "finish line", slowFrom: s.at - 50f, approachKmh: 12f, passedAt: float.PositiveInfinity, frontStopAt: s.at + 3f);
        return v;
    }

    // ------------------------------------------------------------------ a car's drop-off

    /// <summary>A painted drop-off box in the lane ("CarUnLoad" for a car) and a bay on the verge beside it: the
    /// car left there is parked in the bay behind the fade, out of the next car's way.</summary>
    public static GameObject DropOff(LevelParts parts, PlannedStation s)
    {
        var f = s.frame;
        var root = parts.StationRoot("DropOff", s);
        var t = root.transform;
        float bayX = f.kerb + (f.isCity ? WorldLayout_Pavement + 2f : 4.5f);
        Kit.Shape("Markings", t, Vector3.Zero, Kit.Cached($"dropoff-{f.laneWidth:0.0}-{bayX:0.0}", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.07f, -2f), new Vector3(f.laneWidth - 0.4f, 0.02f, 7f), new Color(0.2f, 0.6f, 1f, 0.45f))
            .AddBox(new Vector3(bayX, 0.05f, -2f), new Vector3(3.2f, 0.06f, 6.5f), Paint.ConcreteDark)
            .AddBox(new Vector3(bayX - 1.6f, 0.09f, -2f), new Vector3(0.12f, 0.02f, 6.5f), Paint.White)
            .AddBox(new Vector3(bayX + 1.6f, 0.09f, -2f), new Vector3(0.12f, 0.02f, 6.5f), Paint.White)
            .AddBox(new Vector3(bayX + 2.4f, 1.4f, 1.5f), new Vector3(0.1f, 2.8f, 0.1f), Paint.SteelDark)
            .AddBox(new Vector3(bayX + 2.4f, 2.9f, 1.5f), new Vector3(0.1f, 0.9f, 0.9f), Paint.Blue)));
        var v = Kit.Volume("CarUnLoad", "CarUnLoad", t, new Vector3(0, 1.5f, -1f), new Vector3(f.laneWidth - 0.4f, 3f, 4f));
        var bay = Kit.Node("Bay", t, new Vector3(bayX, 0.15f, -2f));
        v.AddComponent<DropOffBay>().bay = bay.transform;
        parts.StationStop(StopKind.Drop, "drop-off", slowFrom: s.at - 50f, approachKmh: 12f, passedAt: s.at + 2f, frontStopAt: s.at + 1f);
        return v;
    }

    private const float WorldLayout_Pavement = Environment.WorldLayout.PavementWidth;

    // ------------------------------------------------------------------ helicopter pick-up

    /// <summary>The helicopter pad on the verge and the "LoadHeli" volume in the lane beside it; returns the pad
    /// (where the helicopter lands).</summary>
    public static GameObject HeliPad(LevelParts parts, PlannedStation s)
    {
        var f = s.frame;
        var root = parts.StationRoot("HeliPad", s);
        var t = root.transform;
        float padX = f.kerb + 16f;
        Kit.Shape("Pad", t, Vector3.Zero, Kit.Cached($"heli-pad-{padX:0.0}", () => new MeshBuilder()
            .AddCylinder(new Vector3(padX, 0.06f, 0), 11f, 0.12f, Paint.ConcreteDark, 24)
            .AddCylinder(new Vector3(padX, 0.13f, 0), 8.5f, 0.02f, Paint.Yellow, 24)
            .AddCylinder(new Vector3(padX, 0.14f, 0), 8.1f, 0.02f, Paint.ConcreteDark, 24)
            .AddBox(new Vector3(padX - 2f, 0.16f, 0), new Vector3(0.7f, 0.02f, 6f), Paint.White)
            .AddBox(new Vector3(padX + 2f, 0.16f, 0), new Vector3(0.7f, 0.02f, 6f), Paint.White)
            .AddBox(new Vector3(padX, 0.16f, 0), new Vector3(4f, 0.02f, 0.7f), Paint.White)
            .AddBox(new Vector3(0, 0.07f, -2f), new Vector3(f.laneWidth - 0.4f, 0.02f, 6f), new Color(1f, 0.8f, 0.1f, 0.45f))));
        Kit.Volume("LoadHeli", "LoadHeli", t, new Vector3(0, 1.5f, -3f), new Vector3(f.laneWidth - 0.2f, 3f, 4f));
        parts.StationStop(StopKind.End, "helicopter pick-up", slowFrom: s.at - 50f, approachKmh: 10f, passedAt: s.at + 1f, frontStopAt: s.at - 4f);
        return Kit.Node("PadCentre", t, new Vector3(padX, 0.1f, 0));
    }

    // ------------------------------------------------------------------ the truck's unloading bay

    /// <summary>The unloading bay: the truck's "CarUnLoad" volume in the lane (the truck halts there and the ramp
    /// button shows) and, behind where the carrier stands, the parking bay ("CarPark") and the cars' end point
    /// ("EndPoint") across the road. <paramref name="carrierAt"/> is the route distance of the carrier's middle.</summary>
    public static (GameObject volume, GameObject park, GameObject end, GameObject exit) UnloadBay(LevelParts parts, PlannedStation s, float carrierAt)
    {
        var f = s.frame;
        var root = parts.StationRoot("UnloadBay", s);
        var t = root.transform;
        Kit.Shape("Bay", t, Vector3.Zero, Kit.Cached($"unload-bay-{f.laneWidth:0.0}", () => new MeshBuilder()
            .AddBox(new Vector3(-f.laneWidth * 0.5f + 0.15f, 0.07f, -12f), new Vector3(0.2f, 0.02f, 26f), Paint.Yellow)
            .AddBox(new Vector3(f.laneWidth * 0.5f - 0.15f, 0.07f, -12f), new Vector3(0.2f, 0.02f, 26f), Paint.Yellow)
            .AddBox(new Vector3(0, 0.07f, 1.2f), new Vector3(f.laneWidth - 0.3f, 0.02f, 0.4f), Paint.White)
            .AddBox(new Vector3(f.kerb + 1.2f, 2.6f, 2f), new Vector3(0.15f, 5.2f, 0.15f), Paint.SteelDark)
            .AddBox(new Vector3(f.kerb + 1.2f, 4.8f, 2f), new Vector3(0.12f, 1.1f, 2.2f), Paint.Orange)));
        // the truck counts two entries before it halts: the bay's mouth, then its stop line
        Kit.Volume("CarUnLoadBayMouth", "CarUnLoad", t, new Vector3(0, 2f, -9f), new Vector3(f.laneWidth - 0.2f, 4f, 2f));
        var volume = Kit.Volume("CarUnLoadBay", "CarUnLoad", t, new Vector3(0, 2f, -1.5f), new Vector3(f.laneWidth - 0.2f, 4f, 3f));
        parts.StationStop(StopKind.Drop, "unloading bay", slowFrom: s.at - 60f, approachKmh: 10f, passedAt: s.at + 2f, frontStopAt: s.at);

        // behind the carrier, across the road: the parking bay and the end point in the kerb lane that runs the other
        // way (the cars come off the ramp facing back down the road and pull over to that side)
        var behind = LevelPlanner.FrameAt(parts.path, Math.Max(0, carrierAt - 40f));
        var yard = Kit.WorldNode("CarYard", parts.root, behind.position, behind.rotation);
        float x = -(behind.farEdge - behind.laneWidth * 0.5f);
        float lw = behind.laneWidth;
        Kit.Shape("Bays", yard.transform, Vector3.Zero, Kit.Cached($"car-bays-{x:0.0}-{lw:0.0}", () => new MeshBuilder()
            .AddBox(new Vector3(x, 0.07f, 0), new Vector3(lw - 0.4f, 0.02f, 30f), new Color(0.2f, 0.6f, 1f, 0.35f))
            .AddBox(new Vector3(x - lw * 0.5f + 0.2f, 0.08f, 0), new Vector3(0.15f, 0.02f, 30f), Paint.White)
            .AddBox(new Vector3(x + lw * 0.5f - 0.2f, 0.08f, 0), new Vector3(0.15f, 0.02f, 30f), Paint.White)
            .AddBox(new Vector3(x, 0.08f, 3f), new Vector3(lw - 0.4f, 0.02f, 0.15f), Paint.White)
            .AddBox(new Vector3(x, 0.08f, 13f), new Vector3(lw - 0.4f, 0.02f, 0.15f), Paint.White)));
        // the first car parks at the far end; the end point (shown once the first car is parked) lies nearer
        var park = Kit.Hidden(Kit.Volume("CarPark", "CarPark", yard.transform, new Vector3(x, 1.5f, -8f), new Vector3(lw - 0.6f, 3f, 4f)));
        var end = Kit.Hidden(Kit.Volume("EndPoint", "EndPoint", yard.transform, new Vector3(x, 2f, 9f), new Vector3(lw - 0.2f, 4f, 7f)));
        var marker = Kit.Node("EndMarker", end.transform, new Vector3(0, -2f, 0));
        Kit.Draw(marker, Kit.Cached("car-end-marker", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.1f, 0), new Vector3(3f, 0.03f, 6.4f), new Color(0.2f, 0.9f, 0.35f, 0.5f))
            .AddWedge(new Vector3(0, 3f, 0), new Vector3(1f, 1f, 0.2f), new Color(0.1f, 1f, 0.3f), Mathf.Euler(0, 0, 180))), shadows: false);
        var particle = Kit.Hidden(Kit.Node("CompleteParticles", yard.transform, new Vector3(x, 6f, 9f)));
        Kit.Particles(particle, new Color(1f, 0.85f, 0.2f), 200f, new Vector3(8f, 4f, 10f), 3f, 0.12f);
        parts.particle = particle;
        // a car off the ramp is set down in that lane, just behind the carrier, facing down the road
        var exit = Kit.Node("RampExit", yard.transform, new Vector3(x, 0.1f, 26f), Mathf.Euler(0, 180, 0));
        return (volume, park, end, exit);
    }

    /// <summary>A guide arrow standing over a spot.</summary>
    public static GameObject Arrow(string name, Transform parent, Vector3 at, bool shown = false)
    {
        var go = Kit.WorldNode(name, parent, at + new Vector3(0, 4.2f, 0), Quaternion.Identity);
        Kit.Draw(go, Kit.Cached("guide-arrow", () => new MeshBuilder()
            .AddBox(new Vector3(0, 0.9f, 0), new Vector3(0.4f, 1.5f, 0.4f), new Color(1f, 0.6f, 0.1f))
            .AddWedge(new Vector3(0, -0.2f, 0), new Vector3(1.2f, 0.9f, 0.45f), new Color(1f, 0.6f, 0.1f), Mathf.Euler(0, 0, 180))), shadows: false);
        if (!shown) go.SetActive(false);
        return go;
    }

    /// <summary>A drivable car of a level (a <see cref="CarCollision"/> car, engine ready).</summary>
    public static GameObject Car(Transform parent, string name, int style, int paint, Vector3 at, Quaternion facing, bool shown)
    {
        var car = VehicleFactory.CreateCar(style, paint, at + new Vector3(0, 0.15f, 0), facing, parent);
        car.name = name;
        var cc = car.AddComponent<CarCollision>();
        cc.arrow = car.transform.Find("arrow")?.gameObject;
        if (!shown) car.SetActive(false);
        return car;
    }
}
