namespace PowerRace.Platform.Physics;

/// <summary>Two colliders, the one registered first in <see cref="A"/>; <see cref="Key"/> names the pair.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B)
{
    public long Key => KeyOf(A, B);

    public static ColliderPair Of(Collider x, Collider y) => x._physicsId < y._physicsId ? new(x, y) : new(y, x);

    public static long KeyOf(Collider x, Collider y)
    {
        var (lo, hi) = x._physicsId < y._physicsId ? (x._physicsId, y._physicsId) : (y._physicsId, x._physicsId);
        return ((long)lo << 32) | (uint)hi;
    }
}
