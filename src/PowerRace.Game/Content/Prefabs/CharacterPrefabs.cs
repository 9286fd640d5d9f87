using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// Builds the ragdoll characters straight into a scene: gang members, soldiers and the big boss. Each is a
/// root object (feet at its position, facing its forward) with an animator, a whole-body capsule and a
/// <see cref="Ragdoll"/>, over a humanoid rig of seven joints. Each joint carries one part object (named
/// like "TorsoBody") drawn by one flat-coloured low-poly mesh, with its own box collider and rigid body.
/// The part colliders leave small gaps at rest, so the parts do not shove each other apart when the
/// ragdoll turns on; once loose, the parts move and the joints stay where the animation left them.
/// One instance shares its meshes, material and controllers among everything it builds: a scene builder takes the world's
/// (<c>SceneContent</c>), so every load reuses them. Built under an inactive holder, a character is a template to <c>Instantiate</c>; the copies get
/// their own parts, and their ragdolls find them before their first frame.
/// </summary>
public sealed partial class CharacterPrefabs
{
    /// <summary>The tag of every object of the boss: projectiles never knock it over.</summary>
    public const string BossTag = "boss";

    public const float GangPartMass = 4f;
    public const float SoldierPartMass = 4f;
    public const float BossPartMass = 8f;

    private const float PartDrag = 0.6f;
    private const float PartAngularDrag = 3f;

    private static readonly HumanoidProportions SoldierBuild = HumanoidProportions.Default with
    {
        ShoulderWidth = 0.54f,
        LimbThickness = 0.15f,
        TorsoDepth = 0.27f,
    };

    private static readonly HumanoidProportions BossBuild = new()
    {
        HipHeight = 1.62f,
        TorsoLength = 1.17f,
        ShoulderWidth = 1.17f,
        HipWidth = 0.56f,
        ArmLength = 1.12f,
        LegLength = 1.58f,
        HeadSize = 0.45f,
        LimbThickness = 0.34f,
        TorsoDepth = 0.58f,
    };

    private readonly CharacterLook[] _gangLooks =
    [
        new(FigureKind.Gang, Rgb(0xE0AC69), Rgb(0x2C1B10), Rgb(0xF2F2F2), Rgb(0x6C3483), Rgb(0x1C1C1C), Rgb(0x2E4A7D), Rgb(0x1A1A1A)),
        new(FigureKind.Gang, Rgb(0x8D5524), Rgb(0x111111), Rgb(0x2B2B2B), Rgb(0x7D3C98), Rgb(0x3B2F2F), Rgb(0x4D4D4D), Rgb(0xE8E8E8)),
        new(FigureKind.Gang, Rgb(0xF1C27D), Rgb(0x8B4513), Rgb(0xE74C3C), Rgb(0x5B2C6F), Rgb(0x1C1C1C), Rgb(0x1F2D3D), Rgb(0x222222)),
    ];

    private readonly CharacterLook _soldierLook =
        new(FigureKind.Soldier, Rgb(0xC68642), Rgb(0x3B2A1A), Rgb(0x556B2F), Rgb(0x3D4A26), Rgb(0x4B5320), Rgb(0x5A6B3A), Rgb(0x2B2B2B));

    private readonly CharacterLook _bossLook =
        new(FigureKind.Boss, Rgb(0x7F8C8D), Rgb(0x1B1B22), Rgb(0x2C2C34), Rgb(0xC0392B), Rgb(0xD4A017), Rgb(0x23232B), Rgb(0x15151A));

    // White, so the meshes' vertex colours show as they are.
    private readonly Material _material = Flat("character", Vector4.One);
    private readonly Dictionary<(CharacterLook Look, HumanoidPart Part, Vector3 Size, Vector3 Offset, bool OnlyLookedAt), Mesh> _meshes = [];
    private AnimatorController? _gangController;
    private AnimatorController? _soldierController;
    private AnimatorController? _bossController;
    private readonly PoseTable _poses = CharacterPoses.Create();
    private PoseTable? _bossPoses;

