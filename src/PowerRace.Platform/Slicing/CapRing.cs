namespace PowerRace.Platform.Slicing;

/// <summary>
/// The rings of one outline and its holes as linked corners: bridging joins them into one ring, and ear clipping
/// eats it corner by corner.
/// </summary>
internal sealed class CapRing : IDisposable
{
    private readonly PlanePoints _points;
    private readonly PooledList<RingNode> _nodes = new(128);

    public CapRing(PlanePoints points) => _points = points;

    public PooledList<RingNode> Nodes => _nodes;

    public void Clear() => _nodes.Clear();

    public void Dispose() => _nodes.Dispose();

    /// <summary>Adds a loop as a ring of nodes turning the asked way and returns its first node.</summary>
    public int AddRing(PooledList<int> loopPoints, PooledList<int> loopStarts, int loop, bool clockwise, double signedArea)
    {
        var from = loopStarts[loop];
        var count = loopStarts[loop + 1] - from;
        var reverse = (signedArea < 0) != clockwise;
        var first = _nodes.Count;
        for (var k = 0; k < count; k++)
        {
            var id = loopPoints[from + (reverse ? count - 1 - k : k)];
            _nodes.Add(new RingNode
            {
                Id = id,
                X = _points.X(id),
                Y = _points.Y(id),
                Prev = first + ((k + count - 1) % count),
                Next = first + ((k + 1) % count),
            });
        }

        return first;
    }

    public int AddCopy(int node)
    {
        var copy = _nodes[node];
        _nodes.Add(copy);
        return _nodes.Count - 1;
    }

    /// <summary>Makes <paramref name="after"/> follow <paramref name="before"/> round the ring.</summary>
    public void Link(int before, int after)
    {
        _nodes[before].Next = after;
        _nodes[after].Prev = before;
    }

    /// <summary>Whether three corners stand on three different points.</summary>
    public bool Distinct(int a, int b, int c)
    {
        int ia = _nodes[a].Id, ib = _nodes[b].Id, ic = _nodes[c].Id;
        return ia != ib && ib != ic && ia != ic;
    }

    /// <summary>Appends the triangle of three corners, as point ids.</summary>
    public void Emit(int a, int b, int c, PooledList<int> triangles)
    {
        triangles.Add(_nodes[a].Id);
        triangles.Add(_nodes[b].Id);
        triangles.Add(_nodes[c].Id);
    }
}
