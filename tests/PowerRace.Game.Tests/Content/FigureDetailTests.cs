/*
 * Builds single body parts with CharacterMeshes.Build and checks the reduced meshes each one
 * carries: LowDetail, which may be null, and FarForm, which the tests require of every part. Two
 * theories run over the kind and part pairs from Parts, and the facts after them pin exact colours
 * for the head and torso. The remaining tests check that HiddenFaces trims faces without moving
 * the outline, that trimming reaches both reduced meshes, and that Clone drops them. All vertex
 * colours come from the one shared Look, so a colour found in a mesh tells which box it belongs
 * to.
 */
using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Content.Scenes;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Content;

/// <summary>A figure part's low-detail stand-in for far away: its own big boxes exactly where they were, without the small trims.</summary>
public sealed class FigureDetailTests
{
    /// <summary>
    /// Compared by exact float equality with the head's vertex colours, so it must hold the same
    /// numbers the head's eyes are built with.
    /// </summary>
    private static readonly Vector4 EyeColor = new(0.08f, 0.08f, 0.1f, 1f);

    /// <summary>
    /// The seven colours all differ from each other and from EyeColor, which lets a test recognise
    /// a box by colour alone. The theories replace only Kind.
    /// </summary>
    private static readonly CharacterLook Look = new(
        FigureKind.Gang,
        Skin: new Vector4(0.9f, 0.7f, 0.6f, 1f),
        Hair: new Vector4(0.2f, 0.1f, 0.05f, 1f),
        Top: new Vector4(0.3f, 0.3f, 0.8f, 1f),
        Accent: new Vector4(0.8f, 0.2f, 0.2f, 1f),
        Trim: new Vector4(0.6f, 0.6f, 0.6f, 1f),
        Trousers: new Vector4(0.2f, 0.2f, 0.3f, 1f),
        Shoes: new Vector4(0.1f, 0.1f, 0.1f, 1f));

