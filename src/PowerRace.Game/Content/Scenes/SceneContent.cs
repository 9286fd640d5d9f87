using System.Numerics;
using PowerRace.Game.Content.Prefabs;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// What every build of a scene makes the same, kept by the world for the whole run: the figures' and heroes'
/// part meshes, controllers and poses, the crowds' trimmed meshes and stands, and the scenery strip's blocks. Building them again at each level load
/// cost milliseconds and megabytes of garbage a load; none of it is changed once built (renderers copy a
/// material before they change it, and a cut makes new meshes), so one level cannot leave a mark on the next.
/// </summary>
internal sealed class SceneContent : IFrameSystem
{
    private readonly Dictionary<Mesh, Mesh> _spectatorMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Vector4 Stand, Vector4 Banner, float Away), Mesh> _stands = [];
    private readonly Dictionary<(SceneryStyle Style, float Inner), Mesh[]> _sceneryBlocks = [];

    private SceneContent()
    {
    }

    public CharacterPrefabs Characters { get; } = new();

    public HeroLooks Heroes { get; } = new();

    /// <summary>The content of <paramref name="world"/>, made on first use.</summary>
    public static SceneContent Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<SceneContent>() is { } content)
        {
            return content;
        }

        content = new SceneContent();
        world.AddSystem(content);
        return content;
    }

    /// <summary>The spectator form of figure part mesh <paramref name="mesh"/>, made by <paramref name="make"/> the first time.</summary>
    public Mesh SpectatorMesh(Mesh mesh, Func<Mesh, Mesh> make) => Kept(_spectatorMeshes, mesh, make, static (m, key) => m(key));

    /// <summary>The stand mesh in those colours rising towards x of sign <paramref name="away"/>, made by <paramref name="make"/> the first time.</summary>
    public Mesh Stand(Vector4 standColor, Vector4 bannerColor, float away, Func<Mesh> make) =>
        Kept(_stands, (standColor, bannerColor, away), make, static (m, _) => m());

    /// <summary>The scenery strip's block meshes for <paramref name="style"/> from <paramref name="inner"/> outwards, made by <paramref name="make"/> the first time.</summary>
    public Mesh[] SceneryBlocks(SceneryStyle style, float inner, Func<SceneryStyle, float, Mesh[]> make) =>
        Kept(_sceneryBlocks, (style, inner), make, static (m, key) => m(key.Item1, key.Item2));

    /// <summary>The value kept under <paramref name="key"/>, made from <paramref name="maker"/> the first time.</summary>
    private static TValue Kept<TKey, TValue, TMaker>(Dictionary<TKey, TValue> kept, TKey key, TMaker maker, Func<TMaker, TKey, TValue> make)
        where TKey : notnull
    {
        if (!kept.TryGetValue(key, out var value))
        {
            value = make(maker, key);
            kept.Add(key, value);
        }

        return value;
    }
}
