/*
 * Measures hot paths of a race with `AllocationProbe.QuietestWindow` and expects zero. The tests
 * prepare objects and run settling frames outside the probe, then repeat one action inside it.
 * Something that happens once per object needs a fresh object in each window, so those tests
 * prepare `DefaultWindows + 1` of them and step through with `next`. Most also check that the
 * action really took place, since code that did nothing would allocate nothing too. The small
 * counter components at the end supply that evidence.
 */
using System.Numerics;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Animation;
using PowerRace.Platform.Tests.Physics;
using PowerRace.Platform.Tests.Support;
using PowerRace.Platform.UI;

namespace PowerRace.Platform.Tests.Robustness;

/// <summary>
/// What a race does again and again must allocate nothing once warmed up: a pooled effect played for the first
/// time, contacts beginning, a query after nothing moved, a button's first press, an animator's first state.
/// </summary>
[Collection(AllocationCollection.Name)]
public class RacingAllocationTests
{
    [Fact]
    public void A_pooled_effect_copy_plays_for_the_first_time_without_allocating()
    {
        using var t = new TestWorld();
        var template = t.Create("splash");
        using (t.World.BeginBuild())
        {
            var fx = template.AddComponent<ParticleEffect>();
            // With no steady emission, particles can come only from the burst of 20, which fits
            // within the limit of 40.
            fx.MaxParticles = 40;
            fx.BurstCount = 20;
            fx.EmissionRate = 0;
            fx.Looping = false;
            fx.Duration = 0.1f;
        }

        // Switched off before copying, so the copies start inactive and the effect's first play is
        // left for the measured window.
        template.SetActive(false);
        var copies = new List<GameObject>();
        // The probe calls its action `DefaultWindows + 1` times, and each call uses up one copy.
        // With fewer copies, `next` would run past the end of the list.
        for (var i = 0; i < AllocationProbe.DefaultWindows + 1; i++)
        {
            copies.Add(t.World.Instantiate(template));
        }

        t.Host.RunFrames(2);
        var next = 0;
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            var copy = copies[next++];
            copy.SetActive(true);
            t.Host.RunFrames(3);
            // Proves that the burst was emitted, so the zero below is not that of an idle effect.
            Assert.True(copy.GetComponent<ParticleEffect>()!.ParticleCount > 0);
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_contact_that_begins_again_and_again_allocates_nothing()
    {
        using var t = new TestWorld();
        t.Ground();
        var box = t.DynamicBox("box", new Vector3(0f, 1.5f, 0f));
        var counter = box.AddComponent<ContactCounter>();
        var rb = box.Body();
        // Lets the box fall and land once before measuring, so the first contact is not part of a
        // window.
        t.Host.RunFrames(60);

        var windows = 0;
        var landed = 0;
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            // Read inside the window, so the landing during the settling frames is left out of
            // `landed`.
            var before = counter.contacts;
            box.Transform.Position = new Vector3(0f, 1.5f, 0f);
            box.Transform.Rotation = Quaternion.Identity;
            // Both velocities are cleared along with the pose. Otherwise motion left from the
            // previous window would change the fall, and the box might not land exactly once in 45
            // frames.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            t.Host.RunFrames(45);
            windows++;
            landed += counter.contacts - before;
        });

