using System.Diagnostics;
using System.Globalization;

namespace HeavyHaul.Platform;

/// <summary>
/// Milestones of the game's start in milliseconds since the process started (the window opening, each step of
/// the boot, the first frame), so a slow start can be taken apart. The window host prints them with
/// <c>--frames</c>. Marking costs a clock read; any thread may mark.
/// </summary>
public static class StartupClock
{
    private readonly record struct Milestone(string what, double ms, string thread, double compileMs, long compiled);

    private static readonly object Gate = new();
    private static readonly List<Milestone> Marks = new();
    // the start is over once the first frame is shown; the same steps later on (the menu built again) are not noted
    private static bool _closed;
    private const int MaxMarks = 256;
    private static readonly double LaunchOffsetMs = ReadLaunchOffset();
    private static readonly long Origin = Stopwatch.GetTimestamp();

    private static double ReadLaunchOffset()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return 0; }
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceLaunchMs => LaunchOffsetMs + Stopwatch.GetElapsedTime(Origin).TotalMilliseconds;

    /// <summary>Notes that a step of the start is done now; returns the time.</summary>
    public static double Mark(string what)
    {
        double ms = SinceLaunchMs;
        // how long the runtime's compiler has worked on this thread so far (code not compiled ahead)
        var m = new Milestone(what, ms, Thread.CurrentThread.Name ?? "main",
            System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));
        lock (Gate) if (!_closed && Marks.Count < MaxMarks) Marks.Add(m);
        return ms;
    }

    /// <summary>The start is over: later marks are not kept.</summary>
    public static void Close()
    {
        lock (Gate) _closed = true;
    }

    /// <summary>The milestones so far in the order of their time, as one line.</summary>
    public static string Steps()
    {
        lock (Gate)
            return string.Join(", ", Marks.OrderBy(m => m.ms).Select(m => string.Format(CultureInfo.InvariantCulture, "{0} {1:0}", m.what, m.ms)));
    }

    /// <summary>Per thread that marked: the time its code spent being compiled up to its last milestone.</summary>
    public static string Compiling()
    {
        lock (Gate)
            return string.Join(", ", Marks.GroupBy(m => m.thread).Select(g => g.MaxBy(m => m.ms))
                .Select(m => string.Format(CultureInfo.InvariantCulture, "{0} thread {1:0} ms ({2} methods) by \"{3}\"", m.thread, m.compileMs, m.compiled, m.what)));
    }
}
