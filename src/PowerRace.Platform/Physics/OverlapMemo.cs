using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

/// <summary>
/// The overlap tests of trigger pairs, remembered from step to step. Most trigger pairs are a static volume
/// and a body that sleeps or stands still, and a test of two shapes that have not moved comes out as it did
/// before: the answer is reused while both bodies' poses are bit for bit the same and neither shape was
/// placed anew in its body. A shape that is rebuilt gets a new id and so a new entry.
/// </summary>
internal sealed class OverlapMemo
{
    // Entries not used for this many steps go in the next sweep.
    private const int SweepEvery = 256;

    private readonly Dictionary<UInt128, Entry> _entries = [];
    private long _step;

    /// <summary>Entries held now.</summary>
    public int Count => _entries.Count;

    /// <summary>Whether the two shapes overlap where their bodies stand, in the order given.</summary>
    public bool Overlaps(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        var key = new UInt128(shapeA.ShapeId, shapeB.ShapeId);
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var known);
        var placementA = Placement(shapeA);
        var placementB = Placement(shapeB);
        if (known && entry.PlacementA == placementA && entry.PlacementB == placementB &&
            Same(entry.PositionA, bodyA.Position) && Same(entry.OrientationA, bodyA.Orientation) &&
            Same(entry.PositionB, bodyB.Position) && Same(entry.OrientationB, bodyB.Orientation))
        {
            entry.Step = _step;
            return entry.Overlap;
        }

        entry.Overlap = NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
        entry.PositionA = bodyA.Position;
        entry.OrientationA = bodyA.Orientation;
        entry.PositionB = bodyB.Position;
        entry.OrientationB = bodyB.Orientation;
        entry.PlacementA = placementA;
        entry.PlacementB = placementB;
        entry.Step = _step;
        return entry.Overlap;
    }

    /// <summary>After each step: now and then, entries the last steps did not use are dropped.</summary>
    public void EndStep()
    {
        _step++;
        if (_step % SweepEvery != 0)
        {
            return;
        }

        foreach (var (key, entry) in _entries)
        {
            if (entry.Step < _step - 1)
            {
                _entries.Remove(key);
            }
        }
    }

    private static int Placement(RigidBodyShape shape) => shape is IColliderShape owned ? owned.Owner._placement : 0;

    private static bool Same(in JVector a, in JVector b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(in JQuaternion a, in JQuaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private struct Entry
    {
        public JVector PositionA;
        public JQuaternion OrientationA;
        public JVector PositionB;
        public JQuaternion OrientationB;
        public int PlacementA;
        public int PlacementB;
        public long Step;
        public bool Overlap;
    }
}
