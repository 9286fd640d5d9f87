namespace PowerRace.Platform.Animation;

/// <summary>
/// Hands an animator's clip events to the components of its object: every component with a usable receiver
/// method of the event's name gets it, in component order; one that throws is logged and the rest still run.
/// A receiver that cannot take events, and an event nobody receives, are each warned about once.
/// </summary>
internal sealed class AnimationEventDispatch(Animator animator)
{
    private HashSet<(object Source, string Name)>? _warned;

    public void Deliver(AnimationClip clip, AnimationEvent e)
    {
        var components = animator.GameObject.Components;
        var delivered = false;

        // By index: a receiver may add components, which join the end.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c._destroyed || c is Transform || c is Animator)
            {
                continue;
            }

            var (receiver, unusable) = AnimationEventReceiver.Find(c.GetType(), e.FunctionName);
            if (receiver is null)
            {
                if (unusable is not null && WarnOnce(unusable.DeclaringType!, e.FunctionName))
                {
                    animator.Debug.LogWarning(
                        $"{unusable.DeclaringType!.Name}.{e.FunctionName} cannot receive animation events: it must return nothing and take nothing or one string, float, int or AnimationEvent.",
                        c);
                }

                continue;
            }

            delivered = true;
            try
            {
                receiver.Invoke(c, e);
            }
            catch (Exception ex)
            {
                animator.Debug.LogException(ex, c);
            }
        }

        if (!delivered && WarnOnce(clip, e.FunctionName))
        {
            animator.Debug.LogWarning($"Animation event '{e.FunctionName}' of clip '{clip.Name}' has no receiver on '{animator.Name}'.", animator);
        }
    }

    private bool WarnOnce(object source, string name)
    {
        _warned ??= [];
        return _warned.Add((source, name));
    }
}
