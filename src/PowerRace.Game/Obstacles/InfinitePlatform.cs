using PowerRace.Platform;
using PowerRace.Platform.Rendering;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// An endless strip: the blocks (the direct children of <see cref="platform"/>, laid out
/// <see cref="interval"/> apart along z) that the main camera has passed by more than one interval jump to the
/// front, one strip length on. A block moves at most once a frame and never backwards, so a camera that
/// jumps far ahead is caught up with over several frames. Blocks added to the strip later are not recycled.
/// </summary>
public sealed class InfinitePlatform : Component
{
    /// <summary>The strip; each direct child is one block.</summary>
    public Transform? platform;

    /// <summary>Distance between neighbouring blocks along z, and how far behind the camera a block may fall before it moves.</summary>
    public float interval;

    [NonSerialized] private int numberOfBlock;
    [NonSerialized] private List<Transform> blocks = [];
    [NonSerialized] private Camera? cam;

    public int NumberOfBlocks => numberOfBlock;

    protected override void Start()
    {
        blocks = [];
        cam = Camera.FindMain(World);
        if (platform.IsAlive())
        {
            var children = platform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                blocks.Add(children[i]);
            }
        }
        else
        {
            Debug.LogError($"InfinitePlatform '{Name}' has no platform to recycle.", this);
        }

        numberOfBlock = blocks.Count;
        if (cam is null)
        {
            Debug.LogError($"InfinitePlatform '{Name}': the scene has no main camera; the strip stays as it is.", this);
        }
    }

    protected override void Update()
    {
        if (!cam.IsAlive())
        {
            return;
        }

        var cameraZ = cam.Transform.Position.Z;
        var length = interval * numberOfBlock;
        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            if (!block.IsAlive())
            {
                continue;
            }

            var at = block.Position;
            if (cameraZ - at.Z > interval)
            {
                block.Position = at with { Z = at.Z + length };
            }
        }
    }
}
