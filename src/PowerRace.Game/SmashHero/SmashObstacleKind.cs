namespace PowerRace.Game.SmashHero;

/// <summary>What stands in the smash hero's way, and so which smash it gets.</summary>
public enum SmashObstacleKind
{
    /// <summary>Four members under one parent: the gang smash.</summary>
    Gang,

    /// <summary>Loose bricks under one parent: the wall smash.</summary>
    Wall,

    /// <summary>A single breakable block: the pick smash, dashing through it with the carried block.</summary>
    Block,
}
