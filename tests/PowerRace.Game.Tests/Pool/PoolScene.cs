/*
 * Builds a small headless world around an ObjectPooler for the pool tests. The constructor
 * registers two scenes, loads the first and runs one frame, so the pool's start-up has already run
 * when a test receives the object. Both scenes go through Build, which replaces Pool, Extra and
 * Templates; a test that loads scene 2 must keep any old reference it still needs.
 */
using System.Numerics;
using PowerRace.Game.Pool;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;

namespace PowerRace.Game.Tests.Pool;

/// <summary>
/// A scene holding one pool, turned and placed away from the origin, whose pools are made of templates with an
/// <see cref="EnableProbe"/>. Scene 2 is the same scene again, as the next level's would be.
/// </summary>
internal sealed class PoolScene : IDisposable
{
    /// <summary>
    /// Place and turn differ from the identity so that a mix-up of local and world coordinates
    /// shows in the copies' positions.
    /// </summary>
    public static readonly Vector3 PoolAt = new(4f, 0f, 50f);
    public static readonly Quaternion PoolTurned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

    private readonly TempFolder _folder = new();

    public PoolScene(params (string? Tag, int Size)[] pools)
        : this(extraPool: false, pools)
    {
    }

    public PoolScene(bool extraPool, params (string? Tag, int Size)[] pools)
    {
        Log = new CapturedLogSink();
        World = new World(new WorldOptions { Seed = 1, DataFolder = _folder.Path, LogSinks = [Log] });
        Host = new HeadlessHost(World);
        World.Scenes.Register(1, "pool test", w => Build(w, pools, extraPool));
        // The second scene never gets an extra pool, whatever the first one had.
        World.Scenes.Register(2, "pool test again", w => Build(w, pools, extraPool: false));
        World.Scenes.LoadScene(1);
        // Runs the start-up of the pools; without this frame their rings would not be filled yet.
        Host.RunFrame();
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public CapturedLogSink Log { get; }

    public ObjectPooler Pool { get; private set; } = null!;

    public ObjectPooler? Extra { get; private set; }

    /// <summary>The templates by pool, in list order.</summary>
    public List<GameObject> Templates { get; } = [];

    /// <summary>
    /// Evaluated anew at each enumeration, so it also shows errors logged after the property was
    /// read.
    /// </summary>
    public IEnumerable<string> Errors => Log.At(LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        // The world goes first because its data folder lies in the temporary folder deleted next.
        World.Dispose();
        _folder.Dispose();
    }

    public static GameObject Template(World world, string name, Vector3 at)
    {
        var template = world.CreateObject(name, at);
        template.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        template.AddComponent<EnableProbe>();
        return template;
    }

    private void Build(World world, (string? Tag, int Size)[] pools, bool extraPool)
    {
        // Without this, a second build would leave the old scene's templates in front and shift
        // the indexes tests use.
        Templates.Clear();
        // The main pool is made before the extra one, so its templates also come first in the
        // list.
        Pool = MakePool(world, "pool", pools);
        Extra = extraPool ? MakePool(world, "second pool", pools) : null;
    }

    private ObjectPooler MakePool(World world, string name, (string? Tag, int Size)[] pools)
    {
        var go = world.CreateObject(name, PoolAt);
        go.Transform.Rotation = PoolTurned;
        var pool = go.AddComponent<ObjectPooler>();
        foreach (var (tag, size) in pools)
        {
            // The running count spaces templates along X: the first stands at (0, 2, -3), the
            // third at (2, 2, -3).
            var template = Template(world, $"{tag} template", new Vector3(Templates.Count, 2f, -3f));
            Templates.Add(template);
            pool.pools.Add(new ObjectPooler.Pool { tag = tag, prefab = template, size = size });
        }

        return pool;
    }
}
