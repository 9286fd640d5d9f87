using System.Numerics;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

/// <summary>
/// The distinct finite points of a mesh, scaled, in the order they first appear. A cut piece has thousands of
/// points, most of them repeated where faces or the cap meet, so the table and the list are kept between builds
/// and the points are hashed by their bits rather than through a general-purpose set.
/// </summary>
internal sealed class DistinctPoints
{
    [ThreadStatic] private static DistinctPoints? t_shared;

    private readonly List<JVector> _points = [];

    /// <summary>Each slot holds one plus the index of a point in <see cref="_points"/>; zero is empty.</summary>
    private int[] _slots = [];

    /// <summary>The instance of this thread, whose list the next <see cref="Gather"/> there overwrites.</summary>
    public static DistinctPoints Shared => t_shared ??= new DistinctPoints();

    /// <summary>
    /// The distinct finite values of each point times <paramref name="scale"/>, equal as numbers (0 and -0 are one
    /// point, the first one seen is kept). The list is this instance's own, valid until its next call.
    /// </summary>
    public List<JVector> Gather(ReadOnlySpan<Vector3> points, Vector3 scale)
    {
        var list = _points;
        list.Clear();
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(points.Length * 2, 16));
        if (_slots.Length < size)
        {
            _slots = new int[size];
        }
        else
        {
            Array.Clear(_slots, 0, size);
        }

        var slots = _slots;
        var mask = size - 1;
        foreach (var source in points)
        {
            var p = source * scale;
            if (!JitterMath.IsFinite(p))
            {
                continue;
            }

            var at = (int)Hash(p) & mask;
            while (true)
            {
                var slot = slots[at];
                if (slot == 0)
                {
                    list.Add(p.ToJitter());
                    slots[at] = list.Count;
                    break;
                }

                var q = list[slot - 1];
                if (q.X == p.X && q.Y == p.Y && q.Z == p.Z)
                {
                    break;
                }

                at = (at + 1) & mask;
            }
        }

        return list;
    }

    private static uint Hash(Vector3 p)
    {
        // Adding zero turns -0 into 0, so the two hash alike as they compare alike.
        var x = (uint)BitConverter.SingleToInt32Bits(p.X + 0f);
        var y = (uint)BitConverter.SingleToInt32Bits(p.Y + 0f);
        var z = (uint)BitConverter.SingleToInt32Bits(p.Z + 0f);
        var h = (x * 0x9E3779B1u) ^ (y * 0x85EBCA77u) ^ (z * 0xC2B2AE3Du);

        // Round coordinates (0.5, 2) have no low bits: mix the high ones down before the table's mask.
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        return h ^ (h >> 16);
    }
}
