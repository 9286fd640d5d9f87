/*
 * Runs race scenes frame by frame to check how obstacles act on the hero. The first test pairs
 * each blocking obstacle kind with each start power, puts the obstacle straight ahead of the hero,
 * and records speed, pose, dust and camera on the way past; PowerMatchups.Defeats then decides
 * which results are expected. The recording happens during the run because the last frame may no
 * longer show these passing states. The second test covers placements that must not stop the race.
 */
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using static PowerRace.Game.Heroes.SuperPowers;
using LevelHero = PowerRace.Game.Content.Levels.HeroSetup;

namespace PowerRace.Game.Tests.Content;

/// <summary>
/// The level's obstacles against each power, as the level builder makes them: a power clears exactly what the
/// matchup table says it defeats, and clears it before the hero reaches its slowing volume; whatever it leaves
/// standing slows the hero, who staggers in a puff of dust under a camera that stays out of the obstacle.
/// </summary>
public sealed class LevelObstaclesTests
{
    private const float PlayerX = -2.2f;
    private const float ObstacleZ = 40f;

    /// <summary>
    /// Built from the enums, so a new kind or power gets its rows without a change here. Kinds that
    /// aren't in the way are left out, as the test expects the hero to run into what stands.
    /// </summary>
    public static TheoryData<ObstacleKind, StartPower> EveryKindAndPower()
    {
        var rows = new TheoryData<ObstacleKind, StartPower>();
        foreach (var kind in Enum.GetValues<ObstacleKind>())
        {
            if (!PowerMatchups.InTheWay(kind))
            {
                continue;
            }

            foreach (var power in Enum.GetValues<StartPower>())
            {
                rows.Add(kind, power);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(EveryKindAndPower))]
    public void A_power_clears_exactly_what_the_table_says_it_defeats_before_the_hero_reaches_the_obstacles_volume(ObstacleKind kind, StartPower power)
    {
        using var s = new RaceScene(new RaceSetup
        {
            FinishZ = 80f,
            Player = new LevelHero(PlayerX, (int)StartPower.Laser, 5f, 25f),
            Obstacles = [new ObstaclePlacement(kind, PlayerX, ObstacleZ)],
        });
        var zone = s.Layout.obstacles[0].GetComponentInChildren<ObstacleSlowZone>()!;
        var volume = zone.Zone!.GetComponent<BoxCollider>()!.Bounds;
        var dust = zone.Zone.GetComponentInChildren<ParticleEffect>()!;

        // Its patch on the road, where it has one (a soldier walks off its spot and has none).
        var patch = kind == ObstacleKind.Soldier ? null : Assert.Single(zone.standingMarks);
        // A soldier has no patch, so here and below the value after ?? is the one the assertion
        // wants: true while standing, false once cleared.
        Assert.True(patch?.ActiveInHierarchy ?? true);
        // The race starts with the laser, so another power is chosen through its button; a press
        // that wasn't taken would leave the wrong power under test.
        if (power != StartPower.Laser)
        {
            Assert.True(s.ButtonOf(power).Press());
        }

        var slowest = float.MaxValue;
        var staggered = false;
        var posed = false;
        var dusty = false;
        var cameraInside = false;
        var cameraBelowTop = false;
        // Ends one unit past the far side of the volume. The 1200 frames bound the run if the hero
        // gets stuck, and the first assertion after the loop tells the two ends apart.
        for (var frame = 0; frame < 1200 && s.Player.Transform.Position.Z < volume.Max.Z + 1f; frame++)
        {
            s.Host.RunFrame();
            var hero = s.Player;
            if (hero.movementSpeed < slowest)
            {
                // A power's own pose (a headbutt under way, a throw) takes over from the stagger.
                var anim = s.PlayerAnim;
                // Can be true only on the frame when the speed first drops below 5. It needs the
                // old value of slowest, so updating that first would make the condition
                // impossible.
                posed |= slowest >= 5f && hero.movementSpeed < 5f && (anim.GetBool(hero.BOOL_HEADBUTT) || anim.GetBool(hero.BOOL_THROW) || anim.GetBool(hero.BOOL_LASER));
                slowest = hero.movementSpeed;
            }

            staggered |= s.PlayerAnim.GetCurrentStateName() == ObstacleBump.StaggerState;
            dusty |= dust.IsPlaying;
            // Camera faults count only while the hero is slowed, and one bad frame is enough.
            if (hero.movementSpeed < hero.movementSpeedNormal)
            {
                var camera = s.Layout.raceCamera!.Transform.Position;
                cameraInside |= volume.Contains(camera);
                cameraBelowTop |= camera.Y <= volume.Max.Y;
            }
        }

        Assert.True(s.Player.Transform.Position.Z > volume.Max.Z, "the hero ran past the obstacle");
        if (PowerMatchups.Defeats(power, kind))
        {
            Assert.False(zone.Standing, $"{power} defeats a {kind}");
            Assert.False(patch?.ActiveInHierarchy ?? false, "the road patch goes with the obstacle");
            // The normal speed is 5, so a lowest speed of 5 or more means the slowing never took
            // hold.
            Assert.True(slowest >= 5f, $"{power} cleared the {kind} before the hero reached it (slowest {slowest}, volume from z {volume.Min.Z})");
            Assert.False(staggered);
        }
        else
        {
            Assert.True(zone.Standing, $"{power} leaves a {kind} standing");
            Assert.True(patch?.ActiveInHierarchy ?? true, "the road patch stays under what stands");
            // Exactly half the normal speed of 5, so slowing that piled up would fail too.
            Assert.Equal(2.5f, slowest);
            Assert.True(staggered || posed, "the hero staggers into it, unless a power's pose is on");
            Assert.True(dusty, "the bump raises dust");
            Assert.False(cameraInside, "the camera stays out of the obstacle");
            Assert.False(cameraBelowTop, "the camera looks on from above the obstacle");
        }

        Assert.Empty(s.Errors);
    }

    [Fact]
    public void An_obstacle_kind_the_builder_does_not_know_is_logged_and_stands_as_nothing_in_the_way()
    {
        using var s = new RaceScene(new RaceSetup
        {
            FinishZ = 30f,
            Obstacles = [new ObstaclePlacement((ObstacleKind)42, PlayerX, 15f), new ObstaclePlacement(ObstacleKind.Crowd, -7.5f, 15f)],
        });

        Assert.True(s.Host.RunUntil(() => s.Player.gameEnded, 900), "the race runs to its end");
        // Exactly one such warning shows that the crowd, a known kind, causes none. An undefined
        // enum value prints as its number, hence the 42 expected below.
        var warning = Assert.Single(s.T.Log.At(LogLevel.Warning), w => w.Message.Contains("no builder", StringComparison.Ordinal));
        Assert.Contains("42 at z 15", warning.Message, StringComparison.Ordinal);
        Assert.Empty(s.Errors);
    }
}
