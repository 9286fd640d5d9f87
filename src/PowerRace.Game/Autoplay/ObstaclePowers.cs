using PowerRace.Game.Content.Levels;
using PowerRace.Game.Heroes;

namespace PowerRace.Game.Autoplay;

/// <summary>
/// Which powers the automatic player asks for against each obstacle kind, best first. This is the one place where
/// it knows which power suits which obstacle; a table of which power beats which obstacle takes its place here.
/// </summary>
internal static class ObstaclePowers
{
    // The headbutt breaks walls and blocks; the lava throws melt cars; the laser slices gangs; ice knocks soldiers over.
    private static readonly SuperPowers.StartPower[] ForWall = [SuperPowers.StartPower.Rock, SuperPowers.StartPower.Lava];
    private static readonly SuperPowers.StartPower[] ForBlock = [SuperPowers.StartPower.Rock, SuperPowers.StartPower.Ice];
    private static readonly SuperPowers.StartPower[] ForCar = [SuperPowers.StartPower.Lava, SuperPowers.StartPower.Ice];
    private static readonly SuperPowers.StartPower[] ForGang = [SuperPowers.StartPower.Laser, SuperPowers.StartPower.Ice];
    private static readonly SuperPowers.StartPower[] ForSoldier = [SuperPowers.StartPower.Ice, SuperPowers.StartPower.Laser];

    /// <summary>The powers that suit an obstacle of <paramref name="kind"/>, best first; empty for what is not in the way.</summary>
    public static ReadOnlySpan<SuperPowers.StartPower> For(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Wall => ForWall,
        ObstacleKind.Block => ForBlock,
        ObstacleKind.Car => ForCar,
        ObstacleKind.Gang => ForGang,
        ObstacleKind.Soldier => ForSoldier,
        _ => [],
    };
}
