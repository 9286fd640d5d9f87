using System.Numerics;
using PowerRace.Platform;

namespace PowerRace.Game.Obstacles;

/// <summary>
/// On the breaking pieces of a group's hit box (a <see cref="MeshDestroy"/> that a blow or a ball breaks): the
/// moment the pieces show, every figure of the group falls, pushed forward and up like a headbutted character.
/// </summary>
public sealed class FellOnBreak : Component
{
    /// <summary>The blow each figure falls with: forward and up, as the headbutt and the balls give it.</summary>
    public static readonly Vector3 FallDirection = new(0f, 1f, 1f);

    /// <summary>The figures that fall.</summary>
    public Ragdoll[] figures = [];

    /// <summary>What stops being an obstacle with them (the group's hit boxes), hidden; may be empty.</summary>
    public GameObject? clear;

    protected override void OnEnable()
    {
        if (clear.IsAlive())
        {
            clear.SetActive(false);
        }

        foreach (var figure in figures)
        {
            if (figure.IsAlive() && !figure.IsRagdoll)
            {
                figure.TurnRagdollOn(FallDirection);
            }
        }
    }
}
