using System.Collections.Concurrent;
using System.Reflection;

namespace PowerRace.Platform;

/// <summary>Remembers which component types override a frame step, so empty steps cost nothing per frame.</summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<(Type, string), bool> Cache = new();

    public static bool Overrides(Type type, string method) =>
        Cache.GetOrAdd((type, method), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        });
}
