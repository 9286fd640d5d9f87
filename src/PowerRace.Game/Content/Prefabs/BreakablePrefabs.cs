using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Powers;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// Builds the breakable obstacles straight into a scene, each under the place it stands on (feet at the place's
/// position, facing +z):
/// <code>
/// place
///   Intact      the obstacle as it stands: mesh, static box collider on the obstacle layer, MeshDestroy
///   Broken      inactive: the intact mesh cut into chunks, each with a box collider and a rigid body
///   Melting     inactive: melt pieces (melt material, origin at their top, so sinking buries them), the
///               Melter, an animator whose clip starts the melt look as soon as the pieces show, and a
///               Down that sinks what is left for good once the pieces have settled
///   MeltSteam   inactive: the melt effect
/// </code>
/// Chunks and melt pieces stay on the default layer, so the heroes' detection never takes them for new
/// obstacles. A wall melts; a stone block only breaks (a melt request breaks it) and it and its chunks are
/// tagged "rock"; a car melts. The chunks are cut once per builder and shared by every obstacle of a kind:
/// make one builder per scene.
/// </summary>
public sealed partial class BreakablePrefabs
{
    public const float ChunkDensity = 2f;
    public const float MeltSpeed = 3f;

    /// <summary>Chunk colliders are this much smaller than the chunks, so neighbours do not shove each other when they appear.</summary>
    public const float ColliderShrink = 0.96f;

    private const float MinChunkMass = 0.2f;
    private const float ChunkDrag = 0.3f;
    private const float ChunkAngularDrag = 1f;
    private const string MeltState = "melt";

    public static readonly Vector3 WallSize = new(3f, 2.6f, 0.6f);
    public static readonly Vector3 BlockSize = new(1.4f);
    public static readonly Vector3 CarSize = new(2f, 1.3f, 3.6f);

    private static readonly Vector4 Brick = Rgb(0xB5533C);
    private static readonly Vector4 BrickInside = Rgb(0xD9A88C);
    private static readonly Vector4 Stone = Rgb(0x8D8577);
    private static readonly Vector4 StoneInside = Rgb(0xB8B1A5);
    private static readonly Vector4 Paint = Rgb(0xF1C40F);
    private static readonly Vector4 Glass = Rgb(0x34495E);
    private static readonly Vector4 Tyre = Rgb(0x1C1C1C);
    private static readonly Vector4 Metal = Rgb(0x5D6063);

    // A fixed wobble for the brick joints, so the wall is not a perfect grid yet comes out the same every time.
    private static readonly float[] Wobble = [0.05f, -0.04f, 0.02f, -0.06f, 0.03f, 0.06f, -0.02f, -0.05f, 0.04f];

    // White, so the meshes' vertex colours show as they are.
    private readonly Material _surface = Flat("breakable", Vector4.One);
    private readonly Material _melting = new("melting", Material.MeltShader) { Color = Vector4.One };
    private Design? _wall;
    private Design? _block;
    private Design? _car;
    private AnimatorController? _meltStarter;

    /// <summary>A brick wall of <see cref="WallSize"/> that breaks into 18 bricks and melts in 6 pieces.</summary>
    public MeshDestroy Wall(Transform place, int layer) => Build(place, "Wall", _wall ??= WallDesign(), layer);

    /// <summary>A stone block of <see cref="BlockSize"/>, tagged "rock", that breaks into 8 chunks even when melted.</summary>
    public MeshDestroy Block(Transform place, int layer) => Build(place, "Block", _block ??= BlockDesign(), layer);

    /// <summary>A car of about <see cref="CarSize"/> that breaks into 12 pieces (body, cabin, wheels) and melts in 8.</summary>
    public MeshDestroy Car(Transform place, int layer) => Build(place, "Car", _car ??= CarDesign(), layer);

    private MeshDestroy Build(Transform place, string name, Design design, int layer)
    {
        ArgumentNullException.ThrowIfNull(place);
        var world = place.World;
        using (world.BeginBuild())
        {
            var intact = world.CreateObject(name, place);
            intact.Layer = layer;
            intact.Tag = design.Tag;
            intact.AddComponent<MeshFilter>().SharedMesh = design.Intact;
            intact.AddComponent<MeshRenderer>().SharedMaterial = _surface;
            var box = intact.AddComponent<BoxCollider>();
            box.Size = design.ColliderSize;
            box.Center = design.ColliderCenter;
            var destroy = intact.AddComponent<MeshDestroy>();
            destroy.onlyDestroy = design.MeltPieces.Count == 0;

            var broken = world.CreateObject(name + "Broken", place);
            for (var i = 0; i < design.Chunks.Count; i++)
            {
                var chunk = design.Chunks[i];
                var go = PieceObject(broken.Transform, $"Chunk {i + 1}", chunk, _surface);
                go.Tag = design.Tag;
                go.AddComponent<BoxCollider>().Size = chunk.ColliderSize;
                var body = go.AddComponent<Rigidbody>();
                body.Mass = chunk.Mass;
                body.Drag = ChunkDrag;
                body.AngularDrag = ChunkAngularDrag;
            }

            broken.SetActive(false);
            destroy.breakingPieces = broken.Transform;
            if (design.MeltPieces.Count > 0)
            {
                destroy.meltingPieces = BuildMelt(place, name, design);
            }

            return destroy;
        }
    }

