using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Game.Powers;
using PowerRace.Game.Tests.Support;
using PowerRace.Platform;
using PowerRace.Platform.Hosting;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Tests.Powers;

/// <summary>A hero as the player and the rival drive it: move, detect, then the beam's sweep while it shows.</summary>
internal sealed class LaserHero : SuperPowers
{
    public void Select(int index) => SetPower(index);

    public void Fire() => Shoot();

    protected override void Update()
    {
        if (!gameEnded)
        {
            Transform.Position += Vector3.UnitZ * movementSpeed * Time.DeltaTime;
            if (!pauseAction)
            {
                CheckObstacles(null);
            }
        }

        StepActivePowers();
    }
}

/// <summary>
/// The real hero prefab at the origin with a <see cref="LaserHero"/>, its slicer, a ground, and the obstacles
/// <c>populate</c> puts up before the first frame, on a 60 fps headless host. No frame has run yet.
/// </summary>
internal sealed class LaserScene : IDisposable
{
    public const int ObstacleLayer = 9;

    private readonly TempFolder _folder = new();

    public LaserScene(Action<LaserScene>? populate = null, float speed = 0f)
    {
        Log = new CapturedLogSink();
        World = new World(new WorldOptions { Seed = 1, DataFolder = _folder.Path, LogSinks = [Log] });
        Host = new HeadlessHost(World);
        World.Scenes.Register(1, "laser test", w =>
        {
            var ground = w.CreateObject("ground", new Vector3(0f, -0.5f, 0f));
            ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 200f);
            Parts = HeroPrefab.Build(w, "hero", HeroColors.Player, SuperPowers.StartPower.Laser, Vector3.Zero, footstepSplashes: false);
            Hero = Parts.Root.AddComponent<LaserHero>();
            Parts.ApplyTo(Hero);
            Hero.obstacleLayer = 1 << ObstacleLayer;
            Hero.movementSpeedNormal = speed;
            Cut = Parts.Root.AddComponent<LaserCut>();
            Cut.insideMat = Inside;
            populate?.Invoke(this);
        });
        World.Scenes.LoadScene(1);
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public CapturedLogSink Log { get; }

    public HeroParts Parts { get; private set; } = null!;

    public LaserHero Hero { get; private set; } = null!;

    public LaserCut Cut { get; private set; } = null!;

    public Material Inside { get; } = new("inside");

    public IEnumerable<string> Errors => Log.At(LogLevel.Error).Select(e => e.Message);

    public Vector3 Eyes => Hero.eyeAnchor!.Position;

    /// <summary>The pieces the slicer made so far.</summary>
    public List<GameObject> Pieces => [.. World.Objects.Where(o => o.Name.EndsWith(" (cut)", StringComparison.Ordinal) && o.IsAlive())];

    /// <summary>A static box without a cut contract, <paramref name="size"/> big, its foot at x, its front face at <paramref name="frontZ"/>.</summary>
    public GameObject Box(float frontZ, Vector3 size, bool cuttable, float x = 0f, string name = "box")
    {
        var go = World.CreateObject(name, new Vector3(x, size.Y / 2f, frontZ + (size.Z / 2f)));
        go.Layer = ObstacleLayer;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name);
        go.AddComponent<MeshCollider>().Mesh = go.GetComponent<MeshFilter>()!.SharedMesh;
        if (cuttable)
        {
            go.Tag = SuperPowers.CuttableTag;
        }

        return go;
    }

    /// <summary>The game's own stone slab, its front face at <paramref name="frontZ"/>.</summary>
    public GameObject Slab(float frontZ) =>
        CuttableObstacles.Slab(World, new Vector3(0f, 0f, frontZ + (CuttableObstacles.SlabSize.Z / 2f)), ObstacleLayer);

    public void Dispose()
    {
        World.Dispose();
        _folder.Dispose();
    }

    /// <summary>Every vertex of <paramref name="piece"/> in world space.</summary>
    public static IEnumerable<Vector3> WorldVertices(GameObject piece)
    {
        var matrix = piece.Transform.LocalToWorldMatrix;
        return piece.GetComponent<MeshFilter>()!.DrawMesh!.Vertices.Select(v => Vector3.Transform(v, matrix));
    }
}
