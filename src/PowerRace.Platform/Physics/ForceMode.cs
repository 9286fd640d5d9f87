namespace PowerRace.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force applied over the next physics step: velocity changes by force × step time ÷ mass.</summary>
    Force,

    /// <summary>An impulse: velocity changes at once by force ÷ mass.</summary>
    Impulse,

    /// <summary>Velocity changes at once by the vector, whatever the mass.</summary>
    VelocityChange,

    /// <summary>An acceleration applied over the next physics step: velocity changes by vector × step time.</summary>
    Acceleration,
}
