using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The race-progress bar: a marker for each hero, slid along the bar from the start z to the finish z by how far
/// along the track the hero is, and the bar filled up to the player. It reads the heroes' transforms after
/// everything has moved in the frame.
/// </summary>
public sealed class RaceHudProgress : Component
{
    public Transform? player;
    public Transform? rival;

    /// <summary>Where the heroes start, world z.</summary>
    public float startZ;

    /// <summary>The finish line, world z.</summary>
    public float finishZ = 100f;

    public UiRect? playerMarker;
    public UiRect? rivalMarker;

    /// <summary>Filled from the left up to the player's marker.</summary>
    public Image? playerFill;

    /// <summary>How far from the start to the line <paramref name="z"/> is: 0 at the start, 1 at the line and beyond.</summary>
    public static float Fraction(float z, float startZ, float finishZ)
    {
        var length = finishZ - startZ;
        if (!(MathF.Abs(length) > 1e-4f))
        {
            return z >= finishZ ? 1f : 0f;
        }

        var f = (z - startZ) / length;
        return float.IsNaN(f) ? 0f : Math.Clamp(f, 0f, 1f);
    }

    protected override void LateUpdate()
    {
        if (player.IsAlive())
        {
            var f = Fraction(player.Position.Z, startZ, finishZ);
            Slide(playerMarker, f);
            if (playerFill.IsAlive())
            {
                playerFill.FillAmount = f;
            }
        }

        if (rival.IsAlive())
        {
            Slide(rivalMarker, Fraction(rival.Position.Z, startZ, finishZ));
        }
    }

    /// <summary>Anchors the marker at <paramref name="fraction"/> of the bar's width, centred on its height.</summary>
    private static void Slide(UiRect? marker, float fraction)
    {
        if (marker.IsAlive())
        {
            var at = new Vector2(fraction, 0.5f);
            marker.AnchorMin = at;
            marker.AnchorMax = at;
        }
    }
}
