using System.Numerics;

namespace PowerRace.Platform.Animation;

/// <summary>
/// Lets animated figures far from every waker (the heroes, the camera) rest: their rigs keep following their
/// animators' states but leave the parts where they are, so the parts' kinematic bodies stop moving and cost the
/// physics nothing until a waker comes within <see cref="WakeDistance"/>. Which figures rest depends only on
/// positions, so a seeded run repeats exactly. Without wakers (a scene with no heroes) nothing rests.
/// </summary>
public sealed class FigureSleep : IFrameSystem
{
    public const float DefaultWakeDistance = 100f;

    private readonly List<Transform> _wakers = [];
    private float _wakeDistance = DefaultWakeDistance;

    /// <summary>A figure within this distance of any waker animates.</summary>
    public float WakeDistance
    {
        get => _wakeDistance;
        set => _wakeDistance = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A wake distance is positive and finite.");
    }

    /// <summary>The world's figure sleep, made and added as a system on first use.</summary>
    public static FigureSleep Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<FigureSleep>() is { } existing)
        {
            return existing;
        }

        var made = new FigureSleep();
        world.AddSystem(made);
        return made;
    }

    /// <summary>Something whose nearness wakes figures (a hero, the camera); it stops counting once destroyed.</summary>
    public void AddWaker(Transform waker)
    {
        ArgumentNullException.ThrowIfNull(waker);
        if (!_wakers.Contains(waker))
        {
            _wakers.Add(waker);
        }
    }

    /// <summary>Whether a figure at <paramref name="position"/> is beyond the wake distance of every live waker.</summary>
    public bool IsFar(Vector3 position)
    {
        var any = false;
        var limit = _wakeDistance * _wakeDistance;
        for (var i = 0; i < _wakers.Count; i++)
        {
            var waker = _wakers[i];
            if (!waker.IsAlive() || !waker.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            any = true;
            if (Vector3.DistanceSquared(waker.Position, position) <= limit)
            {
                return false;
            }
        }

        return any;
    }

    void IFrameSystem.OnSceneUnloaded(World world) => _wakers.RemoveAll(static w => !w.IsAlive());
}
