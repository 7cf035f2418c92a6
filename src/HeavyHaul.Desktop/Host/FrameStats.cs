using System.Globalization;

namespace HeavyHaul.Desktop.Host;

/// <summary>Frame times of a run, summarised at exit when a frame count was asked for (benchmarks, CI).</summary>
internal sealed class FrameStats
{
    private readonly List<double> _frame = new(), _update = new(), _draw = new();

    /// <summary>Times in milliseconds: the whole frame, the game's update, and drawing plus presenting.</summary>
    public void Add(double frameMs, double updateMs, double drawMs)
    {
        _frame.Add(frameMs);
        _update.Add(updateMs);
        _draw.Add(drawMs);
    }

    public int Count => _frame.Count;

    /// <summary>One line of figures. The first frame (scene load, shader compile) is left out of the averages.</summary>
    public string Summary(string what)
    {
        var ci = CultureInfo.InvariantCulture;
        if (_frame.Count == 0) return $"{what}: no frames";
        int skip = _frame.Count > 1 ? 1 : 0;
        var f = _frame.Skip(skip).ToArray();
        var u = _update.Skip(skip).ToArray();
        var d = _draw.Skip(skip).ToArray();
        double total = f.Sum();
        var sorted = f.OrderBy(x => x).ToArray();
        double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        double fps = total > 0 ? f.Length * 1000.0 / total : 0;
        return string.Format(ci,
            "{0}: {1} frames, {2:0.0} fps average; frame time mean {3:0.00} ms, median {4:0.00}, p95 {5:0.00}, max {6:0.00} ms; update {7:0.00} ms, draw {8:0.00} ms (first frame {9:0.0} ms, not counted)",
            what, _frame.Count, fps, f.Average(), P(0.5), P(0.95), sorted[^1], u.Average(), d.Average(), _frame[0]);
    }
}
