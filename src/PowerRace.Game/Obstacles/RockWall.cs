using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// A wall built of separate blocks that holds together (its blocks as the scene set them) until it dies, then
/// bursts into its blocks: each is let go and pushed by a small explosion centred on the wall, which only
/// reaches the blocks within 1 unit of it. The wall object moves to layer 0, out of the heroes' detection; the
/// blocks keep their layers and nothing is destroyed. Health 100; a blow-up smashes it whatever its health.
/// </summary>
public sealed class RockWall : Component, IDamage
{
    public const float StartHealth = 100f;

    public const float ExplosionStrength = 2f;
    public const float ExplosionRadius = 1f;
    public const float ExplosionLift = 1f;

    [NonSerialized] private float health = StartHealth;
    [NonSerialized] private Rigidbody[]? rbs;

    public float Health => health;

    /// <summary>The wall's blocks (every body on the wall object and its active descendants), found before its first frame.</summary>
    public IReadOnlyList<Rigidbody> Blocks => rbs ?? [];

    /// <summary>Removes <paramref name="value"/> health; at 0 or below the wall is smashed.</summary>
    public void TakeDamage(float value)
    {
        health -= value;
        if (health > 0f)
        {
            return;
        }

        Die();
    }

    /// <summary>Smashes the wall now; <paramref name="value"/> has no effect and health is left as it is.</summary>
    public void BlowUp(float value) => Die();

    protected override void Start() => rbs = GetComponentsInChildren<Rigidbody>();

    /// <summary>Every block let go, in order, and given the explosion as an ordinary force (over one physics step).</summary>
    private void WallSmash()
    {
        // Smashed before its first frame: the blocks are those it stands with now.
        rbs ??= GetComponentsInChildren<Rigidbody>();
        var centre = Transform.Position;
        foreach (var body in rbs)
        {
            if (!body.IsAlive())
            {
                continue;
            }

            body.IsKinematic = false;
            body.AddExplosionForce(ExplosionStrength, centre, ExplosionRadius, ExplosionLift, ForceMode.Force);
        }
    }

    private void Die()
    {
        StopAllCoroutines();
        GameObject.Layer = 0;
        WallSmash();
        Enabled = false;
    }
}
