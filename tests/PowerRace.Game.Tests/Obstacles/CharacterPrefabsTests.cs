/*
 * Builds the gang member, soldier and boss figures from `CharacterPrefabs` and checks their
 * animation states, ragdoll parts, colliders, tags, layers and meshes. Most tests place a figure
 * in the shared scene, run frames so that its components start and its pose settles, and then
 * inspect it or knock it over. `Build` turns a `Figure` value into a figure, which lets one test
 * body run over several kinds.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Obstacles;

public sealed class CharacterPrefabsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the world and the prefabs are
    /// not shared between cases.
    /// </summary>
    private readonly ObstacleWorld _scene = new();
    private readonly CharacterPrefabs _prefabs = new();

    public enum Figure
    {
        Gang,
        Soldier,
        Boss,
    }

    [Theory]
    [InlineData(Figure.Gang, "idle", new[] { "idle", "walk", "hitIdle", "death" })]
    [InlineData(Figure.Soldier, "crouch", new[] { "crouch", "toStand", "walk", "shoot", "idle", "hitIdle", "death" })]
    [InlineData(Figure.Boss, "idle", new[] { "idle", "sheild", "hitIdle", "death" })]
    public void Each_figure_is_an_animated_ragdoll_of_seven_parts_with_its_states(Figure figure, string first, string[] states)
    {
        var root = Build(figure, Vector3.Zero);
        _scene.Host.RunFrame();

        var anim = root.GetComponent<Animator>()!;
        var ragdoll = root.GetComponent<Ragdoll>()!;
        // Nothing has called `Play` yet, so this is the state the controller enters by itself.
        Assert.Equal(first, anim.GetCurrentStateName());
        Assert.All(states, s => Assert.True(anim.HasState(s), $"no state '{s}'"));
        Assert.Same(anim, ragdoll.Anim);
        Assert.IsType<CapsuleCollider>(ragdoll.MainCollider);

        Assert.Equal(7, ragdoll.Parts.Count);
        Assert.All(ragdoll.Parts, p =>
        {
            // Until the ragdoll is turned on its parts are kinematic, which leaves them to the
            // animation rather than to physics.
            Assert.True(p.IsKinematic);
            Assert.NotNull(p.GetComponent<BoxCollider>());
            Assert.NotNull(p.GetComponent<MeshRenderer>()?.Mesh);
        });

        // Every clip is named after its state, which is how clip lengths are looked up.
        var controller = anim.Controller!;
        Assert.All(controller.Layers[0].States, s => Assert.Equal(s.Name, s.Clip?.Name));
        Assert.All(controller.AnimationClips, c => Assert.True(c.Length > 0f));
    }

    [Fact]
    public void The_boss_is_a_big_figure_whose_every_object_is_tagged_boss()
    {
        var boss = _prefabs.Boss(_scene.World, new Vector3(0f, 0f, 20f), Quaternion.Identity);
        var gang = _prefabs.GangMember(_scene.World, new Vector3(3f, 0f, 20f), Quaternion.Identity);
        _scene.Host.RunFrame();

        var colliders = boss.GetComponentsInChildren<Collider>();
        // Seven part boxes and the main capsule on the root make eight, so the tag check below
        // covers the root as well as the parts.
        Assert.Equal(8, colliders.Length);
        Assert.All(colliders, c => Assert.Equal(CharacterPrefabs.BossTag, c.GameObject.Tag));
        Assert.Equal(CharacterPrefabs.BossTag, boss.Tag);
        // The gang member is the counter-check: the boss tag must not reach figures of other
        // kinds.
        Assert.All(gang.GetComponentsInChildren<Collider>(), c => Assert.Equal(GameObject.DefaultTag, c.GameObject.Tag));

        // The root's own collider is the main capsule, so its bounds give the height of the whole
        // figure.
        var bossHeight = boss.GetComponent<Collider>()!.Bounds.Size.Y;
        var gangHeight = gang.GetComponent<Collider>()!.Bounds.Size.Y;
        Assert.InRange(bossHeight, 3f, 3.6f);
        Assert.InRange(gangHeight, 1.7f, 2f);
    }

    [Fact]
    public void The_boss_plays_the_finishers_states_on_its_parts()
    {
        var boss = _prefabs.Boss(_scene.World, Vector3.Zero, Quaternion.Identity);
        var anim = boss.GetComponent<Animator>()!;
        var rightArm = boss.GetComponent<HumanoidRig>()!.rightArm!;
        // The frames before each reading let the arm reach the pose of the current state; read at
        // once, it could still be in the one before.
        _scene.Host.RunFrames(20);
        var idle = rightArm.Rotation;

        anim.Play(CharacterStates.SHEILD);
        _scene.Host.RunFrames(20);
        var guard = rightArm.Rotation;

        anim.Play(CharacterStates.HIT_IDLE, -1, 0f);
        _scene.Host.RunFrames(20);

        // The arm comes up in front for the guard: its tip points forward rather than down.
        Assert.True(Vector3.Transform(-Vector3.UnitY, guard).Z > 0.6f);
        // The arm points along its local −Y, so a Y below −0.8 keeps it within about 37° of
        // straight down.
        Assert.True(Vector3.Transform(-Vector3.UnitY, idle).Y < -0.8f);
        Assert.NotEqual(guard, rightArm.Rotation);
        Assert.Equal(CharacterStates.HIT_IDLE, anim.GetCurrentStateName());
    }

    [Theory]
    [InlineData(Figure.Gang)]
    [InlineData(Figure.Soldier)]
    [InlineData(Figure.Boss)]
    public void At_rest_no_two_part_colliders_touch(Figure figure)
    {
        var root = Build(figure, Vector3.Zero);
        _scene.Host.RunFrame();
        var parts = root.GetComponent<Ragdoll>()!.Parts.Select(p => p.GetComponent<BoxCollider>()!).ToArray();

        // The rest pose is axis-aligned, so the boxes around the colliders are the colliders.
        root.GetComponent<Animator>()!.Enabled = false;
        // The animator is already off, so it can't pose the rig again before the boxes are
        // measured.
        root.GetComponent<HumanoidRig>()!.ApplyPose(default);
        for (var i = 0; i < parts.Length; i++)
        {
            // Starting at `i + 1` compares each pair once and no part with itself: 21 pairs for
            // seven parts.
            for (var j = i + 1; j < parts.Length; j++)
            {
                Assert.False(Overlap(parts[i].Bounds, parts[j].Bounds), $"{parts[i].Name} touches {parts[j].Name}");
            }
        }
    }

    /// <summary>
    /// The three numbers are the direction and strength of the blow. The second gang case pushes
    /// sideways as well, and the boss is pushed back three times as hard.
    /// </summary>
    [Theory]
    [InlineData(Figure.Gang, 0f, 1f, 1f)]
    [InlineData(Figure.Gang, 0.7f, 1f, 0.7f)]
    [InlineData(Figure.Soldier, 0f, 1f, 1f)]
    [InlineData(Figure.Boss, 0f, 1f, 3f)]
    public void Knocked_over_a_figure_lands_in_a_heap_beyond_where_it_stood(Figure figure, float x, float y, float z)
    {
        // The ground must be there before the fall, or the loose parts would drop past the height
        // range checked below.
        _scene.Ground();
        var root = Build(figure, new Vector3(0f, 0f, 10f));
        var anim = root.GetComponent<Animator>()!;
        _scene.Host.RunFrames(30);

        // Struck mid-pose: the boss in its guard, the others as they stand.
        if (figure == Figure.Boss)
        {
            anim.Play(CharacterStates.SHEILD);
            _scene.Host.RunFrames(20);
        }

        var ragdoll = root.GetComponent<Ragdoll>()!;
        ragdoll.TurnRagdollOn(new Vector3(x, y, z));
        _scene.Host.RunFrames(300);

        foreach (var part in ragdoll.Parts)
        {
            var p = part.Transform.Position;
            Assert.InRange(p.Y, -0.02f, 0.6f);
            // Widens only towards the side of the blow: with x = 0.7 a part may lie as far as 2.5
            // + 4.9 = 7.4 to that side, but still no further than 2.5 to the other.
            Assert.InRange(p.X, -2.5f, 2.5f + (7f * x));
            Assert.InRange(p.Z, 9f, 22f);
            Assert.True(part.Velocity.Length() < 0.3f, $"{part.Name} is still moving at {part.Velocity}");
        }

        // The mean of the parts stands for the figure, so one limb flung far doesn't decide the
        // result. It started at z = 10, so passing 12 means it was carried at least 2 back.
        var middle = new Vector3(ragdoll.Parts.Average(p => p.Transform.Position.X), 0f, ragdoll.Parts.Average(p => p.Transform.Position.Z));
        Assert.True(middle.Z > 12f, "the blow should carry the figure back");
        Assert.True(x == 0f ? MathF.Abs(middle.X) < 0.5f : middle.X > 1.5f, "the blow should carry the figure its way");
    }

    [Fact]
    public void A_template_under_an_inactive_holder_makes_copies_with_their_own_ragdolls()
    {
        var holder = _scene.World.CreateObject("Templates");
        // The holder is switched off before the template is built under it, so the template's
        // ragdoll never starts and its part list stays empty. The copies are made without that
        // parent and collect their own parts on the next frame.
        holder.SetActive(false);
        var template = _prefabs.GangMember(_scene.World, Vector3.Zero, Quaternion.Identity, holder.Transform, variant: 1);
        _scene.Host.RunFrame();
        Assert.Empty(template.GetComponent<Ragdoll>()!.Parts);

        var first = _scene.World.Instantiate(template, new Vector3(-1f, 0f, 5f), Quaternion.Identity);
        var second = _scene.World.Instantiate(template, new Vector3(1f, 0f, 5f), Quaternion.Identity);
        _scene.Host.RunFrame();

        var a = first.GetComponent<Ragdoll>()!;
        var b = second.GetComponent<Ragdoll>()!;
        RagdollTests.AssertOwnParts(first, a);
        RagdollTests.AssertOwnParts(second, b);
        Assert.Same(first.GetComponent<Animator>(), a.Anim);
        Assert.Same(first.GetComponent<Collider>(), a.MainCollider);
        // Part 1 hangs from the torso of its own copy, not from the template's torso.
        Assert.Same(first.GetComponent<HumanoidRig>()!.torso, a.Parts[1].Transform.Parent);

        // Only one copy is struck: if the two shared parts or an animator, the other would go limp
        // too.
        a.TurnRagdollOn(new Vector3(0f, 1f, 1f));

        Assert.All(a.Parts, p => Assert.False(p.IsKinematic));
        Assert.All(b.Parts, p => Assert.True(p.IsKinematic));
        Assert.True(second.GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void Figures_of_one_look_share_their_meshes_and_the_looks_differ()
    {
        var one = _prefabs.GangMember(_scene.World, Vector3.Zero, Quaternion.Identity, variant: 0);
        // Variants wrap round, so the count itself gives the same look as 0, down to the same mesh
        // object.
        var same = _prefabs.GangMember(_scene.World, Vector3.Zero, Quaternion.Identity, variant: _prefabs.GangVariantCount);
        var other = _prefabs.GangMember(_scene.World, Vector3.Zero, Quaternion.Identity, variant: 1);
        var soldier = _prefabs.Soldier(_scene.World, Vector3.Zero, Quaternion.Identity);

        Assert.Same(TorsoMesh(one), TorsoMesh(same));
        Assert.NotEqual(TorsoMesh(one).Colors, TorsoMesh(other).Colors);
        // Repeated colours are dropped first, so that the comparison is about the colours used and
        // not about how many vertices carry them.
        Assert.NotEqual(TorsoMesh(one).Colors.Distinct(), TorsoMesh(soldier).Colors.Distinct());
    }

    [Fact]
    public void Set_layer_moves_the_whole_figure()
    {
        var soldier = _prefabs.Soldier(_scene.World, Vector3.Zero, Quaternion.Identity);

        CharacterPrefabs.SetLayer(soldier, 8);

        // The search includes the root's own transform, so the root must have moved layer along
        // with its children.
        Assert.All(soldier.GetComponentsInChildren<Transform>(), t => Assert.Equal(8, t.GameObject.Layer));
    }

    /// <summary>
    /// xUnit calls this after each test case, which releases that case's world.
    /// </summary>
    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Relies on a child named "TorsoBody" under the rig's torso. It returns the shared mesh
    /// itself, so that `Assert.Same` can tell sharing from an equal copy.
    /// </summary>
    private static Mesh TorsoMesh(GameObject figure) => figure.GetComponent<HumanoidRig>()!.torso!.Find("TorsoBody")!.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;

    /// <summary>
    /// Boxes overlap only if they do so on all three axes. The comparisons are strict, so two boxes
    /// that share just a face, one ending at 1 where the other begins, count as apart.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X &&
        a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y &&
        a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;

    /// <summary>
    /// The last arm takes every remaining value, so a new figure without an arm of its own would be
    /// tested as a boss.
    /// </summary>
    private GameObject Build(Figure figure, Vector3 position) => figure switch
    {
        Figure.Gang => _prefabs.GangMember(_scene.World, position, Quaternion.Identity),
        Figure.Soldier => _prefabs.Soldier(_scene.World, position, Quaternion.Identity),
        _ => _prefabs.Boss(_scene.World, position, Quaternion.Identity),
    };
}
