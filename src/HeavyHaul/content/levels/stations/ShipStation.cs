using System.Numerics;
using HeavyHaul.Content.Environment;
using HeavyHaul.Platform;
using HeavyHaul.Autopilot;

namespace HeavyHaul.Content.Levels.Stations;

/// <summary>
/// The tank ship moored at the port, alongside the tanker on the quay: hull, deck tanks and piping, the bridge
/// at the stern, a deck crane holding the hose over the quay, bollards and lines. Its cut-scene is shown from
/// the start of the job (the camera looks over the quay); its animator follows the pump, starting the fill
/// ("DeliverdShip") when the pipe is connected and giving the truck back ("ControllBackShip") when it is
/// disconnected.
/// </summary>
internal static class ShipStation
{
    public const float Length = 96f, Beam = 16f;
    /// <summary>Above the follow view (depth 1).</summary>
    private const float ShotDepth = 2f;

    public static void Build(LevelParts parts, PlannedStation s)
    {
        var f = s.frame;
        // the quay frame: origin at the tanker on the quay road, +X toward the water, +Z along the drive
        float tankerAt = parts.plan.tankerAt;
        var quay = LevelPlanner.FrameAt(parts.path, tankerAt);
        var root = Kit.WorldNode("TankShip", parts.root, quay.position, quay.rotation);
        var t = root.transform;
        float sea = WorldLayout.SeaLevel - quay.position.Y;
        // the quay edge, seen from the tanker
        float edge = Math.Max(quay.kerb + 8f, Vector3.Dot(new Vector3(quay.position.X, 0, WorldLayout.CoastZ) - new Vector3(quay.position.X, 0, quay.position.Z), quay.right));
        float shipX = edge + 1.5f + Beam * 0.5f;
        const float pipeZ = -3f, shipZ = 14f;

        var hull = Kit.Cached("ship-hull", () =>
        {
            var b = new MeshBuilder();
            float L = Length, B = Beam;
            b.AddBox(new Vector3(0, 1.5f, 0), new Vector3(B, 7f, L), Paint.Hull);
            b.AddBox(new Vector3(0, 5.2f, 0), new Vector3(B + 0.05f, 0.6f, L + 0.05f), Paint.Black);
            b.AddWedge(new Vector3(0, 1.5f, L * 0.5f + 6f), new Vector3(B, 7f, 12f), Paint.Hull, Mathf.Euler(0, 180, 0));
            b.AddBox(new Vector3(0, 5.55f, 0), new Vector3(B - 0.4f, 0.1f, L), new Color(0.35f, 0.45f, 0.35f));
            // deck tanks and the pipe runs
            for (int i = 0; i < 5; i++)
                b.AddCylinder(new Vector3(0, 7.2f, -L * 0.3f + i * 13f), 3.2f, 10f, Paint.White, 14, Mathf.Euler(90, 0, 0));
            b.AddBox(new Vector3(-3.5f, 6.4f, 0), new Vector3(0.6f, 0.6f, L * 0.8f), Paint.Yellow);
            b.AddBox(new Vector3(3.5f, 6.4f, 0), new Vector3(0.6f, 0.6f, L * 0.8f), Paint.Steel);
            // bridge at the stern, funnel
            b.AddBox(new Vector3(0, 11f, -L * 0.5f + 8f), new Vector3(B - 2f, 10f, 12f), Paint.White);
            b.AddBox(new Vector3(0, 14.6f, -L * 0.5f + 14.05f), new Vector3(B - 3f, 1.6f, 0.1f), Paint.Glass);
            b.AddBox(new Vector3(0, 16.3f, -L * 0.5f + 8f), new Vector3(B + 2f, 0.4f, 6f), Paint.White);
            b.AddBox(new Vector3(0, 19f, -L * 0.5f + 4f), new Vector3(3.5f, 6f, 3.5f), Paint.Red);
            b.AddBox(new Vector3(0, 22.2f, -L * 0.5f + 4f), new Vector3(3.6f, 0.6f, 3.6f), Paint.Black);
            // the deck crane over the manifold
            b.AddCylinder(new Vector3(-B * 0.5f + 2.5f, 9f, -shipZ + pipeZ), 0.8f, 7f, Paint.Yellow, 10);
            b.AddBox(new Vector3(-B * 0.5f - 2f, 12.6f, -shipZ + pipeZ), new Vector3(9f, 0.7f, 0.7f), Paint.Yellow, Mathf.Euler(0, 0, -8));
            b.AddBox(new Vector3(-B * 0.5f + 0.8f, 6.1f, -shipZ + pipeZ), new Vector3(1.6f, 1.2f, 1.6f), Paint.SteelDark);
            return b;
        });
        Kit.Shape("Hull", t, new Vector3(shipX, sea, shipZ), hull);

        // the shore line: manifold hose down to the quay, a pipe across the quay, a riser by the road
        var line = Kit.Cached($"ship-shoreline-{edge:0.0}-{quay.kerb:0.0}-{sea:0.0}", () =>
        {
            var b = new MeshBuilder();
            float riserX = quay.kerb + 1.6f;
            float run = edge - riserX;
            b.AddCylinder(new Vector3(riserX + run * 0.5f, 0.45f, pipeZ), 0.22f, run, Paint.Yellow, 8, Mathf.Euler(0, 0, 90));
            for (float x = riserX + 2f; x < edge; x += 4f) b.AddBox(new Vector3(x, 0.2f, pipeZ), new Vector3(0.3f, 0.4f, 0.8f), Paint.ConcreteDark);
            b.AddCylinder(new Vector3(riserX, 0.9f, pipeZ), 0.22f, 1.4f, Paint.Yellow, 8);
            b.AddBox(new Vector3(riserX, 1.7f, pipeZ), new Vector3(0.6f, 0.3f, 0.6f), Paint.Red);
            b.AddCylinder(new Vector3(edge + 1.2f, sea + 3.5f, pipeZ), 0.2f, 7f - sea, Paint.Black, 8);
            return b;
        });
        Kit.Shape("ShoreLine", t, Vector3.Zero, line);
        var bollards = Kit.Cached("ship-bollards", () =>
        {
            var b = new MeshBuilder();
            foreach (float z in new[] { -30f, -6f, 22f, 46f })
                b.AddCylinder(new Vector3(0, 0.4f, z), 0.35f, 0.8f, Paint.Black, 8);
            return b;
        });
        Kit.Shape("Bollards", t, new Vector3(edge - 1.2f, 0, 0), bollards);

        // the cut-scene: cameras over the quay and the animator that follows the pipe
        var cut = Kit.Node("ShipCutScene", t, Vector3.Zero);
        var cams = Kit.CameraSet("ShipCameras", cut.transform,
            (new Vector3(-14f, 10f, -30f), new Vector3(shipX * 0.4f, 3f, 0)),
            (new Vector3(-6f, 4f, pipeZ - 8f), new Vector3(1f, 2f, pipeZ)),
            (new Vector3(shipX - 4f, 14f, 30f), new Vector3(0, 2f, pipeZ)));
        // the job opens on this scene while the follow rig is still live (aimed at the parked, hidden truck),
        // so these shots rank above it; the scene is hidden when the truck is handed back
        foreach (var cam in cams.GetComponentsInChildren<Camera>(true)) cam.depth = ShotDepth;
        StationCue.AddPumpStates(cut, "DeliverdShip", "ControllBackShip");
        parts.deliveryCutScene = cut;

        parts.StationStop(StopKind.Ship, "tank ship", slowFrom: -1f, approachKmh: 0f, passedAt: parts.plan.truckAt + 5f);
    }
}
