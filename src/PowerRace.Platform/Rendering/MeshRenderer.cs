using System.Numerics;

namespace PowerRace.Platform.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The drawn mesh, from the filter on this object; null without one.</summary>
    public Mesh? Mesh => GetComponent<MeshFilter>()?.DrawMesh;

    /// <summary>The world-space box around the drawn mesh (empty at the object's position when there is none).</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null || mesh.Vertices.Length == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var local = mesh.Bounds;
            var matrix = Transform.LocalToWorldMatrix;
            var first = true;
            var result = default(Bounds);
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3(
                    (i & 1) == 0 ? local.Min.X : local.Max.X,
                    (i & 2) == 0 ? local.Min.Y : local.Max.Y,
                    (i & 4) == 0 ? local.Min.Z : local.Max.Z);
                var p = Vector3.Transform(corner, matrix);
                result = first ? new Bounds(p, Vector3.Zero) : result.Encapsulate(p);
                first = false;
            }

            return result;
        }
    }
}
