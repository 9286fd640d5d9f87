/*
 * Builds the bodies that the physics tests share and supplies the components that drive and
 * observe them. The extension methods on TestWorld create an object, set its layer and add a
 * BoxCollider; a Rigidbody makes it dynamic, and a kinematic one also gets a Mover, which shifts
 * its transform each Update. Handlers on ContactLog turn physics callbacks into short strings that
 * tests compare in order or count by name. The mesh builders return plain geometry for mesh
 * colliders.
 */
using System.Numerics;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Tests.Support;

namespace PowerRace.Platform.Tests.Physics;

/// <summary>Small builders for physics scenes: boxes and spheres that are static, dynamic or kinematic.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// The parameter y is the height of the top surface, not of the centre: the slab is 1 thick and
    /// centred half a unit lower. With y = 0 it spans -1 to 0, so a unit box rests on it with its
    /// centre at 0.5. It reaches 20 units from the origin along x and z.
    /// </summary>
    public static GameObject Ground(this TestWorld t, float y = 0f, int layer = 0)
    {
        var go = t.World.CreateObject("ground", new Vector3(0f, y - 0.5f, 0f));
        go.Layer = layer;
        go.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return go;
    }

    public static GameObject StaticBox(this TestWorld t, string name, Vector3 position, Vector3? size = null, int layer = 0, bool trigger = false)
    {
        var go = t.World.CreateObject(name, position);
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The collider keeps its default size, which the tests rely on being one unit a side: a box
    /// placed at z = 6 shows its near face at 5.5.
    /// </summary>
    public static GameObject DynamicBox(this TestWorld t, string name, Vector3 position, float mass = 1f, bool gravity = true, int layer = 0)
    {
        var go = t.World.CreateObject(name, position);
        go.Layer = layer;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return go;
    }

    /// <summary>
    /// Motion comes from Mover writing the transform, not from the body's own velocity. Pass
    /// Vector3.Zero for a kinematic box that stays where it is put.
    /// </summary>
    public static GameObject KinematicBox(this TestWorld t, string name, Vector3 position, Vector3 velocity, int layer = 0)
    {
        var go = t.World.CreateObject(name, position);
        go.Layer = layer;
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<Mover>().velocity = velocity;
        return go;
    }

    public static Rigidbody Body(this GameObject go) => go.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Repeated calls return the same log, so a test may ask again without splitting the record
    /// over two components.
    /// </summary>
    public static ContactLog Log(this GameObject go) => go.GetComponent<ContactLog>() ?? go.AddComponent<ContactLog>();

    /// <summary>A cube of side <paramref name="size"/> centred on the origin, flat-shaded (24 vertices), as mesh content is.</summary>
    public static Mesh CubeMesh(float size = 1f)
    {
        var h = size / 2f;
        Vector3[] corners =
        [
            new(-h, -h, -h), new(h, -h, -h), new(h, h, -h), new(-h, h, -h),
            new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h),
        ];
        // Corners run counter-clockwise as seen from outside, so by the right-hand rule each face
        // normal points outwards. Reordering one face would turn it inside out.
        int[][] faces = [[0, 3, 2, 1], [4, 5, 6, 7], [0, 4, 7, 3], [1, 2, 6, 5], [3, 7, 6, 2], [0, 1, 5, 4]];
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var f in faces)
        {
            // Index of the face's first vertex. Corners are copied per face rather than shared, so
            // the second face starts at 4 and its two triangles are 4, 5, 6 and 4, 6, 7; six faces
            // give 36 indices.
            var b = vertices.Count;
            vertices.AddRange(f.Select(i => corners[i]));
            triangles.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }

        var mesh = new Mesh { Name = "cube", Vertices = [.. vertices] };
        mesh.Triangles = [.. triangles];
        return mesh;
    }

    /// <summary>A flat square of side <paramref name="size"/> in the plane y = 0: no volume at all.</summary>
    public static Mesh QuadMesh(float size)
    {
        var h = size / 2f;
        var mesh = new Mesh { Name = "quad", Vertices = [new(-h, 0f, -h), new(-h, 0f, h), new(h, 0f, h), new(h, 0f, -h)] };
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }
}

/// <summary>Moves its object at a constant velocity in Update, optionally casting a ray each frame after moving.</summary>
internal sealed class Mover : Component
{
    public Vector3 velocity;
    public bool probe;
    public int probeHits;

    protected internal override void Update()
    {
        Transform.Position += velocity * Time.DeltaTime;
        // Casts from 3 above the position just written, so a hit counts only if the query already
        // sees this frame's move and nothing else lies nearer under the ray.
        if (probe && World.Physics.Raycast(Transform.Position + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 10f) && hit.GameObject == GameObject)
        {
            probeHits++;
        }
    }
}

/// <summary>Records the contacts and trigger events its object hears, in order.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> entries = [];
    public readonly List<SeenCollision> collisions = [];

    /// <summary>
    /// Compares the whole entry, so asking for "heap1" does not count "heap10".
    /// </summary>
    public int Enters(string other) => entries.Count(e => e == "enter " + other);

    public int Exits(string other) => entries.Count(e => e == "exit " + other);

    public int Hits(string other) => entries.Count(e => e == "hit " + other);

    protected internal override void OnTriggerEnter(Collider other) => entries.Add("enter " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => entries.Add("exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        entries.Add("hit " + collision.GameObject.Name);
        collisions.Add(new SeenCollision(collision.Collider, collision.Rigidbody, collision.Point, collision.RelativeVelocity));
    }
}

/// <summary>The values a contact handler was given, kept: the physics world reuses its collision record.</summary>
internal sealed record SeenCollision(Collider Collider, Rigidbody? Rigidbody, Vector3 Point, Vector3 RelativeVelocity)
{
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>Throws from every contact handler, to show one failing handler stops no other.</summary>
internal sealed class ThrowingHandler : Component
{
    protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("trigger handler failed");

    protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("contact handler failed");
}
