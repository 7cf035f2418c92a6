using System.Diagnostics;
using HeavyHaul.Platform;

namespace HeavyHaul.Desktop.Host;

/// <summary>
/// The game without a window or a sound card (--headless): the headless host's loop at the fixed frame time,
/// for a number of frames (with frame-time figures) or through a script.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions o)
    {
        GameHooks.beforeBoot?.Invoke(o);
        var options = o.ToGameOptions();
        var host = new HeadlessHost(options);
        GameHooks.afterBoot?.Invoke(o);
        if (o.sceneGiven && !SceneManager.Builds.ContainsKey(o.scene))
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: --scene {o.scene} is not a scene of this game ({DesktopHost.SceneList()})");
            return 2;
        }
        ScriptRunner? script = null;
        if (o.script is not null)
        {
            script = ScriptFile.Load(o.script, o.scriptText, host.input);
            if (script is null) return 1;
        }
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        for (long i = 0; o.frames is not int n || i < n; i++)
        {
            if (script is not null && script.Tick() != ScriptStatus.Running) break;
            double t0 = clock.Elapsed.TotalMilliseconds;
            host.Frame();
            Time.renderedFrameCount++;
            if (ContentFaults.current is { } fault)
            {
                // a level that cannot start is a failed run, not a quiet one
                Console.Error.WriteLine($"{CommandLine.ProgramName}: the level cannot start: {fault.message}");
                return 1;
            }
            double t1 = clock.Elapsed.TotalMilliseconds;
            stats.Add(t1 - t0, t1 - t0, 0);
        }
        if (o.frames is not null)
            Console.WriteLine(stats.Summary($"headless, {options.fixedFrameTime * 1000:0.##} ms of game time per frame"));
        return script is null ? 0 : ScriptFile.Finish(script, o.frames);
    }
}

/// <summary>Reading a script file and reporting how it ended, the same in the window and headless.</summary>
internal static class ScriptFile
{
    public static ScriptRunner? Load(string path, string? text, ScriptedInputDevice input)
    {
        if (text is not null) return new ScriptRunner(text, input, Path.GetFileName(path));
        try { return ScriptRunner.FromFile(path, input); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: cannot read the script {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The exit code: 0 when the script ran to its end, 1 when a step failed or the frames ran out first.</summary>
    public static int Finish(ScriptRunner script, int? frames)
    {
        // a script that passed or failed on the last frame has said so; one still running ran out of frames
        if (script.status == ScriptStatus.Running) script.Tick();
        switch (script.status)
        {
            case ScriptStatus.Passed:
                return 0;
            case ScriptStatus.Failed:
                return 1; // the runner has said which line failed and why
            default:
                Console.Error.WriteLine($"{script.source}: not finished after {frames} frames (at line {script.currentLine})");
                return 1;
        }
    }
}
