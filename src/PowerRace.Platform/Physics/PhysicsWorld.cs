using System.Numerics;

namespace PowerRace.Platform.Physics;

/// <summary>
/// The world's physics on Jitter2: bodies and colliders, the layer collision matrix, fixed steps with an
/// accumulator, contact and trigger events, and ray, sphere and box casts and overlap tests.
/// Each physics update: exits owed by colliders disabled since the last one are delivered; then for each
/// fixed step: moved transforms are synced in, pending forces applied, Jitter steps (single-threaded),
/// dynamic bodies write their poses back, and the step's trigger exits and entries and new contacts are delivered.
/// Which pairs touch is kept by <see cref="ContactTracker"/>, the handlers are run by <see cref="ContactDelivery"/>
/// in an order that depends only on the simulation, and the casts are <see cref="PhysicsQueries"/>.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>A layer mask with every layer in it.</summary>
    public const int AllLayers = ~0;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly World _world;
    private readonly Jitter2.World _jitter;

    private readonly LayerMatrix _layers = new();
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly ContactTracker _contacts;
    private readonly ContactDelivery _delivery;
    private readonly PhysicsQueries _queries;
    private readonly PairTableTrim _pairTable;
    private readonly ContactStorageReserve _contactStorage;
    private readonly List<MeshCollider> _meshColliders = [];
    private double _accumulator;
    private long _structureChanges;
    private long _syncedPoseChanges = -1;
    private long _syncedStructure = -1;
    private long _contactsStructure = -1;
    private int _nextColliderId;

    internal PhysicsWorld(World world, int maxStepsPerFrame)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStepsPerFrame, 1);
        _world = world;
        MaxStepsPerFrame = maxStepsPerFrame;
        // Single-threaded is not enough for repeatable runs: the regular solver's order follows hash codes that
        // change from process to process. The deterministic solver fixes the order.
        _jitter = new Jitter2.World { Gravity = DefaultGravity.ToJitter(), SolveMode = Jitter2.SolveMode.Deterministic };
        _contacts = new ContactTracker(_jitter, _layers, _shapeOwners);
        _jitter.DynamicTree.Filter = PairKeeping.Filter;
        _jitter.BroadPhaseFilter = new BroadPhaseGate(_contacts);
        _delivery = new ContactDelivery(world);
        _queries = new PhysicsQueries(_jitter, SyncTransforms);
        _pairTable = new PairTableTrim(_jitter.DynamicTree);
        _contactStorage = new ContactStorageReserve(_jitter);
    }

    /// <summary>Most fixed steps one frame may run; time beyond them is dropped, not owed.</summary>
    public int MaxStepsPerFrame { get; }

    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToNumerics();
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            }

            _jitter.Gravity = value.ToJitter();
        }
    }

    /// <summary>Fixed steps run since the world started.</summary>
    public long StepCount { get; private set; }

    internal Jitter2.World Jitter => _jitter;

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        LayerMatrix.Check(layer1, nameof(layer1));
        LayerMatrix.Check(layer2, nameof(layer2));
        _layers.Ignore(layer1, layer2, ignore);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        LayerMatrix.Check(layer1, nameof(layer1));
        LayerMatrix.Check(layer2, nameof(layer2));
        return !_layers.Collide(layer1, layer2);
    }

    /// <summary>Frees Jitter's unmanaged buffers at once rather than at finalisation; the physics is unusable afterwards.</summary>
    public void Dispose() => _jitter.Dispose();

    /// <summary>Frame step 3: the fixed steps this frame's time pays for, each followed by its contacts.</summary>
    internal void Simulate(float deltaTime)
    {
        DeliverPendingExits();
        var dt = _world.Time.FixedDeltaTime;
        _accumulator += deltaTime;

        // A hair of tolerance so that frames adding up to whole steps land on them despite float rounding.
        var due = (int)Math.Floor((_accumulator / dt) + 1e-6);
        if (due <= 0)
        {
            return;
        }

        // Kinematic bodies reach their transform's pose at the time it was set: the end of the time owed,
        // or, when the cap drops some of it, the end of the steps that run.
        var owed = _accumulator;
        _accumulator = Math.Max(0.0, _accumulator - (due * (double)dt));
        var steps = Math.Min(due, MaxStepsPerFrame);
        var capped = due > steps;
        for (var i = 0; i < steps; i++)
        {
            var timeToTarget = capped ? (steps - i) * dt : (float)(owed - (i * (double)dt));
            Step(dt, MathF.Max(timeToTarget, dt));
        }
    }

    private void Step(float dt, float timeToTarget)
    {
        Sync(forStep: true, timeToTarget);
        ApplyPendingForces(dt);
        _contacts.BeginStep();
        _jitter.Step(dt, multiThread: false);
        _pairTable.Compact();
        StepCount++;
        _contacts.RemoveStaleArbiters();
        WriteBack();
        _contacts.CollectEvents(_bodies, _delivery.Events, structureChanged: _contactsStructure != _structureChanges);
        _contactsStructure = _structureChanges;
        _delivery.Deliver();
    }

    private void DeliverPendingExits()
    {
        if (_contacts.HasPendingExits)
        {
            _contacts.TakePendingExits(_delivery.Events);
            _delivery.Deliver();
        }
    }
}
