using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body whose transform moved farther than this since the last step jumps instead of sweeping.</summary>
    public const float TeleportDistance = 2f;

    /// <summary>
    /// Brings the physics world in line with the transforms as they stand: bodies and colliders whose
    /// transforms were moved follow them. Every query does this first; calling it yourself is rarely needed.
    /// </summary>
    public void SyncTransforms() => Sync(forStep: false, 0f);

    /// <summary>Something the sync reads besides the poses changed: a body or collider came, went or changed kind.</summary>
    internal void CountStructureChange() => _structureChanges++;

    private void Sync(bool forStep, float timeToTarget)
    {
        // Between steps, a query after nothing moved finds the physics world as the last sync left it.
        var meshesOutdated = AnyMeshOutdated();
        if (!forStep && _world.PoseChanges == _syncedPoseChanges && _structureChanges == _syncedStructure && !meshesOutdated)
        {
            return;
        }

        // Only a change of what the lists hold (or a mesh edited in place) needs the walk over everything.
        if (_structureChanges == _syncedStructure && !meshesOutdated)
        {
            SyncMoved(forStep, timeToTarget);
            _syncedPoseChanges = _world.PoseChanges;
            return;
        }

        // Bodies first: colliders attached to them are placed relative to the body's frame.
        foreach (var rb in _bodies)
        {
            if (rb.IsKinematic)
            {
                SyncKinematic(rb, forStep, timeToTarget);
            }
            else
            {
                SyncDynamic(rb);
            }
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            SyncCollider(_colliders[i], meshesOutdated);
        }

        AfterFullSync();
        _syncedPoseChanges = _world.PoseChanges;
        _syncedStructure = _structureChanges;
    }

    private bool AnyMeshOutdated()
    {
        foreach (var c in _meshColliders)
        {
            if (c.IsOutdated)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A dynamic body whose transform was moved by game code jumps to it.</summary>
    private static void SyncDynamic(Rigidbody rb)
    {
        var t = rb.Transform;
        if (!rb._forceTeleport && t.Version == rb._syncedVersion)
        {
            return;
        }

        t.GetWorld(out var position, out var rotation, out _);
        rb._syncedVersion = t.Version;
        if (!rb._forceTeleport && position == rb._writtenPosition && rotation == rb._writtenRotation)
        {
            return;
        }

        var body = rb._body!;
        JitterMath.Place(body, position, rotation);
        rb._writtenPosition = position;
        rb._writtenRotation = rotation;
        rb._forceTeleport = false;
    }

    /// <summary>
    /// A kinematic body follows its transform. Between steps (for a query) it jumps there. For a step it is
    /// given the velocity that brings it there by the time the pose was set, so it moves smoothly and pushes
    /// what it meets; a move of more than <see cref="TeleportDistance"/> is a jump, not a sweep.
    /// </summary>
    private static void SyncKinematic(Rigidbody rb, bool forStep, float timeToTarget)
    {
        var body = rb._body!;
        var t = rb.Transform;
        var version = t.Version;
        if (!forStep && version == rb._syncedVersion)
        {
            return;
        }

        // Still where the last step found it at rest: that step's sums would come out the same (zero) again.
        if (forStep && rb._restingVersion == version && !rb._queryTeleported &&
            body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero)
        {
            return;
        }

        rb._restingVersion = 0;
        t.GetWorld(out var position, out var rotation, out _);

        if (!forStep)
        {
            if (position == rb._targetPosition && rotation == rb._targetRotation)
            {
                rb._syncedVersion = version;
                return;
            }

            if (!rb._queryTeleported)
            {
                rb._queryTeleported = true;
                rb._stepFromPosition = body.Position.ToNumerics();
                rb._stepFromRotation = body.Orientation.ToNumerics();
            }

            JitterMath.Place(body, position, rotation);
            rb._targetPosition = position;
            rb._targetRotation = rotation;
            rb._syncedVersion = version;
            return;
        }

        if (rb._queryTeleported)
        {
            // Back to where the last step left it, so this step's motion (and its pushes) happens.
            rb._queryTeleported = false;
            JitterMath.Place(body, rb._stepFromPosition, rb._stepFromRotation);
        }

        var time = timeToTarget;
        var from = body.Position.ToNumerics();
        var delta = position - from;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            JitterMath.Place(body, position, rotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb._targetPosition = position;
            rb._targetRotation = rotation;
            rb._syncedVersion = version;
            return;
        }

        var velocity = delta.LengthSquared() > 1e-12f ? delta / time : Vector3.Zero;

        var turn = rotation * Quaternion.Inverse(body.Orientation.ToNumerics());
        if (turn.W < 0f)
        {
            turn = -turn;
        }

        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        var spin = Vector3.Zero;
        if (angle > 1e-6f)
        {
            var axis = new Vector3(turn.X, turn.Y, turn.Z) / MathF.Sin(angle / 2f);
            spin = axis * (angle / time);
        }

        body.Velocity = velocity.ToJitter();
        body.AngularVelocity = spin.ToJitter();
        rb._targetPosition = position;
        rb._targetRotation = rotation;
        rb._syncedVersion = version;
        if (velocity == Vector3.Zero && spin == Vector3.Zero)
        {
            rb._restingVersion = version;

            // At rest and touching nothing: it sleeps now rather than after Jitter's second of stillness, so the
            // tree stops rechecking its shapes. Giving it a velocity again wakes it.
            if (body.IsActive && body.Connections.Count == 0 && body.Constraints.Count == 0)
            {
                body.SetActivationState(false);
            }
        }
    }

    /// <summary>A collider follows its transform. Only when <paramref name="meshesOutdated"/> can its mesh have changed since it was built.</summary>
    private void SyncCollider(Collider c, bool meshesOutdated)
    {
        if (!c._registered)
        {
            return;
        }

        var t = c.Transform;
        var version = t.Version;
        var outdated = meshesOutdated && c.IsOutdated;
        if (version == c._syncedVersion && !c._needsBuild && !outdated && c._attached is not { _body: null })
        {
            return;
        }

        c._syncedVersion = version;
        var scale = t.LossyScale;
        var scaled = scale != c._placedScale;
        if (c._needsBuild || outdated || (scaled && c.CoreDependsOnScale) || LeftItsBody(c))
        {
            RebuildCollider(c);
            return;
        }

        var body = c._body;
        if (body is null)
        {
            return;
        }

        if (c._ownsBody)
        {
            t.GetWorld(out var position, out var rotation, out _);
            if (position != c._placedPosition || rotation != c._placedRotation)
            {
                JitterMath.Place(body, position, rotation);
                body.SetActivationState(false);
                c._placedPosition = position;
                c._placedRotation = rotation;
            }

            if (scaled)
            {
                Replace(c, scale);
            }

            return;
        }

        var owner = c._attached!;
        if (owner.GameObject != c.GameObject)
        {
            RelativePose(c, owner, out var relativePosition, out var relativeRotation);
            if (relativePosition != c._placedPosition || relativeRotation != c._placedRotation)
            {
                c._placedPosition = relativePosition;
                c._placedRotation = relativeRotation;
                scaled = true;
            }
        }

        if (scaled)
        {
            Replace(c, scale);
            owner.RefreshMass();
            body.SetActivationState(true);
        }
    }

    /// <summary>Moves a collider's shapes to a new placement in their body, without making new shapes.</summary>
    private void Replace(Collider c, Vector3 scale)
    {
        c._placedScale = scale;
        c._placement++;
        var safe = JitterMath.SafeScale(scale);
        foreach (var shape in c._shapes)
        {
            if (shape is ColliderShape placed)
            {
                Place(c, safe, out var translation, out var linear);
                placed.Translation = translation;
                placed.Transformation = linear;
                placed.UpdateWorldBoundingBox();
                _jitter.DynamicTree.Update(placed);
            }
        }
    }

    private static bool LeftItsBody(Collider c) =>
        c._attached is { } owner &&
        (owner._body is null || (owner.GameObject != c.GameObject && !c.Transform.IsChildOf(owner.Transform)));

    /// <summary>A body was pushed with a force or acceleration: the next step applies it.</summary>
    internal void QueueForces(Rigidbody rb)
    {
        if (!rb._forcesQueued)
        {
            rb._forcesQueued = true;
            _forcesQueued.Add(rb);
        }
    }

    /// <summary>
    /// The forces pushed since the last step, as impulses over this one, in body-list order. A body without its Jitter
    /// body yet keeps them until it has one.
    /// </summary>
    private void ApplyPendingForces(float dt)
    {
        if (_forcesQueued.Count == 0)
        {
            return;
        }

        foreach (var rb in _forcesQueued)
        {
            rb._forcesQueued = false;
            if (rb._body is not null)
            {
                _bodyVisits.Add(rb._syncIndex);
            }
        }

        _forcesQueued.Clear();
        for (var index = _bodyVisits.TakeNext(); index >= 0; index = _bodyVisits.TakeNext())
        {
            var rb = _bodies[index];
            if (rb._pendingForce == Vector3.Zero && rb._pendingAcceleration == Vector3.Zero)
            {
                continue;
            }

            var body = rb._body!;
            if (body.MotionType == MotionType.Dynamic)
            {
                var impulse = (rb._pendingForce + (rb._pendingAcceleration * body.Mass)) * dt;
                body.ApplyImpulse(impulse.ToJitter());
            }

            rb._pendingForce = Vector3.Zero;
            rb._pendingAcceleration = Vector3.Zero;
        }
    }

    /// <summary>
    /// Dynamic bodies that moved hand their pose to their transforms, parents first. Only Jitter's awake bodies can
    /// have moved, so only they are visited, in the order of the body list. (A kinematic body's pose at the end of
    /// the step is read when a query first moves it, so it needs nothing here.)
    /// </summary>
    private void WriteBack()
    {
        foreach (var body in _jitter.RigidBodies.Active)
        {
            if (body.Tag is Rigidbody rb && rb._body == body && !rb.IsKinematic)
            {
                _bodyVisits.Add(rb._syncIndex);
            }
        }

        for (var index = _bodyVisits.TakeNext(); index >= 0; index = _bodyVisits.TakeNext())
        {
            var rb = _bodies[index];
            var body = rb._body!;
            var t = rb.Transform;
            t.Position = body.Position.ToNumerics();
            t.Rotation = Normalized(body.Orientation);
            rb._writtenPosition = t.Position;
            rb._writtenRotation = t.Rotation;
            rb._syncedVersion = t.Version;
        }
    }

    private static Quaternion Normalized(in JQuaternion q) => Quaternion.Normalize(q.ToNumerics());
}