    /// <summary>How many gang member looks there are; <see cref="GangMember"/> takes any variant and wraps it.</summary>
    public int GangVariantCount => _gangLooks.Length;

    /// <summary>The colours of gang look <paramref name="variant"/> (wrapped as <see cref="GangMember"/> wraps it).</summary>
    internal CharacterLook GangLook(int variant) => _gangLooks[((variant % _gangLooks.Length) + _gangLooks.Length) % _gangLooks.Length];

    /// <summary>A gang member (about 1.9 tall) in look <paramref name="variant"/>, standing in "idle".</summary>
    public GameObject GangMember(World world, Vector3 position, Quaternion rotation, Transform? parent = null, int variant = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        var look = _gangLooks[((variant % _gangLooks.Length) + _gangLooks.Length) % _gangLooks.Length];
        _gangController ??= CharacterControllers.Gang();
        return Figure(world, "GangMember", look, HumanoidProportions.Default, GangPartMass, _gangController, null, position, rotation, parent);
    }

    /// <summary>
    /// A soldier with helmet, vest and rifle, crouched ("crouch") until something plays "toStand"; its
    /// controller also holds "walk", "shoot" (clips named like the states), "idle", "hitIdle" and "death".
    /// Its root has no rigid body of its own: once dynamic, a body there would be shoved about by its own
    /// kinematic parts inside its capsule, and, its capsule off as a ragdoll, fall through the ground.
    /// </summary>
    public GameObject Soldier(World world, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _soldierController ??= CharacterControllers.Soldier();
        return Figure(world, "Soldier", _soldierLook, SoldierBuild, SoldierPartMass, _soldierController, null, position, rotation, parent);
    }

    /// <summary>
    /// An armed soldier that is no ragdoll: the same figure and controller as <see cref="Soldier"/>, its parts held
    /// by the animation (kinematic, their colliders off), so that only its whole-body capsule, widened to
    /// <paramref name="bodyRadius"/>, meets what comes at it. Blows that fell characters leave it standing.
    /// </summary>
    public GameObject Trooper(World world, Vector3 position, Quaternion rotation, float bodyRadius, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _soldierController ??= CharacterControllers.Soldier();
        var figure = Figure(world, "Soldier", _soldierLook, SoldierBuild, SoldierPartMass, _soldierController, null, position, rotation, parent, ragdoll: false);
        figure.GetComponent<CapsuleCollider>()!.Radius = bodyRadius;
        foreach (var part in figure.GetComponentsInChildren<Rigidbody>())
        {
            part.IsKinematic = true;
            if (part.GetComponent<Collider>() is { } collider)
            {
                collider.Enabled = false;
            }
        }

        return figure;
    }

    /// <summary>
    /// The big boss (about 3.3 tall), waiting in "idle", with "sheild", "hitIdle" and "death"; every one of
    /// its objects is tagged <see cref="BossTag"/>.
    /// </summary>
    public GameObject Boss(World world, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _bossController ??= CharacterControllers.Boss();
        _bossPoses ??= BossPoses.Create();
        var boss = Figure(world, "BigBoss", _bossLook, BossBuild, BossPartMass, _bossController, _bossPoses, position, rotation, parent);
        SetTag(boss.Transform, BossTag);
        return boss;
    }

    /// <summary>Puts the character's root and all its parts on physics <paramref name="layer"/>.</summary>
    public static void SetLayer(GameObject root, int layer)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.Layer = layer;
        foreach (var child in root.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }

