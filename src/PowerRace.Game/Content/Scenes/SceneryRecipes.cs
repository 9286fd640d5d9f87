using System.Numerics;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// What stands beside the track in each level scene, one block of <see cref="SceneryBuilder.Interval"/>
/// along z at a time (z from 0 to the interval): downtown streets of buildings, canyon cliffs with far
/// mesas, harbour quays with containers, cranes and ships. <paramref name="inner"/> in each recipe is how
/// far from the track's middle the big pieces begin, clear of the track and its crowds.
/// </summary>
internal static class SceneryRecipes
{
    private const float Length = SceneryBuilder.Interval;

    private static readonly Vector4[] Facades =
    [
        Rgb(0xC9B79C), Rgb(0xB5533C), Rgb(0x7F8C8D), Rgb(0xD5D8DC), Rgb(0x5D6D7E), Rgb(0xA04000), Rgb(0xE8DAEF), Rgb(0x48C9B0),
    ];

    private static readonly Vector4[] RockBands = [Rgb(0xB5533C), Rgb(0xD9814A), Rgb(0xE8A867), Rgb(0x9C4425), Rgb(0xC46A3A)];

    private static readonly Vector4[] Containers =
    [
        Rgb(0xC0392B), Rgb(0x2471A3), Rgb(0x27AE60), Rgb(0xE67E22), Rgb(0xF1C40F), Rgb(0x7D3C98), Rgb(0x566573), Rgb(0x17A589),
    ];

    public static void Build(SceneryKit kit, SceneryStyle style, float inner, int block)
    {
        switch (style)
        {
            case SceneryStyle.Canyon:
                Canyon(kit, inner, block);
                break;
            case SceneryStyle.Harbour:
                Harbour(kit, inner, block);
                break;
            default:
                Downtown(kit, inner, block);
                break;
        }
    }

    private static void Downtown(SceneryKit kit, float inner, int block)
    {
        var concrete = Rgb(0x9A9A94);
        var pole = Rgb(0x3C3F44);
        kit.Box((6f + inner + 1f) / 2f, 0f, Length / 2f, new Vector3(inner + 1f - 6f, 0.12f, Length + 0.02f), concrete);
        kit.Box(6.05f, 0f, Length / 2f, new Vector3(0.2f, 0.18f, Length + 0.02f), Rgb(0xC8C8C0));
        foreach (var z in (ReadOnlySpan<float>)[4f, 14f])
        {
            kit.Box(6.4f, 0f, z, new Vector3(0.16f, 5.2f, 0.16f), pole);
            kit.Box(6.05f, 5.05f, z, new Vector3(0.9f, 0.1f, 0.12f), pole);
            kit.Box(5.7f, 4.85f, z, new Vector3(0.4f, 0.18f, 0.3f), Rgb(0xFFF3B0));
        }

        // A tree in the middle of the pavement on every other block.
        if (block % 2 == 0)
        {
            kit.Cylinder(inner - 1.6f, 0f, 9f, 0.18f, 1.6f, Rgb(0x6E4B2A));
            kit.Cone(inner - 1.6f, 1.3f, 9f, 1.1f, 3.2f, Rgb(0x2E8B57));
        }

        var z0 = 0.3f;
        var shelter = (Height: 0f, Depth: 0f);
        while (z0 < Length - 3f)
        {
            var width = MathF.Min(kit.Between(5f, 9f), Length - 0.3f - z0);
            var depth = kit.Between(8f, 14f);
            var tall = kit.Between(0f, 1f) > 0.75f;
            var height = tall ? kit.Between(24f, 36f) : kit.Between(8f, 20f);
            Building(kit, inner, z0, width, depth, height, kit.Pick(Facades), depth <= shelter.Depth ? shelter.Height : 0f);
            shelter = (height, depth);
            z0 += width + kit.Between(0.4f, 1.2f);
        }
    }

