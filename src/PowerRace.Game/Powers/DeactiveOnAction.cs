using PowerRace.Platform;

namespace PowerRace.Game.Powers;

/// <summary>
/// On the topmost object of a sliceable hierarchy: names the object the laser switches off whenever something
/// under this root is cut (a gang's hit box, say, so the cut gang stops being an obstacle).
/// </summary>
public sealed class DeactiveOnAction : Component
{
    public GameObject? deactiveObject;
}
