using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.UI;
using PowerRace.Tests.Shared;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Content;

/// <summary>
/// Which power beats which obstacle, as a player is told it: the first level's hint over the race and the start
/// screen's tip, both read from the table of what beats what.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class PowerHintTests
{
    [Fact]
    public void On_level_1_the_hint_names_the_powers_that_beat_the_next_obstacle_marks_their_buttons_and_goes_once_it_is_out_of_the_way()
    {
        using var folder = new TempFolder();
        using var t = Launch(folder, 1);
        var layout = t.Find<LevelLayout>()!;
        var hint = t.Find<PowerHint>()!;
        var player = layout.player!;
        t.Host.RunFrame();

        // The first wall in the player's lane, 25 units ahead.
        AssertHint(hint, ObstacleKind.Wall, "WALL AHEAD: ROCK (2) OR FLASH (5) BEATS IT");

        // Smashed by the headbutt: that wall's hint goes, and the car behind it, now within reach, is named.
        var wall = layout.obstacles.First(p => p.Position.X == player.Transform.Position.X).GetComponentInChildren<ObstacleSlowZone>()!;
        Assert.True(layout.powerButtons[(int)StartPower.Rock].Press());
        Assert.True(t.Host.RunUntil(() => !wall.Standing, 900), "the headbutt smashed the wall");
        t.Host.RunFrame();
        AssertHint(hint, ObstacleKind.Car, "CAR AHEAD: ROCK (2) OR LAVA (4) BEATS IT");

        // Nothing within reach (the block behind, the soldiers 35 units on): no hint at all.
        player.Transform.Position = player.Transform.Position with { Z = 105f };
        t.Host.RunFrame();
        AssertHint(hint, null, null);

        player.Transform.Position = player.Transform.Position with { Z = 115f };
        t.Host.RunFrame();
        AssertHint(hint, ObstacleKind.Soldier, "SOLDIER AHEAD: ICE (3) OR LAVA (4) BEATS IT");
        Assert.Empty(t.Log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void After_level_1_the_hint_never_shows_even_on_the_first_levels_own_scene(int level)
    {
        using var folder = new TempFolder();
        using var t = Launch(folder, level);
        var hint = t.Find<PowerHint>()!;
        for (var frame = 0; frame < 900; frame++)
        {
            t.Host.RunFrame();
            Assert.Null(hint.Hinted);
            Assert.False(hint.strip!.ActiveSelf);
            Assert.All(hint.marks, m => Assert.False(m!.ActiveSelf));
        }
    }

    [Fact]
    public void The_hint_adds_no_allocation_to_a_race_frame_as_it_comes_and_goes()
    {
        using var folder = new TempFolder();
        using var t = Launch(folder, 1);
        var layout = t.Find<LevelLayout>()!;
        var hint = t.Find<PowerHint>()!;
        layout.player!.Enabled = false;
        layout.rival!.Enabled = false;
        var hero = layout.player.Transform;
        var shown = 0;
        void Frames()
        {
            for (var i = 0; i < 60; i++)
            {
                // In front of the wall, then where nothing is within reach, then before the soldiers.
                hero.Position = hero.Position with { Z = (i % 3) switch { 0 => 0f, 1 => 105f, _ => 110f } };
                t.Host.RunFrame();
                shown += hint.Hinted is null ? 0 : 1;
            }
        }

        // Warmed up over the same frames first, hint off and on.
        t.Host.RunFrames(30);
        hint.Enabled = false;
        Frames();
        hint.Enabled = true;
        shown = 0;
        Assert.Equal(0, AllocationProbe.QuietestWindow(Frames));
        Assert.True(shown > 0);
    }

    [Fact]
    public void The_start_screen_tip_names_the_quickest_power_for_every_obstacle_kind_in_one_line()
    {
        var tip = StartSceneBuilder.PowerTip();
        Assert.Equal("TIP: ROCK BEATS WALLS, BLOCKS AND CARS - LASER BEATS GANGS - ICE BEATS SOLDIERS", tip);

        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path);
        t.LaunchStartScene();
        var shown = t.World.Objects.Single(o => o.Name == "PowerTip").GetComponent<Text>()!;
        Assert.Equal(tip, shown.Content);
        Assert.True(shown.GameObject.ActiveInHierarchy);
    }

    private static void AssertHint(PowerHint hint, ObstacleKind? kind, string? text)
    {
        Assert.Equal(kind, hint.Hinted);
        Assert.Equal(kind is not null, hint.strip!.ActiveSelf);
        if (text is not null)
        {
            Assert.Equal(text, hint.caption!.Content);
        }

        for (var power = 0; power < hint.marks.Length; power++)
        {
            var expected = kind is { } k && PowerMatchups.Defeats((StartPower)power, k);
            Assert.True(expected == hint.marks[power]!.ActiveSelf, $"{(StartPower)power}'s mark for {kind}");
        }
    }

    private static GameTestWorld Launch(TempFolder folder, int level)
    {
        var t = new GameTestWorld(folder.Path, seed: 5);
        t.World.Settings.SetInt(GameManager.LevelKey, level);
        t.LaunchStartScene();
        t.TapToPlay();
        Assert.Equal(((level - 1) % GameManager.LevelSceneCount) + 1, t.ActiveScene);
        Assert.Equal(level, t.Game.currentLevel);
        return t;
    }
}
