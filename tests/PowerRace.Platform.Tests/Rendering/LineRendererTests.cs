/*
 * Checks how a line stores its points and turns them into world positions. One test reads the same
 * point back raw and in world space, with the line under a moved and turned parent; the other
 * resizes the point list and tries values outside the allowed range.
 */
using System.Numerics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.RenderingData;

public class LineRendererTests
{
    [Theory]
    [InlineData(false, 3f, 2f, 3f)] // 2 forward of an object at (1, 2, 3) turned to face +x
    [InlineData(true, 0f, 0f, 2f)]
    public void Points_are_in_the_lines_own_space_unless_it_uses_world_space(bool worldSpace, float x, float y, float z)
    {
        using var t = new TestWorld();
        var holder = t.Create("laser");
        holder.Transform.Position = new Vector3(1, 2, 3);
        holder.Transform.EulerAngles = new Vector3(0, 90, 0);
        var line = t.Create("beam", holder).AddComponent<LineRenderer>();
        line.UseWorldSpace = worldSpace;

        // In local space the yaw of 90 degrees turns (0, 0, 2) into (2, 0, 0), and the parent's
        // position makes it (3, 2, 3). In world space the parent has no effect.
        line.SetPosition(1, new Vector3(0, 0, 2));

        Assert.Equal(new Vector3(0, 0, 2), line.GetPosition(1));
        var world = line.GetWorldPosition(1);
        Assert.Equal(x, world.X, 4);
        Assert.Equal(y, world.Y, 4);
        Assert.Equal(z, world.Z, 4);
    }

    [Fact]
    public void The_point_count_grows_and_shrinks_keeping_points_and_out_of_range_points_are_refused()
    {
        using var t = new TestWorld();
        var line = t.Create().AddComponent<LineRenderer>();
        Assert.Equal(2, line.PositionCount);
        line.SetPosition(1, new Vector3(0.1f, 0, 5));

        line.PositionCount = 4;
        line.SetPosition(3, Vector3.One);

        // Index 2 was never set, so it shows that points added by growing start at zero.
        Assert.Equal([Vector3.Zero, new Vector3(0.1f, 0, 5), Vector3.Zero, Vector3.One], Enumerable.Range(0, 4).Select(line.GetPosition));
        line.PositionCount = 2;
        Assert.Equal(new Vector3(0.1f, 0, 5), line.GetPosition(1));
        // With two points left, 2 is the first index past the end, although it was valid before
        // the shrink.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.StartWidth = -1f);
    }
}
