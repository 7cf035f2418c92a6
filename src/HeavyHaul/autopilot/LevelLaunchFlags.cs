using HeavyHaul.Platform;

namespace HeavyHaul.Autopilot;

/// <summary>What the command line asks of a direct start: the mode and level to start in, and the autopilot.</summary>
public sealed class LevelLaunchOptions
{
    /// <summary>0 oil tanker, 1 car transport, 2 free roam; null for the menu as usual.</summary>
    public int? mode;
    public int? level;
    public bool autoplay;
    /// <summary>The free-roam job the autopilot takes on the phone: heli, oil or car.</summary>
    public string? job;
    /// <summary>The autopilot skips the walk to the office and the conversation of level 0.</summary>
    public bool skipOpening;
}

/// <summary>The game's own rows of the command-line table (a direct start and the autopilot) and their checks.</summary>
public static class LevelLaunchFlags
{
    public static LevelLaunchOptions Of(LaunchOptions o) => o.Part<LevelLaunchOptions>();

    public static void Register()
    {
        CommandLine.Add(new[]
        {
            CommandLineFlag.Int(LevelLaunch.ModeFlag, "M", "start straight in a level of mode M (0 oil tanker, 1 car transport, 2 free roam), as the menu hands it over", 0, 2, (o, v) => Of(o).mode = v),
            CommandLineFlag.Int(LevelLaunch.LevelFlag, "L", "with --mode: the level id (0 to 12 in mode 0, 0 to 9 in mode 1)", 0, 12, (o, v) => Of(o).level = v),
            CommandLineFlag.Switch(LevelLaunch.AutoplayFlag, "with --mode 0 or 1 --level L: the autopilot plays the level (with --mode 2 --job J: a free-roam job); exit code 0 when it is completed, 1 when it gives up", o => Of(o).autoplay = true),
            new CommandLineFlag(LevelLaunch.JobFlag, "J", "with --mode 2 --autoplay: the job the autopilot takes on the phone (heli, oil or car)",
                (o, v) => v is "heli" or "oil" or "car" ? SetJob(o, v) : $"--job expects heli, oil or car, got '{v}'"),
            CommandLineFlag.Switch(LevelLaunch.SkipOpeningFlag, "with --autoplay on level 0: skip the walk to the office and the conversation, as a player in a hurry would", o => Of(o).skipOpening = true),
        }, new Func<LaunchOptions, string?>[]
        {
            o => Of(o) is { level: not null, mode: null } ? "--level needs --mode M (the mode the level belongs to)" : null,
            o => Of(o) is { mode: { } m and not 2, level: null } ? $"--mode {m} needs --level L" : null,
            o => Of(o) is { mode: 1, level: { } l and > 9 } ? $"--mode 1 has the levels 0 to 9, got --level {l}" : null,
            o => Of(o) is { mode: 2, level: { } l } ? $"--mode 2 is free roam and has no levels: leave out --level {l}" : null,
            o => Of(o).mode is not null && o.sceneGiven ? "--mode starts the gameplay scene itself and cannot be used with --scene" : null,
            o => Of(o) is { autoplay: true, mode: not (0 or 1 or 2) } ? "--autoplay plays oil-tanker and car-transport levels: use it with --mode 0 or 1 --level L (or free roam: --mode 2 --job J)" : null,
            o => Of(o) is { job: not null } p && !(p.mode == 2 && p.autoplay) ? "--job picks the free-roam job of the autopilot: use it with --mode 2 --autoplay" : null,
            o => Of(o).autoplay && o.script is not null ? "--autoplay and --script both drive the game: use one" : null,
            o => Of(o) is { skipOpening: true, autoplay: false } ? "--autoplay-skip tells the autopilot what to do: use it with --autoplay" : null,
        });
        CommandLine.HeadlessDrivers.Add((LevelLaunch.AutoplayFlag, o => Of(o).autoplay));
    }

    private static string? SetJob(LaunchOptions o, string job)
    {
        Of(o).job = job;
        return null;
    }
}
