using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// A block that knocks over what it runs into on layer 8: a character (the ragdoll on the object touched or
/// its nearest ancestor falls forward, each part pushed by (0, 0, 1)), or, where the thing touched is no
/// ragdoll, the whole group it belongs to (its parent and all of that parent's active descendants) is let go
/// and moved to layer 0. Anything on another layer (the heroes, the ground) is left alone, and the block
/// itself carries on: every further contact does the same again.
/// </summary>
public sealed class StoneBlock : Component
{
    /// <summary>The only layer whose objects the block acts on.</summary>
    public const int TargetLayer = 8;

    /// <summary>The direction a touched ragdoll falls: forward × 0.05.</summary>
    public static readonly Vector3 KnockDirection = new(0f, 0f, 0.05f);

    // Made once: the group's bodies are gathered into it on each contact.
    [NonSerialized] private readonly List<Rigidbody> _group = [];

    protected override void OnCollisionEnter(Collision collision)
    {
        var touched = collision.GameObject;
        if (touched.Layer != TargetLayer)
        {
            return;
        }

        if (touched.GetComponentInParent<Ragdoll>() is { } ragdoll)
        {
            ragdoll.TurnRagdollOn(KnockDirection);
            return;
        }

        var group = touched.Transform.Parent?.GameObject;
        if (group is null)
        {
            // Nothing above it to free: free what it holds itself.
            Debug.LogWarning($"StoneBlock '{Name}': '{touched.Name}' on layer {TargetLayer} has no ragdoll and no parent; only it is freed.", this);
            group = touched;
        }

        _group.Clear();
        group.GetComponentsInChildren(_group);
        foreach (var body in _group)
        {
            body.IsKinematic = false;
            body.GameObject.Layer = 0;
        }

        _group.Clear();
    }
}
