/*
 * Checks that the three questions PowerMatchups answers about an obstacle agree with one another,
 * for every obstacle kind and every starting power.
 */
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Obstacles;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>The table of which powers defeat which obstacle, as its readers (the automatic player, the hints) ask it.</summary>
public sealed class PowerMatchupsTests
{
    [Fact]
    public void Every_obstacle_in_the_way_falls_to_some_power_and_stands_against_another_and_a_crowd_is_nobodys_obstacle()
    {
        foreach (var kind in Enum.GetValues<ObstacleKind>())
        {
            var defeating = PowerMatchups.Defeating(kind);
            foreach (var power in Enum.GetValues<StartPower>())
            {
                // The list and the yes-or-no question must give the same answer for each pair,
                // since different readers ask different ones.
                Assert.Equal(defeating.Contains(power), PowerMatchups.Defeats(power, kind));
            }

            Assert.Equal(defeating.Distinct().Count(), defeating.Count);
            if (kind == ObstacleKind.Crowd)
            {
                Assert.False(PowerMatchups.InTheWay(kind));
                Assert.Empty(defeating);
            }
            else
            {
                Assert.True(PowerMatchups.InTheWay(kind));
                // At least one power wins and at least one loses; with 5 powers, say, the count
                // may be 1 to 4.
                Assert.InRange(defeating.Count, 1, Enum.GetValues<StartPower>().Length - 1);
            }
        }
    }
}
