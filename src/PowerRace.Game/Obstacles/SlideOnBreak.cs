using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// On the loose stone that takes a stone block's place when the block is struck: the moment it shows, it slides
/// on along the track, so that its <see cref="StoneBlock"/> knocks over what stands further on.
/// </summary>
public sealed class SlideOnBreak : Component
{
    /// <summary>The stone's velocity as it starts to slide, world units per second.</summary>
    public Vector3 launch = new(0f, 0.5f, 12f);

    protected override void OnEnable()
    {
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            body.Velocity = launch;
        }
    }
}
