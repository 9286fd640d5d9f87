using System.Numerics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Platform.Slicing;

/// <summary>
/// A corner just off the plane whose cut edges meet the plane within the tolerance of one another counts as
/// on the plane. Cut off, it would leave a piece finer than the weld: some of the cut points round it would
/// weld together, the side faces between them would not, and the piece would fold over itself, open on
/// both parts. Corners are matched by position, so a flat-shaded corner (one vertex per face) goes whole.
/// </summary>
internal static class NearCorners
{
    /// <summary>
    /// Moves such corners onto the plane (side 0) in <paramref name="side"/>, judged from the sides as they came
    /// in, so the order of the triangles does not matter; returns how many left each side. <paramref name="ends"/>
    /// and <paramref name="snapped"/> are scratch space, emptied first.
    /// </summary>
    public static (int FromPositive, int FromNegative) Snap(
        Mesh mesh, float[] distance, sbyte[] side, float tolerance, PooledList<(Vector3 Corner, Vector3 Cut)> ends, HashSet<Vector3> snapped)
    {
        var vertices = mesh.Vertices;
        ends.Clear();
        snapped.Clear();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                AddEnds(ends, vertices, distance, side, triangles[t], triangles[t + 1]);
                AddEnds(ends, vertices, distance, side, triangles[t + 1], triangles[t + 2]);
                AddEnds(ends, vertices, distance, side, triangles[t + 2], triangles[t]);
            }
        }

        var span = ends.AsSpan();
        span.Sort(static (p, q) => p.Corner.X != q.Corner.X ? p.Corner.X.CompareTo(q.Corner.X) :
            p.Corner.Y != q.Corner.Y ? p.Corner.Y.CompareTo(q.Corner.Y) : p.Corner.Z.CompareTo(q.Corner.Z));
        var tolerance2 = tolerance * tolerance;
        for (var from = 0; from < span.Length;)
        {
            var to = from + 1;
            while (to < span.Length && span[to].Corner == span[from].Corner)
            {
                to++;
            }

            if (Welds(span[from..to], tolerance2))
            {
                snapped.Add(span[from].Corner);
            }

            from = to;
        }

        if (snapped.Count == 0)
        {
            return (0, 0);
        }

        int fromPositive = 0, fromNegative = 0;
        for (var i = 0; i < vertices.Length; i++)
        {
            if (side[i] != 0 && snapped.Contains(vertices[i]))
            {
                if (side[i] > 0)
                {
                    fromPositive++;
                }
                else
                {
                    fromNegative++;
                }

                side[i] = 0;
            }
        }

        return (fromPositive, fromNegative);
    }

    /// <summary>Notes a crossing edge's cut point against both its ends, worked out as the slice works it out.</summary>
    private static void AddEnds(PooledList<(Vector3 Corner, Vector3 Cut)> ends, Vector3[] vertices, float[] distance, sbyte[] side, int i, int j)
    {
        if (side[i] * side[j] >= 0)
        {
            return;
        }

        var (a, b) = side[i] < 0 ? (i, j) : (j, i);
        var cut = Vector3.Lerp(vertices[a], vertices[b], distance[a] / (distance[a] - distance[b]));
        ends.Add((vertices[a], cut));
        ends.Add((vertices[b], cut));
    }

    /// <summary>Whether two of one corner's cut points would weld. The same edge reached from both its triangles gives the very same point, which is no weld.</summary>
    private static bool Welds(ReadOnlySpan<(Vector3 Corner, Vector3 Cut)> cuts, float tolerance2)
    {
        for (var i = 0; i < cuts.Length; i++)
        {
            for (var j = i + 1; j < cuts.Length; j++)
            {
                var d2 = Vector3.DistanceSquared(cuts[i].Cut, cuts[j].Cut);
                if (d2 > 0f && d2 <= tolerance2)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
