using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Heroes;
using PowerRace.Game.Obstacles;
using PowerRace.Game.Powers;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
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
///   Sliceable   one mesh of the three as figures in their own colours (newPart), hidden until cut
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
        sliceable.AddComponent<MeshFilter>().SharedMesh = FiguresMesh(characters);

        // White, so the figures' vertex colours show as they are.
        sliceable.AddComponent<MeshRenderer>().SharedMaterial = Flat("gang figures", Vector4.One);

        // Off until the cut gives it a piece's shape: built on showing, the whole figures' triangles would be thrown away at once.
        sliceable.AddComponent<MeshCollider>().Enabled = false;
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

    /// <summary>
    /// The three members as they stand, in their own looks: legs and shoes, torso with a collar, arms and hands,
    /// head and hair, each a closed box a hair apart from the next, so every part is closed on its own for the cut.
    /// </summary>
    private static Mesh FiguresMesh(CharacterPrefabs characters)
    {
        var b = HumanoidProportions.Default;
        var pieces = new List<MeshPart>();
        const float gap = 0.01f;
        var legTop = b.HipHeight;
        var shoe = 0.1f;
        var torsoTop = legTop + gap + b.TorsoLength;
        var headBottom = torsoTop + 0.09f;
        var limb = b.LimbThickness;
        for (var m = -1; m <= 1; m++)
        {
            var look = characters.GangLook(m + 1);
            var at = MemberOffset(m);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var legX = side * ((b.HipWidth / 2f) - (limb / 2f) + gap);
                Box(new Vector3(limb + 0.02f, legTop - shoe - gap, limb + 0.04f), at + new Vector3(legX, shoe + gap + ((legTop - shoe - gap) / 2f), 0f), look.Trousers);
                Box(new Vector3(limb + 0.04f, shoe, limb + 0.14f), at + new Vector3(legX, shoe / 2f, 0.04f), look.Shoes);

                var armX = side * ((b.ShoulderWidth / 2f) + (limb / 2f) + gap);
                var hand = 0.1f;
                var sleeve = b.ArmLength - hand - gap;
                Box(new Vector3(limb, sleeve, limb), at + new Vector3(armX, torsoTop - 0.02f - (sleeve / 2f), 0f), look.Top);
                Box(new Vector3(limb * 0.9f, hand, limb * 0.9f), at + new Vector3(armX, torsoTop - 0.02f - sleeve - gap - (hand / 2f), 0f), look.Skin);
            }

            Box(new Vector3(b.ShoulderWidth, b.TorsoLength, b.TorsoDepth), at + new Vector3(0f, legTop + gap + (b.TorsoLength / 2f), 0f), look.Top);
            Box(new Vector3(b.ShoulderWidth * 0.4f, 0.06f, b.TorsoDepth + 0.04f), at + new Vector3(0f, torsoTop + gap + 0.03f, 0f), look.Accent);
            Box(new Vector3(b.HeadSize, b.HeadSize, b.HeadSize), at + new Vector3(0f, headBottom + (b.HeadSize / 2f), 0f), look.Skin);
            Box(new Vector3(b.HeadSize + 0.03f, 0.07f, b.HeadSize + 0.03f), at + new Vector3(0f, headBottom + b.HeadSize + gap + 0.035f, 0f), look.Hair);
        }

        return MeshBuilder.Combine(pieces, "gang figures");

        void Box(Vector3 size, Vector3 centre, Vector4 color) => pieces.Add(MeshPart.At(MeshBuilder.Box(size), centre, color));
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
