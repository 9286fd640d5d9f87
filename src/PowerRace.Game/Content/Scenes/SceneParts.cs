using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Effects;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Content.Scenes;

/// <summary>Small building blocks the scene builders share: flat-coloured meshes and UI labels.</summary>
internal static class SceneParts
{
    public static Material Flat(string name, Vector4 color) => new(name) { Color = color };

    public static Vector4 Rgb(uint hex, float alpha = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    /// <summary>An object drawing <paramref name="mesh"/>, placed at <paramref name="position"/> in world space.</summary>
    public static GameObject Solid(World world, string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A child drawing <paramref name="mesh"/> at <paramref name="localPosition"/> under <paramref name="parent"/>.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A root object holding a screen canvas.</summary>
    public static GameObject CanvasObject(World world, string name, int sortOrder = 0)
    {
        var go = world.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>A text label under <paramref name="parent"/>, its centre <paramref name="position"/> from the anchor point.</summary>
    public static Text Label(GameObject parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, int fontSize)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        go.AddComponent<UiRect>().Place(anchor, position, size);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        return text;
    }

    /// <summary>An effect under <paramref name="parent"/> that waits to be played, set up by <paramref name="setUp"/>.</summary>
    public static ParticleEffect Effect(Transform parent, string name, Vector3 localPosition, Action<ParticleEffect> setUp)
    {
        var go = parent.GameObject.World.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var effect = go.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        setUp(effect);
        return effect;
    }

    /// <summary>One burst of <paramref name="count"/> particles per play.</summary>
    public static void OneShot(ParticleEffect e, float duration, int count)
    {
        e.Looping = false;
        e.Duration = duration;
        e.EmissionRate = 0f;
        e.BurstCount = count;
        // Room for a replay while the last burst still flies.
        e.MaxParticles = count * 3;
    }
}