        // Each window lifted the box and let it land once: one contact began in each.
        Assert.Equal(windows, landed);

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_effect_and_its_children_play_and_stop_for_the_first_time_without_allocating()
    {
        using var t = new TestWorld();
        var template = t.Create("sparks");
        var child = t.Create("embers", template);
        using (t.World.BeginBuild())
        {
            foreach (var go in new[] { template, child })
            {
                var fx = go.AddComponent<ParticleEffect>();
                // The copies are switched on before measuring, so automatic play has to be off or
                // their first play would happen too early.
                fx.PlayOnAwake = false;
                fx.EmissionRate = 10;
            }
        }

        template.SetActive(false);
        var copies = new List<GameObject>();
        for (var i = 0; i < AllocationProbe.DefaultWindows + 1; i++)
        {
            var copy = t.World.Instantiate(template);
            copy.SetActive(true);
            copies.Add(copy);
        }

        t.Host.RunFrames(2);
        var next = 0;
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            var copy = copies[next++];
            var fx = copy.GetComponent<ParticleEffect>()!;
            fx.Play();
            // Only the parent was told to play, so an emitting child shows that `Play` reaches
            // children. It is read before `Stop`, which would change the answer.
            var playing = copy.Transform.ChildList[0].GameObject.GetComponent<ParticleEffect>()!.IsEmitting;
            fx.Stop();
            t.Host.RunFrame();
            Assert.True(playing);
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Contacts_that_begin_in_the_same_step_are_put_in_order_without_allocating()
    {
        using var t = new TestWorld();
        t.Ground();
        var boxes = new[]
        {
            t.DynamicBox("left", new Vector3(-2f, 1.5f, 0f)),
            t.DynamicBox("middle", new Vector3(0f, 1.5f, 0f)),
            t.DynamicBox("right", new Vector3(2f, 1.5f, 0f)),
        };
        var counters = boxes.Select(b => b.AddComponent<ContactCounter>()).ToArray();
        var bodies = boxes.Select(b => b.Body()).ToArray();
        t.Host.RunFrames(60);

        // Runs inside the measured window, so it loops over the array directly. A LINQ sum could
        // allocate and be blamed on the physics.
        int Contacts()
        {
            var n = 0;
            foreach (var c in counters)
            {
                n += c.contacts;
            }

            return n;
        }

        var windows = 0;
        var landed = 0;
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            var before = Contacts();
            for (var i = 0; i < boxes.Length; i++)
            {
                // Only the height is reset. The boxes keep their x positions about two units
                // apart, and equal heights make them reach the ground in the same step.
                boxes[i].Transform.Position = boxes[i].Transform.Position with { Y = 1.5f };
                boxes[i].Transform.Rotation = Quaternion.Identity;
                bodies[i].Velocity = Vector3.Zero;
                bodies[i].AngularVelocity = Vector3.Zero;
            }

            t.Host.RunFrames(45);
            windows++;
            landed += Contacts() - before;
        });

