/*
 * Compares hashes of whole worlds to find whether two of them would play on alike. Scene builds
 * the same small world each time from a fixed seed, and Apply makes one named change to one of a
 * pair. The hash must agree before the change and differ after it. A second test checks that
 * taking the hash is free of side effects and of allocations, so it can be taken between frames
 * without disturbing play.
 */
using System.Numerics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Diagnostics;

/// <summary>The world's state hash tells two worlds apart exactly when something that plays differently differs.</summary>
[Collection(AllocationCollection.Name)]
public class WorldStateHashTests
{
    [Theory]
    [InlineData("an object moved a little")]
    [InlineData("an object turned")]
    [InlineData("an object scaled")]
    [InlineData("an object hidden")]
    [InlineData("an object on another layer")]
    [InlineData("one more object")]
    [InlineData("a random number drawn")]
    [InlineData("time slowed")]
    [InlineData("one more frame")]
    public void The_same_seed_and_frames_hash_the_same_and_any_change_shows(string change)
    {
        using var a = Scene();
        using var b = Scene();
        // Without this check, two scenes that differed from the start would let every change below
        // pass.
        Assert.Equal(WorldStateHash.Of(a.World), WorldStateHash.Of(b.World));

        Apply(b, change);

        Assert.True(WorldStateHash.Of(a.World) != WorldStateHash.Of(b.World), change);
    }

    [Fact]
    public void Hashing_leaves_the_world_as_it_was_and_allocates_nothing()
    {
        using var a = Scene();
        using var b = Scene();
        var before = WorldStateHash.Of(a.World);

        // Fifty hashes in a window, so even a small allocation in each adds up to a count above
        // zero.
        var bytes = AllocationProbe.QuietestWindow(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                WorldStateHash.Of(a.World);
            }
        });

        Assert.Equal(0, bytes);
        Assert.Equal(before, WorldStateHash.Of(a.World));
        // The scene that was hashed and the one that was not run on side by side. If hashing had
        // drawn a random number or touched the clock, they would part here even though the hash
        // right after looked unchanged.
        a.Host.RunFrames(10);
        b.Host.RunFrames(10);
        Assert.Equal(WorldStateHash.Of(b.World), WorldStateHash.Of(a.World));
    }

    private static void Apply(TestWorld t, string change)
    {
        var child = t.World.Objects[1];
        switch (change)
        {
            // A step of 0.0001 on a z of 3 is well above the float spacing there, so the stored
            // value does change, and the hash must not round it away.
            case "an object moved a little": child.Transform.LocalPosition += new Vector3(0, 0, 1e-4f); break;
            case "an object turned": child.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.01f, 0, 0); break;
            case "an object scaled": child.Transform.LocalScale = new Vector3(1, 2, 1); break;
            case "an object hidden": child.SetActive(false); break;
            case "an object on another layer": child.Layer = 8; break;
            case "one more object": t.Create("extra"); break;
            // Nothing visible changes, but the next draw would be a different number, so the state
            // of the generator has to be part of the hash.
            case "a random number drawn": t.World.Random.NextUInt(); break;
            // No frame runs after this, so the hash must take in the time scale itself and not
            // just the time that has passed.
            case "time slowed": t.World.Time.TimeScale = 0.5f; break;
            case "one more frame": t.Host.RunFrame(); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }
    }

    /// <summary>
    /// The fixed seed and equal steps make two calls give equal worlds. The few frames put the
    /// clock past its starting state before anything is compared.
    /// </summary>
    private static TestWorld Scene()
    {
        var t = new TestWorld(seed: 5);
        var root = t.Create("root");
        var child = t.Create("child", root);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        t.Host.RunFrames(3);
        return t;
    }
}
