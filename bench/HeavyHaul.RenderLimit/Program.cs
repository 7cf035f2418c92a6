/*
 * Turns command-line options into either one limit measurement in this process or a series of
 * paired game and limit runs in child processes. Program.Main parses the options into a FrameShape
 * and passes it to LimitFrame.Run, while a first argument of "compare" goes to Compare.Run. For
 * each pair, Compare starts the game, reads the shape of its frame from the "frame-figures:" line,
 * then starts this same assembly without "compare" so that Main draws that shape. The processes
 * share nothing but their arguments and those printed figure lines, so a change to a line's prefix
 * or keys must be made on both sides. Samples are collected over the rounds and reduced to one
 * table row per quality.
 */
using System.Diagnostics;
using System.Globalization;

namespace HeavyHaul.RenderLimit;

/// <summary>
/// The render-limit bench. Alone it draws the limit frame (see <see cref="LimitFrame"/>) with the figures given
/// and prints its frame rate. With "compare" it runs the game (oil level 1 under the autopilot) and the limit
/// one after the other in the same display, per quality level and round, and prints game fps, limit fps and
/// their ratio per quality level (median of the rounds, with min–max), with the machine's load.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: HeavyHaul.RenderLimit [limit options]            draw the limit frame and print its fps
               HeavyHaul.RenderLimit compare [compare options]  game vs limit, per quality level
        limit options:  --figures "frame-figures: ..." (the game's --frames line) or
                        --width W --height H --scale S --msaa N --lighting pixel|vertex --fog START,END
                        --triangles N --calls N --vertices N --ui N --ui-area PIXELS;  --frames N (default 900)
        compare options: --qualities 0,2,5  --rounds 3  --width 1280 --height 720  --frames 900  --level 1
                         --game PATH (another build's HeavyHaul.Desktop.dll, e.g. an older commit's, instead of building this one)
                         --limit-scene flat|cut (plain boxes with the game's vertex count, the default; or finely cut faces)
        """;

    /// <summary>
    /// Returns 2 with the usage text for arguments that can't be read; otherwise the exit code is
    /// that of the branch taken, 0 for a finished run and 1 for a run that could not be carried
    /// out.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            if (args.Length > 0 && args[0] == "compare") return Compare.Run(args[1..]);
            if (args.Contains("--help") || args.Contains("-h")) { Console.WriteLine(Usage); return 0; }
            // Starting shape for options that are not given. Its vertices stay 0, so FlatFaced is
            // false at 40000 triangles and the limit draws finely cut faces unless --vertices or
            // --figures brings at least 60000.
            var shape = new FrameShape(1280, 720, 2, 1f, 0, true, 130, 450, 40000, 100, 87);
            int frames = 900;
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index on to the value, so the loop's next step lands on the
                // following option. When no value is left the index stays put and the message
                // names the option itself.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                var ci = CultureInfo.InvariantCulture;
                switch (args[i])
                {
                    // Options apply from left to right: the current shape is the fallback for keys
                    // the line lacks, and options after --figures override what it set. With
                    // "--figures ... --scale 0.5" the scale is 0.5 whatever the line says.
                    case "--figures": shape = FrameShape.Parse(Next(), shape); break;
                    case "--width": shape = shape with { width = int.Parse(Next(), ci) }; break;
                    case "--height": shape = shape with { height = int.Parse(Next(), ci) }; break;
                    case "--scale": shape = shape with { scale = float.Parse(Next(), ci) }; break;
                    case "--msaa": shape = shape with { msaa = int.Parse(Next(), ci) }; break;
                    case "--lighting": shape = shape with { perPixel = Next() != "vertex" }; break;
                    case "--fog":
                        var fog = Next().Split(',').Select(x => float.Parse(x, ci)).ToArray();
                        shape = shape with { fogStart = fog[0], fogEnd = fog[^1] };
                        break;
                    case "--triangles": shape = shape with { triangles = int.Parse(Next(), ci) }; break;
                    case "--calls": shape = shape with { calls = int.Parse(Next(), ci) }; break;
                    case "--ui": shape = shape with { ui = int.Parse(Next(), ci) }; break;
                    case "--ui-area": shape = shape with { uiArea = float.Parse(Next(), ci) }; break;
                    case "--vertices": shape = shape with { vertices = int.Parse(Next(), ci) }; break;
                    case "--frames": frames = int.Parse(Next(), ci); break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            return LimitFrame.Run(shape, frames);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine($"HeavyHaul.RenderLimit: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }
}

/// <summary>The game and the limit, alternately, in one display.</summary>
internal static class Compare
{
    private sealed record Sample(int quality, int round, double gameFps, double limitFps, double gameP99, double gameWorst, double gameMedian, string load, FrameShape shape);

    /// <summary>
    /// Checks the options, builds the game unless --game names one, runs the pairs, then prints the
    /// table. A run without its figures line ends the whole comparison with 1, before any table.
    /// </summary>
    public static int Run(string[] args)
    {
        var ci = CultureInfo.InvariantCulture;
        int[] qualities = { 0, 2, 5 };
        int rounds = 3, width = 1280, height = 720, frames = 900, level = 1;
        string? gameDll = null;
        // the limit's scene: plain boxes with the game's vertex count (flat, when the game reports it), or boxes
        // with finely cut faces (cut: fewer vertices for the triangles, how the limit was drawn at first)
        bool cutFaces = false;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--qualities": qualities = args[i + 1].Split(',').Select(x => int.Parse(x, ci)).ToArray(); break;
                case "--rounds": rounds = int.Parse(args[i + 1], ci); break;
                case "--width": width = int.Parse(args[i + 1], ci); break;
                case "--height": height = int.Parse(args[i + 1], ci); break;
                case "--frames": frames = int.Parse(args[i + 1], ci); break;
                case "--level": level = int.Parse(args[i + 1], ci); break;
                case "--game": gameDll = Path.GetFullPath(args[i + 1]); break;
                case "--limit-scene":
                    cutFaces = args[i + 1] switch { "cut" => true, "flat" => false, _ => throw new ArgumentException("--limit-scene is cut or flat") };
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // Needed even with --game, since a missing root throws here before that path is used. Main
        // turns the exception into the usage text and exit code 2.
        var root = RepoRoot() ?? throw new ArgumentException("run it from inside the HeavyHaul repository (HeavyHaul.slnx not found above the bench)");
        Console.WriteLine("building the game (Release) ...");
        // The null test comes first, so --game skips the build altogether.
        if (gameDll is null && Exec("dotnet", $"build -c Release -v q --nologo \"{Path.Combine(root, "src", "HeavyHaul.Desktop")}\"", out var buildOut) != 0)
        {
            Console.Error.WriteLine(buildOut);
            return 1;
        }
        // Must match where the build above puts its output; a change of target framework in the
        // game project has to be repeated in this path.
        var game = gameDll ?? Path.Combine(root, "src", "HeavyHaul.Desktop", "bin", "Release", "net10.0", "HeavyHaul.Desktop.dll");
        var self = typeof(Program).Assembly.Location;
        var runs = new List<Sample>();
        var tmp = Directory.CreateTempSubdirectory("hh-limit-");
        try
        {
            // Rounds are the outer loop, so a slow change in the machine's state spreads over the
            // qualities instead of falling on one. The defaults give 3 x 3 = 9 pairs, or 18
            // processes.
            for (int r = 1; r <= rounds; r++)
                foreach (var q in qualities)
                {
                    // Read before the game starts, so the figure does not include this pair's own
                    // work.
                    string load = Load();
                    // A directory for each quality and round, such as q2r1, keeps what one game
                    // run saves from reaching the next.
                    var dataDir = Path.Combine(tmp.FullName, $"q{q}r{r}");
                    int code = Exec("dotnet", $"\"{game}\" --mode 0 --level {level} --autoplay --frames {frames} --quality {q} --width {width} --height {height} --data-dir \"{dataDir}\"", out var gout);
                    var gline = gout.Split('\n').FirstOrDefault(l => l.StartsWith("frame-figures:"));
                    if (gline is null)
                    {
                        Console.Error.WriteLine($"the game run (quality {q}) printed no frame figures (exit {code}):\n{Tail(gout)}");
                        return 1;
                    }
                    var shape = FrameShape.Parse(gline, new FrameShape(width, height, q, 1f, 0, true, 0, 0, 0, 1, 0));
                    // Zero vertices make FlatFaced false for any positive triangle count, which
                    // selects the cut faces in the child.
                    if (cutFaces) shape = shape with { vertices = 0 };
                    // The exit code is not looked at; the presence of the figures line below
                    // decides whether the run counts.
                    Exec("dotnet", $"\"{self}\" {shape.Args()} --frames {frames}", out var lout);
                    var lline = lout.Split('\n').FirstOrDefault(l => l.StartsWith("limit-figures:"));
                    if (lline is null)
                    {
                        Console.Error.WriteLine($"the limit run (quality {q}) printed no figures:\n{Tail(lout)}");
                        return 1;
                    }
                    var g = Pairs(gline);
                    var l = Pairs(lline);
                    var run = new Sample(q, r, g["fps"], l["fps"], g["p99"], g["worst"], g["median"], load, shape);
                    runs.Add(run);
                    Console.WriteLine(string.Format(ci, "round {0} quality {1}: game {2:0.0} fps (median frame {3:0.00} ms, p99 {4:0.00}, worst {5:0.0}), limit {6:0.0} fps, ratio {7:0.00}; {8} triangles, {9} calls, {10} UI items, scale {11}, msaa {12}, lighting {13}; load {14}",
                        r, q, run.gameFps, run.gameMedian, run.gameP99, run.gameWorst, run.limitFps, run.gameFps / run.limitFps,
                        shape.triangles, shape.calls, shape.ui, shape.scale, shape.msaa, shape.perPixel ? "pixel" : "vertex", load));
                }
        }
        finally
        {
            // Reached on the early returns too. A file still in use leaves the directory behind
            // rather than losing the results.
            try { tmp.Delete(true); } catch (IOException) { }
        }
        Console.WriteLine();
        Console.WriteLine($"oil level {level} with the autopilot, {width}x{height}, {frames} frames a run, median of {rounds} round(s) (min-max)");
        Console.WriteLine("quality | game fps            | limit fps           | game / limit      | game p99 / median | worst frame ms");
        foreach (var q in qualities)
        {
            var rs = runs.Where(x => x.quality == q).ToList();
            // Gives the median with the range, taking index Length / 2 of the sorted values: the
            // middle one of three, the larger of two.
            string M(IEnumerable<double> v, string fmt)
            {
                var a = v.OrderBy(x => x).ToArray();
                return string.Format(ci, "{0} ({1}-{2})", a[a.Length / 2].ToString(fmt, ci), a[0].ToString(fmt, ci), a[^1].ToString(fmt, ci));
            }
            // Ratios are formed per pair and then reduced, so each compares runs made close
            // together. Game 60, 50, 55 against limit 120, 125, 100 gives 0.50, 0.40, 0.55, shown
            // as "0.50 (0.40-0.55)", whereas dividing the medians would give 0.46.
            Console.WriteLine(string.Format(ci, "{0,7} | {1,-19} | {2,-19} | {3,-17} | {4,-17} | {5}", q,
                M(rs.Select(x => x.gameFps), "0.0"), M(rs.Select(x => x.limitFps), "0.0"), M(rs.Select(x => x.gameFps / x.limitFps), "0.00"),
                M(rs.Select(x => x.gameP99 / x.gameMedian), "0.00"), M(rs.Select(x => x.gameWorst), "0.0")));
        }
        Console.WriteLine($"machine load (1, 5, 15 min) at the start of each run: {string.Join("; ", runs.Select(x => x.load))}");
        return 0;
    }

    /// <summary>
    /// Keeps just the pairs that read as one number. "lighting=pixel" drops out, and so does
    /// "fog=130,450", because NumberStyles.Float allows no thousands separator.
    /// </summary>
    private static Dictionary<string, double> Pairs(string line)
        => line[(line.IndexOf(':') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2))
            .Where(p => p.Length == 2 && double.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));

    private static string Load()
    {
        // The first three fields are the 1, 5 and 15 minute averages. A system without this file
        // gives "?", as a missing file is an IOException.
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    /// <summary>
    /// Climbs from the assembly's folder first, so a bench built inside the repository finds it
    /// from any working directory; the current directory is the second try.
    /// </summary>
    private static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HeavyHaul.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HeavyHaul.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// Exec puts the error stream after the standard output, so these last 15 lines favour error
    /// messages.
    /// </summary>
    private static string Tail(string s) => string.Join("\n", s.Split('\n').TakeLast(15));

    private static int Exec(string file, string args, out string output)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        // Reading the error stream in the background while standard output is drained keeps the
        // child from blocking on a full pipe, which would leave both processes waiting.
        var err = p.StandardError.ReadToEndAsync();
        output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        output += err.Result;
        return p.ExitCode;
    }
}
