/*
 * Checks the slowing volume from two sides. The first theory runs a whole race scene: Arrange puts
 * the zone on the obstacle and hands back the blow that defeats it, the hero runs until it slows,
 * and the blow is struck only then. The remaining tests use a bare ObstacleWorld to check the
 * volume's size, its margins, how it follows a pushed wall, and when a gang, a disabled zone or an
 * object without a collider counts as standing.
 */
using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using LevelHero = PowerRace.Game.Content.Levels.HeroSetup;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>The slowing volume over a standing obstacle: a real hero slows inside it and recovers once the obstacle is defeated.</summary>
public sealed class ObstacleSlowZoneTests
{
    /// <summary>
    /// ObstacleZ and PlayerX are shared by the race setup and Arrange, so an obstacle built by
    /// either one stands in the hero's lane.
    /// </summary>
    private const float ObstacleZ = 12f;
    private const float PlayerX = -2.2f;

    /// <summary>
    /// Each value selects an obstacle kind, the blow Arrange returns and the number of frames the
    /// recovery may wait.
    /// </summary>
    public enum Defeat
    {
        None,
        WallBroken,
        WallMelted,
        SoldierKnockedOver,
        TurretKilled,
        TurretBlownUp,
        GangSliced,
        CarWornDown,
        CarBlownUp,
        CarDiscoloured,
        RockWallSmashed,
    }

