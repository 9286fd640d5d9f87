using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Platform.Animation;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The heroes' body part meshes and poses, made once and shared by every hero built with this instance: the
/// same colours, power and part always give the same mesh, and nothing changes a hero's mesh once it is built.
/// </summary>
public sealed class HeroLooks
{
    private readonly Dictionary<(HeroColors Colors, SuperPowers.StartPower Power, HumanoidPart Part, Vector3 Size, Vector3 Center), Mesh> _meshes = [];

    internal PoseTable Poses { get; } = HeroPrefabAnimation.BuildPoses();

    internal Mesh PartMesh(HeroColors colors, SuperPowers.StartPower power, HumanoidPartVisual part, Func<Mesh> make)
    {
        var key = (colors, power, part.Part, part.Size, part.Center);
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = make();
            _meshes.Add(key, mesh);
        }

        return mesh;
    }
}
