using System.Numerics;
using PowerRace.Game.Content.Levels;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// The stand-in shapes of the obstacle places, one look per kind, sharing meshes and materials within a scene.
/// </summary>
internal sealed class ObstacleLooks
{
    private readonly Mesh _wall = MeshBuilder.Box(new Vector3(3f, 2.6f, 0.6f));
    private readonly Mesh _block = MeshBuilder.Box(1.4f);
    private readonly Mesh _car = MeshBuilder.Box(new Vector3(2f, 1.3f, 3.6f));
    private readonly Mesh _person = MeshBuilder.Capsule(0.3f, 1.8f, 10, 3);
    private readonly Material _brick = Flat("wall", Rgb(0xB5533C));
    private readonly Material _stone = Flat("block", Rgb(0x8D8577));
    private readonly Material _paint = Flat("car", Rgb(0xF1C40F));
    private readonly Material _gang = Flat("gang", Rgb(0x6C3483));
    private readonly Material _soldier = Flat("soldier", Rgb(0x556B2F));

    /// <summary>
    /// Gives an obstacle in a hero's way a static box over its look, on <paramref name="layer"/>, so the heroes'
    /// detection finds it. Crowds stand beside the track and get none.
    /// </summary>
    public static void Block(GameObject place, ObstacleKind kind, int layer)
    {
        (Vector3 Size, Vector3 Center)? box = kind switch
        {
            ObstacleKind.Wall => (new Vector3(3f, 2.6f, 0.6f), new Vector3(0f, 1.3f, 0f)),
            ObstacleKind.Block => (new Vector3(1.4f), new Vector3(0f, 0.7f, 0f)),
            ObstacleKind.Car => (new Vector3(2f, 1.3f, 3.6f), new Vector3(0f, 0.65f, 0f)),
            ObstacleKind.Gang => (new Vector3(2.2f, 1.8f, 1f), new Vector3(0f, 0.9f, 0.2f)),
            ObstacleKind.Soldier => (new Vector3(0.7f, 1.8f, 0.7f), new Vector3(0f, 0.9f, 0f)),
            _ => null,
        };
        // A kind without a box leaves before the layer is set, so its place keeps the layer it
        // had.
        if (box is not { } b)
        {
            return;
        }

        place.Layer = layer;
        var collider = place.AddComponent<BoxCollider>();
        collider.Size = b.Size;
        collider.Center = b.Center;
    }

    /// <summary>
    /// Each shape is raised by half its height to rest on the road, as 1.3 for the 2.6 high wall. A
    /// kind without a case gets no shape.
    /// </summary>
    public void Dress(GameObject place, ObstacleKind kind)
    {
        switch (kind)
        {
            case ObstacleKind.Wall:
                Part(place, "Shape", _wall, _brick, new Vector3(0f, 1.3f, 0f));
                break;
            case ObstacleKind.Block:
                Part(place, "Shape", _block, _stone, new Vector3(0f, 0.7f, 0f));
                break;
            case ObstacleKind.Car:
                Part(place, "Shape", _car, _paint, new Vector3(0f, 0.65f, 0f));
                break;
            case ObstacleKind.Gang:
                // Three figures at x -0.8, 0 and 0.8, the outer two 0.4 further along z. With a
                // radius of 0.3 they span 2.2 by 1 around z 0.2, which is the gang's box in
                // `Block`.
                for (var i = -1; i <= 1; i++)
                {
                    Part(place, "Shape", _person, _gang, new Vector3(i * 0.8f, 0.9f, MathF.Abs(i) * 0.4f));
                }

                break;
            case ObstacleKind.Soldier:
                Part(place, "Shape", _person, _soldier, new Vector3(0f, 0.9f, 0f));
                break;
        }
    }
}
