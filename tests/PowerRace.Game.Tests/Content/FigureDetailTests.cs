using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Content.Scenes;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Content;

/// <summary>A figure part's low-detail stand-in for far away: its own big boxes exactly where they were, without the small trims.</summary>
public sealed class FigureDetailTests
{
    private static readonly Vector4 EyeColor = new(0.08f, 0.08f, 0.1f, 1f);

    private static readonly CharacterLook Look = new(
        FigureKind.Gang,
        Skin: new Vector4(0.9f, 0.7f, 0.6f, 1f),
        Hair: new Vector4(0.2f, 0.1f, 0.05f, 1f),
        Top: new Vector4(0.3f, 0.3f, 0.8f, 1f),
        Accent: new Vector4(0.8f, 0.2f, 0.2f, 1f),
        Trim: new Vector4(0.6f, 0.6f, 0.6f, 1f),
        Trousers: new Vector4(0.2f, 0.2f, 0.3f, 1f),
        Shoes: new Vector4(0.1f, 0.1f, 0.1f, 1f));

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

        Assert.InRange(low.Vertices.Length, 1, mesh.Vertices.Length - 1);
        Assert.True(low.TriangleIndexCount > 0);
        Assert.Equal(mesh.SubMeshCount, low.SubMeshCount);
        var corners = mesh.Vertices.Zip(mesh.Colors).ToHashSet();
        Assert.All(low.Vertices.Zip(low.Colors), v => Assert.Contains(v, corners));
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

        var trimmed = HiddenFaces.Trim(head, static (normal, _, _) => normal.Z > -0.7f, "trimmed head");

        var low = Assert.IsType<Mesh>(trimmed.LowDetail);
        Assert.InRange(low.Vertices.Length, 1, head.LowDetail!.Vertices.Length - 1);
        Assert.All(low.Normals, n => Assert.True(n.Z > -0.7f, $"a back face {n} was kept"));
    }

    [Fact]
    public void A_copy_of_a_mesh_has_no_stand_in_since_the_copy_may_change()
    {
        var head = CharacterMeshes.Build(Look, HumanoidPart.Head, new Vector3(0.3f, 0.32f, 0.3f), Vector3.Zero);

        Assert.NotNull(head.LowDetail);
        Assert.Null(head.Clone().LowDetail);
    }
}
