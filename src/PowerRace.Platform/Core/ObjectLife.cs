using System.Diagnostics.CodeAnalysis;

namespace PowerRace.Platform;

/// <summary>
/// Liveness checks. A reference to a destroyed object is kept by whoever held it, so "is it still there"
/// is asked explicitly instead of by comparing with null.
/// </summary>
public static class ObjectLife
{
    public static bool IsAlive([NotNullWhen(true)] this GameObject? obj) => obj is not null && !obj._destroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component is not null && !component._destroyed && !component.GameObject._destroyed;
}
