using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Heroes;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Powers;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// What the laser slices in a level: gangs, which hand it a sliceable form of their own, and stone slabs,
/// which it slices as they stand. Also the cut-face material the heroes' slicers draw with.
/// <code>
/// Gang n        topmost, DeactiveOnAction → Gang
///   Gang        the heads' band at eye height (mesh, hidden renderer, mesh collider), "cuttable", obstacle
///               layer, EnemyGang: what the laser's and the burst's rays from the eyes meet
///     HitBox    the bodies' box below the eyes, obstacle layer, MeshDestroy: what the headbutt and the balls meet
///   Intact      the three gang members (oldPart), on the figures' layer
///   Sliceable   one mesh of the three as statues (newPart), hidden until cut
///   Knocked     the hit box's breaking pieces (none), hidden: showing them fells the members and clears the boxes
/// </code>
/// A blow or a ball that breaks the hit box fells all three (<see cref="FellOnBreak"/>); the burst's contact meets
/// only the heads' band, which carries no breakable and no ragdoll, so the gang stands.
/// </summary>
public static class CuttableObstacles
{
    public const string GangName = "Gang";
    public const string IntactName = "Intact";
    public const string SliceableName = "Sliceable";
    public const string SlabName = "CuttableSlab";

    /// <summary>Size of a stone slab standing in a lane.</summary>
    public static Vector3 SlabSize => new(1.8f, 2.4f, 0.4f);

    /// <summary>How close to a lane's other obstacles, along z, a slab may stand.</summary>
    public const float SlabClearance = 8f;

    /// <summary>How far from its gang, along z, a slab stands.</summary>
    public const float SlabFromGang = 12f;

    private const float MemberSpacing = 0.8f;
    private const float BodyRadius = 0.28f;
    private const float BodyHeight = 1.45f;
    private const float HeadRadius = 0.2f;

    /// <summary>The layer of the gang members: the one a sliding stone block acts on.</summary>
    public const int FigureLayer = StoneBlock.TargetLayer;

    /// <summary>Where the bodies' box ends and the heads' band begins: just below the eyes, just above the balls.</summary>
    public const float EyeBand = 1.73f;

    // The boxes the heroes meet: wide enough to cover the three members, split at the eyes' band. The heads' band
    // stands a unit further back, so a headbutt's detection, once it has found the bodies' box, keeps to it until
    // the blow has landed.
    private static readonly Vector3 HitBoxSize = new(2.4f, 2.1f - EyeBand, 1.4f);
    private static readonly Vector3 HitBoxCentre = new(0f, (2.1f + EyeBand) / 2f, 1.2f);
    private static readonly Vector3 BodyBoxSize = new(2.4f, EyeBand, 1.4f);
    private static readonly Vector3 BodyBoxCentre = new(0f, EyeBand / 2f, 0.2f);

    /// <summary>The material of every face the laser exposes.</summary>
    public static Material InsideMaterial() => Flat("laser cut", Rgb(0xE74C3C));

    /// <summary>
    /// Turns <paramref name="place"/> into a gang: three members facing the heroes behind a hit box that
    /// carries the cut contract, and the hidden sliceable form. The place becomes a topmost object, so the
    /// cut can switch the hit box off through its <see cref="DeactiveOnAction"/>.
    /// </summary>
    public static EnemyGang Gang(Transform place, CharacterPrefabs characters, Quaternion facing, int obstacleLayer)
    {
        ArgumentNullException.ThrowIfNull(place);
        ArgumentNullException.ThrowIfNull(characters);
        var world = place.World;
        place.SetParent(null, worldPositionStays: true);

        var root = world.CreateObject(GangName, place);
        root.Transform.LocalPosition = Vector3.Zero;
        root.Layer = obstacleLayer;
        root.Tag = SuperPowers.CuttableTag;
        var box = MeshBuilder.Box(HitBoxSize);
        Offset(box, HitBoxCentre);
        root.AddComponent<MeshFilter>().SharedMesh = box;

        // Seen only through its members; clear, so a piece cut off it does not show either.
        var hidden = root.AddComponent<MeshRenderer>();
        hidden.SharedMaterial = Flat("gang hit box", Rgb(0xFFFFFF, 0f));
        hidden.CastShadows = false;
        hidden.Enabled = false;
        root.AddComponent<MeshCollider>().Mesh = box;

        var intact = world.CreateObject(IntactName, place);
        intact.Transform.LocalPosition = Vector3.Zero;
        var members = new Ragdoll[3];
        for (var m = -1; m <= 1; m++)
        {
            var at = place.Position + MemberOffset(m);
            var member = characters.GangMember(world, at, facing, intact.Transform, m + 1);
            member.Layer = FigureLayer;
            members[m + 1] = member.GetComponent<Ragdoll>()!;
        }

        var bodies = world.CreateObject("HitBox", root.Transform);
        bodies.Transform.LocalPosition = Vector3.Zero;
        bodies.Layer = obstacleLayer;
        var bodyBox = bodies.AddComponent<BoxCollider>();
        bodyBox.Size = BodyBoxSize;
        bodyBox.Center = BodyBoxCentre;
        var knocked = world.CreateObject("Knocked", place);
        knocked.SetActive(false);
        var fell = knocked.AddComponent<FellOnBreak>();
        fell.figures = members;
        fell.clear = root;
        var sensor = bodies.AddComponent<MeshDestroy>();
        sensor.onlyDestroy = true;
        sensor.breakingPieces = knocked.Transform;

        var sliceable = world.CreateObject(SliceableName, place);
        sliceable.Transform.LocalPosition = Vector3.Zero;
        sliceable.AddComponent<MeshFilter>().SharedMesh = StatueMesh();
        sliceable.AddComponent<MeshRenderer>().SharedMaterials = [Flat("gang shirts", Rgb(0x6C3483)), Flat("gang skin", Rgb(0xC68642))];
        sliceable.AddComponent<MeshCollider>();
        sliceable.SetActive(false);

        place.GameObject.AddComponent<DeactiveOnAction>().deactiveObject = root;
        var gang = root.AddComponent<EnemyGang>();
        gang.oldPart = intact;
        gang.newPart = sliceable;
        return gang;
    }

