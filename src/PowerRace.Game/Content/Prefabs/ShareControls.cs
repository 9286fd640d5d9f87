using System.Numerics;
using com.brackenmoor.SDK;
using PowerRace.Platform;
using PowerRace.Platform.UI;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The level-complete card's SHARE button beside NEXT, and a status line under the title that becomes the
/// social manager's status line while the scene is up.
/// </summary>
internal static class ShareControls
{
    public const string ShareText = "SHARE";
    public const string HintText = "SHARE puts the game's link on your clipboard";

    public static Button AddTo(GameObject panel, Button next)
    {
        var card = panel.Transform.Find("Card")?.GameObject ?? throw new InvalidOperationException($"'{panel.Name}' has no card.");
        var color = card.GetComponent<Image>()!.Color;
        var nextRect = next.GetComponent<UiRect>()!;
        nextRect.AnchoredPosition = nextRect.AnchoredPosition with { X = -150f };

        var world = panel.World;
        var shareObject = world.CreateObject("ShareButton", card.Transform);
        shareObject.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(150f, nextRect.AnchoredPosition.Y), nextRect.SizeDelta);
        var face = shareObject.AddComponent<Image>();
        face.Color = Rgb(0xF7F9F9);
        var button = shareObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Label(shareObject, "Text", ShareText, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 80f), 48).Color = color;

        var status = Label(card, "ShareStatus", HintText, new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(600f, 30f), 20);
        var share = card.AddComponent<ShareButton>();
        share.status = status;
        button.OnClick.Add(share, nameof(ShareButton.Share));
        // On the race screen's root, which is up all race, so the labels are bound when the scene loads.
        (panel.Transform.Parent?.GameObject ?? panel).AddComponent<FacebookLabels>().errorDisplay = status;
        return button;
    }
}
