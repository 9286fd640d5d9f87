/*
 * Covers the life of a particle effect: emission by rate, by burst and by direct Emit, ageing,
 * stopping, clearing and going idle. Effect and Burst build an effect that stays still until a
 * test calls Play or Emit, and the test host then runs frames of a sixtieth of a second. Expected
 * counts follow from rate, duration and lifetime, with a margin of one where rounding to frames
 * matters. Random values come from the world's seed, so runs can be compared exactly.
 */
using System.Numerics;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Effects;

public class ParticleEffectTests
{
    /// <summary>
    /// Play on awake is switched off before the caller's setup runs, so a setup could turn it back
    /// on. Both happen inside the build scope, with the component fully set up when the scope ends.
    /// </summary>
    private static ParticleEffect Effect(TestWorld t, Action<ParticleEffect> setup, GameObject? parent = null)
    {
        var go = t.Create("fx", parent);
        ParticleEffect fx;
        using (t.World.BeginBuild())
        {
            fx = go.AddComponent<ParticleEffect>();
            fx.PlayOnAwake = false;
            setup(fx);
        }

        return fx;
    }

    /// <summary>
    /// With a rate of 0 the burst is the only source of particles, so the count is exact. Emission
    /// is over after 0.1 seconds, and from then on the lifetime decides when the effect ends.
    /// </summary>
    private static ParticleEffect Burst(TestWorld t, int count, float lifetime) => Effect(t, fx =>
    {
        fx.Looping = false;
        fx.Duration = 0.1f;
        fx.EmissionRate = 0;
        fx.BurstCount = count;
        fx.StartLifetime = lifetime;
    });

    [Fact]
    public void A_burst_emits_its_count_once_and_the_particles_die_after_their_lifetime()
    {
        using var t = new TestWorld();
        var fx = Burst(t, 25, 0.5f);

        fx.Play();
        Assert.True(fx.IsPlaying);
        t.Host.RunFrame();

        Assert.Equal(25, fx.ParticleCount);
        t.Host.RunSeconds(0.4f);
        Assert.Equal(25, fx.ParticleCount);
        // The 0.4 seconds are 24 frames, after the one that emitted. The range takes in both 24
        // and 25 frames of age, 0.4 and about 0.417.
        Assert.All(fx.Particles.ToArray(), p => Assert.InRange(p.Age, 0.39f, 0.42f));
        // Nine more frames bring the age to at least 0.55, past the lifetime of 0.5. With emission
        // over as well, the effect stops playing by itself.
        t.Host.RunSeconds(0.15f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsAlive(withChildren: false));
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_finish_while_clear_removes_them_at_once()
    {
        using var t = new TestWorld();
        var fx = Effect(t, fx =>
        {
            fx.EmissionRate = 60;
            fx.StartLifetime = 1f;
        });
        fx.Play();
        t.Host.RunSeconds(0.5f);
        var live = fx.ParticleCount;
        // 60 a second for half a second is 30, give or take one for the fraction carried between
        // frames.
        Assert.InRange(live, 29, 31);

        fx.Stop();
        // Stop turns IsPlaying off at once though particles are still in the air. It is IsAlive
        // that tells whether any remain.
        Assert.False(fx.IsPlaying);
        t.Host.RunSeconds(0.25f);
        Assert.Equal(live, fx.ParticleCount);
        Assert.True(fx.IsAlive(withChildren: false));
        // Now 1.05 seconds after the stop, so even the youngest particle is past its lifetime of
        // 1.
        t.Host.RunSeconds(0.8f);
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        t.Host.RunSeconds(0.5f);
        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);
        // Clear removes particles but does not end emission: the next tenth of a second brings
        // about 6 new ones.
        Assert.True(fx.IsPlaying);
        t.Host.RunSeconds(0.1f);
        Assert.InRange(fx.ParticleCount, 5, 7);
    }

