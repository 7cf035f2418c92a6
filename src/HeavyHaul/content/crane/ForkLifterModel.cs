using System.Numerics;
using HeavyHaul.Events;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Vehicle;

namespace HeavyHaul.Content.Crane;

/// <summary>What <see cref="ForkLifterBuilder.Build"/> made.</summary>
public sealed class ForkLifterRig
{
    /// <summary>The drivable lifter: rigid body, colliders, wheels, vehicle controller, its <see cref="PlayerHolder"/>.</summary>
    public required GameObject root;
    /// <summary>The carriage with the forks (the holder's <c>lefter</c>), raised and lowered along its local y.</summary>
    public required GameObject forks;
    /// <summary>Where a carried load sits on the forks (a child of <see cref="forks"/>).</summary>
    public required GameObject loadPoint;
    public required VehicleController controller;
    public required PlayerHolder holder;
}

/// <summary>
/// Builds a fork lifter in the game's low-poly style: an orange body on four wheels with its rear counterweight,
/// the overhead guard over the seat and driver, and at the front the mast with the fork carriage that slides up
/// and down it. It drives like a small, slow vehicle (front-wheel steering, 18 km/h top speed).
///
/// Usage: <c>var lifter = ForkLifterBuilder.Build(levelRoot, position, yaw);</c> then, for the fork buttons,
/// point the gameplay controller's <c>forKLeftPlayer</c> at <c>lifter.root</c> (its holder's <c>lefter</c> is
/// <c>lifter.forks</c>) and give the <see cref="ForkLift"/> buttons <c>_minY</c> <see cref="ForksLow"/> and
/// <c>_maxY</c> <see cref="ForksHigh"/> (the gameplay HUD's fork buttons come set so). Hand it to the player as
/// any vehicle (can control, engine running, follow-camera target).
/// </summary>
public static class ForkLifterBuilder
{
    /// <summary>The carriage's lowest and highest local heights (forks on the ground, forks at the mast top).</summary>
    public const float ForksLow = 0.12f, ForksHigh = 2.3f;

    public static readonly Color Body = Color.Hex("#f07d16");
    public static readonly Color BodyDark = Color.Hex("#b65a0c");
    public static readonly Color Iron = Color.Hex("#2d3137");
    public static readonly Color Chrome = Color.Hex("#9aa3ad");

    private const float Mass = 3200f, WheelTravel = 0.12f, Sag = 0.45f;

    public static ForkLifterRig Build(Transform? parent, Vector3 position, float yaw = 0f)
    {
        var eng = Engine.Current;
        eng.BeginConstruction();
        try
        {
            var root = new GameObject("ForkLifter", parent) { tag = "Player" };
            root.transform.SetPositionAndRotation(position, Mathf.Euler(0, yaw, 0));
            var rb = root.AddComponent<Rigidbody>();
            rb.mass = Mass;
            rb.drag = 0.01f;
            rb.angularDrag = 0.5f;
            rb.centerOfMass = new Vector3(0, 0.55f, -0.35f);
            Box(root, new Vector3(0, 0.85f, -0.1f), new Vector3(1.2f, 0.9f, 2.3f));
            Box(root, new Vector3(0, 1.9f, -0.25f), new Vector3(1.1f, 1.2f, 1.3f));

            var bodyGo = new GameObject("Body", root.transform);
            bodyGo.AddComponent<MeshRenderer>().mesh = BodyMesh();

            // the mast stands at the front; the carriage with the forks slides up and down in it
            var carriage = new GameObject("lefter", root.transform);
            carriage.transform.localPosition = new Vector3(0, ForksLow, 1.42f);
            carriage.AddComponent<MeshRenderer>().mesh = new MeshBuilder()
                .AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.0f, 0.08f, 0.08f), Iron)
                .AddBox(new Vector3(0, 0.05f, 0), new Vector3(1.0f, 0.08f, 0.08f), Iron)
                .AddBox(new Vector3(-0.3f, 0.25f, 0.02f), new Vector3(0.06f, 0.5f, 0.06f), Iron)
                .AddBox(new Vector3(0.3f, 0.25f, 0.02f), new Vector3(0.06f, 0.5f, 0.06f), Iron)
                .AddBox(new Vector3(0, 0.85f, 0.01f), new Vector3(0.9f, 0.06f, 0.05f), Iron)
                .AddBox(new Vector3(-0.38f, 0.65f, 0.01f), new Vector3(0.05f, 0.45f, 0.05f), Iron)
                .AddBox(new Vector3(0.38f, 0.65f, 0.01f), new Vector3(0.05f, 0.45f, 0.05f), Iron)
                // the two forks: uprights and tines reaching forward
                .AddBox(new Vector3(-0.3f, 0.25f, 0.08f), new Vector3(0.12f, 0.5f, 0.06f), Chrome)
                .AddBox(new Vector3(0.3f, 0.25f, 0.08f), new Vector3(0.12f, 0.5f, 0.06f), Chrome)
                .AddBox(new Vector3(-0.3f, 0.0f, 0.62f), new Vector3(0.12f, 0.05f, 1.1f), Chrome)
                .AddBox(new Vector3(0.3f, 0.0f, 0.62f), new Vector3(0.12f, 0.05f, 1.1f), Chrome)
                .ToMesh("forkCarriage");
            var load = new GameObject("LoadPoint", carriage.transform);
            load.transform.localPosition = new Vector3(0, 0.05f, 0.7f);

