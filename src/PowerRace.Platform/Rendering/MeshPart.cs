using System.Numerics;

namespace PowerRace.Platform.Rendering;

/// <summary>
/// One piece of a compound mesh for <see cref="MeshBuilder.Combine"/>: a mesh placed by a local matrix
/// (row-vector convention, like <see cref="Transform.LocalToWorldMatrix"/>), tinted, into a sub-mesh of the result.
/// </summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Placement, Vector4 Color, int SubMesh = 0)
{
    /// <summary>A piece moved by <paramref name="offset"/>.</summary>
    public static MeshPart At(Mesh mesh, Vector3 offset, Vector4 color, int subMesh = 0) =>
        new(mesh, Matrix4x4.CreateTranslation(offset), color, subMesh);

    /// <summary>A piece scaled, then rotated, then moved, as a transform places a child.</summary>
    public static MeshPart Placed(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Vector4 color, int subMesh = 0) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color, subMesh);
}
