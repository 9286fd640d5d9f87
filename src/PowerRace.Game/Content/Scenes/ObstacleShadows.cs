using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// A dark patch on the road under each breakable obstacle, so it stands on the track instead of floating
/// over it. The patch is the obstacle's sibling, not its child (it stays flat on the road whatever the
/// obstacle does), and a <see cref="DeactiveWith"/> on the intact obstacle takes it away the moment the
/// obstacle breaks or melts.
/// </summary>
internal static class ObstacleShadows
{
    public const float Margin = 0.35f;
    public const float Height = 0.008f;

    public static void Build(LevelLayout layout, Vector4 trackColor)
    {
        var shade = Flat("obstacle shadow", new Vector4(trackColor.X * 0.55f, trackColor.Y * 0.55f, trackColor.Z * 0.55f, 1f));
        var meshes = new Dictionary<Vector2, Mesh>();
        foreach (var place in layout.obstacles)
        {
            foreach (var intact in place.GetComponentsInChildren<MeshDestroy>())
            {
                if (intact.GetComponent<BoxCollider>() is not { } box)
                {
                    continue;
                }

                var footprint = new Vector2(box.Size.X + Margin, box.Size.Z + Margin);
                if (!meshes.TryGetValue(footprint, out var mesh))
                {
                    mesh = MeshBuilder.Plane(footprint.X, footprint.Y);
                    meshes.Add(footprint, mesh);
                }

                var shadow = Part(place.GameObject, intact.Name + "Shadow", mesh, shade, new Vector3(box.Center.X, Height, box.Center.Z));
                intact.GameObject.AddComponent<DeactiveWith>().gameObjects = [shadow];
            }
        }
    }
}