            var driver = new GameObject("driver", root.transform);
            driver.transform.localPosition = new Vector3(0, 1.05f, -0.45f);
            driver.AddComponent<MeshRenderer>().mesh = new MeshBuilder()
                .AddBox(new Vector3(0, 0.35f, 0), new Vector3(0.42f, 0.55f, 0.28f), Color.Hex("#2f5d8a"))
                .AddBox(new Vector3(0, 0.78f, 0.02f), new Vector3(0.22f, 0.26f, 0.24f), Color.Hex("#dba98a"))
                .AddBox(new Vector3(0, 0.95f, 0.02f), new Vector3(0.27f, 0.1f, 0.29f), Color.Hex("#f2c417"))
                .AddBox(new Vector3(0.17f, 0.42f, 0.3f), new Vector3(0.09f, 0.09f, 0.4f), Color.Hex("#2f5d8a"))
                .AddBox(new Vector3(-0.17f, 0.42f, 0.3f), new Vector3(0.09f, 0.09f, 0.4f), Color.Hex("#2f5d8a"))
                .ToMesh("lifterDriver");
            var cab = new GameObject("CabCamera", root.transform);
            cab.transform.localPosition = new Vector3(0, 2.0f, -0.3f);

            float g = MathF.Abs(Physics.gravity.Y);
            const float fz = 0.85f, rz = -0.9f, tx = 0.56f;
            // most of an empty lifter's weight sits on the rear axle, under the counterweight
            float front = Mass * g * 0.4f / 2f, rear = Mass * g * 0.6f / 2f;
            Wheel(root.transform, "WheelFL", -tx, fz, 0.36f, front, steer: true, motor: true);
            Wheel(root.transform, "WheelFR", tx, fz, 0.36f, front, steer: true, motor: true);
            Wheel(root.transform, "WheelRL", -tx, rz, 0.28f, rear, steer: false, motor: false);
            Wheel(root.transform, "WheelRR", tx, rz, 0.28f, rear, steer: false, motor: false);

            var holder = root.AddComponent<PlayerHolder>();
            holder.lefter = carriage;
            holder.driver = driver;

