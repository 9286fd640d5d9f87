namespace PowerRace.Platform.Slicing;

/// <summary>
/// Which loops of a cut are outlines and which are holes: a loop inside an odd number of others is a hole of the
/// loop just around it. Loops too flat to have a winding are measured out (NaN area).
/// </summary>
internal sealed class LoopNesting : IDisposable
{
    private readonly PlanePoints _points;
    private readonly PooledList<long> _contains = new(8);

    public LoopNesting(PlanePoints points) => _points = points;

    public void Dispose() => _contains.Dispose();

    /// <summary>Signed area and box (min x, min y, max x, max y) of each loop; NaN area marks a loop too flat to fill.</summary>
    public void Measure(PooledList<int> loopPoints, PooledList<int> loopStarts, double[] area, double[] box)
    {
        for (var l = 0; l + 1 < loopStarts.Count; l++)
        {
            var from = loopStarts[l];
            var to = loopStarts[l + 1];
            double sum = 0, perimeter = 0;
            double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
            for (var i = from; i < to; i++)
            {
                var a = loopPoints[i];
                var b = loopPoints[i + 1 < to ? i + 1 : from];
                double ax = _points.X(a), ay = _points.Y(a), bx = _points.X(b), by = _points.Y(b);
                sum += (ax * by) - (bx * ay);
                perimeter += Math.Sqrt(((bx - ax) * (bx - ax)) + ((by - ay) * (by - ay)));
                minX = Math.Min(minX, ax);
                minY = Math.Min(minY, ay);
                maxX = Math.Max(maxX, ax);
                maxY = Math.Max(maxY, ay);
            }

            // Only a loop whose area float noise could make has no winding to trust. One a few tolerances across
            // (a corner cut off just beyond the tolerance) is small, not thin: its points were welded apart.
            var signed = sum / 2;
            area[l] = to - from < 3 || Math.Abs(signed) <= _points.Resolution * perimeter ? double.NaN : signed;
            box[l * 4] = minX;
            box[(l * 4) + 1] = minY;
            box[(l * 4) + 2] = maxX;
            box[(l * 4) + 3] = maxY;
        }
    }

    /// <summary>How many loops hold each loop (even: an outline, odd: a hole), and each hole's nearest holder.</summary>
    public void FindNesting(PooledList<int> loopPoints, PooledList<int> loopStarts, double[] area, double[] box, int[] depth, int[] parent, int[] mark)
    {
        var loops = loopStarts.Count - 1;
        depth.AsSpan(0, loops).Clear();
        parent.AsSpan(0, loops).Fill(-1);
        mark.AsSpan(0, _points.Count).Fill(-1);
        _contains.Clear();
        for (var holder = 0; holder < loops; holder++)
        {
            if (double.IsNaN(area[holder]))
            {
                continue;
            }

            for (var i = loopStarts[holder]; i < loopStarts[holder + 1]; i++)
            {
                mark[loopPoints[i]] = holder;
            }

            for (var inner = 0; inner < loops; inner++)
            {
                if (inner == holder || double.IsNaN(area[inner]) || Math.Abs(area[inner]) > Math.Abs(area[holder]) ||
                    box[inner * 4] < box[holder * 4] || box[(inner * 4) + 1] < box[(holder * 4) + 1] ||
                    box[(inner * 4) + 2] > box[(holder * 4) + 2] || box[(inner * 4) + 3] > box[(holder * 4) + 3])
                {
                    continue;
                }

                // Any point of the inner loop that the holder does not share tells inside from outside.
                var probe = -1;
                for (var i = loopStarts[inner]; i < loopStarts[inner + 1]; i++)
                {
                    if (mark[loopPoints[i]] != holder)
                    {
                        probe = loopPoints[i];
                        break;
                    }
                }

                if (probe >= 0 && Inside(loopPoints, loopStarts[holder], loopStarts[holder + 1], _points.X(probe), _points.Y(probe)))
                {
                    depth[inner]++;
                    _contains.Add(((long)holder << 32) | (uint)inner);
                }
            }
        }

        foreach (var pair in _contains.AsSpan())
        {
            var holder = (int)(pair >> 32);
            var inner = (int)(pair & 0xffffffff);
            if (depth[inner] % 2 == 1 && depth[holder] == depth[inner] - 1 &&
                (parent[inner] < 0 || Math.Abs(area[holder]) < Math.Abs(area[parent[inner]])))
            {
                parent[inner] = holder;
            }
        }
    }

    private bool Inside(PooledList<int> loopPoints, int from, int to, double x, double y)
    {
        var inside = false;
        for (int i = from, j = to - 1; i < to; j = i++)
        {
            double xi = _points.X(loopPoints[i]), yi = _points.Y(loopPoints[i]);
            double xj = _points.X(loopPoints[j]), yj = _points.Y(loopPoints[j]);
            if ((yi > y) != (yj > y) && x < ((xj - xi) * (y - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