    [Fact]
    public void A_one_shot_emits_over_its_duration_only_and_can_be_played_again_while_its_particles_live()
    {
        using var t = new TestWorld();
        var fx = Effect(t, fx =>
        {
            fx.Looping = false;
            fx.Duration = 1f;
            fx.EmissionRate = 10;
            fx.BurstCount = 5;
            fx.StartLifetime = 5f;
        });
        fx.Play();
        t.Host.RunSeconds(2f);

        // 10 from the rate over one second and 5 from the burst. The second second adds nothing,
        // and a lifetime of 5 keeps all of them.
        Assert.Equal(15, fx.ParticleCount);
        Assert.False(fx.IsEmitting);
        // When emission runs out by itself, IsPlaying stays on while particles live, unlike after
        // a call to Stop.
        Assert.True(fx.IsPlaying);

        fx.Play();
        fx.Play(); // already emitting: no second start
        t.Host.RunFrame();
        // The 15 old particles stay and one burst of 5 joins them. A second start would give 25,
        // and one frame at 10 a second is too short for the rate to add one.
        Assert.Equal(20, fx.ParticleCount);
    }

    [Fact]
    public void Emission_beyond_max_particles_is_dropped()
    {
        using var t = new TestWorld();
        var fx = Effect(t, fx =>
        {
            fx.MaxParticles = 20;
            fx.EmissionRate = 600;
            // The lifetime outlasts the test, so no particle dies and makes room: the limit alone
            // holds the count at 20 while 600 are asked for.
            fx.StartLifetime = 10f;
        });
        fx.Play();
        t.Host.RunSeconds(1f);

        Assert.Equal(20, fx.ParticleCount);
        fx.Clear();
        // Direct emission is cut at the same limit as emission by rate.
        fx.Emit(50);
        Assert.Equal(20, fx.ParticleCount);
    }

