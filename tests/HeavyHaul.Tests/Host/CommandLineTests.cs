/*
 * Checks how command-line words become options, error messages and exit codes. Parse gives a
 * result holding options or an error, while Handle is the step above it: it writes help to one
 * writer or the error with the usage text to the other, and returns an exit code, or null when the
 * game should run. The flags live in a shared table that parsing and the usage text both read, and
 * the last test adds a row to it for a while.
 */
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class CommandLineTests
{
    /// <summary>
    /// An empty line has to become an empty array, because splitting "" gives one empty word, which
    /// would count as an argument. The split is on single spaces, so a value that holds a space
    /// cannot be tested through this helper.
    /// </summary>
    private static CommandLineResult Parse(string line)
        => CommandLine.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' '));

    [Fact]
    public void No_arguments_start_the_menu_in_a_1280x720_window()
    {
        var r = Parse("");
        Assert.True(r.ok);
        var o = r.options;
        Assert.Equal((1280, 720, 0, false, false), (o.width, o.height, o.scene, o.sceneGiven, o.headless));
        Assert.Null(o.frames);
        Assert.Null(o.dataDir);
    }

    [Fact]
    public void Every_flag_is_read_into_the_options_and_the_boot_options()
    {
        // Given as an array because the data folder's name holds a space. Width and height use the
        // two accepted forms, the value as the next word and the value after an equals sign.
        var r = CommandLine.Parse(new[]
        {
            "--width", "1600", "--height=900", "--fullscreen", "--data-dir", "/tmp/hh data", "--scene", "1",
            "--frames", "120", "--screenshot", "out/shot.PNG", "--script", "run.txt", "--quality", "0",
        });
        Assert.True(r.ok, r.error);
        var o = r.options;
        Assert.Equal(1600, o.width);
        Assert.Equal(900, o.height);
        Assert.True(o.fullscreen);
        Assert.Equal("/tmp/hh data", o.dataDir);
        Assert.Equal(1, o.scene);
        Assert.True(o.sceneGiven);
        Assert.Equal(120, o.frames);
        Assert.Equal("out/shot.PNG", o.screenshot);
        Assert.Equal("run.txt", o.script);

        // The conversion must carry the values over to the differently named fields the game
        // starts from, with scene becoming startScene.
        var g = o.ToGameOptions();
        Assert.Equal(("/tmp/hh data", 1, 1600, 900, false, 0), (g.dataDir, g.startScene, g.screenWidth, g.screenHeight, g.headless, g.quality));
    }

    /// <summary>
    /// Neighbouring rows mark the borders between messages. In "--width --height 800" the next flag
    /// is not swallowed as a value, yet "-3" is taken as one and then fails the range. 99999999999
    /// does not fit an int, so it is reported as no whole number instead of out of range.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--widht 800", "unknown option '--widht' (did you mean --width?)")]
    [InlineData("scene1", "unexpected argument 'scene1'")]
    [InlineData("--width", "--width needs a value N")]
    [InlineData("--width --height 800", "--width needs a value N")]
    [InlineData("--width abc", "--width expects a whole number, got 'abc'")]
    [InlineData("--width 12.5", "--width expects a whole number, got '12.5'")]
    [InlineData("--width -3", "--width must be between 320 and 16384, got -3")]
    [InlineData("--height 99999999999", "--height expects a whole number, got '99999999999'")]
    [InlineData("--frames 0", "--frames must be between 1 and 2147483647, got 0")]
    [InlineData("--scene -1", "--scene must be between 0 and 1000, got -1")]
    [InlineData("--width 800 --width 900", "--width is given more than once")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value, got 'yes'")]
    [InlineData("--data-dir=", "--data-dir expects a path, got an empty value")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N (the picture is the last frame)")]
    [InlineData("--frames 5 --screenshot a.jpg", "--screenshot saves a PNG: PATH must end in .png, got 'a.jpg'")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs a window and cannot be used with --headless")]
    [InlineData("--headless", "--headless needs --frames N, --script FILE or --autoplay (it has no window to close)")]
    [InlineData("--quality 3", "--quality expects one of 0, 2, 4, 5, got '3'")]
    public void A_bad_command_line_names_what_is_wrong_and_exits_with_2(string line, string message)
    {
        var r = Parse(line);
        Assert.False(r.ok);
        Assert.Equal(message, r.error);
        Assert.Equal(2, r.exitCode);

        var err = new StringWriter();
        var outw = new StringWriter();
        // The same line goes through Handle to show that the message reaches the error writer
        // only, followed by the usage text, and that standard output stays empty for anyone piping
        // it.
        int? code = CommandLine.Handle(line.Split(' '), outw, err, out _);
        Assert.Equal(2, code);
        Assert.Equal("", outw.ToString());
        var text = err.ToString();
        Assert.StartsWith($"HeavyHaul.Desktop: {message}", text);
        Assert.Contains("usage: HeavyHaul.Desktop [options]", text);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_every_flag_to_stdout_and_exits_with_0(string line)
    {
        var outw = new StringWriter();
        var err = new StringWriter();
        int? code = CommandLine.Handle(line.Split(' '), outw, err, out _);
        Assert.Equal(0, code);
        Assert.Equal("", err.ToString());
        // Walking the table itself means a flag added later is checked here without a change to
        // this test.
        foreach (var f in CommandLine.Flags) Assert.Contains(f.name, outw.ToString());
    }

    [Fact]
    public void Help_wins_over_missing_companion_flags()
    {
        // "--headless --help" is incomplete as a run, but the player asked for help
        int? code = CommandLine.Handle(new[] { "--headless", "--help" }, new StringWriter(), new StringWriter(), out _);
        Assert.Equal(0, code);
    }

    [Fact]
    public void Headless_runs_with_frames_or_a_script_and_a_good_line_runs_the_game()
    {
        Assert.True(Parse("--headless --frames 10").ok);
        Assert.True(Parse("--headless --script s.txt").ok);
        // Null is the answer for "go on and run"; the parsed options come back through the out
        // parameter.
        Assert.Null(CommandLine.Handle(new[] { "--frames", "3" }, new StringWriter(), new StringWriter(), out var o));
        Assert.Equal(3, o.frames);
    }

    [Fact]
    public void A_new_flag_is_one_row_in_the_table()
    {
        // The setter stores its value in a part of the options looked up by type, so a new flag
        // needs no new member on the options class.
        var flag = CommandLineFlag.Float("--test-rate", "R", "a rate for this test", 0f, 1f, (o, v) => o.Part<TestRate>().rate = v);
        CommandLine.Flags.Add(flag);
        try
        {
            Assert.Equal(0.25f, Parse("--test-rate 0.25").options.Part<TestRate>().rate);
            Assert.Equal("--test-rate must be between 0 and 1, got 1.5", Parse("--test-rate 1.5").error);
            // NaN is refused as not being a number, ahead of the range, whereas 1.5 is a number
            // and fails the range from 0 to 1.
            Assert.Equal("--test-rate expects a number, got 'NaN'", Parse("--test-rate NaN").error);
            Assert.Contains("--test-rate R", CommandLine.Usage());
        }
        finally { CommandLine.Flags.Remove(flag); }
    }

    private sealed class TestRate { public float? rate; }
}
