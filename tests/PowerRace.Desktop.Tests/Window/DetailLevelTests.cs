using System.Numerics;
using PowerRace.Desktop.Window.Rendering;
using PowerRace.Platform.Rendering;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>Which look of a mesh the window draws: its own up close, its stand-in once all of it is far enough away.</summary>
public class DetailLevelTests
{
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
        split.LowDetail.SetSubMeshes([[0, 1, 2], [3, 4, 5]]);

        Assert.Same(own, DetailLevel.Pick(own, far: false));
        Assert.Same(own.LowDetail, DetailLevel.Pick(own, far: true));
        Assert.Same(split, DetailLevel.Pick(split, far: true));
        var plain = MeshBuilder.Box(1f);
        Assert.Same(plain, DetailLevel.Pick(plain, far: true));
    }
}
