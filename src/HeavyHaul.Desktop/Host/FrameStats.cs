using System.Globalization;
using HeavyHaul.Desktop.Rendering;

namespace HeavyHaul.Desktop.Host;

/// <summary>Frame times of a run, summarised at exit when a frame count was asked for (benchmarks, CI).</summary>
internal sealed class FrameStats
{
    private readonly List<double> _frame = new(), _update = new(), _draw = new();
    private readonly List<string?> _notes = new();
    private long _triangles, _drawCalls, _uiItems;
    private double _uiArea;
    private int _sceneFrames;

    /// <summary>Times in milliseconds: the whole frame, the game's update, and drawing plus presenting.
    /// <paramref name="note"/> says what else happened in the frame (a collection, a batch build), for the slow-frame list.</summary>
    public void Add(double frameMs, double updateMs, double drawMs, string? note = null)
    {
        _frame.Add(frameMs);
        _update.Add(updateMs);
        _draw.Add(drawMs);
        _notes.Add(note);
    }

    /// <summary>What the 3D view and the UI drew in a frame that showed a scene (averaged for the limit bench).</summary>
    public void AddDrawn(int triangles, int drawCalls, int uiItems, double uiArea)
    {
        if (_frame.Count == 0) return; // the first frame is not counted in the times either
        _uiArea += uiArea;
        _triangles += triangles;
        _drawCalls += drawCalls;
        _uiItems += uiItems;
        _sceneFrames++;
    }

    private double _walk, _world, _ui, _present;
    private int _splits;

    /// <summary>Where the drawing time of a frame went: the walk over the scene, submitting the 3D view, the UI,
    /// and presenting (where the software renderer does most of its work).</summary>
    public void AddSplit(double walkMs, double worldMs, double uiMs, double presentMs)
    {
        if (_frame.Count <= 1) return;
        _walk += walkMs; _world += worldMs; _ui += uiMs; _present += presentMs;
        _splits++;
    }

    public string Split()
    {
        int n = Math.Max(1, _splits);
        return string.Format(CultureInfo.InvariantCulture, "draw time per frame: scene walk {0:0.00} ms, 3D view {1:0.00} ms, UI {2:0.00} ms, present {3:0.00} ms",
            _walk / n, _world / n, _ui / n, _present / n);
    }

    public int Count => _frame.Count;

    private double[] Counted => _frame.Skip(_frame.Count > 1 ? 1 : 0).ToArray();

    private static double Percentile(double[] sorted, double q)
        => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>One line of figures. The first frame (scene load, shader compile) is left out of the averages.</summary>
    public string Summary(string what)
    {
        var ci = CultureInfo.InvariantCulture;
        if (_frame.Count == 0) return $"{what}: no frames";
        int skip = _frame.Count > 1 ? 1 : 0;
        var f = Counted;
        var u = _update.Skip(skip).ToArray();
        var d = _draw.Skip(skip).ToArray();
        double total = f.Sum();
        var sorted = f.OrderBy(x => x).ToArray();
        double fps = total > 0 ? f.Length * 1000.0 / total : 0;
        int worst = skip + Array.IndexOf(f, sorted[^1]);
        return string.Format(ci,
            "{0}: {1} frames, {2:0.0} fps average; frame time mean {3:0.00} ms, median {4:0.00}, p95 {5:0.00}, p99 {6:0.00}, max {7:0.00} ms (worst frame: #{8}); update {9:0.00} ms, draw {10:0.00} ms (first frame {11:0.0} ms: update {12:0.0}, draw {13:0.0}; not counted)",
            what, _frame.Count, fps, f.Average(), Percentile(sorted, 0.5), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1], worst,
            u.Average(), d.Average(), _frame[0], _update[0], _draw[0]);
    }

    /// <summary>The slowest frames (more than twice the median), with what happened in each.</summary>
    public IEnumerable<string> SlowFrames(int max = 8)
    {
        var ci = CultureInfo.InvariantCulture;
        if (_frame.Count < 3) yield break;
        var sorted = Counted.OrderBy(x => x).ToArray();
        double median = Percentile(sorted, 0.5);
        var slow = Enumerable.Range(1, _frame.Count - 1).Where(i => _frame[i] > 2 * median)
            .OrderByDescending(i => _frame[i]).Take(max).OrderBy(i => i);
        foreach (var i in slow)
            yield return string.Format(ci, "  frame #{0}: {1:0.0} ms (update {2:0.0}, draw {3:0.0}){4}", i, _frame[i], _update[i], _draw[i],
                _notes[i] is { } n ? "; " + n : "");
    }

    /// <summary>
    /// The run's figures in one line of key=value pairs, what the limit bench reads to draw the same frame:
    /// frame rate, mean triangles and draw calls of the 3D view, and UI items.
    /// </summary>
    public string LimitLine(int width, int height, int quality, float scale, int samples, bool perPixel, float fogStart, float fogEnd)
    {
        var ci = CultureInfo.InvariantCulture;
        var f = Counted;
        if (f.Length == 0) return "frame-figures: none (no frame was drawn)";
        double fps = f.Sum() > 0 ? f.Length * 1000.0 / f.Sum() : 0;
        var sorted = f.OrderBy(x => x).ToArray();
        long n = Math.Max(1, _sceneFrames);
        return string.Format(ci,
            "frame-figures: fps={0:0.0} median={1:0.00} p99={2:0.00} worst={3:0.00} width={4} height={5} quality={6} scale={7:0.###} msaa={8} lighting={9} fog={10:0.#},{11:0.#} triangles={12} calls={13} ui={14} ui_area={15:0} vertices={16}",
            fps, Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted[^1], width, height, quality, scale, samples, perPixel ? "pixel" : "vertex",
            fogStart, fogEnd, _triangles / n, _drawCalls / n, _uiItems / n, _uiArea / n,
            SceneRenderer.VerticesDrawn / Math.Max(1, SceneRenderer.ScenesDrawn));
    }
}
