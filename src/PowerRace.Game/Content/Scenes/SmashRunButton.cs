using System.Numerics;
using PowerRace.Game.SmashHero;
using PowerRace.Platform;
using PowerRace.Platform.UI;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// The start scene's "SMASH RUN" button, beside "TAP TO PLAY", with the key hint S and the best smash time under
/// it. It stands clear of the middle of the screen, where a tap starts the race.
/// </summary>
public static class SmashRunButton
{
    public const string Caption = "SMASH RUN";

    /// <summary>The button sits on the row of "TAP TO PLAY", to its right.</summary>
    public static readonly Vector2 Anchor = new(0.5f, 0.78f);

    public static readonly Vector2 Offset = new(460f, 0f);

    public static readonly Vector2 Size = new(260f, 80f);

    /// <summary>Where a tap lands on the button on a 1280×720 screen.</summary>
    public static Vector2 CentreOn1280x720 => new((1280f * Anchor.X) + Offset.X, (720f * Anchor.Y) + Offset.Y);

    public static SmashRunEntry Build(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var world = canvas.World;
        var go = world.CreateObject("SmashRunButton", canvas.Transform);
        go.AddComponent<UiRect>().Place(Anchor, Offset, Size);
        var face = go.AddComponent<Image>();
        face.Color = Rgb(0x2E7D32);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        Label(go, "Label", Caption, new Vector2(0.5f, 0.5f), new Vector2(0f, -4f), new Vector2(240f, 44f), 36);
        var hint = Label(go, "KeyHint", "S", new Vector2(1f, 0f), new Vector2(-16f, 14f), new Vector2(24f, 22f), 18);
        hint.Color = new Vector4(1f, 1f, 1f, 0.75f);

        var entry = go.AddComponent<SmashRunEntry>();
        entry.bestText = Label(canvas, "SmashBest", "", Anchor, Offset + new Vector2(0f, 62f), new Vector2(320f, 36f), 26);
        button.OnClick.Add(entry, nameof(SmashRunEntry.Enter));
        return entry;
    }
}
