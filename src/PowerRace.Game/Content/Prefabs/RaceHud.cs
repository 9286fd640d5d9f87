using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Game.LevelFlow;
using PowerRace.Platform;
using PowerRace.Platform.UI;
using static PowerRace.Game.Content.Scenes.SceneParts;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// Builds a level's race screen on a canvas of its own:
/// <code>
/// RaceHud          canvas; the power buttons' cool-downs and the keys run here
///   RaceProgress   the bar with both heroes' markers and the finish
///   ButtonHolder   FLASH, LAVA, LASER, ROCK, ICE buttons (children 0..4), each with label, key hint, frame, mask
///   FinishText     the finishing choice's prompt, inactive; under it the ICE button's "NO FINISHER" mark
///   CompletePanel  "LEVEL COMPLETE" with NEXT, SHARE and a status line, inactive at scale 0
///   FailedPanel    "LEVEL FAILED" with RETRY, inactive at scale 0
///   HeldBackHint   "4 LAVA is not in this level", shown for a moment by a held-back power's key
///   PowerHint      the first level's "WALL AHEAD: ROCK (2) OR FLASH (5) BEATS IT", inactive; each power button
///                  holds its mark (HintMark), inactive
/// </code>
/// On screen the buttons that show stand in one gapless row in power order, with the key hints 1 to 5; the current
/// power's button is lifted and framed.
/// </summary>
public static class RaceHud
{
    public const string CompleteTitle = "LEVEL COMPLETE";
    public const string FailedTitle = "LEVEL FAILED";
    public const string FinishPrompt = "CHOOSE YOUR FINISHER!";

    /// <summary>The caption on the ICE button at the finishing choice: it changes power and starts no finisher.</summary>
    public const string NoFinisherCaption = "NO FINISHER";

    /// <summary>Draws over the world and under the level label.</summary>
    public const int SortOrder = 5;

    /// <summary>Text of the hint a held-back power's key shows.</summary>
    public const string HeldBackSuffix = " is not in this level";

    // A slim row low on the screen, so the player's hero runs clear above it at 1280 x 720.
    private static readonly Vector2 ButtonSize = new(104f, 104f);
    private const float ButtonSpacing = 116f;
    private const float ButtonRowY = -64f;

    // The finishing prompt's centre, above the bottom of the screen.
    private const float FinishTextY = -230f;

    // Holder children in this order: FLASH and LAVA first, as the finishing choice's children 0 and 1.
    private static ReadOnlySpan<int> HolderOrder => [4, 3, 0, 1, 2];

    /// <summary>The on-screen name of a power's button.</summary>
    public static string ButtonLabel(SuperPowers.StartPower power) => power switch
    {
        SuperPowers.StartPower.Laser => "LASER",
        SuperPowers.StartPower.Rock => "ROCK",
        SuperPowers.StartPower.Ice => "ICE",
        SuperPowers.StartPower.Lava => "LAVA",
        SuperPowers.StartPower.Flash => "FLASH",
        _ => throw new ArgumentOutOfRangeException(nameof(power), power, "There are five powers."),
    };

    /// <summary>The player's operation that a power's button is bound to.</summary>
    public static string SelectionOperation(SuperPowers.StartPower power) => power switch
    {
        SuperPowers.StartPower.Laser => "SelectLaserMan",
        SuperPowers.StartPower.Rock => "SelectRockMan",
        SuperPowers.StartPower.Ice => "SelectIceMan",
        SuperPowers.StartPower.Lava => "SelectLaveMan",
        SuperPowers.StartPower.Flash => "SelectSonicMan",
        _ => throw new ArgumentOutOfRangeException(nameof(power), power, "There are five powers."),
    };

