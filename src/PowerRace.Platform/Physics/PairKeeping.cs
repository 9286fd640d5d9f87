using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace PowerRace.Platform.Physics;

/// <summary>
/// Which shape pairs Jitter's tree keeps as potential pairs at all. Every kept pair goes through the broad-phase
/// filter in every step for as long as the two boxes stay near, so pairs that can never collide nor report an
/// overlap are not kept: two shapes of one body, two colliders told to ignore each other, two bodies neither of which
/// is dynamic when neither shape is a trigger, and two static bodies. What this reads (ignored pairs, motion types,
/// trigger flags) is fixed while a shape is in the tree: whoever changes it takes the shapes out of the tree and
/// back (<see cref="PhysicsWorld.BeforePairRuleChange"/>).
/// </summary>
internal static class PairKeeping
{
    public static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> Filter = Keeps;

    public static bool Keeps(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB)
        {
            return true;
        }

        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA == bodyB)
        {
            return false;
        }

        var motionA = bodyA.MotionType;
        var motionB = bodyB.MotionType;
        if (proxyA is not IColliderShape ownedA || proxyB is not IColliderShape ownedB)
        {
            return true;
        }

        var a = ownedA.Owner;
        var b = ownedB.Owner;
        if (a._ignoring is not null && PhysicsWorld.Ignoring(a, b))
        {
            return false;
        }

        if (motionA == MotionType.Dynamic || motionB == MotionType.Dynamic)
        {
            return true;
        }

        return (a.IsTrigger || b.IsTrigger) && (motionA != MotionType.Static || motionB != MotionType.Static);
    }
}
