using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Effects;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>The weather effects a level scene can switch between.</summary>
public enum Weather
{
    Rain,
    Leaves,
    Dust,
    Embers,
    Drizzle,
    Snow,
}

/// <summary>
/// A level's weather: two effects over the race camera that keys C and V switch between through a
/// <see cref="ParticleHandler"/>. The weather follows the camera with a <see cref="FollowBoss"/> (it is not
/// the camera's child, so it keeps falling straight down when the camera turns) and goes off and on with the
/// camera through a <see cref="DeactiveWith"/> on it. Its particles live in the world and draw on their own
/// seeds, never on the race's numbers.
/// </summary>
internal static class WeatherBuilder
{
    /// <summary>Where the weather hangs, from the camera: above it and ahead, so it falls across the view and not into the lens.</summary>
    public static readonly Vector3 AboveCamera = new(0f, 7f, 30f);

    private static readonly Quaternion Downwards = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    private static readonly Quaternion Across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    /// <summary>Builds the weather over <paramref name="camera"/>; <paramref name="startWithFall"/> picks the effect that shows at the start.</summary>
    public static ParticleHandler Build(World world, Transform camera, Weather scatter, Weather fall, bool startWithFall)
    {
        var root = world.CreateObject("Weather", camera.Position + AboveCamera);
        var handler = root.AddComponent<ParticleHandler>();
        handler.scatter = Effect(root.Transform, scatter, playing: !startWithFall, seed: 0x5CA7UL);
        handler.fall = Effect(root.Transform, fall, playing: startWithFall, seed: 0xFA11UL);
        root.AddComponent<FollowBoss>().target = camera;
        camera.GameObject.AddComponent<DeactiveWith>().gameObjects = [root];
        return handler;
    }

    private static ParticleEffect Effect(Transform parent, Weather weather, bool playing, ulong seed)
    {
        var effect = SceneParts.Effect(parent, weather.ToString(), Vector3.Zero, e => SetUp(e, weather));
        effect.PlayOnAwake = playing;
        effect.RandomSeed = seed + (ulong)weather;
        effect.SimulateInWorldSpace = true;
        effect.Looping = true;
        effect.Shape = ParticleShape.Box;
        return effect;
    }

    private static void SetUp(ParticleEffect e, Weather weather)
    {
        var t = e.Transform;
        t.LocalRotation = Downwards;
        e.BoxSize = new Vector3(40f, 40f, 1f);
        switch (weather)
        {
            case Weather.Rain:
                Falling(e, rate: 500f, speed: new FloatRange(16f, 20f), life: new FloatRange(0.7f, 0.95f), size: new FloatRange(0.11f, 0.16f), Rgb(0x9FB4D6, 0.9f));
                break;
            case Weather.Drizzle:
                Falling(e, rate: 450f, speed: new FloatRange(12f, 15f), life: new FloatRange(0.9f, 1.1f), size: new FloatRange(0.1f, 0.14f), Rgb(0x6F86A6, 0.85f));
                break;
            case Weather.Leaves:
                Falling(e, rate: 50f, speed: new FloatRange(1f, 2f), life: new FloatRange(5f, 7f), size: new FloatRange(0.2f, 0.32f), Rgb(0xE67E22, 0.95f));
                e.GravityModifier = 0.03f;
                break;
            case Weather.Snow:
                Falling(e, rate: 200f, speed: new FloatRange(2.5f, 3.5f), life: new FloatRange(3.5f, 4.5f), size: new FloatRange(0.14f, 0.22f), Rgb(0xFFFFFF, 0.95f));
                break;
            case Weather.Embers:
                Falling(e, rate: 80f, speed: new FloatRange(0.8f, 1.6f), life: new FloatRange(4f, 6f), size: new FloatRange(0.12f, 0.2f), Rgb(0xFF7A1A, 0.95f));
                break;
            case Weather.Dust:
                // Blown across the canyon from the left, in big soft puffs that swell and fade.
                t.LocalPosition = new Vector3(-24f, -9f, 0f);
                t.LocalRotation = Across;
                e.BoxSize = new Vector3(40f, 6f, 2f);
                Falling(e, rate: 45f, speed: new FloatRange(5f, 8f), life: new FloatRange(4f, 6f), size: new FloatRange(0.35f, 0.7f), Rgb(0xD9A77A, 0.3f));
                e.EndSize = 2.2f;
                e.FadeOut = true;
                break;
        }
    }

    private static void Falling(ParticleEffect e, float rate, FloatRange speed, FloatRange life, FloatRange size, Vector4 color)
    {
        e.EmissionRate = rate;
        e.StartSpeed = speed;
        e.StartLifetime = life;
        e.StartSize = size;
        e.StartColor = color;
        e.MaxParticles = (int)MathF.Ceiling(rate * life.Max * 1.2f);
    }
}
