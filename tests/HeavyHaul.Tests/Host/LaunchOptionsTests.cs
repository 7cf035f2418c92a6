/*
 * Checks how a command line becomes typed options. Read splits a line and parses it, failing the
 * test with the parser's own message, and LevelLaunchFlags.Of then picks the game's values out of
 * the same options object that holds the engine's. The second test looks at the shared flag table
 * itself, its order and its refusal of a repeated name.
 */
using HeavyHaul.Autopilot;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>A read command line is typed values: the engine's own fields and the game's direct-start options,
/// with the game's flags listed in the usage among the engine's, where players have always found them.</summary>
public class LaunchOptionsTests
{
    private static LaunchOptions Read(string line)
    {
        // The split is on every single space, so a test line can hold neither a value with a space
        // in it nor two spaces in a row.
        var r = CommandLine.Parse(line.Split(' '));
        Assert.True(r.ok, r.error);
        return r.options;
    }

    [Fact]
    public void Each_flag_lands_in_its_typed_field()
    {
        var o = Read("--mode 0 --level 3 --autoplay --autoplay-skip --shots-every 5 --ads-offline --ads-fail-rate 0.25 --quality 2");
        var play = LevelLaunchFlags.Of(o);
        Assert.Equal((0, 3, true, true, (string?)null), (play.mode, play.level, play.autoplay, play.skipOpening, play.job));
        Assert.Equal((5, true, 0.25f, 2), (o.shotsEvery, o.adsOffline, o.adsFailRate, o.quality));

        var free = LevelLaunchFlags.Of(Read("--headless --mode 2 --autoplay --job heli"));
        Assert.Equal((2, (int?)null, true, "heli"), (free.mode, free.level, free.autoplay, free.job));

        var plain = Read("--frames 3");
        Assert.Equal((null, false, (int?)null, false), (LevelLaunchFlags.Of(plain).mode, LevelLaunchFlags.Of(plain).autoplay, plain.shotsEvery, plain.adsOffline));
    }

    [Fact]
    public void The_game_flags_sit_between_the_engine_launch_flags_and_the_window_shots()
    {
        var order = CommandLine.Flags.Select(f => f.name).ToList();
        // The slice takes the names strictly between the two markers, hence the count shots -
        // check - 1. It must equal the five game flags exactly, so a flag added among them or
        // moved out of the gap fails here.
        int check = order.IndexOf("--check-image"), shots = order.IndexOf("--shots-every");
        Assert.Equal(new[] { "--mode", "--level", "--autoplay", "--job", "--autoplay-skip" }, order.GetRange(check + 1, shots - check - 1));
        Assert.Equal("--help", order[^1]);
        Assert.Throws<ArgumentException>(() => CommandLine.Add(new[] { CommandLineFlag.Switch("--autoplay", "twice", _ => { }) }));
    }
}