    /// <summary>
    /// A city block. From the track, the face towards the oncoming camera hides behind the building before it
    /// (across a narrow alley) up to <paramref name="hiddenUpTo"/>, so its windows start above that.
    /// </summary>
    private static void Building(SceneryKit kit, float inner, float z0, float width, float depth, float height, Vector4 facade, float hiddenUpTo)
    {
        var midZ = z0 + (width / 2f);
        var midX = inner + (depth / 2f);
        kit.Box(midX, 0f, midZ, new Vector3(depth, height, width), facade);
        kit.Box(midX, height, midZ, new Vector3(depth + 0.3f, 0.4f, width + 0.3f), facade * new Vector4(0.75f, 0.75f, 0.75f, 1f));

        // Rows of windows on the two faces a racer sees: towards the track and towards the oncoming camera.
        var glass = kit.Between(0f, 1f) > 0.5f ? Rgb(0x2C3E50) : Rgb(0x5DADE2);
        for (var y = 1.6f; y < height - 1.4f; y += 3f)
        {
            kit.TrackPanel(inner - 0.03f, y, midZ, width - 1f, 1.3f, glass);
            if (y + 1.3f > hiddenUpTo)
            {
                kit.FrontPanel(midX, y, z0 - 0.03f, depth - 1f, 1.3f, glass);
            }
        }

        // A shop front at street level, and a water tank or a mast on some roofs.
        kit.TrackPanel(inner - 0.03f, 0.15f, midZ, width - 1.4f, 1.2f, Rgb(0xF5CBA7));
        var roof = kit.Between(0f, 1f);
        if (roof > 0.6f)
        {
            kit.Cylinder(midX + (depth * 0.2f), height + 0.4f, midZ, 0.9f, 2f, Rgb(0x8E6E53));
        }
        else if (roof > 0.35f && height > 20f)
        {
            kit.Box(midX, height + 0.4f, midZ, new Vector3(0.2f, 6f, 0.2f), Rgb(0xB0B0B0));
        }
    }

    private static void Canyon(SceneryKit kit, float inner, int block)
    {
        // The cliff: bands of sandstone, each set back and a little narrower than the one below.
        var baseHeight = kit.Between(5f, 9f);
        var y = 0f;
        var setback = 0f;
        var band = block;
        var layers = 3 + (block % 3);
        for (var i = 0; i < layers; i++)
        {
            var h = i == 0 ? baseHeight : kit.Between(2.5f, 6f);
            var depth = 22f - setback;
            var length = Length + 0.4f - (i * kit.Between(0f, 2.5f));
            kit.Box(inner + setback + (depth / 2f), y, Length / 2f + kit.Between(-0.8f, 0.8f), new Vector3(depth, h, length), RockBands[band++ % RockBands.Length]);
            y += h;
            setback += kit.Between(1.2f, 3.5f);
        }

        // Loose rocks at the foot of the cliff and, now and then, a spire standing out from it.
        for (var i = 0; i < 3; i++)
        {
            var s = kit.Between(0.7f, 1.8f);
            kit.Rock(inner - kit.Between(0.3f, 2.5f), s * 0.3f, kit.Between(1f, Length - 1f), new Vector3(s * 1.3f, s, s), RockBands[(block + i) % RockBands.Length]);
        }

        if (block % 3 == 1)
        {
            var h = kit.Between(14f, 24f);
            kit.Column(inner - 1.2f, 0f, 10f, 1.6f, h, Rgb(0xC46A3A));
            kit.Column(inner - 1.2f, h, 10f, 2.1f, 1.4f, Rgb(0x9C4425));
        }
        else if (block % 3 == 2)
        {
            // A cactus on the canyon floor.
            var green = Rgb(0x3E7D3A);
            kit.Cylinder(inner - 2.8f, 0f, 6f, 0.28f, 2.6f, green);
            kit.Box(inner - 2.8f, 1.2f, 5.55f, new Vector3(0.3f, 0.3f, 0.6f), green);
            kit.Cylinder(inner - 2.8f, 1.2f, 5.2f, 0.2f, 1.1f, green);
        }

        // Far mesas, pale with distance.
        var mesa = Vector4.Lerp(RockBands[block % RockBands.Length], Rgb(0xF4C48E), 0.45f);
        kit.Box(inner + 34f + kit.Between(0f, 8f), 0f, Length / 2f, new Vector3(16f, kit.Between(26f, 42f), Length * kit.Between(0.6f, 1f)), mesa);
    }

