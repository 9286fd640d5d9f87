using System.Numerics;
using com.brackenmoor.SDK;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// Build index 0: the persistent game state with its level label, the analytics manager, the client start-up,
/// the tap-to-play component, a camera over an empty track and the "TAP TO PLAY" prompt.
/// </summary>
public static class StartSceneBuilder
{
    public const string TapToPlayText = "TAP TO PLAY";

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        world.CreateObject("SocialSdk").AddComponent<SdkStartup>();

        // The label is a child of the game state, so it survives scene loads with it.
        var gameState = CanvasObject(world, "GameManager", sortOrder: 10);
        var gameManager = gameState.AddComponent<GameManager>();
        gameManager.levelText = Label(gameState, "LevelLabel", "", new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(480f, 72f), 44);

        world.CreateObject("FacebookAnalyticsManager").AddComponent<FacebookAnalyticsManager>();
        world.CreateObject("StartScripts").AddComponent<StartScripts>();

        var camera = world.CreateObject("Main Camera", new Vector3(0f, 3.2f, -7f));
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().BackgroundColor = Rgb(0x8EC5EA);
        camera.Transform.LookAt(new Vector3(0f, 1f, 8f));

        Solid(world, "Ground", MeshBuilder.Plane(80f, 120f), Flat("ground", Rgb(0x5D8A4A)), new Vector3(0f, -0.02f, 50f));
        Solid(world, "Track", MeshBuilder.Plane(10f, 120f), Flat("track", Rgb(0x4A4E57)), new Vector3(0f, 0f, 50f));

        var prompt = CanvasObject(world, "StartCanvas");
        Label(prompt, "Title", "POWER RACE", new Vector2(0.5f, 0.32f), Vector2.Zero, new Vector2(900f, 120f), 96);
        Label(prompt, "TapToPlay", TapToPlayText, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(600f, 80f), 48);

        SmashRunButton.Build(prompt);
    }
}
