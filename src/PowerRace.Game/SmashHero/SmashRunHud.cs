using System.Collections;
using System.Globalization;
using PowerRace.Platform;
using PowerRace.Platform.Routines;
using PowerRace.Platform.UI;

namespace PowerRace.Game.SmashHero;

/// <summary>
/// The smash run's screen: the running time and the best so far, and, a moment after the run ends, the end panel
/// with the result and its two buttons (run again, to the race). Enter or R runs again and N goes to the race once the panel shows.
/// </summary>
public sealed class SmashRunHud : Component
{
    /// <summary>Tenths of a second up to the time limit each get their text once, so the running clock allocates nothing.</summary>
    private const int ShownTenths = ((int)SmashRun.TimeLimitSeconds * 10) + 1;

    public Text? timeText;
    public Text? bestText;
    public GameObject? endPanel;
    public Text? endTitle;
    public Text? endResult;
    public Button? againButton;
    public Button? raceButton;

    /// <summary>Game seconds between the run's end and the panel, so the end gang's fall and the cheering are seen.</summary>
    public float panelDelay = 1.5f;

    [NonSerialized] private string[]? _times;
    [NonSerialized] private int _shownTenth = -1;

    public const string TimePrefix = "TIME ";
    public const string BestPrefix = "BEST ";
    public const string FinishedTitle = "SMASHED!";
    public const string TimedOutTitle = "TIMED OUT";

    /// <summary>Whether the end panel is up.</summary>
    public bool EndShown => endPanel.IsAlive() && endPanel.ActiveInHierarchy;

    public void ShowTime(float seconds)
    {
        if (timeText is null)
        {
            return;
        }

        var tenth = Math.Clamp(SmashBestTime.Tenths(seconds), 0, ShownTenths - 1);
        if (tenth == _shownTenth)
        {
            return;
        }

        _shownTenth = tenth;
        _times ??= BuildTimes();
        timeText.Content = _times[tenth];
    }

    public void ShowBest(float? best)
    {
        if (bestText is not null)
        {
            bestText.Content = BestPrefix + SmashBestTime.Format(best);
        }
    }

    public void ShowEnd(string outcome, float seconds, float? best, bool newBest)
    {
        ShowBest(best);
        if (endTitle is not null)
        {
            endTitle.Content = outcome == SmashRun.Finished ? FinishedTitle : TimedOutTitle;
        }

        if (endResult is not null)
        {
            var result = TimePrefix + SmashBestTime.Format(seconds) + "   " + BestPrefix + SmashBestTime.Format(best);
            endResult.Content = newBest ? result + "   NEW BEST!" : result;
        }

        if (panelDelay > 0f)
        {
            StartCoroutine(ShowPanelLater());
        }
        else
        {
            endPanel?.SetActive(true);
        }
    }

    private IEnumerator ShowPanelLater()
    {
        yield return Wait.Seconds(panelDelay);
        endPanel?.SetActive(true);
    }

    protected override void Awake() => _times ??= BuildTimes();

    protected override void Update()
    {
        if (!EndShown)
        {
            return;
        }

        if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.R)) && againButton.IsAlive())
        {
            againButton.Press();
        }
        else if (Input.GetKeyDown(Key.N) && raceButton.IsAlive())
        {
            raceButton.Press();
        }
    }

    private static string[] BuildTimes()
    {
        var times = new string[ShownTenths];
        for (var i = 0; i < times.Length; i++)
        {
            times[i] = TimePrefix + (i / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s";
        }

        return times;
    }
}
