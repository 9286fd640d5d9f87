using System.Numerics;
using PowerRace.Desktop.Window.Batching;
using PowerRace.Desktop.Window.Rendering;

namespace PowerRace.Desktop.Tests.Window;

/// <summary>A single mesh's look from before holds while the mesh only moves, and goes with it.</summary>
public class BeforeLookTests
{
    private static readonly Matrix4x4 Placed = Matrix4x4.CreateScale(1f, 2f, 1f) * Matrix4x4.CreateTranslation(9f, 0f, 40f);

    [Fact]
    public void The_region_moves_with_the_mesh_and_a_turned_or_scaled_mesh_no_longer_fits()
    {
        var look = new BeforeLook(Placed, AheadRegion.Before(new Vector3(0f, 5f, 10f), nearZ: 38f));
        var jumped = Placed * Matrix4x4.CreateTranslation(0f, 0f, 120f);

        Assert.True(look.Fits(jumped));
        Assert.True(look.Seen(Placed, new Vector3(1f, 5f, 37f)));
        Assert.False(look.Seen(Placed, new Vector3(1f, 5f, 39f)));

        // Moved 120 ahead, the camera may be 120 further on before it, and is past its near side 120 later.
        Assert.True(look.Seen(jumped, new Vector3(1f, 5f, 157f)));
        Assert.False(look.Seen(jumped, new Vector3(1f, 5f, 159f)));
        Assert.False(look.Seen(jumped, new Vector3(1f + AheadRegion.AcrossReach, 5f, 100f)));

        Assert.False(look.Fits(Matrix4x4.CreateRotationY(0.01f) * Placed));
        Assert.False(look.Fits(Matrix4x4.CreateScale(1.01f) * Placed));
    }
}
