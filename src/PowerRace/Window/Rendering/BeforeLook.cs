using System.Numerics;
using PowerRace.Desktop.Window.Batching;
using RlMesh = Raylib_cs.Mesh;

namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// An opaque sub-mesh uploaded without the triangles that face away from every eye in the region before it
/// (<see cref="AheadRegion.Before"/>), for the placement it was made at. A street block of an endless strip jumps
/// ahead along z as the camera passes it: the region moves with it, so the look holds for any later position
/// as long as the block is not turned or scaled.
/// </summary>
internal sealed class BeforeLook
{
    private readonly Matrix4x4 _shape;
    private readonly Vector3 _origin;
    private readonly AheadRegion _region;

    public BeforeLook(in Matrix4x4 world, AheadRegion region)
    {
        _shape = WithoutTranslation(world);
        _origin = world.Translation;
        _region = region;
    }

    public List<RlMesh> Chunks { get; } = new(1);

    /// <summary>Whether the look still fits a mesh placed by <paramref name="world"/>: turned and scaled just as it was.</summary>
    public bool Fits(in Matrix4x4 world) => WithoutTranslation(world) == _shape;

    /// <summary>Whether <paramref name="eye"/> lies in the region, carried along by how far the mesh has moved since.</summary>
    public bool Seen(in Matrix4x4 world, Vector3 eye) => _region.Contains(eye - (world.Translation - _origin));

    private static Matrix4x4 WithoutTranslation(Matrix4x4 m)
    {
        m.Translation = Vector3.Zero;
        return m;
    }
}
