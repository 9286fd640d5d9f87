using System.Numerics;
using Jitter2.Dynamics;

namespace PowerRace.Platform.Physics;

/// <summary>
/// Puts an object under physics. A dynamic body moves by forces, gravity and contacts and writes its pose back
/// to its transform after every physics step; a kinematic body follows its transform (moved by game code) and
/// pushes dynamic bodies out of its way. The colliders on this object and its children make up its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;

    [NonSerialized] internal RigidBody? _body;
    [NonSerialized] internal RigidBody? _parkedBody;
    [NonSerialized] internal int _depth;
    [NonSerialized] internal Vector3 _writtenPosition;
    [NonSerialized] internal Quaternion _writtenRotation;
    [NonSerialized] internal bool _forceTeleport;
    [NonSerialized] internal Vector3 _targetPosition;
    [NonSerialized] internal Quaternion _targetRotation;
    [NonSerialized] internal bool _queryTeleported;
    [NonSerialized] internal int _syncedVersion;
    [NonSerialized] internal int _syncIndex;
    [NonSerialized] internal Component? _nextRider;
    [NonSerialized] internal bool _unsettled;
    [NonSerialized] internal int _contactRound;
    [NonSerialized] internal bool _forcesQueued;
    [NonSerialized] internal int _restingVersion;
    [NonSerialized] internal Vector3 _stepFromPosition;
    [NonSerialized] internal Quaternion _stepFromRotation;
    [NonSerialized] internal Vector3 _pendingForce;
    [NonSerialized] internal Vector3 _pendingAcceleration;
    [NonSerialized] private Vector3 _pendingVelocity;
    [NonSerialized] private Vector3 _pendingAngularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive and finite.");
            }

            _mass = value;
            RefreshMass();
        }
    }

    /// <summary>Linear velocity in world units per second. Kinematic bodies take theirs from their transform's motion.</summary>
    public Vector3 Velocity
    {
        get => _body?.Velocity.ToNumerics() ?? _pendingVelocity;
        set => SetVelocity(value, angular: false);
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _body?.AngularVelocity.ToNumerics() ?? _pendingAngularVelocity;
        set => SetVelocity(value, angular: true);
    }

    /// <summary>Off: the body floats, keeping its velocity. Switching it on wakes a sleeping body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body is not null)
            {
                _body.AffectedByGravity = value;
                _body.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body ignores forces and gravity and follows its transform.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (_body is not null)
            {
                World.Physics.ChangeMotion(this);
            }
        }
    }

    /// <summary>Linear drag per second: each step keeps 1 / (1 + drag × step time) of the velocity.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            CheckDrag(value);
            _drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/> for spin.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            CheckDrag(value);
            _angularDrag = value;
            ApplyDamping();
        }
    }

    /// <summary>True while the body is at rest and the physics step leaves it out.</summary>
    public bool IsSleeping => _body is not null && !_body.IsActive;

    public void WakeUp() => _body?.SetActivationState(true);

    /// <summary>Pushes the body; see <see cref="ForceMode"/>. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force);
        if (_isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _pendingForce += force;
                World.Physics.QueueForces(this);
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                World.Physics.QueueForces(this);
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / (_body?.Mass ?? _mass));
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(force);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>
    /// A push away from <paramref name="centre"/>, full at the centre and fading linearly to nothing at
    /// <paramref name="radius"/> (0: no fading, any distance). The direction is taken from a centre lowered by
    /// <paramref name="upwardsModifier"/>, so the push also lifts. Bodies at or beyond the radius are not touched.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(strength) || !float.IsFinite(upwardsModifier) || !(radius >= 0f) || float.IsInfinity(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "Explosion strength, radius and lift must be finite, the radius not negative.");
        }

        CheckFinite(centre);
        var position = Transform.Position;
        var distance = Vector3.Distance(position, centre);
        if (radius > 0f && distance >= radius)
        {
            return;
        }

        var away = position - (centre - (Vector3.UnitY * upwardsModifier));
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        var falloff = radius > 0f ? 1f - (distance / radius) : 1f;
        AddForce(direction * (strength * falloff), mode);
    }

    protected internal override void OnEnable() => World.Physics.AddBody(this);

    protected internal override void OnDisable() => World.Physics.RemoveBody(this, park: true);

    protected internal override void OnDestroy() => World.Physics.RemoveBody(this);

    /// <summary>Applies what was set before the body existed; called once the Jitter body is made.</summary>
    internal void ConfigureNewBody()
    {
        var body = _body!;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        ApplyDamping();
        RefreshMass();
        if (!_isKinematic)
        {
            body.Velocity = _pendingVelocity.ToJitter();
            body.AngularVelocity = _pendingAngularVelocity.ToJitter();
        }

        _pendingVelocity = Vector3.Zero;
        _pendingAngularVelocity = Vector3.Zero;
    }

    internal void ForgetBody()
    {
        _body = null;
        _pendingForce = Vector3.Zero;
        _pendingAcceleration = Vector3.Zero;
        _queryTeleported = false;
    }

    internal void RefreshMass() => _body?.SetMassInertia(_mass);

    private void SetVelocity(Vector3 value, bool angular)
    {
        CheckFinite(value);
        if (_body is null)
        {
            if (angular)
            {
                _pendingAngularVelocity = value;
            }
            else
            {
                _pendingVelocity = value;
            }
        }
        else if (!_isKinematic)
        {
            if (angular)
            {
                _body.AngularVelocity = value.ToJitter();
            }
            else
            {
                _body.Velocity = value.ToJitter();
            }

            _body.SetActivationState(true);
        }
    }

    private void ChangeVelocity(Vector3 delta)
    {
        if (_body is null)
        {
            _pendingVelocity += delta;
            return;
        }

        _body.Velocity += delta.ToJitter();
        _body.SetActivationState(true);
        if (_isKinematic)
        {
            // A kinematic body's speed is otherwise only ever set by the sync: it has to look at this one again.
            World.Physics.CountStructureChange();
        }
    }

    private void ApplyDamping()
    {
        if (_body is null)
        {
            return;
        }

        // Jitter damps by a factor per step; convert from the per-second drag for the fixed step.
        var dt = World.Time.FixedDeltaTime;
        _body.Damping = (Factor(_drag, dt), Factor(_angularDrag, dt));

        static float Factor(float drag, float dt) => Math.Clamp(1f - (1f / (1f + (drag * dt))), 0f, 1f);
    }

    private static void CheckDrag(float value)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be finite and not negative.");
        }
    }

    private static void CheckFinite(Vector3 v)
    {
        if (!JitterMath.IsFinite(v))
        {
            throw new ArgumentOutOfRangeException(nameof(v), v, "Physics vectors must be finite.");
        }
    }
}
