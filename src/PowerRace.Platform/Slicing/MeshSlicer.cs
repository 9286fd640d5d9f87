using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.Slicing;

/// <summary>
/// Cuts a mesh in two along a plane given in the mesh's own space. Triangles that cross the plane are divided
/// between the parts, their vertex data blended along the cut edges, and each part's cut is closed by cap
/// faces in their own sub-mesh, facing out of that part. The source mesh is left as it was.
/// </summary>
/// <remarks>
/// Vertices within a small tolerance of the plane count as on it, and the cut points are welded within the
/// same tolerance and chained into loops, so float noise near the plane leaves no cracks. Caps fill concave
/// outlines, several separate outlines and outlines with holes (ear clipping, holes bridged into the
/// outline they sit in) and keep every point of the rim, collinear ones too. A mesh whose surface is not
/// closed gets caps only for the loops that close.
/// </remarks>
public static class MeshSlicer
{
    /// <summary>
    /// Slices <paramref name="mesh"/> by the plane through <paramref name="planePoint"/> with normal
    /// <paramref name="planeNormal"/> (any length but zero). <paramref name="positive"/> is the part on the side
    /// the normal points to, its cap facing against the normal; <paramref name="negative"/> the other part, its
    /// cap facing along the normal. Returns false, with both parts null, when the plane leaves the whole mesh
    /// on one side (touching it at a point, an edge or a face included).
    /// </summary>
    public static bool Slice(
        Mesh mesh,
        Vector3 planePoint,
        Vector3 planeNormal,
        [NotNullWhen(true)] out Mesh? positive,
        [NotNullWhen(true)] out Mesh? negative,
        SliceOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        options ??= SliceOptions.Default;
        if (!IsFinite(planePoint))
        {
            throw new ArgumentException("The plane point must be finite.", nameof(planePoint));
        }

        var length = planeNormal.Length();
        if (!IsFinite(planeNormal) || !(length > 1e-12f) || float.IsInfinity(length))
        {
            throw new ArgumentException("The plane normal must be a finite direction, not zero.", nameof(planeNormal));
        }

        if (options.CapSubMesh is < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.CapSubMesh, "The cap sub-mesh index cannot be negative.");
        }

        if (!(options.RelativeTolerance > 0f && options.RelativeTolerance < 0.1f))
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.RelativeTolerance, "The relative tolerance lies between 0 and 0.1.");
        }

        positive = null;
        negative = null;
        if (mesh.Vertices.Length == 0 || mesh.TriangleIndexCount == 0)
        {
            return false;
        }

        var run = SliceRun.Rent();
        try
        {
            run.Begin(mesh, planePoint, planeNormal / length, options.RelativeTolerance, options.CapSubMesh ?? mesh.SubMeshCount);
            return run.Run(out positive, out negative);
        }
        finally
        {
            SliceRun.Return(run);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
