/*
 * Holds a level's raw values between JSON binding and checking. LevelLoader deserializes the root
 * object into LevelFile, whose nested classes mirror the nesting of the JSON, and passes it to
 * LevelChecker, so values here have the right type but no checked range. A field left out and one
 * written as null both arrive as null. LevelJsonErrors walks these same types by reflection, so
 * changing a property's type also changes what an error message says was expected.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PowerRace.Game.Content.Levels;

// The file's shape. Every field is nullable so that a missing one is reported by name, not defaulted.
internal sealed class LevelFile
{
    public string? Name { get; set; }

    public float? TrackLength { get; set; }

    public float? TrackWidth { get; set; }

    public float? FinishZ { get; set; }

    public HeroFile? Player { get; set; }

    public RivalFile? Rival { get; set; }

    public List<ObstacleFile?>? Obstacles { get; set; }

    public StretchFile? Water { get; set; }

    public StretchFile? Sand { get; set; }

    public List<PlatformFile?>? Platforms { get; set; }

    public ColorsFile? Colors { get; set; }

    /// <summary>
    /// Names that match no property land here, and matching is case-sensitive: "TrackLength" is
    /// collected here while "trackLength" binds.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra { get; set; }
}

internal class HeroFile
{
    public float? X { get; set; }

    public int? StartPower { get; set; }

    public float? MovementSpeedNormal { get; set; }

    public float? MovementSpeedSonic { get; set; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra { get; set; }
}

internal sealed class RivalFile : HeroFile
{
    /// <summary>
    /// Elements are not nullable, so a null inside this list fails during binding, whereas a null
    /// in the obstacles or platforms list binds as a null element.
    /// </summary>
    public List<int>? PowerId { get; set; }
}

internal sealed class ObstacleFile
{
    public string? Kind { get; set; }

    public float? X { get; set; }

    public float? Z { get; set; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra { get; set; }
}

internal sealed class StretchFile
{
    public float? Z { get; set; }

    public float? Length { get; set; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra { get; set; }
}

internal sealed class PlatformFile
{
    public float? X { get; set; }

    public float? Z { get; set; }

    public float? Width { get; set; }

    public float? Length { get; set; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra { get; set; }
}

internal sealed class ColorsFile
{
    public string? Ground { get; set; }

    public string? Track { get; set; }

    public string? Sky { get; set; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra { get; set; }
}