    private static void Harbour(SceneryKit kit, float inner, int block)
    {
        var quayEdge = inner + 9f;
        var concrete = Rgb(0x8F9394);
        kit.Box((5.6f + quayEdge) / 2f, -0.05f, Length / 2f, new Vector3(quayEdge - 5.6f, 0.4f, Length + 0.02f), concrete);
        kit.Box(5.7f, 0f, Length / 2f, new Vector3(0.2f, 0.37f, Length + 0.02f), Rgb(0xF4D03F));
        kit.Box(quayEdge, -1.2f, Length / 2f, new Vector3(0.6f, 1.5f, Length + 0.02f), Rgb(0x5F6A6A));
        foreach (var z in (ReadOnlySpan<float>)[3f, 13f])
        {
            kit.Cylinder(quayEdge - 0.6f, 0.35f, z, 0.25f, 0.6f, Rgb(0x2C2C2C));
        }

        // Stacks of containers in two lanes on the quay.
        foreach (var lane in (ReadOnlySpan<float>)[inner + 1.4f, inner + 4.2f])
        {
            for (var z = 0.6f; z < Length - 6f; z += 6.6f)
            {
                var high = (int)kit.Between(0f, 3.99f);
                for (var level = 0; level < high; level++)
                {
                    var color = kit.Pick(Containers);
                    kit.Box(lane, 0.35f + (level * 2.6f), z + 3f, new Vector3(2.5f, 2.55f, 6f), color);
                    kit.Box(lane, 0.35f + (level * 2.6f) + 2.45f, z + 3f, new Vector3(2.56f, 0.1f, 6.06f), color * new Vector4(0.7f, 0.7f, 0.7f, 1f));
                }
            }
        }

        if (block % 2 == 0)
        {
            Crane(kit, quayEdge, block % 4 == 0 ? Rgb(0xF4B400) : Rgb(0xE8590C));
        }
        else
        {
            Ship(kit, quayEdge + 11f);
        }
    }

    /// <summary>A quay crane straddling the edge, its boom reaching out over the water, away from the track.</summary>
    private static void Crane(SceneryKit kit, float quayEdge, Vector4 paint)
    {
        const float legHeight = 17f;
        foreach (var x in (ReadOnlySpan<float>)[quayEdge - 4f, quayEdge + 1f])
        {
            foreach (var z in (ReadOnlySpan<float>)[6f, 14f])
            {
                kit.Box(x, 0.35f, z, new Vector3(0.7f, legHeight, 0.7f), paint);
            }

            kit.Box(x, 6f, 10f, new Vector3(0.5f, 0.5f, 8.7f), paint);
        }

        kit.Box(quayEdge - 1.5f, legHeight, 10f, new Vector3(6.4f, 1.4f, 9f), paint);
        kit.Box(quayEdge - 2.5f, legHeight + 1.4f, 10f, new Vector3(3f, 2.4f, 3.6f), Rgb(0xECF0F1));
        kit.Box(quayEdge + 9f, legHeight + 0.3f, 10f, new Vector3(22f, 0.9f, 1.4f), paint);
        kit.Box(quayEdge + 17f, legHeight - 7f, 10f, new Vector3(0.1f, 7.3f, 0.1f), Rgb(0x2C2C2C));
        kit.Box(quayEdge + 17f, legHeight - 7.8f, 10f, new Vector3(0.9f, 0.8f, 0.9f), Rgb(0x2C2C2C));
    }

    /// <summary>A cargo ship moored off the quay: dark hull, white bridge and a funnel.</summary>
    private static void Ship(SceneryKit kit, float centre)
    {
        kit.Box(centre, -1f, Length / 2f, new Vector3(7f, 3f, Length - 1f), Rgb(0x7B241C));
        kit.Box(centre, 2f, Length / 2f, new Vector3(7.1f, 1.2f, Length - 0.9f), Rgb(0x1B2631));
        kit.Box(centre, 3.2f, 4f, new Vector3(6f, 4.5f, 4f), Rgb(0xF2F3F4));
        kit.Box(centre - 3.05f, 6f, 4f, new Vector3(0.08f, 0.9f, 3.4f), Rgb(0x2C3E50));
        kit.Cylinder(centre, 7.7f, 3.2f, 0.8f, 2.6f, Rgb(0xC0392B));
        for (var z = 8f; z < Length - 2f; z += 3.4f)
        {
            kit.Box(centre, 3.2f, z + 1.5f, new Vector3(5.6f, 2.2f, 3f), Containers[(int)z % Containers.Length]);
        }
    }
}
