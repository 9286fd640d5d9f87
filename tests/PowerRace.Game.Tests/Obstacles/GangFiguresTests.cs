/*
 * Builds a gang obstacle in a temporary world and checks colours on its single sliceable mesh,
 * before and after a cut. The expected colours come from the same CharacterPrefabs instance that
 * built the gang. The sliceable object is activated, cut by ObjectSlicer, and each half is then
 * searched for colours that belong at its height.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Slicing;

namespace PowerRace.Game.Tests.Obstacles;

/// <summary>A lasered gang falls apart as the figures it was, in their own colours, not as plain shapes.</summary>
public class GangFiguresTests
{
    [Fact]
    public void The_sliceable_form_wears_every_members_look_and_both_halves_of_a_cut_keep_the_colours()
    {
        using var folder = new TempFolder();
        using var world = new World(new WorldOptions { Seed = 1, DataFolder = folder.Path });
        var characters = new CharacterPrefabs();
        var place = world.CreateObject("Gang 1", new Vector3(0f, 0f, 10f));
        var gang = CuttableObstacles.Gang(place.Transform, characters, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), 9);
        var sliceable = gang.newPart!;
        // A set is enough: the test asks whether a colour occurs, not on how many vertices.
        var colours = sliceable.GetComponent<MeshFilter>()!.SharedMesh!.Colors.ToHashSet();

        for (var v = 0; v < 3; v++)
        {
            var look = characters.GangLook(v);
            // Each of the three looks must bring all five of its colours into the one mesh.
            Assert.Subset(colours, new HashSet<Vector4> { look.Skin, look.Hair, look.Top, look.Trousers, look.Shoes });
        }

        // A level cut through the chests, as the laser's horizontal sweep makes.
        sliceable.SetActive(true);
        var pieces = ObjectSlicer.Slice(sliceable, new Vector3(0f, 1.2f, 10f), Vector3.UnitY, CuttableObstacles.InsideMaterial());

        Assert.NotNull(pieces);
        // The first piece is the one below the plane, so it should hold trousers and shoes, and
        // the second skin and top.
        var (lower, upper) = (Colours(pieces![0]), Colours(pieces[1]));
        var first = characters.GangLook(0);
        Assert.Contains(first.Skin, upper);
        Assert.Contains(first.Top, upper);
        Assert.Contains(first.Trousers, lower);
        Assert.Contains(first.Shoes, lower);
    }

    private static HashSet<Vector4> Colours(GameObject piece) => [.. piece.GetComponent<MeshFilter>()!.SharedMesh!.Colors];
}
