using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.Slicing;

/// <summary>
/// Slices a scene object with a mesh along a world plane. The object keeps the part on the side opposite the
/// normal; a new object holds the part on the side the normal points to. Both draw the object's materials with
/// the cap material for the cut faces.
/// </summary>
public static class ObjectSlicer
{
    /// <summary>
    /// Slices <paramref name="target"/> (which needs a <see cref="MeshFilter"/> with a mesh and a
    /// <see cref="MeshRenderer"/>) by the plane through <paramref name="worldPoint"/> with normal
    /// <paramref name="worldNormal"/>. The plane is carried into the object's space with the point through its
    /// full transform and the normal through its rotation alone. Returns the pair: element 0 the object itself,
    /// holding the part opposite the normal, element 1 the new object, holding the part the normal points to,
    /// at the object's world position and rotation, under its parent, with its local scale, with only a mesh
    /// filter and a renderer, on layer 0 with the default tag. Returns null, changing nothing, when the plane
    /// misses the mesh, and also (with an error logged) when the object has no mesh to slice.
    /// </summary>
    /// <remarks>
    /// The normal is turned into the object's space but not scaled, so under an uneven scale the cut leans
    /// away from the world plane (it still runs through the world point): exact for a uniform scale or a normal
    /// along one of the object's axes. A mirroring scale mirrors the plane with the object, so the sides may swap.
    /// </remarks>
    public static GameObject[]? Slice(GameObject target, Vector3 worldPoint, Vector3 worldNormal, Material capMaterial)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(capMaterial);
        var filter = target.GetComponent<MeshFilter>();
        var renderer = target.GetComponent<MeshRenderer>();
        var mesh = filter?.DrawMesh;
        if (filter is null || renderer is null || mesh is null)
        {
            target.World.Debug.LogError($"'{target.Name}' cannot be sliced: it needs a mesh filter with a mesh and a mesh renderer.", target);
            return null;
        }

        var transform = target.Transform;
        var localPoint = transform.InverseTransformPoint(worldPoint);
        var localNormal = transform.InverseTransformDirection(worldNormal);

        // The cap material closes the list, unless it already does (a piece cut again).
        var count = renderer.MaterialCount;
        var last = count > 0 ? renderer.GetDrawMaterial(count - 1) : null;
        var capIsLast = last is not null && string.Equals(last.Name, capMaterial.Name, StringComparison.Ordinal);
        var capSlot = capIsLast ? count - 1 : Math.Max(count, mesh.SubMeshCount);
        if (!MeshSlicer.Slice(mesh, localPoint, localNormal, out var positive, out var negative, new SliceOptions { CapSubMesh = capSlot }))
        {
            return null;
        }

        // What the object draws with now, its own tinted copies included, so neither piece changes its look.
        var materials = new Material?[capIsLast ? count : capSlot + 1];
        for (var i = 0; i < count; i++)
        {
            materials[i] = renderer.GetDrawMaterial(i);
        }

        if (!capIsLast)
        {
            materials[capSlot] = capMaterial;
        }

        filter.SharedMesh = negative;
        renderer.SharedMaterials = materials;

        var piece = target.World.CreateObject($"{target.Name} (cut)", transform.Parent);
        piece.Transform.LocalScale = transform.LocalScale;
        piece.Transform.SetPositionAndRotation(transform.Position, transform.Rotation);
        piece.AddComponent<MeshFilter>().SharedMesh = positive;
        var pieceRenderer = piece.AddComponent<MeshRenderer>();
        pieceRenderer.SharedMaterials = materials;
        pieceRenderer.CastShadows = renderer.CastShadows;
        return [target, piece];
    }
}
