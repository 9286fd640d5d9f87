using System.Numerics;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Tests.Physics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Robustness;

/// <summary>
/// What a race does again and again must allocate nothing once warmed up: a pooled effect played for the first
/// time, a contact beginning, a query after nothing moved.
/// </summary>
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
            fx.MaxParticles = 40;
            fx.BurstCount = 20;
            fx.EmissionRate = 0;
            fx.Looping = false;
            fx.Duration = 0.1f;
        }

        template.SetActive(false);
        var copies = new List<GameObject>();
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
        t.Host.RunFrames(60);

        var windows = 0;
        var landed = 0;
        var allocated = AllocationProbe.QuietestWindow(() =>
        {
            var before = counter.contacts;
            box.Transform.Position = new Vector3(0f, 1.5f, 0f);
            box.Transform.Rotation = Quaternion.Identity;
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
    public void Queries_between_which_nothing_moved_allocate_nothing()
    {
        using var t = new TestWorld();
        t.Ground();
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

    private sealed class ContactCounter : Component
    {
        public int contacts;

        protected internal override void OnCollisionEnter(Collision collision) => contacts++;
    }
}
