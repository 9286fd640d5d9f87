namespace PowerRace.Game.Content.Levels;

/// <summary>What stands at an obstacle's place; written in level files in lower case ("wall", "car").</summary>
public enum ObstacleKind
{
    Wall,
    Block,
    Car,
    Gang,
    Soldier,
    Crowd,
}
