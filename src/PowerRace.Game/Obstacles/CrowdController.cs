using PowerRace.Platform;
using PowerRace.Platform.Animation;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// A crowd of spectators: each direct child of this object is one spectator, whose first child is its figure.
/// Before the first frame each spectator is moved onto its figure (position, then rotation) and given a
/// slightly different size; <see cref="StartCheering"/> then makes every figure cheer in one of two ways.
/// Its draws come from the world's cosmetic stream: a crowd dresses the race and never shifts its numbers.
/// </summary>
public sealed class CrowdController : Component
{
    public const string VIC_1 = "crowd1";
    public const string VIC_2 = "crowd2";

    public const float MinScale = 0.8f;
    public const float MaxScale = 1f;

    [NonSerialized] private Animator[] anim = [];

    /// <summary>Every animator of the crowd, found before its first frame.</summary>
    public IReadOnlyList<Animator> Animators => anim;

    /// <summary>Every animator of the crowd plays "crowd1" or "crowd2", drawn afresh for each one at each call.</summary>
    public void StartCheering()
    {
        foreach (var a in anim)
        {
            var state = World.CosmeticRandom.Range(0, 2) == 0 ? VIC_1 : VIC_2;
            if (a.IsAlive())
            {
                a.Play(state);
            }
        }
    }

    protected override void Start()
    {
        var spectators = Transform.Children;
        for (var i = 0; i < spectators.Count; i++)
        {
            var spectator = spectators[i];
            if (spectator.ChildCount == 0)
            {
                Debug.LogWarning($"CrowdController '{Name}': spectator '{spectator.Name}' has no figure; it keeps its place.", this);
            }
            else
            {
                // The figure moves with its spectator, so its rotation is read after the move.
                var figure = spectator.GetChild(0);
                spectator.Position = figure.Position;
                spectator.Rotation = figure.Rotation;
            }

            var r = World.CosmeticRandom.Range(MinScale, MaxScale);
            spectator.LocalScale = new System.Numerics.Vector3(r, r, r);
        }

        anim = GetComponentsInChildren<Animator>();
    }
}
