using PowerRace.Game.Content.Levels;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.CameraRig;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// Where things stand in a level scene, as its builder laid them out from the level's data: the heroes'
/// start places, the finish line, the obstacle places, the water and sand planes, the slowing areas and the
/// race camera. The heroes and obstacles that take these places are set up from here.
/// </summary>
public sealed class LevelLayout : Component
{
    public LevelData? data;

    public Transform? playerStart;

    public Transform? rivalStart;

    public Transform? finishLine;

    /// <summary>One place per obstacle of the data, in the same order.</summary>
    public List<Transform> obstacles = [];

    public Transform? waterPlane;

    public Transform? sandPlane;

    /// <summary>The trigger volumes tagged "platform", in the data's order.</summary>
    public List<Transform> platforms = [];

    public Camera? raceCamera;

    public VirtualCameraRig? cameraRig;

    public UIManager? uiManager;
}
