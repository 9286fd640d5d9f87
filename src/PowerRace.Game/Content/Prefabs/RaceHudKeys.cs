using PowerRace.Platform;
using PowerRace.Platform.UI;

namespace PowerRace.Game.Content.Prefabs;

/// <summary>
/// Keys for the race screen's buttons: 1 to 5 press the power buttons in power order, Enter the shown panel's
/// button. A key presses the button as a tap would, so a locked or hidden button ignores it.
/// </summary>
public sealed class RaceHudKeys : Component
{
    /// <summary>By power index: key 1 presses entry 0.</summary>
    public Button?[] powerButtons = [];

    public Button? nextButton;
    public Button? retryButton;

    protected override void Update()
    {
        var count = Math.Min(powerButtons.Length, 5);
        for (var i = 0; i < count; i++)
        {
            if (Input.GetKeyDown((Key)((int)Key.Alpha1 + i)) && powerButtons[i].IsAlive())
            {
                powerButtons[i]!.Press();
            }
        }

        if (Input.GetKeyDown(Key.Enter) && !(nextButton.IsAlive() && nextButton.Press()) && retryButton.IsAlive())
        {
            retryButton.Press();
        }
    }
}
