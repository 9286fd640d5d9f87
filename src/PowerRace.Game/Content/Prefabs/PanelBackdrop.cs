using System.Numerics;
using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The dim screen behind an end-of-level panel. The panel grows from scale 0; its backdrop keeps covering the
/// whole screen (it undoes the panel's scale) and fades in as the panel grows, so only the card grows.
/// Runs after the frame's tweens, so the drawn frame has the backdrop for the scale the panel has now.
/// </summary>
public sealed class PanelBackdrop : Component
{
    /// <summary>The backdrop's opacity once the panel has grown to full size.</summary>
    public float fullAlpha = 0.55f;

    public Image? image;

    protected override void LateUpdate()
    {
        if (Transform.Parent is not { } panel || !image.IsAlive())
        {
            return;
        }

        var scale = panel.LocalScale;
        var grown = MathF.Min(scale.X, scale.Y);
        if (grown <= 1e-3f)
        {
            image.Color = image.Color with { W = 0f };
            return;
        }

        Transform.LocalScale = new Vector3(1f / scale.X, 1f / scale.Y, 1f);
        image.Color = image.Color with { W = fullAlpha * MathF.Min(1f, grown) };
    }
}
