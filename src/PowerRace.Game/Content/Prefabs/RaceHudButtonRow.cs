using System.Numerics;
using PowerRace.Game.Heroes;
using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// Lays the power buttons that show out as one centred row in power order, with no gaps where a level holds a
/// button back, and marks the button of the hero's current power: lifted, with its frame shown. Runs after the
/// tweens and routines of the frame, so a row shown by a callback is laid out before it is drawn.
/// </summary>
public sealed class RaceHudButtonRow : Component
{
    /// <summary>By power index.</summary>
    public Button?[] powerButtons = [];

    /// <summary>The current power's frame on each button, by power index.</summary>
    public GameObject?[] frames = [];

    /// <summary>Whose current power is marked; nothing is marked without one.</summary>
    public SuperPowers? hero;

    /// <summary>
    /// Marks that keep over a power's button wherever the row puts it (by power index), such as the finishing
    /// choice's "NO FINISHER" mark; each keeps its own height above the row.
    /// </summary>
    public UiRect?[] followers = [];

    [NonSerialized]
    private float[] _followerY = [];

    /// <summary>Canvas units from one button's middle to the next.</summary>
    public float spacing = 116f;

    /// <summary>Canvas units the current power's button rises above the row.</summary>
    public float lift = 12f;

    /// <summary>The power whose button is marked, or -1.</summary>
    public int Marked { get; private set; } = -1;

    protected override void Start()
    {
        _followerY = new float[followers.Length];
        for (var i = 0; i < followers.Length; i++)
        {
            _followerY[i] = followers[i]?.AnchoredPosition.Y ?? 0f;
        }
    }

    protected override void LateUpdate()
    {
        var shown = 0;
        for (var i = 0; i < powerButtons.Length; i++)
        {
            if (powerButtons[i] is { } b && b.IsAlive() && b.GameObject.ActiveSelf)
            {
                shown++;
            }
        }

        Marked = hero.IsAlive() ? hero!.currentBody : -1;
        var slot = 0;
        for (var i = 0; i < powerButtons.Length; i++)
        {
            if (powerButtons[i] is not { } button || !button.IsAlive() || !button.GameObject.ActiveSelf ||
                button.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            var current = i == Marked;
            var place = new Vector2((slot - ((shown - 1) / 2f)) * spacing, current ? -lift : 0f);
            rect.AnchoredPosition = place;
            if (i < _followerY.Length && followers[i] is { } follower && follower.IsAlive())
            {
                follower.AnchoredPosition = place with { Y = place.Y + _followerY[i] };
            }

            if (i < frames.Length && frames[i] is { } frame && frame.ActiveSelf != current)
            {
                frame.SetActive(current);
            }

            slot++;
        }
    }
}