    [Theory]
    [InlineData(1UL, 1UL, true)]
    [InlineData(1UL, 2UL, false)]
    public void Particles_repeat_exactly_for_the_same_world_seed(ulong seedA, ulong seedB, bool same)
    {
        Vector3[] Run(ulong seed)
        {
            using var t = new TestWorld(seed);
            var fx = Effect(t, fx =>
            {
                fx.Shape = ParticleShape.Sphere;
                fx.StartSpeed = new FloatRange(1f, 3f);
                fx.StartSize = new FloatRange(0.1f, 0.3f);
                fx.EmissionRate = 30;
                fx.BurstCount = 10;
            });
            fx.Play();
            t.Host.RunSeconds(0.5f);
            // Positions are copied into an array because the world is disposed when Run returns.
            return [.. fx.Particles.ToArray().Select(p => p.Position)];
        }

        var a = Run(seedA);
        var b = Run(seedB);

        // Guards the comparison: two empty arrays would be equal and prove nothing. About 25
        // particles are expected, 10 from the burst and 15 from the rate.
        Assert.True(a.Length > 10);
        Assert.Equal(same, a.SequenceEqual(b));
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void Particles_start_inside_their_shape_and_fly_the_way_it_sends_them(ParticleShape shape)
    {
        using var t = new TestWorld();
        var fx = Effect(t, fx =>
        {
            fx.Shape = shape;
            fx.ShapeRadius = 0.5f;
            fx.ConeAngle = 30f;
            fx.BoxSize = new Vector3(1, 2, 3);
            fx.StartSpeed = 1f;
            fx.EmissionRate = 0;
            fx.MaxParticles = 200;
        });

        // No frame runs after this, so the positions seen are the starting ones, before any
        // movement. The limit was set to 200 so that none are dropped.
        fx.Emit(200);

        foreach (var p in fx.Particles)
        {
            Assert.Equal(1f, p.Velocity.Length(), 4);
            switch (shape)
            {
                case ParticleShape.Sphere:
                    Assert.True(p.Position.Length() <= 0.5001f);
                    break;
                case ParticleShape.Hemisphere:
                    Assert.True(p.Position.Length() <= 0.5001f && p.Position.Y >= 0f && p.Velocity.Y >= 0f);
                    break;
                case ParticleShape.Cone:
                    Assert.Equal(0f, p.Position.Z);
                    Assert.True(new Vector2(p.Position.X, p.Position.Y).Length() <= 0.5001f);
                    // With a speed of 1 the z part of the velocity is the cosine of its angle to
                    // the axis. ConeAngle is measured from that axis, so 30 degrees means z of at
                    // least 0.866.
                    Assert.True(p.Velocity.Z >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f, "within the cone");
                    break;
                default:
                    // BoxSize is the full size, so (1, 2, 3) allows half of each on either side of
                    // the centre.
                    Assert.True(MathF.Abs(p.Position.X) <= 0.5f && MathF.Abs(p.Position.Y) <= 1f && MathF.Abs(p.Position.Z) <= 1.5f);
                    Assert.Equal(Vector3.UnitZ, p.Velocity);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 0f)]
    public void Local_particles_move_with_the_effect_and_world_particles_stay_behind(bool worldSpace, float expectedWorldX)
    {
        using var t = new TestWorld();
        var fx = Effect(t, fx =>
        {
            fx.SimulateInWorldSpace = worldSpace;
            fx.Shape = ParticleShape.Box;
            // A box of no size starts the particle exactly at the effect's origin, and a speed of
            // 0 keeps its x there. Only the choice of space can then make its world x 10 or 0.
            fx.BoxSize = Vector3.Zero;
            fx.StartSpeed = 0f;
            fx.EmissionRate = 0;
        });
        fx.Emit(1);

        fx.Transform.Position = new Vector3(10, 0, 0);
        t.Host.RunFrame();

        Assert.Equal(expectedWorldX, fx.GetWorldPosition(fx.Particles[0]).X, 4);
    }

    [Fact]
    public void Gravity_size_over_life_and_fading_shape_each_particle()
    {
        using var t = new TestWorld();
        var fx = Effect(t, fx =>
        {
            fx.GravityModifier = 2f;
            fx.StartSpeed = 0f;
            fx.StartSize = 1f;
            fx.EndSize = 0f;
            fx.FadeOut = true;
            fx.StartLifetime = 2f;
            fx.StartColor = new Vector4(1, 1, 1, 0.8f);
            fx.EmissionRate = 0;
        });
        fx.Emit(1);

        t.Host.RunSeconds(1f);

        var p = fx.Particles[0];
        // One second of twice the normal gravity, starting from rest, gives -19.62.
        Assert.Equal(-2f * 9.81f, p.Velocity.Y, 1);
        // At 1 of 2 seconds the particle is halfway through its life: the size is halfway from 1
        // to 0, and the alpha is half of 0.8.
        Assert.Equal(0.5f, p.Size, 2);
        Assert.Equal(0.4f, p.Color.W, 2);
    }

    [Fact]
    public void Switching_size_over_life_and_fading_off_puts_live_particles_back_at_their_start_size_and_colour()
    {
        using var t = new TestWorld();
        var fx = Effect(t, fx =>
        {
            // A range gives the particles different start sizes, so each must go back to its own
            // and not to one value shared by the effect.
            fx.StartSize = new FloatRange(0.5f, 1.5f);
            fx.EndSize = 3f;
            fx.FadeOut = true;
            fx.StartLifetime = 4f;
            fx.StartColor = new Vector4(1, 0.5f, 0.25f, 0.8f);
            fx.EmissionRate = 0;
        });
        fx.Emit(12);
        t.Host.RunSeconds(1f);
        Assert.All(fx.Particles.ToArray(), p => Assert.True(p.Size > p.StartSize && p.Color.W < p.StartColor.W));

        // EndSize multiplies the start size, so 1 means no change over life. At a quarter of its
        // life a particle was at 1.5 times its start size; the next frame must put back the exact
        // value, as the comparison has no tolerance.
        fx.EndSize = 1f;
        fx.FadeOut = false;
        t.Host.RunFrame();
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal((p.StartSize, p.StartColor), (p.Size, p.Color)));

        // Back on: shaped again from the particles' age, as if never switched off.
        fx.EndSize = 3f;
        t.Host.RunFrame();
        // The factor runs from 1 at birth to 3 at death, which is 1 + 2 * age share. Using the age
        // keeps the size right even after frames without shaping.
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(p.StartSize * (1f + (2f * p.NormalizedAge)), p.Size));
    }

