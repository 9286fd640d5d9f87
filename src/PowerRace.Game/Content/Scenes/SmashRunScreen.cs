/*
 * Lays out the canvas of the smash run and returns the component that holds its parts. Build makes
 * the labels shown during the run and a hidden end panel, and stores the pieces that change later
 * in the hud's fields. PanelButton gives both end buttons the same shape, and Build then ties
 * their clicks to the actions component, which the caller must have created first.
 */
using System.Numerics;
using PowerRace.Game.SmashHero;
using PowerRace.Platform;
using PowerRace.Platform.UI;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Scenes;

/// <summary>
/// Builds the smash run's screen:
/// <code>
/// SmashRunHud      canvas; the keys of the end panel run here
///   Title, Time, Best
///   EndPanel       inactive: the result with RUN AGAIN (Enter, R) and TO THE RACE (N)
/// </code>
/// </summary>
public static class SmashRunScreen
{
    public const string AgainCaption = "RUN AGAIN";
    public const string RaceCaption = "TO THE RACE";

    /// <summary>Over the world, under nothing else.</summary>
    public const int SortOrder = 5;

    public static SmashRunHud Build(World world, SmashRunActions actions)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(actions);
        var root = CanvasObject(world, "SmashRunHud", SortOrder);
        var hud = root.AddComponent<SmashRunHud>();
        Label(root, "Title", "SMASH RUN", new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(600f, 64f), 48).Color = Rgb(0xFFE45C);
        // Time and best start as placeholders behind the hud's own prefixes, so the labels read
        // properly before any value is known.
        hud.timeText = Label(root, "Time", SmashRunHud.TimePrefix + "0.0 s", new Vector2(0f, 0f), new Vector2(170f, 44f), new Vector2(300f, 56f), 40);
        hud.bestText = Label(root, "Best", SmashRunHud.BestPrefix + "--", new Vector2(0f, 0f), new Vector2(170f, 92f), new Vector2(300f, 40f), 30);

        var panel = world.CreateObject("EndPanel", root.Transform);
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.55f);
        var card = world.CreateObject("Card", panel.Transform);
        card.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 380f));
        var cardColor = Rgb(0x6D4C41);
        card.AddComponent<Image>().Color = cardColor;
        hud.endTitle = Label(card, "Title", SmashRunHud.FinishedTitle, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(700f, 80f), 64);
        hud.endResult = Label(card, "Result", "", new Vector2(0.5f, 0f), new Vector2(0f, 165f), new Vector2(720f, 48f), 32);
        // Offsets count from the card's bottom middle with y growing downwards, so -80 lifts a
        // button into the card. At 320 wide and 180 to either side, the buttons span -340 to -20
        // and 20 to 340, which leaves a gap of 40 inside the 760 card.
        hud.againButton = PanelButton(card, "AgainButton", AgainCaption, new Vector2(-180f, -80f), cardColor);
        hud.againButton.OnClick.Add(actions, nameof(SmashRunActions.RunAgain));
        hud.raceButton = PanelButton(card, "RaceButton", RaceCaption, new Vector2(180f, -80f), cardColor);
        hud.raceButton.OnClick.Add(actions, nameof(SmashRunActions.ToTheRace));
        // Hidden only once its children are built and wired; the hud keeps the reference so that
        // the panel can be shown later.
        panel.SetActive(false);
        hud.endPanel = panel;
        return hud;
    }

    private static Button PanelButton(GameObject card, string name, string caption, Vector2 position, Vector4 ink)
    {
        var go = card.World.CreateObject(name, card.Transform);
        go.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), position, new Vector2(320f, 96f));
        var face = go.AddComponent<Image>();
        face.Color = Rgb(0xF7F9F9);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        // The caption takes the card's colour, so it looks cut out of the pale button face.
        Label(go, "Text", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 80f), 40).Color = ink;
        return button;
    }
}
