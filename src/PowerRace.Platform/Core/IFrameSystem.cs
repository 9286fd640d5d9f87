namespace PowerRace.Platform;

/// <summary>
/// An engine service that takes part in the frame without being a component (UI input, particles, ...).
/// Systems run in the order they were added.
/// </summary>
public interface IFrameSystem
{
    /// <summary>After physics, before the components' <c>Update</c>.</summary>
    void BeforeUpdate(World world)
    {
    }

    /// <summary>After the components' <c>LateUpdate</c>, before drawing.</summary>
    void AfterLateUpdate(World world)
    {
    }

    /// <summary>A scene load destroyed the old scene's objects.</summary>
    void OnSceneUnloaded(World world)
    {
    }
}