    [Fact]
    public void An_effect_with_nothing_left_to_show_stops_playing_and_plays_again_when_asked()
    {
        using var t = new TestWorld();
        var fx = Burst(t, 6, 0.2f);
        fx.Play();
        t.Host.RunSeconds(0.5f);
        Assert.Equal((false, 0), (fx.IsPlaying, fx.ParticleCount));

        // Idle frames leave it idle; a play after them bursts as the first one did.
        t.Host.RunSeconds(1f);
        Assert.False(fx.IsAlive(withChildren: false));
        fx.Play();
        t.Host.RunFrame();
        Assert.Equal((true, 6), (fx.IsPlaying, fx.ParticleCount));
    }

    [Fact]
    public void Playing_a_parent_plays_its_child_effects_unless_told_not_to()
    {
        using var t = new TestWorld();
        var parent = Burst(t, 3, 1f);
        var child = Effect(t, fx =>
        {
            fx.Looping = false;
            fx.Duration = 0.1f;
            fx.EmissionRate = 0;
            fx.BurstCount = 4;
        }, parent.GameObject);

        // No frame runs between this play and the stop. The later count of 3, not 6, shows that
        // the play cut short left no burst behind.
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Stop();

        parent.Play();
        t.Host.RunSeconds(0.2f);
        Assert.Equal((3, 4), (parent.ParticleCount, child.ParticleCount));

        parent.Clear(withChildren: false);
        // The parent has no particles and its emission is over, so it counts as alive only through
        // the child's 4.
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));
        // Without an argument Clear includes the children, just as Play does.
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Play_on_awake_starts_on_activation_and_deactivation_clears()
    {
        using var t = new TestWorld();
        var holder = t.Create("pool");
        // The inactive holder keeps the new effect from starting when it is added, which leaves
        // time to set it up. PlayOnAwake is left at its default here.
        holder.SetActive(false);
        var fx = t.Create("splash", holder).AddComponent<ParticleEffect>();
        fx.Looping = false;
        fx.BurstCount = 8;
        fx.EmissionRate = 0;
        Assert.False(fx.IsPlaying);

        holder.SetActive(true);
        Assert.True(fx.IsPlaying);
        t.Host.RunFrame();
        Assert.Equal(8, fx.ParticleCount);

        holder.SetActive(false);
        // Deactivation stops the effect and drops its particles at once, so a pooled effect does
        // not come back with old ones.
        Assert.Equal((false, 0), (fx.IsPlaying, fx.ParticleCount));
        Assert.True(fx.IsAlive(), "the component itself is still there");
    }

    [Fact]
    public void An_idle_effect_leaves_the_frame_calls_and_a_play_or_an_emit_brings_it_back_to_age_its_particles()
    {
        using var t = new TestWorld();
        var fx = Burst(t, 5, 0.2f);
        t.Host.RunFrame();
        // An effect that was never played needs one frame to find that it has nothing to do and to
        // leave the frame calls.
        Assert.True(fx.FrameStepsPaused);

        fx.Play();
        // Play must bring the effect back at once: a paused effect gets no frame call in which it
        // could notice the request itself.
        Assert.False(fx.FrameStepsPaused);
        t.Host.RunSeconds(0.5f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.True(fx.FrameStepsPaused);

        fx.Emit(3);
        Assert.False(fx.FrameStepsPaused);
        t.Host.RunFrames(3);
        // Emit also wakes an effect that is not playing, and none of the three frames may be lost:
        // the age is exactly 3 / 60, or 0.05.
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(3f / 60f, p.Age, 5));
        t.Host.RunSeconds(0.3f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(fx.FrameStepsPaused);
    }
}