    /// <summary>
    /// Pairs three named kinds with every HumanoidPart. A new part is covered by itself through
    /// Enum.GetValues, but a new kind must be added to the array. Kinds travel as names and are
    /// parsed back in the tests.
    /// </summary>
    public static TheoryData<string, HumanoidPart> Parts()
    {
        var data = new TheoryData<string, HumanoidPart>();
        foreach (var kind in new[] { nameof(FigureKind.Gang), nameof(FigureKind.Soldier), nameof(FigureKind.Boss) })
        {
            foreach (var part in Enum.GetValues<HumanoidPart>())
            {
                data.Add(kind, part);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_stand_in_keeps_only_boxes_of_its_part_in_place_and_has_fewer_vertices(string kind, HumanoidPart part)
    {
        var mesh = CharacterMeshes.Build(Look with { Kind = Enum.Parse<FigureKind>(kind) }, part, new Vector3(0.4f, 0.5f, 0.3f), new Vector3(0f, 0.1f, 0f));

        if (mesh.LowDetail is not { } low)
        {
            return;
        }

        // InRange includes both ends, so the limits mean at least one vertex and strictly fewer
        // than the full mesh.
        Assert.InRange(low.Vertices.Length, 1, mesh.Vertices.Length - 1);
        Assert.True(low.TriangleIndexCount > 0);
        Assert.Equal(mesh.SubMeshCount, low.SubMeshCount);
        var corners = mesh.Vertices.Zip(mesh.Colors).ToHashSet();
        Assert.All(low.Vertices.Zip(low.Colors), v => Assert.Contains(v, corners));
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_far_form_is_the_parts_biggest_box_alone_in_its_colour_inside_the_part(string kind, HumanoidPart part)
    {
        var mesh = CharacterMeshes.Build(Look with { Kind = Enum.Parse<FigureKind>(kind) }, part, new Vector3(0.4f, 0.5f, 0.3f), new Vector3(0f, 0.1f, 0f));

        // IsType also fails on null, so unlike LowDetail a far form is demanded for every kind and
        // part.
        var form = Assert.IsType<Mesh>(mesh.FarForm);
        Assert.Equal(mesh.SubMeshCount, form.SubMeshCount);
        Assert.Equal(MeshBuilder.Box(1f).TriangleIndexCount, form.TriangleIndexCount);
        Assert.Single(form.Colors.Distinct());
        Assert.Contains(form.Colors[0], mesh.Colors);
        var slack = new Vector3(1e-5f);
        // Min returns the part's own minimum only if the form's, moved inwards by the slack, isn't
        // below it on any axis. With a part minimum of -0.2, a form at -0.200005 passes and one at
        // -0.2001 fails.
        Assert.True(Vector3.Min(form.Bounds.Min + slack, mesh.Bounds.Min) == mesh.Bounds.Min && Vector3.Max(form.Bounds.Max - slack, mesh.Bounds.Max) == mesh.Bounds.Max, $"the far form {form.Bounds} reaches out of its part {mesh.Bounds}");
    }

    [Fact]
    public void A_far_torso_is_its_top_and_a_far_head_its_skin()
    {
        var torso = CharacterMeshes.Build(Look, HumanoidPart.Torso, new Vector3(0.4f, 0.5f, 0.3f), Vector3.Zero);
        var head = CharacterMeshes.Build(Look, HumanoidPart.Head, new Vector3(0.3f, 0.32f, 0.3f), Vector3.Zero);

        Assert.All(torso.FarForm!.Colors, c => Assert.Equal(Look.Top, c));
        Assert.All(head.FarForm!.Colors, c => Assert.Equal(Look.Skin, c));
    }

    [Fact]
    public void A_far_head_loses_its_eyes_but_keeps_its_skin_and_hair()
    {
        var head = CharacterMeshes.Build(Look, HumanoidPart.Head, new Vector3(0.3f, 0.32f, 0.3f), Vector3.Zero);

        var low = Assert.IsType<Mesh>(head.LowDetail);
        Assert.Contains(EyeColor, head.Colors);
        Assert.DoesNotContain(EyeColor, low.Colors);
        Assert.Contains(Look.Skin, low.Colors);
        Assert.Contains(Look.Hair, low.Colors);
    }

    [Fact]
    public void Trimming_a_mesh_trims_its_stand_in_by_the_same_rule()
    {
        var head = CharacterMeshes.Build(Look, HumanoidPart.Head, new Vector3(0.3f, 0.32f, 0.3f), Vector3.Zero);

        // A box face pointing straight back has normal Z -1 and goes; side faces with 0 and the
        // front with 1 stay.
        var trimmed = HiddenFaces.Trim(head, static (normal, _, _) => normal.Z > -0.7f, "trimmed head");

        var low = Assert.IsType<Mesh>(trimmed.LowDetail);
        Assert.InRange(low.Vertices.Length, 1, head.LowDetail!.Vertices.Length - 1);
        Assert.All(low.Normals, n => Assert.True(n.Z > -0.7f, $"a back face {n} was kept"));
        var form = Assert.IsType<Mesh>(trimmed.FarForm);
        Assert.InRange(form.Vertices.Length, 1, head.FarForm!.Vertices.Length - 1);
        Assert.All(form.Normals, n => Assert.True(n.Z > -0.7f, $"a back face {n} was kept"));
    }

    [Fact]
    public void A_copy_of_a_mesh_has_no_stand_in_since_the_copy_may_change()
    {
        var head = CharacterMeshes.Build(Look, HumanoidPart.Head, new Vector3(0.3f, 0.32f, 0.3f), Vector3.Zero);

        Assert.NotNull(head.LowDetail);
        Assert.NotNull(head.FarForm);
        Assert.Null(head.Clone().LowDetail);
        Assert.Null(head.Clone().FarForm);
    }

    [Fact]
    public void A_face_wholly_inside_another_box_is_dropped_and_one_reaching_out_of_it_kept()
    {
        // A unit box with a small box sunk halfway into its top: the small box's bottom is inside, its sides reach out.
        var big = (Centre: Vector3.Zero, Size: Vector3.One);
        // Spans Y 0.3 to 0.7 while the big box ends at 0.5, so its bottom is enclosed and its
        // sides cross the surface.
        var small = (Centre: new Vector3(0f, 0.5f, 0f), Size: new Vector3(0.4f));
        var cube = MeshBuilder.Box(1f);
        var mesh = MeshBuilder.Combine(
            [MeshPart.Placed(cube, big.Centre, Quaternion.Identity, big.Size, Vector4.One), MeshPart.Placed(cube, small.Centre, Quaternion.Identity, small.Size, Vector4.One)],
            "two boxes");

        // The boxes are the same tuples that placed the parts; if the two drifted apart, faces
        // would be judged against the wrong volumes.
        var trimmed = HiddenFaces.TrimEnclosed(mesh, [big, small], "two boxes");

        // Of the 12 faces only the small box's bottom goes; the big box's top is only partly covered and stays.
        Assert.Equal(mesh.TriangleIndexCount - 6, trimmed.TriangleIndexCount);
        // Each face has vertices of its own (flat shading), so the face's go with it.
        Assert.Equal(mesh.Vertices.Length - (mesh.Vertices.Length / 12), trimmed.Vertices.Length);
        // The big box's bottom also points down but lies at Y -0.5, so only the small one's at 0.3
        // can match.
        Assert.DoesNotContain(trimmed.Vertices.Zip(trimmed.Normals), v => v.Second.Y < -0.9f && MathF.Abs(v.First.Y - 0.3f) < 1e-4f);
        Assert.Equal(mesh.Bounds.Min, trimmed.Bounds.Min);
        Assert.Equal(mesh.Bounds.Max, trimmed.Bounds.Max);
    }

    [Fact]
    public void A_figure_only_looked_at_loses_its_hidden_faces_and_keeps_its_outline()
    {
        var size = new Vector3(0.3f, 0.32f, 0.3f);
        var fighter = CharacterMeshes.Build(Look, HumanoidPart.Head, size, Vector3.Zero);
        var spectator = CharacterMeshes.Build(Look, HumanoidPart.Head, size, Vector3.Zero, onlyLookedAt: true);

        Assert.InRange(spectator.Vertices.Length, 1, fighter.Vertices.Length - 1);
        Assert.Equal(fighter.Bounds.Min, spectator.Bounds.Min);
        Assert.Equal(fighter.Bounds.Max, spectator.Bounds.Max);
        Assert.NotNull(spectator.LowDetail);
    }
}
