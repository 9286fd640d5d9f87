/*
 * Runs a scene driven by a seeded random source and reduces the final transforms to one hash, so
 * that any drift between runs shows as a different number. `RunScene` builds the world, lets
 * `Spawner` drop boxes and start tweens from a coroutine, steps the frames and then hashes the
 * objects. The test compares two runs with one seed, a run with another seed, and a stored value.
 */
using System.Collections;
using System.Numerics;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Routines;
using PowerRace.Platform.Tweens;

namespace PowerRace.Platform.Tests.Robustness;

/// <summary>A seeded scene of falling bodies, routines and tweens must replay to the same state.</summary>
public class DeterminismTests
{
    // Changes when physics, routines, tweens or the random source change behaviour: update it on purpose only.
    private const ulong GoldenHash = 9753273544106515915;

    [Fact]
    public void A_seeded_scene_replays_to_the_same_positions_after_2000_frames()
    {
        var first = RunScene(seed: 11, frames: 2000);
        var second = RunScene(seed: 11, frames: 2000);
        var other = RunScene(seed: 12, frames: 2000);

        // The order helps diagnosis: if this fails, a run does not even repeat itself, whereas a
        // failure of the stored hash alone means that behaviour changed but is still repeatable.
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        Assert.Equal(GoldenHash, first);
    }

    private static ulong RunScene(ulong seed, int frames)
    {
        using var world = new World(new WorldOptions { Seed = seed });
        var host = new HeadlessHost(world);
        // Centred at -0.5 and one unit thick, so the top surface lies at y = 0.
        var ground = world.CreateObject("ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var spawner = world.CreateObject("spawner").AddComponent<Spawner>();
        host.RunFrames(frames);

        // Folds in the exact bits of seven floats per object by xor and multiply, relying on
        // `ulong` overflow to wrap. There is no tolerance, and the result also depends on the
        // order in which `World.Objects` lists the objects.
        var hash = 14695981039346656037UL;
        foreach (var go in world.Objects)
        {
            var p = go.Transform.Position;
            var r = go.Transform.Rotation;
            foreach (var f in new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W })
            {
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }

        // Guards against a hollow pass: without enough spawned boxes, equal hashes would say
        // little about physics.
        Assert.True(spawner.spawned > 20);
        return hash;
    }

    private sealed class Spawner : Component
    {
        public int spawned;

        protected internal override void Start() => StartCoroutine(Rain());

        private IEnumerator Rain()
        {
            for (var i = 0; i < 40; i++)
            {
                // Arguments are evaluated left to right, so the draws come as x, height, z.
                // Reordering, adding or removing a draw shifts later values and changes the stored
                // hash.
                var box = World.CreateObject($"box {i}", new Vector3(Random.Range(-5f, 5f), 6f + Random.Range(0f, 4f), Random.Range(-5f, 5f)));
                box.Transform.EulerAngles = new Vector3(Random.Range(0f, 360f), Random.Range(0f, 360f), 0);
                box.AddComponent<BoxCollider>();
                box.AddComponent<Rigidbody>();
                // Runs for i = 0, 5, 10 and so on to 35, giving eight tweened markers. These
                // iterations take one more random draw than the others.
                if (i % 5 == 0)
                {
                    var marker = World.CreateObject($"marker {i}", new Vector3(i, 0, 0));
                    marker.Transform.TweenJump(new Vector3(i, 0, 10), 2f, 3, Random.Range(1f, 3f));
                }

                spawned++;
                yield return new WaitForSeconds(Random.Range(0.05f, 0.3f));
            }
        }
    }
}
