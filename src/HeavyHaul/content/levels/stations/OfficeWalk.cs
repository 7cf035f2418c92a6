using System.Numerics;
using HeavyHaul.Content.Environment;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The opening walk of the first job: the driver leaves the company office, crosses the yard (opening the door on
/// his way out) and walks to his truck at the kerb; reaching it ("CutSceneEnd") fades the screen and gives him the
/// truck. A colleague (<c>banda</c>) strolls along the pavement meanwhile. The office cut-scene's camera follows
/// the walk.
/// </summary>
internal static class OfficeWalk
{
    public static void Build(GameObject root, LevelHolder holder, LevelParts parts)
    {
        var t = root.transform;
        var truck = holder.truckPosition!.transform;
        var right = truck.right;
        var fwd = truck.forward;
        var kerb = LevelPlanner.FrameAt(parts.path, parts.plan.truckAt).kerb;
        // the truck's door side on the pavement, and the office across the lot
        var atTruck = truck.position + right * (kerb + 0.6f) + fwd * 2.2f;
        var door = CityGeometry.OfficeShape().door;
        door.Y = 0;
        // out of the door, through the gate in the yard's back wall, across the yard to the kerb
        var gate = door + Vector3.Normalize(Flat(atTruck - door)) * 4f;
        var yard = new Vector3(atTruck.X, 0, atTruck.Z) - right * 0f + Vector3.Normalize(Flat(door - atTruck)) * 8f;

        var path = Kit.PathWalk("office-to-truck", new[] { door, gate, yard, atTruck }, 1.8f);
        var driver = Kit.Person("Driver", t, door, Paint.Blue, Paint.SteelDark, helmet: false, path);
        Kit.Walker(driver, null);
        Kit.Mark("DoorMark", "doorOpen", t, door + Vector3.Normalize(Flat(yard - door)) * 2.5f, 0.7f);
        Kit.Mark("TruckMark", "CutSceneEnd", t, atTruck, 0.7f);
        holder.driver = driver;

        var strollFrom = truck.position + right * (kerb + 2.5f) - fwd * 30f;
        var stroll = Kit.PathWalk("colleague-stroll", new[] { strollFrom, strollFrom + fwd * 24f, strollFrom + fwd * 24f + right * 6f }, 1.2f);
        holder.banda = Kit.Person("Colleague", t, strollFrom, Paint.Green, Paint.Black, helmet: false, stroll);

        var cut = Kit.Node("OfficeCutScene", t, Vector3.Zero);
        var cam = Kit.Node("OfficeCamera", cut.transform, atTruck + right * 14f - fwd * 16f + new Vector3(0, 7f, 0));
        cam.transform.rotation = Mathf.LookRotation(yard - cam.transform.position + new Vector3(0, 1f, 0));
        var c = cam.AddComponent<Camera>();
        c.depth = Kit.CutSceneDepth;
        c.fieldOfView = 55f;
        c.farClipPlane = 1200f;
        Kit.Node("Door", cut.transform, door);
        Kit.Node("Truck", cut.transform, atTruck);
        holder.officeCutScene = cut;

        var placer = root.AddComponent<Levels.LevelStartPlacer>();
        placer.truckPosition = holder.truckPosition;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
