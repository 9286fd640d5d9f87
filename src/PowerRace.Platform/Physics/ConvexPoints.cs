using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

/// <summary>
/// Turns a cloud of mesh points into a convex shape Jitter can use safely: the hull of the points, kept to a
/// few hundred of them, or a thin box when the points are flat (or a line, or a point), since a hull without
/// volume can stall collision detection.
/// </summary>
internal static class ConvexPoints
{
    /// <summary>
    /// Above this many distinct points the hull is resampled; the support map walks every point, and the narrow phase
    /// calls it many times per contact, so a few dozen points keep a cut piece about as cheap as a box.
    /// </summary>
    public const int MaxHullPoints = 48;

    /// <summary>Thickness below this share of the largest extent counts as flat.</summary>
    private const float FlatRatio = 1e-3f;

    /// <summary>A flat set's box is this share of its largest extent thick (at least <see cref="MinThickness"/>).</summary>
    private const float ThinBoxRatio = 0.02f;

    private const float MinThickness = 1e-3f;

    public static RigidBodyShape Create(ReadOnlySpan<Vector3> points, out bool thinBox) => Create(points, Vector3.One, out thinBox);

    /// <summary>The shape of <paramref name="points"/>, each scaled by <paramref name="scale"/>.</summary>
    public static RigidBodyShape Create(ReadOnlySpan<Vector3> points, Vector3 scale, out bool thinBox)
    {
        if (points.IsEmpty)
        {
            throw new ArgumentException("A convex shape needs at least one point.", nameof(points));
        }

        var list = DistinctPoints.Shared.Gather(points, scale);
        if (list.Count == 0)
        {
            throw new ArgumentException("A convex shape needs at least one finite point.", nameof(points));
        }

        var basis = FitBasis(CollectionsMarshal.AsSpan(list), out var extent);
        var (min, max) = Project(CollectionsMarshal.AsSpan(list), basis);
        var thickness = max.Z - min.Z;
        if (list.Count >= 4 && thickness > MathF.Max(FlatRatio * extent, 1e-6f))
        {
            var hullPoints = list.Count > MaxHullPoints ? Reduce(list) : list;
            try
            {
                thinBox = false;
                return new PointCloudShape(CollectionsMarshal.AsSpan(hullPoints));
            }
            catch (InvalidOperationException)
            {
                // Jitter judged the volume degenerate after all: fall through to the box.
            }
        }

        thinBox = true;
        basis = TightInPlane(list, basis);
        (min, max) = Project(CollectionsMarshal.AsSpan(list), basis);
        return ThinBox(basis, min, max, extent);
    }

    /// <summary>The support points of a few dozen directions: all on the hull, spread over it.</summary>
    internal static List<JVector> Reduce(List<JVector> points)
    {
        // Support points in sampled directions lie on the hull; a coarser sampling if the finer one is still large.
        // Two subdivisions (42 directions) also keep the sampling itself cheap on a dense mesh, and the coarser
        // sampling's 12 directions are among them.
        var support = SupportCache.Shared.Reset(new VertexSupportMap(CollectionsMarshal.AsSpan(points)));
        var sampled = ShapeHelper.SampleHull(support, 2);
        return sampled.Count > MaxHullPoints ? ShapeHelper.SampleHull(support, 1) : sampled;
    }

    /// <summary>
    /// An orthonormal basis whose first axis runs along the longest spread of the points and whose third
    /// axis is the normal of their best plane, so a flat set has (almost) no extent along it.
    /// </summary>
    private static JMatrix FitBasis(ReadOnlySpan<JVector> points, out float extent)
    {
        var a = Farthest(points, points[0]);
        var b = Farthest(points, a);
        var e1 = b - a;
        extent = e1.Length();
        if (extent < 1e-7f)
        {
            extent = 0f;
            return JMatrix.Identity;
        }

        e1 *= 1f / extent;
        var bestDistance = 0f;
        var e2 = JVector.Zero;
        foreach (var p in points)
        {
            var d = p - a;
            var off = d - (JVector.Dot(d, e1) * e1);
            var len = off.LengthSquared();
            if (len > bestDistance)
            {
                bestDistance = len;
                e2 = off;
            }
        }

        if (MathF.Sqrt(bestDistance) < 1e-6f * MathF.Max(extent, 1f))
        {
            // A line: any perpendicular will do.
            e2 = JVector.Cross(e1, MathF.Abs(e1.X) < 0.9f ? JVector.UnitX : JVector.UnitY);
        }

        e2 = JVector.Normalize(e2);
        var e3 = JVector.Normalize(JVector.Cross(e1, e2));
        return JMatrix.FromColumns(e1, e2, e3);
    }

    /// <summary>
    /// Turns the basis about its normal to the in-plane axes that give the smallest box: the object's own axes
    /// (a quad made along x and z), the longest spread, or the direction of a mesh edge.
    /// </summary>
    private static JMatrix TightInPlane(List<JVector> points, in JMatrix basis)
    {
        var normal = basis.GetColumn(2);
        var best = basis;
        var bestArea = Area(CollectionsMarshal.AsSpan(points), basis);
        Try(JVector.UnitX);
        Try(JVector.UnitY);
        Try(JVector.UnitZ);
        var edges = Math.Min(points.Count - 1, 64);
        for (var i = 0; i < edges; i++)
        {
            Try(points[i + 1] - points[i]);
        }

        return best;

        void Try(JVector direction)
        {
            var inPlane = direction - (JVector.Dot(direction, normal) * normal);
            if (inPlane.LengthSquared() < 1e-10f)
            {
                return;
            }

            var e1 = JVector.Normalize(inPlane);
            var candidate = JMatrix.FromColumns(e1, JVector.Cross(normal, e1), normal);
            var area = Area(CollectionsMarshal.AsSpan(points), candidate);
            if (area < bestArea - 1e-6f)
            {
                bestArea = area;
                best = candidate;
            }
        }
    }

    private static float Area(ReadOnlySpan<JVector> points, in JMatrix basis)
    {
        var (min, max) = Project(points, basis);
        return (max.X - min.X) * (max.Y - min.Y);
    }

    private static JVector Farthest(ReadOnlySpan<JVector> points, JVector from)
    {
        var best = from;
        var bestDistance = -1f;
        foreach (var p in points)
        {
            var d = (p - from).LengthSquared();
            if (d > bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }

    /// <summary>The points' extent along each basis axis, as (min, max) in basis coordinates.</summary>
    private static (JVector Min, JVector Max) Project(ReadOnlySpan<JVector> points, in JMatrix basis)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var p in points)
        {
            var local = JVector.TransposedTransform(p, basis);
            min = JVector.Min(min, local);
            max = JVector.Max(max, local);
        }

        return (min, max);
    }

    private static PointCloudShape ThinBox(in JMatrix basis, JVector min, JVector max, float extent)
    {
        var thickness = MathF.Max(ThinBoxRatio * extent, MinThickness);
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        half = JVector.Max(half, new JVector(thickness * 0.5f));
        Span<JVector> corners = stackalloc JVector[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new JVector(
                centre.X + ((i & 1) == 0 ? -half.X : half.X),
                centre.Y + ((i & 2) == 0 ? -half.Y : half.Y),
                centre.Z + ((i & 4) == 0 ? -half.Z : half.Z));
            corners[i] = JVector.Transform(local, basis);
        }

        return new PointCloudShape(corners);
    }
}