    [Theory]
    [InlineData(Defeat.None)]
    [InlineData(Defeat.WallBroken)]
    [InlineData(Defeat.WallMelted)]
    [InlineData(Defeat.SoldierKnockedOver)]
    [InlineData(Defeat.TurretKilled)]
    [InlineData(Defeat.TurretBlownUp)]
    [InlineData(Defeat.GangSliced)]
    [InlineData(Defeat.CarWornDown)]
    [InlineData(Defeat.CarBlownUp)]
    [InlineData(Defeat.CarDiscoloured)]
    [InlineData(Defeat.RockWallSmashed)]
    public void A_hero_running_into_a_standing_obstacle_slows_to_half_and_recovers_as_soon_as_the_obstacle_is_defeated(Defeat defeat)
    {
        // Both are filled in by the layout callback handed to RaceScene, so they hold nothing
        // useful until that callback has run.
        ObstacleSlowZone? zone = null;
        Action? defeatIt = null;
        var kind = defeat switch
        {
            Defeat.SoldierKnockedOver or Defeat.TurretKilled or Defeat.TurretBlownUp => ObstacleKind.Soldier,
            Defeat.GangSliced => ObstacleKind.Gang,
            Defeat.CarWornDown or Defeat.CarBlownUp or Defeat.CarDiscoloured => ObstacleKind.Car,
            _ => ObstacleKind.Wall,
        };

        // The laser leaves all of these standing but the gang, which it would slice, and which every other power
        // that reaches it fells: a hero without an action leaves that one be.
        var power = kind == ObstacleKind.Gang ? NoAction : (int)SuperPowers.StartPower.Laser;
        // The rock wall and the knocked-over soldier are built by Arrange itself, so their
        // obstacle list stays empty. The other cases place exactly one, which Arrange then reads
        // as the first entry.
        var setup = new RaceSetup
        {
            FinishZ = 40f,
            Player = new LevelHero(PlayerX, power, 5f, 25f),
            Obstacles = defeat is Defeat.RockWallSmashed or Defeat.SoldierKnockedOver ? [] : [new ObstaclePlacement(kind, PlayerX, ObstacleZ)],
        };
        using var s = new RaceScene(setup, layout => (zone, defeatIt) = Arrange(layout, defeat));
        var hero = s.Player;
        // Switched on by hand so that finding it off after the slowdown proves the zone cleared
        // it.
        hero.anim!.SetBool("m_fastRun", true);

        Assert.True(s.Host.RunUntil(() => hero.movementSpeed < 5f, 400), "the hero reaches the obstacle");
        // Half of the starting speed of 5. The wait ends on the first frame below 5, so the exact
        // match shows that the speed drops in one go and not gradually.
        Assert.Equal(2.5f, hero.movementSpeed);
        Assert.False(hero.anim.GetBool("m_fastRun"));
        var volume = zone!.Zone!.GetComponent<BoxCollider>()!;
        Assert.True(volume.IsTrigger);
        Assert.Equal(SlowingAreas.Tag, volume.GameObject.Tag);
        // Kept as a number now, because the zone gives up its volume once the obstacle is
        // defeated.
        var far = volume.Bounds.Max.Z;
        // The hero's position is still up to 0.5 short of the near face, so the slowdown comes on
        // entry and not somewhere deep inside.
        Assert.InRange(hero.Transform.Position.Z, volume.Bounds.Min.Z - 0.5f, volume.Bounds.Min.Z);

        defeatIt?.Invoke();
        // Melting and discolouring defeat the obstacle only after a while, the other blows at
        // once. With the 4 spare frames below, a melted wall gets 19 frames, a discoloured car 22
        // and the rest 4.
        var delayFrames = defeat switch
        {
            Defeat.WallMelted => 15,
            Defeat.CarDiscoloured => 18,
            _ => 0,
        };

        if (defeat == Defeat.None)
        {
            // Still standing: the hero stays slow until it has run out of the far side.
            Assert.True(s.Host.RunUntil(() => hero.movementSpeed > 2.5f, 400));
            Assert.True(hero.Transform.Position.Z > far, $"recovered at {hero.Transform.Position.Z}, the volume ends at {far}");
            Assert.True(zone.Standing);
        }
        else
        {
            Assert.True(s.Host.RunUntil(() => hero.movementSpeed > 2.5f, delayFrames + 4), "the recovery starts with the defeat");
            // Being short of the far face rules out that the hero recovered merely by running out
            // of the volume.
            Assert.True(hero.Transform.Position.Z < far, "still where the obstacle stood");
            Assert.False(zone.Standing);
            Assert.Null(zone.Zone);
        }

        // The wait above only needs the speed to rise past 2.5. This one needs it to arrive at
        // exactly 5 again.
        Assert.True(s.Host.RunUntil(() => hero.movementSpeed == 5f, 200));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void The_volume_covers_the_obstacle_and_its_margin_on_a_layer_outside_detection_and_follows_a_pushed_obstacle()
    {
        using var w = new ObstacleWorld();
        var place = w.World.CreateObject("Place", new Vector3(1f, 0f, 20f));
        var wall = new BreakablePrefabs().Wall(place.Transform, 9);
        var zone = wall.GameObject.AddComponent<ObstacleSlowZone>();
        zone.margin = new Vector3(0.5f, 0f, 1f);
        w.Host.RunFrame();

        var box = zone.Zone!.GetComponent<BoxCollider>()!;
        var solid = wall.GetComponent<BoxCollider>()!.Bounds;
        // The margin is added on both sides, so the box is 1 wider in X and 2 longer in Z than the
        // wall, with the height unchanged.
        Assert.Equal(solid.Min - new Vector3(0.5f, 0f, 1f), box.Bounds.Min);
        Assert.Equal(solid.Max + new Vector3(0.5f, 0f, 1f), box.Bounds.Max);
        Assert.Equal(0, zone.Zone.Layer);
        // The sweep runs from z = 15 to 25 through the wall's place at z = 20, with layer 9 taken
        // out of the mask. The wall therefore cannot answer, and a miss shows that the volume does
        // not either.
        Assert.False(w.World.Physics.SphereCast(new Vector3(1f, 1f, 15f), 1f, Vector3.UnitZ, out _, 10f, ~(1 << 9)));

        wall.Transform.Position += new Vector3(0f, 0f, 3f);
        w.Host.RunFrame();
        // The wall's bounds were read before the push, so the box must now be centred 3 further
        // on.
        Assert.Equal(solid.Center.Z + 3f, box.Bounds.Center.Z, 4);
    }

    /// <summary>
    /// A negative reach pulls the face inwards: -0.3 puts the near face 0.3 inside the wall, while
    /// 2 puts the far face 2 behind it. The second row reaches 2.5 ahead and ends flush with the
    /// back.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, 2f)]
    [InlineData(2.5f, 0f)]
    public void The_volume_reaches_out_before_and_after_the_obstacle_by_its_own_margins(float before, float after)
    {
        using var w = new ObstacleWorld();
        var place = w.World.CreateObject("Place", new Vector3(1f, 0f, 20f));
        var wall = new BreakablePrefabs().Wall(place.Transform, 9);
        var zone = wall.GameObject.AddComponent<ObstacleSlowZone>();
        zone.margin = new Vector3(0.25f, 0f, 0f);
        zone.before = before;
        zone.after = after;
        w.Host.RunFrame();

        var box = zone.Zone!.GetComponent<BoxCollider>()!.Bounds;
        var solid = wall.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(solid.Min.Z - before, box.Min.Z, 4);
        Assert.Equal(solid.Max.Z + after, box.Max.Z, 4);
        // The sideways margin still applies next to the separate reaches along Z, and a zero
        // margin in Y leaves the top level with the wall.
        Assert.Equal(solid.Min.X - 0.25f, box.Min.X, 4);
        Assert.Equal(solid.Max.Y, box.Max.Y, 4);
        Assert.NotNull(zone.Zone.GetComponent<ObstacleBump>()!.dust);
    }

    [Fact]
    public void A_gang_stands_while_one_figure_stands_and_a_disabled_or_bare_zone_slows_nobody()
    {
        using var w = new ObstacleWorld();
        var gangRoot = w.World.CreateObject("Gang");
        gangRoot.Layer = 9;
        var characters = new CharacterPrefabs();
        var members = Enumerable.Range(0, 3)
            .Select(i => characters.GangMember(w.World, new Vector3(i, 0f, 10f), Quaternion.Identity, gangRoot.Transform, i).GetComponent<Ragdoll>()!)
            .ToList();
        var gangZone = gangRoot.AddComponent<ObstacleSlowZone>();
        var bare = w.World.CreateObject("Nothing solid").AddComponent<ObstacleSlowZone>();
        var place = w.World.CreateObject("Place", new Vector3(0f, 0f, 30f));
        var carZone = new BreakablePrefabs().Car(place.Transform, 9).GameObject.AddComponent<ObstacleSlowZone>();
        w.Host.RunFrame();

        // The figures stand inside their own volume: it never tests them, only what comes in from outside.
        var volume = gangZone.Zone!.GetComponent<BoxCollider>()!;
        // Inactive colliders are included, so that parts switched off for now are covered as well.
        var parts = members.SelectMany(m => m.GameObject.GetComponentsInChildren<Collider>(includeInactive: true)).ToList();
        Assert.NotEmpty(parts);
        Assert.All(parts, c => Assert.True(w.World.Physics.GetIgnoreCollision(volume, c), c.Name));
        // The counter-check: a collider belonging to another obstacle is not exempted from the
        // volume.
        Assert.False(w.World.Physics.GetIgnoreCollision(volume, carZone.GetComponentInChildren<BoxCollider>()!));

        // Two of the three figures go down, and the zone has to stay up for the last one.
        members[0].TurnRagdollOn(new Vector3(0f, 1f, 1f));
        members[1].TurnRagdollOn(new Vector3(0f, 1f, 1f));
        w.Host.RunFrames(2);
        Assert.True(gangZone.Standing);
        Assert.True(gangZone.Zone!.ActiveInHierarchy);
        // The last figure is switched off instead of knocked over, which must count as no longer
        // standing too.
        members[2].GameObject.SetActive(false);
        w.Host.RunFrame();
        Assert.False(gangZone.Standing);

        Assert.False(bare.Standing);
        Assert.Null(bare.Zone);
        Assert.Contains(w.Warnings, m => m.Contains("no solid collider", StringComparison.Ordinal));

        // Held separately because the volume is inspected after its zone has been disabled and
        // destroyed. Disabling must hide it at once, with no frame in between, while its removal
        // is checked after one frame.
        var carVolume = carZone.Zone!;
        carZone.Enabled = false;
        Assert.False(carVolume.ActiveSelf);
        w.World.Destroy(carZone.GameObject);
        w.Host.RunFrame();
        Assert.False(carVolume.IsAlive());
    }

    /// <summary>Puts a slow zone on the obstacle of <paramref name="defeat"/> and returns the blow that defeats it.</summary>
    private static (ObstacleSlowZone Zone, Action? Defeat) Arrange(LevelLayout layout, Defeat defeat)
    {
        var world = layout.World;
        if (defeat == Defeat.RockWallSmashed)
        {
            // The layout has no obstacle in this case, so the place is created at the spot where
            // the hero will arrive.
            var place = world.CreateObject("Rock wall place", new Vector3(PlayerX, 0f, ObstacleZ));
            var rockWall = new BlockWallPrefab().Build(place.Transform, LevelCastLayer, LevelCastLayer);
            return (rockWall.GameObject.AddComponent<ObstacleSlowZone>(), () => rockWall.TakeDamage(100f));
        }

        if (defeat == Defeat.SoldierKnockedOver)
        {
            var figure = new CharacterPrefabs().Soldier(world, new Vector3(PlayerX, 0f, ObstacleZ), Quaternion.Identity);
            figure.Layer = LevelCastLayer;
            var ragdoll = figure.GetComponent<Ragdoll>()!;
            return (figure.AddComponent<ObstacleSlowZone>(), () => ragdoll.TurnRagdollOn(new Vector3(0f, 1f, 1f)));
        }

        // Safe to index only because the two cases without a placed obstacle have already
        // returned.
        var obstacle = layout.obstacles[0];
        switch (defeat)
        {
            case Defeat.TurretKilled:
            case Defeat.TurretBlownUp:
                {
                    // The level's soldier: a turret under its own slowing volume.
                    var turret = obstacle.GetComponentInChildren<EnemyTurret>()!;
                    var body = turret.GameObject.AddComponent<Rigidbody>();
                    body.IsKinematic = true;
                    // The zone is fetched, not added, since the level's soldier already carries
                    // one. The blow is only wrapped here and strikes when the test invokes it.
                    return (turret.GetComponent<ObstacleSlowZone>()!, defeat == Defeat.TurretKilled ? () => turret.TakeDamage(100f) : () => turret.BlowUp(5f));
                }

            case Defeat.GangSliced:
                {
                    var gang = obstacle.GetComponentInChildren<EnemyGang>()!;
                    // The gang component sits somewhere below the obstacle, but its zone is looked
                    // up on the obstacle itself.
                    return (obstacle.GetComponent<ObstacleSlowZone>()!, () => gang.CutObject());
                }

            case Defeat.CarWornDown:
            case Defeat.CarBlownUp:
            case Defeat.CarDiscoloured:
                {
                    var intact = obstacle.GetComponentInChildren<MeshDestroy>()!.GameObject;
                    var body = intact.AddComponent<Rigidbody>();
                    body.IsKinematic = true;
                    var car = intact.AddComponent<Car>();
                    car.rend = intact.GetComponent<MeshRenderer>();
                    car.meltColor = new Vector4(0.3f, 0.1f, 0f, 1f);
                    // The enclosing cases leave only CarDiscoloured for the fallback arm.
                    Action blow = defeat switch
                    {
                        Defeat.CarWornDown => () => car.TakeDamage(100f),
                        Defeat.CarBlownUp => () => car.BlowUp(10f),
                        _ => () => car.ChangeColor(0.25f),
                    };
                    return (intact.AddComponent<ObstacleSlowZone>(), blow);
                }

            // Covers both wall defeats and None. None returns a null blow, which the caller skips,
            // so the wall stays up.
            default:
                {
                    var wall = obstacle.GetComponentInChildren<MeshDestroy>()!;
                    Action? blow = defeat switch
                    {
                        Defeat.WallBroken => () => wall.DestroyMesh(wall.Transform.Position),
                        Defeat.WallMelted => () => wall.MeltMesh(wall.Transform.Position),
                        _ => null,
                    };
                    return (wall.GameObject.AddComponent<ObstacleSlowZone>(), blow);
                }
        }
    }

    // The level's obstacle layer: what the heroes' detection meets.
    private const int LevelCastLayer = 9;

    // A first power outside 0..4: the hero runs and detects but never acts.
    private const int NoAction = 7;
}
