using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _scratchColliders = [];

    /// <summary>The nearest rigid body at or above the collider: one with a live body, or (<paramref name="requireBody"/> false) any enabled one.</summary>
    internal static Rigidbody? FindBodyOwner(Collider collider, bool requireBody)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && !rb._destroyed && (requireBody ? rb._body is not null : rb.IsActiveAndEnabled))
                {
                    return rb;
                }
            }
        }

        return null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb._body is not null)
        {
            return;
        }

        var t = rb.Transform;
        var wasParked = rb._parkedBody is not null;
        var body = TakeParked(rb);
        body.Position = t.Position.ToJitter();
        body.Orientation = t.Rotation.ToJitter();
        rb._body = body;
        rb.ConfigureNewBody();
        if (wasParked)
        {
            body.SetActivationState(true);
        }

        rb._writtenPosition = t.Position;
        rb._writtenRotation = t.Rotation;
        rb._forceTeleport = false;
        rb._targetPosition = rb._writtenPosition;
        rb._targetRotation = rb._writtenRotation;
        rb._syncedVersion = 0;
        rb._restingVersion = 0;
        _structureChanges++;
        InsertByDepth(rb);
        if (rb._pendingForce != Vector3.Zero || rb._pendingAcceleration != Vector3.Zero)
        {
            QueueForces(rb);
        }

        Watch(rb);

        // Colliders below that now belong to this body move onto it.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c._registered && c._attached != rb && FindBodyOwner(c, requireBody: true) == rb)
            {
                TearDown(c);
                Build(c);
            }
        }

        _scratchColliders.Clear();
    }

    internal void RemoveBody(Rigidbody rb, bool park = false)
    {
        var body = rb._body;
        if (body is null)
        {
            ForgetParked(rb);
            return;
        }

        _scratchColliders.Clear();
        foreach (var c in _colliders)
        {
            if (c._attached == rb)
            {
                TearDown(c, park);
                _scratchColliders.Add(c);
            }
        }

        if (park)
        {
            Park(rb, body);
        }
        else
        {
            _jitter.Remove(body);
        }

        rb.ForgetBody();
        _bodies.Remove(rb);
        Unwatch(rb);
        _structureChanges++;

        // Colliders that stay on find their next owner (a parent body, or none); those about to go wait.
        foreach (var c in _scratchColliders)
        {
            if (StaysActive(c))
            {
                Build(c);
            }
            else
            {
                c._needsBuild = true;
            }
        }

        _scratchColliders.Clear();
    }

    /// <summary>Switching between kinematic and dynamic: velocities are cleared and the body takes its transform's pose.</summary>
    internal void ChangeMotion(Rigidbody rb)
    {
        var body = rb._body!;
        LeaveTree(body.Shapes);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb._pendingForce = Vector3.Zero;
        rb._pendingAcceleration = Vector3.Zero;
        rb._queryTeleported = false;
        rb._syncedVersion = 0;
        rb._restingVersion = 0;
        _structureChanges++;
        if (rb.IsKinematic)
        {
            rb._targetPosition = body.Position.ToNumerics();
            rb._targetRotation = body.Orientation.ToNumerics();
        }
        else
        {
            // The transform may have been moved while the body was kinematic: start from where it is now.
            rb._forceTeleport = true;
            rb.RefreshMass();
            body.AffectedByGravity = rb.UseGravity;
        }

        JoinTree(body.Shapes, body.IsActive);
        body.SetActivationState(true);
    }

    /// <summary>
    /// An object's layer changed: its shapes meet what they overlap anew. Jitter forgets the pairs of two sleeping
    /// bodies, and a layer change moves nothing that would make it look for them again.
    /// </summary>
    internal void LayerChanged(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { _registered: true, _body: not null } c)
            {
                foreach (var shape in c._shapes)
                {
                    _jitter.DynamicTree.Update(shape);
                }
            }
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c._registered)
        {
            return;
        }

        c._registered = true;
        c._physicsId = ++_nextColliderId;
        _colliders.Add(c);
        Watch(c);
        _structureChanges++;
        if (c is MeshCollider mesh)
        {
            _meshColliders.Add(mesh);
        }

        if (AwaitsParkedBody(c))
        {
            // Its body comes back later in this same activation and takes it on then.
            c._needsBuild = true;
            return;
        }

        Build(c);
    }

    internal void RemoveCollider(Collider c, bool park = false)
    {
        if (!c._registered)
        {
            if (!park)
            {
                DropParked(c);
                ForgetIgnored(c);
            }

            return;
        }

        _contacts.Forget(c);
        TearDown(c, park);
        if (!park)
        {
            DropParked(c);
            ForgetIgnored(c);
        }

        c._registered = false;
        c._needsBuild = false;
        _colliders.Remove(c);
        Unwatch(c);
        _structureChanges++;
        if (c is MeshCollider mesh)
        {
            _meshColliders.Remove(mesh);
        }

    }

    internal void RebuildCollider(Collider c)
    {
        TearDown(c);
        Build(c);
    }

    private void Build(Collider c)
    {
        // Building colliders can bring many pairs at once: the full-sized pair table takes them without growing.
        _pairTable.Widen();
        c._needsBuild = false;
        c._syncedVersion = 0;
        _structureChanges++;
        var owner = FindBodyOwner(c, requireBody: true);
        var t = c.Transform;
        var scale = t.LossyScale;
        var safe = JitterMath.SafeScale(scale);
        c._placedScale = scale;
        c._attached = owner;
        var shapes = c._shapes;

        if (owner is null && c.CreateTriangles(safe, shapes))
        {
            c._placedPosition = Vector3.Zero;
            c._placedRotation = Quaternion.Identity;
        }
        else
        {
            shapes.Clear();
            var parked = TakeParkedShape(c, owner, safe);
            var core = parked is null ? c.CreateCore(safe, owner is not null) : null;
            if (parked is null && core is null)
            {
                c._attached = owner;
                return;
            }

            RelativePose(c, owner, out c._placedPosition, out c._placedRotation);
            Place(c, safe, out var translation, out var linear);
            if (parked is null)
            {
                shapes.Add(new ColliderShape(c, core!, translation, linear));
            }
            else
            {
                parked.Translation = translation;
                parked.Transformation = linear;
                shapes.Add(parked);
            }
        }

        RigidBody body;
        if (owner is null)
        {
            body = TakeParkedStatic(c);
            body.MotionType = MotionType.Static;
            body.Position = t.Position.ToJitter();
            body.Orientation = t.Rotation.ToJitter();
            c._placedPosition = t.Position;
            c._placedRotation = t.Rotation;
            c._ownsBody = true;
        }
        else
        {
            body = owner._body!;
            c._ownsBody = false;
        }

        foreach (var shape in shapes)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwners[shape.ShapeId] = c;
        }

        c._body = body;
        if (owner is not null)
        {
            owner.RefreshMass();
            body.SetActivationState(true);
        }
        else
        {
            // Placing a body wakes it; a static one never moves by itself, so it sleeps from the first step.
            body.SetActivationState(false);
        }
    }

    private void TearDown(Collider c, bool park = false)
    {
        _structureChanges++;
        var body = c._body;
        if (body is not null)
        {
            park &= c._shapes is [ColliderShape];
            foreach (var shape in c._shapes)
            {
                _shapeOwners.Remove(shape.ShapeId);
                if (!c._ownsBody || park)
                {
                    body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
            }

            if (c._ownsBody && park)
            {
                body.SetActivationState(false);
                c._parkedStatic = body;
            }
            else if (c._ownsBody)
            {
                _jitter.Remove(body);
            }
            else
            {
                c._attached?.RefreshMass();
                body.SetActivationState(true);
            }
        }

        if (park && c._shapes is [ColliderShape kept])
        {
            c._parkedShape = kept;
            c._parkedOnBody = c._attached is not null;
            c._parkedScale = c._placedScale;
        }

        c._shapes.Clear();
        c._body = null;
        c._attached = null;
        c._ownsBody = false;
    }

    /// <summary>
    /// The collider's object pose in its owner body's frame, from the local values down the hierarchy (the
    /// way the transforms compose them), so it stays exactly the same while the body moves.
    /// </summary>
    private static void RelativePose(Collider c, Rigidbody? owner, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (owner is not null && owner.GameObject != c.GameObject)
        {
            Compose(c.Transform, owner.Transform, ref position, ref rotation);
        }
    }

    private static void Compose(Transform node, Transform frame, ref Vector3 position, ref Quaternion rotation)
    {
        var parent = node.Parent;
        if (node == frame || parent is null)
        {
            return;
        }

        Compose(parent, frame, ref position, ref rotation);
        position += Vector3.Transform(node.LocalPosition * parent.LossyScale, rotation);
        rotation = Quaternion.Normalize(rotation * node.LocalRotation);
    }

    /// <summary>The core's placement in the body frame: the object's pose there, then the core's own offset and scale.</summary>
    private static void Place(Collider c, Vector3 scale, out JVector translation, out JMatrix linear)
    {
        c.PlaceCore(scale, out var offset, out var coreLinear);
        var relative = c._ownsBody || c._attached is null ? Quaternion.Identity : c._placedRotation;
        var relativePosition = c._ownsBody || c._attached is null ? Vector3.Zero : c._placedPosition;
        translation = (relativePosition + Vector3.Transform(offset, relative)).ToJitter();
        linear = JMatrix.Multiply(relative.ToMatrix(), coreLinear);
    }

    private void InsertByDepth(Rigidbody rb)
    {
        // Parents write their pose back before their children, so a child's world pose is its own.
        var depth = 0;
        for (var p = rb.Transform.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        rb._depth = depth;
        var index = _bodies.Count;
        while (index > 0 && _bodies[index - 1]._depth > depth)
        {
            index--;
        }

        _bodies.Insert(index, rb);
    }

    /// <summary>Whether the collider's object chain is still active: during a deactivation, children hear of it after their parents.</summary>
    private static bool StaysActive(Collider c)
    {
        if (!c.Enabled || c._destroyed)
        {
            return false;
        }

        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go._activeSelf || go._destroyed)
            {
                return false;
            }
        }

        return true;
    }
}
