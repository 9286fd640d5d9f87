/*
 * Follows a gang obstacle from its two-part switch to its slicing by a hero in a running level.
 * The first test drives `EnemyGang` alone in a bare world; the others use `Launch` to enter a real
 * level through the title. There they check the tags, layers, colliders and links the level gives
 * its obstacles, and then let the player's laser cut a gang and watch that the halves are left
 * alone.
 */
using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Powers;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>The gang's two forms, and the cuttable obstacles the level scenes stand in the heroes' lanes.</summary>
public class EnemyGangTests
{
    [Fact]
    public void Cutting_shows_the_sliceable_form_hides_the_intact_one_and_a_second_call_hands_back_the_same_object()
    {
        using var folder = new TempFolder();
        var world = new Platform.World(new WorldOptions { Seed = 1, DataFolder = folder.Path });
        var root = world.CreateObject("gang");
        var gang = root.AddComponent<EnemyGang>();
        // Called before either part is set: cutting then throws, so both must be assigned first.
        Assert.Throws<InvalidOperationException>(gang.CutObject);

        gang.oldPart = world.CreateObject("intact", root.Transform);
        gang.newPart = world.CreateObject("sliceable", root.Transform);
        gang.newPart.SetActive(false);

        var first = gang.CutObject();
        Assert.Same(gang.newPart, first);
        Assert.True(first.ActiveSelf);
        Assert.False(gang.oldPart.ActiveSelf);
        // Cutting is repeatable: the second call changes nothing and returns the object already
        // shown.
        Assert.Same(first, gang.CutObject());
        Assert.True(first.ActiveSelf);
        Assert.False(gang.oldPart.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_level_stands_its_gangs_behind_a_cut_contract_and_a_slab_without_one(int scene)
    {
        using var folder = new TempFolder();
        using var t = Launch(folder, scene);
        var data = LevelFiles.Load(scene);
        var layout = t.Find<LevelLayout>()!;

        var gangs = t.FindAll<EnemyGang>();
        // The level file is the reference, so a gang that is listed but not built, or built twice,
        // fails here.
        Assert.Equal(data.Obstacles.Count(o => o.Kind == ObstacleKind.Gang), gangs.Count);
        Assert.NotEmpty(gangs);
        foreach (var gang in gangs)
        {
            var root = gang.GameObject;
            Assert.Equal(SuperPowers.CuttableTag, root.Tag);
            // The mask holds one bit per layer: a root on layer 9 needs bit 1 << 9 = 512 set, or
            // the player's detection would pass over it.
            Assert.True((layout.player!.obstacleLayer & (1 << root.Layer)) != 0);
            Assert.NotNull(root.GetComponent<MeshCollider>());
            Assert.True(gang.oldPart!.ActiveInHierarchy);
            Assert.False(gang.newPart!.ActiveSelf);
            Assert.NotNull(gang.newPart.GetComponent<MeshFilter>()!.DrawMesh);
            Assert.NotNull(gang.newPart.GetComponent<MeshCollider>());
            // The topmost object must point at the gang's root as the thing to switch off; the
            // slicing test below sees that root go inactive.
            Assert.Same(root, root.Transform.Root.GetComponent<DeactiveOnAction>()!.deactiveObject);
            Assert.Contains(root.Transform.Parent!, layout.obstacles);
        }

        var slabs = t.World.Objects.Where(o => o.Name == CuttableObstacles.SlabName).ToList();
        Assert.NotEmpty(slabs);
        // Slabs carry the same tag as gangs but have no `ICut`, so the tag alone doesn't promise a
        // separate form to swap in.
        Assert.All(slabs, s => Assert.True(s.CompareTag(SuperPowers.CuttableTag) && s.GetComponent<ICut>() is null && s.GetComponent<MeshCollider>() is not null));

        Assert.All(new SuperPowers[] { layout.player!, layout.rival! }, h => Assert.NotNull(h.laserCut?.insideMat));
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    [Fact]
    public void The_players_laser_slices_a_level_gang_in_two_loose_halves_that_no_hero_detects_again()
    {
        using var folder = new TempFolder();
        using var t = Launch(folder, 1);
        var player = t.Find<LevelLayout>()!.player!;
        Assert.Equal((int)SuperPowers.StartPower.Laser, player.currentBody);
        // Keeps the gangs in the player's own lane, within 0.5 sideways, and takes the one with
        // the lowest z.
        var gang = t.FindAll<EnemyGang>().Where(g => MathF.Abs(g.Transform.Position.X - player.Transform.Position.X) < 0.5f)
            .OrderBy(g => g.Transform.Position.Z).First();
        var form = gang.newPart!;

        // Straight to a spot 12 short of the gang, with nothing remembered.
        player.Transform.Position = new Vector3(player.Transform.Position.X, 0f, gang.Transform.Position.Z - 12f);
        player.targetTransform = null;
        // An active form alone shows only that the parts were swapped; the rigid body shows that
        // the slice was made and the halves are loose.
        Assert.True(t.Host.RunUntil(() => form.ActiveSelf && form.GetComponent<Rigidbody>() is not null, 120));

        Assert.False(gang.oldPart!.ActiveInHierarchy);
        Assert.False(gang.GameObject.ActiveSelf);
        var piece = Assert.Single(t.World.Objects, o => o.Name == form.Name + " (cut)");
        // The cut runs through the form's own x: the form keeps the side below it and the new
        // piece the side above, with 0.001 allowed for rounding.
        var x = form.Transform.Position.X;
        Assert.All(Vertices(form), v => Assert.True(v.X <= x + 1e-3f));
        Assert.All(Vertices(piece), v => Assert.True(v.X >= x - 1e-3f));
        foreach (var half in new[] { form, piece })
        {
            Assert.Equal(0, half.Layer);
            Assert.Equal("Untagged", half.Tag);
            Assert.True(half.GetComponent<MeshCollider>()!.Convex);
        }

        // The hero runs on past the halves without reporting either of them, and its beams never reach them.
        var remembered = player.targetTransform;
        var seen = new HashSet<Transform>();
        for (var f = 0; f < 240; f++)
        {
            t.Host.RunFrame();
            if (player.targetTransform is { } target && !ReferenceEquals(target, remembered))
            {
                seen.Add(target);
            }

            // Casts a ray from the player's eye with the player's own obstacle mask, so a half
            // left on a detectable layer would be hit even if it never became the target.
            if (player.World.Physics.Raycast(player.eyeAnchor!.Position, Vector3.UnitZ, out var hit, 15f, player.obstacleLayer))
            {
                Assert.NotSame(form, hit.GameObject);
                Assert.NotSame(piece, hit.GameObject);
            }
        }

        Assert.DoesNotContain(form.Transform, seen);
        Assert.DoesNotContain(piece.Transform, seen);
        Assert.DoesNotContain(gang.Transform, seen);
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    private static IEnumerable<Vector3> Vertices(GameObject piece)
    {
        // Mesh vertices are local to the piece, so they are moved into world space before being
        // compared with a world x.
        var matrix = piece.Transform.LocalToWorldMatrix;
        return piece.GetComponent<MeshFilter>()!.DrawMesh!.Vertices.Select(v => Vector3.Transform(v, matrix));
    }

    private static GameTestWorld Launch(TempFolder folder, int level)
    {
        var t = new GameTestWorld(folder.Path, 1);
        // The level must be stored before the start scene launches, because it is read there; the
        // tap then opens it. For levels 1 to 3 the scene has the same number.
        t.World.Settings.SetInt(GameManager.LevelKey, level);
        t.LaunchStartScene();
        t.TapToPlay();
        return t;
    }
}
