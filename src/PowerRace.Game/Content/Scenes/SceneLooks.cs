using System.Numerics;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// The dressing of one level scene: what lines its track, the colours of its crowd stands and the two
/// weathers that keys C (<see cref="Scatter"/>) and V (<see cref="Fall"/>) switch between.
/// </summary>
internal sealed record SceneLook(SceneryStyle Style, Vector4 Stand, Vector4 Banner, Weather Scatter, Weather Fall, bool StartWithFall)
{
    /// <summary>The look of level scene <paramref name="sceneIndex"/> (1 Downtown, 2 Canyon, 3 Harbour).</summary>
    public static SceneLook For(int sceneIndex) => sceneIndex switch
    {
        2 => new(SceneryStyle.Canyon, Rgb(0x8B5A2B), Rgb(0x1F8A70), Weather.Dust, Weather.Embers, StartWithFall: false),
        3 => new(SceneryStyle.Harbour, Rgb(0x5D6D7E), Rgb(0xF1C40F), Weather.Drizzle, Weather.Snow, StartWithFall: true),
        _ => new(SceneryStyle.Downtown, Rgb(0x7F8C8D), Rgb(0xC0392B), Weather.Rain, Weather.Leaves, StartWithFall: true),
    };
}