    private Transform BuildMelt(Transform place, string name, Design design)
    {
        var world = place.World;
        var steam = MeltSteam(place, name, design.ColliderSize);
        var melting = world.CreateObject(name + "Melting", place);
        for (var i = 0; i < design.MeltPieces.Count; i++)
        {
            PieceObject(melting.Transform, $"Melt {i + 1}", design.MeltPieces[i], _melting);
        }

        var melter = melting.AddComponent<Melter>();
        melter.speed = MeltSpeed;
        melter.meltParticle = steam;

        // Once the pieces have come to rest on the floor, what is left sinks on out of sight.
        var down = melting.AddComponent<Down>();
        down.Enabled = false;
        melting.AddComponent<SinkWhenSettled>().down = down;

        // The melt look starts as the pieces show: the clip calls Melt at its first frame.
        melting.AddComponent<Animator>().Controller = _meltStarter ??= MeltStarter();
        melting.SetActive(false);
        return melting.Transform;
    }

    private static GameObject PieceObject(Transform parent, string name, Piece piece, Material material)
    {
        var go = parent.World.CreateObject(name, parent);
        go.Transform.LocalPosition = piece.Position;
        go.AddComponent<MeshFilter>().SharedMesh = piece.Mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>Hot drops and steam rising off the obstacle's footprint while it melts.</summary>
    private static ParticleEffect MeltSteam(Transform place, string name, Vector3 size)
    {
        var go = place.World.CreateObject(name + "MeltSteam", place);
        go.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var e = go.AddComponent<ParticleEffect>();
        e.Looping = false;
        e.Duration = 1.2f;
        e.EmissionRate = 45f;
        e.BurstCount = 12;
        e.Shape = ParticleShape.Hemisphere;
        e.ShapeRadius = MathF.Max(size.X, size.Z) / 2f;
        e.StartLifetime = new FloatRange(0.5f, 1f);
        e.StartSpeed = new FloatRange(0.5f, 1.6f);
        e.StartSize = new FloatRange(0.12f, 0.3f);
        e.StartColor = Rgb(0xFF9A4D, 0.85f);
        e.EndSize = 2f;
        e.FadeOut = true;
        e.SimulateInWorldSpace = true;
        e.MaxParticles = 96;

        // Its own stream, so melting draws nothing from the game's random numbers.
        e.RandomSeed = 0x3E17;
        go.SetActive(false);
        return e;
    }

    private static AnimatorController MeltStarter()
    {
        var controller = new AnimatorController("melt starter");
        var clip = new AnimationClip(MeltState, 1f, looping: false, [new AnimationEvent(0f, nameof(Melter.Melt))]);
        controller.AddLayer().AddState(MeltState, clip);
        return controller;
    }

    private static Design WallDesign()
    {
        var solid = Faces(MeshBuilder.Box(WallSize), Matrix4x4.CreateTranslation(0f, WallSize.Y / 2f, 0f), Brick);
        var design = new Design(ToMesh(solid, Vector3.Zero, "wall"), WallSize, new Vector3(0f, WallSize.Y / 2f, 0f), "Untagged");

        // Four courses of bricks, every other one half a brick along, with slightly uneven joints.
        const int courses = 4;
        var courseHeight = WallSize.Y / courses;
        var half = WallSize.X / 2f;
        var wobble = 0;
        for (var course = 0; course < courses; course++)
        {
            var bottom = course == 0 ? -Open : course * courseHeight;
            var top = course == courses - 1 ? Open : (course + 1) * courseHeight;
            float[] joints = course % 2 == 0 ? [-half / 2f, 0f, half / 2f] : [-half * 0.75f, -half / 4f, half / 4f, half * 0.75f];
            for (var j = 0; j < joints.Length; j++)
            {
                joints[j] += Wobble[wobble++ % Wobble.Length];
            }

            foreach (var (left, right) in Spans(joints))
            {
                AddChunk(design, solid, new Vector3(left, bottom, -Open), new Vector3(right, top, Open), BrickInside);
            }
        }

        // Melting: two rows of three.
        foreach (var (bottom, top) in Spans([WallSize.Y / 2f]))
        {
            foreach (var (left, right) in Spans([-0.5f, 0.5f]))
            {
                AddMeltPiece(design, solid, new Vector3(left, bottom, -Open), new Vector3(right, top, Open), BrickInside);
            }
        }

        return design;
    }

    private static Design BlockDesign()
    {
        var centre = new Vector3(0f, BlockSize.Y / 2f, 0f);
        var solid = Faces(MeshBuilder.Box(BlockSize), Matrix4x4.CreateTranslation(centre), Stone);
        var design = new Design(ToMesh(solid, Vector3.Zero, "block"), BlockSize, centre, Projectiles.RockTag);

        // Off-centre cuts, so the chunks are of different sizes.
        foreach (var (x0, x1) in Spans([0.12f]))
        {
            foreach (var (y0, y1) in Spans([centre.Y - 0.1f]))
            {
                foreach (var (z0, z1) in Spans([0.08f]))
                {
                    AddChunk(design, solid, new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), StoneInside);
                }
            }
        }

        return design;
    }

