using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// While the obstacle it sits on stands, a "platform" trigger volume covers it, so a hero that runs into it
/// is slowed as in any slowing area and recovers after leaving. The volume is sized before the first frame
/// from the obstacle's solid colliders (plus <see cref="margin"/> on every side) and follows the obstacle if
/// it is pushed. It goes for good, which lets a hero inside recover, as soon as the obstacle is defeated:
/// <list type="bullet">
/// <item>its object is hidden or destroyed (broken or melted by <see cref="MeshDestroy"/>, its intact form
/// swapped for a cut, a car's discolouring done, a dead figure removed);</item>
/// <item>its object leaves its obstacle layer for layer 0 (the death of an <see cref="IDamage"/> implementer:
/// a smashed wall, a dead or blown-up car or figure);</item>
/// <item>every <see cref="Ragdoll"/> it holds has fallen or been hidden (knocked over, or a gang's intact
/// figures swapped for their sliceable form);</item>
/// <item>a <see cref="Down"/> on its object has begun sinking it into the road (a melted car).</item>
/// </list>
/// The <see cref="standingMarks"/> (its patch on the road) go with the volume, through a <see cref="DeactiveWith"/> on it.
/// Disabling the component removes the volume as well. A hero that runs into the volume staggers and raises dust
/// (<see cref="ObstacleBump"/>).
/// </summary>
public sealed class ObstacleSlowZone : Component
{
    /// <summary>Added to the obstacle's extent on each side, world units.</summary>
    public Vector3 margin = new(0.25f, 0f, 0.25f);

    /// <summary>
    /// Added to the margin on the heroes' side (−z), world units; below 0 the volume begins inside the obstacle,
    /// where a power that strikes at close range has not yet cleared it when the hero's front reaches its face.
    /// </summary>
    public float before;

    /// <summary>Added to the margin on the far side (+z): the rubble a hero wades through once it is inside.</summary>
    public float after;

    /// <summary>The physics layer of the volume: one the heroes' bodies meet, and never an obstacle layer.</summary>
    public int zoneLayer;

    /// <summary>Objects shown only while the obstacle stands, such as its patch on the road.</summary>
    public GameObject?[] standingMarks = [];

    [NonSerialized] private GameObject? _zone;
    [NonSerialized] private Ragdoll[] _ragdolls = [];
    [NonSerialized] private Down? _sink;
    [NonSerialized] private Vector3 _offset;
    [NonSerialized] private int _startLayer;
    [NonSerialized] private bool _defeated;
    [NonSerialized] private readonly List<Collider> _colliders = [];

    /// <summary>The trigger volume, while the obstacle stands; null before the first frame and after the defeat.</summary>
    public GameObject? Zone => _defeated ? null : _zone;

    /// <summary>True until the obstacle is found defeated.</summary>
    public bool Standing => !_defeated;

    protected override void Start()
    {
        if (_defeated)
        {
            return;
        }

        _startLayer = GameObject.Layer;
        _ragdolls = GetComponentsInChildren<Ragdoll>();
        _sink = GetComponent<Down>();
        if (!Extent(out var bounds))
        {
            Debug.LogWarning($"ObstacleSlowZone '{Name}': the obstacle has no solid collider to cover; it slows nobody.", this);
            _defeated = true;
            return;
        }

        var zone = World.CreateObject(Name + " slow zone");
        zone.Tag = SlowingAreas.Tag;
        zone.Layer = zoneLayer;
        zone.Transform.Position = bounds.Center;
        var min = bounds.Min - margin - new Vector3(0f, 0f, before);
        var max = bounds.Max + margin + new Vector3(0f, 0f, after);
        var centre = (min + max) / 2f;
        zone.Transform.Position = centre;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = max - min;

        // The obstacle's own parts stand inside the volume for as long as it lasts, and it slows heroes only: the
        // physics never tests them against it (animated figures would be tested at every step).
        GameObject.GetComponentsInChildren(_colliders, includeInactive: true);
        World.Physics.IgnoreCollision(box, _colliders);
        _colliders.Clear();
        zone.AddComponent<ObstacleBump>().dust = ObstacleBump.MakeDust(zone);
        if (standingMarks.Length > 0)
        {
            zone.AddComponent<DeactiveWith>().gameObjects = standingMarks;
        }
        _zone = zone;
        _offset = centre - Transform.Position;
    }

    protected override void Update() => Follow();

    // Again after the routines: a blow struck in a routine this frame opens the way before the next physics step.
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_defeated || !_zone.IsAlive())
        {
            PauseFrameSteps();
            return;
        }

        if (Defeated())
        {
            Remove();
            PauseFrameSteps();
            return;
        }

        var at = Transform.Position + _offset;
        if (_zone.Transform.Position != at)
        {
            _zone.Transform.Position = at;
        }

        // Nothing to do until the obstacle (or the volume) moves, changes layer or hears of a fall (Recheck): a
        // track of standing obstacles costs the frame nothing.
        PauseFrameStepsUntilChanged(Transform, _zone.Transform);
    }

    /// <summary>
    /// Looks again at the next frame step whether the obstacle is defeated: its ragdolls and its sinking call this
    /// when they change.
    /// </summary>
    public void Recheck() => ResumeFrameSteps();

    /// <summary>Has every slow zone on <paramref name="from"/> or above it look again at its obstacle.</summary>
    public static void RecheckAbove(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.GameObject.TryGetComponent<ObstacleSlowZone>(out var zone))
            {
                zone.Recheck();
            }
        }
    }

    protected override void OnDisable() => Remove();

    protected override void OnDestroy()
    {
        Remove();
        World.Destroy(_zone);
    }

    private bool Defeated()
    {
        if (_startLayer != 0 && GameObject.Layer == 0)
        {
            return true;
        }

        if (_sink.IsAlive() && _sink.IsSinking)
        {
            return true;
        }

        if (_ragdolls.Length == 0)
        {
            return false;
        }

        foreach (var ragdoll in _ragdolls)
        {
            if (ragdoll.IsAlive() && ragdoll.GameObject.ActiveInHierarchy && !ragdoll.IsRagdoll)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Turning the volume off ends the heroes' stay inside it, so they recover.</summary>
    private void Remove()
    {
        _defeated = true;
        if (_zone.IsAlive() && _zone.ActiveSelf)
        {
            _zone.SetActive(false);
        }
    }

    /// <summary>The world box around the obstacle's active solid colliders.</summary>
    private bool Extent(out Bounds bounds)
    {
        bounds = default;
        _colliders.Clear();
        GameObject.GetComponentsInChildren(_colliders);
        var found = false;
        Vector3 min = default, max = default;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || !c.Enabled)
            {
                continue;
            }

            var b = c.Bounds;
            if (b.Size == Vector3.Zero)
            {
                continue;
            }

            min = found ? Vector3.Min(min, b.Min) : b.Min;
            max = found ? Vector3.Max(max, b.Max) : b.Max;
            found = true;
        }

        _colliders.Clear();
        if (found)
        {
            bounds = Bounds.FromMinMax(min, max);
        }

        return found;
    }
}
