using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>The wall of blocks: held until it dies, then let go with a small explosion that reaches only the blocks within 1 unit.</summary>
public sealed class RockWallTests
{
    [Fact]
    public void The_smash_pushes_near_blocks_away_and_up_by_an_ordinary_force_and_only_lets_go_of_those_beyond_1_unit()
    {
        using var w = new ObstacleWorld();
        var root = w.World.CreateObject("Wall", new Vector3(0f, 2f, 5f));
        root.Layer = 9;
        var near = Block(w, root, new Vector3(0.3f, 0.2f, 0f));
        var edge = Block(w, root, new Vector3(0f, -0.9f, 0f));
        var far = Block(w, root, new Vector3(-1.05f, 0f, 0f));
        var wall = root.AddComponent<RockWall>();
        w.Host.RunFrame();
        Assert.Equal([near, edge, far], wall.Blocks);

        wall.TakeDamage(100f);
        Assert.All(wall.Blocks, b => Assert.False(b.IsKinematic));
        Assert.Equal(0, root.Layer);
        Assert.False(wall.Enabled);
        Assert.True(w.StepFrame() > 0);

        // Over one physics step: a force, not an impulse, fading to nothing at the radius.
        var step = w.World.Time.FixedDeltaTime;
        foreach (var (body, offset) in new[] { (near, new Vector3(0.3f, 0.2f, 0f)), (edge, new Vector3(0f, -0.9f, 0f)) })
        {
            var falloff = 1f - (offset.Length() / 1f);
            var away = Vector3.Normalize(offset + Vector3.UnitY);
            var expected = away * (2f * falloff * step / body.Mass);
            Assert.Equal(expected.X, body.Velocity.X, 5);
            Assert.Equal(expected.Y, body.Velocity.Y, 5);
            Assert.Equal(0f, body.Velocity.Z, 5);
            Assert.True(body.Velocity.Y > 0f, "the push lifts");
        }

        Assert.True(near.Velocity.X > 0f, "pushed away from the centre");
        Assert.Equal(Vector3.Zero, far.Velocity);

        // A smashed wall smashes again: the near block gets a second push.
        var once = near.Velocity;
        wall.TakeDamage(0f);
        w.StepFrame();
        Assert.True(near.Velocity.Y > once.Y * 1.5f);
    }

    [Fact]
    public void A_blow_up_smashes_the_built_wall_whatever_its_health_and_the_wall_stays_as_loose_blocks()
    {
        using var w = new ObstacleWorld();
        w.Ground();
        var wall = PrefabWall(w);
        w.Host.RunFrames(3);
        Assert.Equal(BlockWallPrefab.Columns * BlockWallPrefab.Courses, wall.Blocks.Count);
        Assert.All(wall.Blocks, b => Assert.True(b.IsKinematic));
        var before = wall.Blocks.Select(b => b.Transform.Position).ToArray();
        w.Host.RunSeconds(1f);
        Assert.Equal(before, wall.Blocks.Select(b => b.Transform.Position));

        wall.BlowUp(1000f);

        Assert.Equal(100f, wall.Health);
        Assert.Equal(0, wall.GameObject.Layer);
        Assert.All(wall.Blocks, b => Assert.Equal(9, b.GameObject.Layer));
        w.Host.RunSeconds(6f);
        Assert.True(wall.GameObject.IsAlive());
        Assert.All(wall.Blocks, b => Assert.False(b.IsKinematic));

        // Let go, the blocks come down onto the ground.
        Assert.Contains(wall.Blocks, b => b.Transform.Position.Y < before.Min(p => p.Y));
        Assert.Empty(w.Errors);
    }

    /// <summary>The game's wall of blocks, standing at z 5; the wall object and its blocks on layer 9.</summary>
    internal static RockWall PrefabWall(ObstacleWorld w)
    {
        var place = w.World.CreateObject("WallPlace", new Vector3(0f, 0f, 5f));
        return new BlockWallPrefab().Build(place.Transform, 9, 9);
    }

    private static Rigidbody Block(ObstacleWorld w, GameObject root, Vector3 local)
    {
        var block = w.World.CreateObject("Block", root.Transform);
        block.Transform.LocalPosition = local;
        block.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        var body = block.AddComponent<Rigidbody>();
        body.Mass = 0.5f;
        body.UseGravity = false;
        body.IsKinematic = true;
        return body;
    }
}