    private GameObject Figure(
        World world, string name, CharacterLook look, HumanoidProportions build, float partMass,
        AnimatorController controller, PoseTable? poses, Vector3 position, Quaternion rotation, Transform? parent, bool ragdoll = true)
    {
        using (world.BeginBuild())
        {
            var root = world.CreateObject(name, parent);
            root.Transform.SetPositionAndRotation(position, rotation);
            root.AddComponent<Animator>().Controller = controller;

            // The whole-body collider comes first on the root: the ragdoll takes the first one it finds.
            var height = build.HipHeight + build.TorsoLength + 0.04f + build.HeadSize;
            var whole = root.AddComponent<CapsuleCollider>();
            whole.Radius = (build.ShoulderWidth / 2f) + (build.LimbThickness / 2f);
            whole.Height = height;
            whole.Center = new Vector3(0f, height / 2f, 0f);

            var rig = HumanoidRigBuilder.Build(root, build, visual => Dress(visual, look, build, partMass));
            rig.customPoses = poses ?? _poses;
            if (ragdoll)
            {
                root.AddComponent<Ragdoll>();
            }

            return root;
        }
    }

    private void Dress(HumanoidPartVisual visual, CharacterLook look, HumanoidProportions build, float partMass)
    {
        // The body sits on a child at the middle of its box: a body's centre of mass is its own origin, and
        // one at the joint would make the loose part stand on its end.
        var (center, size) = PartBox(visual, build);
        var body = PartBody(visual, look, center);
        body.AddComponent<BoxCollider>().Size = size;
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = partMass;

        // Some drag, so that loose parts settle in a heap instead of skating off down the track.
        rb.Drag = PartDrag;
        rb.AngularDrag = PartAngularDrag;
    }

    /// <summary>
    /// The part's mesh, made once per look, part, size and offset (and whether the figure is
    /// <paramref name="onlyLookedAt"/>), drawn on a child of the part's joint at <paramref name="center"/>.
    /// </summary>
    private GameObject PartBody(HumanoidPartVisual visual, CharacterLook look, Vector3 center, bool onlyLookedAt = false)
    {
        var offset = visual.Center - center;
        var key = (look, visual.Part, visual.Size, offset, onlyLookedAt);
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = CharacterMeshes.Build(look, visual.Part, visual.Size, offset, onlyLookedAt);
            _meshes.Add(key, mesh);
        }

        var body = visual.Object.World.CreateObject(visual.Part + "Body", visual.Object.Transform);
        body.Transform.LocalPosition = center;
        body.AddComponent<MeshFilter>().SharedMesh = mesh;
        body.AddComponent<MeshRenderer>().SharedMaterial = _material;
        return body;
    }

    /// <summary>
    /// A part's collider: a little inside its drawn box, and kept clear of the joints where the hips meet the
    /// torso and the legs, so that no two parts touch at rest.
    /// </summary>
    internal static (Vector3 Center, Vector3 Size) PartBox(HumanoidPartVisual visual, HumanoidProportions build)
    {
        var s = visual.Size;
        var thick = build.LimbThickness;
        var clear = thick * 0.55f;
        switch (visual.Part)
        {
            case HumanoidPart.Hips:
                return (visual.Center, new Vector3(s.X * 0.95f, thick * 0.9f, s.Z * 0.9f));
            case HumanoidPart.Torso:
                {
                    var length = build.TorsoLength - clear;
                    return (new Vector3(0f, clear + (length / 2f), 0f), new Vector3(s.X * 0.95f, length, s.Z * 0.9f));
                }

            case HumanoidPart.LeftLeg:
            case HumanoidPart.RightLeg:
                {
                    var length = build.LegLength - clear;
                    return (new Vector3(0f, -clear - (length / 2f), 0f), new Vector3(s.X * 0.8f, length, s.Z * 0.8f));
                }

            case HumanoidPart.LeftArm:
            case HumanoidPart.RightArm:
                return (visual.Center, new Vector3(s.X * 0.8f, s.Y * 0.95f, s.Z * 0.8f));
            default:
                return (visual.Center, s * 0.9f);
        }
    }

    private static void SetTag(Transform t, string tag)
    {
        t.GameObject.Tag = tag;
        foreach (var child in t.Children)
        {
            SetTag(child, tag);
        }
    }
}
