namespace PowerRace.Desktop;

/// <summary>What the automatic player plays.</summary>
internal enum GameMode
{
    /// <summary>The race through the level cycle.</summary>
    Race,

    /// <summary>The smash run, outside the level cycle.</summary>
    Smash,
}