        // All three landed together in each window, so each window sorted a step's worth of new contacts.
        Assert.Equal(3 * windows, landed);

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_button_binding_runs_for_the_first_time_without_allocating()
    {
        using var t = new TestWorld();
        var target = t.Create("hero").AddComponent<Tapped>();
        var lists = new List<EventList>();
        for (var i = 0; i < AllocationProbe.DefaultWindows + 1; i++)
        {
            // Each window invokes a list that has never run, because a second call on one list
            // would not test the first use of its binding. All the lists share one target, so
            // `taps` ends up as the total number of calls.
            var list = new EventList();
            list.Add(target, nameof(Tapped.Tap));
            lists.Add(list);
        }

        var next = 0;
        var allocated = AllocationProbe.QuietestWindow(() => lists[next++].Invoke());

        Assert.Equal(AllocationProbe.DefaultWindows + 1, target.taps);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_animator_plays_its_first_state_without_allocating()
    {
        using var t = new TestWorld();
        var controller = HeroAnimation.Controller();
        var animators = new List<Animator>();
        for (var i = 0; i < AllocationProbe.DefaultWindows + 1; i++)
        {
            animators.Add(t.Create($"figure {i}").AddComponent<Animator>());
            animators[^1].Controller = controller;
            // Disabled so that the two frames below do not start a state first. `Play` still sets
            // the current state on a disabled animator, as the assertion in the window shows.
            animators[^1].Enabled = false;
        }

        t.Host.RunFrames(2);
        var next = 0;
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            var animator = animators[next++];
            animator.Play("victory");
            Assert.Equal("victory", animator.GetCurrentState(0)?.Name);
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Queries_between_which_nothing_moved_allocate_nothing()
    {
        using var t = new TestWorld();
        t.Ground();
        // The blocks stand at x = 0 to 19 and z = 5. Each ray starts at z = 0 with a reach of 10
        // and meets the block of its column: i = 23 gives x = 3.
        for (var i = 0; i < 20; i++)
        {
            t.StaticBox($"block {i}", new Vector3(i, 0.5f, 5f));
        }

        t.Host.RunFrame();
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                Assert.True(t.World.Physics.Raycast(new Vector3(i % 20, 0.5f, 0f), Vector3.UnitZ, out _, 10f));
            }
        });

        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pooled_body_switched_on_in_a_race_allocates_nothing(bool usedBefore)
    {
        using var t = new TestWorld();
        t.Ground();
        var template = t.DynamicBox("ball", new Vector3(0f, 1.5f, 0f));
        template.AddComponent<ContactCounter>();
        template.SetActive(false);
        var copies = new List<GameObject>();
        for (var i = 0; i < AllocationProbe.DefaultWindows + 1; i++)
        {
            // Copies are three units apart along x, so neighbours do not touch as they fall: copy
            // 2 starts at x = 6.
            copies.Add(t.World.Instantiate(template, new Vector3(i * 3f, 1.5f, 0f), Quaternion.Identity));
        }

        if (usedBefore)
        {
            // Thrown once already and put back: off again, as a spent ball goes back to its pool.
            foreach (var copy in copies)
            {
                copy.SetActive(true);
            }

            t.Host.RunFrames(45);
            foreach (var copy in copies)
            {
                copy.SetActive(false);
                // Lifted back to the drop height while switched off, so the measured run has a
                // fall and a new landing to make.
                copy.Transform.Position = copy.Transform.Position with { Y = 1.5f };
            }
        }

        t.Host.RunFrames(2);
        var next = 0;
        var landed = 0;
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            var copy = copies[next++];
            copy.SetActive(true);
            t.Host.RunFrames(45);
            // A reused copy already counts its earlier landing, so it must exceed 1, while a new
            // one must exceed 0. The outer choice adds at most 1 per copy, so a bounce cannot make
            // up for a copy that never landed.
            landed += copy.GetComponent<ContactCounter>()!.contacts > (usedBefore ? 1 : 0) ? 1 : 0;
            Assert.True(copy.Transform.Position.Y < 1f, "the ball fell");
        });

        // Every copy switched on fell and met the ground.
        Assert.Equal(AllocationProbe.DefaultWindows + 1, landed);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_trigger_built_switched_off_is_entered_the_first_time_without_allocating()
    {
        using var t = new TestWorld();
        t.Ground();
        var zones = new List<GameObject>();
        for (var i = 0; i < AllocationProbe.DefaultWindows + 1; i++)
        {
            // Zones are two units wide with centres four apart, so the box can be inside only one
            // at a time: zone 1 spans x = 3 to 5.
            var zone = t.StaticBox($"zone {i}", new Vector3(i * 4f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            zone.SetActive(false);
            zones.Add(zone);
        }

        var box = t.DynamicBox("box", new Vector3(0f, 0.5f, 0f));
        var log = box.AddComponent<TriggerCounter>();
        t.Host.RunFrames(30);
        var next = 0;
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            var zone = zones[next++];
            // The box is put in place while the zone is still off, so the entry comes from
            // switching the zone on and not from movement into an active trigger.
            box.Transform.Position = zone.Transform.Position with { Y = 0.5f };
            zone.SetActive(true);
            t.Host.RunFrames(3);
        });

        // Each zone was entered as it came on.
        Assert.Equal(AllocationProbe.DefaultWindows + 1, log.enters);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Counts contacts that begin, not steps spent touching, so a box at rest adds nothing.
    /// </summary>
    private sealed class ContactCounter : Component
    {
        public int contacts;

        protected internal override void OnCollisionEnter(Collision collision) => contacts++;
    }

    private sealed class TriggerCounter : Component
    {
        public int enters;

        protected internal override void OnTriggerEnter(Collider other) => enters++;
    }

    private sealed class Tapped : Component
    {
        /// <summary>
        /// Raised only through the name-based binding, so it shows that the method was found and
        /// called.
        /// </summary>
        public int taps;

        public void Tap() => taps++;
    }
}