            var vc = root.AddComponent<VehicleController>();
            vc.gearRatios = new[] { 4.2f, 2.6f };
            vc.reverseRatio = 4.2f;
            vc.finalDrive = 5.5f;
            vc.peakTorque = 260f;
            vc.idleRpm = 800f;
            vc.redlineRpm = 3200f;
            vc.upshiftRpm = 2800f;
            vc.downshiftRpm = 1400f;
            vc.shiftTime = 0.2f;
            vc.brakeStrength = 0.95f;
            vc.maxSteerAngle = 42f;
            vc.highSpeedSteerAngle = 30f;
            vc.steerFadeSpeed = 25f;
            vc.steerSpeed = 2.5f;
            vc.steerReturnSpeed = 3f;
            vc.maxspeed = 18f;
            vc.reverseMaxSpeed = 10f;
            vc.dragArea = 1.2f;
            vc.fuelCapacity = 40f;
            vc.fuelTank = 40f;
            vc.cabCamera = cab.transform;
            vc.wheels.antiRoll = Mass * 10f;
            return new ForkLifterRig { root = root, forks = carriage, loadPoint = load, controller = vc, holder = holder };
        }
        finally { eng.EndConstruction(); }
    }

    private static Mesh BodyMesh()
    {
        var b = new MeshBuilder();
        // chassis, engine hood and seat deck
        b.AddBox(new Vector3(0, 0.62f, 0.05f), new Vector3(1.16f, 0.5f, 2.1f), Body);
        b.AddBox(new Vector3(0, 1.0f, -0.35f), new Vector3(1.1f, 0.3f, 1.2f), Body);
        b.AddBox(new Vector3(0, 0.9f, 0.75f), new Vector3(1.12f, 0.16f, 0.7f), BodyDark);
        // the counterweight: a heavy rounded block at the back
        b.AddBox(new Vector3(0, 0.8f, -1.05f), new Vector3(1.24f, 0.9f, 0.45f), Body);
        b.AddCylinder(new Vector3(0, 0.8f, -1.2f), 0.45f, 1.2f, BodyDark, 12, Mathf.Euler(0, 0, 90));
        b.AddBox(new Vector3(0, 0.42f, -1.2f), new Vector3(1.26f, 0.16f, 0.5f), Iron);
        b.AddBox(new Vector3(0, 0.95f, -1.46f), new Vector3(0.5f, 0.1f, 0.04f), Color.Hex("#ff3b2a"));
        // seat
        b.AddBox(new Vector3(0, 1.22f, -0.5f), new Vector3(0.5f, 0.12f, 0.45f), Iron);
        b.AddBox(new Vector3(0, 1.5f, -0.72f), new Vector3(0.5f, 0.5f, 0.1f), Iron);
        // steering column and wheel
        b.AddBox(new Vector3(0, 1.3f, 0.25f), new Vector3(0.08f, 0.5f, 0.08f), Iron, Mathf.Euler(-25, 0, 0));
        b.AddCylinder(new Vector3(0, 1.55f, 0.15f), 0.18f, 0.04f, Iron, 12, Mathf.Euler(-25, 0, 0));
        // overhead guard: four posts and a slatted roof
        foreach (var (x, z) in new[] { (-0.52f, 0.55f), (0.52f, 0.55f), (-0.52f, -0.85f), (0.52f, -0.85f) })
            b.AddBox(new Vector3(x, 1.75f, z), new Vector3(0.08f, 1.6f, 0.08f), Iron);
        b.AddBox(new Vector3(0, 2.57f, -0.15f), new Vector3(1.12f, 0.06f, 1.5f), Iron);
        for (int i = 0; i < 5; i++)
            b.AddBox(new Vector3(-0.4f + i * 0.2f, 2.6f, -0.15f), new Vector3(0.06f, 0.06f, 1.5f), BodyDark);
        // lamps
        b.AddBox(new Vector3(-0.45f, 2.45f, 0.6f), new Vector3(0.16f, 0.12f, 0.06f), Color.Hex("#fff3c4"));
        b.AddBox(new Vector3(0.45f, 2.45f, 0.6f), new Vector3(0.16f, 0.12f, 0.06f), Color.Hex("#fff3c4"));
        b.AddBox(new Vector3(0, 2.66f, -0.7f), new Vector3(0.14f, 0.1f, 0.14f), Color.Hex("#ffb21a"));
        // mast: two channels, cross members and the lift cylinder
        foreach (float x in new[] { -0.42f, 0.42f })
        {
            b.AddBox(new Vector3(x, 1.55f, 1.3f), new Vector3(0.1f, 2.9f, 0.16f), Iron);
            b.AddBox(new Vector3(x * 0.86f, 1.55f, 1.36f), new Vector3(0.06f, 2.9f, 0.08f), Chrome);
        }
        b.AddBox(new Vector3(0, 2.95f, 1.3f), new Vector3(0.94f, 0.12f, 0.14f), Iron);
        b.AddBox(new Vector3(0, 0.75f, 1.3f), new Vector3(0.94f, 0.1f, 0.14f), Iron);
        b.AddCylinder(new Vector3(0, 1.6f, 1.22f), 0.07f, 2.4f, Chrome, 8);
        return b.ToMesh("forkLifterBody");
    }

    private static void Box(GameObject go, Vector3 centre, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = centre;
        c.size = size;
    }

    private static void Wheel(Transform root, string name, float x, float z, float radius, float load, bool steer, bool motor)
    {
        float g = MathF.Abs(Physics.gravity.Y);
        float k = load / (WheelTravel * Sag);
        float rest = load / k;
        var go = new GameObject(name, root);
        go.transform.localPosition = new Vector3(x, radius + WheelTravel - rest, z);
        var w = go.AddComponent<WheelCollider>();
        w.radius = radius;
        w.suspensionDistance = WheelTravel;
        w.spring = k;
        w.damper = 2f * 0.5f * MathF.Sqrt(k * load / g);
        w.steer = steer;
        w.motor = motor;
        w.handbrake = motor;
        var vis = new GameObject("Visual", go.transform);
        var tyre = new GameObject("Tyre", vis.transform);
        float outward = x < 0 ? -1f : 1f;
        tyre.AddComponent<MeshRenderer>().mesh = new MeshBuilder()
            .AddCylinder(Vector3.Zero, radius, 0.26f, Iron, 14, Mathf.Euler(0, 0, 90))
            .AddCylinder(new Vector3(outward * 0.12f, 0, 0), radius * 0.55f, 0.04f, Body, 10, Mathf.Euler(0, 0, 90))
            .ToMesh("lifterWheel");
        w.visual = vis.transform;
    }
}