    private static Design CarDesign()
    {
        var body = Faces(MeshBuilder.Box(new Vector3(2f, 0.7f, 3.6f)), Matrix4x4.CreateTranslation(0f, 0.55f, 0f), Paint);
        var cabin = Faces(MeshBuilder.Box(new Vector3(1.7f, 0.6f, 1.9f)), Matrix4x4.CreateTranslation(0f, 1.2f, -0.2f), Glass);
        var wheel = MeshBuilder.Cylinder(0.33f, 0.28f, 12);
        var wheels = new List<List<Face>>();
        foreach (var x in (ReadOnlySpan<float>)[-0.95f, 0.95f])
        {
            foreach (var z in (ReadOnlySpan<float>)[-1.2f, 1.2f])
            {
                var placement = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.33f, z);
                wheels.Add(Faces(wheel, placement, Tyre));
            }
        }

        List<Face> all = [.. body, .. cabin, .. wheels.SelectMany(w => w)];
        var design = new Design(ToMesh(all, Vector3.Zero, "car"), CarSize, new Vector3(0f, CarSize.Y / 2f, 0f), "Untagged");

        var whole = (new Vector3(-Open), new Vector3(Open));
        foreach (var (x0, x1) in Spans([0.05f]))
        {
            foreach (var (z0, z1) in Spans([-0.7f, 0.5f]))
            {
                AddChunk(design, body, new Vector3(x0, -Open, z0), new Vector3(x1, Open, z1), Metal);
            }
        }

        foreach (var (x0, x1) in Spans([-0.05f]))
        {
            AddChunk(design, cabin, new Vector3(x0, -Open, -Open), new Vector3(x1, Open, Open), Metal);
        }

        foreach (var w in wheels)
        {
            AddChunk(design, w, whole.Item1, whole.Item2, Tyre);
        }

        foreach (var (z0, z1) in Spans([-0.6f, 0.6f]))
        {
            AddMeltPiece(design, body, new Vector3(-Open, -Open, z0), new Vector3(Open, Open, z1), Metal);
        }

        AddMeltPiece(design, cabin, whole.Item1, whole.Item2, Metal);
        foreach (var w in wheels)
        {
            AddMeltPiece(design, w, whole.Item1, whole.Item2, Tyre);
        }

        return design;
    }

    /// <summary>The spans between the cuts, open at both ends.</summary>
    private static IEnumerable<(float From, float To)> Spans(float[] cuts)
    {
        for (var i = 0; i <= cuts.Length; i++)
        {
            yield return (i == 0 ? -Open : cuts[i - 1], i == cuts.Length ? Open : cuts[i]);
        }
    }

    /// <summary>A breaking chunk: origin at its middle (a body's centre of mass is its origin), mass by volume.</summary>
    private static void AddChunk(Design design, List<Face> solid, Vector3 min, Vector3 max, Vector4 inside)
    {
        var faces = CutCell(solid, min, max, inside);
        if (faces.Count == 0)
        {
            return;
        }

        var (lo, hi) = Extent(faces);
        var centre = (lo + hi) / 2f;
        var mass = MathF.Max(MinChunkMass, Volume(faces) * ChunkDensity);
        design.Chunks.Add(new Piece(ToMesh(faces, centre, $"{design.Intact.Name} chunk"), centre, (hi - lo) * ColliderShrink, mass));
    }

    /// <summary>A melt piece: origin at the middle of its top, so sinking it to the melt floor buries it.</summary>
    private static void AddMeltPiece(Design design, List<Face> solid, Vector3 min, Vector3 max, Vector4 inside)
    {
        var faces = CutCell(solid, min, max, inside);
        if (faces.Count == 0)
        {
            return;
        }

        var (lo, hi) = Extent(faces);
        var top = new Vector3((lo.X + hi.X) / 2f, hi.Y, (lo.Z + hi.Z) / 2f);
        design.MeltPieces.Add(new Piece(ToMesh(faces, top, $"{design.Intact.Name} melt"), top, Vector3.Zero, 0f));
    }

    /// <summary>One prepared piece, placed relative to the obstacle's place.</summary>
    private sealed record Piece(Mesh Mesh, Vector3 Position, Vector3 ColliderSize, float Mass);

    /// <summary>Everything one kind of obstacle is built from, made once per builder.</summary>
    private sealed class Design(Mesh intact, Vector3 colliderSize, Vector3 colliderCenter, string tag)
    {
        public Mesh Intact { get; } = intact;

        public Vector3 ColliderSize { get; } = colliderSize;

        public Vector3 ColliderCenter { get; } = colliderCenter;

        public string Tag { get; } = tag;

        public List<Piece> Chunks { get; } = [];

        public List<Piece> MeltPieces { get; } = [];
    }
}
