using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// Two endless strips of scenery, one on each side of the track, each a row of <see cref="Blocks"/> blocks
/// <see cref="Interval"/> apart that an <see cref="InfinitePlatform"/> on the strip moves to the front once
/// the camera has left them behind. Each block is one flat-coloured mesh with nothing physical in it, on the
/// default layer, so the heroes' detection never sees it; the window draws the strips as moving objects.
/// </summary>
internal static class SceneryBuilder
{
    public const float Interval = 20f;
    public const int Blocks = 11;

    /// <summary>The big pieces never come nearer the track's middle than this.</summary>
    public const float MinInner = 11f;

    /// <summary>Room kept between a crowd and the scenery behind it.</summary>
    public const float CrowdRoom = 3.5f;

    /// <summary>
    /// Builds both strips for <paramref name="style"/>, the first block starting one interval behind
    /// <paramref name="cameraZ"/>, the big pieces from <paramref name="inner"/> outwards.
    /// </summary>
    public static InfinitePlatform[] Build(World world, SceneryStyle style, float inner, float cameraZ)
    {
        var material = Flat("scenery", Vector4.One);
        var startZ = cameraZ - Interval;
        var strips = new InfinitePlatform[2];
        var sides = (ReadOnlySpan<float>)[-1f, 1f];
        for (var s = 0; s < sides.Length; s++)
        {
            var side = sides[s];
            // Fixed numbers per scene and side: a level looks the same every time and draws nothing from the race's.
            var kit = new SceneryKit(side, new GameRandom(0x5CE7E0UL + ((ulong)style * 16UL) + (ulong)s));
            var strip = world.CreateObject(side < 0f ? "SceneryLeft" : "SceneryRight");
            for (var i = 0; i < Blocks; i++)
            {
                SceneryRecipes.Build(kit, style, inner, i);
                Solid(world, $"Block {i + 1}", kit.ToMesh($"{style} block {i + 1}"), material, new Vector3(0f, 0f, startZ + (i * Interval)), strip.Transform);
            }

            var endless = strip.AddComponent<InfinitePlatform>();
            endless.platform = strip.Transform;
            endless.interval = Interval;
            strips[s] = endless;
        }

        return strips;
    }
}
