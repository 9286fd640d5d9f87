/*
 * Races loaded level scenes with an automatic player and checks what the heroes' blows leave
 * behind in the obstacles' components. Shipped turns a level file into a running RaceScene and
 * adds the AutoPlayer, so the tests press no buttons themselves. PlayerPlace then picks an
 * obstacle by kind, and its components are fetched before the race runs, so the same objects can
 * be inspected after the hit. Each race test advances the host until a condition holds or a limit
 * runs out. The last test runs no race and only measures the volumes as they stand after loading.
 */
using PowerRace.Game.Autoplay;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Tests.Content;

/// <summary>
/// The obstacle components at work in the shipped levels, played by the automatic player with the fitting powers:
/// each one's contract is called by what hits it, and the obstacles' slowing volumes keep clear of one another
/// and of the levels' slowing areas.
/// </summary>
public sealed class ShippedObstaclesTests
{
    /// <summary>
    /// PlayerPlace takes an obstacle as being in this lane when its X is less than 0.1 away, so
    /// -2.15 matches and 2.2 does not.
    /// </summary>
    private const float PlayerX = -2.2f;

    [Fact]
    public void In_Downtown_the_headbutt_smashes_the_first_rock_wall_into_loose_blocks()
    {
        using var s = Shipped(1);
        var place = PlayerPlace(s, ObstacleKind.Wall);
        var wall = place.GetComponentInChildren<RockWall>()!;
        // Collected before the blow, so that the same bodies can be shown to be held first and
        // loose afterwards, and their number compared with the wall's own list.
        var blocks = wall.GetComponentsInChildren<Rigidbody>();
        Assert.All(blocks, b => Assert.True(b.IsKinematic));

        Assert.True(s.Host.RunUntil(() => s.Player.Transform.Position.Z > place.Position.Z + 1f, 1800));

        // Layer 0 is outside what a hero's detection looks for, so the broken wall can't become a
        // target again.
        Assert.False(wall.Enabled);
        Assert.Equal(0, wall.GameObject.Layer);
        Assert.Equal(blocks.Length, wall.Blocks.Count);
        Assert.All(blocks, b => Assert.False(b.IsKinematic));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void In_Downtown_the_headbutt_at_a_cars_bumper_blows_the_car_away()
    {
        using var s = Shipped(1);
        var place = PlayerPlace(s, ObstacleKind.Car);
        var car = place.GetComponentInChildren<Car>()!;
        var body = car.GetComponent<Rigidbody>()!;

        // The run stops in the frame the car is disabled, which is why the upward speed below can
        // be checked before gravity turns it round.
        Assert.True(s.Host.RunUntil(() => !car.Enabled, 1800), "the car dies");

        Assert.Equal(0, car.GameObject.Layer);
        Assert.False(body.IsKinematic);
        Assert.True(body.Velocity.Y > 0f, "thrown up and away");
        // Measured against the place, because the car itself is already flying.
        Assert.True(s.Player.Transform.Position.Z < place.Position.Z, "before the hero reaches it");
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void In_Canyon_a_headbutted_stone_block_slides_on_and_fells_the_gang_behind_it()
    {
        using var s = Shipped(2);
        var blockPlace = PlayerPlace(s, ObstacleKind.Block);
        var gangPlace = PlayerPlace(s, ObstacleKind.Gang);
        // The later distance checks depend on this gap. With the block at 50 and the gang at 58,
        // the hero must still be short of 55 while the stone has passed 53.
        Assert.InRange(gangPlace.Position.Z - blockPlace.Position.Z, 4f, 10f);
        var figures = gangPlace.GetComponentsInChildren<Ragdoll>();
        var gang = gangPlace.GetComponentInChildren<EnemyGang>()!;
        Assert.Equal(3, figures.Length);

        Assert.True(s.Host.RunUntil(() => figures.All(f => f.IsRagdoll), 1200), "the gang falls");

        // Felled by the stone, not by a cut or by the hero's own blow: it is still well short of the gang.
        Assert.True(s.Player.Transform.Position.Z < gangPlace.Position.Z - 3f);
        // A cut would have switched the old part off, so this tells a fall by the stone from a
        // fall by the laser.
        Assert.True(gang.oldPart!.ActiveSelf, "not cut");
        var stone = blockPlace.GetComponentInChildren<StoneBlock>()!;
        Assert.True(stone.Transform.Position.Z > blockPlace.Position.Z + 3f, "the stone slid on");
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void In_Canyon_the_soldier_gets_up_and_shoots_until_two_ice_balls_bring_it_down()
    {
        using var s = Shipped(2);
        var place = PlayerPlace(s, ObstacleKind.Soldier);
        var turret = place.GetComponentInChildren<EnemyTurret>()!;

        // Waiting for the shooting first proves that the soldier got up; waiting for its health
        // alone would also pass if it were hit while still down.
        Assert.True(s.Host.RunUntil(() => turret.IsShooting, 600), "it stands up and shoots");
        Assert.True(s.Host.RunUntil(() => turret.Health <= 0f, 3000), "it falls to the balls");

        // The wait accepts anything at or below zero, so this adds that the last hit leaves the
        // health at exactly 0.
        Assert.Equal(0f, turret.Health);
        Assert.Equal(0, turret.GameObject.Layer);
        Assert.False(turret.Enabled);
        Assert.Equal(EnemyTurret.DEATH, turret.GetComponent<PowerRace.Platform.Animation.Animator>()!.GetCurrentStateName());
        Assert.Equal((int)Game.Heroes.SuperPowers.StartPower.Ice, s.Player.currentBody);
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_slowing_volumes_keep_clear_of_one_another_and_of_the_levels_slowing_areas(int scene)
    {
        using var s = Shipped(scene);
        // Obstacle volumes and the level's own slowing areas carry the same tag, so one query
        // gathers both; inactive ones are left out.
        var volumes = s.World.Objects
            .Where(o => o.CompareTag(Game.Heroes.SlowingAreas.Tag) && o.ActiveInHierarchy)
            .Select(o => (o.Name, Box: o.GetComponent<BoxCollider>()!.Bounds))
            .ToList();
        // Without this, a level whose obstacles had lost their volumes would pass the pair check
        // on its platforms alone.
        Assert.True(volumes.Count > s.Data.Platforms.Count, "the obstacles have volumes");

        // A hero leaving one must be out of every other: a gap of more than a hero's depth (0.8) between any two in a lane.
        for (var i = 0; i < volumes.Count; i++)
        {
            // Starting at i + 1 compares a pair once and keeps a volume from being compared with
            // itself.
            for (var j = i + 1; j < volumes.Count; j++)
            {
                var (a, b) = (volumes[i].Box, volumes[j].Box);
                var sideBySide = a.Min.X >= b.Max.X || b.Min.X >= a.Max.X;
                // One of the two differences is the real gap and the other is negative. For z
                // 10..12 and 15..16 they are -6 and 3, giving 3; overlapping boxes give a negative
                // gap and fail unless they are side by side.
                var gap = MathF.Max(a.Min.Z - b.Max.Z, b.Min.Z - a.Max.Z);
                Assert.True(sideBySide || gap > 0.8f, $"{volumes[i].Name} and {volumes[j].Name} are {gap:F2} apart");
            }
        }
    }

    /// <summary>A shipped level scene, raced by the fitting automatic player.</summary>
    private static RaceScene Shipped(int scene)
    {
        var data = LevelFiles.Load(scene);
        var s = new RaceScene(new RaceSetup
        {
            SceneIndex = scene,
            FinishZ = data.FinishZ,
            Player = data.Player,
            Rival = data.Rival.Hero,
            PowerId = data.Rival.PowerId,
            Obstacles = data.Obstacles,
            Water = data.Water,
            Sand = data.Sand,
            Platforms = data.Platforms,
        });
        s.World.AddSystem(new AutoPlayer());
        return s;
    }

    /// <summary>The first obstacle place of <paramref name="kind"/> in the player's lane.</summary>
    private static Transform PlayerPlace(RaceScene s, ObstacleKind kind)
    {
        // The level data and the layout's places run in the same order, so an index found in one
        // is used in the other. "First" means first in that list.
        var data = s.Layout.data!;
        for (var i = 0; i < data.Obstacles.Count; i++)
        {
            if (data.Obstacles[i].Kind == kind && MathF.Abs(data.Obstacles[i].X - PlayerX) < 0.1f)
            {
                return s.Layout.obstacles[i];
            }
        }

        // Stops with a clear message when a level has been edited so that the lane no longer holds
        // such an obstacle.
        throw new InvalidOperationException($"No {kind} in the player's lane.");
    }
}
