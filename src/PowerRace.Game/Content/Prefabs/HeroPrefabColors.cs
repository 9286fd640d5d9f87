using System.Numerics;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// What tells two heroes apart whatever body they wear: the trim (belt, boots, the laser body's cape) and the
/// ring under their feet, which the race-progress bar's marker shares.
/// </summary>
/// <param name="Trim">RGBA of the belt, boots and cape.</param>
/// <param name="Marker">RGBA of the ground ring and the progress marker.</param>
public sealed record HeroColors(Vector4 Trim, Vector4 Marker)
{
    /// <summary>The player's blue, the colour of the player's start place.</summary>
    public static HeroColors Player { get; } = new(Rgb(0x1F5FD0), Rgb(0x3C8CF0));

    /// <summary>The rival's purple trim and red marker, the colour of the rival's start place.</summary>
    public static HeroColors Rival { get; } = new(Rgb(0x5B2C6F), Rgb(0xD8352A));
}
