namespace PowerRace.Platform.Animation;

/// <summary>
/// Pose functions by state name for a rig: the game's poses for its figures' states; a state missing here
/// stands at ease. An asset: instantiated copies of a rig share it.
/// </summary>
public sealed class PoseTable
{
    private readonly Dictionary<string, PoseFunction> _poses = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> StateNames => _poses.Keys;

    public PoseTable Set(string stateName, PoseFunction pose)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        ArgumentNullException.ThrowIfNull(pose);
        _poses[stateName] = pose;
        return this;
    }

    public bool TryGet(string stateName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PoseFunction? pose) =>
        _poses.TryGetValue(stateName, out pose);
}
