/*
 * Guards the world's list of drawn components against drifting from the object tree. Walk works
 * out the expected answer from scratch, object by object and component by component, and Listed
 * reads the list the world keeps. The test compares the two after adding, cloning and destroying,
 * order included.
 */
using PowerRace.Platform.Effects;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Core;

/// <summary>The world's list of drawn components holds what a walk over every object would find, in the same order.</summary>
public class DrawablesListTests
{
    [Fact]
    public void The_list_follows_objects_then_components_as_they_come_go_and_are_cloned()
    {
        using var t = new TestWorld();
        var first = t.Create("first");
        var second = t.Create("second");
        second.AddComponent<MeshRenderer>();
        second.AddComponent<LineRenderer>();
        var third = t.Create("third", second);
        third.AddComponent<ParticleEffect>();
        Assert.Equal(Walk(t.World), Listed(t.World));

        // Given to the oldest object last, its renderer still comes first, as the walk finds it.
        var late = first.AddComponent<MeshRenderer>();
        first.AddComponent<LineRenderer>();
        Assert.Same(late, Listed(t.World)[0]);
        Assert.Equal(Walk(t.World), Listed(t.World));

        var clone = t.World.Instantiate(second);
        // Two renderers on the clone itself and one particle effect on its cloned child make 3.
        Assert.Equal(3, clone.GetComponentsInChildren<Component>().Count(c => c is MeshRenderer or LineRenderer or ParticleEffect));
        Assert.Equal(Walk(t.World), Listed(t.World));

        t.World.Destroy(late);
        t.World.Destroy(second);
        t.Host.RunFrame();
        Assert.Equal(Walk(t.World), Listed(t.World));
        Assert.DoesNotContain(late, Listed(t.World));
        Assert.All(Listed(t.World), c => Assert.False(c.GameObject.IsDestroyed));
        // Of 8 drawables, late goes alone and second takes 3 with its child, leaving first's line
        // renderer and the clone's 3.
        Assert.Equal(4, Listed(t.World).Count);
    }

    /// <summary>
    /// Filters out destroyed components, as Walk does, so an entry still waiting to be removed from
    /// the list does not count as a difference.
    /// </summary>
    private static List<Component> Listed(World world) => world.Drawables.Where(c => !c._destroyed).ToList();

    private static List<Component> Walk(World world) =>
        world.Objects.Where(o => !o.IsDestroyed)
            .SelectMany(o => o.Components)
            .Where(c => !c._destroyed && c is MeshRenderer or LineRenderer or ParticleEffect)
            .ToList();
}
