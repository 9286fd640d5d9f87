using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PowerRace.Platform.Physics;

/// <summary>
/// Disabled rigid bodies and colliders keep what Jitter made for them, so that a pooled object switched off and on
/// again in a race (a thrown ball, an effect's parts) makes no new body or shape. A parked body stays in Jitter's
/// world without shapes, still and soon asleep, where nothing meets it and no query finds it; a parked collider
/// keeps its placed shape out of every body and the tree. Enabling takes them back and places them afresh, as
/// if they were new. Destroying an object lets them go.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The body <paramref name="rb"/> parked when it was disabled, or a new one.</summary>
    private RigidBody TakeParked(Rigidbody rb)
    {
        if (rb._parkedBody is { } parked)
        {
            rb._parkedBody = null;
            return parked;
        }

        var body = _jitter.CreateRigidBody();
        body.Tag = rb;
        body.BeginCollide += _contacts.BeginCollide;
        body.EndCollide += _contacts.EndCollide;
        BodyStorageReserve.Reserve(body, isStatic: false);
        return body;
    }

    /// <summary>
    /// Keeps a body whose colliders have been taken off it: still and floating, so that it falls asleep by itself.
    /// It is not put to sleep here: Jitter applies such requests at its next step, the last one made first, so a
    /// body parked and taken back before a step would stay asleep.
    /// </summary>
    private static void Park(Rigidbody rb, RigidBody body)
    {
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.AffectedByGravity = false;
        rb._parkedBody = body;
    }

    /// <summary>An object going for good: the body it parked leaves Jitter's world.</summary>
    private void ForgetParked(Rigidbody rb)
    {
        if (rb._parkedBody is { } parked)
        {
            rb._parkedBody = null;
            _jitter.Remove(parked);
        }
    }

    /// <summary>The shape the collider parked, when it fits the body it goes on now as it stands; null to build a new one.</summary>
    private ColliderShape? TakeParkedShape(Collider c, Rigidbody? owner, Vector3 safeScale)
    {
        var parked = c._parkedShape;
        c._parkedShape = null;
        var fits = parked is not null && c._parkedOnBody == (owner is not null) && !c.IsOutdated &&
            (!c.CoreDependsOnScale || JitterMath.SafeScale(c._parkedScale) == safeScale);
        if (owner is not null)
        {
            ReleaseParkedStatic(c);
        }

        return fits ? parked : null;
    }

    /// <summary>The static body the collider parked, or a new one.</summary>
    private RigidBody TakeParkedStatic(Collider c)
    {
        if (c._parkedStatic is { } parked)
        {
            c._parkedStatic = null;
            return parked;
        }

        var body = _jitter.CreateRigidBody();
        body.Tag = c;
        BodyStorageReserve.Reserve(body, isStatic: true);
        return body;
    }

    /// <summary>A collider going for good lets go of what it parked.</summary>
    private void DropParked(Collider c)
    {
        c._parkedShape = null;
        ReleaseParkedStatic(c);
    }

    private void ReleaseParkedStatic(Collider c)
    {
        if (c._parkedStatic is { } parked)
        {
            c._parkedStatic = null;
            _jitter.Remove(parked);
        }
    }

    /// <summary>
    /// Whether the collider's own object has a parked rigid body about to be enabled in the same activation (its
    /// components hear of it in order): built now, the collider would make a static body only to move onto it.
    /// </summary>
    private static bool AwaitsParkedBody(Collider c)
    {
        var components = c.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody { _parkedBody: not null, _body: null, _destroyed: false, _enabledAndActive: false, Enabled: true } rb &&
                rb.GameObject._activeInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>After a build: Jitter's contact storage grows for the bodies the world now holds.</summary>
    internal void ReserveContacts() => _contactStorage.Grow();

    /// <summary>A rigid body or collider built disabled gets its parked body or shape now, while the scene is built.</summary>
    internal void Prepare(Component c)
    {
        if (c is Rigidbody { _body: null, _parkedBody: null } rb)
        {
            var body = TakeParked(rb);
            Park(rb, body);
            return;
        }

        if (c is not Collider { _registered: false, _parkedShape: null, _parkedStatic: null } collider)
        {
            return;
        }

        var onBody = HasBodyAbove(collider);
        if (!onBody)
        {
            var body = TakeParkedStatic(collider);
            body.MotionType = MotionType.Static;
            body.SetActivationState(false);
            collider._parkedStatic = body;

            // Triangle meshes are made when enabled; they are made from the mesh as it stands then.
            if (collider is MeshCollider)
            {
                return;
            }
        }

        var scale = collider.Transform.LossyScale;
        if (collider.CreateCore(JitterMath.SafeScale(scale), onBody) is { } core)
        {
            collider._parkedShape = new ColliderShape(collider, core, JVector.Zero, JMatrix.Identity);
            collider._shapes.Capacity = Math.Max(collider._shapes.Capacity, 1);
            collider._parkedOnBody = onBody;
            collider._parkedScale = scale;
        }
    }

    private static bool HasBodyAbove(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { _destroyed: false })
                {
                    return true;
                }
            }
        }

        return false;
    }
}
