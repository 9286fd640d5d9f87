namespace PowerRace.Game.Content.Scenes;

/// <summary>What lines the track of a level scene.</summary>
public enum SceneryStyle
{
    /// <summary>Pavements, street lamps, trees and city blocks.</summary>
    Downtown,

    /// <summary>Banded sandstone cliffs, spires, cacti and far mesas.</summary>
    Canyon,

    /// <summary>Quays with container stacks, cranes over the water and moored ships.</summary>
    Harbour,
}
