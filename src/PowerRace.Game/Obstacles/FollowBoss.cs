using System.Numerics;
using PowerRace.Platform;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// Keeps this object at the offset from <see cref="target"/> it had when the component was last enabled; the
/// rotation is not followed. Disabled and enabled again, it keeps its new relative position from then on.
/// </summary>
public sealed class FollowBoss : Component
{
    /// <summary>The object to follow.</summary>
    public Transform? target;

    [NonSerialized] private Vector3 offset;
    [NonSerialized] private bool _hasOffset;
    [NonSerialized] private bool _warned;

    /// <summary>The target's position less this object's, as taken at the last enabling.</summary>
    public Vector3 Offset => offset;

    protected override void OnEnable() => TakeOffset();

    protected override void Update()
    {
        // A target set after the enabling is measured from the first frame that sees it.
        if (!target.IsAlive() || (!_hasOffset && !TakeOffset()))
        {
            Warn();
            return;
        }

        Transform.Position = target.Position - offset;
    }

    private bool TakeOffset()
    {
        _hasOffset = target.IsAlive();
        if (_hasOffset)
        {
            offset = target!.Position - Transform.Position;
        }

        return _hasOffset;
    }

    private void Warn()
    {
        if (!_warned)
        {
            _warned = true;
            Debug.LogWarning($"FollowBoss '{Name}' has no target to follow; it stays where it is.", this);
        }
    }
}
