/*
 * Checks how DetailLevel chooses between a mesh, its LowDetail and its FarForm. The distance tests
 * place a sphere or box relative to an eye and ask IsFar or IsFarthest, the Pick tests hand over
 * those answers directly, and the PickFor test runs both steps together. Results are compared by
 * reference, so an equal-looking mesh would not pass.
 */
using System.Numerics;
using PowerRace.Desktop.Window.Rendering;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>Which look of a mesh the window draws: its own up close, its stand-in once all of it is far enough away.</summary>
public class DetailLevelTests
{
    /// <summary>
    /// What counts is distance minus radius: 0.6 past with radius 0.5 leaves 0.1 to spare, while 5
    /// past with radius 6 still reaches 1 inside the limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, false)]
    [InlineData(DetailLevel.LowDetailFrom, 0.5f, false)]
    [InlineData(DetailLevel.LowDetailFrom + 0.6f, 0.5f, true)]
    [InlineData(DetailLevel.LowDetailFrom + 5f, 6f, false)]
    public void Only_a_sphere_wholly_past_the_low_detail_distance_is_far(float distance, float radius, bool far)
    {
        var eye = new Vector3(1f, 2f, 3f);
        var direction = Vector3.Normalize(new Vector3(0.3f, 0.1f, 1f));

        Assert.Equal(far, DetailLevel.IsFar(eye, eye + (direction * distance), radius));
    }

    [Fact]
    public void The_stand_in_is_drawn_only_when_far_and_shaped_like_the_mesh()
    {
        var own = MeshBuilder.Box(1f);
        own.LowDetail = MeshBuilder.Box(0.5f);
        var split = MeshBuilder.Box(1f);
        split.LowDetail = MeshBuilder.Box(0.5f);
        // Two submeshes no longer match the mesh's own layout, so Pick has to return the mesh
        // itself even when far.
        split.LowDetail.SetSubMeshes([[0, 1, 2], [3, 4, 5]]);

        Assert.Same(own, DetailLevel.Pick(own, far: false));
        Assert.Same(own.LowDetail, DetailLevel.Pick(own, far: true));
        Assert.Same(split, DetailLevel.Pick(split, far: true));
        var plain = MeshBuilder.Box(1f);
        Assert.Same(plain, DetailLevel.Pick(plain, far: true));
    }

    /// <summary>
    /// Names the expected mesh, since attribute arguments must be constants and cannot hold a mesh.
    /// </summary>
    public enum Look
    {
        Own,
        StandIn,
        FarForm,
    }

    [Theory]
    [InlineData(5f, 0.5f, Look.Own)]
    [InlineData(DetailLevel.FarFormFrom - 1f, 0.5f, Look.StandIn)]
    [InlineData(DetailLevel.FarFormFrom + 0.4f, 0.5f, Look.StandIn)]
    [InlineData(DetailLevel.FarFormFrom + 0.6f, 0.5f, Look.FarForm)]
    [InlineData(DetailLevel.FarFormFrom + 30f, 0.5f, Look.FarForm)]
    public void A_figure_wholly_past_the_far_form_distance_draws_its_far_form_and_a_nearer_one_does_not(float distance, float radius, Look expected)
    {
        var eye = new Vector3(1f, 2f, 3f);
        var centre = eye + (Vector3.Normalize(new Vector3(-0.4f, 0.05f, 1f)) * distance);
        var mesh = MeshBuilder.Box(1f);
        mesh.LowDetail = MeshBuilder.Box(0.8f);
        mesh.FarForm = MeshBuilder.Box(0.6f);

        var drawn = DetailLevel.PickFor(mesh, eye, centre, radius);

        Assert.Same(expected switch { Look.Own => mesh, Look.StandIn => mesh.LowDetail, _ => mesh.FarForm }, drawn);
        Assert.Equal(expected == Look.FarForm, DetailLevel.IsFarthest(eye, centre, radius));
    }

    [Fact]
    public void Past_the_far_form_distance_a_mesh_without_one_draws_its_stand_in_and_a_mismatched_form_is_passed_over()
    {
        var lowOnly = MeshBuilder.Box(1f);
        lowOnly.LowDetail = MeshBuilder.Box(0.5f);
        var split = MeshBuilder.Box(1f);
        split.LowDetail = MeshBuilder.Box(0.5f);
        split.FarForm = MeshBuilder.Box(0.4f);
        split.FarForm.SetSubMeshes([[0, 1, 2], [3, 4, 5]]);
        var formOnly = MeshBuilder.Box(1f);
        // With no LowDetail set, the far form is used only when farthest is true; merely being far
        // gives the mesh itself.
        formOnly.FarForm = MeshBuilder.Box(0.4f);

        Assert.Same(lowOnly.LowDetail, DetailLevel.Pick(lowOnly, far: true, farthest: true));
        Assert.Same(split.LowDetail, DetailLevel.Pick(split, far: true, farthest: true));
        Assert.Same(formOnly.FarForm, DetailLevel.Pick(formOnly, far: true, farthest: true));
        Assert.Same(formOnly, DetailLevel.Pick(formOnly, far: true, farthest: false));
    }

    [Theory]
    [InlineData(DetailLevel.FarFormFrom + 0.5f, true)]
    [InlineData(DetailLevel.FarFormFrom - 0.5f, false)]
    public void A_long_patch_is_past_the_far_form_distance_by_its_nearest_point_though_its_sphere_reaches_nearer(float nearestZ, bool farthest)
    {
        // A patch 60 m long across the view: its sphere's radius of about 30 m would put its edge 30 m nearer than any of it.
        var eye = Vector3.Zero;
        // The box straddles x = 0 and starts at y = 0, so its nearest point to the eye is (0, 0,
        // nearestZ) and nearestZ is the exact distance.
        var min = new Vector3(-30f, 0f, nearestZ);
        var max = new Vector3(30f, 4f, nearestZ + 6f);
        var centre = (min + max) / 2f;

        Assert.Equal(farthest, DetailLevel.IsFarthest(eye, min, max));
        Assert.False(DetailLevel.IsFarthest(eye, centre, (max - min).Length() / 2f));
    }
}
