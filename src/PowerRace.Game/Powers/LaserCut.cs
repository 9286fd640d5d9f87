using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.Physics;
using PowerRace.Platform.Rendering;
using PowerRace.Platform.Slicing;
using PowerRace.Platform.Tweens;

namespace PowerRace.Game.Powers;

/// <summary>
/// The hero's slicer: splits an object in two along a world plane, caps the cut with <see cref="insideMat"/>,
/// and turns both halves into loose bodies that are no longer obstacles, the new half sliding a little forward.
/// </summary>
public sealed class LaserCut : Component
{
    /// <summary>How far the new half slides forward while it falls, and over how long.</summary>
    public const float PieceSlide = 0.25f;

    public const float PieceSlideTime = 1f;

    private const string UNTAGGED = "Untagged";

    /// <summary>The material of the faces the cut exposes.</summary>
    public Material? insideMat;

    /// <summary>
    /// Slices <paramref name="victim"/> by the plane through <paramref name="position"/> with normal
    /// <paramref name="normal"/> (any length). The victim keeps the part opposite the normal.
    /// </summary>
    /// <remarks>
    /// The victim leaves the obstacle layers first, and its root's <see cref="DeactiveOnAction"/> object goes off
    /// even when the plane misses the mesh: the victim was chosen for the cut, so it stops being an obstacle
    /// either way. A miss makes no pieces, so nothing turns physical.
    /// </remarks>
    /// <exception cref="InvalidOperationException">No cut-face material, or a victim without a body that has no mesh collider.</exception>
    public void MeshCutRaycast(GameObject victim, Vector3 position, Vector3 normal)
    {
        ArgumentNullException.ThrowIfNull(victim);
        var cap = insideMat ?? throw new InvalidOperationException($"Laser cut on '{Name}' has no inside material.");

        victim.Layer = 0;
        var pieces = ObjectSlicer.Slice(victim, position, normal, cap);
        World.Sound.Play(Audio.SoundCues.Cut);

        if (victim.Transform.Root.GetComponent<DeactiveOnAction>() is { deactiveObject: { } off })
        {
            off.SetActive(false);
        }

        if (pieces is null)
        {
            // A form kept without a collider until its cut stands as it is, with its own shape.
            if (victim.GetComponent<MeshCollider>() is { Enabled: false } idle)
            {
                idle.Enabled = true;
            }

            return;
        }

        var kept = pieces[0];
        if (kept.GetComponent<Rigidbody>() is null)
        {
            var collider = kept.GetComponent<MeshCollider>()
                ?? throw new InvalidOperationException($"'{kept.Name}' was cut but has neither a rigid body nor a mesh collider.");

            // Cleared first so the collider rebuilds from the cut shape even if the mesh object were the same.
            collider.Mesh = null;
            collider.Mesh = kept.GetComponent<MeshFilter>()?.DrawMesh;
            collider.Convex = true;
            kept.AddComponent<Rigidbody>();
            collider.Enabled = true;
            kept.Tag = UNTAGGED;
        }

        var piece = pieces[1];
        if (piece.GetComponent<Rigidbody>() is null)
        {
            // Set up while the piece is off, so its collider is first built convex, on its body: added to a live
            // object it would be built at once as a triangle collider of the whole piece, only to be thrown away.
            // The new collider takes the piece's mesh by itself.
            piece.SetActive(false);
            piece.AddComponent<MeshCollider>().Convex = true;
            piece.AddComponent<Rigidbody>();
            piece.SetActive(true);
            piece.Transform.TweenPositionZ(piece.Transform.Position.Z + PieceSlide, PieceSlideTime);
            piece.Tag = UNTAGGED;
        }
    }
}
