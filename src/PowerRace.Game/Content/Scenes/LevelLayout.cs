using PowerRace.Game.Content.Levels;
using PowerRace.Game.Heroes;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.CameraRig;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// Where things stand in a level scene, as its builder laid them out from the level's data: the heroes'
/// start places, the finish line, the obstacle places, the water and sand planes, the slowing areas and the
/// race camera; and the cast and screen built on them: both heroes, the boss, the power buttons and the panels.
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

    public PlayerController? player;

    public EnemyController? rival;

    public GameObject? boss;

    /// <summary>The power buttons by power index (LASER, ROCK, ICE, LAVA, FLASH).</summary>
    public Button[] powerButtons = [];

    public GameObject? buttonHolder;

    public GameObject? finishText;

    public GameObject? completePanel;

    public GameObject? failedPanel;

    public Button? nextButton;

    public Button? retryButton;
}
