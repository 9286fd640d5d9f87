using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.SmashHero;

/// <summary>
/// The block the smash hero carries on its dash clears the way: while it is shown, whatever obstacle comes
/// within <see cref="reach"/> of the hero's front breaks apart (a breakable block or wall) or is knocked over
/// (a character), and leaves the obstacle layers.
/// </summary>
public sealed class CarriedBlock : Component
{
    /// <summary>The hero carrying the block; the reach is measured from its feet.</summary>
    public Transform? carrier;

    /// <summary>The physics layers the block acts on.</summary>
    public int obstacleLayer;

    public float reach = 1.1f;

    /// <summary>Where the reach is centred, from the carrier's feet, in world axes.</summary>
    public Vector3 reachOffset = new(0f, 0.9f, 0.8f);

    [NonSerialized] private readonly List<Collider> _touched = [];

    protected override void Update()
    {
        if (carrier is null || obstacleLayer == 0)
        {
            return;
        }

        var centre = carrier.Position + reachOffset;
        var count = World.Physics.OverlapSphere(centre, reach, _touched, obstacleLayer);
        for (var i = 0; i < count; i++)
        {
            var go = _touched[i].GameObject;
            if (!go.ActiveInHierarchy || (obstacleLayer & (1 << go.Layer)) == 0)
            {
                continue;
            }

            go.Layer = 0;
            if (go.GetComponent<MeshDestroy>() is { } breakable)
            {
                breakable.DestroyMesh(centre);
            }
            else if (go.GetComponentInParent<Ragdoll>() is { IsRagdoll: false } ragdoll)
            {
                ragdoll.TurnRagdollOn(new Vector3(0f, 0.5f, 1f));
            }
        }

        _touched.Clear();
    }
}