    /// <summary>A stone slab without a cut contract, standing at <paramref name="position"/> (its foot).</summary>
    public static GameObject Slab(World world, Vector3 position, int obstacleLayer)
    {
        ArgumentNullException.ThrowIfNull(world);
        var size = SlabSize;
        var slab = Solid(world, SlabName, MeshBuilder.Box(size), Flat("slab", Rgb(0x95A5A6)), position + new Vector3(0f, size.Y / 2f, 0f));
        slab.Layer = obstacleLayer;
        slab.Tag = SuperPowers.CuttableTag;
        slab.AddComponent<MeshCollider>();
        return slab;
    }

    /// <summary>
    /// Where a slab goes with the gang of <paramref name="gang"/>: <see cref="SlabFromGang"/> past it in its lane
    /// or, failing that, as far before it, wherever the lane's other obstacles and the finish stay at least
    /// <see cref="SlabClearance"/> away; null when neither fits. Levels without gangs get no slabs.
    /// </summary>
    public static float? SlabZ(LevelData data, ObstaclePlacement gang)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(gang);
        foreach (var z in (ReadOnlySpan<float>)[gang.Z + SlabFromGang, gang.Z - SlabFromGang])
        {
            if (z > SlabClearance && z < data.FinishZ - SlabClearance && Free(data, gang, z))
            {
                return z;
            }
        }

        return null;
    }

    private static bool Free(LevelData data, ObstaclePlacement gang, float z)
    {
        foreach (var o in data.Obstacles)
        {
            if (!ReferenceEquals(o, gang) && MathF.Abs(o.X - gang.X) < 1.5f && MathF.Abs(o.Z - z) < SlabClearance)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector3 MemberOffset(int m) => new(m * MemberSpacing, 0f, MathF.Abs(m) * 0.15f);

    /// <summary>The three members as plain statues: a body and a head each, apart, so every part is closed on its own.</summary>
    private static Mesh StatueMesh()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var bodies = new List<int>();
        var heads = new List<int>();
        for (var m = -1; m <= 1; m++)
        {
            var at = MemberOffset(m);
            Add(MeshBuilder.Capsule(BodyRadius, BodyHeight, 12, 3), at + new Vector3(0f, BodyHeight / 2f, 0f), bodies);
            Add(MeshBuilder.Sphere(HeadRadius, 10, 6), at + new Vector3(0f, BodyHeight + 0.04f + HeadRadius, 0f), heads);
        }

        var mesh = new Mesh { Name = "gang statues", Vertices = [.. positions], Normals = [.. normals] };
        mesh.SetSubMeshes([[.. bodies], [.. heads]]);
        return mesh;

        void Add(Mesh part, Vector3 offset, List<int> into)
        {
            var first = positions.Count;
            var source = part.Vertices;
            var sourceNormals = part.Normals;
            for (var i = 0; i < source.Length; i++)
            {
                positions.Add(source[i] + offset);
                normals.Add(i < sourceNormals.Length ? sourceNormals[i] : Vector3.UnitY);
            }

            foreach (var index in part.Triangles)
            {
                into.Add(first + index);
            }
        }
    }

    private static void Offset(Mesh mesh, Vector3 by)
    {
        var vertices = mesh.Vertices;
        var moved = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            moved[i] = vertices[i] + by;
        }

        mesh.Vertices = moved;
    }
}
