using PowerRace.Platform;

namespace PowerRace.Game.Heroes;

/// <summary>The racing heroes' check of the scene references they cannot do without.</summary>
internal static class SceneReference
{
    /// <summary>
    /// <paramref name="value"/> when it is set and not destroyed; otherwise a configuration error of the scene
    /// naming the hero and the reference, which ends the step that met it.
    /// </summary>
    public static T Required<T>(this Component owner, T? value, string what) where T : class
    {
        var alive = value switch
        {
            null => false,
            GameObject go => go.IsAlive(),
            Component c => c.IsAlive(),
            _ => true,
        };
        return alive ? value! : throw new InvalidOperationException($"Hero '{owner.Name}' has no {what}.");
    }
}
