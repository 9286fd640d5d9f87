using PowerRace.Game.Powers;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// What an obstacle does when a thrown ball touches it, by the ball's kind (tagged "fire" or "ice" by its pool):
/// damage to the <see cref="IDamage"/> and a discolouring of the <see cref="IColor"/> found on this object or its
/// parents. A kind with nothing set leaves the obstacle as it is. A melt also switches on <see cref="sink"/>, so what
/// melts sinks into the road while it discolours, and is heard melting.
/// </summary>
public sealed class BallReaction : Component
{
    /// <summary>Health a fire ball takes off.</summary>
    public float fireDamage;

    /// <summary>Health an ice ball takes off.</summary>
    public float iceDamage;

    /// <summary>Seconds of discolouring a fire ball starts (a melt); 0 for none.</summary>
    public float fireMeltSeconds;

    /// <summary>Switched on by a fire ball's melt; switched off until then.</summary>
    public Down? sink;

    [NonSerialized] private bool _melting;

    protected override void OnCollisionEnter(Collision collision)
    {
        var ball = collision.GameObject;
        if (ball.GetComponent<Projectiles>() is null)
        {
            return;
        }

        var fire = ball.CompareTag(LavaBody.PoolTag);
        var ice = ball.CompareTag(IceThrow.PoolTag);
        var damage = fire ? fireDamage : ice ? iceDamage : 0f;
        if (damage != 0f && GameObject.GetComponentInParent<IDamage>() is { } target)
        {
            target.TakeDamage(damage);
        }

        if (fire && fireMeltSeconds > 0f && GameObject.GetComponentInParent<IColor>() is { } colour)
        {
            colour.ChangeColor(fireMeltSeconds);
            if (!_melting)
            {
                // Heard once, as the melt begins; later balls only add to it.
                _melting = true;
                World.Sound.Play(Audio.SoundCues.Melt);
            }
            if (sink.IsAlive() && !sink.Enabled)
            {
                sink.Enabled = true;
            }
        }
    }
}
