using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// Keys for the race screen's buttons: 1 to 5 press the power buttons in power order, Enter the shown panel's
/// button. A key presses the button as a tap would, so a locked or hidden button ignores it; a key whose button
/// the level holds back while the others show says so for a moment.
/// </summary>
public sealed class RaceHudKeys : Component
{
    /// <summary>By power index: key 1 presses entry 0.</summary>
    public Button?[] powerButtons = [];

    public Button? nextButton;
    public Button? retryButton;

    /// <summary>Shows "… is not in this level" while its timer runs; inactive otherwise.</summary>
    public Text? heldBackHint;

    /// <summary>The hint's text for each power, by power index, made once.</summary>
    public string[] heldBackTexts = [];

    /// <summary>Seconds the hint stays.</summary>
    public float hintTime = 1.6f;

    private float _hintLeft;

    protected override void Update()
    {
        var count = Math.Min(powerButtons.Length, 5);
        for (var i = 0; i < count; i++)
        {
            if (!Input.GetKeyDown((Key)((int)Key.Alpha1 + i)) || !powerButtons[i].IsAlive())
            {
                continue;
            }

            var button = powerButtons[i]!;
            if (button.GameObject.ActiveInHierarchy)
            {
                button.Press();
            }
            else if (!button.GameObject.ActiveSelf && button.Transform.Parent is { } row && row.GameObject.ActiveInHierarchy)
            {
                ShowHeldBack(i);
            }
        }

        if (Input.GetKeyDown(Key.Enter) && !(nextButton.IsAlive() && nextButton.Press()) && retryButton.IsAlive())
        {
            retryButton.Press();
        }

        if (_hintLeft > 0f)
        {
            _hintLeft -= Time.DeltaTime;
            if (_hintLeft <= 0f && heldBackHint.IsAlive())
            {
                heldBackHint.GameObject.SetActive(false);
            }
        }
    }

    private void ShowHeldBack(int power)
    {
        if (!heldBackHint.IsAlive() || power >= heldBackTexts.Length)
        {
            return;
        }

        heldBackHint.Content = heldBackTexts[power];
        heldBackHint.GameObject.SetActive(true);
        _hintLeft = hintTime;
    }
}
