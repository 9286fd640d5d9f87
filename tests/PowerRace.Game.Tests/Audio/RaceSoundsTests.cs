/*
 * Plays the game headless with a recorder set as the world's sound, then checks which cues were
 * asked for and how often. One test lets the automatic player win level 1 and looks at the whole
 * list; the other sets up a single fire ball against one car. The recorder is put in place before
 * the start scene is launched, because cues played earlier would be missing from the list.
 */
using PowerRace.Game.Audio;
using PowerRace.Game.Autoplay;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform.Audio;

namespace PowerRace.Game.Tests.Audio;

/// <summary>A played level is heard: the powers, what they do to the obstacles, footsteps, buttons, the finish and the panel.</summary>
public class RaceSoundsTests
{
    [Fact]
    public void A_won_level_one_sounds_its_powers_hits_steps_buttons_finish_and_win_and_never_a_loss()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path);
        var heard = new Recorder();
        t.World.Sound = heard;
        // An endless delay keeps the automatic player on the finish panel, so no second level adds
        // its sounds to the list.
        t.World.AddSystem(new AutoPlayer { NextLevelDelay = double.PositiveInfinity });
        t.LaunchStartScene();

        // Allows 90 seconds of game time at 60 frames a second. The message is built after the
        // run, so it lists what was heard up to then.
        Assert.True(t.Host.RunUntil(() => heard.Cues.Contains(SoundCues.Win), 60 * 90), $"heard: {string.Join(", ", heard.Cues)}");

        // Subset takes the larger set first: each cue named here must have been heard, and others
        // may have been too.
        Assert.Subset(heard.Cues.ToHashSet(), new HashSet<string> { SoundCues.Footstep, SoundCues.Button, SoundCues.Flash, SoundCues.Finish, SoundCues.Win });
        Assert.Contains(heard.Cues, c => c is SoundCues.Break or SoundCues.Cut or SoundCues.Melt);
        Assert.Contains(heard.Cues, c => c is SoundCues.Laser or SoundCues.Rock or SoundCues.Ice or SoundCues.Lava);
        Assert.DoesNotContain(SoundCues.Lose, heard.Cues);
        Assert.Single(heard.Cues, SoundCues.Finish);
        Assert.Single(heard.Cues, SoundCues.Win);
        Assert.All(heard.Cues, c => Assert.Contains(c, SoundCues.All));
    }

    [Fact]
    public void A_car_that_a_fire_ball_melts_is_heard_melting_once_as_its_melt_begins()
    {
        using var folder = new TempFolder();
        using var t = new GameTestWorld(folder.Path);
        var heard = new Recorder();
        t.World.Sound = heard;
        t.LaunchStartScene();
        t.TapToPlay();
        var layout = t.Find<LevelLayout>()!;
        var player = layout.player!;
        // Picks the first car along the track whose X is within half a unit of the player's.
        var car = t.FindAll<Car>().Where(c => MathF.Abs(c.Transform.Position.X - player.Transform.Position.X) < 0.5f).MinBy(c => c.Transform.Position.Z)!;
        var sink = car.GetComponent<Down>()!;
        // Moves the player to 12 units before the car, so the fire ball has a short way to go.
        player.Transform.Position = car.Transform.Position with { Z = car.Transform.Position.Z - 12f };
        Assert.True(layout.powerButtons[(int)SuperPowers.StartPower.Lava].Press());

        Assert.True(t.Host.RunUntil(() => sink.Enabled, 600), "a fire ball reached the car");
        Assert.Single(heard.Cues, SoundCues.Melt);
        Assert.True(t.Host.RunUntil(() => !car.IsAlive(), 300), "the melt removed the car");
        // Counted again after the car is gone, so a repeat of the cue while it sinks would fail as
        // well.
        Assert.Single(heard.Cues, SoundCues.Melt);
    }

    private sealed class Recorder : ISoundCues
    {
        public List<string> Cues { get; } = [];

        public bool Muted { get; set; }

        /// <summary>
        /// Keeps order and repeats, which the checks for a single cue depend on, and records
        /// whatever Muted says.
        /// </summary>
        public void Play(string cue) => Cues.Add(cue);
    }
}
