using System.Runtime.CompilerServices;
using PowerRace.Platform;

namespace PowerRace.Game.Singletons;

/// <summary>
/// The registration the game's singletons share. Each world has at most one live <typeparamref name="T"/>;
/// a newcomer registers itself when its world has none (or only a destroyed one) and otherwise removes its
/// own scene object. <see cref="Current"/>, behind each singleton's static <c>Instance</c>, is the one
/// registered last on this thread: a world runs on one thread, so worlds on different threads (tests side by
/// side) never see each other's, and a later world on the same thread replaces an earlier one.
/// <see cref="Find"/> answers for one world whatever ran since.
/// </summary>
internal static class WorldSingleton<T> where T : Component
{
    [ThreadStatic]
    private static T? s_current;

    private static readonly ConditionalWeakTable<World, T> ByWorld = new();

    /// <summary>The instance registered last on this thread; never cleared.</summary>
    public static T? Current => s_current;

    /// <summary>The live instance of <paramref name="world"/>, or null.</summary>
    public static T? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return ByWorld.TryGetValue(world, out var registered) && registered.IsAlive() ? registered : null;
    }

    /// <summary>
    /// Registers <paramref name="newcomer"/>, or, when its world already has a live one, removes the newcomer's
    /// scene object and returns false. The object is deactivated first so that nothing of it runs (no Start,
    /// no frame steps, no routines) before its destruction at the end of the frame.
    /// </summary>
    public static bool Register(T newcomer)
    {
        ArgumentNullException.ThrowIfNull(newcomer);
        if (Find(newcomer.World) is not null)
        {
            newcomer.GameObject.SetActive(false);
            newcomer.World.Destroy(newcomer.GameObject);
            return false;
        }

        ByWorld.AddOrUpdate(newcomer.World, newcomer);
        s_current = newcomer;
        return true;
    }
}
