using System.Numerics;
using com.brackenmoor.SDK;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Services;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// Build index 0: the persistent game state with its level label, the three service managers, the client start-up,
/// the tap-to-play component, a camera over an empty track, the "TAP TO PLAY" prompt, a tip of which power beats
/// which obstacle, and the profile corner with its login form.
/// </summary>
public static class StartSceneBuilder
{
    public const string TapToPlayText = "TAP TO PLAY";

    /// <summary>The link that sharing puts forward.</summary>
    public const string GameLink = "https://brackenmoor.com/games/powerrace";

    /// <summary>The attribution service's app token of this game.</summary>
    public const string AttributionAppToken = "pr7desk2race";

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        world.CreateObject("SocialSdk").AddComponent<SdkStartup>();

        // The label is a child of the game state, so it survives scene loads with it.
        var gameState = CanvasObject(world, "GameManager", sortOrder: 10);
        var gameManager = gameState.AddComponent<GameManager>();
        gameManager.levelText = Label(gameState, "LevelLabel", "", new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(480f, 72f), 44);

        world.CreateObject("FacebookAnalyticsManager").AddComponent<FacebookAnalyticsManager>();
        BuildServiceManagers(world);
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

        var tip = Label(prompt, "PowerTip", PowerTip(), new Vector2(0.5f, 0.93f), Vector2.Zero, new Vector2(900f, 30f), 20);
        tip.Color = Rgb(0xFFE45C);

        SmashRunButton.Build(prompt);

        // The profile corner: its labels go to the social manager, so it comes after the managers.
        ProfileControls.Build(world);
        ProfileControls.BuildLoginForm(world);
    }

    /// <summary>
    /// The start screen's one-line tip, from the table of what beats what: each obstacle kind under the quickest
    /// power that beats it, such as "TIP: ROCK BEATS WALLS, BLOCKS AND CARS - LASER BEATS GANGS - ...".
    /// </summary>
    public static string PowerTip()
    {
        var groups = Enum.GetValues<ObstacleKind>()
            .Where(PowerMatchups.InTheWay)
            .GroupBy(k => PowerMatchups.Defeating(k)[0])
            .Select(g =>
            {
                var kinds = g.Select(k => k.ToString().ToUpperInvariant() + "S").ToList();
                var list = kinds.Count == 1 ? kinds[0] : string.Join(", ", kinds.Take(kinds.Count - 1)) + " AND " + kinds[^1];
                return $"{RaceHud.ButtonLabel(g.Key)} BEATS {list}";
            });
        return "TIP: " + string.Join(" - ", groups);
    }

    /// <summary>The social and attribution managers; the attribution client starts as the scene is made.</summary>
    private static void BuildServiceManagers(World world)
    {
        var social = world.CreateObject("FacebookManager");
        using (world.BeginBuild())
        {
            social.AddComponent<FacebookManager>().appURL_Android = GameLink;
        }

        var attribution = world.CreateObject("AdjustSDKManager");
        using (world.BeginBuild())
        {
            var adjust = attribution.AddComponent<AdjustSDKManager>();
            adjust.appTokenForAndroid = AttributionAppToken;
            adjust.startManually = false;
            adjust.logLevel = Platform.Services.AttributionLogLevel.Info;
            adjust.listOfAdjustEventTracker.Add(new AdjustSDKManager.AdjustEventTracker { uniqueIdentifier = nameof(AdjustEventTrack.test_event), eventTokenForAndroid = "t3st0e" });
            foreach (var (name, token, value) in new[] { ("PREMIUM_USER", "prem01", 4.99), ("GOLD_USER", "gold01", 2.99), ("SILVER_USER", "silv01", 0.99) })
            {
                adjust.listOfAdjustRevenueTracker.Add(new AdjustSDKManager.AdjustRevenueTracker { uniqueIdentifier = name, eventTokenForAndroid = token, currency = "USD", purchaseValue = value });
            }
        }
    }
}
