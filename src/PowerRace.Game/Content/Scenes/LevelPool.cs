using PowerRace.Game.Content.Prefabs;
using PowerRace.Game.Pool;
using PowerRace.Platform;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// A level's object pool: rings of the fire and ice balls the heroes throw. The footstep emitters hang their
/// splash copies under it too, so every level scene needs one.
/// </summary>
internal static class LevelPool
{
    public static ObjectPooler Build(World world)
    {
        var pool = world.CreateObject("ObjectPooler").AddComponent<ObjectPooler>();
        pool.pools.AddRange(ProjectilePrefabs.Pools(world));
        return pool;
    }
}
