namespace PowerRace.Game.Obstacles;

/// <summary>An obstacle that can take on its melt colour over time, and report a number about itself.</summary>
public interface IColor
{
    /// <summary>Tweens the renderer's own material to the melt colour over <paramref name="value"/> seconds, then destroys the object.</summary>
    void ChangeColor(float value);

    /// <summary>A number the obstacle reports about itself.</summary>
    int ReturnValue();
}
