namespace PowerRace.Game.Content.Prefabs;

/// <summary>Which figure a look dresses: what it wears on its head and carries.</summary>
internal enum FigureKind
{
    /// <summary>Headband and hair, bare hands.</summary>
    Gang,

    /// <summary>Helmet, vest, gloves and a rifle in the right hand.</summary>
    Soldier,

    /// <summary>Horned head, shoulder plates, gauntlets and a cape.</summary>
    Boss,
}
