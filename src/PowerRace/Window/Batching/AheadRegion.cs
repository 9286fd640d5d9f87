using System.Numerics;
using PowerRace.Desktop.Window.Rendering;

namespace PowerRace.Desktop.Window.Batching;

/// <summary>
/// Where the race camera is while a patch of scenery lies well ahead of it: before the patch along z by more than
/// the low-detail distance plus the patch's radius (so the patch's far look is the one drawn from there), and
/// within <see cref="Reach"/> of it across and up. From anywhere in there the faces that turn
/// away (towards +z, or away from the track) are never seen, so a patch's look for this region leaves them out.
/// Back faces are culled anyway, but the software rasteriser shades their vertices first. The region is bounded
/// across and up, so the test is exact: a face is left out only if it faces away from every eye in the region.
/// </summary>
internal readonly struct AheadRegion
{
    public const float Reach = 30f;

    /// <summary>A face must turn away by at least this much (dot of its unit normal and the way to the eye, in metres) to be left out.</summary>
    private const float Margin = 0.05f;

    private readonly Vector3 _min;
    private readonly Vector3 _max;

    /// <summary>The region for a patch with bounds <paramref name="boundsMin"/>..<paramref name="boundsMax"/> and bounding sphere <paramref name="centre"/>, <paramref name="radius"/>.</summary>
    public AheadRegion(Vector3 boundsMin, Vector3 boundsMax, Vector3 centre, float radius)
    {
        // z has no lower bound: the region reaches back to wherever the camera starts. Its far end keeps the whole
        // sphere past the low-detail distance.
        _min = new Vector3(boundsMin.X - Reach, boundsMin.Y - Reach, float.NegativeInfinity);
        _max = new Vector3(boundsMax.X + Reach, boundsMax.Y + Reach, centre.Z - radius - DetailLevel.LowDetailFrom);
    }

    private AheadRegion(Vector3 min, Vector3 max)
    {
        _min = min;
        _max = max;
    }

    /// <summary>How far across the track from the eye a patch is baked for the region <see cref="Before"/> gives.</summary>
    public const float AcrossReach = 6f;

    /// <summary>How far up and down from the eye the region <see cref="Before"/> gives reaches.</summary>
    public const float UpReach = 3f;

    /// <summary>
    /// The eyes within <see cref="AcrossReach"/> across and <see cref="UpReach"/> up or down of <paramref name="eye"/>
    /// and not past <paramref name="nearZ"/> along z: where the race camera is while it nears a patch whose near side
    /// is there, seen as the camera was when the patch was baked. Bounded so tightly, the far sides, the tops above
    /// and the bottoms below of the things in the patch drop out as well as their backs.
    /// </summary>
    public static AheadRegion Before(Vector3 eye, float nearZ) =>
        new(new Vector3(eye.X - AcrossReach, eye.Y - UpReach, float.NegativeInfinity), new Vector3(eye.X + AcrossReach, eye.Y + UpReach, nearZ));

    public bool Contains(Vector3 eye) =>
        eye.X >= _min.X && eye.X <= _max.X && eye.Y >= _min.Y && eye.Y <= _max.Y && eye.Z <= _max.Z;

    /// <summary>
    /// Whether the triangle <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> (world space, front
    /// face wound so that (b − a) × (c − a) points out) faces away from every eye in the region.
    /// </summary>
    public bool HidesTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var cross = Vector3.Cross(b - a, c - a);
        var length = cross.Length();
        if (length <= 0f || float.IsNaN(length))
        {
            return false;
        }

        var n = cross / length;

        // Towards −z the region has no end, so a face turned that way is seen from far enough back.
        if (n.Z < 0f)
        {
            return false;
        }

        // The eye in the region nearest to the face's front: the corner the normal points to.
        var eye = new Vector3(n.X >= 0f ? _max.X : _min.X, n.Y >= 0f ? _max.Y : _min.Y, _max.Z);
        return Vector3.Dot(n, eye - a) < -Margin;
    }
}
