/*
 * Slides a real stone block into figures and crates and checks what the contact sets loose. Block
 * launches it from z 0, Member and Crate put targets near z 2, and the host runs until something
 * is freed or a frame limit is reached. What happens depends on what was touched: a ragdoll above
 * it is turned on, otherwise the bodies of its group are freed, and other layers are ignored.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>A sliding stone block running into things: only what is on layer 8 is knocked over or let go.</summary>
public sealed class StoneBlockTests
{
    [Fact]
    public void Touching_a_limb_on_layer_8_turns_on_the_ragdoll_of_the_character_above_it()
    {
        using var w = new ObstacleWorld();
        var member = Member(w, limbLayer: 8);
        var ragdoll = member.GetComponent<Ragdoll>()!;
        var block = Block(w);

        // RunUntil returns false if the condition is not met within 120 frames, so a block that
        // misses fails here and not in the later checks.
        Assert.True(w.Host.RunUntil(() => ragdoll.IsRagdoll, 120), "the block reaches the figure");

        Assert.All(ragdoll.Parts, p => Assert.False(p.IsKinematic));

        // Each contact with a limb pushes every part forward by (0, 0, 1) ÷ mass, the head (never touched) too.
        var head = ragdoll.Parts.First(p => p.Name.StartsWith("Head", StringComparison.Ordinal));
        // Velocity times mass gives back the total impulse. Each contact adds 1, so touching two
        // limbs gives about 2, and the result must lie close to a whole number.
        var pushes = head.Velocity.Z * head.Mass;
        Assert.True(pushes >= 0.95f, $"head pushed by {pushes}");
        Assert.Equal(MathF.Round(pushes), pushes, 1);
        Assert.Equal(0f, head.Velocity.X, 2);
        Assert.True(block.Velocity.Z > 0f, "the block carries on");
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Touching_a_character_on_another_layer_changes_nothing()
    {
        using var w = new ObstacleWorld();
        var member = Member(w, limbLayer: 20);
        member.Layer = 20;
        // The whole-body capsule is switched back on and the root put on layer 20, so that the
        // block meets the character's own collider too.
        member.GetComponent<CapsuleCollider>()!.Enabled = true;
        var ragdoll = member.GetComponent<Ragdoll>()!;
        var block = Block(w);
        var touched = false;
        w.Host.RunFrame();

        for (var i = 0; i < 90; i++)
        {
            w.Host.RunFrame();
            // The block starts at 4 units a second without gravity, so a drop below 3.9 means it
            // hit something. The flag keeps that even if the speed changes again later.
            touched |= block.Velocity.Z < 3.9f;
        }

        Assert.True(touched, "the block ran into the figure");
        Assert.False(ragdoll.IsRagdoll);
        Assert.All(ragdoll.Parts, p => Assert.True(p.IsKinematic));
        Assert.All(ragdoll.Parts, p => Assert.Equal(20, p.GameObject.Layer));
    }

    [Fact]
    public void Touching_a_layer_8_object_without_a_ragdoll_frees_its_whole_group_and_moves_it_to_layer_0()
    {
        using var w = new ObstacleWorld();
        var group = w.World.CreateObject("Crates", new Vector3(0f, 1f, 2f));
        group.Layer = 8;
        var touched = Crate(w, group.Transform, Vector3.Zero);
        // Stands 1.5 to the side, outside the path of the 0.6 wide block, so it can only be freed
        // through the group.
        var side = Crate(w, group.Transform, new Vector3(1.5f, 0f, 0.5f));
        var nested = Crate(w, side.Transform, new Vector3(0f, 1.2f, 0f));
        var hidden = Crate(w, group.Transform, new Vector3(-1.5f, 0f, 0.5f));
        // An inactive crate has to be passed over: it stays kinematic and on layer 8.
        hidden.GameObject.SetActive(false);
        var block = Block(w);

        Assert.True(w.Host.RunUntil(() => !touched.IsKinematic, 120), "the block reaches the crates");

        foreach (var freed in new[] { touched, side, nested })
        {
            Assert.False(freed.IsKinematic);
            Assert.Equal(0, freed.GameObject.Layer);
        }

        Assert.True(hidden.IsKinematic);
        Assert.Equal(8, hidden.GameObject.Layer);
        // The group object has no body of its own and keeps its layer; only the freed crates
        // change theirs.
        Assert.Equal(8, group.Layer);
        Assert.True(block.GetComponent<StoneBlock>()!.Enabled);
        Assert.Empty(w.Warnings);
    }

    [Fact]
    public void A_layer_8_object_without_a_parent_or_ragdoll_is_freed_alone_with_a_warning()
    {
        using var w = new ObstacleWorld();
        var lone = Crate(w, null, new Vector3(0f, 1f, 2f));
        // Also without a parent and out of the block's way; it shows that nothing beyond the
        // touched crate is freed.
        var other = Crate(w, null, new Vector3(3f, 1f, 2f));
        Block(w);

        Assert.True(w.Host.RunUntil(() => !lone.IsKinematic, 120));

        Assert.Equal(0, lone.GameObject.Layer);
        Assert.True(other.IsKinematic);
        Assert.Contains(w.Warnings, m => m.Contains("no parent", StringComparison.Ordinal));
    }

    /// <summary>A stone block 2 units before z 2, at hip height, sliding forward at 4 units a second without gravity.</summary>
    private static Rigidbody Block(ObstacleWorld w)
    {
        var go = w.World.CreateObject("StoneBlock", new Vector3(0f, 1f, 0f));
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 50f;
        // No ground is built in these tests, so without this the block would drop below its target
        // on the way.
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 4f);
        go.AddComponent<StoneBlock>();
        return body;
    }

    /// <summary>A gang member at z 2 whose limbs are on <paramref name="limbLayer"/>, its whole-body capsule off so the block meets a limb.</summary>
    private static GameObject Member(ObstacleWorld w, int limbLayer)
    {
        var member = new CharacterPrefabs().GangMember(w.World, new Vector3(0f, 0f, 2.2f), Quaternion.Identity);
        CharacterPrefabs.SetLayer(member, limbLayer);
        // Set after SetLayer, so the root is on layer 0 whatever that call gave it, and only the
        // limbs carry the layer under test.
        member.Layer = 0;
        member.GetComponent<CapsuleCollider>()!.Enabled = false;
        return member;
    }

    private static Rigidbody Crate(ObstacleWorld w, Transform? parent, Vector3 position)
    {
        var go = w.World.CreateObject("Crate", parent);
        // With a null parent the local position is the world position.
        go.Transform.LocalPosition = position;
        go.Layer = 8;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
        var body = go.AddComponent<Rigidbody>();
        // Held in place until the block frees it, so a crate that is no longer kinematic is the
        // sign of a contact.
        body.IsKinematic = true;
        return body;
    }
}
