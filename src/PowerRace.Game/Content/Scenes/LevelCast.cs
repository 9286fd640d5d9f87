using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Heroes;
using PowerRace.Platform;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// Puts the race on a laid-out level: the player's hero and the rival with the level's start powers, speeds and
/// picks, the boss waiting past the line, and the race screen with its power buttons bound to the player.
/// </summary>
internal static class LevelCast
{
    /// <summary>Physics layer of the obstacles in the heroes' way.</summary>
    public const int ObstacleLayer = 9;

    /// <summary>Where the boss waits beyond the hero's finish run: the flash finisher's strike point.</summary>
    public const float BossBeyondRun = 11.5f;

    public static void Build(World world, LevelLayout layout, int sceneIndex)
    {
        var data = layout.data!;
        var finish = layout.finishLine!;
        var hud = RaceHud.Build(world, layout.uiManager!, new RaceHudOptions { LateButtonsShown = RaceButtons.LateButtonsShown(sceneIndex) });

        // The player first: when both reach the line in the same frame, the one whose step runs first wins.
        var playerParts = HeroPrefab.Build(world, "Player", HeroColors.Player, (SuperPowers.StartPower)data.Player.StartPower, new Vector3(data.Player.X, 0f, 0f), looks: SceneContent.Of(world).Heroes);
        var player = playerParts.Root.AddComponent<PlayerController>();
        playerParts.ApplyTo(player);
        SetUp(player, data.Player);

        var rivalParts = HeroPrefab.Build(world, "Rival", HeroColors.Rival, (SuperPowers.StartPower)data.Rival.Hero.StartPower, new Vector3(data.Rival.Hero.X, 0f, 0f), looks: SceneContent.Of(world).Heroes);
        var rival = rivalParts.Root.AddComponent<EnemyController>();
        rivalParts.ApplyTo(rival);
        SetUp(rival, data.Rival.Hero);

        var bossZ = data.FinishZ + PlayerController.FinishRunOn + BossBeyondRun;
        var boss = SceneContent.Of(world).Characters.Boss(world, new Vector3(0f, 0f, bossZ), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

        var heroTransform = player.Transform;
        player.finishLine = finish;
        player.enemyController = rival;
        player.cv = layout.cameraRig;
        player.WaterPlane = layout.waterPlane;
        player.sandPlane = layout.sandPlane;
        player.lavaBodyParticle = FinisherEffects.LavaBody(heroTransform);
        player.rockBodyParticle = FinisherEffects.RockBody(heroTransform);
        player.smashParticle = FinisherEffects.Smash(heroTransform);
        player.speedHitParticle = FinisherEffects.SpeedHit(heroTransform);
        player.fireParticle = FinisherEffects.Fire(heroTransform);
        player.bigBoss = boss;
        player.completePanel = hud.CompletePanel;
        player.buttonHolder = hud.ButtonHolder;
        player.finishText = hud.FinishText;

        rival.finishLine = finish;
        rival.powerId = [.. data.Rival.PowerId];
        rival.player = player;
        rival.failedPanel = hud.FailedPanel;
        rival.buttonHolder = hud.ButtonHolder;

        hud.BindSelections(player);
        BossHitReaction.Attach(boss, player);
        BurstLook.Build(player, layout.raceCamera!);
        hud.Progress.player = heroTransform;
        hud.Progress.rival = rival.Transform;
        hud.Progress.startZ = 0f;
        hud.Progress.finishZ = data.FinishZ;
        layout.cameraRig!.Follow = heroTransform;
        hud.PowerHint.layout = layout;

        layout.player = player;
        layout.rival = rival;
        layout.boss = boss;
        layout.powerButtons = [.. hud.PowerButtons];
        layout.buttonHolder = hud.ButtonHolder;
        layout.finishText = hud.FinishText;
        layout.completePanel = hud.CompletePanel;
        layout.failedPanel = hud.FailedPanel;
        layout.nextButton = hud.NextButton;
        layout.retryButton = hud.RetryButton;
    }

    private static void SetUp(SuperPowers hero, HeroSetup setup)
    {
        hero.movementSpeedNormal = setup.MovementSpeedNormal;
        hero.movementSpeedSonic = setup.MovementSpeedSonic;
        hero.obstacleLayer = 1 << ObstacleLayer;
    }
}
