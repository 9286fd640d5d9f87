using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Physics;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// On the loose stone that takes a stone block's place when the block is struck: the moment it shows, it slides
/// on along the track, and, heavy as it is, keeps its forward slide for <see cref="slideSeconds"/> whatever it
/// runs into, straight down its lane, so that its <see cref="StoneBlock"/> knocks over every figure in its way; then it is left to come
/// to rest.
/// </summary>
public sealed class SlideOnBreak : Component
{
    /// <summary>The stone's velocity as it starts to slide, world units per second.</summary>
    public Vector3 launch = new(0f, 0.5f, 12f);

    /// <summary>How long the stone keeps its forward speed.</summary>
    public float slideSeconds = 1f;

    [NonSerialized] private Rigidbody? _body;
    [NonSerialized] private float _left;

    protected override void OnEnable()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is null)
        {
            return;
        }

        _body.IsKinematic = false;
        _body.Velocity = launch;
        _left = slideSeconds;
    }

    protected override void Update()
    {
        if (_left <= 0f || !_body.IsAlive())
        {
            return;
        }

        // Straight on down its lane: what it knocks over does not turn it aside.
        _left -= Time.DeltaTime;
        var v = _body.Velocity;
        if (v.Z < launch.Z || v.X != launch.X)
        {
            _body.Velocity = new Vector3(launch.X, v.Y, MathF.Max(v.Z, launch.Z));
        }
    }
}
