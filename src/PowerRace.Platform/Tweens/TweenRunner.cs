using System.Numerics;

namespace PowerRace.Platform.Tweens;

/// <summary>
/// The tweens of one world. The frame loop advances them once a frame with game time, after the routines
/// and before LateUpdate; a paused clock (time scale 0) holds them where they are.
/// Transforms start theirs through <see cref="TransformTweens"/>; anything else with a getter and a setter
/// through <c>To</c>.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];

    internal TweenRunner(World world)
    {
        _world = world;
    }

    /// <summary>Tweens that are still running or waiting out their delay.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>
    /// Moves a float from <paramref name="getter"/>'s value now to <paramref name="target"/>, handing each
    /// frame's value to <paramref name="setter"/>. When <paramref name="owner"/> is a game object or component
    /// that gets destroyed, the tween ends quietly.
    /// </summary>
    public Tween To(Func<float> getter, Action<float> setter, float target, float duration, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenChecks.Finite(target, nameof(target));
        return Add(new FloatTween(this, getter, setter, target, duration, owner));
    }

    /// <summary>The four-component form of <see cref="To(Func{float}, Action{float}, float, float, object?)"/>, for colours.</summary>
    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 target, float duration, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenChecks.Finite(target, nameof(target));
        return Add(new Vector4Tween(this, getter, setter, target, duration, owner));
    }

    /// <summary>
    /// Kills every running tween of <paramref name="owner"/>; a game object also stands for the tweens of its
    /// components (its transform among them). Returns how many were killed.
    /// </summary>
    public int Kill(object owner, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(owner);

        // Completing may run callbacks that start new tweens; those are not this call's business.
        var count = _tweens.Count;
        var killed = 0;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && BelongsTo(t.Owner, owner))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    internal T Add<T>(T tween)
        where T : Tween
    {
        tween.CreatedFrame = _world.Time.FrameCount;
        tween.CaptureAtCreation();
        _tweens.Add(tween);
        return tween;
    }

    internal void Advance(float deltaTime)
    {
        var frame = _world.Time.FrameCount;

        // Tweens made during this pass (in callbacks) are past the count; those made earlier this frame are skipped by frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.CreatedFrame >= frame)
            {
                continue;
            }

            try
            {
                t.Advance(deltaTime);
            }
            catch (Exception e)
            {
                LogFault(e, t);
                t.EndAfterFault();
            }
        }

        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                _tweens[kept++] = t;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    internal void LogFault(Exception e, Tween tween) => _world.Debug.LogException(e, tween.Owner ?? nameof(TweenRunner));

    private static bool BelongsTo(object? tweenOwner, object owner) =>
        ReferenceEquals(tweenOwner, owner) || (owner is GameObject go && tweenOwner is Component c && c.GameObject == go);
}
