/*
 * Main registers the game, passes control to another benchmark when the first argument names one,
 * and otherwise runs its own: it builds an engine, loads a generated scene, warms up, then times a
 * fixed number of steps and prints the figures. BuildScene makes the scene in stages and attaches
 * the two behaviours that keep it busy, Driver on the cars and Sequence on the timer objects. Both
 * report through static counters that Main reads after the run; nothing resets them, so they total
 * everything since the process started.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using HeavyHaul.Platform;

namespace HeavyHaul.Bench;

/// <summary>
/// Frame-cost benchmark of the headless engine on a synthetic level the size of a real one: 2,000 objects with
/// mesh renderers (scenery with static colliders, trigger volumes, vehicles), 100 rigid bodies driving rings
/// through 200 trigger volumes, and 50 running timed sequences. Prints the median and 99th-percentile cost of
/// one frame, the bytes allocated per steady-state frame and the time to load and start the scene.
/// </summary>
public static class Program
{
    /// <summary>
    /// Keep Bodies and Triggers multiples of Rings: BuildScene spaces them with integer division,
    /// which now gives 10 cars and 20 volumes to a ring.
    /// </summary>
    private const int Objects = 2000;
    private const int Bodies = 100;
    private const int Triggers = 200;
    private const int Sequences = 50;
    private const int Rings = 10;
    private const float FrameTime = 1f / 60f;

    public static int Main(string[] args)
    {
        GameApp.Register();
        if (args.Length > 0 && args[0] == "traffic") return TrafficBench.Run(args);
        if (args.Length > 0 && args[0] == "level") return LevelBench.Run(args);
        if (args.Length > 0 && args[0] == "soak") return SoakBench.Run(args);
        if (args.Length > 0 && args[0] == "monkey") return MonkeyBench.Run(args);
        int warmup = 600, frames = 3000;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            if (args[i] == "--warmup") warmup = int.Parse(args[i + 1]);
        }

        // the systems a game boot adds, in its order
        var engine = Engine.Create(new EngineOptions { loadStepsPerFrame = 0 });
        engine.AddSystem(new InputSystem());
        engine.AddSystem(new PhysicsSystem());
        engine.AddSystem(new UiSystem());
        engine.AddSystem(new AnimationSystem());
        engine.AddSystem(new AudioSystem(new SilentAudioDevice()));
        engine.AddSystem(new PrefsSystem());
        SceneManager.Register(1, "Bench", BuildScene);

        var load = Stopwatch.StartNew();
        SceneManager.LoadScene(1);
        engine.Step(FrameTime); // Awake/OnEnable ran in the load; Start runs in the first frame
        load.Stop();

        var physics = engine.GetSystem<PhysicsSystem>()!;
        int objectCount = 0;
        engine.Visit(_ => objectCount++);

        for (int i = 0; i < warmup; i++) engine.Step(FrameTime);

        // Allocated before bytes0 is read, so the array isn't charged to the frames.
        var ticks = new long[frames];
        // The second collection frees what the finalizers let go of. The baselines are read after
        // it because forced collections raise the gen-0 count too.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(FrameTime);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int collections = GC.CollectionCount(0) - gen0;

        Array.Sort(ticks);
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        double median = Us(ticks[frames / 2]);
        // For 3000 sorted frames this is index 2970, with 29 slower frames above it; Min keeps the
        // index inside the array.
        double p99 = Us(ticks[Math.Min(frames - 1, (int)(frames * 0.99))]);
        double mean = ticks.Average(t => Us(t));

        Console.WriteLine($"scene: {objectCount} objects, {physics.BodyCount} rigid bodies, {Driver.Count} drivers, " +
                          $"{Sequence.Running} timed sequences, {TriggerCount(engine)} trigger volumes");
        int onRing = 0;
        foreach (var d in EngineObject.FindObjectsOfType<Driver>())
        {
            var p = d.transform.position;
            // A car counts when it is within 1.5 units of its radius and near ground height, so
            // one that fell through or was thrown up is left out.
            if (MathF.Abs(new Vector2(p.X, p.Z).Length() - d.radius) < 1.5f && p.Y > -0.2f && p.Y < 0.5f) onRing++;
        }
        Console.WriteLine($"vehicles still driving their rings: {onRing}/{Driver.Count}; trigger enters seen: {Driver.Enters} " +
                          $"(over {warmup + frames} frames); sequence ticks: {Sequence.Ticks}");
        Console.WriteLine($"frame cost over {frames} frames after {warmup} warm-up frames:");
        Console.WriteLine($"  median   {median,8:0.0} µs   (goal ≤ 1000)");
        Console.WriteLine($"  99th pct {p99,8:0.0} µs");
        Console.WriteLine($"  mean     {mean,8:0.0} µs");
        Console.WriteLine($"allocated per steady-state frame: {(double)bytes / frames:0.0} bytes (goal 0); gen-0 collections: {collections}");
        Console.WriteLine($"load and start of the scene: {load.Elapsed.TotalMilliseconds:0.0} ms (goal ≤ 200)");
        return 0;
    }

    private static int TriggerCount(Engine e)
    {
        int n = 0;
        // One box collider per object is enough to look at, since BuildScene never gives an object
        // two.
        e.Visit(g => { var c = g.GetComponent<BoxCollider>(); if (c is not null && c.isTrigger) n++; });
        return n;
    }

    /// <summary>
    /// Radii run from 40 to 112. The 8-unit spacing leaves 2 units between the 6-wide volumes of
    /// neighbouring rings.
    /// </summary>
    private static float RingRadius(int ring) => 40f + ring * 8f;

    /// <summary>The level, built in steps so the loading bar would move.</summary>
    private static IEnumerable<float> BuildScene()
    {
        var cube = MakeCube();
        // Counts each object created, parents included, so that the scenery at the end can fill
        // the scene up to exactly Objects.
        int made = 0;

        var ground = new GameObject("Ground");
        // The box is 1 high and centred at -0.5, which puts the driving surface at y = 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(1200, 1, 1200);
        ground.AddComponent<MeshRenderer>().mesh = cube;
        made++;

        // trigger volumes on the rings, 20 per ring
        var volumes = new GameObject("Volumes");
        made++;
        for (int i = 0; i < Triggers; i++)
        {
            int ring = i % Rings;
            // The remainder picks the ring and the quotient the place on it: i = 23 is ring 3,
            // place 2, at 2/20 of a turn plus 0.3 rad. The extra 0.1 rad per ring keeps the
            // volumes of different rings from lining up.
            float a = (i / Rings) * MathF.Tau / (Triggers / Rings) + ring * 0.1f;
            float r = RingRadius(ring);
            var v = new GameObject("Volume" + i, volumes.transform);
            v.tag = i % 3 == 0 ? "EndPoint" : "Sign";
            v.transform.position = new Vector3(MathF.Cos(a) * r, 1, MathF.Sin(a) * r);
            // Turns the box with its angle so that the 6-unit side lies across the ring and cars
            // have to pass through it.
            v.transform.rotation = Mathf.Euler(0, -a * Mathf.Rad2Deg, 0);
            var c = v.AddComponent<BoxCollider>();
            c.isTrigger = true;
            c.size = new Vector3(6, 3, 3);
            v.AddComponent<MeshRenderer>().mesh = cube;
            made++;
        }
        yield return 0.2f;

        // vehicles: a body with a cab and a bed on child objects
        var traffic = new GameObject("Traffic");
        made++;
        for (int i = 0; i < Bodies; i++)
        {
            int ring = i % Rings;
            float a = (i / Rings) * MathF.Tau / (Bodies / Rings);
            var car = new GameObject("Car" + i, traffic.transform);
            car.tag = "Player";
            car.transform.position = new Vector3(MathF.Cos(a) * RingRadius(ring), 0.05f, MathF.Sin(a) * RingRadius(ring));
            var body = new GameObject("Body", car.transform);
            // The body box is 1.1 high, so its underside is 0.05 above the car's origin. A car
            // resting on the ground therefore has its origin near y = -0.05, inside the height
            // band Main checks.
            body.transform.localPosition = new Vector3(0, 0.6f, 0);
            body.AddComponent<BoxCollider>().size = new Vector3(2, 1.1f, 4.5f);
            body.AddComponent<MeshRenderer>().mesh = cube;
            var cab = new GameObject("Cab", car.transform);
            cab.transform.localPosition = new Vector3(0, 1.5f, 1);
            cab.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.8f, 2);
            cab.AddComponent<MeshRenderer>().mesh = cube;
            // Has to be added before the Driver, whose Awake fetches it.
            var rb = car.AddComponent<Rigidbody>();
            rb.mass = 1500;
            rb.drag = 0.01f;
            rb.centerOfMass = new Vector3(0, 0.4f, 0);
            var d = car.AddComponent<Driver>();
            d.radius = RingRadius(ring);
            d.angle = a;
            d.speed = 8f + ring * 0.5f;
            made += 3;
        }
        yield return 0.4f;

        // timed sequences on their own objects
        var logic = new GameObject("Logic");
        made++;
        for (int i = 0; i < Sequences; i++)
        {
            var s = new GameObject("Sequence" + i, logic.transform);
            // Periods run from 0.25 to 0.74 s, so the sequences don't all wake in the same frame.
            s.AddComponent<Sequence>().period = 0.25f + i * 0.01f;
            s.AddComponent<MeshRenderer>().mesh = cube;
            made++;
        }
        yield return 0.5f;

        // the rest is scenery: buildings with static colliders outside the rings, and props without
        var city = new GameObject("City");
        made++;
        // The parts above make 555 objects, which leaves 1445 buildings; raising the other
        // constants lowers this number.
        int rest = Objects - made;
        for (int i = 0; i < rest; i++)
        {
            var b = new GameObject("Building" + i, city.transform);
            float a = i * 2.39996f;
            // Radii cycle from 170 to 521: beyond the outermost ring at 112 and within the ground,
            // which reaches 600 each way.
            float r = 170f + (i % 40) * 9f;
            b.transform.position = new Vector3(MathF.Cos(a) * r, 4, MathF.Sin(a) * r);
            b.transform.localScale = new Vector3(6, 8, 6);
            b.AddComponent<MeshRenderer>().mesh = cube;
            if (i % 2 == 0) b.AddComponent<BoxCollider>();
            // Progress goes from 0.5 towards 0.9; i = 1000 of 1445 reports about 0.78.
            if (i % 200 == 0) yield return 0.5f + 0.4f * i / rest;
        }
        yield return 1f;
    }

    private static Mesh MakeCube()
    {
        var m = new Mesh { name = "cube" };
        var v = new List<Vector3>();
        // The bits of i choose the corner, x from bit 0, y from bit 1 and z from bit 2: i = 5
        // gives (0.5, -0.5, 0.5). The triangle indices below depend on this order.
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        m.vertices = v.ToArray();
        m.triangles = new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 };
        m.RecalculateBounds();
        return m;
    }
}

/// <summary>Drives a vehicle round its ring at a steady speed, counting the volumes it passes.</summary>
public sealed class Driver : Behaviour
{
    public static int Count, Enters;
    public float radius, angle, speed;
    private Rigidbody _rb = null!;

    public override void Awake()
    {
        _rb = GetComponent<Rigidbody>()!;
        Count++;
    }

    public override void FixedUpdate()
    {
        var p = transform.position;
        float a = MathF.Atan2(p.Z, p.X);
        var tangent = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
        // steer back onto the ring and hold the speed; the body keeps its weight on the ground
        var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        float off = new Vector2(p.X, p.Z).Length() - radius;
        var v = _rb.velocity;
        // Velocity along the ring plus a correction towards it: a car 2 units too far out is asked
        // to move inwards at 2 units per second.
        var want = tangent * speed - radial * off;
        // Accelerates by four times the velocity error. Y stays 0 so that gravity and ground
        // contact alone decide the height.
        _rb.AddForce(new Vector3(want.X - v.X, 0, want.Z - v.Z) * 4f, ForceMode.Acceleration);
        float yaw = MathF.Atan2(tangent.X, tangent.Z);
        float cur = transform.eulerAngles.Y * Mathf.Deg2Rad;
        // DeltaAngle takes the short way round, so going from 350° to 10° is a turn of +20° and
        // not -340°.
        float turn = Mathf.DeltaAngle(cur * Mathf.Rad2Deg, yaw * Mathf.Rad2Deg) * Mathf.Deg2Rad;
        // Subtracting the present spin makes the velocity change set the yaw rate instead of
        // adding to it: 0.1 rad off course gives 0.4 rad/s.
        _rb.AddTorque(new Vector3(0, turn * 4f - _rb.angularVelocity.Y, 0), ForceMode.VelocityChange);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("EndPoint") || other.CompareTag("Sign")) Enters++;
    }
}

/// <summary>A timed sequence that never ends: waits in scaled time, then a frame, then again.</summary>
public sealed class Sequence : Behaviour
{
    public static int Running, Ticks;
    public float period = 0.5f;
    private WaitForSeconds? _wait;

    public override void Start()
    {
        // Made in Start because BuildScene sets period after adding the component. The one object
        // is reused for each wait, so the loop doesn't allocate a new one per round.
        _wait = new WaitForSeconds(period);
        StartCoroutine(Run());
        Running++;
    }

    private IEnumerator Run()
    {
        while (true)
        {
            yield return _wait;
            Ticks++;
            yield return null;
        }
    }
}
