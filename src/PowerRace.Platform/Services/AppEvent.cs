using System.Globalization;

namespace PowerRace.Platform.Services;

/// <summary>One app event as it was reported: name, value to sum, parameters, and when (game and wall time).</summary>
public sealed record AppEvent(
    string Name,
    float? ValueToSum,
    IReadOnlyDictionary<string, object>? Parameters,
    double GameTime,
    DateTimeOffset WallTimeUtc)
{
    /// <summary>The name followed by the value when there is one, as "Level Start 4".</summary>
    public override string ToString() =>
        ValueToSum is { } value ? $"{Name} {value.ToString(CultureInfo.InvariantCulture)}" : Name;
}
