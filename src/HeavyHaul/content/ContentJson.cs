using System.Text.Json;
using System.Text.Json.Serialization;

namespace HeavyHaul.Content;

// The shapes of the game's own content files, as they are written. The loaders read a file into one of these
// through Platform.DataFile (which names the field of any mistake), then check the rules between fields and
// build the game's working records from it.

/// <summary>A level file: assets/levels/oil/levelNN.json or assets/levels/car/levelNN.json.</summary>
public sealed class LevelFile
{
    [JsonRequired] public int level { get; set; }
    [JsonRequired] public string title { get; set; } = "";
    [JsonRequired] public string[] zones { get; set; } = Array.Empty<string>();
    [JsonRequired] public RouteFile route { get; set; } = new();
    [JsonRequired] public StationFile[] stations { get; set; } = Array.Empty<StationFile>();
    public StretchFile[]? weather { get; set; }
    public SignFile[]? signs { get; set; }
    public StretchFile[]? speedZones { get; set; }
    [JsonRequired] public string[] instructions { get; set; } = Array.Empty<string>();
    public bool officeWalk { get; set; }
    public HelicopterFile? helicopter { get; set; }
    public RoadEventFile[]? events { get; set; }
    public CarStagingFile? staging { get; set; }
}

public sealed class RouteFile
{
    [JsonRequired] public RouteStartFile start { get; set; } = new();
    [JsonRequired] public string[] via { get; set; } = Array.Empty<string>();
}

public sealed class RouteStartFile
{
    public string? lot { get; set; }
    public string? site { get; set; }
    public string? from { get; set; }
    public string? toward { get; set; }
    public float at { get; set; }
}

public sealed class StationFile
{
    [JsonRequired] public string type { get; set; } = "";
    public string? site { get; set; }
    public float? at { get; set; }
    public float offset { get; set; }
    public bool hidden { get; set; }
}

/// <summary>A car-transport level's own cars, guide arrows, where its carrier waits, and the stage it plays.</summary>
public sealed class CarStagingFile
{
    public CarPlacementFile[]? cars { get; set; }
    public ArrowFile[]? arrows { get; set; }
    public CarrierFile? carrier { get; set; }
    public string? stage { get; set; }
}

public sealed class CarPlacementFile
{
    [JsonRequired] public int style { get; set; }
    [JsonRequired] public int paint { get; set; }
    [JsonRequired] public string at { get; set; } = "";
    public float offset { get; set; }
    public bool shown { get; set; }
}

public sealed class ArrowFile
{
    [JsonRequired] public string name { get; set; } = "";
    [JsonRequired] public string to { get; set; } = "";
}

public sealed class CarrierFile
{
    [JsonRequired] public string at { get; set; } = "";
    public float offset { get; set; }
    public bool reversed { get; set; }
}

/// <summary>A stretch of the route with a kind: weather or a speed zone.</summary>
public sealed class StretchFile
{
    [JsonRequired] public string type { get; set; } = "";
    [JsonRequired] public float from { get; set; }
    [JsonRequired] public float to { get; set; }
}

public sealed class SignFile
{
    [JsonRequired] public float at { get; set; }
    [JsonRequired] public int notice { get; set; }
}

public sealed class RoadEventFile
{
    [JsonRequired] public string type { get; set; } = "";
    [JsonRequired] public float at { get; set; }
}

/// <summary>The helicopter part of a car-transport level file.</summary>
public sealed class HelicopterFile
{
    [JsonRequired] public SpotFile start { get; set; } = new();
    [JsonRequired] public SpotFile pad { get; set; } = new();
    public float? cruise { get; set; }
    public SpotFile[]? doorOpen { get; set; }
}

/// <summary>A spot on the map: x and z in metres, heading in degrees; "size" only for the doorOpen boxes.</summary>
public sealed class SpotFile
{
    [JsonRequired] public float x { get; set; }
    [JsonRequired] public float z { get; set; }
    public float heading { get; set; }
    public float? size { get; set; }
}

/// <summary>The helicopter reader's view of a level file: its number, its helicopter and its lines; the rest of
/// the file is the truck's route, which the level reader checks.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Skip)]
public sealed class HelicopterLevelFile
{
    [JsonRequired] public int level { get; set; }
    [JsonRequired] public HelicopterFile helicopter { get; set; } = new();
    public string[]? instructions { get; set; }
}

/// <summary>An enum written as its name, in any case ("fuelStation", "east"); numbers are refused, so a file
/// says what it means.</summary>
public sealed class NamedEnum<T> : JsonConverter<T> where T : struct, Enum
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String && reader.GetString() is { Length: > 0 } s && char.IsLetter(s[0])
            && Enum.TryParse<T>(s, ignoreCase: true, out var v) && Enum.IsDefined(v))
            return v;
        throw new JsonException($"not one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        => writer.WriteStringValue(JsonNamingPolicy.CamelCase.ConvertName(value.ToString()));
}

[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(HelicopterLevelFile))]
[JsonSerializable(typeof(StationTuning))]
[JsonSerializable(typeof(WorldSites.SitesFile))]
public sealed partial class ContentJson : JsonSerializerContext;
