using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// Builds a wall of loose stone blocks held by a <see cref="RockWall"/>, straight into a scene under the place
/// it stands on (its foot at the place, facing the heroes along −z):
/// <code>
/// place
///   RockWall     the wall object, on the wall layer; no collider of its own
///     Block 1..  courses of blocks, each with a box collider and a kinematic rigid body, on the block layer
/// </code>
/// The wall object sits at the middle of the wall's face, so the smash's 1-unit explosion pushes the blocks
/// around the middle and only lets go of the outer ones. The blocks leave a small gap between them, so that
/// they do not shove each other apart when they are let go. One builder shares its mesh and material among
/// every wall it builds.
/// </summary>
public sealed class BlockWallPrefab
{
    public const int Columns = 3;
    public const int Courses = 4;
    public const float BlockMass = 1.5f;

    /// <summary>The whole wall: as wide and high as the breakable brick wall, a little thicker.</summary>
    public static readonly Vector3 WallSize = new(3f, 2.6f, 0.7f);

    private const float Gap = 0.03f;

    private static readonly Vector3 BlockSize = new((WallSize.X / Columns) - Gap, (WallSize.Y / Courses) - Gap, WallSize.Z);

    private readonly Material _stone = Flat("wall stone", Rgb(0x8D8577));
    private readonly Mesh _block = MeshBuilder.Box(BlockSize);

    /// <summary>
    /// A wall on <paramref name="place"/>: the wall object on <paramref name="wallLayer"/>, its blocks on
    /// <paramref name="blockLayer"/> (the layer the heroes' detection meets; the blocks keep it after the smash).
    /// </summary>
    public RockWall Build(Transform place, int wallLayer, int blockLayer)
    {
        ArgumentNullException.ThrowIfNull(place);
        var world = place.World;
        using (world.BeginBuild())
        {
            var wall = world.CreateObject("RockWall", place);
            wall.Transform.LocalPosition = new Vector3(0f, WallSize.Y / 2f, 0f);
            wall.Layer = wallLayer;

            var n = 0;
            for (var course = 0; course < Courses; course++)
            {
                for (var column = 0; column < Columns; column++)
                {
                    var at = new Vector3(
                        ((column + 0.5f) * WallSize.X / Columns) - (WallSize.X / 2f),
                        ((course + 0.5f) * WallSize.Y / Courses) - (WallSize.Y / 2f),
                        0f);
                    var block = Part(wall, $"Block {++n}", _block, _stone, at);
                    block.Layer = blockLayer;
                    block.AddComponent<BoxCollider>().Size = BlockSize;
                    var body = block.AddComponent<Rigidbody>();
                    body.Mass = BlockMass;
                    body.IsKinematic = true;
                }
            }

            return wall.AddComponent<RockWall>();
        }
    }
}
