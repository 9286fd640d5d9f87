using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

/// <summary>
/// A point cloud's support map that walks the points once per distinct direction. Hull sampling asks for each
/// direction from every triangle around it (about six times over), and a cut piece has thousands of points, so
/// the walks are what a cut's collider costs. The answers are the wrapped map's own, so the sample is unchanged.
/// </summary>
internal sealed class SupportCache : ISupportMappable
{
    private readonly List<(JVector Direction, JVector Support)> _known = new(64);
    private readonly VertexSupportMap _points;

    public SupportCache(VertexSupportMap points) => _points = points;

    /// <summary>How many directions were walked over the points, for tests.</summary>
    public int Walks => _known.Count;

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
