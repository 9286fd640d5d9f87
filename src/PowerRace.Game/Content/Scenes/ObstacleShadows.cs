using System.Numerics;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.Rendering;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// A dark patch on the road under each breakable obstacle, so it stands on the track instead of floating
/// over it. One patch per obstacle, under what a player sees of it (its shown meshes, not the sensors the powers
/// meet, which sit at eye height or stick out in front). The patch is the obstacle's sibling, not its child (it
/// stays flat on the road whatever the obstacle does), and goes with the obstacle's slowing volume: the moment
/// the obstacle is broken, melted, sliced, knocked over or blown up.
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
            // Only what breaks lies on the road; a soldier walks off its spot.
            if (place.GetComponentInChildren<MeshDestroy>() is null
                || place.GetComponentInChildren<ObstacleSlowZone>() is not { } zone
                || !Footprint(zone.GameObject, out var min, out var max))
            {
                continue;
            }

            var footprint = new Vector2(max.X - min.X + Margin, max.Y - min.Y + Margin);
            if (!meshes.TryGetValue(footprint, out var mesh))
            {
                mesh = MeshBuilder.Plane(footprint.X, footprint.Y);
                meshes.Add(footprint, mesh);
            }

            var shadow = Part(place.GameObject, zone.Name + "Shadow", mesh, shade, Vector3.Zero);
            var centre = (min + max) / 2f;
            shadow.Transform.Position = new Vector3(centre.X, Height, centre.Y);
            zone.standingMarks = [shadow];
        }
    }

    /// <summary>The x–z box (x, z as x, y) around the shown meshes of <paramref name="obstacle"/>.</summary>
    private static bool Footprint(GameObject obstacle, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        var found = false;
        foreach (var renderer in obstacle.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled || !renderer.GameObject.ActiveInHierarchy || renderer.Mesh is null)
            {
                continue;
            }

            var b = renderer.Bounds;
            var lo = new Vector2(b.Min.X, b.Min.Z);
            var hi = new Vector2(b.Max.X, b.Max.Z);
            min = found ? Vector2.Min(min, lo) : lo;
            max = found ? Vector2.Max(max, hi) : hi;
            found = true;
        }

        return found;
    }
}
