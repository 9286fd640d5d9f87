using PowerRace.Game.Content.Levels;
using PowerRace.Game.Content.Scenes;
using PowerRace.Game.Heroes;
using PowerRace.Game.LevelFlow;
using PowerRace.Game.Obstacles;
using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// The first level's teacher: while the next obstacle in the player's lane is within <see cref="reach"/>, a caption
/// names it and the powers that beat it (from <see cref="PowerMatchups"/>), and those powers' buttons carry a mark.
/// Both go once that obstacle is out of the way or passed, and the hint shows on level <see cref="hintLevel"/>
/// only. It only reads the race: it presses nothing, draws no random numbers, and allocates nothing per frame
/// (its captions are made once, before its first frame).
/// </summary>
public sealed class PowerHint : Component
{
    /// <summary>The race the hint reads: its obstacles and the player.</summary>
    public LevelLayout? layout;

    /// <summary>Names the obstacle and the powers that beat it.</summary>
    public Text? caption;

    /// <summary>What shows and hides with the caption (the caption and its backing); inactive while there is nothing to say.</summary>
    public GameObject? strip;

    /// <summary>The mark on each power's button, by power index; inactive while that power is not hinted.</summary>
    public GameObject?[] marks = [];

    /// <summary>The level that shows the hint.</summary>
    public int hintLevel = 1;

    /// <summary>How far ahead an obstacle is hinted, world units.</summary>
    public float reach = 30f;

    /// <summary>How far to either side of the player an obstacle stands in its lane.</summary>
    public float laneHalfWidth = 1.8f;

    // By obstacle kind: the caption naming its beaters that this level offers; null for what is nobody's obstacle.
    [NonSerialized] private string?[] _texts = [];
    [NonSerialized] private int _shownKind = -1;
    [NonSerialized] private GameManager? _game;

    /// <summary>The kind whose hint is on screen, or null.</summary>
    public ObstacleKind? Hinted => _shownKind < 0 ? null : (ObstacleKind)_shownKind;

    /// <summary>The caption for an obstacle of <paramref name="kind"/> beaten by <paramref name="powers"/> (those on offer).</summary>
    public static string CaptionFor(ObstacleKind kind, IEnumerable<SuperPowers.StartPower> powers)
    {
        var names = string.Join(" OR ", powers.Select(p => $"{RaceHud.ButtonLabel(p)} ({(int)p + 1})"));
        return $"{kind.ToString().ToUpperInvariant()} AHEAD: {names} BEATS IT";
    }

    protected override void Start()
    {
        _game = GameManager.Find(World);
        var kinds = Enum.GetValues<ObstacleKind>();
        _texts = new string?[kinds.Max(k => (int)k) + 1];
        foreach (var kind in kinds)
        {
            var offered = PowerMatchups.Defeating(kind).Where(Offered).ToList();
            _texts[(int)kind] = offered.Count > 0 ? CaptionFor(kind, offered) : null;
        }
    }

    protected override void LateUpdate()
    {
        var kind = -1;
        if (_game.IsAlive() && _game!.currentLevel == hintLevel && layout.IsAlive() && layout!.player is { } player && player.IsAlive()
            && !player.gameEnded && !(layout.finishText.IsAlive() && layout.finishText!.ActiveInHierarchy))
        {
            var (next, distance) = ObstaclesAhead.Next(layout, player.Transform.Position, player.obstacleLayer, laneHalfWidth);
            if (distance <= reach && (int)next < _texts.Length && _texts[(int)next] is not null)
            {
                kind = (int)next;
            }
        }

        if (kind == _shownKind)
        {
            return;
        }

        _shownKind = kind;
        if (kind >= 0 && caption.IsAlive())
        {
            caption!.Content = _texts[kind]!;
        }

        if (strip.IsAlive())
        {
            strip!.SetActive(kind >= 0);
        }

        for (var power = 0; power < marks.Length; power++)
        {
            if (marks[power] is { } mark && mark.IsAlive())
            {
                mark.SetActive(kind >= 0 && PowerMatchups.Defeats((SuperPowers.StartPower)power, (ObstacleKind)kind));
            }
        }
    }

    private bool Offered(SuperPowers.StartPower power)
    {
        var buttons = layout?.powerButtons;
        return buttons is not null && (int)power < buttons.Length && buttons[(int)power] is { } b && b.IsAlive() && b.GameObject.ActiveSelf;
    }
}
