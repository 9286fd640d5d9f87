/*
 * Checks the footstep emitter inside a complete hero scene: at start-up it copies each effect
 * template into a ring parented to the pool, and each footfall takes the copy at the head of a
 * ring, moves it to the foot, plays it and puts it at the tail. Tests therefore read the head
 * before calling LeftStep or RightStep and look for it at the tail afterwards. Stone dust has no
 * ring and is a single effect checked by itself. Flags on the emitter choose which kinds a
 * footfall shows, and the hero's change of power sets them.
 */
using System.Numerics;
using PowerRace.Game.Powers;
using PowerRace.Game.Tests.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using static PowerRace.Game.Heroes.SuperPowers;

namespace PowerRace.Game.Tests.Powers;

/// <summary>Footstep effects: rings of six copies under the pool, and what each footfall shows.</summary>
public class StepTimeTests
{
    [Fact]
    public void Start_up_makes_a_ring_of_six_copies_per_template_under_the_pool_where_the_template_stands()
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Laser });
        var steps = s.Steps;
        var rings = new[] { (steps.LavaRing, steps.lavaParticle!), (steps.WaterRing, steps.waterSplash!), (steps.SandRing, steps.sandParticle!) };

        foreach (var (ring, template) in rings)
        {
            // Counting distinct copies rules out one object filling several places in the ring.
            Assert.Equal(StepTime.RingSize, ring.Distinct().Count());
            Assert.All(ring, copy =>
            {
                Assert.NotSame(template, copy.GameObject);
                Assert.Same(s.Pool!.Transform, copy.Transform.Parent);
                AssertNear.Equal(template.Transform.Position, copy.Transform.Position);
                Assert.False(copy.IsPlaying);
            });
            // The template itself stays outside the pool, so only copies are cycled.
            Assert.Null(template.Transform.Parent);
        }

        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// When lava and splash are both set, splash wins and only water shows. Stone and sand each
    /// follow their own flag.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string[]> Flags => new()
    {
        // lava, stone, splash, sandDust → the kinds shown
        { true, false, false, false, ["lava"] },
        { true, false, true, false, ["water"] },
        { false, true, false, false, ["stone"] },
        { true, true, false, true, ["lava", "stone", "sand"] },
        { false, false, true, true, ["water", "sand"] },
        { false, false, false, false, [] },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void A_footfall_shows_water_or_lava_never_both_plus_stone_and_sand(bool lava, bool stone, bool splash, bool sand, string[] shown)
    {
        using var s = new HeroScene();
        var steps = s.Steps;
        (steps.lava, steps.stone, steps.splash, steps.sandDust) = (lava, stone, splash, sand);
        var rings = new Dictionary<string, IReadOnlyCollection<ParticleEffect>>
        {
            ["lava"] = steps.LavaRing,
            ["water"] = steps.WaterRing,
            ["sand"] = steps.SandRing,
        };
        // Taken before the step, because the step moves the used copy from the head to the tail.
        var heads = rings.ToDictionary(r => r.Key, r => r.Value.First());

        steps.RightStep();

        var playing = new List<string>();
        foreach (var (kind, copy) in heads)
        {
            if (copy.IsPlaying)
            {
                playing.Add(kind);
                AssertNear.Equal(s.RightFoot.Position, copy.Transform.Position);
                Assert.Same(copy, rings[kind].Last());
            }
        }

        if (steps.stoneParticle!.IsPlaying)
        {
            playing.Add("stone");
        }

        // Both sides are sorted, so the order in which the table lists the kinds does not matter.
        Assert.Equal(shown.Order(), playing.Order());

        // Every other copy stays where it was made.
        var idle = steps.LavaRing.Concat(steps.WaterRing).Concat(steps.SandRing).Where(c => !c.IsPlaying).ToList();
        // Catches a copy playing anywhere but at a head. With lava, stone and sand shown, two ring
        // copies play and 18 - 2 = 16 stay idle.
        Assert.Equal((3 * StepTime.RingSize) - playing.Count(k => k != "stone"), idle.Count);
    }

    [Fact]
    public void The_seventh_lava_footfall_moves_the_first_copy_to_the_foot_and_restarts_it()
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Lava });
        var steps = s.Steps;
        var first = steps.LavaRing.First();
        var placed = new List<(ParticleEffect Copy, Vector3 At)>();

        for (var footfall = 1; footfall <= 6; footfall++)
        {
            var foot = footfall % 2 == 1 ? s.LeftFoot : s.RightFoot;
            // Read ahead of the step, which would otherwise leave the next copy at the head.
            var copy = steps.LavaRing.First();
            if (footfall % 2 == 1)
            {
                steps.LeftStep();
            }
            else
            {
                steps.RightStep();
            }

            // The foot's place is noted before the frames run, since the hero moves on during
            // them.
            placed.Add((copy, foot.Position));
            s.Host.RunFrames(10);
        }

        Assert.Equal(StepTime.RingSize, placed.Select(p => p.Copy).Distinct().Count());
        // Sixty frames, or one second, have passed since this copy was used and its emission has
        // ended, so emitting again after the seventh step proves a restart.
        Assert.False(first.IsEmitting);

        steps.LeftStep();

        Assert.True(first.IsEmitting);
        AssertNear.Equal(s.LeftFoot.Position, first.Transform.Position);
        Assert.True(Vector3.Distance(placed[0].At, first.Transform.Position) > 1f);
        // The other five copies must still lie where their own footfalls left them.
        Assert.All(placed.Skip(1), p => AssertNear.Equal(p.At, p.Copy.Transform.Position));
        Assert.Same(first, steps.LavaRing.Last());
        // Still three rings' worth of effects under the pool: the seventh footfall reused a copy
        // and made none.
        Assert.Equal(3 * StepTime.RingSize, s.Pool!.Transform.Children.Count(c => c.GetComponent<ParticleEffect>() is not null));
    }

    [Fact]
    public void The_run_animation_footfall_events_call_the_emitter()
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Lava });
        // The events carry method names as text, so nameof ties them to the emitter and a renamed
        // method cannot silently lose its footfalls.
        var run = new AnimationClip("run", 0.5f, looping: true,
            [new AnimationEvent(0.1f, nameof(StepTime.LeftStep)), new AnimationEvent(0.35f, nameof(StepTime.RightStep))]);
        var controller = new AnimatorController("runner");
        controller.AddLayer().AddState(RUN, run);
        s.Anim.Controller = controller;
        var templateAt = s.Steps.lavaParticle!.Transform.Position;

        // 1.05 s of running: footfalls at 0.1, 0.35, 0.6 and 0.85 s.
        s.Host.RunFrames(63);

        // The next event would come at 1.1 s, after the run ends. Four footfalls are fewer than
        // the ring's six copies, so each one moves a different copy.
        var moved = s.Steps.LavaRing.Where(c => Vector3.Distance(c.Transform.Position, templateAt) > 0.01f).ToList();
        Assert.Equal(4, moved.Count);
        Assert.DoesNotContain(s.Log.Entries, e => e.Message.Contains("no receiver", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_pool_start_up_fails_at_the_first_copy_and_footfalls_show_only_stone()
    {
        using var s = new HeroScene(new HeroSetup { Pools = null });
        var steps = s.Steps;

        // A missing pool is reported as an error, unlike a missing template, which leaves the
        // rings empty without one.
        Assert.Contains(s.Errors, e => e.Contains("There is no ObjectPooler", StringComparison.Ordinal));
        Assert.Empty(steps.LavaRing);
        Assert.Empty(steps.WaterRing);
        Assert.Empty(steps.SandRing);

        (steps.lava, steps.stone, steps.sandDust) = (true, true, true);
        steps.LeftStep();
        Assert.True(steps.stoneParticle!.IsPlaying);
        // Looks through the whole world apart from the template, so a copy left outside the pool
        // would be found too.
        Assert.DoesNotContain(s.World.Objects, o => o.Name.StartsWith("lava splash", StringComparison.Ordinal) && o != steps.lavaParticle);
    }

    [Fact]
    public void A_missing_template_disables_its_kind()
    {
        using var s = new HeroScene(new HeroSetup { FootstepTemplates = false });
        var steps = s.Steps;
        (steps.lava, steps.splash, steps.sandDust) = (true, true, true);

        // Neither foot may raise an error although the flags ask for effects that have no ring.
        steps.LeftStep();
        steps.RightStep();

        Assert.Empty(steps.LavaRing);
        Assert.Empty(steps.WaterRing);
        Assert.Empty(steps.SandRing);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Changing_into_rock_turns_the_stone_dust_on_and_leaving_lava_turns_its_splash_off()
    {
        using var s = new HeroScene(new HeroSetup { StartPower = StartPower.Lava });
        Assert.True(s.Steps.lava);

        s.Hero.Select((int)StartPower.Rock);
        // Lava goes off within the call to Select, with no frame run; stone is only expected after
        // the 24 frames that follow.
        Assert.False(s.Steps.lava);
        s.Host.RunFrames(24);
        Assert.True(s.Steps.stone);

        // This is the copy a lava footfall would use, so its staying still shows that the flag was
        // obeyed.
        var lavaHead = s.Steps.LavaRing.First();
        s.Steps.LeftStep();
        Assert.True(s.Steps.stoneParticle!.IsPlaying);
        Assert.False(lavaHead.IsPlaying);
    }
}
