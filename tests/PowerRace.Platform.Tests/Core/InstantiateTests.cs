/*
 * Checks what a copy made by World.Instantiate shares with its template and what it gets anew. The
 * first test fills a Wiring component with references into the template, references out of it,
 * nested data and unserialized state, then looks at each on the copy. The second places a copy
 * under a parent that is itself moved.
 */
using System.Numerics;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Core;

public class InstantiateTests
{
    [Fact]
    public void A_copy_takes_the_hierarchy_fields_and_remaps_references_inside_the_template()
    {
        using var t = new TestWorld();
        var outside = t.Create("outside");
        var holder = t.Create("prefabs");
        holder.SetActive(false); // templates wait under an inactive holder and never wake themselves
        var template = t.Create("hero", holder);
        template.Tag = "cuttable";
        template.Layer = 21;
        template.Transform.Position = new Vector3(1, 2, 3);
        template.Transform.EulerAngles = new Vector3(0, 90, 0);
        var eye = t.Create("eye", template);
        var body = t.Create("body", template);
        body.SetActive(false);
        // Under the inactive holder this does not run Awake, so the template's awakeCount stays 0.
        var wiring = template.AddComponent<Wiring>();
        wiring.speed = 7.5f;
        wiring.eye = eye.Transform;
        wiring.self = wiring;
        wiring.outside = outside;
        // One entry lies inside the template and one outside, so a single array shows both rules:
        // the first is remapped to the copy's child, the second kept.
        wiring.bodies = [body, outside];
        wiring.variations = [new Variation { body = body, name = "rock" }];
        wiring.cache = [1, 2];

        var copy = t.World.Instantiate(template);

        // The copy does not join the template's inactive holder, so it is active and can wake.
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(template.Transform.Rotation, copy.Transform.Rotation);
        Assert.Equal(("cuttable", 21), (copy.Tag, copy.Layer));
        var c = copy.GetComponent<Wiring>()!;
        var copiedEye = copy.Transform.Find("eye")!;
        var copiedBody = copy.Transform.Find("body")!.GameObject;
        Assert.Equal(7.5f, c.speed);
        Assert.Same(copiedEye, c.eye);
        Assert.Same(c, c.self);
        Assert.Same(outside, c.outside);
        Assert.Equal([copiedBody, outside], c.bodies);
        Assert.NotSame(wiring.bodies, c.bodies);
        Assert.Same(copiedBody, c.variations[0].body);
        // Elements of a serializable class are copied too; sharing them would let one instance's
        // edits reach the template.
        Assert.NotSame(wiring.variations[0], c.variations[0]);
        Assert.Equal("rock", c.variations[0].name);
        Assert.False(copiedBody.ActiveSelf);
        Assert.Empty(c.cache); // runtime state is not copied
        // Starting from the template's 0, a count of 1 means Awake ran once, on the copy.
        Assert.Equal(1, c.awakeCount);
        // Awake saw 7.5 rather than 0, so the fields are filled in before it runs.
        Assert.Equal(7.5f, c.speedSeenInAwake);
    }

    [Fact]
    public void Instantiate_at_a_place_puts_the_copy_there_under_the_given_parent()
    {
        using var t = new TestWorld();
        var template = t.Create("ball");
        var pool = t.Create("pool");
        pool.Transform.Position = new Vector3(10, 0, 0);
        var copy = t.World.Instantiate(template, new Vector3(1, 1, 1), Quaternion.Identity, pool.Transform);
        Assert.Same(pool.Transform, copy.Transform.Parent);
        // The given position is in world space: under a pool at x = 10, a local reading would have
        // put the copy at x = 11.
        Assert.Equal(new Vector3(1, 1, 1), copy.Transform.Position);
    }

    [Serializable]
    public sealed class Variation
    {
        public GameObject? body;
        public string name = "";
    }

    private sealed class Wiring : Component
    {
        public float speed;
        public Transform? eye;
        public Wiring? self;
        public GameObject? outside;
        public GameObject[] bodies = [];
        public List<Variation> variations = [];

        [NonSerialized]
        public List<int> cache = [];

        public int awakeCount;
        public float speedSeenInAwake;

        /// <summary>
        /// Records what the component could already see when it woke, so the test can check the
        /// order of copying and waking.
        /// </summary>
        protected internal override void Awake()
        {
            awakeCount++;
            speedSeenInAwake = speed;
        }
    }
}
