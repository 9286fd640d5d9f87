/*
 * Exercises LaserCut.MeshCutRaycast directly, without a hero's laser run. A test builds a victim
 * in a LaserScene, runs one frame, cuts once, and then inspects the victim, which keeps one half,
 * and the scene's Pieces, which hold the new one. Meshes, shapes and positions needed for
 * comparison are taken before the cut because it changes the victim in place. The cases cover a
 * plain box, a victim with its own body, a marked root, a plane that misses, and a gang's
 * sliceable form.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Powers;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Powers;

/// <summary>The slicer's five steps on a victim standing in the heroes' way.</summary>
public class LaserCutTests
{
    /// <summary>
    /// Tolerance in world units for a vertex lying on the cut plane; it holds as a distance only
    /// because the normal is made unit length first.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>
    /// Pairs of a point on the plane and its normal. The tilted normals are deliberately not unit
    /// length: the second plane rises 0.25 per unit of X and the third 0.375, and both cross the
    /// 1.8 by 2.4 box from side to side.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Planes => new()
    {
        // The vertical cut through the victim's origin, and the tilted one under an eye-level hit.
        { new Vector3(0f, 1.2f, 10.2f), Vector3.UnitX },
        { new Vector3(0.3f, 1.45f, 10f), new Vector3(-0.25f, 1f, 0f) },
        { new Vector3(-0.5f, 0.7f, 10f), new Vector3(-0.9f, 2.4f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Planes))]
    public void A_cut_leaves_two_loose_capped_halves_on_either_side_of_the_plane_that_no_ray_finds_again(Vector3 point, Vector3 normal)
    {
        // High above the ground, so that in their first second the halves only fall and the slide shows alone.
        var lift = new Vector3(0f, 20f, 0f);
        // The plane has to rise with the victim: (0, 1.2, 10.2) becomes (0, 21.2, 10.2), still the
        // box's centre.
        point += lift;
        GameObject victim = null!;
        using var s = new LaserScene(t =>
        {
            victim = t.Box(10f, new Vector3(1.8f, 2.4f, 0.4f), cuttable: true, name: "victim");
            victim.Transform.Position += lift;
        });
        s.Host.RunFrame();
        var oldMesh = victim.GetComponent<MeshFilter>()!.DrawMesh;
        var startZ = victim.Transform.Position.Z;

        s.Cut.MeshCutRaycast(victim, point, normal);

        var piece = Assert.Single(s.Pieces);
        // Brings the physics up to date with the cut's changes before rays are cast in the same
        // frame.
        s.World.Physics.SyncTransforms();
        // The unmasked ray hits and the same ray limited to the obstacle layer does not, so the
        // miss comes from the halves' layer and not from the ray passing them by.
        Assert.True(s.World.Physics.Raycast(s.Eyes + lift, Vector3.UnitZ, out _, 30f), "the halves stand in the eye ray's path");
        Assert.False(s.World.Physics.Raycast(s.Eyes + lift, Vector3.UnitZ, out _, 30f, s.Hero.obstacleLayer));
        var n = Vector3.Normalize(normal);
        // The victim keeps the part opposite the normal and the new piece takes the part the
        // normal points to.
        Assert.All(LaserScene.WorldVertices(victim), v => Assert.True(Vector3.Dot(v - point, n) <= Eps, $"{v} lies on the normal's side"));
        Assert.All(LaserScene.WorldVertices(piece), v => Assert.True(Vector3.Dot(v - point, n) >= -Eps, $"{v} lies opposite the normal"));
        foreach (var half in new[] { victim, piece })
        {
            Assert.Equal(0, half.Layer);
            Assert.Equal("Untagged", half.Tag);
            var collider = half.GetComponent<MeshCollider>()!;
            Assert.True(collider.Convex);
            Assert.Same(half.GetComponent<MeshFilter>()!.DrawMesh, collider.Mesh);
            var body = half.GetComponent<Rigidbody>()!;
            Assert.False(body.IsKinematic);
            Assert.True(body.UseGravity);
            var renderer = half.GetComponent<MeshRenderer>()!;
            // The cut face is drawn with the last material, so the inside material must stand at
            // the end of the list.
            Assert.Same(s.Inside, renderer.GetDrawMaterial(renderer.MaterialCount - 1));
        }

        Assert.NotSame(oldMesh, victim.GetComponent<MeshFilter>()!.DrawMesh);

        // The new half slides 0.25 forward over its first second while both fall.
        AssertNear.Equal(victim.Transform.Position, piece.Transform.Position);
        // Half a second at 60 frames per second. An even slide would stand near 0.125 here, and
        // the wide range rules out a jump to the end as well as no movement.
        s.Host.RunFrames(30);
        Assert.InRange(piece.Transform.Position.Z - startZ, 0.05f, 0.2f);
        // Brings the total to 70 frames, past the one-second slide, so the full distance must be
        // reached and held.
        s.Host.RunFrames(40);
        Assert.Equal(startZ + LaserCut.PieceSlide, piece.Transform.Position.Z, 0.02f);

        // Both halves start at a height of about 21.2, so each must have dropped more than 2
        // units.
        Assert.True(victim.Transform.Position.Y < 19f && piece.Transform.Position.Y < 19f, "both halves fall");
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_victim_that_already_has_a_body_keeps_its_tag_and_collider_and_only_the_new_half_turns_physical()
    {
        GameObject victim = null!;
        using var s = new LaserScene(t =>
        {
            victim = t.Box(10f, new Vector3(2f, 2f, 1f), cuttable: true, name: "victim");
            // The existing body is what selects this case; being kinematic, it also shows whether
            // the cut alters its settings.
            victim.AddComponent<Rigidbody>().IsKinematic = true;
        });
        s.Host.RunFrame();
        var collider = victim.GetComponent<MeshCollider>()!;
        var oldShape = collider.Mesh;

        s.Cut.MeshCutRaycast(victim, victim.Transform.Position, Vector3.UnitX);

        Assert.Equal(SuperPowers.CuttableTag, victim.Tag);
        Assert.Same(oldShape, collider.Mesh);
        Assert.False(collider.Convex);
        // A second body must not be added to a victim that already has one.
        Assert.Single(victim.GetComponents<Rigidbody>());
        Assert.True(victim.GetComponent<Rigidbody>()!.IsKinematic);
        // The layer is cleared even here, so leaving the tag and collider alone does not keep the
        // victim an obstacle.
        Assert.Equal(0, victim.Layer);

        var piece = Assert.Single(s.Pieces);
        Assert.Equal("Untagged", piece.Tag);
        Assert.True(piece.GetComponent<MeshCollider>()!.Convex);
        Assert.NotNull(piece.GetComponent<Rigidbody>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cut_under_a_root_with_DeactiveOnAction_switches_its_object_off_and_nothing_else(bool marked)
    {
        GameObject victim = null!, blocker = null!, root = null!;
        using var s = new LaserScene(t =>
        {
            root = t.World.CreateObject("root");
            blocker = t.World.CreateObject("blocker", root.Transform);
            // Puts a level between root and victim, so the marker is not on the victim's direct
            // parent.
            var middle = t.World.CreateObject("middle", root.Transform);
            victim = t.Box(10f, new Vector3(2f, 2f, 1f), cuttable: true, name: "victim");
            // Keeps the box where it was built while it changes parent.
            victim.Transform.SetParent(middle.Transform, worldPositionStays: true);
            if (marked)
            {
                root.AddComponent<DeactiveOnAction>().deactiveObject = blocker;
            }
        });
        s.Host.RunFrame();

        s.Cut.MeshCutRaycast(victim, victim.Transform.Position, Vector3.UnitX);

        Assert.Equal(!marked, blocker.ActiveSelf);
        Assert.True(root.ActiveSelf && victim.ActiveInHierarchy);
        var piece = Assert.Single(s.Pieces);
        // The new half joins the victim's own parent, here "middle", and not the root or the top
        // of the scene.
        Assert.Same(victim.Transform.Parent, piece.Transform.Parent);
    }

    [Fact]
    public void A_plane_that_misses_the_mesh_makes_no_piece_and_no_body_but_the_victim_is_out_of_play()
    {
        GameObject victim = null!;
        using var s = new LaserScene(t => victim = t.Box(10f, new Vector3(2f, 2f, 1f), cuttable: true, name: "victim"));
        s.Host.RunFrame();
        var mesh = victim.GetComponent<MeshFilter>()!.DrawMesh;

        // The box stands 2 units high, so a level plane at height 5 passes clear above it.
        s.Cut.MeshCutRaycast(victim, new Vector3(0f, 5f, 10f), Vector3.UnitY);

        Assert.Empty(s.Pieces);
        Assert.Same(mesh, victim.GetComponent<MeshFilter>()!.DrawMesh);
        Assert.Null(victim.GetComponent<Rigidbody>());
        // The victim leaves the obstacle layer even when nothing was cut, so a miss still uses it
        // up.
        Assert.Equal(0, victim.Layer);
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gangs_sliceable_form_builds_no_collider_until_its_cut_then_stands_in_rays_with_the_shape_the_cut_left(bool hits)
    {
        EnemyGang gang = null!;
        using var s = new LaserScene(t =>
        {
            var place = t.World.CreateObject("Gang 1", new Vector3(0f, 0f, 10f));
            gang = CuttableObstacles.Gang(place.Transform, new CharacterPrefabs(), Quaternion.Identity, LaserScene.ObstacleLayer);
        });
        s.Host.RunFrame();
        var form = gang.CutObject();
        var collider = form.GetComponent<MeshCollider>()!;
        Assert.False(collider.Enabled);
        var origin = form.Transform.Position;

        // Down onto the middle member's head, just on the side the form keeps.
        var probe = origin + new Vector3(-0.05f, 5f, 0f);
        s.World.Physics.SyncTransforms();
        // Another collider may stop this ray; the check rules out only the form itself.
        Assert.False(s.World.Physics.Raycast(probe, -Vector3.UnitY, out var early, 4f) && early.GameObject == form, "the hidden form's collider is off");

        // Moving the plane 50 units along X puts it beyond the gang, which gives the missing case.
        s.Cut.MeshCutRaycast(form, hits ? origin : origin + new Vector3(50f, 0f, 0f), Vector3.UnitX);

        Assert.True(collider.Enabled);
        Assert.Same(form.GetComponent<MeshFilter>()!.DrawMesh, collider.Mesh);
        // On a miss the collider is switched on with the uncut drawn mesh and stays non-convex,
        // and no body is added; on a hit it is convex and has one.
        Assert.Equal(hits, collider.Convex);
        Assert.Equal(hits, form.GetComponent<Rigidbody>() is not null);
        Assert.Equal(hits ? 1 : 0, s.Pieces.Count);
        s.World.Physics.SyncTransforms();
        // Starting 5 above the form's origin, 6 units reach 1 below it, far enough to meet the
        // form on the way.
        Assert.True(s.World.Physics.Raycast(probe, -Vector3.UnitY, out var hit, 6f));
        Assert.Same(form, hit.GameObject);
        Assert.Empty(s.Errors);
    }
}
