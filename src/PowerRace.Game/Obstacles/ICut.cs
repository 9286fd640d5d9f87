using PowerRace.Platform;

namespace PowerRace.Game.Obstacles;

/// <summary>An obstacle with a separate sliceable form, which the laser swaps in just before it cuts.</summary>
public interface ICut
{
    /// <summary>
    /// Shows the sliceable form, hides the intact one and returns the object to slice. A second call returns
    /// the same object and leaves the forms as they are.
    /// </summary>
    GameObject CutObject();
}
