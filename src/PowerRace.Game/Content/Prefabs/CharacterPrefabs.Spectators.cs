using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// Spectators: the gang figures (some with the soldiers' build) in their Sunday clothes, without a collider,
/// body or ragdoll, so that a crowd beside the track is only ever looked at. Each stands still, its animator
/// switched off, until its crowd cheers ("crowd1" jumps, "crowd2" claps).
/// </summary>
public sealed partial class CharacterPrefabs
{
    private readonly CharacterLook[] _spectatorLooks =
    [
        new(FigureKind.Gang, Rgb(0xF1C27D), Rgb(0x4A2C12), Rgb(0xE74C3C), Rgb(0xF4D03F), Rgb(0x2C2C2C), Rgb(0x34495E), Rgb(0xF2F2F2)),
        new(FigureKind.Gang, Rgb(0x8D5524), Rgb(0x111111), Rgb(0x3498DB), Rgb(0xFFFFFF), Rgb(0x1C1C1C), Rgb(0x2C3E50), Rgb(0xC0392B)),
        new(FigureKind.Gang, Rgb(0xE0AC69), Rgb(0xC9A227), Rgb(0xF39C12), Rgb(0x27AE60), Rgb(0x3B2F2F), Rgb(0x5D6D7E), Rgb(0x1A1A1A)),
        new(FigureKind.Gang, Rgb(0xC68642), Rgb(0x2B1B0E), Rgb(0x1ABC9C), Rgb(0xFDFEFE), Rgb(0xE67E22), Rgb(0x4D5656), Rgb(0x212121)),
        new(FigureKind.Gang, Rgb(0xFFDBAC), Rgb(0x7B3F00), Rgb(0x9B59B6), Rgb(0xF7DC6F), Rgb(0x212F3D), Rgb(0x1F618D), Rgb(0xECF0F1)),
        new(FigureKind.Gang, Rgb(0xA0662F), Rgb(0x0B0B0B), Rgb(0xFDFEFE), Rgb(0xE74C3C), Rgb(0x2E4053), Rgb(0x7E5109), Rgb(0x17202A)),
    ];

    private AnimatorController? _spectatorController;

    /// <summary>How many spectator looks there are; <see cref="Spectator"/> takes any variant and wraps it.</summary>
    public int SpectatorVariantCount => _spectatorLooks.Length;

    /// <summary>A spectator figure (about 1.9 tall) in look <paramref name="variant"/>, standing still, drawn only.</summary>
    public GameObject Spectator(World world, Vector3 position, Quaternion rotation, Transform? parent = null, int variant = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        var look = _spectatorLooks[((variant % _spectatorLooks.Length) + _spectatorLooks.Length) % _spectatorLooks.Length];

        // Every third one has the soldiers' stockier build; none carries a soldier's rifle.
        var build = variant % 3 == 2 ? SoldierBuild : HumanoidProportions.Default;
        _spectatorController ??= SpectatorController();
        using (world.BeginBuild())
        {
            var root = world.CreateObject("Spectator", parent);
            root.Transform.SetPositionAndRotation(position, rotation);
            // Still until its crowd cheers: a still figure is merged into the scenery it stands in.
            var animator = root.AddComponent<Animator>();
            animator.Controller = _spectatorController;
            animator.Enabled = false;
            HumanoidRigBuilder.Build(root, build, visual => DressOnly(visual, look, build));
            return root;
        }
    }

    /// <summary>Standing about, and the crowd's two cheers.</summary>
    private static AnimatorController SpectatorController()
    {
        var controller = new AnimatorController("spectator");
        var layer = controller.AddLayer();
        layer.AddState(CharacterStates.IDLE, new AnimationClip(CharacterStates.IDLE, 2.5f, looping: true));
        layer.AddState(CrowdController.VIC_1, new AnimationClip(CrowdController.VIC_1, 0.6f, looping: true));
        layer.AddState(CrowdController.VIC_2, new AnimationClip(CrowdController.VIC_2, 1f, looping: true));
        return controller;
    }

    /// <summary>
    /// The same part meshes as the fighting figures, on the part's joint, with nothing physical; nothing can cut
    /// a spectator, so its meshes leave out the faces hidden inside their own boxes.
    /// </summary>
    private void DressOnly(HumanoidPartVisual visual, CharacterLook look, HumanoidProportions build)
    {
        var (center, _) = PartBox(visual, build);
        PartBody(visual, look, center, onlyLookedAt: true);
    }
}
