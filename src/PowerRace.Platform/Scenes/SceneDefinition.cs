namespace PowerRace.Platform.Scenes;

/// <summary>A scene as the build knows it: its index, its name and the code that builds its objects.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<World> Build);
