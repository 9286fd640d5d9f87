namespace PowerRace.Game.Content.Prefabs;

/// <summary>The animation states the characters' controllers hold, by the names the game plays them with.</summary>
public static class CharacterStates
{
    public const string IDLE = "idle";
    public const string WALK = "walk";
    public const string SHOOT = "shoot";
    public const string HIT_IDLE = "hitIdle";
    public const string DEATH = "death";
    public const string CROUCH = "crouch";
    public const string TO_STAND = "toStand";

    /// <summary>The boss's guard, spelt as the finishers play it.</summary>
    public const string SHEILD = "sheild";
}
