namespace PowerRace.Platform.Effects;

/// <summary>Where particles start and which way they fly, in the effect's own space.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere of the shape radius, flying outwards.</summary>
    Sphere,

    /// <summary>Inside the upper half (+y) of a sphere, flying outwards.</summary>
    Hemisphere,

    /// <summary>From a disc of the shape radius across the z axis, flying along +z within the cone angle.</summary>
    Cone,

    /// <summary>Inside a box of the box size, flying along +z.</summary>
    Box,
}
