using PowerRace.Game.Content.Levels;
using PowerRace.Game.Heroes;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// Which powers defeat which kind of obstacle: the one table the automatic player, its policies and the
/// player's hints read. It follows from how each obstacle is built and where each power reaches:
/// <list type="bullet">
/// <item>the headbutt strikes what the detection found (anything from the ground to a head's height), the
/// speed burst only what lies at eye height straight ahead, and both break only a <see cref="MeshDestroy"/>
/// or fell a <see cref="Ragdoll"/>;</item>
/// <item>the balls fly at hand height and act on what they touch there;</item>
/// <item>the laser slices only what is tagged "cuttable".</item>
/// </list>
/// So: a rock wall's keystone course sits at eye height, above the balls (headbutt, burst); a stone block is low,
/// under the burst, and slides on at any blow (headbutt, balls); a car is low too and its bumper takes the headbutt,
/// while only fire melts its paint (headbutt, lava); a gang's bodies' box below the eyes falls to every blow
/// that reaches it and its heads' band at eye height is what the laser slices (laser, headbutt, balls); a soldier is no ragdoll and only the balls hurt it (ice, lava).
/// </summary>
public static class PowerMatchups
{
    private static readonly SuperPowers.StartPower[] ForWall = [SuperPowers.StartPower.Rock, SuperPowers.StartPower.Flash];
    private static readonly SuperPowers.StartPower[] ForBlock = [SuperPowers.StartPower.Rock, SuperPowers.StartPower.Ice, SuperPowers.StartPower.Lava];
    private static readonly SuperPowers.StartPower[] ForCar = [SuperPowers.StartPower.Rock, SuperPowers.StartPower.Lava];
    private static readonly SuperPowers.StartPower[] ForGang = [SuperPowers.StartPower.Laser, SuperPowers.StartPower.Rock, SuperPowers.StartPower.Ice, SuperPowers.StartPower.Lava];
    private static readonly SuperPowers.StartPower[] ForSoldier = [SuperPowers.StartPower.Ice, SuperPowers.StartPower.Lava];

    /// <summary>
    /// The powers that defeat an obstacle of <paramref name="kind"/>, the quickest first; empty for what stands
    /// beside the track (a crowd) and is nobody's obstacle.
    /// </summary>
    public static IReadOnlyList<SuperPowers.StartPower> Defeating(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Wall => ForWall,
        ObstacleKind.Block => ForBlock,
        ObstacleKind.Car => ForCar,
        ObstacleKind.Gang => ForGang,
        ObstacleKind.Soldier => ForSoldier,
        _ => [],
    };

    /// <summary>Whether <paramref name="power"/> defeats an obstacle of <paramref name="kind"/>.</summary>
    public static bool Defeats(SuperPowers.StartPower power, ObstacleKind kind)
    {
        var powers = Defeating(kind);
        for (var i = 0; i < powers.Count; i++)
        {
            if (powers[i] == power)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether <paramref name="kind"/> stands in a hero's way at all (a crowd stands beside the track).</summary>
    public static bool InTheWay(ObstacleKind kind) => Defeating(kind).Count > 0;
}
