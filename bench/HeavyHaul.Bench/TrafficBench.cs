/*
 * Run calls Measure twice, first with no cars as a baseline and then with the requested number,
 * and prints both. Each call creates an engine with the environment, a player moved along the
 * route and a traffic system that is switched off. A TrafficProbe does that system's upkeep and
 * drives the cars instead, so their cost can be timed inside the engine step while Measure times
 * the whole step. The probe stays silent during warm-up and starts recording once Measure gives it
 * an array.
 */
using System.Diagnostics;
using System.Numerics;
using HeavyHaul.Content.Environment;
using HeavyHaul.Platform;
using HeavyHaul.Platform.Roads;
using HeavyHaul.Platform.Traffic;

namespace HeavyHaul.Bench;

/// <summary>
/// Cost of the city traffic: the real environment and traffic templates, 30 cars kept round a player that
/// drives the first tanker route at 50 km/h (so cars are parked and brought back as it goes). Prints the time the
/// traffic's own work takes per frame (the cars' driving and the system's upkeep, timed apart from the rest of
/// the frame), the whole frame with and without the traffic, and the bytes allocated per frame.
/// </summary>
public static class TrafficBench
{
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = 3000, warmup = 600, cars = 30;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            if (args[i] == "--warmup") warmup = int.Parse(args[i + 1]);
            if (args[i] == "--cars") cars = int.Parse(args[i + 1]);
        }

        var build = Stopwatch.StartNew();
        // Fetched under its own stopwatch, ahead of both runs, so that the scenery's build time is
        // reported separately.
        var geometry = EnvironmentGeometry.Shared;
        double geometryMs = build.Elapsed.TotalMilliseconds;
        // The traffic figures of this run are discarded; its whole-frame numbers are what the run
        // with cars is compared to.
        var without = Measure(0, frames, warmup, out _, out long bytesWithout, out _, out _, out int allocWithout);
        var with = Measure(cars, frames, warmup, out var traffic, out long bytes, out int driving, out long trafficBytes, out int allocWith);

        Console.WriteLine($"environment scenery built in {geometryMs:0} ms: {geometry.VertexCount} vertices, {geometry.SolidCount} solid boxes");
        Console.WriteLine($"traffic: {driving} cars driving at the end (asked for {cars}), {frames} frames after {warmup} warm-up frames");
        Console.WriteLine($"  traffic work per frame   median {traffic.median,7:0.0} µs   99th pct {traffic.p99,7:0.0} µs   mean {traffic.mean,7:0.0} µs   (goal well under 300)");
        Console.WriteLine($"  whole frame with cars    median {with.median,7:0.0} µs   99th pct {with.p99,7:0.0} µs");
        Console.WriteLine($"  whole frame without cars median {without.median,7:0.0} µs   99th pct {without.p99,7:0.0} µs");
        Console.WriteLine($"  allocated per frame by the traffic: {(double)trafficBytes / frames:0.0} bytes (goal 0); whole frame {(double)bytes / frames:0.0} with cars ({allocWith} frames allocated), {(double)bytesWithout / frames:0.0} without ({allocWithout} frames)");
        return 0;
    }

    private readonly record struct Figures(double median, double p99, double mean);

    private static Figures Measure(int cars, int frames, int warmup, out Figures traffic, out long bytes, out int driving, out long trafficBytes, out int framesThatAllocated)
    {
        var engine = Engine.Create(new EngineOptions { loadStepsPerFrame = 0 });
        engine.AddSystem(new PhysicsSystem());
        new EnvironmentContent().Register();
        EngineObject.Instantiate(Resources.Require(EnvironmentContent.EnvironmentPath));
        var route = WorldLayout.FirstDriveRoute(RoadNetwork.Current!);
        var player = new GameObject("truck") { tag = "Player" };
        var ts = EngineObject.Instantiate(Resources.Require(EnvironmentContent.TrafficPath)).GetComponent<TrafficSystem>()!;
        ts.player = player.transform;
        ts.carCount = cars;
        // the traffic's own work is timed through a probe that drives the cars and the upkeep itself
        var probe = new GameObject("probe").AddComponent<TrafficProbe>();
        probe.system = ts;
        // Keeps the system's own update from doing the upkeep a second time, outside the probe's
        // timing.
        ts.enabled = false;

        float along = 0;
        void Move()
        {
            // 13.9 units per second is about 0.23 per frame, or 834 over 3600 frames. The
            // remainder starts the route again at its end, so the player can drive for any number
            // of frames.
            along = (along + 13.9f * FrameTime) % route.length;
            route.Sample(along, out var p, out var t);
            player.transform.SetPositionAndRotation(p, Mathf.LookRotation(t));
        }
        for (int i = 0; i < warmup; i++) { Move(); engine.Step(FrameTime); }

        var ticks = new long[frames];
        // Setting the array is what switches the probe's recording on. Both arrays are made before
        // b0 is read, so they don't count as frame allocations.
        probe.ticks = new long[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        int allocatingFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            Move();
            // Has to be set before the step, since the probe's Update stores its time in this slot
            // during it.
            probe.frame = i;
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(FrameTime);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            // Move ran after f0 was read, so its allocations count here and in bytes, although its
            // time isn't in ticks.
            if (GC.GetAllocatedBytesForCurrentThread() != f0) allocatingFrames++;
        }
        framesThatAllocated = allocatingFrames;
        bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        driving = ts.DrivingCount;
        trafficBytes = probe.allocated;
        traffic = Stats(probe.ticks);
        return Stats(ticks);
    }

    private static Figures Stats(long[] ticks)
    {
        // Sorts a copy, leaving the caller's array in frame order. With 3000 frames the median is
        // index 1500 and the 99th percentile index 2970.
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        return new Figures(Us(sorted[sorted.Length / 2]), Us(sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))]), sorted.Average(t => Us(t)));
    }

    /// <summary>Runs the traffic's frame (upkeep, then every car's drive) inside one timed block.</summary>
    private sealed class TrafficProbe : Behaviour
    {
        public TrafficSystem? system;
        public long[]? ticks;
        public int frame;
        /// <summary>
        /// Seconds until the next upkeep. It starts at 0, so the first Update does one at once and
        /// the cars can appear during warm-up.
        /// </summary>
        private float _upkeep;

        public long allocated;

        public override void Update()
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            _upkeep -= Time.deltaTime;
            // Upkeep runs before the list is read, so cars it adds or parks are accounted for in
            // the same frame. Its cost falls on one frame per interval and shows in the high
            // percentiles more than in the median.
            if (_upkeep <= 0f) { _upkeep = system!.upkeepInterval; system.Upkeep(); }
            var cars = TrafficCar.Driving;
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i];
                // Set again each frame, which covers cars that joined the list since the last one.
                c.externallyDriven = true; // the probe drives it instead of its own update
                c.Drive(Time.deltaTime);
            }
            // The time is taken before the byte counter is read, so that reading isn't part of it.
            // Without an array neither figure is kept, which leaves warm-up frames out of
            // allocated.
            if (ticks is not null && frame < ticks.Length) ticks[frame] = Stopwatch.GetTimestamp() - t0;
            if (ticks is not null) allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
    }
}
