using System.Numerics;
using PowerRace.Game.Singletons;
using PowerRace.Platform;

namespace PowerRace.Game.Pool;

/// <summary>
/// One per level scene: makes every copy of the often-thrown objects when the level starts and hands them out
/// in a fixed ring per tag. Nothing is handed back; a copy ends its own use by deactivating itself, and comes
/// round again at its next turn whatever it is doing. Its object is also where other pre-made effect copies hang.
/// </summary>
public sealed class ObjectPooler : Component
{
    /// <summary>The copies of each tag, the next to hand out at the head. Made at start-up.</summary>
    [NonSerialized]
    public Dictionary<string, Queue<GameObject>>? poolDictionary;

    /// <summary>What to make at start-up, in order.</summary>
    public List<Pool> pools = [];

    /// <summary>
    /// The registered pool of the running scene, or null before one exists (or once it has been destroyed).
    /// It is the pool registered last on this thread; code that knows its world uses <see cref="Find"/> or <see cref="Of"/>.
    /// </summary>
    public static ObjectPooler? instance => WorldSingleton<ObjectPooler>.Current is { } pool && pool.IsAlive() ? pool : null;

    /// <summary>The registered live pool of <paramref name="world"/>, or null.</summary>
    public static ObjectPooler? Find(World world) => WorldSingleton<ObjectPooler>.Find(world);

    /// <summary>The registered live pool of <paramref name="world"/>.</summary>
    /// <exception cref="InvalidOperationException">The running scene has no pool.</exception>
    public static ObjectPooler Of(World world) =>
        Find(world) ?? throw new InvalidOperationException("There is no ObjectPooler in the running scene.");

    /// <summary>
    /// The next object of <paramref name="tag"/>'s ring, moved to <paramref name="position"/>, then turned to
    /// <paramref name="rotation"/>, then activated (so its when-enabled handling already sees its new place).
    /// An object that is still active is moved and returned without being restarted.
    /// </summary>
    /// <exception cref="InvalidOperationException">The pool has not filled yet, or the tag's pool is empty.</exception>
    /// <exception cref="KeyNotFoundException">There is no pool with that tag.</exception>
    public GameObject SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var map = poolDictionary ?? throw new InvalidOperationException(
            $"Pool '{Name}' was asked for '{tag}' before its start-up made its copies.");
        if (!map.TryGetValue(tag, out var ring))
        {
            throw new KeyNotFoundException($"Pool '{Name}' has no pool tagged '{tag}'.");
        }

        if (!ring.TryDequeue(out var next))
        {
            throw new InvalidOperationException($"The pool tagged '{tag}' of '{Name}' holds no copies.");
        }

        next.Transform.Position = position;
        next.Transform.Rotation = rotation;
        next.SetActive(true);
        ring.Enqueue(next);
        return next;
    }

    /// <summary>Registers this pool unless its world already has a live one; a second pool stays, unregistered.</summary>
    protected override void Awake()
    {
        if (WorldSingleton<ObjectPooler>.Find(World) is null)
        {
            WorldSingleton<ObjectPooler>.Register(this);
        }
    }

    /// <summary>Makes every pool's copies, inactive, under this object. A duplicate tag stops the filling there.</summary>
    protected override void Start()
    {
        var map = new Dictionary<string, Queue<GameObject>>(StringComparer.Ordinal);
        poolDictionary = map;
        foreach (var pool in pools)
        {
            var ring = new Queue<GameObject>(Math.Max(pool.size, 0));
            for (var i = 0; i < pool.size; i++)
            {
                var template = pool.prefab ?? throw new InvalidOperationException(
                    $"The pool tagged '{pool.tag}' of '{Name}' has no prefab to copy.");
                var copy = World.Instantiate(template);
                copy.SetActive(false);
                ring.Enqueue(copy);
                copy.Transform.SetParent(Transform, worldPositionStays: true);
            }

            var tag = pool.tag ?? throw new InvalidOperationException($"A pool of '{Name}' has no tag.");
            if (!map.TryAdd(tag, ring))
            {
                throw new ArgumentException($"Pool '{Name}' has two pools tagged '{tag}'; the second and those after it are not filled.");
            }
        }
    }

    /// <summary>One row of the pool's configuration.</summary>
    [Serializable]
    public sealed class Pool
    {
        /// <summary>The key callers ask by; compared exactly, case-sensitive.</summary>
        public string? tag;

        /// <summary>The template the copies are made of.</summary>
        public GameObject? prefab;

        /// <summary>How many copies; the pool never holds more or fewer.</summary>
        public int size;
    }
}
