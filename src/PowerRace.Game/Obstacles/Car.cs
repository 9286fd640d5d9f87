using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// A car that can be worn down, blown away or discoloured. Dying (health at 0 or below, or a blow-up) takes it
/// off the obstacle layers and removes it 5 s later; a blow-up also throws its body. Discolouring tweens its
/// renderer's own material to <see cref="meltColor"/> and removes the car the moment the tween completes, on
/// its own clock: a car that dies while discolouring goes with whichever comes first.
/// </summary>
public sealed class Car : Component, IDamage, IColor
{
    public const float StartHealth = 100f;

    /// <summary>How long a dead car stays before it is removed.</summary>
    public const float RemoveAfterSeconds = 5f;

    /// <summary>Share of a blast that goes upwards.</summary>
    public const float BlastLift = 0.3f;

    /// <summary>The renderer whose material colour <see cref="ChangeColor"/> changes.</summary>
    public Renderer? rend;

    /// <summary>The colour <see cref="ChangeColor"/> tweens to.</summary>
    public Vector4 meltColor;

    [NonSerialized] private float health = StartHealth;
    [NonSerialized] private Rigidbody? rb;

    // Made once per car, so each discolouring starts without new delegates.
    [NonSerialized] private Func<Vector4>? _readColor;
    [NonSerialized] private Action<Vector4>? _writeColor;
    [NonSerialized] private Action? _remove;

    public float Health => health;

    /// <summary>Removes <paramref name="value"/> health (a negative value heals); at 0 or below the car dies.</summary>
    public void TakeDamage(float value)
    {
        health -= value;
        if (health > 0f)
        {
            return;
        }

        StopAllCoroutines();
        GameObject.Layer = 0;
        World.Destroy(GameObject, RemoveAfterSeconds);
        Enabled = false;
    }

    /// <summary>
    /// Dies at once, thrown by the impulse (r1 × value, 0.3 × value, r2 × value) with r1 in [−1, 1] and r2 in
    /// [0.5, 1]. Its body's kinematic flag is left as the scene set it (a kinematic car is not thrown) and
    /// health is left as it is.
    /// </summary>
    public void BlowUp(float value)
    {
        var r1 = Random.Range(-1f, 1f);
        var r2 = Random.Range(0.5f, 1f);
        StopAllCoroutines();
        GameObject.Layer = 0;
        rb ??= GetComponent<Rigidbody>();
        if (rb.IsAlive())
        {
            rb.AddForce(new Vector3(r1 * value, BlastLift * value, r2 * value), ForceMode.Impulse);
        }
        else
        {
            Debug.LogError($"Car '{Name}' has no rigid body to throw; it dies in place.", this);
        }

        World.Destroy(GameObject, RemoveAfterSeconds);
        Enabled = false;
    }

    /// <summary>
    /// Tweens the renderer's own material colour to <see cref="meltColor"/> over <paramref name="value"/>
    /// seconds (less than 0 counts as 0), then removes the car. Returns at once; health, layer and the
    /// component are left alone. A second call starts a second tween; the first to finish removes the car.
    /// </summary>
    public void ChangeColor(float value)
    {
        if (!rend.IsAlive())
        {
            Debug.LogError($"Car '{Name}' has no renderer to discolour.", this);
            return;
        }

        _readColor ??= () => rend.IsAlive() ? rend.Material.Color : meltColor;
        _writeColor ??= c =>
        {
            if (rend.IsAlive())
            {
                rend.Material.Color = c;
            }
        };
        _remove ??= () => World.Destroy(GameObject);
        if (float.IsPositiveInfinity(value))
        {
            Debug.LogError($"Car '{Name}' cannot discolour over an endless time.", this);
            return;
        }

        // NaN and negative times read as none.
        var seconds = value > 0f ? value : 0f;
        World.Tweens.To(_readColor, _writeColor, meltColor, seconds, GameObject).OnComplete(_remove);
    }

    /// <summary>What a car reports about itself: 1.</summary>
    public int ReturnValue() => 1;

    protected override void Start() => rb = GetComponent<Rigidbody>();
}