    /// <summary>
    /// Builds the race screen, its panel buttons bound to <paramref name="uiManager"/>'s retry and next level.
    /// The power buttons run nothing but their cool-down until <see cref="RaceHudParts.BindSelections"/> binds
    /// them to the player; the progress bar follows nothing until its heroes and finish are set.
    /// </summary>
    public static RaceHudParts Build(World world, UIManager uiManager, RaceHudOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(uiManager);
        options ??= new RaceHudOptions();

        // Fields first, then Awake: the power buttons are wired when their entries are in place.
        using var build = world.BeginBuild();
        var root = CanvasObject(world, "RaceHud", SortOrder);
        var progress = BuildProgress(root, options);

        var holder = world.CreateObject("ButtonHolder", root.Transform);
        holder.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, ButtonRowY), new Vector2((ButtonSpacing * 4f) + ButtonSize.X, ButtonSize.Y));
        var buttons = new Button[SuperPowers.PowerCount];
        var masks = new Image[SuperPowers.PowerCount];
        var frames = new GameObject[SuperPowers.PowerCount];
        var hintMarks = new GameObject?[SuperPowers.PowerCount];
        foreach (var power in HolderOrder)
        {
            (buttons[power], masks[power], frames[power]) = PowerButton(holder, (SuperPowers.StartPower)power);
            hintMarks[power] = HintMark(buttons[power].GameObject);
        }

        for (var late = 0; late < 2; late++)
        {
            holder.Transform.GetChild(late).GameObject.SetActive(late < options.LateButtonsShown);
        }

        var selection = root.AddComponent<PowerSelection>();
        selection.cooldownTime = options.CooldownTime;
        selection.powerButton = new PowerSelection.PowerButton[SuperPowers.PowerCount];
        for (var power = 0; power < buttons.Length; power++)
        {
            selection.powerButton[power] = new PowerSelection.PowerButton { button = buttons[power], mask = masks[power] };
        }

        var finishText = Label(root, "FinishText", FinishPrompt, new Vector2(0.5f, 1f), new Vector2(0f, FinishTextY), new Vector2(1000f, 72f), 54);
        finishText.Color = Rgb(0xFFE45C);
        var noFinisher = NoFinisherMark(finishText.GameObject, SuperPowers.StartPower.Ice);
        finishText.GameObject.SetActive(false);

        var (complete, next) = Panel(root, "CompletePanel", CompleteTitle, Rgb(0x1E8449), "NextButton", "NEXT");
        next.OnClick.Add(uiManager, nameof(UIManager.NextLevel));
        ShareControls.AddTo(complete, next);
        var (failed, retry) = Panel(root, "FailedPanel", FailedTitle, Rgb(0x922B21), "RetryButton", "RETRY");
        retry.OnClick.Add(uiManager, nameof(UIManager.Reset));

        var sounds = root.AddComponent<Audio.RaceSounds>();
        sounds.completePanel = complete;
        sounds.failedPanel = failed;

        var row = root.AddComponent<RaceHudButtonRow>();
        row.powerButtons = [.. buttons];
        row.frames = frames;
        row.spacing = ButtonSpacing;
        row.followers = new UiRect?[SuperPowers.PowerCount];
        row.followers[(int)SuperPowers.StartPower.Ice] = noFinisher;

        var heldBack = Label(root, "HeldBackHint", "", new Vector2(0.5f, 1f), new Vector2(0f, ButtonRowY - 92f), new Vector2(900f, 40f), 30);
        heldBack.Color = Rgb(0xFFE45C);
        heldBack.GameObject.SetActive(false);

        var hint = root.AddComponent<PowerHint>();
        hint.caption = HintCaption(root);
        hint.strip = hint.caption.Transform.Parent!.GameObject;
        hint.marks = hintMarks;

        var keys = root.AddComponent<RaceHudKeys>();
        keys.powerButtons = [.. buttons];
        keys.nextButton = next;
        keys.retryButton = retry;
        keys.heldBackHint = heldBack;
        keys.heldBackTexts = new string[SuperPowers.PowerCount];
        for (var power = 0; power < SuperPowers.PowerCount; power++)
        {
            keys.heldBackTexts[power] = $"{power + 1} {ButtonLabel((SuperPowers.StartPower)power)}{HeldBackSuffix}";
        }

        return new RaceHudParts
        {
            Root = root,
            PowerSelection = selection,
            ButtonHolder = holder,
            PowerButtons = buttons,
            Masks = masks,
            FinishText = finishText.GameObject,
            CompletePanel = complete,
            FailedPanel = failed,
            NextButton = next,
            RetryButton = retry,
            Progress = progress,
            Keys = keys,
            ButtonRow = row,
            PowerHint = hint,
        };
    }

    private static (Button Button, Image Mask, GameObject Frame) PowerButton(GameObject holder, SuperPowers.StartPower power)
    {
        var world = holder.World;
        var index = (int)power;
        var label = ButtonLabel(power);
        var go = world.CreateObject($"{label}Button", holder.Transform);
        go.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonX(power), 0f), ButtonSize);
        var face = go.AddComponent<Image>();
        face.Color = ButtonColor(power);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;

        var ink = power is SuperPowers.StartPower.Flash or SuperPowers.StartPower.Ice ? Rgb(0x1B1B1B) : Rgb(0xFFFFFF);
        var inset = world.CreateObject("Inset", go.Transform);
        var insetRect = inset.AddComponent<UiRect>().Stretch();
        insetRect.SizeDelta = new Vector2(-16f, -16f);
        var insetImage = inset.AddComponent<Image>();
        insetImage.Color = ButtonColor(power) * new Vector4(0.8f, 0.8f, 0.8f, 1f);
        insetImage.RaycastTarget = false;

        Label(go, "Label", label, new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(100f, 30f), 20).Color = ink;
        var hint = Label(go, "KeyHint", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 1f),
            new Vector2(0f, -20f), new Vector2(40f, 22f), 18);
        hint.Color = ink with { W = 0.75f };
        var frame = Frame(go);

        // Over everything on the button, so the draining sweep darkens label and hint alike.
        var maskObject = world.CreateObject("Mask", go.Transform);
        maskObject.AddComponent<UiRect>().Stretch();
        var mask = maskObject.AddComponent<Image>();
        mask.Color = new Vector4(0f, 0f, 0f, 0.6f);
        mask.FillMethod = FillMethod.Radial360;
        mask.FillOrigin = 2;
        mask.FillAmount = 1f;
        mask.RaycastTarget = false;
        maskObject.SetActive(false);
        return (button, mask, frame);
    }

    /// <summary>The current power's mark on a button: a bright edge round it, inactive until the row marks it.</summary>
    private static GameObject Frame(GameObject button)
    {
        var world = button.World;
        var frame = world.CreateObject("Frame", button.Transform);
        frame.AddComponent<UiRect>().Stretch().SizeDelta = new Vector2(12f, 12f);
        const float edge = 6f;
        var color = Rgb(0xFFF6C8);
        foreach (var (anchor, pivot, size) in (ReadOnlySpan<(Vector2, Vector2, Vector2)>)[
            (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(ButtonSize.X + 12f, edge)),
            (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(ButtonSize.X + 12f, edge)),
            (new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(edge, ButtonSize.Y + 12f)),
            (new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(edge, ButtonSize.Y + 12f))])
        {
            var side = world.CreateObject("Edge", frame.Transform);
            side.AddComponent<UiRect>().Place(anchor, Vector2.Zero, size, pivot);
            var image = side.AddComponent<Image>();
            image.Color = color;
            image.RaycastTarget = false;
        }

        frame.SetActive(false);
        return frame;
    }

    /// <summary>The hint's caption under the progress bar, clear of the heroes: gold on a dark strip; inactive.</summary>
    private static Text HintCaption(GameObject root)
    {
        var world = root.World;
        var strip = world.CreateObject("PowerHint", root.Transform);
        strip.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 176f), new Vector2(720f, 40f));
        var backing = strip.AddComponent<Image>();
        backing.Color = new Vector4(0.06f, 0.06f, 0.08f, 0.55f);
        backing.RaycastTarget = false;
        var text = Label(strip, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 36f), 24);
        text.Color = Rgb(0xFFE45C);
        text.RaycastTarget = false;
        strip.SetActive(false);
        return text;
    }

    /// <summary>The hint's mark on a button: a gold bar over its top edge that moves with the button; inactive.</summary>
    private static GameObject HintMark(GameObject button)
    {
        var mark = button.World.CreateObject("HintMark", button.Transform);
        mark.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, -16f), new Vector2(ButtonSize.X - 20f, 10f));
        var image = mark.AddComponent<Image>();
        image.Color = Rgb(0xFFE45C);
        image.RaycastTarget = false;
        mark.SetActive(false);
        return mark;
    }

    /// <summary>
    /// A veil and a caption over the button of <paramref name="power"/>, which stays live at the finishing choice but
    /// starts no finisher. They hang under the prompt, so they show and hide with it; they take no taps.
    /// </summary>
    private static UiRect NoFinisherMark(GameObject prompt, SuperPowers.StartPower power)
    {
        var world = prompt.World;
        var over = new Vector2(ButtonX(power), ButtonRowY - FinishTextY);
        var mark = world.CreateObject($"{ButtonLabel(power)}NoFinisher", prompt.Transform);
        var rect = mark.AddComponent<UiRect>();
        rect.Place(new Vector2(0.5f, 0.5f), over, ButtonSize);
        var veil = mark.AddComponent<Image>();
        veil.Color = new Vector4(0.1f, 0.1f, 0.12f, 0.6f);
        veil.RaycastTarget = false;
        var caption = Label(mark, "Caption", NoFinisherCaption, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(132f, 26f), 18);
        caption.Color = Rgb(0xFFFFFF);
        caption.RaycastTarget = false;
        return rect;
    }

    private static float ButtonX(SuperPowers.StartPower power) => ((int)power - 2) * ButtonSpacing;

    private static Vector4 ButtonColor(SuperPowers.StartPower power) => power switch
    {
        SuperPowers.StartPower.Laser => Rgb(0xC0392B),
        SuperPowers.StartPower.Rock => Rgb(0x7F8C8D),
        SuperPowers.StartPower.Ice => Rgb(0x85C1E9),
        SuperPowers.StartPower.Lava => Rgb(0xD35400),
        _ => Rgb(0xF4D03F),
    };

    /// <summary>A full-screen panel: a backdrop that dims the whole race as the panel grows, and a card with a title and one button; inactive, at scale 0.</summary>
    private static (GameObject Panel, Button Button) Panel(GameObject root, string name, string title, Vector4 color, string buttonName, string buttonText)
    {
        var world = root.World;
        var panel = world.CreateObject(name, root.Transform);
        panel.AddComponent<UiRect>().Stretch();
        var backdropObject = world.CreateObject("Backdrop", panel.Transform);
        backdropObject.AddComponent<UiRect>().Stretch();
        var backdrop = backdropObject.AddComponent<PanelBackdrop>();
        backdrop.image = backdropObject.AddComponent<Image>();
        backdrop.image.Color = new Vector4(0f, 0f, 0f, 0f);

        var card = world.CreateObject("Card", panel.Transform);
        card.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 340f));
        card.AddComponent<Image>().Color = color;
        Label(card, "Title", title, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(600f, 80f), 60);

        var buttonObject = world.CreateObject(buttonName, card.Transform);
        buttonObject.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -85f), new Vector2(280f, 96f));
        var face = buttonObject.AddComponent<Image>();
        face.Color = Rgb(0xF7F9F9);
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Label(buttonObject, "Text", buttonText, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 80f), 48).Color = color;

        panel.Transform.LocalScale = Vector3.Zero;
        panel.SetActive(false);
        return (panel, button);
    }

    private static RaceHudProgress BuildProgress(GameObject root, RaceHudOptions options)
    {
        var world = root.World;
        var bar = world.CreateObject("RaceProgress", root.Transform);
        bar.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 118f), new Vector2(560f, 16f));
        bar.AddComponent<Image>().Color = new Vector4(0.08f, 0.08f, 0.1f, 0.6f);

        var fillObject = world.CreateObject("PlayerFill", bar.Transform);
        fillObject.AddComponent<UiRect>().Stretch();
        var fill = fillObject.AddComponent<Image>();
        fill.Color = options.PlayerColors.Marker with { W = 0.7f };
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var flag = world.CreateObject("Finish", bar.Transform);
        flag.AddComponent<UiRect>().Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(8f, 36f));
        flag.AddComponent<Image>().Color = Rgb(0xFAFAFA);
        // Beside the flag, not above it, where the markers' captions pass at the end of the race.
        Label(bar, "FinishLabel", "FINISH", new Vector2(1f, 0.5f), new Vector2(66f, 0f), new Vector2(110f, 22f), 18);

        // The rival's marker first, so the player's draws over it when they are level.
        var rival = Marker(bar, "RivalMarker", options.RivalColors.Marker, "RIVAL", 26f);
        var player = Marker(bar, "PlayerMarker", options.PlayerColors.Marker, "YOU", -26f);

        var progress = bar.AddComponent<RaceHudProgress>();
        progress.playerMarker = player;
        progress.rivalMarker = rival;
        progress.playerFill = fill;
        return progress;
    }

    private static UiRect Marker(GameObject bar, string name, Vector4 color, string caption, float captionY)
    {
        var go = bar.World.CreateObject(name, bar.Transform);
        var rect = go.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(24f, 24f));
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        Label(go, "Caption", caption, new Vector2(0.5f, 0.5f), new Vector2(0f, captionY), new Vector2(90f, 22f), 18).Color = color;
        return rect;
    }
}
