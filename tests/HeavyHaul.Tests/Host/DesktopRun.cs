using System.Diagnostics;

namespace HeavyHaul.Tests;

/// <summary>Starts the built desktop executable as a player would from a command line, waits for it (killing it
/// and saying so when it runs past its limit), and clears the data folders the runs used.</summary>
internal static class DesktopRun
{
    internal sealed record Result(int exitCode, string output, TimeSpan took);

    /// <summary>Runs <c>dotnet exec DLL ARGS</c>; the output is standard output followed by standard error.</summary>
    internal static Result Exec(string dll, IEnumerable<string> args, int limitMinutes)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(limitMinutes * 60 * 1000))
        {
            p.Kill(entireProcessTree: true);
            return new Result(-1, output + $"\n(killed after {limitMinutes} minutes)", clock.Elapsed);
        }
        return new Result(p.ExitCode, output + err.GetAwaiter().GetResult(), clock.Elapsed);
    }

    /// <summary>The desktop executable built beside the tests (same configuration).</summary>
    internal static string Dll()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
        string config = baseDir.Parent?.Name ?? "Debug";
        string tfm = baseDir.Name;
        for (var d = baseDir; d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "HeavyHaul.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "src", "HeavyHaul.Desktop", "bin", config, tfm, "HeavyHaul.Desktop.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException($"the desktop executable is not built: {dll}");
        }
        throw new DirectoryNotFoundException($"no HeavyHaul.slnx above {AppContext.BaseDirectory}");
    }

    internal static void DeleteDirs(IEnumerable<string> dirs)
    {
        foreach (var d in dirs)
        {
            try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
