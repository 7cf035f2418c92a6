namespace HeavyHaul.Content.Levels;

/// <summary>
/// What a car-transport level's data file must hold. Each level id plays one job (the game's set-up of that level
/// hands the player the truck, a car or the helicopter), so each needs the stops of its job, in route order:
///
/// 0 the truck's first drive to the depot; 1 two cars driven to the carrier and loaded; 2 the loaded carrier
/// hauled to the unloading bay (with its parking bays and the cars' end point), a car parked and another driven
/// to the end; 3 two cars rolled off a parked carrier,
/// one left at the drop-off, the other to the finish; 4 and 8 the helicopter jobs (a plain haul to the depot until
/// the helicopter flies them); 5 two cars loaded at the carrier, then the truck hauls them to the depot; 6 the
/// crane loads the carrier at the ship and unloads it at the delivery stop; 7 a car rolled off the carrier stops at
/// the line while the carrier's ramp comes down, then drives to the finish; 9 a car set down by the helicopter
/// is driven up into the helicopter at its pad, and the carrier parked down the road unloads its car for the finish.
/// </summary>
public static class CarTransportLevelRules
{
    public const int LastLevel = 9;

    /// <summary>The stops each level's job needs, in route order; the last is the job's last stop.</summary>
    public static readonly StationKind[][] Needed =
    {
        new[] { StationKind.End },
        new[] { StationKind.Load },
        new[] { StationKind.Unload },
        new[] { StationKind.Park, StationKind.Finish },
        new[] { StationKind.End },
        new[] { StationKind.Load, StationKind.End },
        new[] { StationKind.Crane, StationKind.CraneDelivery, StationKind.End },
        new[] { StationKind.CarStop, StationKind.Finish },
        new[] { StationKind.End },
        new[] { StationKind.HeliPad, StationKind.Finish },
    };

    /// <summary>Stops that only the car-transport jobs have.</summary>
    public static bool CarOnly(StationKind k) => k >= StationKind.Load;

    /// <summary>The stops a car-transport level may have (the oil tanker's own stations do not belong).</summary>
    public static bool Allowed(StationKind k) => k is StationKind.Toll or StationKind.End || CarOnly(k);

    public static void Check(OilLevelData d)
    {
        var f = d.file;
        if (d.level != 0 && d.instructions.Length < LevelDataLoader.MinInstructionLines)
            throw new LevelDataException(f, "instructions", $"has {d.instructions.Length} lines; a level plays at least {LevelDataLoader.MinInstructionLines}");
        if (d.officeWalk) throw new LevelDataException(f, "officeWalk", "the office walk belongs to the oil-tanker jobs");
        if (d.stations.Count == 0) throw new LevelDataException(f, "stations", "is empty");
        foreach (var s in d.stations)
        {
            if (!Allowed(s.kind))
                throw new LevelDataException(f, $"stations[{s.index}].type", $"a {LevelDataLoader.Name(s.kind)} belongs to the oil-tanker jobs, not to a car-transport level");
            if (s.kind is not (StationKind.Toll or StationKind.Barrier))
            {
                var first = d.stations.First(x => x.kind == s.kind);
                if (first != s) throw new LevelDataException(f, $"stations[{s.index}].type", $"a level has one {LevelDataLoader.Name(s.kind)} at most (another is stations[{first.index}])");
            }
        }
        var need = Needed[d.level];
        int last = -1;
        foreach (var k in need)
        {
            var s = d.stations.FirstOrDefault(x => x.kind == k);
            if (s is null) throw new LevelDataException(f, "stations", $"level {d.level} needs a \"{k.ToString().ToLowerInvariant()}\" ({LevelDataLoader.Name(k)}) for its job ({Job(d.level)})");
            if (s.index < last) throw new LevelDataException(f, $"stations[{s.index}].type", $"the {LevelDataLoader.Name(k)} comes after the {LevelDataLoader.Name(d.stations[last].kind)} on this job ({Job(d.level)})");
            last = s.index;
        }
        var end = d.stations[^1];
        if (end.kind != need[^1])
            throw new LevelDataException(f, $"stations[{end.index}].type", $"the job of level {d.level} ends at its {LevelDataLoader.Name(need[^1])}: that is its last station");
        foreach (var s in d.stations)
            if (s.kind is not (StationKind.Toll or StationKind.Barrier or StationKind.End or StationKind.Finish) && !need.Contains(s.kind))
                throw new LevelDataException(f, $"stations[{s.index}].type", $"level {d.level} has no use for a {LevelDataLoader.Name(s.kind)} ({Job(d.level)})");
    }

    public static string Job(int level) => level switch
    {
        0 => "the first drive to the depot",
        1 => "two cars driven onto the carrier",
        2 => "the carrier hauled to the unloading bay, a car parked, another driven to the end",
        3 => "two cars rolled off the carrier: one to the drop-off, one to the finish",
        4 or 8 => "the helicopter job",
        5 => "two cars loaded, then the haul to the depot",
        6 => "the crane loads the carrier at the ship and unloads it at the delivery stop",
        7 => "a car stops at the line while the ramp comes down, then drives to the finish",
        _ => "a car driven into the helicopter at its pad, then the carrier's car to the finish",
    };
}
