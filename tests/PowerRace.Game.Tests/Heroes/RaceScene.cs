using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.UI;
using LevelHero = PowerRace.Game.Content.Levels.HeroSetup;

namespace PowerRace.Game.Tests.Heroes;

/// <summary>What a race scene is made of; the defaults are a short, empty track.</summary>
internal sealed record RaceSetup
{
    public int Level { get; init; } = 1;

    /// <summary>The level scene's build index, which decides its power buttons.</summary>
    public int SceneIndex { get; init; } = 1;

    public float FinishZ { get; init; } = 30f;

    public LevelHero Player { get; init; } = new(-2.2f, (int)SuperPowers.StartPower.Laser, 5f, 25f);

    public LevelHero Rival { get; init; } = new(2.2f, (int)SuperPowers.StartPower.Laser, 5f, 25f);

    public IReadOnlyList<int> PowerId { get; init; } = [];

    public IReadOnlyList<ObstaclePlacement> Obstacles { get; init; } = [];

    public SurfaceStretch? Water { get; init; }

    public SurfaceStretch? Sand { get; init; }

    public IReadOnlyList<SlowingArea> Platforms { get; init; } = [];

    public ulong Seed { get; init; } = 1;
}

/// <summary>
/// A real level scene, built by the game's level builder from made-up data, played after the start scene on a
/// 60 fps headless host: both heroes, the boss, the pool and the race screen as the game has them. The level
/// number is the one the store says comes next.
/// </summary>
internal sealed class RaceScene : IDisposable
{
    public const int SceneIndex = 1;

    private readonly TempFolder _folder = new();

    public RaceScene(RaceSetup? setup = null, Action<LevelLayout>? adjust = null)
    {
        Setup = setup ?? new RaceSetup();
        Data = new LevelData(
            LevelFiles.FileNameFor(Setup.SceneIndex), "Race test", Setup.FinishZ + 60f, 10f, Setup.FinishZ,
            Setup.Player, new RivalSetup(Setup.Rival, Setup.PowerId), Setup.Obstacles, Setup.Water, Setup.Sand, Setup.Platforms,
            new LevelColors(Vector4.One, Vector4.One, Vector4.One));
        T = new GameTestWorld(_folder.Path, Setup.Seed, w =>
        {
            UiSystem.Install(w);
            w.Scenes.Register(GameScenes.StartSceneIndex, "Start", StartSceneBuilder.Build);
            w.Scenes.Register(SceneIndex, Data.Name, world =>
            {
                var layout = LevelSceneBuilder.Build(world, Data, Setup.SceneIndex);
                adjust?.Invoke(layout);
            });
        });

        // The store holds the last level started; the game state starts one below it and the level start adds one.
        T.World.Settings.SetInt(GameManager.LevelKey, Setup.Level);
        T.LaunchStartScene();
        T.World.Scenes.LoadScene(SceneIndex);
        T.Host.RunFrame();
        Layout = T.Find<LevelLayout>() ?? throw new InvalidOperationException("The level scene has no layout.");
    }

    public RaceSetup Setup { get; }

    public LevelData Data { get; }

    public GameTestWorld T { get; }

    public World World => T.World;

    public HeadlessHost Host => T.Host;

    public LevelLayout Layout { get; }

    public PlayerController Player => Layout.player!;

    public EnemyController Rival => Layout.rival!;

    public GameObject Boss => Layout.boss!;

    public Animator BossAnim => Boss.GetComponent<Animator>()!;

    public Ragdoll BossRagdoll => Boss.GetComponent<Ragdoll>()!;

    public Animator PlayerAnim => Player.anim!;

    public Button ButtonOf(SuperPowers.StartPower power) => Layout.powerButtons[(int)power];

    public IEnumerable<string> Events => T.EventTexts;

    public IEnumerable<string> Errors => T.Log.At(LogLevel.Error).Select(e => e.Message);

    /// <summary>Puts the player just at the line and runs the frame in which it sees it and the 2 s run past it.</summary>
    public void FinishAsPlayer()
    {
        Player.Transform.Position = Player.Transform.Position with { Z = Setup.FinishZ };
        Host.RunFrame();
        Host.RunSeconds(PlayerController.FinishRunTime);
    }

    /// <summary>Makes <paramref name="effect"/> show each play on the frame it happens: it emits nothing and ends its cycle at once.</summary>
    public static ParticleEffect Blip(ParticleEffect effect)
    {
        effect.Looping = false;
        effect.Duration = 0.001f;
        effect.EmissionRate = 0f;
        effect.BurstCount = 0;
        return effect;
    }

    /// <summary>Makes <paramref name="effect"/> read as playing from its play to its stop, and emit nothing.</summary>
    public static ParticleEffect Silent(ParticleEffect effect)
    {
        effect.Looping = true;
        effect.EmissionRate = 0f;
        effect.BurstCount = 0;
        return effect;
    }

    public void Dispose()
    {
        T.Dispose();
        _folder.Dispose();
    }
}
