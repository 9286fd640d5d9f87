using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// An endless strip of scenery along the track: a row of <see cref="Blocks"/> blocks <see cref="Interval"/>
/// apart, each holding what stands on both sides of its stretch, that an <see cref="InfinitePlatform"/> on the
/// strip moves to the front once the camera has left them behind. The strip reaches about as far ahead as the
/// fog lets anyone see. Each block is one flat-coloured mesh (one draw) with nothing physical in it, on the
/// default layer, so the heroes' detection never sees it; the window draws the strip as moving objects.
/// </summary>
internal static class SceneryBuilder
{
    public const float Interval = 20f;
    public const int Blocks = 8;

    /// <summary>The big pieces never come nearer the track's middle than this.</summary>
    public const float MinInner = 11f;

    /// <summary>Room kept between a crowd and the scenery behind it.</summary>
    public const float CrowdRoom = 3.5f;

    /// <summary>Faces this far out and turned away from the track are behind their pieces for any camera over the track.</summary>
    private const float HiddenSideFrom = 5f;

    /// <summary>The race camera never drops below this, so an underside lower down is never seen.</summary>
    private const float LowestEye = 2.5f;

    /// <summary>
    /// Builds the strip for <paramref name="style"/>, its first block starting one interval behind
    /// <paramref name="cameraZ"/>, the big pieces from <paramref name="inner"/> outwards on either side.
    /// </summary>
    public static InfinitePlatform Build(World world, SceneryStyle style, float inner, float cameraZ, SceneContent content) =>
        Build(world, style, inner, cameraZ, content.SceneryBlocks(style, inner, BlockMeshes));

    /// <summary>
    /// The meshes of the strip's blocks, front to back. Fixed numbers per scene and side: a level looks the same
    /// every time and draws nothing from the race's.
    /// </summary>
    public static Mesh[] BlockMeshes(SceneryStyle style, float inner)
    {
        var left = new SceneryKit(-1f, new GameRandom(0x5CE7E0UL + ((ulong)style * 16UL)));
        var right = new SceneryKit(1f, new GameRandom(0x5CE7E1UL + ((ulong)style * 16UL)));
        var meshes = new Mesh[Blocks];
        for (var i = 0; i < Blocks; i++)
        {
            SceneryRecipes.Build(left, style, inner, i);
            SceneryRecipes.Build(right, style, inner, i + 1);
            var name = $"{style} block {i + 1}";
            var whole = MeshBuilder.Combine([MeshPart.At(left.ToMesh(name), Vector3.Zero, Vector4.One), MeshPart.At(right.ToMesh(name), Vector3.Zero, Vector4.One)], name);
            meshes[i] = HiddenFaces.Trim(whole, SeenFromTrack, name);
        }

        return meshes;
    }

    private static InfinitePlatform Build(World world, SceneryStyle style, float inner, float cameraZ, Mesh[] blocks)
    {
        var material = Flat("scenery", Vector4.One);
        var startZ = cameraZ - Interval;
        var strip = world.CreateObject("Scenery");
        for (var i = 0; i < blocks.Length; i++)
        {
            Solid(world, $"Block {i + 1}", blocks[i], material, new Vector3(0f, 0f, startZ + (i * Interval)), strip.Transform);
        }

        var endless = strip.AddComponent<InfinitePlatform>();
        endless.platform = strip.Transform;
        endless.interval = Interval;
        return endless;
    }

    /// <summary>
    /// The camera stays over the track, below the pieces' far sides and above the ground, so a face turned
    /// away from the track out there, or down at the ground, is never seen.
    /// </summary>
    private static bool SeenFromTrack(Vector3 normal, Vector3 centre, float area) =>
        !((MathF.Abs(centre.X) > HiddenSideFrom && normal.X * MathF.Sign(centre.X) > 0.7f) || (normal.Y < -0.7f && centre.Y < LowestEye));
}
