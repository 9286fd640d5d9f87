using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

/// <summary>
/// A point cloud's support map that walks the points once per distinct direction. Hull sampling asks for each
/// direction from every triangle around it (about six times over), and a cut piece has thousands of points, so
/// the walks are what a cut's collider costs. The answers are the wrapped map's own, so the sample is unchanged.
/// One instance per thread serves hull after hull (<see cref="Shared"/>), keeping its table of directions.
/// </summary>
internal sealed class SupportCache : ISupportMappable
{
    [ThreadStatic] private static SupportCache? t_shared;

    private readonly List<(JVector Direction, JVector Support)> _known = new(64);
    private VertexSupportMap _points;

    public SupportCache(VertexSupportMap points) => _points = points;

    private SupportCache()
    {
    }

    /// <summary>This thread's instance; the next <see cref="Reset"/> there replaces its points.</summary>
    public static SupportCache Shared => t_shared ??= new SupportCache();

    /// <summary>How many directions were walked over the points, for tests.</summary>
    public int Walks => _known.Count;

    /// <summary>Forgets the directions walked so far and answers for <paramref name="points"/> from now on.</summary>
    public SupportCache Reset(VertexSupportMap points)
    {
        _known.Clear();
        _points = points;
        return this;
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        var known = _known;
        for (var i = 0; i < known.Count; i++)
        {
            var d = known[i].Direction;
            if (d.X == direction.X && d.Y == direction.Y && d.Z == direction.Z)
            {
                result = known[i].Support;
                return;
            }
        }

        _points.SupportMap(direction, out result);
        known.Add((direction, result));
    }

    public void GetCenter(out JVector point) => _points.GetCenter(out point);
}
