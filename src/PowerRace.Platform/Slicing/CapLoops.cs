using System.Buffers;

namespace PowerRace.Platform.Slicing;

/// <summary>
/// Chains the rim edges of a cut into closed loops of welded point ids. A loop that touches itself at a point
/// is split there into simple loops; chains that do not close (a mesh with holes in its surface) are left out.
/// </summary>
internal static class CapLoops
{
    /// <summary>
    /// Appends each loop's points to <paramref name="points"/> and its start to <paramref name="starts"/> (with a final
    /// end marker). <paramref name="path"/> is scratch space for the walk.
    /// </summary>
    public static void Build(HashSet<long> rim, int pointCount, PooledList<int> points, PooledList<int> starts, PooledList<int> path)
    {
        points.Clear();
        starts.Clear();
        starts.Add(0);
        if (rim.Count < 3)
        {
            return;
        }

        var pool = ArrayPool<int>.Shared;
        var rowStart = pool.Rent(pointCount + 1);
        var cursor = pool.Rent(pointCount);
        var neighbours = pool.Rent(rim.Count * 2);
        var edgeOf = pool.Rent(rim.Count * 2);
        var used = pool.Rent(rim.Count);
        var onPath = pool.Rent(pointCount);
        path.Clear();
        try
        {
            // Adjacency in compressed rows: the neighbours of p sit in rowStart[p] .. rowStart[p + 1].
            cursor.AsSpan(0, pointCount).Clear();
            foreach (var key in rim)
            {
                cursor[(int)(key >> 32)]++;
                cursor[(int)(key & 0xffffffff)]++;
            }

            var sum = 0;
            for (var p = 0; p < pointCount; p++)
            {
                rowStart[p] = sum;
                sum += cursor[p];
                cursor[p] = rowStart[p];
            }

            rowStart[pointCount] = sum;
            var e = 0;
            foreach (var key in rim)
            {
                var a = (int)(key >> 32);
                var b = (int)(key & 0xffffffff);
                Link(a, b, e);
                Link(b, a, e);
                e++;
            }

            used.AsSpan(0, rim.Count).Clear();
            onPath.AsSpan(0, pointCount).Fill(-1);

            for (var start = 0; start < pointCount; start++)
            {
                while (NextEdge(start, out _) >= 0)
                {
                    Trace(start);
                }
            }
        }
        finally
        {
            pool.Return(rowStart);
            pool.Return(cursor);
            pool.Return(neighbours);
            pool.Return(edgeOf);
            pool.Return(used);
            pool.Return(onPath);
        }

        void Link(int from, int to, int edge)
        {
            var slot = cursor[from]++;
            neighbours[slot] = to;
            edgeOf[slot] = edge;
        }

        int NextEdge(int p, out int to)
        {
            for (var s = rowStart[p]; s < rowStart[p + 1]; s++)
            {
                if (used[edgeOf[s]] == 0)
                {
                    to = neighbours[s];
                    return edgeOf[s];
                }
            }

            to = -1;
            return -1;
        }

        void Trace(int start)
        {
            path.Clear();
            path.Add(start);
            onPath[start] = 0;
            var current = start;
            while (true)
            {
                var edge = NextEdge(current, out var next);
                if (edge < 0)
                {
                    // An open chain: nothing to close here.
                    break;
                }

                used[edge] = 1;
                var seen = onPath[next];
                if (seen < 0)
                {
                    onPath[next] = path.Count;
                    path.Add(next);
                    current = next;
                    continue;
                }

                // Back at a point of the path: the stretch from there is a closed loop.
                if (path.Count - seen >= 3)
                {
                    for (var i = seen; i < path.Count; i++)
                    {
                        points.Add(path[i]);
                    }

                    starts.Add(points.Count);
                }

                for (var i = seen + 1; i < path.Count; i++)
                {
                    onPath[path[i]] = -1;
                }

                path.Resize(seen + 1, 0);
                current = next;
                if (seen == 0 && NextEdge(start, out _) < 0)
                {
                    break;
                }
            }

            for (var i = 0; i < path.Count; i++)
            {
                onPath[path[i]] = -1;
            }
        }
    }
}
