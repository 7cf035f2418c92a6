/*
 * Compares running counters of the runtime and the renderer with the values saved at the previous
 * call, and turns the differences into one short text. The constructor saves the starting runtime
 * values; after that, Note both reports and moves the saved values, so a second call in the same
 * frame would split that frame's events. The compile counters are per thread, so the constructor
 * and Note must run on the same thread for their differences to mean anything.
 */
using System.Globalization;
using HeavyHaul.Desktop.Rendering;

namespace HeavyHaul.Desktop.Host;

/// <summary>
/// Notes what happened in a frame besides the usual work — garbage collections, static batch builds, meshes
/// sent to the graphics card, code compiled — so that a slow frame in the benchmark summary says why.
/// </summary>
internal sealed class FrameWatch
{
    private readonly int[] _gc = new int[3];
    /// <summary>
    /// These start at zero, unlike the runtime counters, so the first Note reports whatever was
    /// counted before it.
    /// </summary>
    private int _rebuilds, _uploads, _cells, _pictures;
    private double _rebuildMs;
    private long _jitMethods;
    private TimeSpan _jitTime;
    private TimeSpan _pause;

    public FrameWatch()
    {
        for (int g = 0; g < 3; g++) _gc[g] = GC.CollectionCount(g);
        _jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _pause = GC.GetTotalPauseDuration();
    }

    /// <summary>What changed since the last call, or null when nothing did.</summary>
    public string? Note(SceneRenderer scene)
    {
        var ci = CultureInfo.InvariantCulture;
        List<string>? parts = null;
        // The list is created on the first addition, so it is still null at the end of a quiet
        // frame.
        void Add(string s) => (parts ??= new()).Add(s);
        // Going from the highest generation down names only the highest one: a gen-1 collection
        // raises counts 0 and 1, is reported once as gen-1, and the break skips gen-0.
        for (int g = 2; g >= 0; g--)
        {
            int c = GC.CollectionCount(g);
            if (c != _gc[g])
            {
                Add($"gen-{g} collection");
                // a higher generation counts the lower ones too
                for (int k = 0; k <= g; k++) _gc[k] = GC.CollectionCount(k);
                break;
            }
        }
        var pause = GC.GetTotalPauseDuration();
        if (pause - _pause > TimeSpan.FromMilliseconds(1)) Add(string.Format(ci, "GC pauses {0:0.0} ms", (pause - _pause).TotalMilliseconds));
        // Saved even when below the threshold, so two 0.6 ms pauses in successive calls never add
        // up to a report.
        _pause = pause;
        if (scene.Static.Rebuilds != _rebuilds)
        {
            Add(string.Format(ci, "{0} static batch build(s), {1:0.0} ms (the slowest: {2})", scene.Static.Rebuilds - _rebuilds, scene.Static.TotalRebuildMs - _rebuildMs, scene.Static.TakeSlowest()));
            _rebuilds = scene.Static.Rebuilds;
            _rebuildMs = scene.Static.TotalRebuildMs;
        }
        if (scene.MeshUploads != _uploads)
        {
            Add($"{scene.MeshUploads - _uploads} mesh upload(s)");
            _uploads = scene.MeshUploads;
        }
        if (GpuMesh.LateUploads != _cells)
        {
            Add($"{GpuMesh.LateUploads - _cells} static cell(s) sent to the card");
            _cells = GpuMesh.LateUploads;
        }
        if (UiLayerCache.PicturesDrawn != _pictures)
        {
            Add($"{UiLayerCache.PicturesDrawn - _pictures} UI picture(s) drawn");
            _pictures = UiLayerCache.PicturesDrawn;
        }
        long jm = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var jt = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        if (jm != _jitMethods) Add(string.Format(ci, "{0} method(s) compiled, {1:0.0} ms", jm - _jitMethods, (jt - _jitTime).TotalMilliseconds));
        _jitMethods = jm;
        _jitTime = jt;
        return parts is null ? null : string.Join(", ", parts);
    }
}
