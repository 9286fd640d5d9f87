using System.Numerics;

namespace PowerRace.Platform.Effects;

/// <summary>
/// One live particle. Position and velocity are in world space for a world-space effect and in the
/// effect's own space otherwise (see <see cref="ParticleEffect.GetWorldPosition"/>).
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Current size (diameter), after size over lifetime.</summary>
    public float Size;

    public float StartSize;

    /// <summary>Current colour, after fading.</summary>
    public Vector4 Color;

    public Vector4 StartColor;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
