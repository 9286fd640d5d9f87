using System.Collections;
using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Routines;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// The melt look of an object whose renderers use the melt shader: before its first frame it hands each
/// renderer's own material the melt origin and speed; <see cref="Melt"/> shows the melt effect and, a moment
/// later, switches the shader to melting and takes the collider away. It melts once.
/// </summary>
public sealed class Melter : Component
{
    public const string PositionProperty = "position";
    public const string SpeedProperty = "speed";
    public const string ActivateProperty = "activate";
    public const string StartTimeProperty = "startTime";

    /// <summary>How long after <see cref="Melt"/> the shader starts melting.</summary>
    public const float ActivationDelaySeconds = 0.2f;

    private static readonly WaitForSeconds ActivationWait = new(ActivationDelaySeconds);

    /// <summary>Melt speed, handed to the shader as it is.</summary>
    public float speed;

    /// <summary>The melt origin's offset from the object's position at start, world axes.</summary>
    public Vector3 offset;

    /// <summary>The effect whose object is activated when the melt starts.</summary>
    public ParticleEffect? meltParticle;

    [NonSerialized] private Renderer[] rend = [];
    [NonSerialized] private Vector3 _offset;
    [NonSerialized] private Collider? mc;
    [NonSerialized] private bool meltStarted;

    /// <summary>The melt origin in world space, fixed before the first frame.</summary>
    public Vector3 MeltOrigin => _offset;

    /// <summary>The renderers whose materials melt.</summary>
    public IReadOnlyList<Renderer> Renderers => rend;

    public bool MeltStarted => meltStarted;

    /// <summary>Starts the melt: the effect shows now, the shader melts <see cref="ActivationDelaySeconds"/> later. Only the first call counts.</summary>
    /// <exception cref="InvalidOperationException"><see cref="meltParticle"/> is not set.</exception>
    public void Melt()
    {
        if (meltStarted)
        {
            return;
        }

        var effect = meltParticle ?? throw new InvalidOperationException($"Melter '{Name}' has no melt particle.");
        effect.GameObject.SetActive(true);
        meltStarted = true;
        StartCoroutine(Delay());
    }

    protected override void Start()
    {
        _offset = Transform.Position + offset;
        rend = GetComponentsInChildren<Renderer>();
        mc = GetComponent<Collider>();
        var origin = new Vector4(_offset, 0f);
        foreach (var r in rend)
        {
            // Each renderer's own copy: the shared material may serve objects that are not melting.
            var material = r.Material;
            material.SetVector(PositionProperty, origin);
            material.SetFloat(SpeedProperty, speed);
        }
    }

    private IEnumerator Delay()
    {
        yield return ActivationWait;

        var now = Time.TimeSinceStart;
        foreach (var r in rend)
        {
            var material = r.Material;
            material.SetInt(ActivateProperty, 1);
            material.SetFloat(StartTimeProperty, now);
        }

        // A melting object stops blocking and being hit.
        if (mc.IsAlive())
        {
            mc.Enabled = false;
        }
    }
}
