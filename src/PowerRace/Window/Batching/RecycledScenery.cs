using PowerRace.Game.Obstacles;
using PowerRace.Platform;

namespace PowerRace.Desktop.Window.Batching;

/// <summary>
/// Tells the batcher which renderers belong to an endless strip: the blocks an <see cref="InfinitePlatform"/>
/// on the strip's own object keeps moving ahead of the camera. They are moving objects, never still scenery,
/// so baking them into a patch would only bake the patch again each time one jumps.
/// </summary>
internal static class RecycledScenery
{
    public static bool Moves(Transform transform)
    {
        for (var child = transform; child.Parent is { } parent; child = parent)
        {
            if (parent.GameObject.GetComponent<InfinitePlatform>() is { } endless && ReferenceEquals(endless.platform, parent))
            {
                return true;
            }
        }

        return false;
    }
}
